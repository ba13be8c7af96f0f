/*
 * Drives a running game with simulated pointer, key and gamepad input and checks which hero
 * commands come out and in which frame. InRun starts a run and puts a Recorder into
 * page.heroCommands, so commands are logged in order of arrival; a test then steps frames through
 * the harness and compares Recorder.Names and the page's gesture fields with what it expects.
 * Pointer positions go in with y growing downwards, while the page keeps startPos and oldTap with
 * y counted from the bottom, hence the 800 - y in some assertions. Sensitivity and game status are
 * static members of Modules, so a test sets them before the input that depends on them.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Xunit;

namespace Dashling.Game.Tests;

public class TouchInputTests
{
    /// <summary>Stands in for the hero: records each command with the frame it arrived in.</summary>
    sealed class Recorder : IHeroCommands
    {
        readonly World world;
        public readonly List<(string Command, bool Check, long Frame)> Commands = new();
        public Recorder(World world) => this.world = world;
        /// <summary>
        /// The frame is read from the world's clock at the moment of the call, which lets a test
        /// tell a command sent during a drag from one sent at release.
        /// </summary>
        void Add(string c, bool check) => Commands.Add((c, check, world.Clock.FrameCount));
        public void MoveLeft(bool checkMoreMove) => Add("left", checkMoreMove);
        public void MoveRight(bool checkMoreMove) => Add("right", checkMoreMove);
        public void MoveUp(bool checkMoreMove) => Add("up", checkMoreMove);
        public void MoveDown(bool checkMoreMove) => Add("down", checkMoreMove);
        /// <summary>
        /// There is no flag to pass on here; true is recorded so that a check over all commands, as
        /// in the key test, holds for this one too.
        /// </summary>
        public void UseSkis() => Add("skis", true);
        /// <summary>
        /// With no commands the join gives "", which is how the tests assert that nothing was sent.
        /// </summary>
        public string Names => string.Join(",", Commands.Select(c => c.Command));
    }

    /// <summary>Sits on the hero and notes whether a command of this frame had already arrived when the hero updated.</summary>
    sealed class UpdateProbe : Component
    {
        /// <summary>
        /// Null until the test assigns it after AddComponent; Update does nothing in the meantime.
        /// </summary>
        public Recorder? recorder;
        public readonly List<long> framesWithCommand = new();
        protected override void Update()
        {
            // A command that arrives after this update leaves no trace: by the next update the
            // frame count has moved on and no longer matches.
            if (recorder != null && recorder.Commands.Any(c => c.Frame == Time.FrameCount)) framesWithCommand.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// The recorder goes in only after the run has started, so nothing sent while booting is in its
    /// list. The default 480 x 800 makes one screen pixel equal to one reference pixel.
    /// </summary>
    static (GameHarness h, PageMainGame page, Recorder rec) InRun(int width = 480, int height = 800)
    {
        var h = new GameHarness(width: width, height: height).BootToMenu().StartRun();
        var page = h.MainPage!;
        var rec = new Recorder(h.World);
        page.heroCommands = rec;
        return (h, page, rec);
    }

    static Vector2 Center(GameHarness h) => new(h.World.Input.ScreenWidth / 2f, h.World.Input.ScreenHeight / 2f);

    /// <summary>Two taps whose presses are <paramref name="seconds"/> apart.</summary>
    static void TwoTaps(GameHarness h, Vector2 first, Vector2 second, float seconds)
    {
        // The release takes one frame and the second press lands on another, so frames - 2 idle
        // frames put the two presses exactly frames apart.
        int frames = (int)MathF.Round(seconds / GameHarness.FrameTime);
        h.PressAt(first).Release().Frames(frames - 2).PressAt(second).Release();
    }

    // ---- swipes ---------------------------------------------------------------------------------

    [Theory]
    // 1080 x 1920 at the default sensitivity: 48 reference pixels are 108 px across and 115.2 px up
    [InlineData(1080, 1920, 60, 108, 0, "")]
    [InlineData(1080, 1920, 60, 109, 0, "right")]
    [InlineData(1080, 1920, 60, -108, 0, "")]
    [InlineData(1080, 1920, 60, -109, 0, "left")]
    [InlineData(1080, 1920, 60, 0, -115, "")]
    [InlineData(1080, 1920, 60, 0, -116, "up")] // the pointer's y grows downwards: a smaller y is up
    [InlineData(1080, 1920, 60, 0, 116, "down")]
    [InlineData(1080, 1920, 60, 115, -116, "up")]
    [InlineData(1080, 1920, 60, 150, 100, "right")]
    // a tie is judged vertically
    [InlineData(480, 800, 60, 200, -200, "up")]
    [InlineData(480, 800, 60, -200, 200, "down")]
    // sensitivity shifts the thresholds
    [InlineData(480, 800, 0, 60, 0, "")]
    [InlineData(480, 800, 0, 61, 0, "right")]
    [InlineData(480, 800, 100, 40, 0, "")]
    [InlineData(480, 800, 100, 0, 41, "down")]
    public void A_drag_swipes_once_past_the_scaled_threshold(int width, int height, int sensitivity, float dx, float dy, string expected)
    {
        var (h, _, rec) = InRun(width, height);
        // The page already exists with the default sensitivity, so the new value has to be pushed
        // to it by UpdateValueSensitivity before the press.
        Modules.valueSensitivity = sensitivity;
        Modules.UpdateValueSensitivity();
        var start = Center(h);
        h.PressAt(start).DragTo(start + new Vector2(dx, dy));
        // Taken before the extra held frames, so a swipe sent late or only at release would carry
        // a higher frame number.
        long dragFrame = h.World.Clock.FrameCount;
        h.Frames(3).Release();
        Assert.Equal(expected, rec.Names);
        if (expected != "")
        {
            Assert.True(rec.Commands[0].Check);
            Assert.Equal(dragFrame, rec.Commands[0].Frame); // on the first update past the threshold, not at release
        }
    }

    [Fact]
    public void A_press_swipes_once_until_it_is_released()
    {
        var (h, page, rec) = InRun();
        var start = Center(h);
        // Each of the three drags is past the 48 px threshold in a different direction, yet only
        // the first may send; the rest belong to a press that is already used up.
        h.PressAt(start).DragTo(start + new Vector2(200, 0)).DragTo(start + new Vector2(-200, 0)).DragTo(start + new Vector2(0, 300));
        Assert.Equal("right", rec.Names);
        Assert.Equal("right", page.oldSwipe);
        Assert.False(page.firstSwipe);

        h.Release();
        Assert.Equal("", page.oldSwipe);
        h.Wait(0.4f).PressAt(start).DragTo(start + new Vector2(-100, 0)).Release(); // past the double-tap window
        Assert.Equal("right,left", rec.Names);
        Assert.True(rec.Commands[1].Check);
    }

    [Fact]
    public void Distance_is_the_offset_from_the_press_not_the_path()
    {
        var (h, _, rec) = InRun();
        var start = Center(h);
        // 240 px of path, never more than 40 px from the press
        h.PressAt(start);
        for (int i = 0; i < 3; i++) h.DragTo(start + new Vector2(40, 0)).DragTo(start + new Vector2(-40, 0));
        Assert.Equal("", rec.Names);
        // The threshold is 48 here, so 49 px from the press is enough, while the swings of 40 px
        // before it were not, however long their path.
        h.DragTo(start + new Vector2(-49, 0));
        Assert.Equal("left", rec.Names);
    }

    [Fact]
    public void A_flick_released_within_one_frame_still_swipes()
    {
        var (h, page, rec) = InRun();
        var start = Center(h);
        h.PressAt(start);
        // Position and release change together with no frame in between, so the page never sees
        // the pointer held at the far position and has to judge the swipe in the update that sees
        // the release.
        h.World.Input.SetPointer(start + new Vector2(0, -120), false);
        h.Frames(1);
        Assert.Equal("up", rec.Names);
        Assert.Equal("", page.oldSwipe);
        Assert.False(page.firstSwipe);
    }

    [Fact]
    public void A_swipe_reaches_the_hero_before_its_update_of_the_same_frame()
    {
        var (h, _, rec) = InRun();
        var probe = Modules.mainCharacter!.AddComponent<UpdateProbe>();
        probe.recorder = rec;
        var start = Center(h);
        h.PressAt(start).DragTo(start + new Vector2(150, 0)).Release();
        // A key press follows the swipe so that both input routes are held to the same ordering.
        h.Key(Key.Left);
        Assert.Equal("right,left", rec.Names);
        // Both frames must be in the probe's list; a command delivered after the hero's update
        // would be missing from it.
        Assert.Equal(new[] { rec.Commands[0].Frame, rec.Commands[1].Frame }, probe.framesWithCommand);
    }

    [Fact]
    public void Without_a_hook_a_swipe_moves_the_hero_on_the_same_frame()
    {
        // InRun is not used, so heroCommands stays as the run set it up and the swipe reaches the
        // real hero.
        var h = new GameHarness().BootToMenu().StartRun();
        var hero = Modules.mainCharacter!;
        float x0 = hero.Position.X;
        var start = Center(h);
        h.PressAt(start);
        Assert.Equal(x0, hero.Position.X);
        h.DragTo(start + new Vector2(-100, 0));
        Assert.True(hero.Position.X < x0, "the hero steps towards the left lane in the frame of the swipe");
    }

    // ---- double tap -----------------------------------------------------------------------------

    [Fact]
    public void Two_taps_close_in_time_and_place_put_on_the_board_and_a_third_starts_a_new_window()
    {
        var (h, page, rec) = InRun();
        var a = new Vector2(240, 400);
        // 20 px and 0.25 s are both inside the limits: the radius is 30 px at this width, and a
        // gap of 0.35 s is already too long.
        TwoTaps(h, a, a + new Vector2(20, 0), 0.25f);
        Assert.Equal("skis", rec.Names);
        // A counted double tap resets oldTap, and that is what makes the third tap a first one
        // again.
        Assert.Equal(PageMainGame.NoTap, page.oldTap);

        // the third tap opens a new window instead of counting again; a fourth closes it
        h.Frames(2).Tap(a + new Vector2(20, 0));
        Assert.Equal("skis", rec.Names);
        // The stored y is counted from the bottom: 400 from the top of an 800-high screen is 800 -
        // 400 = 400.
        Assert.Equal(new Vector2(260, 800 - 400), page.oldTap);
        h.Frames(3).Tap(a + new Vector2(20, 0));
        Assert.Equal("skis,skis", rec.Names);
    }

    [Fact]
    public void A_double_click_between_two_frames_puts_on_the_board()
    {
        var (h, _, rec) = InRun();
        var a = new Vector2(240, 400);
        // Two full clicks are fed in without a frame between them. If the input kept only its last
        // state, the pointer would look untouched and no tap would be seen.
        h.World.Input.SetPointer(a, true);
        h.World.Input.SetPointer(a, false);
        h.World.Input.SetPointer(a, true);
        h.World.Input.SetPointer(a, false);
        h.Frames(6);
        Assert.Equal("skis", rec.Names);
    }

    [Fact]
    public void A_click_between_two_frames_presses_play_on_the_loading_screen()
    {
        var h = new GameHarness();
        h.WaitUntil(() => h.Loader?.LoadingComplete == true, 30f, "loading");
        h.Frames(2);
        var at = h.ScreenCenterOf(h.Find("PlayButton"));
        h.World.Input.SetPointer(at, true);
        h.World.Input.SetPointer(at, false);
        h.Frames(2);
        // Play schedules NextScene as a delayed call, so the pending call shows that the click
        // arrived without waiting for the scene to change.
        Assert.True(h.Loader!.IsInvoking("NextScene"));
    }

    [Fact]
    public void Taps_further_apart_in_time_never_count()
    {
        var (h, page, rec) = InRun();
        var a = new Vector2(240, 400);
        TwoTaps(h, a, a, 0.35f);
        Assert.Equal("", rec.Names);
        Assert.NotEqual(PageMainGame.NoTap, page.oldTap); // the second tap opened its own window
    }

    [Theory]
    [InlineData(67.5f, true)] // 1080 / 480 x 30
    [InlineData(68f, false)]
    public void The_double_tap_radius_scales_with_the_screen_width(float apart, bool skis)
    {
        var (h, _, rec) = InRun(1080, 1920);
        var a = Center(h);
        // The offset is vertical but the limit follows the width: 30 x 1080 / 480 = 67.5,
        // inclusive. Scaled by height it would be 30 x 1920 / 800 = 72, and the 68 px case would
        // wrongly count.
        TwoTaps(h, a, a + new Vector2(0, apart), 0.1f);
        Assert.Equal(skis ? "skis" : "", rec.Names);
    }

    [Fact]
    public void An_earlier_taps_clear_also_ends_a_later_window()
    {
        var (h, page, rec) = InRun();
        var a = new Vector2(100, 400);
        var b = new Vector2(380, 400);
        TwoTaps(h, a, b, 0.2f); // far apart: b opens a window, a's clear is still pending
        // The third tap is close enough to b in time and place, but a's clear runs between them
        // and wipes b's window, so this tap only opens a new one.
        h.Frames((int)MathF.Round(0.15f / GameHarness.FrameTime) - 2).Tap(b); // 0.35 s after a, 0.15 s after b
        Assert.Equal("", rec.Names);
        Assert.Equal(b, page.oldTap);
    }

    [Fact]
    public void The_second_tap_of_a_double_tap_also_starts_a_swipe_from_its_own_position()
    {
        var (h, page, rec) = InRun();
        var a = new Vector2(240, 400);
        var b = a + new Vector2(10, 10);
        h.PressAt(a).Release().Frames(5).PressAt(b);
        Assert.Equal("skis", rec.Names);
        Assert.Equal(new Vector2(b.X, 800 - b.Y), page.startPos);
        // 49 px left of b is only 39 px left of a, so the swipe passes the threshold only when
        // measured from the second press.
        h.DragTo(b + new Vector2(-49, 0)).Release();
        Assert.Equal("skis,left", rec.Names);
    }

    // ---- pause and the overlay's buttons ----------------------------------------------------------

    [Fact]
    public void A_press_held_through_a_pause_does_not_swipe_after_it()
    {
        var (h, page, rec) = InRun();
        var start = Center(h);
        h.PressAt(start);
        h.World.Clock.TimeScale = 0f;
        // The press sees both a short and a long drag while time stands still; the long one must
        // neither send nor be remembered for later.
        h.DragTo(start + new Vector2(0, -20)).Frames(5).DragTo(start + new Vector2(200, 0));
        Assert.False(page.firstSwipe);
        h.World.Clock.TimeScale = 1f;
        // Time runs again but the finger was never lifted, so even these long drags send nothing.
        // Only the new press further down may swipe.
        h.DragTo(start + new Vector2(250, 0)).DragTo(start + new Vector2(0, 300)).Release();
        Assert.Equal("", rec.Names);

        h.Wait(0.4f).PressAt(start).DragTo(start + new Vector2(200, 0)).Release();
        Assert.Equal("right", rec.Names);
    }

    [Fact]
    public void Presses_that_begin_while_paused_are_not_gestures()
    {
        var (h, page, rec) = InRun();
        h.World.Clock.TimeScale = 0f;
        var a = new Vector2(240, 400);
        // In a running game these taps would make a double tap and the drag a swipe, so each
        // gesture is covered by the one empty result.
        h.Tap(a).Frames(3).Tap(a).PressAt(a).DragTo(a + new Vector2(200, 0)).Release();
        h.Key(Key.Left).Key(Key.Space);
        Assert.Equal("", rec.Names);
        Assert.Equal(PageMainGame.NoTap, page.oldTap);
    }

    [Fact]
    public void Presses_on_the_pause_button_are_neither_swipes_nor_taps()
    {
        var (h, page, rec) = InRun();
        int pauses = 0;
        // The hook only counts and leaves TimeScale alone, so the missing gestures below are due
        // to the button and not to a stopped clock.
        page.OnBackInRun = () => pauses++;
        var button = h.ScreenCenterOf(page.buttonPause!);
        h.Tap(button).Frames(3).Tap(button);
        Assert.Equal(2, pauses);
        // The press begins on the button and then travels far beyond the threshold outside it;
        // where it began decides that it is no swipe.
        h.PressAt(button).DragTo(button + new Vector2(300, 0)).DragTo(button + new Vector2(0, 400)).Release();
        Assert.Equal("", rec.Names);
        Assert.Equal(PageMainGame.NoTap, page.oldTap);

        // the touch area still has the rest of the screen
        var c = Center(h);
        h.PressAt(c).DragTo(c + new Vector2(0, 200)).Release();
        Assert.Equal("down", rec.Names);
    }

    // ---- keys and gamepad -----------------------------------------------------------------------

    [Theory]
    [InlineData(Key.Left, "left")]
    [InlineData(Key.A, "left")]
    [InlineData(Key.GamepadLeft, "left")]
    [InlineData(Key.Right, "right")]
    [InlineData(Key.D, "right")]
    [InlineData(Key.GamepadRight, "right")]
    [InlineData(Key.Up, "up")]
    [InlineData(Key.W, "up")]
    [InlineData(Key.GamepadUp, "up")]
    [InlineData(Key.Down, "down")]
    [InlineData(Key.S, "down")]
    [InlineData(Key.GamepadDown, "down")]
    [InlineData(Key.Space, "skis")]
    [InlineData(Key.GamepadSouth, "skis")]
    public void Keys_and_gamepad_send_the_swipe_commands(Key key, string expected)
    {
        var (h, _, rec) = InRun();
        h.Key(key);
        // held down, a key sends once
        h.World.Input.SetKey(key, true);
        h.Frames(5);
        h.World.Input.SetKey(key, false);
        h.Frames(1);
        // One command comes from the short key press and one from the five-frame hold; a repeating
        // key would add more.
        Assert.Equal(expected + "," + expected, rec.Names);
        Assert.All(rec.Commands, c => Assert.True(c.Check));
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.GamepadStart)]
    public void P_and_start_pause_through_the_pause_hook_only_in_play(Key key)
    {
        var (h, page, _) = InRun();
        int pauses = 0;
        page.OnBackInRun = () => pauses++;
        h.Key(key);
        Assert.Equal(1, pauses);

        // Each blocking condition is tried alone: first the status with the clock running, then
        // the stopped clock with the status back at play. The count must stay at 1.
        Modules.statusGame = StatusGame.over;
        h.Key(key);
        Modules.statusGame = StatusGame.play;
        h.World.Clock.TimeScale = 0f;
        h.Key(key);
        Assert.Equal(1, pauses);
    }

    // ---- sensitivity ----------------------------------------------------------------------------

    [Theory]
    [InlineData(0, 60f)]
    [InlineData(50, 50f)]
    [InlineData(60, 48f)]
    [InlineData(100, 40f)]
    [InlineData(57, 49f)] // 1.4 is rounded
    public void Sensitivity_shifts_both_thresholds_from_the_untouched_values(int sensitivity, float threshold)
    {
        var h = new GameHarness().BootToMenu();
        var page = h.MainPage!;
        Assert.Equal(48f, page.minSwipeDistX); // applied at the page's creation with the default 60
        // Two updates in a row show that the shift starts from the origin values. Were it added to
        // the current threshold, 0 would give 60 and a following 100 would give 50 instead of 40.
        Modules.valueSensitivity = 0;
        Modules.UpdateValueSensitivity();
        Modules.valueSensitivity = sensitivity;
        Modules.UpdateValueSensitivity();
        // The rows fit 50 plus a rounded shift of 10 - sensitivity / 5: for 57 that is 10 - 11.4 =
        // -1.4, rounded to -1, so 49.
        Assert.Equal(threshold, page.minSwipeDistX);
        Assert.Equal(threshold, page.minSwipeDistY);
        Assert.Equal(50f, page.originSwipeDistX);
        Assert.Equal(50f, page.originSwipeDistY);
    }
}
