/*
 * Turns a picture's rectangle and settings into indexed triangles, and holds the growing vertex
 * and index arrays that receive them. Build clears the mesh, then appends shadow, fill and
 * outline, so later layers cover earlier ones when triangles are drawn in index order. For each
 * layer Shape first writes the outline points into a scratch buffer, then Fan, Radial or Ring
 * turns them into triangles, with ClipHalfPlane in between for a partial straight fill. The
 * scratch buffers are overwritten from layer to layer, so one builder cannot run two builds at
 * once. AddShape appends without clearing, which leaves the moment of Clear to its caller.
 */
using System.Numerics;

namespace Dashling.Engine;

/// <summary>Triangles of one widget in its own space: positions, texture coordinates, vertex colours. Reused between builds.</summary>
public sealed class UiMesh
{
    /// <summary>
    /// Positions, Uvs and Colors are parallel and must keep equal lengths, because AddVertex checks
    /// the length of Positions alone before growing all three. Their lengths are capacity: entries
    /// from VertexCount on are leftovers.
    /// </summary>
    public Vector2[] Positions = new Vector2[128];
    public Vector2[] Uvs = new Vector2[128];
    public Color4[] Colors = new Color4[128];
    public int VertexCount;
    public int[] Indices = new int[384];
    public int IndexCount;

    /// <summary>
    /// Resets the counts but keeps the arrays, so a rebuild of similar size allocates nothing.
    /// </summary>
    public void Clear() { VertexCount = 0; IndexCount = 0; }

    /// <summary>
    /// Returns the index of the new vertex, for use in AddTriangle. Growing replaces the arrays, so
    /// a reference taken before this call may point to an old one.
    /// </summary>
    public int AddVertex(Vector2 p, Vector2 uv, Color4 c)
    {
        if (VertexCount == Positions.Length)
        {
            int n = Positions.Length * 2;
            Array.Resize(ref Positions, n);
            Array.Resize(ref Uvs, n);
            Array.Resize(ref Colors, n);
        }
        Positions[VertexCount] = p;
        Uvs[VertexCount] = uv;
        Colors[VertexCount] = c;
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        // One doubling is enough, since the array starts at 384 entries and a triangle adds three.
        if (IndexCount + 3 > Indices.Length) Array.Resize(ref Indices, Indices.Length * 2);
        Indices[IndexCount++] = a;
        Indices[IndexCount++] = b;
        Indices[IndexCount++] = c;
    }
}

/// <summary>
/// Builds the triangles of pictures: rectangles, rounded rectangles and ellipses, cut by the fill amount
/// (horizontal, vertical, radial), with outline, drop shadow, texture coordinates and gradient colours.
/// One builder per drawing thread; it keeps scratch buffers.
/// </summary>
public sealed class UiShapeBuilder
{
    /// <summary>
    /// polyA holds the outline being drawn, polyB the result of a clip and polyC the inner edge of
    /// an outline ring. Source and result need separate buffers because both are in use at once.
    /// </summary>
    Vector2[] polyA = new Vector2[256], polyB = new Vector2[256], polyC = new Vector2[256];

    /// <summary>Screen pixels per reference pixel, for how finely curves are cut.</summary>
    public float PixelsPerUnit = 1f;

    /// <summary>The drawn rectangle of a picture (its rectangle, or a centred part of it to keep the texture's aspect).</summary>
    public static void DrawRect(UiImage img, out Vector2 min, out Vector2 max)
    {
        min = img.rectMin; max = img.rectMax;
        var t = img.Texture;
        if (!img.PreserveAspect || t == null || t.Width <= 0 || t.Height <= 0) return;
        var size = max - min;
        // The absolute value lets a flipped UvRect, with its ends swapped, give the same aspect as
        // an unflipped one.
        float uvW = MathF.Abs(img.UvRect.Z - img.UvRect.X) * t.Width, uvH = MathF.Abs(img.UvRect.W - img.UvRect.Y) * t.Height;
        if (uvW <= 0f || uvH <= 0f || size.X <= 0f || size.Y <= 0f) return;
        float aspect = uvW / uvH;
        var centre = (min + max) * 0.5f;
        // Shrinks the side that is too long, so the result stays inside the rectangle. With a 200
        // x 100 rectangle and an aspect of 1, 200 / 100 is above 1, so the width becomes 100 and
        // the picture sits centred with 50 free on each side.
        if (size.X / size.Y > aspect) size.X = size.Y * aspect; else size.Y = size.X / aspect;
        min = centre - size * 0.5f; max = centre + size * 0.5f;
    }

