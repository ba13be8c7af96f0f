/*
 * Turns a locale name into a device language and that language into a two-letter code.
 * LocaleFromEnvironment picks a name from environment variables, FromCulture reduces it to a
 * SystemLanguage through LanguageByCode, and ToCountryCode looks that up in COUTRY_CODES. The
 * three do not call one another, so a caller chains them: LANG set to ru_RU.UTF-8 gives Russian,
 * then RU. The methods only read the two tables, and a name that cannot be matched travels on as
 * Unknown rather than as an exception.
 */
namespace Dashling.Game;

/// <summary>Device languages, numbered as the platform numbers them.</summary>
public enum SystemLanguage
{
    Afrikaans = 0,
    Arabic = 1,
    Basque = 2,
    Belarusian = 3,
    Bulgarian = 4,
    Catalan = 5,
    Chinese = 6,
    Czech = 7,
    Danish = 8,
    Dutch = 9,
    English = 10,
    Estonian = 11,
    Faroese = 12,
    Finnish = 13,
    French = 14,
    German = 15,
    Greek = 16,
    Hebrew = 17,
    Hungarian = 18,
    Icelandic = 19,
    Indonesian = 20,
    Italian = 21,
    Japanese = 22,
    Korean = 23,
    Latvian = 24,
    Lithuanian = 25,
    Norwegian = 26,
    Polish = 27,
    Portuguese = 28,
    Romanian = 29,
    Russian = 30,
    SerboCroatian = 31,
    Slovak = 32,
    Slovenian = 33,
    Spanish = 34,
    Swedish = 35,
    Thai = 36,
    Turkish = 37,
    Ukrainian = 38,
    Vietnamese = 39,
    /// <summary>
    /// FromCulture answers zh names with this value or the next one, never with the plain Chinese
    /// above.
    /// </summary>
    ChineseSimplified = 40,
    ChineseTraditional = 41,
    Hindi = 42,
    /// <summary>
    /// Not zero, so a SystemLanguage left at its default reads as Afrikaans; set Unknown explicitly
    /// where no language is known.
    /// </summary>
    Unknown = 43,
}

/// <summary>Turns the device language into the two-letter code matched against <see cref="AllLanguages.listLangShort"/>.</summary>
public static class GetCountryPlayer
{
    /// <summary>
    /// Several languages share a code (Catalan and Spanish give ES, all three Chinese values CN),
    /// so a code cannot be turned back into one language. The Unknown entry must stay:
    /// ToCountryCode indexes it directly when a lookup misses, and would throw without it.
    /// </summary>
    public static readonly Dictionary<SystemLanguage, string> COUTRY_CODES = new()
    {
        [SystemLanguage.Afrikaans] = "ZA",
        [SystemLanguage.Arabic] = "SA",
        [SystemLanguage.Basque] = "US",
        [SystemLanguage.Belarusian] = "BY",
        [SystemLanguage.Bulgarian] = "BJ",
        [SystemLanguage.Catalan] = "ES",
        [SystemLanguage.Chinese] = "CN",
        [SystemLanguage.Czech] = "HK",
        [SystemLanguage.Danish] = "DK",
        [SystemLanguage.Dutch] = "BE",
        [SystemLanguage.English] = "US",
        [SystemLanguage.Estonian] = "EE",
        [SystemLanguage.Faroese] = "FU",
        [SystemLanguage.Finnish] = "FI",
        [SystemLanguage.French] = "FR",
        [SystemLanguage.German] = "DE",
        [SystemLanguage.Greek] = "JR",
        [SystemLanguage.Hebrew] = "IL",
        [SystemLanguage.Hungarian] = "HU",
        [SystemLanguage.Icelandic] = "IS",
        [SystemLanguage.Indonesian] = "ID",
        [SystemLanguage.Italian] = "IT",
        [SystemLanguage.Japanese] = "JP",
        [SystemLanguage.Korean] = "KR",
        [SystemLanguage.Latvian] = "LV",
        [SystemLanguage.Lithuanian] = "LT",
        [SystemLanguage.Norwegian] = "NO",
        [SystemLanguage.Polish] = "PL",
        [SystemLanguage.Portuguese] = "PT",
        [SystemLanguage.Romanian] = "RO",
        [SystemLanguage.Russian] = "RU",
        [SystemLanguage.SerboCroatian] = "SP",
        [SystemLanguage.Slovak] = "SK",
        [SystemLanguage.Slovenian] = "SI",
        [SystemLanguage.Spanish] = "ES",
        [SystemLanguage.Swedish] = "SE",
        [SystemLanguage.Thai] = "TH",
        [SystemLanguage.Turkish] = "TR",
        [SystemLanguage.Ukrainian] = "UA",
        [SystemLanguage.Vietnamese] = "VN",
        [SystemLanguage.ChineseSimplified] = "CN",
        [SystemLanguage.ChineseTraditional] = "CN",
        [SystemLanguage.Unknown] = "Null",
    };

