using Dashling.Engine;
using static Dashling.Game.Content.Joint;

namespace Dashling.Game.Content;

/// <summary>
/// The guard's clips, named as the chaser controller's clip fields. They are timed for its animation speed of
/// <see cref="AniSpeed"/> (numEditSpeed): the run's stride pair takes 0.72 s (0.54 s when played at 1 during the
/// opening); the idle before the start ends on the pose it began with, so it holds as well as it loops. The
/// jump and the fall end ready to land and hold; the stunned stop and the attack hold their last pose.
/// </summary>
public static partial class ChaserClips
{
    public const string IdleStart = "aniIdleStart";
    public const string Run = "aniRun";
    public const string Jump = "aniJump";
    public const string Fall = "aniFall";
    public const string Stan = "aniStan";
    public const string Attack = "aniAttack";

    /// <summary>The chaser controller's animation speed (numEditSpeed) the clips are timed for.</summary>
    public const float AniSpeed = 0.75f;

    public const float RunLength = 0.54f;
    public const float IdleStartLength = 3.6f;

    /// <summary>
    /// How far behind the hero the guard stands when near (its pointZNear is minus this): the attack lunges
    /// across it to the hero's collar.
    /// </summary>
    public const float CatchDistance = 3.7f;

    static readonly object gate = new();
    static List<AnimationClip>? clips;

    public static IReadOnlyList<AnimationClip> Build()
    {
        lock (gate)
            return clips ??= new List<AnimationClip>
            {
                BuildIdleStart(), BuildRun(), BuildJump().Build(), BuildFall().Build(), BuildStan().Build(), BuildAttack().Build(),
            };
    }

    public static AnimationClip Get(string name)
    {
        foreach (var c in Build()) if (c.Name == name) return c;
        throw new ArgumentException($"no chaser clip '{name}'", nameof(name));
    }

    /// <summary>Feet planted apart, fists on the hips, chest out.</summary>
    internal static Pose HandsOnHips() => new Pose()
        .Set(Spine, -3, 0, 0).Set(Chest, -4, 0, 0).Set(Head, 2, 0, 0)
        .Both(ShoulderR, 0, 0, 4).Both(UpperArmR, 8, 0, 42).Both(ForearmR, 10, 0, -92).Both(HandR, 0, 0, -15)
        .Both(ThighR, 0, 0, 6).Both(ShinR, 3, 0, 0).Both(FootR, -3, 0, -6);

    /// <summary>A heavy run: shorter strides than the heroes', pumping fists, a forward lean and a waddle.</summary>
    internal static Pose RunPose(float phase)
    {
        float a = phase * MathF.Tau;
        var p = new Pose();
        Leg(p, a, ThighR, ShinR, FootR, 1f);
        Leg(p, a + MathF.PI, ThighL, ShinL, FootL, -1f);
        Arm(p, a, ShoulderR, UpperArmR, ForearmR, HandR, 1f);
        Arm(p, a + MathF.PI, ShoulderL, UpperArmL, ForearmL, HandL, -1f);
        float s = MathF.Sin(a), c = MathF.Cos(a);
        float bounce = MathF.Sin(a + 0.35f);
        p.HipsOffset = new(0, -0.03f + 0.05f * bounce * bounce, 0);
        p.Set(Hips, 4, -9 * s, 6 * c);
        p.Set(Spine, 10, 4 * s, -3 * c);
        p.Set(Chest, 8, 8 * s, -3 * c);
        p.Set(Neck, -6, -2 * s, 0);
        p.Set(Head, -12 + 3 * MathF.Sin(2 * a + 0.8f), -2 * s, -2 * c);
        return p;

        static void Leg(Pose p, float a, Joint thigh, Joint shin, Joint foot, float side)
        {
            float s = MathF.Sin(a), cc = MathF.Cos(a);
            float swing = MathF.Max(0f, cc);
            p[thigh] = new(-36 * s - 10, 0, side * 4);
            p[shin] = new(18 + 70 * MathF.Pow(swing, 1.4f) + 10 * MathF.Max(0f, -cc), 0, 0);
            p[foot] = new(-6 + 24 * MathF.Max(0f, MathF.Cos(a + 0.8f)) - 8 * MathF.Max(0f, s), 0, -side * 4);
        }

        static void Arm(Pose p, float a, Joint shoulder, Joint upper, Joint fore, Joint hand, float side)
        {
            float s = MathF.Sin(a);
            p[shoulder] = new(0, side * 8 * s, side * 3);
            p[upper] = new(46 * s - 4, side * -10, side * 22);
            p[fore] = new(-88 + 18 * s, side * 14, 0);
            p[hand] = new(-6, 0, 0);
        }
    }

    static AnimationClip BuildRun()
    {
        var c = new PoseClip(Run, RunLength, WrapMode.Loop, Skeletons.Chaser) { Tag = "Run" };
        const int keys = 12;
        for (int i = 0; i < keys; i++) c.Key(RunLength * i / keys, RunPose((float)i / keys));
        return c.Build();
    }

    /// <summary>
    /// Standing guard before the run (3.6 s): hands on hips, a suspicious look left and right, a hitch of the
    /// belt with a little rise on the toes, back to hands on hips.
    /// </summary>
    static AnimationClip BuildIdleStart()
    {
        var c = new PoseClip(IdleStart, IdleStartLength, WrapMode.Once, Skeletons.Chaser);
        var hold = HandsOnHips();
        c.Key(0f, hold, Ground.Plant);
        c.Key(0.35f, hold.Clone().Add(Chest, -2, 0, 0), Ground.Plant);
        c.Key(0.8f, hold.Clone().Set(Head, 4, -42, 0).Set(Neck, 0, -10, 0).Set(Chest, -4, -6, 0), Ground.Plant);
        c.Key(1.1f, hold.Clone().Set(Head, 4, -40, 0).Set(Neck, 0, -10, 0).Set(Chest, -4, -6, 0), Ground.Plant);
        c.Key(1.55f, hold.Clone().Set(Head, 6, 40, 0).Set(Neck, 0, 10, 0).Set(Chest, -4, 6, 0), Ground.Plant);
        c.Key(1.85f, hold.Clone().Set(Head, 6, 38, 0).Set(Neck, 0, 10, 0).Set(Chest, -4, 6, 0), Ground.Plant);

        // grab the belt at the front and hoist it, rising on the toes
        var grab = hold.Clone()
            .Set(Head, 10, 0, 0).Set(Spine, 4, 0, 0)
            .Both(UpperArmR, -18, 0, 20).Both(ForearmR, -52, 0, -34).Both(HandR, 10, 0, 0);
        grab.HipsOffset = new(0, -0.015f, 0);
        c.Key(2.2f, grab, Ground.Plant);
        var hoist = grab.Clone().Add(Spine, -8, 0, 0).Add(Chest, -4, 0, 0).Add(Head, -8, 0, 0)
            .Both(UpperArmR, -8, 0, 22).Both(ForearmR, -48, 0, -36)
            .Both(FootR, 16, 0, -6);
        hoist.HipsOffset = new(0, 0.035f, 0);
        c.Key(2.5f, hoist, Ground.Plant);
        c.Key(2.75f, grab, Ground.Plant);
        c.Key(3.15f, hold, Ground.Plant);
        c.Key(IdleStartLength, hold, Ground.Plant);
        return c.Build();
    }
}
