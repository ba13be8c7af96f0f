using System.Collections;
using Dashling.Engine;
using Dashling.Game.Replay;

namespace Dashling.Game;

/// <summary>
/// Run recordings on the score server: the best run's recording goes up after the post of its score, and a
/// row's recording comes down by the id its list line ends in.
/// </summary>
public static partial class ScoreClient
{
    public const string PostReplayPath = "/PostReplayBS.php";
    public const string GetReplayPath = "/GetReplayBS.php";
    /// <summary>Largest recording sent or taken, the server's bound.</summary>
    public const int MaxReplayBytes = 256 * 1024;

    /// <summary>Whether <paramref name="id"/> has the form of a replay id: 32 lowercase hexadecimal digits.</summary>
    public static bool IsReplayId(string? id)
    {
        if (id is not { Length: 32 }) return false;
        foreach (char c in id) if (c is not ((>= '0' and <= '9') or (>= 'a' and <= 'f'))) return false;
        return true;
    }

    /// <summary>
    /// The bytes of the recording at <paramref name="path"/> when it is one this build plays, of the posted
    /// <paramref name="score"/> and at most <see cref="MaxReplayBytes"/>; null otherwise.
    /// </summary>
    public static byte[]? RecordingFor(string path, int score)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxReplayBytes) return null;
            var bytes = File.ReadAllBytes(path);
            var run = RecordingFile.Read(bytes, out _);
            if (run == null || MathUtil.RoundToInt(Math.Min(run.outcome.Score, Modules.maxScore)) != score) return null;
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Sends a recording for the player's row; null (logged) when no server is set.</summary>
    public static WebRequest? PostReplay(string idUser, string name, int score, byte[] recording)
    {
        var url = Address(PostReplayPath);
        if (url == null)
        {
            Log.Warn("score server: replay not sent: no server address set");
            return null;
        }
        return WebRequest.PostFile(url, new KeyValuePair<string, string>[]
        {
            new("table", Table), new("idUser", idUser), new("name", name),
            new("score", score.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        }, "replay", "run" + ReplayLibrary.Extension, recording);
    }

    /// <summary>
    /// After a post of <paramref name="score"/> answered "Done": sends the kept best run when it is that score's run.
    /// The score post is done whatever happens here; a failure is one log line.
    /// </summary>
    public static IEnumerator AttachReplay(string idUser, string name, int score, Wait poll)
    {
        var library = ReplayLibrary.Current;
        if (library == null) yield break;
        // the run just ended may still be on its way to the disk
        var find = Task.Run(() => { library.Flush(); return RecordingFor(library.BestPath, score); });
        while (!find.IsCompleted) yield return poll;
        if (!find.IsCompletedSuccessfully || find.Result is not { } recording) yield break;
        using var request = PostReplay(idUser, name, score, recording);
        if (request == null) yield break;
        yield return WaitReply(request, poll);
        var reply = ReplyText(request, "post replay", 4096);
        if (reply != null && reply.Trim() != "Done") Log.Warn("score server: post replay answered other than \"Done\"");
    }

    /// <summary>Starts the download of the recording a list row names; a malformed id fails at once.</summary>
    public static ReplayDownload DownloadReplay(string replayId) => new(replayId);
}

/// <summary>
/// A row's recording downloaded from the score server: at most <see cref="ScoreClient.MaxReplayBytes"/>, read by
/// <see cref="RecordingFile"/> once it is done. Wait on it in a step routine; <see cref="Recording"/> is null after
/// any fault (a refused or failed request, an oversized answer, a recording this build does not play).
/// </summary>
public sealed class ReplayDownload : IWaitable, IDisposable
{
    readonly WebRequest request;
    RunRecording? recording;
    bool read;

    internal ReplayDownload(string replayId)
    {
        Id = replayId;
        var url = ScoreClient.IsReplayId(replayId) ? ScoreClient.Address(ScoreClient.GetReplayPath + "?id=" + replayId) : null;
        request = url != null ? WebRequest.Get(url, ScoreClient.MaxReplayBytes) : WebRequest.Refused(url ?? "", "no replay id or no server");
    }

    public string Id { get; }
    public bool IsDone => request.IsDone;
    /// <summary>Why there is no recording, once done.</summary>
    public string? Error { get; private set; }

    /// <summary>The checked recording, once done; null while running and after a fault.</summary>
    public RunRecording? Recording
    {
        get
        {
            if (!request.IsDone || read) return recording;
            read = true;
            if (!request.Succeeded || request.Bytes == null) Error = request.Error ?? "no answer";
            else if ((recording = RecordingFile.Read(request.Bytes, out string why)) == null) Error = why;
            if (Error != null) Log.Warn($"score server: replay {Id} not taken: {Error}");
            return recording;
        }
    }

    public void Dispose() => request.Dispose();
}
