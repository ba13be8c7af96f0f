using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Joint;

namespace Dashling.Game.Content;

// Jumps and falls. The controller lifts the hero; the clips shape the body in the air and end ready to land,
// holding that pose until the landing brings the run back.
public static partial class HeroClips
{
    static void AddJumps(ClipSet s)
    {
        foreach (bool magnet in new[] { false, true })
        {
            string m = magnet ? "Magnet" : "";
            string field = magnet ? "aniJumpMagnet" : "aniJumpNormal";
            s.AddVariants(field, n => JumpTuck(n, magnet), n => JumpStraddle(n, magnet), n => JumpSpin(n, magnet));
            s.AddVariants("aniJumpSkis" + m, n => BoardGrab(n, magnet), n => BoardFlip(n, magnet), n => BoardSpin(n, magnet));
            s.AddVariants(magnet ? "aniJumpMagnetPower" : "aniJumpPower", n => AirRun(n, magnet), n => Somersaults(n, magnet));
            s.AddVariants("aniJumpSkis" + m + "Power", n => BoardSpinLoop(n, magnet), n => BoardFlipLoop(n, magnet));
        }
    }

    /// <summary>The push off the ground: body stretched, legs straight with the toes pointing, arms swung up.</summary>
    internal static Pose TakeOff() => new Pose()
        .Set(Hips, 6, 0, 0).Set(Spine, 4, 0, 0).Set(Chest, -2, 0, 0).Set(Neck, -4, 0, 0).Set(Head, -8, 0, 0)
        .Both(ThighR, 6, 0, 3).Both(ShinR, 12, 0, 0).Both(FootR, 32, 0, -3)
        .Both(ShoulderR, 0, 0, 8).Both(UpperArmR, -130, 0, 22).Both(ForearmR, -24, 0, 0).Both(HandR, -6, 0, 0);

    /// <summary>Coming down: legs reaching down a little forward with soft knees, arms out to balance.</summary>
    internal static Pose LandReady() => new Pose()
        .Set(Hips, 4, 0, 0).Set(Spine, 7, 0, 0).Set(Chest, 4, 0, 0).Set(Neck, -4, 0, 0).Set(Head, -10, 0, 0)
        .Set(ThighR, -30, 0, 5).Set(ShinR, 42, 0, 0).Set(FootR, -6, 0, -4)
        .Set(ThighL, -16, 0, -5).Set(ShinL, 30, 0, 0).Set(FootL, 0, 0, 4)
        .Both(ShoulderR, 0, 0, 6).Both(UpperArmR, -28, 0, 42).Both(ForearmR, -34, 0, 0).Both(HandR, -6, 0, 8);

    static PoseClip Jump(string name) => PoseClip.Played(name, JumpSeconds, JumpSpeed, WrapMode.Once, Skeletons.Hero);

    /// <summary>Opens out of a trick and comes down ready to land, holding from <c>0.62 s</c> to the end.</summary>
    static void Finish(PoseClip c, bool magnet, Pose? open = null)
    {
        if (open != null) c.Key(0.5f, Mag(open, magnet, 0.5f));
        c.Key(0.62f, Mag(LandReady(), magnet, 0.62f));
        c.Key(JumpSeconds, Mag(LandReady(), magnet, JumpSeconds));
    }

    /// <summary>Knees hugged to the chest at the top.</summary>
    static PoseClip JumpTuck(string name, bool magnet)
    {
        var c = Jump(name);
        c.Key(0f, Mag(TakeOff(), magnet, 0f), Ground.Plant);
        var tuck = new Pose().Hips(0, 0.12f, 0)
            .Set(Hips, -8, 0, 0).Set(Spine, 26, 0, 0).Set(Chest, 16, 0, 0).Set(Neck, -14, 0, 0).Set(Head, -22, 0, 0)
            .Both(ThighR, -118, 0, 10).Both(ShinR, 138, 0, 0).Both(FootR, 22, 0, -6)
            .Both(ShoulderR, 0, 0, 4).Both(UpperArmR, -62, 0, 20).Both(ForearmR, -52, 0, 0).Both(HandR, -14, 0, 0);
        c.Key(0.15f, Mag(tuck, magnet, 0.15f));
        c.Key(0.36f, Mag(tuck.Clone().Add(Spine, 4, 0, 0).Add(Head, 2, 0, 0), magnet, 0.36f));
        Finish(c, magnet, LandReady().Add(ThighR, -10, 0, 0).Add(ShinR, -10, 0, 0));
        Face(c, (0f, false));
        return c;
    }

