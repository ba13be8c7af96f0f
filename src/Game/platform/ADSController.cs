using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>How a shown video advert ended.</summary>
public enum VideoShowCompletion { Completed, Skipped }

/// <summary>Why a video advert could not be shown.</summary>
public enum VideoShowError { NotReady, NotInitialized, Internal }

/// <summary>Receives the show callbacks of one video-advert show (on the main thread).</summary>
public interface IVideoAdsShowListener
{
    void OnVideoAdsShowComplete(string adUnitId, VideoShowCompletion state);
    void OnVideoAdsShowFailure(string adUnitId, VideoShowError error, string message);
    void OnVideoAdsShowStart(string adUnitId) { }
    void OnVideoAdsShowClick(string adUnitId) { }
}

/// <summary>
/// The one advert orchestrator. It initialises both providers, keeps one advert of each kind loaded, gates every advert
/// behind a start date, chooses which provider serves an interstitial, and turns the providers' callbacks (which arrive
/// on worker threads) into flags that its per-frame step raises as events on the main thread.
/// </summary>
public sealed class ADSController : Component, IVideoAdsShowListener, IVideoAdsLoadListener, IVideoAdsInitializationListener
{
    public static ADSController? Instance { get => GameSession.Current.ads; set => GameSession.Current.ads = value; }

    /// <summary>The anchor <see cref="ShowBannerAds"/> acts on.</summary>
    public const string BannerBottomCenter = "BottomCenter";
    /// <summary>Marks a video interstitial shown on behalf of an interstitial request.</summary>
    public const string VideoFinishMarker = "MobileAdsManager";
    public const float InterstitialRequestLimit = 300f, RewardedRequestLimit = 600f;

    /// <summary>Where the adverts play; set by the builder.</summary>
    public IAdScreen? screen;
    /// <summary>When the providers' answers come; a test may set a stepped one before the first frame.</summary>
    public IAdClock clock = new WorkerAdClock();

    public HouseBanner? bannerViewDown;
    HouseFullScreenAd? interstitialAd, rewardedAdLoaded;
    public HouseFullScreenAd? interstitial => Volatile.Read(ref interstitialAd);
    public HouseFullScreenAd? rewardedAd => Volatile.Read(ref rewardedAdLoaded);

    public string AppId = "", BannerId = "", InterstitalId = "", RewardAdId = "", VideoGameId = "";
    public string _videoAdUnitId = "", _videoRewardAdUnitId = "";

    public event Action? InterstitialClosed, RewardAdClosed;
    /// <summary>Raised on the main thread when the primary provider's rewarded advert could not be shown (or never answered).</summary>
    public event Action? RewardAdShowFailed;

    /// <summary>Real time (seconds since start) of the last interstitial and rewarded requests.</summary>
    public double beforeTime, beforeRewardAdTime;
    public bool showBannerDown;
    public string NextSceneName = "";
    public string VideoAdsFinish = "";

    /// <summary>Start date of the gates (month/day/year hours:minutes:seconds) and the days after it of each provider.</summary>
    public string today = "05/16/2021 10:00:00";
    public int adsDelayTime = 7, videoAdsDelatTime = 7;

    public volatile bool _DefaultAdReady, _RewardAdReady;

    // flags the worker threads set and the frame consumes
    int interstitialLoading, interstitialClosed, rewardLoading, rewardClosed, rewardShowFailed;
    string rewardFailMessage = "";
    int primaryInitDone, videoInitDone, bannerAnswered;
    int interstitialGeneration, rewardedGeneration;
    bool primaryStarted, videoStarted, adsOn;
    DateTime gateStart;
    bool gateValid;

    public HouseAdNetwork? Primary { get; private set; }
    public HouseVideoAds? Video { get; private set; }

    public bool IsInterstitialLoading { get => Volatile.Read(ref interstitialLoading) != 0; set => Volatile.Write(ref interstitialLoading, value ? 1 : 0); }
    public bool IsInterstitialClosed { get => Volatile.Read(ref interstitialClosed) != 0; set => Volatile.Write(ref interstitialClosed, value ? 1 : 0); }
    public bool IsRewardAdLoading { get => Volatile.Read(ref rewardLoading) != 0; set => Volatile.Write(ref rewardLoading, value ? 1 : 0); }
    public bool IsRewardAdClosed { get => Volatile.Read(ref rewardClosed) != 0; set => Volatile.Write(ref rewardClosed, value ? 1 : 0); }