    /// <summary>Builds <paramref name="img"/> (as last laid out) into <paramref name="mesh"/>, colours multiplied by its effective tint.</summary>
    public void Build(UiImage img, UiMesh mesh)
    {
        mesh.Clear();
        DrawRect(img, out var min, out var max);
        // An empty rectangle leaves the mesh empty; past this point both sides are positive, which
        // the divisions in Uv rely on.
        if (max.X <= min.X || max.Y <= min.Y) return;
        var tint = img.EffectiveTint;
        float radius = img.Shape == ImageShape.RoundedRectangle ? img.CornerRadius : 0f;

        if (img.ShadowOffset != Vector2.Zero && img.ShadowColor.A > 0f)
        {
            int n = Shape(img.Shape, min + img.ShadowOffset, max + img.ShadowOffset, radius, ref polyA);
            // The shadow is the whole shape whatever the fill amount, and takes no texture
            // coordinates.
            Fan(mesh, polyA, n, img.ShadowColor * tint, min, max, img, false);
        }

        float fill = Math.Clamp(img.FillAmount, 0f, 1f);
        if (fill > 0f)
        {
            int n = Shape(img.Shape, min, max, radius, ref polyA);
            // Remembers where the fill begins, so that the gradient recolours its vertices and
            // leaves the shadow's alone.
            int first = mesh.VertexCount;
            if (fill >= 1f) Fan(mesh, polyA, n, img.Color * tint, min, max, img, true);
            else if (img.FillMethod == FillMethod.Radial360) Radial(mesh, polyA, n, fill, img, min, max, img.Color * tint);
            else
            {
                bool horizontal = img.FillMethod == FillMethod.Horizontal;
                int axis = horizontal ? 0 : 1;
                bool fromFar = horizontal ? img.FillOrigin == FillOrigin.Right : img.FillOrigin != FillOrigin.Top;
                float lo = horizontal ? min.X : min.Y, hi = horizontal ? max.X : max.Y;
                // With Y from 0 to 100, a fill of 0.25 from the bottom puts the cut at 100 - 25 =
                // 75, and the clip then keeps Y of 75 and more.
                float cut = fromFar ? hi - fill * (hi - lo) : lo + fill * (hi - lo);
                int m = ClipHalfPlane(polyA, n, ref polyB, axis, cut, !fromFar);
                Fan(mesh, polyB, m, img.Color * tint, min, max, img, true);
            }
            if (img.UseGradient) ApplyGradient(img, mesh, first, tint);
        }

        if (img.OutlineWidth > 0f && img.OutlineColor.A > 0f)
        {
            // At most half the shorter side, so the inner edge cannot turn inside out. The outline
            // follows the full shape and is drawn even at a fill of 0.
            float w = MathF.Min(img.OutlineWidth, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.5f);
            int n = Shape(img.Shape, min, max, radius, ref polyA);
            // The inner edge is cut with the outer edge's segment count. Its smaller size could
            // otherwise give fewer points, and Ring pairs the points by index.
            int segs = Segments(img.Shape, min, max, radius);
            int m = Shape(img.Shape, min + new Vector2(w), max - new Vector2(w), MathF.Max(radius - w, 0f), ref polyC, segs);
            if (m == n) Ring(mesh, polyA, polyC, n, img.OutlineColor * tint, min, max, img);
        }
    }

