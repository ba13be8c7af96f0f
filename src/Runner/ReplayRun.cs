using System.Diagnostics;
using System.Globalization;
using Dashling.Engine;
using Dashling.Engine.RaylibBackend;
using Dashling.Game.Replay;

namespace Dashling.Runner;

/// <summary>--replay: plays a run recording in a world of its own and says whether it ended as recorded.</summary>
static class ReplayRun
{
    public static int Run(Options o)
    {
        var recording = RecordingFile.ReadFile(o.Replay!, out string error);
        if (recording == null)
        {
            Console.Error.WriteLine($"dashling: {Path.GetFileName(o.Replay)}: {error}");
            return 2;
        }
        var player = ReplayPlayer.Boot(recording, o.Width, o.Height);
        int limit = o.Frames ?? int.MaxValue;
        if (o.Headless)
        {
            int n = 0;
            while (n++ < limit && player.Step()) { }
        }
        else Watch(o, player, limit);
        return Report(recording, player);
    }

    static void Watch(Options o, ReplayPlayer player, int limit)
    {
        using var host = new RaylibHost();
        host.Open(new HostOptions { Width = o.Width, Height = o.Height, Uncapped = o.Uncapped, AssetsFolder = Play.AssetsFolder() });
        Watch(o, host, player, limit);
    }

    /// <summary>Shows a kept recording in the game's window (the results page's watch buttons); a bad one is only logged.</summary>
    public static void WatchFile(Options o, RaylibHost host, string path)
    {
        var recording = RecordingFile.ReadFile(path, out string error);
        if (recording == null) { Console.Error.WriteLine($"dashling: {Path.GetFileName(path)}: {error}"); return; }
        var session = Dashling.Game.GameSession.Current;
        Watch(o, host, ReplayPlayer.Boot(recording, o.Width, o.Height), int.MaxValue, inGame: true);
        Dashling.Game.GameSession.Current = session;
    }

    /// <summary>Shows the replay in the window: Space pauses, the right and left arrows go to 1x, 2x, 4x and back, Escape leaves.</summary>
    static void Watch(Options o, RaylibHost host, ReplayPlayer player, int limit, bool inGame = false)
    {
        var world = player.World;
        world.Audio = host.Audio;
        // the boot is not shown: it plays as fast as it goes
        while (!player.Started && player.Step()) { }
        // the window's keys go to a world of their own: the replay takes no input but the recording's
        var keys = new World();
        int speed = o.ReplaySpeed, frames = 0;
        bool paused = false;
        double owed = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!host.ShouldClose && !player.Done && frames < limit)
        {
            double now = clock.Elapsed.TotalSeconds;
            double dt = o.ScreenshotPath != null ? 1.0 / 60.0 : now - last;
            last = now;
            host.PollInput(keys);
            keys.Frame(0f);
            if (keys.Input.IsKeyPressed(Key.Space) || keys.Input.IsKeyPressed(Key.P)) paused = !paused;
            if (keys.Input.IsKeyPressed(Key.Right) || keys.Input.IsKeyPressed(Key.Up)) speed = Math.Min(4, speed * 2);
            if (keys.Input.IsKeyPressed(Key.Left) || keys.Input.IsKeyPressed(Key.Down)) speed = Math.Max(1, speed / 2);
            if (keys.Input.BackPressed) break;
            if (!paused)
            {
                owed = Math.Min(owed + dt * speed, 0.5);
                while (!player.Done && owed >= player.NextFrameTime)
                {
                    owed -= Math.Max(player.NextFrameTime, 1e-4);
                    player.Step();
                }
            }
            host.Draw(world);
            frames++;
            if (!inGame && o.ScreenshotPath != null && frames >= (o.Frames ?? 120))
            {
                host.Screenshot(o.ScreenshotPath, null);
                break;
            }
        }
    }

    /// <summary>
    /// --replay-check: every recording of <paramref name="folder"/> replayed headless, one table row each: the recorded
    /// and the replayed end (frames, crash frame, score, coins, distance). 0 when every one ends as recorded.
    /// </summary>
    public static int Check(string folder)
    {
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + ReplayLibrary.Extension) : Array.Empty<string>();
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            Console.Error.WriteLine($"dashling: no recordings in {folder}");
            return 2;
        }
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("| run | frames | crash frame | score | coins | distance | replayed frames, crash, score, coins, distance | same |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        int same = 0;
        foreach (var file in files)
        {
            var session = Dashling.Game.GameSession.Current;
            var recording = RecordingFile.ReadFile(file, out string error);
            string name = Path.GetFileNameWithoutExtension(file);
            if (recording == null)
            {
                Console.WriteLine($"| {name} | {error} | | | | | | no |");
                continue;
            }
            var want = recording.outcome;
            var got = ReplayPlayer.Boot(recording).PlayToEnd();
            Dashling.Game.GameSession.Current = session;
            bool ok = got == want;
            if (ok) same++;
            Console.WriteLine(string.Create(c, $"| {name} | {want.Frames} | {want.CrashFrame} | {want.Score:0.###} | {want.Coins} | {want.Distance:0.###} | ") +
                              (ok ? "the same" : string.Create(c, $"{got.Frames}, {got.CrashFrame}, {got.Score:0.###}, {got.Coins}, {got.Distance:0.###}")) +
                              $" | {(ok ? "yes" : "no")} |");
        }
        Console.WriteLine($"replay check: {same} of {files.Length} recordings end as recorded");
        return same == files.Length ? 0 : 1;
    }

    static int Report(RunRecording recording, ReplayPlayer player)
    {        var got = player.Outcome;
        var want = recording.outcome;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"replay: {got.Frames} of {recording.FrameCount} frames; score {got.Score:0.###}, coins {got.Coins}, distance {got.Distance:0.###}, crash frame {got.CrashFrame}"));
        Console.WriteLine(string.Create(c, $"recorded: score {want.Score:0.###}, coins {want.Coins}, distance {want.Distance:0.###}, crash frame {want.CrashFrame}"));
        if (!player.Done) return 0;
        bool same = got == want;
        Console.WriteLine(same ? "replay: the same end as recorded" : "replay: a different end from the recording");
        return same ? 0 : 1;
    }
}
