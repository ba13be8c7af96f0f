using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The boards' meshes, one per look and built once: a deck of the look's outline and size with a rim, a stripe,
/// two glowing hover pads underneath, and the extras of its shape (ears, a guitar neck, wings, a shell, thrusters).
/// The deck's top is at y = 0.09, where the riding hero's soles stand; the nose points along +z.
/// </summary>
internal static class BoardLooks
{
    static readonly Dictionary<string, Mesh> cache = new();
    const float Top = 0.09f, Thick = 0.05f;

    public static Mesh Mesh(BoardLook k)
    {
        lock (cache)
        {
            if (cache.TryGetValue(k.Code, out var m)) return m;
            var b = new MeshBuilder();
            Build(b, k);
            return cache[k.Code] = b.Build("board-" + k.Code);
        }
    }

    static void Build(MeshBuilder b, BoardLook k)
    {
        float hl = k.Length * 0.5f, hw = k.Width * 0.5f;
        var (round, nose) = k.Shape switch
        {
            BoardShape.Square or BoardShape.Wide or BoardShape.Shell => (0.35f, 1f),
            BoardShape.Pointed or BoardShape.Jet => (0.7f, 1.8f),
            BoardShape.Split => (0.55f, 1.4f),
            BoardShape.Guitar => (0.9f, 1f),
            _ => (0.6f, 1f),
        };
        // the deck: a convex outline seen from above, extruded downwards, in the rim colour, a top face in the deck colour
        Span<Vector2> outline = stackalloc Vector2[20];
        for (int i = 0; i < outline.Length; i++)
        {
            float a = MathF.Tau * i / outline.Length;
            float cx = MathF.Cos(a), sz = MathF.Sin(a);
            float x = MathF.Sign(cx) * MathF.Pow(MathF.Abs(cx), round) * hw;
            float z = MathF.Sign(sz) * MathF.Pow(MathF.Abs(sz), round) * hl;
            // a pointed nose narrows the front half
            if (z > 0) x *= 1f - (1f - 1f / nose) * (z / hl) * (z / hl);
            outline[i] = new Vector2(z, x);
        }
        Deck(b, outline, Top - Thick, Thick * 0.6f, k.Rim);
        Span<Vector2> inner = stackalloc Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++) inner[i] = outline[i] * 0.9f;
        Deck(b, inner, Top - Thick * 0.4f, Thick * 0.4f, k.Deck);
        // the stripe down the middle, and a second across for the split deck
        b.Box(new Vector3(0, Top + 0.002f, 0), new Vector3(hw * 0.35f, 0.006f, hl * 1.5f), k.Stripe);
        if (k.Shape == BoardShape.Split) b.Box(new Vector3(0, Top + 0.003f, hl * 0.35f), new Vector3(hw * 1.5f, 0.006f, 0.05f), k.Stripe);
        // hover pads under both ends
        for (int s = -1; s <= 1; s += 2)
            b.Box(new Vector3(0, Top - Thick - 0.02f, s * hl * 0.55f), new Vector3(hw * 1.2f, 0.04f, hl * 0.3f), k.Pad, 0.01f);

