using Dashling.Engine;
using static Dashling.Game.Content.Joint;

namespace Dashling.Game.Content;

/// <summary>
/// The heroes' clips, shared by every hero (they have one skeleton), named as the hero controller's clip fields;
/// a list field has its variants named with an index after it ("aniJumpNormal0", "aniJumpNormal1", ...). The
/// clips are timed for the speeds the controller plays them at with its animation factor
/// <see cref="NumSpeedAni"/>: the run loops at <see cref="RunSpeed"/> (the factor capped by the run cap), side
/// steps at <see cref="StepSpeed"/>, jumps at <see cref="JumpSpeed"/>, sneaker jumps at <see cref="PowerJumpSpeed"/>
/// and the other single moves at <see cref="OnceSpeed"/>; <see cref="TimedSpeed"/> tells each clip's. The menu
/// clips are played by the pages at their own speeds (the startled turn at 2).
/// Every sound of a move is played when the move starts, so each move's first frame is its action: the jump
/// pushes off, the crash hits, the roll drops at once.
/// </summary>
public static partial class HeroClips
{
    public const string ActionMenu = "aniActionMenu";
    public const string OhNoMenu = "aniOhNoMenu";
    public const string IdleMenu = "aniIdleMenu";
    /// <summary>The run the opening hands over to; the same motion as <see cref="RunNormal"/>.</summary>
    public const string Run = "aniRun";
    public const string RunNormal = "aniRunNormal";
    /// <summary>Tag of the running loops.</summary>
    public const string RunTag = "Run";

    /// <summary>The hero controller's animation speed factor (numSpeedAni) the clips are timed for.</summary>
    public const float NumSpeedAni = 3f;
    /// <summary>The run loops: the factor, capped by the run cap of 1.75.</summary>
    public const float RunSpeed = 1.75f;
    public const float StepSpeed = NumSpeedAni * 0.75f;
    public const float JumpSpeed = NumSpeedAni * 1.75f;
    public const float PowerJumpSpeed = NumSpeedAni * 2f;
    /// <summary>Rolls, falls, crashes, looks back, wall rides, the board call, the balloon, the trampoline and the bonus leap.</summary>
    public const float OnceSpeed = NumSpeedAni;
    /// <summary>The balloon ride loop, capped like the run.</summary>
    public const float DriverSpeed = 1.75f;
    /// <summary>The idle, capped at 1 when the bonus box opens.</summary>
    public const float IdleSpeed = 1f;

    public const float RunLength = 1.05f;
    public const float OhNoLength = 2.0f;
    public const float ActionMenuLength = 4.0f;

    /// <summary>Seconds of play of the moves at their speeds.</summary>
    public const float StepSeconds = 0.3f, JumpSeconds = 0.72f, PowerLoopSeconds = 0.5f, RollSeconds = 0.6f, FallSeconds = 0.5f;

    /// <summary>Height above the root of a board's deck while riding: the soles stand on it, and the "Props" holder (where the board hangs) sits there.</summary>
    public const float BoardTop = 0.22f;

    /// <summary>Normalised time of the crash into the screen at which the glass cracks.</summary>
    public const float GlassCrackTime = 0.9f;

    /// <summary>Seconds of play into the catch at which the guard's hands close on the hero's collar.</summary>
    public const float CatchGrabSeconds = 0.55f;

    /// <summary>The clip fields that hold one clip.</summary>
    public static readonly IReadOnlyList<string> SingleFields = new[]
    {
        "aniRunNormal", "aniRunMagnet", "aniRunSkis", "aniRunSkisMagnet", "aniRunRocket", "aniRunRocketMagnet",
        "aniRunJumper", "aniRunCable", "aniRunCableMagnet", "aniRunBonus",
        "aniLeftNormal", "aniRightNormal", "aniLeftMagnet", "aniRightMagnet", "aniLeftRocket", "aniRightRocket",
        "aniLeftRocketMagnet", "aniRightRocketMagnet", "aniLeftSkis", "aniRightSkis", "aniLeftSkisMagnet", "aniRightSkisMagnet",
        "aniLeftSkisWall", "aniRightSkisWall", "aniLeftSkisWallMagnet", "aniRightSkisWallMagnet",
        "aniFallNormal", "aniFallMagnet", "aniFallSkis", "aniFallSkisMagnet", "aniFallRocket", "aniFallJumper", "aniFallCable",
        "aniDieFront", "aniDieBack", "aniDieBackScene", "aniDieCatch",
        "aniMoveUp", "aniMoveDown", "aniDriver", "aniIdleMenu", "aniActionMenu", "aniOhNoMenu",
        "aniSideLeft", "aniSideRight", "aniCallSkis",
    };

