using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Joint;

namespace Dashling.Game.Content;

// The guard's jump, fall, stunned stop and attack.
public static partial class ChaserClips
{
    /// <summary>Seconds of play (at <see cref="AniSpeed"/>) of the jump, the fall, the stop and the attack.</summary>
    public const float JumpSeconds = 1.0f, FallSeconds = 0.8f, StanSeconds = 2.0f, AttackSeconds = 2.4f;

    static PoseClip Clip(string name, float seconds) =>
        PoseClip.Played(name, seconds, AniSpeed, WrapMode.Once, Skeletons.Chaser);

    /// <summary>Coming down heavily: knees bent, arms out.</summary>
    static Pose Landing() => new Pose()
        .Set(Hips, 6, 0, 0).Set(Spine, 8, 0, 0).Set(Chest, 4, 0, 0).Set(Neck, -4, 0, 0).Set(Head, -8, 0, 0)
        .Set(ThighR, -32, 0, 8).Set(ShinR, 44, 0, 0).Set(FootR, -8, 0, -6)
        .Set(ThighL, -18, 0, -8).Set(ShinL, 30, 0, 0).Set(FootL, -2, 0, 6)
        .Both(ShoulderR, 0, 0, 6).Both(UpperArmR, -30, 0, 50).Both(ForearmR, -40, 0, 0).Both(HandR, 0, 0, 0);

    /// <summary>
    /// A heavy leap after the hero (1 s, held from 0.7 s): a push off with the arms swung up, the knees hauled
    /// up while one hand clamps the cap on, then down ready to land.
    /// </summary>
    static PoseClip BuildJump()
    {
        var c = Clip(Jump, JumpSeconds);
        c.Key(0f, RunPose(0f));
        var push = new Pose()
            .Set(Hips, 6, 0, 0).Set(Spine, 4, 0, 0).Set(Head, -6, 0, 0)
            .Both(ThighR, 8, 0, 5).Both(ShinR, 14, 0, 0).Both(FootR, 28, 0, -5)
            .Both(ShoulderR, 0, 0, 8).Both(UpperArmR, -120, 0, 30).Both(ForearmR, -30, 0, 0);
        c.Key(0.08f, push, Ground.Plant);
        var tuck = new Pose().Hips(0, 0.1f, 0)
            .Set(Hips, -6, 0, 0).Set(Spine, 14, 0, 0).Set(Chest, 8, 0, 0).Set(Neck, -6, 0, 0).Set(Head, -10, 0, 0)
            .Both(ThighR, -80, 0, 14).Both(ShinR, 100, 0, 0).Both(FootR, 10, 0, -10)
            .Set(ShoulderR, 0, 0, 20).Set(UpperArmR, -150, 20, 40).Set(ForearmR, -110, 0, 0).Set(HandR, 0, 0, 0)
            .Set(UpperArmL, -40, 0, -70).Set(ForearmL, -30, 0, 0);
        c.Key(0.3f, tuck);
        c.Key(0.5f, tuck.Clone().Add(ThighR, 20, 0, 0).Add(ThighL, 20, 0, 0).Add(ShinR, -20, 0, 0).Add(ShinL, -20, 0, 0));
        c.Key(0.7f, Landing());
        c.Key(JumpSeconds, Landing());
        return c;
    }

    /// <summary>Dropping off an edge (0.8 s, held from 0.6 s): the arms windmill, the legs pedal, then ready to land.</summary>
    static PoseClip BuildFall()
    {
        var c = Clip(Fall, FallSeconds);
        c.Key(0f, RunPose(0f));
        Pose Windmill(float w) => new Pose().Hips(0, 0.05f, 0)
            .Set(Hips, -6, 0, 0).Set(Spine, -6, 0, 0).Set(Chest, -4, 0, 0).Set(Head, 4, 0, 0)
            .Set(ThighR, -40 * w - 20, 0, 8).Set(ShinR, 60 + 20 * w, 0, 0).Set(ThighL, 40 * w - 30, 0, -8).Set(ShinL, 60 - 20 * w, 0, 0)
            .Both(FootR, -10, 0, 0)
            .Both(ShoulderR, 0, 0, 14).Set(UpperArmR, -100 - 70 * w, 0, 60).Set(UpperArmL, -100 + 70 * w, 0, -60).Both(ForearmR, -20, 0, 0);
        c.Key(0.15f, Windmill(1f));
        c.Key(0.3f, Windmill(-1f));
        c.Key(0.45f, Windmill(0.8f));
        c.Key(0.6f, Landing());
        c.Key(FallSeconds, Landing());
        return c;
    }

