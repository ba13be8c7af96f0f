/*
 * Drives the hero through scripted moves and checks that its motion ends in the expected
 * combination of lane, vertical, knock-back and roll state, and that the view's move and flags
 * agree with it. A test calls Run for the stage, then Bring, which plays a named case, and then
 * reads Hero.View. Modules is static state shared with the game code: both helpers write to it,
 * and Bring relies on the settled hero that Run leaves. Case names are plain strings that must
 * match between the data rows, the tests and the switch in Bring.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// The hero's movement state through the moves that lead to each of its values, on a stopped run with a flat
/// floor (top at y = 0) and the fixtures a case needs: a barrier in lane +1, a track wall left of lane −1.
/// </summary>
public class HeroMotionTests
{
    /// <summary>
    /// Distance in x between neighbouring lanes. A barrier 2.1 wide centred on it fills x 1.45 to
    /// 3.55 and leaves the middle lane free.
    /// </summary>
    const float Lane = 2.5f;

    sealed class Stage
    {
        public required GameHarness H;
        public required HeroController Hero;
        public HeroView View => Hero.View;

        public SceneObject Box(string name, Vector3 center, Vector3 size, int layer) => H.Box(name, center, size, layer);

        public BarrierInformation Barrier(string name, Vector3 center, Vector3 size)
        {
            // Returns the component instead of the box, so that a case can go on to set flags of
            // its own, such as isWallLeft.
            var bi = Box(name, center, size, Layers.Barrier).AddComponent<BarrierInformation>();
            bi.typeBarrier = TypeBarrier.normal;
            bi.typeFalling = TypeFalling.back;
            return bi;
        }

        /// <summary>One frame in the fly scene (as the balloon's pick-up makes it), then back to play.</summary>
        public void FlySceneFrame()
        {
            // A frame has to run between the two assignments, so that the game updates once under
            // flyScene and cuts the moves under way.
            Modules.statusGame = StatusGame.flyScene;
            H.Frames(1);
            Modules.statusGame = StatusGame.play;
        }
    }

    static Stage Run()
    {
        var h = new GameHarness().BootToMenu();
        var s = new Stage { H = h, Hero = StoppedRun.Start(h) };
        // Centre −0.5 and height 1 put the top at y = 0; the floor reaches 200 to either side in
        // z.
        s.Box("TestFloor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 400), Layers.Ground);
        Modules.distanceEnemy = 2;
        h.Frames(10);
        // Fails here, and not inside a case, if the run ended while the hero was settling.
        Assert.Equal(StatusGame.play, Modules.statusGame);
        return s;
    }

    /// <summary>
    /// Plays one named case and returns while its state still holds, so the caller must check
    /// without running more frames. The swipes pass false, which means that one that cannot start
    /// is dropped and not kept for later.
    /// </summary>
    static void Bring(Stage s, string @case)
    {
        var hero = s.Hero;
        switch (@case)
        {
            case "running":
                break;
            case "lane change":
                hero.MoveLeft(false);
                // A lane change takes about a fifth of a second, so after two frames it is still
                // under way.
                s.H.Frames(2);
                break;
            case "rise":
                hero.MoveUp(false);
                s.H.Frames(3);
                break;
            case "fall after the apex":
                hero.MoveUp(false);
                s.H.WaitUntil(() => s.View.Falling, 2f, "the fall");
                break;
            case "roll":
                hero.MoveDown(false);
                s.H.Frames(2);
                break;
            case "rise and lane change cut by the fly scene":
                // A jump starts at once during a lane change, so both moves are under way when the
                // fly scene cuts them: the lane ends Suspended and the vertical phase Airborne.
                hero.MoveLeft(false);
                s.H.Frames(2);
                hero.MoveUp(false);
                s.H.Frames(2);
                s.FlySceneFrame();
                break;
            case "scrape during a rise":
                // Spans y 0 to 6, higher than a normal jump, so the rising hero meets its side and
                // cannot pass over it.
                s.Barrier("RightLane", new Vector3(Lane, 3f, 0f), new Vector3(2.1f, 6f, 6f));
                hero.MoveUp(false);
                s.H.Frames(2);
                hero.MoveRight(false);
                s.H.WaitUntil(() => !s.View.KnockBackDone, 1f, "the scrape");
                break;
            case "knock-back cut by the fly scene":
                // Same lane, but from y 0 to 1.5: the hero is on the floor here, so a low barrier
                // is enough.
                s.Barrier("RightLane", new Vector3(Lane, 0.75f, 0f), new Vector3(2.1f, 1.5f, 6f));
                hero.MoveRight(false);
                s.H.WaitUntil(() => !s.View.KnockBackDone, 1f, "the scrape");
                s.FlySceneFrame();
                break;
            case "board along a wall":
                // Spans x −4.2 to −3.6, beyond lane −1 at −2.5: the first swipe reaches the edge
                // lane freely and the second runs into the wall.
                var wall = s.Barrier("WallLeft", new Vector3(-3.9f, 4f, 0f), new Vector3(0.6f, 8f, 40f));
                wall.isWallLeft = true;
                wall.supportSkis = true;
                hero.MoveLeft(false);
                s.H.WaitUntil(() => s.View.LaneChangeDone, 1f, "the edge lane");
                Modules.useSkis = true;
                hero.MoveLeft(false);
                s.H.WaitUntil(() => s.View.Contact == TypeCollider.left, 1f, "the wall");
                break;
            case "off a platform":
                // The top is at 5.75 + 0.25 = 6 and z runs from −1 to 5; the hero is put 0.05
                // above it and given ten frames to land.
                var platform = s.Box("Platform", new Vector3(0, 5.75f, 2f), new Vector3(3, 0.5f, 6), Layers.Ground);
                hero.Object.Position = new Vector3(0, 6.05f, 0);
                s.H.Frames(10);
                s.H.WaitUntil(() =>
                {
                    // The condition does the moving as well: at 12 units a second the far end, at
                    // z 5, passes the hero after about 0.42 s, well inside the limit of 2 s.
                    platform.Position -= new Vector3(0, 0, 12f * GameHarness.FrameTime);
                    return s.View.Falling;
                }, 2f, "the drop");
                break;
            default:
                // A misspelt case name fails here instead of testing a hero that merely runs.
                throw new ArgumentException(@case);
        }
    }

    /// <summary>
    /// In the flags string a letter has a fixed place and a dash means off. Flags may overlap: the
    /// scrape gives R and J, since contact counts the jump done while the rise goes on, and leaving
    /// a platform gives J and F, while the fall after an apex gives F alone.
    /// </summary>
    [Theory]
    // case; lane, vertical phase, knock-back, rolling; the move the view reports; its lane change on/done, rise, jump done, fall
    [InlineData("running", LaneMotion.Settled, VerticalPhase.Grounded, KnockBackMotion.None, false, HeroMove.Running, "-D-J-")]
    [InlineData("lane change", LaneMotion.Moving, VerticalPhase.Grounded, KnockBackMotion.None, false, HeroMove.ChangingLane, "C--J-")]
    [InlineData("rise", LaneMotion.Settled, VerticalPhase.Rising, KnockBackMotion.None, false, HeroMove.Rising, "-DR--")]
    [InlineData("fall after the apex", LaneMotion.Settled, VerticalPhase.Falling, KnockBackMotion.None, false, HeroMove.Falling, "-D--F")]
    [InlineData("roll", LaneMotion.Settled, VerticalPhase.Grounded, KnockBackMotion.None, true, HeroMove.Rolling, "-D-J-")]
    [InlineData("rise and lane change cut by the fly scene", LaneMotion.Suspended, VerticalPhase.Airborne, KnockBackMotion.None, false, HeroMove.Hanging, "-----")]
    [InlineData("scrape during a rise", LaneMotion.Settled, VerticalPhase.RisingAfterContact, KnockBackMotion.Returning, false, HeroMove.KnockedBack, "-DRJ-")]
    [InlineData("knock-back cut by the fly scene", LaneMotion.Settled, VerticalPhase.Grounded, KnockBackMotion.Pending, false, HeroMove.KnockedBack, "-D-J-")]
    [InlineData("board along a wall", LaneMotion.HeldByWall, VerticalPhase.Rising, KnockBackMotion.None, false, HeroMove.Rising, "CDR--")]
    [InlineData("off a platform", LaneMotion.Settled, VerticalPhase.Dropping, KnockBackMotion.None, false, HeroMove.Falling, "-D-JF")]
    public void Each_move_leads_to_its_own_state_and_the_view_reads_the_move_and_its_flags_from_it(string @case, LaneMotion lane,
        VerticalPhase vertical, KnockBackMotion knockBack, bool rolling, HeroMove move, string flags)
    {
        var s = Run();
        Bring(s, @case);
        var m = s.View.Motion;
        Assert.Equal((lane, vertical, knockBack, rolling, BalloonMotion.None), (m.Lane, m.Vertical, m.KnockBack, m.Rolling, m.Balloon));
        Assert.Equal(move, s.View.Move);
        var v = s.View;
        string seen = string.Concat(v.ChangingLane ? "C" : "-", v.LaneChangeDone ? "D" : "-", v.Rising ? "R" : "-",
            v.JumpDone ? "J" : "-", v.Falling ? "F" : "-");
        Assert.Equal(flags, seen);
        // Pending and Returning both report KnockedBack as the move; this flag tells them apart,
        // being set for Returning alone.
        Assert.Equal(knockBack == KnockBackMotion.Returning, v.KnockBackStarted);
    }

    [Fact]
    public void A_move_cut_off_by_the_fly_scene_keeps_every_swipe_for_later_until_the_moves_are_cleared()
    {
        var s = Run();
        var hero = s.Hero;
        Bring(s, "rise and lane change cut by the fly scene");
        // Taken after the status is back to play, so the ten frames that follow show that the cut
        // moves do not resume by themselves.
        var at = hero.Object.Position;
        s.H.Frames(10);
        Assert.Equal(at, hero.Object.Position);

        hero.MoveUp(true);
        Assert.Equal(3, s.View.BufferedMove);
        hero.MoveLeft(true);
        // The left swipe (1) has replaced the jump (3): there is one slot, and the last swipe
        // wins.
        Assert.Equal(1, s.View.BufferedMove);
        Assert.Equal(VerticalPhase.Airborne, s.View.Motion.Vertical);

        // ResetStatus ends the suspended moves and the second call empties the slot, so the lane
        // change below can come from the new swipe alone.
        hero.ResetStatus();
        hero.ClearBufferedMove();
        Assert.Equal((LaneMotion.Settled, VerticalPhase.Grounded), (s.View.Motion.Lane, s.View.Motion.Vertical));
        hero.MoveRight(false);
        Assert.Equal(LaneMotion.Moving, s.View.Motion.Lane);
    }

    [Fact]
    public void A_scrape_in_mid_rise_counts_the_jump_done_so_a_new_jump_may_take_off_once_the_knock_back_is_over()
    {
        var s = Run();
        var hero = s.Hero;
        Bring(s, "scrape during a rise");
        // while the knock-back runs a jump is kept for later
        hero.MoveUp(true);
        Assert.Equal(3, s.View.BufferedMove);
        // Without this the kept jump could start by itself and hide whether the later swipe is
        // accepted.
        hero.ClearBufferedMove();
        s.H.WaitUntil(() => s.View.KnockBackDone, 2f, "the knock-back");
        Assert.False(s.View.Motion.JumpUnderWay);
        hero.MoveUp(false);
        Assert.Equal(VerticalPhase.Rising, s.View.Motion.Vertical);
        Assert.Equal(StatusHero.jump, s.View.Status);
    }
}
