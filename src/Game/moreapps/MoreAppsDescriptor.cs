using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Dashling.Game;

/// <summary>One promoted app of the descriptor.</summary>
public sealed record AppItem(string AppTitle, string Id, string IconUrl);

/// <summary>
/// The list of other apps as the promotion server describes it: a JSON object with a whole "Version" and an array
/// "games" of objects with the strings "name", "pkg" and "icon". It comes from outside, so it is read with bounds: a text
/// over <see cref="MaxBytes"/> or nested deeper than <see cref="MaxDepth"/> is no descriptor at all; entries past
/// <see cref="MaxApps"/> are dropped, and so is an entry without a title, with a link that is neither an http(s)
/// address nor a plain package name, or with an icon name that is no relative address.
/// </summary>
public sealed partial class MoreAppsDescriptor
{
    public const string KEY_VERSION = "Version";
    public const string KEY_APPLIST = "games";
    public const string KEY_IOS = "-iOS";
    public const string KEY_ANDROID = "-Android";

    /// <summary>Largest descriptor read, in bytes of UTF-8.</summary>
    public const int MaxBytes = 64 * 1024;
    /// <summary>Most apps listed.</summary>
    public const int MaxApps = 40;
    /// <summary>Deepest nesting of arrays and objects read.</summary>
    public const int MaxDepth = 6;
    /// <summary>Longest title kept, in characters; a longer one is cut.</summary>
    public const int MaxTitle = 60;
    /// <summary>Longest link or icon name accepted.</summary>
    public const int MaxField = 300;

    public int Version { get; }
    public IReadOnlyList<AppItem> Items { get; }
    public int AppsCount => Items.Count;

    MoreAppsDescriptor(int version, List<AppItem> items)
    {
        Version = version;
        Items = items;
    }

    /// <summary>The descriptor in <paramref name="text"/>, or null with the reason in <paramref name="error"/>.</summary>
    public static MoreAppsDescriptor? Parse(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(text)) { error = "empty"; return null; }
        if (text.Length > MaxBytes || Encoding.UTF8.GetByteCount(text) > MaxBytes) { error = $"over {MaxBytes} bytes"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "not a JSON object"; return null; }
            if (!root.TryGetProperty(KEY_VERSION, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version))
            { error = $"no whole \"{KEY_VERSION}\""; return null; }
            if (!root.TryGetProperty(KEY_APPLIST, out var games) || games.ValueKind != JsonValueKind.Array)
            { error = $"no array \"{KEY_APPLIST}\""; return null; }
            var items = new List<AppItem>();
            foreach (var g in games.EnumerateArray())
            {
                if (items.Count >= MaxApps) break;
                if (g.ValueKind != JsonValueKind.Object) continue;
                var title = Title(Member(g, "name"));
                var pkg = Member(g, "pkg")?.Trim();
                var icon = Member(g, "icon")?.Trim();
                if (title.Length == 0 || pkg == null || StoreLink(pkg, "x:") == null || icon == null || !IsIconName(icon)) continue;
                items.Add(new AppItem(title, pkg, icon));
            }
            return new MoreAppsDescriptor(version, items);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }

    static string? Member(JsonElement o, string name) =>
        o.TryGetProperty(name, out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null;

    /// <summary>The title without control characters and surrounding space, cut to <see cref="MaxTitle"/>.</summary>
    static string Title(string? raw)
    {
        if (raw == null) return "";
        var b = new StringBuilder(Math.Min(raw.Length, MaxTitle));
        foreach (var c in raw.TrimStart())
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029') continue;
            if (b.Length >= MaxTitle) break;
            b.Append(c);
        }
        var t = b.ToString().Trim();
        // a cut may split a surrogate pair
        if (t.Length > 0 && char.IsHighSurrogate(t[^1])) t = t[..^1];
        return t;
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageName();

    /// <summary>A store package id: dotted words of letters, digits and underscores, each starting with a letter.</summary>
    public static bool IsPackageName(string id) => id.Length <= MaxField && PackageName().IsMatch(id);

    /// <summary>
    /// Where an entry's link leads: an http(s) address as it is, a package name on the store page
    /// <paramref name="storePageBase"/>; anything else (other schemes, paths, spaces) leads nowhere.
    /// </summary>
    public static string? StoreLink(string id, string storePageBase)
    {
        if (id.Length == 0 || id.Length > MaxField) return null;
        if (Uri.TryCreate(id, UriKind.Absolute, out var u) && u.Scheme is "http" or "https")
            return u.UserInfo.Length == 0 ? u.AbsoluteUri : null;
        return IsPackageName(id) ? storePageBase + id : null;
    }

    /// <summary>An icon name is a relative address: no scheme, no leading slash or backslash, no control characters.</summary>
    static bool IsIconName(string icon)
    {
        if (icon.Length == 0 || icon.Length > MaxField) return false;
        if (icon[0] is '/' or '\\' || icon.Contains(':') || icon.Contains('\\')) return false;
        foreach (var c in icon) if (char.IsControl(c) || c == ' ') return false;
        return true;
    }

    /// <summary>The address of an icon: its name under <paramref name="imageBase"/>, or null when that is no http(s) address.</summary>
    public static string? IconAddress(string imageBase, string iconName)
    {
        if (!Uri.TryCreate(imageBase, UriKind.Absolute, out var b) || b.Scheme is not ("http" or "https") || b.UserInfo.Length > 0) return null;
        if (!Uri.TryCreate(b, iconName, out var u) || u.Scheme is not ("http" or "https")) return null;
        // the icon stays on the image server
        return string.Equals(u.IdnHost, b.IdnHost, StringComparison.OrdinalIgnoreCase) && u.Port == b.Port ? u.AbsoluteUri : null;
    }
}
