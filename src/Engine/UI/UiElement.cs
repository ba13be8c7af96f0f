using System.Numerics;

namespace Dashling.Engine;

public enum GradientDirection { Vertical, Horizontal }

/// <summary>
/// A rectangle of the overlay, placed by anchors on its parent's rectangle (reference pixels, y down).
/// </summary>
/// <remarks>
/// The rectangle: the anchors mark two points of the parent rectangle (fractions, (0,0) top left); the size is
/// their span plus <see cref="SizeDelta"/>; the pivot (a fraction of this rectangle) sits at the anchors' point
/// for the pivot plus <see cref="AnchoredPosition"/> plus the object's LocalPosition (x, y). The object's
/// LocalScale (x, y) scales and its LocalEulerAngles.Z turns the rectangle and everything under it about the
/// pivot (positive is anticlockwise on screen). An object without an element passes its parent's rectangle on.
/// Several elements on one object share the rectangle placed by the first of them, and its <see cref="Tint"/>.
/// </remarks>
public class UiElement : Component
{
    static UiElement() => UiSystem.EnsureRegistered();

    /// <summary>Anchors as fractions of the parent rectangle, (0,0) top left.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>Pivot as a fraction of this rectangle.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span, in reference pixels.</summary>
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>Colour multiplied into the element and its children (alpha fades).</summary>
    public Color4 Tint = Color4.White;
    /// <summary>Takes pointer presses; the topmost such element under the pointer gets the press.</summary>
    public bool RaycastTarget;

    /// <summary>When set, the vertex colours blend from <see cref="GradientStart"/> to <see cref="GradientEnd"/> instead of the element's colour.</summary>
    public bool UseGradient;
    public GradientDirection GradientDirection;
    /// <summary>Colour at the top edge (vertical) or the right edge (horizontal).</summary>
    public Color4 GradientStart = Color4.White;
    /// <summary>Colour at the bottom edge (vertical) or the left edge (horizontal).</summary>
    public Color4 GradientEnd = Color4.White;
    /// <summary>Subtracted from the blend position; a positive offset widens the end colour's side.</summary>
    public float GradientOffset;

    // ---- placement computed by the last layout pass -----------------------------------------

    internal Matrix3x2 toCanvas = Matrix3x2.Identity;
    internal Vector2 rectMin, rectMax;
    internal Color4 tint = Color4.White;
    internal Vector4 clip;
    internal bool hasClip;
    internal Canvas? canvas;
    internal int stamp;

    /// <summary>Canvas the element was last laid out on; null before its first layout or off any canvas.</summary>
    public Canvas? OwnerCanvas => canvas;
    /// <summary>The rectangle in the element's own space (pivot at the origin), from the last layout.</summary>
    public Vector2 RectMin => rectMin;
    public Vector2 RectMax => rectMax;
    /// <summary>Width and height from the last layout.</summary>
    public Vector2 Size => rectMax - rectMin;
    /// <summary>Own space to canvas reference pixels, from the last layout.</summary>
    public Matrix3x2 LocalToCanvas => toCanvas;
    /// <summary>Tints multiplied down the tree to this element.</summary>
    public Color4 EffectiveTint => tint;
    /// <summary>Whether a scroll view above clips this element, and the clip (min x, min y, max x, max y) in reference pixels.</summary>
    public bool IsClipped => hasClip;
    public Vector4 ClipRect => clip;

    /// <summary>Axis-aligned bounds of the rectangle on the canvas, from the last layout.</summary>
    public (Vector2 Min, Vector2 Max) CanvasBounds => UiLayout.Bounds(toCanvas, rectMin, rectMax);

    /// <summary>Centre of the rectangle on the canvas, from the last layout.</summary>
    public Vector2 CanvasCenter => Vector2.Transform((rectMin + rectMax) * 0.5f, toCanvas);

    /// <summary>A canvas point in the element's own space.</summary>
    public Vector2 CanvasToLocal(Vector2 p) =>
        Matrix3x2.Invert(toCanvas, out var inv) ? Vector2.Transform(p, inv) : new Vector2(float.NaN);

    /// <summary>Whether a canvas point is inside the rectangle and inside the clip of the scroll views above.</summary>
    public bool ContainsReferencePoint(Vector2 p)
    {
        if (hasClip && (p.X < clip.X || p.Y < clip.Y || p.X > clip.Z || p.Y > clip.W)) return false;
        var l = CanvasToLocal(p);
        return l.X >= rectMin.X && l.X <= rectMax.X && l.Y >= rectMin.Y && l.Y <= rectMax.Y;
    }

    /// <summary>Size of the rectangle computed now from the tree (not waiting for a layout pass).</summary>
    public Vector2 ComputeSize()
    {
        UiLayout.Resolve(Object, UiLayout.CanvasSizeOf(WorldOrNull), out var min, out var max, out _);
        return max - min;
    }

    // ---- placement helpers ----------------------------------------------------------------

