/*
 * Drives HeroController directly and checks its lane changes, kept swipes, jumps, rolls, falls,
 * tutorial steps, ground height and blob shadow through its View and position. Run builds the
 * stage and leaves the hero at the origin; a test then swipes with MoveLeft, MoveRight, MoveUp or
 * MoveDown and runs frames through the harness, so a check straight after a swipe sees what the
 * call itself did. Passing true to a swipe asks for it to be kept if it cannot start now. Modules
 * is static and shared with the game, so flags set for one step are put back before the next.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// The hero's movement machine on a stage of its own: a run is started, the terrain is stopped and its chunks put
/// away, and a flat floor (top at y = 0) is laid under the hero, so that no obstacle of the streamed world gets in
/// the way. Platforms are plain boxes on the "Ground" layer.
/// </summary>
public class HeroMovementTests
{
    /// <summary>
    /// Lane −1 lies at x = −2.5 and lane 1 at 2.5; the first lane test compares this with the
    /// controller's own moveLeftRight.
    /// </summary>
    const float Lane = 2.5f;

    sealed class Stage
    {
        public required GameHarness H;
        public required HeroController Hero;
        /// <summary>
        /// Filled in by Run after construction, because Box is a method of the stage itself.
        /// </summary>
        public SceneObject Floor = null!;
        public Vector3 Pos => Hero.Object.Position;
        /// <summary>
        /// Means the floor at y = 0, not standing in general: on a platform with its top at 2.8
        /// this is false.
        /// </summary>
        public bool OnGround => MathF.Abs(Pos.Y) < 1e-4f;

        /// <summary>Runs frames until the lane change, jump and fall are over.</summary>
        public Stage Settle(float maxSeconds = 3f)
        {
            // Falling is checked besides JumpDone because a drop off a platform falls with the
            // jump flagged done. A roll is not waited for, so tests that roll wait for its end
            // themselves.
            H.WaitUntil(() => Hero.View.LaneChangeDone && Hero.View.JumpDone && !Hero.View.Falling && !Hero.View.Rising,
                maxSeconds, "the hero to settle");
            return this;
        }

        public SceneObject Box(string name, Vector3 center, Vector3 size, int layer = Layers.Ground)
        {
            var o = H.World.Create(name);
            o.Layer = layer;
            // The position is the centre, so a top at height t needs a centre at t minus half the
            // height: 5.75 for a top at 6 and a thickness of 0.5.
            o.Position = center;
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }
    }

    static Stage Run(bool tutorial = false)
    {
        var h = new GameHarness().BootToMenu();
        // For the tutorial the start gets the value Modules.gameGuide has after the boot, which is
        // why it is read here and not before.
        var s = new Stage { H = h, Hero = StoppedRun.Start(h, tutorial ? Modules.gameGuide : "") };
        s.Floor = s.Box("TestFloor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 400));
        h.Frames(10);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        // The tests below state absolute positions, so they depend on the hero standing at the
        // origin here.
        Near(Vector3.Zero, s.Pos);
        return s;
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    /// <summary>
    /// The absolute value is taken because q and −q are the same rotation. The dot product is the
    /// cosine of half the angle between the two, so 0.9999 accepts a difference of about 1.6
    /// degrees.
    /// </summary>
    static void Turned(Vector3 eulerDegrees, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.FromEulerDegrees(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z), actual)) > 0.9999f,
            $"expected a turn of {eulerDegrees}");

    // ---- lanes -------------------------------------------------------------------------------

    [Fact]
    public void A_swipe_moves_one_lane_in_a_fifth_of_a_second_and_arrives_exactly_on_it()
    {
        var s = Run();
        var hero = s.Hero;
        Assert.Equal(Lane, hero.moveLeftRight);

        hero.MoveLeft(false);
        Assert.True(hero.View.ChangingLane);
        Assert.False(hero.View.LaneChangeDone);
        // Lane stays at the lane being left until the hero arrives; TargetLane and LaneDirection
        // change within the swipe call.
        Assert.Equal((0, -1, -1), (hero.View.Lane, hero.View.TargetLane, hero.View.LaneDirection));
        s.H.Frames(3);
        Assert.InRange(s.Pos.X, -Lane + 0.01f, -0.01f);
        // Starts at 3 for the frames already run; the limit of 60 ends the loop if the change
        // never finishes.
        int frames = 3;
        while (!hero.View.LaneChangeDone && frames < 60) { s.H.Frames(1); frames++; }
        Assert.InRange(frames * GameHarness.FrameTime, 0.12f, 0.26f);
        Near(new Vector3(-Lane, 0, 0), s.Pos);
        // Exact on purpose, after the tolerant check: arrival must set x to the lane, since an
        // error left over would add up over many changes.
        Assert.Equal(-Lane, s.Pos.X);
        Assert.Equal(-1, hero.View.Lane);
        Assert.Equal(new Vector3(-Lane, 0, 0), hero.View.ReturnPoint);
        Assert.Equal(TypeAniRun.moveNormalLeft, hero.View.Clip);

        hero.MoveRight(false);
        s.Settle();
        Assert.Equal(TypeAniRun.moveNormalRight, hero.View.Clip);
        hero.MoveRight(false);
        s.Settle();
        Near(new Vector3(Lane, 0, 0), s.Pos);
        Assert.Equal((1, 1), (hero.View.Lane, hero.View.TargetLane));
        // the side step played once hands back to the running loop
        s.H.WaitUntil(() => hero.View.Clip == TypeAniRun.runNormal, 1f, "the run clip");
    }

    [Fact]
    public void The_hero_state_is_one_value_that_follows_a_lane_change_a_jump_and_a_roll()
    {
        var s = Run();
        var hero = s.Hero;
        Assert.Equal(HeroMove.Running, hero.View.Move);
        hero.MoveLeft(false);
        Assert.Equal(HeroMove.ChangingLane, hero.View.Move);
        s.Settle();
        Assert.Equal(HeroMove.Running, hero.View.Move);

        // a jump goes through its rise, its hang and its fall, each seen, in this order, then runs on
        hero.MoveUp(false);
        // Starts with the state straight after the swipe, before a frame has run; after that a
        // state is added when it differs from the last one, so a skipped or repeated phase changes
        // the list.
        var seen = new List<HeroMove> { hero.View.Move };
        s.H.WaitUntil(() =>
        {
            if (seen[^1] != hero.View.Move) seen.Add(hero.View.Move);
            return hero.View.Move == HeroMove.Running;
        }, 3f, "the landing");
        Assert.Equal(new[] { HeroMove.Rising, HeroMove.Hanging, HeroMove.Falling, HeroMove.Running }, seen);

        hero.MoveDown(false);
        Assert.Equal(HeroMove.Rolling, hero.View.Move);
        s.H.WaitUntil(() => hero.View.Move == HeroMove.Running, 2f, "the roll's end");
        hero.SetStatus(StatusHero.fallB);
        Assert.Equal(HeroMove.Crashed, hero.View.Move);
    }

    [Fact]
    public void At_an_edge_lane_a_swipe_outwards_is_refused_in_the_tutorial_and_in_flight_and_otherwise_heads_off_the_track()
    {
        var s = Run();
        var hero = s.Hero;
        hero.MoveLeft(false);
        s.Settle();
        Assert.Equal(-1, hero.View.Lane);

        // In the tutorial the outward swipe is refused outright: although true is passed, nothing
        // is kept.
        Modules.gameGuide = "YES";
        Modules.stepGuide = 1;
        hero.MoveLeft(true);
        Assert.False(hero.View.ChangingLane);
        Assert.Equal(0, hero.View.BufferedMove);
        Modules.gameGuide = "";

        // Tries the four flight flags one at a time. A flag is cleared before the check, so the
        // next round starts with none set and a failure points to one flag.
        foreach (var flag in new Action<bool>[] { v => Modules.useRocket = v, v => Modules.useJumper = v, v => Modules.useCable = v, v => Modules.useBonus = v })
        {
            flag(true);
            hero.MoveLeft(false);
            flag(false);
            Assert.False(hero.View.ChangingLane);
        }

        hero.MoveLeft(false);
        Assert.True(hero.View.ChangingLane);
        // With no flag set the same swipe is accepted from lane −1, towards x = −2 × 2.5 = −5,
        // where no lane of the track lies.
        Assert.Equal(-2, hero.View.TargetLane);
        s.H.WaitUntil(() => s.Pos.X <= -2 * Lane, 1f, "the hero to head off the track");
    }

    // ---- the input buffer ------------------------------------------------------------------------

    [Fact]
    public void A_swipe_during_a_lane_change_is_kept_the_last_one_wins_and_it_runs_when_the_change_ends()
    {
        var s = Run();
        var hero = s.Hero;

        // without checkMoreMove nothing is kept
        hero.MoveLeft(true);
        s.H.Frames(2);
        // Dropped, as the left change is still running and false is passed; the hero therefore
        // ends in lane −1 and not back in the middle.
        hero.MoveRight(false);
        Assert.Equal(0, hero.View.BufferedMove);
        s.Settle();
        Assert.Equal(-1, hero.View.Lane);

        // kept, overwritten, then replayed on arrival
        hero.MoveRight(true);
        s.H.Frames(2);
        hero.MoveLeft(true);
        // Codes in the slot: 1 left, 2 right, 3 up, 4 down, 0 empty. The left swipe has replaced
        // nothing yet; the right swipe below overwrites it.
        Assert.Equal(1, hero.View.BufferedMove);
        hero.MoveRight(true);
        Assert.Equal(2, hero.View.BufferedMove);
        s.H.WaitUntil(() => hero.View.Lane == 0, 1f, "the first change");
        Assert.True(hero.View.ChangingLane, "the kept move starts as the first one ends");
        // The slot is emptied as the kept move starts, so it runs once and not again at the next
        // arrival.
        Assert.Equal(0, hero.View.BufferedMove);
        s.Settle();
        Near(new Vector3(Lane, 0, 0), s.Pos);

        // a kept move towards the edge is never replayed from the edge lane, and stays kept
        hero.MoveLeft(false);
        s.Settle();
        hero.MoveRight(true);
        s.H.Frames(2);
        // The hero is already on its way from lane 0 to lane 1, so from there this second swipe
        // would aim at lane 2.
        hero.MoveRight(true);
        Assert.Equal(2, hero.View.BufferedMove);
        s.Settle();
        s.H.Frames(5);
        Near(new Vector3(Lane, 0, 0), s.Pos);
        Assert.False(hero.View.ChangingLane);
        Assert.Equal(2, hero.View.BufferedMove);
    }

    [Fact]
    public void During_a_knock_back_every_swipe_is_kept_instead_of_carried_out()
    {
        var s = Run();
        var hero = s.Hero;
        // Sets the knock-back state without a collision, and no frame runs afterwards, so it
        // cannot end during the loop.
        hero.MarkUnderWay(knockBack: true);
        (Action<bool> move, int code)[] moves = { (hero.MoveLeft, 1), (hero.MoveRight, 2), (hero.MoveUp, 3), (hero.MoveDown, 4) };
        foreach (var (move, code) in moves)
        {
            move(false);
            Assert.Equal(0, hero.View.BufferedMove);
            move(true);
            Assert.Equal(code, hero.View.BufferedMove);
            // Empties the slot so that the check for 0 in the next round is not met by the code of
            // this one.
            hero.ClearBufferedMove();
        }
        Assert.False(hero.View.ChangingLane || hero.View.Rising || hero.View.Rolling);
    }

    [Fact]
    public void A_jump_during_a_lane_change_starts_at_once_and_a_jump_during_a_jump_waits_for_the_landing()
    {
        var s = Run();
        var hero = s.Hero;
        hero.MoveLeft(true);
        s.H.Frames(3);
        hero.MoveUp(true);
        Assert.True(hero.View.Rising);
        // The jump was passed true but could start at once, so it must not be left in the slot as
        // well, where it would run a second time.
        Assert.Equal(0, hero.View.BufferedMove);
        Assert.Equal(StatusHero.jump, hero.View.Status);
        Assert.Equal(TypeAniRun.jumpNormal, hero.View.Clip);
        s.H.WaitUntil(() => hero.View.LaneChangeDone, 1f, "the lane change");
        Assert.Equal(-Lane, s.Pos.X);
        // The lane change is shorter than the jump, so the hero reaches x = −2.5 while still off
        // the floor.
        Assert.True(s.Pos.Y > 0.5f, "the change ended in the air");
        // a change in mid-air keeps the jump clip
        hero.MoveRight(false);
        Assert.Equal(TypeAniRun.jumpNormal, hero.View.Clip);

        hero.MoveUp(false);
        Assert.Equal(0, hero.View.BufferedMove);
        hero.MoveUp(true);
        Assert.Equal(3, hero.View.BufferedMove);
        s.H.WaitUntil(() => hero.View.Falling, 2f, "the fall after the apex");
        // No frame may come between this wait and the next check: the kept jump has to start in
        // the very frame in which the fall ends.
        s.H.WaitUntil(() => !hero.View.Falling, 2f, "the landing");
        Assert.True(hero.View.Rising, "the kept jump takes off on landing");
        Assert.Equal(StatusHero.jump, hero.View.Status);
        Assert.Equal(0, hero.View.BufferedMove);
        s.Settle();
        // The hero ends in the middle because the right swipe made in mid-air was carried out
        // during the first jump.
        Near(Vector3.Zero, s.Pos);
    }

    // ---- jumps ---------------------------------------------------------------------------------

    [Fact]
    public void A_jump_rises_to_its_height_hangs_falls_and_lands_on_the_ground()
    {
        var s = Run();
        var hero = s.Hero;
        hero.MoveUp(false);
        Assert.Equal(StatusHero.jump, hero.View.Status);
        Assert.False(hero.View.JumpDone);
        Assert.Equal(hero.jumpNormalHeight, hero.View.ApexHeight);

        // air counts the time until the jump is done and hang the time spent at the apex height;
        // last is the height one frame earlier.
        float top = 0f, last = 0f, air = 0f, hang = 0f;
        bool falling = false;
        while (!hero.View.JumpDone && air < 3f)
        {
            s.H.Frames(1);
            air += GameHarness.FrameTime;
            float y = s.Pos.Y;
            // the fall may begin inside a frame
            falling |= hero.View.Falling;
            // falling stays set once seen. Until then the height may not decrease, and from then
            // on it may not increase; 1e-5 allows for rounding.
            if (!falling)
            {
                Assert.True(y >= last - 1e-5f, "the rise never dips");
                if (y >= hero.jumpNormalHeight - 1e-4f) hang += GameHarness.FrameTime;
            }
            else Assert.True(y <= last + 1e-5f, "the fall never rises");
            Assert.Equal(0f, s.Pos.Z);
            top = MathF.Max(top, y);
            last = y;
        }
        Assert.Equal(hero.jumpNormalHeight, top, 3);
        // Time is counted in whole frames, so the measured hang may differ slightly from
        // timeFallNormal.
        Assert.InRange(hang, hero.timeFallNormal - 0.02f, hero.timeFallNormal + 0.05f);
        Assert.InRange(air, 0.55f, 0.95f);
        Near(Vector3.Zero, s.Pos);
        Assert.Equal(StatusHero.run, hero.View.Status);
        Assert.Equal(TypeAniRun.runNormal, hero.View.Clip);
        // Ten more frames show that the landing holds and the hero neither sinks nor bounces.
        s.H.Frames(10);
        Near(Vector3.Zero, s.Pos);
    }

    /// <summary>
    /// Damping starts at 1 and grows by 0.6 a second: 10 frames of 1/60 s give 1 + 0.6 × 1/6 = 1.1,
    /// while 10 frames of 1/20 s and 72 of 1/144 s are both half a second and give 1.3.
    /// </summary>
    [Theory]
    // frame time, frames, damping reached
    [InlineData(1 / 60f, 10, 1.1f)]   // a hundredth a frame at 60 frames a second
    [InlineData(1 / 20f, 10, 1.3f)]   // the same per second at any other rate
    [InlineData(1 / 144f, 72, 1.3f)]
    public void The_rise_slows_by_six_tenths_a_second_whatever_the_frame_rate_down_to_two_thirds(float frameTime, int frames, float damping)
    {
        var s = Run();
        var hero = s.Hero;
        // So high that the hero is still rising after more than a second; at the normal height the
        // jump would end before the limit is reached.
        hero.jumpNormalHeight = 200f;
        hero.MoveUp(false);
        // Calls the world directly because the frame time is the value under test.
        for (int i = 0; i < frames; i++) s.H.World.Frame(frameTime);
        Assert.Equal(damping, hero.View.RiseDamping, 3);
        // About one more second would take 1.1 to 1.7; the damping must stop at 1.5, which leaves
        // 1 / 1.5 of the speed, the two thirds in the test's name.
        for (int i = 0; i < (int)(1f / frameTime); i++) s.H.World.Frame(frameTime);
        Assert.Equal(1.5f, hero.View.RiseDamping);
        Assert.True(hero.View.Rising);
    }

    [Theory]
    // ceiling top, height reached
    [InlineData(0f, 4f)]      // none: the sneakers' height
    [InlineData(7f, 2f)]      // within reach of the sneakers' jump: the normal height
    [InlineData(8f, 4f)]
    public void A_sneaker_jump_rises_higher_unless_a_ceiling_is_within_reach(float ceiling, float reached)
    {
        var s = Run();
        var hero = s.Hero;
        // The centre is 0.25 above the given height and the box 0.5 thick, so its underside lies
        // at that height, right above the hero.
        if (ceiling > 0f) s.Box("Ceiling", new Vector3(0, ceiling + 0.25f, 0), new Vector3(3, 0.5f, 6), Layers.Default);
        Modules.usePower = true;
        hero.MoveUp(false);
        // The height is chosen in the swipe call, so no frame is needed: the ceiling at 7 gives 2,
        // the one at 8 leaves 4.
        Assert.Equal(reached, hero.View.ApexHeight);
        Assert.Equal(TypeAniRun.jumpPower, hero.View.Clip);
    }

    // ---- rolls ---------------------------------------------------------------------------------

    [Fact]
    public void A_roll_halves_the_collider_until_its_clip_ends_and_a_lane_change_or_jump_ends_it_early()
    {
        var s = Run();
        var hero = s.Hero;
        var col = hero.myCollider!;
        // Scale and place are saved before the roll, as the collider must return to these values
        // and not to a multiple of them.
        var scale = col.LocalScale;
        var place = col.LocalPosition;
        // The roll lasts as long as its clip, so the timing below means nothing for a hero without
        // roll clips.
        Assert.NotEmpty(hero.clips.Variants(HeroClip.Roll, TypeAniRun.runNormal));

        hero.MoveDown(false);
        Assert.True(hero.View.Rolling);
        Assert.Equal(TypeAniRun.downNormal, hero.View.Clip);
        Assert.Equal(new Vector3(scale.X, scale.Y * 0.5f, scale.Z), col.LocalScale);
        // The centre is halved along with the height, so a collider that stands on the hero's
        // origin still stands on it while low.
        Assert.Equal(new Vector3(place.X, place.Y * 0.5f, place.Z), col.LocalPosition);
        hero.MoveDown(true);
        Assert.Equal(4, hero.View.BufferedMove);
        // Removes the second roll, which would otherwise start after the first and spoil the
        // measured time.
        hero.ClearBufferedMove();
        float t = 0f;
        while (hero.View.Rolling && t < 3f) { s.H.Frames(1); t += GameHarness.FrameTime; }
        Assert.InRange(t, 0.4f, 0.9f);
        Assert.Equal(scale, col.LocalScale);
        Assert.Equal(place, col.LocalPosition);
        Assert.Equal(TypeAniRun.runNormal, hero.View.Clip);
        Near(Vector3.Zero, s.Pos);

        hero.MoveDown(false);
        s.H.Frames(3);
        hero.MoveLeft(false);
        // The lane change restores the collider within the call, before a frame runs; the jump
        // below must do the same.
        Assert.False(hero.View.Rolling);
        Assert.Equal(scale, col.LocalScale);
        s.Settle();

        hero.MoveDown(false);
        s.H.Frames(3);
        hero.MoveUp(false);
        Assert.False(hero.View.Rolling);
        Assert.True(hero.View.Rising);
        Assert.Equal(place, col.LocalPosition);
    }

    [Fact]
    public void A_roll_in_mid_air_cancels_the_jump_and_slams_the_hero_down()
    {
        var s = Run();
        var hero = s.Hero;
        hero.MoveUp(false);
        s.H.WaitUntil(() => s.Pos.Y > 1.5f, 1f, "the rise");
        hero.MoveDown(false);
        Assert.True(hero.View.Rolling);
        Assert.False(hero.View.Rising);
        // The jump counts as done although the hero is still in the air: the roll takes over the
        // way down.
        Assert.True(hero.View.JumpDone);
        var body = hero.Object.GetComponent<Body>()!;
        // The downward speed is set in the swipe call and scales with the game's speed and the
        // hero's own factor; gravity is switched on beside it.
        Assert.Equal(-20f * Modules.speedGame * hero.numSpeedAct, body.Velocity.Y, 3);
        Assert.True(body.UseGravity);
        s.H.WaitUntil(() => s.OnGround, 0.2f, "the slam onto the ground");
        Assert.True(hero.View.Rolling, "the roll goes on after the landing");
    }

    // ---- falls ---------------------------------------------------------------------------------

    [Theory]
    // platform top, whether the drop is deep enough for the fall clip
    [InlineData(6f, true)]
    [InlineData(2.8f, false)]
    public void Running_off_the_end_of_a_platform_drops_the_hero_to_the_ground_below(float top, bool deep)
    {
        var s = Run();
        var hero = s.Hero;
        var platform = s.Box("Platform", new Vector3(0, top - 0.25f, 2f), new Vector3(3, 0.5f, 6));
        s.Hero.Object.Position = new Vector3(0, top + 0.05f, 0);
        // The hero is put 0.05 above the platform and needs a few frames to come to rest on it.
        s.H.Frames(10);
        Assert.Equal(top, s.Pos.Y, 4);
        Assert.Equal(platform.GetComponent<BoxCollider>()!.Id, hero.View.StandingOn);
        Assert.Equal(top, hero.GetGroundNear(), 4);

        // the platform slides past like the terrain does
        bool sawFall = false;
        float t = 0f;
        // The far end, at z 5, passes the hero after 5 / 12 = 0.42 s, so the loop goes on until
        // the hero is on the floor and half a second has passed; 3 s is the limit if the hero
        // never lands.
        while (t < 3f && !(s.OnGround && t > 0.5f))
        {
            platform.Position -= new Vector3(0, 0, 12f * GameHarness.FrameTime);
            s.H.Frames(1);
            t += GameHarness.FrameTime;
            if (hero.View.Status == StatusHero.fall)
            {
                sawFall = true;
                Assert.True(hero.View.Falling);
                Assert.Equal(TypeAniRun.fallNormal, hero.View.Clip);
            }
        }
        // From 2.8 the hero drops too, but the fall status must not show in a single frame.
        Assert.Equal(deep, sawFall);
        Near(Vector3.Zero, s.Pos);
        Assert.False(hero.View.Falling);
        Assert.Equal(StatusHero.run, hero.View.Status);
        s.H.Frames(10);
        Near(Vector3.Zero, s.Pos);
    }

    [Fact]
    public void A_jump_lands_on_a_platform_that_arrives_under_the_hero_and_the_hero_steps_up_a_ramp()
    {
        var s = Run();
        var hero = s.Hero;
        hero.MoveUp(false);
        s.H.WaitUntil(() => hero.View.Falling, 2f, "the apex");
        // Put in place once the fall has begun, with its top at 1.25 + 0.25 = 1.5, below the apex
        // of a normal jump, so the hero comes down on it from above.
        var roof = s.Box("Roof", new Vector3(0, 1.25f, 0), new Vector3(3, 0.5f, 6));
        s.Settle();
        Assert.Equal(1.5f, s.Pos.Y, 4);
        Assert.Equal(StatusHero.run, hero.View.Status);
        roof.SetActive(false);

        // a ramp climbing 0.3 per 1 of z, sliding towards the hero
        s.H.Frames(30);
        Assert.True(s.OnGround);
        // its top runs from the floor at z 1 up to 3 at z 11
        var ramp = s.Box("Ramp", new Vector3(0, 1.4f, 6f), new Vector3(3, 0.2f, 10.44f));
        // The length 10.44 is the root of 10² + 3², so the tilted box covers 10 in z while it
        // climbs 3.
        ramp.Rotation = MathUtil.FromEulerDegrees(RampPitch, 0, 0);
        // Checks the fixture itself: the ramp's top should be near 2.7 at z 10 and near 0.3 at z
        // 2. With the tilt reversed the rest of the test would prove nothing about climbing.
        Assert.True(s.H.World.Physics.Raycast(new Vector3(0, 5, 10), -Vector3.UnitY, out var high) &&
                    s.H.World.Physics.Raycast(new Vector3(0, 5, 2), -Vector3.UnitY, out var low) && high.Point.Y > low.Point.Y + 2f,
            "the ramp rises away from the hero");
        float before = 0f;
        for (int i = 0; i < 40; i++)
        {
            ramp.Position -= new Vector3(0, 0, 8f * GameHarness.FrameTime);
            s.H.Frames(1);
            // Compared with the previous frame, with 0.01 allowed, so a hero that slips back
            // through the slope fails at that frame.
            Assert.True(s.Pos.Y >= before - 0.01f, "the hero climbs without sinking");
            before = s.Pos.Y;
        }
        Assert.True(s.Pos.Y > 0.5f, "the hero is up the ramp");
        Assert.False(hero.View.Falling);
    }

    /// <summary>
    /// The arctangent of 0.3 is about 16.7 degrees; the minus sign turns the box about x so that
    /// the end at larger z is the higher one.
    /// </summary>
    static readonly float RampPitch = -MathF.Atan(0.3f) * MathUtil.Rad2Deg;

    // ---- tutorial --------------------------------------------------------------------------------

    [Fact]
    public void The_tutorial_advances_only_on_left_right_up_down_then_the_board_ends_it_and_it_is_stored()
    {
        var s = Run(tutorial: true);
        var hero = s.Hero;
        var guide = Modules.panelGameGuide!;
        var text = guide.Find("TextGuide")!.GetComponent<UiLabel>()!;
        var arrow = guide.Find("ArrowGuide")!;
        Modules.totalHeadStart = 0;
        Assert.True(guide.ActiveSelf);
        Assert.Equal(0, Modules.stepGuide);
        Assert.Equal("Swipe left", text.Text);

        // a move of another kind is carried out but the step stays
        hero.MoveUp(false);
        Assert.True(hero.View.Rising);
        s.Settle();
        // Step 0 waits for a left swipe, so a completed jump must leave it at 0.
        Assert.Equal(0, Modules.stepGuide);

        (Action act, int step, string label, Vector3? angles)[] steps =
        {
            (() => hero.MoveLeft(false), 1, AllLanguages.Text(AllLanguages.playSwipeRight), new Vector3(0, 0, 180)),
            (() => hero.MoveRight(false), 2, AllLanguages.Text(AllLanguages.playSwipeUp), new Vector3(0, 0, 270)),
            (() => hero.MoveUp(false), 3, AllLanguages.Text(AllLanguages.playSwipeDown), new Vector3(0, 0, 90)),
            (() => hero.MoveDown(false), 4, AllLanguages.Text(AllLanguages.playUseHoverboard), null),
        };
        // A row gives a move, the step it leads to, and the label and arrow that ask for the move
        // after it. The step changes within the call, so the checks come before Settle.
        foreach (var (act, step, label, angles) in steps)
        {
            act();
            Assert.Equal(step, Modules.stepGuide);
            Assert.Equal(label, text.Text);
            if (angles != null) Assert.True(arrow.ActiveSelf);
            else Assert.False(arrow.ActiveSelf);
            // A null angle means that the arrow is hidden, as at the board step, where there is no
            // direction to show.
            if (angles is { } turn) Turned(turn, arrow.LocalRotation);
            s.Settle();
            // Settle does not cover a roll, and the last row starts one.
            s.H.WaitUntil(() => !hero.View.Rolling, 2f, "the roll to end");
        }

        // Read before the call, since using the board takes one from the stock.
        int boards = Modules.totalSkis;
        hero.UseSkis();
        Assert.Equal(5, Modules.stepGuide);
        Assert.Equal("NO", Modules.gameGuide);
        // Reads the saved value back, as the static field alone would not show that the end of the
        // tutorial was stored.
        Assert.Equal("NO", SaveLoadData.LoadData("SaveGameGuide", true));
        Assert.Equal(AllLanguages.Text(AllLanguages.playBeginMove), text.Text);
        Assert.True(Modules.useSkis);
        Assert.Equal(boards - 1, Modules.totalSkis);
        Assert.Equal(TypeAniRun.runSkis, hero.View.RunMode);
        // the board is called, then the board's run loop goes on
        s.H.WaitUntil(() => hero.View.Clip == TypeAniRun.runSkis, 2f, "the board's run loop");
        Assert.Equal(WrapMode.Loop, hero.aniController!.CurrentWrap);
        s.H.Wait(1.1f);
        Assert.False(guide.ActiveSelf);
    }

    // ---- ground height, display models ------------------------------------------------------------

    [Theory]
    // whether the barrier over the ground is one that is never cleared away, expected height
    [InlineData(false, 0f)]
    [InlineData(true, 0.9f)]
    public void The_ground_under_the_middle_lane_skips_barriers_that_can_be_cleared(bool neverDestroy, float expected)
    {
        var s = Run();
        // Spans y 0 to 0.9 and x −1 to 1, so its top is the 0.9 expected when it counts as ground.
        var barrier = s.Box("Barrier", new Vector3(0, 0.45f, 0), new Vector3(2, 0.9f, 1), Layers.Barrier);
        barrier.AddComponent<BarrierInformation>().neverDestroy = neverDestroy;
        // the hero stands beside it
        s.Hero.MoveRight(false);
        // The hero now stands at x = 2.5, clear of the barrier, so an answer of 0.9 has to come
        // from the middle lane and not from under the hero.
        s.Settle();
        // Raises the ray's point to 1.5, above the barrier's top at 0.9, so that the ray can meet
        // that top from above.
        s.Hero.pointCheckRay!.LocalPosition = new Vector3(0, 1.5f, 0);
        Assert.Equal(expected, s.Hero.GetGroundNear(), 4);
    }

    [Fact]
    public void A_display_model_loses_its_body_collider_and_shadow_and_only_plays_clips()
    {
        var s = Run();
        var template = Modules.listHeroUse[0];
        var model = s.H.World.Instantiate(template, new Vector3(0, 5, 0), Quaternion.Identity, Modules.containMainGame);
        var hc = model.GetComponent<HeroController>()!;
        hc.SetupShowMenu(2);
        // Gives the removals time to take effect and shows that the model stays at y = 5 with no
        // floor near it.
        s.H.Frames(5);
        Assert.Null(model.GetComponent<Body>());
        Assert.Null(model.GetComponent<ShadowFixed>());
        Assert.Null(model.Find("ColliderHero"));
        Assert.Equal(new Vector3(0, 5, 0), model.Position);
        hc.ReStart();
        Assert.Equal(new Vector3(0, 5, 0), model.Position);
        var clip = hc.clips.First(HeroClip.IdleMenu)!;
        // The result is the playing time: the clip's length divided by the speed of 2. A null clip
        // gives 0 and no exception.
        Assert.Equal(clip.Length / 2f, hc.CallAniMenu(clip, 2f, true), 4);
        Assert.Equal(clip.Name, hc.aniController!.CurrentState);
        Assert.Equal(0f, hc.CallAniMenu(null, 1f, true));
    }

    // ---- blob shadow ---------------------------------------------------------------------------------

    [Fact]
    public void The_blob_shadow_lies_on_the_ground_under_the_hero_and_hides_with_no_ground_or_in_the_bonus_effect()
    {
        var s = Run();
        var hero = s.Hero;
        var shadow = hero.GetComponent<ShadowFixed>()!;
        var blob = shadow.shadowShow!;
        Assert.NotNull(blob);
        // The blob hangs under the game's container and not under the hero, so it does not rise
        // with a jump, and it has to be removed separately when the hero is destroyed.
        Assert.Same(Modules.containMainGame, blob.Parent);
        Near(new Vector3(0, 0.1f, 0), blob.Position);

        hero.MoveLeft(false);
        s.Settle();
        // One extra frame lets the shadow catch up with the hero's final position.
        s.H.Frames(1);
        Near(new Vector3(-Lane, 0.1f, 0), blob.Position);

        hero.MoveUp(false);
        s.H.WaitUntil(() => s.Pos.Y > 1.5f, 1f, "the rise");
        // The hero is above 1.5 here, yet the blob keeps its 0.1 over the floor.
        Assert.Equal(0.1f, blob.Position.Y, 4);
        s.Settle();

        // Spans y 0 to 1 under the hero's lane. The shadow must lie on a barrier as well as on
        // ground: 1 + 0.1 = 1.1.
        var step = s.Box("Step", new Vector3(-Lane, 0.5f, 0.5f), new Vector3(2, 1, 2), Layers.Barrier);
        hero.Object.Position = new Vector3(-Lane, 1.2f, 0);
        s.H.Frames(1);
        Assert.Equal(1.1f, blob.Position.Y, 4);
        s.Settle();
        // Takes the step away so that the hero drops back to the floor before the status checks
        // begin.
        step.SetActive(false);
        s.Settle();

        Modules.statusGame = StatusGame.bonusEffect;
        s.H.Frames(1);
        Assert.False(blob.ActiveSelf);
        Modules.statusGame = StatusGame.play;
        s.H.Frames(1);
        Assert.True(blob.ActiveSelf);

        // With the step already off, this leaves nothing under the hero for the shadow to lie on.
        s.Floor.SetActive(false);
        s.H.Frames(1);
        Assert.False(blob.ActiveSelf);

        // the shadow goes with its hero
        s.H.World.Destroy(hero.Object);
        s.H.Frames(1);
        Assert.True(blob.IsDestroyed);
    }
}
