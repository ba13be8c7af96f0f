/*
 * Plays the rewarded-video offers through a booted game and compares what the player holds before
 * and after the advert. A test boots with advert behaviour set in the settings, waits until a
 * video is ready or its load has failed, opens an offer, presses it and lets the advert end. Two
 * providers are covered and their rules differ: the primary one pays on any close and answers
 * later from a worker thread, while the video one pays only for a full watch and answers at once.
 * Totals, dialogs and settings are static state, so baselines are read after booting and before
 * the press. Storage checks clear that state and load it again from the harness's store.
 */
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

public class RewardedOffersTests
{
    static UiLabel Label(SceneObject o, string name) => o.FindDeep(name)!.GetComponent<UiLabel>()!;

    /// <summary>A counter pill of the menu's top bar ("TotalSkis", "TotalKeys"); other pages have pills of those names too.</summary>
    static SceneObject MenuPill(GameHarness h, string name) => h.Find("ContainUIMenu").FindDeep(name)!;

    /// <summary>Waits for the advert on screen to end by itself (it lasts a second in these tests).</summary>
    static void WatchToTheEnd(GameHarness h) => AdHarness.Await(h, () => !AdHarness.Screen.IsShowing, "the advert to end");

    // ---- every offer, every way a video can end ------------------------------------------------------

    public static readonly string[] Offers = { "free coins", "coins panel", "key panel", "free skis", "free keys", "double coins", "revive" };

    /// <summary>How the video ended: watched, closed early, failed to show, never answered, or none was filled.</summary>
    public static readonly string[] Endings = { "completed", "closed early", "failed to show", "no answer", "no fill" };

    /// <summary>
    /// Crosses 7 offers with 2 providers and 5 endings, which makes 70 combinations; the 7
    /// unanswered shows of the video provider are dropped, leaving 63 cases.
    /// </summary>
    public static IEnumerable<object[]> OfferCases()
    {
        foreach (var offer in Offers)
        foreach (var provider in new[] { "primary", "video" })
        foreach (var ending in Endings)
            // the video provider reports every show on the main thread at once: it has no unanswered show
            if (!(provider == "video" && ending == "no answer")) yield return new object[] { offer, provider, ending };
    }

    /// <summary>What the player has of what the offer gives (the revive: revives used in the run).</summary>
    static int Holding(string offer) => offer switch
    {
        "free coins" or "coins panel" or "double coins" => Modules.totalCoin,
        "key panel" or "free keys" => Modules.totalKey,
        "free skis" => Modules.totalSkis,
        _ => Modules.timeSaveMe,
    };

