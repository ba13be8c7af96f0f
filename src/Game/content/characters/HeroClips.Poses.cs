using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Joint;

namespace Dashling.Game.Content;

// The poses of the run modes, which the moves of each mode start from and return to.
public static partial class HeroClips
{
    /// <summary>
    /// The bones the power-up models hang on, which the clips pose for: the magnet in the right fist (held out in
    /// front, along the hand's -y), the board and the hoverbike on the "Props" holder (the board's deck top at its
    /// origin, at <see cref="BoardTop"/> while riding; the bike's seat at <see cref="BikeSeat"/>, its grips at
    /// <see cref="BikeGrip"/>), the jetpack on the chest's back.
    /// </summary>
    public const string MagnetBone = "HandR", BoardBone = CharacterRig.PropsName, BikeBone = CharacterRig.PropsName, RocketBone = "Chest";

    /// <summary>
    /// The magnet held out in front in the right fist, arm almost straight and a little raised, with a small
    /// tremble; laid over any pose of a magnet mode. The magnet model hangs on "HandR".
    /// </summary>
    internal static Pose Magnet(Pose p, float seconds)
    {
        float w = MathF.Sin(seconds * MathF.Tau / 0.3f);
        p.Set(ShoulderR, 0, 4, 6)
            .Set(UpperArmR, -88 + 3 * w, -4, 14)
            .Set(ForearmR, -26 - 2 * w, 0, 0)
            .Set(HandR, -12, 0, 0);
        return p;
    }

    /// <summary>A pose with the magnet laid over it where <paramref name="magnet"/> is set.</summary>
    static Pose Mag(Pose p, bool magnet, float seconds) => magnet ? Magnet(p, seconds) : p;

    /// <summary>
    /// Riding the board (<paramref name="phase"/> 0..1 of a slow bob): side-on like a surfer, left foot forward,
    /// knees bent, arms out for balance, the head turned to look down the track.
    /// </summary>
    internal static Pose RidePose(float phase)
    {
        float a = phase * MathF.Tau;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        float bend = 0.5f + 0.5f * s;
        return new Pose()
            .Set(Hips, 4, 62, 3 * c)
            .Set(Spine, 10 + 3 * bend, -12, -2 * c)
            .Set(Chest, 4, -20 + 3 * c, 0)
            .Set(Neck, -4, -12, 0)
            .Set(Head, -10 - 2 * bend, -16 - 3 * c, -2 * c)
            .Both(ThighR, -30 - 8 * bend, 0, 22)
            .Both(ShinR, 54 + 16 * bend, 0, 0)
            .Both(FootR, -24 - 8 * bend, 0, -22)
            .Both(ShoulderR, 0, 0, 4)
            .Both(UpperArmR, 2 + 6 * c, 0, 48 + 6 * s)
            .Both(ForearmR, -38 - 6 * s, 0, 0)
            .Both(HandR, -8, 0, 6)
            .Props(new Vector3(0, BoardTop, 0), new Vector3(1.5f * s, 0, -2 * c));
    }

    /// <summary>
    /// Flying the jetpack (<paramref name="phase"/> 0..1 of a hover bob): upright with a forward lean, legs
    /// trailing together with pointed toes that paddle a little, arms spread like wings.
    /// </summary>
    internal static Pose FlyPose(float phase)
    {
        float a = phase * MathF.Tau;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        return new Pose()
            .Hips(0, 0.05f + 0.04f * s, 0)
            .Set(Hips, 14 + 2 * c, 0, 3 * s)
            .Set(Spine, 8, 0, -2 * s)
            .Set(Chest, 4, 0, -1 * s)
            .Set(Neck, -8, 0, 0)
            .Set(Head, -14 + 2 * s, 0, -1 * s)
            .Set(ThighR, 8 + 8 * s, 0, 3).Set(ThighL, 8 - 8 * s, 0, -3)
            .Set(ShinR, 28 - 6 * s, 0, 0).Set(ShinL, 28 + 6 * s, 0, 0)
            .Both(FootR, 42, 0, 0)
            .Both(ShoulderR, 0, 0, 6)
            .Both(UpperArmR, 16 + 3 * c, 0, 58 + 4 * s)
            .Both(ForearmR, -16, 0, 0)
            .Both(HandR, 0, 0, 12);
    }

    /// <summary>
    /// Riding the hoverbike (<paramref name="phase"/> 0..1 of a hover bob): seated, leaning over the bars,
    /// hands on the grips at <see cref="BikeGrip"/>, feet on the pegs. The bike model hangs on "Props".
    /// </summary>
    internal static Pose SeatPose(float phase)
    {
        float a = phase * MathF.Tau;
        float s = MathF.Sin(a), c = MathF.Cos(a);
        return new Pose()
            .Hips(0, BikeSeatLift + 0.02f * s, 0)
            .Set(Hips, 0, 0, 2 * c)
            .Set(Spine, 20 + 2 * s, 0, -1 * c)
            .Set(Chest, 12, 0, -1 * c)
            .Set(Neck, -12, 0, 0)
            .Set(Head, -18 - 2 * s, 0, 0)
            .Both(ThighR, -80, 0, 12)
            .Both(ShinR, 86, 0, 0)
            .Both(FootR, -6, 0, -10)
            .Both(ShoulderR, 0, 0, 4)
            .Both(UpperArmR, -58, 0, 14)
            .Both(ForearmR, -34, 0, 0)
            .Both(HandR, 8, 0, 0)
            .Props(new Vector3(0, 0.02f * s, 0), new Vector3(1.5f * c, 0, 2 * c));
    }

    /// <summary>How far the hips sit above their standing height on the hoverbike's seat (the bike hovers).</summary>
    const float BikeSeatLift = 0.12f;

    /// <summary>Where the hands hold the hoverbike's grips, relative to the hero's root (the right grip; the left is its mirror).</summary>
    public static Vector3 BikeGrip => bikeGrip ??= Probe(SeatPose(0f), HandR);

    /// <summary>Where the seated hips are on the hoverbike, relative to the hero's root.</summary>
    public static Vector3 BikeSeat => bikeSeat ??= Probe(SeatPose(0f), Hips);

    static Vector3? bikeGrip, bikeSeat;

    static Vector3 Probe(Pose pose, Joint joint) =>
        new PoseClip("probe", 1f, WrapMode.Once, Skeletons.Hero).JointPosition(pose, joint);

    /// <summary>
    /// Puts the board (the "Props" holder) under the feet of a pose on a board: centred between them, at the
    /// lowest sole, turned by <paramref name="rotation"/>, dropped by <paramref name="gap"/> when the feet leave it.
    /// </summary>
    static Pose UnderFeet(PoseClip c, Pose p, Vector3 rotation, float gap = 0f)
    {
        var l = c.JointPosition(p, FootL);
        var r = c.JointPosition(p, FootR);
        float sole = c.LowestSole(p);
        p.Props(new Vector3((l.X + r.X) * 0.5f, sole - gap, (l.Z + r.Z) * 0.5f), rotation);
        return p;
    }

    /// <summary>Keys a pose that stands on the board: planted on the deck, with the board under the feet.</summary>
    static void KeyRide(PoseClip c, float t, Pose pose, Ground ground = Ground.Plant, float lift = 0f)
    {
        var rot = pose.PropsRotation;
        var p = c.Grounded(pose, ground, BoardTop + lift);
        c.Key(t, UnderFeet(c, p, rot), Ground.Free);
    }
}
