using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The demo: after <see cref="idleSeconds"/> on the menu without input, a bot plays a run; any input, the end of
/// the run or <see cref="maxDemoSeconds"/> brings the menu back. Nothing of a demo run is kept: its coins, score,
/// keys and boards, the stored terrain progress and the tutorial state are as they were before it.
/// </summary>
/// <remarks>
/// How nothing is kept: the bot of a demo never ends a run itself (no decline, so <see cref="Modules.HandleGameOver"/>
/// is not called on a crash) and never puts on a board; the demo ends by rebuilding the menu with
/// <see cref="PageMainGame.ResetGame"/>, which clears the run's counters. While the demo runs the save store is
/// replaced by a layer that reads through to the real store and keeps its writes to itself, dropped at the end,
/// so that even a game over reached some other way (the hero leaving the world) writes nothing lasting; and
/// the registry's persistent totals are put back from a copy taken at the start.
/// The input that stops a demo is swallowed: the game is frozen for that frame (time scale 0, which the touch
/// area, the keys and the main page ignore input under) and the menu comes back after the frame's updates.
/// </remarks>
public sealed class AttractMode : Component
{
    /// <summary>Seconds on the menu without input before a demo starts.</summary>
    public float idleSeconds = 60f;
    /// <summary>Longest demo, seconds from its start.</summary>
    public float maxDemoSeconds = 90f;
    /// <summary>Seconds a crashed demo run is shown before the menu comes back.</summary>
    public float crashShowSeconds = 2.5f;
    public int seed = 1;

    /// <summary>The bot that plays the demos (on the same object, off between demos).</summary>
    public AutoPlayer? bot;

    public bool DemoRunning { get; private set; }
    public int DemosPlayed { get; private set; }
    /// <summary>Seconds the menu has been idle.</summary>
    public float IdleTime => idle;

    float idle, demoTime, overTime;
    bool stopPending;
    System.Numerics.Vector2 lastPointer;
    DemoStore? demoStore;
    ISettingsStore? realStore;
    Snapshot kept;

    /// <summary>Installs the demo on an object of its own that lives across scene changes.</summary>
    public static AttractMode Install(World world, int seed)
    {
        var o = new SceneObject("AttractMode");
        // the demo's own update comes first: in the frame it stops, the bot does nothing more
        var attract = o.AddComponent<AttractMode>();
        var bot = o.AddComponent<AutoPlayer>();
        bot.Enabled = false;
        attract.seed = seed;
        attract.bot = bot;
        world.KeepAcrossScenes(o);
        return attract;
    }

    protected override void Update()
    {
        bool input = AnyInput();
        if (DemoRunning)
        {
            if (input || stopPending)
            {
                // swallow the input: this frame nothing else reads it; the menu comes back after the updates
                stopPending = true;
                Time.TimeScale = 0f;
                return;
            }
            demoTime += Time.UnscaledDeltaTime;
            if (Modules.statusGame == StatusGame.over) overTime += Time.UnscaledDeltaTime;
            // a game over reached without the bot (the hero left the world) shows a page: end at once
            bool pageShown = Modules.containMainGame != null && !Modules.containMainGame.ActiveSelf;
            if (pageShown || overTime >= crashShowSeconds || demoTime >= maxDemoSeconds) EndDemo();
            return;
        }

        if (input || !MenuIdle()) { idle = 0f; return; }
        idle += Time.UnscaledDeltaTime;
        if (idle >= idleSeconds) StartDemo();
    }

    protected override void LateUpdate()
    {
        if (!stopPending) return;
        stopPending = false;
        Time.TimeScale = 1f;
        EndDemo();
    }

    protected override void OnDisable()
    {
        if (DemoRunning)
        {
            if (stopPending) { stopPending = false; Time.TimeScale = 1f; }
            EndDemo();
        }
    }

    bool AnyInput()
    {
        var input = Input;
        var p = input.PointerPosition;
        bool moved = System.Numerics.Vector2.DistanceSquared(p, lastPointer) > 4f;
        lastPointer = p;
        if (moved || input.PointerDown || input.PointerHeld || input.Wheel != 0f) return true;
        for (int k = 0; k < (int)Key.Count; k++)
            if (input.IsKeyPressed((Key)k)) return true;
        return false;
    }

    /// <summary>The menu is up, untouched and without a dialog.</summary>
    static bool MenuIdle()
    {
        if (Modules.statusGame != StatusGame.menu || Modules.autoTapPlay) return false;
        var main = Modules.containMainGame;
        if (main == null || !main.ActiveInHierarchy) return false;
        var page = PageMainGame.Of(Modules.world);
        var menu = page?.containUIMenu;
        return page != null && menu != null && menu.ActiveInHierarchy && page.CheckNoMessageShow();
    }

