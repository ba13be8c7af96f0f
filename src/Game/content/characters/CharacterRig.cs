using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The joints of every character rig; the names of the joint objects are these names. A parent comes before its children.</summary>
public enum Joint
{
    Hips, Spine, Chest, Neck, Head,
    ShoulderL, UpperArmL, ForearmL, HandL,
    ShoulderR, UpperArmR, ForearmR, HandR,
    ThighL, ShinL, FootL,
    ThighR, ShinR, FootR,
}

/// <summary>
/// Jointed characters built in code. A character is a root object (the one that carries the controller and
/// the animator) with two children: "Hips", the root of the joint tree, and "Props", a holder for attachments
/// such as a board. Every joint sits at its pivot, so that its local rotation turns the body part the way it
/// reads; the visible part of a joint is a child object named after it plus "Geo" with a mesh renderer.
/// Characters face +z with their feet at y = 0; the engine's +x is their right, so the "R" joints sit on +x.
/// In the rest pose the arms hang straight down and the legs are straight.
/// </summary>
public static class CharacterRig
{
    public const int JointCount = 19;
    public const string PropsName = "Props";
    public const string GeoSuffix = "Geo";
    /// <summary>Tag of the hand-held menu props, which the run start hides.</summary>
    public const string MenuPropTag = "MenuProp";
    /// <summary>The spray can the heroes play with on the menu; it sits in the right hand.</summary>
    public const string SprayCanName = "PropSprayCan";
    /// <summary>The paint mist of the spray can, shown while the can sprays.</summary>
    public const string SprayMistName = "PropSprayMist";
    /// <summary>The heroes' two mouths under the head joint; the clips show one of them.</summary>
    public const string MouthGrinName = "MouthGrin";
    public const string MouthOhName = "MouthOh";

    /// <summary>Height of the heroes, feet to the top of the head or hat.</summary>
    public const float HeroHeight = 1.7f;
    /// <summary>Height of the guard, a little taller and much broader than the heroes.</summary>
    public const float ChaserHeight = 1.78f;

    static readonly string[] jointNames = Enum.GetNames<Joint>();
    static readonly Joint?[] parents =
    {
        null, Joint.Hips, Joint.Spine, Joint.Chest, Joint.Neck,
        Joint.Chest, Joint.ShoulderL, Joint.UpperArmL, Joint.ForearmL,
        Joint.Chest, Joint.ShoulderR, Joint.UpperArmR, Joint.ForearmR,
        Joint.Hips, Joint.ThighL, Joint.ShinL,
        Joint.Hips, Joint.ThighR, Joint.ShinR,
    };
    static readonly string[] paths = BuildPaths();

    public static IReadOnlyList<string> JointNames => jointNames;

    public static string NameOf(Joint joint) => jointNames[(int)joint];

    public static Joint? ParentOf(Joint joint) => parents[(int)joint];

    /// <summary>Path of child names from the character's root to the joint, as animation tracks address it.</summary>
    public static string PathOf(Joint joint) => paths[(int)joint];

    /// <summary>The joint of that name, or null when the name is not a joint.</summary>
    public static Joint? JointNamed(string name) => Enum.TryParse<Joint>(name, false, out var j) && Enum.IsDefined(j) ? j : null;

    public static SceneObject? FindJoint(SceneObject character, Joint joint) => character.Find(PathOf(joint));

