using System.Collections;
using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// One row of a top list: its position in the reply (0-based, empty lines counted), its three fields and the id of
/// the row's kept replay (null when it has none).
/// </summary>
public readonly record struct ScoreRow(int Position, string Name, string Picture, string Score, string? Replay = null);

/// <summary>
/// The score server's client: form posts to the paths of the registry under the base address
/// (<see cref="Modules.serverBaseAddress"/>), the wait for a reply, and the line format of the top lists.
/// Nothing here blocks a frame or throws: a failure is one plain log line and a null or empty result.
/// </summary>
public static partial class ScoreClient
{
    public const string Table = "useTramlark";
    public const string ListLimit = "30";
    /// <summary>Most rows a list shows; a server that sends more is cut to the number asked for.</summary>
    public const int MaxRows = 30;
    /// <summary>Largest list reply read; 30 rows take a few kilobytes.</summary>
    public const int MaxListBytes = 64 * 1024;
    /// <summary>Longest name shown; a longer one is cut.</summary>
    public const int MaxNameLength = 24;
    /// <summary>Largest picture download, and its largest side in pixels.</summary>
    public const int MaxPictureBytes = 1 << 20;
    public const int MaxPictureSide = 512;

    /// <summary>The full address of a server path, or null when no server is set.</summary>
    public static string? Address(string path)
    {
        string b = Modules.serverBaseAddress ?? "";
        if (b.Length == 0) return null;
        return b.TrimEnd('/') + path;
    }

    /// <summary>Posts the player's best score; null (logged) when no server is set.</summary>
    public static WebRequest? PostScore(string idUser, string name, string avatar, int score, string country, int win, int lose, int fail)
    {
        var c = CultureInfo.InvariantCulture;
        return Post(Modules.linkPost, "post score", new KeyValuePair<string, string>[]
        {
            new("table", Table),
            new("idUser", idUser),
            new("name", name),
            new("avatar", avatar.Length == 0 ? "Null" : avatar),
            new("score", score.ToString(c)),
            new("country", country.Length == 0 ? "Null" : country),
            new("win", win.ToString(c)),
            new("lose", lose.ToString(c)),
            new("fail", fail.ToString(c)),
        });
    }

    public static WebRequest? GetScoreCountry(string country) => Post(Modules.linkGetCountry, "country top", new KeyValuePair<string, string>[]
    {
        new("table", Table), new("limit", ListLimit), new("country", country.Length == 0 ? "Null" : country),
    });

    public static WebRequest? GetDataMultiplayer() => Post(Modules.linkGetDataMultiplayer, "online-race top", new KeyValuePair<string, string>[]
    {
        new("table", Table), new("limit", ListLimit),
    });

    public static WebRequest? GetScore() => Post(Modules.linkGet, "world top", new KeyValuePair<string, string>[]
    {
        new("table", Table), new("limit", ListLimit),
    });

    static WebRequest? Post(string path, string what, KeyValuePair<string, string>[] fields)
    {
        var url = Address(path);
        if (url == null)
        {
            Log.Warn($"score server: {what} not sent: no server address set");
            return null;
        }
        return WebRequest.PostForm(url, fields);
    }

    /// <summary>
    /// Waits for a reply: polls every <see cref="Modules.requestTime"/> of game time until it is done or
    /// <see cref="Modules.maxTime"/> has passed, then waits for it to finish however long that takes.
    /// </summary>
    public static IEnumerator WaitReply(WebRequest request, Wait poll)
    {
        float elapsed = 0f;
        while (!request.IsDone && elapsed < Modules.maxTime)
        {
            yield return poll;
            elapsed += Modules.requestTime;
        }
        if (!request.IsDone) yield return request;
    }

    /// <summary>The reply's text, or null (logged as one line) when the request failed or the reply is too big.</summary>
    public static string? ReplyText(WebRequest? request, string what, int maxBytes = MaxListBytes)
    {
        if (request == null) return null;
        if (!request.Succeeded)
        {
            Log.Warn($"score server: {what} failed: {request.Error ?? "no answer"}");
            return null;
        }
        var bytes = request.Bytes;
        if (bytes != null && bytes.Length > maxBytes)
        {
            Log.Warn($"score server: {what} failed: reply of {bytes.Length} bytes is over {maxBytes}");
            return null;
        }
        return request.Text;
    }

    /// <summary>Whether a list reply carries data: "null" and "" mean none.</summary>
    public static bool HasListData(string? reply) => !string.IsNullOrEmpty(reply) && reply != "null";

    /// <summary>
    /// The rows of a list reply: split at line feeds (a carriage return before one is dropped), one row per
    /// non-empty line, fields split at ";". A line with fewer than three fields, or whose score is no whole
    /// number, is left out (its position still counts), as are rows past <see cref="MaxRows"/>; each such case
    /// is logged once. A last field past the third that is a replay id is the row's replay; other extra fields are ignored.
    /// </summary>
    public static void ParseList(string reply, List<ScoreRow> rows, string what)
    {
        rows.Clear();
        if (!HasListData(reply)) return;
        var lines = reply.Split('\n');
        int malformed = 0, dropped = 0;
        for (int r = 0; r < lines.Length; r++)
        {
            var line = lines[r];
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            if (line.Length == 0) continue;
            var f = line.Split(';');
            if (f.Length < 3 || !IsWhole(f[2].Trim()))
            {
                malformed++;
                continue;
            }
            if (rows.Count >= MaxRows) { dropped++; continue; }
            string name = f[0].Trim();
            if (name.Length > MaxNameLength) name = name[..MaxNameLength];
            rows.Add(new ScoreRow(r, name, f[1].Trim(), f[2].Trim(), f.Length > 3 && IsReplayId(f[^1].Trim()) ? f[^1].Trim() : null));
        }
        if (malformed > 0) Log.Warn($"score server: {what}: {malformed} malformed line(s) left out");
        if (dropped > 0) Log.Warn($"score server: {what}: {dropped} row(s) past {MaxRows} left out");
    }

    static bool IsWhole(string s)
    {
        if (s.Length == 0 || s.Length > 18) return false;
        int i = s[0] == '-' ? 1 : 0;
        if (i == s.Length) return false;
        for (; i < s.Length; i++) if (s[i] < '0' || s[i] > '9') return false;
        return true;
    }

    /// <summary>
    /// Whether a picture address is worth fetching: "Null" and empty are no picture, and an address that is not
    /// plain http(s) of a public host (or of the score server itself) is not fetched.
    /// </summary>
    public static bool IsPictureAddress(string address) =>
        address.Length > 0 && address != "Null" && AddressRules.IsFetchable(address);
}

/// <summary>
/// A picture fetched from an address by a <see cref="WebRequest"/>: at most <see cref="ScoreClient.MaxPictureBytes"/>,
/// sides at most <see cref="ScoreClient.MaxPictureSide"/>, decoded on the thread pool. Wait on it in a step routine;
/// <see cref="Picture"/> is null after a failure.
/// </summary>
public sealed class PictureDownload : IWaitable, IDisposable
{
    readonly WebRequest request;

    PictureDownload(string url)
    {
        Url = url;
        request = AddressRules.IsFetchable(url)
            ? WebRequest.GetPicture(url, ScoreClient.MaxPictureBytes, ScoreClient.MaxPictureSide)
            : WebRequest.Refused(url, "a local or private address");
    }

    public string Url { get; }
    public bool IsDone => request.IsDone;
    public Texture? Picture => request.Picture;
    public string? Error => request.Error;

    public static PictureDownload Start(string url) => new(url);

    public void Dispose() => request.Dispose();
}
