/*
 * Drives whole sessions through the game harness, from the loading screen over the menu into a
 * run, then to game over and back. Tests boot a harness, move it on by frames, waits and clicks,
 * and read the outcome from the scene objects and from the static state in Modules. Many skip the
 * play itself by writing scores, coins or the game status straight into Modules before calling the
 * code under test. As that state is shared, a new harness or a registry reset marks the start of
 * another session. What must survive a session is checked by loading again from the harness's
 * store.
 */
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

public class RunFlowTests
{
    /// <summary>
    /// Follows a single launch in two halves: a look at the loading screen part of the way through,
    /// then the same harness taken on to the menu, where a new player has no coins and five
    /// hoverboards.
    /// </summary>
    [Fact]
    public void Launch_builds_the_pool_while_the_bar_fills_then_play_reaches_the_menu()
    {
        var h = new GameHarness();
        var pool = h.Find("PoolTerrains").GetComponent<CreatePoolTerrains>()!;
        var bar = h.Find("Progress").GetComponent<UiImage>()!;
        // Waiting for a few clones guarantees a bar that is neither empty nor full when it is
        // read.
        h.WaitUntil(() => pool.runTime > 5, 5f, "cloning to begin");
        Assert.InRange(bar.FillAmount, 0.01f, 0.99f);
        Assert.Equal(pool.GetPercent(), pool.runTime / (float)pool.totalObject, 3);

        h.BootToMenu();
        Assert.Equal(pool.totalObject, pool.runTime);
        Assert.Equal(GameBoot.MainScene, h.World.Scenes.ActiveScene);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.NotNull(Modules.mainCharacter);
        Assert.NotNull(h.MainPage!.createEnemyLeft);
        Assert.True(h.Find("ContainUIMenu").ActiveInHierarchy);
        Assert.False(h.Find("ContainUIPlay").ActiveInHierarchy);
        Assert.Equal("0", h.MainPage.textTotalCoins!.Text);
        Assert.Equal("5", h.MainPage.textTotalSkis!.Text);
    }

    [Fact]
    public void While_the_bar_fills_the_loading_label_cycles_its_localised_word_and_up_to_three_dots()
    {
        var word = AllLanguages.topLoading;
        // The word table is static and shared with other tests, so the French entry is put back in
        // the finally block even when an assertion fails.
        string saved = word[2];
        word[2] = "Chargement";
        try
        {
            var h = new GameHarness(language: SystemLanguage.French);
            var label = h.Find("LoadingScreen").Find("TextLoading")!.GetComponent<UiLabel>()!;
            var seen = new HashSet<string>();
            // Collects the distinct texts the label shows. It stops at a fifth one, which would
            // already be wrong, or when loading ends, so the wait can't hang on a correct
            // four-step cycle.
            h.WaitUntil(() =>
            {
                if (label.Object.ActiveInHierarchy && label.Text.Length > 0) seen.Add(label.Text);
                return seen.Count > 4 || h.Loader!.LoadingComplete;
            }, 30f, "the label to cycle");
            // A set promises no order; sorting by length lines the texts up from no dots to three.
            Assert.Equal(new[] { "Chargement", "Chargement.", "Chargement..", "Chargement..." }, seen.OrderBy(t => t.Length));
        }
        finally { word[2] = saved; }
    }

    /// <summary>
    /// The opening is a state of its own between menu and play. The test looks at it halfway, when
    /// the chaser must have moved but the player must not have control yet.
    /// </summary>
    [Fact]
    public void A_tap_runs_the_opening_then_hands_over_control()
    {
        var h = new GameHarness().BootToMenu();
        var page = h.MainPage!;
        h.Click(h.Find("ContainUIMenu"));
        h.WaitUntil(() => Modules.statusGame == StatusGame.start, 3f, "the opening");
        Assert.False(h.Find("ContainUIMenu").ActiveSelf);
        Assert.True(page.mesAniStart);
        float opening = page.timeAniStart;
        Assert.InRange(opening, 0.3f, 2f);
        var chaser = page.createEnemyLeft!;
        float z0 = chaser.Position.Z;
        h.Wait(opening * 0.5f);
        Assert.Equal(StatusGame.start, Modules.statusGame);
        Assert.True(chaser.Position.Z > z0, "the chaser runs up during the opening");
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, opening + 1f, "control");
        Assert.True(h.Find("ContainUIPlay").ActiveInHierarchy);
        // Index 0 of the music list is ruled out during a run.
        Assert.InRange(Modules.currentBackgroundAudioChip, 1, Modules.audioBackgrond.Count - 1);
    }
}

