using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// A box of the overlay that falls (y down, reference pixels) until it rests on a static body or on another
/// body below it that it overlaps horizontally, so panels stack in columns without overlapping. Only vertical
/// motion is simulated; the box is the element's rectangle without its own scale or rotation (so an opening
/// animation that scales a panel does not move it), and the body moves the element's AnchoredPosition.y.
/// Bodies under the same root object meet; they are stepped on the fixed step.
/// </summary>
public sealed class UiPanelBody : Component
{
    /// <summary>Downward acceleration in reference pixels per second squared, for every body.</summary>
    public const float Gravity = 1200f;

    /// <summary>A floor or wall: never moves, others rest on it.</summary>
    public bool IsStatic;
    public float GravityScale = 1f;
    public float Mass = 1f;
    /// <summary>Speed in reference pixels per second (y down); only y is used.</summary>
    public Vector2 Velocity;
    /// <summary>Share of the speed lost per second.</summary>
    public float LinearDrag;

    Vector2 pendingForce;
    internal UiSystem? system;
    internal float top, bottom, left, right, unitsPerPixel;
    internal SceneObject? root;
    internal UiElement? element;

    /// <summary>Whether the body stopped on something at its last step.</summary>
    public bool IsResting { get; internal set; }

    /// <summary>A force (mass x reference pixels per second squared, y down) applied over the next fixed step.</summary>
    public void AddForce(Vector2 force) => pendingForce += force;

    /// <summary>An immediate change of speed of <paramref name="impulse"/> / mass.</summary>
    public void AddImpulse(Vector2 impulse) => Velocity += impulse / MathF.Max(Mass, 1e-6f);

    protected internal override void OnEnable()
    {
        system = UiSystem.Of(World);
        system.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        system?.RemoveBody(this);
        IsResting = false;
    }

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        pendingForce = Vector2.Zero;
        IsResting = false;
    }

    /// <summary>A reused clone starts still, with the template's settings.</summary>
    protected internal override void OnReuse(Component? template)
    {
        pendingForce = Vector2.Zero;
        Velocity = Vector2.Zero;
        IsResting = false;
        if (template is not UiPanelBody t) return;
        Velocity = t.Velocity;
        IsStatic = t.IsStatic; GravityScale = t.GravityScale; Mass = t.Mass; LinearDrag = t.LinearDrag;
    }

    /// <summary>Measures the box on the canvas; false when the object has no element.</summary>
    internal bool Measure(Vector2 canvasSize)
    {
        var o = Object;
        element = UiLayout.PrimaryOf(o);
        if (element == null) return false;
        root = o.Root;
        Vector2 pMin, pMax;
        Matrix3x2 pM;
        if (o.parent == null) { pMin = Vector2.Zero; pMax = canvasSize; pM = Matrix3x2.Identity; }
        else UiLayout.Resolve(o.parent, canvasSize, out pMin, out pMax, out pM);
        var pSize = pMax - pMin;
        var e = element;
        var a0 = pMin + e.AnchorMin * pSize;
        var a1 = pMin + e.AnchorMax * pSize;
        var size = a1 - a0 + e.SizeDelta;
        var lp = o.LocalPosition;
        var pivotPos = a0 + (a1 - a0) * e.Pivot + e.AnchoredPosition + new Vector2(lp.X, lp.Y);
        var min = pivotPos - size * e.Pivot;
        var (bMin, bMax) = UiLayout.Bounds(pM, min, min + size);
        left = bMin.X; right = bMax.X; top = bMin.Y; bottom = bMax.Y;
        float sy = new Vector2(pM.M21, pM.M22).Length();
        unitsPerPixel = sy > 1e-6f ? 1f / sy : 0f;
        return true;
    }

    internal void Step(float dt, List<UiPanelBody> all, int selfIndex)
    {
        float vy = Velocity.Y + (Gravity * GravityScale + pendingForce.Y / MathF.Max(Mass, 1e-6f)) * dt;
        pendingForce = Vector2.Zero;
        if (LinearDrag > 0f) vy /= 1f + LinearDrag * dt;
        float dy = vy * dt;
        float centre = (top + bottom) * 0.5f;
        bool rest = false;
        // the nearest box below limits a fall (and pushes this one up out of an overlap)
        float limitDown = float.PositiveInfinity, limitUp = float.NegativeInfinity;
        UiPanelBody? below = null;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (i == selfIndex || o.root != root || o.element == null) continue;
            if (!(left < o.right - 0.5f && o.left < right - 0.5f)) continue;
            float oc = (o.top + o.bottom) * 0.5f;
            if (oc > centre || oc == centre && i > selfIndex)
            {
                float gap = o.top - bottom;
                if (gap < limitDown) { limitDown = gap; below = o; }
            }
            else limitUp = MathF.Max(limitUp, o.bottom - top);
        }
        if (below != null && dy >= limitDown)
        {
            dy = limitDown;
            // resting on a falling body: no faster than it
            vy = below.IsStatic ? 0f : MathF.Min(vy, MathF.Max(below.Velocity.Y, 0f));
            rest = below.IsStatic || below.IsResting;
        }
        else if (dy <= limitUp && limitUp <= 0f) { dy = limitUp; vy = MathF.Max(vy, 0f); }
        Velocity = new Vector2(Velocity.X, vy);
        IsResting = rest;
        if (MathF.Abs(dy) < 1e-3f || element == null || unitsPerPixel == 0f) return;
        var ap = element.AnchoredPosition;
        element.AnchoredPosition = new Vector2(ap.X, ap.Y + dy * unitsPerPixel);
        top += dy; bottom += dy;
    }
}
