using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Joint;

namespace Dashling.Game.Content;

// The run loops of the run modes, and the side steps of each mode.
public static partial class HeroClips
{
    /// <summary>Seconds of play of one cycle of the board, jetpack and hoverbike loops.</summary>
    const float RideCycle = 1.2f;

    static void AddRuns(ClipSet s)
    {
        s.Add(RunLoop("aniRunMagnet", RunLength / RunSpeed, 16, t => Magnet(RunPose(t / (RunLength / RunSpeed)), t)));
        s.Add(RideLoop("aniRunSkis", false));
        s.Add(RideLoop("aniRunSkisMagnet", true));
        s.Add(RunLoop("aniRunRocket", RideCycle, 12, t => FlyPose(t / RideCycle)));
        s.Add(RunLoop("aniRunRocketMagnet", RideCycle, 12, t => Magnet(FlyPose(t / RideCycle), t)));
        s.Add(RunLoop("aniRunCable", RideCycle, 12, t => SeatPose(t / RideCycle), Ground.Free));
        s.Add(RunLoop("aniRunCableMagnet", RideCycle, 12, t => Magnet(SeatPose(t / RideCycle), t), Ground.Free));
    }

    /// <summary>A running loop of <paramref name="seconds"/> of play, keyed evenly from a pose of the time.</summary>
    static PoseClip RunLoop(string name, float seconds, int keys, Func<float, Pose> pose, Ground ground = Ground.Above)
    {
        var c = PoseClip.Played(name, seconds, RunSpeed, WrapMode.Loop, Skeletons.Hero);
        c.Tag = RunTag;
        for (int i = 0; i < keys; i++)
        {
            float t = seconds * i / keys;
            c.Key(t, pose(t), ground);
        }
        Face(c, (0f, false));
        return c;
    }

    static PoseClip RideLoop(string name, bool magnet)
    {
        var c = PoseClip.Played(name, RideCycle, RunSpeed, WrapMode.Loop, Skeletons.Hero);
        c.Tag = RunTag;
        c.SoleFloor = BoardTop;
        const int keys = 12;
        for (int i = 0; i < keys; i++)
        {
            float t = RideCycle * i / keys;
            KeyRide(c, t, Mag(RidePose(t / RideCycle), magnet, t));
        }
        Face(c, (0f, false));
        return c;
    }

    // ---- side steps -------------------------------------------------------------------------------

    static void AddSteps(ClipSet s)
    {
        foreach (bool magnet in new[] { false, true })
        {
            string m = magnet ? "Magnet" : "";
            s.Add(FootStep("aniLeft" + (magnet ? "Magnet" : "Normal"), false, magnet));
            s.Add(FootStep("aniRight" + (magnet ? "Magnet" : "Normal"), true, magnet));
            s.Add(BoardStep("aniLeftSkis" + m, false, magnet));
            s.Add(BoardStep("aniRightSkis" + m, true, magnet));
            s.Add(JetStep("aniLeftRocket" + m, false, magnet));
            s.Add(JetStep("aniRightRocket" + m, true, magnet));
        }
        foreach (bool magnet in new[] { false, true })
        {
            string m = magnet ? "Magnet" : "";
            s.AddVariants("aniLeftCable" + m, n => BikeLean(n, false, magnet, false), n => BikeLean(n, false, magnet, true));
            s.AddVariants("aniRightCable" + m, n => BikeLean(n, true, magnet, false), n => BikeLean(n, true, magnet, true));
        }
    }

    /// <summary>
    /// A pose, turned into its mirror image for a step to the right, and with the magnet laid over it. The steps
    /// start and end on their mode's loop as it is (not mirrored), where the loop takes over again.
    /// </summary>
    static Pose Side(Pose left, bool right, bool magnet, float t) => Mag(right ? left.Mirrored() : left, magnet, t);

