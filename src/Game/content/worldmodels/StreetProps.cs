/*
 * Draws small street models from boxes, cylinders, cones and spheres into the caller's
 * MeshBuilder. The models stand on y = 0 around the origin, so the caller sets a transform first,
 * as SideDecor.Place does; Crate and Barrel also take an offset, which lets them be grouped.
 * Catalog gives the models one common signature for lookup by name, case-sensitive, and wraps
 * those that need no random numbers. Parts are sunk into each other to hide open ends, and flat
 * details sit about 0.01 in front of the surface behind them.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.WorldPalette;

namespace Dashling.Game.Content;

/// <summary>
/// Street furniture and greenery, each drawn standing at the origin with its front towards -z: lamp posts,
/// trees, bushes, benches, billboards, crates, barrels, bins, hydrants, containers, a kiosk, a signal box.
/// </summary>
public static class StreetProps
{
    /// <summary>The models a chunk file may place by name.</summary>
    public static readonly IReadOnlyDictionary<string, Action<MeshBuilder, GameRandom>> Catalog =
        new Dictionary<string, Action<MeshBuilder, GameRandom>>(StringComparer.Ordinal)
        {
            ["lamp"] = (mb, _) => Lamp(mb),
            ["tree"] = Tree,
            ["pine"] = Pine,
            ["bush"] = Bush,
            ["bench"] = (mb, _) => Bench(mb),
            ["billboard"] = Billboard,
            ["crate"] = (mb, _) => Crate(mb, Vector3.Zero, 0.9f),
            ["crates"] = (mb, _) => Crates(mb),
            ["barrel"] = (mb, _) => Barrel(mb, Vector3.Zero),
            ["bin"] = (mb, _) => Bin(mb),
            ["hydrant"] = (mb, _) => Hydrant(mb),
            ["container"] = Container,
            ["kiosk"] = (mb, _) => Kiosk(mb),
            ["signalbox"] = (mb, _) => SignalBox(mb),
            ["hedge"] = (mb, _) => Hedge(mb),
            ["planter"] = Planter,
            ["pole"] = (mb, _) => Pole(mb),
        };

    /// <summary>
    /// SideDecor.Fill relies on the arm pointing to +x when it picks the yaw, so turning the model
    /// here means changing the yaw there.
    /// </summary>
    public static void Lamp(MeshBuilder mb)
    {
        mb.Cylinder(Vector3.Zero, 0.1f, 0.35f, 6, MetalDark, caps: false);
        // Starts on the 0.35 foot and ends at 4.35, level with the arm's top, which covers the
        // open end.
        mb.Cylinder(new Vector3(0, 0.35f, 0), 0.06f, 4.0f, 6, WorldPalette.Mast, caps: false);
        // the arm reaches towards +x; a placement turns it over the track
        WorldGeo.Box(mb, new Vector3(0.55f, 4.3f, 0), new Vector3(1.2f, 0.1f, 0.12f), WorldPalette.Mast, Faces.Top | Faces.Bottom | Faces.Back | Faces.Front);
        // The head spans 4.09 to 4.25 and so hangs right under the arm; Faces.All includes the
        // underside, which is what one sees from the ground.
        WorldGeo.Box(mb, new Vector3(1.1f, 4.17f, 0), new Vector3(0.42f, 0.16f, 0.26f), BoxColors.TopSides(MetalDark, MetalDark, WindowLit), Faces.All);
    }

    public static void Pole(MeshBuilder mb)
    {
        mb.Cylinder(Vector3.Zero, 0.1f, 6.2f, 6, WoodDark, caps: false);
        // The bar's two end faces are left out; it sits 0.25 below the tip of the pole.
        WorldGeo.Box(mb, new Vector3(0, 5.9f, 0), new Vector3(1.6f, 0.1f, 0.1f), WoodDark, Faces.Top | Faces.Back | Faces.Front | Faces.Bottom);
    }

    /// <summary>
    /// Takes three draws: trunk height, leaf colour, crown radius. The largest tree is about 5
    /// tall.
    /// </summary>
    public static void Tree(MeshBuilder mb, GameRandom rnd)
    {
        float h = rnd.Range(1.4f, 2.1f);
        // The trunk runs 0.4 past h into the crown, whose lowest point is h - 0.1 * r, so its open
        // top stays hidden.
        mb.Frustum(Vector3.Zero, 0.17f, 0.12f, h + 0.4f, 5, Trunk, Trunk, caps: false);
        var leaf = rnd.Value < 0.5f ? Leaf : LeafLight;
        float r = rnd.Range(1.0f, 1.4f);
        mb.Sphere(new Vector3(0, h + r * 0.8f, 0), new Vector3(r, r * 0.9f, r), leaf, 0);
        // The second ball starts at h + 0.83 * r, well inside the first one, which ends at h + 1.7
        // * r; the two read as one crown.
        mb.Sphere(new Vector3(r * 0.45f, h + r * 1.45f, -r * 0.2f), new Vector3(r * 0.62f), leaf * 1.08f, 0);
    }

    public static void Pine(MeshBuilder mb, GameRandom rnd)
    {
        // One draw scales the whole model, so proportions hold; the tip is at 4.1 * s, about 3.5
        // to 4.9.
        float s = rnd.Range(0.85f, 1.2f);
        mb.Cylinder(Vector3.Zero, 0.14f * s, 0.8f * s, 5, Trunk, caps: false);
        // The cones overlap: this one ends at 2.6 * s while the next begins at 1.8 * s, and the
        // third begins 0.6 * s below the second's tip.
        mb.Cone(new Vector3(0, 0.7f * s, 0), 1.05f * s, 1.9f * s, 6, WorldPalette.Pine);
        mb.Cone(new Vector3(0, 1.8f * s, 0), 0.8f * s, 1.6f * s, 6, WorldPalette.Pine * 1.1f);
        mb.Cone(new Vector3(0, 2.8f * s, 0), 0.52f * s, 1.3f * s, 6, WorldPalette.Pine * 1.2f);
    }

    public static void Bush(MeshBuilder mb, GameRandom rnd)
    {
        float r = rnd.Range(0.55f, 0.8f);
        // The centre is lower than the vertical radius, so a quarter of r sinks into the ground
        // and the bush does not seem to rest on a point.
        mb.Sphere(new Vector3(0, r * 0.55f, 0), new Vector3(r * 1.2f, r * 0.8f, r), rnd.Value < 0.5f ? LeafDark : Leaf, 0);
    }

    public static void Hedge(MeshBuilder mb)
    {
        // Long in z and centred on the origin; SideDecor.Fill uses half of the 3.8 as its shift.
        WorldGeo.Box(mb, new Vector3(0, 0.5f, 0), new Vector3(0.9f, 1.0f, 3.8f), BoxColors.TopSides(Leaf, LeafDark), Faces.Open);
    }

    public static void Planter(MeshBuilder mb, GameRandom rnd)
    {
        WorldGeo.Box(mb, new Vector3(0, 0.3f, 0), new Vector3(0.9f, 0.6f, 0.9f), BoxColors.TopSides(ConcreteDark, Concrete));
        // The ball reaches down to 0.43, below the box's top at 0.6, so it seems to grow out of
        // it.
        mb.Sphere(new Vector3(0, 0.85f, 0), new Vector3(0.5f, 0.42f, 0.5f), rnd.Value < 0.5f ? LeafLight : Leaf, 0);
    }

    public static void Bench(MeshBuilder mb)
    {
        WorldGeo.Box(mb, new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.08f, 1.6f), Wood);
        // The backrest stands on the +x edge. With the yaw used in SideDecor.Fill that edge ends
        // up on the track side, so the bench has its back to the track.
        WorldGeo.Box(mb, new Vector3(0.22f, 0.8f, 0), new Vector3(0.08f, 0.4f, 1.6f), Wood, Faces.Open | Faces.Bottom);
        // The legs reach 0.44, just into the seat, whose underside is at 0.41; their top and
        // bottom faces are left out.
        for (int s = -1; s <= 1; s += 2)
            WorldGeo.Box(mb, new Vector3(0, 0.22f, s * 0.68f), new Vector3(0.46f, 0.44f, 0.08f), MetalDark, Faces.Back | Faces.Front | Faces.Left | Faces.Right);
    }

    public static void Billboard(MeshBuilder mb, GameRandom rnd)
    {
        // The posts end at 3.0, just inside the board, which begins at 2.95.
        for (int s = -1; s <= 1; s += 2)
            mb.Cylinder(new Vector3(s * 1.4f, 0, 0.1f), 0.1f, 3.0f, 5, MetalDark, caps: false);
        var frame = BoxColors.TopSides(StripeWhite, MetalDark);
        WorldGeo.Box(mb, new Vector3(0, 4.1f, 0.1f), new Vector3(4.2f, 2.3f, 0.2f), frame, Faces.All);
        // a poster: a background, a band and a big round badge
        var bg = BillboardColors[rnd.Range(0, BillboardColors.Length)];
        // A separate draw from the background's; if both pick the same colour, the band does not
        // show.
        var band = BillboardColors[rnd.Range(0, BillboardColors.Length)];
        WorldGeo.FacingBack(mb, -1.95f, 1.95f, 3.1f, 5.1f, -0.01f, bg);
        WorldGeo.FacingBack(mb, -1.95f, 1.95f, 3.4f, 3.8f, -0.02f, band);
        // The badge can cover the black bar drawn next, so it lies one layer further forward at
        // -0.03. Its centre stays within 1.1 of the middle, which keeps the radius of 0.5 inside
        // the poster's 1.95.
        WorldGeo.DiscBack(mb, new Vector3(rnd.Range(-1.1f, 1.1f), 4.45f, -0.03f), 0.5f, 8, StripeWhite);
        WorldGeo.FacingBack(mb, -1.6f, 0.2f, 4.2f, 4.4f, -0.02f, HazardBlack);
    }

    public static void Crate(MeshBuilder mb, Vector3 at, float size)
    {
        // at is the middle of the crate's base, so the box centre is half a size higher.
        var c = at + new Vector3(0, size * 0.5f, 0);
        WorldGeo.Box(mb, c, new Vector3(size), BoxColors.TopSides(Wood, WoodDark));
        // the cross planks on the face towards the hero
        WorldGeo.FacingBack(mb, c.X - size * 0.5f, c.X + size * 0.5f, c.Y - 0.06f, c.Y + 0.06f, c.Z - size * 0.5f - 0.01f, WoodDark * 0.9f);
        // Both planks share a plane and a colour, so their overlap in the middle does not show.
        WorldGeo.FacingBack(mb, c.X - 0.06f, c.X + 0.06f, c.Y - size * 0.5f, c.Y + size * 0.5f, c.Z - size * 0.5f - 0.01f, WoodDark * 0.9f);
    }

    public static void Crates(MeshBuilder mb)
    {
        Crate(mb, new Vector3(-0.5f, 0, 0), 1f);
        Crate(mb, new Vector3(0.55f, 0, 0.15f), 0.9f);
        // Rests at y = 1 on the left crate, which is 1 tall; the right one ends at 0.9, so a
        // change to the left crate's size has to be carried over here.
        Crate(mb, new Vector3(0, 1f, 0.05f), 0.8f);
    }

    public static void Barrel(MeshBuilder mb, Vector3 at)
    {
        mb.Cylinder(at, 0.32f, 0.9f, 7, TrainBlue);
        // A darker hoop, 0.01 wider than the barrel so that it stays visible; at is the middle of
        // the base.
        mb.Cylinder(at + new Vector3(0, 0.3f, 0), 0.33f, 0.08f, 7, TrainBlue * 0.7f, caps: false);
    }

    public static void Bin(MeshBuilder mb)
    {
        // Slightly wider at the top, 0.28 against 0.24 at the foot.
        mb.Frustum(Vector3.Zero, 0.24f, 0.28f, 0.8f, 6, TrainGreen, TrainGreen * 0.7f);
    }

    public static void Hydrant(MeshBuilder mb)
    {
        mb.Cylinder(Vector3.Zero, 0.14f, 0.6f, 6, StripeRed);
        mb.Dome(new Vector3(0, 0.6f, 0), new Vector3(0.15f), 6, 1, StripeRed);
        // One box through the body gives both side outlets, each 0.08 beyond the radius of 0.14.
        WorldGeo.Box(mb, new Vector3(0, 0.4f, 0), new Vector3(0.44f, 0.1f, 0.1f), StripeRed * 0.8f);
    }

    public static void Container(MeshBuilder mb, GameRandom rnd)
    {
        var c = ContainerColors[rnd.Range(0, ContainerColors.Length)];
        WorldGeo.Box(mb, new Vector3(0, 1.25f, 0), new Vector3(2.4f, 2.5f, 6f), BoxColors.TopSides(c * 0.9f, c));
        // Nine ribs per side, from -2.6 to 2.6; the limit of 2.7 leaves room for rounding so the
        // last is not lost. They sit 0.01 outside the wall at 1.2.
        for (float z = -2.6f; z < 2.7f; z += 0.65f)
            for (int s = -1; s <= 1; s += 2)
                WorldGeo.SideZ(mb, s * 1.21f, s, 0.15f, 2.35f, z, z + 0.12f, c * 0.8f, 100f);
        WorldGeo.FacingBack(mb, -1.1f, 1.1f, 0.1f, 2.4f, -3.01f, c * 0.82f);
        // Half the time a second, plain container is stacked on top, from 2.5 to 5, shifted a
        // little so the pile looks uneven.
        if (rnd.Value < 0.5f)
        {
            var d = ContainerColors[rnd.Range(0, ContainerColors.Length)];
            WorldGeo.Box(mb, new Vector3(0.1f, 3.75f, 0.3f), new Vector3(2.4f, 2.5f, 6f), BoxColors.TopSides(d * 0.9f, d));
        }
    }

    public static void Kiosk(MeshBuilder mb)
    {
        WorldGeo.Box(mb, new Vector3(0, 1.2f, 0), new Vector3(1.8f, 2.4f, 2.2f), BoxColors.TopSides(Awning2, StripeWhite));
        WorldGeo.FacingBack(mb, -0.7f, 0.7f, 0.9f, 1.9f, -1.11f, WindowLit);
        // The awning drops from 2.4 at the front wall to 2.0 at 0.6 in front of it and is 0.1
        // wider than the kiosk on both sides. The origin as reference point turns it up and
        // outwards.
        WorldGeo.Face(mb, new(-1.0f, 2.4f, -1.1f), new(1.0f, 2.4f, -1.1f), new(1.0f, 2.0f, -1.7f), new(-1.0f, 2.0f, -1.7f), Awning1,
            new Vector3(0, 0, 0));
    }

    public static void SignalBox(MeshBuilder mb)
    {
        WorldGeo.Box(mb, new Vector3(0, 1.5f, 0), new Vector3(2.6f, 3f, 3.2f), BoxColors.TopSides(Roof, Brick));
        // The roof slab sits on the walls at y = 3 and overhangs them by 0.15 all round.
        WorldGeo.Box(mb, new Vector3(0, 3.3f, 0), new Vector3(2.9f, 0.6f, 3.5f), BoxColors.TopSides(RoofTile, RoofTile * 0.8f));
        WorldGeo.FacingBack(mb, -1.0f, 1.0f, 1.6f, 2.6f, -1.61f, WindowLit);
        // The bar that splits the window lies 0.01 in front of the pane, which itself is 0.01 in
        // front of the wall at -1.6.
        WorldGeo.FacingBack(mb, -0.08f, 0.08f, 1.6f, 2.6f, -1.62f, StripeWhite);
    }
}