    /// <summary>A straddle: legs flung wide to the sides, hands reaching for the toes.</summary>
    static PoseClip JumpStraddle(string name, bool magnet)
    {
        var c = Jump(name);
        c.Key(0f, Mag(TakeOff(), magnet, 0f), Ground.Plant);
        var straddle = new Pose().Hips(0, 0.1f, 0)
            .Set(Hips, -12, 0, 0).Set(Spine, 22, 0, 0).Set(Chest, 12, 0, 0).Set(Neck, -10, 0, 0).Set(Head, -18, 0, 0)
            .Both(ThighR, -72, 0, 58).Both(ShinR, 4, 0, 0).Both(FootR, -24, 0, -10)
            .Both(ShoulderR, 0, 0, 10).Both(UpperArmR, -70, 0, 62).Both(ForearmR, -8, 0, 0).Both(HandR, 0, 0, 0);
        c.Key(0.16f, Mag(straddle, magnet, 0.16f));
        c.Key(0.34f, Mag(straddle.Clone().Add(ThighR, 0, 0, 4).Add(ThighL, 0, 0, -4), magnet, 0.34f));
        Finish(c, magnet, LandReady().Both(UpperArmR, -40, 0, 80));
        Face(c, (0f, false));
        return c;
    }

    /// <summary>A full turn about the body's own axis, arms folded over the chest, legs crossed.</summary>
    static PoseClip JumpSpin(string name, bool magnet)
    {
        var c = Jump(name);
        c.Key(0f, Mag(TakeOff(), magnet, 0f), Ground.Plant);
        Pose Spin(float turn) => new Pose().Hips(0, 0.08f, 0)
            .Set(Hips, 0, turn, 0).Set(Spine, 2, 0, 0).Set(Chest, 0, 0, 0).Set(Neck, -4, 0, 0).Set(Head, -8, 0, 0)
            .Set(ThighR, -8, 0, -5).Set(ShinR, 18, 0, 0).Set(FootR, 30, 0, 0)
            .Set(ThighL, -2, 0, 3).Set(ShinL, 10, 0, 0).Set(FootL, 30, 0, 0)
            .Both(ShoulderR, 0, 0, -4).Both(UpperArmR, -24, -20, 26).Both(ForearmR, -118, 30, 0).Both(HandR, 0, 0, 0);
        c.Key(0.08f, Mag(Spin(0), magnet, 0.08f));
        c.Key(0.2f, Mag(Spin(130), magnet, 0.2f));
        c.Key(0.32f, Mag(Spin(260), magnet, 0.32f));
        c.Key(0.44f, Mag(Spin(360), magnet, 0.44f));
        var open = LandReady().Set(Hips, 4, 360, 0);
        var land = LandReady().Set(Hips, 4, 360, 0);
        c.Key(0.52f, Mag(open, magnet, 0.52f));
        c.Key(0.62f, Mag(land, magnet, 0.62f));
        c.Key(JumpSeconds, Mag(land, magnet, JumpSeconds));
        Face(c, (0f, false));
        return c;
    }

    // ---- on the board -----------------------------------------------------------------------------

    /// <summary>The ride pose planted on the deck: the hips offset every airborne board pose starts from.</summary>
    static Vector3 RideHips(PoseClip c) => c.Grounded(RidePose(0f), Ground.Plant, BoardTop).HipsOffset;

    static PoseClip BoardJump(string name)
    {
        var c = Jump(name);
        c.SoleFloor = BoardTop;
        return c;
    }

    /// <summary>Crouched on the board with the knees up, ready to land; the board stays under the feet.</summary>
    static Pose BoardLand(float crouch)
    {
        var p = RidePose(0.25f);
        p.Add(ThighR, -crouch, 0, 0).Add(ThighL, -crouch, 0, 0).Add(ShinR, 2 * crouch, 0, 0).Add(ShinL, 2 * crouch, 0, 0)
            .Add(FootR, -crouch, 0, 0).Add(FootL, -crouch, 0, 0);
        return p;
    }