    /// <summary>
    /// Pulled up short when the hero crashes (2 s, then held): a skid to a stop with the heels dug in, a pant
    /// with the hands on the knees, and standing tall with the fists on the hips, shaking the head.
    /// </summary>
    static PoseClip BuildStan()
    {
        var c = Clip(Stan, StanSeconds);
        c.Key(0f, RunPose(0f));
        var skid = new Pose().Hips(0, 0, 0.1f)
            .Set(Hips, -14, 0, 0).Set(Spine, -8, 0, 0).Set(Chest, -4, 0, 0).Set(Neck, 4, 0, 0).Set(Head, 0, 0, 0)
            .Set(ThighR, -46, 0, 6).Set(ShinR, 10, 0, 0).Set(FootR, -24, 0, -4)
            .Set(ThighL, 10, 0, -6).Set(ShinL, 50, 0, 0).Set(FootL, 10, 0, 4)
            .Both(ShoulderR, 0, 0, 10).Both(UpperArmR, -80, 0, 30).Both(ForearmR, -20, 0, 0);
        c.Key(0.22f, skid, Ground.Plant);
        Pose Pant(float breath) => new Pose().Hips(0, 0, 0.14f)
            .Set(Hips, 38, 0, 0).Set(Spine, 18 - 4 * breath, 0, 0).Set(Chest, 8 - 4 * breath, 0, 0).Set(Neck, -18, 0, 0).Set(Head, -24 + 6 * breath, 0, 0)
            .Both(ThighR, -40, 0, 10).Both(ShinR, 44, 0, 0).Both(FootR, -10, 0, -10)
            .Both(ShoulderR, 0, 0, 6 + 6 * breath).Both(UpperArmR, -58, 0, 16).Both(ForearmR, -20, 0, 0).Both(HandR, -20, 0, 0);
        c.Key(0.5f, Pant(0f), Ground.Plant);
        c.Key(0.68f, Pant(1f), Ground.Plant);
        c.Key(0.86f, Pant(0f), Ground.Plant);
        c.Key(1.04f, Pant(1f), Ground.Plant);
        var tall = HandsOnHips();
        tall.HipsOffset = new Vector3(0, 0, 0.14f);
        c.Key(1.3f, tall, Ground.Plant);
        c.Key(1.5f, tall.Clone().Set(Head, 4, -18, 0), Ground.Plant);
        c.Key(1.68f, tall.Clone().Set(Head, 4, 18, 0), Ground.Plant);
        c.Key(1.86f, tall.Clone().Set(Head, 4, -8, 0), Ground.Plant);
        c.Key(StanSeconds, tall, Ground.Plant);
        return c;
    }

    /// <summary>
    /// The catch (2.4 s, then held): from the near place, two long strides and a lunge across
    /// <see cref="CatchDistance"/> with the arms out, the hands closing on the hero's collar at
    /// <see cref="HeroClips.CatchGrabSeconds"/>, then holding the kicking hero up high and giving it a shake,
    /// the hands where the hero's catch puts its collar at every key.
    /// </summary>
    static PoseClip BuildAttack()
    {
        var c = Clip(Attack, AttackSeconds);
        const int strides = 6;
        for (int i = 0; i <= strides; i++)
        {
            float t = 0.4f * i / strides;
            var p = RunPose(i / 4f);
            p.Add(Hips, 6, 0, 0).Add(Spine, 4, 0, 0);
            p.HipsOffset.Z = 2.3f * i / strides;
            c.Key(t, p);
        }
        var times = HeroClips.CatchTimes;
        for (int i = 0; i < times.Length; i++)
        {
            var collar = HeroCollar(i) + new Vector3(0, 0, CatchDistance);
            float shake = i is >= 2 and <= 4 ? ((i & 1) == 0 ? 1f : -1f) : 0f;
            var p = Hold(c, collar, i == 0 ? 0f : 1f, shake);
            c.Key(times[i], p, Ground.Free);
        }
        // the lunge in between: reaching out, on the front foot
        var lunge = Hold(c, HeroCollar(0) + new Vector3(0, -0.05f, CatchDistance - 0.3f), 0f, 0f);
        c.Key(0.47f, lunge, Ground.Free);
        return c;
    }

    /// <summary>Where the hero's collar is at key <paramref name="i"/> of its catch, relative to the hero's root: just behind the neck.</summary>
    static Vector3 HeroCollar(int i)
    {
        var probe = new PoseClip("probe", 1f, WrapMode.Once, Skeletons.Hero);
        var pose = probe.Grounded(HeroClips.CatchPose(i), Ground.Above, 0f);
        return probe.JointPosition(pose, Neck) + new Vector3(0, 0.02f, -0.13f);
    }

    /// <summary>
    /// The guard holding something up with both hands at <paramref name="hands"/> (relative to its root), feet
    /// planted: the arms are raised until the hands are at that height, and the body stands that far forward.
    /// </summary>
    static Pose Hold(PoseClip c, Vector3 hands, float lean, float shake)
    {
        Pose Arms(float raise)
        {
            var p = new Pose()
                .Set(Hips, -2 * lean, 0, 0).Set(Spine, -6 * lean + 4, 0, 2 * shake).Set(Chest, -6 * lean, 0, 0).Set(Neck, -4, 0, 0).Set(Head, -14, 0, 0)
                .Set(ThighR, -30, 0, 8).Set(ShinR, 30, 0, 0).Set(FootR, 0, 0, -6)
                .Set(ThighL, 18, 0, -8).Set(ShinL, 20, 0, 0).Set(FootL, 0, 0, 6)
                .Both(ShoulderR, 0, 8, 10).Both(UpperArmR, -raise, -6, -6 + 6 * shake).Both(ForearmR, -6 - 6 * lean, -10, 0).Both(HandR, -30, 0, 0);
            return c.Grounded(p, Ground.Plant, 0f);
        }
        float Height(Pose p) => (c.JointPosition(p, HandL).Y + c.JointPosition(p, HandR).Y) * 0.5f;
        // the raise that brings the hands to the height, by bisection
        float lo = 40f, hi = 175f;
        for (int k = 0; k < 24; k++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Height(Arms(mid)) < hands.Y) lo = mid; else hi = mid;
        }
        var pose = Arms((lo + hi) * 0.5f);
        var at = (c.JointPosition(pose, HandL) + c.JointPosition(pose, HandR)) * 0.5f;
        pose.HipsOffset += new Vector3(hands.X - at.X, 0, hands.Z - at.Z);
        return pose;
    }
}