public class GameOverTests
{
    /// <summary>
    /// Returns a harness that is already in play, so tests can set the totals of the run they want
    /// to end.
    /// </summary>
    static GameHarness InRun(MemoryStore? store = null)
    {
        var h = new GameHarness(store).BootToMenu().StartRun();
        return h;
    }

    /// <summary>
    /// The first three rows pin the border: 250 beats 100, while 100 and 99 do not. The last two
    /// settle the order of pages: boxes lead to the box page only without a new best, as 300 with
    /// one box still goes to the high-score page.
    /// </summary>
    [Theory]
    // score, best before, boxes, expected page, best after
    [InlineData(250f, 100f, 0, "ContainHighScore", 250f)]
    [InlineData(100f, 100f, 0, "ContainAchievement", 100f)]
    [InlineData(99f, 100f, 0, "ContainAchievement", 100f)]
    [InlineData(80f, 100f, 2, "ContainOpenBox", 100f)]
    [InlineData(300f, 100f, 1, "ContainHighScore", 300f)]
    public void Game_over_banks_coins_stores_only_a_strictly_higher_best_and_picks_the_next_page(
        float score, float best, int boxes, string page, float bestAfter)
    {
        var h = InRun();
        Modules.totalScore = best;
        Modules.totalCoin = 40;
        Modules.coinPlayer = 17;
        Modules.totalKey = 6;   // keys picked up in the run count straight into the total
        Modules.scorePlayer = score;
        Modules.totalMysteryBox = boxes;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Frames(2);
        // the box page takes the run's boxes and stores their prizes at once
        var prizes = h.Find("ContainOpenBox").Find("MainCamera")!.GetComponent<PageOpenMysteryBox>()!.PendingPrizes.ToList();
        // 40 + 17 = 57 coins are banked by the run. Box prizes are random, so they are read from
        // the page and added; with no pending prizes the sums are 0.
        int coins = 57 + prizes.Where(p => p.Kind == PageOpenMysteryBox.KindCoins).Sum(p => p.Amount);
        int keys = 6 + prizes.Where(p => p.Kind == PageOpenMysteryBox.KindKeys).Sum(p => p.Amount);

        Assert.Equal(coins, Modules.totalCoin);
        Assert.Equal(bestAfter, Modules.totalScore);
        Assert.True(h.Find(page).ActiveSelf, page + " is shown");
        Assert.False(h.Find("ContainMainGame").ActiveSelf);
        Assert.Equal(StatusGame.over, Modules.statusGame);

        // the stored values read back at the next launch
        Modules.ResetRegistry();
        // Loading from the store after the reset proves that the totals were written, not just
        // held in memory.
        SaveLoadData.store = h.Store;
        Modules.LoadDataSave();
        Assert.Equal(coins, Modules.totalCoin);
        Assert.Equal(keys, Modules.totalKey);
        Assert.Equal(bestAfter, Modules.totalScore);
    }

    /// <summary>
    /// Quitting has to count the run as finished from any of these moments: 40 + 17 coins make 57,
    /// and 250 becomes the stored best.
    /// </summary>
    [Theory]
    [InlineData("running")]
    [InlineData("paused")]
    [InlineData("crashed, the revive offered")]
    public void Closing_the_game_mid_run_banks_the_run_once_as_going_home_does(string moment)
    {
        var h = InRun();
        var page = h.MainPage!;
        Modules.totalCoin = 40;
        Modules.coinPlayer = 17;
        Modules.totalKey = 6;
        Modules.scorePlayer = 250f;
        // "running" has no case of its own: the run is simply left going.
        switch (moment)
        {
            case "paused":
                page.ButtonPauseGameClick();
                h.Frames(2);
                // Confirms that the clock really stands still, so banking is shown not to rely on
                // game time passing.
                Assert.Equal(0f, h.World.Clock.TimeScale);
                break;
            case "crashed, the revive offered":
                Modules.statusGame = StatusGame.over;
                var saveMe = h.Find("MessageSaveMe");
                PageMainGame.OpenDialog(saveMe);
                saveMe.GetComponent<MessageSaveMe>()!.StartShowMessage();
                h.Frames(2);
                break;
        }
        Assert.True(Modules.BankRunOnQuit());
        // The second call must report that nothing was left to bank; counting the run twice would
        // give 74 coins.
        Assert.False(Modules.BankRunOnQuit());

        Modules.ResetRegistry();
        SaveLoadData.store = h.Store;
        Modules.LoadDataSave();
        Assert.Equal((57, 6, 250f), (Modules.totalCoin, Modules.totalKey, Modules.totalScore));
    }

