using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The kinds of advert the two providers serve.</summary>
public enum AdKind { Banner, Interstitial, Rewarded, VideoInterstitial, VideoRewarded }

/// <summary>
/// Where a full-screen advert plays: the overlay built by the house advert builder. Called on the main thread; the
/// end is reported on the main thread with whether the advert was watched to its end.
/// </summary>
public interface IAdScreen
{
    bool IsShowing { get; }
    /// <summary>Plays one advert; false when another one is already playing.</summary>
    bool Play(AdKind kind, Action<bool> ended);
    /// <summary>Shows or hides the bottom banner.</summary>
    void SetBanner(bool visible, bool adaptive);
}

/// <summary>
/// When, and on which thread, the providers' answers arrive. A phone's advert libraries answer on worker threads after
/// a network delay; <see cref="WorkerAdClock"/> does that on the wall clock, <see cref="SteppedAdClock"/> on the
/// game's real-time clock, stepped by the frames (so a test decides exactly when an answer comes).
/// </summary>
public interface IAdClock
{
    /// <summary>Runs <paramref name="answer"/> on a worker thread once <paramref name="delaySeconds"/> have passed.</summary>
    void Post(Action answer, double delaySeconds);
    /// <summary>The frame has reached <paramref name="realTime"/> (seconds since start); the advert controller calls it once a frame.</summary>
    void Step(double realTime);
}

/// <summary>Answers on thread-pool threads after a wall-clock delay.</summary>
public sealed class WorkerAdClock : IAdClock
{
    public void Post(Action answer, double delaySeconds)
    {
        if (delaySeconds > 0) _ = Later(answer, TimeSpan.FromSeconds(Math.Min(delaySeconds, 3600)));
        else ThreadPool.QueueUserWorkItem(static a => HouseAdRules.Run(a), answer, false);
    }

    public void Step(double realTime) { }

    static async Task Later(Action answer, TimeSpan delay)
    {
        await Task.Delay(delay).ConfigureAwait(false);
        HouseAdRules.Run(answer);
    }
}

/// <summary>
/// Answers when the frames have moved the game's real time past their delay, in the order they were posted, on a
/// worker thread that the frame waits for: the answers still come from another thread, but at a known frame.
/// </summary>
public sealed class SteppedAdClock : IAdClock
{
    // kept in the order the answers fall due (posting order among equals)
    readonly List<(double Due, Action Answer)> queue = new();
    readonly List<Action> due = new();
    double now;

    /// <summary>The game's real time at the last step.</summary>
    public double Now { get { lock (queue) return now; } }

    /// <summary>Answers posted and not yet given.</summary>
    public int Pending { get { lock (queue) return queue.Count; } }

    public void Post(Action answer, double delaySeconds)
    {
        lock (queue)
        {
            double at = now + Math.Max(0, delaySeconds);
            int i = queue.Count;
            while (i > 0 && queue[i - 1].Due > at) i--;
            queue.Insert(i, (at, answer));
        }
    }

    public void Step(double realTime)
    {
        lock (queue)
        {
            now = Math.Max(now, realTime);
            if (queue.Count == 0 || queue[0].Due > now + 1e-9) return;
            int n = 0;
            while (n < queue.Count && queue[n].Due <= now + 1e-9) due.Add(queue[n++].Answer);
            queue.RemoveRange(0, n);
        }
        if (due.Count == 0) return;
        var answers = due.ToArray();
        due.Clear();
        RunOnWorker(answers);
    }

    // apart from Step, so that a frame with nothing due allocates no closure
    static void RunOnWorker(Action[] answers)
    {
        // answers posted while these run wait for the next step
        var worker = new Thread(() => { foreach (var a in answers) HouseAdRules.Run(a); }) { IsBackground = true, Name = "advert answers" };
        worker.Start();
        worker.Join();
    }
}

/// <summary>
/// What the house adverts do, read from the settings at every request so that a test or a player can change it on the fly:
/// fill, stuck loads, failing or unanswered shows, the first failing loads, and the delay after which a provider answers
/// from a worker thread, as a phone's advert libraries do.
/// </summary>
public sealed class HouseAdRules
{
    readonly int[] loads = new int[5];
    readonly int[] requests = new int[5];