        switch (k.Shape)
        {
            case BoardShape.Bunny:
                // two long ears up from the nose
                for (int s = -1; s <= 1; s += 2)
                {
                    b.Push(new Vector3(s * hw * 0.4f, Top, hl * 0.95f), new Vector3(-40f, 0, s * 12f));
                    b.Capsule(Vector3.Zero, new Vector3(0, 0.26f, 0), 0.05f, 0.035f, 6, k.Rim);
                    b.Box(new Vector3(0, 0.13f, 0.03f), new Vector3(0.035f, 0.18f, 0.02f), k.Stripe);
                    b.Pop();
                }
                break;
            case BoardShape.Guitar:
                // the neck and head of a guitar reaching out in front, with strings down the deck
                b.Box(new Vector3(0, Top - 0.02f, hl + 0.22f), new Vector3(0.1f, 0.04f, 0.46f), k.Rim);
                b.Box(new Vector3(0, Top - 0.02f, hl + 0.5f), new Vector3(0.16f, 0.05f, 0.14f), k.Stripe, 0.01f);
                for (int s = -1; s <= 1; s++)
                    b.Box(new Vector3(s * 0.025f, Top + 0.008f, hl * 0.45f), new Vector3(0.006f, 0.006f, hl * 1.6f), k.Pad);
                b.Cylinder(new Vector3(0, Top, -hl * 0.15f), hw * 0.3f, 0.006f, 10, Palette.EyeDark);
                break;
            case BoardShape.Wings:
                // golden wings spread from both sides, swept back
                for (int s = -1; s <= 1; s += 2)
                {
                    float y = Top - 0.02f;
                    var root0 = new Vector3(s * hw * 0.9f, y, hl * 0.3f);
                    var tip = new Vector3(s * (hw + 0.5f), y + 0.12f, -hl * 0.1f);
                    var back = new Vector3(s * (hw + 0.42f), y + 0.08f, -hl * 0.5f);
                    var root1 = new Vector3(s * hw * 0.9f, y, -hl * 0.3f);
                    // both faces, so that it shows from above and below
                    b.Triangle(root0, tip, back, k.Stripe).Triangle(root0, back, root1, k.Stripe);
                    b.Triangle(root0, back, tip, k.Rim).Triangle(root0, root1, back, k.Rim);
                }
                break;
            case BoardShape.Shell:
                // a turtle's shell: a low dome with plates on top
                b.Dome(new Vector3(0, Top - 0.01f, -hl * 0.05f), new Vector3(hw * 0.8f, 0.06f, hl * 0.7f), 8, 2, k.Stripe);
                b.Sphere(new Vector3(0, Top - 0.02f, hl * 1.02f), new Vector3(0.09f, 0.05f, 0.1f), k.Rim, 0);
                break;
            case BoardShape.Jet:
                // twin thrusters at the tail
                for (int s = -1; s <= 1; s += 2)
                {
                    b.Push(new Vector3(s * hw * 0.5f, Top - 0.04f, -hl * 0.95f), new Vector3(-90f, 0, 0));
                    b.Frustum(Vector3.Zero, 0.07f, 0.055f, 0.16f, 8, Palette.Steel, k.Rim);
                    b.Pop();
                }
                break;
            case BoardShape.Pointed:
                // a fin at the tail
                b.Push(new Vector3(0, Top, -hl * 0.7f));
                b.Prism(stackalloc Vector2[] { new(0.1f, 0), new(-0.16f, 0.16f), new(-0.12f, 0) }, 0.02f, k.Rim, k.Stripe);
                b.Pop();
                break;
            case BoardShape.Wide:
                // bumpers at both ends
                for (int s = -1; s <= 1; s += 2)
                    b.Box(new Vector3(0, Top - Thick * 0.5f, s * (hl - 0.03f)), new Vector3(hw * 1.6f, Thick * 1.2f, 0.08f), k.Stripe, 0.02f);
                break;
        }
    }

    /// <summary>An outline (x of each point is z, y is x) extruded downwards from <paramref name="top"/>.</summary>
    static void Deck(MeshBuilder b, ReadOnlySpan<Vector2> outline, float bottom, float height, Color4 color)
    {
        // Prism extrudes along x; turned so that its x is up
        b.Push(new Vector3(0, bottom + height * 0.5f, 0), new Vector3(0, 0, 90f));
        Span<Vector2> turned = stackalloc Vector2[outline.Length];
        for (int i = 0; i < outline.Length; i++) turned[i] = new Vector2(outline[i].X, -outline[i].Y);
        b.Prism(turned, height, color, color);
        b.Pop();
    }

    /// <summary>A trail of the look's colour streaming back from under the board while it is ridden.</summary>
    public static SceneObject Trail(BoardLook k)
    {
        var o = new SceneObject("Trail") { Layer = Layers.Effect };
        o.AddComponent<BoardTrail>();
        o.LocalPosition = new Vector3(0, Top - Thick - 0.04f, -k.Length * 0.45f);
        var p = o.AddComponent<ParticleSystem>();
        p.Loop = true;
        p.PlayOnEnable = true;
        p.EmissionRate = 18f;
        p.MaxParticles = 10;
        p.StartLifetime = new FloatRange(0.25f, 0.4f);
        p.StartSpeed = new FloatRange(0.2f, 0.5f);
        p.StartSize = new FloatRange(k.Width * 0.3f, k.Width * 0.45f);
        p.EndSize = 0.05f;
        p.StartColor = k.Trail.WithAlpha(0.8f);
        p.EndColor = k.Trail.WithAlpha(0f);
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = k.Width * 0.2f;
        p.Gravity = new Vector3(0f, 0f, -22f);
        p.Additive = true;
        p.SimulationSpace = ParticleSpace.World;
        return o;
    }
}

/// <summary>Marks a board's trail, so a board shown still can switch it off.</summary>
public sealed class BoardTrail : Component
{
}
