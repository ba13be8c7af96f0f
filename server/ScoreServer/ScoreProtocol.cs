using System.Globalization;
using System.Text;

namespace Dashling.ScoreServer;

/// <summary>
/// What the game sends and expects: four form posts, the answer "Done" to a recorded score and list answers of one
/// "name;picture;value" line per row, each ended by a line feed, or "null" for an empty list.
/// </summary>
public static class ScoreProtocol
{
    public const string PostScorePath = "/PostScoreBS.php";
    public const string TopWorldPath = "/GetScoreBS.php";
    public const string TopCountryPath = "/GetScoreCountryBS.php";
    public const string TopRacePath = "/GetDataMultiplayerBS.php";
    /// <summary>A run recording for the poster's row: a multipart form of table, idUser, score, name and the file "replay".</summary>
    public const string PostReplayPath = "/PostReplayBS.php";
    /// <summary>GET with <c>id</c>: the bytes of a kept recording, 404 when there is none.</summary>
    public const string GetReplayPath = "/GetReplayBS.php";

    /// <summary>The answer to a recorded score.</summary>
    public const string Done = "Done";
    /// <summary>The answer to a list request with no rows.</summary>
    public const string NoData = "null";
    /// <summary>The placeholder the game sends for an absent avatar, country or device id.</summary>
    public const string Absent = "Null";
    /// <summary>Start of every answer to a request the server refuses (sent with a 4xx or 5xx status).</summary>
    public const string ErrorPrefix = "Error: ";

    /// <summary>Largest list a request gets; a bigger <c>limit</c> is cut to it.</summary>
    public const int MaxLimit = 100;
    /// <summary>Longest stored name, in characters as a reader counts them (text elements).</summary>
    public const int MaxNameLength = 24;
    public const int MaxAvatarLength = 512;
    public const int MaxIdLength = 128;
    public const int MaxTableLength = 32;
    /// <summary>Largest score accepted (twelve digits).</summary>
    public const long MaxScore = 999_999_999_999;
    /// <summary>Largest win, lose or fail count one post may add.</summary>
    public const long MaxCountPerPost = 100_000;
    /// <summary>Largest run recording kept (five minutes at 144 frames a second take well under half of it).</summary>
    public const int MaxReplayBytes = 256 * 1024;
    /// <summary>Start of the reason a recording is not kept.</summary>
    public const string ReplayRefused = "Replay refused: ";

    /// <summary>Whether <paramref name="id"/> has the form of a replay id: 32 lowercase hexadecimal digits.</summary>
    public static bool IsReplayId(string? id) => id is { Length: 32 } && id.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f');

    /// <summary>The list answer for <paramref name="rows"/>; a row with a replay of its score ends in ";id".</summary>
    public static string FormatList(IReadOnlyList<ListRow> rows)
    {
        if (rows.Count == 0) return NoData;
        var text = new StringBuilder(rows.Count * 48);
        foreach (var row in rows)
        {
            text.Append(row.Name).Append(';').Append(row.Avatar).Append(';')
                .Append(row.Value.ToString(CultureInfo.InvariantCulture));
            if (row.Replay != null) text.Append(';').Append(row.Replay);
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The race list answer: "name;avatar;wins;losses;fails;best" per row, or "null"; a row with a replay ends in ";id".</summary>
    public static string FormatRaceList(IReadOnlyList<RaceRow> rows)
    {
        if (rows.Count == 0) return NoData;
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder(rows.Count * 64);
        foreach (var row in rows)
        {
            text.Append(row.Name).Append(';').Append(row.Avatar).Append(';').Append(row.Wins.ToString(c)).Append(';')
                .Append(row.Losses.ToString(c)).Append(';').Append(row.Fails.ToString(c)).Append(';').Append(row.Best.ToString(c));
            if (row.Replay != null) text.Append(';').Append(row.Replay);
            text.Append('\n');
        }
        return text.ToString();
    }
}

/// <summary>
/// One row of the race list: the wins in the third field, where the game reads a list's value, then the losses,
/// the fails and the best score.
/// </summary>
public readonly record struct RaceRow(string Name, string Avatar, long Wins, long Losses, long Fails, long Best, string? Replay = null);

/// <summary>One row of a list answer: the shown name, the avatar link, the score and the id of its replay, if kept.</summary>
public readonly record struct ListRow(string Name, string Avatar, long Value, string? Replay = null);

/// <summary>A validated score post.</summary>
public sealed record ScoreEntry(
    string Table, string IdUser, string Name, string Avatar, long Score, string Country,
    long Wins, long Losses, long Fails, DateTimeOffset At);

/// <summary>A checked run recording for a row, kept only while the row's best is its score.</summary>
public sealed record ReplayEntry(string Table, string IdUser, string Name, long Score, string ReplayId, byte[] Data, DateTimeOffset At);
