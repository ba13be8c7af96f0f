using System.Diagnostics;
using Dashling.Engine;
using Dashling.Engine.RaylibBackend;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Runner;

/// <summary>Playing: the window loop, or a headless run of a number of frames.</summary>
static class Play
{
    public static int Run(Options o, GameSettings settings)
    {
        // one copy saves to a data folder; a second runs on, saving nothing, and says so in the window
        using var folderLock = DataFolderLock.Take(o.DataDir);
        bool otherCopy = !folderLock.Held && !folderLock.Unwritable;
        if (otherCopy) Console.Error.WriteLine("dashling: another copy of the game is using the data folder; progress in this one is not saved");
        var store = new FileStore(o.DataDir, readOnly: otherCopy);
        bool scripted = o.ScreenshotPath != null || o.StartRun || o.Headless || o.AutoPlay;
        // the bot draws from the launch's seed: the same seed plays the same runs
        if (o.AutoPlay) o.Seed ??= Environment.TickCount;
        if (o.Headless)
        {
            var headless = Launch.Boot(o, settings, store);
            var headlessReplays = Launch.KeepReplays(o, store, headless);
            var headlessBot = o.AutoPlay ? o.InstallBot(headless) : null;
            var headlessRuns = RecordRuns.Attach(o, headless);
            int code = RunHeadless(o, headless, scripted, headlessRuns);
            if (headlessBot != null) Console.WriteLine(Launch.BotSummary(headlessBot));
            headlessReplays?.Flush();
            return code;
        }

        // the sounds are synthesised and the character clips keyed while the window opens and the pool builds
        var sounds = Task.Run(() => GameBoot.Sounds);
        _ = Task.Run(() => { HeroClips.Build(); ChaserClips.Build(); });
        _ = TerrainContent.Preload();
        using var host = new RaylibHost();
        host.Open(new HostOptions { Width = o.Width, Height = o.Height, Uncapped = o.Uncapped, AssetsFolder = AssetsFolder() });
        sounds.Wait();
        var world = Launch.Boot(o, settings, store);
        var replays = Launch.KeepReplays(o, store, world);
        var runs = RecordRuns.Attach(o, world);
        world.Audio = host.Audio;
        var window = new WindowControl(host, o);
        window.Start();
        Platform.Current = new DesktopPlatform(host.SetClipboard, host.RequestClose);
        Reminders.Install(world, o, settings, scripted);
        if (o.ShowFps) Fps.Install(world);
        // a bot that plays, or the demo that plays on an idle menu
        var bot = o.AutoPlay ? o.InstallBot(world) : null;
        if (bot == null) AttractMode.Install(world, o.Seed ?? Environment.TickCount);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frames = 0;
        double? menuAt = null;
        double? menuSince = null;
        var show = o.Show != null ? new ScreenShow(o.Show) : null;
        var trace = o.Trace ? new FlowTrace() : null;
        var audit = o.Trace ? new TextAudit() : null;
        while (!host.ShouldClose)
        {
            double now = clock.Elapsed.TotalSeconds;
            // a screenshot steps a sixtieth of a second a frame, so the shot is the same however slowly the machine draws
            float dt = o.ScreenshotPath != null ? 1f / 60f : (float)(now - last);
            last = now;
            host.PollInput(world);
            world.Frame(dt);
            if (scripted && show?.DrivesItself != true) Launch.PressPlayWhenLoaded(world);
            if (o.StartRun) Launch.TapToPlayWhenReady(world, ref menuSince);
            show?.Step(world);
            trace?.Step(world);
            window.Step(now);
            if (Dashling.Game.Replay.WatchButton.TakeRequest() is { } watch)
            {
                ReplayRun.WatchFile(o, host, watch);
                last = clock.Elapsed.TotalSeconds;
            }
            host.Draw(world);
            frames++;
            if (o.ScreenshotPath != null && (show != null && o.ScreenshotAt == null ? show.Up : ScreenshotDue(o, world, frames, ref menuAt)))
            {
                string shotPath = show?.ShotPath(o.ScreenshotPath) ?? o.ScreenshotPath;
                host.Screenshot(shotPath, audit);
                Console.WriteLine($"screenshot {shotPath} at game time {world.Clock.Time:0.00} s");
                if (audit != null) FlowTrace.Report(audit);
                // a sequence goes on to its next shot
                if (show == null || o.ScreenshotAt != null || !show.NextShot()) break;
            }
            if (o.Frames != null && frames >= o.Frames) break;
            if (runs?.Done == true) break;
        }
        if (runs != null) Console.WriteLine(runs.Summary);
        if (bot != null) Console.WriteLine(Launch.BotSummary(bot));
        window.Stop();
        // closing the window mid-run keeps the run, as going home does
        if (host.ShouldClose) Modules.BankRunOnQuit();
        store.Flush();
        Reminders.Finish(world);
        replays?.Flush();
        return 0;
    }

    static bool ScreenshotDue(Options o, World world, int frames, ref double? menuAt)
    {
        if (o.ScreenshotAt != null) return world.Clock.Time >= o.ScreenshotAt.Value;
        if (o.Frames != null) return frames >= o.Frames.Value;
        // by default: a second after the menu came up
        if (menuAt == null && Launch.MenuReady(world)) menuAt = world.Clock.RealTime;
        return menuAt != null && world.Clock.RealTime >= menuAt.Value + 1.0;
    }

    static int RunHeadless(Options o, World world, bool scripted, RecordRuns? runs)
    {
        if (o.ScreenshotPath != null)
        {
            Console.Error.WriteLine("dashling: --screenshot needs the window (leave out --headless)");
            return 2;
        }
        int frames = o.Frames ?? (runs != null ? int.MaxValue : 600);
        double? menuSince = null;
        int ran = 0;
        for (; ran < frames && runs?.Done != true; ran++)
        {
            world.Frame(1f / 60f);
            if (scripted) Launch.PressPlayWhenLoaded(world);
            if (o.StartRun) Launch.TapToPlayWhenReady(world, ref menuSince);
        }
        if (runs != null) Console.WriteLine(runs.Summary);
        Console.WriteLine($"ran {ran} frames headless; game time {world.Clock.Time:0.00} s; scene {world.Scenes.ActiveScene}; status {Modules.statusGame}");
        return 0;
    }

    public static string AssetsFolder()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        return Directory.Exists(beside) ? beside : Path.Combine(Directory.GetCurrentDirectory(), "assets");
    }
}
