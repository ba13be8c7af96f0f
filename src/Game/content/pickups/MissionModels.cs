/*
 * Builds each mission item twice over: as a low-poly mesh for the world and as a painted picture
 * for the interface. MissionModels keeps one mesh and one texture per kind, made on first request
 * under a shared lock, and wraps the mesh in a new scene object for each caller. Kinds and Letters
 * gather these, and the letter tiles, into lists. Textures come from MissionIcons, which looks up
 * a kind's coloured shapes in Design and blends them pixel by pixel in Paint. Mesh and picture are
 * described separately, so a change to an item's look has to be made in both.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Icons;

namespace Dashling.Game.Content;

/// <summary>
/// The looks of the five mission item kinds, on the track and as pictures in the missions dialog and the run overlay,
/// and the letter tiles of the challenges. Models are detached visuals (one "Mission…" object with a shared mesh),
/// about a unit high and centred on their origin like the other pickups.
/// <list type="bullet">
/// <item><c>Hydration</c>: a clear blue water bottle with a white cap and a white label band.</item>
/// <item><c>LeprechaunHat</c>: a tall green hat with a black band, a gold buckle and a wide brim.</item>
/// <item><c>DavudovorDrink</c>: a red paper cup with a white lid and a striped straw.</item>
/// <item><c>SportsGlasses</c>: wrap-round sports glasses, orange lenses in a black frame.</item>
/// <item><c>SymbolOfLife</c>: a gold ankh with a turquoise stone where its arms meet.</item>
/// </list>
/// </summary>
public static class MissionModels
{
    static Color4 C(int r, int g, int b) => Color4.FromBytes(r, g, b);

    /// <summary>
    /// These colours reach the meshes only. MissionIcons.Design repeats the same numbers as
    /// literals, for example 40, 170, 70 for the hat, so a recolour here leaves the picture as it
    /// was.
    /// </summary>
    static readonly Color4 Water = C(70, 170, 255), WaterDark = C(36, 110, 210), WhiteCap = C(246, 248, 252);
    static readonly Color4 HatGreen = C(40, 170, 70), HatGreenDark = C(24, 120, 48), Band = C(30, 30, 36), Buckle = C(255, 206, 50);
    static readonly Color4 CupRed = C(226, 48, 60), CupRedDark = C(170, 30, 44), Straw = C(255, 230, 90);
    static readonly Color4 Lens = C(255, 130, 30), LensDark = C(210, 80, 20), Frame = C(36, 36, 44);
    static readonly Color4 AnkhGold = C(255, 200, 40), AnkhGoldDark = C(214, 144, 18), Stone = C(40, 210, 200);

    /// <summary>
    /// Indexed by the kind's enum number, so the values must run from 0 to KindCount - 1; a larger
    /// one throws when indexed. A null slot means not built yet.
    /// </summary>
    static readonly Mesh?[] meshes = new Mesh?[MissionData.KindCount];
    static readonly Texture?[] icons = new Texture?[MissionData.KindCount];
    /// <summary>
    /// Guards both caches, so threads asking for the same kind at once still get one mesh and one
    /// texture.
    /// </summary>
    static readonly object gate = new();

    /// <summary>A detached model of a mission item kind.</summary>
    public static SceneObject Model(MissionData.ItemRequire kind)
    {
        int k = (int)kind;
        Mesh mesh;
        lock (gate)
        {
            mesh = meshes[k] ??= BuildMesh(kind);
        }
        // A fresh object per call lets each caller place and parent its own, while mesh and
        // material stay shared: editing either through one model changes the others too.
        var o = new SceneObject("Mission" + kind) { Layer = Layers.Item };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = PickupModels.PickupMaterial;
        return o;
    }

    /// <summary>The picture of a mission item kind.</summary>
    public static Texture Icon(MissionData.ItemRequire kind)
    {
        int k = (int)kind;
        lock (gate)
        {
            // Painting happens inside the lock, so the first request for a picture holds up other
            // callers of Icon and Model until it is done; later ones only read the slot.
            return icons[k] ??= MissionIcons.Paint(kind);
        }
    }

    /// <summary>The kinds in <see cref="MissionData.ItemRequire"/> order, as the registry lists them.</summary>
    public static List<ListMissionsClass> Kinds()
    {
        var list = new List<ListMissionsClass>(MissionData.KindCount);
        // The loop counter doubles as the enum value, so an entry's list position equals its kind
        // number. Repeated calls reuse the pictures but make new model objects.
        for (int i = 0; i < MissionData.KindCount; i++)
            list.Add(new ListMissionsClass { icon = Icon((MissionData.ItemRequire)i), model = Model((MissionData.ItemRequire)i) });
        return list;
    }

    /// <summary>The letters A to Z with their tiles.</summary>
    public static List<ListChallengeClass> Letters()
    {
        var list = new List<ListChallengeClass>(26);
        for (char c = 'A'; c <= 'Z'; c++) list.Add(new ListChallengeClass { value = c.ToString(), model = PickupModels.BuildLetterTile(c) });
        return list;
    }

    /// <summary>
    /// Stacks simple solids along y, up being positive. A kind without a case gets a mesh with
    /// nothing added, whereas MissionIcons.Design falls back to the ankh.
    /// </summary>
    static Mesh BuildMesh(MissionData.ItemRequire kind)
    {
        var mb = new MeshBuilder();
        switch (kind)
        {
            case MissionData.ItemRequire.Hydration:
                // Each part starts where the last one ends: the body runs from -0.46 to 0.16, the
                // shoulder to 0.32 and the cap to 0.46. Changing one height means moving all the
                // parts above it.
                mb.Cylinder(new Vector3(0, -0.46f, 0), 0.2f, 0.62f, 10, Water);
                mb.Frustum(new Vector3(0, 0.16f, 0), 0.2f, 0.09f, 0.16f, 10, WaterDark, Water);
                mb.Cylinder(new Vector3(0, 0.32f, 0), 0.1f, 0.14f, 10, WhiteCap);
                // The label's radius of 0.212 against the body's 0.2 keeps the two surfaces from
                // coinciding and flickering.
                mb.Cylinder(new Vector3(0, -0.26f, 0), 0.212f, 0.2f, 10, WhiteCap, caps: false);
                break;
            case MissionData.ItemRequire.LeprechaunHat:
                mb.Cylinder(new Vector3(0, -0.42f, 0), 0.5f, 0.06f, 14, HatGreenDark);
                mb.Frustum(new Vector3(0, -0.36f, 0), 0.3f, 0.36f, 0.72f, 12, HatGreen, HatGreenDark);
                // The band widens with the crown to stay just outside it: at its top, y = -0.18,
                // the crown's radius is 0.3 + 0.06 * 0.25 = 0.315 and the band's 0.33.
                mb.Frustum(new Vector3(0, -0.34f, 0), 0.312f, 0.33f, 0.16f, 12, Band, caps: false);
                // One buckle on each side in z, so the hat shows one from the front and from
                // behind.
                mb.Box(new Vector3(0, -0.26f, -0.31f), new Vector3(0.2f, 0.16f, 0.05f), BoxColors.All(Buckle));
                mb.Box(new Vector3(0, -0.26f, 0.31f), new Vector3(0.2f, 0.16f, 0.05f), BoxColors.All(Buckle));
                break;
            case MissionData.ItemRequire.DavudovorDrink:
                mb.Frustum(new Vector3(0, -0.46f, 0), 0.2f, 0.29f, 0.7f, 10, CupRed, CupRedDark);
                mb.Cylinder(new Vector3(0, 0.24f, 0), 0.31f, 0.07f, 10, WhiteCap);
                // The straw starts at 0.28, inside the lid that spans 0.24 to 0.31, so no gap
                // shows at its foot.
                mb.Tube(new Vector3(0.06f, 0.28f, 0), new Vector3(0.16f, 0.6f, 0), 0.035f, 0.035f, 6, Straw);
                break;
            case MissionData.ItemRequire.SportsGlasses:
                // One pass per side, mirrored by the sign s. The arms reach from the lenses
                // towards +z, so the glasses look along -z.
                for (int s = -1; s <= 1; s += 2)
                {
                    mb.Box(new Vector3(s * 0.24f, 0, 0), new Vector3(0.36f, 0.24f, 0.08f), new BoxColors(LensDark, LensDark, Frame, Frame, Lens, Lens));
                    mb.Box(new Vector3(s * 0.24f, 0.14f, 0), new Vector3(0.4f, 0.06f, 0.1f), BoxColors.All(Frame));
                    mb.Box(new Vector3(s * 0.44f, 0.08f, 0.2f), new Vector3(0.05f, 0.06f, 0.42f), BoxColors.All(Frame));
                }
                // The lenses leave a gap from -0.06 to 0.06; the bridge is 0.14 wide and so
                // overlaps each by 0.01.
                mb.Box(new Vector3(0, 0.08f, 0), new Vector3(0.14f, 0.05f, 0.08f), BoxColors.All(Frame));
                break;
            case MissionData.ItemRequire.SymbolOfLife:
                var gold = BoxColors.TopSides(AnkhGold, AnkhGoldDark);
                mb.Box(new Vector3(0, -0.26f, 0), new Vector3(0.14f, 0.56f, 0.12f), gold);
                mb.Box(new Vector3(0, 0.06f, 0), new Vector3(0.62f, 0.13f, 0.12f), gold);
                // the loop: four bars round an open middle
                mb.Box(new Vector3(-0.13f, 0.27f, 0), new Vector3(0.1f, 0.32f, 0.12f), gold);
                mb.Box(new Vector3(0.13f, 0.27f, 0), new Vector3(0.1f, 0.32f, 0.12f), gold);
                mb.Box(new Vector3(0, 0.45f, 0), new Vector3(0.26f, 0.1f, 0.12f), gold);
                // Deeper than the gold bars, 0.14 against 0.12, so the stone stands out by 0.01 on
                // both faces instead of being buried in them.
                mb.Box(new Vector3(0, 0.06f, 0), new Vector3(0.1f, 0.1f, 0.14f), BoxColors.All(Stone));
                break;
        }
        return mb.Build("mission-" + kind);
    }
}

/// <summary>The pictures of the mission item kinds, painted from distance fields with a soft dark rim.</summary>
static class MissionIcons
{
    const int Size = 96;

    static Color4 C(int r, int g, int b) => Color4.FromBytes(r, g, b);

    public static Texture Paint(MissionData.ItemRequire kind)
    {
        var layers = Design(kind);
        var px = new byte[Size * Size * 4];
        // Edge softness in shape units. The picture spans 2 units over 96 pixels, about 0.021
        // each, so this is roughly 1.1 pixels.
        float aa = 2.2f / Size;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Samples the pixel's centre in a square from -1 to 1. Y grows downwards here,
            // opposite to the meshes: the hat's brim lies at 0.62 in Design but at -0.42 in
            // BuildMesh.
            var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
            float union = float.MaxValue;
            foreach (var l in layers) union = MathF.Min(union, l.Shape(p));
            // The smallest distance describes the joined silhouette; taking off 0.07 swells it by
            // about 3 pixels. Starting from this dark colour at up to 0.55 alpha puts the rim
            // beneath all the layers.
            var c = new Vector4(0.08f, 0.06f, 0.16f, Coverage(union - 0.07f, aa) * 0.55f);
            foreach (var l in layers)
            {
                float a = Coverage(l.Shape(p), aa) * l.Color.A;
                if (a <= 0f) continue;
                float outA = a + c.W * (1 - a);
                // Blends the layer over what is there and divides by the new alpha, since colours
                // are stored unmultiplied. A half-covered pixel over the full rim gets alpha 0.5 +
                // 0.55 * 0.5 = 0.775.
                var rgb = (new Vector3(l.Color.R, l.Color.G, l.Color.B) * a + new Vector3(c.X, c.Y, c.Z) * c.W * (1 - a)) / MathF.Max(outA, 1e-5f);
                c = new Vector4(rgb, outA);
            }
            int i = (y * Size + x) * 4;
            px[i] = (byte)(Math.Clamp(c.X, 0, 1) * 255);
            px[i + 1] = (byte)(Math.Clamp(c.Y, 0, 1) * 255);
            px[i + 2] = (byte)(Math.Clamp(c.Z, 0, 1) * 255);
            px[i + 3] = (byte)(Math.Clamp(c.W, 0, 1) * 255);
        }
        return new Texture("icon-mission-" + kind, Size, Size, px);
    }

    /// <summary>
    /// An upright trapezium whose half-width goes from top at y0 to bottom at y1; y1 must be the
    /// greater, as their difference is a divisor. Negative inside, positive outside. For the hat at
    /// y = -0.08 the half-width is 0.47, so x = 0.5 gives 0.03. Slanted sides are measured
    /// horizontally, so the value is only near the true distance.
    /// </summary>
    static Sdf Taper(float cx, float y0, float y1, float top, float bottom) => p =>
    {
        float t = Math.Clamp((p.Y - y0) / (y1 - y0), 0f, 1f);
        float half = top + (bottom - top) * t;
        float dx = MathF.Abs(p.X - cx) - half;
        float dy = MathF.Max(y0 - p.Y, p.Y - y1);
        return MathF.Max(dx, dy);
    };

    /// <summary>
    /// List order is paint order, later shapes covering earlier ones: the straw comes before the
    /// cup and lid that hide its foot, lenses follow their frames, and translucent highlights come
    /// after what they shine on.
    /// </summary>
    static List<Layer> Design(MissionData.ItemRequire kind) => kind switch
    {
        MissionData.ItemRequire.Hydration => new()
        {
            new(Box(0, 0.2f, 0.34f, 0.62f, 0.16f), C(70, 170, 255)), new(Box(0, -0.58f, 0.17f, 0.14f, 0.05f), C(246, 248, 252)),
            new(Box(0, 0.22f, 0.35f, 0.12f), C(246, 248, 252)), new(Box(-0.16f, 0.2f, 0.05f, 0.42f, 0.04f), new Color4(1, 1, 1, 0.55f)),
        },
        MissionData.ItemRequire.LeprechaunHat => new()
        {
            new(Box(0, 0.62f, 0.86f, 0.12f, 0.1f), C(24, 120, 48)), new(Taper(0, -0.72f, 0.56f, 0.42f, 0.52f), C(40, 170, 70)),
            new(Box(0, 0.34f, 0.52f, 0.12f), C(30, 30, 36)), new(Box(0, 0.34f, 0.14f, 0.12f, 0.03f), C(255, 206, 50)),
        },
        MissionData.ItemRequire.DavudovorDrink => new()
        {
            new(Segment(0.06f, -0.4f, 0.3f, -0.88f, 0.06f), C(255, 230, 90)), new(Taper(0, -0.34f, 0.82f, 0.5f, 0.34f), C(226, 48, 60)),
            new(Box(0, -0.38f, 0.56f, 0.08f, 0.04f), C(246, 248, 252)), new(Box(0, 0.22f, 0.44f, 0.1f), C(246, 248, 252)),
        },
        MissionData.ItemRequire.SportsGlasses => new()
        {
            new(Box(0, -0.1f, 0.92f, 0.08f, 0.04f), C(36, 36, 44)),
            new(Box(-0.46f, 0.06f, 0.4f, 0.26f, 0.16f), C(36, 36, 44)), new(Box(0.46f, 0.06f, 0.4f, 0.26f, 0.16f), C(36, 36, 44)),
            new(Box(-0.46f, 0.06f, 0.32f, 0.19f, 0.13f), C(255, 130, 30)), new(Box(0.46f, 0.06f, 0.32f, 0.19f, 0.13f), C(255, 130, 30)),
            new(Box(-0.56f, -0.02f, 0.12f, 0.05f, 0.04f), new Color4(1, 1, 1, 0.6f)), new(Box(0.36f, -0.02f, 0.12f, 0.05f, 0.04f), new Color4(1, 1, 1, 0.6f)),
        },
        _ => new()
        {
            new(Ring(0, -0.42f, 0.26f, 0.11f), C(255, 200, 40)), new(Box(0, 0.44f, 0.12f, 0.46f, 0.03f), C(255, 200, 40)),
            new(Box(0, -0.04f, 0.64f, 0.12f, 0.04f), C(255, 200, 40)), new(Circle(0, -0.04f, 0.1f), C(40, 210, 200)),
        },
    };
}
