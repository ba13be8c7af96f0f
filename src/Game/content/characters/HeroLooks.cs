/*
 * Turns a hero's colours and head style into meshes, one per joint of the rig, and hangs the
 * mouths and the menu's spray can on a hero already rigged. Parts runs through the joints with a
 * single MeshBuilder; BuildPart fills it, handing chest, head and hands to their own methods, and
 * BuildHead leaves the styles it does not draw to HeroHeads. Shapes are placed through nested Push
 * and Pop calls, which must stay balanced. Looks, meshes and the mist material are made on first
 * use and kept in static fields, so heroes share them.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Palette;

namespace Dashling.Game.Content;

/// <summary>The heroes' looks and the meshes of their parts, in joint space (rest pose, facing +z).</summary>
internal static class HeroLooks
{
    /// <summary>
    /// The catalogue is read on first use and the result kept, so a look added to it afterwards
    /// does not appear here.
    /// </summary>
    static HeroLook[] Looks => lookList ??= HeroCatalogue.Shipped.Heroes.ConvertAll(h => h.Look).ToArray();
    static HeroLook[]? lookList;
    /// <summary>
    /// Taken from Looks in the same order, so an index into one fits the other.
    /// </summary>
    static string[] Codes0 => codeList ??= Array.ConvertAll(Looks, l => l.Code);
    static string[]? codeList;
    /// <summary>
    /// Keyed by the look's code alone: two looks with the same code get the same meshes even if
    /// their colours differ. The code of Reference must therefore differ from those in the
    /// catalogue.
    /// </summary>
    static readonly Dictionary<string, Mesh?[]> partCache = new();
    static Mesh? sprayCan;

    public static IReadOnlyList<string> Codes => Codes0;

    /// <summary>The built-in look the shared clips are fitted to (its parts are cached apart from the catalogue's).</summary>
    public static readonly HeroLook Reference = new() { Code = "reference" };

    /// <summary>
    /// Compares codes exactly, case included, and gives null for an unknown one. Reference is not
    /// in the list searched.
    /// </summary>
    public static HeroLook? Find(string code)
    {
        foreach (var l in Looks) if (l.Code == code) return l;
        return null;
    }

    /// <summary>The part meshes of a look, one per joint (null where the joint shows nothing), built once per look.</summary>
    public static Mesh?[] Parts(HeroLook look)
    {
        // The lock covers both the lookup and the build, so two threads asking for the same look
        // get one set of meshes. The array handed out is the cached one itself; writing to it
        // would change that look for later callers.
        lock (partCache)
        {
            if (partCache.TryGetValue(look.Code, out var cached)) return cached;
            var parts = new Mesh?[CharacterRig.JointCount];
            var b = new MeshBuilder();
            // The index is cast straight to Joint, so the enum's values must run from 0 to
            // JointCount - 1.
            for (int i = 0; i < parts.Length; i++)
            {
                // The builder is reused, and without this the shapes of the joints before would
                // end up in this joint's mesh as well.
                b.Clear();
                BuildPart((Joint)i, b, look);
                // A joint that BuildPart has no case for leaves the builder empty, which is how
                // its entry becomes null.
                parts[i] = b.IsEmpty ? null : b.Build($"hero{look.Code}.{(Joint)i}");
            }
            // Stored only once all the joints are built, so an exception on the way leaves no
            // half-filled entry behind.
            partCache[look.Code] = parts;
            return parts;
        }
    }

    /// <summary>The menu props: a spray can in the right fist with the mist it sprays, tagged so that the run start hides them.</summary>
    public static void AddProps(SceneObject hero)
    {
        var hand = CharacterRig.FindJoint(hero, Joint.HandR)!;
        // The can hangs from the hand and the mist from the can, so moving the fist carries both,
        // and the mist's offset is measured from the can's origin, not the hand's.
        var can = CharacterRig.AddPart(hand, CharacterRig.SprayCanName, SprayCan(), SprayCanRest);
        can.Tag = CharacterRig.MenuPropTag;
        var mist = CharacterRig.AddPart(can, CharacterRig.SprayMistName, SprayMist(), new Vector3(0, -0.035f, 0.05f), MistMaterial);
        mist.Tag = CharacterRig.MenuPropTag;
        // The mist starts switched off; whoever plays the spraying has to turn it on.
        mist.SetActive(false);
    }

    /// <summary>The two mouths under the head, of which the clips show one: a cheeky grin, and an "oh!" of alarm.</summary>
    public static void AddMouths(SceneObject hero, HeroLook look)
    {
        var head = CharacterRig.FindJoint(hero, Joint.Head)!;
        // Has to come before the fields are read below, which are null until the first hero gets
        // its mouths.
        BuildMouths();
        // the mouths are shared: scaled with the head about its pivot, as the head's mesh is
        CharacterRig.AddPart(head, CharacterRig.MouthGrinName, mouthGrin!, Vector3.Zero).LocalScale = new Vector3(look.HeadSize);
        var oh = CharacterRig.AddPart(head, CharacterRig.MouthOhName, mouthOh!, Vector3.Zero);
        oh.LocalScale = new Vector3(look.HeadSize);
        // The grin is left active and this one off, so a hero starts with one mouth showing.
        oh.SetActive(false);
    }

    /// <summary>
    /// One pair serves all looks, which is why HeadSize is left out of these meshes and set as a
    /// scale on the parts instead.
    /// </summary>
    static Mesh? mouthGrin, mouthOh;

    static void BuildMouths()
    {
        // Both are tested because they are assigned one after the other; if the second build
        // failed, the next call makes the pair again.
        if (mouthGrin != null && mouthOh != null) return;
        var b = new MeshBuilder();
        // the head's own placement, as in BuildHead
        b.Push(new Vector3(0, 0.2f, 0), Vector3.Zero, new Vector3(1.15f));
        // Given in the head's unscaled numbers: with the push above, y becomes 0.2 - 0.09 * 1.15 =
        // 0.0965 above the joint. If the 0.2 or the 1.15 changes in BuildHead, it must change here
        // too, or the mouth leaves the face.
        b.Push(new Vector3(0.005f, -0.09f, 0.162f), new Vector3(-14f, 0, 0));
        b.Box(Vector3.Zero, new Vector3(0.05f, 0.018f, 0.02f), Mouth, 0.006f);
        // The corners are pushed inside the mouth's own frame, so they tilt with it. Their lengths
        // and angles differ (38 degrees against 24), which makes the grin lopsided.
        b.Push(new Vector3(0.03f, 0.008f, -0.002f), new Vector3(0, 0, 38f));
        b.Box(Vector3.Zero, new Vector3(0.028f, 0.016f, 0.02f), Mouth, 0.006f);
        b.Pop();
        b.Push(new Vector3(-0.028f, 0.005f, -0.002f), new Vector3(0, 0, -24f));
        b.Box(Vector3.Zero, new Vector3(0.024f, 0.016f, 0.02f), Mouth, 0.006f);
        b.Pop();
        b.Pop();
        b.Pop();
        mouthGrin = b.Build("hero.mouth.grin");

        // Starts the second mesh empty; otherwise the grin would be part of the "oh!" too.
        b.Clear();
        b.Push(new Vector3(0, 0.2f, 0), Vector3.Zero, new Vector3(1.15f));
        b.Sphere(new Vector3(0, -0.095f, 0.158f), new Vector3(0.032f, 0.04f, 0.016f), Mouth, 1);
        b.Sphere(new Vector3(0, -0.103f, 0.166f), new Vector3(0.018f, 0.014f, 0.01f), Pink, 0);
        b.Pop();
        mouthOh = b.Build("hero.mouth.oh");
    }

    /// <summary>Where the can sits: gripped at its top by the fist, its body below the little finger.</summary>
    public static readonly Vector3 SprayCanRest = new(0, -0.06f, 0.0f);

    static Material? mistMaterial;
    /// <summary>
    /// One material serves the mist of all heroes, so a change to its colour or alpha shows on each
    /// of them.
    /// </summary>
    static Material MistMaterial => mistMaterial ??= new Material("mist", Color4.White.WithAlpha(0.6f)) { Unlit = true, Transparent = true };

    static Mesh SprayCan()
    {
        if (sprayCan != null) return sprayCan;
        var b = new MeshBuilder();
        // Cylinders and frustums grow upwards from the point given: the body runs from y -0.17 to
        // -0.02, where the shoulder starts with the same radius. The pink label is 0.0015 wider
        // than the body, so that it shows outside it.
        b.Cylinder(new Vector3(0, -0.17f, 0), 0.042f, 0.15f, 8, HoodieTeal);
        b.Cylinder(new Vector3(0, -0.12f, 0), 0.0435f, 0.05f, 8, Pink, false);
        b.Frustum(new Vector3(0, -0.02f, 0), 0.042f, 0.03f, 0.025f, 8, SneakerWhite);
        b.Box(new Vector3(0, 0.01f, 0.01f), new Vector3(0.018f, 0.02f, 0.03f), EyeDark);
        return sprayCan = b.Build("prop.spraycan");
    }

    static Mesh? sprayMist;

    /// <summary>A widening puff of paint along +z from the nozzle.</summary>
    static Mesh SprayMist()
    {
        if (sprayMist != null) return sprayMist;
        var b = new MeshBuilder();
        // Frustums grow along +y; a quarter turn about x lays them along +z. The second starts at
        // 0.22 with radius 0.07, just where the first ends, so the two read as one plume 0.34
        // long.
        b.Push(Vector3.Zero, new Vector3(90f, 0, 0));
        b.Frustum(Vector3.Zero, 0.012f, 0.07f, 0.22f, 7, Pink);
        b.Frustum(new Vector3(0, 0.22f, 0), 0.07f, 0.1f, 0.12f, 7, Pink);
        b.Pop();
        return sprayMist = b.Build("prop.spraymist");
    }

    /// <summary>
    /// Draws one joint's shapes into the builder with that joint at the origin. Limbs hang down -y,
    /// and left and right share a case where the shape is symmetrical; only the hands need to know
    /// their side.
    /// </summary>
    static void BuildPart(Joint j, MeshBuilder b, HeroLook k)
    {
        switch (j)
        {
            case Joint.Hips:
                b.Box(new(0, -0.035f, 0), new(0.27f, 0.15f, 0.19f), k.Trousers, 0.035f);
                b.Box(new(0, -0.105f, 0.0f), new(0.13f, 0.07f, 0.15f), k.Trousers, 0.02f);
                // back pockets
                b.Box(new(0.06f, -0.03f, -0.096f), new(0.07f, 0.07f, 0.01f), k.TrousersLight, 0.005f);
                b.Box(new(-0.06f, -0.03f, -0.096f), new(0.07f, 0.07f, 0.01f), k.TrousersLight, 0.005f);
                break;

            case Joint.Spine:
                b.Box(new(0, 0.055f, 0), new(0.30f, 0.18f, 0.21f), k.Top, 0.045f);
                b.Box(new(0, -0.03f, 0), new(0.31f, 0.05f, 0.215f), k.TopDark, 0.02f);
                b.Box(new(0, 0.035f, 0.104f), new(0.17f, 0.08f, 0.02f), k.TopDark, 0.008f);
                break;

            case Joint.Chest:
                BuildChest(b, k);
                break;

            case Joint.Neck:
                b.Cylinder(new(0, -0.03f, 0), 0.052f, 0.1f, 8, k.Skin);
                break;

            case Joint.Head:
                BuildHead(b, k);
                break;

            case Joint.UpperArmR:
            case Joint.UpperArmL:
                b.Capsule(new(0, -0.005f, 0), new(0, -0.17f, 0), 0.064f, 0.054f, 8, k.Top);
                break;

            case Joint.ForearmR:
            case Joint.ForearmL:
                b.Capsule(new(0, -0.01f, 0), new(0, -0.13f, 0), 0.053f, 0.048f, 8, k.Top);
                b.Cylinder(new(0, -0.195f, 0), 0.053f, 0.05f, 8, k.TopDark);
                break;

            case Joint.HandR:
            case Joint.HandL:
                // The side only flips the thumb, as the palm and fingers are symmetrical in x.
                BuildHand(b, k, j == Joint.HandR ? 1f : -1f);
                break;

            case Joint.ThighR:
            case Joint.ThighL:
                b.Capsule(new(0, 0, 0), new(0, -0.27f, 0), 0.082f, 0.072f, 8, k.Trousers);
                break;

            case Joint.ShinR:
            case Joint.ShinL:
                b.Capsule(new(0, -0.01f, 0), new(0, -0.19f, 0), 0.07f, 0.072f, 8, k.Trousers);
                b.Frustum(new(0, -0.265f, 0), 0.082f, 0.084f, 0.065f, 8, k.TrousersLight);
                break;

            case Joint.FootR:
            case Joint.FootL:
                // Widens and lengthens the shoe but keeps its height, so the tread still ends 0.11
                // below the ankle and the hero stands at the same level.
                b.Push(Vector3.Zero, Vector3.Zero, new Vector3(1.12f, 1f, 1.12f));
                BuildShoe(b, k.Shoe, k.ShoeAccent, SoleGrey);
                b.Pop();
                break;
        }
    }

    static void BuildChest(MeshBuilder b, HeroLook k)
    {
        // The box is 0.22 deep, so its front lies at z 0.11. The drawstrings, logo and straps sit
        // at 0.111 to 0.112 to show on the surface instead of being buried in it; changing the
        // depth means moving them along.
        b.Box(new(0, 0.1f, 0), new(0.34f, 0.24f, 0.22f), k.Top, 0.065f);
        // hood lying on the upper back, and its opening round the neck
        b.Sphere(new(0, 0.21f, -0.085f), new Vector3(0.15f, 0.075f, 0.085f), k.TopDark);
        // drawstrings
        b.Box(new(0.045f, 0.15f, 0.112f), new(0.014f, 0.1f, 0.012f), SneakerWhite);
        b.Box(new(-0.045f, 0.15f, 0.112f), new(0.014f, 0.1f, 0.012f), SneakerWhite);
        // chest logo: a star
        Star(b, new Vector3(0, 0.075f, 0.111f), 0.05f, 0.022f, k.Logo);

        // A look without a backpack colour gets neither the pack nor its straps.
        if (k.Backpack is { } pack)
        {
            b.Box(new(0, 0.10f, -0.18f), new(0.28f, 0.31f, 0.13f), pack, 0.045f);
            b.Box(new(0, 0.03f, -0.25f), new(0.2f, 0.13f, 0.035f), k.BackpackDark, 0.015f);
            b.Box(new(0, 0.27f, -0.18f), new(0.09f, 0.035f, 0.03f), k.BackpackDark, 0.01f);
            for (int s = -1; s <= 1; s += 2)
            {
                b.Box(new(s * 0.095f, 0.125f, 0.112f), new(0.045f, 0.21f, 0.014f), StrapDark);
                b.Box(new(s * 0.095f, 0.236f, 0.0f), new(0.045f, 0.014f, 0.23f), StrapDark);
                b.Box(new(s * 0.145f, 0.1f, -0.18f), new(0.015f, 0.2f, 0.1f), k.BackpackDark, 0.006f);
            }
        }
    }

    static void BuildHead(MeshBuilder b, HeroLook k)
    {
        // the head is drawn at 1.15 times the size of these numbers, and the whole of it at HeadSize about its pivot
        b.Push(Vector3.Zero, Vector3.Zero, new Vector3(k.HeadSize));
        // Nested inside the HeadSize push, so the offset scales too: at HeadSize 1.1 the head's
        // centre lies 0.22 above the joint and its half width is 0.19 * 1.15 * 1.1, about 0.24.
        b.Push(new Vector3(0, 0.2f, 0), Vector3.Zero, new Vector3(1.15f));
        var c = Vector3.Zero;
        b.Sphere(c, new Vector3(0.19f, 0.18f, 0.18f), k.Skin, 2);
        // cheeks and chin fill the lower face out a little
        b.Sphere(c + new Vector3(0, -0.06f, 0.035f), new Vector3(0.15f, 0.11f, 0.14f), k.Skin, 1);
        // s is -1 and then 1, mirroring eyes, brows, ears and cheeks in x.
        for (int s = -1; s <= 1; s += 2)
        {
            b.Sphere(c + new Vector3(s * 0.068f, 0.015f, 0.152f), new Vector3(0.046f, 0.056f, 0.03f), EyeWhite, 1);
            // The pupil reaches z 0.176 + 0.012 = 0.188 and the white 0.152 + 0.03 = 0.182, so it
            // stands 0.006 proud and stays visible.
            b.Sphere(c + new Vector3(s * 0.064f, 0.01f, 0.176f), new Vector3(0.024f, 0.032f, 0.012f), EyeDark, 1);
            // Multiplying the angle by s raises the outer end of both brows; a fixed angle would
            // slant them the same way.
            b.Push(c + new Vector3(s * 0.072f, 0.082f, 0.162f), new Vector3(0, 0, s * 8f));
            b.Box(Vector3.Zero, new Vector3(0.062f, 0.017f, 0.02f), k.Hair, 0.006f);
            b.Pop();
            b.Sphere(c + new Vector3(s * 0.185f, -0.005f, -0.005f), new Vector3(0.032f, 0.05f, 0.035f), k.Skin, 1);
            b.Sphere(c + new Vector3(s * 0.1f, -0.045f, 0.14f), new Vector3(0.03f, 0.018f, 0.01f), Blush, 0);
        }
        b.Sphere(c + new Vector3(0, -0.03f, 0.185f), new Vector3(0.032f, 0.028f, 0.03f), k.Skin, 1);

        switch (k.Head)
        {
            case HeadStyle.Cap:
                // hair showing under the cap at the back and sides
                b.Sphere(c + new Vector3(0, 0.01f, -0.045f), new Vector3(0.193f, 0.15f, 0.16f), k.Hair, 1);
                b.Push(c + new Vector3(0, 0.045f, 0), new Vector3(-6f, 0, 0));
                b.Dome(Vector3.Zero, new Vector3(0.2f, 0.16f, 0.2f), 10, 3, k.Hat);
                b.Frustum(new(0, -0.005f, 0), 0.202f, 0.202f, 0.03f, 10, k.HatDark, false);
                b.Sphere(new(0, 0.16f, 0), 0.02f, k.HatDark, 0);
                // The peak is pushed inside the cap's frame, so its 8 degrees down are set against
                // the cap's 6 degrees up, leaving it 2 degrees below level.
                b.Push(new Vector3(0, 0.01f, 0.2f), new Vector3(8f, 0, 0));
                b.Prism(stackalloc Vector2[] { new(-0.05f, 0), new(0.02f, 0), new(0.12f, -0.008f), new(0.13f, -0.02f), new(-0.05f, -0.02f) },
                        0.26f, k.HatDark, k.Hat);
                b.Pop();
                Star(b, new Vector3(0, 0.075f, 0.198f), 0.04f, 0.018f, k.Logo, -20f);
                b.Pop();
                break;

            case HeadStyle.Ponytail:
                b.Sphere(c + new Vector3(0, 0.035f, -0.02f), new Vector3(0.2f, 0.175f, 0.19f), k.Hair, 1);
                // fringe swept to one side
                b.Push(c + new Vector3(0.03f, 0.13f, 0.13f), new Vector3(25f, 0, -14f));
                b.Box(Vector3.Zero, new Vector3(0.22f, 0.06f, 0.07f), k.Hair, 0.02f);
                b.Pop();
                // ponytail: a tie and two lobes swinging down the back
                b.Sphere(c + new Vector3(0, 0.09f, -0.215f), new Vector3(0.045f, 0.045f, 0.03f), k.Hat, 0);
                b.Capsule(c + new Vector3(0, 0.05f, -0.255f), c + new Vector3(0, -0.15f, -0.3f), 0.07f, 0.045f, 7, k.Hair);
                // headphones: band over the top, cups on the ears
                b.Push(c + new Vector3(0, 0, -0.01f), Vector3.Zero);
                for (int s = -1; s <= 1; s += 2)
                {
                    // The turn points local +y towards the head on both sides, so the dark
                    // cylinder at 0.025 comes out as the pad on the ear side of the cup.
                    b.Push(new Vector3(s * 0.2f, 0, 0), new Vector3(0, 0, s * 90f));
                    b.Cylinder(new Vector3(0, -0.02f, 0), 0.06f, 0.05f, 10, k.Hat);
                    b.Cylinder(new Vector3(0, 0.025f, 0), 0.04f, 0.012f, 10, EyeDark, true);
                    b.Pop();
                }
                // the band: short segments on an arc over the crown
                for (int i = 0; i < 7; i++)
                {
                    // Seven segments from -1.2 to 1.2 radians. On a radius of 0.215 a step of 0.4
                    // covers 0.086, less than the segment's 0.095, so neighbours overlap and no
                    // gap shows; the end ones come down at x of about 0.2, where the cups are.
                    float a = (i - 3) * 0.4f;
                    b.Push(new Vector3(MathF.Sin(a) * 0.215f, MathF.Cos(a) * 0.215f + 0.005f, 0), new Vector3(0, 0, -a * 180f / MathF.PI));
                    b.Box(Vector3.Zero, new Vector3(0.095f, 0.028f, 0.045f), EyeDark, 0.01f);
                    b.Pop();
                }
                b.Pop();
                break;

            case HeadStyle.Spiky:
                b.Sphere(c + new Vector3(0, 0.045f, -0.02f), new Vector3(0.196f, 0.165f, 0.19f), k.Hair, 1);
                for (int i = 0; i < 7; i++)
                {
                    // The angle runs from -1.26 to 1.26 across the crown. The outer spikes sit
                    // lower and lean further out and back: the last is turned -37.6 degrees about
                    // x and -50.4 about z, the middle one just -25 about x.
                    float a = (i - 3) * 0.42f;
                    var at = c + new Vector3(MathF.Sin(a) * 0.12f, 0.16f - MathF.Abs(a) * 0.03f, MathF.Cos(a) * 0.02f - 0.03f);
                    b.Push(at, new Vector3(-25f - MathF.Abs(a) * 10f, 0, -a * 40f));
                    b.Cone(Vector3.Zero, 0.06f, 0.13f, 5, k.Hair);
                    b.Pop();
                }
                for (int i = 0; i < 3; i++)
                {
                    b.Push(c + new Vector3((i - 1) * 0.08f, 0.1f, -0.15f), new Vector3(-110f, 0, (i - 1) * 30f));
                    b.Cone(Vector3.Zero, 0.055f, 0.11f, 5, k.Hair);
                    b.Pop();
                }
                // a sweatband in the hat colour
                b.Push(c + new Vector3(0, 0.09f, 0.0f), new Vector3(-12f, 0, 0));
                b.Frustum(Vector3.Zero, 0.197f, 0.19f, 0.04f, 12, k.Hat, false);
                b.Pop();
                break;

            default:
                // Called while both pushes are in force, so those styles get the same placement
                // and scale. A style HeroHeads has no case for adds nothing, and the head stays
                // bald.
                HeroHeads.Build(b, k, c);
                break;
        }
        b.Pop();
        b.Pop();
    }

    static void BuildHand(MeshBuilder b, HeroLook k, float side)
    {
        b.Box(new(0, -0.06f, 0.0f), new(0.095f, 0.11f, 0.105f), k.Skin, 0.034f);
        b.Box(new(0, -0.125f, 0.0f), new(0.08f, 0.04f, 0.095f), k.Skin, 0.017f);
        // The thumb, mirrored by side: its x runs from -0.022 to -0.032 on the right hand and from
        // 0.022 to 0.032 on the left.
        b.Capsule(new(-side * 0.022f, -0.045f, 0.05f), new(-side * 0.032f, -0.092f, 0.068f), 0.024f, 0.022f, 6, k.Skin);
    }

    /// <summary>A chunky sneaker: sole, upper, toe cap, collar, side stripe and laces. The ankle is at the origin.</summary>
    internal static void BuildShoe(MeshBuilder b, Color4 upper, Color4 accent, Color4 sole)
    {
        const float w = 0.13f;
        // Each profile is a side view, forward then up, extruded across the width. The layers
        // differ in width (upper 0.13, toe cap 0.136, tread 0.138, sole 0.142) so that their side
        // faces never lie in one plane.
        b.Prism(stackalloc Vector2[] { new(-0.08f, -0.1f), new(0.19f, -0.1f), new(0.215f, -0.09f), new(0.21f, -0.075f), new(-0.085f, -0.075f) },
                w + 0.012f, sole, sole);
        // tread underneath in a dark shade of the shoe, which is what a kicked-up heel shows from behind
        b.Prism(stackalloc Vector2[] { new(-0.075f, -0.11f), new(0.185f, -0.11f), new(0.205f, -0.1f), new(-0.08f, -0.1f) },
                w + 0.008f, upper * 0.62f, upper * 0.62f);
        // Starts at -0.076, a hair below the sole's top at -0.075, so no slit opens between them.
        b.Prism(stackalloc Vector2[] { new(-0.075f, -0.076f), new(0.2f, -0.076f), new(0.205f, -0.045f), new(0.15f, -0.005f), new(0.04f, 0.035f), new(-0.07f, 0.04f) },
                w, upper, upper);
        b.Prism(stackalloc Vector2[] { new(0.12f, -0.076f), new(0.205f, -0.076f), new(0.21f, -0.05f), new(0.16f, -0.02f), new(0.12f, -0.03f) },
                w + 0.006f, accent, accent);
        b.Frustum(new(0, 0.0f, -0.01f), 0.068f, 0.064f, 0.06f, 8, accent);
        // stripe on both sides
        for (int s = -1; s <= 1; s += 2)
        {
            b.Push(new Vector3(s * (w * 0.5f + 0.002f), -0.04f, 0.05f), new Vector3(-22f, 0, 0));
            b.Box(Vector3.Zero, new Vector3(0.006f, 0.022f, 0.12f), accent);
            b.Pop();
        }
        for (int i = 0; i < 3; i++)
        {
            // Each lace lies 0.017 lower and 0.032 further forward than the last, following the
            // slope of the upper towards the toe.
            b.Push(new Vector3(0, 0.012f - i * 0.017f, 0.055f + i * 0.032f), new Vector3(-45f + i * 5f, 0, 0));
            b.Box(Vector3.Zero, new Vector3(0.085f, 0.012f, 0.02f), accent);
            b.Pop();
        }
    }

    /// <summary>A flat five-pointed star facing +z, tilted round x by <paramref name="tilt"/> degrees.</summary>
    internal static void Star(MeshBuilder b, Vector3 center, float outer, float inner, Color4 color, float tilt = 0f)
    {
        b.Push(center, new Vector3(tilt, 0, 0));
        Span<Vector3> rim = stackalloc Vector3[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten rim points 36 degrees apart, starting at the top and going towards -x; the even
            // ones are tips and the odd ones notches. This direction gives the triangles normals
            // towards +z by the right-hand rule, and changing the sign would turn them round.
            float a = i * MathF.PI / 5f;
            float r = (i & 1) == 0 ? outer : inner;
            rim[i] = new Vector3(-MathF.Sin(a) * r, MathF.Cos(a) * r, 0.004f);
        }
        var mid = new Vector3(0, 0, 0.006f);
        // The modulo joins the last rim point back to the first. The middle lies 0.002 in front of
        // the rim, which gives the star a slight relief.
        for (int i = 0; i < 10; i++) b.Triangle(mid, rim[i], rim[(i + 1) % 10], color);
        b.Pop();
    }
}