    /// <summary>Adds a plain filled shape in <paramref name="color"/> (for widgets that draw themselves).</summary>
    public void AddShape(UiMesh mesh, ImageShape shape, Vector2 min, Vector2 max, float radius, Color4 color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        int n = Shape(shape, min, max, radius, ref polyA);
        if (n < 3) return;
        int ci = mesh.AddVertex((min + max) * 0.5f, Vector2.Zero, color);
        int first = mesh.VertexCount;
        for (int i = 0; i < n; i++) mesh.AddVertex(polyA[i], Vector2.Zero, color);
        for (int i = 0; i < n; i++) mesh.AddTriangle(ci, first + i, first + (i + 1) % n);
    }

    // ---- shapes -------------------------------------------------------------------------------

    int Segments(ImageShape shape, Vector2 min, Vector2 max, float radius)
    {
        // Curves get more segments as they grow on screen: a circle of 100 pixels radius gets 80,
        // a corner of 20 pixels gets 12. For a rounded rectangle 0 means plain square corners,
        // used up to half a pixel of radius.
        var size = max - min;
        if (shape == ImageShape.Circle)
        {
            float r = MathF.Max(size.X, size.Y) * 0.5f * PixelsPerUnit;
            return Math.Clamp((int)(r * 0.8f), 20, 120);
        }
        if (shape == ImageShape.RoundedRectangle)
        {
            float r = MathF.Min(radius, MathF.Min(size.X, size.Y) * 0.5f) * PixelsPerUnit;
            return r <= 0.5f ? 0 : Math.Clamp((int)(r * 0.5f) + 2, 3, 24);
        }
        return 0;
    }

    /// <summary>The outline of a shape, clockwise on screen from the top left; returns the point count.</summary>
    int Shape(ImageShape shape, Vector2 min, Vector2 max, float radius, ref Vector2[] buf, int segments = -1)
    {
        if (segments < 0) segments = Segments(shape, min, max, radius);
        if (shape == ImageShape.Circle)
        {
            int n = segments;
            Ensure(ref buf, n);
            var c = (min + max) * 0.5f;
            var r = (max - min) * 0.5f;
            for (int i = 0; i < n; i++)
            {
                float a = MathF.PI + i * MathF.Tau / n;   // from the left, clockwise on a y-down screen
                buf[i] = c + new Vector2(MathF.Cos(a) * r.X, MathF.Sin(a) * r.Y);
            }
            return n;
        }
        if (shape == ImageShape.RoundedRectangle && segments > 0)
        {
            float rr = MathF.Max(0f, MathF.Min(radius, MathF.Min(max.X - min.X, max.Y - min.Y) * 0.5f));
            // Both ends of each arc are stored, so 12 segments give 13 points per corner and 52 in
            // all; the straight sides arise between neighbouring corners.
            int per = segments + 1;
            Ensure(ref buf, per * 4);
            int k = 0;
            Corner(buf, ref k, new Vector2(min.X + rr, min.Y + rr), rr, MathF.PI, segments);            // top left
            Corner(buf, ref k, new Vector2(max.X - rr, min.Y + rr), rr, MathF.PI * 1.5f, segments);     // top right
            Corner(buf, ref k, new Vector2(max.X - rr, max.Y - rr), rr, 0f, segments);                  // bottom right
            Corner(buf, ref k, new Vector2(min.X + rr, max.Y - rr), rr, MathF.PI * 0.5f, segments);     // bottom left
            return k;
        }
        Ensure(ref buf, 4);
        buf[0] = min;
        buf[1] = new Vector2(max.X, min.Y);
        buf[2] = max;
        buf[3] = new Vector2(min.X, max.Y);
        return 4;
    }