    /// <summary>The hand-held menu props of a character (objects tagged <see cref="MenuPropTag"/>), for its list of objects hidden at the run start.</summary>
    public static List<SceneObject> FindMenuProps(SceneObject character)
    {
        var list = new List<SceneObject>();
        Collect(character, list);
        return list;

        static void Collect(SceneObject o, List<SceneObject> list)
        {
            if (o.Tag == MenuPropTag) list.Add(o);
            for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i), list);
        }
    }

    static string[] BuildPaths()
    {
        var result = new string[JointCount];
        for (int i = 0; i < JointCount; i++)
        {
            var p = jointNames[i];
            for (var up = parents[i]; up != null; up = parents[(int)up.Value]) p = jointNames[(int)up.Value] + "/" + p;
            result[i] = p;
        }
        return result;
    }

    // ---- heroes and the guard ------------------------------------------------------------------------

    /// <summary>Codes of the heroes that can be built.</summary>
    public static IReadOnlyList<string> HeroCodes => HeroLooks.Codes;

    public static bool HasHero(string code) => HeroLooks.Find(code) != null;

    /// <summary>
    /// The hero of <paramref name="code"/> ("001", "002", ...), with an animator holding the hero clips
    /// (<see cref="HeroClips"/>), states named as the clips. Throws for a code that has no model.
    /// </summary>
    public static SceneObject BuildHero(string code)
    {
        var look = HeroLooks.Find(code) ?? throw new ArgumentException($"no hero model for code '{code}'", nameof(code));
        var root = Assemble("Hero" + code, Skeletons.Hero, HeroLooks.Parts(look));
        HeroLooks.AddMouths(root, look);
        HeroLooks.AddProps(root);
        var animator = root.AddComponent<Animator>();
        foreach (var clip in HeroClips.Build()) animator.AddState(clip, 1f);
        return root;
    }

    /// <summary>What the catalogue's models cost: the meshes shared by all clones of the heroes and boards, and their vertex data.</summary>
    public static string CatalogueMeshReport()
    {
        var meshes = new HashSet<Mesh>();
        foreach (var code in HeroCodes)
            foreach (var m in HeroLooks.Parts(HeroLooks.Find(code)!)) if (m != null) meshes.Add(m);
        int heroMeshes = meshes.Count;
        foreach (var b in HeroCatalogue.Shipped.Boards) meshes.Add(BoardLooks.Mesh(b.Look));
        long bytes = 0, triangles = 0;
        foreach (var m in meshes)
        {
            bytes += m.Positions.Length * (12L + 12L + 4L) + m.Indices.Length * 2L;
            triangles += m.Indices.Length / 3;
        }
        return $"{HeroCodes.Count} heroes and {HeroCatalogue.Shipped.Boards.Count} boards: {heroMeshes} hero part meshes and {meshes.Count - heroMeshes} board meshes, " +
               $"{triangles} triangles, {bytes / 1024.0:0} KiB of vertex data";
    }

    /// <summary>The guard who chases the hero, with an animator holding the chaser clips (<see cref="ChaserClips"/>).</summary>
    public static SceneObject BuildChaser()
    {
        var root = Assemble("Chaser", Skeletons.Chaser, ChaserLook.Parts());
        var animator = root.AddComponent<Animator>();
        foreach (var clip in ChaserClips.Build()) animator.AddState(clip, 1f);
        return root;
    }

    // ---- assembly ----------------------------------------------------------------------------------

    static Material? bodyMaterial;

    /// <summary>The lit, white material every character part shares; the colours are in the meshes.</summary>
    public static Material BodyMaterial => bodyMaterial ??= new Material("character", Color4.White);

    /// <summary>Builds the joint tree of <paramref name="skeleton"/> under a new root and gives each joint its part mesh.</summary>
    internal static SceneObject Assemble(string name, Skeleton skeleton, Mesh?[] parts)
    {
        var root = new SceneObject(name);
        var joints = new SceneObject[JointCount];
        for (int i = 0; i < JointCount; i++)
        {
            var j = new SceneObject(jointNames[i]);
            var parent = parents[i];
            j.SetParent(parent == null ? root : joints[(int)parent.Value], false);
            j.LocalPosition = skeleton.Offsets[i];
            joints[i] = j;
            var mesh = parts[i];
            if (mesh == null) continue;
            var geo = new SceneObject(jointNames[i] + GeoSuffix);
            geo.SetParent(j, false);
            var r = geo.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = BodyMaterial;
        }
        var props = new SceneObject(PropsName);
        props.SetParent(root, false);
        return root;
    }

    /// <summary>Adds a prop with its own mesh under <paramref name="parent"/>.</summary>
    internal static SceneObject AddPart(SceneObject parent, string name, Mesh mesh, Vector3 position, Material? material = null)
    {
        var o = new SceneObject(name);
        o.SetParent(parent, false);
        o.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? BodyMaterial;
        return o;
    }

    /// <summary>World-space height of the tallest renderer of a built character above its root, in the pose it stands in.</summary>
    public static float MeasureHeight(SceneObject character)
    {
        var renderers = new List<MeshRenderer>();
        character.GetComponentsInChildren(renderers, true);
        float top = float.MinValue;
        foreach (var r in renderers) top = MathF.Max(top, r.WorldBounds().Max.Y);
        return top - character.Position.Y;
    }
}

/// <summary>Rest offsets of the joints from their parents, and the rest height of the hips.</summary>
internal sealed class Skeleton
{
    public Skeleton(Vector3[] offsets, Vector3[] sole)
    {
        if (offsets.Length != CharacterRig.JointCount) throw new ArgumentException("one offset per joint");
        Offsets = offsets;
        Sole = sole;
    }

