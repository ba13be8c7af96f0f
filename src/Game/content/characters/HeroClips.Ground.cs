using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Joint;

namespace Dashling.Game.Content;

// Rolls, the look back after a stumble, and the four crashes.
public static partial class HeroClips
{
    // ---- rolls: the body stays low for the whole clip, which is how long the roll lasts -------------

    static void AddRolls(ClipSet s)
    {
        s.AddVariants("aniDownNormal", n => TuckRoll(n, false), n => Slide(n, false));
        s.AddVariants("aniDownMagnet", n => TuckRoll(n, true), n => Slide(n, true));
        s.AddVariants("aniDownSkis", n => BoardDuck(n, false), n => BoardTail(n, false));
        s.AddVariants("aniDownSkisMagnet", n => BoardDuck(n, true), n => BoardTail(n, true));
    }

    static PoseClip Roll(string name) => PoseClip.Played(name, RollSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);

    /// <summary>A forward roll over the back (0.6 s): a dive to the hands, a tight tuck rolling round, up into the run.</summary>
    static PoseClip TuckRoll(string name, bool magnet)
    {
        var c = Roll(name);
        var dive = new Pose()
            .Set(Hips, 42, 0, 0).Set(Spine, 22, 0, 0).Set(Chest, 10, 0, 0).Set(Neck, -14, 0, 0).Set(Head, -26, 0, 0)
            .Both(ThighR, -74, 0, 8).Both(ShinR, 112, 0, 0).Both(FootR, -30, 0, -4)
            .Both(ShoulderR, 0, 0, 6).Both(UpperArmR, -74, 0, 14).Both(ForearmR, -10, 0, 0).Both(HandR, -40, 0, 0);
        c.Key(0f, Mag(dive, magnet, 0f), Ground.Plant);
        // the tuck turns a full circle about the hips, rolling on the back
        Pose Tuck(float angle) => new Pose()
            .Set(Hips, angle, 0, 0).Set(Spine, 38, 0, 0).Set(Chest, 24, 0, 0).Set(Neck, 24, 0, 0).Set(Head, 16, 0, 0)
            .Both(ThighR, -124, 0, 10).Both(ShinR, 140, 0, 0).Both(FootR, 20, 0, -6)
            .Both(ShoulderR, 0, 0, 4).Both(UpperArmR, -62, 0, 20).Both(ForearmR, -56, 0, 0).Both(HandR, -14, 0, 0);
        const int steps = 8;
        for (int i = 0; i <= steps; i++)
        {
            float t = 0.07f + 0.34f * i / steps;
            c.Key(t, Mag(Tuck(90f + 270f * i / steps), magnet, t), Ground.Plant);
        }
        var rise = new Pose()
            .Set(Hips, 390, 0, 0).Set(Spine, 16, 0, 0).Set(Chest, 8, 0, 0).Set(Neck, -12, 0, 0).Set(Head, -22, 0, 0)
            .Both(ThighR, -82, 0, 8).Both(ShinR, 118, 0, 0).Both(FootR, -34, 0, -4)
            .Both(ShoulderR, 0, 0, 6).Both(UpperArmR, -50, 0, 20).Both(ForearmR, -40, 0, 0).Both(HandR, -6, 0, 0);
        c.Key(0.49f, Mag(rise, magnet, 0.49f), Ground.Plant);
        c.Key(RollSeconds, Mag(RunPose(0f).Add(Hips, 360, 0, 0), magnet, RollSeconds));
        Face(c, (0f, false));
        return c;
    }

