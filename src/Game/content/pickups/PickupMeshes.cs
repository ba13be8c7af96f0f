/*
 * Turns simple solids into the vertex-coloured geometry of the collectable items and track
 * objects. PickupModels.MeshOf picks one shape method per item kind, hands it an empty
 * MeshBuilder, builds the result and keeps that mesh for later copies; BuildLetterTile does the
 * same per letter through LetterTile. The methods keep no state of their own: they append to the
 * caller's builder, and each Push is matched by a Pop before the method returns, so the builder's
 * transform is left as it was found. Sizes are in world units, and several must agree with the
 * trigger boxes set in PickupModels.Build.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The low-poly shapes of the pickups, each centred on its origin (the trampoline and the bonus-road entrance stand
/// on it) and facing the camera behind the hero, with their long side across the track so they read from behind.
/// </summary>
internal static class PickupMeshes
{
    /// <summary>
    /// Takes each channel as a byte value, 0 to 255. The colours end up in the vertices, which is
    /// why one white material can serve many differently coloured shapes.
    /// </summary>
    static Color4 C(int r, int g, int b) => Color4.FromBytes(r, g, b);

    public static readonly Color4 Gold = C(255, 204, 40);
    public static readonly Color4 GoldDark = C(222, 150, 18);
    public static readonly Color4 GoldLight = C(255, 246, 176);
    static readonly Color4 KeyBlue = C(70, 196, 255);
    static readonly Color4 KeyBlueDark = C(34, 122, 214);
    static readonly Color4 Lime = C(124, 224, 58);
    static readonly Color4 LimeDark = C(78, 170, 36);
    static readonly Color4 White = C(248, 248, 244);
    static readonly Color4 Orange = C(255, 140, 30);
    static readonly Color4 MagnetRed = C(232, 38, 48);
    static readonly Color4 MagnetRedDark = C(170, 24, 34);
    static readonly Color4 Silver = C(222, 228, 238);
    static readonly Color4 Purple = C(150, 70, 222);
    static readonly Color4 PurpleDark = C(100, 44, 170);
    static readonly Color4 TankOrange = C(246, 98, 40);
    static readonly Color4 TankRed = C(196, 40, 40);
    static readonly Color4 Flame = C(255, 220, 60);
    static readonly Color4 Strap = C(70, 72, 84);
    static readonly Color4 PadBlue = C(60, 146, 255);
    static readonly Color4 RimRed = C(232, 60, 60);
    static readonly Color4 Dark = C(48, 48, 58);
    static readonly Color4 DeckPink = C(255, 96, 150);
    static readonly Color4 DeckYellow = C(255, 214, 90);
    static readonly Color4 Cyan = C(80, 224, 255);
    static readonly Color4 Teal = C(30, 196, 176);
    static readonly Color4 TealDark = C(18, 140, 128);
    static readonly Color4 BalloonRed = C(236, 56, 56);
    static readonly Color4 BalloonYellow = C(255, 210, 60);
    static readonly Color4 Wicker = C(150, 100, 56);
    static readonly Color4 Rope = C(90, 70, 50);
    static readonly Color4 StarOrange = C(255, 150, 30);
    static readonly Color4 TileCream = C(252, 244, 214);
    static readonly Color4 LetterInk = C(70, 40, 110);
    static readonly Color4 ChestBrown = C(150, 92, 48);
    static readonly Color4 ChestBrownDark = C(110, 64, 34);
    static readonly Color4 Rainbow1 = C(255, 70, 90), Rainbow2 = C(255, 214, 60), Rainbow3 = C(70, 220, 255);

    // ---- coin ---------------------------------------------------------------------------------

    public const float CoinRadius = 0.42f;
    /// <summary>
    /// The disc and the offset of its glint both derive from this value, so the stripe stays 0.004
    /// in front of the face when the thickness changes.
    /// </summary>
    const float CoinThickness = 0.1f;

    /// <summary>An upright octagonal disc with a bright glint stripe on each face: 56 vertices.</summary>
    public static void Coin(MeshBuilder mb)
    {
        // The frustum grows along y, so a quarter turn about x lays its axis along z and stands
        // the disc upright. Starting it at minus half the thickness keeps the coin centred on the
        // origin, about which it spins.
        mb.Push(Vector3.Zero, new Vector3(90, 0, 0));
        mb.Frustum(new Vector3(0, -CoinThickness / 2, 0), CoinRadius, CoinRadius, CoinThickness, 8, GoldDark, Gold);
        mb.Pop();
        for (int side = 0; side < 2; side++)
        {
            // The half turn has to be the outer push: it then carries the inner offset along,
            // moving the stripe from z = 0.054 to z = -0.054 and turning it to face the other way.
            mb.Push(Vector3.Zero, new Vector3(0, side * 180, 0));
            mb.Push(new Vector3(0.08f, 0.08f, CoinThickness / 2 + 0.004f), new Vector3(0, 0, 40));
            mb.Quad(Vector3.Zero, new Vector2(0.09f, 0.46f), GoldLight);
            mb.Pop();
            mb.Pop();
        }
    }

    // ---- keys and power-ups -------------------------------------------------------------------

    public static void Key(MeshBuilder mb)
    {
        // This tilt wraps the whole key, so the parts below are placed as if it lay level along x,
        // and the last Pop ends it.
        mb.Push(Vector3.Zero, new Vector3(0, 0, 25));
        // bow: a disc with a dark eye on both faces
        mb.Push(new Vector3(-0.28f, 0, 0), new Vector3(90, 0, 0));
        mb.Frustum(new Vector3(0, -0.05f, 0), 0.22f, 0.22f, 0.1f, 8, KeyBlueDark, KeyBlue);
        mb.Pop();
        for (int side = 0; side < 2; side++)
        {
            mb.Push(new Vector3(-0.28f, 0, 0), new Vector3(0, side * 180, 0));
            // The bow's faces lie at z = 0.05 and -0.05; 0.054 lifts the eye just clear of them so
            // that the two surfaces don't flicker.
            mb.Quad(new Vector3(0, 0, 0.054f), new Vector2(0.12f, 0.12f), KeyBlueDark);
            mb.Pop();
        }
        // shaft and teeth
        mb.Box(new Vector3(0.14f, 0, 0), new Vector3(0.64f, 0.1f, 0.09f), BoxColors.TopSides(KeyBlue, KeyBlueDark).WithFront(KeyBlue).WithBack(KeyBlue));
        mb.Box(new Vector3(0.36f, -0.1f, 0), new Vector3(0.08f, 0.14f, 0.09f), BoxColors.All(KeyBlue));
        mb.Box(new Vector3(0.22f, -0.08f, 0), new Vector3(0.07f, 0.1f, 0.09f), BoxColors.All(KeyBlue));
        mb.Pop();
    }

    public static void Sneaker(MeshBuilder mb)
    {
        // the toe points across the track, so the camera sees the shoe's profile
        mb.Push(new Vector3(0, -0.22f, 0), new Vector3(0, 90, 0));
        // Profile points are (z, y), and the prism gives them width along x. The foot starts at y
        // = 0.07, on top of the sole, and the collar starts at 0.25, inside the foot's top at
        // 0.27.
        Span<Vector2> foot = stackalloc Vector2[]
        {
            new(-0.36f, 0.07f), new(0.38f, 0.07f), new(0.38f, 0.17f), new(0.1f, 0.27f), new(-0.36f, 0.27f),
        };
        mb.Prism(foot, 0.3f, Lime, LimeDark);
        Span<Vector2> collar = stackalloc Vector2[]
        {
            new(-0.36f, 0.25f), new(0.06f, 0.25f), new(-0.1f, 0.44f), new(-0.36f, 0.44f),
        };
        mb.Prism(collar, 0.28f, Lime, LimeDark);
        mb.Box(new Vector3(0, 0.035f, 0.01f), new Vector3(0.32f, 0.07f, 0.8f), BoxColors.All(White));
        // a white stripe along each side, orange laces, a heel wing
        mb.Box(new Vector3(0, 0.16f, -0.02f), new Vector3(0.31f, 0.05f, 0.46f), BoxColors.All(White));
        // Each lace sits 0.025 lower and 0.07 further forward than the one before, the same slope
        // as the foot's front, which falls 0.10 over 0.28. Change the foot's outline and these
        // steps must follow.
        for (int i = 0; i < 3; i++)
            mb.Box(new Vector3(0, 0.285f - i * 0.025f, 0.02f + i * 0.07f), new Vector3(0.2f, 0.03f, 0.05f), BoxColors.All(Orange));
        mb.Wedge(new Vector3(0, 0.42f, -0.44f), new Vector3(0.06f, 0.22f, 0.2f), White);
        mb.Pop();
    }

    /// <summary>
    /// The arms reach down to y = -0.17 and the crossbar up to -0.15, so they overlap. The
    /// crossbar's width of 0.72 matches the arms' outer edges at x = 0.36 either side. The silver
    /// tips are 0.01 thicker than the arms, which makes them stand out slightly.
    /// </summary>
    public static void Magnet(MeshBuilder mb)
    {
        var sides = BoxColors.TopSides(MagnetRed, MagnetRedDark).WithFront(MagnetRed).WithBack(MagnetRed);
        mb.Box(new Vector3(-0.26f, 0.08f, 0), new Vector3(0.2f, 0.5f, 0.2f), sides);
        mb.Box(new Vector3(0.26f, 0.08f, 0), new Vector3(0.2f, 0.5f, 0.2f), sides);
        mb.Box(new Vector3(0, -0.24f, 0), new Vector3(0.72f, 0.18f, 0.2f), sides);
        mb.Box(new Vector3(-0.26f, 0.4f, 0), new Vector3(0.21f, 0.14f, 0.21f), BoxColors.All(Silver));
        mb.Box(new Vector3(0.26f, 0.4f, 0), new Vector3(0.21f, 0.14f, 0.21f), BoxColors.All(Silver));
    }

    /// <summary>The score multiplier: a purple token reading "2X".</summary>
    public static void Multiplier(MeshBuilder mb)
    {
        mb.Push(Vector3.Zero, new Vector3(90, 0, 0));
        mb.Frustum(new Vector3(0, -0.06f, 0), 0.46f, 0.46f, 0.12f, 8, PurpleDark, Purple);
        mb.Pop();
        // The depth of 0.064 puts the glyphs 0.004 in front of the token's faces at 0.06, so it
        // must grow with the token's thickness.
        LetterGlyphs.DrawBothSides(mb, '2', new Vector2(-0.17f, 0), 0.06f, 0.064f, White);
        LetterGlyphs.DrawBothSides(mb, 'X', new Vector2(0.19f, -0.04f), 0.045f, 0.064f, White);
    }

    public static void Jetpack(MeshBuilder mb)
    {
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * 0.17f;
            mb.Cylinder(new Vector3(x, -0.28f, 0), 0.15f, 0.56f, 8, TankOrange);
            mb.Cone(new Vector3(x, 0.28f, 0), 0.15f, 0.16f, 8, TankRed, cap: false);
            // A cone points up from its base, so the half turn about x makes the flame point down
            // from the tank's bottom, from y = -0.28 to -0.5.
            mb.Push(new Vector3(x, -0.28f, 0), new Vector3(180, 0, 0));
            mb.Cone(Vector3.Zero, 0.1f, 0.22f, 6, Flame, cap: false);
            mb.Pop();
        }
        mb.Box(new Vector3(0, 0.02f, 0), new Vector3(0.5f, 0.1f, 0.24f), BoxColors.All(Strap));
    }

    public static void Trampoline(MeshBuilder mb)
    {
        for (int i = 0; i < 4; i++)
        {
            // The half step puts the legs on the diagonals, at 45, 135, 225 and 315 degrees, so
            // each stands about 0.42 from the centre in both x and z.
            float a = (i + 0.5f) * MathF.Tau / 4;
            mb.Box(new Vector3(MathF.Sin(a) * 0.6f, 0.16f, MathF.Cos(a) * 0.6f), new Vector3(0.1f, 0.32f, 0.1f), BoxColors.All(Dark));
        }
        // The rim starts at y = 0.3, just below the leg tops at 0.32, and ends at 0.44, where the
        // pad begins. The trigger box in PickupModels.Build is 1.8 wide to cover this 1.7
        // diameter.
        mb.Frustum(new Vector3(0, 0.3f, 0), 0.85f, 0.85f, 0.14f, 10, RimRed, RimRed);
        mb.Cylinder(new Vector3(0, 0.44f, 0), 0.7f, 0.02f, 10, PadBlue, caps: true);
    }

    /// <summary>The hoverboard item: a board across the track, tipped up towards the camera, two glowing fins below.</summary>
    public static void Hoverboard(MeshBuilder mb)
    {
        // tipped towards the camera, so the deck's top reads from behind
        mb.Push(Vector3.Zero, new Vector3(-60, 0, 15));
        mb.Box(Vector3.Zero, new Vector3(1.0f, 0.09f, 0.42f), BoxColors.TopSides(DeckYellow, DeckPink), 0.02f);
        mb.Box(new Vector3(0.36f, -0.07f, 0), new Vector3(0.16f, 0.05f, 0.34f), BoxColors.All(Cyan));
        mb.Box(new Vector3(-0.36f, -0.07f, 0), new Vector3(0.16f, 0.05f, 0.34f), BoxColors.All(Cyan));
        mb.Pop();
    }

    public static void Hoverbike(MeshBuilder mb)
    {
        mb.Box(new Vector3(0, 0, 0), new Vector3(0.9f, 0.26f, 0.34f), BoxColors.TopSides(Teal, TealDark), 0.03f);
        mb.Box(new Vector3(-0.1f, 0.17f, 0), new Vector3(0.38f, 0.08f, 0.26f), BoxColors.All(Dark));
        mb.Wedge(new Vector3(0.36f, 0.2f, 0), new Vector3(0.3f, 0.16f, 0.3f), Cyan, Teal);
        mb.Box(new Vector3(0.3f, 0.3f, 0), new Vector3(0.05f, 0.05f, 0.46f), BoxColors.All(Dark));
        mb.Box(new Vector3(0.3f, -0.18f, 0), new Vector3(0.22f, 0.06f, 0.3f), BoxColors.All(Cyan));
        mb.Box(new Vector3(-0.3f, -0.18f, 0), new Vector3(0.22f, 0.06f, 0.3f), BoxColors.All(Cyan));
    }

    public static void ScoreBooster(MeshBuilder mb)
    {
        Star(mb, 0.46f, 0.22f, 0.14f, Lime, LimeDark);
        // The cube is 0.16 deep against the star's 0.14, so it shows by 0.01 on both faces; a
        // thicker star would swallow it.
        mb.Box(new Vector3(0, 0, 0), new Vector3(0.16f, 0.16f, 0.16f), BoxColors.All(White));
    }

    public static void HeadStart(MeshBuilder mb)
    {
        mb.Push(Vector3.Zero, new Vector3(0, 0, -35));
        mb.Cylinder(new Vector3(0, -0.3f, 0), 0.13f, 0.46f, 8, White);
        mb.Cone(new Vector3(0, 0.16f, 0), 0.13f, 0.22f, 8, RimRed, cap: false);
        mb.Wedge(new Vector3(-0.15f, -0.22f, 0), new Vector3(0.14f, 0.18f, 0.04f), RimRed);
        mb.Wedge(new Vector3(0.15f, -0.22f, 0), new Vector3(0.14f, 0.18f, 0.04f), RimRed);
        // Nested inside the rocket's tilt, so the flame stays in line with the body while pointing
        // away from the nose.
        mb.Push(new Vector3(0, -0.3f, 0), new Vector3(180, 0, 0));
        mb.Cone(Vector3.Zero, 0.09f, 0.2f, 6, Flame, cap: false);
        mb.Pop();
        mb.Pop();
    }

    public static void MysteryBox(MeshBuilder mb)
    {
        mb.Box(Vector3.Zero, new Vector3(0.74f, 0.74f, 0.74f), BoxColors.TopSides(PurpleDark, Purple));
        mb.Box(new Vector3(0, 0.3f, 0), new Vector3(0.78f, 0.12f, 0.78f), BoxColors.All(Gold));
        mb.Box(new Vector3(0, -0.3f, 0), new Vector3(0.78f, 0.08f, 0.78f), BoxColors.All(GoldDark));
        // The cube's faces are at 0.37, but the bands stand out to 0.39 and would cover the glyph,
        // so it has to fit between them, from y = -0.26 to 0.24.
        LetterGlyphs.DrawBothSides(mb, '?', new Vector2(0, -0.03f), 0.065f, 0.372f, Gold);
    }

    public static void Balloon(MeshBuilder mb)
    {
        mb.Dome(new Vector3(0, 0.1f, 0), new Vector3(0.6f, 0.66f, 0.6f), 8, 3, BalloonRed, cap: false);
        // Widens from 0.2 to 0.6 and ends at y = 0.1, exactly where the dome starts with the same
        // radius and the same 8 sides. Keep these equal, or the uncapped seam opens and shows the
        // hollow inside.
        mb.Frustum(new Vector3(0, -0.5f, 0), 0.2f, 0.6f, 0.6f, 8, BalloonYellow, caps: false);
        mb.Box(new Vector3(0, -0.95f, 0), new Vector3(0.3f, 0.24f, 0.3f), BoxColors.TopSides(Wicker * 0.8f, Wicker));
        for (int s = -1; s <= 1; s += 2)
            mb.Box(new Vector3(s * 0.17f, -0.67f, 0), new Vector3(0.03f, 0.34f, 0.03f), BoxColors.All(Rope));
    }

    /// <summary>The entrance of the bonus road: a rainbow arch over one lane with a glowing pad, standing on the ground.</summary>
    public static void RoadBonus(MeshBuilder mb)
    {
        for (int s = -1; s <= 1; s += 2)
            mb.Box(new Vector3(s * 1.0f, 1.3f, 0), new Vector3(0.24f, 2.6f, 0.24f), BoxColors.TopSides(Gold, Purple));
        mb.Box(new Vector3(0, 2.72f, 0), new Vector3(2.36f, 0.3f, 0.3f), BoxColors.All(Gold));
        // The three stripes are 0.1 high and 0.1 apart, so they touch. Their width of 1.76 is the
        // gap between the posts, whose inner sides are at x = 0.88 either side.
        mb.Box(new Vector3(0, 2.48f, 0), new Vector3(1.76f, 0.1f, 0.1f), BoxColors.All(Rainbow1));
        mb.Box(new Vector3(0, 2.38f, 0), new Vector3(1.76f, 0.1f, 0.1f), BoxColors.All(Rainbow2));
        mb.Box(new Vector3(0, 2.28f, 0), new Vector3(1.76f, 0.1f, 0.1f), BoxColors.All(Rainbow3));
        mb.Box(new Vector3(0, 0.02f, 0), new Vector3(1.9f, 0.04f, 1.9f), BoxColors.All(Purple));
    }

    /// <summary>
    /// Depth grows from body (0.52) to lid (0.56) to band (0.58), so each stands out from the last,
    /// and the locks reach 0.02 beyond the band. The lid overlaps the body by 0.02.
    /// </summary>
    public static void BoxBonus(MeshBuilder mb)
    {
        mb.Box(new Vector3(0, -0.08f, 0), new Vector3(0.8f, 0.46f, 0.52f), BoxColors.TopSides(ChestBrownDark, ChestBrown));
        mb.Box(new Vector3(0, 0.22f, 0), new Vector3(0.84f, 0.18f, 0.56f), BoxColors.TopSides(ChestBrown, ChestBrownDark));
        mb.Box(new Vector3(0, 0.07f, 0), new Vector3(0.86f, 0.06f, 0.58f), BoxColors.All(Gold));
        mb.Box(new Vector3(0, 0.05f, -0.29f), new Vector3(0.12f, 0.16f, 0.04f), BoxColors.All(GoldLight));
        mb.Box(new Vector3(0, 0.05f, 0.29f), new Vector3(0.12f, 0.16f, 0.04f), BoxColors.All(GoldLight));
    }

    /// <summary>The mission item's stand-in: an orange star; the mission in use brings its own model.</summary>
    public static void MissionToken(MeshBuilder mb) => Star(mb, 0.48f, 0.22f, 0.14f, StarOrange, GoldDark);

    /// <summary>A letter tile: a cream slab with a gold edge and the letter on both faces.</summary>
    public static void LetterTile(MeshBuilder mb, char letter)
    {
        // The last two colours are those of the faces that carry the letter; the others form the
        // gold edge. Callers settle the letter's case, as BuildLetterTile does by converting to
        // upper case.
        mb.Box(Vector3.Zero, new Vector3(0.72f, 0.8f, 0.14f), new BoxColors(Gold, Gold, Gold, GoldDark, TileCream, TileCream));
        LetterGlyphs.DrawBothSides(mb, letter, Vector2.Zero, 0.09f, 0.074f, LetterInk);
    }

    // ---- shapes -------------------------------------------------------------------------------

    /// <summary>A five-pointed star in the x-y plane, <paramref name="thickness"/> deep along z.</summary>
    static void Star(MeshBuilder mb, float outer, float inner, float thickness, Color4 face, Color4 side)
    {
        Span<Vector3> rim = stackalloc Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.PI / 5f;
            // Even indices are the tips and odd ones the notches between them, starting with a tip
            // at the top and stepping 36 degrees. The index sums below rely on this alternation.
            float r = (i & 1) == 0 ? outer : inner;
            rim[i] = new Vector3(MathF.Sin(a) * r, MathF.Cos(a) * r, 0);
        }
        float hz = thickness * 0.5f;
        var front = new Vector3(0, 0, hz);
        var back = new Vector3(0, 0, -hz);
        Span<Vector3> pentagon = stackalloc Vector3[5];
        Span<Vector3> tri = stackalloc Vector3[3];
        Span<Vector3> quad = stackalloc Vector3[4];
        for (int f = 0; f < 2; f++)
        {
            var o = f == 0 ? front : back;
            // A star is concave, so each face is split into convex pieces: a pentagon through the
            // notches 1, 3, 5, 7 and 9, and one triangle per tip.
            for (int i = 0; i < 5; i++) pentagon[i] = rim[2 * i + 1] + o;
            mb.SolidFace(pentagon, face, Vector3.Zero);
            for (int i = 0; i < 5; i++)
            {
                tri[0] = rim[2 * i] + o;
                tri[1] = rim[(2 * i + 1) % 10] + o;
                // Adding 9 modulo 10 steps back to the previous notch without a negative index:
                // tip 0 joins notches 1 and 9, tip 8 joins 9 and 7.
                tri[2] = rim[(2 * i + 9) % 10] + o;
                mb.SolidFace(tri, face, Vector3.Zero);
            }
        }
        for (int i = 0; i < 10; i++)
        {
            var a = rim[i]; var b = rim[(i + 1) % 10];
            // Goes along the front edge and returns along the back one; any other order would
            // cross the quad over itself.
            quad[0] = a + front; quad[1] = b + front; quad[2] = b + back; quad[3] = a + back;
            // the outward side of this edge, seen from the middle of the edge
            var mid = (a + b) * 0.5f;
            var n = new Vector3(b.Y - a.Y, a.X - b.X, 0);
            // The perpendicular may point either way, so it is flipped to point away from the
            // centre. With outer 0.46 and inner 0.22, the first edge gives about (-0.28, -0.13) at
            // a middle of (0.06, 0.32); the dot product is negative, so it becomes (0.28, 0.13).
            if (Vector3.Dot(n, mid) < 0) n = -n;
            // The last argument is a point just inside the star behind this edge, as the origin is
            // for the front and back faces, so it tells which side of the face is the solid.
            mb.SolidFace(quad, side, mid - Vector3.Normalize(n) * 0.01f);
        }
    }
}
