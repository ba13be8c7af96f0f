/*
 * Drives the advert controller through launches of the game: date gates, requests, time-outs,
 * showing, closing and failures. AdHarness boots a GameHarness, sets the clock and the settings
 * before it steps a frame, and normally goes on to the menu; a test then steps frames and reads
 * the controller's flags, the providers' request counts, the log and the active scene. The
 * controller, the settings and Modules are reached through statics, so a test must call Boot
 * before it uses AdHarness.Ads. Provider answers arrive from a worker thread and become events in
 * a later frame, so the tests wait for conditions instead of asserting straight after a call.
 */
using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

/// <summary>
/// Boots the game with the house adverts scripted through the settings. The providers answer from a worker thread at
/// frames the test steps (a stepped clock), so nothing waits on the wall clock.
/// </summary>
static class AdHarness
{
    /// <summary>A launch whose providers answer at once and whose adverts last a second; <paramref name="configure"/> adjusts the rest.</summary>
    public static GameHarness Boot(Action<GameSettings>? configure = null, DateTime? now = null, MemoryStore? store = null, bool toMenu = true)
    {
        // The harness is built first, because the settings changed below are the ones current once
        // it exists.
        var h = new GameHarness(store, now: now);
        // the providers start at the first frame: their clock and the settings can still be set here
        Ads.clock = new SteppedAdClock();
        var s = GameSettings.Current;
        s.AdLoadDelaySeconds = 0;
        s.AdLengthSeconds = 1;
        // no early advert while the pool is built, unless a test asks for one
        s.AdLoadingScreenDate = "1/1/2099 12:00:00 AM";
        // Runs after the defaults above, so a test can override any of them, and before ToMenu
        // steps the frames in which the providers start.
        configure?.Invoke(s);
        if (toMenu) ToMenu(h);
        return h;
    }

    /// <summary>As the harness's way to the menu, but past the loading screen's interstitial, which tests of their own look at.</summary>
    public static GameHarness ToMenu(GameHarness h)
    {
        // The loader can still be null in the first frames; comparing with true counts that as not
        // finished.
        h.WaitUntil(() => h.Loader?.LoadingComplete == true, 30f, "the loading screen to finish");
        // Loads the scene directly instead of pressing the loader's play button, which is the step
        // that would show the interstitial.
        h.World.Scenes.Load(GameBoot.MainScene);
        // The page alone is not enough: the menu state and the active scene must agree as well
        // before a test may click or start a run.
        h.WaitUntil(() => h.MainPage != null && Modules.statusGame == StatusGame.menu && h.World.Scenes.ActiveScene == GameBoot.MainScene,
            5f, "the main scene");
        return h.Frames(2);
    }

    /// <summary>
    /// Throws a test failure with a clear message if no controller exists, for example when it is
    /// used before Boot.
    /// </summary>
    public static ADSController Ads => ADSController.Instance ?? throw new Xunit.Sdk.XunitException("no advert controller");

    public static HouseAdvertScreen Screen => (HouseAdvertScreen)Ads.screen!;

    /// <summary>Steps frames until the condition holds, checking it before each; fails after <paramref name="maxSeconds"/> of game real time.</summary>
    public static void Await(GameHarness h, Func<bool> condition, string what, float maxSeconds = 10f) =>
        h.WaitUntil(condition, maxSeconds, what);

    /// <summary>One long frame: real time moves on by <paramref name="seconds"/> (game time by at most a third of a second).</summary>
    public static void PassRealTime(GameHarness h, float seconds) => h.World.Frame(seconds);

    public static void CloseAdvert(GameHarness h) => h.Click(h.Find("ButtonCloseAdvert"));
}

