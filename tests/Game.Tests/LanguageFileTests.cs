/*
 * Checks how translation files are read, compared and used for display. Parse turns one file into
 * texts with their line numbers and syntax faults, Check compares parsed files, English first,
 * against the known row and table keys, and Row picks one text per language with English as the
 * fallback. Load does the same from a folder. The fault tests change a small sound fixture in one
 * place at a time and expect exactly one error, so the line numbers they name depend on the order
 * of the fixture's lines.
 */
using Dashling.Game;

namespace Dashling.Game.Tests;

public class LanguageFileTests
{
    // ---- the shipped files ----------------------------------------------------------------------

    [Fact]
    public void Every_shipped_language_file_loads_without_fault()
    {
        // The errors are joined into the message so that a failing run lists each fault with its
        // file and line.
        Assert.True(AllLanguages.LoadErrors.Count == 0, "faults in the language files:\n" + string.Join("\n", AllLanguages.LoadErrors));
    }

    [Fact]
    public void Shipped_english_file_has_every_key_without_fault()
    {
        Assert.True(AllLanguages.LoadErrors.All(e => e.File != "en.txt"),
            "faults in en.txt:\n" + string.Join("\n", AllLanguages.LoadErrors.Where(e => e.File == "en.txt")));
        // Parsed again on its own, so that faults in the file's syntax are seen apart from those
        // found by comparing it with the other languages.
        var english = LanguageFiles.Parse("en.txt", File.ReadAllText(Path.Combine(AllLanguages.Folder, "en.txt")));
        Assert.Empty(english.Errors);
        Assert.Equal("PLAY", english.Texts["menuPlay"].Text);
    }

    // ---- reading a file -------------------------------------------------------------------------

    [Fact]
    public void Parse_resolves_escapes_and_keeps_what_follows_the_first_equals_sign()
    {
        var f = LanguageFiles.Parse("xx.txt", "\uFEFF# comment\r\n\r\n  a =  one\\ntwo \r\nb = x = y\nc = back\\\\slash\\n\n   # indented comment\nd[2] = row");
        Assert.Empty(f.Errors);
        Assert.Equal("one\ntwo", f.Texts["a"].Text);
        Assert.Equal(3, f.Texts["a"].Line);
        Assert.Equal("x = y", f.Texts["b"].Text);
        Assert.Equal("back\\slash\n", f.Texts["c"].Text);
        Assert.Equal(7, f.Texts["d[2]"].Line);
    }

    // ---- faults ---------------------------------------------------------------------------------

    const string English = """
        # fixture
        greet = Hello
        note = Get <color=green>5</color> coins\nnow
        item[0] = Name: A\n3 years
        item[1] = Name: B\n4 years
        invite = {invite} coins from {gameName}
        """;

    const string Good = """
        greet = Salut
        note = Prends <color=green>5</color> pièces\nmaintenant
        item[0] = Nom : A\n3 ans
        item[1] = Nom : B\n4 ans
        invite = {invite} pièces de {gameName}
        """;

    /// <summary>
    /// Rows are keys with a single text, Tables are keys that need an index such as item[0]. A key
    /// in neither set is unknown to Check.
    /// </summary>
    static readonly HashSet<string> Rows = new() { "greet", "note", "invite" };
    static readonly HashSet<string> Tables = new() { "item" };

    /// <summary>
    /// English goes first because position is the language index: 0 is en.txt and 1 is xx.txt in
    /// Texts and in the result of Row.
    /// </summary>
    static LanguageFiles.Loaded Check(string english, string other) =>
        LanguageFiles.Check(new[] { LanguageFiles.Parse("en.txt", english), LanguageFiles.Parse("xx.txt", other) }, Rows, Tables);

    static string Replace(string key, string line) =>
        string.Join("\n", Good.Split('\n').Select(l => l.StartsWith(key + " =") ? line : l));

    static string Without(string key) => string.Join("\n", Good.Split('\n').Where(l => !l.StartsWith(key + " =")));

    public static TheoryData<string, int, string, string> TranslationFaults() => new()
    {
        // the translation, then the line, key and words of the one fault it must give
        { Without("greet"), 4, "greet", "missing" },
        { Good + "\nfarewell = Adieu", 6, "farewell", "unknown key" },
        { Good + "\nitem[2] = Nom : C\\n5 ans", 6, "item[2]", "unknown key" },
        { Replace("note", "note = Prends <color=red>5</color> pièces\\nmaintenant"), 2, "note", "colour tags" },
        { Replace("note", "note = Prends 5 pièces\\nmaintenant"), 2, "note", "colour tags" },
        { Replace("note", "note = Prends <color=green>5</color> pièces maintenant"), 2, "note", "line(s)" },
        { Replace("note", "note = Prends <color=green>6</color> pièces\\nmaintenant"), 2, "note", "numbers" },
        { Replace("item[0]", "item[0] = Nom : A 3\\nans"), 3, "item[0]", "line 1" },
        { Replace("invite", "invite = pièces de {gameName}"), 5, "invite", "placeholders" },
        { Replace("invite", "invite = {invite} pièces de {gamename}"), 5, "invite", "unknown placeholder" },
        { Replace("greet", "greet Salut"), 1, "greet", "no '='" },
        { Replace("greet", "greet = Sa\\tlut"), 1, "greet", "unknown escape" },
        { Replace("greet", "greet = Salut\\"), 1, "greet", "backslash ends" },
        { Replace("greet", "greet = "), 1, "greet", "empty text" },
        { Replace("greet", "greet = Salut\ngreet = Bonjour"), 2, "greet", "given twice" },
        { Replace("note", "note = Prends <color=green>5 pièces\\nmaintenant"), 2, "note", "not closed" },
        { Good + "\ngr eet = Salut", 6, "gr eet", "not a key" },
    };

