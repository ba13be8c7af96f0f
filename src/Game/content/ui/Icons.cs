/*
 * Paints small pictograms from distance functions and keeps each finished texture by name. A
 * property such as Coin calls Get, which answers from the cache or has Paint make the texture
 * under a lock. Paint asks Design for the layers of that name and blends them, pixel by pixel,
 * over a dark rim. The primitives return functions that Union, Subtract and Moved combine into
 * larger shapes, so nothing is computed until Paint calls them with a point.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The overlay's pictograms, painted in code from distance fields: each shape is anti-aliased and the
/// whole glyph gets a soft dark rim so it reads on any background.
/// </summary>
public static class Icons
{
    const int Size = 96;

    /// <summary>
    /// Read and written only under gate. Entries are never removed here, so a name keeps the same
    /// texture once it is painted.
    /// </summary>
    static readonly Dictionary<string, Texture> cache = new();
    static readonly object gate = new();

    /// <summary>
    /// The strings have to match the cases in Design exactly, including lower case; a misspelt one
    /// raises no error but gives the plain disc of the default case.
    /// </summary>
    public static Texture Coin => Get("coin");
    public static Texture Key => Get("key");
    public static Texture Hoverboard => Get("hoverboard");
    public static Texture Gear => Get("gear");
    public static Texture Trophy => Get("trophy");
    public static Texture Cart => Get("cart");
    public static Texture Person => Get("person");
    public static Texture Globe => Get("globe");
    public static Texture Star => Get("star");
    public static Texture Share => Get("share");
    public static Texture Grid => Get("grid");
    public static Texture Pause => Get("pause");
    public static Texture Play => Get("play");
    public static Texture Home => Get("home");
    public static Texture List => Get("list");
    public static Texture Letter => Get("letter");
    public static Texture Video => Get("video");
    public static Texture Plus => Get("plus");
    public static Texture Arrow => Get("arrow");
    public static Texture Close => Get("close");
    public static Texture Sneakers => Get("sneakers");
    public static Texture Magnet => Get("magnet");
    public static Texture Jetpack => Get("jetpack");
    public static Texture Multiplier => Get("multiplier");
    public static Texture Hoverbike => Get("hoverbike");
    public static Texture HeadStart => Get("headstart");
    public static Texture ScoreBooster => Get("booster");
    public static Texture Lock => Get("lock");

    /// <summary>
    /// Painting happens inside the lock, so two callers asking for a new name get one texture, and
    /// the second waits for it. An unknown name is painted as the default disc and cached under
    /// that name like the others; a null name throws in the dictionary lookup.
    /// </summary>
    public static Texture Get(string name)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var t)) return t;
            t = Paint(name);
            cache[name] = t;
            return t;
        }
    }

    // A shape is a signed distance (negative inside) in a -1..1 square, with a colour.
    internal delegate float Sdf(Vector2 p);

    /// <summary>
    /// Layers are painted in list order, so later ones cover earlier ones. An alpha below 1 in
    /// Color lets the layers underneath show through.
    /// </summary>
    internal readonly record struct Layer(Sdf Shape, Color4 Color);

    static Texture Paint(string name)
    {
        var layers = Design(name);
        var px = new byte[Size * Size * 4];
        // Width of the soft edge in shape units. The square is 2 wide, so a pixel is 2 / 96 =
        // 0.021 and this is 1.1 pixels.
        float aa = 2.2f / Size;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // The half pixel samples at the pixel's centre, so the 96 samples lie evenly about 0:
            // the first is at -0.99 and the last at 0.99.
            var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
            // rim: union of every layer, grown
            float union = float.MaxValue;
            foreach (var l in layers) union = MathF.Min(union, l.Shape(p));
            // Growing the joined outline by 0.07 gives a rim of about 3.4 pixels. It is taken from
            // all layers together, so no rim appears between two layers that touch.
            float rimA = Coverage(union - 0.07f, aa) * 0.55f;
            var c = new Vector4(0.08f, 0.06f, 0.16f, 0f) * 0 + new Vector4(0.08f, 0.06f, 0.16f, rimA);
            foreach (var l in layers)
            {
                float a = Coverage(l.Shape(p), aa) * l.Color.A;
                // A layer that does not reach this pixel leaves colour and alpha as they are.
                if (a <= 0f) continue;
                var src = new Vector3(l.Color.R, l.Color.G, l.Color.B);
                // over operator
                float outA = a + c.W * (1 - a);
                // The colour is kept apart from its alpha, so the blended sum is divided by outA;
                // without that, half-covered edge pixels would come out too dark. The lower limit
                // keeps a tiny outA from blowing up the division.
                var rgb = (src * a + new Vector3(c.X, c.Y, c.Z) * c.W * (1 - a)) / MathF.Max(outA, 1e-5f);
                c = new Vector4(rgb, outA);
            }
            // Four bytes per pixel in the order red, green, blue, alpha, row after row: pixel (1,
            // 2) starts at (2 * 96 + 1) * 4 = 772.
            int i = (y * Size + x) * 4;
            px[i] = (byte)(Math.Clamp(c.X, 0, 1) * 255);
            px[i + 1] = (byte)(Math.Clamp(c.Y, 0, 1) * 255);
            px[i + 2] = (byte)(Math.Clamp(c.Z, 0, 1) * 255);
            px[i + 3] = (byte)(Math.Clamp(c.W, 0, 1) * 255);
        }
        return new Texture("icon-" + name, Size, Size, px);
    }

    /// <summary>
    /// A pixel on the outline gets 0.5, and the value runs straight from 1 at aa / 2 inside to 0 at
    /// aa / 2 outside. aa must be above zero.
    /// </summary>
    internal static float Coverage(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);

    // ---- primitives --------------------------------------------------------------------------

    internal static Sdf Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    /// <summary>
    /// w is half the width of the band: the key's ring, with r 0.3 and w 0.11, covers the radii
    /// from 0.19 to 0.41.
    /// </summary>
    internal static Sdf Ring(float cx, float cy, float r, float w) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - w;

    /// <summary>
    /// The half sizes already include the rounded corners, so raising round does not make the box
    /// larger. When round equals the smaller half size, the short sides become half circles.
    /// </summary>
    internal static Sdf Box(float cx, float cy, float hx, float hy, float round = 0f) => p =>
    {
        var d = Vector2.Abs(p - new Vector2(cx, cy)) - new Vector2(hx - round, hy - round);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - round;
    };

    /// <summary>
    /// A capsule: the point is projected on the line from a to b, the projection is held between
    /// the ends, and r is taken off the distance. The ends must differ, since their squared
    /// distance is the divisor.
    /// </summary>
    internal static Sdf Segment(float ax, float ay, float bx, float by, float r) => p =>
    {
        var a = new Vector2(ax, ay); var b = new Vector2(bx, by);
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    };

    static Sdf Triangle(Vector2 a, Vector2 b, Vector2 c) => p =>
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        // The turning direction of the corners, 1 or -1. Multiplying the three edge tests by it
        // lets the corners be given in either order. They must not lie on one line, as s would be
        // 0 and each point would then pass as inside.
        float s = MathF.Sign(Cross(b - a, c - a));
        float d = MathF.Min(MathF.Min(Edge(p, a, b), Edge(p, b, c)), Edge(p, c, a));
        bool inside = Cross(b - a, p - a) * s >= 0 && Cross(c - b, p - b) * s >= 0 && Cross(a - c, p - c) * s >= 0;
        return inside ? -d : d;
    };

    /// <summary>
    /// Distance to the stretch between a and b without a sign; Triangle and StarShape add the sign
    /// from their own inside tests.
    /// </summary>
    static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    static Sdf StarShape(float cx, float cy, float r, float inner, int points) => p =>
    {
        var q = p - new Vector2(cx, cy);
        float ang = MathF.Atan2(q.X, -q.Y);
        float seg = MathF.Tau / points;
        // Folds the angle into one sector, from -seg / 2 to seg / 2 with a point of the star in
        // the middle. The remainder is taken twice because % keeps a minus sign: with seg 72
        // degrees, -100 gives -28, then 44, and after the shift 8.
        float a = ((ang % seg) + seg) % seg - seg / 2f;
        float len = q.Length();
        // The absolute value mirrors the sector as well, so a single edge from tip to valley
        // serves for both sides of each point.
        var local = new Vector2(MathF.Abs(MathF.Sin(a)) * len, MathF.Cos(a) * len);
        var tip = new Vector2(0, r);
        var valley = new Vector2(MathF.Sin(seg / 2f) * inner, MathF.Cos(seg / 2f) * inner);
        float d = Edge(local, tip, valley);
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        // The side of the edge on which the centre lies counts as inside: for the centre the
        // product is minus the valley's X times r, which is below zero.
        bool inside = Cross(valley - tip, local - tip) <= 0;
        return inside ? -d : d;
    };

    /// <summary>
    /// The nearest shape decides. The result is one shape, so a translucent colour does not double
    /// where the parts overlap, as it would with separate layers.
    /// </summary>
    static Sdf Union(params Sdf[] s) => p => { float d = float.MaxValue; foreach (var f in s) d = MathF.Min(d, f(p)); return d; };
    /// <summary>
    /// Keeps what is inside a and outside b. This cuts a real hole, through which the background
    /// shows, where a layer painted on top could only cover.
    /// </summary>
    static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    // ---- designs -----------------------------------------------------------------------------

    static readonly Color4 White = Color4.White;
    static readonly Color4 Gold = Color4.FromBytes(255, 204, 40);
    static readonly Color4 GoldDark = Color4.FromBytes(222, 150, 20);
    static readonly Color4 Cyan = Color4.FromBytes(80, 220, 255);
    static readonly Color4 Pink = Color4.FromBytes(255, 96, 150);

    /// <summary>
    /// Builds a fresh list at each call, which Get limits to one per name. Order matters: the
    /// coin's bright disc lies on the dark one and 0.03 higher, which leaves an edge of 0.09 above
    /// and 0.15 below. The gear's hole of radius 0.22 is cut out, and the rim grows 0.07 into it,
    /// so about 0.15 stays clear.
    /// </summary>
    static List<Layer> Design(string name) => name switch
    {
        "coin" => new() { new(Circle(0, 0, 0.78f), GoldDark), new(Circle(0, -0.03f, 0.66f), Gold),
            new(Box(0, -0.03f, 0.12f, 0.38f, 0.06f), GoldDark), new(Circle(-0.28f, -0.32f, 0.1f), new Color4(1, 1, 0.85f, 0.9f)) },
        "key" => new() { new(Ring(-0.35f, -0.3f, 0.3f, 0.11f), Gold), new(Segment(-0.14f, -0.09f, 0.6f, 0.65f, 0.1f), Gold),
            new(Segment(0.36f, 0.42f, 0.2f, 0.58f, 0.08f), Gold), new(Segment(0.52f, 0.58f, 0.36f, 0.74f, 0.08f), Gold) },
        "hoverboard" => new() { new(Box(0, 0.05f, 0.82f, 0.2f, 0.19f), Pink), new(Box(0, 0.0f, 0.6f, 0.05f, 0.04f), White),
            new(Circle(-0.5f, 0.36f, 0.12f), Cyan), new(Circle(0.5f, 0.36f, 0.12f), Cyan) },
        "gear" => new() { new(Subtract(Union(Circle(0, 0, 0.56f), GearTeeth()), Circle(0, 0, 0.22f)), White) },
        "trophy" => new() { new(Box(0, -0.28f, 0.42f, 0.36f, 0.18f), Gold), new(Ring(-0.46f, -0.3f, 0.2f, 0.07f), Gold),
            new(Ring(0.46f, -0.3f, 0.2f, 0.07f), Gold), new(Box(0, 0.22f, 0.1f, 0.2f), GoldDark), new(Box(0, 0.56f, 0.38f, 0.12f, 0.05f), Gold) },
        "cart" => new() { new(Triangle(new(-0.62f, -0.42f), new(0.72f, -0.42f), new(0.5f, 0.2f)), White),
            new(Box(-0.06f, -0.11f, 0.5f, 0.31f, 0.05f), White), new(Segment(-0.82f, -0.6f, -0.6f, -0.42f, 0.07f), White),
            new(Circle(-0.35f, 0.52f, 0.14f), White), new(Circle(0.38f, 0.52f, 0.14f), White) },
        "person" => new() { new(Circle(0, -0.38f, 0.3f), White), new(Box(0, 0.45f, 0.6f, 0.32f, 0.3f), White) },
        "globe" => new() { new(Ring(0, 0, 0.66f, 0.08f), White), new(Segment(-0.66f, 0, 0.66f, 0, 0.07f), White),
            new(Segment(0, -0.66f, 0, 0.66f, 0.07f), White), new(Ring(0, -0.9f, 0.62f, 0.06f), White), new(Ring(0, 0.9f, 0.62f, 0.06f), White) },
        "star" => new() { new(StarShape(0, 0.04f, 0.86f, 0.38f, 5), Gold) },
        "share" => new() { new(Circle(0.45f, -0.5f, 0.2f), White), new(Circle(-0.45f, 0, 0.2f), White), new(Circle(0.45f, 0.5f, 0.2f), White),
            new(Segment(0.45f, -0.5f, -0.45f, 0, 0.08f), White), new(Segment(-0.45f, 0, 0.45f, 0.5f, 0.08f), White) },
        "grid" => new() { new(Box(-0.34f, -0.34f, 0.26f, 0.26f, 0.08f), White), new(Box(0.34f, -0.34f, 0.26f, 0.26f, 0.08f), White),
            new(Box(-0.34f, 0.34f, 0.26f, 0.26f, 0.08f), White), new(Box(0.34f, 0.34f, 0.26f, 0.26f, 0.08f), White) },
        "pause" => new() { new(Box(-0.26f, 0, 0.14f, 0.55f, 0.06f), White), new(Box(0.26f, 0, 0.14f, 0.55f, 0.06f), White) },
        "play" => new() { new(Triangle(new(-0.38f, -0.6f), new(-0.38f, 0.6f), new(0.62f, 0)), White) },
        "home" => new() { new(Triangle(new(-0.74f, -0.02f), new(0.74f, -0.02f), new(0, -0.7f)), White),
            new(Subtract(Box(0, 0.34f, 0.5f, 0.38f, 0.05f), Box(0, 0.5f, 0.14f, 0.24f, 0.03f)), White) },
        "list" => new() { new(Box(-0.52f, -0.42f, 0.08f, 0.08f, 0.04f), White), new(Box(0.14f, -0.42f, 0.5f, 0.08f, 0.04f), White),
            new(Box(-0.52f, 0, 0.08f, 0.08f, 0.04f), White), new(Box(0.14f, 0, 0.5f, 0.08f, 0.04f), White),
            new(Box(-0.52f, 0.42f, 0.08f, 0.08f, 0.04f), White), new(Box(0.14f, 0.42f, 0.5f, 0.08f, 0.04f), White) },
        "letter" => new() { new(Segment(-0.45f, 0.62f, 0, -0.62f, 0.12f), White), new(Segment(0.45f, 0.62f, 0, -0.62f, 0.12f), White),
            new(Segment(-0.25f, 0.16f, 0.25f, 0.16f, 0.1f), White) },
        "video" => new() { new(Box(-0.16f, 0, 0.5f, 0.38f, 0.12f), White), new(Triangle(new(0.3f, 0), new(0.78f, -0.34f), new(0.78f, 0.34f)), White) },
        "plus" => new() { new(Box(0, 0, 0.14f, 0.6f, 0.06f), White), new(Box(0, 0, 0.6f, 0.14f, 0.06f), White) },
        "arrow" => new() { new(Triangle(new(-0.7f, 0), new(0, -0.62f), new(0, 0.62f)), White), new(Box(0.3f, 0, 0.42f, 0.2f, 0.04f), White) },
        "close" => new() { new(Segment(-0.5f, -0.5f, 0.5f, 0.5f, 0.13f), White), new(Segment(-0.5f, 0.5f, 0.5f, -0.5f, 0.13f), White) },
        "sneakers" => new() {
            new(Triangle(new(-0.7f, -0.24f), new(-1.0f, -0.46f), new(-0.7f, -0.04f)), White),
            new(Triangle(new(-0.7f, 0.0f), new(-0.98f, -0.1f), new(-0.7f, 0.16f)), White),
            new(Union(Box(-0.42f, 0.08f, 0.34f, 0.36f, 0.16f), Box(0.28f, 0.27f, 0.56f, 0.17f, 0.17f),
                Triangle(new(-0.12f, -0.28f), new(0.47f, 0.13f), new(-0.12f, 0.3f))), Lime),
            new(Box(-0.42f, -0.25f, 0.3f, 0.07f, 0.07f), Green),
            new(Segment(0.06f, -0.15f, -0.03f, -0.03f, 0.05f), White), new(Segment(0.23f, -0.03f, 0.14f, 0.09f, 0.05f), White),
            new(Union(Triangle(new(-0.5f, -0.12f), new(-0.26f, -0.12f), new(-0.46f, 0.16f)),
                Triangle(new(-0.42f, 0.08f), new(-0.2f, 0.08f), new(-0.44f, 0.34f))), Yellow),
            new(Box(0.05f, 0.5f, 0.82f, 0.1f, 0.1f), White) },
        "magnet" => new() {
            new(Subtract(Union(Circle(0, 0.12f, 0.72f), Box(0, -0.22f, 0.72f, 0.34f)), Union(Circle(0, 0.12f, 0.3f), Box(0, -0.3f, 0.3f, 0.42f))), Red),
            new(Box(-0.51f, -0.66f, 0.21f, 0.13f, 0.03f), Steel), new(Box(0.51f, -0.66f, 0.21f, 0.13f, 0.03f), Steel),
            new(Circle(-0.42f, 0.28f, 0.07f), new Color4(1, 1, 1, 0.55f)) },
        "jetpack" => new() {
            new(Triangle(new(-0.46f, 0.42f), new(-0.1f, 0.42f), new(-0.28f, 0.98f)), Orange),
            new(Triangle(new(0.1f, 0.42f), new(0.46f, 0.42f), new(0.28f, 0.98f)), Orange),
            new(Triangle(new(-0.37f, 0.42f), new(-0.19f, 0.42f), new(-0.28f, 0.74f)), Yellow),
            new(Triangle(new(0.19f, 0.42f), new(0.37f, 0.42f), new(0.28f, 0.74f)), Yellow),
            new(Box(-0.28f, -0.1f, 0.24f, 0.52f, 0.22f), Steel), new(Box(0.28f, -0.1f, 0.24f, 0.52f, 0.22f), Steel),
            new(Box(0, -0.08f, 0.56f, 0.08f, 0.03f), Slate),
            new(Box(-0.28f, 0.44f, 0.15f, 0.07f, 0.03f), Slate), new(Box(0.28f, 0.44f, 0.15f, 0.07f, 0.03f), Slate),
            new(Circle(-0.28f, -0.44f, 0.13f), Red), new(Circle(0.28f, -0.44f, 0.13f), Red) },
        "multiplier" => new() {
            new(Segment(-0.78f, 0.0f, -0.3f, 0.52f, 0.1f), White), new(Segment(-0.78f, 0.52f, -0.3f, 0.0f, 0.1f), White),
            new(Union(Subtract(Ring(0.3f, -0.26f, 0.28f, 0.11f), Box(-0.02f, 0.1f, 0.32f, 0.25f)),
                Segment(0.54f, -0.12f, 0.04f, 0.56f, 0.11f), Segment(0.04f, 0.56f, 0.66f, 0.56f, 0.11f)), Gold) },
        "hoverbike" => HoverbikeLayers(),
        "headstart" => HeadStartLayers(),
        "booster" => new() {
            new(StarShape(-0.12f, -0.06f, 0.82f, 0.36f, 5), Gold),
            new(Circle(0.5f, 0.5f, 0.36f), Green),
            new(Triangle(new(0.5f, 0.24f), new(0.28f, 0.5f), new(0.72f, 0.5f)), White), new(Box(0.5f, 0.6f, 0.08f, 0.14f), White) },
        "lock" => new() {
            new(Union(Subtract(Ring(0, -0.22f, 0.34f, 0.1f), Box(0, 0.2f, 0.6f, 0.42f)), Segment(-0.34f, -0.22f, -0.34f, 0.05f, 0.1f),
                Segment(0.34f, -0.22f, 0.34f, 0.05f, 0.1f)), Steel),
            new(Subtract(Box(0, 0.32f, 0.56f, 0.4f, 0.12f), Union(Circle(0, 0.24f, 0.1f), Box(0, 0.4f, 0.045f, 0.14f))), Gold) },
        _ => new() { new(Circle(0, 0, 0.6f), White) },
    };

    static readonly Color4 Lime = Color4.FromBytes(140, 232, 70);
    static readonly Color4 Green = Color4.FromBytes(60, 190, 80);
    static readonly Color4 Red = Color4.FromBytes(236, 58, 62);
    static readonly Color4 Orange = Color4.FromBytes(255, 128, 30);
    static readonly Color4 Yellow = Color4.FromBytes(255, 228, 90);
    static readonly Color4 Steel = Color4.FromBytes(226, 232, 242);
    static readonly Color4 Slate = Color4.FromBytes(96, 108, 132);

    /// <summary>A hover bike seen from the side, nose to the right.</summary>
    static List<Layer> HoverbikeLayers() => new()
    {
        new(Box(-0.44f, 0.44f, 0.24f, 0.06f, 0.06f), Cyan), new(Box(0.42f, 0.44f, 0.24f, 0.06f, 0.06f), Cyan),
        new(Segment(0.36f, -0.08f, 0.52f, -0.5f, 0.07f), Steel), new(Segment(0.4f, -0.5f, 0.68f, -0.5f, 0.07f), Steel),
        new(Union(Box(-0.06f, 0.12f, 0.7f, 0.2f, 0.19f), Triangle(new(0.4f, -0.08f), new(0.9f, 0.14f), new(0.4f, 0.32f))), White),
        new(Box(-0.28f, -0.14f, 0.3f, 0.09f, 0.08f), Slate),
        new(Box(0.1f, 0.16f, 0.5f, 0.05f, 0.04f), Cyan),
    };

    /// <summary>The hover bike with speed lines streaming behind it.</summary>
    static List<Layer> HeadStartLayers()
    {
        var l = new List<Layer>
        {
            new(Segment(-0.92f, -0.3f, -0.56f, -0.3f, 0.06f), Gold),
            new(Segment(-0.96f, 0.04f, -0.62f, 0.04f, 0.06f), Gold),
            new(Segment(-0.9f, 0.36f, -0.6f, 0.36f, 0.06f), Gold),
        };
        // Reuses the bike's layers, so a change to the bike shows in both icons. At 0.78 of its
        // size and moved by 0.2, its nose goes from x 0.9 to 0.9 * 0.78 + 0.2 = 0.9, while its
        // tail goes from -0.76 to -0.39 and makes room for the lines. Moved multiplies the
        // distance by the scale again, so soft edge and rim keep their normal width.
        foreach (var b in HoverbikeLayers()) l.Add(new(Moved(b.Shape, new Vector2(0.2f, 0f), 0.78f), b.Color));
        return l;
    }

    /// <summary>A shape scaled by <paramref name="scale"/> about the centre, then moved by <paramref name="offset"/>.</summary>
    static Sdf Moved(Sdf shape, Vector2 offset, float scale) => p => shape((p - offset) / scale) * scale;

    static Sdf GearTeeth()
    {
        var teeth = new Sdf[8];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            // Each tooth starts at 0.5, inside the gear's disc of 0.56, so no gap opens between
            // them, and reaches 0.76 + 0.13 = 0.89. Eight teeth stand 45 degrees apart, the first
            // along the x axis.
            teeth[i] = Segment(c * 0.5f, s * 0.5f, c * 0.76f, s * 0.76f, 0.13f);
        }
        return Union(teeth);
    }
}
