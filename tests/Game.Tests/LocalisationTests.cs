/*
 * Pins the shipped text table and the choice of language. Reflection collects the public text
 * lists of AllLanguages, so a newly added key is checked for all languages without being listed
 * here. Text, FontA and FontB read Modules.indexLanguage, which is an index into every row, while
 * GetCountryPlayer turns a locale name into a device language and that into a code looked up in
 * listLangShort. Tests that change these static fields put them back in a finally block.
 */
using System.Reflection;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// the language index, the font lists and the invite bonus are static and shared.
/// </summary>
[Collection(SerialCollection.Name)]
public class LocalisationTests
{
    /// <summary>
    /// Only public static fields are found. A text held in a property or a private field would
    /// escape the checks built on this list.
    /// </summary>
    private static readonly FieldInfo[] PublicFields = typeof(AllLanguages).GetFields(BindingFlags.Public | BindingFlags.Static);

    /// <summary>
    /// Must stay below PublicFields, since static initialisers run in the order they are written.
    /// The two excluded lists have the same type but hold one name or code per language, not the
    /// translations of one text.
    /// </summary>
    private static readonly string[] TextKeyNames = PublicFields
        .Where(f => f.FieldType == typeof(List<string>)
                    && f.Name is not (nameof(AllLanguages.listLanguage) or nameof(AllLanguages.listLangShort)))
        .Select(f => f.Name).ToArray();

    public static TheoryData<string> TextKeys() => new(TextKeyNames);

    /// <summary>
    /// Reads the field at the time of the call. The target is null because the field is static, and
    /// an unknown name fails with a null reference.
    /// </summary>
    private static List<string> Key(string name) => (List<string>)typeof(AllLanguages).GetField(name)!.GetValue(null)!;

    /// <summary>Our own keys of the desktop window's settings and the prompts for keys and gamepads.</summary>
    static readonly string[] DeviceAndWindowKeys =
    {
        nameof(AllLanguages.menuFullScreen), nameof(AllLanguages.menuVSync), nameof(AllLanguages.menuFrameCap), nameof(AllLanguages.menuNoCap),
        nameof(AllLanguages.keyTapToPlay), nameof(AllLanguages.padTapToPlay), nameof(AllLanguages.keyTapContinue), nameof(AllLanguages.padTapContinue),
        nameof(AllLanguages.keySwipeLeft), nameof(AllLanguages.padSwipeLeft), nameof(AllLanguages.keySwipeRight), nameof(AllLanguages.padSwipeRight),
        nameof(AllLanguages.keySwipeUp), nameof(AllLanguages.padSwipeUp), nameof(AllLanguages.keySwipeDown), nameof(AllLanguages.padSwipeDown),
        nameof(AllLanguages.keyUseHoverboard), nameof(AllLanguages.padUseHoverboard),
    };

    [Fact]
    public void Table_HasEveryKey_AndItemTablesHaveTheirRows()
    {
        int rows = TextKeyNames.Length;
        int tables = PublicFields.Count(f => f.FieldType == typeof(List<List<string>>));
        // the authored table (140) and keys of our own: the save-failure notices (3), the rewarded videos' notices (3),
        // the six key lines of the tutorial (playKeys...), and the captions of the loading screen, the mystery box
        // page's title and the house adverts, the shop's character attributes (shopAttr...), the prompts that name a key
        // or a gamepad button and the window settings, and the replays
        string[] own = TextKeyNames.Where(k => k.StartsWith("ad", StringComparison.Ordinal) && k != nameof(AllLanguages.ads)
                                               || k is nameof(AllLanguages.menuMore) or nameof(AllLanguages.menuTagline) or nameof(AllLanguages.otherMysteryBox)
                                               || k.StartsWith("shopAttr", StringComparison.Ordinal)
                                               || k.StartsWith("replay", StringComparison.Ordinal) || k.StartsWith("race", StringComparison.Ordinal)
                                               || DeviceAndWindowKeys.Contains(k)).ToArray();
        // the online box, share and invite texts
        int online = TextKeyNames.Count(k => k.StartsWith("online", StringComparison.Ordinal));
        // What is left after taking away the listed extras is 140 + 3 + 3 + 6 = 152, with the four
        // item tables counted in. A new key changes this sum unless its name falls under one of
        // the prefixes or lists above, so adding a plain key means updating the number. The key
        // ads starts with "ad" but is kept in the sum on purpose of the exclusion above.
        Assert.Equal(152, rows + tables - own.Length - online);
        Assert.Equal(6, TextKeyNames.Count(n => n.StartsWith("playKeys", StringComparison.Ordinal)));
        // A fifth item table fails here, which is the reminder to add it to the hand-written list
        // in EveryItemRow_HasElevenNonEmptyTexts.
        Assert.Equal(4, tables);
        Assert.Equal(13, AllLanguages.heroInfoHero.Count);
        Assert.Equal(10, AllLanguages.heroInfoHoverboard.Count);
        Assert.Equal(5, AllLanguages.otherNameItemBonus.Count);
        Assert.Equal(5, AllLanguages.otherInfoItemBonus.Count);
    }

