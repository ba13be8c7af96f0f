using System.Text.Json;
using System.Text.Json.Serialization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Addresses and identifiers that are settings, not game rules: read from "config.json" in the data folder
/// (written with the defaults on first start so a player can edit it) and overridable on the command line.
/// </summary>
public sealed class GameSettings
{
    public static GameSettings Current { get => GameSession.Current.settings; set => GameSession.Current.settings = value; }

    public const string FileName = "config.json";

    /// <summary>Base address of the score server, such as "http://127.0.0.1:5080"; empty: no server.</summary>
    [Address]
    public string ServerBaseAddress { get; set; } = "";
    /// <summary>The application's identifier, appended to the store page address.</summary>
    public string ApplicationId { get; set; } = "io.dashling.game";
    /// <summary>The store page address to which the application identifier is appended.</summary>
    [Address]
    public string StorePageBase { get; set; } = "https://example.org/dashling/apps/";
    /// <summary>The maker's page of other games ("more games").</summary>
    [Address]
    public string DeveloperPage { get; set; } = "https://example.org/dashling/more-games";
    /// <summary>Picture attached to shares.</summary>
    [Address]
    public string ShareIconAddress { get; set; } = "https://example.org/dashling/icon.png";
    /// <summary>Short link used in shares.</summary>
    [Address]
    public string ShareShortLink { get; set; } = "https://example.org/dashling";
    /// <summary>Address of the cross-promotion descriptor; empty: no promotion list.</summary>
    [Address]
    public string PromotionAddress { get; set; } = "";
    /// <summary>Address the promotion list's icon names are relative to; empty: the descriptor's own address.</summary>
    [Address]
    public string PromotionImageBase { get; set; } = "";
    /// <summary>Whether the game schedules a reminder notification a few days after play.</summary>
    public bool RemindersEnabled { get; set; } = true;
    /// <summary>Days between the repeats of the reminder.</summary>
    [Bounds(1, 365)]
    public int ReminderRepeatDays { get; set; } = 7;
    /// <summary>For trying the reminder: when above 0, it comes this many seconds after the launch instead of days later.</summary>
    [Bounds(0, 31_536_000)]
    public int ReminderTestDelaySeconds { get; set; }
    /// <summary>Privacy policy page.</summary>
    [Address]
    public string PrivacyPolicyAddress { get; set; } = "https://example.org/dashling/privacy";
    /// <summary>Advert identifiers of the two advert providers.</summary>
    public string AdBannerId { get; set; } = "house-banner";
    public string AdInterstitialId { get; set; } = "house-interstitial";
    public string AdRewardedId { get; set; } = "house-rewarded";
    public string AdVideoGameId { get; set; } = "house-video";
    public string AdVideoInterstitialPlacement { get; set; } = "video-interstitial";
    public string AdVideoRewardedPlacement { get; set; } = "video-rewarded";
    /// <summary>The primary provider's application identifier.</summary>
    public string AdAppId { get; set; } = "house-app";

    // ---- how the adverts behave (both providers are our own house adverts) -----------------