/// <summary>
/// Belongs to the serial collection because the advert clock is a static and one test below counts
/// the allocations of its thread.
/// </summary>
[Collection(SerialCollection.Name)]
public class AdsTests
{
    /// <summary>
    /// The gate includes its own instant: 09:59:59 is one second short and stays shut, 10:00:00 is
    /// open. With 14 days the video gate moves to 30 May, so 25 May opens the primary one alone.
    /// </summary>
    [Theory]
    // the defaults open both gates 7 days after 16 May 2021, 10:00
    [InlineData("2021-05-23T09:59:59", 7, 7, false, false)]
    [InlineData("2021-05-23T10:00:00", 7, 7, true, true)]
    [InlineData("2021-05-25T12:00:00", 7, 14, true, false)]
    [InlineData("2021-05-30T10:00:00", 7, 14, true, true)]
    public void The_date_gates_open_at_the_start_date_plus_each_providers_days(string now, int primaryDays, int videoDays, bool primary, bool video)
    {
        var h = AdHarness.Boot(s => { s.AdPrimaryDelayDays = primaryDays; s.AdVideoDelayDays = videoDays; }, DateTime.Parse(now));
        var ads = AdHarness.Ads;
        // Both providers start up whatever the date, so a closed gate below comes from the date
        // and not from a provider that is still starting.
        AdHarness.Await(h, () => ads.Video!.IsInitialized && ads.Primary!.IsInitialized, "both providers");
        // A few frames in which a request could have gone out, so that the zero counts below mean
        // something.
        h.Frames(3);
        Assert.Equal(primary, ads.IsCanRequestAds);
        Assert.Equal(video, ads.IsCanRequestVideoAds);
        if (!primary)
        {
            // before the date no primary advert is requested (the rewarded request has no date check)
            Assert.Equal(0, ads.Primary!.Rules.Requests(AdKind.Interstitial));
            Assert.Equal(0, ads.Primary.Rules.Requests(AdKind.Banner));
            Assert.False(ads.IsInterstitialReady);
            Assert.False(ads.IsRewardedAdReady);
        }
        else AdHarness.Await(h, () => ads.IsInterstitialReady && ads.IsRewardedAdReady, "the primary adverts");
        if (video) AdHarness.Await(h, () => ads.isVideoRewardedLoaded(), "the video placement");
        else Assert.False(ads.isVideoRewardedLoaded());
    }

    [Fact]
    public void Before_the_gate_date_the_loading_screen_goes_straight_to_the_menu_and_game_overs_show_nothing()
    {
        var h = AdHarness.Boot(s => s.AdStartDate = "12/01/2030 10:00:00");
        Assert.Equal(GameBoot.MainScene, h.World.Scenes.ActiveScene);
        h.StartRun();
        // Two game overs, because the second in a row is the one that would show an interstitial
        // if the gate were open.
        for (int i = 0; i < 2; i++)
        {
            Modules.statusGame = StatusGame.over;
            Modules.HandleGameOver();
            h.Frames(2);
            Assert.False(AdHarness.Screen.IsShowing);
            Assert.Equal(1f, h.World.Clock.TimeScale);
        }
        Assert.Equal(0, AdHarness.Ads.Primary!.Rules.Requests(AdKind.Interstitial));
    }

    [Fact]
    public void Every_second_game_over_shows_an_interstitial_that_pauses_the_game_until_it_ends()
    {
        // The video provider has no interstitial to offer, so the advert and both counted requests
        // belong to the primary provider.
        var h = AdHarness.Boot(s => s.AdNoFill = "video-interstitial").StartRun();
        var ads = AdHarness.Ads;
        AdHarness.Await(h, () => ads.IsInterstitialReady, "an interstitial");
        int closed = 0;
        ads.InterstitialClosed += () => closed++;

        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Frames(2);
        // The counter goes from 0 to 1 at the first game over without an advert; the second one
        // shows the advert and puts it back to 0.
        Assert.Equal(1, Modules.runTimeShowInterstitial);
        Assert.False(AdHarness.Screen.IsShowing);

        // The same button is clicked again under the advert below; that it starts a run here
        // proves the later click is blocked and not merely ineffective.
        h.Click(h.Find("ContainAchievement").FindDeep("ButtonPlay")!);
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 6f, "the second run");
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        Assert.Equal(0, Modules.runTimeShowInterstitial);
        Assert.True(AdHarness.Screen.IsShowing);
        Assert.Equal(0f, h.World.Clock.TimeScale);
        Assert.True(h.Find("HouseAdvert").ActiveInHierarchy);
        // the advert takes the pointer: the results page underneath gets nothing
        h.Click(h.Find("ContainAchievement").FindDeep("ButtonPlay")!);
        Assert.Equal(StatusGame.over, Modules.statusGame);

