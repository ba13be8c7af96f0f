namespace Dashling.Game;

/// <summary>The sideways move between lanes.</summary>
/// <remarks>
/// <see cref="Settled"/> covers a settled lane with or without a wall's hold, which matters only while a change moves.
/// A hold on a change not counted done is never met: the hold counts it done, and a new change clears both.
/// A change counted done while moving unheld is never met: it is counted done only as it stops or is held.
/// </remarks>
public enum LaneMotion : byte
{
    /// <summary>No lane change under way.</summary>
    Settled,
    /// <summary>Heading for the target lane.</summary>
    Moving,
    /// <summary>A lane change stopped by the board's wall ride: counted done, but not yet replaced by a new one.</summary>
    HeldByWall,
    /// <summary>A lane change cut off by the fly scene or the bonus leap: not moving, yet not done.</summary>
    Suspended,
}

/// <summary>
/// The vertical move. Three things make it up: whether the rise runs, whether a jump counts as under way (a solid
/// contact or a landing counts it done) and whether a landing is awaited. Each of the eight combinations has its own
/// value; a hang at the apex is the rise at its height.
/// </summary>
public enum VerticalPhase : byte
{
    /// <summary>On the ground: no rise, no jump, no fall.</summary>
    Grounded,
    /// <summary>The rise of a jump or flight, the hang at its apex included.</summary>
    Rising,
    /// <summary>A rise a solid contact has counted done (a side scrape, a wall ride); it climbs on, and a new jump may start.</summary>
    RisingAfterContact,
    /// <summary>A rise counted done over which a fall was armed (a lane change ended or a platform was left over a drop).</summary>
    RisingOverDrop,
    /// <summary>A rise of a jump with a fall armed: a jump marked under way over <see cref="RisingOverDrop"/>, or the balloon's release in a rise.</summary>
    RisingAndFalling,
    /// <summary>A jump under way with neither its rise nor its fall running (its rise cut off by the fly scene).</summary>
    Airborne,
    /// <summary>The fall of a jump after its apex, or the drop back from the bonus road.</summary>
    Falling,
    /// <summary>A fall outside a jump: off an edge, a roll or lane change ended over a drop, the balloon's release, a contact mid-fall.</summary>
    Dropping,
}

/// <summary>The push back to the lane after a side scrape.</summary>
/// <remarks>A push counted done is never met: the push is stopped whenever the knock-back is counted done.</remarks>
public enum KnockBackMotion : byte
{
    None,
    /// <summary>Counted under way with no push running (cut off by the fly scene or by a crash): it waits for a reset.</summary>
    Pending,
    /// <summary>Pushing the hero back to its return point.</summary>
    Returning,
}

/// <summary>The balloon ride.</summary>
/// <remarks>Up without a ride is never met: up is reached only during the ride, and both end together.</remarks>
public enum BalloonMotion : byte
{
    None,
    /// <summary>Climbing to the balloon's height.</summary>
    Climbing,
    /// <summary>Hanging at the height, the scene switched.</summary>
    Up,
}

/// <summary>
/// The hero's movement state: one value per independent axis (lane, vertical phase, roll, knock-back, balloon),
/// changed only by the named transitions. The default is a hero running on the ground.
/// </summary>
public struct HeroMotion
{
    public LaneMotion Lane { readonly get; private set; }
    public VerticalPhase Vertical { readonly get; private set; }
    public KnockBackMotion KnockBack { readonly get; private set; }
    public bool Rolling { readonly get; private set; }
    public BalloonMotion Balloon { readonly get; private set; }

    // ---- reading -----------------------------------------------------------------------------

    /// <summary>A lane change is on (moving, or held by a wall).</summary>
    public readonly bool LaneChangeOn => Lane is LaneMotion.Moving or LaneMotion.HeldByWall;
    /// <summary>No lane change is under way (one held by a wall counts done).</summary>
    public readonly bool LaneChangeDone => Lane is LaneMotion.Settled or LaneMotion.HeldByWall;

    public readonly bool RiseRuns => Vertical is VerticalPhase.Rising or VerticalPhase.RisingAfterContact or VerticalPhase.RisingOverDrop or VerticalPhase.RisingAndFalling;
    /// <summary>A jump counts as under way: new jumps, lane-end and platform-exit falls wait for it.</summary>
    public readonly bool JumpUnderWay => Vertical is VerticalPhase.Rising or VerticalPhase.RisingAndFalling or VerticalPhase.Airborne or VerticalPhase.Falling;
    /// <summary>A contact from below lands the hero.</summary>
    public readonly bool AwaitsLanding => Vertical is VerticalPhase.Falling or VerticalPhase.Dropping or VerticalPhase.RisingOverDrop or VerticalPhase.RisingAndFalling;

    public readonly bool KnockBackDone => KnockBack == KnockBackMotion.None;

    /// <summary>No lane change, jump or knock-back is under way.</summary>
    public readonly bool NothingUnderWay => LaneChangeDone && !JumpUnderWay && KnockBackDone;

    // ---- lane --------------------------------------------------------------------------------

    public void StartLaneChange() => Lane = LaneMotion.Moving;

    public void FinishLaneChange() => Lane = LaneMotion.Settled;

    /// <summary>The board meets a wall it rides along: the lane change counts done; a moving one is held.</summary>
    public void HoldLaneChange() => Lane = Lane == LaneMotion.Moving || Lane == LaneMotion.HeldByWall ? LaneMotion.HeldByWall : LaneMotion.Settled;