    /// <summary>Opens the offer and presses its video button (the handler itself where no video hides the button).</summary>
    static Action OpenOffer(GameHarness h, string offer)
    {
        // Everything up to the press happens now, and the press itself comes back as an action.
        // The caller needs that gap to read the holding after the setup has changed totals but
        // before the video can pay.
        switch (offer)
        {
            case "free coins":
                return () => h.Click(h.Find("ButtonRewardCoins"));
            case "coins panel":
            case "key panel":
            {
                // The item code picks the reward: 1 makes a key panel, 0 a coins panel.
                var view = OfferDialogs.VideoOfferPanel(h.Find("MainCanvas"), "OfferPanel", offer == "key panel" ? 1 : 0, Anchor.Center,
                    System.Numerics.Vector2.Zero);
                h.Frames(1);
                var watch = view.Object.FindDeep("ButtonWatch")!;
                // With no video loaded the button is inactive and can't be clicked, so the handler
                // is called directly to prove that it grants nothing by itself either.
                return () => { if (watch.ActiveInHierarchy) h.Click(watch); else view.OnButtonClick(); };
            }
            case "free skis":
            case "free keys":
            {
                // The clock has to move before the dialog is opened: 20 seconds is past the
                // cooldown that began at launch, so the button accepts the press.
                h.Now = h.Now.AddSeconds(20);
                h.Click(MenuPill(h, offer == "free skis" ? "TotalSkis" : "TotalKeys"));
                h.Wait(0.5f);
                var dialog = h.Find(offer == "free skis" ? "CooldownSkis" : "CooldownKey");
                return () => h.Click(dialog.FindDeep("ButtonViewAds")!);
            }
            case "double coins":
            {
                // A score of 0 can't beat the best and there are no mystery boxes, so game over
                // goes to the results page that holds the double-coins button. Game over also
                // banks the 30 coins here, before the caller reads its baseline; the gain measured
                // later is therefore the second 30 alone.
                h.StartRun();
                Modules.scorePlayer = 0f;
                Modules.coinPlayer = 30;
                Modules.totalMysteryBox = 0;
                Modules.statusGame = StatusGame.over;
                Modules.HandleGameOver();
                h.Wait(0.5f);
                var page = h.Find("ContainAchievement").Find("MainCamera")!.GetComponent<PageAchievement>()!;
                Assert.True(page.offerOpen);
                return () => { if (page.doubleCoin!.Object.ActiveInHierarchy) h.Click(page.doubleCoin.Object); else page.DoubleCoins(); };
            }
            default:
            {
                // Switches the tutorial off and marks the first-revive gift as given, so that the
                // crash below leads to the plain save-me offer.
                Modules.gameGuide = "";
                Modules.bonusFirst = 1;
                Modules.totalKey = 0;
                h.StartRun();
                // Reports a frontal collision to the hero directly instead of steering into an
                // obstacle; the offer opens a little later, hence the wait for mesShow.
                Modules.mainCharacter!.GetComponent<HeroController>()!.ColliderWithBarrier(TypeFalling.front);
                var offerBox = Modules.mesSaveMeBox!.GetComponent<MessageSaveMe>()!;
                h.WaitUntil(() => offerBox.mesShow, 3f, "the save-me offer");
                return () => { if (offerBox.butFreeVideo!.ActiveInHierarchy) h.Click(offerBox.butFreeVideo); else offerBox.ButtonFreeVideo(); };
            }
        }
    }