    /// <summary>A slide on the hip (0.6 s): the lead leg out along the ground, the other folded under, a hand trailing behind, the free fist up.</summary>
    static PoseClip Slide(string name, bool magnet)
    {
        var c = Roll(name);
        var drop = new Pose()
            .Set(Hips, 4, 0, 0).Set(Spine, 2, 0, 0).Set(Head, -6, 0, 0)
            .Set(ThighR, -56, 0, 6).Set(ShinR, 70, 0, 0).Set(FootR, -10, 0, -4)
            .Set(ThighL, -14, 0, -6).Set(ShinL, 96, 0, 0).Set(FootL, 10, 0, 4)
            .Both(ShoulderR, 0, 0, 8).Both(UpperArmR, -20, 0, 46).Both(ForearmR, -40, 0, 0);
        c.Key(0f, Mag(drop, magnet, 0f), Ground.Plant);
        Pose Sliding(float sway) => new Pose()
            .Set(Hips, -62, 0, 8 + sway).Set(Spine, 0, 0, -4).Set(Chest, 4, 0, -2).Set(Neck, 12, 0, 0).Set(Head, 20, 4 * sway, -6 - sway)
            .Set(ThighR, -28, 0, 6).Set(ShinR, 6, 0, 0).Set(FootR, -24, 0, -4)
            .Set(ThighL, -18, 0, -30).Set(ShinL, 148, 0, 0).Set(FootL, 30, 0, 14)
            .Set(ShoulderL, 0, 0, -6).Set(UpperArmL, 40, 0, -40).Set(ForearmL, -12, 0, 0).Set(HandL, -50, 0, 0)
            .Set(ShoulderR, 0, 0, 10).Set(UpperArmR, -84 - 6 * sway, 0, 34).Set(ForearmR, -30, 0, 0).Set(HandR, 0, 0, 0);
        c.Key(0.08f, Mag(Sliding(0f), magnet, 0.08f), Ground.Plant);
        c.Key(0.26f, Mag(Sliding(3f), magnet, 0.26f), Ground.Plant);
        c.Key(0.42f, Mag(Sliding(-2f), magnet, 0.42f), Ground.Plant);
        var up = new Pose()
            .Set(Hips, 18, 0, 0).Set(Spine, 10, 0, 0).Set(Chest, 6, 0, 0).Set(Neck, -6, 0, 0).Set(Head, -14, 0, 0)
            .Set(ThighR, -78, 0, 6).Set(ShinR, 96, 0, 0).Set(FootR, -18, 0, -4)
            .Set(ThighL, -20, 0, -6).Set(ShinL, 90, 0, 0).Set(FootL, 20, 0, 4)
            .Both(ShoulderR, 0, 0, 6).Both(UpperArmR, -10, 0, 30).Both(ForearmR, -60, 0, 0);
        c.Key(0.51f, Mag(up, magnet, 0.51f), Ground.Plant);
        c.Key(RollSeconds, Mag(RunPose(0f), magnet, RollSeconds));
        Face(c, (0f, false));
        return c;
    }

    /// <summary>Ducking on the board (0.6 s): folded down into a ball with both hands on the deck's edges.</summary>
    static PoseClip BoardDuck(string name, bool magnet)
    {
        var c = Roll(name);
        c.SoleFloor = BoardTop;
        KeyRide(c, 0f, Mag(RidePose(0f), magnet, 0f));
        Pose Duck(float rock)
        {
            var p = BoardLand(64).Add(Spine, 30, 0, 0).Add(Chest, 14, 0, 0).Add(Neck, -8, 0, 0).Add(Head, -18, 0, rock)
                .Set(UpperArmR, -34, 10, 14).Set(ForearmR, -20, 0, 0).Set(HandR, -30, 0, 0)
                .Set(UpperArmL, -40, -10, -12).Set(ForearmL, -20, 0, 0).Set(HandL, -30, 0, 0);
            p.PropsRotation = new Vector3(0, 0, rock);
            return p;
        }
        KeyRide(c, 0.08f, Mag(Duck(0f), magnet, 0.08f));
        KeyRide(c, 0.3f, Mag(Duck(3f), magnet, 0.3f));
        KeyRide(c, 0.46f, Mag(Duck(-2f), magnet, 0.46f));
        KeyRide(c, RollSeconds, Mag(RidePose(0f), magnet, RollSeconds));
        Face(c, (0f, false));
        return c;
    }