    /// <summary>
    /// Writes a quarter turn of segments + 1 points and moves k on. The caller must have made room,
    /// and segments must be above 0 because it divides the angle.
    /// </summary>
    static void Corner(Vector2[] buf, ref int k, Vector2 c, float r, float start, int segments)
    {
        for (int i = 0; i <= segments; i++)
        {
            float a = start + i * (MathF.PI * 0.5f) / segments;
            buf[k++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
    }

    /// <summary>
    /// Resizing makes a new array, hence the ref: the caller's field has to follow it.
    /// </summary>
    static void Ensure(ref Vector2[] buf, int n) { if (buf.Length < n) Array.Resize(ref buf, Math.Max(n, buf.Length * 2)); }

    /// <summary>Sutherland-Hodgman against one axis-aligned half plane.</summary>
    static int ClipHalfPlane(Vector2[] src, int n, ref Vector2[] dst, int axis, float value, bool keepBelow)
    {
        // Each edge adds at most two points, its start and a crossing.
        Ensure(ref dst, n * 2 + 2);
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = src[i];
            var b = src[(i + 1) % n];
            float da = (axis == 0 ? a.X : a.Y) - value, db = (axis == 0 ? b.X : b.Y) - value;
            // Flipping the signs makes "inside" mean zero or less for both sides.
            if (!keepBelow) { da = -da; db = -db; }
            bool ina = da <= 0f, inb = db <= 0f;
            if (ina) dst[m++] = a;
            if (ina != inb)
            {
                // The ends lie on different sides, so the divisor is not zero. For da = -30 and db
                // = 10, t is -30 / -40 = 0.75 of the way to b.
                float t = da / (da - db);
                dst[m++] = a + (b - a) * t;
            }
        }
        return m;
    }

    /// <summary>
    /// Measures against the full drawn rectangle, not the cut shape, so a partial fill uncovers the
    /// picture instead of squeezing it.
    /// </summary>
    Vector2 Uv(UiImage img, Vector2 p, Vector2 min, Vector2 max)
    {
        var r = img.UvRect;
        float u = (p.X - min.X) / (max.X - min.X), v = (p.Y - min.Y) / (max.Y - min.Y);
        return new Vector2(r.X + (r.Z - r.X) * u, r.Y + (r.W - r.Y) * v);
    }

    /// <summary>
    /// Joins every edge to the average of the points, which works because the outlines passed in
    /// are convex. Fewer than three points, as after a clip that leaves nothing, add nothing.
    /// </summary>
    void Fan(UiMesh mesh, Vector2[] poly, int n, Color4 color, Vector2 min, Vector2 max, UiImage img, bool textured)
    {
        if (n < 3) return;
        var c = Vector2.Zero;
        for (int i = 0; i < n; i++) c += poly[i];
        c /= n;
        int ci = mesh.AddVertex(c, textured ? Uv(img, c, min, max) : Vector2.Zero, color);
        int first = mesh.VertexCount;
        for (int i = 0; i < n; i++) mesh.AddVertex(poly[i], textured ? Uv(img, poly[i], min, max) : Vector2.Zero, color);
        for (int i = 0; i < n; i++) mesh.AddTriangle(ci, first + i, first + (i + 1) % n);
    }

    void Ring(UiMesh mesh, Vector2[] outer, Vector2[] inner, int n, Color4 color, Vector2 min, Vector2 max, UiImage img)
    {
        int first = mesh.VertexCount;
        for (int i = 0; i < n; i++)
        {
            mesh.AddVertex(outer[i], Uv(img, outer[i], min, max), color);
            mesh.AddVertex(inner[i], Uv(img, inner[i], min, max), color);
        }
        for (int i = 0; i < n; i++)
        {
            // Outer and inner points alternate, so pair i starts at first + 2 * i; the modulo
            // joins the last pair to the first.
            int o0 = first + 2 * i, i0 = o0 + 1, o1 = first + 2 * ((i + 1) % n), i1 = o1 + 1;
            mesh.AddTriangle(o0, o1, i1);
            mesh.AddTriangle(o0, i1, i0);
        }
    }

    /// <summary>
    /// Angles are for a y-down screen, so minus a quarter turn points up.
    /// </summary>
    static float OriginAngle(FillOrigin o) => o switch
    {
        FillOrigin.Top => -MathF.PI * 0.5f,
        FillOrigin.Right => 0f,
        FillOrigin.Bottom => MathF.PI * 0.5f,
        _ => MathF.PI,
    };

    /// <summary>The part of the shape swept from the origin direction through fill x 360 degrees about its centre.</summary>
    void Radial(UiMesh mesh, Vector2[] poly, int n, float fill, UiImage img, Vector2 min, Vector2 max, Color4 color)
    {
        var c = (min + max) * 0.5f;
        float theta0 = OriginAngle(img.FillOrigin);
        float dir = img.FillClockwise ? 1f : -1f;
        float total = fill * MathF.Tau;
        for (int i = 0; i < n; i++)
        {
            var s = poly[i];
            var e = poly[(i + 1) % n];
            // The outline runs clockwise, so a counterclockwise sweep swaps the ends to keep
            // angles rising from s to e.
            if (dir < 0f) (s, e) = (e, s);
            float ps = Phi(s, c, theta0, dir), pe = Phi(e, c, theta0, dir);
            if (pe < ps) pe += MathF.Tau;
            Piece(mesh, c, s, e, ps, pe, 0f, total, theta0, dir, img, min, max, color);
            // An edge crossing the origin direction runs past a full turn, so the sweep is tested
            // again one turn later. An edge from 350 to 370 degrees with a 90 degree fill misses 0
            // to 90, but keeps 360 to 370 here.
            Piece(mesh, c, s, e, ps, pe, MathF.Tau, MathF.Tau + total, theta0, dir, img, min, max, color);
        }
    }

    static float Phi(Vector2 p, Vector2 c, float theta0, float dir)
    {
        float a = (MathF.Atan2(p.Y - c.Y, p.X - c.X) - theta0) * dir;
        a %= MathF.Tau;
        if (a < 0f) a += MathF.Tau;
        // Rounding can put a point on the origin direction just short of a full turn; it counts as
        // 0 so that an edge starting there is not taken for one at the sweep's end.
        if (a >= MathF.Tau - 1e-6f) a = 0f;
        return a;
    }

    void Piece(UiMesh mesh, Vector2 c, Vector2 s, Vector2 e, float ps, float pe, float lo, float hi, float theta0, float dir,
        UiImage img, Vector2 min, Vector2 max, Color4 color)
    {
        float u0 = MathF.Max(ps, lo), u1 = MathF.Min(pe, hi);
        if (u1 - u0 <= 1e-6f) return;
        // Uses the exact corner when the sweep covers that end, and otherwise the point where the
        // sweep's ray cuts the edge.
        var q0 = u0 <= ps ? s : OnSegment(c, s, e, theta0 + dir * u0);
        var q1 = u1 >= pe ? e : OnSegment(c, s, e, theta0 + dir * u1);
        int a = mesh.AddVertex(c, Uv(img, c, min, max), color);
        int b = mesh.AddVertex(q0, Uv(img, q0, min, max), color);
        int d = mesh.AddVertex(q1, Uv(img, q1, min, max), color);
        mesh.AddTriangle(a, b, d);
    }

    /// <summary>
    /// Solves for the share u of the segment where the ray from c meets it. A nearly parallel ray
    /// yields s, and the clamp keeps rounding from leaving the segment.
    /// </summary>
    static Vector2 OnSegment(Vector2 c, Vector2 s, Vector2 e, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var r = e - s;
        float den = r.X * d.Y - r.Y * d.X;
        if (MathF.Abs(den) < 1e-9f) return s;
        var cs = c - s;
        float u = (cs.X * d.Y - cs.Y * d.X) / den;
        return s + r * Math.Clamp(u, 0f, 1f);
    }

    /// <summary>
    /// Replaces the vertex colours, so the picture's own Color drops out. The range comes from the
    /// vertices built, so a partial fill shows the whole gradient across its visible part.
    /// </summary>
    static void ApplyGradient(UiElement el, UiMesh mesh, int first, Color4 tint)
    {
        if (mesh.VertexCount <= first) return;
        bool vertical = el.GradientDirection == GradientDirection.Vertical;
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = first; i < mesh.VertexCount; i++)
        {
            float v = vertical ? mesh.Positions[i].Y : mesh.Positions[i].X;
            if (v < lo) lo = v;
            if (v > hi) hi = v;
        }
        for (int i = first; i < mesh.VertexCount; i++)
        {
            float v = vertical ? mesh.Positions[i].Y : mesh.Positions[i].X;
            mesh.Colors[i] = el.GradientAt(v, lo, hi) * tint;
        }
    }
}
