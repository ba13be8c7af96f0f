using System.Numerics;

namespace Dashling.Engine;

/// <summary>Colours of the six faces of a box, named by the axis each face looks along.</summary>
public readonly record struct BoxColors(Color4 Right, Color4 Left, Color4 Top, Color4 Bottom, Color4 Front, Color4 Back)
{
    public static BoxColors All(Color4 c) => new(c, c, c, c, c, c);

    /// <summary>One colour on top, one on the four sides, and the bottom like the sides unless given.</summary>
    public static BoxColors TopSides(Color4 top, Color4 sides, Color4? bottom = null) =>
        new(sides, sides, top, bottom ?? sides, sides, sides);

    public BoxColors WithTop(Color4 c) => this with { Top = c };
    public BoxColors WithFront(Color4 c) => this with { Front = c };
    public BoxColors WithBack(Color4 c) => this with { Back = c };

    /// <summary>The colour of the face looking along axis <paramref name="axis"/> (0 x, 1 y, 2 z) in direction <paramref name="sign"/>.</summary>
    public Color4 Face(int axis, int sign) => axis switch
    {
        0 => sign > 0 ? Right : Left,
        1 => sign > 0 ? Top : Bottom,
        _ => sign > 0 ? Front : Back,
    };
}

/// <summary>
/// Accumulates flat-shaded, vertex-coloured polygons into meshes. Every face gets its own vertices and the
/// normal of its plane. Shapes are given in local coordinates and placed by <see cref="Transform"/> (row
/// vectors, v * M); <see cref="Push(Matrix4x4)"/> nests placements. Faces are wound counter-clockwise seen from
/// outside, the side their normal points to.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Most vertices one mesh holds: its indices are 16-bit, and index 0xFFFF is kept free.</summary>
    public const int MaxVertices = 65535;

    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<uint> colors = new();
    readonly List<int> indices = new();
    // first vertex and first index of every face, so that a split never cuts one
    readonly List<(int Vertex, int Index)> faces = new();
    readonly Stack<Matrix4x4> stack = new();
    Matrix4x4 transform = Matrix4x4.Identity;
    bool mirrored;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public int FaceCount => faces.Count;
    public bool IsEmpty => positions.Count == 0;

    /// <summary>Placement of the shapes added from now on.</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set { transform = value; mirrored = value.GetDeterminant() < 0f; }
    }

    /// <summary>Places the following shapes by <paramref name="local"/> inside the current placement, until <see cref="Pop"/>.</summary>
    public MeshBuilder Push(Matrix4x4 local)
    {
        stack.Push(transform);
        Transform = local * transform;
        return this;
    }

    /// <summary>Pushes a placement of position, Euler rotation in degrees (applied z, x, y) and scale.</summary>
    public MeshBuilder Push(Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null) =>
        Push(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(eulerDegrees))
             * Matrix4x4.CreateTranslation(position));

    public MeshBuilder Pop()
    {
        if (stack.Count == 0) throw new InvalidOperationException("MeshBuilder.Pop without a matching Push");
        Transform = stack.Pop();
        return this;
    }

    public void Clear()
    {
        positions.Clear(); normals.Clear(); colors.Clear(); indices.Clear(); faces.Clear();
        stack.Clear();
        Transform = Matrix4x4.Identity;
    }

    // ---- faces ---------------------------------------------------------------------------------

    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color4 color)
    {
        Span<Vector3> p = stackalloc Vector3[3] { a, b, c };
        return Polygon(p, color);
    }

    /// <summary>A quad a, b, c, d, counter-clockwise seen from its front.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color4 color)
    {
        Span<Vector3> p = stackalloc Vector3[4] { a, b, c, d };
        return Polygon(p, color);
    }

    /// <summary>A flat rectangle of <paramref name="size"/> (width along x, height along y) at <paramref name="center"/>, facing +z.</summary>
    public MeshBuilder Quad(Vector3 center, Vector2 size, Color4 color)
    {
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        return Quad(center + new Vector3(-hx, -hy, 0), center + new Vector3(hx, -hy, 0),
                    center + new Vector3(hx, hy, 0), center + new Vector3(-hx, hy, 0), color);
    }

    /// <summary>A convex polygon, counter-clockwise seen from its front, fanned into triangles. Degenerate polygons are skipped.</summary>
    public MeshBuilder Polygon(ReadOnlySpan<Vector3> points, Color4 color)
    {
        int n = points.Length;
        if (n < 3) return this;
        Span<Vector3> w = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        for (int i = 0; i < n; i++) w[mirrored ? n - 1 - i : i] = Vector3.Transform(points[i], transform);
        var normal = NewellNormal(w);
        float len = normal.Length();
        if (len < 1e-12f || !float.IsFinite(len)) return this;
        normal /= len;
        uint rgba = color.ToRgba32();
        int start = positions.Count;
        faces.Add((start, indices.Count));
        for (int i = 0; i < n; i++) { positions.Add(w[i]); normals.Add(normal); colors.Add(rgba); }
        for (int i = 1; i < n - 1; i++) { indices.Add(start); indices.Add(start + i); indices.Add(start + i + 1); }
        return this;
    }

    /// <summary>A face of a convex solid: wound so that its front looks away from <paramref name="inside"/>, a point inside the solid.</summary>
    public MeshBuilder SolidFace(ReadOnlySpan<Vector3> points, Color4 color, Vector3 inside)
    {
        int n = points.Length;
        if (n < 3) return this;
        var normal = NewellNormal(points);
        var centroid = Vector3.Zero;
        for (int i = 0; i < n; i++) centroid += points[i];
        centroid /= n;
        if (Vector3.Dot(normal, centroid - inside) >= 0f) return Polygon(points, color);
        Span<Vector3> r = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        for (int i = 0; i < n; i++) r[i] = points[n - 1 - i];
        return Polygon(r, color);
    }

    MeshBuilder SolidFace(Vector3 a, Vector3 b, Vector3 c, Color4 color, Vector3 inside)
    {
        Span<Vector3> p = stackalloc Vector3[3] { a, b, c };
        return SolidFace(p, color, inside);
    }

    MeshBuilder SolidFace(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color4 color, Vector3 inside)
    {
        Span<Vector3> p = stackalloc Vector3[4] { a, b, c, d };
        return SolidFace(p, color, inside);
    }

    static Vector3 NewellNormal(ReadOnlySpan<Vector3> p)
    {
        var n = Vector3.Zero;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Length];
            n.X += (a.Y - b.Y) * (a.Z + b.Z);
            n.Y += (a.Z - b.Z) * (a.X + b.X);
            n.Z += (a.X - b.X) * (a.Y + b.Y);
        }
        return n;
    }

    // ---- solids --------------------------------------------------------------------------------

    public MeshBuilder Box(Vector3 center, Vector3 size, Color4 color, float bevel = 0f) =>
        Box(center, size, BoxColors.All(color), bevel);

    /// <summary>
    /// An axis-aligned box. With <paramref name="bevel"/> above 0 its edges and corners are cut off by that
    /// distance (clamped to just under half the smallest side); the cuts take the colour of the neighbouring
    /// side face (x or z), the x face where both are sides.
    /// </summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, in BoxColors colors, float bevel = 0f)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float b = MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.98f);
        Span<Vector3> q = stackalloc Vector3[4];
        Span<int> c0 = stackalloc int[3];
        Span<int> c1 = stackalloc int[3];
        if (b <= 1e-5f)
        {
            for (int axis = 0; axis < 3; axis++)
                for (int s = -1; s <= 1; s += 2)
                {
                    FaceCorners(axis, s, h, 0f, q);
                    for (int i = 0; i < 4; i++) q[i] += center;
                    SolidFace(q, colors.Face(axis, s), center);
                }
            return this;
        }

        // vertex of corner (sx, sy, sz) lying on the face of axis a
        Vector3 V(int sx, int sy, int sz, int a)
        {
            var v = new Vector3(sx * (h.X - b), sy * (h.Y - b), sz * (h.Z - b));
            if (a == 0) v.X = sx * h.X; else if (a == 1) v.Y = sy * h.Y; else v.Z = sz * h.Z;
            return center + v;
        }

        for (int axis = 0; axis < 3; axis++)
            for (int s = -1; s <= 1; s += 2)
            {
                FaceCorners(axis, s, h, b, q);
                for (int i = 0; i < 4; i++) q[i] += center;
                SolidFace(q, colors.Face(axis, s), center);
            }
        // edges: between the faces of two axes, at each sign pair, running along the third
        for (int a1 = 0; a1 < 3; a1++)
            for (int a2 = a1 + 1; a2 < 3; a2++)
                for (int s1 = -1; s1 <= 1; s1 += 2)
                    for (int s2 = -1; s2 <= 1; s2 += 2)
                    {
                        c0[a1] = s1; c0[a2] = s2; c0[3 - a1 - a2] = -1;
                        c1[a1] = s1; c1[a2] = s2; c1[3 - a1 - a2] = 1;
                        var col = EdgeColor(colors, a1, s1, a2, s2);
                        SolidFace(V(c0[0], c0[1], c0[2], a1), V(c1[0], c1[1], c1[2], a1),
                                  V(c1[0], c1[1], c1[2], a2), V(c0[0], c0[1], c0[2], a2), col, center);
                    }
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sy = -1; sy <= 1; sy += 2)
                for (int sz = -1; sz <= 1; sz += 2)
                    SolidFace(V(sx, sy, sz, 0), V(sx, sy, sz, 1), V(sx, sy, sz, 2), colors.Face(0, sx), center);
        return this;
    }

    static Color4 EdgeColor(in BoxColors c, int a1, int s1, int a2, int s2)
    {
        if (a1 == 1) return c.Face(a2, s2);
        return c.Face(a1, s1);
    }

    /// <summary>Corners of the face of <paramref name="axis"/> at side <paramref name="sign"/>, inset by <paramref name="inset"/> on the two other axes.</summary>
    public static void FaceCorners(int axis, int sign, Vector3 h, float inset, Span<Vector3> q)
    {
        int u = (axis + 1) % 3, v = (axis + 2) % 3;
        for (int i = 0; i < 4; i++)
        {
            float su = i == 0 || i == 3 ? -1f : 1f;
            float sv = i < 2 ? -1f : 1f;
            var p = Vector3.Zero;
            Set(ref p, axis, sign * Get(h, axis));
            Set(ref p, u, su * (Get(h, u) - inset));
            Set(ref p, v, sv * (Get(h, v) - inset));
            q[i] = p;
        }
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    static void Set(ref Vector3 v, int axis, float value) { if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value; }

    /// <summary>A ramp of <paramref name="size"/>: flat bottom, a vertical back face at +z, the slope rising from the -z edge to it.</summary>
    public MeshBuilder Wedge(Vector3 center, Vector3 size, Color4 color) => Wedge(center, size, color, color);

    public MeshBuilder Wedge(Vector3 center, Vector3 size, Color4 slopeColor, Color4 sideColor)
    {
        var h = Vector3.Abs(size) * 0.5f;
        var inside = center + new Vector3(0, -h.Y * 0.5f, h.Z * 0.5f);
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        SolidFace(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), sideColor, inside);   // bottom
        SolidFace(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), sideColor, inside);       // back wall
        SolidFace(P(-1, -1, -1), P(1, -1, -1), P(1, 1, 1), P(-1, 1, 1), slopeColor, inside);    // slope
        SolidFace(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), sideColor, inside);
        SolidFace(P(1, -1, -1), P(1, -1, 1), P(1, 1, 1), sideColor, inside);
        return this;
    }

    /// <summary>
    /// A convex outline in the z-y plane (x of each point is z, y is y), counter-clockwise or not, extruded
    /// <paramref name="width"/> along x and centred on x = 0: car bodies, shoe soles, cap brims.
    /// </summary>
    public MeshBuilder Prism(ReadOnlySpan<Vector2> outline, float width, Color4 sideColor, Color4? capColor = null)
    {
        int n = outline.Length;
        if (n < 3) return this;
        float hx = width * 0.5f;
        var mid = Vector2.Zero;
        for (int i = 0; i < n; i++) mid += outline[i];
        mid /= n;
        var inside = new Vector3(0, mid.Y, mid.X);
        Span<Vector3> cap = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        for (int s = -1; s <= 1; s += 2)
        {
            for (int i = 0; i < n; i++) cap[i] = new Vector3(s * hx, outline[i].Y, outline[i].X);
            SolidFace(cap, capColor ?? sideColor, inside);
        }
        for (int i = 0; i < n; i++)
        {
            var a = outline[i]; var b = outline[(i + 1) % n];
            SolidFace(new Vector3(-hx, a.Y, a.X), new Vector3(hx, a.Y, a.X), new Vector3(hx, b.Y, b.X), new Vector3(-hx, b.Y, b.X),
                      sideColor, inside);
        }
        return this;
    }

    /// <summary>A cylinder standing on <paramref name="baseCenter"/>, along +y, with flat faces front and back.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float radius, float height, int sides, Color4 color, bool caps = true) =>
        Frustum(baseCenter, radius, radius, height, sides, color, caps);

    /// <summary>A cone standing on <paramref name="baseCenter"/> with its tip <paramref name="height"/> above it.</summary>
    public MeshBuilder Cone(Vector3 baseCenter, float radius, float height, int sides, Color4 color, bool cap = true) =>
        Frustum(baseCenter, radius, 0f, height, sides, color, cap);

    /// <summary>A cut cone along +y from <paramref name="baseCenter"/>: radius <paramref name="bottom"/> below, <paramref name="top"/> above.</summary>
    public MeshBuilder Frustum(Vector3 baseCenter, float bottom, float top, float height, int sides, Color4 color, bool caps = true) =>
        Frustum(baseCenter, bottom, top, height, sides, color, color, caps);

    public MeshBuilder Frustum(Vector3 baseCenter, float bottom, float top, float height, int sides, Color4 sideColor, Color4 capColor, bool caps = true)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "a round solid needs at least 3 sides");
        var inside = baseCenter + new Vector3(0, height * 0.5f, 0);
        var up = new Vector3(0, height, 0);
        Span<Vector3> lo = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        Span<Vector3> hi = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            var d = Around(i, sides);
            lo[i] = baseCenter + d * bottom;
            hi[i] = baseCenter + up + d * top;
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            if (top <= 1e-6f) SolidFace(lo[i], lo[j], hi[i], sideColor, inside);
            else if (bottom <= 1e-6f) SolidFace(lo[i], hi[j], hi[i], sideColor, inside);
            else SolidFace(lo[i], lo[j], hi[j], hi[i], sideColor, inside);
        }
        if (caps)
        {
            if (bottom > 1e-6f) SolidFace(lo, capColor, inside);
            if (top > 1e-6f) SolidFace(hi, capColor, inside);
        }
        return this;
    }

    /// <summary>Unit direction of corner <paramref name="i"/> of <paramref name="sides"/> round the y axis, half a step off +z so a face looks forward.</summary>
    static Vector3 Around(int i, int sides)
    {
        float a = (i + 0.5f) * MathF.Tau / sides;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>A cut cone from <paramref name="a"/> (radius <paramref name="ra"/>) to <paramref name="b"/> (radius <paramref name="rb"/>).</summary>
    public MeshBuilder Tube(Vector3 a, Vector3 b, float ra, float rb, int sides, Color4 color, bool caps = true)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f) return this;
        Push(AlongY(a, axis / len));
        Frustum(Vector3.Zero, ra, rb, len, sides, color, caps);
        return Pop();
    }

    /// <summary>
    /// A limb from <paramref name="a"/> to <paramref name="b"/>: a tube of radius <paramref name="ra"/> to
    /// <paramref name="rb"/> with blunt low-poly ends reaching one radius past each point.
    /// </summary>
    public MeshBuilder Capsule(Vector3 a, Vector3 b, float ra, float rb, int sides, Color4 color)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f) return Sphere(a, MathF.Max(ra, rb), color);
        Push(AlongY(a, axis / len));
        // rings from the tip below a to the tip beyond b
        Span<float> ys = stackalloc float[6] { -ra, -ra * 0.62f, 0f, len, len + rb * 0.62f, len + rb };
        Span<float> rs = stackalloc float[6] { 0f, ra * 0.8f, ra, rb, rb * 0.8f, 0f };
        var inside = new Vector3(0, len * 0.5f, 0);
        Span<Vector3> r0 = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        Span<Vector3> r1 = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        for (int k = 0; k < 5; k++)
        {
            for (int i = 0; i < sides; i++)
            {
                var d = Around(i, sides);
                r0[i] = new Vector3(0, ys[k], 0) + d * rs[k];
                r1[i] = new Vector3(0, ys[k + 1], 0) + d * rs[k + 1];
            }
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                if (rs[k] <= 0f) SolidFace(r0[i], r1[j], r1[i], color, inside);
                else if (rs[k + 1] <= 0f) SolidFace(r0[i], r0[j], r1[i], color, inside);
                else SolidFace(r0[i], r0[j], r1[j], r1[i], color, inside);
            }
        }
        return Pop();
    }

    /// <summary>A placement at <paramref name="origin"/> whose +y runs along <paramref name="dir"/> (a unit vector).</summary>
    static Matrix4x4 AlongY(Vector3 origin, Vector3 dir)
    {
        var rot = Quaternion.Identity;
        float d = Vector3.Dot(Vector3.UnitY, dir);
        if (d < -0.99999f) rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        else if (d < 0.99999f)
        {
            var ax = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
            rot = Quaternion.CreateFromAxisAngle(ax, MathF.Acos(Math.Clamp(d, -1f, 1f)));
        }
        return Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(origin);
    }

    public MeshBuilder Sphere(Vector3 center, float radius, Color4 color, int subdivisions = 1) =>
        Sphere(center, new Vector3(radius), color, subdivisions);

    /// <summary>An icosphere (20 faces, times 4 per subdivision; at most 3) stretched to <paramref name="radii"/>.</summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, Color4 color, int subdivisions = 1)
    {
        var tris = Icosphere(Math.Clamp(subdivisions, 0, 3));
        for (int i = 0; i < tris.Length; i += 3)
            SolidFace(center + tris[i] * radii, center + tris[i + 1] * radii, center + tris[i + 2] * radii, color, center);
        return this;
    }

    /// <summary>
    /// The upper half of a low-poly sphere on <paramref name="center"/>: <paramref name="sides"/> round,
    /// <paramref name="rings"/> bands up to the pole, closed below when <paramref name="cap"/> (caps, helmets, hair).
    /// </summary>
    public MeshBuilder Dome(Vector3 center, Vector3 radii, int sides, int rings, Color4 color, bool cap = true)
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "a round solid needs at least 3 sides");
        rings = Math.Max(1, rings);
        var inside = center + new Vector3(0, radii.Y * 0.3f, 0);
        Span<Vector3> r0 = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        Span<Vector3> r1 = sides <= 64 ? stackalloc Vector3[sides] : new Vector3[sides];
        for (int k = 0; k < rings; k++)
        {
            float a0 = k * MathF.PI * 0.5f / rings, a1 = (k + 1) * MathF.PI * 0.5f / rings;
            for (int i = 0; i < sides; i++)
            {
                var d = Around(i, sides);
                r0[i] = center + new Vector3(d.X * MathF.Cos(a0), MathF.Sin(a0), d.Z * MathF.Cos(a0)) * radii;
                r1[i] = center + new Vector3(d.X * MathF.Cos(a1), MathF.Sin(a1), d.Z * MathF.Cos(a1)) * radii;
            }
            for (int i = 0; i < sides; i++)
            {
                int j = (i + 1) % sides;
                if (k == rings - 1) SolidFace(r0[i], r0[j], center + new Vector3(0, radii.Y, 0), color, inside);
                else SolidFace(r0[i], r0[j], r1[j], r1[i], color, inside);
            }
            if (k == 0 && cap) SolidFace(r0, color, inside);
        }
        return this;
    }

    static readonly Vector3[]?[] icoCache = new Vector3[4][];

    /// <summary>Corners of the unit icosphere's triangles, three per face.</summary>
    static Vector3[] Icosphere(int level)
    {
        lock (icoCache)
        {
            if (icoCache[level] is { } cached) return cached;
            float t = (1f + MathF.Sqrt(5f)) * 0.5f;
            var v = new Vector3[]
            {
                new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
                new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
                new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
            };
            int[] f =
            {
                0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
                3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
            };
            var tris = new Vector3[f.Length];
            for (int i = 0; i < f.Length; i++) tris[i] = Vector3.Normalize(v[f[i]]);
            for (int l = 0; l < level; l++)
            {
                var next = new Vector3[tris.Length * 4];
                int o = 0;
                for (int i = 0; i < tris.Length; i += 3)
                {
                    var a = tris[i]; var b = tris[i + 1]; var c = tris[i + 2];
                    var ab = Vector3.Normalize(a + b); var bc = Vector3.Normalize(b + c); var ca = Vector3.Normalize(c + a);
                    next[o++] = a; next[o++] = ab; next[o++] = ca;
                    next[o++] = b; next[o++] = bc; next[o++] = ab;
                    next[o++] = c; next[o++] = ca; next[o++] = bc;
                    next[o++] = ab; next[o++] = bc; next[o++] = ca;
                }
                tris = next;
            }
            icoCache[level] = tris;
            return tris;
        }
    }

    // ---- output --------------------------------------------------------------------------------

    /// <summary>One mesh of everything added; throws when that is more than <see cref="MaxVertices"/> vertices (see <see cref="BuildAll"/>).</summary>
    public Mesh Build(string name)
    {
        if (positions.Count > MaxVertices)
            throw new InvalidOperationException(
                $"mesh '{name}' has {positions.Count} vertices, more than the {MaxVertices} one mesh can index; build it with BuildAll to split it");
        return Slice(name, 0, faces.Count);
    }

    /// <summary>Everything added, as one mesh or, past <see cref="MaxVertices"/> vertices, several ("name", "name#1", ...), each face whole in one of them.</summary>
    public IReadOnlyList<Mesh> BuildAll(string name)
    {
        var result = new List<Mesh>();
        int first = 0;
        while (first < faces.Count || result.Count == 0)
        {
            int last = first;
            int baseVertex = first < faces.Count ? faces[first].Vertex : 0;
            while (last < faces.Count && FaceEndVertex(last) - baseVertex <= MaxVertices) last++;
            if (last == first && first < faces.Count)
                throw new InvalidOperationException($"mesh '{name}': one face has more than {MaxVertices} vertices");
            result.Add(Slice(result.Count == 0 ? name : name + "#" + result.Count, first, last));
            if (last == first) break;
            first = last;
        }
        return result;
    }

    int FaceEndVertex(int face) => face + 1 < faces.Count ? faces[face + 1].Vertex : positions.Count;
    int FaceEndIndex(int face) => face + 1 < faces.Count ? faces[face + 1].Index : indices.Count;

    Mesh Slice(string name, int firstFace, int endFace)
    {
        if (firstFace >= endFace) return new Mesh(name, Array.Empty<Vector3>(), Array.Empty<Vector3>(), Array.Empty<uint>(), Array.Empty<ushort>());
        int v0 = faces[firstFace].Vertex, v1 = FaceEndVertex(endFace - 1);
        int i0 = faces[firstFace].Index, i1 = FaceEndIndex(endFace - 1);
        int nv = v1 - v0, ni = i1 - i0;
        var pos = new Vector3[nv]; var nrm = new Vector3[nv]; var col = new uint[nv]; var idx = new ushort[ni];
        positions.CopyTo(v0, pos, 0, nv);
        normals.CopyTo(v0, nrm, 0, nv);
        colors.CopyTo(v0, col, 0, nv);
        for (int i = 0; i < ni; i++) idx[i] = (ushort)(indices[i0 + i] - v0);
        return new Mesh(name, pos, nrm, col, idx);
    }
}
