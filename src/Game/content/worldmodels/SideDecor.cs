/*
 * Places lamps and street furniture along one side of a chunk, or floating blocks and an arch
 * beside the bonus road. Fill sets the lamps at fixed steps, then moves a cursor zc along z, picks
 * one prop per step by the set's odds and advances by a gap suited to it. Place puts a StreetProps
 * model, drawn around the origin, at its spot by a transform on the shared MeshBuilder; Sky passes
 * positions straight to BonusModels. The props draw from the same rnd as the layout, so a draw
 * added inside a prop also shifts what comes after it.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.WorldPalette;

namespace Dashling.Game.Content;

/// <summary>
/// The street furniture and greenery between the wall and the buildings, laid out by a side set, and the
/// floating shapes beside the bonus road. Everything here goes into the chunk's side-decoration mesh.
/// </summary>
public static class SideDecor
{
    /// <summary>
    /// The band for loose props as distances from the track's middle; callers multiply by side to
    /// get an x.
    /// </summary>
    const float Inner = WorldLayout.StreetInner + 0.45f;
    const float Outer = WorldLayout.StreetOuter - 0.5f;

    /// <summary>Fills one side from z0 to z1 (ground at height y) with the furniture of a set.</summary>
    public static void Fill(MeshBuilder mb, string set, int side, float z0, float z1, float y, GameRandom rnd)
    {
        // lamp posts every 12.5 units, their arms over the track, staggered between the sides
        float lampStart = side < 0 ? 2f : 8.25f;
        // The starts differ by 6.25, half the spacing: from 0 to 25 one side has lamps at 2 and
        // 14.5, the other at 8.25 and 20.75. The half turn on the positive side points the arm,
        // modelled towards +x, back over the track.
        for (float z = z0 + lampStart; z < z1 - 0.5f; z += 12.5f)
            Place(mb, new Vector3(side * (WorldLayout.StreetInner + 0.25f), y, z), side < 0 ? 0f : 180f, m => StreetProps.Lamp(m));
        float zc = z0 + rnd.Range(0.5f, 2f);
        while (zc < z1 - 1f)
        {
            // x and r are drawn at every step, even if the chosen prop then uses a fixed x.
            float x = side * rnd.Range(Inner, Outer);
            float r = rnd.Value;
            float step;
            switch (set)
            {
                case "park":
                    // The limits on r are running totals: 0.55, 0.75 and 0.9 mean 55% trees, 20%
                    // pines, 15% bushes and 10% benches.
                    if (r < 0.55f) Place(mb, new Vector3(x, y, zc), rnd.Range(0f, 360f), m => StreetProps.Tree(m, rnd));
                    else if (r < 0.75f) Place(mb, new Vector3(x, y, zc), rnd.Range(0f, 360f), m => StreetProps.Pine(m, rnd));
                    else if (r < 0.9f) Place(mb, new Vector3(x, y, zc), 0, m => StreetProps.Bush(m, rnd));
                    else Place(mb, new Vector3(side * (Inner + 0.2f), y, zc), side < 0 ? 0f : 180f, m => StreetProps.Bench(m));
                    step = rnd.Range(2.5f, 4.5f);
                    break;
                case "suburb":
                    // The hedge is 3.8 long and centred on its origin, so the shift of 1.9 makes
                    // it begin at zc.
                    if (r < 0.45f) Place(mb, new Vector3(x, y, zc), rnd.Range(0f, 360f), m => StreetProps.Tree(m, rnd));
                    else if (r < 0.7f) Place(mb, new Vector3(side * (Inner + 0.3f), y, zc + 1.9f), 0, m => StreetProps.Hedge(m));
                    else if (r < 0.85f) Place(mb, new Vector3(x, y, zc), 0, m => StreetProps.Bush(m, rnd));
                    else Place(mb, new Vector3(side * Outer, y, zc), 0, m => StreetProps.Pole(m));
                    step = rnd.Range(3.5f, 6f);
                    break;
                case "industry":
                    // A container is 6 long, so the shift of 3 makes it begin at zc.
                    if (r < 0.3f) Place(mb, new Vector3(side * (Outer - 0.6f), y, zc + 3f), 0, m => StreetProps.Container(m, rnd));
                    else if (r < 0.55f) Place(mb, new Vector3(x, y, zc), rnd.Range(-20f, 20f), m => StreetProps.Crates(m));
                    else if (r < 0.75f) Place(mb, new Vector3(x, y, zc), 0, m => { StreetProps.Barrel(m, Vector3.Zero); StreetProps.Barrel(m, new Vector3(0.7f, 0, 0.3f)); });
                    else Place(mb, new Vector3(side * Outer, y, zc), 0, m => StreetProps.Pole(m));
                    // Tests the same r as the choice above: a container fills zc to zc + 6, and
                    // one stacked on it reaches zc + 6.3, so 7 keeps the next prop clear.
                    step = r < 0.3f ? 7f : rnd.Range(3f, 5f);
                    break;
                case "station":
                    if (r < 0.35f) Place(mb, new Vector3(side * (Inner + 0.8f), y, zc), side < 0 ? 0f : 180f, m => StreetProps.Bench(m));
                    else if (r < 0.55f) Place(mb, new Vector3(x, y, zc), 0, m => StreetProps.Bin(m));
                    else if (r < 0.7f) Place(mb, new Vector3(side * (Outer - 0.4f), y, zc), side < 0 ? 90f : -90f, m => StreetProps.Kiosk(m));
                    else Place(mb, new Vector3(x, y, zc), 0, m => StreetProps.Planter(m, rnd));
                    step = rnd.Range(3f, 5f);
                    break;
                // Any set name not listed above also ends here, whereas BuildingModels.Row makes
                // nothing for an unknown name.
                default: // city
                    if (r < 0.3f) Place(mb, new Vector3(x, y, zc), 0, m => StreetProps.Planter(m, rnd));
                    else if (r < 0.45f) Place(mb, new Vector3(x, y, zc), rnd.Range(0f, 360f), m => StreetProps.Tree(m, rnd));
                    else if (r < 0.6f) Place(mb, new Vector3(side * (Inner + 0.2f), y, zc), side < 0 ? 0f : 180f, m => StreetProps.Bench(m));
                    else if (r < 0.72f) Place(mb, new Vector3(x, y, zc), 0, m => StreetProps.Bin(m));
                    else if (r < 0.82f) Place(mb, new Vector3(x, y, zc), 0, m => StreetProps.Hydrant(m));
                    else if (r < 0.92f && z1 - zc > 3f)
                    {
                        // a billboard above the wall, turned a little towards the track
                        Place(mb, new Vector3(side * (Outer - 1.2f), y, zc + 1.5f), side * -18f, m => StreetProps.Billboard(m, rnd));
                        // Room for the billboard on top of the normal step. With 3 or less left
                        // before z1 its test fails and the same r falls through to a crate.
                        zc += 3f;
                    }
                    else Place(mb, new Vector3(x, y, zc), rnd.Range(0f, 90f), m => StreetProps.Crate(m, Vector3.Zero, 0.8f));
                    step = rnd.Range(2.5f, 4.5f);
                    break;
            }
            zc += step;
        }
    }

    /// <summary>Floating blocks and arches beside and over the bonus road.</summary>
    public static void Sky(MeshBuilder mb, int side, float z0, float z1, GameRandom rnd)
    {
        // The gap is drawn anew after each block, 4 to 7 units.
        for (float z = z0 + rnd.Range(1f, 4f); z < z1 - 1f; z += rnd.Range(4f, 7f))
        {
            var c = BonusTiles[rnd.Range(0, BonusTiles.Length)];
            BonusModels.Float(mb, new Vector3(side * rnd.Range(5.5f, 11f), rnd.Range(-3f, 4f), z), rnd.Range(0.8f, 2f), c);
        }
        // Only the positive side may add an arch, so one call per side gives at most one; the
        // other side does not spend the draw. The range needs a stretch of at least 8. With its
        // centre at -1 the arch's feet lie below the road's top.
        if (side > 0 && rnd.Value < 0.6f) BonusModels.Arch(mb, rnd.Range(z0 + 4f, z1 - 4f), -1f);
    }

    /// <summary>
    /// Runs draw at once, in a frame moved to at and turned by yaw degrees about the vertical. Push
    /// and Pop must stay paired, or later geometry would inherit this placement.
    /// </summary>
    static void Place(MeshBuilder mb, Vector3 at, float yaw, Action<MeshBuilder> draw)
    {
        mb.Push(at, new Vector3(0, yaw, 0));
        draw(mb);
        mb.Pop();
    }
}
