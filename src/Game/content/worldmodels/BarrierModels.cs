using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.WorldPalette;

namespace Dashling.Game.Content;

/// <summary>
/// The barriers that stand in one lane, each centred on its lane at z = 0: a low striped hurdle to jump, a
/// high board to roll under, a buffer stop and a cluster of cones. Shared meshes.
/// </summary>
public static class BarrierModels
{
    /// <summary>Top of the low hurdle.</summary>
    public const float LowHeight = 0.95f;
    /// <summary>Underside and top of the high board.</summary>
    public const float HighBottom = 1.3f, HighTop = 2.05f;
    public const float BumperHeight = 1.5f;
    public const float ConeHeight = 0.7f;

    static readonly Dictionary<string, Mesh> cache = new();
    static readonly object gate = new();

    static Mesh Cached(string key, Action<MeshBuilder> build)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            var mb = new MeshBuilder();
            build(mb);
            m = mb.Build(key);
            cache[key] = m;
            return m;
        }
    }

    /// <summary>A hurdle: a red and white board on two trestles.</summary>
    public static Mesh Low() => Cached("barrier-low", mb =>
    {
        WorldGeo.StripedBoard(mb, -1.08f, 1.08f, 0.5f, LowHeight, 0, 0.14f, StripeRed, StripeWhite, StripeWhite, 6);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 0.86f;
            WorldGeo.Box(mb, new Vector3(x, 0.26f, 0), new Vector3(0.1f, 0.52f, 0.1f), Post, Faces.Left | Faces.Right | Faces.Back);
            WorldGeo.Box(mb, new Vector3(x, 0.05f, 0), new Vector3(0.14f, 0.1f, 0.9f), PostDark);
            // a small lamp on each end
            WorldGeo.Box(mb, new Vector3(s * 1.0f, LowHeight + 0.07f, 0), new Vector3(0.14f, 0.14f, 0.14f), HazardYellow);
        }
    });

    /// <summary>A high board between two posts: the hero rolls under it.</summary>
    public static Mesh High() => Cached("barrier-high", mb =>
    {
        WorldGeo.StripedBoard(mb, -1.1f, 1.1f, HighBottom, HighTop, 0, 0.16f, HazardYellow, HazardBlack, HazardBlack, 6);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 1.18f;
            WorldGeo.Box(mb, new Vector3(x, (HighTop + 0.15f) * 0.5f, 0), new Vector3(0.14f, HighTop + 0.15f, 0.14f),
                BoxColors.TopSides(PostDark, Post), Faces.Open);
            WorldGeo.Box(mb, new Vector3(x, 0.06f, 0), new Vector3(0.34f, 0.12f, 0.6f), PostDark);
        }
        // a warning lamp on top
        WorldGeo.Box(mb, new Vector3(0, HighTop + 0.1f, 0), new Vector3(0.22f, 0.2f, 0.22f), StripeRed);
        // a sign: an arrow pointing down, painted on the board's face
        WorldGeo.Face(mb, new(-0.22f, 1.86f, -0.09f), new(0.22f, 1.86f, -0.09f), new(0, 1.5f, -0.09f), StripeWhite,
            new Vector3(0, 1.7f, 1f));
    });

    /// <summary>A buffer stop: a striped beam with two buffers and a red lamp, braced behind.</summary>
    public static Mesh Bumper() => Cached("barrier-bumper", mb =>
    {
        WorldGeo.StripedBoard(mb, -1.1f, 1.1f, 0.7f, 1.2f, 0, 0.3f, HazardYellow, HazardBlack, HazardBlack, 5);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 0.62f;
            mb.Push(new Vector3(x, 0.95f, -0.15f), new Vector3(-90, 0, 0));
            mb.Cylinder(Vector3.Zero, 0.17f, 0.35f, 8, Post);
            mb.Pop();
            WorldGeo.DiscBack(mb, new Vector3(x, 0.95f, -0.51f), 0.22f, 8, MetalDark);
            // legs and the brace going back to the rails
            WorldGeo.Box(mb, new Vector3(x, 0.38f, 0.05f), new Vector3(0.18f, 0.76f, 0.18f), HazardBlack, Faces.Left | Faces.Right | Faces.Back);
            WorldGeo.Face(mb, new(x - 0.08f, 1.1f, 0.15f), new(x + 0.08f, 1.1f, 0.15f), new(x + 0.08f, 0.12f, 1.4f), new(x - 0.08f, 0.12f, 1.4f),
                HazardBlack, new Vector3(x, 0, 0));
        }
        WorldGeo.Box(mb, new Vector3(0, BumperHeight - 0.1f, 0), new Vector3(0.3f, 0.26f, 0.26f), StripeRed);
        WorldGeo.Box(mb, new Vector3(0, 1.3f, 0), new Vector3(0.1f, 0.2f, 0.1f), Post);
    });

    /// <summary>Three traffic cones across the lane.</summary>
    public static Mesh Cones() => Cached("barrier-cones", mb =>
    {
        for (int i = -1; i <= 1; i++)
        {
            var b = new Vector3(i * 0.72f, 0, (i & 1) * 0.18f);
            WorldGeo.Box(mb, b + new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), HazardBlack);
            mb.Frustum(b + new Vector3(0, 0.06f, 0), 0.2f, 0.05f, ConeHeight - 0.06f, 6, ConeOrange, ConeOrange, caps: false);
            mb.Frustum(b + new Vector3(0, 0.3f, 0), 0.138f, 0.11f, 0.1f, 6, StripeWhite, StripeWhite, caps: false);
        }
    });
}
