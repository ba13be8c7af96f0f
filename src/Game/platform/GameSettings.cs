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
    public static GameSettings Current { get; set; } = new();

    public const string FileName = "config.json";

    /// <summary>Base address of the score server, such as "http://127.0.0.1:5080"; empty: no server.</summary>
    public string ServerBaseAddress { get; set; } = "";
    /// <summary>The application's identifier, appended to the store page address.</summary>
    public string ApplicationId { get; set; } = "io.dashling.game";
    /// <summary>The store page address to which the application identifier is appended.</summary>
    public string StorePageBase { get; set; } = "https://example.org/dashling/apps/";
    /// <summary>The maker's page of other games ("more games").</summary>
    public string DeveloperPage { get; set; } = "https://example.org/dashling/more-games";
    /// <summary>Picture attached to shares.</summary>
    public string ShareIconAddress { get; set; } = "https://example.org/dashling/icon.png";
    /// <summary>Short link used in shares.</summary>
    public string ShareShortLink { get; set; } = "https://example.org/dashling";
    /// <summary>Address of the cross-promotion descriptor; empty: no promotion list.</summary>
    public string PromotionAddress { get; set; } = "";
    /// <summary>Privacy policy page.</summary>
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
    public string AdStartDate { get; set; } = "05/16/2021 10:00:00";
    /// <summary>Days after the start date from which the primary provider is used.</summary>
    public int AdPrimaryDelayDays { get; set; } = 7;
    /// <summary>Days after the start date from which the video provider is used.</summary>
    public int AdVideoDelayDays { get; set; } = 7;
    /// <summary>The loading screen's early interstitial is tried from five days after this date-time (month/day/year, 12-hour clock).</summary>
    public string AdLoadingScreenDate { get; set; } = "4/15/2022 7:00:00 PM";
    /// <summary>
    /// Advert kinds that are never filled (their loads fail with "No fill"), comma-separated: banner, interstitial, rewarded,
    /// video-interstitial, video-rewarded, or all. Empty: every kind is filled.
    /// </summary>
    public string AdNoFill { get; set; } = "";
    /// <summary>Advert kinds whose loads never answer (a stuck network), as for <see cref="AdNoFill"/>.</summary>
    public string AdLoadStalls { get; set; } = "";
    /// <summary>Advert kinds that load but fail to show, as for <see cref="AdNoFill"/>.</summary>
    public string AdShowFailures { get; set; } = "";
    /// <summary>Advert kinds whose shows never report how they ended (a lost callback), as for <see cref="AdNoFill"/>.</summary>
    public string AdShowStalls { get; set; } = "";
    /// <summary>Seconds a rewarded show of the primary provider may go unanswered once nothing plays; then it counts as not shown.</summary>
    public double AdAnswerTimeoutSeconds { get; set; } = 10;
    /// <summary>The first this many loads of each advert kind fail with a network error; the later ones succeed.</summary>
    public int AdLoadFailures { get; set; }
    /// <summary>Seconds a provider takes to initialise or to load an advert (it answers from a worker thread).</summary>
    public double AdLoadDelaySeconds { get; set; } = 1.5;
    /// <summary>Length of a full-screen advert in seconds; a rewarded one must be watched this long to count as completed.</summary>
    public double AdLengthSeconds { get; set; } = 6;
    /// <summary>Negative: the viewer watches every advert to its end. Otherwise the viewer closes each advert after this many seconds.</summary>
    public double AdCloseAfterSeconds { get; set; } = -1;

    static readonly JsonSerializerOptions json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads the settings file of the data folder; a missing file is written with the defaults, a broken one is reported and ignored.</summary>
    public static GameSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path))
            {
                var s = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), json);
                if (s != null) return s;
                Log.Warn($"{FileName}: empty settings, using the defaults");
                return new GameSettings();
            }
            var d = new GameSettings();
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(path, JsonSerializer.Serialize(d, json));
            return d;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"{FileName}: {e.Message}; using the defaults");
            return new GameSettings();
        }
    }

    /// <summary>
    /// Applies "name=value" overrides (names as in the file, case-insensitive). Returns the names it did not know; a value
    /// that does not fit its setting (a word for a number) is reported and leaves the setting as it was.
    /// </summary>
    public List<string> Apply(IEnumerable<KeyValuePair<string, string>> overrides)
    {
        var unknown = new List<string>();
        foreach (var (name, value) in overrides)
        {
            var prop = typeof(GameSettings).GetProperties()
                .FirstOrDefault(p => IsSetting(p) && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
            if (prop == null) { unknown.Add(name); continue; }
            var parsed = Parse(prop.PropertyType, value.Trim());
            if (parsed == null) Log.Warn($"setting {name}: '{value}' is not a {TypeWord(prop.PropertyType)}; kept {Format(prop.GetValue(this))}");
            else prop.SetValue(this, prop.PropertyType == typeof(string) ? value : parsed);
        }
        return unknown;
    }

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

    static string TypeWord(Type t) => t == typeof(bool) ? "true/false value" : t == typeof(int) ? "whole number" : "number";

    static string Format(object? v) => v switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
