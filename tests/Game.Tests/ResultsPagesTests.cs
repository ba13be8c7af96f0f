/*
 * Drives the two pages that follow a game over and checks what they show, pay and open. EndRun
 * sets the score and coins directly and calls HandleGameOver: a score above the stored best of 100
 * opens the new best page, which leads on to the results page, and a lower one opens the results
 * page at once. The same results page also serves for browsing, opened from the menu without a
 * finished run. Scores and balances live in the static Modules, so the tests set them only after
 * the harness has booted.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>The new best page and the results page through the real scenes (no score server set).</summary>
public class ResultsPagesTests
{
    static PageAchievement Results(GameHarness h) => h.Find("ContainAchievement").Find("MainCamera")!.GetComponent<PageAchievement>()!;
    static PageHighScore Best(GameHarness h) => h.Find("ContainHighScore").Find("MainCamera")!.GetComponent<PageHighScore>()!;

    /// <summary>
    /// Starts from a best of 100 and a balance of 40, and the run's coins are paid into that
    /// balance: 23 coins leave 63.
    /// </summary>
    static GameHarness EndRun(float score, int coins, int boxes = 0)
    {
        var h = new GameHarness().BootToMenu().StartRun();
        Modules.totalScore = 100f;
        Modules.totalCoin = 40;
        Modules.scorePlayer = score;
        Modules.coinPlayer = coins;
        Modules.totalMysteryBox = boxes;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        return h;
    }

    /// <summary>
    /// Throws on anything but a whole number, so a label still holding other text fails the test.
    /// </summary>
    static long Shown(UiLabel label) => long.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Columns: mystery boxes collected, and whether the back key is used in place of a tap. With
    /// boxes, the box page comes between the new best and the results.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(0, true)]
    public void A_new_best_counts_up_while_the_hero_runs_in_then_a_tap_or_back_leads_on(int boxes, bool backKey)
    {
        var h = EndRun(2500f, 12, boxes);
        var best = Best(h);
        Assert.True(h.Find("ContainHighScore").ActiveSelf);
        Assert.Equal("NEW HIGH SCORE", best.textTitleHighScore!.Text);
        Assert.Equal("Tap to continue", best.textTapToContinue!.Text);
        var hero = best.myHero!;
        Assert.Same(h.Find("ContainHighScore"), hero.Parent);
        Assert.Null(hero.GetComponent<Body>());
        Assert.Equal(best.pointBeginHero[0], hero.Position);

        h.Wait(0.3f);
        long midway = Shown(best.textHighScore!);
        // Neither 0 nor 2500 would do: after 0.3 seconds the number must be on its way.
        Assert.InRange(midway, 1, 2499);
        Assert.True(Vector3.Distance(hero.Position, best.pointShowHero[0]) < Vector3.Distance(best.pointBeginHero[0], best.pointShowHero[0]));
        Assert.Equal(HeroClips.RunNormal, hero.GetComponent<Animator>()!.CurrentState);
        h.Wait(3f);
        Assert.Equal("2500", best.textHighScore!.Text);
        Assert.Equal(best.pointShowHero[0], hero.Position);
        Assert.Equal(StatusGame.over, Modules.statusGame);
        // in its place it no longer runs: it has turned to the camera and cheers
        Assert.Equal(HeroClips.Celebrate, hero.GetComponent<Animator>()!.CurrentState);
        // Local Z turned by 180 degrees points to -Z; the limit of -0.99 allows about 8 degrees of
        // error.
        Assert.True(Vector3.Transform(Vector3.UnitZ, hero.Rotation).Z < -0.99f, "the hero faces the camera");

        var opened = new List<string>();
        // PageOpened is static and outlives this test, so the handler is taken off in the finally.
        Modules.PageOpened += opened.Add;
        try
        {
            if (backKey) h.Back(); else h.Click(h.Find("ContainHighScore").FindDeep("ButtonTapToContinue")!);
            // Two frames, so a back press that also reached the next page would show in the checks
            // below.
            h.Frames(2);
        }
        finally { Modules.PageOpened -= opened.Add; }
        Assert.False(h.Find("ContainHighScore").ActiveSelf);
        if (boxes > 0)
        {
            Assert.Equal(new[] { "OpenBox" }, opened);
            // Names the page that the box page opens after the last box, which the check after the
            // loop confirms.
            Assert.Equal("ShowAchievement", Modules.nextPageOpenBox);
            // each box: a tap opens it, a tap once its prize shows moves on
            var tap = h.Find("ContainOpenBox").FindDeep("TapScene")!;
            for (int i = 0; i < boxes; i++)
            {
                h.Click(tap);
                h.Wait(1.1f);
                h.Click(tap);
            }
            h.Frames(2);
        }
        else Assert.Equal(new[] { "Achievement" }, opened);
        // the back key that left the new best page did not also leave the results page
        Assert.True(h.Find("ContainAchievement").ActiveSelf);
        h.Wait(2f);
        Assert.Equal("2500", Results(h).textHighScore!.Text);

        // the model goes with the page; a second new best places a new one
        Assert.True(hero.IsDestroyed);
        Results(h).ButtonPlayClick();
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 5f, "the next run");
        // Above the 2500 just set, so this counts as a new best again.
        Modules.scorePlayer = 9000f;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Frames(2);
        // best is still the same page component; only its hero has been replaced.
        Assert.NotNull(best.myHero);
        Assert.False(best.myHero!.IsDestroyed);
    }

    [Fact]
    public void Results_mode_counts_up_the_run_and_shows_the_hero_dazed_browse_mode_the_totals_and_the_hero_idle()
    {
        var h = EndRun(57f, 23);
        var page = Results(h);
        Assert.True(h.Find("ContainAchievement").ActiveSelf);
        Assert.False(Modules.showScorePlay);
        Assert.True(page.offerOpen);
        h.Frames(10);
        // Ten frames in, the count must have started but not reached 57.
        Assert.InRange(Shown(page.textHighScore!), 1, 56);
        h.Wait(1.5f);
        Assert.Equal("57", page.textHighScore!.Text);
        Assert.Equal("23", page.textHighCoin!.Text);
        Assert.Equal("63", page.textCoin!.Text);
        Assert.Equal(Modules.totalKey.ToString(System.Globalization.CultureInfo.InvariantCulture), page.textKey!.Text);
        Assert.Equal("100", page.fbScore!.Text);
        // Kept so that its destruction can be checked after the page is left and opened again with
        // another model.
        var dazed = page.mainCharacter!;
        Assert.Equal("aniStunResults", dazed.GetComponent<Animator>()!.CurrentState);
        Assert.True(page.stunStars!.ActiveSelf);
        Assert.Equal(new Vector3(0, 180, 0), Round(dazed.LocalEulerAngles));
        // no advert is ready: no offer to show
        Assert.False(page.doubleCoin!.Object.ActiveSelf);
        // The blinking runs while the offer is open, even with the button hidden for want of an
        // advert.
        Assert.True(page.IsInvoking("BlinkDoubleCoin"));

        // without a server every list shows its indicator, and the page still works
        Assert.True(page.panelLoadingB!.ActiveSelf && page.panelLoadingC!.ActiveSelf && page.panelLoadingD!.ActiveSelf);
        h.Wait(1.5f);
        Assert.StartsWith("Loading", page.textLoadingC!.Text, StringComparison.Ordinal);
        Assert.Contains(h.LogLines, l => l.Contains("post score not sent: no server address set", StringComparison.Ordinal));

        h.Back();
        h.Frames(2);
        Assert.False(h.Find("ContainAchievement").ActiveSelf);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.True(dazed.IsDestroyed);

        // browse mode from the menu's button: the best score, the hero idling, no offer; the coins of the best run
        // are not known (it was not set in this session), so their row is hidden rather than showing the balance
        h.MainPage!.ButtonRankingClick();
        h.Wait(1.5f);
        Assert.Equal("100", page.textHighScore!.Text);
        Assert.False(page.rowHighCoin!.ActiveSelf);
        Assert.Equal("63", page.textCoin!.Text);
        Assert.True(dazed.IsDestroyed);
        Assert.Equal("aniIdleMenu", page.mainCharacter!.GetComponent<Animator>()!.CurrentState);
        Assert.False(page.stunStars.ActiveSelf);
        Assert.False(page.offerOpen);
        Assert.False(page.doubleCoin.Interactable);
        Assert.False(page.IsInvoking("BlinkDoubleCoin"));
        // Called directly, past the button: with no offer open it must leave the balance at 63.
        page.DoubleCoins();
        Assert.Equal(63, Modules.totalCoin);

        // its play button leaves for the menu and starts a run at once
        h.Click(h.Find("ContainAchievement").FindDeep("ButtonPlay")!);
        h.WaitUntil(() => Modules.statusGame == StatusGame.start, 3f, "a run from the browse page");
    }

    public static TheoryData<string, string?, bool, string?> BestRunCoinCases => new()
    {
        // what the store then holds instead of what the new best of 12 coins stored (null: leave it), whether with its
        // scrambled twin, and what the browse page's coin row shows (null: hidden)
        { "as stored by the new best", null, false, "12" },
        { "a value without its scrambled twin", "77", false, null },
        { "a checked value that is not a count", "-5", true, null },
    };

    [Theory]
    [MemberData(nameof(BestRunCoinCases))]
    public void Browsing_shows_the_coins_of_the_best_run_beside_its_score_never_the_balance(string how, string? stored, bool twin, string? shown)
    {
        // The best run brings 12 coins and the balance becomes 52, so a row showing the balance by
        // mistake can be told apart.
        var h = EndRun(2500f, 12);
        Best(h).TapToContinue();
        h.Frames(2);
        Results(h).ButtonGoHomeClick();
        h.Frames(2);
        if (stored != null)
        {
            // The old entry goes first, so that the value written next is not judged together with
            // what the new best stored.
            SaveLoadData.DeleteVar(PageAchievement.KeyBestRunCoins);
            if (twin) SaveLoadData.SaveData(PageAchievement.KeyBestRunCoins, stored, true);
            else h.Store.SetString(PageAchievement.KeyBestRunCoins, stored);
        }

        h.MainPage!.ButtonRankingClick();
        h.Wait(1.5f);
        var page = Results(h);
        Assert.Equal("2500", page.textHighScore!.Text);
        Assert.Equal("52", page.textCoin!.Text);
        Assert.True(page.rowHighCoin!.ActiveSelf == (shown != null), how);
        if (shown != null) Assert.Equal(shown, page.textHighCoin!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_over_advert_waits_until_the_new_best_has_been_celebrated(bool newBest)
    {
        var h = AdHarness.Boot(s => s.AdNoFill = "video-interstitial").StartRun();
        AdHarness.Await(h, () => AdHarness.Ads.IsInterstitialReady, "an interstitial");
        Modules.runTimeShowInterstitial = Modules.timeShowInterstitial - 1;   // this game over attempts one
        Modules.totalScore = 100f;
        Modules.scorePlayer = newBest ? 2500f : 50f;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Frames(2);
        // A plain game over shows the advert at once, and that case ends here.
        Assert.Equal(!newBest, AdHarness.Screen.IsShowing);
        if (!newBest) return;

        Assert.True(h.Find("ContainHighScore").ActiveSelf);
        h.Wait(3f);
        Assert.False(AdHarness.Screen.IsShowing);
        // The attempt is postponed, not made and dropped: the counter still stands one below the
        // limit until the tap.
        Assert.Equal(Modules.timeShowInterstitial - 1, Modules.runTimeShowInterstitial);
        h.Click(h.Find("ContainHighScore").FindDeep("ButtonTapToContinue")!);
        h.Frames(1);
        Assert.True(AdHarness.Screen.IsShowing);
        Assert.Equal(0, Modules.runTimeShowInterstitial);
        Assert.True(h.Find("ContainAchievement").ActiveSelf);
        // leaving the page again later (a second showing without a game over) attempts nothing more
        Modules.runTimeShowInterstitial = Modules.timeShowInterstitial - 1;
        // A second call of MovePageOver without a game over; had it attempted an advert, the
        // counter would have moved.
        Best(h).MovePageOver();
        Assert.Equal(Modules.timeShowInterstitial - 1, Modules.runTimeShowInterstitial);
    }

    [Fact]
    public void The_players_own_row_of_a_top_list_is_marked_and_only_the_first_that_matches()
    {
        // The second and third rows both bear the player's name, but only the third has the
        // player's score; the fourth repeats it exactly. So name and score must both match, and
        // the first match wins.
        using var server = new FakeScoreServer((path, body) => path switch
        {
            "/PostScoreBS.php" => FakeReply.Text("Done"),
            "/GetScoreCountryBS.php" => FakeReply.Text("Ann;Null;900\nNo name;Null;700\nNo name;Null;100\nNo name;Null;100\n"),
            _ => FakeReply.Text("null"),
        });
        var h = new GameHarness().BootToMenu();
        Modules.serverBaseAddress = server.BaseAddress;
        // The list has whole numbers, so 100.4 must be matched as 100.
        Modules.totalScore = 100.4f;
        h.MainPage!.ButtonRankingClick();
        var page = Results(h);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The server answers in real time, which stepping frames alone does not wait for, hence
        // the sleep and a limit measured by Stopwatch. On a timeout the list stays null and the
        // next line throws.
        while (page.panelTopCountry == null && clock.Elapsed.TotalSeconds < 30) { h.Frames(1); Thread.Sleep(2); }
        var content = page.panelTopCountry!.FindDeep("Content")!;
        var tints = Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GetComponent<UiImage>()!.Color).ToArray();
        Assert.Equal(4, tints.Length);
        Assert.Equal(page.colorOwnRow, tints[2]);
        Assert.All(new[] { tints[0], tints[1], tints[3] }, c => Assert.NotEqual(page.colorOwnRow, c));
    }

    /// <summary>
    /// Euler angles can come back with rounding noise and as 360 for 0; both are evened out before
    /// comparing.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X) % 360, MathF.Round(v.Y) % 360, MathF.Round(v.Z) % 360);

    /// <summary>
    /// With 0 coins a paid reward changes no amount, so this case shows that closing the offer does
    /// not hang on the sum.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(0)]
    public void The_double_coins_reward_pays_the_run_coins_once_whichever_callbacks_arrive(int coins)
    {
        var h = EndRun(50f, coins);
        var page = Results(h);
        int banked = Modules.totalCoin;
        Assert.Equal(40 + coins, banked);

        // a skipped video pays nothing and leaves the offer open
        page.OnVideoAdsShowComplete("video-rewarded", VideoShowCompletion.Skipped);
        Assert.Equal(banked, Modules.totalCoin);
        Assert.True(page.offerOpen);

        // Completed, closed and completed again: the first pays and closes the offer, the other
        // two must find it closed and add nothing. With 17 coins the balance went from 40 to 57 at
        // game over and reaches 74 here.
        page.OnVideoAdsShowComplete("video-rewarded", VideoShowCompletion.Completed);
        page.OnRewardAdClosed();
        page.OnVideoAdsShowComplete("video-rewarded", VideoShowCompletion.Completed);
        Assert.Equal(banked + coins, Modules.totalCoin);
        Assert.False(page.offerOpen);
        Assert.False(page.doubleCoin!.Interactable);
        Assert.True(page.doubleCoin.Object.ActiveSelf, "the used offer stays in view, greyed");
        Assert.False(page.IsInvoking("BlinkDoubleCoin"));
        // The blinking may stop on either look, so the picture must be back at the first colour
        // once the offer is used.
        Assert.Equal(page.colorBlinkCoinA, page.doubleCoinPicture!.Color);
        h.Wait(1.5f);
        Assert.Equal((2 * coins).ToString(System.Globalization.CultureInfo.InvariantCulture), page.textHighCoin!.Text);
        Assert.Equal((banked + coins).ToString(System.Globalization.CultureInfo.InvariantCulture), page.textCoin!.Text);
        // stored at once: quitting from the results page keeps the doubled coins
        Modules.ResetRegistry();
        SaveLoadData.store = h.Store;
        Modules.LoadDataSave();
        Assert.Equal(banked + coins, Modules.totalCoin);
    }

    [Fact]
    public void The_offer_blinks_between_its_two_looks()
    {
        var h = EndRun(50f, 5);
        var page = Results(h);
        h.Frames(1);
        var first = page.doubleCoinPicture!.Color;
        Assert.Equal(page.colorBlinkCoinB, first);
        // One change falls within these 0.55 seconds and the next within the 0.5 after them, which
        // brings the first look back. A different blink interval needs new waits here.
        h.Wait(0.55f);
        Assert.NotEqual(first, page.doubleCoinPicture.Color);
        h.Wait(0.5f);
        Assert.Equal(first, page.doubleCoinPicture.Color);
    }

    [Fact]
    public void Each_tab_shows_its_own_list_and_hides_the_other_three()
    {
        var h = EndRun(50f, 1);
        var page = Results(h);
        var containers = new[] { page.parentListFriend!, page.parentListCountry!, page.parentListWorld!, page.parentListMultiplayer! };
        var tabs = new[] { "ButtonTopFriend", "ButtonTopCountry", "ButtonTopWorld", "ButtonTopMultiplayer" };
        // The country tab is the one open when the page appears.
        Assert.Equal(new[] { false, true, false, false }, containers.Select(c => c.ActiveSelf));
        for (int i = 0; i < tabs.Length; i++)
        {
            h.Click(h.Find("ContainAchievement").FindDeep(tabs[i])!);
            // All four lists are checked after each click, so a list left open by the previous tab
            // would be found.
            for (int k = 0; k < containers.Length; k++) Assert.Equal(k == i, containers[k].ActiveSelf);
            var caption = h.Find("ContainAchievement").FindDeep(tabs[i])!.FindDeep("Text")!.GetComponent<UiLabel>()!;
            Assert.Equal(page.colorTabTextOn, caption.Color);
        }
        Assert.Equal("TOP FRIEND", page.textTopFriendA!.Text);
        Assert.Equal("MULTIPLAYER", page.textTopMultiplayerA!.Text);
        // no log-in bonus is offered where nothing could pay it
        Assert.Null(page.textNoteBonus);
    }
}