    /// <summary>The clip fields that hold a list of variants, one of which is picked each time.</summary>
    public static readonly IReadOnlyList<string> ListFields = new[]
    {
        "aniJumpNormal", "aniJumpMagnet", "aniJumpSkis", "aniJumpSkisMagnet",
        "aniJumpPower", "aniJumpMagnetPower", "aniJumpSkisPower", "aniJumpSkisMagnetPower",
        "aniDownNormal", "aniDownMagnet", "aniDownSkis", "aniDownSkisMagnet",
        "aniLeftCable", "aniRightCable", "aniLeftCableMagnet", "aniRightCableMagnet",
    };

    sealed class ClipSet
    {
        public readonly List<AnimationClip> Clips = new();
        public readonly Dictionary<string, AnimationClip> ByName = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Speeds = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<AnimationClip>> Lists = new(StringComparer.Ordinal);

        public void Add(AnimationClip clip, float speed)
        {
            if (ByName.ContainsKey(clip.Name)) throw new InvalidOperationException($"two hero clips named '{clip.Name}'");
            Clips.Add(clip);
            ByName[clip.Name] = clip;
            Speeds[clip.Name] = speed;
        }

        public void Add(PoseClip clip) => Add(clip.Build(), clip.TimeScale);

        /// <summary>Adds the variants of a list field, named with their index.</summary>
        public void AddVariants(string field, params Func<string, PoseClip>[] builders)
        {
            var list = new List<AnimationClip>();
            for (int i = 0; i < builders.Length; i++)
            {
                var pc = builders[i](field + i);
                var clip = pc.Build();
                Add(clip, pc.TimeScale);
                list.Add(clip);
            }
            Lists[field] = list;
        }
    }

    static readonly object gate = new();
    static ClipSet? set;

    static ClipSet All()
    {
        lock (gate)
        {
            if (set != null) return set;
            var s = new ClipSet();
            s.Add(BuildActionMenu(), 1f);
            s.Add(BuildOhNo(), 2f);
            var run = BuildRun();
            s.Add(run, RunSpeed);
            s.Add(Alias(run, Run), RunSpeed);
            AddRuns(s);
            AddSteps(s);
            AddJumps(s);
            AddRolls(s);
            AddFalls(s);
            AddCrashes(s);
            AddExtras(s);
            return set = s;
        }
    }

    /// <summary>The clips, built once and shared (an animator never changes a clip).</summary>
    public static IReadOnlyList<AnimationClip> Build() => All().Clips;

    public static AnimationClip Get(string name) =>
        All().ByName.TryGetValue(name, out var c) ? c : throw new ArgumentException($"no hero clip '{name}'", nameof(name));

    /// <summary>The clip of that name, or null.</summary>
    public static AnimationClip? Find(string name) => All().ByName.GetValueOrDefault(name);

    /// <summary>
    /// The clips of a clip field: the variants of a list field, the one clip of a single field, none for a name
    /// that is no field.
    /// </summary>
    public static IReadOnlyList<AnimationClip> Variants(string field)
    {
        var s = All();
        if (s.Lists.TryGetValue(field, out var list)) return list;
        return s.ByName.TryGetValue(field, out var c) ? new[] { c } : Array.Empty<AnimationClip>();
    }

    /// <summary>The speed a clip is timed for (its length over this is how long it lasts when played as the controller plays it); 0 for an unknown clip.</summary>
    public static float TimedSpeed(string name) => All().Speeds.GetValueOrDefault(name);

    /// <summary>A clip with another name and the same motion.</summary>
    static AnimationClip Alias(AnimationClip clip, string name)
    {
        var a = new AnimationClip(name, clip.Length, clip.Wrap) { Tag = clip.Tag };
        a.Tracks.AddRange(clip.Tracks);
        a.Events.AddRange(clip.Events);
        return a;
    }

    // ---- poses -----------------------------------------------------------------------------------

    /// <summary>Standing easy: arms loose, elbows soft, feet a little apart.</summary>
    internal static Pose Stand() => new Pose()
        .Both(UpperArmR, 4, 0, 7).Both(ForearmR, -14, 0, 0).Both(HandR, -6, 0, 4)
        .Both(ThighR, -2, 0, 3).Both(ShinR, 4, 0, 0).Both(FootR, -2, 0, -3)
        .Set(Head, -3, 0, 0);