    /// <summary>
    /// Runs one offer against one provider and one ending. The expected outcome is worked out from
    /// the ending and provider, then checked in the totals, on screen, in storage and against a
    /// further video.
    /// </summary>
    [Theory]
    [MemberData(nameof(OfferCases))]
    public void Every_offer_grants_only_for_a_video_its_provider_counts_watched_and_is_never_left_waiting(string offer, string provider, string ending)
    {
        string kind = provider == "primary" ? "rewarded" : "video-rewarded";
        // The provider that is not under test gets no fill, so it can't step in and serve the
        // video in place of the tested one.
        string other = provider == "primary" ? "video-rewarded" : "rewarded";
        var h = AdHarness.Boot(s =>
        {
            s.AdNoFill = ending == "no fill" ? "rewarded,video-rewarded" : other;
            // A negative value means no early close: the video runs its full second.
            s.AdCloseAfterSeconds = ending == "closed early" ? 0.3 : -1;
            s.AdShowFailures = ending == "failed to show" ? kind : "";
            s.AdShowStalls = ending == "no answer" ? kind : "";
            // Keeps the time-out short enough to sit through; the 2.5-second wait after an
            // unanswered show is chosen to outlast it.
            s.AdAnswerTimeoutSeconds = 2;
        });
        var ads = AdHarness.Ads;
        // An empty load leaves no ready flag to wait for, so this waits on the request counts
        // instead. Pressing earlier would test a load still in progress rather than one that
        // failed.
        if (ending == "no fill")
            AdHarness.Await(h, () => ads.Primary!.Rules.Requests(AdKind.Rewarded) > 0 && !ads.IsRewardAdLoading &&
                                     ads.Video!.Rules.Requests(AdKind.VideoRewarded) > 0, "the failed loads");
        else if (provider == "primary") AdHarness.Await(h, () => ads.IsRewardedAdReady, "a primary video");
        else AdHarness.Await(h, () => ads.isVideoRewardedLoaded(), "a video of the video provider");
        h.Frames(2);

        var press = OpenOffer(h, offer);
        // Must stay between opening and pressing: the double-coins and revive setups change the
        // totals themselves.
        int before = Holding(offer);
        press();
        // An unanswered show still puts the advert on screen; only its result gets lost. A failed
        // show and an empty load never display anything.
        bool played = ending is "completed" or "closed early" or "no answer";
        Assert.Equal(played, AdHarness.Screen.IsShowing);
        WatchToTheEnd(h);
        // the primary provider's answers come from a worker thread; a lost one is given up after the time-out
        h.Wait(ending == "no answer" ? 2.5f : 0.5f);

        // An early close counts as watched on the primary provider only. Closed early, the free
        // coins offer thus gives 50 coins there and 0 on the video provider.
        bool watched = ending == "completed" || (ending == "closed early" && provider == "primary");
        int got = Holding(offer) - before;
        // The hoverboard gift is a random draw of one or two, so it is checked as a range; the
        // other offers have fixed amounts.
        if (!watched) Assert.Equal(0, got);
        else if (offer == "free skis") Assert.InRange(got, 1, 2);
        else Assert.Equal(offer switch { "free coins" or "coins panel" => 50, "double coins" => 30, _ => 1 }, got);

        if (offer == "revive")
        {
            var saveMe = Modules.mesSaveMeBox!.GetComponent<MessageSaveMe>()!;
            // Read before any further waiting, because the count-down would open the results page
            // in time and hide the difference between an offer that goes on and one that was
            // declined.
            bool resultsShown = h.Find("ContainAchievement").ActiveSelf;
            // Three outcomes are told apart: a paid video resumes the run, a video that never came
            // or never answered keeps the offer open, and an unfinished or failed one on the video
            // provider ends the run on the results page.
            if (watched) Assert.Equal(StatusGame.play, Modules.statusGame);
            else if (ending == "no fill" || (provider == "primary" && ending is "failed to show" or "no answer"))
            {
                // nothing played: the offer counts on, and the player can still pay or decline
                Assert.Equal(StatusGame.over, Modules.statusGame);
                Assert.True(saveMe.mesShow, "the offer counts on");
                Assert.True(saveMe.Object.ActiveSelf);
                Assert.False(resultsShown);
                h.WaitUntil(() => resultsShown = h.Find("ContainAchievement").ActiveSelf, 4f, "the count-down to end the run");
            }
            else Assert.True(resultsShown, "an unfinished or failed video of the video provider declines");
            // A revive is counted within the run, so the storage and later-video checks below
            // don't apply to it.
            return;
        }

        if (watched)
        {
            // stored at once, and shown
            Assert.True(RewardNotice.Banner!.ActiveSelf, "the reward banner");
            // Remembered before the reset, which drops the values in memory. After that, an equal
            // holding can only have come from the store.
            int held = Holding(offer);
            Modules.ResetRegistry();
            SaveLoadData.store = h.Store;
            Modules.LoadDataSave();
            Assert.Equal(held, Holding(offer));
        }
        else if (ending is "failed to show" or "no answer")
        {
            // the player is told that no video came
            var banner = RewardNotice.Banner!;
            Assert.True(banner.ActiveSelf, "the no-video notice");
            Assert.Equal("No video right now", banner.FindDeep("Title")!.GetComponent<UiLabel>()!.Text);
        }
        // no handler is left behind to pay for a later video
        if (ads.IsRewardedAdReady && ending != "no fill")
        {
            // Clears the failure switches so that this video really completes, and shows it
            // without going through an offer. If a handler from the earlier press were still
            // attached, it would pay now and the holding would move.
            int now = Holding(offer);
            GameSettings.Current.AdShowFailures = GameSettings.Current.AdShowStalls = "";
            ads.ShowRewardedAd();
            WatchToTheEnd(h);
            h.Wait(0.5f);
            Assert.Equal(now, Holding(offer));
        }
    }

