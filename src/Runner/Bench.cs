using System.Diagnostics;
using System.Globalization;
using Dashling.Engine;
using Dashling.Engine.RaylibBackend;
using Dashling.Game;

namespace Dashling.Runner;

/// <summary>
/// The benchmark: the scripted launch (loading, menu, tap, opening, a few seconds of the run, the results page once its
/// count-ups are over) headless and then in the window, with an empty window frame measured as the floor.
/// </summary>
static class Bench
{
    sealed class Samples
    {
        public readonly List<double> FrameMs = new(), LogicMs = new();
        public readonly List<long> Bytes = new();
        public readonly List<HostFrameStats> Draws = new();
        public int Gen0;

        public void Add(double frameMs, double logicMs, long bytes, RaylibHost? host)
        {
            FrameMs.Add(frameMs); LogicMs.Add(logicMs); Bytes.Add(bytes);
            if (host != null) Draws.Add(host.LastFrame);
        }
    }

    sealed class Phase
    {
        public readonly Samples Menu = new(), Run = new(), Results = new(), Shop = new(), Heroes = new(), Boards = new(), Race = new();
        /// <summary>Managed memory the character page's clones hold on each tab, and what the catalogue's models cost.</summary>
        public long HeroesBytes, BoardsBytes;
        public string? Models;
        public double LaunchToMenuMs;
        /// <summary>Game time at the menu: the loading screen's own pacing; the launch's rest is work beyond it.</summary>
        public double PacedMs;
        /// <summary>The loading scene's build, and the longest loading frame after the first (the main scene's build).</summary>
        public double BootMs, LongestLoadingFrameMs;
        public string? FirstFrameParts;
        /// <summary>From the boot to the end of the first frame (the loading screen's first picture in the window).</summary>
        public double FirstFrameMs;
        public int FramesToMenu;
        public double SimulationSpeed;
        /// <summary>Game seconds per real second over the sampled run, bot included.</summary>
        public double RunSimulationSpeed;
        /// <summary>Headless under the bot: the same, once the JIT has warmed up (the run played on, unsampled).</summary>
        public double WarmSimulationSpeed;
        /// <summary>With --profile, headless: the run's logic time by frame step, system and component.</summary>
        public string? Profile;
        /// <summary>Under the bot: how it did in the run, and the play time when a crash ended the run early.</summary>
        public string? Bot;
        /// <summary>The run recorder's own work per frame, measured on its own in the run: seconds and bytes.</summary>
        public double RecordSeconds;
        public double RecordBytes;
        public double? CrashAt;
        /// <summary>Sampled race frames in which the player's run was in play (not crashed).</summary>
        public int RaceInPlay;
        /// <summary>The last run frame drawn again and again without the game (window only).</summary>
        public List<double>? RunReplayMs;
        /// <summary>With --bench-split: the replayed run frame by parts (name, median, p99).</summary>
        public List<(string Name, double MedianMs, double P99Ms)>? RunSplit;
        public World? World;
    }

    enum Step { Loading, Menu, Opening, Run, Results, Shop, Heroes, Boards, Race, Done }