    /// <summary>
    /// The run at <paramref name="phase"/> (0..1): at 0.25 the right foot reaches forward, at 0.75 the left.
    /// Forward lean, big arm pumps against the legs, heels kicking up, two bounces a cycle.
    /// </summary>
    internal static Pose RunPose(float phase, float lean = 1f)
    {
        float a = phase * MathF.Tau;
        var p = new Pose();
        Leg(p, a, ThighR, ShinR, FootR, 1f);
        Leg(p, a + MathF.PI, ThighL, ShinL, FootL, -1f);
        Arm(p, a, ShoulderR, UpperArmR, ForearmR, HandR, 1f);
        Arm(p, a + MathF.PI, ShoulderL, UpperArmL, ForearmL, HandL, -1f);
        float s = MathF.Sin(a);
        float bounce = MathF.Sin(a + 0.45f);
        p.HipsOffset = new(0, -0.035f + 0.06f * bounce * bounce, 0);
        p.Set(Hips, 3 * lean, -11 * s, 3 * MathF.Cos(a));
        p.Set(Spine, 9 * lean, 5 * s, -1.5f * MathF.Cos(a));
        p.Set(Chest, 7 * lean, 9 * s, -1.5f * MathF.Cos(a));
        p.Set(Neck, -5 * lean, -1.5f * s, 0);
        p.Set(Head, -11 * lean + 3 * MathF.Sin(2 * a + 1f), -1.5f * s, 0);
        return p;

        static void Leg(Pose p, float a, Joint thigh, Joint shin, Joint foot, float side)
        {
            float s = MathF.Sin(a), c = MathF.Cos(a);
            float swing = MathF.Max(0f, c);
            float thighX = -44 * s - 12;
            float knee = 20 + 80 * MathF.Pow(swing, 1.4f) + 14 * MathF.Max(0f, -c) * MathF.Max(0f, -s);
            float footX = -6 + 30 * MathF.Max(0f, MathF.Cos(a + 0.8f)) - 10 * MathF.Max(0f, s);
            p[thigh] = new(thighX, 0, side * 2);
            p[shin] = new(knee, 0, 0);
            p[foot] = new(footX, 0, -side * 2);
        }

        static void Arm(Pose p, float a, Joint shoulder, Joint upper, Joint fore, Joint hand, float side)
        {
            float s = MathF.Sin(a);
            p[shoulder] = new(0, side * 7 * s, 0);
            p[upper] = new(52 * s + 2, side * -8, side * 13);
            p[fore] = new(-82 + 22 * s, side * 10, 0);
            p[hand] = new(-10, 0, side * 8);
        }
    }

    /// <summary>Keys which mouth shows: the grin, or the "oh!" where <c>oh</c> is set. Every clip keys it, so no face leaks from one to the next.</summary>
    static void Face(PoseClip c, params (float Time, bool Oh)[] keys)
    {
        string head = CharacterRig.PathOf(Head) + "/";
        foreach (var (t, oh) in keys)
        {
            c.KeyObject(head + CharacterRig.MouthGrinName, TrackTarget.Active, t, new(oh ? 0 : 1, 0, 0));
            c.KeyObject(head + CharacterRig.MouthOhName, TrackTarget.Active, t, new(oh ? 1 : 0, 0, 0));
        }
    }

    // ---- clips -----------------------------------------------------------------------------------

    static AnimationClip BuildRun()
    {
        var c = new PoseClip(RunNormal, RunLength, WrapMode.Loop, Skeletons.Hero) { Tag = RunTag };
        const int keys = 16;
        for (int i = 0; i < keys; i++) c.Key(RunLength * i / keys, RunPose((float)i / keys));
        Face(c, (0f, false));
        return c.Build();
    }

