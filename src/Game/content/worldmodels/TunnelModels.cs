using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.WorldPalette;

namespace Dashling.Game.Content;

/// <summary>
/// A tunnel over the three lanes: a stone portal where it starts and ends, walls and a ceiling inside with a
/// row of lamps, and the mass of the hill beside and above it so nothing of the street shows through.
/// </summary>
public static class TunnelModels
{
    const float Half = WorldLayout.TunnelHalf;
    const float Ceil = WorldLayout.TunnelCeiling;
    /// <summary>Half the hill's width and the height of its top.</summary>
    public const float Outer = 13f;
    public const float Top = 10f;

    /// <summary>How dark the track is at a depth <paramref name="d"/> inside a tunnel (0 at a portal).</summary>
    public static float Shade(float d) => 0.5f + 0.5f * MathF.Exp(-MathF.Max(0f, d) / 2.5f);

    public static void Tunnel(MeshBuilder mb, float z0, float z1, bool enter, bool exit, ShadeAt shade)
    {
        TrackModels.Cut(z0, z1, (a, b) =>
        {
            float k = shade((a + b) * 0.5f);
            for (int s = -1; s <= 1; s += 2)
            {
                // the inner wall, with a dark strip at its foot and a lighter band where the lamps hang
                WorldGeo.SideZ(mb, s * Half, -s, 0, 0.6f, a, b, StoneDark * (k * 0.7f), 100f);
                WorldGeo.SideZ(mb, s * Half, -s, 0.6f, Ceil - 0.9f, a, b, TunnelInside * k, 100f);
                // the haunch between wall and ceiling
                WorldGeo.Face(mb, new(s * Half, Ceil - 0.9f, a), new(s * Half, Ceil - 0.9f, b), new(s * (Half - 0.9f), Ceil, b), new(s * (Half - 0.9f), Ceil, a),
                    TunnelInside * (k * 0.85f), new Vector3(s * (Half + 1f), Ceil + 1f, (a + b) * 0.5f));
                // the ground beside the bed, under the walls
                TrackModels.Floor(mb, MathF.Min(s * WorldLayout.BedEdge, s * Half), MathF.Max(s * WorldLayout.BedEdge, s * Half), a, b, 0f, BallastEdge, shade);
            }
            // the ceiling, facing down
            WorldGeo.Face(mb, new(-(Half - 0.9f), Ceil, a), new(Half - 0.9f, Ceil, a), new(Half - 0.9f, Ceil, b), new(-(Half - 0.9f), Ceil, b),
                TunnelInside * (k * 0.7f), new Vector3(0, Ceil + 1f, (a + b) * 0.5f));
        });
        // lamps along both walls
        for (float z = z0 + 2.5f; z < z1; z += 5f)
            for (int s = -1; s <= 1; s += 2)
                WorldGeo.Box(mb, new Vector3(s * (Half - 0.06f), Ceil - 1.3f, z), new Vector3(0.12f, 0.18f, 0.9f), TunnelLamp,
                    Faces.Back | Faces.Front | (s < 0 ? Faces.Right : Faces.Left) | Faces.Bottom);
        // the hill: its sides beside the tunnel, seen obliquely on the approach
        for (int s = -1; s <= 1; s += 2)
            WorldGeo.SideZ(mb, s * Outer, s, 0, Top, z0, z1, StoneDark);
        if (enter) Portal(mb, z0, -1);
        if (exit) Portal(mb, z1, +1);
        // the hill over the tunnel: grass on top and a few trees along the crest above the portals
        TrackModels.Floor(mb, -Outer, Outer, z0, z1, Top, Grass, static _ => 1f);
        var rnd = new GameRandom((int)(z0 * 31f + z1 * 7f) & 0x7fff);
        for (float z = z0 + (enter ? 1.5f : 0f); z < z1; z += rnd.Range(3f, 6f))
        {
            if (!enter && !exit && z > z0 + 8f) break;
            float x = rnd.Range(-Outer + 1f, Outer - 1f);
            mb.Push(new Vector3(x, Top, z));
            if (rnd.Value < 0.5f) StreetProps.Tree(mb, rnd); else StreetProps.Pine(mb, rnd);
            mb.Pop();
        }
    }

