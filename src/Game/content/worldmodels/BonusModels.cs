using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.WorldPalette;

namespace Dashling.Game.Content;

/// <summary>
/// The bonus road in the sky: bright tiles one lane wide that sink and fall away behind the hero, glowing
/// arches over the road and floating blocks beside it.
/// </summary>
public static class BonusModels
{
    public const float TileLength = 5f;
    public const float TileWidth = 2.4f;
    public const float TileThick = 0.5f;

    static readonly Dictionary<int, Mesh> tiles = new();
    static readonly object gate = new();

    /// <summary>A road tile centred at its middle, its top at y = 0, in colour <paramref name="colour"/> of the bonus set.</summary>
    public static Mesh Tile(int colour)
    {
        colour = ((colour % BonusTiles.Length) + BonusTiles.Length) % BonusTiles.Length;
        lock (gate)
        {
            if (tiles.TryGetValue(colour, out var m)) return m;
            var c = BonusTiles[colour];
            var mb = new MeshBuilder();
            const float w = TileWidth * 0.5f, l = TileLength * 0.5f - 0.05f;
            WorldGeo.Box(mb, new Vector3(0, -TileThick * 0.5f, 0), new Vector3(TileWidth, TileThick, TileLength - 0.1f),
                new BoxColors(c * 0.7f, c * 0.7f, c, BonusDeep, c * 0.62f, c * 0.8f), Faces.All);
            // glowing rims along the sides and a chevron pointing ahead
            WorldGeo.Box(mb, new Vector3(-w + 0.09f, 0.03f, 0), new Vector3(0.18f, 0.06f, l * 2f), BonusEdge, Faces.Top | Faces.Right | Faces.Back);
            WorldGeo.Box(mb, new Vector3(w - 0.09f, 0.03f, 0), new Vector3(0.18f, 0.06f, l * 2f), BonusEdge, Faces.Top | Faces.Left | Faces.Back);
            var light = Color4.Lerp(c, Color4.White, 0.55f);
            for (int s = -1; s <= 1; s += 2)
                WorldGeo.Face(mb, new(0, 0.01f, 0.9f), new(s * 0.7f, 0.01f, 0.1f), new(s * 0.7f, 0.01f, -0.35f), new(0, 0.01f, 0.45f),
                    light, new Vector3(0, -1, 0));
            m = mb.Build("bonus-tile-" + colour);
            tiles[colour] = m;
            return m;
        }
    }

    /// <summary>A rainbow arch over the road at z, floating.</summary>
    public static void Arch(MeshBuilder mb, float z, float y)
    {
        const int steps = 7;
        const float r0 = 5.6f, r1 = 6.1f;
        Color4[] bands = { BonusPink, BonusYellow, BonusCyan };
        for (int b = 0; b < bands.Length; b++)
        {
            float ra = r0 + b * 0.5f, rb = r1 + b * 0.5f;
            for (int i = 0; i < steps; i++)
            {
                float a0 = MathF.PI * i / steps, a1 = MathF.PI * (i + 1) / steps;
                var p0 = new Vector3(MathF.Cos(a0) * ra, y + MathF.Sin(a0) * ra, z);
                var p1 = new Vector3(MathF.Cos(a0) * rb, y + MathF.Sin(a0) * rb, z);
                var p2 = new Vector3(MathF.Cos(a1) * rb, y + MathF.Sin(a1) * rb, z);
                var p3 = new Vector3(MathF.Cos(a1) * ra, y + MathF.Sin(a1) * ra, z);
                WorldGeo.Face(mb, p0, p1, p2, p3, bands[b], new Vector3(0, y, z + 1f));
            }
        }
    }

    /// <summary>A floating block with a glowing top, for the sides of the bonus road.</summary>
    public static void Float(MeshBuilder mb, Vector3 c, float size, Color4 colour)
    {
        WorldGeo.Box(mb, c, new Vector3(size, size * 0.6f, size), new BoxColors(colour * 0.75f, colour * 0.75f, Color4.Lerp(colour, Color4.White, 0.4f), BonusDeep, colour * 0.7f, colour * 0.85f), Faces.All);
        mb.Cone(c + new Vector3(0, -size * 0.3f, 0), size * 0.45f, -size * 0.8f, 4, colour * 0.6f, cap: false);
    }
}