    /// <summary>Knees up and the back hand grabbing the board's edge, the board lifted with the feet.</summary>
    static PoseClip BoardGrab(string name, bool magnet)
    {
        var c = BoardJump(name);
        var hips = RideHips(c);
        KeyRide(c, 0f, Mag(BoardLand(-8), magnet, 0f));
        var grab = BoardLand(40);
        grab.HipsOffset = hips + new Vector3(0, 0.1f, 0);
        grab.Add(Spine, 18, 0, 0).Add(Chest, 8, 0, 0).Add(Head, -12, 0, 0)
            .Set(UpperArmR, -20, 10, 12).Set(ForearmR, -30, 0, 0).Set(HandR, -20, 0, 0)
            .Set(UpperArmL, -30, 0, -70).Set(ForearmL, -20, 0, 0);
        grab.PropsRotation = new Vector3(-8, 0, 6);
        KeyRide(c, 0.16f, Mag(grab, magnet, 0.16f), Ground.Free);
        grab.PropsRotation = new Vector3(-4, 0, 10);
        KeyRide(c, 0.38f, Mag(grab.Clone().Add(Head, 0, 0, -6), magnet, 0.38f), Ground.Free);
        var land = BoardLand(18);
        land.HipsOffset = hips;
        KeyRide(c, 0.56f, Mag(land, magnet, 0.56f), Ground.Above);
        KeyRide(c, JumpSeconds, Mag(land, magnet, JumpSeconds), Ground.Above);
        Face(c, (0f, false));
        return c;
    }

    /// <summary>The feet kick the board into a full roll beneath them and catch it again.</summary>
    static PoseClip BoardFlip(string name, bool magnet)
    {
        var c = BoardJump(name);
        var hips = RideHips(c);
        KeyRide(c, 0f, Mag(BoardLand(-8), magnet, 0f));
        var tuck = BoardLand(42);
        tuck.HipsOffset = hips + new Vector3(0, 0.12f, 0);
        tuck.Both(UpperArmR, 0, 0, 70).Add(Head, 10, 0, 0).Add(Spine, 6, 0, 0);
        float[] roll = { 0, 20, 140, 260, 360 };
        float[] times = { 0.06f, 0.12f, 0.22f, 0.32f, 0.42f };
        float[] gaps = { 0.02f, 0.1f, 0.22f, 0.16f, 0.02f };
        for (int i = 0; i < roll.Length; i++)
        {
            var p = tuck.Clone();
            var q = c.Grounded(p, Ground.Above, BoardTop);
            UnderFeet(c, q, new Vector3(0, 0, roll[i]), gaps[i]);
            c.Key(times[i], Mag(q, magnet, times[i]), Ground.Free);
        }
        var land = BoardLand(18);
        land.HipsOffset = hips;
        land.PropsRotation = new Vector3(0, 0, 360);
        KeyRide(c, 0.56f, Mag(land, magnet, 0.56f), Ground.Above);
        KeyRide(c, JumpSeconds, Mag(land, magnet, JumpSeconds), Ground.Above);
        Face(c, (0f, false));
        return c;
    }

    /// <summary>Rider and board turn a full circle together.</summary>
    static PoseClip BoardSpin(string name, bool magnet)
    {
        var c = BoardJump(name);
        var hips = RideHips(c);
        KeyRide(c, 0f, Mag(BoardLand(-8), magnet, 0f));
        float[] turn = { 0, 120, 250, 360 };
        float[] times = { 0.08f, 0.2f, 0.32f, 0.44f };
        var pivot = new Vector3(0, BoardTop, 0);
        for (int i = 0; i < turn.Length; i++)
        {
            var p = BoardLand(26);
            p.HipsOffset = hips + new Vector3(0, 0.06f, 0);
            p.Both(UpperArmR, -10, 0, 30).Add(ForearmR, -50, 0, 0).Add(ForearmL, -50, 0, 0);
            p = c.Grounded(p, Ground.Above, BoardTop);
            UnderFeet(c, p, Vector3.Zero);
            p.Turn(new Vector3(0, turn[i], 0), new Vector3(0, p.PropsPosition.Y, 0), c.HipsRest, true);
            c.Key(times[i], Mag(p, magnet, times[i]), Ground.Free);
        }
        var land = BoardLand(18);
        land.HipsOffset = hips;
        land.Add(Hips, 0, 360, 0);
        land.PropsRotation = new Vector3(0, 360, 0);
        var landed = c.Grounded(land, Ground.Above, BoardTop);
        UnderFeet(c, landed, land.PropsRotation);
        // the feet stay where the spin put them: the board turns about the root's axis
        c.Key(0.56f, Mag(landed, magnet, 0.56f), Ground.Free);
        c.Key(JumpSeconds, Mag(landed, magnet, JumpSeconds), Ground.Free);
        Face(c, (0f, false));
        return c;
    }

    // ---- the sneakers' high jumps: loops that go on until the landing ------------------------------

    /// <summary>Time for the magnet's tremble in a sneaker loop, so that its shakes fit the loop evenly.</summary>
    static float LoopTremble(float t) => t * 0.6f / PowerLoopSeconds;

    static PoseClip PowerLoop(string name) =>
        PoseClip.Played(name, PowerLoopSeconds, PowerJumpSpeed, WrapMode.Loop, Skeletons.Hero);