    /// <summary>Master switch: false shows no advert at all and every rewarded offer is unavailable.</summary>
    public bool AdsEnabled { get; set; } = true;
    /// <summary>Start date of the advert gates, month/day/year hours:minutes:seconds (a date in the past: adverts from the start).</summary>
    [DateText]
    public string AdStartDate { get; set; } = "05/16/2021 10:00:00";
    /// <summary>Days after the start date from which the primary provider is used.</summary>
    [Bounds(0, int.MaxValue)]
    public int AdPrimaryDelayDays { get; set; } = 7;
    /// <summary>Days after the start date from which the video provider is used.</summary>
    [Bounds(0, int.MaxValue)]
    public int AdVideoDelayDays { get; set; } = 7;
    /// <summary>The loading screen's early interstitial is tried from five days after this date-time (month/day/year, 12-hour clock).</summary>
    [DateText]
    public string AdLoadingScreenDate { get; set; } = "4/15/2022 7:00:00 PM";
    /// <summary>
    /// Advert kinds that are never filled (their loads fail with "No fill"), comma-separated: banner, interstitial, rewarded,
    /// video-interstitial, video-rewarded, or all. Empty: every kind is filled.
    /// </summary>
    [AdKinds]
    public string AdNoFill { get; set; } = "";
    /// <summary>Advert kinds whose loads never answer (a stuck network), as for <see cref="AdNoFill"/>.</summary>
    [AdKinds]
    public string AdLoadStalls { get; set; } = "";
    /// <summary>Advert kinds that load but fail to show, as for <see cref="AdNoFill"/>.</summary>
    [AdKinds]
    public string AdShowFailures { get; set; } = "";
    /// <summary>Advert kinds whose shows never report how they ended (a lost callback), as for <see cref="AdNoFill"/>.</summary>
    public string AdShowStalls { get; set; } = "";
    /// <summary>Seconds a rewarded show of the primary provider may go unanswered once nothing plays; then it counts as not shown.</summary>
    public double AdAnswerTimeoutSeconds { get; set; } = 10;
    /// <summary>The first this many loads of each advert kind fail with a network error; the later ones succeed.</summary>
    [Bounds(0, int.MaxValue)]
    public int AdLoadFailures { get; set; }
    /// <summary>Seconds a provider takes to initialise or to load an advert (it answers from a worker thread).</summary>
    [Bounds(0, 3600)]
    public double AdLoadDelaySeconds { get; set; } = 1.5;
    /// <summary>Length of a full-screen advert in seconds; a rewarded one must be watched this long to count as completed.</summary>
    [Bounds(0.5, 120)]
    public double AdLengthSeconds { get; set; } = 6;
    /// <summary>Negative: the viewer watches every advert to its end. Otherwise the viewer closes each advert after this many seconds.</summary>
    [Bounds(double.NegativeInfinity, 3600)]
    public double AdCloseAfterSeconds { get; set; } = -1;

    static readonly JsonSerializerOptions json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    static readonly JsonDocumentOptions reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads the settings file of the data folder; a missing file is written with the defaults. Each setting is
    /// checked on its own: one of the wrong type or out of its range, or a name the game does not know, is reported
    /// once by name and the rest of the file still counts. A file that is not JSON at all is reported and ignored.
    /// </summary>
    public static GameSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        var settings = new GameSettings();
        try
        {
            if (!File.Exists(path))
            {
                Directory.CreateDirectory(dataFolder);
                File.WriteAllText(path, JsonSerializer.Serialize(settings, json));
                return settings;
            }
            using var doc = JsonDocument.Parse(File.ReadAllText(path), reading);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"{FileName}: not a set of named settings; using the defaults");
                return settings;
            }
            var reported = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var problem = settings.Set(entry.Name, entry.Value);
                if (problem != null && reported.Add(entry.Name)) Log.Warn($"{FileName}: {problem}");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"{FileName}: {e.Message}; using the defaults");
            return new GameSettings();
        }
        return settings;
    }

    /// <summary>
    /// Applies "name=value" overrides (names as in the file, case-insensitive). Returns the names it did not know; a value
    /// that does not fit its setting (a word for a number, a number out of range) is reported and leaves the setting as it was.
    /// </summary>
    public List<string> Apply(IEnumerable<KeyValuePair<string, string>> overrides)
    {
        var unknown = new List<string>();
        foreach (var (name, value) in overrides)
        {
            var prop = Find(name);
            if (prop == null) { unknown.Add(name); continue; }
            var problem = SetChecked(prop, name, Parse(prop.PropertyType, prop.PropertyType == typeof(string) ? value : value.Trim()), value);
            if (problem != null) Log.Warn($"setting {problem}");
        }
        return unknown;
    }

    /// <summary>Sets one setting from its JSON value; the reason when it is unknown or the value does not fit, else null.</summary>
    string? Set(string name, JsonElement value)
    {
        var prop = Find(name);
        if (prop == null) return $"unknown setting '{name}' ignored";
        var t = prop.PropertyType;
        object? parsed = value.ValueKind switch
        {
            // a value written as text is read as on the command line
            JsonValueKind.String => Parse(t, t == typeof(string) ? value.GetString()! : value.GetString()!.Trim()),
            JsonValueKind.True or JsonValueKind.False when t == typeof(bool) => value.GetBoolean(),
            JsonValueKind.Number when t == typeof(int) => value.TryGetInt32(out int i) ? i : null,
            JsonValueKind.Number when t == typeof(double) => value.TryGetDouble(out double d) && double.IsFinite(d) ? d : null,
            _ => null,
        };
        return SetChecked(prop, name, parsed, value.GetRawText());
    }

    string? SetChecked(System.Reflection.PropertyInfo prop, string name, object? parsed, string written)
    {
        var kept = Format(prop.GetValue(this));
        if (parsed == null) return $"{name}: {Shorten(written)} is not {TypeWord(prop.PropertyType)}; kept {Quoted(kept)}";
        foreach (var check in prop.GetCustomAttributes(typeof(SettingCheck), false))
        {
            var reason = ((SettingCheck)check).Problem(parsed);
            if (reason != null) return $"{name}: {Shorten(written)} {reason}; kept {Quoted(kept)}";
        }
        prop.SetValue(this, parsed);
        return null;
    }

    static System.Reflection.PropertyInfo? Find(string name) => typeof(GameSettings).GetProperties()
        .FirstOrDefault(p => IsSetting(p) && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "...";
    static string Quoted(string text) => text.Length == 0 ? "(empty)" : text;

    /// <summary>Names and defaults, for --help.</summary>
    public static IEnumerable<(string Name, string Default)> Describe()
    {
        var d = new GameSettings();
        foreach (var p in typeof(GameSettings).GetProperties())
            if (IsSetting(p))
                yield return (JsonNamingPolicy.CamelCase.ConvertName(p.Name), Format(p.GetValue(d)));
    }

    static bool IsSetting(System.Reflection.PropertyInfo p) => p.CanWrite && p.GetSetMethod() != null && p.GetIndexParameters().Length == 0 &&
        (p.PropertyType == typeof(string) || p.PropertyType == typeof(bool) || p.PropertyType == typeof(int) || p.PropertyType == typeof(double));

    static object? Parse(Type t, string v)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (t == typeof(string)) return v;
        if (t == typeof(bool))
        {
            if (v is "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase) || v.Equals("on", StringComparison.OrdinalIgnoreCase) ||
                v.Equals("yes", StringComparison.OrdinalIgnoreCase)) return true;
            if (v is "0" || v.Equals("false", StringComparison.OrdinalIgnoreCase) || v.Equals("off", StringComparison.OrdinalIgnoreCase) ||
                v.Equals("no", StringComparison.OrdinalIgnoreCase)) return false;
            return null;
        }
        if (t == typeof(int)) return int.TryParse(v, System.Globalization.NumberStyles.Integer, c, out int i) ? i : null;
        if (t == typeof(double))
            return double.TryParse(v, System.Globalization.NumberStyles.Float, c, out double d) && double.IsFinite(d) ? d : null;
        return null;
    }

    static string TypeWord(Type t) =>
        t == typeof(bool) ? "true or false" : t == typeof(int) ? "a whole number" : t == typeof(double) ? "a number" : "text";

    static string Format(object? v) => v switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}