    /// <summary>
    /// The startled turn at the run start (2 s at speed 1). The body starts turned side-on as it stood on the
    /// menu, the head snaps round to the chaser, a crouch and a hop with the hands flung up, a landing
    /// that swings the body round to face forward, and the first strides, ending on the run's first pose.
    /// </summary>
    static AnimationClip BuildOhNo()
    {
        var c = new PoseClip(OhNoMenu, OhNoLength, WrapMode.Once, Skeletons.Hero);
        var stand = Stand().Set(Hips, 0, 90, 0);
        c.Key(0f, stand, Ground.Plant);

        var look = stand.Clone()
            .Set(Hips, 0, 100, 0).Set(Chest, -4, 18, 0).Set(Neck, -4, 22, 0).Set(Head, -8, 45, 6)
            .Both(ShoulderR, 0, 0, 10).Both(UpperArmR, -10, 0, 14).Both(ForearmR, -30, 0, 0);
        c.Key(0.22f, look, Ground.Plant);

        var crouch = Stand().Hips(0, -0.1f, 0)
            .Set(Hips, 0, 140, 0).Set(Spine, 16, 0, 0).Set(Chest, 8, 6, 0).Set(Neck, -6, 8, 0).Set(Head, -14, 14, 0)
            .Both(ThighR, -42, 0, 6).Both(ShinR, 72, 0, 0).Both(FootR, -28, 0, -4)
            .Both(ShoulderR, 0, 0, 4).Both(UpperArmR, 35, 0, 18).Both(ForearmR, -30, 0, 0);
        c.Key(0.46f, crouch, Ground.Plant);

        var hop = Stand().Hips(0, 0.2f, 0)
            .Set(Hips, -6, 165, 0).Set(Spine, -10, 0, 0).Set(Chest, -10, 0, 0).Set(Neck, -4, 0, 0).Set(Head, -8, 0, -8)
            .Both(ShoulderR, 0, 0, 14).Both(UpperArmR, -25, -10, 105).Both(ForearmR, -35, 0, 70).Both(HandR, 0, 0, 20)
            .Both(ThighR, -48, 0, 14).Both(ShinR, 86, 0, 0).Both(FootR, 24, 0, -6);
        c.Key(0.7f, hop, Ground.Free);

        var land = Stand().Hips(0, -0.12f, 0)
            .Set(Hips, 0, 150, 0).Set(Spine, 18, 0, 0).Set(Chest, 8, -8, 0).Set(Neck, -6, -8, 0).Set(Head, -16, -10, 0)
            .Both(ShoulderR, 0, 0, 6).Both(UpperArmR, -20, 0, 40).Both(ForearmR, -50, 0, 0)
            .Both(ThighR, -50, 0, 8).Both(ShinR, 82, 0, 0).Both(FootR, -30, 0, -4);
        c.Key(0.94f, land, Ground.Plant);

        // pushing off while the body swings round to face forward
        var turn = RunPose(0.42f, 1.6f);
        turn.Add(Hips, 0, 40, 0).Add(Chest, 0, -14, 0).Add(Head, 0, -16, 0);
        turn.HipsOffset = new(0, -0.06f, 0);
        c.Key(1.2f, turn);

        // the first strides at the run's pace (one run cycle takes 1.2 s of this clip), ending on its start
        for (int i = 0; i <= 6; i++)
        {
            float t = 1.4f + i * 0.1f;
            c.Key(t, RunPose(0.5f + (t - 1.4f) / 1.2f));
        }
        Face(c, (0f, false), (0.2f, true), (1.25f, false));
        return c.Build();
    }