    public static int Run(Options o, GameSettings settings)
    {
        var culture = CultureInfo.InvariantCulture;
        string data = Path.Combine(Path.GetTempPath(), "dashling-bench-" + Environment.ProcessId.ToString(culture));
        // the loading screen's advert would be timed as launch: adverts are off unless asked for
        bool adsAsked = o.Settings.Exists(kv => string.Equals(kv.Key, "adsEnabled", StringComparison.OrdinalIgnoreCase));
        if (!adsAsked) settings.AdsEnabled = false;
        try
        {
            if (!adsAsked) Console.WriteLine("adverts off (--set adsEnabled=true to include them)");
            Console.WriteLine(o.AutoPlay
                ? $"Dashling benchmark (menu: 2 s after it came up; run: {AutoRunSeconds:0} s of play under the bot after the opening)"
                : "Dashling benchmark (menu: 2 s after it came up; run: 3 s of play after the opening)");
            var headless = RunScript(o, settings, data + "-h", null);
            Print("headless", headless, false);
            BenchMemory.Print("after the headless run", headless.World!, null);
            if (o.Headless) return 0;
            // the game never runs two worlds: the headless one goes before the window's is measured
            headless.World = null;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, true, true);

            using var host = new RaylibHost();
            var opening = Stopwatch.StartNew();
            host.Open(new HostOptions { Width = o.Width, Height = o.Height, Uncapped = true, AssetsFolder = Play.AssetsFolder() });
            Console.WriteLine($"window opened in {opening.Elapsed.TotalMilliseconds:0} ms" + (host.BaseInstanceDraws ? "; instanced draws from a base instance" : ""));
            var floor = host.MeasureEmptyFrames(300);
            Console.WriteLine($"empty window frame (floor): median {Median(floor):0.00} ms, p99 {P99(floor):0.00} ms, max {floor.Max():0.00} ms");
            var window = RunScript(o, settings, data + "-w", host);
            Print("window", window, true);
            BenchMemory.Print("after the window run", window.World!, host);
            long peak = Process.GetCurrentProcess().PeakWorkingSet64;
            Console.WriteLine($"peak memory: {peak / (1024.0 * 1024.0):0.0} MiB");
            return 0;
        }
        finally
        {
            foreach (var d in new[] { data + "-h", data + "-w" })
                try { if (Directory.Exists(d)) Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    /// <summary>Seconds of play sampled under the bot.</summary>
    const double AutoRunSeconds = 20.0;

    static Phase RunScript(Options o, GameSettings settings, string dataDir, RaylibHost? host)
    {
        Directory.CreateDirectory(dataDir);
        var opts = new Options { DataDir = dataDir, Seed = o.Seed ?? 12345 };
        var phase = new Phase();
        var started = Stopwatch.StartNew();
        var store = new MemoryStore();
        var world = Launch.Boot(opts, settings, store);
        phase.BootMs = started.Elapsed.TotalMilliseconds;
        // runs are recorded as in the game
        Dashling.Game.Replay.RunRecorder.Install(world);
        if (host != null) world.Audio = host.Audio;
        double runSeconds = o.AutoPlay ? AutoRunSeconds : 3.0;
        AutoPlayer? bot = null;
        if (o.AutoPlay)
        {
            // the script taps to play after the menu samples; the bot steers the run and leaves its end alone
            bot = AutoPlayer.Install(world, opts.Seed!.Value);
            bot.tapToPlay = false;
            bot.endRuns = false;
        }
        long runStart = 0;
        double runGameStart = 0;
        long pageBytes = 0;

        var step = Step.Loading;
        double stepStart = 0;
        int frames = 0;
        int gen0Start = 0;
        long simStart = 0;
        var frameClock = Stopwatch.StartNew();
        double last = 0;
        // an uncapped window runs far more than 60 frames a second
        int maxFrames = (host != null ? 600 : 60) * (145 + RaceSampleSeconds * 3 + (int)runSeconds);
        while (step != Step.Done && frames < maxFrames)
        {
            if (host?.ShouldClose == true) break;
            double now = frameClock.Elapsed.TotalSeconds;
            float dt = host != null ? (float)(now - last) : 1f / 60f;
            if (host != null && dt <= 0f) dt = 1e-4f;
            last = now;
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            if (host != null) host.PollInput(world);
            world.Frame(dt);
            if (host != null) host.Draw(world);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            double frameMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            double logicMs = world.LastFrameLogicSeconds * 1000.0;
            frames++;
            if (frames == 1)
            {
                phase.FirstFrameMs = started.Elapsed.TotalMilliseconds;
                phase.FirstFrameParts = host != null
                    ? $"logic {logicMs:0} ms, world {host.LastFrame.WorldMs:0} ms, overlay {host.LastFrame.UiMs:0} ms, shown {host.LastFrame.DrawMs - host.LastFrame.SubmitMs:0} ms"
                    : $"logic {logicMs:0} ms";
            }
            else if (step == Step.Loading && frameMs > phase.LongestLoadingFrameMs) phase.LongestLoadingFrameMs = frameMs;
            double gameNow = world.Clock.Time;

            switch (step)
            {
                case Step.Loading:
                    Launch.PressPlayWhenLoaded(world);
                    if (Launch.MenuReady(world))
                    {
                        phase.LaunchToMenuMs = started.Elapsed.TotalMilliseconds;
                        phase.PacedMs = world.Clock.Time * 1000.0;
                        phase.FramesToMenu = frames;
                        step = Step.Menu;
                        stepStart = gameNow;
                        gen0Start = GC.CollectionCount(0);
                        simStart = Stopwatch.GetTimestamp();
                    }
                    break;
                case Step.Menu:
                    if (gameNow - stepStart > 1.0) phase.Menu.Add(frameMs, logicMs, b1 - b0, host);
                    if (gameNow - stepStart > 3.0)
                    {
                        phase.Menu.Gen0 = GC.CollectionCount(0) - gen0Start;
                        var page = PageMainGame.Of(world);
                        // under the bot: the run itself, not the tutorial of a first launch
                        if (bot != null) Modules.guideOn = false;
                        // a best far ahead: the rival panel comes up in the run and stays up
                        Modules.totalScore = MathF.Max(Modules.totalScore, 9_000_000f);
                        page?.ClickPlayGame(true);
                        step = Step.Opening;
                    }
                    break;
                case Step.Opening:
                    if (Modules.statusGame == StatusGame.play)
                    {
                        step = Step.Run; stepStart = gameNow; gen0Start = GC.CollectionCount(0);
                        if (o.Profile && host == null) world.Profile = new FrameProfile();
                    }
                    break;
                case Step.Run:
                    bool sampled = gameNow - stepStart > 1.0;
                    if (sampled) phase.Run.Add(frameMs, logicMs, b1 - b0, host);
                    if (sampled && runStart == 0) { runStart = Stopwatch.GetTimestamp(); runGameStart = gameNow; }
                    bool crashed = bot != null && Modules.statusGame == StatusGame.over;
                    if (crashed) phase.CrashAt = gameNow - stepStart;
                    if (gameNow - stepStart > 1.0 + runSeconds || crashed)
                    {
                        phase.Run.Gen0 = GC.CollectionCount(0) - gen0Start;
                        if (host != null)
                        {
                            phase.RunReplayMs = host.MeasureReplayedFrames(300);
                            if (o.BenchSplit) phase.RunSplit = host.MeasureReplaySplit(150);
                            // the replay's time is not the game's
                            last = frameClock.Elapsed.TotalSeconds;
                        }
                        if (!crashed) (phase.RecordSeconds, phase.RecordBytes) = Dashling.Game.Replay.RunRecorder.MeasureFrameCost(world);
                        double real = Stopwatch.GetElapsedTime(simStart).TotalSeconds;
                        phase.SimulationSpeed = real > 0 ? (gameNow - 0) / real : 0;
                        double runReal = runStart != 0 ? Stopwatch.GetElapsedTime(runStart).TotalSeconds : 0;
                        phase.RunSimulationSpeed = runReal > 0 ? (gameNow - runGameStart) / runReal : 0;
                        if (bot != null) phase.Bot = $"{bot.Jumps} jumps, {bot.Rolls} rolls, {bot.Moves} lane changes, {Modules.coinPlayer} coins, score {Modules.scorePlayer:0}";
                        if (world.Profile != null) { phase.Profile = world.Profile.Report(); world.Profile = null; }
                        if (bot != null && host == null) phase.WarmSimulationSpeed = WarmSpeed(world);
                        EndRunOnResults();
                        step = Step.Results;
                        stepStart = world.Clock.Time;
                        gen0Start = GC.CollectionCount(0);
                    }
                    break;
                case Step.Results:
                    // the count-ups take about two seconds; the page is sampled after them
                    if (gameNow - stepStart > ResultsSettleSeconds) phase.Results.Add(frameMs, logicMs, b1 - b0, host);
                    if (gameNow - stepStart > ResultsSettleSeconds + 2.0)
                    {
                        phase.Results.Gen0 = GC.CollectionCount(0) - gen0Start;
                        // on to the shop, as its button on the results page goes
                        Modules.containAchievement?.Find("MainCamera")?.GetComponent<PageAchievement>()?.ButtonShopClick();
                        step = Step.Shop;
                        stepStart = world.Clock.Time;
                        gen0Start = GC.CollectionCount(0);
                    }
                    break;
                case Step.Shop:
                    if (gameNow - stepStart > 1.0) phase.Shop.Add(frameMs, logicMs, b1 - b0, host);
                    if (gameNow - stepStart > 3.0)
                    {
                        phase.Shop.Gen0 = GC.CollectionCount(0) - gen0Start;
                        Modules.containShopItem?.SetActive(false);
                        pageBytes = GC.GetTotalMemory(true);
                        PageConstructHero.OpenFromResults();
                        step = Step.Heroes;
                        stepStart = world.Clock.Time;
                        gen0Start = GC.CollectionCount(0);
                    }
                    break;
                case Step.Heroes:
                case Step.Boards:
                    // the thumbnails are built in a third of a second; the tab is sampled after a second
                    var tab = step == Step.Heroes ? phase.Heroes : phase.Boards;
                    if (gameNow - stepStart > 1.0) tab.Add(frameMs, logicMs, b1 - b0, host);
                    if (gameNow - stepStart > 3.0)
                    {
                        tab.Gen0 = GC.CollectionCount(0) - gen0Start;
                        long held = GC.GetTotalMemory(true) - pageBytes;
                        var heroPage = Modules.containHeroConstruct?.Find(Game.Content.Pages.CameraName)?.GetComponent<PageConstructHero>();
                        if (step == Step.Heroes)
                        {
                            phase.HeroesBytes = held;
                            heroPage?.ButtonBuySkisClick(false);
                            step = Step.Boards;
                        }
                        else
                        {
                            phase.BoardsBytes = held;
                            phase.Models = Game.Content.CharacterRig.CatalogueMeshReport();
                            step = Step.Done;
                            // back to the menu, and a race against a bot's run recorded in a world of its own (the
                            // script's taps come between frames, where no recording takes them)
                            var own = GameSession.Of(world)!;
                            Dashling.Game.Replay.RunRecording? ghost;
                            try { ghost = GhostShow.Record(); }
                            finally { GameSession.Current = own; }
                            Modules.MainPage?.ResetGame();
                            if (ghost != null && Dashling.Game.Replay.GhostRace.Install(world).Start(ghost)) step = Step.Race;
                        }
                        stepStart = world.Clock.Time;
                        gen0Start = GC.CollectionCount(0);
                    }
                    break;
                case Step.Race:
                    var race = Dashling.Game.Replay.GhostRace.Of(world);
                    if (race is not { Active: true })
                    {
                        Console.WriteLine("  (the race ended before it was sampled)");
                        step = Step.Done;
                        break;
                    }
                    if (!race.Racing) { gen0Start = GC.CollectionCount(0); break; }
                    if (race.RaceSeconds > 1.0)
                    {
                        phase.Race.Add(frameMs, logicMs, b1 - b0, host);
                        if (Modules.statusGame == StatusGame.play) phase.RaceInPlay++;
                    }
                    if (race.RaceSeconds > 1.0 + RaceSampleSeconds)
                    {
                        phase.Race.Gen0 = GC.CollectionCount(0) - gen0Start;
                        race.Cancel();
                        step = Step.Done;
                    }
                    break;
            }
        }
        if (step != Step.Done) Console.WriteLine($"  (script stopped at {step} after {frames} frames)");
        phase.World = world;
        return phase;
    }

    /// <summary>Seconds of a race against the sampled run, sampled after its first second.</summary>
    const int RaceSampleSeconds = 4;

    /// <summary>Seconds the results page is left to count up before it is sampled.</summary>
    const double ResultsSettleSeconds = 4.0;

    /// <summary>Ends the run straight onto the results page (no new best, no boxes, no revive offer).</summary>
    static void EndRunOnResults()
    {
        Modules.mesSaveMeBox?.SetActive(false);
        Modules.totalScore = MathF.Max(Modules.totalScore, Modules.scorePlayer);
        Modules.totalMysteryBox = 0;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
    }

    /// <summary>
    /// Game seconds per real second of the run played on for a while: the first second of real time lets the JIT
    /// compile the hot code fully, the next one is measured. 0 when the run ends first.
    /// </summary>
    static double WarmSpeed(World world)
    {
        var clock = Stopwatch.StartNew();
        long t0 = 0;
        double g0 = 0;
        while (clock.Elapsed.TotalSeconds < 2.0 && Modules.statusGame == StatusGame.play)
        {
            // a fast run can end within the first second: time from half a second on, for a quarter at least
            if (t0 == 0 && clock.Elapsed.TotalSeconds >= 0.5) { t0 = Stopwatch.GetTimestamp(); g0 = world.Clock.Time; }
            world.Frame(1f / 60f);
        }
        double real = t0 != 0 ? Stopwatch.GetElapsedTime(t0).TotalSeconds : 0;
        return real > 0.25 ? (world.Clock.Time - g0) / real : 0;
    }

    static void Print(string name, Phase p, bool window)
    {
        Console.WriteLine($"{name}: launch to interactive menu {p.LaunchToMenuMs:0} ms ({p.FramesToMenu} frames; {p.PacedMs:0} ms of it the loading " +
                          $"screen's pacing, {p.LaunchToMenuMs - p.PacedMs:0} ms beyond); first frame after {p.FirstFrameMs:0} ms " +
                          $"(boot {p.BootMs:0} ms; {p.FirstFrameParts}); longest loading frame after it {p.LongestLoadingFrameMs:0} ms");
        Report("  menu", p.Menu, window);
        Report("  run ", p.Run, window);
        Report("  results", p.Results, window);
        if (p.RunReplayMs is { Count: > 0 } replay)
            Console.WriteLine($"  run frame replayed without the game (floor): median {Median(replay):0.00} ms, p99 {P99(replay):0.00} ms, max {replay.Max():0.00} ms");
        if (p.RunSplit != null)
            foreach (var (part, median, p99) in p.RunSplit)
                Console.WriteLine($"    replayed, {part}: median {median:0.00} ms, p99 {p99:0.00} ms");
        Report("  shop", p.Shop, window);
        Report("  heroes tab", p.Heroes, window);
        Report("  boards tab", p.Boards, window);
        Report("  race against the run", p.Race, window);
        if (p.Race.FrameMs.Count > 0) Console.WriteLine($"    (the player's run in play in {p.RaceInPlay} of the race's {p.Race.FrameMs.Count} frames)");
        if (p.Models != null)
            Console.WriteLine($"  character page: clones hold {p.HeroesBytes / 1024.0:0} KiB (heroes tab), {p.BoardsBytes / 1024.0:0} KiB (boards tab); {p.Models}");
        if (p.RecordSeconds > 0 && p.Run.LogicMs.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  recording: {p.RecordSeconds * 1e9:0} ns and {p.RecordBytes:0.0} B per frame, {100.0 * p.RecordSeconds * 1000.0 / Median(p.Run.LogicMs):0.00} % of the run's logic median"));
        if (p.Bot != null) Console.WriteLine($"  bot: {p.Bot}" + (p.CrashAt is { } at ? $"; the run ended in a crash after {at:0.0} s of play" : ""));
        if (!window)
        {
            Console.WriteLine($"  headless simulation speed: {p.SimulationSpeed:0.0} x real time");
            if (p.Bot != null)
            {
                Console.WriteLine($"  headless simulation speed of the run under the bot: {p.RunSimulationSpeed:0.0} x real time (a fresh process)");
                if (p.WarmSimulationSpeed > 0)
                    Console.WriteLine($"  headless simulation speed of the run played on, once warm: {p.WarmSimulationSpeed:0.0} x real time");
                if (p.Profile != null) Console.Write("  run profile, " + p.Profile.Replace("\n  ", "\n    "));
            }
        }
    }

    static void Report(string label, Samples s, bool window)
    {
        if (s.FrameMs.Count == 0) { Console.WriteLine($"{label}: no samples"); return; }
        double bytes = s.Bytes.Average();
        long maxBytes = s.Bytes.Max();
        string frame = window ? $"frame median {Median(s.FrameMs):0.00} ms, p99 {P99(s.FrameMs):0.00} ms, max {s.FrameMs.Max():0.00} ms; " : "";
        Console.WriteLine($"{label}: {frame}logic median {Median(s.LogicMs):0.000} ms, p99 {P99(s.LogicMs):0.000} ms; " +
                          $"allocated {bytes:0.0} B/frame (max {maxBytes} B); Gen0 collections {s.Gen0} over {s.FrameMs.Count} frames");
        if (s.Draws.Count == 0) return;
        var d = s.Draws;
        Console.WriteLine($"{new string(' ', label.Length)}  per frame (median): world {Median(d.Select(x => x.WorldMs).ToList()):0.00} ms, " +
                          $"overlay {Median(d.Select(x => x.UiMs).ToList()):0.00} ms, swap {Median(d.Select(x => x.DrawMs - x.SubmitMs).ToList()):0.00} ms; {Median(d.Select(x => (double)x.DrawCalls).ToList()):0} draw calls, " +
                          $"{Median(d.Select(x => (double)x.Triangles).ToList()):0} triangles, {Median(d.Select(x => (double)x.VisibleRenderers).ToList()):0} renderers drawn " +
                          $"({Median(d.Select(x => (double)x.CulledRenderers).ToList()):0} culled); overlay {Median(d.Select(x => (double)x.OverlayPieces).ToList()):0} pieces, " +
                          $"{Median(d.Select(x => (double)x.OverlayQuads).ToList()):0} quads in {Median(d.Select(x => (double)x.OverlayBatches).ToList()):0} batches");
    }

    static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
    static double P99(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[Math.Min(s.Count - 1, (int)(s.Count * 0.99))]; }
}