    [Theory]
    [MemberData(nameof(TranslationFaults))]
    public void A_faulty_translation_is_reported_with_file_line_and_key_and_shows_english(string translation, int line, string key, string words)
    {
        var loaded = Check(English, translation);
        // Single also guards against follow-on faults: a greet line that cannot be parsed must not
        // be reported as missing too.
        var error = Assert.Single(loaded.Errors);
        Assert.Equal(("xx.txt", line, key), (error.File, error.Line, error.Key));
        Assert.Contains(words, error.Message);
        Assert.Contains($"xx.txt:{line}: {key}:", error.ToString());
        // the faulty text is not used (of a key given twice, the first stands): the row shows English there,
        // and the sound texts stay translated
        if (key is "greet" or "note" or "invite" && words != "given twice")
            Assert.Equal(loaded.Texts[0][key].Text, LanguageFiles.Row(loaded, key, 2, t => t)[1]);
        if (key != "greet") Assert.Equal("Salut", LanguageFiles.Row(loaded, "greet", 2, t => t)[1]);
    }

    public static TheoryData<string, int, string, string> EnglishFaults() => new()
    {
        { English + "\nfarewell = Bye", 7, "farewell", "unknown key" },
        { English + "\ngreet[0] = Hi", 7, "greet[0]", "unknown key" },
        { English + "\nitem = Name", 7, "item", "item table" },
        { string.Join("\n", English.Split('\n').Where(l => !l.StartsWith("greet"))), 5, "greet", "missing" },
        { English + "\nitem[3] = Name: D\\n5 years", 7, "item[3]", "row 2 is missing" },
    };

    [Theory]
    [MemberData(nameof(EnglishFaults))]
    public void A_fault_in_the_english_file_names_its_line_and_key(string english, int line, string key, string words)
    {
        // English is checked without a translation, so the single error can only come from the
        // English rules.
        var loaded = LanguageFiles.Check(new[] { LanguageFiles.Parse("en.txt", english) }, Rows, Tables);
        var error = Assert.Single(loaded.Errors);
        Assert.Equal(("en.txt", line, key), (error.File, error.Line, error.Key));
        Assert.Contains(words, error.Message);
    }

    [Fact]
    public void A_sound_translation_gives_no_fault_and_every_text_in_its_language()
    {
        var loaded = Check(English, Good);
        Assert.Empty(loaded.Errors);
        Assert.Equal(new[] { "Hello", "Salut" }, LanguageFiles.Row(loaded, "greet", 2, t => t));
        // colour tags may change order, and numbers may be written with another decimal mark
        Assert.Null(LanguageFiles.Compare("<color=green>a</color> <color=orange>5</color>", "<color=orange>5</color> <color=green>a</color>", false));
        Assert.Null(LanguageFiles.Compare("Weight: 2.0 kg", "Poids : 2,0 kg", true));
    }

    [Fact]
    public void Rows_fall_back_to_english_and_a_key_english_lacks_shows_its_name()
    {
        var loaded = Check(English, Good);
        // Three texts are asked for but two files are loaded, so index 2 has no file and takes the
        // English text.
        Assert.Equal(new[] { "Hello", "Salut", "Hello" }, LanguageFiles.Row(loaded, "greet", 3, t => t));
        Assert.Equal(new[] { "nothing", "nothing" }, LanguageFiles.Row(loaded, "nothing", 2, t => t));
        Assert.Equal("7 coins from Dashling", LanguageFiles.Row(loaded, "invite", 1,
            t => t.Replace("{invite}", "7").Replace("{gameName}", "Dashling"))[0]);
    }

    [Fact]
    public void A_missing_file_is_one_fault_and_its_language_shows_english()
    {
        string folder = Directory.CreateTempSubdirectory("l10n").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "en.txt"), English);
            var loaded = LanguageFiles.Load(folder, Rows, Tables);
            // Only en.txt exists, so each other name gives one fault. An unreadable file must not
            // also report all its keys as missing, or this count would be higher.
            Assert.Equal(LanguageFiles.FileNames.Length - 1, loaded.Errors.Count);
            Assert.All(loaded.Errors, e => Assert.Contains("cannot be read", e.Message));
            Assert.Equal(Enumerable.Repeat("Hello", 11), LanguageFiles.Row(loaded, "greet", 11, t => t));
        }
        finally { Directory.Delete(folder, true); }
    }
}