    [Theory]
    // only the video provider has a video: watched to its end it pays, closed early it does not
    [InlineData("rewarded", -1.0, 50)]
    [InlineData("rewarded", 0.3, 0)]
    // only the primary provider: its close pays, also an early one
    [InlineData("video-rewarded", -1.0, 50)]
    [InlineData("video-rewarded", 0.3, 50)]
    // nothing filled: the button does nothing
    [InlineData("all", -1.0, 0)]
    public void The_free_coins_button_pays_50_coins_per_video_as_each_provider_counts_it(string noFill, double closeAfter, int paid)
    {
        // The no-fill setting names the side that stays empty, so a row with "rewarded" exercises
        // the video provider and one with "video-rewarded" the primary.
        var h = AdHarness.Boot(s => { s.AdNoFill = noFill; s.AdCloseAfterSeconds = closeAfter; });
        var ads = AdHarness.Ads;
        if (noFill != "all") AdHarness.Await(h, () => ads.isVideoRewardedLoaded() || ads.IsRewardedAdReady, "a rewarded video");
        else AdHarness.Await(h, () => !ads.IsRewardAdLoading && ads.Primary!.Rules.Requests(AdKind.Rewarded) > 0, "the failed load");
        int coins = Modules.totalCoin;
        h.Click(h.Find("ButtonRewardCoins"));
        Assert.Equal(noFill != "all", AdHarness.Screen.IsShowing);
        WatchToTheEnd(h);
        // the primary provider's close comes from a worker thread; the video provider's answer is immediate
        if (paid > 0) AdHarness.Await(h, () => Modules.totalCoin == coins + paid, "the coins");
        // Time for a payment that should not come: a second one, or one for an unpaid close, would
        // show in the exact comparison that follows.
        h.Wait(0.5f);
        Assert.Equal(coins + paid, Modules.totalCoin);
        Assert.Equal((coins + paid).ToString(), h.MainPage!.textTotalCoins!.Text);
        // stored at once
        Modules.ResetRegistry();
        SaveLoadData.store = h.Store;
        Modules.LoadDataSave();
        Assert.Equal(coins + paid, Modules.totalCoin);
        if (noFill == "rewarded")
        {
            // the video is asked for again after every show
            Assert.False(ads.isVideoRewardedLoaded() && AdHarness.Screen.IsShowing);
            AdHarness.Await(h, () => ads.isVideoRewardedLoaded(), "the next video");
            // One request was made at launch and one after the show, which makes two.
            Assert.Equal(2, ads.Video!.Rules.Requests(AdKind.VideoRewarded));
        }
    }

    /// <summary>
    /// The rows cover coins for code 0, a key for code 1, and an unknown code 2 that leaves both
    /// texts empty and gives nothing even after a full video.
    /// </summary>
    [Theory]
    [InlineData(0, "Coins", "Watch free ads get coins", 50, 0)]
    [InlineData(1, "Coins", "Watch free ads get keys", 0, 1)]
    [InlineData(2, "", "", 0, 0)]
    public void An_offer_panel_shows_only_while_a_video_is_loaded_and_grants_by_its_code(int codeItem, string title, string des, int coins, int keys)
    {
        // The loads are left unanswered on both providers, so the panel is enabled while no video
        // exists.
        var h = AdHarness.Boot(s => s.AdLoadStalls = "rewarded,video-rewarded");
        var ads = AdHarness.Ads;
        var view = OfferDialogs.VideoOfferPanel(h.Find("MainCanvas"), "OfferPanel", codeItem, Anchor.Center, System.Numerics.Vector2.Zero);
        var panel = view.Object;
        h.Frames(2);
        for (int i = 0; i < panel.ChildCount; i++) Assert.False(panel.GetChild(i).ActiveSelf);
        // The handler has to check availability itself, since a hidden button doesn't stop a
        // direct call.
        view.OnButtonClick();
        Assert.False(AdHarness.Screen.IsShowing);

        GameSettings.Current.AdLoadStalls = "";
        // This is the second request, after the stalled one from launch. The panel's own request
        // after the show brings the total to the three counted further down.
        ads.LoadVideoRewardAd();
        AdHarness.Await(h, () => ads.isVideoRewardedLoaded(), "a video");
        // availability is decided when the panel is enabled
        h.Frames(1);
        Assert.False(panel.GetChild(0).ActiveSelf);
        // Turning the panel off and on makes it decide again; a video that arrives while it is
        // already enabled does not reveal it.
        panel.SetActive(false);
        panel.SetActive(true);
        for (int i = 0; i < panel.ChildCount; i++) Assert.True(panel.GetChild(i).ActiveSelf);
        Assert.Equal(title, Label(panel, "TextTitle").Text);
        Assert.Equal(des, Label(panel, "TextDes").Text);

        int coins0 = Modules.totalCoin, keys0 = Modules.totalKey;
        h.Click(panel.FindDeep("ButtonWatch")!);
        Assert.True(AdHarness.Screen.IsShowing);
        WatchToTheEnd(h);
        Assert.Equal(coins0 + coins, Modules.totalCoin);
        Assert.Equal(keys0 + keys, Modules.totalKey);
        if (codeItem == 1) Assert.Equal(Modules.totalKey.ToString(), Label(panel, "TextItem").Text);
        // the panel asks for the next video itself
        Assert.Equal(3, ads.Video!.Rules.Requests(AdKind.VideoRewarded));
        AdHarness.Await(h, () => ads.isVideoRewardedLoaded(), "the next video");
    }