    /// <summary>The code of <paramref name="language"/>; a language missing from the table gets the code of Unknown.</summary>
    public static string ToCountryCode(SystemLanguage language) =>
        COUTRY_CODES.TryGetValue(language, out var code) ? code : COUTRY_CODES[SystemLanguage.Unknown];

    /// <summary>
    /// Maps a locale name as found in LANG / LC_ALL or a culture name ("ru_RU.UTF-8", "zh-TW", "pt-BR",
    /// "sr@latin", "zh-Hant-HK") to a device language. Empty, "C", "POSIX" and unrecognised names give Unknown.
    /// </summary>
    public static SystemLanguage FromCulture(string? cultureName)
    {
        if (string.IsNullOrWhiteSpace(cultureName)) return SystemLanguage.Unknown;
        string name = cultureName.Trim();
        // The encoding or modifier goes first, so that only language, script and region are left
        // to split: ru_RU.UTF-8 becomes ru_RU, and sr@latin becomes sr.
        int cut = name.IndexOfAny(EncodingOrModifier);
        if (cut >= 0) name = name[..cut];
        string[] parts = name.Split(Separators, StringSplitOptions.RemoveEmptyEntries);
        // A name made only of separators, or one starting with a dot such as .UTF-8, leaves no
        // parts, and parts[0] below would throw.
        if (parts.Length == 0) return SystemLanguage.Unknown;

        string lang = parts[0].ToLowerInvariant();
        if (lang == "zh")
        {
            // Every later part is tried because the script or region may stand in any place after
            // the language: zh-TW matches at index 1, zh-Hant at index 1 by its script.
            for (int i = 1; i < parts.Length; i++)
            {
                string sub = parts[i].ToUpperInvariant();
                if (sub is "HANT" or "TW" or "HK" or "MO") return SystemLanguage.ChineseTraditional;
            }
            // A bare zh, or one with other parts such as zh_CN, ends here; zh has no entry in
            // LanguageByCode.
            return SystemLanguage.ChineseSimplified;
        }
        // Region and script play no part outside Chinese, so pt-BR and pt-PT both give Portuguese.
        // C and POSIX have no entry and end as Unknown.
        return LanguageByCode.TryGetValue(lang, out var language) ? language : SystemLanguage.Unknown;
    }

    /// <summary>
    /// The locale that names the language of messages: LC_ALL, else LC_MESSAGES, else LANG; unset, empty, "C" and
    /// "POSIX" pass to the next. Null when none names one.
    /// </summary>
    public static string? LocaleFromEnvironment(Func<string, string?> variable)
    {
        // The order is the precedence: the first usable value ends the search, and later variables
        // are not read.
        foreach (var v in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var s = variable(v);
            // The prefix test skips forms such as C.UTF-8. The value is returned as it stands,
            // encoding included, and is not checked against the known languages, so an
            // unrecognised locale in LC_ALL still hides a good one in LANG.
            if (!string.IsNullOrEmpty(s) && s != "C" && s != "POSIX" && !s.StartsWith("C.", StringComparison.Ordinal)) return s;
        }
        return null;
    }

    /// <summary>
    /// Whichever of these comes first ends the useful part of the name.
    /// </summary>
    private static readonly char[] EncodingOrModifier = { '.', '@' };
    /// <summary>
    /// Both styles are accepted: the hyphen of culture names and the underscore of LANG values.
    /// </summary>
    private static readonly char[] Separators = { '-', '_' };

    // ISO 639 language subtags (and a few legacy aliases) of the device languages.
    private static readonly Dictionary<string, SystemLanguage> LanguageByCode = new()
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    };
}