    /// <summary>
    /// The hop to the next lane on foot (0.3 s): a push off the outer foot with the body leaning into the move and
    /// the arms thrown out, a low glide, a landing on the leading foot, and back into the run's first stride.
    /// </summary>
    static PoseClip FootStep(string name, bool right, bool magnet)
    {
        var c = PoseClip.Played(name, StepSeconds, StepSpeed, WrapMode.Once, Skeletons.Hero);
        c.Key(0f, Mag(RunPose(0f), magnet, 0f));

        var push = new Pose().Hips(-0.06f, 0, 0)
            .Set(Hips, 4, -12, 9).Set(Spine, 8, -4, 6).Set(Chest, 6, -6, 4).Set(Neck, -4, -4, -6).Set(Head, -10, -10, -10)
            .Set(ThighR, 12, 0, 24).Set(ShinR, 22, 0, 0).Set(FootR, 28, 0, -16)
            .Set(ThighL, -48, 0, -24).Set(ShinL, 74, 0, 0).Set(FootL, -14, 0, 18)
            .Set(ShoulderR, 0, 0, 8).Set(UpperArmR, -24, 0, 72).Set(ForearmR, -40, 0, 0).Set(HandR, 0, 0, 10)
            .Set(UpperArmL, 14, 0, -34).Set(ForearmL, -56, 0, 0).Set(HandL, -8, 0, -6);
        c.Key(0.06f, Side(push, right, magnet, 0.06f), Ground.Plant);

        var glide = new Pose().Hips(-0.05f, 0.07f, 0)
            .Set(Hips, 3, -8, 12).Set(Spine, 8, -2, 6).Set(Chest, 5, -4, 3).Set(Neck, -4, -2, -8).Set(Head, -10, -8, -10)
            .Set(ThighR, -22, 0, 12).Set(ShinR, 64, 0, 0).Set(FootR, 10, 0, -8)
            .Set(ThighL, -34, 0, -16).Set(ShinL, 52, 0, 0).Set(FootL, -4, 0, 12)
            .Set(ShoulderR, 0, 0, 6).Set(UpperArmR, -16, 0, 64).Set(ForearmR, -34, 0, 0).Set(HandR, 0, 0, 10)
            .Set(UpperArmL, 10, 0, -44).Set(ForearmL, -44, 0, 0).Set(HandL, -6, 0, -8);
        c.Key(0.14f, Side(glide, right, magnet, 0.14f));

        var land = new Pose().Hips(-0.02f, -0.04f, 0)
            .Set(Hips, 5, -4, 6).Set(Spine, 9, 0, 4).Set(Chest, 6, -2, 2).Set(Neck, -4, 0, -4).Set(Head, -11, -4, -6)
            .Set(ThighR, -6, 0, 14).Set(ShinR, 74, 0, 0).Set(FootR, 22, 0, -6)
            .Set(ThighL, -20, 0, -12).Set(ShinL, 36, 0, 0).Set(FootL, -8, 0, 10)
            .Set(ShoulderR, 0, 0, 4).Set(UpperArmR, 10, 0, 38).Set(ForearmR, -60, 0, 0).Set(HandR, -6, 0, 8)
            .Set(UpperArmL, -20, 0, -24).Set(ForearmL, -70, 0, 0).Set(HandL, -8, 0, -6);
        c.Key(0.22f, Side(land, right, magnet, 0.22f), Ground.Plant);

        c.Key(StepSeconds, Mag(RunPose(0f), magnet, StepSeconds));
        Face(c, (0f, false));
        return c;
    }