    /// <summary>Running on air: long strides and big arm swings, upright.</summary>
    static PoseClip AirRun(string name, bool magnet)
    {
        var c = PowerLoop(name);
        const int keys = 8;
        for (int i = 0; i < keys; i++)
        {
            float t = PowerLoopSeconds * i / keys;
            var p = RunPose(t / PowerLoopSeconds, 0.4f);
            for (int j = (int)ThighL; j <= (int)FootR; j++) p.Rot[j] *= new Vector3(1.3f, 1, 1);
            p.Add(ThighR, -10, 0, 0).Add(ThighL, -10, 0, 0);
            p.HipsOffset = new Vector3(0, 0.12f, 0);
            c.Key(t, Mag(p, magnet, LoopTremble(t)));
        }
        Face(c, (0f, false));
        return c;
    }

    /// <summary>Tucked forward somersaults, one each loop.</summary>
    static PoseClip Somersaults(string name, bool magnet)
    {
        var c = PowerLoop(name);
        var centre = c.HipsRest + new Vector3(0, 0.05f, 0.05f);
        const int keys = 8;
        for (int i = 0; i <= keys; i++)
        {
            float t = PowerLoopSeconds * i / keys;
            var p = new Pose().Hips(0, 0.35f, 0)
                .Set(Spine, 28, 0, 0).Set(Chest, 16, 0, 0).Set(Neck, -6, 0, 0).Set(Head, -8, 0, 0)
                .Both(ThighR, -120, 0, 10).Both(ShinR, 140, 0, 0).Both(FootR, 20, 0, -6)
                .Both(ShoulderR, 0, 0, 4).Both(UpperArmR, -64, 0, 18).Both(ForearmR, -54, 0, 0).Both(HandR, -14, 0, 0);
            p.Turn(new Vector3(360f * i / keys, 0, 0), centre + p.HipsOffset, c.HipsRest);
            c.Key(t, Mag(p, magnet, LoopTremble(t)), Ground.Free);
        }
        Face(c, (0f, false));
        return c;
    }

    /// <summary>Crouched on the board, rider and board turning a full circle each loop.</summary>
    static PoseClip BoardSpinLoop(string name, bool magnet)
    {
        var c = PowerLoop(name);
        c.SoleFloor = BoardTop;
        var hips = RideHips(c);
        const int keys = 8;
        for (int i = 0; i <= keys; i++)
        {
            float t = PowerLoopSeconds * i / keys;
            var p = BoardLand(28);
            p.HipsOffset = hips + new Vector3(0, 0.08f, 0);
            p.Both(UpperArmR, -20, 0, 64);
            p = c.Grounded(p, Ground.Above, BoardTop);
            UnderFeet(c, p, Vector3.Zero);
            p.Turn(new Vector3(0, 360f * i / keys, 0), new Vector3(0, p.PropsPosition.Y, 0), c.HipsRest, true);
            c.Key(t, Mag(p, magnet, LoopTremble(t)), Ground.Free);
        }
        Face(c, (0f, false));
        return c;
    }

    /// <summary>Tucked high over the board with the arms out, kicking it into a roll beneath the feet each loop.</summary>
    static PoseClip BoardFlipLoop(string name, bool magnet)
    {
        var c = PowerLoop(name);
        var hips = RideHips(c);
        const int keys = 8;
        for (int i = 0; i <= keys; i++)
        {
            float t = PowerLoopSeconds * i / keys;
            float a = MathF.Tau * i / keys;
            var p = BoardLand(40 + 4 * MathF.Sin(a));
            p.HipsOffset = hips + new Vector3(0, 0.14f, 0);
            p.Both(UpperArmR, -10, 0, 78).Add(Head, 10, 0, 0).Add(Spine, 6, 0, 0);
            p = c.Grounded(p, Ground.Above, BoardTop);
            UnderFeet(c, p, new Vector3(0, 0, 360f * i / keys), 0.14f - 0.1f * MathF.Cos(a));
            c.Key(t, Mag(p, magnet, LoopTremble(t)), Ground.Free);
        }
        Face(c, (0f, false));
        return c;
    }

    // ---- falls --------------------------------------------------------------------------------------

    static void AddFalls(ClipSet s)
    {
        s.Add(FootFall("aniFallNormal", false));
        s.Add(FootFall("aniFallMagnet", true));
        s.Add(BoardFall("aniFallSkis", false));
        s.Add(BoardFall("aniFallSkisMagnet", true));
        s.Add(FlightFall("aniFallRocket", FlyPose(0f)));
        s.Add(FlightFall("aniFallCable", SeatPose(0f)));
        s.Add(FlightFall("aniFallJumper", Soar(0f)));
    }