    /// <summary>
    /// The video provider stays empty and the advert closes after 0.2 of its one second, so the key
    /// can only come from the primary provider's rule that a close pays.
    /// </summary>
    [Fact]
    public void A_panels_primary_video_closed_early_still_gives_its_key()
    {
        var h = AdHarness.Boot(s => { s.AdNoFill = "video-rewarded"; s.AdCloseAfterSeconds = 0.2; });
        var ads = AdHarness.Ads;
        AdHarness.Await(h, () => ads.IsRewardedAdReady, "a rewarded advert");
        var view = OfferDialogs.VideoOfferPanel(h.Find("MainCanvas"), "OfferPanel", 1, Anchor.Center, System.Numerics.Vector2.Zero);
        h.Frames(1);
        int keys = Modules.totalKey;
        view.OnButtonClick();
        // The primary provider's answer crosses over from a worker thread, so the key is awaited
        // rather than read at once. The further second below would expose a second key.
        AdHarness.Await(h, () => Modules.totalKey == keys + 1, "the key");
        h.Wait(1f);
        Assert.Equal(keys + 1, Modules.totalKey);
        Assert.Equal((keys + 1).ToString(), Label(view.Object, "TextItem").Text);
    }

    /// <summary>
    /// Walks one dialog through a whole cycle: too early, ready, paid, cooling down again, closed,
    /// and reopened in a later session. The clock is set by hand, because h.Wait runs frames
    /// without moving h.Now.
    /// </summary>
    [Theory]
    [InlineData("CooldownSkis", "TotalSkis", "GetSkis", "Skis")]
    [InlineData("CooldownKey", "TotalKeys", "GetKey", "Key")]
    public void A_free_offer_dialog_fills_its_ring_over_the_cooldown_then_gives_its_reward_once_per_cooldown(
        string dialogName, string menuButton, string stampName, string word)
    {
        var h = AdHarness.Boot(s => s.AdNoFill = "rewarded");
        var ads = AdHarness.Ads;
        AdHarness.Await(h, () => ads.isVideoRewardedLoaded(), "a video");
        var launch = h.Now;
        // the first launch starts both cooldowns
        Assert.Equal(launch, Modules.LoadOldDateTime(stampName));

        // The cooldown works out at 15 seconds: 6 / 15 gives the 0.4 expected of the ring.
        h.Now = launch.AddSeconds(6);
        h.Click(MenuPill(h, menuButton));
        h.Wait(0.5f);
        var dialog = h.Find(dialogName);
        var offer = dialog.GetComponent<CooldownOffer>()!;
        Assert.True(dialog.ActiveSelf);
        var ring = dialog.FindDeep("RunProgress")!.GetComponent<UiImage>()!;
        Assert.Equal(0.4f, ring.FillAmount, 3);
        Assert.False(offer.allowClick);
        Assert.Equal("Please wait!", Label(dialog, "TextStatus").Text);
        Assert.Equal(word == "Skis" ? "GET HOVERBOARD" : "GET KEYS", Label(dialog, "TextTitle").Text);

        // too early: only the click
        h.Click(dialog.FindDeep("ButtonViewAds")!);
        // An early click must leave the stamp alone too; if it were rewritten, impatient clicking
        // would push the reward further away.
        Assert.False(AdHarness.Screen.IsShowing);
        Assert.Equal(launch, Modules.LoadOldDateTime(stampName));

        h.Now = launch.AddSeconds(16);
        // The dialog looks at the clock once a second, so just over a second has to pass before it
        // notices that 16 seconds are up.
        h.Wait(1.1f);
        Assert.Equal(1f, ring.FillAmount);
        Assert.True(offer.allowClick);
        Assert.Equal("Ads", Label(dialog, "TextStatus").Text);

        int skis = Modules.totalSkis, keys = Modules.totalKey;
        // Emptied first, so that the word found after the click was put there by this press.
        Modules.itemBonusViewAds = "";
        h.Click(dialog.FindDeep("ButtonViewAds")!);
        // The stamp is written on the press, while the video is still on screen, so the cooldown
        // doesn't depend on how the video ends.
        Assert.Equal(h.Now, Modules.LoadOldDateTime(stampName));
        Assert.Equal(word, Modules.itemBonusViewAds);
        Assert.True(AdHarness.Screen.IsShowing);
        WatchToTheEnd(h);
        if (word == "Skis")
        {
            Assert.InRange(Modules.totalSkis - skis, 1, 2);
            Assert.Equal(Modules.totalSkis.ToString(), h.MainPage!.textTotalSkis!.Text);
        }
        else
        {
            Assert.Equal(keys + 1, Modules.totalKey);
            Assert.Equal(Modules.totalKey.ToString(), h.MainPage!.textTotalKeys!.Text);
        }
        // the cooldown runs again
        h.Wait(1.1f);
        Assert.False(offer.allowClick);
        Assert.True(ring.FillAmount < 0.1f);

        // closing stops the once-a-second check
        h.Click(dialog.FindDeep("ButtonClose")!);
        h.Wait(0.5f);
        Assert.False(dialog.ActiveSelf);
        // A check still scheduled after closing would keep running behind the hidden dialog.
        Assert.False(offer.IsInvoking("UpdateTime"));

        // the time stamp is stored: a later launch on the same store carries the cooldown on
        var stamp = Modules.LoadOldDateTime(stampName);
        // Nine of the 15 seconds have gone when the new session starts, so its ring should stand
        // at 9 / 15 = 0.6. A boot that wrote a new stamp would show 0 instead.
        var next = AdHarness.Boot(store: h.Store, now: stamp.AddSeconds(9));
        next.Click(MenuPill(next, menuButton));
        next.Wait(0.3f);
        var ring2 = next.Find(dialogName).FindDeep("RunProgress")!.GetComponent<UiImage>()!;
        Assert.Equal(0.6f, ring2.FillAmount, 2);
        Assert.Equal(stamp, Modules.LoadOldDateTime(stampName));
    }

