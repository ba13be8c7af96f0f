using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>What the hero is doing, as one value.</summary>
public enum HeroMove
{
    Running, ChangingLane, Rising, Hanging, Falling, Rolling, KnockedBack, Flying, BalloonRide, Crashed,
}

/// <summary>
/// A read-only window on the hero's movement, for the camera, the chaser, the bot, the pages and the tests. It reads
/// the hero live (a copy of the view follows the hero) and allocates nothing.
/// </summary>
public readonly struct HeroView
{
    readonly HeroController hero;

    internal HeroView(HeroController hero) => this.hero = hero;

    /// <summary>The movement state itself: lane change, vertical phase, roll, knock-back and balloon.</summary>
    public HeroMotion Motion => hero.motion;

    /// <summary>
    /// What the hero is doing. Where several moves run at once the first of these wins: a crash, the balloon, a
    /// flight power-up, a knock-back, a roll, the rise, the hang at the apex (the rise has reached its height), a fall, a lane change; else running.
    /// </summary>
    public HeroMove Move
    {
        get
        {
            var h = hero;
            var m = h.motion;
            if (h.statusHero is StatusHero.fallA or StatusHero.fallB or StatusHero.fallC) return HeroMove.Crashed;
            if (m.Balloon != BalloonMotion.None) return HeroMove.BalloonRide;
            if (Modules.useRocket || Modules.useJumper || Modules.useCable) return HeroMove.Flying;
            if (m.KnockBack != KnockBackMotion.None) return HeroMove.KnockedBack;
            if (m.Rolling) return HeroMove.Rolling;
            if (m.RiseRuns) return h.Object.Position.Y < h.maxHeightJump ? HeroMove.Rising : HeroMove.Hanging;
            if (m.AwaitsLanding) return HeroMove.Falling;
            // what is left of a jump under way is a rise cut off in the air
            if (m.Vertical == VerticalPhase.Airborne) return HeroMove.Hanging;
            if (m.Lane is LaneMotion.Moving or LaneMotion.Suspended) return HeroMove.ChangingLane;
            return HeroMove.Running;
        }
    }

    /// <summary>The hero's pose for the chaser and the closing clips (running, jumping, one of the crashes).</summary>
    public StatusHero Status => hero.statusHero;
    /// <summary>The family of clips the moves use (normal, magnet, board, flights...).</summary>
    public TypeAniRun RunMode => hero.typeAniRun;
    /// <summary>The type of the clip last played.</summary>
    public TypeAniRun Clip => hero.mesAniRunNow;

    /// <summary>The lane the hero is in (or leaving): −1, 0, +1 (±2 while heading off the edge).</summary>
    public int Lane => hero.numberLaneOld;
    /// <summary>The lane a lane change heads for (the lane itself when none runs).</summary>
    public int TargetLane => hero.numberLaneNew;
    /// <summary>+1 while heading right, −1 while heading left.</summary>
    public int LaneDirection => hero.sightCheckMove;
    /// <summary>Speed of the lane change, units per second.</summary>
    public float LaneSpeed => hero.speedMove;
    /// <summary>The point of the lane the hero counts as being in; a knock-back returns here.</summary>
    public Vector3 ReturnPoint => hero.oldPointBefore;

    /// <summary>A lane change is moving the hero sideways.</summary>
    public bool ChangingLane => hero.motion.LaneChangeOn;
    /// <summary>No lane change is under way (one stopped by a wall is not done until it is taken back).</summary>
    public bool LaneChangeDone => hero.motion.LaneChangeDone;
    /// <summary>The rise of a jump or flight is under way.</summary>
    public bool Rising => hero.motion.RiseRuns;
    /// <summary>No jump is under way: neither its rise, its hang nor its fall.</summary>
    public bool JumpDone => !hero.motion.JumpUnderWay;
    /// <summary>Falling, waiting for a landing.</summary>
    public bool Falling => hero.motion.AwaitsLanding;
    /// <summary>Rolling under something.</summary>
    public bool Rolling => hero.motion.Rolling;
    /// <summary>A knock-back is pushing the hero back to <see cref="ReturnPoint"/>.</summary>
    public bool KnockBackStarted => hero.motion.KnockBack == KnockBackMotion.Returning;
    /// <summary>No knock-back is under way.</summary>
    public bool KnockBackDone => hero.motion.KnockBackDone;
    /// <summary>Speed of the knock-back, units per second.</summary>
    public float KnockBackSpeed => hero.collisions.speedBack;
    /// <summary>Direction of the knock-back along x, +1 or −1.</summary>
    public int KnockBackDirection => hero.collisions.sightCheckBack;
    /// <summary>Barriers near the hero when the knock-back started.</summary>
    public IReadOnlyList<Collider> KnockBackBarriers => hero.collisions.listCollCheck;

    /// <summary>The move kept for later: 0 none, 1 left, 2 right, 3 up, 4 down.</summary>
    public int BufferedMove => hero.addMoreMove;
    /// <summary>Wall ride on the board: 0 none, 1 along a left wall, 2 along a right wall.</summary>
    public int WallRide => hero.handleJumpSkisWall;
    /// <summary>The class of the last solid contact.</summary>
    public TypeCollider Contact => hero.collisions.typeCollider;
    /// <summary>Identity of the solid collider the hero last landed on.</summary>
    public int StandingOn => hero.checkEnterExitCol;

    /// <summary>The height the rise heads for.</summary>
    public float ApexHeight => hero.maxHeightJump;
    /// <summary>The rise's speed before its damping, units per second.</summary>
    public float RiseSpeed => hero.speedJump;
    /// <summary>The rise's damping: its speed is divided by this (1 at take-off, growing to 1.5).</summary>
    public float RiseDamping => hero.timeBeginJump;
    /// <summary>Seconds hung at the apex of a normal jump and of a power jump so far.</summary>
    public float HangNormal => hero.countTimeFallNormal;
    public float HangPower => hero.countTimeFallPower;

    /// <summary>The balloon's climb and hang run.</summary>
    public bool BalloonRising => hero.motion.Balloon != BalloonMotion.None;
    /// <summary>The balloon has reached its height.</summary>
    public bool BalloonUp => hero.motion.Balloon == BalloonMotion.Up;
    /// <summary>The balloon the hero hangs from, if any.</summary>
    public SceneObject? Balloon => hero.flights.myHotAirBalloon;
    /// <summary>The board the hero rides, if any.</summary>
    public SceneObject? Board => hero.skisNow;
    /// <summary>On the bonus road (the leap onto it included).</summary>
    public bool OverBonusRoad => hero.overBonusRoad;
    /// <summary>The hero's model is hidden for the bonus road.</summary>
    public bool HiddenForBonus => hero.hideMeshBonus;
}