    /// <summary>A tail drag on the board (0.6 s): sunk low at the back of the deck with its nose up, a hand skimming the ground.</summary>
    static PoseClip BoardTail(string name, bool magnet)
    {
        var c = Roll(name);
        c.SoleFloor = BoardTop;
        KeyRide(c, 0f, Mag(RidePose(0f), magnet, 0f));
        Pose Drag(float nose)
        {
            var p = BoardLand(64).Add(Hips, -6, 0, 0).Add(Spine, 22, 0, 0).Add(Head, -14, 0, 0)
                .Set(UpperArmR, 30, 0, 40).Set(ForearmR, -10, 0, 0).Set(HandR, -40, 0, 0)
                .Set(UpperArmL, -30, 0, -40).Set(ForearmL, -30, 0, 0);
            p.PropsRotation = new Vector3(-nose, 0, 0);
            return p;
        }
        KeyRide(c, 0.08f, Mag(Drag(14f), magnet, 0.08f));
        KeyRide(c, 0.3f, Mag(Drag(18f), magnet, 0.3f));
        KeyRide(c, 0.46f, Mag(Drag(12f), magnet, 0.46f));
        KeyRide(c, RollSeconds, Mag(RidePose(0f), magnet, RollSeconds));
        Face(c, (0f, false));
        return c;
    }

    // ---- the look back after a stumble ------------------------------------------------------------

    /// <summary>Seconds of play of the look back: one stride pair.</summary>
    const float LookBackSeconds = 0.6f;