    /// <summary>A portal face at z looking along dir (-1: towards the hero, the entrance).</summary>
    static void Portal(MeshBuilder mb, float z, int dir)
    {
        var inside = new Vector3(0, Top * 0.5f, z - dir);
        void Face(ReadOnlySpan<Vector3> p, Color4 c) => mb.SolidFace(p, c, inside);
        float zf = z + dir * 0.02f;
        const float chamfer = 0.9f, arch = Ceil + 0.35f;
        // the wall of the portal around the opening: left, right and the part above (with the cut corners)
        WorldGeo.Face(mb, new(-Outer, 0, z), new(-Half - 0.5f, 0, z), new(-Half - 0.5f, Top, z), new(-Outer, Top, z), Brick, inside);
        WorldGeo.Face(mb, new(Half + 0.5f, 0, z), new(Outer, 0, z), new(Outer, Top, z), new(Half + 0.5f, Top, z), Brick, inside);
        Face(stackalloc Vector3[6] { new(-Half - 0.5f, arch - chamfer, z), new(-Half + chamfer - 0.5f, arch + 0.5f, z), new(Half - chamfer + 0.5f, arch + 0.5f, z),
                                     new(Half + 0.5f, arch - chamfer, z), new(Half + 0.5f, Top, z), new(-Half - 0.5f, Top, z) }, Brick);
        // the trim around the opening
        WorldGeo.Face(mb, new(-Half - 0.5f, 0, zf), new(-Half, 0, zf), new(-Half, Ceil - 0.9f, zf), new(-Half - 0.5f, arch - chamfer, zf), StoneTrim, inside);
        WorldGeo.Face(mb, new(Half, 0, zf), new(Half + 0.5f, 0, zf), new(Half + 0.5f, arch - chamfer, zf), new(Half, Ceil - 0.9f, zf), StoneTrim, inside);
        WorldGeo.Face(mb, new(-Half - 0.5f, arch - chamfer, zf), new(-Half, Ceil - 0.9f, zf), new(-Half + 0.9f, Ceil, zf), new(-Half + chamfer - 0.5f, arch + 0.5f, zf), StoneTrim, inside);
        WorldGeo.Face(mb, new(Half + 0.5f, arch - chamfer, zf), new(Half - chamfer + 0.5f, arch + 0.5f, zf), new(Half - 0.9f, Ceil, zf), new(Half, Ceil - 0.9f, zf), StoneTrim, inside);
        WorldGeo.Face(mb, new(-Half + chamfer - 0.5f, arch + 0.5f, zf), new(-Half + 0.9f, Ceil, zf), new(Half - 0.9f, Ceil, zf), new(Half - chamfer + 0.5f, arch + 0.5f, zf), StoneTrim, inside);
        // the keystone and a cornice along the top
        WorldGeo.Face(mb, new(-0.55f, arch + 0.3f, zf * 1f + dir * 0.02f), new(0.55f, arch + 0.3f, zf + dir * 0.02f), new(0.4f, arch + 1.3f, zf + dir * 0.02f), new(-0.4f, arch + 1.3f, zf + dir * 0.02f), StoneTrim, inside);
        WorldGeo.Box(mb, new Vector3(0, Top - 0.3f, z + dir * 0.25f), new Vector3(Outer * 2f, 0.6f, 0.5f), BoxColors.TopSides(StoneTrim, StoneTrim * 0.9f),
            Faces.Top | Faces.Bottom | (dir < 0 ? Faces.Back : Faces.Front));
        // stone courses on the portal wall
        for (float y = 1.6f; y < Top - 1f; y += 1.6f)
            for (int s = -1; s <= 1; s += 2)
            {
                float x0 = s < 0 ? -Outer : Half + 0.5f, x1 = s < 0 ? -Half - 0.5f : Outer;
                WorldGeo.Face(mb, new(x0, y, zf), new(x1, y, zf), new(x1, y + 0.1f, zf), new(x0, y + 0.1f, zf), BrickDark, inside);
            }
        // the darkness just inside the entrance, so the opening reads as deep
        if (dir < 0)
            for (int s = -1; s <= 1; s += 2)
                WorldGeo.SideZ(mb, s * (Half - 0.01f), -s, 0.6f, Ceil - 0.9f, z, z + 1.2f, TunnelDeep, 100f);
    }
}