    /// <summary>
    /// Pressing uses up the free offer even when the video isn't finished: the key is withheld, yet
    /// the stamp moves to the time of the press.
    /// </summary>
    [Fact]
    public void A_video_closed_early_in_a_free_offer_gives_nothing_on_the_video_provider_and_still_restarts_the_cooldown()
    {
        var h = AdHarness.Boot(s => { s.AdNoFill = "rewarded"; s.AdCloseAfterSeconds = 0.3; });
        AdHarness.Await(h, () => AdHarness.Ads.isVideoRewardedLoaded(), "a video");
        h.Now = h.Now.AddSeconds(20);
        h.Click(MenuPill(h, "TotalKeys"));
        h.Wait(0.5f);
        int keys = Modules.totalKey;
        var dialog = h.Find("CooldownKey");
        h.Click(dialog.FindDeep("ButtonViewAds")!);
        Assert.True(AdHarness.Screen.IsShowing);
        WatchToTheEnd(h);
        // A few frames let a late grant arrive before the total is compared.
        h.Frames(3);
        Assert.Equal(keys, Modules.totalKey);
        Assert.Equal(h.Now, Modules.LoadOldDateTime("GetKey"));
    }

    /// <summary>
    /// Covers an offer panel, which stays hidden without a video, and a cooldown dialog, which
    /// still accepts the press and starts over although no advert appears.
    /// </summary>
    [Fact]
    public void With_no_advert_filled_the_offers_are_unavailable_but_pressing_still_restarts_the_cooldown()
    {
        var h = AdHarness.Boot(s => s.AdNoFill = "all");
        var ads = AdHarness.Ads;
        AdHarness.Await(h, () => ads.Primary!.Rules.Requests(AdKind.Rewarded) > 0 && !ads.IsRewardAdLoading, "the failed loads");
        h.Wait(0.2f);
        Assert.False(ads.isVideoRewardedLoaded() || ads.IsRewardedAdReady);

        var view = OfferDialogs.VideoOfferPanel(h.Find("MainCanvas"), "OfferPanel", 0, Anchor.Center, System.Numerics.Vector2.Zero);
        h.Frames(1);
        for (int i = 0; i < view.Object.ChildCount; i++) Assert.False(view.Object.GetChild(i).ActiveSelf);

        // Five minutes is far past the cooldown, so a refusal can't be blamed on the ring still
        // filling.
        h.Now = h.Now.AddMinutes(5);
        h.Click(MenuPill(h, "TotalSkis"));
        h.Wait(0.5f);
        int skis = Modules.totalSkis;
        h.Click(h.Find("CooldownSkis").FindDeep("ButtonViewAds")!);
        h.Wait(1f);
        Assert.False(AdHarness.Screen.IsShowing);
        Assert.Equal(skis, Modules.totalSkis);
        Assert.Equal(h.Now, Modules.LoadOldDateTime("GetSkis"));
        // False again because the press has just moved the stamp to now.
        Assert.False(h.Find("CooldownSkis").GetComponent<CooldownOffer>()!.allowClick);
    }

