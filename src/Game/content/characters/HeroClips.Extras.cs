using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Joint;

namespace Dashling.Game.Content;

// The board call, the wall rides, the balloon, the trampoline, the bonus leap and the idle.
public static partial class HeroClips
{
    const float CallSkisSeconds = 0.5f, WallSeconds = 0.5f, BalloonUpSeconds = 0.8f, BalloonDownSeconds = 0.7f;
    const float DriverSeconds = 2f, JumperSeconds = 1.8f, BonusSeconds = 1.2f, IdleSeconds = 3f;

    /// <summary>Where the two hands hold the balloon's grip above the head while riding it, relative to the hero's root (their midpoint).</summary>
    public static Vector3 BalloonGrip => balloonGrip ??= GripOf(Hang(0f));

    static Vector3? balloonGrip;

    static Vector3 GripOf(Pose p)
    {
        var c = new PoseClip("probe", 1f, WrapMode.Once, Skeletons.Hero);
        return (c.JointPosition(p, HandL) + c.JointPosition(p, HandR)) * 0.5f;
    }

    static void AddExtras(ClipSet s)
    {
        s.Add(CallSkis());
        s.Add(WallRide("aniLeftSkisWall", false, false));
        s.Add(WallRide("aniRightSkisWall", true, false));
        s.Add(WallRide("aniLeftSkisWallMagnet", false, true));
        s.Add(WallRide("aniRightSkisWallMagnet", true, true));
        s.Add(MoveUp());
        s.Add(Driver());
        s.Add(MoveDown());
        s.Add(RunJumper());
        s.Add(RunBonus());
        s.Add(Idle());
    }

