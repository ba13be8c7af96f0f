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

    /// <summary>The list answer for <paramref name="rows"/>.</summary>
    public static string FormatList(IReadOnlyList<ListRow> rows)
    {
        if (rows.Count == 0) return NoData;
        var text = new StringBuilder(rows.Count * 48);
        foreach (var row in rows)
        {
            text.Append(row.Name).Append(';').Append(row.Avatar).Append(';')
                .Append(row.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The race list answer: "name;avatar;wins;losses;fails;best" per row, or "null".</summary>
    public static string FormatRaceList(IReadOnlyList<RaceRow> rows)
    {
        if (rows.Count == 0) return NoData;
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder(rows.Count * 64);
        foreach (var row in rows)
        {
            text.Append(row.Name).Append(';').Append(row.Avatar).Append(';').Append(row.Wins.ToString(c)).Append(';')
                .Append(row.Losses.ToString(c)).Append(';').Append(row.Fails.ToString(c)).Append(';').Append(row.Best.ToString(c)).Append('\n');
        }
        return text.ToString();
    }
}

/// <summary>
/// One row of the race list: the wins in the third field, where the game reads a list's value, then the losses,
/// the fails and the best score.
/// </summary>
public readonly record struct RaceRow(string Name, string Avatar, long Wins, long Losses, long Fails, long Best);

/// <summary>One row of a list answer: the shown name, the avatar link and the score.</summary>
public readonly record struct ListRow(string Name, string Avatar, long Value);

/// <summary>A validated score post.</summary>
public sealed record ScoreEntry(
    string Table, string IdUser, string Name, string Avatar, long Score, string Country,
    long Wins, long Losses, long Fails, DateTimeOffset At);
