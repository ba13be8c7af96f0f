/*
 * Checks the engine's animation playback by building a small world, giving an object an Animator
 * with hand-made clips, stepping frames of known length and comparing what the tracks wrote with
 * values worked out by hand. Most tests get their world from Rig and their clip from Ramp, then
 * call Play and Run; the dialog tests share the state graph that Dialog builds. Clip events are
 * observed through small components that record the calls they receive. Each test makes its own
 * world, but the registry of animatable properties is static, so the tests that add a name to it
 * remove it again in a finally block.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class AnimationTests
{
    /// <summary>
    /// Tests convert frames to seconds with this: 15 frames are 0.25 s and 30 are 0.5 s. Sums of it
    /// are rounded, so checks at a clip's end run a frame or more past it.
    /// </summary>
    const float Frame60 = 1f / 60f;

    // ---- fixtures ------------------------------------------------------------------------------

    /// <summary>Records the operations animation events call on it.</summary>
    sealed class EventLog : Component
    {
        /// <summary>
        /// Holds the calls in the order they came, so one comparison checks both order and number.
        /// Clips name these private methods by string: renaming one here breaks the events that use
        /// it without a compile error.
        /// </summary>
        public readonly List<string> Calls = new();
        /// <summary>
        /// A plain counter, which grows no list or string, so the allocation test can receive
        /// events without adding garbage of its own.
        /// </summary>
        public int Hits;
        void Begin() => Calls.Add("Begin");
        void Mid() => Calls.Add("Mid");
        void End() => Calls.Add("End");
        void A() => Calls.Add("A");
        void B() => Calls.Add("B");
        void C() => Calls.Add("C");
        void Zero() => Calls.Add("Zero");
        void Late() => Calls.Add("Late");
        void Turn() => Calls.Add("Turn");
        void Back() => Calls.Add("Back");
        /// <summary>
        /// The argument becomes part of the entry, so an event with 7 is recorded as "Hit7".
        /// </summary>
        void Hit(int value) => Calls.Add("Hit" + value);
        void Count() => Hits++;
        /// <summary>
        /// Changes the state from inside the event call itself, and leaves no entry in Calls.
        /// </summary>
        void GoClose() => GetComponent<Animator>()!.Play("Close");
    }

    /// <summary>
    /// Has the same operation name as EventLog but takes no parameter, to show how an event with an
    /// argument reaches such a method.
    /// </summary>
    sealed class PlainHit : Component
    {
        public int Calls;
        void Hit() => Calls++;
    }

    /// <summary>
    /// Starts at -1, outside the 0 to 1 the tracks write, so an untouched gauge can't be mistaken
    /// for one driven to 0.
    /// </summary>
    sealed class Gauge : Component { public float Fill = -1f; }

    /// <summary>
    /// Adds the clips as states but plays none; the caller starts one, and may add components or
    /// children first.
    /// </summary>
    static (World world, SceneObject obj, Animator anim) Rig(params AnimationClip[] clips)
    {
        var w = new World();
        var o = w.Create("Rig");
        var a = o.AddComponent<Animator>();
        foreach (var c in clips) a.AddState(c);
        return (w, o, a);
    }

    /// <summary>
    /// X runs from 0 to 10 over the length, so with linear keys it reads as ten times the fraction
    /// played: 0.25 s into a 1 s clip gives 2.5. The empty path means the animator's own object.
    /// </summary>
    static AnimationClip Ramp(string name, float length, WrapMode wrap, Interpolation mode = Interpolation.Linear, string path = "")
    {
        var c = new AnimationClip(name, length, wrap);
        var t = c.Track(path, TrackTarget.LocalPosition).Key(0f, 0f).Key(length, 10f);
        t.Interpolation = mode;
        return c;
    }

    static void Run(World w, int frames, float dt = Frame60)
    {
        for (int i = 0; i < frames; i++) w.Frame(dt);
    }

    /// <summary>
    /// The angle in radians between two rotations. The absolute value is needed because q and -q
    /// are the same rotation, and the clamp keeps a dot product rounded just above 1 from turning
    /// Acos into NaN.
    /// </summary>
    static float Angle(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f));

    // ---- sampling ------------------------------------------------------------------------------

    [Theory]
    [InlineData(Interpolation.Linear, 0.5f, 2.5f)]
    [InlineData(Interpolation.Linear, 1.5f, 7.5f)]
    [InlineData(Interpolation.Smooth, 0.5f, 1.5625f)]
    [InlineData(Interpolation.Smooth, 1.5f, 8.4375f)]
    [InlineData(Interpolation.Step, 0.5f, 0f)]
    [InlineData(Interpolation.Step, 1.99f, 0f)]
    [InlineData(Interpolation.Step, 2f, 10f)]
    [InlineData(Interpolation.Linear, 2f, 10f)]
    public void Sampling_follows_the_track_interpolation(Interpolation mode, float time, float expectedX)
    {
        var clip = Ramp("Move", 2f, WrapMode.Once, mode);
        clip.Track("", TrackTarget.LocalScale).Key(0.3f, 2f, 3f, 4f);     // one key: held everywhere
        var (w, o, a) = Rig(clip);
        // With the speed at zero the frame samples without moving the time, so the pose belongs
        // exactly to the start time given to Play.
        a.Speed = 0f;
        // The clip lasts 2 s, so 0.5 s is passed as 0.25. Linear gives 2.5 there; Smooth gives 3u²
        // - 2u³ = 0.15625 of the way, 1.5625; Step stays at 0 until the second key's own time is
        // reached.
        a.Play("Move", normalizedTime: time / 2f);
        w.Frame(Frame60);
        Assert.Equal(expectedX, o.LocalPosition.X, 4);
        Assert.Equal(new Vector3(2, 3, 4), o.LocalScale);
    }

    [Fact]
    public void Rotation_keys_blend_the_short_way_across_360()
    {
        var clip = new AnimationClip("Turn", 1f);
        // Blending the plain numbers from 350 to 10 would face 180 half way. The short way is 20
        // degrees through 0, which gives 0 at the half and 355 at the quarter.
        clip.Track("", TrackTarget.LocalRotation).Key(0f, 0f, 350f, 0f).Key(1f, 0f, 10f, 0f).Interpolation = Interpolation.Linear;
        var (w, o, a) = Rig(clip);
        a.Speed = 0f;

        a.Play("Turn", normalizedTime: 0.5f);
        w.Frame(Frame60);
        Assert.True(Angle(o.LocalRotation, Quaternion.Identity) < 1e-3f, $"half way should face 0, got {o.LocalEulerAngles}");

        a.Play("Turn", normalizedTime: 0.25f);
        w.Frame(Frame60);
        Assert.True(Angle(o.LocalRotation, MathUtil.FromEulerDegrees(0, 355, 0)) < 1e-3f, $"got {o.LocalEulerAngles}");
    }

    // ---- ends --------------------------------------------------------------------------------

    [Theory]
    [InlineData(WrapMode.Once, 10f, false, 1f, false)]
    [InlineData(WrapMode.ClampForever, 10f, true, 1f, true)]
    [InlineData(WrapMode.Loop, 2.5f, true, 1.25f, true)]
    [InlineData(WrapMode.PingPong, 7.5f, true, 1.25f, true)]
    public void Past_the_end_each_wrap_mode_behaves(WrapMode wrap, float x, bool playing, float normalized, bool keepsWriting)
    {
        var (w, o, a) = Rig(Ramp("Move", 1f, wrap));
        a.Play("Move");
        // Five frames make 1.25 s of a 1 s clip. Once and ClampForever hold the end, X 10; Loop is
        // 0.25 into its second pass, 2.5; PingPong is 0.25 on the way back, 7.5. The normalized
        // time of the last two is not wrapped, hence 1.25.
        Run(w, 5, 0.25f);
        Assert.Equal(x, o.LocalPosition.X, 3);
        Assert.Equal(playing, a.IsPlaying("Move"));
        Assert.Equal(!playing, a.IsFinished);
        Assert.Equal(normalized, a.NormalizedTime, 3);
        Assert.Equal("Move", a.CurrentState);

        // a finished Once play leaves the object alone; the others keep driving it
        o.LocalPosition = new Vector3(-1, 0, 0);
        w.Frame(0.25f);
        // The ramp only gives values from 0 to 10, so X still at -1 means that nothing was written
        // this frame.
        Assert.Equal(keepsWriting, o.LocalPosition.X != -1f);
    }

    [Fact]
    public void Play_overrides_speed_and_wrap_and_controller_speed_multiplies()
    {
        var (w, o, a) = Rig(Ramp("Move", 1f, WrapMode.Once));
        a.Speed = 2f;
        // The speeds multiply: 2 × 0.5 = 1, so 1.25 s of frames are 1.25 passes. Had the clip's
        // own Once been kept, the time would stop at 1 and X at 10.
        a.Play("Move", speed: 0.5f, wrap: WrapMode.Loop);
        Run(w, 5, 0.25f);
        Assert.Equal(WrapMode.Loop, a.CurrentWrap);
        Assert.Equal(1.25f, a.NormalizedTime, 3);
        Assert.Equal(2.5f, o.LocalPosition.X, 3);
    }

    [Fact]
    public void Unknown_state_does_nothing()
    {
        var (w, _, a) = Rig(Ramp("Move", 1f, WrapMode.Once));
        a.Play("Move");
        // Neither call may throw or disturb the running state, and the length of an unknown state
        // reads as 0.
        a.Play("Nope");
        a.CrossFade("Nope", 0.2f);
        w.Frame(Frame60);
        Assert.Equal("Move", a.CurrentState);
        Assert.Equal(0f, a.GetClipLength("Nope"));
    }

    // ---- events --------------------------------------------------------------------------------

    [Fact]
    public void Once_events_at_start_middle_and_end_fire_once_each()
    {
        // The events are added out of time order on purpose of the check below: they must fire by
        // time, not in the order they were added.
        var clip = Ramp("Show", 1f, WrapMode.Once).Event(1f, "End").Event(0f, "Begin").Event(0.5f, "Mid");
        var (w, o, a) = Rig(clip);
        var log = o.AddComponent<EventLog>();
        a.Play("Show");
        // 1.5 s, half a second past the end, so an end event that repeated while the clip rests
        // there would show up.
        Run(w, 90);
        Assert.Equal(new[] { "Begin", "Mid", "End" }, log.Calls);

        // playing again is a new pass
        a.Play("Show");
        Run(w, 70);
        Assert.Equal(new[] { "Begin", "Mid", "End", "Begin", "Mid", "End" }, log.Calls);
    }

    [Fact]
    public void Loop_events_fire_every_pass_including_time_zero_at_the_wrap()
    {
        var clip = Ramp("Run", 1f, WrapMode.Loop).Event(0.75f, "Late").Event(0f, "Zero");
        var (w, o, a) = Rig(clip);
        var log = o.AddComponent<EventLog>();
        a.Play("Run");
        Run(w, 9, 0.25f);   // to 2.25 s
        // Zero fires at 0, 1 and 2 s and Late at 0.75 and 1.75 s. The event at time zero belongs
        // both to the start of play and to each wrap, but fires once per pass.
        Assert.Equal(new[] { "Zero", "Late", "Zero", "Late", "Zero" }, log.Calls);
    }

    [Fact]
    public void A_big_frame_fires_every_skipped_event_in_time_order()
    {
        var clip = Ramp("Burst", 1f, WrapMode.Once).Event(0.3f, "C").Event(0.1f, "A").Event(0.2f, "B");
        var (w, o, a) = Rig(clip);
        var log = o.AddComponent<EventLog>();
        a.Play("Burst");
        // One frame ends exactly on the event at 0.3 s, so the end of the stepped span counts as
        // reached.
        w.Frame(0.3f);
        Assert.Equal(new[] { "A", "B", "C" }, log.Calls);

        // a short loop passed over three times in one frame
        var tiny = new AnimationClip("Tiny", 0.1f, WrapMode.Loop).Event(0.05f, "Mid");
        a.AddState(tiny);
        log.Calls.Clear();
        a.Play("Tiny");
        // The frame covers three passes of 0.1 s, and the event falls at 0.05, 0.15 and 0.25 s.
        w.Frame(0.3f);
        Assert.Equal(new[] { "Mid", "Mid", "Mid" }, log.Calls);
    }

    [Fact]
    public void PingPong_fires_the_event_at_a_turning_point_once()
    {
        var clip = Ramp("Swing", 1f, WrapMode.PingPong).Event(1f, "Turn").Event(0f, "Back");
        var (w, o, a) = Rig(clip);
        var log = o.AddComponent<EventLog>();
        a.Play("Swing");
        Run(w, 9, 0.25f);   // out, back, and a quarter out again
        // The turn at 1 s ends the way out and begins the way back, yet gives one call; the same
        // holds for Back at 2 s.
        Assert.Equal(new[] { "Back", "Turn", "Back" }, log.Calls);
    }

    [Fact]
    public void Events_reach_every_component_that_has_the_operation_with_its_argument()
    {
        var clip = new AnimationClip("Strike", 0.5f).Event(0.1f, "Hit", 7);
        var (w, o, a) = Rig(clip);
        var log = o.AddComponent<EventLog>();
        var plain = o.AddComponent<PlainHit>();
        o.AddComponent<Gauge>();                       // no such operation: skipped
        a.Play("Strike");
        // 40 frames are about 0.67 s. A looping 0.5 s clip would hit again at 0.6 s, so the single
        // call also relies on the default wrap not looping.
        Run(w, 40);
        Assert.Equal(new[] { "Hit7" }, log.Calls);
        Assert.Equal(1, plain.Calls);                  // only a parameterless one: still called
    }

    [Fact]
    public void A_play_started_by_an_event_stops_the_rest_of_the_pass()
    {
        var clip = Ramp("Open", 1f, WrapMode.Once).Event(0.1f, "GoClose").Event(0.2f, "Mid");
        var close = Ramp("Close", 1f, WrapMode.Once);
        var (w, o, a) = Rig(clip, close);
        var log = o.AddComponent<EventLog>();
        a.Play("Open");
        // The frame spans both events. GoClose at 0.1 s replaces the state, so Mid at 0.2 s, which
        // belongs to the pass left behind, must not be called.
        w.Frame(0.3f);
        Assert.Equal("Close", a.CurrentState);
        Assert.Empty(log.Calls);
    }

    // ---- triggers and transitions ------------------------------------------------------------

    static (World, SceneObject, Animator) Dialog()
    {
        var w = new World();
        var o = w.Create("Dialog");
        // Kept inactive while the graph is built, so that activation finds the states and
        // DefaultState in place.
        o.SetActive(false);
        var a = o.AddComponent<Animator>();
        var idle = Ramp("Idle", 1f, WrapMode.Loop);
        idle.Tag = "Rest";
        a.AddState(idle);
        a.AddState(Ramp("Open", 0.5f, WrapMode.Once));
        a.AddState(Ramp("Close", 0.5f, WrapMode.Once));
        // A null source matches whichever state is current, Open included; the next transition
        // only matches from Open.
        a.AddTransition(null, "TriOpen", "Open");
        a.AddTransition("Open", "TriClose", "Close");
        // Taken when Close reaches its end, with no trigger needed.
        a.AddExit("Close", "Idle");
        a.DefaultState = "Idle";
        // Activation enters the default state at once: the tests read Idle before they step a
        // frame.
        o.SetActive(true);
        return (w, o, a);
    }

    [Fact]
    public void Triggers_stay_set_until_a_transition_takes_them_and_exits_follow_the_end()
    {
        var (w, _, a) = Dialog();
        Assert.Equal("Idle", a.CurrentState);
        Assert.True(a.IsTag("Rest"));

        a.SetTrigger("TriClose");                      // no transition from Idle: kept
        w.Frame(Frame60);
        Assert.Equal("Idle", a.CurrentState);
        Assert.True(a.IsTriggerSet("TriClose"));

        a.SetTrigger("TriOpen");
        // TriClose is still latched and would match as soon as Open is current, but this frame
        // makes just one transition; the next one takes TriClose.
        w.Frame(Frame60);
        Assert.Equal("Open", a.CurrentState);
        Assert.False(a.IsTriggerSet("TriOpen"));
        Assert.Equal(0.5f, a.GetClipLength("Open"));

        w.Frame(Frame60);                              // the latched TriClose now matches
        Assert.Equal("Close", a.CurrentState);
        Assert.False(a.IsTriggerSet("TriClose"));

        // One frame more than the 30 that make up 0.5 s, so rounding can't leave Close just short
        // of its end.
        Run(w, 31);                                    // 0.5 s: the end, then the exit
        Assert.Equal("Idle", a.CurrentState);
        Assert.True(a.IsPlaying("Idle"));
    }

    [Fact]
    public void Reset_and_disable_clear_triggers_and_any_state_transitions_restart()
    {
        var (w, o, a) = Dialog();
        a.SetTrigger("TriOpen");
        a.ResetTrigger("TriOpen");
        w.Frame(Frame60);
        Assert.Equal("Idle", a.CurrentState);

        a.SetTrigger("TriOpen");
        // Switching the object off drops the pending trigger, and switching it on starts from Idle
        // again, both without a frame in between.
        o.SetActive(false);
        o.SetActive(true);
        Assert.False(a.IsTriggerSet("TriOpen"));
        Assert.Equal("Idle", a.CurrentState);

        a.SetTrigger("TriOpen");
        // 0.25 s of a 0.5 s clip, about half way; the limit of 0.4 leaves room for the frame that
        // takes the trigger.
        Run(w, 15);
        Assert.Equal("Open", a.CurrentState);
        Assert.True(a.NormalizedTime > 0.4f);
        a.SetTrigger("TriOpen");                       // from any state, also from Open itself
        w.Frame(Frame60);
        Assert.Equal("Open", a.CurrentState);
        // A restart leaves at most one frame played, 1/30 of the clip. Without it the time would
        // be past the half.
        Assert.True(a.NormalizedTime < 0.1f);
    }

    // ---- time ----------------------------------------------------------------------------------

    [Fact]
    public void Unscaled_animators_run_while_the_game_is_paused_and_scaled_ones_stand_still()
    {
        var w = new World();
        var scaledObj = w.Create("Scaled");
        var pausedObj = w.Create("Paused");
        var scaled = scaledObj.AddComponent<Animator>();
        var unscaled = pausedObj.AddComponent<Animator>();
        var log = pausedObj.AddComponent<EventLog>();
        scaled.AddState(Ramp("Move", 1f, WrapMode.Once));
        unscaled.AddState(Ramp("Move", 1f, WrapMode.Once).Event(0.25f, "Mid"));
        unscaled.UnscaledTime = true;
        scaled.Play("Move");
        unscaled.Play("Move");

        w.Clock.TimeScale = 0f;
        // The unscaled animator gets 0.5 s of real frame time, so X is 5 and the event at 0.25 s
        // has fired; the scaled one must not have moved at all.
        Run(w, 30);
        Assert.Equal(0f, scaled.NormalizedTime);
        Assert.Equal(0f, scaledObj.LocalPosition.X);
        Assert.Equal(0.5f, unscaled.NormalizedTime, 3);
        Assert.Equal(5f, pausedObj.LocalPosition.X, 2);
        Assert.Equal(new[] { "Mid" }, log.Calls);

        w.Clock.TimeScale = 1f;
        Run(w, 15);
        // Counts only the 15 frames since the clock resumed; the paused half second is not made
        // up.
        Assert.Equal(0.25f, scaled.NormalizedTime, 3);
    }

    // ---- cross-fade ----------------------------------------------------------------------------

    [Fact]
    public void CrossFade_blends_from_the_pose_at_its_start_into_the_running_clip()
    {
        // Its single keys hold X at 0 and the turn at 0, which makes the starting pose of the fade
        // known.
        var stand = new AnimationClip("Stand", 1f, WrapMode.Loop);
        stand.Track("", TrackTarget.LocalPosition).Key(0f, 0f);
        stand.Track("", TrackTarget.LocalRotation).Key(0f, 0f, 0f, 0f);
        var walk = new AnimationClip("Walk", 1f, WrapMode.Loop);
        walk.Track("", TrackTarget.LocalPosition).Key(0f, 10f).Key(1f, 20f).Interpolation = Interpolation.Linear;
        walk.Track("", TrackTarget.LocalRotation).Key(0f, 0f, 90f, 0f);
        var (w, o, a) = Rig(stand, walk);
        a.Play("Stand");
        w.Frame(Frame60);

        a.CrossFade("Walk", 0.5f);
        // At a weight of one half, X lies between 0 and 12.5, so 6.25, and the turn between 0 and
        // 90 degrees, so 45.
        Run(w, 15);                                    // half the fade; the walk is at 0.25 s (12.5)
        Assert.True(a.IsInTransition);
        Assert.Equal("Walk", a.CurrentState);
        Assert.Equal(6.25f, o.LocalPosition.X, 2);
        Assert.True(Angle(o.LocalRotation, MathUtil.FromEulerDegrees(0, 45, 0)) < 2e-3f, $"got {o.LocalEulerAngles}");

        // 31 frames in total, about 0.52 s, so the fade of 0.5 s is over and the pose is the
        // walk's alone. The walk is still in its first pass, which lets the formula below use the
        // normalized time directly.
        Run(w, 16);
        Assert.False(a.IsInTransition);
        Assert.True(Angle(o.LocalRotation, MathUtil.FromEulerDegrees(0, 90, 0)) < 1e-3f);
        Assert.Equal(10f + 10f * a.NormalizedTime, o.LocalPosition.X, 2);
    }

    // ---- tracks --------------------------------------------------------------------------------

    [Fact]
    public void Tracks_follow_their_path_when_children_are_renamed_moved_or_added()
    {
        var clip = new AnimationClip("Wave", 1f, WrapMode.Loop);
        clip.Track("Arm", TrackTarget.LocalPosition).Key(0f, 1f, 2f, 3f);
        clip.Track("Body/Hand", TrackTarget.LocalScale).Key(0f, 5f, 5f, 5f);
        clip.Track("Tail", TrackTarget.LocalPosition).Key(0f, 7f, 0f, 0f);
        var (w, o, a) = Rig(clip);
        var arm = w.Create("Arm", o);
        var leg = w.Create("Leg", o);
        var body = w.Create("Body", o);
        var hand = w.Create("Hand", body);
        a.Play("Wave");
        w.Frame(Frame60);
        Assert.Equal(new Vector3(1, 2, 3), arm.LocalPosition);
        Assert.Equal(new Vector3(5), hand.LocalScale);

        // The path "Arm" now leads to the former Leg. The old arm is set to zero, so a write
        // through a stale binding would be seen.
        arm.Name = "Old";
        leg.Name = "Arm";
        arm.LocalPosition = Vector3.Zero;
        hand.SetParent(o, false);                      // no longer under Body
        hand.LocalScale = Vector3.One;
        var tail = w.Create("Tail", o);                // missing at the first play
        // No Rebind comes before this frame: renamed, moved and newly made children must be
        // noticed by the animator itself.
        w.Frame(Frame60);
        Assert.Equal(Vector3.Zero, arm.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 3), leg.LocalPosition);
        Assert.Equal(Vector3.One, hand.LocalScale);
        Assert.Equal(7f, tail.LocalPosition.X);

        // An explicit rebind must find the same targets again and go on driving them.
        a.Rebind();
        w.Frame(Frame60);
        Assert.Equal(new Vector3(1, 2, 3), leg.LocalPosition);
    }

    [Fact]
    public void Active_and_registered_property_tracks_drive_their_targets()
    {
        // The function is given the target object and returns the setter for it, or null when the
        // object has no Gauge and there is nothing to drive.
        AnimatableProperties.Register("test.fill", so => so.GetComponent<Gauge>() is { } g ? v => g.Fill = v : null);
        try
        {
            var clip = new AnimationClip("Pulse", 1f);
            clip.Track("Bar", TrackTarget.Property, "test.fill").Key(0f, 0f).Key(1f, 1f).Interpolation = Interpolation.Linear;
            // Values are read as on and off: the bar is active from the start and goes off at 0.5
            // s.
            clip.Track("Bar", TrackTarget.Active).Key(0f, 1f).Key(0.5f, 0f);
            // No such property is registered; the track must be passed over without stopping the
            // others.
            clip.Track("", TrackTarget.Property, "test.unknown").Key(0f, 1f);
            var (w, o, a) = Rig(clip);
            var bar = w.Create("Bar", o);
            var gauge = bar.AddComponent<Gauge>();
            a.Play("Pulse");
            Run(w, 15);
            Assert.Equal(0.25f, gauge.Fill, 3);
            Assert.True(bar.ActiveSelf);
            Run(w, 30);
            Assert.False(bar.ActiveSelf);
            // 45 frames are 0.75 s. The bar has been inactive since 0.5 s, but its gauge is still
            // written, because the animator sits on the parent.
            Assert.Equal(0.75f, gauge.Fill, 3);
        }
        finally { AnimatableProperties.Unregister("test.fill"); }
    }

    // ---- cloning -------------------------------------------------------------------------------

    [Fact]
    public void A_clone_drives_its_own_tree_and_keeps_its_own_states_and_triggers()
    {
        var wave = new AnimationClip("Wave", 1f, WrapMode.Loop).Event(0.5f, "Count");
        wave.Track("Arm", TrackTarget.LocalPosition).Key(0f, 1f).Key(1f, 2f).Interpolation = Interpolation.Linear;
        var rest = new AnimationClip("Rest", 1f, WrapMode.Loop);
        rest.Track("Arm", TrackTarget.LocalPosition).Key(0f, -5f);
        var (w, o, a) = Rig(wave, rest);
        var log = o.AddComponent<EventLog>();
        var arm = w.Create("Arm", o);
        a.AddTransition(null, "TriRest", "Rest");
        a.Play("Wave");
        // About 0.67 s, past the event at 0.5 s once.
        Run(w, 40);                                    // bindings and event receivers cached on the template
        Assert.Equal(1, log.Hits);

        var copy = w.Instantiate(o);
        var ca = copy.GetComponent<Animator>()!;
        var carm = copy.Find("Arm")!;
        var clog = copy.GetComponent<EventLog>()!;
        // The count starts from zero here, so the check below doesn't depend on what the copy took
        // over from the template.
        clog.Hits = 0;
        Assert.Equal(2, AnimationSystem.For(w).Count);

        ca.Play("Rest");
        ca.AddState(new AnimationClip("Extra", 1f));
        // Only the clone's state is sped up; the template's must still read 1, so the two can't
        // share state objects.
        ca.GetState("Wave")!.Speed = 3f;
        ca.SetTrigger("TriOther");
        w.Frame(Frame60);
        Assert.Equal(-5f, carm.LocalPosition.X);
        // The template is still in Wave, where X lies between 1 and 2; a clone bound to the
        // template's arm would have pulled it to -5.
        Assert.True(arm.LocalPosition.X > 1f);
        Assert.False(a.HasState("Extra"));
        Assert.Equal(1f, a.GetState("Wave")!.Speed);
        Assert.False(a.IsTriggerSet("TriOther"));

        ca.Play("Wave");
        Run(w, 60);                                    // 3 s of the clone's faster Wave, 1 s of the template's
        // In 3 s the clone passes its event at 0.5, 1.5 and 2.5 s. The template has played 101
        // frames, about 1.68 s, and passed 0.5 and 1.5 s.
        Assert.Equal(3, clog.Hits);                    // the clone's events reach the clone's receiver
        Assert.Equal(2, log.Hits);
        // The normalized time keeps counting over passes, so the remainder gives the place within
        // the current one.
        Assert.Equal(1f + a.NormalizedTime % 1f, arm.LocalPosition.X, 2);

        a.SetTrigger("TriRest");
        w.Frame(Frame60);
        Assert.Equal("Rest", a.CurrentState);
        Assert.Equal("Wave", ca.CurrentState);
    }

    // ---- steady play -----------------------------------------------------------------------

    [Fact]
    public void Steady_play_allocates_nothing()
    {
        AnimatableProperties.Register("test.gauge", so => so.GetComponent<Gauge>() is { } g ? v => g.Fill = v : null);
        try
        {
            var w = new World();
            var hero = w.Create("Hero");
            var log = hero.AddComponent<EventLog>();
            var anim = hero.AddComponent<Animator>();
            var run = new AnimationClip("Run", 0.4f, WrapMode.Loop) { Tag = "Run" };
            var jump = new AnimationClip("Jump", 0.3f, WrapMode.Loop);
            var parent = hero;
            string path = "";
            // Builds one chain, each joint a child of the one before, so the paths grow as J0,
            // J0/J1 and so on, and each needs a deeper lookup.
            for (int i = 0; i < 10; i++)
            {
                parent = w.Create("J" + i, parent);
                path = i == 0 ? "J0" : path + "/J" + i;
                run.Track(path, TrackTarget.LocalRotation).Key(0f, 0f, 0f, 0f).Key(0.2f, 30f, 10f, 0f).Key(0.4f, 0f, 0f, 0f);
                run.Track(path, TrackTarget.LocalPosition).Key(0f, 0f).Key(0.4f, 1f);
                jump.Track(path, TrackTarget.LocalRotation).Key(0f, 0f, 350f, 0f).Key(0.3f, 0f, 10f, 0f);
            }
            run.Event(0f, "Count").Event(0.2f, "Count");
            anim.AddState(run);
            anim.AddState(jump);
            anim.AddTransition(null, "TriJump", "Jump", 0.1f);
            anim.AddTransition("Jump", "TriRun", "Run", 0.1f);

            var panel = w.Create("Panel");
            panel.AddComponent<Gauge>();
            var ui = panel.AddComponent<Animator>();
            ui.UnscaledTime = true;
            var open = new AnimationClip("Open", 0.5f, WrapMode.PingPong);
            open.Track("", TrackTarget.Property, "test.gauge").Key(0f, 0f).Key(0.5f, 1f);
            open.Track("", TrackTarget.LocalScale).Key(0f, 0.5f, 0.5f, 0.5f).Key(0.5f, 1f, 1f, 1f);
            ui.AddState(open);
            ui.Play("Open");
            anim.Play("Run");

            // Each 60 frames fade to Jump at frame 20 and back to Run at frame 50. The calls pass
            // multiples of 60, so the pattern goes on evenly although i starts again from 0.
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    if (i % 60 == 20) anim.SetTrigger("TriJump");
                    if (i % 60 == 50) anim.SetTrigger("TriRun");
                    w.Frame(Frame60);
                }
            }

            // Warm-up: three full rounds of both transitions, so that bindings and first-use work
            // are done before measuring.
            Frames(180);
            int hitsBefore = log.Hits;
            // a steady allocation shows in every window; the runtime's own first-use work (tiering up a method) in one at most
            long allocated = long.MaxValue;
            // Keeps the smallest of up to three windows and stops at the first that reads zero.
            for (int round = 0; round < 3 && allocated != 0; round++)
            {
                // Counts this thread only, so tests running on other threads don't disturb the
                // figure.
                long before = GC.GetAllocatedBytesForCurrentThread();
                Frames(300);
                allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, allocated);
            // Shows that events were really delivered during the measured frames, so the zero
            // isn't that of an idle animator.
            Assert.True(log.Hits > hitsBefore);
        }
        finally { AnimatableProperties.Unregister("test.gauge"); }
    }
}
