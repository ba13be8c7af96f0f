/*
 * Builds rows of town blocks, houses and warehouses, and a station canopy, into the caller's
 * MeshBuilder. Row walks from z0 to z1, draws sizes, setbacks and colours from rnd and hands each
 * stretch to Block, House or Warehouse. These call Shell for the walls and a flat roof, then lay
 * details on it through Window and WindowBack. The sign side is -1 or 1: adding side * d moves
 * away from the track, subtracting it moves towards the track. Layout and details share one run of
 * random draws, so adding, removing or reordering a draw shifts the later picks.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.WorldPalette;

namespace Dashling.Game.Content;

/// <summary>
/// The buildings beside the line, as rows along one side of a chunk: town blocks with windows and shops,
/// houses with gable roofs, warehouses. Only the faces the cameras can see are made: the face towards the
/// track, the ends along z and the roof.
/// </summary>
public static class BuildingModels
{
    /// <summary>Fills one side from z0 to z1 with buildings of a set ("city", "suburb", "industry", "station"; others: none).</summary>
    public static void Row(MeshBuilder mb, string set, int side, float z0, float z1, GameRandom rnd)
    {
        // Setbacks are added to this with the same sign, so buildings only move outwards from the
        // street's edge.
        float face = side * WorldLayout.StreetOuter;
        float z = z0;
        switch (set)
        {
            case "city":
            case "station":
                // Blocks stand wall to wall, since z moves on by the full depth.
                while (z < z1 - 1f)
                {
                    float depth = MathF.Min(rnd.Range(5f, 8.5f), z1 - z);
                    // A leftover under 2.5 is too thin for a block of its own, so this block
                    // swallows it: with 9 left and a depth of 7, the 2 remaining are added and the
                    // block becomes 9 deep.
                    if (z1 - (z + depth) < 2.5f) depth = z1 - z;
                    float h = set == "station" ? rnd.Range(4.5f, 9f) : rnd.Range(5.5f, 16f);
                    var c = BuildingColors[rnd.Range(0, BuildingColors.Length)];
                    Block(mb, side, face + side * rnd.Range(0f, 0.8f), z, z + depth, h, rnd.Range(5f, 8f), c, rnd);
                    z += depth;
                }
                break;
            case "suburb":
                // The first gap is at least 0.5, which keeps the 0.3 roof overhang of House from
                // reaching back past z0.
                z += rnd.Range(0.5f, 2.5f);
                while (z < z1 - 5f)
                {
                    float depth = rnd.Range(5f, 6.5f);
                    // A house is dropped rather than squeezed: with 5.8 left and a depth of 5.5
                    // the limit is 5.3, so the rest stays open ground. The 0.5 margin also holds
                    // the roof overhang inside z1.
                    if (z + depth > z1 - 0.5f) break;
                    var c = HouseColors[rnd.Range(0, HouseColors.Length)];
                    House(mb, side, face + side * rnd.Range(1.2f, 2.6f), z, z + depth, rnd.Range(3.2f, 4.4f), c, rnd);
                    z += depth + rnd.Range(2.5f, 4.5f);
                }
                break;
            case "industry":
                while (z < z1 - 3f)
                {
                    float depth = MathF.Min(rnd.Range(9f, 13f), z1 - z);
                    // Same rule as for city blocks with a larger limit: with 12 left and a depth
                    // of 9, the last 3 are too short and the plot grows to 12.
                    if (z1 - (z + depth) < 4f) depth = z1 - z;
                    var c = WarehouseColors[rnd.Range(0, WarehouseColors.Length)];
                    // The building stops 0.4 to 1.5 short of its plot while z moves on by the
                    // whole plot, which leaves an alley before the next one.
                    Warehouse(mb, side, face + side * rnd.Range(1.5f, 3f), z, z + depth - rnd.Range(0.4f, 1.5f), rnd.Range(4.5f, 7.5f), c, rnd);
                    z += depth;
                }
                break;
        }
    }

    // The corners of a building along one side: the face at x = face, extending outwards by width.
    static void Shell(MeshBuilder mb, int side, float face, float z0, float z1, float h, float width, Color4 wall, Color4 roof, Color4 ends)
    {
        float xo = face + side * width;
        // On the side where side is -1 the outer edge has the smaller x, so the two are sorted for
        // the calls that take a low and a high x.
        float xa = MathF.Min(face, xo), xb = MathF.Max(face, xo);
        // Face turns a polygon away from this point, so it has to lie within the body whichever
        // side the building is on.
        var inside = new Vector3((face + xo) * 0.5f, h * 0.5f, (z0 + z1) * 0.5f);
        // the face towards the track and the roof are cut along z, so the bend follows them
        WorldGeo.SideZ(mb, face, -side, 0, h, z0, z1, wall);
        WorldGeo.Face(mb, new(xa, 0, z0), new(xb, 0, z0), new(xb, h, z0), new(xa, h, z0), ends, inside);
        WorldGeo.Face(mb, new(xa, 0, z1), new(xb, 0, z1), new(xb, h, z1), new(xa, h, z1), ends * 0.92f, inside);
        WorldGeo.FloorZ(mb, xa, xb, z0, z1, h, roof);
    }

    /// <summary>
    /// Moves the pane 0.02 towards the track so it does not flicker against the wall. Callers that
    /// stack panes shift x by a further 0.01 per layer. It serves for doors, ribs and slats too.
    /// </summary>
    static void Window(MeshBuilder mb, int side, float x, float y0, float y1, float za, float zb, Color4 c) =>
        WorldGeo.SideZ(mb, x - side * 0.02f, -side, y0, y1, za, zb, c, 100f);

    /// <summary>
    /// The counterpart of Window for the end wall at z0, which looks towards -z; the pane is
    /// therefore moved to a smaller z.
    /// </summary>
    static void WindowBack(MeshBuilder mb, float xa, float xb, float y0, float y1, float z, Color4 c) =>
        WorldGeo.FacingBack(mb, xa, xb, y0, y1, z - 0.02f, c);

    /// <summary>
    /// Uses one draw per pane, so the number of windows on a building affects the picks made after
    /// it.
    /// </summary>
    static Color4 Glass(GameRandom rnd) => rnd.Value < 0.28f ? WindowLit : WindowDark;

    /// <summary>
    /// Takes its height and width from Row and needs h above 4.2 to get a row of upper windows; Row
    /// passes at least 4.5.
    /// </summary>
    static void Block(MeshBuilder mb, int side, float face, float z0, float z1, float h, float width, Color4 c, GameRandom rnd)
    {
        Shell(mb, side, face, z0, z1, h, width, c, Roof, c * 0.86f);
        // a darker plinth with a shop window and an awning
        WorldGeo.SideZ(mb, face - side * 0.01f, -side, 0, 0.5f, z0, z1, c * 0.7f, 100f);
        // The shop front keeps 0.6 clear at both corners and needs more than 1.5 between them, so
        // a block of depth 2.7 or less gets neither window nor awning and skips their two draws.
        float sz0 = z0 + 0.6f, sz1 = z1 - 0.6f;
        if (sz1 - sz0 > 1.5f)
        {
            Window(mb, side, face, 0.5f, 2.1f, sz0, sz1, rnd.Value < 0.5f ? WindowDark : WindowLit * 0.9f);
            var awn = rnd.Range(0, 3) switch { 0 => Awning1, 1 => Awning2, _ => Awning3 };
            float ax = face - side * 0.9f;
            // The awning falls from 2.7 at the wall to 2.25 at its outer edge, 0.9 nearer the
            // track; the reference point low inside the building makes it look up and outwards.
            WorldGeo.Face(mb, new(face, 2.7f, sz0), new(face, 2.7f, sz1), new(ax, 2.25f, sz1), new(ax, 2.25f, sz0), awn,
                new Vector3(face + side, 0, (z0 + z1) * 0.5f));
            WorldGeo.SideZ(mb, ax, -side, 2.05f, 2.25f, sz0, sz1, awn * 0.8f, 100f);
        }
        // upper floors: windows on the face and on the near end
        int cols = Math.Max(1, (int)((z1 - z0 - 0.6f) / 1.7f));
        // Rounding the count down keeps the step above the 0.84 pane width: depth 7 gives 6.4 /
        // 1.7, so 3 columns, 2.33 apart, with centres at 1.17, 3.5 and 5.83.
        float step = (z1 - z0) / cols;
        // The limit keeps a pane's top, y + 1.05, below the roof edge. For h = 9 the rows start at
        // 3.1, 5.0 and 6.9; 8.8 is past 7.9.
        for (float y = 3.1f; y < h - 1.1f; y += 1.9f)
            for (int i = 0; i < cols; i++)
            {
                float wz = z0 + step * (i + 0.5f);
                Window(mb, side, face, y, y + 1.05f, wz - 0.42f, wz + 0.42f, Glass(rnd));
            }
        float xo = face + side * width;
        int colsB = Math.Max(1, (int)((width - 0.6f) / 1.8f));
        float stepB = width / colsB;
        for (float y = 3.1f; y < h - 1.1f; y += 1.9f)
            for (int i = 0; i < colsB; i++)
            {
                float wx = face + side * stepB * (i + 0.5f);
                // Only the end at z0 gets panes. In a closed row they show where the previous
                // block is lower or stands further back.
                WindowBack(mb, wx - 0.4f, wx + 0.4f, y, y + 1.05f, z0, Glass(rnd));
            }
        // a cornice and something on the roof
        WorldGeo.SideZ(mb, face - side * 0.02f, -side, h - 0.35f, h - 0.15f, z0, z1, c * 1.12f, 100f);
        float rx = (face + xo) * 0.5f, rz = (z0 + z1) * 0.5f;
        // One draw picks the roof piece: below 0.3 a tank, up to 0.65 a plain box, otherwise
        // nothing.
        float r = rnd.Value;
        if (r < 0.3f)
        {
            // a water tank on legs
            for (int lx = -1; lx <= 1; lx += 2)
                WorldGeo.Box(mb, new Vector3(rx + lx * 0.5f, h + 0.5f, rz), new Vector3(0.1f, 1f, 0.1f), WoodDark, Faces.Left | Faces.Right | Faces.Back);
            mb.Cylinder(new Vector3(rx, h + 1f, rz), 0.8f, 1.3f, 7, Wood, caps: false);
            mb.Cone(new Vector3(rx, h + 2.3f, rz), 0.9f, 0.6f, 7, WoodDark, cap: false);
        }
        else if (r < 0.65f)
            WorldGeo.Box(mb, new Vector3(rx, h + 0.35f, rz), new Vector3(1.4f, 0.7f, 1.1f), BoxColors.TopSides(Metal, MetalDark));
    }

    static void House(MeshBuilder mb, int side, float face, float z0, float z1, float h, Color4 c, GameRandom rnd)
    {
        float width = rnd.Range(4.5f, 6f);
        // The flat roof made here lies under the gable, so it takes the wall colour.
        Shell(mb, side, face, z0, z1, h, width, c, c, c * 0.9f);
        float xo = face + side * width;
        float xa = MathF.Min(face, xo), xb = MathF.Max(face, xo);
        float ridge = h + rnd.Range(1.6f, 2.4f);
        float mz = (z0 + z1) * 0.5f;
        var roof = rnd.Value < 0.6f ? RoofTile : Roof;
        // a gable roof with its ridge along z: two slopes and the two gable ends
        var inside = new Vector3((xa + xb) * 0.5f, h + 0.3f, mz);
        float over = 0.3f;
        float ra = xa - over, rb = xb + over, rm = (xa + xb) * 0.5f;
        // The slopes run 0.3 past the walls on all sides, with the eaves 0.2 below the wall top
        // and the ridge halfway across.
        WorldGeo.Face(mb, new(ra, h - 0.2f, z0 - over), new(rm, ridge, z0 - over), new(rm, ridge, z1 + over), new(ra, h - 0.2f, z1 + over), roof, inside);
        WorldGeo.Face(mb, new(rb, h - 0.2f, z0 - over), new(rb, h - 0.2f, z1 + over), new(rm, ridge, z1 + over), new(rm, ridge, z0 - over), roof * 0.85f, inside);
        // The gable's tip ends 0.25 under the ridge, so it does not poke through the slopes.
        WorldGeo.Face(mb, new(xa, h, z0), new(xb, h, z0), new(rm, ridge - 0.25f, z0), c * 0.86f, inside);
        WorldGeo.Face(mb, new(xa, h, z1), new(xb, h, z1), new(rm, ridge - 0.25f, z1), c * 0.8f, inside);
        // door and windows on the face towards the track
        Window(mb, side, face, 0.12f, 2.0f, mz - 0.45f, mz + 0.45f, WoodDark);
        // These two panes clear the door in the middle only if the house is at least 4.1 deep; Row
        // gives 5 or more.
        Window(mb, side, face, 1.2f, 2.2f, z0 + 0.7f, z0 + 1.6f, Glass(rnd));
        Window(mb, side, face, 1.2f, 2.2f, z1 - 1.6f, z1 - 0.7f, Glass(rnd));
        if (h > 3.8f)
        {
            // The upper pair starts at h - 1.1, above 2.7 here, and so clears the lower panes that
            // end at 2.2.
            Window(mb, side, face, h - 1.1f, h - 0.35f, z0 + 0.8f, z0 + 1.6f, Glass(rnd));
            Window(mb, side, face, h - 1.1f, h - 0.35f, z1 - 1.6f, z1 - 0.8f, Glass(rnd));
        }
        WindowBack(mb, (xa + xb) * 0.5f - 0.5f, (xa + xb) * 0.5f + 0.5f, 1.2f, 2.2f, z0, Glass(rnd));
        // chimney
        float cx = rm + (rnd.Value < 0.5f ? -1f : 1f) * width * 0.22f;
        // The box is 1.4 tall around ridge - 0.3, so its top stands 0.4 above the ridge on either
        // slope.
        WorldGeo.Box(mb, new Vector3(cx, ridge - 0.3f, z0 + 1.2f), new Vector3(0.5f, 1.4f, 0.5f), BoxColors.TopSides(HazardBlack, Brick));
    }

    static void Warehouse(MeshBuilder mb, int side, float face, float z0, float z1, float h, Color4 c, GameRandom rnd)
    {
        float width = rnd.Range(7f, 10f);
        Shell(mb, side, face, z0, z1, h, width, c, Roof, c * 0.85f);
        // vertical ribs of the cladding
        for (float z = z0 + 0.5f; z < z1 - 0.2f; z += 1.0f)
            Window(mb, side, face, 0.3f, h - 0.2f, z, z + 0.12f, c * 0.78f);
        // a big roller door and a strip of high windows
        float dz = z0 + (z1 - z0) * rnd.Range(0.3f, 0.6f);
        // The extra 0.01 puts the door in front of the ribs, which run across the whole wall; the
        // slats below go another 0.01 further out.
        Window(mb, side, face - side * 0.01f, 0.05f, 3.4f, dz - 1.5f, dz + 1.5f, MetalDark);
        for (float y = 0.5f; y < 3.3f; y += 0.45f)
            Window(mb, side, face - side * 0.02f, y, y + 0.05f, dz - 1.5f, dz + 1.5f, Metal);
        Window(mb, side, face - side * 0.01f, h - 1.2f, h - 0.6f, z0 + 0.4f, z1 - 0.4f, WindowDark);
        // a sawtooth roof
        float xo = face + side * width;
        float xa = MathF.Min(face, xo), xb = MathF.Max(face, xo);
        // Teeth are 3 long and the last is cut at z1. A rest of 1 or less keeps Shell's flat roof:
        // length 10 gives three teeth and a flat unit, length 11 a fourth tooth 2 long.
        for (float z = z0; z < z1 - 1f; z += 3f)
        {
            float zb = MathF.Min(z + 3f, z1);
            var inside = new Vector3((xa + xb) * 0.5f, h, (z + zb) * 0.5f);
            WorldGeo.Face(mb, new(xa, h, z), new(xb, h, z), new(xb, h + 1.2f, zb), new(xa, h + 1.2f, zb), Roof, inside);
            // The upright glass closes the high end of the tooth and looks towards +z.
            WorldGeo.Face(mb, new(xa, h, zb), new(xb, h, zb), new(xb, h + 1.2f, zb), new(xa, h + 1.2f, zb), WindowDark, inside);
            // Picks the x of the wall facing the track, the low one on the positive side and the
            // high one on the other; only that flank of the tooth is closed.
            float sx = side > 0 ? xa : xb;
            WorldGeo.Face(mb, new(sx, h, z), new(sx, h, zb), new(sx, h + 1.2f, zb), c * 0.9f, inside);
        }
    }

    /// <summary>A station canopy over the platform on one side: posts and a sloping roof.</summary>
    public static void Canopy(MeshBuilder mb, int side, float z0, float z1)
    {
        float xi = side * (WorldLayout.WallInner + 0.6f), xo = side * (WorldLayout.StreetOuter - 0.2f);
        const float y = 4.2f;
        // Posts stand in the middle of the roof's width from z0 + 2 on: a stretch from 0 to 25 has
        // them at 2, 7, 12, 17 and 22.
        for (float z = z0 + 2f; z < z1; z += 5f)
            mb.Cylinder(new Vector3((xi + xo) * 0.5f, 0.95f, z), 0.1f, y - 1.05f, 6, Post, caps: false);
        // The roof is made in the pieces a to b that Cut hands over, so it can follow the bend
        // like the walls in Shell.
        TrackModels.Cut(z0, z1, (a, b) =>
        {
            var inside = new Vector3((xi + xo) * 0.5f, y - 1f, (a + b) * 0.5f);
            WorldGeo.Face(mb, new(xi, y - 0.3f, a), new(xo, y, a), new(xo, y, b), new(xi, y - 0.3f, b), Awning1, inside);
            // The underside lies 0.15 below the top; lifting the reference point by 2 puts it
            // above this surface, which turns it downwards. The white strip then closes the edge
            // at the track.
            WorldGeo.Face(mb, new(xi, y - 0.45f, a), new(xo, y - 0.15f, a), new(xo, y - 0.15f, b), new(xi, y - 0.45f, b), Awning1 * 0.7f, inside + new Vector3(0, 2, 0));
            WorldGeo.SideZ(mb, xi, -side, y - 0.45f, y - 0.3f, a, b, StripeWhite, 100f);
        });
    }
}
