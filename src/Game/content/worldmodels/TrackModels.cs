using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.WorldPalette;

namespace Dashling.Game.Content;

/// <summary>How bright the world is at a z of the chunk (1 in the open, less inside a tunnel).</summary>
public delegate float ShadeAt(float z);

/// <summary>Where things stand across the line.</summary>
public static class WorldLayout
{
    public const float Lane = TerrainContent.LaneWidth;
    /// <summary>Half the width of one lane's ballast.</summary>
    public const float TrackHalf = 1.08f;
    /// <summary>Edge of the gravel bed.</summary>
    public const float BedEdge = 4.2f;
    /// <summary>Inner face of the side walls: what the hero bumps into when it steers off the outer lanes.</summary>
    public const float WallInner = 4.2f;
    public const float WallThick = 0.45f;
    public const float WallHeight = 1.5f;
    /// <summary>The strip between the wall and the buildings, where the street furniture stands.</summary>
    public const float StreetInner = WallInner + WallThick;
    public const float StreetOuter = 7.6f;
    /// <summary>Inner side of the tunnel walls and the tunnel ceiling.</summary>
    public const float TunnelHalf = 4.4f;
    public const float TunnelCeiling = 5.4f;
}

/// <summary>Rails, sleepers, ballast, side walls, fences and platforms.</summary>
public static class TrackModels
{
    const float Lane = WorldLayout.Lane;
    const float SleeperStep = 1.25f;
    const float Gauge = 0.62f;

    static readonly Dictionary<string, Mesh> shared = new();

    /// <summary>
    /// The part every open chunk of the same sides shares: tracks, the side walls (or fences, platforms, verges)
    /// and the ground beyond them, the length of a chunk, as one mesh built once.
    /// </summary>
    public static Mesh SharedBase(float length, string wallLeft, string wallRight, string streetLeft, string streetRight)
    {
        string key = $"base-{length}-{wallLeft}-{wallRight}-{streetLeft}-{streetRight}";
        lock (shared)
        {
            if (shared.TryGetValue(key, out var m)) return m;
            var mb = new MeshBuilder();
            ShadeAt open = static _ => 1f;
            float z0 = -length * 0.5f, z1 = length * 0.5f;
            Tracks(mb, z0, z1, open);
            for (int side = -1; side <= 1; side += 2)
            {
                Side(mb, side, side < 0 ? wallLeft : wallRight, z0, z1, open);
                string street = side < 0 ? streetLeft : streetRight;
                if (street != "none") Street(mb, side, z0, z1, street, open);
            }
            m = mb.Build(key);
            shared[key] = m;
            return m;
        }
    }

    /// <summary>A side of the line by kind: wall, fence, platform, or a verge where there is none.</summary>
    public static void Side(MeshBuilder mb, int side, string kind, float z0, float z1, ShadeAt shade)
    {
        switch (kind)
        {
            case "wall": Wall(mb, side, z0, z1, shade); break;
            case "fence": Fence(mb, side, z0, z1, shade); break;
            case "platform": Platform(mb, side, z0, z1, shade); break;
            default: Verge(mb, side, z0, z1, shade); break;
        }
    }

    /// <summary>The gravel bed under the three lanes, from z0 to z1, with the ballast of each lane, its sleepers and rails.</summary>
    public static void Tracks(MeshBuilder mb, float z0, float z1, ShadeAt shade)
    {
        // the bed between and beside the lanes: one floor, cut along z
        Floor(mb, -WorldLayout.BedEdge, WorldLayout.BedEdge, z0, z1, -0.02f, BallastDark, shade);
        for (int lane = -1; lane <= 1; lane++) Lane1(mb, lane * Lane, z0, z1, shade);
    }

    static void Lane1(MeshBuilder mb, float x, float z0, float z1, ShadeAt shade)
    {
        const float top = 0.06f, half = WorldLayout.TrackHalf, slope = 0.22f;
        // ballast: a flat top and two slopes down to the bed
        Cut(z0, z1, (a, b) =>
        {
            float k = shade((a + b) * 0.5f);
            Quad(mb, new(x - half + slope, top, a), new(x + half - slope, top, a), new(x + half - slope, top, b), new(x - half + slope, top, b), Ballast * k, true);
            Quad(mb, new(x - half, -0.02f, a), new(x - half + slope, top, a), new(x - half + slope, top, b), new(x - half, -0.02f, b), BallastEdge * k, true);
            Quad(mb, new(x + half - slope, top, a), new(x + half, -0.02f, a), new(x + half, -0.02f, b), new(x + half - slope, top, b), BallastEdge * k, true);
        });
        // sleepers: top, the face towards the hero and the face away from it
        for (float z = z0 + SleeperStep * 0.5f; z < z1; z += SleeperStep)
        {
            float k = shade(z);
            WorldGeo.Box(mb, new Vector3(x, 0.1f, z), new Vector3(1.9f, 0.09f, 0.34f),
                BoxColors.TopSides(Sleeper * k, SleeperDark * k), Faces.Top | Faces.Back | Faces.Front);
        }
        // rails: head and both sides, cut along z
        for (int s = -1; s <= 1; s += 2)
        {
            float rx = x + s * Gauge;
            Cut(z0, z1, (a, b) =>
            {
                float k = shade((a + b) * 0.5f);
                const float y0 = 0.14f, y1 = 0.27f, w = 0.05f;
                Quad(mb, new(rx - w, y1, a), new(rx + w, y1, a), new(rx + w, y1, b), new(rx - w, y1, b), Rail * k, true);
                WorldGeo.SideZ(mb, rx - w, -1, y0, y1, a, b, RailSide * k, 100f);
                WorldGeo.SideZ(mb, rx + w, +1, y0, y1, a, b, RailSide * k, 100f);
            });
        }
    }

