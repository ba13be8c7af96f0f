/*
 * Drives whole runs through a GameHarness to check two things that trail the hero: the chaser,
 * which replays the hero's path some steps late and moves between a near and a far point, and the
 * camera, which takes over from the menu animation and eases behind its target. ChaseRun starts a
 * run and finds the chaser, hero, camera and animator for both test classes. The tests steer play
 * mainly by writing static Modules values, advance the harness by frames or seconds, then read the
 * components' public state back. Since those values are static, the order of writing them and
 * starting or advancing the run matters.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>Runs a callback at every fixed step, after the components before it on its object.</summary>
sealed class StepProbe : Component
{
    /// <summary>
    /// Invoked once per fixed step while set; putting it back to null ends a recording and leaves
    /// the component on its object.
    /// </summary>
    public Action? OnStep;
    protected override void FixedUpdate() => OnStep?.Invoke();
}

static class ChaseRun
{
    /// <summary>
    /// The tutorial flag is written between the menu boot and the run start, so the run begins
    /// under it. With the tutorial the chaser falls back out of sight at first, which several tests
    /// wait for before they measure.
    /// </summary>
    public static GameHarness Start(bool tutorial = true)
    {
        var h = new GameHarness().BootToMenu();
        Modules.gameGuide = tutorial ? "YES" : "NO";
        return h.StartRun();
    }

    public static EnemyController Chaser(this GameHarness h) =>
        h.MainPage!.createEnemyLeft!.GetComponent<EnemyController>()!;

    public static HeroController Hero(this GameHarness h) => Modules.mainCharacter!.GetComponent<HeroController>()!;

    /// <summary>
    /// Fails with a message naming the missing component, where the other lookups here would fail
    /// on a null reference.
    /// </summary>
    public static CameraController Cam(this GameHarness h) =>
        h.Find("CamContent").GetComponent<CameraController>() ?? throw new Xunit.Sdk.XunitException("no CameraController on CamContent");

    public static Animator CamAnimator(this GameHarness h) => h.Find("CamContent").GetComponent<Animator>()!;

    /// <summary>
    /// True when the direct children are all switched on by their own flag. An object without
    /// children counts as not shown, so a chaser that lost its model can't pass.
    /// </summary>
    public static bool Shown(this EnemyController c)
    {
        var o = c.Object;
        for (int i = 0; i < o.ChildCount; i++) if (!o.GetChild(i).ActiveSelf) return false;
        return o.ChildCount > 0;
    }

    /// <summary>
    /// Not the opposite of Shown: with some children on and some off both return false, and with no
    /// children this one returns true. Tests therefore assert the one they mean instead of negating
    /// the other.
    /// </summary>
    public static bool Hidden(this EnemyController c)
    {
        var o = c.Object;
        for (int i = 0; i < o.ChildCount; i++) if (o.GetChild(i).ActiveSelf) return false;
        return true;
    }

    /// <summary>Runs until the menu animation has handed the camera over to the follow.</summary>
    public static GameHarness FollowOn(this GameHarness h) =>
        h.WaitUntil(() => h.Cam().IsFollowing, 2f, "the camera to take over");
}

public class ChaserTests
{
    /// <summary>
    /// Records the hero's position and the chaser's target at each fixed step, moves the hero
    /// sideways and up in one jump, and compares the two lists shifted by the lag.
    /// </summary>
    [Fact]
    public void The_chaser_replays_the_hero_trail_late_and_chases_x_and_y_but_never_z()
    {
        var h = ChaseRun.Start();
        var chaser = h.Chaser();
        var hero = Modules.mainCharacter!;
        // the offset is taken at the hand-over to control, with the hero in the middle lane and the chaser placed near
        Assert.Equal(new Vector3(-chaser.pointX, 0f, -chaser.pointZNear), chaser.detalPoint);
        h.WaitUntil(() => !chaser.mesMoveNearFar, 3f, "the tutorial fall-back to end");
        // Read after the fall-back has ended, because that move changes Z; from here on the value
        // must stay exactly the same.
        float z = chaser.Object.Position.Z;

        var heroAt = new List<Vector3>();
        var target = new List<Vector3>();
        // Added last to the chaser's own object, so the callback runs after the chaser's step and
        // sees the target computed in that same step.
        var probe = chaser.Object.AddComponent<StepProbe>();
        probe.OnStep = () => { heroAt.Add(hero.Position); target.Add(chaser.pointNewEnemy); };
        h.Wait(0.2f);
        hero.Position += new Vector3(2.5f, 0.8f, 0f);
        h.Wait(0.5f);

        // the queue is read once it holds timeDelayFollow entries, the newest included
        int lag = chaser.timeDelayFollow - 1;
        int checkedSteps = 0;
        // Starts at lag because earlier targets stem from hero positions older than the recording.
        // With timeDelayFollow at 10 the lag would be 9, and target[9] would be compared with
        // heroAt[0].
        for (int k = lag; k < heroAt.Count; k++)
        {
            Assert.Equal(heroAt[k - lag].X - chaser.detalPoint.X, target[k].X, 4);
            Assert.Equal(heroAt[k - lag].Y - chaser.detalPoint.Y, target[k].Y, 4);
            checkedSteps++;
        }
        // Keeps the test from passing on a loop that compared little or nothing.
        Assert.True(checkedSteps > 20);
        int moved = heroAt.FindIndex(p => p.X > 1f);
        // The target's X while the hero stands at X 0. Subtracting it leaves the replayed hero X,
        // which goes from 0 to 2.5, so the threshold 1 separates the steps before and after the
        // jump.
        float side = -chaser.detalPoint.X;
        Assert.True(target[moved + lag - 1].X - side < 1f && target[moved + lag].X - side > 1f, "the sideways step reaches the chaser exactly that many steps late");

        // Recording stops and the chaser gets time to reach its target, since its position trails
        // pointNewEnemy; the check on X is therefore held to two decimals.
        probe.OnStep = null;
        h.Wait(0.3f);
        Assert.Equal(hero.Position.X - chaser.detalPoint.X, chaser.Object.Position.X, 2);
        Assert.Equal(z, chaser.Object.Position.Z);
    }

    /// <summary>
    /// Walks the chaser from near to far and back. The visibility rule is uneven: it is hidden on
    /// arrival at the far point, but shown at the start of the way back.
    /// </summary>
    [Fact]
    public void Distance_changes_move_the_chaser_far_and_hide_it_on_arrival_then_bring_it_near_and_show_it()
    {
        var h = ChaseRun.Start();
        var c = h.Chaser();
        Modules.distanceEnemy = 1;
        // Establishes a resting start at the near point, so that the change to distance 2 begins a
        // full move.
        h.WaitUntil(() => !c.mesMoveNearFar && c.Object.Position.Z == c.pointZNear, 3f, "the chaser to come near");
        Assert.True(c.Shown());

        Modules.distanceEnemy = 2;
        h.Frames(2);
        Assert.True(c.mesMoveNearFar);
        // The speed of the move is the game speed times the chaser's own factor; the loop below
        // uses it to limit the travel per frame.
        Assert.Equal(Modules.speedGame * c.speedMoveNearFar, c.speedMove, 4);
        float last = c.Object.Position.Z;
        while (c.mesMoveNearFar)
        {
            Assert.True(c.Shown(), "shown while falling back");
            h.Frames(1);
            float z = c.Object.Position.Z;
            // Z may only fall and must not pass the far point. The next check limits a frame's
            // travel to speed times frame time, with 1e-4 allowed for rounding, so a jump to the
            // far point would fail.
            Assert.True(z <= last && z >= c.pointZFar);
            Assert.True(last - z <= c.speedMove * GameHarness.FrameTime + 1e-4f);
            last = z;
        }
        Assert.Equal(c.pointZFar, c.Object.Position.Z);
        Assert.True(c.Hidden());

        Modules.distanceEnemy = 1;
        // A single frame is enough here, because the children are switched on when the approach
        // starts and not when it ends.
        h.Frames(1);
        Assert.True(c.Shown(), "shown as soon as it comes back");
        h.WaitUntil(() => !c.mesMoveNearFar, 3f, "the move to end");
        Assert.Equal(c.pointZNear, c.Object.Position.Z);
        Assert.True(c.Shown());
    }

    /// <summary>
    /// Distance 0 means caught. It must neither start a move nor be stored as the last distance,
    /// and placing the chaser must end the move already under way.
    /// </summary>
    [Fact]
    public void A_catch_places_the_chaser_near_and_shown_and_no_move_starts_towards_distance_zero()
    {
        var h = ChaseRun.Start();
        var c = h.Chaser();
        Modules.distanceEnemy = 2;
        // Five frames are enough to start the fall-back and too few to finish it, so the placement
        // interrupts a running move.
        h.Frames(5);
        Assert.True(c.mesMoveNearFar);

        // the caught crash: distance 0, then the chaser is placed near
        Modules.distanceEnemy = 0;
        c.SetNearFarPoint(false);
        h.Frames(30);
        Assert.False(c.mesMoveNearFar);
        Assert.Equal(c.pointZNear, c.Object.Position.Z);
        Assert.True(c.Shown());
        // Still 2, the last distance acted on, which shows that 0 was passed over and not treated
        // as a new target.
        Assert.Equal(2, c.oldDistanceEnemy);
    }

    [Fact]
    public void While_time_stands_still_neither_the_trail_nor_the_position_changes()
    {
        var h = ChaseRun.Start();
        var c = h.Chaser();
        h.Wait(0.3f);
        int queued = c.stepHero.Count;
        var pos = c.Object.Position;
        // With the time scale at 0 frames still run, but game time doesn't advance. The hero's
        // shift and the distance change below would both move the chaser if time ran.
        h.World.Clock.TimeScale = 0f;
        Modules.mainCharacter!.Position += new Vector3(2.5f, 0, 0);
        Modules.distanceEnemy = 1;
        h.Frames(30);
        // A trail that grew while the clock stood would replay the hero's path with extra delay
        // afterwards, so the queue length has to hold as well as the position.
        Assert.Equal(queued, c.stepHero.Count);
        Assert.Equal(pos, c.Object.Position);
        h.World.Clock.TimeScale = 1f;
    }

    [Fact]
    public void On_the_bonus_road_the_chaser_stays_hidden_when_it_comes_near()
    {
        var h = ChaseRun.Start();
        var c = h.Chaser();
        // Starts from a hidden chaser, so that staying hidden differs from the usual approach,
        // where it is shown within the first frame.
        h.WaitUntil(() => c.Hidden(), 3f, "the tutorial chaser to fall back out of sight");
        Modules.useBonus = true;
        Modules.distanceEnemy = 1;
        h.Frames(1);
        Assert.True(c.mesMoveNearFar);
        h.WaitUntil(() => !c.mesMoveNearFar, 3f, "the move to end");
        Assert.Equal(c.pointZNear, c.Object.Position.Z);
        Assert.True(c.Hidden());
    }

    /// <summary>A side scrape: the hero's stumble when it has one, else its effect on the chase as the hero would have it.</summary>
    static void Stumble(HeroController hero)
    {
        if (hero.SendMessage("ColliderObjectSlowSpeed")) return;
        // Fallback when the message isn't handled. From distance 2 the first stumble leaves 1 and
        // schedules the recovery; a second one before that leaves 0, which puts the hero in a
        // crash state and ends the run.
        Modules.distanceEnemy--;
        if (Modules.distanceEnemy != 0) hero.Invoke("UpdateFarEnemy", Modules.timeFarEnemy);
        else
        {
            hero.SetStatus(StatusHero.fallA);
            Modules.statusGame = StatusGame.over;
        }
    }

    /// <summary>
    /// With a gap of 0.5 s the second stumble comes inside the 1 s recovery, so the distance goes
    /// 2, 1, 0. With 1.2 s it is back at 2 before the second stumble and goes to 1 again.
    /// </summary>
    [Theory]
    // seconds between the two stumbles (the chaser stays close for 1 s after each), caught
    [InlineData(0.5f, true)]
    [InlineData(1.2f, false)]
    public void Two_stumbles_close_together_let_the_chaser_catch_the_hero(float gap, bool caught)
    {
        var h = new GameHarness().BootToMenu();
        // Set before the run starts, because the run start itself schedules a recovery with this
        // delay. That is why ChaseRun.Start isn't used here.
        Modules.timeFarEnemy = 1;
        h.StartRun();
        // Kept so the wait further down can be counted from the run start, however long the chaser
        // took to get out of sight.
        double runStart = h.World.Clock.Time;
        // the tutorial starts with the chaser far and lays chunks without barriers; stumbles count once it is over
        Modules.gameGuide = "NO";
        var c = h.Chaser();
        var hero = h.Hero();
        Assert.Equal(2, Modules.distanceEnemy);
        h.WaitUntil(() => c.Hidden(), 3f, "the chaser to fall back out of sight");
        Assert.Equal(c.pointZFar, c.Object.Position.Z);
        // past the recovery the run start scheduled
        h.Wait(1.05f - (float)(h.World.Clock.Time - runStart));

        Stumble(hero);
        h.Frames(1);
        Assert.Equal(1, Modules.distanceEnemy);
        Assert.True(c.Shown(), "a stumble brings the chaser into sight");
        Assert.Equal(1, c.sightCheckMove);
        h.Wait(gap);
        Assert.True(c.Object.Position.Z > c.pointZFar);

        Stumble(hero);
        h.Frames(2);
        Assert.Equal(caught ? 0 : 1, Modules.distanceEnemy);
        Assert.Equal(caught ? StatusGame.over : StatusGame.play, Modules.statusGame);
        Assert.True(c.Shown());
        // The same in both cases for different reasons: a caught hero leaves distance 0, which
        // isn't stored, and a surviving one leaves the new distance 1.
        Assert.Equal(1, c.oldDistanceEnemy);
        h.Wait(0.2f);
        Assert.Equal(caught, c.overGame);
    }

    /// <summary>
    /// overGame is set for the three fall states and not for run or jump, although the game status
    /// is over in all rows. The sideways alignment must happen in all of them.
    /// </summary>
    [Theory]
    [InlineData(StatusHero.run, false)]
    [InlineData(StatusHero.jump, false)]
    [InlineData(StatusHero.fallA, true)]
    [InlineData(StatusHero.fallB, true)]
    [InlineData(StatusHero.fallC, true)]
    public void At_the_end_of_a_run_the_closing_clip_waits_for_a_crash_state_and_the_chaser_lines_up_with_the_lane(StatusHero state, bool closes)
    {
        var h = ChaseRun.Start();
        var c = h.Chaser();
        var hero = h.Hero();
        hero.SetStatus(state);
        // The return point alone supplies the lane here; the test doesn't move the hero. The
        // chaser's target X must equal it, while its position is still easing there and is checked
        // to one decimal.
        hero.SetReturnPoint(new Vector3(-2.5f, 0, 0));
        Modules.statusGame = StatusGame.over;
        h.Wait(0.6f);
        Assert.Equal(closes, c.overGame);
        Assert.Equal(-2.5f, c.pointNewEnemy.X, 4);
        Assert.Equal(-2.5f, c.Object.Position.X, 1);
    }

    [Fact]
    public void A_restart_after_a_revive_places_the_chaser_far_and_hidden_with_an_empty_trail()
    {
        var h = ChaseRun.Start(tutorial: false);
        var c = h.Chaser();
        var hero = Modules.mainCharacter!;
        h.Wait(0.3f);
        Assert.NotEmpty(c.stepHero);
        Assert.True(c.Shown());

        // Leaves a finished run's traces on purpose: the end flag set, a filled trail and a chaser
        // 1.2 off its lane. ReStart has to clear all three.
        c.overGame = true;
        Modules.distanceEnemy = 2;
        Modules.statusGame = StatusGame.play;
        c.Object.Position += new Vector3(1.2f, 0, 0);
        c.ReStart(false);
        Assert.Empty(c.stepHero);
        Assert.Empty(c.aniHero);
        Assert.False(c.overGame);
        Assert.Equal(new Vector3(c.pointX, hero.Position.Y, c.pointZFar), c.Object.Position);
        Assert.Equal(c.Object.Position, c.pointNewEnemy);
        // The offset is retaken from the new placement, so hero position minus offset gives the
        // chaser's own place and the first steps don't drag it away.
        Assert.Equal(hero.Position - c.Object.Position, c.detalPoint);
        Assert.True(c.Hidden());
        Assert.Equal(StatusHero.run, c.mesRunAniNow);
        Assert.Equal(c.aniRun!.Name, c.aniController!.CurrentState);

        h.Wait(0.5f);
        Assert.True(c.Hidden(), "it stays out of sight at distance 2");
        Assert.Equal(c.pointZFar, c.Object.Position.Z);
    }

    /// <summary>
    /// Measures playback speed as the state time gained over six frames. The expected speed is
    /// numEditSpeed plus the bonus, limited by the last argument: a bonus of 5 gives 1.75.
    /// </summary>
    [Fact]
    public void The_run_clip_plays_at_the_edited_speed_plus_the_run_bonus_up_to_the_cap()
    {
        var h = ChaseRun.Start();
        var c = h.Chaser();
        Modules.moreSpeedAni = 0.5f;
        Modules.maxSpeedAni = 1.75f;
        c.CallAniNew(c.aniRun, StatusHero.run, true, 1f, Modules.moreSpeedAni, Modules.maxSpeedAni);
        // One frame lets the newly called clip start before its time is read; otherwise the
        // difference could span the switch.
        h.Frames(1);
        float t0 = c.aniController!.StateTime;
        h.Frames(6);
        Assert.Equal((c.numEditSpeed + 0.5f) * 6 * GameHarness.FrameTime, c.aniController.StateTime - t0, 3);

        Modules.moreSpeedAni = 5f;
        c.CallAniNew(c.aniRun, StatusHero.run, true, 1f, Modules.moreSpeedAni, Modules.maxSpeedAni);
        h.Frames(1);
        t0 = c.aniController.StateTime;
        h.Frames(6);
        Assert.Equal(1.75f * 6 * GameHarness.FrameTime, c.aniController.StateTime - t0, 3);

        // a missing clip plays nothing and keeps the state shown
        c.CallAniNew(null, StatusHero.jump, false, 1f, 0f, -1f);
        // The jump state passed with the null clip isn't taken over, so the recorded state keeps
        // matching the clip on screen.
        Assert.Equal(StatusHero.run, c.mesRunAniNow);
    }
}

public class FollowCameraTests
{
    /// <summary>An object for the camera to follow in place of the hero, which is taken out of the run.</summary>
    static SceneObject Marker(GameHarness h, Vector3 at)
    {
        // Switched off and not removed, so Modules.mainCharacter stays set for code that reads it.
        Modules.mainCharacter?.SetActive(false);
        var o = new SceneObject("FollowMarker") { Position = at };
        h.World.Add(o);
        return o;
    }

    /// <summary>
    /// Where an object appears on screen: its position plus the offset its body is drawn with
    /// between fixed steps.
    /// </summary>
    static Vector3 Drawn(SceneObject o) => o.Position + Body.DrawOffsetOf(o);

    [Fact]
    public void The_camera_takes_over_once_the_play_transition_rests_and_switches_the_menu_animation_off()
    {
        var h = new GameHarness().BootToMenu();
        var cam = h.Cam();
        var anim = h.CamAnimator();
        h.Wait(0.5f);
        Assert.False(cam.IsFollowing);
        h.MainPage!.ClickPlayGame(true);
        h.WaitUntil(() => anim.CurrentState == CameraController.StateMenuRun, 3f, "the transition to end");
        // The animator has reached its resting state but the camera hasn't noticed yet. It polls,
        // so the hand-over may come up to 0.12 s later.
        Assert.False(cam.mesStartFollow);
        h.WaitUntil(() => cam.mesStartFollow, 0.12f, "the first poll after the transition");
        Assert.False(anim.Enabled);
        Assert.Same(Modules.mainCharacter, cam.objectFollow);
        Assert.Equal(cam.originPoint, cam.deltaPoint);
        Assert.Equal(cam.originPoint, cam.originDeltaPoint);
        Assert.Equal(cam.originAngle, cam.deltaAngle);
        // the run view of the transition is where following begins: no jump at the hand-over
        Assert.True(Vector3.Distance(h.MainPage.pointHeroTarget + cam.deltaPoint, cam.Object.Position) < 0.05f);
    }

    [Fact]
    public void A_lane_change_is_followed_smoothly_without_overshoot()
    {
        var h = ChaseRun.Start().FollowOn();
        var cam = h.Cam();
        // The marker starts where the hero is drawn, so exchanging the followed object doesn't
        // itself cause a camera movement.
        var lane = Marker(h, Drawn(Modules.mainCharacter!));
        cam.SetObjectFollow(lane);
        h.Wait(1.5f);
        var start = cam.Object.Position;
        lane.Position += new Vector3(2.5f, 0, 0);
        float goal = lane.Position.X + cam.deltaPoint.X;
        float last = start.X;
        for (int i = 0; i < 90; i++)
        {
            h.Frames(1);
            float x = cam.Object.Position.X;
            Assert.True(x >= last - 1e-4f && x <= goal + 1e-4f, $"frame {i}: {x}");
            // The first frame has to start moving but cover at most 0.5 of the 2.5 units, which
            // rules out both a stall and a snap to the new lane.
            if (i == 0) Assert.InRange(x - start.X, 0.001f, 0.5f);
            last = x;
        }
        Assert.Equal(goal, last, 2);
        Assert.Equal(lane.Position.Z + cam.deltaPoint.Z, cam.Object.Position.Z, 2);
        Assert.Equal(cam.originAngle.X, cam.Object.EulerAngles.X, 1);
    }

    [Fact]
    public void The_camera_follows_where_fixed_step_motion_is_drawn()
    {
        var h = ChaseRun.Start().FollowOn();
        var cam = h.Cam();
        var mover = Marker(h, Vector3.Zero);
        var body = mover.AddComponent<Body>();
        body.IsKinematic = true;
        var probe = mover.AddComponent<StepProbe>();
        probe.OnStep = () => body.MovePosition(mover.Position + new Vector3(0.2f, 0, 0));
        cam.SetObjectFollow(mover);
        // Without smoothing the camera sits exactly at target plus offset, so any difference from
        // the drawn position shows up directly.
        cam.timeFollow = 0f;
        int offsetFrames = 0;
        for (int i = 0; i < 30; i++)
        {
            h.Frames(1);
            var drawn = Drawn(mover);
            if (MathF.Abs(drawn.X - mover.Position.X) > 1e-3f) offsetFrames++;
            Assert.Equal(drawn.X + cam.deltaPoint.X, cam.Object.Position.X, 3);
        }
        // On a frame where drawn and stepped position agree, a camera following the wrong one
        // would pass too. Enough frames must differ for the equality above to prove anything.
        Assert.True(offsetFrames > 5, "the frames fall between fixed steps");
    }

    /// <summary>
    /// The rows for 0, 5 and 13.9 follow 0.4 + 0.4 × y, for instance 0.4 + 2 = 2.4 at y 5, and the
    /// lowering ends at 14. The last five rows use y 0, which would lower by 0.4, and show that the
    /// hoverboard or a flight cancels it.
    /// </summary>
    [Theory]
    // y of the followed object, hoverboard allowed, flight flag, expected height offset below deltaPoint.y
    [InlineData(0f, false, "", 0.4f)]
    [InlineData(5f, false, "", 2.4f)]
    [InlineData(13.9f, false, "", 5.96f)]
    [InlineData(14f, false, "", 0f)]
    [InlineData(-10f, false, "", 4.28f)]
    [InlineData(-5f, false, "", 0f)]
    [InlineData(0f, true, "", 0f)]
    [InlineData(0f, false, "rocket", 0f)]
    [InlineData(0f, false, "jumper", 0f)]
    [InlineData(0f, false, "cable", 0f)]
    [InlineData(0f, false, "balloon", 0f)]
    public void Under_a_roof_the_camera_lowers_with_the_height_of_what_it_follows(float y, bool hoverboardAllowed, string flight, float lowered)
    {
        var h = ChaseRun.Start().FollowOn();
        var cam = h.Cam();
        var marker = Marker(h, new Vector3(0, y, 0));
        cam.SetObjectFollow(marker);
        // Nearly no smoothing, so two frames bring the camera to its goal and the height can be
        // compared to three decimals.
        cam.timeFollow = 0.0001f;
        Modules.allowUseHoverbike = hoverboardAllowed;
        Modules.useRocket = flight == "rocket";
        Modules.useJumper = flight == "jumper";
        Modules.useCable = flight == "cable";
        // The balloon has no flag of its own in this test; it is recognised by the game status.
        if (flight == "balloon") Modules.statusGame = StatusGame.flyScene;
        h.Frames(2);
        Assert.Equal(y + cam.deltaPoint.Y - lowered, cam.Object.Position.Y, 3);
    }

    [Fact]
    public void A_hero_hidden_on_the_bonus_road_keeps_the_full_height()
    {
        var h = ChaseRun.Start().FollowOn();
        var cam = h.Cam();
        var hero = Modules.mainCharacter!;
        cam.timeFollow = 0.0001f;
        Modules.allowUseHoverbike = false;
        h.Frames(2);
        // First proves that the lowering is active with the hero visible. Without this, the full
        // height checked below could be there for another reason.
        Assert.True(cam.Object.Position.Y < Drawn(hero).Y + cam.deltaPoint.Y - 0.1f);
        h.Hero().SetHiddenForBonus(true);
        h.Frames(2);
        Assert.Equal(Drawn(hero).Y + cam.deltaPoint.Y, cam.Object.Position.Y, 3);
    }

    [Fact]
    public void A_fixed_viewpoint_holds_then_following_resumes_with_the_new_smoothing_until_reset()
    {
        var h = ChaseRun.Start().FollowOn();
        var cam = h.Cam();
        var camObj = cam.Object;
        var marker = Marker(h, new Vector3(0f, 0f, 0f));
        cam.SetObjectFollow(marker);
        // Turns the roof lowering off, so the place to return to is simply marker plus deltaPoint.
        Modules.allowUseHoverbike = true;
        var point = new Vector3(6f, 9f, 12f);
        var angle = new Vector3(30f, 200f, 0f);
        cam.SetPointAngle(point, angle, 1f, 0.6f);
        Assert.Equal(point, camObj.Position);
        Assert.Equal(angle.Y, camObj.EulerAngles.Y, 2);
        // The hold lasts 1 s: at 0.9 s the camera must not have moved, and 0.2 s later following
        // is allowed again with the smoothing of 0.6 passed in.
        h.Wait(0.9f);
        Assert.Equal(point, camObj.Position);
        Assert.False(cam.allowFollow);

        h.Wait(0.2f);
        Assert.True(cam.allowFollow);
        Assert.Equal(0.6f, cam.timeFollow);
        h.Wait(4f);
        var goal = marker.Position + cam.deltaPoint;
        Assert.True(Vector3.Distance(goal, camObj.Position) < 0.05f, "back behind what it follows");
        Assert.Equal(cam.deltaAngle.X, Signed(camObj.EulerAngles.X), 1);
        Assert.Equal(cam.deltaAngle.Y, Signed(camObj.EulerAngles.Y), 1);
        Assert.Equal(0.6f, cam.timeFollow);
        cam.ResetTimeFollow();
        Assert.Equal(0.25f, cam.timeFollow);

        // the balloon's lift of the offset and its reset
        cam.UpdateDeltaPoint(new Vector3(0, 3, 0));
        // The lift is added to the original offset and not to the current one, so repeated calls
        // don't pile up.
        Assert.Equal(cam.originDeltaPoint + new Vector3(0, 3, 0), cam.deltaPoint);
        cam.ResetDeltaPoint();
        Assert.Equal(cam.originDeltaPoint, cam.deltaPoint);
    }

    /// <summary>
    /// Maps an angle from 0..360 to -180..180, so that a small negative pitch compares properly:
    /// 350 becomes -10, while 180 stays 180.
    /// </summary>
    static float Signed(float deg) => deg > 180f ? deg - 360f : deg;

    [Fact]
    public void Back_at_the_menu_the_animation_owns_the_camera_until_the_next_hand_over()
    {
        var h = ChaseRun.Start().FollowOn();
        var cam = h.Cam();
        var anim = h.CamAnimator();
        // A 30 s hold is still pending when the player goes home. The return has to drop it, or it
        // would keep the next run's camera from following.
        cam.SetPointAngle(new Vector3(1, 2, 3), Vector3.Zero, 30f, 1f);
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Frames(2);
        h.Click(h.Find("ContainAchievement").FindDeep("ButtonHome")!);
        h.Frames(2);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.True(anim.Enabled);
        Assert.Equal(Vector3.Zero, cam.deltaPoint);
        Assert.Equal(Vector3.Zero, cam.deltaAngle);
        Assert.True(cam.allowFollow);
        Assert.Equal(cam.originTimeFollow, cam.timeFollow);
        Assert.False(cam.IsFollowing);
        // Time for a leftover follow or hold to disturb the camera; it must still rest in the menu
        // pose.
        h.Wait(1f);
        Assert.True(Vector3.Distance(MainSceneBuilder.MenuCameraPosition, cam.Object.LocalPosition) < 1e-3f, "the menu pose");

        h.MainPage!.ClickPlayGame(true);
        h.FollowOn();
        Assert.Same(Modules.mainCharacter, cam.objectFollow);
        // The offset was zeroed on the way to the menu, so the second hand-over has to take it
        // from originPoint again.
        Assert.Equal(cam.originPoint, cam.deltaPoint);
    }
}
