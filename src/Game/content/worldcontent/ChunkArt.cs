/*
 * Draws the scenery of track chunks by adding coloured boxes, cylinders and spheres to a
 * MeshBuilder that the caller owns and builds. Each public chunk method starts from a shared base,
 * Tracks with Sides or BonusRoad, and adds its own pieces on top. Geometry is centred on the
 * origin and runs along z from -Half to Half, with three lanes at x = -Lane, 0 and Lane. Building
 * layouts depend only on the seed, and several methods add a small offset to it so that they
 * differ from Plain for the same seed.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The look of the chunks: tracks, gravel, walls and the buildings beside the line, as merged meshes.</summary>
public static class ChunkArt
{
    const float L = TerrainContent.ChunkLength;
    const float Half = L / 2f;
    const float Lane = TerrainContent.LaneWidth;

    /// <summary>
    /// Created on first use and then shared, so a change to it shows on all geometry that uses it.
    /// </summary>
    static Material? world;
    /// <summary>One material for all world geometry: colour comes from the vertices.</summary>
    public static Material WorldMaterial => world ??= new Material("world", Color4.White);

    static readonly Color4 Gravel = Color4.FromBytes(150, 140, 130);
    static readonly Color4 GravelDark = Color4.FromBytes(118, 110, 104);
    static readonly Color4 Sleeper = Color4.FromBytes(112, 78, 52);
    static readonly Color4 Rail = Color4.FromBytes(196, 200, 210);
    static readonly Color4 RailSide = Color4.FromBytes(120, 124, 136);
    static readonly Color4 Ground = Color4.FromBytes(118, 132, 96);
    static readonly Color4 Wall = Color4.FromBytes(206, 196, 178);
    static readonly Color4 WallTop = Color4.FromBytes(232, 224, 206);
    static readonly Color4 Window = Color4.FromBytes(255, 226, 150);
    static readonly Color4 WindowDark = Color4.FromBytes(70, 96, 140);

    static readonly Color4[] buildingColors =
    {
        Color4.FromBytes(236, 120, 96), Color4.FromBytes(250, 196, 102), Color4.FromBytes(120, 178, 226),
        Color4.FromBytes(164, 128, 206), Color4.FromBytes(110, 196, 168), Color4.FromBytes(240, 160, 180),
        Color4.FromBytes(210, 214, 222),
    };

    /// <summary>
    /// Stacks overlapping layers so that no gap shows: the bed's top is at y 0, gravel reaches
    /// 0.05, sleepers span 0.04 to 0.14 and rails 0.13 to 0.27.
    /// </summary>
    public static void Tracks(MeshBuilder mb)
    {
        mb.Box(new Vector3(0, -0.1f, 0), new Vector3(Lane * 3 + 1.6f, 0.2f, L), BoxColors.TopSides(GravelDark, GravelDark));
        for (int lane = -1; lane <= 1; lane++)
        {
            float x = lane * Lane;
            mb.Box(new Vector3(x, 0.02f, 0), new Vector3(2.1f, 0.06f, L), BoxColors.TopSides(Gravel, GravelDark));
            for (float z = -Half + 0.6f; z < Half; z += 1.25f)
                mb.Box(new Vector3(x, 0.09f, z), new Vector3(1.8f, 0.1f, 0.32f), BoxColors.TopSides(Sleeper, Sleeper * 0.8f));
            for (int side = -1; side <= 1; side += 2)
                mb.Box(new Vector3(x + side * 0.62f, 0.2f, 0), new Vector3(0.1f, 0.14f, L), BoxColors.TopSides(Rail, RailSide));
        }
    }

    /// <summary>
    /// Lines both sides with ground, an optional low wall and a row of random buildings.
    /// </summary>
    static void Sides(MeshBuilder mb, int seed, bool walls = true)
    {
        // One stream serves both sides in order, so adding or removing a draw changes every
        // building after it.
        var rnd = new GameRandom(seed);
        for (int side = -1; side <= 1; side += 2)
        {
            float wallX = side * (Lane * 1.5f + 1.3f);
            mb.Box(new Vector3(side * 9f, -0.05f, 0), new Vector3(9f, 0.1f, L), BoxColors.All(Ground));
            if (walls) mb.Box(new Vector3(wallX, 0.55f, 0), new Vector3(0.45f, 1.1f, L), BoxColors.TopSides(WallTop, Wall));
            float z = -Half;
            // A building starts only if more than 2 units remain, so even a shortened one keeps a
            // positive depth after the 0.4 gap is taken off. A shorter remainder stays empty.
            while (z < Half - 2f)
            {
                float depth = rnd.Range(5f, 8.5f);
                // Cuts the last building off at the chunk's end so that it does not reach into the
                // next one.
                if (z + depth > Half) depth = Half - z;
                float height = rnd.Range(5f, 15f);
                float width = rnd.Range(4.5f, 7f);
                var color = buildingColors[rnd.Range(0, buildingColors.Length)];
                // wallX * side is the wall's distance without its sign. With lanes 2.5 apart that
                // is 5.05, so the near face stands at 7.25 whatever the width: a width of 6 puts
                // the centre at 10.25.
                float cx = side * (wallX * side + 2.2f + width / 2f);
                var center = new Vector3(cx, height / 2f, z + depth / 2f);
                mb.Box(center, new Vector3(width, height, depth - 0.4f), BoxColors.TopSides(color * 0.85f, color));
                // windows on the face towards the track
                float faceX = cx - side * (width / 2f + 0.02f);
                // Rows start at 1.6 and stop 1 below the roof: a height of 5 gives rows at 1.6 and
                // 3.4. The limit along z likewise keeps each 0.8-wide pane within the wall, which
                // ends 0.2 before the plot does.
                for (float wy = 1.6f; wy < height - 1f; wy += 1.8f)
                for (float wz = z + 1f; wz < z + depth - 1f; wz += 1.6f)
                {
                    var c = rnd.Value < 0.3f ? Window : WindowDark;
                    mb.Box(new Vector3(faceX, wy, wz + 0.4f), new Vector3(0.05f, 0.9f, 0.8f), BoxColors.All(c));
                }
                // roof detail
                if (rnd.Value < 0.5f)
                    mb.Box(center + new Vector3(0, height / 2f + 0.5f, 0), new Vector3(width * 0.4f, 1f, depth * 0.35f), BoxColors.All(color * 0.7f));
                z += depth;
            }
        }
    }

    /// <summary>
    /// Subtracting the sign of x turns the arm towards the track on either side: a post at 5.4 has
    /// its arm centred on 4.9 and its light at 4.45.
    /// </summary>
    static void Lamp(MeshBuilder mb, float x, float z)
    {
        mb.Cylinder(new Vector3(x, 0, z), 0.09f, 4.2f, 6, Color4.FromBytes(70, 74, 86));
        mb.Box(new Vector3(x - MathF.Sign(x) * 0.5f, 4.2f, z), new Vector3(1.1f, 0.12f, 0.18f), BoxColors.All(Color4.FromBytes(70, 74, 86)));
        mb.Box(new Vector3(x - MathF.Sign(x) * 0.95f, 4.05f, z), new Vector3(0.36f, 0.16f, 0.3f), BoxColors.All(Window));
    }

    public static void Plain(MeshBuilder mb, int seed)
    {
        Tracks(mb);
        Sides(mb, seed);
        Lamp(mb, -5.4f, -6f);
        Lamp(mb, 5.4f, 6f);
    }

    /// <summary>
    /// Adds a carriage 12 long, from z -4 to 8, to a plain chunk. It is mesh only; nothing here
    /// gives it a collider.
    /// </summary>
    public static void ParkedTrain(MeshBuilder mb, int seed)
    {
        Plain(mb, seed + 1);
        // a parked carriage on the left track, as scenery along the wall side
        var body = Color4.FromBytes(70, 140, 210);
        var stripe = Color4.FromBytes(250, 210, 70);
        float x = -Lane;
        mb.Box(new Vector3(x, 1.75f, 2f), new Vector3(2.2f, 2.9f, 12f), BoxColors.TopSides(Color4.FromBytes(190, 200, 210), body), 0.08f);
        // Slightly wider and longer than the body, so the stripe stands out from its faces instead
        // of being hidden inside.
        mb.Box(new Vector3(x, 1.1f, 2f), new Vector3(2.24f, 0.3f, 12.02f), BoxColors.All(stripe));
        for (float z = -3f; z < 8f; z += 1.8f)
        {
            mb.Box(new Vector3(x - 1.12f, 2.2f, z), new Vector3(0.04f, 0.8f, 1.1f), BoxColors.All(WindowDark));
            mb.Box(new Vector3(x + 1.12f, 2.2f, z), new Vector3(0.04f, 0.8f, 1.1f), BoxColors.All(WindowDark));
        }
        mb.Box(new Vector3(x, 2.0f, -4.02f), new Vector3(1.8f, 1.2f, 0.04f), BoxColors.All(WindowDark));
    }

    public static void Station(MeshBuilder mb, int seed)
    {
        Tracks(mb);
        // The walls are left out because they would stand inside the platforms.
        Sides(mb, seed + 2, walls: false);
        var stone = Color4.FromBytes(214, 206, 190);
        for (int side = -1; side <= 1; side += 2)
        {
            // With lanes 2.5 apart the platform is centred on 5.95 and covers 4.65 to 7.25, right
            // up to the building fronts that Sides places.
            float x = side * (Lane * 1.5f + 2.2f);
            mb.Box(new Vector3(x, 0.5f, 0), new Vector3(2.6f, 1f, L), BoxColors.TopSides(stone, stone * 0.85f));
            mb.Box(new Vector3(x - side * 1.25f, 1.01f, 0), new Vector3(0.2f, 0.02f, L), BoxColors.All(Color4.FromBytes(250, 210, 60)));
            // Pillars stand on the platform's top at y 1 and reach 4, exactly the underside of the
            // roof added below.
            for (float z = -9f; z <= 9f; z += 6f)
                mb.Cylinder(new Vector3(x, 1f, z), 0.12f, 3f, 6, Color4.FromBytes(90, 96, 110));
            mb.Box(new Vector3(x, 4.1f, 0), new Vector3(3.2f, 0.2f, 20f), BoxColors.TopSides(Color4.FromBytes(200, 80, 70), Color4.FromBytes(160, 60, 56)));
        }
    }

    /// <summary>
    /// Puts a gantry over the tracks, its crossbeam wide enough to rest on both posts.
    /// </summary>
    public static void Signals(MeshBuilder mb, int seed)
    {
        Plain(mb, seed + 3);
        var frame = Color4.FromBytes(60, 64, 76);
        float z = 4f;
        mb.Box(new Vector3(-Lane * 1.5f - 0.9f, 2.9f, z), new Vector3(0.25f, 5.8f, 0.25f), BoxColors.All(frame));
        mb.Box(new Vector3(Lane * 1.5f + 0.9f, 2.9f, z), new Vector3(0.25f, 5.8f, 0.25f), BoxColors.All(frame));
        mb.Box(new Vector3(0, 5.7f, z), new Vector3(Lane * 3 + 2f, 0.3f, 0.3f), BoxColors.All(frame));
        for (int lane = -1; lane <= 1; lane++)
        {
            mb.Box(new Vector3(lane * Lane, 5.1f, z), new Vector3(0.5f, 0.9f, 0.3f), BoxColors.All(Color4.FromBytes(30, 32, 40)));
            // The light sits at z - 0.17, just proud of the housing's face at z - 0.15, so it
            // shows from the -z side. The middle lane is green and the outer two are red.
            mb.Sphere(new Vector3(lane * Lane, 5.3f, z - 0.17f), 0.12f, lane == 0 ? Color4.FromBytes(90, 240, 110) : Color4.FromBytes(255, 80, 70), 0);
        }
    }

    public static void Bridge(MeshBuilder mb, int seed)
    {
        Tracks(mb);
        Sides(mb, seed + 4);
        var steel = Color4.FromBytes(90, 110, 150);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * (Lane * 1.5f + 1.0f);
            for (float z = -Half + 2f; z < Half; z += 4f)
                mb.Box(new Vector3(x, 3f, z), new Vector3(0.3f, 6f, 0.3f), BoxColors.All(steel));
            mb.Box(new Vector3(x, 6.1f, 0), new Vector3(0.4f, 0.4f, L), BoxColors.All(steel));
        }
        // Uses the same start and step as the posts, so each crossbeam meets a pair of them.
        // Change both loops together.
        for (float z = -Half + 2f; z < Half; z += 4f)
            mb.Box(new Vector3(0, 6.1f, z), new Vector3(Lane * 3 + 2.4f, 0.3f, 0.3f), BoxColors.All(steel));
    }

    public static void BonusRoad(MeshBuilder mb, int seed)
    {
        var road = Color4.FromBytes(96, 70, 170);
        var edge = Color4.FromBytes(250, 210, 80);
        mb.Box(new Vector3(0, -0.1f, 0), new Vector3(Lane * 3 + 1.6f, 0.2f, L), BoxColors.TopSides(road, road * 0.7f));
        for (int s = -1; s <= 1; s += 2)
            mb.Box(new Vector3(s * (Lane * 1.5f + 0.6f), 0.05f, 0), new Vector3(0.3f, 0.12f, L), BoxColors.All(edge));
        // Two lines of dashes are enough for three lanes: lanes -1 and 0 give x = -1.25 and 1.25
        // when lanes are 2.5 apart. Each dash is 1.4 long in a step of 3.
        for (float z = -Half + 1f; z < Half; z += 3f)
        for (int lane = -1; lane <= 0; lane++)
            mb.Box(new Vector3(lane * Lane + Lane / 2f, 0.01f, z), new Vector3(0.12f, 0.02f, 1.4f), BoxColors.All(Color4.FromBytes(220, 210, 255)));
    }

    /// <summary>
    /// Adds lamp posts beyond the edge strips. Each globe is centred 0.1 above its post with radius
    /// 0.25, so the two overlap without a gap.
    /// </summary>
    public static void BonusRoadLights(MeshBuilder mb, int seed)
    {
        BonusRoad(mb, seed);
        for (int s = -1; s <= 1; s += 2)
        for (float z = -Half + 3f; z < Half; z += 6f)
        {
            mb.Cylinder(new Vector3(s * (Lane * 1.5f + 1.3f), 0, z), 0.1f, 2.4f, 6, Color4.FromBytes(240, 240, 255));
            mb.Sphere(new Vector3(s * (Lane * 1.5f + 1.3f), 2.5f, z), 0.25f, Color4.FromBytes(255, 120, 220), 0);
        }
    }
}
