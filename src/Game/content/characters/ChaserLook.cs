/*
 * Builds the guard's body as one mesh per joint, out of simple solids coloured from the palette.
 * Parts loops over the joints, empties a shared MeshBuilder, lets BuildPart fill it and stores the
 * result under the joint's number; the head and the boots have helpers of their own. The finished
 * array is kept in a static field, so the modelling runs once and later calls return the same
 * array. Coordinates are relative to the joint, with +y up, +z forward and +x towards the guard's
 * right.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Palette;

namespace Dashling.Game.Content;

/// <summary>
/// The guard: a stocky man in a navy uniform with a peaked cap, a gold badge, a whistle on a cord, a heavy
/// belt and black boots; a bushy moustache under a round nose. Meshes in joint space (rest pose, facing +z).
/// </summary>
internal static class ChaserLook
{
    /// <summary>
    /// Null until Parts has finished. It is assigned after the loop, so an exception halfway leaves
    /// no partial set behind.
    /// </summary>
    static Mesh?[]? parts;

    static readonly Color4 Skin = SkinTan;

    /// <summary>
    /// The array is indexed by (int)Joint, and an entry is null where a joint draws nothing, so
    /// callers must check for null. They all receive the cached array itself, and writing to it
    /// would change it for the others.
    /// </summary>
    public static Mesh?[] Parts()
    {
        if (parts != null) return parts;
        var result = new Mesh?[CharacterRig.JointCount];
        var b = new MeshBuilder();
        for (int i = 0; i < result.Length; i++)
        {
            // Without this, each mesh would also contain the shapes of the joints before it.
            b.Clear();
            BuildPart((Joint)i, b);
            result[i] = b.IsEmpty ? null : b.Build($"chaser.{(Joint)i}");
        }
        return parts = result;
    }

    static void BuildPart(Joint j, MeshBuilder b)
    {
        // There is no default case: a joint not named here, such as ShoulderR, leaves the builder
        // empty and gets a null mesh.
        switch (j)
        {
            case Joint.Hips:
                b.Box(new(0, -0.035f, 0), new(0.40f, 0.17f, 0.27f), GuardNavyDark, 0.045f);
                b.Box(new(0, -0.115f, 0), new(0.2f, 0.07f, 0.2f), GuardNavyDark, 0.02f);
                // belt with buckle, pouches and a truncheon
                b.Box(new(0, 0.045f, 0), new(0.42f, 0.055f, 0.29f), Leather, 0.015f);
                // The belt's front face is at z = 0.29 / 2 = 0.145. The buckle spans 0.142 to
                // 0.154, so it is sunk in slightly and stands 0.009 proud, which keeps the two
                // faces from coinciding.
                b.Box(new(0, 0.045f, 0.148f), new(0.07f, 0.045f, 0.012f), Badge, 0.006f);
                b.Box(new(0.205f, 0.0f, 0.04f), new(0.05f, 0.09f, 0.08f), Leather, 0.012f);
                b.Box(new(-0.205f, 0.0f, 0.05f), new(0.05f, 0.1f, 0.07f), Leather, 0.012f);
                b.Box(new(-0.2f, 0.01f, -0.05f), new(0.045f, 0.07f, 0.06f), Leather, 0.012f);
                b.Push(new Vector3(0.215f, -0.02f, -0.06f), new Vector3(18f, 0, 0));
                b.Cylinder(new Vector3(0, -0.2f, 0), 0.02f, 0.26f, 6, Leather);
                b.Pop();
                break;

            case Joint.Spine:
                // round belly under the jacket, buttons down the front
                b.Sphere(new(0, 0.06f, 0.03f), new Vector3(0.225f, 0.17f, 0.19f), GuardNavy, 1);
                b.Box(new(0, 0.07f, -0.01f), new(0.40f, 0.22f, 0.25f), GuardNavy, 0.07f);
                // The upper button is set back to follow the belly's curve: z is 0.215 at y = 0.02
                // and 0.205 at y = 0.12, close to the sphere's surface at both heights.
                for (int i = 0; i < 2; i++) b.Box(new(0, 0.02f + i * 0.1f, 0.215f - i * 0.01f), new(0.028f, 0.028f, 0.016f), Badge, 0.006f);
                break;

            case Joint.Chest:
                b.Box(new(0, 0.14f, 0), new(0.48f, 0.29f, 0.29f), GuardNavy, 0.085f);
                // shirt collar and tie in the open neck
                b.Prism(stackalloc Vector2[] { new(0.1f, 0.2f), new(0.15f, 0.28f), new(0.1f, 0.29f) }, 0.16f, GuardShirt, GuardShirt);
                b.Box(new(0, 0.19f, 0.147f), new(0.045f, 0.12f, 0.012f), GuardTie, 0.005f);
                // epaulettes
                for (int s = -1; s <= 1; s += 2)
                    b.Box(new(s * 0.17f, 0.285f, 0), new(0.12f, 0.025f, 0.11f), GuardNavyDark, 0.008f);
                // badge on the left breast, pocket on the right
                HeroLooks.Star(b, new Vector3(-0.11f, 0.19f, 0.143f), 0.05f, 0.024f, Badge);
                b.Box(new(0.11f, 0.15f, 0.146f), new(0.1f, 0.09f, 0.012f), GuardNavyDark, 0.006f);
                // whistle on its cord
                b.Push(new Vector3(0.06f, 0.25f, 0.14f), new Vector3(0, 0, 28f));
                b.Box(new Vector3(0, -0.05f, 0.006f), new Vector3(0.008f, 0.1f, 0.006f), Badge);
                b.Pop();
                // Two nested turns aim the whistle: the inner one lays the upright cylinder along
                // x, the outer one swings it round to point along z. Each Push needs its own Pop,
                // or the shapes that follow would inherit the turn.
                b.Push(new Vector3(0.085f, 0.16f, 0.16f), new Vector3(0, 90f, 0));
                b.Push(Vector3.Zero, new Vector3(0, 0, 90f));
                b.Cylinder(new Vector3(0, -0.03f, 0), 0.018f, 0.06f, 8, Steel);
                b.Pop();
                b.Pop();
                break;

            case Joint.Neck:
                b.Cylinder(new(0, -0.04f, 0), 0.075f, 0.1f, 8, Skin);
                break;

            case Joint.Head:
                BuildHead(b);
                break;

            case Joint.UpperArmR:
            case Joint.UpperArmL:
                b.Capsule(new(0, -0.005f, 0), new(0, -0.2f, 0), 0.08f, 0.068f, 8, GuardNavy);
                break;

            case Joint.ForearmR:
            case Joint.ForearmL:
                // The sleeve starts at radius 0.066, near the 0.068 where the upper arm ends, so
                // the outline runs on across the elbow. The cuff below is 0.062 against the
                // sleeve's 0.058 and shows as a rim.
                b.Capsule(new(0, -0.01f, 0), new(0, -0.16f, 0), 0.066f, 0.058f, 8, GuardNavy);
                b.Cylinder(new(0, -0.22f, 0), 0.062f, 0.045f, 8, GuardNavyDark);
                break;

            case Joint.HandR:
            case Joint.HandL:
            {
                // Only the thumb differs between the hands. It sits forward and towards the body:
                // its x runs from -0.025 to -0.035 on the right hand and from 0.025 to 0.035 on
                // the left.
                float side = j == Joint.HandR ? 1f : -1f;
                b.Box(new(0, -0.06f, 0), new(0.1f, 0.115f, 0.11f), Skin, 0.035f);
                b.Box(new(0, -0.13f, 0), new(0.085f, 0.04f, 0.1f), Skin, 0.018f);
                b.Capsule(new(-side * 0.025f, -0.045f, 0.05f), new(-side * 0.035f, -0.095f, 0.07f), 0.026f, 0.024f, 6, Skin);
                break;
            }

            case Joint.ThighR:
            case Joint.ThighL:
                b.Capsule(new(0, 0, 0), new(0, -0.26f, 0), 0.11f, 0.095f, 8, GuardNavyDark);
                break;

            case Joint.ShinR:
            case Joint.ShinL:
                b.Capsule(new(0, -0.01f, 0), new(0, -0.19f, 0), 0.092f, 0.085f, 8, GuardNavyDark);
                break;

            case Joint.FootR:
            case Joint.FootL:
                BuildBoot(b);
                break;
        }
    }

    static void BuildHead(MeshBuilder b)
    {
        // Centre of the skull; the face, hair and cap are all placed from it, so moving it moves
        // the whole head.
        var c = new Vector3(0, 0.17f, 0.01f);
        // The hair sphere below is wider than the skull but shifted back. It reaches 0.2 behind
        // the centre against the skull's 0.18, yet only 0.13 in front, so the face stays bare.
        b.Sphere(c, new Vector3(0.195f, 0.185f, 0.18f), Skin, 2);
        // close-cropped hair at the back and sides
        b.Sphere(c + new Vector3(0, 0.035f, -0.035f), new Vector3(0.2f, 0.16f, 0.165f), Moustache, 1);
        // heavy jaw and jowls
        b.Sphere(c + new Vector3(0, -0.07f, 0.03f), new Vector3(0.175f, 0.12f, 0.15f), Skin, 1);
        for (int s = -1; s <= 1; s += 2)
        {
            b.Sphere(c + new Vector3(s * 0.065f, 0.025f, 0.155f), new Vector3(0.038f, 0.04f, 0.025f), EyeWhite, 1);
            // The pupil's front is at 0.185, just ahead of the white's 0.18; less depth would hide
            // it inside the eye.
            b.Sphere(c + new Vector3(s * 0.062f, 0.02f, 0.175f), new Vector3(0.02f, 0.024f, 0.01f), EyeDark, 1);
            // frowning brows, low and slanted down to the nose
            b.Push(c + new Vector3(s * 0.07f, 0.075f, 0.168f), new Vector3(0, 0, -s * 16f));
            b.Box(Vector3.Zero, new Vector3(0.08f, 0.026f, 0.03f), Moustache, 0.008f);
            b.Pop();
            b.Sphere(c + new Vector3(s * 0.19f, -0.005f, -0.01f), new Vector3(0.035f, 0.052f, 0.035f), Skin, 1);
            // moustache halves drooping at the ends
            b.Push(c + new Vector3(s * 0.05f, -0.06f, 0.18f), new Vector3(0, s * 15f, -s * 14f));
            b.Box(Vector3.Zero, new Vector3(0.1f, 0.04f, 0.04f), Moustache, 0.015f);
            b.Pop();
        }
        // Slightly darker than the face so that the nose stands out from it.
        b.Sphere(c + new Vector3(0, -0.015f, 0.195f), new Vector3(0.042f, 0.038f, 0.04f), SkinTan * 0.93f, 1);
        b.Box(c + new Vector3(0, -0.11f, 0.165f), new Vector3(0.06f, 0.014f, 0.02f), Mouth, 0.005f);

        // peaked cap: crown wider at the top, black band, visor, gold badge
        b.Push(c + new Vector3(0, 0.1f, -0.005f), new Vector3(-5f, 0, 0));
        // The three frustums stack: band 0 to 0.05, crown 0.05 to 0.12, top 0.12 to 0.138. Each
        // begins at the height and radius where the last one ends, so changing one means adjusting
        // the next.
        b.Frustum(Vector3.Zero, 0.198f, 0.2f, 0.05f, 12, Leather);
        b.Frustum(new Vector3(0, 0.05f, 0), 0.2f, 0.235f, 0.07f, 12, GuardNavy);
        b.Frustum(new Vector3(0, 0.12f, 0.0f), 0.235f, 0.22f, 0.018f, 12, GuardNavy);
        // Nested in the cap's frame, so the visor follows the cap's tilt: 14 degrees here and -5
        // there leave 9.
        b.Push(new Vector3(0, 0.008f, 0.17f), new Vector3(14f, 0, 0));
        b.Prism(stackalloc Vector2[] { new(-0.02f, 0), new(0.09f, -0.005f), new(0.13f, -0.02f), new(-0.02f, -0.02f) }, 0.3f, Leather, Leather);
        b.Pop();
        HeroLooks.Star(b, new Vector3(0, 0.085f, 0.215f), 0.038f, 0.018f, Badge, -8f);
        b.Pop();
    }

    static void BuildBoot(MeshBuilder b)
    {
        const float w = 0.15f;
        // Prism outlines are side views, forward then up, extruded across the foot. The sole is
        // 0.014 wider than the upper, a lip of 0.007 on each side, and its top at -0.085 overlaps
        // the upper's bottom at -0.086 so that no gap shows.
        b.Prism(stackalloc Vector2[] { new(-0.09f, -0.12f), new(0.2f, -0.12f), new(0.22f, -0.1f), new(0.22f, -0.085f), new(-0.09f, -0.085f) },
                w + 0.014f, Tyre, Tyre);
        b.Prism(stackalloc Vector2[] { new(-0.085f, -0.086f), new(0.21f, -0.086f), new(0.215f, -0.05f), new(0.15f, -0.0f), new(0.05f, 0.03f), new(-0.085f, 0.04f) },
                w, Leather, Leather);
        b.Frustum(new(0, -0.02f, -0.01f), 0.082f, 0.085f, 0.1f, 8, Leather);
        b.Box(new(0, -0.03f, 0.13f), new(0.12f, 0.012f, 0.03f), Steel * 0.6f);
    }
}