    /// <summary>Thread of the frame; the events are raised only there.</summary>
    public int MainThreadId { get; private set; }

    readonly Action onInterstitialClosed;

    // the offer whose primary rewarded advert is on its way, and since when nothing has been playing for it
    IVideoAdsShowListener? rewardedOwner;
    Action? rewardedOwnerClosed;
    double rewardedIdleSince;

    public ADSController() => onInterstitialClosed = OnInterstitialClosed;

    static bool IsLive(ADSController? c) => c != null && !c.IsDestroyed && c.ObjectOrNull is { IsDestroyed: false } && c.WorldOrNull != null;

    protected override void OnCreate()
    {
        if (IsLive(Instance) && Instance != this && Instance!.WorldOrNull == WorldOrNull)
        {
            World.Destroy(Object);
            return;
        }
        Instance = this;
        World.KeepAcrossScenes(Object);
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>Reads the settings and initialises both providers (at the first frame, so a launch can still adjust the settings).</summary>
    protected override void OnStart()
    {
        var s = GameSettings.Current;
        adsOn = s.AdsEnabled;
        today = s.AdStartDate;
        adsDelayTime = s.AdPrimaryDelayDays;
        videoAdsDelatTime = s.AdVideoDelayDays;
        AppId = s.AdAppId;
        BannerId = s.AdBannerId;
        InterstitalId = s.AdInterstitialId;
        RewardAdId = s.AdRewardedId;
        VideoGameId = s.AdVideoGameId;
        _videoAdUnitId = s.AdVideoInterstitialPlacement;
        _videoRewardAdUnitId = s.AdVideoRewardedPlacement;
        gateValid = TryParseDate(today, out gateStart);
        if (!gateValid) Log.Warn($"adverts: start date '{today}' is not month/day/year hours:minutes:seconds; adverts stay off");
        if (!adsOn || screen == null) return;

        Primary = new HouseAdNetwork(screen, clock) { ChildDirected = true };
        Primary.Initialize(AppId, () => Volatile.Write(ref primaryInitDone, 1));
        Video = new HouseVideoAds(screen, clock);
        Video.SetMetaData("privacy", "mode", "app");
        Video.Initialize(VideoGameId, false, this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A date-time in month/day/year order, 24-hour or 12-hour clock.</summary>
    public static bool TryParseDate(string text, out DateTime date) =>
        DateTime.TryParseExact(text.Trim(), new[] { "M/d/yyyy H:mm:ss", "M/d/yyyy h:mm:ss tt", "M/d/yyyy H:mm", "M/d/yyyy" },
            CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out date);

    bool GateOpen(int days) => adsOn && gateValid && Modules.now() >= AfterDays(gateStart, days);

    /// <summary>A date some days after another; past either end of the calendar it stops at that end.</summary>
    public static DateTime AfterDays(DateTime from, double days)
    {
        double ticks = (double)from.Ticks + days * TimeSpan.TicksPerDay;
        if (ticks >= DateTime.MaxValue.Ticks) return DateTime.MaxValue;
        if (ticks <= DateTime.MinValue.Ticks) return DateTime.MinValue;
        return from.AddTicks((long)(days * TimeSpan.TicksPerDay));
    }

    // ---- gates and readiness ---------------------------------------------------------------------

    public bool IsCanRequestAds => GateOpen(adsDelayTime);
    public bool IsCanRequestVideoAds => GateOpen(videoAdsDelatTime);
    public bool IsInterstitialReady => IsCanRequestAds && interstitial is { CanShow: true };
    public bool IsRewardedAdReady => IsCanRequestAds && rewardedAd is { CanShow: true };
    public bool isVideoRewardedLoaded() => IsCanRequestVideoAds && _RewardAdReady && screen is { IsShowing: false };

    double Now => Time.RealTime;

    // ---- the frame: the providers' answers become main-thread events ----------------------------------

    protected override void Update()
    {
        if (!primaryStarted && Volatile.Read(ref primaryInitDone) != 0)
        {
            primaryStarted = true;
            RequestBannerDown();
            RequestInterstitial();
            RequestRewardedAd();
        }
        if (!videoStarted && Volatile.Read(ref videoInitDone) != 0)
        {
            videoStarted = true;
            LoadVideoInterstitial();
            LoadVideoRewardAd();
        }
        if (Interlocked.Exchange(ref bannerAnswered, 0) != 0 && bannerViewDown is { IsLoaded: true } banner)
        {
            if (showBannerDown) banner.Show();
            else banner.Hide();
        }
        if (Interlocked.Exchange(ref interstitialClosed, 0) != 0)
        {
            RequestInterstitial();
            InterstitialClosed?.Invoke();
        }
        if (Interlocked.Exchange(ref rewardClosed, 0) != 0)
        {
            RequestRewardedAd();
            RewardAdClosed?.Invoke();
            // the owner's handler took itself off and granted
            rewardedOwner = null;
            rewardedOwnerClosed = null;
        }
        if (Interlocked.Exchange(ref rewardShowFailed, 0) != 0)
        {
            RequestRewardedAd();
            RewardAdShowFailed?.Invoke();
            RewardedNotShown(Volatile.Read(ref rewardFailMessage));
        }
        CheckRewardedAnswer();
        // answers due by now come after this frame's events, as a worker thread's would
        clock.Step(Time.RealTime);
    }

    /// <summary>A rewarded show that nothing plays for and that has not answered within the time-out counts as not shown.</summary>
    void CheckRewardedAnswer()
    {
        if (rewardedOwner == null) return;
        if (screen is { IsShowing: true }) { rewardedIdleSince = Now; return; }
        double limit = Math.Max(0, GameSettings.Current.AdAnswerTimeoutSeconds);
        if (Now - rewardedIdleSince < limit) return;
        Log.Warn("Rewarded ad gave no answer within " + limit.ToString(CultureInfo.InvariantCulture) + " s");
        // a stuck advert is replaced; its late answer, if any, goes nowhere
        IsRewardAdLoading = false;
        RequestRewardedAd();
        RewardedNotShown("no answer");
    }

    /// <summary>The offer waiting for a primary rewarded advert hears that it was not shown; nothing is granted.</summary>
    void RewardedNotShown(string message)
    {
        var owner = rewardedOwner;
        var closed = rewardedOwnerClosed;
        rewardedOwner = null;
        rewardedOwnerClosed = null;
        if (closed != null) RewardAdClosed -= closed;
        // an offer gone with its scene hears nothing
        if (owner is Component { IsDestroyed: true }) return;
        owner?.OnVideoAdsShowFailure(RewardAdId, VideoShowError.Internal, message);
    }

    // ---- primary provider ----------------------------------------------------------------------------

    public void RequestBannerDown()
    {
        if (!IsCanRequestAds || Primary == null || !primaryStarted) return;
        bannerViewDown?.Destroy();
        // an upright screen gets a banner as wide as the screen, otherwise the standard size
        bool adaptive = Input.ScreenHeight >= Input.ScreenWidth;
        var banner = Primary.CreateBanner(BannerId, adaptive);
        banner.LoadAnswered += error =>
        {
            if (error != null) Log.Warn("Banner ad failed to load with error: " + error);
            else Interlocked.Exchange(ref bannerAnswered, 1);
        };
        bannerViewDown = banner;
    }

    public void ShowBannerAds(string anchor)
    {
        if (anchor != BannerBottomCenter) return;
        showBannerDown = true;
        if (bannerViewDown != null) bannerViewDown.Show();
        else RequestBannerDown();
    }

    public void HideBannerAds()
    {
        showBannerDown = false;
        bannerViewDown?.Hide();
    }

    public void RequestInterstitial()
    {
        if (!IsCanRequestAds || Primary == null || !primaryStarted) return;
        if (IsInterstitialLoading && Now - beforeTime < InterstitialRequestLimit) return;
        IsInterstitialLoading = true;
        beforeTime = Now;
        Interlocked.Exchange(ref interstitialAd, null)?.Destroy();
        int generation = Interlocked.Increment(ref interstitialGeneration);
        Primary.LoadInterstitial(InterstitalId, (ad, error) =>
        {
            // an answer to a request given up meanwhile is dropped
            if (generation != Volatile.Read(ref interstitialGeneration)) { ad?.Destroy(); return; }
            IsInterstitialLoading = false;
            if (ad == null) { Log.Warn("Interstitial ad failed to load with error: " + error); return; }
            ad.Closed += () => IsInterstitialClosed = true;
            // a failed show ends like a close, so that whoever waits for the close (a scene to load) goes on
            ad.ShowFailed += message => { Log.Warn("Interstitial ad failed to show: " + message); IsInterstitialClosed = true; };
            Volatile.Write(ref interstitialAd, ad);
        });
    }

    public void RequestRewardedAd()
    {
        if (Primary == null || !primaryStarted) return;
        if (IsRewardAdLoading && Now - beforeRewardAdTime < RewardedRequestLimit) return;
        IsRewardAdLoading = true;
        beforeRewardAdTime = Now;
        Interlocked.Exchange(ref rewardedAdLoaded, null)?.Destroy();
        int generation = Interlocked.Increment(ref rewardedGeneration);
        Primary.LoadRewarded(RewardAdId, (ad, error) =>
        {
            if (generation != Volatile.Read(ref rewardedGeneration)) { ad?.Destroy(); return; }
            IsRewardAdLoading = false;
            if (ad == null) { Log.Warn("Rewarded ad failed to load with error: " + error); return; }
            ad.RewardEarned += () => Log.Info("Rewarded ad watched to its end");
            ad.Closed += () => IsRewardAdClosed = true;
            // a failed show is no close: the offer waiting for it hears a failure and grants nothing
            ad.ShowFailed += message =>
            {
                Log.Warn("Rewarded ad failed to show: " + message);
                Volatile.Write(ref rewardFailMessage, message);
                Volatile.Write(ref rewardShowFailed, 1);
            };
            Volatile.Write(ref rewardedAdLoaded, ad);
        });
    }

    public void ShowInterstitialAds(string nextScene)
    {
        NextSceneName = nextScene ?? "";
        if (IsCanRequestAds || IsCanRequestVideoAds)
        {
            if (IsInterstitialReady)
            {
                InterstitialClosed -= onInterstitialClosed;
                InterstitialClosed += onInterstitialClosed;
                interstitial!.Show();
                return;
            }
            bool videoReady = _DefaultAdReady;
            RequestInterstitial();
            if (videoReady)
            {
                ShowSpecialVideo(NextSceneName);
                return;
            }
        }
        if (NextSceneName.Length > 0) World.Scenes.Load(NextSceneName);
    }

    public void OnInterstitialClosed()
    {
        InterstitialClosed -= onInterstitialClosed;
        if (NextSceneName.Length > 0) World.Scenes.Load(NextSceneName);
    }

    public void ShowRewardedAd()
    {
        if (!IsRewardedAdReady) return;
        rewardedAd!.Show();
    }

    // ---- video provider -------------------------------------------------------------------------------

    public void ShowSpecialVideo(string nextScene)
    {
        NextSceneName = nextScene ?? "";
        if (_DefaultAdReady && Video != null)
        {
            VideoAdsFinish = VideoFinishMarker;
            Video.Show(_videoAdUnitId, this);
        }
        else if (NextSceneName.Length > 0) World.Scenes.Load(NextSceneName);
    }

    public void ShowVideoRewardAds(IVideoAdsShowListener listener)
    {
        if (Video == null || !IsCanRequestVideoAds)
        {
            listener.OnVideoAdsShowFailure(_videoRewardAdUnitId, VideoShowError.NotReady, "video adverts are not available");
            return;
        }
        Video.Show(_videoRewardAdUnitId, listener);
    }

    public void LoadVideoRewardAd() => Video?.Load(_videoRewardAdUnitId, this);

    // ---- the common way of a rewarded offer --------------------------------------------------------

    /// <summary>
    /// Shows a rewarded video for an offer: the video provider's, with <paramref name="listener"/> hearing its answer, when
    /// it is loaded; else the primary provider's, after whose close <paramref name="closed"/> runs once (it must take itself
    /// off with <see cref="EndRewardedClose"/>). A primary advert that fails to show, or gives no answer within
    /// <see cref="GameSettings.AdAnswerTimeoutSeconds"/> once nothing plays, reaches the listener as a show failure with
    /// the primary unit id, and <paramref name="closed"/> is taken off. False when neither provider has one ready.
    /// </summary>
    public bool ShowRewardedFor(IVideoAdsShowListener listener, Action closed)
    {
        if (isVideoRewardedLoaded())
        {
            ShowVideoRewardAds(listener);
            return true;
        }
        if (!IsRewardedAdReady) return false;
        RewardAdClosed -= closed;
        RewardAdClosed += closed;
        rewardedOwner = listener;
        rewardedOwnerClosed = closed;
        rewardedIdleSince = Now;
        ShowRewardedAd();
        return true;
    }

    /// <summary>The unit id is the video provider's rewarded placement (else the answer came from the primary provider).</summary>
    public static bool IsVideoPlacement(string adUnitId) => Instance is { } ads && adUnitId == ads._videoRewardAdUnitId;

    /// <summary>Takes an offer's close handler off the primary provider's rewarded-close event.</summary>
    public static void EndRewardedClose(Action? closed)
    {
        if (Instance != null && closed != null) Instance.RewardAdClosed -= closed;
    }

    /// <summary>After an offer's video of the video provider showed or failed: the placement is no longer ready and loads again.</summary>
    public static void AfterRewardedVideo(string adUnitId)
    {
        var ads = Instance;
        if (ads == null || adUnitId != ads._videoRewardAdUnitId) return;
        ads._RewardAdReady = false;
        ads.LoadVideoRewardAd();
    }

    /// <summary>The log line of an offer's video that could not be shown.</summary>
    public static void LogShowFailure(string adUnitId, VideoShowError error, string message) =>
        Log.Warn("Error showing Ad Unit " + adUnitId + ": " + error.ToString() + " - " + message);

    public void LoadVideoInterstitial() => Video?.Load(_videoAdUnitId, this);

    public void OnVideoAdsInitialized() => Volatile.Write(ref videoInitDone, 1);

    public void OnVideoAdsInitializationFailed(string error, string message) => Log.Warn($"Video ads initialisation failed: {error} - {message}");

    public void OnVideoAdsLoaded(string placementId)
    {
        if (placementId == _videoAdUnitId) _DefaultAdReady = true;
        else if (placementId == _videoRewardAdUnitId) _RewardAdReady = true;
    }

    public void OnVideoAdsFailedToLoad(string placementId, string error, string message) =>
        Log.Warn($"Error loading Ad Unit {placementId}: {error} - {message}");

    public void OnVideoAdsShowComplete(string adUnitId, VideoShowCompletion state)
    {
        AfterVideoShow(adUnitId);
        if (VideoAdsFinish == VideoFinishMarker && NextSceneName.Length > 0) World.Scenes.Load(NextSceneName);
        VideoAdsFinish = "";
    }

    public void OnVideoAdsShowFailure(string adUnitId, VideoShowError error, string message)
    {
        Log.Warn($"Error showing Ad Unit {adUnitId}: {error} - {message}");
        AfterVideoShow(adUnitId);
        // the scene waiting for this video is loaded all the same
        if (VideoAdsFinish == VideoFinishMarker && NextSceneName.Length > 0) World.Scenes.Load(NextSceneName);
        VideoAdsFinish = "";
    }

    void AfterVideoShow(string adUnitId)
    {
        if (adUnitId == _videoAdUnitId) { _DefaultAdReady = false; LoadVideoInterstitial(); }
        else if (adUnitId == _videoRewardAdUnitId) { _RewardAdReady = false; LoadVideoRewardAd(); }
    }
}