    /// <summary>Anchors and pivot at one point of the parent, (0,0) top left, (1,1) bottom right.</summary>
    public void SetAnchor(float x, float y)
    {
        AnchorMin = AnchorMax = Pivot = new Vector2(x, y);
    }

    /// <summary>Point anchors and pivot at (<paramref name="ax"/>, <paramref name="ay"/>), offset and size.</summary>
    public void Place(float ax, float ay, float x, float y, float width, float height)
    {
        SetAnchor(ax, ay);
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
    }

    /// <summary>Fills the parent rectangle less the insets.</summary>
    public void Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }

    /// <summary>A reused clone takes the template's placement and colours again (a panel body or an animation moves them).</summary>
    protected internal override void OnReuse(Component? template)
    {
        if (template is not UiElement t) return;
        AnchorMin = t.AnchorMin; AnchorMax = t.AnchorMax; Pivot = t.Pivot;
        AnchoredPosition = t.AnchoredPosition; SizeDelta = t.SizeDelta;
        Tint = t.Tint; RaycastTarget = t.RaycastTarget;
        UseGradient = t.UseGradient; GradientDirection = t.GradientDirection;
        GradientStart = t.GradientStart; GradientEnd = t.GradientEnd; GradientOffset = t.GradientOffset;
    }

    /// <summary>Colour of a vertex at <paramref name="coord"/> between <paramref name="min"/> and <paramref name="max"/> on the gradient axis (y down).</summary>
    public Color4 GradientAt(float coord, float min, float max)
    {
        float t = max > min ? (coord - min) / (max - min) : 0f;
        if (GradientDirection == GradientDirection.Vertical) t = 1f - t;
        t = Math.Clamp(t - GradientOffset, 0f, 1f);
        return Color4.Lerp(GradientEnd, GradientStart, t);
    }
}

/// <summary>The placement arithmetic shared by the layout pass and on-demand queries.</summary>
internal static class UiLayout
{
    public static Vector2 CanvasSizeOf(World? w) =>
        w == null ? Canvas.ReferenceSize : Canvas.SizeFor(w.Input.ScreenWidth, w.Input.ScreenHeight);

    public static UiElement? PrimaryOf(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && !e.destroyed) return e;
        return null;
    }

    static bool IsCanvasRoot(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.destroyed && c.Enabled) return true;
        return false;
    }

    /// <summary>Rotation about z in radians of a local rotation.</summary>
    public static float Roll(Quaternion q)
    {
        if (q.X == 0f && q.Y == 0f && q.Z == 0f) return 0f;
        return MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
    }

    /// <summary>Places object <paramref name="o"/> (primary element <paramref name="e"/>, may be null) in its parent rectangle.</summary>
    public static void Place(UiElement? e, SceneObject o, Vector2 pMin, Vector2 pMax, float extraScale,
        out Vector2 min, out Vector2 max, out Matrix3x2 local)
    {
        Vector3 lp = o.LocalPosition, ls = o.LocalScale;
        Vector2 pivotPos;
        if (e == null)
        {
            min = pMin; max = pMax;
            pivotPos = new Vector2(lp.X, lp.Y);
        }
        else
        {
            var pSize = pMax - pMin;
            var a0 = pMin + e.AnchorMin * pSize;
            var a1 = pMin + e.AnchorMax * pSize;
            var size = a1 - a0 + e.SizeDelta;
            pivotPos = a0 + (a1 - a0) * e.Pivot + e.AnchoredPosition + new Vector2(lp.X, lp.Y);
            min = -size * e.Pivot;
            max = min + size;
        }
        local = Matrix3x2.CreateScale(ls.X * extraScale, ls.Y * extraScale);
        float roll = Roll(o.LocalRotation);
        if (roll != 0f) local *= Matrix3x2.CreateRotation(-roll);
        local.M31 += pivotPos.X;
        local.M32 += pivotPos.Y;
    }

    /// <summary>Rectangle and canvas transform of any object, walking up to its canvas (or its root).</summary>
    public static void Resolve(SceneObject o, Vector2 canvasSize, out Vector2 min, out Vector2 max, out Matrix3x2 toCanvas)
    {
        if (o.parent == null || IsCanvasRoot(o))
        {
            min = Vector2.Zero; max = canvasSize; toCanvas = Matrix3x2.Identity;
            return;
        }
        Resolve(o.parent, canvasSize, out var pMin, out var pMax, out var pM);
        var e = PrimaryOf(o);
        Place(e, o, pMin, pMax, PressScaleOf(o), out min, out max, out var local);
        toCanvas = local * pM;
    }

    static float PressScaleOf(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UiButton b && !b.destroyed) return b.VisualScale;
        return 1f;
    }

    public static (Vector2 Min, Vector2 Max) Bounds(in Matrix3x2 m, Vector2 min, Vector2 max)
    {
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), m);
        var c = Vector2.Transform(max, m);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