    /// <summary>A concrete side wall on side (-1 left, +1 right) from z0 to z1: pillars every 5 units, a coping on top.</summary>
    public static void Wall(MeshBuilder mb, int side, float z0, float z1, ShadeAt shade)
    {
        float xi = side * WorldLayout.WallInner, xo = side * (WorldLayout.WallInner + WorldLayout.WallThick);
        float h = WorldLayout.WallHeight;
        Cut(z0, z1, (a, b) =>
        {
            float k = shade((a + b) * 0.5f);
            WorldGeo.SideZ(mb, xi, -side, 0, h, a, b, Concrete * k, 100f);
            WorldGeo.SideZ(mb, xo, side, 0.15f, h, a, b, ConcreteDark * k, 100f);
            // coping, a little wider than the wall
            float c0 = xi - side * 0.06f, c1 = xo + side * 0.06f;
            Quad(mb, new(MathF.Min(c0, c1), h + 0.12f, a), new(MathF.Max(c0, c1), h + 0.12f, a),
                     new(MathF.Max(c0, c1), h + 0.12f, b), new(MathF.Min(c0, c1), h + 0.12f, b), ConcreteTop * k, true);
            WorldGeo.SideZ(mb, c0, -side, h, h + 0.12f, a, b, ConcreteTop * k, 100f);
        });
        // the ends of the wall, seen where the line begins in the menu
        for (int e = 0; e < 2; e++)
        {
            float z = e == 0 ? z0 : z1;
            var inside = new Vector3((xi + xo) * 0.5f, h * 0.5f, e == 0 ? z + 1f : z - 1f);
            WorldGeo.Face(mb, new(xi, 0, z), new(xo, 0, z), new(xo, h + 0.12f, z), new(xi, h + 0.12f, z), ConcreteDark, inside);
        }
        // pillars facing the track, every segment
        for (float z = z0; z <= z1 + 0.01f; z += WorldGeo.Segment)
        {
            float k = shade(z);
            float pz = Math.Clamp(z, z0 + 0.2f, z1 - 0.2f);
            WorldGeo.Box(mb, new Vector3(xi - side * 0.1f, h * 0.5f + 0.06f, pz), new Vector3(0.2f, h + 0.12f, 0.4f),
                BoxColors.TopSides(ConcreteTop * k, ConcreteDark * k), Faces.Top | Faces.Back | Faces.Front | (side < 0 ? Faces.Right : Faces.Left));
        }
    }

    /// <summary>Panels of paint on the track side of a wall, different in every chunk.</summary>
    public static void WallPaint(MeshBuilder mb, int side, float z0, float z1, GameRandom rnd)
    {
        float xi = side * (WorldLayout.WallInner - 0.01f);
        Cut(z0, z1, (a, b) =>
        {
            if (rnd.Value >= 0.4f || b - a < 3f) return;
            var paint = BillboardColors[rnd.Range(0, BillboardColors.Length)];
            float pz = rnd.Range(a + 0.5f, b - 2.4f);
            float py = rnd.Range(0.25f, 0.55f);
            float w = rnd.Range(1.2f, 1.9f), h = rnd.Range(0.45f, 0.8f);
            WorldGeo.SideZ(mb, xi, -side, py, py + h, pz, pz + w, paint, 100f);
            // a second colour on the first, like a tag
            var ink = BillboardColors[rnd.Range(0, BillboardColors.Length)];
            WorldGeo.SideZ(mb, xi - side * 0.005f, -side, py + h * 0.3f, py + h * 0.6f, pz + w * 0.15f, pz + w * 0.8f, ink * 0.85f, 100f);
        });
    }