    /// <summary>
    /// Covers both situations without an open run. After game over the 17 coins must not grow to
    /// 34, and on the menu the store must not even be flushed.
    /// </summary>
    [Fact]
    public void Closing_the_game_after_a_run_was_banked_or_on_the_menu_stores_nothing_more()
    {
        var h = InRun();
        Modules.coinPlayer = 17;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        Assert.False(Modules.BankRunOnQuit());
        Assert.Equal(17, Modules.totalCoin);

        // Booting another harness starts a new session on an empty store of its own.
        var menu = new GameHarness().BootToMenu();
        int flushes = menu.Store.FlushCount;
        Assert.False(Modules.BankRunOnQuit());
        Assert.Equal(flushes, menu.Store.FlushCount);
    }

    /// <summary>
    /// Declines the revive through the dialog's own close button, which has to finish the run and
    /// bank its 3 coins.
    /// </summary>
    [Fact]
    public void Closing_the_save_me_dialog_ends_the_run_on_the_results_page()
    {
        var h = InRun();
        Modules.coinPlayer = 3;
        Modules.statusGame = StatusGame.over;
        // the first-revive gift has been given: declining goes straight to the results
        Modules.bonusFirst = 1;
        var saveMe = h.Find("MessageSaveMe");
        PageMainGame.OpenDialog(saveMe);
        saveMe.GetComponent<MessageSaveMe>()!.StartShowMessage();
        // Gives the dialog time to open before its button is clicked.
        h.Wait(0.5f);
        h.Click(saveMe.FindDeep("ButtonClose")!);
        h.Wait(0.5f);
        Assert.False(saveMe.ActiveSelf);
        Assert.True(h.Find("ContainAchievement").ActiveSelf);
        Assert.Equal(3, Modules.totalCoin);
    }

    /// <summary>
    /// Goes round twice, because the two buttons of the results page differ: home rebuilds the menu
    /// with a new hero, and play goes on into the opening of the next run.
    /// </summary>
    [Fact]
    public void The_results_page_returns_to_a_fresh_menu_and_its_play_button_starts_a_run_at_once()
    {
        var h = InRun();
        Modules.coinPlayer = 5;
        Modules.scorePlayer = 10;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Frames(2);
        // Kept so that the old hero can be shown to be replaced and destroyed, not reused.
        var oldHero = Modules.mainCharacter;
        h.Click(h.Find("ContainAchievement").FindDeep("ButtonHome")!);
        h.Frames(2);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.True(h.Find("ContainUIMenu").ActiveInHierarchy);
        Assert.Equal("5", h.MainPage!.textTotalCoins!.Text);
        Assert.NotSame(oldHero, Modules.mainCharacter);
        Assert.True(oldHero!.IsDestroyed);
        Assert.Equal(0, Modules.coinPlayer);

        h.MainPage.ClickPlayGame(true);
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 5f, "the second run");
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Frames(2);
        h.Click(h.Find("ContainAchievement").FindDeep("ButtonPlay")!);
        h.WaitUntil(() => Modules.statusGame == StatusGame.start, 3f, "a run started by the play button");
        // The flag must be down again once the run has started.
        Assert.False(Modules.autoTapPlay);
    }
}

/// <summary>
/// Covers what happens around the menu: the rating prompt, the back key, and the ways from the
/// loading screen into the main scene.
/// </summary>
public class MenuTests
{
    /// <summary>A session after some launches.</summary>
    static GameHarness Launched(int launchesBefore, int clickRate = 0)
    {
        var store = new MemoryStore();
        // The launch count has to be in the store before the boot, which reads it.
        store.SetInt("SaveTotalUseGame", launchesBefore);
        var h = new GameHarness(store).BootToMenu();
        Modules.clickRate = clickRate;
        return h;
    }

