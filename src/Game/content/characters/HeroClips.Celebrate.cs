using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Joint;

namespace Dashling.Game.Content;

// The cheer of the new best page.
public static partial class HeroClips
{
    public const string Celebrate = "aniCelebrate";
    public const float CelebrateSeconds = 1.6f;

    /// <summary>
    /// The cheer on the new best page (1.6 s loop at speed 1): a dip, a hop with both arms flung up in a V and the
    /// mouth open, a soft landing, then a fist pump with the other hand on the hip, back to the fists at the chest.
    /// </summary>
    public static AnimationClip BuildCelebrate()
    {
        var c = PoseClip.Played(Celebrate, CelebrateSeconds, 1f, WrapMode.Loop, Skeletons.Hero);
        var ready = Stand().Set(Head, -6, 0, 0)
            .Both(UpperArmR, 12, 0, 24).Both(ForearmR, -110, 0, 0).Both(HandR, -10, 0, 0);
        c.Key(0f, ready, Ground.Plant);

        var dip = ready.Clone().Set(Spine, 12, 0, 0).Set(Head, 4, 0, 0)
            .Both(ThighR, -42, 0, 6).Both(ShinR, 72, 0, 0).Both(FootR, -30, 0, -4)
            .Both(UpperArmR, 34, 0, 16).Both(ForearmR, -60, 0, 0);
        c.Key(0.26f, dip, Ground.Plant);

        var hop = Stand().Hips(0, 0.34f, 0).Set(Spine, -8, 0, 0).Set(Chest, -8, 0, 0).Set(Neck, -6, 0, 0).Set(Head, -18, 0, 0)
            .Both(ThighR, -24, 0, 8).Both(ShinR, 40, 0, 0).Both(FootR, 30, 0, -4)
            .Both(UpperArmR, -160, 0, 28).Both(ForearmR, -8, 0, 0).Both(HandR, 0, 0, 10);
        c.Key(0.5f, hop, Ground.Above);

        var land = dip.Clone().Set(Spine, 8, 0, 0).Set(Head, -10, 0, 0)
            .Both(UpperArmR, -150, 0, 30).Both(ForearmR, -14, 0, 0);
        c.Key(0.74f, land, Ground.Plant);

        var pump = Stand().Set(Chest, -4, -8, 0).Set(Head, -10, 8, 0)
            .Set(UpperArmR, -150, 0, 12).Set(ForearmR, -50, 0, 0).Set(HandR, -10, 0, 0)
            .Set(UpperArmL, 14, 0, -42).Set(ForearmL, -95, 0, 0).Set(HandL, 0, 0, -20)
            .Set(ThighR, -4, 0, 6).Set(ShinR, 8, 0, 0);
        c.Key(1.0f, pump, Ground.Plant);
        c.Key(1.22f, pump.Clone().Set(UpperArmR, -105, 0, 16).Set(ForearmR, -100, 0, 0), Ground.Plant);
        c.Key(1.4f, pump, Ground.Plant);
        c.Key(CelebrateSeconds, ready, Ground.Plant);
        Face(c, (0f, false), (0.4f, true), (0.9f, false));
        return c.Build();
    }
}