    /// <summary>
    /// Putting the board on (0.5 s): a hop with the knees tucked while the board swings in underneath with a
    /// spin, a landing on its deck that the knees soak up, and the ride's first pose.
    /// </summary>
    static PoseClip CallSkis()
    {
        var c = PoseClip.Played("aniCallSkis", CallSkisSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        var crouch = RunPose(0f).Add(ThighR, -20, 0, 0).Add(ThighL, -20, 0, 0).Add(ShinR, 30, 0, 0).Add(ShinL, 30, 0, 0);
        crouch.Props(new Vector3(0, 0.12f, -0.7f), new Vector3(0, -180, 0));
        c.Key(0f, crouch, Ground.Plant, 0f);
        var hop = new Pose().Hips(0, 0.34f, 0)
            .Set(Hips, -4, 30, 0).Set(Spine, 8, -6, 0).Set(Chest, 4, -10, 0).Set(Neck, -4, -6, 0).Set(Head, -14, -8, 0)
            .Both(ThighR, -76, 0, 18).Both(ShinR, 110, 0, 0).Both(FootR, -20, 0, -18)
            .Both(ShoulderR, 0, 0, 10).Both(UpperArmR, -30, 0, 96).Both(ForearmR, -30, 0, 0).Both(HandR, 0, 0, 10);
        hop.Props(new Vector3(0, 0.16f, -0.2f), new Vector3(0, -90, 0));
        c.Key(0.13f, hop, Ground.Free);
        var above = RidePose(0f);
        above.HipsOffset = c.Grounded(RidePose(0f), Ground.Plant, BoardTop).HipsOffset + new Vector3(0, 0.12f, 0);
        above.Add(ThighR, -20, 0, 0).Add(ThighL, -20, 0, 0).Add(ShinR, 30, 0, 0).Add(ShinL, 30, 0, 0);
        c.Key(0.24f, UnderFeet(c, above, Vector3.Zero, 0.1f), Ground.Free);
        var land = BoardLand(30);
        KeyRide(c, 0.33f, land);
        KeyRide(c, CallSkisSeconds, RidePose(0f));
        Face(c, (0f, false));
        return c;
    }

    /// <summary>
    /// Riding up a wall on the board (0.5 s): the board tips onto the wall beside the hero, which leans out
    /// from it with the near hand brushing the wall, then comes off level again. The sparks are the board's.
    /// </summary>
    static PoseClip WallRide(string name, bool right, bool magnet)
    {
        var c = PoseClip.Played(name, WallSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        c.SoleFloor = BoardTop;
        // the stance stays (left foot forward) on either wall; the tilt and the reaching hand change sides
        float side = right ? -1f : 1f;
        Pose Tilted(float t, float tilt, float crouch)
        {
            var p = c.Grounded(BoardLand(crouch), Ground.Plant, BoardTop);
            if (right) p.Set(UpperArmR, -20, 0, 80).Set(ForearmR, -10, 0, 0).Set(HandR, 0, 0, 20);
            else p.Set(UpperArmL, -20, 0, -80).Set(ForearmL, -10, 0, 0).Set(HandL, 0, 0, -20);
            p.Add(Head, 0, 0, -tilt * 0.3f * side);
            UnderFeet(c, p, Vector3.Zero);
            // the board's deck turns to face away from the wall
            p.Turn(new Vector3(0, 0, -tilt * side), new Vector3(0, p.PropsPosition.Y - 0.1f, 0), c.HipsRest, true);
            // up against the wall, which stands beside the lane
            p.HipsOffset.X -= tilt * 0.004f * side;
            p.PropsPosition.X -= tilt * 0.004f * side;
            return Mag(p, magnet, t * 0.6f / WallSeconds);
        }
        KeyRide(c, 0f, Mag(RidePose(0f), magnet, 0f));
        c.Key(0.08f, Tilted(0.08f, 40, 24), Ground.Free);
        c.Key(0.22f, Tilted(0.22f, 56, 30), Ground.Free);
        c.Key(0.34f, Tilted(0.34f, 50, 26), Ground.Free);
        KeyRide(c, 0.44f, Mag(BoardLand(20), magnet, 0.44f * 0.6f / WallSeconds));
        KeyRide(c, WallSeconds, Mag(RidePose(0f), magnet, 0.6f));
        Face(c, (0f, false));
        return c;
    }

    /// <summary>Hanging from the balloon by both hands (<paramref name="phase"/> 0..1 of a slow swing), legs dangling and paddling.</summary>
    internal static Pose Hang(float phase)
    {
        float a = phase * MathF.Tau;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        return new Pose().Hips(0, 0.5f, 0)
            .Set(Hips, 0, 0, 0).Set(Spine, -2, 0, 0).Set(Chest, -4, 0, 0).Set(Neck, 0, 10 * s, 0).Set(Head, -14, 24 * s, 4 * c)
            .Set(ThighR, -14 + 14 * s, 0, 6).Set(ShinR, 30 - 10 * s, 0, 0).Set(FootR, 24, 0, -4)
            .Set(ThighL, -14 - 14 * s, 0, -6).Set(ShinL, 30 + 10 * s, 0, 0).Set(FootL, 24, 0, 4)
            .Both(ShoulderR, 0, 0, 16).Both(UpperArmR, -172, 0, 26).Both(ForearmR, -6, 0, 0).Both(HandR, 0, 0, -16);
    }

    /// <summary>The balloon loop (2 s at its speed): swinging gently under the grip, legs paddling, looking about happily.</summary>
    static PoseClip Driver()
    {
        var c = PoseClip.Played("aniDriver", DriverSeconds, DriverSpeed, WrapMode.Loop, Skeletons.Hero);
        c.Tag = RunTag;
        var grip = BalloonGrip;
        const int keys = 8;
        for (int i = 0; i < keys; i++)
        {
            float t = DriverSeconds * i / keys;
            float swing = 6f * MathF.Sin(MathF.Tau * i / keys);
            var p = Hang((float)i / keys);
            p.Turn(new Vector3(swing, 0, swing * 0.5f), grip, c.HipsRest);
            c.Key(t, p, Ground.Free);
        }
        Face(c, (0f, false));
        return c;
    }

    /// <summary>
    /// Grabbing the balloon (0.8 s): a look up and a reach with both arms, a hop, and the hands close on the grip
    /// as the feet leave the ground; by <c>0.72 s</c> (90 %, when the ride takes over) it hangs as the ride begins.
    /// </summary>
    static PoseClip MoveUp()
    {
        var c = PoseClip.Played("aniMoveUp", BalloonUpSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        c.Key(0f, RunPose(0f));
        var look = Stand().Set(Head, -40, 0, 0).Set(Neck, -10, 0, 0).Set(Chest, -8, 0, 0)
            .Both(UpperArmR, -120, 0, 30).Both(ForearmR, -40, 0, 0);
        c.Key(0.16f, look, Ground.Plant);
        var crouch = look.Clone().Both(ThighR, -40, 0, 6).Both(ShinR, 70, 0, 0).Both(FootR, -30, 0, -4).Add(Spine, 10, 0, 0)
            .Both(UpperArmR, -150, 0, 20);
        c.Key(0.3f, crouch, Ground.Plant);
        var reach = Hang(0f);
        reach.HipsOffset = new Vector3(0, 0.25f, 0);
        reach.Both(ThighR, 6, 0, 4).Both(ShinR, 10, 0, 0).Both(FootR, 34, 0, -2);
        c.Key(0.46f, reach, Ground.Above);
        c.Key(0.6f, Hang(0.1f).Set(ThighR, -60, 0, 6).Set(ShinR, 80, 0, 0).Set(ThighL, -50, 0, -6).Set(ShinL, 70, 0, 0), Ground.Free);
        c.Key(0.72f, Hang(0f), Ground.Free);
        c.Key(BalloonUpSeconds, Hang(0f), Ground.Free);
        Face(c, (0f, true), (0.46f, false));
        return c;
    }

    /// <summary>
    /// Landing from the balloon (0.7 s): the knees soak up the drop, a fist pump on the way up, and into the run's
    /// first stride by <c>0.63 s</c> (90 %, when the run takes over).
    /// </summary>
    static PoseClip MoveDown()
    {
        var c = PoseClip.Played("aniMoveDown", BalloonDownSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        var squat = Stand().Set(Hips, 20, 0, 0).Set(Spine, 16, 0, 0).Set(Head, -24, 0, 0)
            .Both(ThighR, -70, 0, 12).Both(ShinR, 110, 0, 0).Both(FootR, -40, 0, -10)
            .Both(UpperArmR, -40, 0, 50).Both(ForearmR, -30, 0, 0);
        c.Key(0f, squat, Ground.Plant);
        c.Key(0.14f, squat.Clone().Add(ThighR, -8, 0, 0).Add(ThighL, -8, 0, 0).Add(ShinR, 10, 0, 0).Add(ShinL, 10, 0, 0).Add(FootR, -4, 0, 0).Add(FootL, -4, 0, 0), Ground.Plant);
        var pump = Stand().Set(Hips, 4, 0, 0).Set(Spine, -4, 0, 0).Set(Head, -8, 0, 6)
            .Set(UpperArmR, -165, 0, 22).Set(ForearmR, -40, 0, 0).Set(HandR, 0, 0, 0)
            .Set(UpperArmL, 10, 0, -30).Set(ForearmL, -70, 0, 0)
            .Set(ThighR, -20, 0, 4).Set(ShinR, 30, 0, 0).Set(ThighL, -10, 0, -4).Set(ShinL, 20, 0, 0);
        c.Key(0.34f, pump, Ground.Plant);
        c.Key(0.5f, RunPose(0.7f), Ground.Above);
        c.Key(0.63f, RunPose(0f));
        c.Key(BalloonDownSeconds, RunPose(0f));
        Face(c, (0f, true), (0.2f, false));
        return c;
    }

    /// <summary>The trampoline ride's held pose: soaring with the arms spread and one knee drawn up, grinning.</summary>
    internal static Pose Soar(float phase)
    {
        float s = MathF.Sin(phase * MathF.Tau);
        return new Pose()
            .Set(Hips, -4, 0, 2 * s).Set(Spine, -6, 0, 0).Set(Chest, -6, 0, 0).Set(Neck, -2, 0, 0).Set(Head, -10, 0, 4 * s)
            .Set(ThighR, -50, 0, 14).Set(ShinR, 80, 0, 0).Set(FootR, 10, 0, -6)
            .Set(ThighL, 10, 0, -10).Set(ShinL, 30, 0, 0).Set(FootL, 30, 0, 6)
            .Both(ShoulderR, 0, 0, 12).Both(UpperArmR, -10 + 4 * s, 0, 100).Both(ForearmR, -14, 0, 0).Both(HandR, 0, 0, 16);
    }

    /// <summary>
    /// The trampoline launch (1.8 s, then held for the rest of the ride): already springing up on the first frame,
    /// stretched with the arms up, a tucked front somersault, a star with arms and legs flung wide, and the soar.
    /// </summary>
    static PoseClip RunJumper()
    {
        var c = PoseClip.Played("aniRunJumper", JumperSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        c.Tag = RunTag;
        var spring = TakeOff().Both(UpperArmR, -160, 0, 24);
        c.Key(0f, TakeOff().Both(ThighR, -10, 0, 3).Both(ShinR, 30, 0, 0).Both(FootR, 10, 0, -3), Ground.Plant);
        c.Key(0.1f, spring, Ground.Above);
        var centre = c.HipsRest + new Vector3(0, 0.05f, 0.05f);
        const int steps = 6;
        for (int i = 0; i <= steps; i++)
        {
            float t = 0.22f + 0.5f * i / steps;
            var p = new Pose().Hips(0, 0.35f, 0)
                .Set(Spine, 28, 0, 0).Set(Chest, 16, 0, 0).Set(Neck, -6, 0, 0).Set(Head, -8, 0, 0)
                .Both(ThighR, -120, 0, 10).Both(ShinR, 140, 0, 0).Both(FootR, 20, 0, -6)
                .Both(ShoulderR, 0, 0, 4).Both(UpperArmR, -64, 0, 18).Both(ForearmR, -54, 0, 0).Both(HandR, -14, 0, 0);
            p.Turn(new Vector3(360f * i / steps, 0, 0), centre + p.HipsOffset, c.HipsRest);
            c.Key(t, p, Ground.Above);
        }
        var star = new Pose().Hips(0, 0.2f, 0).Set(Hips, 360 - 6, 0, 0).Set(Spine, -8, 0, 0).Set(Head, -12, 0, 0)
            .Both(ThighR, -6, 0, 40).Both(ShinR, 6, 0, 0).Both(FootR, 30, 0, -16)
            .Both(ShoulderR, 0, 0, 14).Both(UpperArmR, -10, 0, 140).Both(ForearmR, -6, 0, 0).Both(HandR, 0, 0, 10);
        c.Key(0.92f, star, Ground.Above);
        c.Key(1.1f, star.Clone().Add(UpperArmR, 0, 0, 6).Add(UpperArmL, 0, 0, -6), Ground.Above);
        var soar = Soar(0f).Add(Hips, 360, 0, 0);
        c.Key(1.4f, soar, Ground.Above);
        c.Key(JumperSeconds, Soar(0.25f).Add(Hips, 360, 0, 0), Ground.Above);
        Face(c, (0f, false));
        return c;
    }

    /// <summary>
    /// The leap onto the bonus road (1.2 s, then held while it rises): two quick strides, a spring, and a
    /// superhero rise with one fist punched up high and the other arm swept back.
    /// </summary>
    static PoseClip RunBonus()
    {
        var c = PoseClip.Played("aniRunBonus", BonusSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        for (int i = 0; i <= 4; i++)
        {
            float t = 0.05f * i;
            c.Key(t, RunPose(t / 0.3f, 1.5f));
        }
        c.Key(0.3f, TakeOff().Set(ThighR, -60, 0, 4).Set(ShinR, 70, 0, 0), Ground.Above);
        var rise = new Pose().Hips(0, 0.1f, 0)
            .Set(Hips, -6, 0, 0).Set(Spine, -6, 0, 0).Set(Chest, -4, 0, 0).Set(Neck, -6, 0, 0).Set(Head, -20, 0, 0)
            .Set(ThighR, -70, 0, 6).Set(ShinR, 100, 0, 0).Set(FootR, 20, 0, -4)
            .Set(ThighL, 14, 0, -4).Set(ShinL, 40, 0, 0).Set(FootL, 40, 0, 4)
            .Set(ShoulderR, 0, 0, 10).Set(UpperArmR, -172, 0, 8).Set(ForearmR, -4, 0, 0).Set(HandR, 0, 0, 0)
            .Set(UpperArmL, 40, 0, -30).Set(ForearmL, -10, 0, 0).Set(HandL, 0, 0, -10);
        c.Key(0.5f, rise, Ground.Above);
        c.Key(0.85f, rise.Clone().Add(Head, 4, 0, 0).Add(ThighL, 4, 0, 0), Ground.Above);
        c.Key(BonusSeconds, rise, Ground.Above);
        Face(c, (0f, false));
        return c;
    }

    /// <summary>Standing idle (3 s loop at speed 1): breathing, a shift of the weight, a glance round and a nod.</summary>
    static PoseClip Idle()
    {
        var c = PoseClip.Played("aniIdleMenu", IdleSeconds, IdleSpeed, WrapMode.Loop, Skeletons.Hero);
        var rest = Stand().Set(Hips, 0, 0, 3).Set(Spine, 0, 0, -2).Set(Chest, -2, 0, -1).Set(Head, -4, 0, 2)
            .Set(ThighR, -4, 0, 6).Set(ShinR, 10, 0, 0).Set(FootR, -6, 0, -6)
            .Set(ThighL, 0, 0, -2).Set(ShinL, 2, 0, 0).Set(FootL, -2, 0, 2)
            .Set(UpperArmR, 8, 0, 42).Set(ForearmR, 10, 0, -92).Set(HandR, 0, 0, -15);
        c.Key(0f, rest, Ground.Plant);
        c.Key(0.8f, rest.Clone().Add(Chest, -3, 0, 0).Add(Head, -2, -30, 0), Ground.Plant);
        c.Key(1.3f, rest.Clone().Add(Chest, -1, 0, 0).Add(Head, -2, -28, 0), Ground.Plant);
        var other = rest.Mirrored();
        c.Key(1.8f, other.Clone().Add(Head, 0, 24, 0), Ground.Plant);
        c.Key(2.3f, other.Clone().Add(Head, 8, 10, 0).Add(Chest, -2, 0, 0), Ground.Plant);
        c.Key(2.6f, other, Ground.Plant);
        c.Key(IdleSeconds, rest, Ground.Plant);
        Face(c, (0f, false));
        return c;
    }
}