/// <summary>A check of a setting's value beyond its type: the reason it does not fit, or null.</summary>
[AttributeUsage(AttributeTargets.Property)]
public abstract class SettingCheck : Attribute
{
    public abstract string? Problem(object value);
}

/// <summary>A number from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
public sealed class BoundsAttribute(double min, double max) : SettingCheck
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    public override string? Problem(object value)
    {
        double v = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
        if (v >= Min && v <= Max) return null;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (double.IsNegativeInfinity(Min)) return string.Create(c, $"is above {Max}");
        if (Max is int.MaxValue or double.PositiveInfinity) return string.Create(c, $"is below {Min}");
        return string.Create(c, $"is not from {Min} to {Max}");
    }
}

/// <summary>A date-time in month/day/year order.</summary>
public sealed class DateTextAttribute : SettingCheck
{
    public override string? Problem(object value) =>
        ADSController.TryParseDate((string)value, out _) ? null : "is not a month/day/year date";
}

/// <summary>Empty, or an absolute http or https address.</summary>
public sealed class AddressAttribute : SettingCheck
{
    public override string? Problem(object value)
    {
        var text = (string)value;
        if (text.Length == 0) return null;
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? null : "is not an http or https address";
    }
}

/// <summary>A comma-separated list of advert kinds, or all; empty for none.</summary>
public sealed class AdKindsAttribute : SettingCheck
{
    static readonly string[] kinds = { "banner", "interstitial", "rewarded", "video-interstitial", "video-rewarded", "all" };

    public override string? Problem(object value)
    {
        foreach (var part in ((string)value).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (Array.FindIndex(kinds, k => k.Equals(part, StringComparison.OrdinalIgnoreCase)) < 0)
                return $"names '{part}', not one of " + string.Join(", ", kinds);
        return null;
    }
}