    public Vector3[] Offsets { get; }
    /// <summary>Corners of the bottom of a shoe, in the foot joint's space: where the character meets the ground.</summary>
    public Vector3[] Sole { get; }
    public Vector3 HipsRest => Offsets[(int)Joint.Hips];
    public Vector3 Offset(Joint j) => Offsets[(int)j];

    /// <summary>Rest position of a joint relative to the character's root.</summary>
    public Vector3 RestPosition(Joint j)
    {
        var p = Vector3.Zero;
        for (Joint? k = j; k != null; k = CharacterRig.ParentOf(k.Value)) p += Offsets[(int)k.Value];
        return p;
    }
}

internal static class Skeletons
{
    /// <summary>
    /// The heroes: a big head on a short body. Hips at 0.74, knees at 0.39, ankles at 0.11; shoulders at 1.13,
    /// elbows at 0.93, wrists at 0.74; the head pivots at 1.22 and its top is near 1.64, the hair or hat above.
    /// </summary>
    public static readonly Skeleton Hero = Mirror(
        hips: new(0, 0.74f, 0), spine: new(0, 0.06f, 0), chest: new(0, 0.15f, 0), neck: new(0, 0.22f, 0), head: new(0, 0.05f, 0),
        shoulder: new(0.14f, 0.18f, 0), upperArm: new(0.055f, 0, 0), forearm: new(0, -0.20f, 0), hand: new(0, -0.19f, 0),
        thigh: new(0.095f, -0.06f, 0), shin: new(0, -0.29f, 0), foot: new(0, -0.28f, 0),
        sole: Corners(0.08f, -0.11f, -0.084f, 0.207f, new(0, -0.09f, 0.24f), new(0, -0.1f, -0.095f)));

    /// <summary>The guard: broad shoulders, a barrel chest and short, thick legs.</summary>
    public static readonly Skeleton Chaser = Mirror(
        hips: new(0, 0.75f, 0), spine: new(0, 0.07f, 0), chest: new(0, 0.20f, 0), neck: new(0, 0.28f, 0), head: new(0, 0.05f, 0),
        shoulder: new(0.19f, 0.21f, 0), upperArm: new(0.075f, 0, 0), forearm: new(0, -0.23f, 0), hand: new(0, -0.21f, 0),
        thigh: new(0.125f, -0.07f, 0), shin: new(0, -0.28f, 0), foot: new(0, -0.28f, 0),
        sole: Corners(0.082f, -0.12f, -0.09f, 0.2f, new(0, -0.1f, 0.22f), new(0, -0.12f, -0.09f)));

    /// <summary>The four corners of a flat sole, and the tip of the toe and the back of the heel on both edges.</summary>
    static Vector3[] Corners(float halfWidth, float y, float heel, float toe, Vector3 toeTip, Vector3 heelBack) => new Vector3[]
    {
        new(-halfWidth, y, heel), new(halfWidth, y, heel), new(-halfWidth, y, toe), new(halfWidth, y, toe),
        toeTip with { X = -halfWidth }, toeTip with { X = halfWidth }, heelBack with { X = -halfWidth }, heelBack with { X = halfWidth },
    };

    /// <summary>A skeleton from the right-hand offsets; the left side is their mirror image across x = 0.</summary>
    static Skeleton Mirror(Vector3 hips, Vector3 spine, Vector3 chest, Vector3 neck, Vector3 head,
        Vector3 shoulder, Vector3 upperArm, Vector3 forearm, Vector3 hand, Vector3 thigh, Vector3 shin, Vector3 foot, Vector3[] sole)
    {
        var m = new Vector3(-1, 1, 1);
        var o = new Vector3[CharacterRig.JointCount];
        o[(int)Joint.Hips] = hips; o[(int)Joint.Spine] = spine; o[(int)Joint.Chest] = chest;
        o[(int)Joint.Neck] = neck; o[(int)Joint.Head] = head;
        o[(int)Joint.ShoulderR] = shoulder; o[(int)Joint.UpperArmR] = upperArm; o[(int)Joint.ForearmR] = forearm; o[(int)Joint.HandR] = hand;
        o[(int)Joint.ShoulderL] = shoulder * m; o[(int)Joint.UpperArmL] = upperArm * m; o[(int)Joint.ForearmL] = forearm * m; o[(int)Joint.HandL] = hand * m;
        o[(int)Joint.ThighR] = thigh; o[(int)Joint.ShinR] = shin; o[(int)Joint.FootR] = foot;
        o[(int)Joint.ThighL] = thigh * m; o[(int)Joint.ShinL] = shin * m; o[(int)Joint.FootL] = foot * m;
        return new Skeleton(o, sole);
    }
}
