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

    /// <summary>Applies "name=value" overrides (names as in the file, case-insensitive). Returns the names it did not know.</summary>
    public List<string> Apply(IEnumerable<KeyValuePair<string, string>> overrides)
    {
        var unknown = new List<string>();
        foreach (var (name, value) in overrides)
        {
            var prop = typeof(GameSettings).GetProperties()
                .FirstOrDefault(p => p.PropertyType == typeof(string) && p.CanWrite && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
            if (prop == null) unknown.Add(name);
            else prop.SetValue(this, value);
        }
        return unknown;
    }

    /// <summary>Names and defaults, for --help.</summary>
    public static IEnumerable<(string Name, string Default)> Describe()
    {
        var d = new GameSettings();
        foreach (var p in typeof(GameSettings).GetProperties())
            if (p.PropertyType == typeof(string) && p.CanWrite)
                yield return (JsonNamingPolicy.CamelCase.ConvertName(p.Name), (string)p.GetValue(d)!);
    }
}