    /// <summary>
    /// True only if the prompt appears on exactly the given return: an earlier appearance gives
    /// false, and so does none at all. The prompt must be hidden on entry, or the first return
    /// would count as a hit.
    /// </summary>
    static bool RateShownAfterReturns(GameHarness h, int returns)
    {
        var rate = h.Find("MessageRate");
        for (int i = 0; i < returns; i++)
        {
            h.MainPage!.ResetGame();
            h.Wait(1.1f);
            if (rate.ActiveSelf) return i + 1 == returns;
        }
        return false;
    }

    /// <summary>
    /// Five returns plus the menu shown at launch make the first six; after that, six full returns
    /// are needed.
    /// </summary>
    [Fact]
    public void The_rating_prompt_comes_at_every_sixth_return_after_three_launches()
    {
        var h = Launched(3);
        // the menu shown at launch was the first of the counted returns
        Assert.True(RateShownAfterReturns(h, 5));
        // Closed by hand, since a prompt left open would be seen on the next return.
        h.Find("MessageRate").SetActive(false);
        Assert.True(RateShownAfterReturns(h, 6));
    }

    /// <summary>
    /// Two rows have too few launches, and the third has enough but has already rated. Thirteen
    /// returns go past both the sixth and the twelfth, where the prompt would otherwise come.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(5, 1)]
    public void The_rating_prompt_never_comes_in_the_first_launches_or_after_rating(int launchesBefore, int clickRate)
    {
        var h = Launched(launchesBefore, clickRate);
        var rate = h.Find("MessageRate");
        for (int i = 0; i < 13; i++)
        {
            h.MainPage!.ResetGame();
            h.Wait(1.1f);
            Assert.False(rate.ActiveSelf);
        }
    }

    [Fact]
    public void The_back_key_opens_the_settings_on_the_menu_and_does_nothing_over_a_dialog()
    {
        var h = new GameHarness().BootToMenu();
        var settings = h.Find("MessageSetting");
        h.Back();
        Assert.True(settings.ActiveSelf);
        h.Wait(0.5f);
        // a second press closes the dialog (its own back handling) and opens nothing else
        h.Back().Wait(0.5f);
        Assert.False(settings.ActiveSelf);
        Assert.Equal(StatusGame.menu, Modules.statusGame);

        // Opens another dialog directly; the settings must stay shut when back is pressed over it.
        h.Find("MessageMissions").SetActive(true);
        h.Back();
        Assert.False(settings.ActiveSelf);
    }

    /// <summary>
    /// Pairs a page with the name of the menu method that opens it. The names travel as strings,
    /// and nameof keeps them tied to the methods.
    /// </summary>
    public static TheoryData<string, string> PagesFromTheMenu => new()
    {
        { "ContainShopItem", nameof(PageMainGame.ButtonShopClick) },
        { "ContainHeroConstruct", nameof(PageMainGame.ButtonHeroClick) },
        { "ContainAchievement", nameof(PageMainGame.ButtonRankingClick) },
    };

    [Theory]
    [MemberData(nameof(PagesFromTheMenu))]
    public void One_back_key_press_leaves_a_page_for_the_menu_and_does_nothing_more(string pageName, string opener)
    {
        var h = new GameHarness().BootToMenu();
        var page = h.Find(pageName);
        // Looks the opener up by name, which finds public methods only.
        typeof(PageMainGame).GetMethod(opener)!.Invoke(h.MainPage, null);
        h.Wait(1f);
        Assert.True(page.ActiveSelf);

        h.Back().Wait(0.5f);
        Assert.False(page.ActiveSelf);
        Assert.True(Modules.containMainGame!.ActiveSelf);
        // The danger is one press being handled twice, by the page that closes and then by the
        // menu under it, where back opens the settings.
        Assert.True(h.MainPage!.CheckNoMessageShow(), "a dialog opened on the menu by the same press");
    }

    [Fact]
    public void The_back_key_in_a_run_asks_for_a_pause()
    {
        var h = new GameHarness().BootToMenu().StartRun();
        int asked = 0;
        // Replaces the handler with a counter, so the test sees the request itself, exactly one
        // per press.
        h.MainPage!.OnBackInRun = () => asked++;
        h.Back();
        Assert.Equal(1, asked);
    }

