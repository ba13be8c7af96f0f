/*
 * Checks the run overlay and the menu counters by driving a booted game and reading back its scene
 * objects, labels and saved values. Most tests start a run, ask for panels or find the item
 * buttons, let frames or seconds pass, then compare slots, step counts and laid-out boxes. They
 * reach the game mainly through the static Modules registry, so its values must be set before the
 * step that reads them. The timing and slot tests do with less: a bare world, or only the
 * registry. The last class starts the game as a separate process and judges a screenshot by its
 * colours.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>The run overlay's power-up timer panels, the item buttons and the menu's counters.</summary>
public class RunHudTests
{
    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>A run under control with the world held still, so that nothing crashes the hero meanwhile.</summary>
    static GameHarness Run(int headStarts = 0, int boosters = 0, bool tutorial = false)
    {
        // Stock and tutorial flag are written after the boot and before StartRun, so they are in
        // place when the run begins and its item buttons are expected to match them.
        var h = new GameHarness().BootToMenu();
        Modules.gameGuide = tutorial ? "YES" : "NO";
        Modules.totalHeadStart = headStarts;
        Modules.totalScoreBooster = boosters;
        h.StartRun();
        // Only the terrain controller is switched off. The clock and the overlay go on, so the
        // panels still count and close.
        h.Find("CamContent").GetComponent<TerrainController>()!.Enabled = false;
        return h.Frames(2);
    }

    /// <summary>
    /// Asks for a panel and gives it one frame before looking it up by kind. If none is found it
    /// throws, so callers need no null check. A kind that already has a panel gives back that same
    /// panel.
    /// </summary>
    static PanelShowUseItem Show(GameHarness h, TypeItems kind)
    {
        Modules.SetPanelShowItem(kind, Icons.Star);
        h.Frames(1);
        return Modules.FindPanel(kind) ?? throw new Xunit.Sdk.XunitException($"no panel for {kind}");
    }

    /// <summary>
    /// Runs the layout at the current screen size first, so the bounds reflect where things stand
    /// now. Y grows downwards: Top is the smaller value, and anything higher on the screen has a
    /// smaller Y. That is why the tests subtract heights from the floor.
    /// </summary>
    static (float Top, float Bottom, float Left, float Right) Box(GameHarness h, SceneObject o)
    {
        UiSystem.Of(h.World).Layout(h.World.Input.ScreenWidth, h.World.Input.ScreenHeight);
        var (min, max) = (o.GetComponent<UiElement>() ?? throw new Xunit.Sdk.XunitException(o.Name)).CanvasBounds;
        return (min.Y, max.Y, min.X, max.X);
    }

    static float FloorTop(GameHarness h) => Box(h, h.Find("ItemsFloor")).Top;

    /// <summary>
    /// Needs a started run, since the holder is taken as present. Destroyed children are skipped
    /// because they can still hang in the holder; a button that is merely inactive is still listed.
    /// </summary>
    static List<SceneObject> Buttons()
    {
        var list = new List<SceneObject>();
        var holder = Modules.containButtonBuy!;
        for (int i = 0; i < holder.ChildCount; i++)
            if (!holder.GetChild(i).IsDestroyed) list.Add(holder.GetChild(i));
        return list;
    }

    /// <summary>
    /// Single throws on no match and on a second one, so each lookup also checks that the code
    /// occurs exactly once.
    /// </summary>
    static SceneObject Button(string code) => Buttons().Single(b => b.GetComponent<ButtonItemBuy>()!.codeItem == code);

    // ---- durations -----------------------------------------------------------------------------

    [Theory]
    // kind, the level of its own upgrade, expected range; every other upgrade sits at another level
    [InlineData(TypeItems.sneaker, 0, 5f, 10f)]
    [InlineData(TypeItems.sneaker, 4, 17f, 22f)]
    [InlineData(TypeItems.magnet, 10, 35f, 40f)]
    [InlineData(TypeItems.jetpack, 2, 11f, 16f)]
    [InlineData(TypeItems.xpoint, 1, 8f, 13f)]
    [InlineData(TypeItems.hoverbike, 3, 14f, 19f)]
    [InlineData(TypeItems.hoverboard, 0, 10f, 12f)]
    [InlineData(TypeItems.hoverboard, 10, 40f, 42f)]
    [InlineData(TypeItems.trampoline, 5, 25f, 27f)]     // any other kind times as the hoverboard
    public void Duration_range_is_the_kinds_base_plus_three_seconds_per_level_of_its_own_upgrade(TypeItems kind, int level, float min, float max)
    {
        Modules.ResetRegistry();
        // decoys: each upgrade at a different level, so a wrong pick shows
        Modules.levelUpgradePower = 7; Modules.levelUpgradeMagnet = 8; Modules.levelUpgradeRocket = 9;
        Modules.levelUpgradeXPoint = 6; Modules.levelUpgradeCable = 5; Modules.levelUpgradeSkis = 4;
        // Overwrites one decoy with the level under test. A jetpack at level 2 gives 5 + 3 * 2 =
        // 11 up to 16, while reading the magnet's 8 by mistake would give 29 to 34.
        switch (kind)
        {
            case TypeItems.sneaker: Modules.levelUpgradePower = level; break;
            case TypeItems.magnet: Modules.levelUpgradeMagnet = level; break;
            case TypeItems.jetpack: Modules.levelUpgradeRocket = level; break;
            case TypeItems.xpoint: Modules.levelUpgradeXPoint = level; break;
            case TypeItems.hoverbike: Modules.levelUpgradeCable = level; break;
            // Hoverboard and trampoline both land here and share one upgrade. The trampoline at
            // level 5 expects 10 + 3 * 5 = 25, and its range is 2 seconds wide instead of 5.
            default: Modules.levelUpgradeSkis = level; break;
        }
        Assert.Equal(new Vector2(min, max), Modules.GetTimeItemUse(kind));
    }

    /// <summary>A panel in a bare world: enough for its length, which needs only the fixed step.</summary>
    static PanelShowUseItem LonePanel()
    {
        // The reset comes before the new world is registered, so it cannot undo that assignment.
        Modules.ResetRegistry();
        var w = new World(3);
        Modules.world = w;
        return w.Create("Panel").AddComponent<PanelShowUseItem>();
    }

    /// <summary>
    /// Replaces the random draw with a fixed one to pin down the rounding: 7.5 goes up to 8
    /// seconds, or 400 steps, while 8.5 goes down to the same 8.
    /// </summary>
    [Theory]
    [InlineData(7.5f, 8)]      // halves go to the even neighbour
    [InlineData(6.5f, 6)]
    [InlineData(8.5f, 8)]
    [InlineData(9.6f, 10)]
    [InlineData(5.4f, 5)]
    public void A_length_is_the_drawn_seconds_rounded_half_to_even_in_fixed_steps(float drawn, int seconds)
    {
        var panel = LonePanel();
        // A leftover count, so that the zero expected below can only come from ResetTime.
        panel.runTimeCool = 99;
        var range = new Vector2(5, 10);
        // The stub also checks that ResetTime hands its range to the draw unchanged.
        panel.drawSeconds = r => { Assert.Equal(range, r); return drawn; };
        panel.ResetTime(range);
        Assert.Equal(seconds * 50, panel.totalTime);     // 0.02 s steps
        Assert.Equal(0, panel.runTimeCool);
        Assert.Equal(range, panel.timeUseItem);
    }

    [Fact]
    public void Drawn_lengths_are_whole_seconds_covering_the_whole_range()
    {
        var panel = LonePanel();
        var seen = new HashSet<int>();
        // Many draws are needed because the end values are rarer: only 5 to 5.5 rounds to 5 and
        // only 9.5 to 10 rounds to 10, half the width that each inner second gets.
        for (int i = 0; i < 400; i++)
        {
            panel.ResetTime(new Vector2(5, 10));
            Assert.Equal(0, panel.totalTime % 50);
            seen.Add(panel.totalTime / 50);
        }
        // Sorted first, because a HashSet promises no order.
        Assert.Equal(new[] { 5, 6, 7, 8, 9, 10 }, seen.Order().ToArray());
    }

    // ---- slots and columns -----------------------------------------------------------------------

    [Theory]
    // slots in use, odd preference, the slot chosen
    [InlineData("", false, 0)]
    [InlineData("", true, 1)]
    [InlineData("0,1,2", false, 3)]
    [InlineData("0,2", false, 1)]
    [InlineData("1", false, 0)]
    [InlineData("1,3", true, 5)]
    [InlineData("3", true, 1)]
    [InlineData("0,2,4", true, 1)]
    [InlineData("2,0,1,4,3", false, 5)]
    public void A_new_panel_takes_the_first_free_slot_of_its_preference(string used, bool oddOnly, int expected)
    {
        // Slots are read from the numberSlot of the holder's children, not from their order:
        // "2,0,1,4,3" still yields 5. With the odd preference the even slots are passed over, so
        // "0,2,4" yields 1.
        var w = new World(1);
        var holder = w.Create("Holder");
        // Dropping empty entries turns "" into no panels at all; otherwise int.Parse would throw
        // on the empty text.
        foreach (var s in used.Split(',', StringSplitOptions.RemoveEmptyEntries))
            w.Create("P" + s, holder).AddComponent<PanelShowUseItem>().numberSlot = int.Parse(s);
        Assert.Equal(expected, Modules.ChooseSlot(holder, oddOnly));
    }

    /// <summary>
    /// A slot number holds both column and row: even is left, odd is right, and half of it, rounded
    /// down, is the row above the floor. Owning either item limits new panels to the odd slots, so
    /// four panels then stack up in one column.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 0, 1, 2, 3 })]
    [InlineData(2, 0, new[] { 1, 3, 5, 7 })]    // owned items keep the left column for their buttons
    [InlineData(0, 1, new[] { 1, 3, 5, 7 })]
    public void Panels_fill_two_columns_from_the_floor_up(int headStarts, int boosters, int[] slots)
    {
        var h = Run(headStarts, boosters);
        var kinds = new[] { TypeItems.sneaker, TypeItems.magnet, TypeItems.xpoint, TypeItems.hoverboard };
        var panels = kinds.Select(k => Show(h, k)).ToArray();
        Assert.Equal(slots, panels.Select(p => p.numberSlot).ToArray());
        // Long enough for the panels to reach their places, short enough that none runs out: even
        // a 5 second timer has about 70% left, which fits the bar's range below.
        h.Wait(1.5f);

        float floor = FloorTop(h);
        for (int i = 0; i < panels.Length; i++)
        {
            var p = panels[i];
            var o = p.Object;
            bool left = p.numberSlot % 2 == 0;
            Assert.Equal(left ? "PanelShowEatItemsLeft" : "PanelShowEatItemsRight", o.Name);
            var box = Box(h, o);
            // Integer division gives the row: slot 5 is 5 / 2 = 2, so its bottom edge stands two
            // row heights above the floor.
            Assert.Equal(floor - Modules.PanelRowHeight * (p.numberSlot / 2), box.Bottom, 1);
            Assert.True(left ? box.Left < 40 : box.Right > 440, $"{kinds[i]} at x {box.Left}..{box.Right}");
            Assert.Same(Icons.Star, o.Find("Icon")!.GetComponent<UiImage>()!.Texture);
            // The hoverboard's panel shows the stock less one; the other kinds here leave the
            // number blank.
            Assert.Equal(kinds[i] == TypeItems.hoverboard ? (Modules.totalSkis - 1).ToString() : "", o.Find("Number")!.GetComponent<UiLabel>()!.Text);
            Assert.InRange(o.Find("RunTime")!.GetComponent<UiImage>()!.FillAmount, 0.5f, 1f);
        }
    }

    [Fact]
    public void A_second_pick_up_restarts_the_same_panel_even_while_it_closes()
    {
        var h = Run();
        var magnet = Show(h, TypeItems.magnet);
        h.Wait(1f);
        // One second is about 50 fixed steps of 0.02 s; the margin allows for the frames around
        // it.
        Assert.InRange(magnet.runTimeCool, 40, 60);
        var bar = magnet.imgProgressBar!;
        Assert.True(bar.FillAmount < 0.99f);

        Modules.SetPanelShowItem(TypeItems.magnet, Icons.Star);
        h.Frames(1);
        // The panel must be reused, not replaced: same object, and still the only child of the
        // holder. A second panel would leave two timers for one power-up.
        Assert.Same(magnet, Modules.FindPanel(TypeItems.magnet));
        Assert.Single(Modules.containMesItems!.Children);
        Assert.InRange(magnet.runTimeCool, 0, 2);
        Assert.InRange(magnet.totalTime, 5 * 50, 10 * 50);
        Assert.Equal("PanelOpen", magnet.GetComponent<Animator>()!.CurrentState);
        Assert.True(bar.FillAmount > 0.99f);

        // taken away without ending the power-up, then picked up again before it is gone: it stays, and ends it later
        magnet.RemovePanel(false);
        // A few frames, so that the closing has begun but is not yet over when the item is picked
        // up again.
        h.Frames(3);
        Assert.True(magnet.IsClosing);
        Modules.SetPanelShowItem(TypeItems.magnet, Icons.Star);
        // Longer than a closing takes. Had the pick-up failed to cancel it, the panel would be
        // gone by now.
        h.Wait(0.6f);
        Assert.False(magnet.IsDestroyed);
        Assert.False(magnet.IsClosing);
        Assert.True(magnet.handleContent);
        Assert.Equal("PanelShown", magnet.GetComponent<Animator>()!.CurrentState);
    }

    /// <summary>
    /// Compares three timers under one condition at a time. The sneaker stands for the ordinary
    /// kinds, jetpack and hoverbike for the flight kinds, which go on counting in every case but
    /// the pause.
    /// </summary>
    [Theory]
    [InlineData("useRocket")]
    [InlineData("useJumper")]
    [InlineData("useCable")]
    [InlineData("flyScene")]
    [InlineData("bonusEffect")]
    [InlineData("paused")]
    public void Ordinary_timers_stand_still_during_flights_and_outside_play_while_flight_timers_count(string condition)
    {
        var h = Run();
        var sneaker = Show(h, TypeItems.sneaker);
        var jetpack = Show(h, TypeItems.jetpack);
        var bike = Show(h, TypeItems.hoverbike);
        h.Wait(0.5f);
        // Switches the tested condition on and off again; the two scene states go back to play,
        // the pause back to normal time.
        void Set(bool on)
        {
            switch (condition)
            {
                case "useRocket": Modules.useRocket = on; break;
                case "useJumper": Modules.useJumper = on; break;
                case "useCable": Modules.useCable = on; break;
                case "flyScene": Modules.statusGame = on ? StatusGame.flyScene : StatusGame.play; break;
                case "bonusEffect": Modules.statusGame = on ? StatusGame.bonusEffect : StatusGame.play; break;
                case "paused": h.World.Clock.TimeScale = on ? 0f : 1f; break;
            }
        }

        // Baselines are taken half a second in, when the timers are already counting and the bar
        // has moved, so a standstill differs from a fresh start.
        int s0 = sneaker.runTimeCool, j0 = jetpack.runTimeCool, b0 = bike.runTimeCool;
        float bar0 = sneaker.imgProgressBar!.FillAmount;
        Set(true);
        h.Wait(1f);
        // Exact equality: not one step may slip through while the timer is held.
        Assert.Equal(s0, sneaker.runTimeCool);
        Assert.Equal(bar0, sneaker.imgProgressBar!.FillAmount);
        if (condition == "paused")
        {
            // a pause stops the fixed step: nothing counts
            Assert.Equal(j0, jetpack.runTimeCool);
            Assert.Equal(b0, bike.runTimeCool);
        }
        else
        {
            // One second is 50 steps, with two either way for frame timing.
            Assert.InRange(jetpack.runTimeCool - j0, 48, 52);
            Assert.InRange(bike.runTimeCool - b0, 48, 52);
        }

        Set(false);
        h.Wait(1f);
        // Measured from the old baseline: the count resumes where it stopped, at about s0 + 50.
        // Had the held second counted too, it would be near s0 + 100.
        Assert.InRange(sneaker.runTimeCool - s0, 48, 52);
    }

    /// <summary>
    /// The left column holds slots 0, 2 and 4, the right one 1 and 3. When slot 0 ends, 2 becomes 0
    /// and 4 becomes 2, each keeping its parity and so its column.
    /// </summary>
    [Fact]
    public void Ending_a_panel_drops_the_higher_panels_of_its_column_a_row_and_leaves_the_other_column()
    {
        var h = Run();
        var sneaker = Show(h, TypeItems.sneaker);     // slot 0
        var magnet = Show(h, TypeItems.magnet);       // 1
        var xpoint = Show(h, TypeItems.xpoint);       // 2
        var jetpack = Show(h, TypeItems.jetpack);     // 3
        var board = Show(h, TypeItems.hoverboard);    // 4
        h.Wait(1.5f);
        float floor = FloorTop(h);
        // Taken once the panels have settled, to be compared exactly with the right column
        // afterwards.
        var rightBefore = (Box(h, magnet.Object), Box(h, jetpack.Object));

        sneaker.RemovePanel(true);
        h.Frames(2);
        Assert.True(sneaker.IsClosing);
        Assert.Equal("PanelClose", sneaker.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(0f, sneaker.imgProgressBar!.FillAmount);
        h.Wait(PanelShowUseItem.CloseSeconds + 0.05f);
        Assert.True(Modules.IsReleased(sneaker.Object));
        Assert.Equal((0, 1, 2, 3), (xpoint.numberSlot, magnet.numberSlot, board.numberSlot, jetpack.numberSlot));

        // The slot numbers are already right at this point; the extra second lets the panels
        // arrive at their new rows before they are measured.
        h.Wait(1f);
        Assert.Equal(floor, Box(h, xpoint.Object).Bottom, 1);
        Assert.Equal(floor - Modules.PanelRowHeight, Box(h, board.Object).Bottom, 1);
        Assert.Equal(rightBefore, (Box(h, magnet.Object), Box(h, jetpack.Object)));

        // the next new panel fills the freed slot
        Assert.Equal(4, Show(h, TypeItems.hoverbike).numberSlot);
    }

    [Fact]
    public void Time_up_closes_a_panel_by_itself_and_a_crash_takes_every_panel_at_once()
    {
        var h = Run();
        var sneaker = Show(h, TypeItems.sneaker);
        // Show has already drawn a length, so the stub needs a second ResetTime to take effect. It
        // ignores the range and gives 1 second, or 50 steps.
        sneaker.drawSeconds = _ => 1f;
        sneaker.ResetTime(new Vector2(5, 10));
        Show(h, TypeItems.magnet);
        Show(h, TypeItems.xpoint);
        // Just past the 50 steps: the panel has begun to close by itself but is not yet released,
        // which takes the further wait below.
        h.Wait(1.1f);
        Assert.True(sneaker.IsClosing);
        h.Wait(0.4f);
        Assert.True(Modules.IsReleased(sneaker.Object));

        var left = Modules.containMesItems!;
        Assert.Equal(2, left.ChildCount);
        Modules.statusGame = StatusGame.over;
        // Two frames are too few for a closing animation, so the panels must go at once when the
        // state turns to over.
        h.Frames(2);
        Assert.Equal(0, left.ChildCount);
    }

    // ---- item buttons ----------------------------------------------------------------------------

    [Theory]
    // owned head starts and boosters; expected height above the floor of each button (-1: none)
    [InlineData(1, 1, 0, 120)]
    [InlineData(0, 2, -1, 0)]
    [InlineData(3, 0, 0, -1)]
    public void Item_buttons_stand_in_the_left_column_the_head_start_lowest(int headStarts, int boosters, int headY, int boosterY)
    {
        // The lowest place goes to whichever item is owned: with no head start the booster stands
        // on the floor, otherwise 120 above it.
        var h = Run(headStarts, boosters);
        h.Wait(1f);
        float floor = FloorTop(h);
        Assert.Equal((headY >= 0 ? 1 : 0) + (boosterY >= 0 ? 1 : 0), Buttons().Count);
        foreach (var (code, y, count, icon) in new[] { ("headStart", headY, headStarts, Modules.iconHeadStart), ("scoreBooster", boosterY, boosters, Modules.iconScoreBooster) })
        {
            if (y < 0) continue;
            var b = Button(code);
            // Negative because up is towards smaller Y, in the button's local position as on the
            // canvas.
            Assert.Equal(-y, b.LocalPosition.Y);
            var box = Box(h, b);
            Assert.Equal(floor - y, box.Bottom, 1);
            Assert.True(box.Left < 40);
            Assert.Equal(count.ToString(), b.Find("Number")!.GetComponent<UiLabel>()!.Text);
            Assert.Same(icon, b.Find("Icon")!.GetComponent<UiImage>()!.Texture);
        }
    }

    /// <summary>
    /// Goes by whether the lock's image is drawn, not by whether its object is active.
    /// </summary>
    static bool Locked(SceneObject button) => button.Find("IconLock")!.GetComponent<UiImage>()!.ImageEnabled;

    [Fact]
    public void The_head_start_is_locked_until_the_hoverbike_is_allowed_then_a_tap_spends_one_and_the_last_gives_its_place()
    {
        var h = Run(headStarts: 1, boosters: 2);
        var head = Button("headStart");
        var booster = Button("scoreBooster");
        Assert.False(Modules.allowUseHoverbike);
        Assert.True(Locked(head));
        Assert.True(head.Find("IconLock")!.Find("Lock")!.ActiveSelf);
        Assert.False(Locked(booster));
        // hold the hero's roof probe, which would allow the hoverbike under the open sky
        Modules.mainCharacter!.GetComponent<HeroController>()!.CancelInvoke(nameof(HeroController.CheckCeintBlock));
        h.Wait(0.5f);

        // A tap on the locked button must cost nothing; the count stays at 1.
        h.Click(head);
        Assert.Equal(1, Modules.totalHeadStart);

        Modules.SetAllowHoverbike(true);
        // Checked without letting a frame pass: allowing the hoverbike must itself refresh the
        // lock.
        Assert.False(Locked(head));
        h.Click(head);
        Assert.Equal(0, Modules.totalHeadStart);
        // The new count has to reach the save as well as memory, or a spent item would come back
        // on the next load.
        Assert.Equal("0", SaveLoadData.LoadData("SaveHeadStart", true));
        Assert.Equal("0", head.Find("Number")!.GetComponent<UiLabel>()!.Text);

        // the closing animation ends by taking the button away; the booster drops into the bottom place
        h.Wait(0.4f);
        // The used-up button is switched off, and only then is the booster given time to come
        // down.
        Assert.False(head.ActiveSelf);
        h.Wait(1f);
        Assert.Equal(FloorTop(h), Box(h, booster).Bottom, 1);

        h.Click(booster);
        Assert.Equal(1, Modules.totalScoreBooster);
        Assert.Equal("1", SaveLoadData.LoadData("SaveScoreBooster", true));
        Assert.Equal("1", booster.Find("Number")!.GetComponent<UiLabel>()!.Text);
        Assert.True(booster.ActiveSelf);

        // outside play a tap does nothing
        Modules.statusGame = StatusGame.bonusEffect;
        h.Click(booster);
        Assert.Equal(1, Modules.totalScoreBooster);
    }

    /// <summary>
    /// Three taps show the rule: the booster is refused, the head start is refused at step 3
    /// although the hoverbike is allowed, and at step 5 it goes through, moving the step to 6 and
    /// saving the tutorial as done.
    /// </summary>
    [Fact]
    public void In_the_tutorial_only_the_head_start_at_its_step_works_and_it_ends_the_tutorial()
    {
        var h = Run(headStarts: 2, boosters: 1, tutorial: true);
        h.Wait(0.5f);
        var head = Button("headStart");
        var booster = Button("scoreBooster");
        var guide = Modules.panelGameGuide!;
        Assert.True(guide.ActiveSelf);

        h.Click(booster);
        Assert.Equal(1, Modules.totalScoreBooster);

        Modules.stepGuide = 3;
        Modules.SetAllowHoverbike(true);
        h.Click(head);
        Assert.Equal(2, Modules.totalHeadStart);
        Assert.Equal(3, Modules.stepGuide);

        Modules.stepGuide = 5;
        // Switched on by hand, so that finding it off later proves the tap hid it.
        guide.Find("IconItemBuy")!.GetComponent<UiImage>()!.ImageEnabled = true;
        h.Click(head);
        Assert.Equal(1, Modules.totalHeadStart);
        Assert.Equal(6, Modules.stepGuide);
        Assert.Equal("NO", Modules.gameGuide);
        Assert.Equal(AllLanguages.Text(AllLanguages.playBeginMove), guide.Find("TextGuide")!.GetComponent<UiLabel>()!.Text);
        Assert.False(guide.Find("IconItemBuy")!.GetComponent<UiImage>()!.ImageEnabled);
        Assert.Equal("NO", SaveLoadData.LoadData("SaveGameGuide", true));
        // Gives the closing message its time on screen before the guide must be gone.
        h.Wait(1.1f);
        Assert.False(guide.ActiveSelf);

        // past the tutorial the booster works
        h.Click(booster);
        Assert.Equal(0, Modules.totalScoreBooster);
    }

    /// <summary>
    /// With one booster alone the holder has a single button. After the rebuild the head start
    /// takes the bottom place and the booster stands 120 higher. Counting live buttons also shows
    /// that the old one was not left behind.
    /// </summary>
    [Fact]
    public void A_reward_during_the_run_builds_the_buttons_anew_and_a_new_head_start_shows_its_lock()
    {
        var h = Run(headStarts: 0, boosters: 1);
        h.Wait(0.5f);
        Assert.Single(Buttons());
        Modules.totalHeadStart = 2;
        h.MainPage!.ReCreateButtonItemBuys();
        h.Frames(1);
        Assert.Equal(2, Buttons().Count);
        Assert.Equal(0f, Button("headStart").LocalPosition.Y);
        Assert.Equal(-120f, Button("scoreBooster").LocalPosition.Y);
        Assert.True(Locked(Button("headStart")));
    }

    // ---- menu counters ---------------------------------------------------------------------------

    static List<UiLabel> Floating(SceneObject? parent)
    {
        // Collects the announcements still alive under a counter, recognised by a TextXPoint label
        // somewhere below the child. Destroyed children are left out, so an empty list means that
        // no announcement is showing.
        var list = new List<UiLabel>();
        for (int i = 0; i < parent!.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.IsDestroyed && c.FindDeep("TextXPoint")?.GetComponent<UiLabel>() is { } l) list.Add(l);
        }
        return list;
    }

    /// <summary>
    /// Follows the counters through launch, loss and delayed gain. Each announcement is the present
    /// count less the old value the page keeps, and that value moves on only once the change has
    /// been announced.
    /// </summary>
    [Fact]
    public void The_menu_counters_announce_every_change_up_or_down_when_in_sight()
    {
        var h = new GameHarness();
        h.BootToMenu();
        var page = h.MainPage!;
        // Both names must lead to one label, so that the text checked below is the one the menu
        // shows.
        Assert.Same(page.textTotalSkis, page.textSkis);
        Assert.Same(page.textTotalKeys, page.textKey);
        // Set before the first check, which compares with nothing seen so far: 4 - 0 gives "+4",
        // and the 5 hoverboards give "+5".
        Modules.totalKey = 4;

        // the first check after launch announces the whole counts
        h.WaitUntil(() => Floating(page.parentSkis).Count > 0, 2.5f, "the first announcement");
        Assert.Equal("+5", Floating(page.parentSkis).Single().Text);
        Assert.Equal("+4", Floating(page.parentKey).Single().Text);
        // By now the floating text has gone and the counter itself has taken over the new number.
        h.Wait(0.4f);
        Assert.Empty(Floating(page.parentSkis));
        Assert.Equal("5", page.textSkis!.Text);
        Assert.Equal("4", page.textKey!.Text);
        Assert.Equal((5, 4), (page.oldValueSkis, page.oldValueKeys));

        // unchanged counts announce nothing
        h.Wait(2f);
        Assert.Empty(Floating(page.parentSkis));

        // a run that used a hoverboard: back on the menu the loss is announced in red
        h.StartRun();
        // From 5 to 4, so the difference is -1; the keys are untouched and must stay silent.
        Modules.totalSkis--;
        Modules.SaveSkis();
        page.ResetGame();
        h.WaitUntil(() => Floating(page.parentSkis).Count > 0, 2.5f, "the announcement of the loss");
        var loss = Floating(page.parentSkis).Single();
        Assert.Equal("-1", loss.Text);
        Assert.Equal(page.colorDecrease, loss.Color);
        Assert.Empty(Floating(page.parentKey));

        // a gain made while another page covers the menu waits until the menu is back
        h.Wait(0.5f);
        Modules.totalKey += 3;
        Modules.containMainGame!.SetActive(false);
        h.Wait(2.2f);
        // The old value has to stay at 4 while the menu is hidden. Were it moved on unseen, the 7
        // - 4 = 3 keys would never be announced.
        Assert.Equal(4, page.oldValueKeys);
        Modules.containMainGame.SetActive(true);
        h.WaitUntil(() => Floating(page.parentKey).Count > 0, 2.5f, "the delayed announcement");
        Assert.Equal("+3", Floating(page.parentKey).Single().Text);
        h.Wait(0.4f);
        Assert.Equal("7", page.textKey.Text);
    }

    /// <summary>
    /// One call must bring three places into step: the total in memory, the label and the save, all
    /// at 120 + 50 = 170.
    /// </summary>
    [Fact]
    public void Coins_granted_on_the_menu_are_stored_and_shown()
    {
        var h = new GameHarness().BootToMenu();
        Modules.totalCoin = 120;
        h.MainPage!.AddCoin(50);
        Assert.Equal(170, Modules.totalCoin);
        Assert.Equal("170", h.MainPage.textTotalCoins!.Text);
        Assert.Equal("170", SaveLoadData.LoadData("SaveCoin", true));
    }
}

/// <summary>The run overlay's item button in the real window.</summary>
[Collection(SerialCollection.Name)]
public class RunHudWindowTests
{
    [WindowFact]
    public void A_run_shows_the_head_start_tile_with_its_count_in_the_bottom_left_corner()
    {
        // A new, uniquely named folder serves as the game's data directory, so no earlier save can
        // change the starting stock that the picture is judged by.
        string dir = Path.Combine(Path.GetTempPath(), "dashling-hud-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "run.png");
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Dashling.dll"), "--data-dir", dir, "--seed", "3", "--start-run", "--autoplay",
                         "--screenshot", shot, "--at", "9" })
                psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Standard error is drained in the background while standard output is read to its
            // end. Reading one after the other could hang: a full error pipe would block the game,
            // and the test would wait on its output for good.
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(90_000), "the game did not exit");
            // Both streams go into the failure message, since they are the only trace of what went
            // wrong in the other process.
            Assert.True(p.ExitCode == 0 && File.Exists(shot), output + err.Result);

            var img = PngImage.Load(shot);
            // a fresh player owns three head starts: a purple tile stands on the floor at the left, its coral badge at its top right
            Assert.True(Share(img, 20, 690, 100, 770, (r, g, b) => b > 180 && b > r + 50 && b > g + 80) > 0.4, "no head-start tile");
            // The box is 30 by 30 pixels, so more than 180 of its 900 must be coral. The tile
            // above needs over 2560 of 6400.
            Assert.True(Share(img, 96, 660, 126, 690, (r, g, b) => r > 200 && g < 140 && b < 130) > 0.2, "no count badge");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Counts the matching pixels in a box whose right and lower edges are excluded, so 20 to 100
    /// is 80 columns. The cast keeps the fraction, which integer division would cut to 0 or 1. An
    /// empty box gives NaN, which fails every "greater than" check.
    /// </summary>
    static double Share(PngImage img, int x0, int y0, int x1, int y1, Func<int, int, int, bool> match)
    {
        int hit = 0, all = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r, g, b) = img.Pixel(x, y);
            all++;
            if (match(r, g, b)) hit++;
        }
        return hit / (double)all;
    }
}