    /// <summary>Dropping off an edge (0.5 s, then held): a "whoa" with the arms thrown up and the legs pedalling, then ready to land.</summary>
    static PoseClip FootFall(string name, bool magnet)
    {
        var c = PoseClip.Played(name, FallSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        c.Key(0f, Mag(RunPose(0f), magnet, 0f));
        Pose Whoa(float pedal) => new Pose().Hips(0, 0.05f, 0)
            .Set(Hips, -4, 0, 0).Set(Spine, -4, 0, 0).Set(Chest, -4, 0, 0).Set(Neck, 0, 0, 0).Set(Head, -4, 0, 0)
            .Set(ThighR, -50 * pedal - 10, 0, 6).Set(ShinR, 60 + 30 * pedal, 0, 0).Set(FootR, -10, 0, -4)
            .Set(ThighL, 50 * pedal - 30, 0, -6).Set(ShinL, 60 - 30 * pedal, 0, 0).Set(FootL, -10, 0, 4)
            .Both(ShoulderR, 0, 0, 12).Both(UpperArmR, -40 - 30 * pedal, 0, 120).Both(ForearmR, -30, 0, 0).Both(HandR, 0, 0, 12);
        c.Key(0.1f, Mag(Whoa(1f), magnet, 0.1f));
        c.Key(0.22f, Mag(Whoa(-0.6f), magnet, 0.22f));
        c.Key(0.34f, Mag(Whoa(0.5f), magnet, 0.34f));
        var ready = LandReady().Both(UpperArmR, -40, 0, 70);
        c.Key(0.46f, Mag(ready, magnet, 0.46f));
        c.Key(FallSeconds, Mag(ready, magnet, FallSeconds));
        Face(c, (0f, true), (0.3f, false));
        return c;
    }

    /// <summary>Dropping on the board (0.5 s, then held): crouched low with a hand on the deck's edge, the nose dipping.</summary>
    static PoseClip BoardFall(string name, bool magnet)
    {
        var c = PoseClip.Played(name, FallSeconds, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        c.SoleFloor = BoardTop;
        var hips = RideHips(c);
        KeyRide(c, 0f, Mag(RidePose(0f), magnet, 0f));
        var crouch = BoardLand(34);
        crouch.HipsOffset = hips;
        crouch.Add(Spine, 12, 0, 0).Set(UpperArmL, -36, 0, -72).Set(ForearmL, -24, 0, 0)
            .Set(UpperArmR, -10, 10, 16).Set(ForearmR, -30, 0, 0).Set(HandR, -20, 0, 0);
        crouch.PropsRotation = new Vector3(8, 0, 0);
        KeyRide(c, 0.18f, Mag(crouch, magnet, 0.18f), Ground.Above);
        var ready = BoardLand(20);
        ready.HipsOffset = hips;
        ready.PropsRotation = new Vector3(4, 0, 0);
        KeyRide(c, 0.44f, Mag(ready, magnet, 0.44f), Ground.Above);
        KeyRide(c, FallSeconds, Mag(ready, magnet, FallSeconds), Ground.Above);
        Face(c, (0f, false));
        return c;
    }

    /// <summary>
    /// The drop at the end of a flight (0.9 s, then held), from the flight's own pose: a surprised spread like
    /// a skydiver, then the legs come under, ready to land.
    /// </summary>
    static PoseClip FlightFall(string name, Pose from)
    {
        const float length = 0.9f;
        var c = PoseClip.Played(name, length, OnceSpeed, WrapMode.Once, Skeletons.Hero);
        c.Key(0f, from);
        var spread = new Pose().Hips(0, 0.1f, 0)
            .Set(Hips, 24, 0, 0).Set(Spine, -6, 0, 0).Set(Chest, -6, 0, 0).Set(Neck, -10, 0, 0).Set(Head, -18, 0, 0)
            .Both(ThighR, 14, 0, 26).Both(ShinR, 40, 0, 0).Both(FootR, 20, 0, -10)
            .Both(ShoulderR, 0, 0, 14).Both(UpperArmR, -30, 0, 112).Both(ForearmR, -30, 0, 0).Both(HandR, 0, 0, 14);
        c.Key(0.16f, spread);
        c.Key(0.46f, spread.Clone().Add(UpperArmR, 0, 0, 8).Add(UpperArmL, 0, 0, -8).Add(Head, 4, 0, 0));
        var ready = LandReady().Both(UpperArmR, -40, 0, 80);
        c.Key(0.76f, ready);
        c.Key(length, ready);
        Face(c, (0f, true), (0.5f, false));
        return c;
    }
}
