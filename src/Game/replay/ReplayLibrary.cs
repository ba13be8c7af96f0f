using Dashling.Engine;

namespace Dashling.Game.Replay;

/// <summary>
/// The recordings kept in the data folder's "replays" folder: the best run ("best.dlrp") and the last ten
/// ("last-*.dlrp", newest by name). Files are written beside their place and moved in, off the frame's thread.
/// </summary>
public sealed class ReplayLibrary
{
    public const string FolderName = "replays", BestName = "best.dlrp", LastPrefix = "last-", Extension = ".dlrp";
    public const int LastKept = 10;

    readonly string folder;
    readonly object gate = new();
    Task pending = Task.CompletedTask;
    long sequence;

    /// <summary>The library of the game in this process (the results page's watch buttons read it).</summary>
    public static ReplayLibrary? Current { get; private set; }

    public ReplayLibrary(string dataFolder)
    {
        folder = Path.Combine(dataFolder, FolderName);
        sequence = DateTime.UtcNow.Ticks;
    }

    public string Folder => folder;
    public string BestPath => Path.Combine(folder, BestName);
    /// <summary>The path of the last run kept, or null.</summary>
    public string? LastPath { get; private set; }

    /// <summary>Records every run of <paramref name="world"/> into this library.</summary>
    public RunRecorder Attach(World world)
    {
        var recorder = RunRecorder.Install(world);
        recorder.Finished = Keep;
        Current = this;
        return recorder;
    }

    /// <summary>Stores a finished run as the newest of the last ten, and as the best when it beats the best kept.</summary>
    public void Keep(RunRecording run)
    {
        byte[] bytes = RecordingFile.Write(run);
        string last = Path.Combine(folder, $"{LastPrefix}{++sequence:D20}{Extension}");
        LastPath = last;
        lock (gate) pending = pending.ContinueWith(_ => Store(bytes, run.outcome.Score, last), TaskScheduler.Default);
    }

    /// <summary>Waits for the writes under way (at exit, and in tests).</summary>
    public void Flush()
    {
        Task t;
        lock (gate) t = pending;
        t.Wait();
    }

    void Store(byte[] bytes, float score, string last)
    {
        try
        {
            Directory.CreateDirectory(folder);
            WriteAtomically(last, bytes);
            var best = RecordingFile.ReadFile(BestPath, out _);
            if (best == null || score > best.outcome.Score) WriteAtomically(BestPath, bytes);
            var olds = Directory.GetFiles(folder, LastPrefix + "*" + Extension);
            Array.Sort(olds, StringComparer.Ordinal);
            for (int i = 0; i < olds.Length - LastKept; i++) File.Delete(olds[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("replays: cannot keep the run: " + e.Message);
        }
    }

    static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".new";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
