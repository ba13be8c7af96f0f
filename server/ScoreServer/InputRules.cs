using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Extensions.Primitives;

namespace Dashling.ScoreServer;

/// <summary>A request the server refuses; the message names the field and never repeats its value.</summary>
public sealed class BadInputException(string message) : Exception(message);

/// <summary>Reads and checks the fields of the game's form posts.</summary>
public static class InputRules
{
    /// <summary>The one value of <paramref name="field"/>, or null when it is missing; a field given twice is refused.</summary>
    public static string? Optional(IFormCollection form, string field)
    {
        if (!form.TryGetValue(field, out StringValues values) || values.Count == 0) return null;
        if (values.Count > 1) throw new BadInputException($"{field} given more than once");
        return values[0] ?? "";
    }

    public static string Required(IFormCollection form, string field) =>
        Optional(form, field) ?? throw new BadInputException($"{field} missing");

    /// <summary>A list name: 1 to 32 letters, digits or underscores. It is only ever a stored value, never SQL.</summary>
    public static string Table(IFormCollection form)
    {
        var table = Required(form, "table").Trim();
        if (table.Length is 0 or > ScoreProtocol.MaxTableLength || !table.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new BadInputException("table must be 1 to 32 letters, digits or underscores");
        return table;
    }

    /// <summary>A device id: 1 to 128 of letters, digits and . _ : -, and not the game's placeholder "Null".</summary>
    public static string IdUser(IFormCollection form)
    {
        var id = Required(form, "idUser").Trim();
        if (id.Length is 0 or > ScoreProtocol.MaxIdLength || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or ':' or '-'))
            throw new BadInputException("idUser must be 1 to 128 letters, digits or . _ : -");
        if (id == ScoreProtocol.Absent) throw new BadInputException("idUser is the placeholder for a device without an id");
        return id;
    }

    /// <summary>A whole number of plain decimal digits from 0 to <paramref name="max"/>.</summary>
    public static long Number(string? text, string field, long max)
    {
        var t = (text ?? "").Trim();
        if (t.Length is 0 or > 18 || !t.All(char.IsAsciiDigit))
            throw new BadInputException($"{field} must be a whole number from 0 to {max.ToString(CultureInfo.InvariantCulture)}");
        long value = long.Parse(t, NumberStyles.None, CultureInfo.InvariantCulture);
        if (value > max)
            throw new BadInputException($"{field} must be a whole number from 0 to {max.ToString(CultureInfo.InvariantCulture)}");
        return value;
    }

    /// <summary>The <c>limit</c> of a list request: at least 1; more than <see cref="ScoreProtocol.MaxLimit"/> is cut to it.</summary>
    public static int Limit(IFormCollection form)
    {
        var text = Required(form, "limit").Trim();
        long limit = text.Length is > 0 and <= 18 && text.All(char.IsAsciiDigit) ? long.Parse(text, CultureInfo.InvariantCulture) : 0;
        if (limit < 1) throw new BadInputException("limit must be a whole number of at least 1");
        return (int)Math.Min(limit, ScoreProtocol.MaxLimit);
    }

    /// <summary>
    /// A name as shown in the lists: control and line-separator characters become spaces, ";" (the field separator)
    /// becomes ",", outer spaces go, and it is cut to <see cref="ScoreProtocol.MaxNameLength"/> stored characters
    /// (UTF-16 units) without splitting a character; a first character longer than that (a letter under hundreds of
    /// combining marks) keeps only its first code points.
    /// </summary>
    public static string CleanName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var text = new StringBuilder(Math.Min(name.Length, 256));
        foreach (char c in name)
        {
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                text.Append(' ');
            else if (c == ';') text.Append(',');
            else text.Append(c);
        }
        var clean = text.ToString().Trim();
        if (clean.Length <= ScoreProtocol.MaxNameLength) return clean;
        var elements = StringInfo.GetTextElementEnumerator(clean);
        int end = 0;
        while (elements.MoveNext())
        {
            int next = elements.ElementIndex + ((string)elements.Current).Length;
            if (next > ScoreProtocol.MaxNameLength) break;
            end = next;
        }
        if (end == 0)
        {
            // one long character: its code points that fit
            while (end < clean.Length)
            {
                int size = char.IsSurrogatePair(clean, end) ? 2 : 1;
                if (end + size > ScoreProtocol.MaxNameLength) break;
                end += size;
            }
        }
        return clean[..end].TrimEnd();
    }

    /// <summary>
    /// The avatar link kept with a row: an absolute http(s) address of at most 512 characters with no spaces, controls
    /// or ";", no user information, whose host is a public one: no loopback, private, link-local or other special
    /// address, and no name of this machine or the local network. Anything else is kept as the placeholder "Null".
    /// The server never fetches it.
    /// </summary>
    public static string CleanAvatar(string? avatar)
    {
        var a = (avatar ?? "").Trim();
        if (a.Length is 0 or > ScoreProtocol.MaxAvatarLength) return ScoreProtocol.Absent;
        foreach (char c in a)
            if (c <= ' ' || c == ';' || c == '\u007f' || char.IsControl(c)) return ScoreProtocol.Absent;
        if (!Uri.TryCreate(a, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0
            || uri.UserInfo.Length > 0 || !IsPublicHost(uri))
            return ScoreProtocol.Absent;
        return a;
    }

    static bool IsPublicHost(Uri uri)
    {
        if (uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6)
            return IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IsPublic(ip);
        var host = uri.IdnHost.TrimEnd('.');
        // a name of one label only resolves inside a local network
        return host.Contains('.') && !Dashling.Net.NetAddresses.IsLocalName(host);
    }

    /// <summary>Whether an address belongs to the public internet.</summary>
    public static bool IsPublic(IPAddress a) => Dashling.Net.NetAddresses.IsPublic(a);

    /// <summary>A complete score post, its score at most <paramref name="maxScore"/> and each race count at most <paramref name="maxRaces"/>.</summary>
    public static ScoreEntry ScorePost(IFormCollection form, DateTimeOffset at, long maxScore = ScoreProtocol.MaxScore,
        long maxRaces = ScoreProtocol.MaxCountPerPost)
    {
        var table = Table(form);
        var id = IdUser(form);
        var name = CleanName(Optional(form, "name"));
        var avatar = CleanAvatar(Optional(form, "avatar"));
        long score = Number(Required(form, "score"), "score", Math.Min(maxScore, ScoreProtocol.MaxScore));
        var country = Countries.Normalize(Optional(form, "country"));
        long races = Math.Min(maxRaces, ScoreProtocol.MaxCountPerPost);
        long wins = Count(form, "win", races), losses = Count(form, "lose", races), fails = Count(form, "fail", races);
        return new ScoreEntry(table, id, name, avatar, score, country, wins, losses, fails, at);
    }

    static long Count(IFormCollection form, string field, long max)
    {
        var text = Optional(form, field);
        return text == null ? 0 : Number(text, field, max);
    }
}