    /// <summary>
    /// Running on while the head and shoulders turn to look back over one shoulder (0.6 s) with an "oh!"; the
    /// legs keep the run's stride, so that it ends where the run begins.
    /// </summary>
    static PoseClip LookBack(string name, float side)
    {
        var c = PoseClip.Played(name, LookBackSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        const int keys = 8;
        for (int i = 0; i <= keys; i++)
        {
            float t = LookBackSeconds * i / keys;
            float w = MathF.Sin(MathF.PI * MathF.Min(1f, t / (LookBackSeconds * 0.85f)));
            w = MathF.Min(1f, 1.4f * w);
            var p = RunPose(t / LookBackSeconds);
            p.Add(Spine, -2 * w, -10 * side * w, 0).Add(Chest, -3 * w, -32 * side * w, 0).Add(Neck, 0, -26 * side * w, 0)
                .Add(Head, 6 * w, -52 * side * w, 6 * side * w);
            c.Key(t, p);
        }
        Face(c, (0f, true), (LookBackSeconds * 0.8f, false));
        return c;
    }

    // ---- crashes: held at their ends while the save-me dialog opens -----------------------------

    const float CrashSeconds = 1.0f;
    const float ScreenCrashSeconds = 1.2f;
    const float CatchSeconds = 2.4f;

    static void AddCrashes(ClipSet s)
    {
        s.Add(LookBack("aniSideLeft", 1f));
        s.Add(LookBack("aniSideRight", -1f));
        s.Add(DieFront());
        s.Add(DieBack());
        s.Add(DieBackScene());
        s.Add(DieCatch());
    }

    /// <summary>Lying on the back, arms flung out, head lolling to one side.</summary>
    static Pose OnBack(float loll) => new Pose()
        .Set(Hips, -90, 0, 0).Set(Spine, -4, 0, 0).Set(Chest, -2, 0, 0).Set(Neck, 4, 0, 0).Set(Head, 6, 34 * loll, 4 * loll)
        .Set(ThighR, -26, 0, 12).Set(ShinR, 40, 0, 0).Set(FootR, 30, 0, -10)
        .Set(ThighL, -6, 0, -10).Set(ShinL, 10, 0, 0).Set(FootL, 36, 0, 14)
        .Both(ShoulderR, 0, 0, 10).Both(UpperArmR, 0, 0, 96).Both(ForearmR, -30, 0, 0).Both(HandR, 0, 0, 0);

    /// <summary>
    /// Smack into an obstacle (1 s): the head snaps back on the hit, the body bounces off and falls backwards,
    /// lands flat on its back with a little bounce and lies there dazed.
    /// </summary>
    static PoseClip DieFront()
    {
        var c = PoseClip.Played("aniDieFront", CrashSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        var hit = new Pose().Hips(0, 0, 0.04f)
            .Set(Hips, -8, 0, 0).Set(Spine, -12, 0, 0).Set(Chest, -10, 0, 0).Set(Neck, 8, 0, 0).Set(Head, -26, 0, 0)
            .Both(ThighR, -16, 0, 4).Both(ShinR, 18, 0, 0).Both(FootR, -4, 0, -2)
            .Both(ShoulderR, 0, 0, 14).Both(UpperArmR, -108, 0, 34).Both(ForearmR, -20, 0, 0).Both(HandR, 10, 0, 0);
        c.Key(0f, hit, Ground.Plant);
        var recoil = new Pose().Hips(0, 0.2f, -0.3f)
            .Set(Hips, -34, 0, 0).Set(Spine, -10, 0, 0).Set(Chest, -8, 0, 0).Set(Neck, 6, 0, 0).Set(Head, -20, 0, 6)
            .Set(ThighR, -56, 0, 10).Set(ShinR, 40, 0, 0).Set(ThighL, -36, 0, -8).Set(ShinL, 60, 0, 0).Both(FootR, 10, 0, 0)
            .Both(ShoulderR, 0, 0, 16).Both(UpperArmR, -150, 0, 48).Both(ForearmR, -20, 0, 0).Both(HandR, 0, 0, 10);
        c.Key(0.13f, recoil);
        var falling = new Pose().Hips(0, 0.2f, -0.6f)
            .Set(Hips, -66, 0, 0).Set(Spine, -6, 0, 0).Set(Chest, -4, 0, 0).Set(Neck, 4, 0, 0).Set(Head, -8, 0, -6)
            .Set(ThighR, -50, 0, 14).Set(ShinR, 30, 0, 0).Set(ThighL, -30, 0, -12).Set(ShinL, 50, 0, 0).Both(FootR, 20, 0, 0)
            .Both(ShoulderR, 0, 0, 12).Both(UpperArmR, -120, 0, 80).Both(ForearmR, -20, 0, 0);
        c.Key(0.3f, falling);
        var landed = OnBack(0.2f).Hips(0, 0, -0.8f);
        landed.Set(ThighR, -44, 0, 12).Set(ShinR, 50, 0, 0).Set(ThighL, -34, 0, -10).Set(ShinL, 40, 0, 0);
        c.Key(0.42f, landed, Ground.Plant);
        var bounce = c.Grounded(landed.Clone().Add(ThighR, -10, 0, 0).Add(ThighL, -6, 0, 0).Add(Head, -8, 0, 0), Ground.Plant, 0f);
        bounce.HipsOffset.Y += 0.07f;
        c.Key(0.5f, bounce, Ground.Free);
        c.Key(0.64f, OnBack(0.8f).Hips(0, 0, -0.86f), Ground.Plant);
        c.Key(CrashSeconds, OnBack(1f).Hips(0, 0, -0.86f), Ground.Plant);
        Face(c, (0f, true));
        return c;
    }

    /// <summary>Lying face down, arms out in front, one foot up.</summary>
    static Pose OnFront(float twitch) => new Pose()
        .Set(Hips, 88, 0, 0).Set(Spine, 2, 0, 0).Set(Chest, 0, 0, 0).Set(Neck, -10, 0, 0).Set(Head, -16, 40, 6)
        .Set(ThighR, 4, 0, 10).Set(ShinR, 20 + 60 * twitch, 0, 0).Set(FootR, 30, 0, -6)
        .Set(ThighL, 6, 0, -8).Set(ShinL, 8, 0, 0).Set(FootL, 40, 0, 6)
        .Both(ShoulderR, 0, 0, 8).Both(UpperArmR, -150, 0, 40).Both(ForearmR, -10, 0, 0).Both(HandR, 0, 0, 0);

    /// <summary>
    /// Tripped (1 s): the feet catch, the body pitches forward with the arms thrown out, belly-flops, slides a
    /// little way and lies face down.
    /// </summary>
    static PoseClip DieBack()
    {
        var c = PoseClip.Played("aniDieBack", CrashSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        var trip = new Pose()
            .Set(Hips, 26, 0, 0).Set(Spine, 10, 0, 0).Set(Chest, 6, 0, 0).Set(Neck, -10, 0, 0).Set(Head, -20, 0, 0)
            .Set(ThighR, -40, 0, 6).Set(ShinR, 30, 0, 0).Set(FootR, -10, 0, -4)
            .Set(ThighL, 34, 0, -6).Set(ShinL, 50, 0, 0).Set(FootL, 40, 0, 4)
            .Both(ShoulderR, 0, 0, 14).Both(UpperArmR, -90, 0, 40).Both(ForearmR, -20, 0, 0).Both(HandR, 0, 0, 0);
        c.Key(0f, trip, Ground.Plant);
        var dive = new Pose().Hips(0, 0.14f, 0.3f)
            .Set(Hips, 54, 0, 0).Set(Spine, 4, 0, 0).Set(Chest, 2, 0, 0).Set(Neck, -16, 0, 0).Set(Head, -26, 0, 0)
            .Set(ThighR, 20, 0, 8).Set(ShinR, 40, 0, 0).Set(FootR, 30, 0, -4)
            .Set(ThighL, 30, 0, -8).Set(ShinL, 60, 0, 0).Set(FootL, 30, 0, 4)
            .Both(ShoulderR, 0, 0, 16).Both(UpperArmR, -150, 0, 36).Both(ForearmR, -10, 0, 0).Both(HandR, 0, 0, 0);
        c.Key(0.15f, dive);
        var flop = OnFront(0f).Hips(0, 0, 0.7f);
        c.Key(0.32f, flop, Ground.Plant);
        var kick = OnFront(1.2f).Hips(0, 0.05f, 0.82f);
        kick.Set(ShinL, 70, 0, 0).Add(Head, -8, 0, 0);
        c.Key(0.42f, kick, Ground.Above);
        c.Key(0.56f, OnFront(0.6f).Hips(0, 0, 0.95f), Ground.Plant);
        c.Key(0.8f, OnFront(0.8f).Hips(0, 0, 0.97f), Ground.Plant);
        c.Key(CrashSeconds, OnFront(0.3f).Hips(0, 0, 0.97f), Ground.Plant);
        Face(c, (0f, true));
        return c;
    }

    /// <summary>Spread-eagle against a wall, face first, arms and legs wide.</summary>
    static Pose Splat(float slide) => new Pose()
        .Set(Spine, 0, 0, 0).Set(Chest, 0, 0, 0).Set(Neck, 0, 0, 0).Set(Head, 6, 0, 4)
        .Both(ThighR, -4, 0, 32).Both(ShinR, 14, 0, 0).Both(FootR, 30, 0, -10)
        .Both(ShoulderR, 0, 0, 10).Both(UpperArmR, -14, 0, 128 - 10 * slide).Both(ForearmR, -14, 0, -20 + 20 * slide).Both(HandR, -10, 0, 0);

    /// <summary>
    /// Flung at the screen (1.2 s): the side hit spins the hero round, throws it back towards the camera with the
    /// limbs flailing, and at <see cref="GlassCrackTime"/> of the clip the face and the spread hands hit the
    /// screen, just before the camera, when the glass cracks; then a little slide down the glass. The screen is
    /// the run camera's (<see cref="MainSceneBuilder.RunCameraPosition"/>), which follows the hero closely meanwhile.
    /// </summary>
    static PoseClip DieBackScene()
    {
        var c = PoseClip.Played("aniDieBackScene", ScreenCrashSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        var camera = MainSceneBuilder.RunCameraPosition;
        var look = MathUtil.FromEulerDegrees(MainSceneBuilder.RunCameraAngles);
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        var up = Vector3.Transform(Vector3.UnitY, look);
        float pitch = MainSceneBuilder.RunCameraAngles.X;
        // the head's pivot when the face touches the glass: the head's middle lies 0.2 above it and 0.2 behind the face
        var headAtGlass = camera + forward * (ScreenGap + 0.2f) - up * 0.2f;

        var jolt = new Pose().Hips(0.08f, 0.02f, 0)
            .Set(Hips, -6, -20, -12).Set(Spine, -6, 0, -8).Set(Chest, -4, -10, -6).Set(Neck, 6, 0, 10).Set(Head, -20, -20, 18)
            .Set(ThighR, -30, 0, 24).Set(ShinR, 40, 0, 0).Set(ThighL, 6, 0, -6).Set(ShinL, 20, 0, 0).Both(FootR, 10, 0, 0)
            .Both(ShoulderR, 0, 0, 16).Set(UpperArmR, -60, 0, 110).Set(UpperArmL, -100, 0, -60).Both(ForearmR, -30, 0, 0);
        c.Key(0f, jolt, Ground.Plant);
        var tumble = new Pose().Hips(0, 0.5f, -0.9f)
            .Set(Hips, -30, -100, 20).Set(Spine, -10, 0, 6).Set(Chest, -8, 0, 0).Set(Neck, 6, 0, 0).Set(Head, -10, 20, 0)
            .Set(ThighR, -60, 0, 30).Set(ShinR, 70, 0, 0).Set(ThighL, -20, 0, -20).Set(ShinL, 30, 0, 0).Both(FootR, 20, 0, 0)
            .Both(ShoulderR, 0, 0, 16).Set(UpperArmR, -150, 0, 60).Set(UpperArmL, -40, 0, -130).Both(ForearmR, -30, 0, 0);
        c.Key(0.2f, tumble);
        var flight = Splat(0f);
        flight.Set(Hips, -pitch - 20, 160, -16).Set(ThighR, -30, 0, 40).Set(ShinR, 50, 0, 0).Add(UpperArmL, 0, 0, 20);
        var glass = Splat(0f).Set(Hips, -pitch, 180, 0);
        var atGlass = c.PlaceJoint(glass, Head, headAtGlass);
        flight.HipsOffset = Vector3.Lerp(tumble.HipsOffset, atGlass.HipsOffset, 0.6f) + new Vector3(0, 0.35f, 0);
        c.Key(0.55f, flight, Ground.Above);
        var nearly = Splat(0.1f).Set(Hips, -pitch - 6, 176, -4);
        nearly.HipsOffset = Vector3.Lerp(atGlass.HipsOffset, flight.HipsOffset, 0.3f);
        c.Key(0.85f, nearly, Ground.Free);
        float hit = GlassCrackTime * ScreenCrashSeconds;
        c.Key(hit, atGlass, Ground.Free);
        var slid = c.PlaceJoint(Splat(1f).Set(Hips, -pitch, 180, 0).Set(Head, 2, 0, 10), Head, headAtGlass - up * 0.1f);
        c.Key(ScreenCrashSeconds, slid, Ground.Free);
        Face(c, (0f, true));
        return c;
    }

    /// <summary>How far in front of the lens the face stops.</summary>
    const float ScreenGap = 0.8f;

    /// <summary>Times (in seconds of play) of the catch's keys from the grab on; the guard's attack is keyed at the same times.</summary>
    internal static readonly float[] CatchTimes = { CatchGrabSeconds, 0.75f, 0.95f, 1.15f, 1.35f, 1.55f, 1.85f, CatchSeconds };

    /// <summary>The hero in the guard's hands at key <paramref name="i"/> of <see cref="CatchTimes"/>: hoisted by the collar, legs kicking, then limp.</summary>
    internal static Pose CatchPose(int i)
    {
        float kick = i switch { 0 => 0f, 1 => 1f, 2 => -1f, 3 => 1f, 4 => -1f, 5 => 0.6f, _ => 0f };
        float limp = i >= 6 ? 1f : 0f;
        float lift = i == 0 ? 0.14f : 0.4f;
        var p = new Pose().Hips(0, lift, -0.45f)
            .Set(Hips, -6 + 10 * limp, 0, 4 * kick * (1 - limp)).Set(Spine, -4 + 10 * limp, 0, 0).Set(Chest, -6 + 6 * limp, 0, 0)
            .Set(Neck, 10 * limp, 0, 0).Set(Head, -14 + 34 * limp, 20 * (1 - limp) * (i == 0 ? 1 : 0), -8 * limp)
            .Set(ThighR, -40 * kick - 20 + 14 * limp, 0, 6).Set(ShinR, 60 + 30 * kick - 30 * limp, 0, 0).Set(FootR, 20, 0, -4)
            .Set(ThighL, 40 * kick - 20 + 14 * limp, 0, -6).Set(ShinL, 60 - 30 * kick - 30 * limp, 0, 0).Set(FootL, 20, 0, 4)
            .Both(ShoulderR, 0, 0, 26 - 20 * limp)
            .Both(UpperArmR, -40 - 50 * kick * (1 - limp) + 40 * limp, 0, 70 - 50 * limp).Both(ForearmR, -50 + 30 * limp, 0, 0).Both(HandR, 0, 0, 10);
        if (i == 0) p.Set(UpperArmR, -120, 0, 60).Set(UpperArmL, -100, 0, -70);
        return p;
    }

    /// <summary>
    /// Caught (2.4 s): the hero bumps into the obstacle and staggers back dazed, turns round in alarm, and at
    /// <see cref="CatchGrabSeconds"/> the guard, lunging in from behind, grabs the collar and hoists the hero,
    /// whose legs kick in the air until it hangs limp.
    /// </summary>
    static PoseClip DieCatch()
    {
        var c = PoseClip.Played("aniDieCatch", CatchSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        var bump = new Pose().Hips(0, 0, 0.02f)
            .Set(Hips, -6, 0, 0).Set(Spine, -8, 0, 0).Set(Chest, -6, 0, 0).Set(Neck, 6, 0, 0).Set(Head, -20, 0, 0)
            .Both(ThighR, -14, 0, 4).Both(ShinR, 16, 0, 0).Both(FootR, -2, 0, -2)
            .Both(ShoulderR, 0, 0, 10).Both(UpperArmR, -80, 0, 30).Both(ForearmR, -30, 0, 0);
        c.Key(0f, bump, Ground.Plant);
        var stagger = new Pose().Hips(0, 0, -0.25f)
            .Set(Hips, -14, 0, 6).Set(Spine, -6, 0, 4).Set(Neck, 4, 0, 0).Set(Head, -10, 10, 14)
            .Set(ThighR, -30, 0, 8).Set(ShinR, 30, 0, 0).Set(FootR, -10, 0, -4)
            .Set(ThighL, 14, 0, -8).Set(ShinL, 24, 0, 0).Set(FootL, 0, 0, 4)
            .Both(ShoulderR, 0, 0, 10).Set(UpperArmR, -30, 0, 70).Set(UpperArmL, -60, 0, -50).Both(ForearmR, -40, 0, 0);
        c.Key(0.16f, stagger, Ground.Plant);
        var dazed = new Pose().Hips(0, -0.02f, -0.34f)
            .Set(Hips, -4, 10, -6).Set(Spine, 4, 0, -6).Set(Chest, 2, 10, 0).Set(Neck, 0, 10, 0).Set(Head, 4, 30, -14)
            .Set(ThighR, -10, 0, 8).Set(ShinR, 20, 0, 0).Set(ThighL, -4, 0, -6).Set(ShinL, 12, 0, 0).Both(FootR, -4, 0, -4)
            .Both(UpperArmR, 6, 0, 16).Both(ForearmR, -20, 0, 0);
        c.Key(0.36f, dazed, Ground.Plant);
        var alarm = dazed.Clone().Set(Chest, -4, 30, 0).Set(Neck, 0, 20, 0).Set(Head, -6, 40, 0)
            .Both(UpperArmR, -40, 0, 40).Both(ForearmR, -60, 0, 0);
        alarm.HipsOffset = new Vector3(0, 0, -0.38f);
        c.Key(0.48f, alarm, Ground.Plant);
        for (int i = 0; i < CatchTimes.Length; i++) c.Key(CatchTimes[i], CatchPose(i), Ground.Above);
        Face(c, (0f, true));
        return c;
    }
}