    /// <summary>The lane change stops moving; one that was not done stays not done.</summary>
    public void SuspendLaneChange() => Lane = Lane switch
    {
        LaneMotion.Moving => LaneMotion.Suspended,
        LaneMotion.HeldByWall => LaneMotion.Settled,
        _ => Lane,
    };

    // ---- vertical ----------------------------------------------------------------------------

    /// <summary>Take-off: the rise starts, the jump under way, no fall armed.</summary>
    public void StartRise() => Vertical = VerticalPhase.Rising;

    /// <summary>The rise stops where it is (the fly scene); the jump stays under way as it was.</summary>
    public void CutRise() => Vertical = Vertical switch
    {
        VerticalPhase.Rising => VerticalPhase.Airborne,
        VerticalPhase.RisingAfterContact => VerticalPhase.Grounded,
        VerticalPhase.RisingOverDrop => VerticalPhase.Dropping,
        VerticalPhase.RisingAndFalling => VerticalPhase.Falling,
        _ => Vertical,
    };

    /// <summary>The apex hang is over: the rise ends and the fall starts.</summary>
    public void StartFall() => Vertical = JumpUnderWay ? VerticalPhase.Falling : VerticalPhase.Dropping;

    /// <summary>A fall is armed without ending a rise or a jump (a drop below, the balloon letting go).</summary>
    public void ArmFall() => Vertical = Vertical switch
    {
        VerticalPhase.Grounded => VerticalPhase.Dropping,
        VerticalPhase.Airborne => VerticalPhase.Falling,
        VerticalPhase.Rising => VerticalPhase.RisingAndFalling,
        VerticalPhase.RisingAfterContact => VerticalPhase.RisingOverDrop,
        _ => Vertical,
    };

    /// <summary>An armed fall is called off (a take-off, the balloon's climb).</summary>
    public void CancelFall() => Vertical = Vertical switch
    {
        VerticalPhase.Falling => VerticalPhase.Airborne,
        VerticalPhase.Dropping => VerticalPhase.Grounded,
        VerticalPhase.RisingOverDrop => VerticalPhase.RisingAfterContact,
        VerticalPhase.RisingAndFalling => VerticalPhase.Rising,
        _ => Vertical,
    };

    /// <summary>A solid contact counts the jump done; a rise or fall runs on.</summary>
    public void CountContact() => Vertical = Vertical switch
    {
        VerticalPhase.Rising => VerticalPhase.RisingAfterContact,
        VerticalPhase.RisingAndFalling => VerticalPhase.RisingOverDrop,
        VerticalPhase.Airborne => VerticalPhase.Grounded,
        VerticalPhase.Falling => VerticalPhase.Dropping,
        _ => Vertical,
    };

    /// <summary>The jump ends (a roll, a crash, a reset): no rise, no jump; an armed fall stays armed.</summary>
    public void EndJump() => Vertical = AwaitsLanding ? VerticalPhase.Dropping : VerticalPhase.Grounded;

    /// <summary>Landed: no rise, no jump, no fall.</summary>
    public void Land() => Vertical = VerticalPhase.Grounded;

    /// <summary>The drop back from the bonus road: a jump's fall.</summary>
    public void FallIntoRun() => Vertical = VerticalPhase.Falling;

    /// <summary>Counts a jump as under way without starting its motion.</summary>
    public void MarkJumpUnderWay() => Vertical = Vertical switch
    {
        VerticalPhase.Grounded => VerticalPhase.Airborne,
        VerticalPhase.RisingAfterContact => VerticalPhase.Rising,
        VerticalPhase.RisingOverDrop => VerticalPhase.RisingAndFalling,
        VerticalPhase.Dropping => VerticalPhase.Falling,
        _ => Vertical,
    };

    // ---- roll --------------------------------------------------------------------------------

    public void StartRoll() => Rolling = true;

    public void EndRoll() => Rolling = false;

    // ---- knock-back --------------------------------------------------------------------------

    public void StartKnockBack() => KnockBack = KnockBackMotion.Returning;

    /// <summary>The push stops (the fly scene, a crash on the way); the knock-back stays under way.</summary>
    public void StallKnockBack()
    {
        if (KnockBack == KnockBackMotion.Returning) KnockBack = KnockBackMotion.Pending;
    }

    public void EndKnockBack() => KnockBack = KnockBackMotion.None;

    /// <summary>Counts a knock-back as under way without starting its push.</summary>
    public void MarkKnockBackUnderWay()
    {
        if (KnockBack == KnockBackMotion.None) KnockBack = KnockBackMotion.Pending;
    }

    // ---- balloon -----------------------------------------------------------------------------

    /// <summary>The balloon's climb starts (a ride already up stays up).</summary>
    public void StartBalloon()
    {
        if (Balloon == BalloonMotion.None) Balloon = BalloonMotion.Climbing;
    }

    public void BalloonReachesHeight() => Balloon = BalloonMotion.Up;

    public void EndBalloon() => Balloon = BalloonMotion.None;

    // ---- several at once -----------------------------------------------------------------------

    /// <summary>No lane change, no knock-back, and the jump ended (a restart, the balloon's pick-up).</summary>
    public void ClearMoves()
    {
        Lane = LaneMotion.Settled;
        KnockBack = KnockBackMotion.None;
        EndJump();
    }
}