        // it counts down on real time and closes itself at its end; the close event comes a frame later
        AdHarness.Await(h, () => closed == 1, "the close event");
        Assert.False(AdHarness.Screen.IsShowing);
        Assert.Equal(1f, h.World.Clock.TimeScale);
        // One request loaded the advert just shown, and the other, for the next advert, has
        // already gone out by the time the close event has run.
        Assert.Equal(2, ads.Primary!.Rules.Requests(AdKind.Interstitial));
        AdHarness.Await(h, () => ads.IsInterstitialReady, "the next interstitial");
    }

    [Fact]
    public void A_game_over_attempt_with_nothing_loaded_shows_nothing_and_still_resets_the_counter()
    {
        var h = AdHarness.Boot(s => s.AdNoFill = "all").StartRun();
        var rules = AdHarness.Ads.Primary!.Rules;
        // Waits for the answer as well as the request: while a load is pending, a new request
        // would be held back and the count below would not rise.
        AdHarness.Await(h, () => rules.Requests(AdKind.Interstitial) >= 1 && !AdHarness.Ads.IsInterstitialLoading, "the failed load");
        int requests = rules.Requests(AdKind.Interstitial);
        Assert.Contains(h.LogLines, l => l.Contains("Interstitial ad failed to load with error: No fill"));
        // Stands in for an earlier game over, so the next one is the second and tries to show an
        // advert.
        Modules.runTimeShowInterstitial = 1;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Frames(2);
        Assert.False(AdHarness.Screen.IsShowing);
        Assert.Equal(0, Modules.runTimeShowInterstitial);
        Assert.True(h.Find("ContainAchievement").ActiveSelf);
        // the attempt asked for a new one
        Assert.Equal(requests + 1, rules.Requests(AdKind.Interstitial));
    }

    [Fact]
    public void An_interstitial_request_that_never_answers_blocks_new_ones_for_300_seconds()
    {
        var h = AdHarness.Boot(s => s.AdLoadStalls = "interstitial");
        var ads = AdHarness.Ads;
        var rules = ads.Primary!.Rules;
        AdHarness.Await(h, () => rules.Requests(AdKind.Interstitial) == 1, "the first request");
        Assert.True(ads.IsInterstitialLoading);
        // Real time of the last request, from which the limit is measured.
        double started = ads.beforeTime;

        // One frame up to 299 s after the request: the time already spent is taken off, so if 2 s
        // have passed the frame lasts 297 s.
        AdHarness.PassRealTime(h, (float)(299.0 - (h.World.Clock.RealTime - started)));
        ads.RequestInterstitial();
        // Showing with nothing loaded also asks for an advert, so this second way to a request
        // must be blocked too.
        ads.ShowInterstitialAds("");
        Assert.Equal(1, rules.Requests(AdKind.Interstitial));

        // From 299 s this is a frame of about 1.0001 s; the small extra keeps float rounding from
        // ending just short of 300.
        AdHarness.PassRealTime(h, (float)(300.0 - (h.World.Clock.RealTime - started)) + 1e-4f);
        ads.RequestInterstitial();
        Assert.Equal(2, rules.Requests(AdKind.Interstitial));
        // The new request restarts the wait from its own time.
        Assert.True(ads.beforeTime >= started + 300.0);

        // the rewarded request's limit is 600 seconds
        GameSettings.Current.AdLoadStalls = "rewarded";
        AdHarness.Await(h, () => ads.IsRewardedAdReady, "a rewarded advert");
        // The first rewarded advert did load; using it up makes the controller ask for another,
        // and that second request is the one that hangs.
        ads.ShowRewardedAd();
        AdHarness.CloseAdvert(h);
        AdHarness.Await(h, () => ads.IsRewardAdLoading && rules.Requests(AdKind.Rewarded) == 2, "the stuck rewarded request");
        double rewardedStarted = ads.beforeRewardAdTime;
        AdHarness.PassRealTime(h, (float)(599.0 - (h.World.Clock.RealTime - rewardedStarted)));
        ads.RequestRewardedAd();
        Assert.Equal(2, rules.Requests(AdKind.Rewarded));
        AdHarness.PassRealTime(h, (float)(600.0 - (h.World.Clock.RealTime - rewardedStarted)) + 1e-4f);
        ads.RequestRewardedAd();
        Assert.Equal(3, rules.Requests(AdKind.Rewarded));
    }

    [Fact]
    public void A_primary_rewarded_advert_closed_early_runs_the_closed_handlers_on_the_main_thread_in_the_next_frame()
    {
        // Thirty seconds of advert, so closing it after two is early; with the harness's usual one
        // second it would have ended by itself.
        var h = AdHarness.Boot(s => { s.AdNoFill = "video-rewarded"; s.AdLengthSeconds = 30; });
        var ads = AdHarness.Ads;
        AdHarness.Await(h, () => ads.IsRewardedAdReady, "a rewarded advert");
        int calls = 0, thread = -1;
        void Handler() { calls++; thread = Environment.CurrentManagedThreadId; }
        ads.RewardAdClosed += Handler;
        ads.ShowRewardedAd();
        h.Wait(2f);
        AdHarness.CloseAdvert(h);

        // the provider answers on a worker thread: it only sets the flag
        AdHarness.Await(h, () => ads.IsRewardAdClosed, "the provider's close callback");
        Assert.Equal(0, calls);
        h.Frames(1);
        Assert.Equal(1, calls);
        Assert.Equal(ads.MainThreadId, thread);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.False(ads.IsRewardAdClosed);
        // More frames show that the flag was cleared along with the call: a flag left set would
        // run the handler again.
        h.Frames(3);
        Assert.Equal(1, calls);
        ads.RewardAdClosed -= Handler;
    }

    [Fact]
    public void Flags_set_on_other_threads_become_events_of_the_next_frame_once_each()
    {
        var h = AdHarness.Boot();
        var ads = AdHarness.Ads;
        var threads = new List<int>();
        // Each call adds its thread's id, so one list shows both how often the event came and on
        // which thread.
        ads.InterstitialClosed += () => threads.Add(Environment.CurrentManagedThreadId);
        int worker = -1;
        var thread = new Thread(() =>
        {
            ads.IsInterstitialClosed = true;
            ads.OnVideoAdsLoaded(ads._videoAdUnitId);
            worker = Environment.CurrentManagedThreadId;
        });
        thread.Start();
        // Joined before any frame is stepped, so the empty list below shows that setting the flag
        // runs no handler by itself.
        thread.Join();
        Assert.NotEqual(ads.MainThreadId, worker);
        Assert.Empty(threads);
        Assert.True(ads._DefaultAdReady);
        h.Frames(1);
        Assert.Equal(new[] { ads.MainThreadId }, threads);
        h.Frames(2);
        Assert.Single(threads);
    }

    [Fact]
    public void A_second_controller_destroys_itself_and_the_first_survives_the_scene_change()
    {
        // Stops short of the menu so that the controller is taken before the scene change it has
        // to survive.
        var h = AdHarness.Boot(toMenu: false);
        var first = AdHarness.Ads;
        AdHarness.ToMenu(h);
        Assert.Same(first, ADSController.Instance);
        Assert.False(first.IsDestroyed);

        var second = HouseAdvert.Build(h.World);
        h.Frames(2);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, ADSController.Instance);
        Assert.False(first.Object.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    /// <summary>
    /// Video interstitials are refused in both rows, so only the primary advert can stand between
    /// the button and the menu.
    /// </summary>
    [Theory]
    // the primary interstitial fails to show: it ends as a close
    [InlineData("video-interstitial", "interstitial")]
    // nothing fails: the menu comes after the advert
    [InlineData("video-interstitial", "")]
    public void The_loading_screens_play_button_reaches_the_menu_after_an_interstitial_or_its_failure(string noFill, string showFails)
    {
        var h = AdHarness.Boot(s => { s.AdNoFill = noFill; s.AdShowFailures = showFails; }, toMenu: false);
        var ads = AdHarness.Ads;
        h.WaitUntil(() => h.Loader?.LoadingComplete == true, 30f, "the loading screen");
        AdHarness.Await(h, () => ads.IsInterstitialReady, "an interstitial");
        h.Loader!.PlayButton();
        // The one-second advert must still be up after 1.3 s, so it has to begin more than 0.3 s
        // after the press; a change to the button's delay or to the advert's length moves this
        // window.
        h.Wait(1.3f);
        if (showFails.Length == 0)
        {
            Assert.True(AdHarness.Screen.IsShowing);
            Assert.Equal(GameBoot.LoadingScene, h.World.Scenes.ActiveScene);
        }
        AdHarness.Await(h, () => h.World.Scenes.ActiveScene == GameBoot.MainScene, "the main scene");
        Assert.False(AdHarness.Screen.IsShowing);
        h.Frames(2);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.Equal(1f, h.World.Clock.TimeScale);
        if (showFails.Length > 0) Assert.Contains(h.LogLines, l => l.Contains("Interstitial ad failed to show"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("video-interstitial")]
    public void An_interstitial_served_by_the_video_provider_loads_the_waiting_scene_after_the_video_or_its_failure(string showFails)
    {
        // With the primary interstitial refused, the video provider is the one left to serve the
        // request.
        var h = AdHarness.Boot(s => { s.AdNoFill = "interstitial"; s.AdShowFailures = showFails; });
        var ads = AdHarness.Ads;
        AdHarness.Await(h, () => ads._DefaultAdReady, "the video interstitial");
        // The main scene is loaded over itself, so its name cannot show the reload; a different
        // page object does.
        var page = h.MainPage;
        ads.ShowInterstitialAds(GameBoot.MainScene);
        if (showFails.Length == 0)
        {
            Assert.True(AdHarness.Screen.IsShowing);
            Assert.Equal(ADSController.VideoFinishMarker, ads.VideoAdsFinish);
            // The scene has to wait for the video to end, so the page must still be the same one
            // after ten frames.
            h.Frames(10);
            Assert.Same(page, h.MainPage);
        }
        else Assert.Contains(h.LogLines, l => l.Contains("Error showing Ad Unit " + ads._videoAdUnitId + ": Internal"));
        AdHarness.Await(h, () => h.MainPage != null && h.MainPage != page, "the scene to load again");
        Assert.Equal("", ads.VideoAdsFinish);
        // the placement is loaded again
        AdHarness.Await(h, () => ads._DefaultAdReady, "the next video interstitial");
    }

    [Fact]
    public void With_the_master_switch_off_nothing_is_requested_and_every_attempt_goes_straight_on()
    {
        var h = AdHarness.Boot(s => s.AdsEnabled = false);
        var ads = AdHarness.Ads;
        h.Wait(1f);
        // No provider is created at all, so code that reads their rules must allow for null here.
        Assert.Null(ads.Primary);
        Assert.Null(ads.Video);
        Assert.False(ads.IsCanRequestAds || ads.IsCanRequestVideoAds || ads.IsRewardedAdReady || ads.isVideoRewardedLoaded());
        int coins = Modules.totalCoin;
        h.MainPage!.ButtonRewardCoins();
        // Makes the next check the one that would show an advert; the counter must still return to
        // 0.
        Modules.runTimeShowInterstitial = 1;
        Modules.CheckShowAds();
        h.Frames(2);
        Assert.False(AdHarness.Screen.IsShowing);
        Assert.Equal(coins, Modules.totalCoin);
        Assert.Equal(0, Modules.runTimeShowInterstitial);
    }

    [Fact]
    public void The_advert_count_down_allocates_nothing_per_frame()
    {
        // Twenty seconds keep the advert on screen through the whole measured stretch.
        var h = AdHarness.Boot(s => { s.AdNoFill = "video-interstitial"; s.AdLengthSeconds = 20; });
        var ads = AdHarness.Ads;
        // every start-up load answered first: a late answer makes its request (or logs its failure) on the main thread
        AdHarness.Await(h, () => ads.IsInterstitialReady && ads.IsRewardedAdReady && ads._RewardAdReady &&
                                 h.LogLines.Exists(l => l.Contains("Error loading Ad Unit", StringComparison.Ordinal)),
            "every advert kind loaded or refused");
        ads.ShowInterstitialAds("");
        h.Wait(1.5f);
        var count = h.Find("AdvertTextCount").GetComponent<UiLabel>()!;
        // Remaining seconds are rounded up: 20 - 1.5 = 18.5 reads 19, and 240 frames, or 4 s,
        // later 14.5 reads 15.
        Assert.Equal("19", count.Text);
        // Counts this thread alone. The number changes several times while measuring, so even a
        // new text may not allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(240);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(AdHarness.Screen.IsShowing);
        Assert.Equal("15", count.Text);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The property is named by a string, so the compiler misses a rename: GetProperty then returns
    /// null and the row fails when it runs.
    /// </summary>
    [Theory]
    [InlineData("adsEnabled", "off", "AdsEnabled", false)]
    [InlineData("adLengthSeconds", "2.5", "AdLengthSeconds", 2.5)]
    [InlineData("adPrimaryDelayDays", "0", "AdPrimaryDelayDays", 0)]
    [InlineData("adNoFill", "rewarded,video-rewarded", "AdNoFill", "rewarded,video-rewarded")]
    public void Advert_settings_are_read_from_the_command_line(string name, string value, string property, object expected)
    {
        var s = new GameSettings();
        // Apply hands back the names it does not know; an empty result shows that the option was
        // recognised.
        var unknown = s.Apply(new[] { KeyValuePair.Create(name, value) });
        Assert.Empty(unknown);
        Assert.Equal(expected, typeof(GameSettings).GetProperty(property)!.GetValue(s));
        // a word for a number leaves the setting alone
        var t = new GameSettings();
        t.Apply(new[] { KeyValuePair.Create("adLengthSeconds", "long") });
        Assert.Equal(6.0, t.AdLengthSeconds);
        Assert.Contains(GameSettings.Describe(), d => d.Name == "adsEnabled" && d.Default == "true");
    }
}