    /// <summary>A low concrete kerb with a green metal fence on top, on side (-1 left, +1 right).</summary>
    public static void Fence(MeshBuilder mb, int side, float z0, float z1, ShadeAt shade)
    {
        float xi = side * WorldLayout.WallInner;
        float xm = side * (WorldLayout.WallInner + 0.2f);
        Cut(z0, z1, (a, b) =>
        {
            float k = shade((a + b) * 0.5f);
            WorldGeo.SideZ(mb, xi, -side, 0, 0.45f, a, b, Concrete * k, 100f);
            Quad(mb, new(MathF.Min(xi, xm), 0.45f, a), new(MathF.Max(xi, xm), 0.45f, a), new(MathF.Max(xi, xm), 0.45f, b), new(MathF.Min(xi, xm), 0.45f, b), ConcreteTop * k, true);
            // two rails
            WorldGeo.Box(mb, new Vector3(xm, 1.35f, (a + b) * 0.5f), new Vector3(0.08f, 0.08f, b - a), FenceMetal * k, Faces.Top | Faces.Left | Faces.Right);
            WorldGeo.Box(mb, new Vector3(xm, 0.9f, (a + b) * 0.5f), new Vector3(0.06f, 0.06f, b - a), FenceMetalDark * k, Faces.Top | Faces.Left | Faces.Right);
        });
        for (float z = z0 + 0.6f; z < z1; z += 1.25f)
        {
            float k = shade(z);
            WorldGeo.Box(mb, new Vector3(xm, 0.9f, z), new Vector3(0.07f, 0.9f, 0.07f), FenceMetalDark * k, Faces.Left | Faces.Right | Faces.Back);
        }
    }

    /// <summary>A station platform on side (-1 left, +1 right): its edge stands where a wall would, with a yellow line.</summary>
    public static void Platform(MeshBuilder mb, int side, float z0, float z1, ShadeAt shade)
    {
        float xi = side * WorldLayout.WallInner, xo = side * WorldLayout.StreetOuter;
        const float h = 0.95f;
        Cut(z0, z1, (a, b) =>
        {
            float k = shade((a + b) * 0.5f);
            WorldGeo.SideZ(mb, xi, -side, 0, h, a, b, PavementDark * k, 100f);
            float x0 = MathF.Min(xi, xo), x1 = MathF.Max(xi, xo);
            Quad(mb, new(x0, h, a), new(x1, h, a), new(x1, h, b), new(x0, h, b), Pavement * k, true);
            float l0 = xi + side * 0.35f, l1 = xi + side * 0.55f;
            Quad(mb, new(MathF.Min(l0, l1), h + 0.01f, a), new(MathF.Max(l0, l1), h + 0.01f, a),
                     new(MathF.Max(l0, l1), h + 0.01f, b), new(MathF.Min(l0, l1), h + 0.01f, b), HazardYellow * k, true);
        });
    }

    /// <summary>Ground beyond the wall up to the buildings at a kerb's height: "pavement", "asphalt" or "grass".</summary>
    public static void Street(MeshBuilder mb, int side, float z0, float z1, string kind, ShadeAt shade)
    {
        float x0 = side * WorldLayout.StreetInner, x1 = side * 14f;
        var c = kind switch { "grass" => Grass, "asphalt" => Asphalt, _ => Pavement };
        Floor(mb, MathF.Min(x0, x1), MathF.Max(x0, x1), z0, z1, 0.12f, c, shade);
    }

    /// <summary>The strip of ground between the bed and the wall line where there is no wall (bonus-free rails).</summary>
    public static void Verge(MeshBuilder mb, int side, float z0, float z1, ShadeAt shade)
    {
        float x0 = side * WorldLayout.BedEdge, x1 = side * WorldLayout.StreetInner;
        Floor(mb, MathF.Min(x0, x1), MathF.Max(x0, x1), z0, z1, 0.0f, GrassDark, shade);
    }

    // ---- helpers ------------------------------------------------------------------------------------

    public static void Floor(MeshBuilder mb, float x0, float x1, float z0, float z1, float y, Color4 color, ShadeAt shade) =>
        Cut(z0, z1, (a, b) => Quad(mb, new(x0, y, a), new(x1, y, a), new(x1, y, b), new(x0, y, b), color * shade((a + b) * 0.5f), true));

    /// <summary>Calls <paramref name="piece"/> for each cut of [z0, z1] of at most one segment.</summary>
    public static void Cut(float z0, float z1, Action<float, float> piece)
    {
        int n = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / WorldGeo.Segment - 1e-4f));
        float step = (z1 - z0) / n;
        for (int i = 0; i < n; i++) piece(z0 + step * i, z0 + step * (i + 1));
    }

    /// <summary>A quad facing up (or down when <paramref name="up"/> is false) or any side; its front is found from its winding order against the vertical.</summary>
    static void Quad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color4 color, bool up)
    {
        var centre = (a + b + c + d) * 0.25f;
        WorldGeo.Face(mb, a, b, c, d, color, centre + new Vector3(0, up ? -1f : 1f, 0));
    }
}