    public HouseAdRules(IAdClock clock) => Clock = clock;

    /// <summary>When the provider's answers come.</summary>
    public IAdClock Clock { get; }

    static GameSettings S => GameSettings.Current;

    public static string Word(AdKind k) => k switch
    {
        AdKind.Banner => "banner",
        AdKind.Interstitial => "interstitial",
        AdKind.Rewarded => "rewarded",
        AdKind.VideoInterstitial => "video-interstitial",
        _ => "video-rewarded",
    };

    static bool Listed(string list, AdKind k)
    {
        if (string.IsNullOrWhiteSpace(list)) return false;
        string word = Word(k);
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (part.Equals(word, StringComparison.OrdinalIgnoreCase) || part.Equals("all", StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Load requests made of each kind so far (tests and the log read it).</summary>
    public int Requests(AdKind k) { lock (requests) return requests[(int)k]; }

    /// <summary>Decides the answer to one load request: null when it succeeds, else the error; stalled: no answer at all.</summary>
    public string? LoadOutcome(AdKind k, out bool stalled)
    {
        int n;
        lock (requests) { requests[(int)k]++; n = loads[(int)k]++; }
        stalled = Listed(S.AdLoadStalls, k);
        if (Listed(S.AdNoFill, k)) return "No fill";
        if (n < S.AdLoadFailures) return "Network error";
        return null;
    }

    public bool ShowFails(AdKind k) => Listed(S.AdShowFailures, k);

    /// <summary>A show of this kind never reports how it ended (a lost callback).</summary>
    public bool ShowStalls(AdKind k) => Listed(S.AdShowStalls, k);

    /// <summary>Runs <paramref name="answer"/> on a worker thread after the provider's delay.</summary>
    public void Answer(Action answer) => Clock.Post(answer, Math.Max(0, S.AdLoadDelaySeconds));

    /// <summary>Runs <paramref name="answer"/> on a worker thread without delay (the callbacks of a shown advert).</summary>
    public void AnswerNow(Action answer) => Clock.Post(answer, 0);

    internal static void Run(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error("advert callback: " + e); }
    }
}

/// <summary>
/// The primary advert provider: banner, interstitial and rewarded adverts. Initialisation, loads and the full-screen
/// callbacks answer on worker threads; showing happens on the main thread.
/// </summary>
public sealed class HouseAdNetwork
{
    readonly IAdScreen screen;
    public HouseAdRules Rules { get; }
    volatile bool initialized;

    public HouseAdNetwork(IAdScreen screen, IAdClock? clock = null)
    {
        this.screen = screen;
        Rules = new HouseAdRules(clock ?? new WorkerAdClock());
    }

    /// <summary>Tags every request as directed at children (no personalised adverts).</summary>
    public bool ChildDirected { get; set; }
    public string AppId { get; private set; } = "";
    public bool IsInitialized => initialized;

    public void Initialize(string appId, Action completed)
    {
        AppId = appId;
        Rules.Answer(() => { initialized = true; completed(); });
    }

    /// <summary>Loads an interstitial; <paramref name="loaded"/> gets the advert or the error, on a worker thread.</summary>
    public void LoadInterstitial(string unitId, Action<HouseFullScreenAd?, string?> loaded) => Load(AdKind.Interstitial, unitId, loaded);

    /// <summary>Loads a rewarded advert; <paramref name="loaded"/> gets the advert or the error, on a worker thread.</summary>
    public void LoadRewarded(string unitId, Action<HouseFullScreenAd?, string?> loaded) => Load(AdKind.Rewarded, unitId, loaded);

    void Load(AdKind kind, string unitId, Action<HouseFullScreenAd?, string?> loaded)
    {
        if (!initialized) { Rules.AnswerNow(() => loaded(null, "Not initialised")); return; }
        string? error = Rules.LoadOutcome(kind, out bool stalled);
        if (stalled) return;
        Rules.Answer(() => loaded(error == null ? new HouseFullScreenAd(kind, unitId, screen, Rules) : null, error));
    }

    /// <summary>A bottom banner; it loads at once after creation.</summary>
    public HouseBanner CreateBanner(string unitId, bool adaptive)
    {
        var banner = new HouseBanner(unitId, adaptive, screen);
        if (!initialized) { Rules.AnswerNow(() => banner.Answer("Not initialised")); return banner; }
        string? error = Rules.LoadOutcome(AdKind.Banner, out bool stalled);
        if (!stalled) Rules.Answer(() => banner.Answer(error));
        return banner;
    }
}

/// <summary>A loaded full-screen advert of the primary provider; it can be shown once.</summary>
public sealed class HouseFullScreenAd
{
    readonly IAdScreen screen;
    readonly HouseAdRules rules;
    volatile bool used, destroyed;

    internal HouseFullScreenAd(AdKind kind, string unitId, IAdScreen screen, HouseAdRules rules)
    {
        Kind = kind;
        UnitId = unitId;
        this.screen = screen;
        this.rules = rules;
    }

    public AdKind Kind { get; }
    public string UnitId { get; }

    /// <summary>Raised on a worker thread when the advert is closed, whether or not it was watched to its end.</summary>
    public event Action? Closed;
    /// <summary>Raised on a worker thread, before <see cref="Closed"/>, when a rewarded advert was watched to its end.</summary>
    public event Action? RewardEarned;
    /// <summary>Raised on a worker thread when the advert could not be shown.</summary>
    public event Action<string>? ShowFailed;

    public bool CanShow => !used && !destroyed && !screen.IsShowing;

    /// <summary>Shows the advert (main thread).</summary>
    public void Show()
    {
        if (used || destroyed) { Fail("The advert was already shown or destroyed"); return; }
        used = true;
        if (rules.ShowFails(Kind) || !screen.Play(Kind, Ended)) Fail("The advert could not be presented");
    }

    void Fail(string message)
    {
        if (!rules.ShowStalls(Kind)) rules.AnswerNow(() => ShowFailed?.Invoke(message));
    }

    void Ended(bool watched)
    {
        if (rules.ShowStalls(Kind)) return;
        rules.AnswerNow(() =>
        {
            if (watched && Kind == AdKind.Rewarded) RewardEarned?.Invoke();
            Closed?.Invoke();
        });
    }

    public void Destroy()
    {
        destroyed = true;
        Closed = null;
        RewardEarned = null;
        ShowFailed = null;
    }
}

/// <summary>The primary provider's bottom banner.</summary>
public sealed class HouseBanner
{
    readonly IAdScreen screen;
    volatile bool loaded, destroyed, visible;

    internal HouseBanner(string unitId, bool adaptive, IAdScreen screen)
    {
        UnitId = unitId;
        Adaptive = adaptive;
        this.screen = screen;
    }

    public string UnitId { get; }
    /// <summary>Full screen width (an upright screen) rather than the standard banner size.</summary>
    public bool Adaptive { get; }
    public bool IsLoaded => loaded;
    public bool IsVisible => visible;

    /// <summary>Raised on a worker thread: null when loaded, else the error.</summary>
    public event Action<string?>? LoadAnswered;

    internal void Answer(string? error)
    {
        if (destroyed) return;
        loaded = error == null;
        LoadAnswered?.Invoke(error);
    }

    /// <summary>Main thread.</summary>
    public void Show()
    {
        if (destroyed || !loaded) return;
        visible = true;
        screen.SetBanner(true, Adaptive);
    }

    /// <summary>Main thread.</summary>
    public void Hide()
    {
        visible = false;
        if (!destroyed) screen.SetBanner(false, Adaptive);
    }

    public void Destroy()
    {
        if (destroyed) return;
        Hide();
        destroyed = true;
        LoadAnswered = null;
    }
}

/// <summary>Receives the answers of the video provider's loads (on a worker thread).</summary>
public interface IVideoAdsLoadListener
{
    void OnVideoAdsLoaded(string placementId);
    void OnVideoAdsFailedToLoad(string placementId, string error, string message);
}

/// <summary>Receives the end of the video provider's initialisation (on a worker thread).</summary>
public interface IVideoAdsInitializationListener
{
    void OnVideoAdsInitialized();
    void OnVideoAdsInitializationFailed(string error, string message);
}

/// <summary>
/// The video advert provider: an interstitial placement and a rewarded placement. Initialisation and loads answer on
/// worker threads; a show reports to its listener on the main thread, a rewarded video as completed only when it was
/// watched to its end (an early close is skipped).
/// </summary>
public sealed class HouseVideoAds
{
    readonly IAdScreen screen;
    readonly Dictionary<string, string> metaData = new();
    readonly object gate = new();
    readonly HashSet<string> ready = new();
    public HouseAdRules Rules { get; }
    volatile bool initialized;

    public HouseVideoAds(IAdScreen screen, IAdClock? clock = null)
    {
        this.screen = screen;
        Rules = new HouseAdRules(clock ?? new WorkerAdClock());
    }

    public bool IsInitialized => initialized;
    public string GameId { get; private set; } = "";
    public bool TestMode { get; private set; }

    /// <summary>Privacy and consent values, as "category.key".</summary>
    public void SetMetaData(string category, string key, string value)
    {
        lock (gate) metaData[category + "." + key] = value;
    }

    public string? MetaData(string category, string key)
    {
        lock (gate) return metaData.TryGetValue(category + "." + key, out var v) ? v : null;
    }

    public void Initialize(string gameId, bool testMode, IVideoAdsInitializationListener listener)
    {
        GameId = gameId;
        TestMode = testMode;
        Rules.Answer(() => { initialized = true; listener.OnVideoAdsInitialized(); });
    }

    static AdKind? KindOf(string placementId)
    {
        var s = GameSettings.Current;
        if (placementId == s.AdVideoInterstitialPlacement) return AdKind.VideoInterstitial;
        if (placementId == s.AdVideoRewardedPlacement) return AdKind.VideoRewarded;
        return null;
    }

    public void Load(string placementId, IVideoAdsLoadListener listener)
    {
        if (!initialized) { Rules.AnswerNow(() => listener.OnVideoAdsFailedToLoad(placementId, "NotInitialized", "not initialised")); return; }
        var kind = KindOf(placementId);
        if (kind == null) { Rules.AnswerNow(() => listener.OnVideoAdsFailedToLoad(placementId, "InvalidArgument", "unknown placement")); return; }
        string? error = Rules.LoadOutcome(kind.Value, out bool stalled);
        if (stalled) return;
        Rules.Answer(() =>
        {
            if (error != null) { listener.OnVideoAdsFailedToLoad(placementId, "NoFill", error); return; }
            lock (gate) ready.Add(placementId);
            listener.OnVideoAdsLoaded(placementId);
        });
    }

    public bool IsLoaded(string placementId)
    {
        lock (gate) return ready.Contains(placementId);
    }

    /// <summary>Shows a loaded placement (main thread); the listener hears the outcome on the main thread.</summary>
    public void Show(string placementId, IVideoAdsShowListener listener)
    {
        var kind = KindOf(placementId);
        bool wasReady;
        lock (gate) wasReady = ready.Remove(placementId);
        if (!initialized) { listener.OnVideoAdsShowFailure(placementId, VideoShowError.NotInitialized, "not initialised"); return; }
        if (kind == null || !wasReady) { listener.OnVideoAdsShowFailure(placementId, VideoShowError.NotReady, "placement not loaded"); return; }
        if (Rules.ShowFails(kind.Value) || screen.IsShowing)
        {
            listener.OnVideoAdsShowFailure(placementId, VideoShowError.Internal, "the video could not be presented");
            return;
        }
        listener.OnVideoAdsShowStart(placementId);
        screen.Play(kind.Value, watched =>
            listener.OnVideoAdsShowComplete(placementId, watched ? VideoShowCompletion.Completed : VideoShowCompletion.Skipped));
    }
}