    [Theory]
    [MemberData(nameof(TextKeys))]
    public void EveryKey_HasElevenNonEmptyTexts(string key)
    {
        var row = Key(key);
        Assert.Equal(AllLanguages.LanguageCount, row.Count);
        Assert.All(row, text => Assert.False(string.IsNullOrEmpty(text)));
    }

    [Fact]
    public void EveryItemRow_HasElevenNonEmptyTexts()
    {
        // These tables are lists of rows, so TextKeys, which takes only List<string> fields, does
        // not reach them.
        foreach (var table in new[] { AllLanguages.heroInfoHero, AllLanguages.heroInfoHoverboard, AllLanguages.otherNameItemBonus, AllLanguages.otherInfoItemBonus })
            foreach (var row in table)
            {
                Assert.Equal(AllLanguages.LanguageCount, row.Count);
                Assert.All(row, text => Assert.False(string.IsNullOrEmpty(text)));
            }
    }

    [Fact]
    public void Languages_NamesCodesAndSupport()
    {
        // The order is the meaning of the language index: entry 1 here, entry 1 of listLangShort
        // and entry 1 of every text row are all Russian. Moving an entry in one list without the
        // others would show texts in the wrong language.
        Assert.Equal(new[] { "English", "Русский", "Français", "Deutsche", "Español", "Português", "عربى", "日本語", "한국어", "中文", "Tiếng Việt" },
            AllLanguages.listLanguage);
        // These are the codes ToCountryCode gives, such as JP and KR, because the device language
        // is found by searching this list for that code.
        Assert.Equal(new[] { "EN", "RU", "FR", "DE", "ES", "PT", "SA", "JP", "KR", "CN", "VN" }, AllLanguages.listLangShort);
        Assert.Equal(Enumerable.Repeat(true, 11), AllLanguages.listSupport);
        // The counts must match the languages since fonts and icons are picked by the same index.
        // Whether the entries are filled is not checked here.
        Assert.Equal(11, AllLanguages.listFontLangA.Count);
        Assert.Equal(11, AllLanguages.listFontLangB.Count);
        Assert.Equal(11, AllLanguages.listIconLang.Count);
    }

    [Fact]
    public void MenuPlay_IsTranslatedInEveryLanguage()
    {
        // The whole row is compared in order, so two language files loaded into each other's place
        // would be noticed.
        Assert.Equal(new[] { "PLAY", "ИГРАТЬ", "JOUE", "SPIELEN", "JUGAR", "JOGAR", "لعب", "演じる", "놀이", "玩", "CHƠI" }, AllLanguages.menuPlay);
    }

    [Fact]
    public void EnglishTexts_AreKeptExactly()
    {
        Assert.Equal("Wait a moment...", AllLanguages.menuWaitMoment[0]);
        Assert.Equal("COMPETITOR\n(Need to reset)", AllLanguages.menuCompititor[0]);
        Assert.Contains("the neccessary number", AllLanguages.menuNoteMissions[0]);
        Assert.Contains("with ramdom prizes", AllLanguages.shopDetailChestbox[0]);
        Assert.Equal("Double tap to\nuse <color=lime>HOVERBOARD</color>", AllLanguages.playUseHoverboard[0]);
        Assert.Equal("WIN ? TIMES", AllLanguages.playWinXTimes[0]);
        // The first index is the item's row and the second the language, 0 being English. The
        // space before 14 belongs to the text: only the ends of a text are trimmed, not the start
        // of its inner lines.
        Assert.Equal("Name: PanPan\nMale\nChinese\n 14 years old\nHobbies: Parkour", AllLanguages.heroInfoHero[0][0]);
        Assert.Equal("Name: KaiKai\nMale\nMacao\n16 years old\nHobbies: Running", AllLanguages.heroInfoHero[12][0]);
        Assert.Equal("Turbo GX Sport\nLength: 80 cm\nWidth: 50 cm\nWeight: 3.8 kg", AllLanguages.heroInfoHoverboard[9][0]);
        Assert.Equal("SCOREBOOSTER", AllLanguages.otherNameItemBonus[4][0]);
        Assert.Equal("Boost your score on the go.", AllLanguages.otherInfoItemBonus[4][0]);
        Assert.Equal("Free Ads", AllLanguages.freeVideo[0]);
    }