    /// <summary>
    /// Going back three hours puts the launch stamp in the future. Opening the dialog replaces it
    /// with the present time; kept as it was, it would hold the offer shut until the clock had
    /// caught up.
    /// </summary>
    [Fact]
    public void A_clock_set_back_restarts_the_cooldown_from_now()
    {
        var h = AdHarness.Boot();
        var launch = h.Now;
        h.Now = launch.AddHours(-3);
        h.Click(MenuPill(h, "TotalKeys"));
        h.Wait(0.3f);
        var dialog = h.Find("CooldownKey");
        Assert.Equal(h.Now, Modules.LoadOldDateTime("GetKey"));
        Assert.Equal(0f, dialog.FindDeep("RunProgress")!.GetComponent<UiImage>()!.FillAmount);
        Assert.False(dialog.GetComponent<CooldownOffer>()!.allowClick);
    }

    [Fact]
    public void The_free_rewards_draw_one_or_two_hoverboards_up_to_the_cap_and_one_key()
    {
        var h = AdHarness.Boot();
        // Collects the distinct gains. The set must come out as exactly 1 and 2, so a 0, which a
        // total stuck at the cap would produce, fails the test as well.
        var seen = new HashSet<int>();
        Modules.itemBonusViewAds = "Skis";
        for (int i = 0; i < 40; i++)
        {
            int before = Modules.totalSkis;
            Modules.RewardKeysSkis();
            seen.Add(Modules.totalSkis - before);
        }
        Assert.Equal(new[] { 1, 2 }, seen.OrderBy(n => n));

        // The cap is put one above the total and the draw is made to start at 2, so the unclamped
        // sum would overshoot by one; the total has to stop on the cap.
        Modules.maxHoverboard = Modules.totalSkis + 1;
        Modules.numberSkisBonus = new System.Numerics.Vector2(2, 3);
        Modules.RewardKeysSkis();
        Assert.Equal(Modules.maxHoverboard, Modules.totalSkis);

        Modules.itemBonusViewAds = "Key";
        int keys = Modules.totalKey;
        // Five gifts through the shared method and one through RewardKeys add up to the six keys
        // expected from here on.
        for (int i = 0; i < 5; i++) Modules.RewardKeysSkis();
        Assert.Equal(keys + 5, Modules.totalKey);
        Modules.RewardKeys();
        Assert.Equal(keys + 6, Modules.totalKey);

        // stored at once
        Modules.ResetRegistry();
        SaveLoadData.store = h.Store;
        Modules.LoadDataSave();
        Assert.Equal(keys + 6, Modules.totalKey);
    }
}
