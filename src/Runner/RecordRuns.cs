using System.Globalization;
using Dashling.Engine;
using Dashling.Game.Replay;

namespace Dashling.Runner;

/// <summary>
/// --record-dir and --runs: every run of the launch is written to the folder as it ends (run-001.dlrp, ...), besides
/// the data folder's own replays; the launch ends once the number of runs asked for have been kept.
/// </summary>
sealed class RecordRuns
{
    readonly string? folder;
    readonly int? wanted;
    int kept;

    RecordRuns(string? folder, int? wanted) { this.folder = folder; this.wanted = wanted; }

    public bool Done => wanted != null && kept >= wanted;

    public string Summary => folder != null ? $"record: {kept} run(s) kept in {folder}" : $"runs: {kept} ended";

    /// <summary>Null when neither option was given.</summary>
    public static RecordRuns? Attach(Options o, World world)
    {
        if (o.RecordDir == null && o.Runs == null) return null;
        if (o.RecordDir != null) Directory.CreateDirectory(o.RecordDir);
        var runs = new RecordRuns(o.RecordDir, o.Runs);
        var recorder = RunRecorder.Install(world);
        var before = recorder.Finished;
        recorder.Finished = r =>
        {
            before?.Invoke(r);
            runs.Keep(r);
        };
        return runs;
    }

    void Keep(RunRecording run)
    {
        if (Done) return;
        kept++;
        if (folder == null) return;
        string path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"run-{kept:D3}{ReplayLibrary.Extension}"));
        try { File.WriteAllBytes(path, RecordingFile.Write(run)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"dashling: cannot keep {path}: {e.Message}"); }
    }
}
