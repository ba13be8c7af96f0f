using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The faces of an axis-aligned box, named as <see cref="BoxColors"/> names them (Front looks along +z).</summary>
[Flags]
public enum Faces
{
    None = 0,
    Right = 1,
    Left = 2,
    Top = 4,
    Bottom = 8,
    Front = 16,
    Back = 32,
    /// <summary>Everything but the bottom: what anything standing on the ground shows.</summary>
    Open = Right | Left | Top | Front | Back,
    All = Open | Bottom,
}

/// <summary>
/// Lean geometry for the world: boxes that leave out the faces nobody sees, long pieces cut along z so the
/// curved world bends them smoothly, striped boards and a few outlines.
/// </summary>
public static class WorldGeo
{
    /// <summary>Longest run along z of one face before it is cut, so the per-vertex bend stays smooth.</summary>
    public const float Segment = 5f;

    /// <summary>A box with only the given faces.</summary>
    public static void Box(MeshBuilder mb, Vector3 center, Vector3 size, in BoxColors colors, Faces faces = Faces.Open)
    {
        var h = size * 0.5f;
        Span<Vector3> q = stackalloc Vector3[4];
        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                if ((faces & FaceOf(axis, s)) == 0) continue;
                MeshBuilder.FaceCorners(axis, s, h, 0f, q);
                for (int i = 0; i < 4; i++) q[i] += center;
                mb.SolidFace(q, colors.Face(axis, s), center);
            }
    }

    public static void Box(MeshBuilder mb, Vector3 center, Vector3 size, Color4 color, Faces faces = Faces.Open) =>
        Box(mb, center, size, BoxColors.All(color), faces);

    /// <summary>
    /// A box cut into pieces of at most <see cref="Segment"/> along z; the inner cuts get no faces, the ends keep
    /// their Back (-z) and Front (+z) faces when asked for.
    /// </summary>
    public static void BoxZ(MeshBuilder mb, Vector3 center, Vector3 size, in BoxColors colors, Faces faces = Faces.Open, float segment = Segment)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(size.Z / segment - 1e-4f));
        float step = size.Z / n;
        float z0 = center.Z - size.Z * 0.5f;
        for (int i = 0; i < n; i++)
        {
            var f = faces;
            if (i > 0) f &= ~Faces.Back;
            if (i < n - 1) f &= ~Faces.Front;
            Box(mb, new Vector3(center.X, center.Y, z0 + step * (i + 0.5f)), new Vector3(size.X, size.Y, step), colors, f);
        }
    }

    public static void BoxZ(MeshBuilder mb, Vector3 center, Vector3 size, Color4 color, Faces faces = Faces.Open, float segment = Segment) =>
        BoxZ(mb, center, size, BoxColors.All(color), faces, segment);

    /// <summary>A face of a convex solid from four corners, its front away from <paramref name="inside"/>.</summary>
    public static void Face(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color4 color, Vector3 inside) =>
        mb.SolidFace(stackalloc Vector3[4] { a, b, c, d }, color, inside);

    /// <summary>A triangle of a convex solid, its front away from <paramref name="inside"/>.</summary>
    public static void Face(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Color4 color, Vector3 inside) =>
        mb.SolidFace(stackalloc Vector3[3] { a, b, c }, color, inside);

    /// <summary>A horizontal rectangle facing up, from x0 to x1 and z0 to z1 at height y, cut along z.</summary>
    public static void FloorZ(MeshBuilder mb, float x0, float x1, float z0, float z1, float y, Color4 color, float segment = Segment)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / segment - 1e-4f));
        float step = (z1 - z0) / n;
        for (int i = 0; i < n; i++)
        {
            float a = z0 + step * i, b = a + step;
            Face(mb, new(x0, y, a), new(x1, y, a), new(x1, y, b), new(x0, y, b), color,
                new Vector3((x0 + x1) * 0.5f, y - 1f, (a + b) * 0.5f));
        }
    }

    /// <summary>A vertical rectangle facing -x (sign -1) or +x (sign +1) at x, from y0 to y1 and z0 to z1, cut along z.</summary>
    public static void SideZ(MeshBuilder mb, float x, int sign, float y0, float y1, float z0, float z1, Color4 color, float segment = Segment)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / segment - 1e-4f));
        float step = (z1 - z0) / n;
        for (int i = 0; i < n; i++)
        {
            float a = z0 + step * i, b = a + step;
            Face(mb, new(x, y0, a), new(x, y0, b), new(x, y1, b), new(x, y1, a), color,
                new Vector3(x - sign, (y0 + y1) * 0.5f, (a + b) * 0.5f));
        }
    }

    /// <summary>A vertical rectangle facing -z (towards the hero) at z, from x0 to x1 and y0 to y1.</summary>
    public static void FacingBack(MeshBuilder mb, float x0, float x1, float y0, float y1, float z, Color4 color) =>
        Face(mb, new(x0, y0, z), new(x1, y0, z), new(x1, y1, z), new(x0, y1, z), color,
            new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, z + 1f));

    /// <summary>A vertical rectangle facing +z at z.</summary>
    public static void FacingFront(MeshBuilder mb, float x0, float x1, float y0, float y1, float z, Color4 color) =>
        Face(mb, new(x0, y0, z), new(x1, y0, z), new(x1, y1, z), new(x0, y1, z), color,
            new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, z - 1f));

    /// <summary>
    /// A board from x0 to x1 (thickness along z, height y0..y1) painted in diagonal bands of two colours on its
    /// face towards the hero and on its back; top, bottom and ends in <paramref name="edge"/>.
    /// </summary>
    public static void StripedBoard(MeshBuilder mb, float x0, float x1, float y0, float y1, float zc, float depth,
        Color4 a, Color4 b, Color4 edge, int bands)
    {
        float zb = zc - depth * 0.5f, zf = zc + depth * 0.5f;
        float h = y1 - y0;
        float w = (x1 - x0) / bands;
        float lean = h * 0.8f;
        Span<Vector2> band = stackalloc Vector2[4];
        Span<Vector2> tmp = stackalloc Vector2[8];
        Span<Vector2> clipped = stackalloc Vector2[8];
        Span<Vector3> q = stackalloc Vector3[8];
        for (int i = -2; i <= bands; i++)
        {
            var col = (i & 1) == 0 ? a : b;
            float l0 = x0 + i * w;
            band[0] = new Vector2(l0, y0); band[1] = new Vector2(l0 + w, y0);
            band[2] = new Vector2(l0 + w + lean, y1); band[3] = new Vector2(l0 + lean, y1);
            int n = ClipX(band, 4, x0, +1, tmp);
            n = ClipX(tmp, n, x1, -1, clipped);
            if (n < 3) continue;
            for (int face = 0; face < 2; face++)
            {
                float z = face == 0 ? zb : zf;
                for (int k = 0; k < n; k++) q[k] = new Vector3(clipped[k].X, clipped[k].Y, z);
                mb.SolidFace(q[..n], col, new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, face == 0 ? z + 1f : z - 1f));
            }
        }
        Box(mb, new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, zc), new Vector3(x1 - x0, h, depth), edge,
            Faces.Top | Faces.Bottom | Faces.Left | Faces.Right);
    }

    // Keeps the part of a convex polygon on one side of the line x = at (keep +1: x >= at, -1: x <= at).
    static int ClipX(ReadOnlySpan<Vector2> src, int n, float at, int keep, Span<Vector2> dst)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i]; var q = src[(i + 1) % n];
            bool pin = (p.X - at) * keep >= 0f, qin = (q.X - at) * keep >= 0f;
            if (pin) dst[m++] = p;
            if (pin != qin)
            {
                float t = (at - p.X) / (q.X - p.X);
                dst[m++] = new Vector2(at, p.Y + (q.Y - p.Y) * t);
            }
        }
        return m;
    }

    /// <summary>A flat disc of <paramref name="sides"/> corners facing along x (sign), centred at c: wheels, lamps seen from the side.</summary>
    public static void DiscX(MeshBuilder mb, Vector3 c, float radius, int sides, int sign, Color4 color)
    {
        Span<Vector3> p = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / sides;
            p[i] = c + new Vector3(0, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        mb.SolidFace(p, color, c - new Vector3(sign, 0, 0));
    }

    /// <summary>A flat disc facing -z (towards the hero), centred at c.</summary>
    public static void DiscBack(MeshBuilder mb, Vector3 c, float radius, int sides, Color4 color)
    {
        Span<Vector3> p = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / sides;
            p[i] = c + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
        }
        mb.SolidFace(p, color, c + new Vector3(0, 0, 1));
    }

    /// <summary>A flat disc facing +z, centred at c.</summary>
    public static void DiscFront(MeshBuilder mb, Vector3 c, float radius, int sides, Color4 color)
    {
        Span<Vector3> p = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / sides;
            p[i] = c + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0);
        }
        mb.SolidFace(p, color, c - new Vector3(0, 0, 1));
    }

    static Faces FaceOf(int axis, int sign) => axis switch
    {
        0 => sign > 0 ? Faces.Right : Faces.Left,
        1 => sign > 0 ? Faces.Top : Faces.Bottom,
        _ => sign > 0 ? Faces.Front : Faces.Back,
    };
}
