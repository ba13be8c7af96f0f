using System.Reflection;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The two fonts of each language (set A: titles, buttons, short labels; set B: notes), the fallback chain for
/// text in any script, and getting a language's glyphs ready when it is chosen.
/// </summary>
public static class LanguageFonts
{
    public static readonly FontAsset LatinA = FontAsset.Default;
    public static readonly FontAsset LatinB = FontAsset.Fallback;
    public static readonly FontAsset ArabicA = new("Arabic Bold", "NotoSansArabic-Bold.ttf");
    public static readonly FontAsset ArabicB = new("Arabic", "NotoSansArabic-Regular.ttf");
    public static readonly FontAsset JapaneseA = new("Japanese Bold", "NotoSansJP-Bold.otf");
    public static readonly FontAsset JapaneseB = new("Japanese", "NotoSansJP-Regular.otf");
    public static readonly FontAsset KoreanA = new("Korean Bold", "NotoSansKR-Bold.otf");
    public static readonly FontAsset KoreanB = new("Korean", "NotoSansKR-Regular.otf");
    public static readonly FontAsset ChineseA = new("Chinese Bold", "NotoSansSC-Bold.otf");
    public static readonly FontAsset ChineseB = new("Chinese", "NotoSansSC-Regular.otf");

    /// <summary>After a label's own font: Latin (with Cyrillic, Greek and Vietnamese), Arabic, then the three CJK faces.</summary>
    public static readonly FontAsset[] Chain = { LatinB, ArabicB, JapaneseB, KoreanB, ChineseB };

    /// <summary>Set A of language <paramref name="index"/> (order of <see cref="AllLanguages.listLangShort"/>).</summary>
    public static FontAsset A(int index) => index switch { 6 => ArabicA, 7 => JapaneseA, 8 => KoreanA, 9 => ChineseA, _ => LatinA };

    /// <summary>Set B of language <paramref name="index"/>.</summary>
    public static FontAsset B(int index) => index switch { 6 => ArabicB, 7 => JapaneseB, 8 => KoreanB, 9 => ChineseB, _ => LatinB };

    /// <summary>Makes the chain the renderer's fallback for characters a font lacks.</summary>
    public static void UseChain() => FontAsset.FallbackChain = Chain;

    /// <summary>Runs once the stored values are read: applies the launch's language and readies its glyphs.</summary>
    public static void AfterLoad()
    {
        var launchLanguage = GameSession.Current.launchLanguage;
        if (launchLanguage != null)
        {
            int i = IndexOfCode(launchLanguage);
            if (i >= 0) Modules.indexLanguage = i;
            else Log.Warn($"Unknown language {launchLanguage}; keeping {AllLanguages.listLangShort[Modules.indexLanguage]}");
        }
        Prepare(Modules.indexLanguage);
        PrepareNames();
    }

    static readonly string[] fileCodes = { "en", "ru", "fr", "de", "es", "pt", "ar", "ja", "ko", "zh", "vi" };

    /// <summary>The index of a language from its stored code ("JP") or its file code ("ja"), any case; -1 when unknown.</summary>
    public static int IndexOfCode(string code)
    {
        for (int i = 0; i < AllLanguages.LanguageCount; i++)
            if (string.Equals(code, AllLanguages.listLangShort[i], StringComparison.OrdinalIgnoreCase) ||
                string.Equals(code, fileCodes[i], StringComparison.OrdinalIgnoreCase))
                return i;
        return -1;
    }

    /// <summary>Asks the backend to have every character of language <paramref name="index"/>'s texts ready in its two fonts before the next frame.</summary>
    public static void Prepare(int index)
    {
        if ((uint)index >= AllLanguages.LanguageCount) return;
        var cps = Codepoints(index);
        A(index).Require(cps);
        B(index).Require(cps);
    }

    /// <summary>Each language's own name in its set A (the language dialog shows them all).</summary>
    public static void PrepareNames()
    {
        var tb = new TextBlock();
        for (int i = 0; i < AllLanguages.LanguageCount; i++)
        {
            tb.SetText(AllLanguages.listLanguage[i], false);
            A(i).Require(tb.Codepoints.ToArray());
        }
    }

    static readonly int[]?[] codepointsOf = new int[AllLanguages.LanguageCount][];

    /// <summary>The characters drawn for language <paramref name="index"/>'s texts (after colour tags are taken out and Arabic is shaped), plus ASCII.</summary>
    public static int[] Codepoints(int index)
    {
        var cached = codepointsOf[index];
        if (cached != null) return cached;
        var set = new HashSet<int>();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        var tb = new TextBlock();
        foreach (var text in Texts(index))
        {
            tb.SetText(text, true);
            foreach (int cp in tb.Codepoints) if (cp >= 0x20) set.Add(cp);
        }
        var result = set.Order().ToArray();
        codepointsOf[index] = result;
        return result;
    }

    /// <summary>Every text of language <paramref name="index"/>: each key of the table, item tables row by row.</summary>
    public static IEnumerable<string> Texts(int index)
    {
        foreach (var field in typeof(AllLanguages).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var value = field.GetValue(null);
            if (value is List<string> row && row.Count == AllLanguages.LanguageCount && field.Name != nameof(AllLanguages.listLangShort))
                yield return row[index];
            else if (value is List<List<string>> table)
                foreach (var r in table)
                    if (r.Count == AllLanguages.LanguageCount) yield return r[index];
        }
    }
}