    /// <summary>
    /// The carve to the next lane on the board (0.3 s): a crouch, a little hop with the board's nose swung into the
    /// move and the rider leaning with it, a landing that leans back out, and the ride again.
    /// </summary>
    static PoseClip BoardStep(string name, bool right, bool magnet)
    {
        var c = PoseClip.Played(name, StepSeconds, StepSpeed, WrapMode.Once, Skeletons.Hero);
        c.SoleFloor = BoardTop;
        // the stance stays (left foot forward) both ways; the lean and the swing of the nose change sides
        float side = right ? -1f : 1f;
        Pose At(float t, float bank, float yaw, float crouch)
        {
            var p = RidePose(0.25f).Add(ThighR, -crouch, 0, 0).Add(ThighL, -crouch, 0, 0)
                .Add(ShinR, 2 * crouch, 0, 0).Add(ShinL, 2 * crouch, 0, 0).Add(FootR, -crouch, 0, 0).Add(FootL, -crouch, 0, 0);
            p.Add(UpperArmL, 0, 0, -bank * side).Add(UpperArmR, 0, 0, bank * side * 0.5f);
            p.Turn(new Vector3(0, yaw * side, bank * side), new Vector3(0, BoardTop, 0), c.HipsRest, true);
            return Mag(p, magnet, t);
        }
        KeyRide(c, 0f, Mag(RidePose(0f), magnet, 0f));
        KeyRide(c, 0.07f, At(0.07f, 10, -8, 10));
        KeyRide(c, 0.15f, At(0.15f, 20, -22, 2), Ground.Above, 0.1f);
        KeyRide(c, 0.23f, At(0.23f, 8, -6, 12));
        KeyRide(c, StepSeconds, Mag(RidePose(0f), magnet, StepSeconds));
        Face(c, (0f, false));
        return c;
    }

    /// <summary>The bank to the next lane on the jetpack (0.3 s): the body rolls into the move, the legs swing out behind, one wing dips.</summary>
    static PoseClip JetStep(string name, bool right, bool magnet)
    {
        var c = PoseClip.Played(name, StepSeconds, StepSpeed, WrapMode.Once, Skeletons.Hero);
        var chest = c.HipsRest + new Vector3(0, 0.3f, 0);
        Pose Bank(float t, float roll)
        {
            var p = FlyPose(t / RideCycle);
            p.Add(ThighR, 0, 0, roll * 0.6f).Add(ThighL, 0, 0, roll * 0.6f).Add(FootR, 0, 0, -roll * 0.3f).Add(FootL, 0, 0, -roll * 0.3f)
                .Add(UpperArmL, 0, 0, roll * 1.5f).Add(UpperArmR, 0, 0, roll * 0.8f).Add(Head, 0, -roll * 0.3f, -roll * 0.6f);
            p.Turn(new Vector3(0, -roll * 0.4f, roll), chest, c.HipsRest);
            p.HipsOffset.X -= roll * 0.003f;
            return Side(p, right, magnet, t);
        }
        c.Key(0f, Mag(FlyPose(0f), magnet, 0f));
        c.Key(0.1f, Bank(0.1f, 24));
        c.Key(0.19f, Bank(0.19f, 20));
        // back on the loop's first pose, where the run mode's loop starts again
        c.Key(StepSeconds, Mag(FlyPose(0f), magnet, StepSeconds));
        Face(c, (0f, false));
        return c;
    }

    /// <summary>
    /// The lean to the next lane on the hoverbike (0.3 s): bike and rider bank together into the move; the second
    /// variant sticks the inside knee out like a racer and tilts the head.
    /// </summary>
    static PoseClip BikeLean(string name, bool right, bool magnet, bool knee)
    {
        var c = PoseClip.Played(name, StepSeconds, StepSpeed, WrapMode.Once, Skeletons.Hero);
        var pivot = new Vector3(0, 0.3f, 0);
        Pose Lean(float t, float roll)
        {
            var p = SeatPose(t / RideCycle);
            if (knee) p.Set(ThighL, -70, -10, -38).Set(ShinL, 70, 0, 0).Set(FootL, -10, 0, 20).Add(Head, 0, -6, -roll * 0.5f);
            else p.Add(Head, 0, -4, -roll * 0.3f);
            p.Add(Spine, 0, 0, roll * 0.3f);
            p.Turn(new Vector3(0, -roll * 0.3f, roll), pivot, c.HipsRest, true);
            return Side(p, right, magnet, t);
        }
        c.Key(0f, Mag(SeatPose(0f), magnet, 0f), Ground.Free);
        c.Key(0.1f, Lean(0.1f, 24), Ground.Free);
        c.Key(0.2f, Lean(0.2f, 20), Ground.Free);
        c.Key(StepSeconds, Mag(SeatPose(0f), magnet, StepSeconds), Ground.Free);
        Face(c, (0f, false));
        return c;
    }
}