    [Fact]
    public void ComposedTexts_EmbedGameNameAndInviteBonus()
    {
        // The name follows the entry assembly and may differ under a test runner, so the expected
        // texts are built from gameName instead of a fixed word.
        string name = AllLanguages.gameName;
        Assert.Equal(Enumerable.Repeat(name, 11), AllLanguages.notifiTitle);
        Assert.Equal(name + " is a fun, addicting, endless running game.", AllLanguages.menuInforDetail[0]);
        Assert.Equal("points, in " + name + ", what about you?", AllLanguages.menuInforEnd[0]);
        Assert.Equal("Send out invitations to your friends <color=green>(300 coins/ friend)</color>. The more friends you invite, the more coins you will get.",
            AllLanguages.menuNoteInvite[0]);
        // every language has the name and the bonus in place of the placeholders
        Assert.All(AllLanguages.menuInforDetail.Concat(AllLanguages.menuInforEnd), t => Assert.Contains(name, t));
        Assert.All(AllLanguages.menuNoteInvite, t => Assert.Contains("300", t));
        // A remaining brace would mean that a placeholder was shown to the player unfilled.
        Assert.All(AllLanguages.menuNoteInvite.Concat(AllLanguages.menuInforEnd), t => Assert.DoesNotContain("{", t));
    }

    [Fact]
    public void InviteText_KeepsTheBonusOfFillTime()
    {
        string before = AllLanguages.menuNoteInvite[0];
        int saved = Modules.coinBonusInvite;
        try
        {
            // The bonus is put into the text when the table is filled, not when it is read, so 999
            // must not appear in a row that already says 300.
            Modules.coinBonusInvite = 999;
            Assert.Equal(before, AllLanguages.menuNoteInvite[0]);
        }
        finally { Modules.coinBonusInvite = saved; }
    }

    [Theory]
    [InlineData("Dashling", "Dashling")]
    [InlineData(null, "Dashling")]
    [InlineData("dashling", "Brisklet")]
    [InlineData("Microsoft.TestHost", "Brisklet")]
    public void GameName_FollowsProductName(string? product, string expected)
    {
        // Only a missing product name or exactly "Dashling" gives that name. The comparison is
        // case-sensitive, so "dashling" ends up with the other one, as does the name of a test
        // host.
        Assert.Equal(expected, AllLanguages.GameNameFor(product));
    }

    [Fact]
    public void GameName_ComesFromEntryAssembly()
    {
        // Compared with a computed value because the entry assembly depends on what starts the
        // tests.
        Assert.Equal(AllLanguages.GameNameFor(AllLanguages.ProductName()), AllLanguages.gameName);
    }

    [Theory]
    [InlineData(0, "PLAY")]
    [InlineData(1, "ИГРАТЬ")]
    [InlineData(10, "CHƠI")]
    [InlineData(11, "PLAY")]
    [InlineData(-1, "PLAY")]
    [InlineData(int.MaxValue, "PLAY")]
    public void Text_UsesCurrentLanguage_AndEnglishOutOfRange(int index, string expected)
    {
        int saved = Modules.indexLanguage;
        try
        {
            Modules.indexLanguage = index;
            // Index 10 is the last language. 11, -1 and int.MaxValue lie outside the row and fall
            // back to entry 0.
            Assert.Equal(expected, AllLanguages.Text(AllLanguages.menuPlay));
        }
        finally { Modules.indexLanguage = saved; }
    }

    [Fact]
    public void Text_OfEmptyList_IsEmpty()
    {
        // An empty list has no entry 0 to fall back to either, so the result is an empty string
        // and not an exception.
        Assert.Equal("", AllLanguages.Text(new List<string>()));
    }

    [Theory]
    [InlineData(3, "a3", "b3")]
    [InlineData(11, "a0", "b0")]
    [InlineData(-2, "a0", "b0")]
    public void Fonts_UseCurrentLanguage_AndEnglishOutOfRange(int index, string expectedA, string expectedB)
    {
        int saved = Modules.indexLanguage;
        var savedA = AllLanguages.listFontLangA;
        var savedB = AllLanguages.listFontLangB;
        try
        {
            // Each font carries its index in its name, so the result tells which entry was picked:
            // index 3 gives a3 and b3, index 11 gives a0 and b0. The lists are replaced whole, so
            // putting the old references back restores them.
            AllLanguages.listFontLangA = Enumerable.Range(0, 11).Select(i => (FontAsset?)new FontAsset("a" + i, "a.ttf")).ToList();
            AllLanguages.listFontLangB = Enumerable.Range(0, 11).Select(i => (FontAsset?)new FontAsset("b" + i, "b.ttf")).ToList();
            Modules.indexLanguage = index;
            Assert.Equal(expectedA, AllLanguages.FontA()?.Name);
            Assert.Equal(expectedB, AllLanguages.FontB()?.Name);
        }
        finally
        {
            Modules.indexLanguage = saved;
            AllLanguages.listFontLangA = savedA;
            AllLanguages.listFontLangB = savedB;
        }
    }