    void StartDemo()
    {
        var b = bot;
        if (b == null) return;
        DemoRunning = true;
        DemosPlayed++;
        demoTime = overTime = 0f;
        idle = 0f;
        kept = Snapshot.Take();
        realStore = SaveLoadData.store;
        demoStore = new DemoStore(realStore);
        SaveLoadData.store = demoStore;
        // a demo shows the game itself, not the tutorial
        Modules.guideOn = false;

        b.Reseed(seed + DemosPlayed);
        b.tapToPlay = true;
        b.endRuns = false;
        b.playAgain = false;
        b.boardPercent = 0;
        b.maxRunSeconds = 0f;
        b.menuWaitMin = 0.3f;
        b.menuWaitMax = 0.6f;
        b.Enabled = true;
    }

    void EndDemo()
    {
        DemoRunning = false;
        idle = 0f;
        var b = bot;
        if (b != null)
        {
            b.Enabled = false;
            b.Forget();
        }
        Modules.mesSaveMeBox?.SetActive(false);
        Modules.containHighScore?.SetActive(false);
        Modules.containOpenBox?.SetActive(false);
        Modules.containAchievement?.SetActive(false);
        Modules.containMainGame?.SetActive(true);
        if (demoStore != null && ReferenceEquals(SaveLoadData.store, demoStore) && realStore != null) SaveLoadData.store = realStore;
        demoStore = null;
        realStore = null;
        kept.Restore();
        var page = PageMainGame.Of(WorldOrNull);
        if (page == null) return;
        // an opening under way would otherwise hand control over on the menu
        page.mesAniStart = false;
        page.ResetGame();
    }

    /// <summary>What a run may change of the lasting state, kept over a demo.</summary>
    struct Snapshot
    {
        int coin, key, skis, headStart, scoreBooster, stepGuide, typeTerrain, runTerrain;
        float score, pointRun, pointHero;
        bool taken, guide;
        string codes;

        public static Snapshot Take() => new()
        {
            coin = Modules.totalCoin, key = Modules.totalKey, skis = Modules.totalSkis, headStart = Modules.totalHeadStart,
            scoreBooster = Modules.totalScoreBooster, score = Modules.totalScore, taken = true, guide = Modules.guideOn, stepGuide = Modules.stepGuide,
            typeTerrain = Modules.indexTypeTerrain, runTerrain = Modules.indexRunTerrain, pointRun = Modules.pointRunTerrain,
            pointHero = Modules.pointHeroTerrain, codes = Modules.listCodeTerrain,
        };

        public readonly void Restore()
        {
            if (!taken) return;
            Modules.totalCoin = coin;
            Modules.totalKey = key;
            Modules.totalSkis = skis;
            Modules.totalHeadStart = headStart;
            Modules.totalScoreBooster = scoreBooster;
            Modules.totalScore = score;
            Modules.guideOn = guide;
            Modules.stepGuide = stepGuide;
            Modules.indexTypeTerrain = typeTerrain;
            Modules.indexRunTerrain = runTerrain;
            Modules.pointRunTerrain = pointRun;
            Modules.pointHeroTerrain = pointHero;
            Modules.listCodeTerrain = codes;
        }
    }

    /// <summary>A store that reads through to another and keeps its own writes (and deletions) to itself.</summary>
    sealed class DemoStore : ISettingsStore
    {
        readonly ISettingsStore inner;
        readonly MemoryStore written = new();
        readonly HashSet<string> deleted = new(StringComparer.Ordinal);
        bool cleared;

        public DemoStore(ISettingsStore inner) => this.inner = inner;

        bool Hidden(string key) => cleared || deleted.Contains(key);

        public bool HasKey(string key) => written.HasKey(key) || !Hidden(key) && inner.HasKey(key);

        public int GetInt(string key, int fallback = 0) =>
            written.HasKey(key) ? written.GetInt(key, fallback) : Hidden(key) ? fallback : inner.GetInt(key, fallback);

        public float GetFloat(string key, float fallback = 0f) =>
            written.HasKey(key) ? written.GetFloat(key, fallback) : Hidden(key) ? fallback : inner.GetFloat(key, fallback);

        public string GetString(string key, string fallback = "") =>
            written.HasKey(key) ? written.GetString(key, fallback) : Hidden(key) ? fallback : inner.GetString(key, fallback);

        public void SetInt(string key, int value) => written.SetInt(key, value);
        public void SetFloat(string key, float value) => written.SetFloat(key, value);
        public void SetString(string key, string value) => written.SetString(key, value);

        public void DeleteKey(string key)
        {
            written.DeleteKey(key);
            deleted.Add(key);
        }

        public void DeleteAll()
        {
            written.DeleteAll();
            cleared = true;
        }

        public void Flush() { }
    }
}