    /// <summary>
    /// Play is pressed after only a few clones. The scene changes between 1.0 and 1.4 seconds
    /// later, and the remaining clones must have been made by then or within the next three frames.
    /// </summary>
    [Fact]
    public void Leaving_the_loading_screen_early_still_reaches_a_complete_terrain()
    {
        var h = new GameHarness();
        var pool = h.Find("PoolTerrains").GetComponent<CreatePoolTerrains>()!;
        h.WaitUntil(() => pool.runTime > 3, 5f, "cloning to begin");
        h.Loader!.PlayButton();
        h.Wait(1.0f);
        Assert.Equal("Loading", h.World.Scenes.ActiveScene);
        h.Wait(0.4f);
        Assert.Equal(GameBoot.MainScene, h.World.Scenes.ActiveScene);
        h.Frames(3);
        Assert.True(pool.IsComplete);
        Assert.Equal(TerrainContent.ShowFront, h.MainPage!.GetComponent<TerrainController>()!.listShowTerrain.Count);
    }

    /// <summary>
    /// The code is set once loading is complete and before the main scene builds its hero, so "999"
    /// is what the scene finds. It must fall back to "001" and still be able to start a run.
    /// </summary>
    [Fact]
    public void A_chosen_code_without_a_hero_model_falls_back_to_the_first_hero_and_the_opening_works()
    {
        var store = new MemoryStore();
        var h = new GameHarness(store);
        h.WaitUntil(() => h.Loader?.LoadingComplete == true, 30f);
        Modules.codeHeroUse = "999";
        h.Loader!.PlayButton();
        h.WaitUntil(() => h.MainPage != null && h.World.Scenes.ActiveScene == GameBoot.MainScene, 5f);
        h.Frames(2);
        Assert.Equal("001", Modules.mainCharacter!.GetComponent<HeroController>()!.idHero);
        h.MainPage!.ClickPlayGame(true);
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 5f, "control with the first hero");
    }
}

public class TutorialTests
{
    /// <summary>
    /// Plays the tutorial in its fixed order: left, right, up, down, hoverboard, head start. Each
    /// action must advance the step and change the key hint.
    /// </summary>
    [Fact]
    public void A_first_run_follows_the_four_swipes_and_the_hoverboard_then_stores_the_tutorial_as_done()
    {
        var h = new GameHarness().BootToMenu().StartRun();
        Assert.Equal("YES", Modules.gameGuide);
        var hero = Modules.mainCharacter!.GetComponent<HeroController>()!;
        var guide = h.Find("PanelGameGuide");
        Assert.True(guide.ActiveSelf);
        // under each instruction the keys that make the same move
        var keys = guide.Find("TextKeys")!.GetComponent<UiLabel>()!;
        h.Frames(1);
        Assert.Equal("or press Left or A", keys.Text);
        // Entry i is the hint shown after move i, so the list starts with the hint for the second
        // move; the one for the first is checked above.
        var next = new[] { "or press Right or D", "or press Up or W", "or press Down or S", "or press Space" };
        var moves = new Action[] { () => hero.MoveLeft(true), () => hero.MoveRight(true), () => hero.MoveUp(true), () => hero.MoveDown(true) };
        for (int i = 0; i < moves.Length; i++)
        {
            // Read before the move, so the wait looks for an advance of exactly one step.
            int step = Modules.stepGuide;
            moves[i]();
            h.WaitUntil(() => Modules.stepGuide == step + 1, 3f, $"tutorial step {step + 1}");
            h.Frames(1);
            Assert.Equal(next[i], keys.Text);
            // Lets the move play out before the next one is made.
            h.Wait(1.2f);
        }
        // The fifth action: four swipes and this one bring stepGuide to 5, with the tutorial still
        // marked as running.
        hero.UseSkis();
        h.Frames(2);
        Assert.Equal("or click it", keys.Text);
        // a first run owns head starts: the last step asks for one from its button
        Assert.Equal(5, Modules.stepGuide);
        Assert.Equal("YES", Modules.gameGuide);
        h.Wait(0.5f);
        h.Click(h.Find("ContainButtonBuy").GetChild(0));
        h.Frames(2);
        Assert.NotEqual("YES", Modules.gameGuide);
        // The stored value is checked as well, because a tutorial finished only in memory would
        // start again at the next launch.
        Assert.NotEqual("YES", SaveLoadData.LoadData("SaveGameGuide", true));
        Assert.Equal("", keys.Text);
        // The hint empties at once, but the panel takes a moment longer to go away.
        h.Wait(1.5f);
        Assert.False(guide.ActiveSelf);
    }
}
