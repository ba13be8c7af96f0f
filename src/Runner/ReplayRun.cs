using System.Globalization;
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
        if (!o.Headless)
        {
            Console.Error.WriteLine("dashling: --replay plays headless for now (add --headless)");
            return 2;
        }
        var player = ReplayPlayer.Boot(recording, o.Width, o.Height);
        int limit = o.Frames ?? int.MaxValue;
        int n = 0;
        while (n++ < limit && player.Step()) { }
        var got = player.Outcome;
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