    [Fact]
    public void The_resources_holder_publishes_both_font_sets_for_every_language()
    {
        var h = new GameHarness();
        // The frames let the scene start up before the font lists are read.
        h.Frames(2);
        Assert.Equal(AllLanguages.LanguageCount, AllLanguages.listFontLangA.Count);
        Assert.All(AllLanguages.listFontLangA, Assert.NotNull);
        Assert.All(AllLanguages.listFontLangB, Assert.NotNull);
        Assert.NotNull(AllLanguages.FontA());
    }

    // ---- device language ------------------------------------------------------------------------

    [Theory]
    [InlineData(SystemLanguage.Russian, "RU", 1)]
    [InlineData(SystemLanguage.French, "FR", 2)]
    [InlineData(SystemLanguage.German, "DE", 3)]
    [InlineData(SystemLanguage.Catalan, "ES", 4)]
    [InlineData(SystemLanguage.Spanish, "ES", 4)]
    [InlineData(SystemLanguage.Portuguese, "PT", 5)]
    [InlineData(SystemLanguage.Arabic, "SA", 6)]
    [InlineData(SystemLanguage.Japanese, "JP", 7)]
    [InlineData(SystemLanguage.Korean, "KR", 8)]
    [InlineData(SystemLanguage.Chinese, "CN", 9)]
    [InlineData(SystemLanguage.ChineseSimplified, "CN", 9)]
    [InlineData(SystemLanguage.ChineseTraditional, "CN", 9)]
    [InlineData(SystemLanguage.Vietnamese, "VN", 10)]
    [InlineData(SystemLanguage.English, "US", -1)]
    [InlineData(SystemLanguage.Czech, "HK", -1)]
    [InlineData(SystemLanguage.Greek, "JR", -1)]
    [InlineData(SystemLanguage.Hindi, "Null", -1)]
    [InlineData(SystemLanguage.Unknown, "Null", -1)]
    [InlineData((SystemLanguage)99, "Null", -1)]
    public void CountryCode_OfDeviceLanguage_AndItsListedLanguage(SystemLanguage language, string code, int index)
    {
        Assert.Equal(code, GetCountryPlayer.ToCountryCode(language));
        // The code alone decides the listed language: Catalan maps to ES and so to Spanish at 4. A
        // code that is not listed gives -1, and this includes English, whose device code is US
        // while the list has EN. Callers therefore cannot use the result as an index without
        // checking it.
        Assert.Equal(index, AllLanguages.listLangShort.IndexOf(code));
    }

    [Fact]
    public void CountryTable_CoversEveryLanguageButHindi()
    {
        Assert.Equal(43, GetCountryPlayer.COUTRY_CODES.Count);
        // Having no entry, Hindi takes the same "Null" code as an undefined value such as 99.
        Assert.False(GetCountryPlayer.COUTRY_CODES.ContainsKey(SystemLanguage.Hindi));
        // The numeric values are pinned because a member inserted earlier in the enum could shift
        // them.
        Assert.Equal(39, (int)SystemLanguage.Vietnamese);
        Assert.Equal(43, (int)SystemLanguage.Unknown);
    }

    /// <summary>
    /// The cases fix the reading of a locale name: the language part ends at "_", "-", "." or "@",
    /// and its case does not matter. The rest counts only for Chinese, where TW, HK or Hant mean
    /// traditional, and Hans, CN or nothing mean simplified. Null, blank, C, POSIX and unlisted
    /// languages give Unknown.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("en_US", SystemLanguage.English)]
    [InlineData("en_GB.UTF-8@euro", SystemLanguage.English)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("DE", SystemLanguage.German)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_CN.GB2312", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("sr@latin", SystemLanguage.SerboCroatian)]
    [InlineData("hi_IN", SystemLanguage.Hindi)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("C.UTF-8", SystemLanguage.Unknown)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("  ", SystemLanguage.Unknown)]
    [InlineData(null, SystemLanguage.Unknown)]
    [InlineData(".UTF-8", SystemLanguage.Unknown)]
    public void FromCulture_MapsLocaleNames(string? name, SystemLanguage expected)
    {
        Assert.Equal(expected, GetCountryPlayer.FromCulture(name));
    }
}
