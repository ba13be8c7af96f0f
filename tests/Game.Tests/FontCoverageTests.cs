using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>Every character the texts draw has a glyph in its language's fonts, read from the fonts' own character maps.</summary>
public class FontCoverageTests
{
    static readonly string Fonts = FindFonts();

    static string FindFonts()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "assets", "fonts");
            if (Directory.Exists(p)) return p;
        }
        throw new DirectoryNotFoundException("assets/fonts");
    }

    static readonly Dictionary<string, FontCoverage> covers = new();

    static FontCoverage Cover(FontAsset f)
    {
        lock (covers)
        {
            if (!covers.TryGetValue(f.File, out var c)) covers[f.File] = c = FontCoverage.FromFile(Path.Combine(Fonts, f.File));
            return c;
        }
    }

    public static TheoryData<int> Languages()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < AllLanguages.LanguageCount; i++) d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_character_of_a_language_is_in_both_its_fonts(int language)
    {
        // a character a language's face lacks may come from the Latin face (a brand name in an Arabic text), never be missing
        var latin = Cover(LanguageFonts.LatinB);
        var missing = new List<string>();
        foreach (var font in new[] { LanguageFonts.A(language), LanguageFonts.B(language) })
        {
            var own = Cover(font);
            Assert.True(own.Count > 0, $"{font.File} has no character map");
            foreach (int cp in LanguageFonts.Codepoints(language))
                if (!own.Has(cp) && !latin.Has(cp)) missing.Add($"{font.File}: U+{cp:X4} '{char.ConvertFromUtf32(cp)}'");
        }
        Assert.True(missing.Count == 0, $"{AllLanguages.listLangShort[language]}: no glyph for\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_fallback_chain_covers_the_scripts_of_names_from_elsewhere()
    {
        // Latin, Cyrillic, Vietnamese, Arabic (shaped), kana, Hangul, Han
        int[] sample = { 'A', 0x0416, 0x1EE9, 0xFEB3, 0x3042, 0xAC00, 0x4E2D };
        var chain = LanguageFonts.Chain.Select(Cover).ToArray();
        foreach (int cp in sample)
            Assert.True(chain.Any(c => c.Has(cp)), $"U+{cp:X4} is in no font of the chain");
        // a script no face has (Devanagari) is left to the drawn box
        Assert.DoesNotContain(chain, c => c.Has(0x0915));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    [InlineData(200)]
    public void A_damaged_font_file_covers_nothing(int keep)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Fonts, "Comfortaa-Bold.ttf"));
        var cut = bytes.AsSpan(0, keep).ToArray();
        Assert.Equal(0, FontCoverage.Read(cut).Count);
        var junk = (byte[])bytes.Clone();
        for (int i = 12; i < 12 + 16 * 4 && i < junk.Length; i++) junk[i] = 0xFF;
        FontCoverage.Read(junk);
    }
}