    /// <summary>
    /// The menu loop (4 s), side-on to the camera: weight on one hip, a spray can shaken hard, a wavy tag sprayed
    /// on an invisible wall with the free hand on the hip, a step back to admire it with a nod to the beat.
    /// </summary>
    static AnimationClip BuildActionMenu()
    {
        var c = new PoseClip(ActionMenu, ActionMenuLength, WrapMode.Loop, Skeletons.Hero);

        var rest = Stand().Hips(-0.02f, 0, 0)
            .Set(Hips, 0, 0, 4).Set(Spine, 0, 0, -3).Set(Chest, 0, 6, -2).Set(Head, -2, 8, 5)
            .Set(ThighR, -8, 0, 6).Set(ShinR, 16, 0, 0).Set(FootR, -8, 0, -8)
            .Set(ThighL, 0, 0, -1).Set(ShinL, 2, 0, 0).Set(FootL, -2, 0, 5)
            .Set(UpperArmR, 8, 0, 8).Set(ForearmR, -45, 10, 0).Set(HandR, 0, 0, 0)
            .Set(UpperArmL, 2, 0, -7).Set(ForearmL, -14, 0, 0);
        c.Key(0f, rest, Ground.Plant);

        // can up in front of the chest
        var lift = rest.Clone().Set(UpperArmR, -25, 0, 18).Set(ForearmR, -100, 20, 0).Set(HandR, 75, 0, 0).Set(Head, 6, 10, 0);
        c.Key(0.45f, lift, Ground.Plant);

        // shaking: the forearm pumps, the head nods with it
        for (int i = 0; i < 8; i++)
        {
            float t = 0.6f + i * 0.1f;
            bool up = (i & 1) == 0;
            var shake = lift.Clone()
                .Set(ForearmR, up ? -128 : -78, 20, 0).Set(UpperArmR, up ? -30 : -18, 0, 18)
                .Set(Head, up ? 2 : 9, 10, 0).Add(Chest, up ? 2 : 0, 0, 0);
            shake.HipsOffset = new(-0.02f, up ? 0.0f : -0.012f, 0);
            c.Key(t, shake, Ground.Plant);
        }

        // spraying: arm out at the wall, free hand on the hip, the tag swept in waves
        var spray = Stand().Hips(0.01f, -0.02f, 0)
            .Set(Hips, 0, -6, -2).Set(Spine, 4, 0, 2).Set(Chest, 2, -8, 0).Set(Head, 0, -4, 0)
            .Set(ThighR, -14, 0, 4).Set(ShinR, 14, 0, 0).Set(FootR, -2, 0, -4)
            .Set(ThighL, 10, 0, -6).Set(ShinL, 12, 0, 0).Set(FootL, -10, 0, 6)
            .Set(UpperArmR, -82, 0, 6).Set(ForearmR, -8, 0, 0).Set(HandR, 90, 0, 0)
            .Set(UpperArmL, 4, 0, -40).Set(ForearmL, -20, 0, 95).Set(HandL, 0, 0, 20);
        float[] sweepY = { -20, -6, 8, 22, 10, -4 };
        float[] sweepX = { -72, -92, -70, -94, -76, -88 };
        for (int i = 0; i < sweepY.Length; i++)
        {
            float t = 1.55f + i * 0.2f;
            var p = spray.Clone()
                .Set(UpperArmR, sweepX[i], sweepY[i], 6).Set(HandR, 90 + (sweepX[i] + 82) * 0.6f, 0, 0)
                .Add(Chest, 0, sweepY[i] * 0.35f, 0).Add(Head, (sweepX[i] + 82) * -0.4f, sweepY[i] * 0.5f, 0);
            c.Key(t, p, Ground.Plant);
        }

        // step back and admire: lean back, head cocked, can down at the side
        var admire = Stand().Hips(-0.02f, 0, -0.03f)
            .Set(Hips, -3, 8, 3).Set(Spine, -4, 0, -2).Set(Chest, -3, 6, 0).Set(Head, -6, 4, 12)
            .Set(ThighR, -4, 0, 6).Set(ShinR, 8, 0, 0).Set(FootR, 0, 0, -6)
            .Set(ThighL, 6, 0, -3).Set(ShinL, 6, 0, 0).Set(FootL, -10, 0, 3)
            .Set(UpperArmR, 10, 0, 12).Set(ForearmR, -50, 14, 0).Set(HandR, 10, 0, 0)
            .Set(UpperArmL, 4, 0, -40).Set(ForearmL, -20, 0, 95).Set(HandL, 0, 0, 20);
        c.Key(2.9f, admire, Ground.Plant);
        // two bounces to the beat
        var dip = admire.Clone().Add(Head, 8, 0, -4).Add(ThighR, -6, 0, 0).Add(ShinR, 12, 0, 0).Add(ThighL, -6, 0, 0).Add(ShinL, 12, 0, 0)
            .Add(FootR, -6, 0, 0).Add(FootL, -6, 0, 0);
        dip.HipsOffset += new System.Numerics.Vector3(0, -0.03f, 0);
        c.Key(3.15f, dip, Ground.Plant);
        c.Key(3.4f, admire, Ground.Plant);
        c.Key(3.6f, dip, Ground.Plant);
        c.Key(ActionMenuLength, rest, Ground.Plant);

        Face(c, (0f, false));

        // the paint mist, in two bursts while the arm sweeps
        string mist = CharacterRig.PathOf(HandR) + "/" + CharacterRig.SprayCanName + "/" + CharacterRig.SprayMistName;
        c.KeyObject(mist, TrackTarget.Active, 0f, new(0, 0, 0));
        c.KeyObject(mist, TrackTarget.Active, 1.55f, new(1, 0, 0));
        c.KeyObject(mist, TrackTarget.Active, 2.0f, new(0, 0, 0));
        c.KeyObject(mist, TrackTarget.Active, 2.1f, new(1, 0, 0));
        c.KeyObject(mist, TrackTarget.Active, 2.6f, new(0, 0, 0));
        return c.Build();
    }
}
