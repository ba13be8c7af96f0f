using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// A view that clips its children to its rectangle and moves its <see cref="Content"/> (normally a child) by
/// pointer drags and the mouse wheel, kept inside the view: the content's top cannot come below the view's top,
/// nor its bottom above the view's bottom (content shorter than the view stays at the top).
/// </summary>
public class UiScrollView : UiElement
{
    public UiScrollView() { RaycastTarget = true; }

    /// <summary>The element that scrolls; its AnchoredPosition is what moves.</summary>
    public UiElement? Content;
    public bool Vertical = true;
    public bool Horizontal;
    /// <summary>Seconds the content takes to spring back after being dragged past an edge; 0 never lets it pass an edge.</summary>
    public float Elasticity = 0.1f;
    /// <summary>Share of the fling speed kept after one second; 0 stops at release.</summary>
    public float DecelerationRate = 0.135f;
    public bool Inertia = true;
    /// <summary>Reference pixels per wheel step.</summary>
    public float ScrollSensitivity = 40f;
    /// <summary>Fling speed in the content's units per second.</summary>
    public Vector2 Velocity;

    public bool IsDragging { get; private set; }

    // placement at the last layout pass, canvas pixels
    Vector2 snapPos, snapContentMin, snapContentMax, snapViewMin, snapViewMax, snapScale = Vector2.One;
    bool snapValid;
    Vector2 dragStartPointer, dragStartPos;

    internal void CaptureLayout()
    {
        var c = Content;
        snapValid = false;
        if (c == null || c.destroyed || c.stamp != stamp || c.canvas != canvas) return;
        (snapContentMin, snapContentMax) = c.CanvasBounds;
        (snapViewMin, snapViewMax) = CanvasBounds;
        snapPos = c.AnchoredPosition;
        var ls = c.ObjectOrNull?.LocalScale ?? Vector3.One;
        float sx = new Vector2(c.toCanvas.M11, c.toCanvas.M12).Length() / MathF.Max(MathF.Abs(ls.X), 1e-6f);
        float sy = new Vector2(c.toCanvas.M21, c.toCanvas.M22).Length() / MathF.Max(MathF.Abs(ls.Y), 1e-6f);
        snapScale = new Vector2(MathF.Max(sx, 1e-6f), MathF.Max(sy, 1e-6f));
        snapValid = true;
    }

    /// <summary>How far (canvas pixels) the content at <paramref name="pos"/> lies past its allowed range; positive is down/right.</summary>
    Vector2 Overshoot(Vector2 pos)
    {
        var d = (pos - snapPos) * snapScale;
        var cMin = snapContentMin + d;
        var cMax = snapContentMax + d;
        return new Vector2(
            Horizontal ? Axis(cMin.X, cMax.X, snapViewMin.X, snapViewMax.X) : 0f,
            Vertical ? Axis(cMin.Y, cMax.Y, snapViewMin.Y, snapViewMax.Y) : 0f);
    }

    static float Axis(float cMin, float cMax, float vMin, float vMax)
    {
        if (cMax - cMin <= vMax - vMin) return cMin - vMin;
        if (cMin > vMin) return cMin - vMin;
        if (cMax < vMax) return cMax - vMax;
        return 0f;
    }

    Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    static float Rubber(float over, float viewSize)
    {
        if (viewSize <= 0f) return 0f;
        return (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);
    }

    internal void BeginDrag(Vector2 pointer)
    {
        if (Content == null || !snapValid) return;
        IsDragging = true;
        dragStartPointer = pointer;
        dragStartPos = Content.AnchoredPosition;
        Velocity = Vector2.Zero;
    }

    internal void Drag(Vector2 pointer, float dt)
    {
        if (!IsDragging || Content == null) return;
        var pos = dragStartPos + Mask(pointer - dragStartPointer) / snapScale;
        var over = Overshoot(pos);
        if (Elasticity > 0f)
        {
            var view = snapViewMax - snapViewMin;
            over -= new Vector2(Rubber(over.X, view.X), Rubber(over.Y, view.Y));
        }
        pos -= over / snapScale;
        if (dt > 0f)
        {
            var v = (pos - Content.AnchoredPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, v, MathF.Min(1f, dt * 10f));
        }
        Content.AnchoredPosition = pos;
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!Inertia || DecelerationRate <= 0f) Velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by <paramref name="canvasDelta"/> reference pixels, clamped to its range.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (Content == null || !snapValid) return;
        var pos = Content.AnchoredPosition + Mask(canvasDelta) / snapScale;
        pos -= Overshoot(pos) / snapScale;
        Content.AnchoredPosition = pos;
        Velocity = Vector2.Zero;
    }

    /// <summary>0 at the top, 1 at the bottom of the content's range (vertical); 0 when the content fits.</summary>
    public float VerticalScroll
    {
        get
        {
            if (Content == null || !snapValid) return 0f;
            float range = (snapContentMax.Y - snapContentMin.Y) - (snapViewMax.Y - snapViewMin.Y);
            if (range <= 0f) return 0f;
            float top = snapContentMin.Y + (Content.AnchoredPosition.Y - snapPos.Y) * snapScale.Y;
            return Math.Clamp((snapViewMin.Y - top) / range, 0f, 1f);
        }
        set
        {
            if (Content == null || !snapValid) return;
            float range = (snapContentMax.Y - snapContentMin.Y) - (snapViewMax.Y - snapViewMin.Y);
            float wantTop = snapViewMin.Y - Math.Clamp(value, 0f, 1f) * MathF.Max(range, 0f);
            var p = Content.AnchoredPosition;
            p.Y = snapPos.Y + (wantTop - snapContentMin.Y) / snapScale.Y;
            Content.AnchoredPosition = p;
            Velocity = Vector2.Zero;
        }
    }

    protected internal override void Update()
    {
        if (IsDragging || Content == null || !snapValid) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        var pos = Content.AnchoredPosition;
        var over = Overshoot(pos);
        if (over != Vector2.Zero)
        {
            Velocity = Vector2.Zero;
            if (Elasticity > 0f)
            {
                float k = 1f - MathF.Exp(-dt / (Elasticity * 0.35f));
                var step = over * k;
                if (MathF.Abs(over.X - step.X) < 0.5f) step.X = over.X;
                if (MathF.Abs(over.Y - step.Y) < 0.5f) step.Y = over.Y;
                pos -= step / snapScale;
            }
            else pos -= over / snapScale;
            Content.AnchoredPosition = pos;
            return;
        }
        if (!Inertia || DecelerationRate <= 0f || Velocity == Vector2.Zero) { Velocity = Vector2.Zero; return; }
        pos += Mask(Velocity) * dt;
        Velocity *= MathF.Pow(DecelerationRate, dt);
        if (Velocity.LengthSquared() < 1f) Velocity = Vector2.Zero;
        if (Elasticity <= 0f)
        {
            var o = Overshoot(pos);
            if (o != Vector2.Zero) { pos -= o / snapScale; Velocity = Vector2.Zero; }
        }
        Content.AnchoredPosition = pos;
    }
}
