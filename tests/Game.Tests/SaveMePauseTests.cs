/*
 * Plays whole runs through GameHarness and checks what a crash, its revive offer and a pause leave
 * in the static Modules registry and in the store. Run boots to the menu, starts a run and swaps
 * the moving terrain for a flat floor, while Playing keeps the terrain, because the pause test
 * must see a moving chunk stand still. A test crashes the hero, waits for the offer and answers it
 * through the dialog's own handlers, clicks, taps or the back key. Modules is shared by the
 * harnesses a test creates, so values to compare must be read before the next one boots.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// The revive offer after a crash, the revive itself, and pausing a run. The offer is played on a stage: a run
/// with the terrain stopped and its chunks put away, a flat floor under the hero and fixtures placed around it;
/// the crash is the hero's own crash operation, and the dialog opens a second later as in play.
/// </summary>
public class SaveMePauseTests
{
    sealed class Stage
    {
        public required GameHarness H;
        public required HeroController Hero;
        /// <summary>
        /// Looked up in the registry at each access, so it follows whichever run booted last. After
        /// a second Run, the first stage's Offer no longer leads to the first run's dialog.
        /// </summary>
        public MessageSaveMe Offer => Modules.mesSaveMeBox!.GetComponent<MessageSaveMe>()!;
        public SceneObject BuyKeys => Modules.mesNotEnoughKey!;
        public PageMainGame Page => H.MainPage!;

        /// <summary>A crash, then frames until the offer counts down.</summary>
        public void Crash()
        {
            // The status turns to over within this call, while the dialog opens only later. That
            // is why the status is asserted at once and the offer is waited for, with 2 s as the
            // limit before the test fails.
            Hero.ColliderWithBarrier(TypeFalling.front);
            Assert.Equal(StatusGame.over, Modules.statusGame);
            H.WaitUntil(() => Offer.mesShow, 2f, "the save-me offer");
        }

        /// <summary>
        /// Makes a box the revive can find by layer. Only the Item layer gets a trigger collider; a
        /// barrier stays solid. The caller adds the component that tells what the fixture is.
        /// </summary>
        public SceneObject Fixture(string name, Vector3 at, int layer)
        {
            var o = H.World.Create(name);
            o.Layer = layer;
            o.Position = at;
            o.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
            o.AddComponent<BoxCollider>().IsTrigger = layer == Layers.Item;
            return o;
        }
    }

    /// <summary>
    /// Builds the stage in a fixed order: boot first, because loading the save would overwrite the
    /// values set here, then the overrides, then the run. With giftGiven false the gift flag is
    /// left as the store gave it, which lets a test watch the first decline.
    /// </summary>
    static Stage Run(MemoryStore? store = null, bool giftGiven = true)
    {
        var h = new GameHarness(store).BootToMenu();
        Modules.gameGuide = "";
        // Marks the first-decline gift as already given, so a declined offer goes straight to the
        // results.
        if (giftGiven) Modules.bonusFirst = 1;
        h.StartRun();
        var terrain = h.Find("CamContent").GetComponent<TerrainController>()!;
        // The controller is stopped before its chunks are hidden, so that it does not go on moving
        // or showing chunks over the test floor.
        terrain.Enabled = false;
        foreach (var chunk in terrain.listShowTerrain) chunk.SetActive(false);
        var floor = h.World.Create("TestFloor");
        floor.Layer = Layers.Ground;
        // For a unit box scaled to height 1, a centre at y -0.5 puts the top face at y 0. The
        // length of 400 leaves room for the fixtures, the farthest of which stands at z 90.
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.LocalScale = new Vector3(40, 1, 400);
        floor.AddComponent<BoxCollider>();
        // Ten frames on the new floor must leave the run in play. A stage that ended the run by
        // itself would make the crashes below meaningless.
        h.Frames(10);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        return new Stage { H = h, Hero = Modules.mainCharacter!.GetComponent<HeroController>()! };
    }

    /// <summary>
    /// Any of the three pages may follow a run, depending on how it went, so a test that only asks
    /// whether the run ended accepts each of them.
    /// </summary>
    static bool ResultsShown(GameHarness h) =>
        h.Find("ContainAchievement").ActiveSelf || h.Find("ContainHighScore").ActiveSelf || h.Find("ContainOpenBox").ActiveSelf;

    // ---- paying with keys ------------------------------------------------------------------------

    [Fact]
    public void Each_revive_of_a_run_costs_twice_the_last_and_exactly_enough_keys_leaves_none()
    {
        // The price doubles with the revives already made in the run: 1, then 2, then 4. Three
        // keys therefore pay for exactly two revives, 3 - 1 = 2 and 2 - 2 = 0, and the third is
        // refused.
        var s = Run();
        Modules.totalKey = 3;
        // Stored as well as set, so that the reboot at the end can show the payments reached the
        // store and not just the registry.
        Modules.SaveKey();

        s.Crash();
        Assert.Equal("1", s.Offer.textKey!.Text);
        Assert.Equal("3", s.Offer.totalTextKey!.Text);
        s.Offer.ButtonSaveMeClick();
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal((2, 1), (Modules.totalKey, Modules.timeSaveMe));
        // The offer closes by an animation after the revive. The wait lets it finish, so the next
        // crash opens the dialog from its closed state.
        s.H.Wait(0.5f);
        Assert.False(s.Offer.Object.ActiveSelf, "the offer closed by its animation");

        s.Crash();
        Assert.Equal("2", s.Offer.textKey.Text);
        s.Offer.ButtonSaveMeClick();
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal((0, 2), (Modules.totalKey, Modules.timeSaveMe));

        // the third costs 4: nothing is taken, the not-enough-keys dialog tells what is missing
        s.H.Wait(0.5f);
        s.Crash();
        Assert.Equal("4", s.Offer.textKey.Text);
        s.Offer.ButtonSaveMeClick();
        // A refused payment leaves the run over, the keys at 0 and the revive count at 2, so the
        // price stays 4 for a later try.
        Assert.Equal(StatusGame.over, Modules.statusGame);
        Assert.Equal((0, 2), (Modules.totalKey, Modules.timeSaveMe));
        Assert.True(s.BuyKeys.ActiveSelf);
        Assert.Equal("NEED KEYS: 4", s.Page.textNeedKeys!.Text);
        Assert.Equal("0", s.Page.textTotalKeySave!.Text);

        // what was paid is stored
        new GameHarness(s.H.Store).BootToMenu();
        // A new harness on the same store loads the totals again. Had the payments changed only
        // the registry, this would read 3.
        Assert.Equal(0, Modules.totalKey);
    }

    /// <summary>
    /// Declining by time-out must bank the run's coins once. The handlers called after that stand
    /// for clicks that arrive late, and they must find the offer closed: no key taken, no revive,
    /// no second banking.
    /// </summary>
    [Fact]
    public void The_count_down_drains_the_ring_and_its_end_declines_after_which_the_pay_button_does_nothing()
    {
        var s = Run();
        Modules.totalKey = 5;
        Modules.coinPlayer = 40;
        int coins = Modules.totalCoin;
        s.Crash();
        // The 150 counts last about 3 s, or 50 a second. After 1.5 s some 75 remain and the ring
        // stands near 75 / 150 = 0.5; the band of 0.05 either way allows for frame timing.
        Assert.Equal(150, s.Offer.totalTime);
        Assert.Equal(1f, s.Offer.iconCooldown!.FillAmount);
        s.H.Wait(1.5f);
        Assert.InRange(s.Offer.iconCooldown.FillAmount, 0.45f, 0.55f);
        Assert.Equal(StatusGame.over, Modules.statusGame);

        // 1.5 s and 1.6 s make 3.1 s, just past the end of the count.
        s.H.Wait(1.6f);
        Assert.False(s.Offer.mesShow);
        Assert.False(s.Offer.Object.ActiveSelf);
        Assert.True(ResultsShown(s.H), "the run ended");
        Assert.Equal(coins + 40, Modules.totalCoin);

        s.Offer.ButtonSaveMeClick();
        s.Offer.ButtonFreeVideo();
        s.Offer.PanelOutsideClick();
        Assert.Equal(5, Modules.totalKey);
        Assert.Equal(StatusGame.over, Modules.statusGame);
        Assert.Equal(coins + 40, Modules.totalCoin);
    }

    [Theory]
    // how the not-enough-keys dialog is left, keys found meanwhile, revived
    [InlineData("apply", 1, true)]
    [InlineData("apply", 0, false)]
    [InlineData("cancel", 5, false)]
    [InlineData("back key", 5, false)]
    public void Short_of_keys_the_buy_keys_dialog_retries_the_payment_or_declines(string how, int keysFound, bool revived)
    {
        var s = Run();
        Modules.totalKey = 0;
        s.Crash();
        s.Offer.ButtonSaveMeClick();
        Assert.True(s.BuyKeys.ActiveSelf);
        s.H.Frames(2);
        // The keys change while the dialog is open, as if they had been obtained meanwhile. Apply
        // must therefore read the total again and not rely on the shortage found when the dialog
        // opened.
        Modules.totalKey = keysFound;
        var dialog = s.BuyKeys.GetComponent<MessageBuyKeys>()!;
        switch (how)
        {
            case "apply": dialog.ButtonApply(); break;
            case "cancel": dialog.ButtonCancel(); break;
            default: s.H.Back(); break;
        }
        if (revived)
        {
            Assert.Equal(StatusGame.play, Modules.statusGame);
            // The first revive costs 1 key, so one key found leaves 0.
            Assert.Equal(keysFound - 1, Modules.totalKey);
            // After a revive the dialog closes by animation, hence the wait. After a decline,
            // below, it must already be hidden when the handler returns.
            s.H.Wait(0.4f);
            Assert.False(s.BuyKeys.ActiveSelf);
        }
        else
        {
            // Cancelling with 5 keys in hand still declines and takes none of them: only apply
            // tries the payment again.
            Assert.Equal(keysFound, Modules.totalKey);
            Assert.True(ResultsShown(s.H));
            Assert.False(s.BuyKeys.ActiveSelf, "gone at once: it must not come back with the menu");
        }
    }

    // ---- declining -----------------------------------------------------------------------------

    [Fact]
    public void The_first_decline_on_a_device_gives_the_gift_once_and_later_declines_end_the_run_at_once()
    {
        // One store serves both launches, since the point is that the gift flag outlives the
        // first. Both runs pass giftGiven false, so the 1 seen in the second can only come from
        // the store.
        var store = new MemoryStore();
        var s = Run(store, giftGiven: false);
        Assert.Equal(0, Modules.bonusFirst);
        int coins = Modules.totalCoin;
        s.Crash();
        s.Offer.PanelOutsideClick();
        var gift = Modules.bonusFirstBox!;
        Assert.True(gift.ActiveSelf);
        Assert.False(ResultsShown(s.H), "the gift comes before the results");
        // The 5000 coins, the skis and the flag are all granted as the gift box opens, before its
        // button is pressed.
        Assert.Equal(coins + 5000, Modules.totalCoin);
        Assert.Contains("002", Modules.listSkisUnlock);
        Assert.Equal(1, Modules.bonusFirst);
        Assert.Equal(StatusGame.over, Modules.statusGame);
        s.H.Wait(0.5f);
        Assert.False(s.Offer.Object.ActiveSelf);

        // its close button ends the run
        s.H.Click(gift.FindDeep("ButtonOkay")!);
        Assert.False(gift.ActiveSelf);
        Assert.True(ResultsShown(s.H));
        // and the page after it says what the gift brought
        Assert.True(RewardNotice.Banner!.ActiveSelf);
        Assert.Equal("+5000", RewardNotice.Banner.FindDeep("Amount")!.GetComponent<UiLabel>()!.Text);

        // the gift is stored: a later launch, a later crash, and the count-down ends the run directly
        var again = Run(store, giftGiven: false);
        Assert.Equal(1, Modules.bonusFirst);
        int before = Modules.totalCoin;
        again.Crash();
        // 3.2 s outlasts the 3 s count, so this decline comes from the time-out and not from a
        // tap.
        again.H.Wait(3.2f);
        Assert.False(Modules.bonusFirstBox!.ActiveSelf);
        Assert.True(ResultsShown(again.H));
        // An unchanged total shows that no second 5000 was paid.
        Assert.Equal(before, Modules.totalCoin);
    }

    [Fact]
    public void A_tap_outside_the_box_or_the_back_key_declines_and_a_tap_on_the_box_does_not()
    {
        var s = Run();
        // Five keys would pay for a revive, so the unchanged total at the end shows that the tap
        // declined and did not pay.
        Modules.totalKey = 5;
        s.Crash();
        s.H.Click(s.Offer.Object.Find("Box")!.Find("Header")!);
        Assert.True(s.Offer.mesShow);
        s.H.Tap(new Vector2(20, 780));
        Assert.False(s.Offer.mesShow);
        Assert.True(ResultsShown(s.H));
        Assert.Equal(5, Modules.totalKey);

        var t = Run();
        t.Crash();
        t.H.Frames(1).Back();
        Assert.True(ResultsShown(t.H));
    }

    // ---- the revive ---------------------------------------------------------------------------

    [Fact]
    public void A_revive_clears_barriers_and_pickups_around_the_hero_but_spares_gates_tunnel_markers_and_fixed_barriers()
    {
        var s = Run();
        // One key is exactly the price of the first revive.
        Modules.totalKey = 1;
        // Starts at a value other than the 2 expected after the revive, so the later check proves
        // the revive moved the chaser back.
        Modules.distanceEnemy = 1;
        BarrierController Barrier(string name, float z, bool never = false)
        {
            var o = s.Fixture(name, new Vector3(2.5f, 0.75f, z), Layers.Barrier);
            var bc = o.AddComponent<BarrierController>();
            // Set by hand so that the test can see the revive switch it off again together with
            // the object.
            bc.startNow = true;
            var bi = o.AddComponent<BarrierInformation>();
            bi.neverDestroy = never;
            return bc;
        }
        ItemInformation Item(string name, TypeItems type, float z)
        {
            var o = s.Fixture(name, new Vector3(-2.5f, 1f, z), Layers.Item);
            var item = o.AddComponent<ItemInformation>();
            item.typeItem = type;
            item.startNow = true;
            return item;
        }
        // The barriers bracket the reach of the clearing: 20 and 76 are cleared and 90 stays, so
        // the limit lies between 76 and 90. The fixed barrier at 30 is well inside and is spared
        // by its neverDestroy flag, not by distance.
        var near = Barrier("NearBarrier", 20f);
        var edge = Barrier("EdgeBarrier", 76f);
        var far = Barrier("FarBarrier", 90f);
        var fixedOne = Barrier("FixedBarrier", 30f, never: true);
        var coin = Item("Coin", TypeItems.coin, 12f);
        var magnet = Item("Magnet", TypeItems.magnet, 40f);
        // The gate and the tunnel markers, at 25, 35 and 60, lie nearer than the cleared barrier
        // at 76. Their type is what spares them.
        var gate = Item("Gate", TypeItems.nextGate, 25f);
        var tunnelIn = Item("TunnelIn", TypeItems.startTunner, 35f);
        var tunnelOut = Item("TunnelOut", TypeItems.endTunner, 60f);
        s.H.Frames(2);
        Modules.useMagnet = Modules.usePower = true;

        s.Crash();
        s.Offer.ButtonSaveMeClick();

        Assert.False(near.Object.ActiveSelf);
        Assert.False(near.startNow);
        Assert.False(edge.Object.ActiveSelf);
        Assert.True(far.Object.ActiveSelf);
        Assert.True(fixedOne.Object.ActiveSelf);
        Assert.False(coin.Object.ActiveSelf);
        Assert.False(coin.startNow);
        Assert.False(magnet.Object.ActiveSelf);
        Assert.True(gate.Object.ActiveSelf && tunnelIn.Object.ActiveSelf && tunnelOut.Object.ActiveSelf);

        // back running on the middle lane, the chaser far behind, the power-ups gone
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal(StatusHero.run, s.Hero.View.Status);
        Assert.Equal(0f, s.Hero.Object.Position.X);
        Assert.Equal(2, Modules.distanceEnemy);
        Assert.False(Modules.useMagnet || Modules.usePower);
        Assert.Equal(1f, Modules.speedAddMoreUse);
        Assert.True(Modules.parReborn!.ActiveSelf);
        // One more second in play shows that the hero did not crash again or fall on being put
        // back.
        s.H.Wait(1f);
        Assert.Equal(StatusGame.play, Modules.statusGame);
    }

    // ---- rewarded videos ------------------------------------------------------------------------

    [Theory]
    // how the advert answered, revived
    [InlineData("video completed", true)]
    [InlineData("video skipped", false)]
    [InlineData("video failed", false)]
    [InlineData("primary closed", true)]
    public void A_video_revives_when_the_provider_counts_it_watched_and_a_skip_or_a_failure_declines(string answer, bool revived)
    {
        var s = Run();
        Modules.totalKey = 0;
        s.Crash();
        Assert.False(s.Offer.butFreeVideo!.ActiveSelf, "no advert is ready");
        // with no advert ready the button does nothing and the offer keeps counting
        s.Offer.ButtonFreeVideo();
        Assert.True(s.Offer.mesShow);

        // The answers are fed straight into the advert callbacks, because no advert is ready in
        // the harness and none could be shown.
        var offer = s.Offer;
        switch (answer)
        {
            case "video completed": offer.OnVideoAdsShowComplete("video-rewarded", VideoShowCompletion.Completed); break;
            case "video skipped": offer.OnVideoAdsShowComplete("video-rewarded", VideoShowCompletion.Skipped); break;
            case "video failed": offer.OnVideoAdsShowFailure("video-rewarded", VideoShowError.Internal, "no fill"); break;
            default: offer.OnRewardAdClosed(); break;
        }
        Assert.Equal(revived ? StatusGame.play : StatusGame.over, Modules.statusGame);
        Assert.Equal(!revived, ResultsShown(s.H));
        Assert.Equal(0, Modules.totalKey);
        // A revive by video counts among the run's revives just as a paid one does, though it
        // takes no key.
        Assert.Equal(revived ? 1 : 0, Modules.timeSaveMe);
        if (answer == "video failed") Assert.Contains(s.H.LogLines, l => l.Contains("Error showing Ad Unit video-rewarded: Internal - no fill"));

        // an answer arriving after the run has ended revives nothing
        offer.OnRewardAdClosed();
        offer.OnVideoAdsShowComplete("video-rewarded", VideoShowCompletion.Completed);
        Assert.Equal(revived ? StatusGame.play : StatusGame.over, Modules.statusGame);
    }

    // ---- pause ---------------------------------------------------------------------------------

    /// <summary>A power-up timer as the run overlay keeps one: it counts fixed steps while the run is in play.</summary>
    sealed class StepTimer : Component
    {
        public int totalTime, runTimeCool;
        public int Left => totalTime - runTimeCool;

        protected override void FixedUpdate()
        {
            // Stops at totalTime, so the time left does not go below zero. A pause is not tested
            // for here: the status stays play while paused, and it is the clock at scale 0 that
            // keeps fixed steps from coming.
            if (Modules.statusGame == StatusGame.play && runTimeCool < totalTime) runTimeCool++;
        }
    }

    /// <summary>
    /// Starts a run with the terrain left in place and lets it move for half a second, so that the
    /// score and the chunks have something to lose or keep when the pause opens.
    /// </summary>
    static (GameHarness H, PageMainGame Page) Playing()
    {
        var h = new GameHarness().BootToMenu();
        Modules.gameGuide = "";
        h.StartRun();
        h.Wait(0.5f);
        return (h, h.MainPage!);
    }

    [Theory]
    [InlineData("resume button")]
    [InlineData("back key")]
    public void A_pause_freezes_the_world_and_the_count_down_resumes_with_a_power_up_timer_where_it_stood(string resume)
    {
        var (h, page) = Playing();
        var timer = h.World.Create("PowerUpTimer").AddComponent<StepTimer>();
        timer.totalTime = 210;
        // Fixed steps come 50 a second, so 200 left are 4 s. Starting from 210 lets ten steps pass
        // first, which proves the timer was running before the pause.
        h.WaitUntil(() => timer.Left == 200, 5f, "4 s left on the timer");
        var hero = Modules.mainCharacter!;
        var chunk = h.Find("CamContent").GetComponent<TerrainController>()!.listShowTerrain[0];

        h.Click(page.buttonPause!);
        var dialog = page.mesPauseGame!;
        Assert.True(dialog.ActiveSelf);
        Assert.Equal(0f, h.World.Clock.TimeScale);
        // The status stays play during a pause; the clock alone stops the run. Code that asks only
        // for the status will take a paused run for a running one.
        Assert.Equal(StatusGame.play, Modules.statusGame);
        int left = timer.Left;
        float score = Modules.scorePlayer;
        var chunkAt = chunk.Position;
        var heroAt = hero.Position;

        // a swipe while paused moves nothing
        h.PressAt(new Vector2(240, 600)).DragTo(new Vector2(420, 600)).Release();
        h.Wait(2f);
        Assert.Equal(left, timer.Left);
        Assert.Equal(score, Modules.scorePlayer);
        Assert.Equal(chunkAt, chunk.Position);
        Assert.Equal(heroAt, hero.Position);

        if (resume == "back key") h.Back();
        else h.Click(dialog.FindDeep("ButtonResume")!);
        var count = page.mesCountTime!;
        Assert.True(count.ActiveSelf);
        Assert.False(page.CheckNoMessageShow(), "the count-down counts as an open dialog");
        // Held in a variable because the test must still reach this object after the count, to
        // check that it was handed back as released.
        var number = count.GetComponent<MessageTimeCount>()!.Current!;
        var label = number.GetComponent<UiLabel>()!;
        Assert.Equal("Resume in", count.FindDeep("TextStartIn")!.GetComponent<UiLabel>()!.Text);
        var seen = new List<string>();
        // The limit of 300 frames turns a count that never ends into a failed assertion instead of
        // an endless loop. Texts are recorded only when they change, so the list shows the order
        // of the numbers and not how long each stood.
        for (int i = 0; i < 300 && h.World.Clock.TimeScale == 0f; i++)
        {
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
            // the pause key and swipes do nothing while counting
            if (i == 30) h.World.Input.TapKey(Key.P);
            h.Frames(1);
        }
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        Assert.Equal(1f, h.World.Clock.TimeScale);
        Assert.False(count.ActiveSelf);
        Assert.True(Modules.IsReleased(number));
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(left, timer.Left);
        Assert.Equal(heroAt, hero.Position);
        h.Wait(0.5f);
        // Half a second at 50 steps a second is 25 steps: the timer goes on from where it stood,
        // with nothing skipped or caught up.
        Assert.Equal(left - 25, timer.Left);
        Assert.True(Modules.scorePlayer > score);
    }

    /// <summary>
    /// The count has to run on real time, because the world clock stands at 0 while it lasts. The
    /// checks at 2.9 s and 3.1 s bracket its end. The first press of P opens the pause and the
    /// second starts the count.
    /// </summary>
    [Fact]
    public void The_count_down_lasts_three_seconds_of_real_time()
    {
        var (h, page) = Playing();
        h.Key(Key.P);
        Assert.Equal(0f, h.World.Clock.TimeScale);
        h.Frames(3).Key(Key.P);
        Assert.True(page.mesCountTime!.ActiveSelf);
        h.Wait(2.9f);
        Assert.Equal(0f, h.World.Clock.TimeScale);
        h.Wait(0.2f);
        Assert.Equal(1f, h.World.Clock.TimeScale);
    }

    [Theory]
    // the button, a score above the best
    [InlineData("ButtonHome", true)]
    [InlineData("ButtonHome", false)]
    [InlineData("ButtonRestart", true)]
    public void Leaving_from_the_pause_banks_the_coins_and_a_new_best_without_a_results_page(string button, bool newBest)
    {
        var (h, page) = Playing();
        h.Click(page.buttonPause!);
        h.Frames(20);
        Modules.coinPlayer = 33;
        // The score is set while paused, so nothing moves it before the click. From a best of 100,
        // the two cases give 600, a new best, and 99, which must leave 100 in place.
        Modules.scorePlayer = newBest ? Modules.totalScore + 500 : Modules.totalScore - 1;
        float best = newBest ? Modules.scorePlayer : Modules.totalScore;
        int coins = Modules.totalCoin;
        // Removed first, so that finding the key afterwards proves that leaving wrote it and not
        // an earlier save.
        h.Store.DeleteKey("SaveCodeRunTerrain");
        h.Click(page.mesPauseGame!.FindDeep(button)!);

        Assert.Equal(1f, h.World.Clock.TimeScale);
        Assert.False(page.mesPauseGame.ActiveSelf);
        Assert.Equal(coins + 33, Modules.totalCoin);
        Assert.Equal(best, Modules.totalScore);
        Assert.True(h.Store.HasKey("SaveCodeRunTerrain"), "the terrain progress is stored");
        string codes = Modules.listCodeTerrain;
        Assert.False(ResultsShown(h));
        Assert.Equal(0, Modules.coinPlayer);

        // what was banked is stored
        var store = h.Store;
        if (button == "ButtonHome")
        {
            Assert.Equal(StatusGame.menu, Modules.statusGame);
            Assert.True(page.containUIMenu!.ActiveSelf);
            // Three seconds without a change show that going home does not start a run by itself,
            // as restarting does.
            h.Wait(3f);
            Assert.Equal(StatusGame.menu, Modules.statusGame);
        }
        else
        {
            // a new run starts by itself
            h.WaitUntil(() => Modules.statusGame == StatusGame.play, 6f, "the new run");
            Assert.Equal(0, Modules.coinPlayer);
            Assert.False(page.mesPauseGame.ActiveSelf);
        }
        new GameHarness(store).BootToMenu();
        Assert.Equal(coins + 33, Modules.totalCoin);
        Assert.Equal(codes, Modules.listCodeTerrain);
        // Compared as whole numbers because the score is stored without its fraction.
        Assert.Equal(MathUtil.RoundToInt(best), MathUtil.RoundToInt(Modules.totalScore));
    }

    [Fact]
    public void The_pause_does_not_open_over_a_dialog_nor_outside_a_run_and_the_sound_button_switches_both_sounds()
    {
        var (h, page) = Playing();
        // Set directly to reach the refusal without playing a crash; the next refusal has the run
        // in play but a dialog open. Each cause is tested alone.
        Modules.statusGame = StatusGame.over;
        page.ButtonPauseGameClick();
        Assert.False(page.mesPauseGame!.ActiveSelf);
        Modules.statusGame = StatusGame.play;
        PageMainGame.OpenDialog(page.getKeysBox);
        page.ButtonPauseGameClick();
        Assert.False(page.mesPauseGame.ActiveSelf);
        // The other dialog has to be closed before the pause can open, which shows that it was the
        // only thing in the way.
        page.getKeysBox!.SetActive(false);

        page.ButtonPauseGameClick();
        Assert.True(page.mesPauseGame.ActiveSelf);
        var pause = page.mesPauseGame.GetComponent<MessagePauseGame>()!;
        Assert.Same(pause.iconSoundOn, pause.iconSound!.Texture);
        pause.ButtonSoundClick();
        Assert.Equal((0, 0), (Modules.volumeBackground, Modules.volumeAction));
        Assert.Equal(0f, page.Object.GetComponent<AudioPlayer>()!.Volume);
        Assert.Same(pause.iconSoundOff, pause.iconSound.Texture);
        pause.ButtonSoundClick();
        Assert.Equal((1, 1), (Modules.volumeBackground, Modules.volumeAction));
        Assert.Equal(1f, page.Object.GetComponent<AudioPlayer>()!.Volume);
    }

    // ---- the bot -------------------------------------------------------------------------------

    [Fact]
    public void The_bot_pays_for_a_revive_when_it_has_the_keys_and_declines_when_it_has_not()
    {
        var h = new GameHarness();
        var bot = AutoPlayer.Install(h.World, 2);
        bot.skipTutorial = true;
        // Booted only after the bot is installed and told to skip the tutorial, so the bot is
        // present from the first frame and starts the run itself.
        h.BootToMenu();
        Modules.bonusFirst = 1;
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 5f, "the bot to start a run");
        h.Wait(1f);
        Modules.totalKey = 1;
        var hero = Modules.mainCharacter!.GetComponent<HeroController>()!;
        hero.ColliderWithBarrier(TypeFalling.front);
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 4f, "the bot to pay");
        Assert.Equal(0, Modules.totalKey);
        Assert.Equal(0, bot.RunsEnded);

        // The first revive took the only key and the second would cost 2, so the bot has to
        // decline. The gift flag set above makes that decline end the run directly.
        Modules.mainCharacter!.GetComponent<HeroController>()!.ColliderWithBarrier(TypeFalling.front);
        h.WaitUntil(() => bot.RunsEnded == 1, 4f, "the bot to decline");
        Assert.Equal(0, Modules.totalKey);
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}
