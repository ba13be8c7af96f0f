/*
 * Checks that progress saved through Modules comes back at the next launch, and what replaces a
 * value that is edited, out of range, missing or made elsewhere. A checked value is kept twice,
 * plain under its key and scrambled under the key plus "mh", and reads back only when the two
 * agree. The launch tests use a MemoryStore and a fixed clock, the cipher is tested by itself, and
 * the device tests use real folders. The last tests boot the game to see the player told of
 * trouble. Device keys, store and clock are static, so they must be set before a load and put back
 * afterwards.
 */
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// xUnit makes a new instance for each test, so each starts with an empty store and the statics set
/// in the constructor. Dispose puts back the ones a test may have replaced.
/// </summary>
public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// Fixed secrets give each device the same keys in every run, which lets one test write as A
    /// and read as B.
    /// </summary>
    static readonly DeviceKeys DeviceA = DeviceId.FromSecret("3f38f8dea62dad5ed295ea492fa64e7e");
    static readonly DeviceKeys DeviceB = DeviceId.FromSecret("77242fbb6673fd27ad10ade177ca6817");
    static readonly DateTime Today = new(2024, 3, 7, 14, 25, 36, DateTimeKind.Local);

    readonly MemoryStore store = new();
    /// <summary>
    /// Copied when the instance is made, before a test can switch a language off. Dispose writes
    /// the copy back into the shared array, so the change does not reach the next test.
    /// </summary>
    readonly bool[] support = AllLanguages.listSupport.ToArray();

    public SaveStoreTests()
    {
        Modules.ResetRegistry();
        Modules.world = new World(5);
        Modules.now = () => Today;
        // An unknown device language keeps the start-up load from picking a language by itself;
        // tests about that choice set their own.
        Modules.systemLanguage = () => SystemLanguage.Unknown;
        SaveLoadData.Use(store);
        SaveLoadData.khoaBiMat = "";
        DeviceId.Use(DeviceA);
    }

    public void Dispose()
    {
        for (int i = 0; i < support.Length; i++) AllLanguages.listSupport[i] = support[i];
        Modules.now = () => DateTime.Now;
        Modules.systemLanguage = () => SystemLanguage.Unknown;
    }

    /// <summary>A launch: a fresh registry, then the loading scene's data loader.</summary>
    static void Launch()
    {
        Modules.ResetRegistry();
        var w = new World(5);
        Modules.world = w;
        // The component is added before the object joins the world. By the time Add returns the
        // load has run, so a test can check the registry without stepping a frame.
        var loader = new SceneObject("LoadData");
        loader.AddComponent<LoadDataGame>();
        w.Add(loader);
    }

    /// <summary>A registry reset and the start-up load alone.</summary>
    static void Reload()
    {
        Modules.ResetRegistry();
        Modules.LoadDataSave();
    }

    /// <summary>
    /// Writes both halves of a checked value as the game would, without going through a Modules
    /// save. It leaves the scramble key it used in place; a following Reload takes the keys from
    /// DeviceId again.
    /// </summary>
    static void StoreScrambled(string key, string value, string? withKey = null)
    {
        SaveLoadData.khoaBiMat = withKey ?? DeviceA.ScrambleKey;
        SaveLoadData.SaveData(key, value, true);
    }

    [Fact]
    public void First_launch_gives_the_starting_values()
    {
        Launch();
        Assert.Equal(0, Modules.totalCoin);
        Assert.Equal(0, Modules.totalKey);
        Assert.Equal(5, Modules.totalSkis);
        Assert.Equal(3, Modules.totalHeadStart);
        Assert.Equal(0, Modules.totalScoreBooster);
        Assert.Equal(100f, Modules.totalScore);
        Assert.Equal(new[] { "001" }, Modules.listHeroUnlock);
        Assert.Equal(new[] { "001" }, Modules.listSkisUnlock);
        Assert.Equal("001", Modules.codeHeroUse);
        Assert.Equal("001", Modules.codeSkisUse);
        Assert.Equal(1, Modules.volumeBackground);
        Assert.Equal(1, Modules.volumeAction);
        Assert.Equal(60, Modules.valueSensitivity);
        Assert.Equal(1, Modules.curvedWorld);
        Assert.Equal(1, Modules.countryEnemy);
        Assert.Equal(0, Modules.indexLanguage);
        Assert.Equal(1, Modules.autoCheckLang);
        Assert.Equal("YES", Modules.gameGuide);
        Assert.Equal("No", Modules.bonusFacebook);
        Assert.Equal(5000, Modules.coinMaxInvite);
        Assert.Equal((0, 0, 0), (Modules.bonusFirst, Modules.bonusWin, Modules.totalWin));
        Assert.Equal(AllLanguages.topNoName[0], Modules.fbName);
        // The number in the default names differs from launch to launch, so only their form is
        // checked.
        Assert.Matches("^Play[0-9]{1,3}$", Modules.namePlayOnline);
        Assert.Matches("^Room[0-9]{1,3}$", Modules.nameRoomOnline);
        Assert.Equal("", Modules.listCodeTerrain);

        Assert.Equal(2, store.GetInt("SaveVersionCode"));
        Assert.True(Modules.newMissions);
        Assert.True(Modules.newChallenge);
        // The day stamp is day;month;year without leading zeros.
        Assert.Equal("7;3;2024", SaveLoadData.LoadData("SaveOldDay", true));
        Assert.Equal(1, Modules.totalUseGame);
        Assert.Equal(1, store.GetInt("SaveTotalUseGame"));
        // Equality of DateTime compares the ticks and not the Kind, so this value may be compared
        // with one made from the local Today.
        var noSeconds = new DateTime(2024, 3, 7, 14, 25, 36);
        Assert.Equal(noSeconds, Modules.LoadOldDateTime("GetSkis"));
        Assert.Equal(noSeconds, Modules.LoadOldDateTime("GetKey"));
        Assert.Equal(36, store.GetInt("GetKeySecond"));
        // the network names are not stored until their operations run
        Assert.False(store.HasKey("NetworkNamePlay"));
    }

    [Fact]
    public void Every_stored_value_reads_back_at_the_next_launch()
    {
        // The first launch makes the store valid, with version and day stamp, before the values
        // are written. The second resets the registry, so what is asserted can only come from the
        // store; it is launch number 2.
        Launch();
        StoreEveryValue();
        Launch();
        AssertEveryValue(2);
    }

    /// <summary>Sets and stores every value of the start-up load, each differing from its default.</summary>
    internal static void StoreEveryValue()
    {
        // Each value is paired with the Save method that owns it. A new stored value needs a line
        // here and one in AssertEveryValue, or its round trip goes unchecked. The folder-copy test
        // uses both methods too.
        Modules.totalScore = 12345.5f; Modules.SaveScore();
        Modules.totalCoin = 120; Modules.SaveCoin();
        Modules.totalKey = 4; Modules.SaveKey();
        Modules.totalSkis = 9; Modules.SaveSkis();
        Modules.totalHeadStart = 2; Modules.SaveHeadStart();
        Modules.totalScoreBooster = 6; Modules.SaveScoreBooster();
        Modules.codeHeroUse = "003"; Modules.SaveBodyHero();
        Modules.codeSkisUse = "002"; Modules.SaveSkisHero();
        Modules.levelUpgradeRocket = 1; Modules.SaveLevelRocket();
        Modules.levelUpgradePower = 2; Modules.SaveLevelPower();
        Modules.levelUpgradeMagnet = 3; Modules.SaveLevelMagnet();
        Modules.levelUpgradeXPoint = 4; Modules.SaveLevelXPoint();
        Modules.levelUpgradeCable = 5; Modules.SaveLevelCable();
        Modules.levelUpgradeSkis = 10; Modules.SaveLevelSkis();
        Modules.listHeroUnlock = new() { "001", "003", "005" }; Modules.SaveListHeroUnlock();
        Modules.listSkisUnlock = new() { "001", "002" }; Modules.SaveListSkisUnlock();
        Modules.bonusFacebook = "Yes"; Modules.SaveBonusFacebook();
        // These settings share one Save call, so all are set first and stored together.
        Modules.indexLanguage = 10;
        Modules.volumeBackground = 0;
        Modules.volumeAction = 0;
        Modules.reducedEffect = 1;
        Modules.skyEffect = 1;
        Modules.valueSensitivity = 85;
        Modules.countryEnemy = 0;
        Modules.curvedWorld = 0;
        Modules.SaveSettingValue();
        Modules.clickRate = 1; Modules.SaveRateGame();
        Modules.coinMaxInvite = 1200; Modules.SaveCheckInviteFB();
        Modules.indexTypeTerrain = 2; Modules.SaveIndexTypeTerrain();
        Modules.indexRunTerrain = 17; Modules.SaveIndexRunTerrain();
        Modules.pointRunTerrain = -12.25f; Modules.SavePointRunTerrain();
        Modules.pointHeroTerrain = 3.5f; Modules.SavePointHeroTerrain();
        Modules.listCodeTerrain = "A1;B2;C3"; Modules.SaveCodeRunTerrain();
        Modules.gameGuide = "NO"; Modules.SaveGameGuide();
        Modules.dataMissionsUse = "4;day;2;5;0;500"; Modules.SaveDataMissions();
        Modules.dataChallengeUse = "7;day;RUN;0;300,600"; Modules.SaveDataChallenge();
        Modules.dataMissionsOld = "3;day;1;3;0;200"; Modules.SaveDataMissionsOld();
        Modules.dataChallengeOld = "6;day;GO;0;100,200"; Modules.SaveDataChallengeOld();
        Modules.namePlayOnline = "Runner_7"; Modules.SaveNetworkNamePlay();
        Modules.nameRoomOnline = "Room42"; Modules.SaveNetworkNameRoom();
        Modules.bonusFirst = 1; Modules.bonusWin = 3; Modules.totalWin = 8; Modules.SaveBonusWinFirst();

    }

    /// <summary>
    /// The caller passes the launches counted so far, including the one that stored the values,
    /// because the launch count is the one number here that each launch changes.
    /// </summary>
    internal static void AssertEveryValue(int launches)
    {
        // The score is stored as a whole number: 12345.5 comes back as 12346.
        Assert.Equal(12346f, Modules.totalScore);
        Assert.Equal((120, 4, 9, 2, 6), (Modules.totalCoin, Modules.totalKey, Modules.totalSkis, Modules.totalHeadStart, Modules.totalScoreBooster));
        Assert.Equal(("003", "002"), (Modules.codeHeroUse, Modules.codeSkisUse));
        Assert.Equal((1, 2, 3, 4, 5, 10), (Modules.levelUpgradeRocket, Modules.levelUpgradePower, Modules.levelUpgradeMagnet,
            Modules.levelUpgradeXPoint, Modules.levelUpgradeCable, Modules.levelUpgradeSkis));
        Assert.Equal(new[] { "001", "003", "005" }, Modules.listHeroUnlock);
        Assert.Equal(new[] { "001", "002" }, Modules.listSkisUnlock);
        Assert.Equal("Yes", Modules.bonusFacebook);
        Assert.Equal(10, Modules.indexLanguage);
        Assert.Equal((0, 0, 1, 1, 85, 0, 0), (Modules.volumeBackground, Modules.volumeAction, Modules.reducedEffect, Modules.skyEffect,
            Modules.valueSensitivity, Modules.countryEnemy, Modules.curvedWorld));
        Assert.Equal(1, Modules.clickRate);
        Assert.Equal(1200, Modules.coinMaxInvite);
        Assert.Equal((2, 17), (Modules.indexTypeTerrain, Modules.indexRunTerrain));
        // Fractions are stored in thousandths, -12.25 as -12250, so values with up to three
        // decimals return exactly.
        Assert.Equal(-12.25f, Modules.pointRunTerrain);
        Assert.Equal(3.5f, Modules.pointHeroTerrain);
        Assert.Equal("A1;B2;C3", Modules.listCodeTerrain);
        Assert.Equal("NO", Modules.gameGuide);
        Assert.Equal("4;day;2;5;0;500", Modules.dataMissionsUse);
        Assert.Equal("7;day;RUN;0;300,600", Modules.dataChallengeUse);
        Assert.Equal("3;day;1;3;0;200", Modules.dataMissionsOld);
        Assert.Equal("6;day;GO;0;100,200", Modules.dataChallengeOld);
        Assert.Equal(("Runner_7", "Room42"), (Modules.namePlayOnline, Modules.nameRoomOnline));
        Assert.Equal((1, 3, 8), (Modules.bonusFirst, Modules.bonusWin, Modules.totalWin));
        Assert.Equal(launches, Modules.totalUseGame);
        // The language is stored as its code and not as its index: index 10 is "VN".
        Assert.Equal("VN", SaveLoadData.LoadData("SaveSetLanguage", true));
    }

    [Fact]
    public void A_hand_edited_plain_value_reads_as_its_default()
    {
        // The two ways to spoil a pair: the coins get a new plain half that no longer matches the
        // scrambled one, and the skis lose the scrambled half. Both fall back to the defaults, 0
        // and 5.
        StoreScrambled("SaveCoin", "120");
        StoreScrambled("SaveSkis", "40");
        store.SetString("SaveCoin", "99999");
        store.DeleteKey("SaveSkismh");
        Reload();
        Assert.Equal(0, Modules.totalCoin);
        Assert.Equal(5, Modules.totalSkis);
    }

    [Fact]
    public void A_value_scrambled_on_another_device_reads_as_missing()
    {
        StoreScrambled("SaveCoin", "120");
        StoreScrambled("SaveHeadStart", "7");
        Reload();
        // Read on device A first, to show that the pairs are good and that the change of device
        // alone makes them unreadable below.
        Assert.Equal((120, 7), (Modules.totalCoin, Modules.totalHeadStart));

        DeviceId.Use(DeviceB);
        Reload();
        Assert.Equal((0, 3), (Modules.totalCoin, Modules.totalHeadStart));
        // the whole save is the other folder's (the day stamp, the invitation coins...): it is kept aside
        Assert.Single(store.KeptAside);
    }

    /// <summary>
    /// The two arrays are matched by index: the value at a position belongs to the key at the same
    /// position.
    /// </summary>
    static readonly string[] ProgressKeys = { "SaveScore", "SaveCoin", "SaveKey", "SaveSkis", "SaveHeadStart", "SaveHeroUnlock" };
    static readonly string[] ProgressValues = { "5000", "120", "4", "9", "2", "001;003" };

    [Fact]
    public void A_save_scrambled_the_old_way_on_this_machine_reads_back_and_is_rewritten_for_the_data_folder()
    {
        const string legacy = "3f9a0";
        for (int i = 0; i < ProgressKeys.Length; i++) StoreScrambled(ProgressKeys[i], ProgressValues[i], legacy);
        store.SetString("CodeCountry", "VN");
        // Written directly, since this key belongs to no Modules value. It shows that the
        // rewriting covers the store's other pairs too.
        store.SetString("CodeCountrymh", SaveLoadData.MaHoaVigenere("VN", legacy));
        // The copy knows the legacy key beside the folder's own, so the load can read pairs made
        // with either.
        DeviceId.Use(DeviceA with { LegacyScrambleKey = legacy });
        Reload();
        Assert.Equal((5000f, 120, 4, 9, 2), (Modules.totalScore, Modules.totalCoin, Modules.totalKey, Modules.totalSkis, Modules.totalHeadStart));
        Assert.Equal(new[] { "001", "003" }, Modules.listHeroUnlock);

        // rewritten with the folder's key, keys of other owners too: the old key is no longer needed
        DeviceId.Use(DeviceA);
        Reload();
        Assert.Equal((120, 9), (Modules.totalCoin, Modules.totalSkis));
        Assert.Equal("VN", SaveLoadData.LoadData("CodeCountry", true));
        Assert.Empty(store.KeptAside);
    }

    [Fact]
    public void A_save_made_for_another_data_folder_is_kept_aside_untouched_and_the_game_starts_afresh()
    {
        DeviceId.Use(DeviceB);
        // The save is whole and consistent, but under B's key. That is what sets it apart from a
        // damaged save: its values could be read on B.
        for (int i = 0; i < ProgressKeys.Length; i++) StoreScrambled(ProgressKeys[i], ProgressValues[i], DeviceB.ScrambleKey);
        // a name no key reads back says nothing about whose save it is
        store.SetString("NetworkNamePlay", "ä b");
        store.SetString("NetworkNamePlaymh", "x");
        store.SetInt("SaveTotalUseGame", 40);
        // A copy is needed, because the launch below changes the store's own dictionary.
        var before = new Dictionary<string, StoredValue>(store.Values);

        // Neither the folder's key nor this legacy key reads the pairs, so the load has no way to
        // take them over.
        DeviceId.Use(DeviceA with { LegacyScrambleKey = "zzzzz" });
        Launch();
        // Both sides are compared pair by pair, so the expected one is sorted by key in ordinal
        // order. Untouched means that the plain count of 40 launches and the unreadable name are
        // in the kept copy too.
        Assert.Equal(before.OrderBy(kv => kv.Key, StringComparer.Ordinal), Assert.Single(store.KeptAside));
        Assert.NotNull(SaveLoadData.keptAside);
        // The launch count restarts at 1 and not at 41: nothing of the foreign save is carried
        // over, not even values that were never scrambled.
        Assert.Equal((0, 5, 100f, 1), (Modules.totalCoin, Modules.totalSkis, Modules.totalScore, Modules.totalUseGame));

        // what this launch saves is its own, and reads back
        Modules.totalCoin = 7; Modules.SaveCoin();
        // The second launch must recognise the new save as its own. If it did not, the 7 coins
        // would be lost and a second copy would be kept aside.
        Launch();
        Assert.Equal(7, Modules.totalCoin);
        Assert.Single(store.KeptAside);
    }

    /// <summary>
    /// Each row gives a key, its stored text, a reader for the field and the expected value. The
    /// reader is a function because the field must be read after the load. A negative goes to 0 and
    /// a large number to the field's own cap; 2147483648 is one more than an int holds and must
    /// become int.MaxValue, not a negative number or the default.
    /// </summary>
    public static TheoryData<string, string, Func<int>, int> OutOfRange => new()
    {
        { "SaveCoin", "-500", () => Modules.totalCoin, 0 },
        { "SaveCoin", "99999999999", () => Modules.totalCoin, int.MaxValue },
        { "SaveCoin", "2147483648", () => Modules.totalCoin, int.MaxValue },
        { "SaveKey", "-1", () => Modules.totalKey, 0 },
        { "SaveSkis", "123456", () => Modules.totalSkis, 9999 },
        { "SaveHeadStart", "50", () => Modules.totalHeadStart, 10 },
        { "SaveScoreBooster", "8", () => Modules.totalScoreBooster, 7 },
        { "SaveLevelMagnet", "11", () => Modules.levelUpgradeMagnet, 10 },
        { "SaveLevelRocket", "-3", () => Modules.levelUpgradeRocket, 0 },
        { "SaveScore", "4000000000", () => (int)Modules.totalScore, Modules.maxScore },
        { "SaveScore", "-5", () => (int)Modules.totalScore, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_number_outside_its_range_reads_as_the_nearest_sane_value(string key, string stored, Func<int> field, int expected)
    {
        StoreScrambled(key, stored);
        Reload();
        Assert.Equal(expected, field());
    }

    [Fact]
    public void Totals_saturate_instead_of_wrapping_when_a_run_is_banked()
    {
        // Seven below int.MaxValue, so the 50 coins of the run would overflow an int. The total
        // has to stop at 2147483647, and the score at maxScore.
        StoreScrambled("SaveCoin", "2147483640");
        Reload();
        Modules.coinPlayer = 50;
        Modules.scorePlayer = 3e9f;
        Modules.HandleGameOver();
        Assert.Equal((int.MaxValue, (float)Modules.maxScore), (Modules.totalCoin, Modules.totalScore));
        // Loading again shows that the capped totals were stored and pass the load's own range
        // check unchanged.
        Reload();
        Assert.Equal((int.MaxValue, (float)Modules.maxScore), (Modules.totalCoin, Modules.totalScore));
        Assert.Equal(int.MaxValue, Modules.AddCapped(int.MaxValue, int.MaxValue));
        // A result below zero becomes 0, as with 3 - 10. The optional third argument lowers the
        // cap: 9 + 5 = 14 gives 10.
        Assert.Equal(0, Modules.AddCapped(3, -10));
        Assert.Equal(10, Modules.AddCapped(9, 5, 10));
    }

    [Fact]
    public void The_registry_and_a_first_launch_agree_on_the_stored_totals()
    {
        // Default totals come from two places, the registry's reset and the load of an empty
        // store. Changing one without the other would make this comparison fail.
        Modules.ResetRegistry();
        var registry = (Modules.totalCoin, Modules.totalKey, Modules.totalSkis, Modules.totalHeadStart, Modules.totalScoreBooster, Modules.totalScore);
        Launch();
        Assert.Equal(registry, (Modules.totalCoin, Modules.totalKey, Modules.totalSkis, Modules.totalHeadStart, Modules.totalScoreBooster, Modules.totalScore));
        Assert.Equal((0, 0, 5, 3, 0, 100f), registry);
    }

    [Theory]
    [InlineData("-1500", -1.5f)]
    [InlineData("250", 0.25f)]
    [InlineData("0", 0f)]
    [InlineData("-20", -0.02f)]
    [InlineData("123456", 123.456f)]
    public void Scaled_fractions_read_as_thousandths(string stored, float expected)
    {
        // The current data version has to be present. Without it the load would treat the save as
        // an older one and drop the terrain point, as the data version test shows.
        store.SetInt("SaveVersionCode", 2);
        StoreScrambled("SavePointRunTerrain", stored);
        StoreScrambled("SavePointHeroTerrain", stored);
        Reload();
        Assert.Equal(expected, Modules.pointRunTerrain);
        Assert.Equal(expected, Modules.pointHeroTerrain);
    }

    /// <summary>
    /// The value is multiplied by 1000 and a half goes to the even neighbour: -1.5 becomes -2 but
    /// 2.5 becomes 2, not 3. The last case, -0.4, must be written as "0" without a minus sign.
    /// </summary>
    [Theory]
    [InlineData(-0.0015f, "-2")]
    [InlineData(0.0025f, "2")]
    [InlineData(-1.5f, "-1500")]
    [InlineData(0.25f, "250")]
    [InlineData(-0.0004f, "0")]
    public void Scaled_fractions_are_stored_rounded_half_to_even(float value, string expected)
    {
        // No load has run in this test, so the key that a load would take from DeviceId is set by
        // hand.
        SaveLoadData.khoaBiMat = DeviceA.ScrambleKey;
        Modules.pointRunTerrain = value;
        Modules.SavePointRunTerrain();
        Assert.Equal(expected, SaveLoadData.LoadData("SavePointRunTerrain", true));
    }

    /// <summary>
    /// Only the exact text "YES" turns the tutorial on; "yes" and "1" do not. An empty case stores
    /// nothing, and the missing value reads as on.
    /// </summary>
    [Theory]
    [InlineData("YES", true)]
    [InlineData("", true)]
    [InlineData("NO", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    public void The_tutorial_flag_reads_from_its_stored_text_and_is_stored_as_yes_or_no(string stored, bool on)
    {
        if (stored.Length > 0) StoreScrambled("SaveGameGuide", stored);
        // Set to the opposite beforehand, so the check passes only if the load really assigns the
        // flag.
        Modules.guideOn = !on;
        Modules.LoadDataSave();
        Assert.Equal(on, Modules.guideOn);

        Modules.SaveGameGuide();
        Assert.Equal(on ? "YES" : "NO", SaveLoadData.LoadData("SaveGameGuide", true));
        Modules.guideOn = !on;
        Modules.LoadDataSave();
        Assert.Equal(on, Modules.guideOn);
    }

    [Theory]
    [InlineData("XX", 0)]
    [InlineData("", 0)]
    [InlineData("FR", 2)]
    [InlineData("VN", 10)]
    public void The_stored_language_code_selects_the_language(string code, int expected)
    {
        // Starts from a language that is none of the expected ones. An unknown or missing code
        // must go to 0 and not leave 4 in place, unlike a known language that is switched off,
        // which the next test covers.
        Modules.indexLanguage = 4;
        if (code.Length > 0) StoreScrambled("SaveSetLanguage", code);
        Modules.LoadDataSave();
        Assert.Equal(expected, Modules.indexLanguage);
    }

    [Fact]
    public void An_unsupported_stored_language_keeps_the_current_one()
    {
        AllLanguages.listSupport[2] = false;
        StoreScrambled("SaveSetLanguage", "FR");
        Modules.indexLanguage = 4;
        Modules.LoadDataSave();
        Assert.Equal(4, Modules.indexLanguage);
    }

    /// <summary>
    /// Taking the device language stores the settings, so it must come after they are loaded;
    /// otherwise the volume of 0 and the sensitivity of 90 would be overwritten with defaults. The
    /// stored "DE" gives way this one time, and the flag set to 0 keeps it from happening again.
    /// </summary>
    [Fact]
    public void A_supported_device_language_is_taken_once_without_losing_the_other_settings()
    {
        StoreScrambled("SaveSetVolumeBG", "0");
        StoreScrambled("SaveSensitivity", "90");
        StoreScrambled("SaveSetLanguage", "DE");
        Modules.systemLanguage = () => SystemLanguage.French;
        Reload();
        Assert.Equal(2, Modules.indexLanguage);
        Assert.Equal(0, Modules.autoCheckLang);
        Assert.Equal((0, 90), (Modules.volumeBackground, Modules.valueSensitivity));
        Assert.Equal("0", SaveLoadData.LoadData("SaveCheckLanguage", true));
        Assert.Equal("FR", SaveLoadData.LoadData("SaveSetLanguage", true));
        Assert.Equal("0", SaveLoadData.LoadData("SaveSetVolumeBG", true));
        Assert.Equal("90", SaveLoadData.LoadData("SaveSensitivity", true));

        // from now on the stored choice wins over the device
        Modules.systemLanguage = () => SystemLanguage.Russian;
        Reload();
        Assert.Equal(2, Modules.indexLanguage);
    }

    /// <summary>
    /// The stored "DE", index 3, stays in use. The flag remains 1 and is not written to the store,
    /// so a later launch may still take a device language the game has.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English)]   // its code "US" names no language of the game
    [InlineData(SystemLanguage.Unknown)]
    [InlineData(SystemLanguage.Hindi)]
    public void A_device_language_the_game_lacks_is_tried_again_next_launch(SystemLanguage language)
    {
        StoreScrambled("SaveSetLanguage", "DE");
        Modules.systemLanguage = () => language;
        Reload();
        Assert.Equal(3, Modules.indexLanguage);
        Assert.Equal(1, Modules.autoCheckLang);
        Assert.False(store.HasKey("SaveCheckLanguage"));
    }

    /// <summary>
    /// A known language that is switched off is treated like one the game lacks: the default stays
    /// and the flag is left at 1 for another try.
    /// </summary>
    [Fact]
    public void A_device_language_switched_off_is_not_taken()
    {
        AllLanguages.listSupport[2] = false;
        Modules.systemLanguage = () => SystemLanguage.French;
        Reload();
        Assert.Equal(0, Modules.indexLanguage);
        Assert.Equal(1, Modules.autoCheckLang);
    }

    /// <summary>
    /// The second launch has the same clock, so the flags stay off and the 1200 left stands. Moving
    /// the clock one day sets the flags, refills to 5000 and stores both the refill and the new
    /// stamp.
    /// </summary>
    [Fact]
    public void A_new_day_sets_the_flags_and_refills_the_invitation_coins_once()
    {
        Launch();
        Modules.coinMaxInvite = 1200;
        Modules.SaveCheckInviteFB();

        Launch();
        Assert.False(Modules.newMissions);
        Assert.False(Modules.newChallenge);
        Assert.Equal(1200, Modules.coinMaxInvite);

        Modules.now = () => Today.AddDays(1);
        Launch();
        Assert.True(Modules.newMissions);
        Assert.True(Modules.newChallenge);
        Assert.Equal(5000, Modules.coinMaxInvite);
        Assert.Equal("8;3;2024", SaveLoadData.LoadData("SaveOldDay", true));
        Assert.Equal("5000", SaveLoadData.LoadData("SaveCheckInviteFB", true));
    }

    [Fact]
    public void The_same_day_of_another_month_or_year_is_a_new_day()
    {
        // The day number is 7 in each stamp, so a comparison of the day alone would miss the
        // change of year and of month.
        StoreScrambled("SaveOldDay", "7;3;2023");
        Reload();
        Assert.True(Modules.newMissions);
        StoreScrambled("SaveOldDay", "7;2;2024");
        Reload();
        Assert.True(Modules.newMissions);
        // The load before this one rewrote the stamp with today's date, so the same day is not new
        // twice.
        Reload();
        Assert.False(Modules.newMissions);
    }

    /// <summary>
    /// A stamp with fewer than three parts cannot be compared. It must count as another day and be
    /// replaced with a full one, without the load failing on the missing parts.
    /// </summary>
    [Theory]
    [InlineData("7;3")]
    [InlineData("7")]
    public void A_short_day_stamp_counts_as_a_new_day(string stamp)
    {
        StoreScrambled("SaveOldDay", stamp);
        Reload();
        Assert.True(Modules.newMissions);
        Assert.Equal("7;3;2024", SaveLoadData.LoadData("SaveOldDay", true));
    }

    [Fact]
    public void A_new_data_version_restarts_the_terrain_progress_but_keeps_the_hero_point()
    {
        // One below the current version, 2. The four terrain keys are removed with their "mh"
        // halves, and the version is raised so that this happens once. The hero point stays: 1250
        // reads as 1.25.
        store.SetInt("SaveVersionCode", 1);
        StoreScrambled("SaveIndexTypeTerrain", "2");
        StoreScrambled("SaveIndexRunTerrain", "9");
        StoreScrambled("SavePointRunTerrain", "4500");
        StoreScrambled("SavePointHeroTerrain", "1250");
        StoreScrambled("SaveCodeRunTerrain", "A1;B2");
        Reload();
        Assert.Equal(2, store.GetInt("SaveVersionCode"));
        foreach (var key in new[] { "SaveIndexTypeTerrain", "SaveIndexRunTerrain", "SavePointRunTerrain", "SaveCodeRunTerrain" })
        {
            Assert.False(store.HasKey(key), key);
            Assert.False(store.HasKey(key + "mh"), key + "mh");
        }
        Assert.Equal((0, 0, 0f, ""), (Modules.indexTypeTerrain, Modules.indexRunTerrain, Modules.pointRunTerrain, Modules.listCodeTerrain));
        Assert.Equal(1.25f, Modules.pointHeroTerrain);

        // the same version keeps what is stored
        StoreScrambled("SaveIndexRunTerrain", "9");
        Reload();
        Assert.Equal(9, Modules.indexRunTerrain);
    }

    /// <summary>
    /// The count goes up by one at each launch and stops at 1000: 4 becomes 5, and both 999 and
    /// 1000 give 1000.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000)]
    [InlineData(999, 1000)]
    [InlineData(4, 5)]
    public void The_launch_count_is_capped(int stored, int expected)
    {
        store.SetInt("SaveTotalUseGame", stored);
        Launch();
        Assert.Equal(expected, Modules.totalUseGame);
        Assert.Equal(expected, store.GetInt("SaveTotalUseGame"));
        // only the first launch starts the free-item timers
        Assert.False(store.HasKey("GetSkisYear"));
    }

    [Fact]
    public void The_loader_hands_over_its_resources_and_runs_time_at_normal_speed()
    {
        var w = new World(5);
        Modules.world = w;
        // A clock left at 0, as a pause leaves it, must not carry over into a new launch.
        w.Clock.TimeScale = 0f;
        var resources = w.Create("ListResourcesGame");
        var loader = new SceneObject("LoadData");
        loader.AddComponent<LoadDataGame>().listResources = resources;
        w.Add(loader);
        Assert.Same(resources, Modules.listResources);
        Assert.Equal(1f, w.Clock.TimeScale);
    }

    [Fact]
    public void Network_names_lose_their_spaces_and_a_spaced_name_never_reads_back()
    {
        // The space is not in the cipher's alphabet and drops out of the scrambled half, so the
        // two halves never agree and the name falls back to a new default. The room name has no
        // space and is kept.
        StoreScrambled("NetworkNamePlay", "Play 12");
        StoreScrambled("NetworkNameRoom", "Room77");
        Reload();
        Assert.Matches("^Play[0-9]{1,3}$", Modules.namePlayOnline);
        Assert.Equal("Room77", Modules.nameRoomOnline);
        Assert.Equal("", SaveLoadData.LoadData("NetworkNamePlay", true));
    }

    /// <summary>
    /// Parts that are missing read as 0, and a fourth is ignored.
    /// </summary>
    [Theory]
    [InlineData("1", 1, 0, 0)]
    [InlineData("1;2", 1, 2, 0)]
    [InlineData("1;2;3;4", 1, 2, 3)]
    public void A_bonus_triple_of_any_length_reads_without_failing(string stored, int first, int win, int total)
    {
        StoreScrambled("SaveBonusWinFirst", stored);
        Reload();
        Assert.Equal((first, win, total), (Modules.bonusFirst, Modules.bonusWin, Modules.totalWin));
    }

    [Fact]
    public void A_date_record_reads_back_and_a_missing_or_impossible_one_reads_as_now()
    {
        Assert.Equal(Today, Modules.LoadOldDateTime("Never"));

        // The clock is moved for the save only and put back before reading, so a result of 2023
        // must come from the record and not from now.
        Modules.now = () => new DateTime(2023, 12, 31, 23, 59, 58);
        Modules.SaveNewDateTime("GetSkis");
        Modules.now = () => Today;
        Assert.Equal(new DateTime(2023, 12, 31, 23, 59, 58), Modules.LoadOldDateTime("GetSkis"));

        // a part missing takes the part of now
        store.DeleteKey("GetSkisYear");
        Assert.Equal(new DateTime(2024, 12, 31, 23, 59, 58), Modules.LoadOldDateTime("GetSkis"));

        // 30 February cannot be made into a date. The whole record is then given up for now, where
        // a single missing part was just filled in.
        store.SetInt("GetSkisMonth", 2);
        store.SetInt("GetSkisDay", 30);
        Assert.Equal(Today, Modules.LoadOldDateTime("GetSkis"));
    }

    /// <summary>
    /// Each operation must write through once: the date record spans several keys and still flushes
    /// a single time, and a delete removes both halves of the pair within one flush.
    /// </summary>
    [Fact]
    public void Every_store_operation_flushes()
    {
        int before = store.FlushCount;
        Modules.SaveCoin();
        Assert.Equal(before + 1, store.FlushCount);
        Modules.SaveNewDateTime("GetKey");
        Assert.Equal(before + 2, store.FlushCount);
        SaveLoadData.DeleteVar("SaveCoin");
        Assert.Equal(before + 3, store.FlushCount);
        Assert.False(store.HasKey("SaveCoinmh"));
    }
}

/// <summary>
/// Tests the cipher and the paired read without a launch. The store and the key are set directly,
/// and a read works only under the key that wrote the value.
/// </summary>
public sealed class ScramblingTests : IDisposable
{
    readonly MemoryStore store = new();

    public ScramblingTests()
    {
        SaveLoadData.store = store;
        SaveLoadData.khoaBiMat = "3f9a0";
    }

    public void Dispose() => SaveLoadData.khoaBiMat = "";

    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("001;002;005")]
    [InlineData("4;day;2;5;0;500")]
    [InlineData("7;day;RUN;0;300,600")]
    [InlineData("-1500")]
    [InlineData("Runner_7.v2")]
    [InlineData("AaBbCcDdEeFfGgHhIiJjKkLlMmNnOoPpQqRrSsTtUuVvWwXxYyZz0123456789")]
    public void Texts_of_the_alphabet_round_trip(string text)
    {
        // The keys are shorter and longer than the texts, and one holds a character outside the
        // alphabet. The cipher keeps the length of the text, as each character is replaced by one
        // other.
        foreach (var key in new[] { "3f9a0", "a", "zZ", "ab!cd", "0123456789abcdef0123456789" })
        {
            var cipher = SaveLoadData.MaHoaVigenere(text, key);
            Assert.Equal(text.Length, cipher.Length);
            Assert.Equal(text, SaveLoadData.GiaiMaVigenere(cipher, key));
        }
        SaveLoadData.SaveData("K", text, true);
        Assert.Equal(text, SaveLoadData.LoadData("K", true));
    }

    [Theory]
    [InlineData("001", "abcde", "KrB")]
    [InlineData("4;day;2;5;0;500", "3f9a0", "_wVW5inHqBIw3K9")]
    public void The_scrambled_form_is_fixed(string text, string key, string cipher)
    {
        // saved data of earlier builds must stay readable: the alphabet and its order never change
        Assert.Equal(cipher, SaveLoadData.MaHoaVigenere(text, key));
        // Each character is found by its place in the alphabet, so a repeated one would unscramble
        // to the wrong place, and a new one would shift the results of existing saves.
        Assert.Equal(67, SaveLoadData.banKyTu.Length);
        Assert.Equal(67, SaveLoadData.banKyTu.Distinct().Count());
    }

    [Theory]
    [InlineData("Play 12")]
    [InlineData("naïve")]
    [InlineData("a:b")]
    public void A_character_outside_the_alphabet_drops_and_the_value_never_reads_back(string text)
    {
        // The shorter scrambled text is the cause: it cannot unscramble to the full plain half.
        // The plain text is still stored, so an unchecked read returns it.
        Assert.True(SaveLoadData.MaHoaVigenere(text, "3f9a0").Length < text.Length);
        SaveLoadData.SaveData("K", text, true);
        Assert.Equal(text, store.GetString("K"));
        Assert.Equal("", SaveLoadData.LoadData("K", true));
        Assert.Equal(text, SaveLoadData.LoadData("K", false));
    }

    [Fact]
    public void Key_positions_stretch_the_key_and_skip_foreign_characters_without_a_gap()
    {
        int a = Array.IndexOf(SaveLoadData.banKyTu, "a"), b = Array.IndexOf(SaveLoadData.banKyTu, "b");
        // The key is repeated to the length of the text, "ab" over five characters as "ababa", and
        // cut when it is longer, as "abcdef" over two becomes "ab".
        Assert.Equal(new[] { a, b, a, b, a }, SaveLoadData.ViTriPhanTuKhoa("12345", "ab"));
        Assert.Equal(new[] { a, b }, SaveLoadData.ViTriPhanTuKhoa("12", "abcdef"));
        // "a!" stretched to four is "a!a!": two indices, then empty slots
        Assert.Equal(new[] { a, a, 0, 0 }, SaveLoadData.ViTriPhanTuKhoa("1234", "a!"));
        Assert.Equal(new[] { 0, 0, 0 }, SaveLoadData.ViTriPhanTuKhoa("123", ""));
        Assert.Empty(SaveLoadData.ViTriPhanTuKhoa("", "ab"));
    }

    [Fact]
    public void A_checked_read_needs_both_halves_to_agree()
    {
        SaveLoadData.SaveData("SaveCoin", "120", true);
        Assert.Equal("120", SaveLoadData.LoadData("SaveCoin", true));

        store.DeleteKey("SaveCoinmh");
        Assert.Equal("", SaveLoadData.LoadData("SaveCoin", true));

        SaveLoadData.SaveData("SaveCoin", "120", true);
        // A properly scrambled half, but of another number. Being readable is not enough; it must
        // match the plain half.
        store.SetString("SaveCoinmh", SaveLoadData.MaHoaVigenere("121", "3f9a0"));
        Assert.Equal("", SaveLoadData.LoadData("SaveCoin", true));

        // An empty value is really stored, but reads the same as a missing one. Only HasKey tells
        // the two apart.
        SaveLoadData.SaveData("SaveCoin", "", true);
        Assert.Equal("", SaveLoadData.LoadData("SaveCoin", true));
        Assert.True(store.HasKey("SaveCoin"));

        // An unchecked save writes the plain half alone, so characters outside the alphabet
        // survive.
        SaveLoadData.SaveData("Plain", "x y", false);
        Assert.False(store.HasKey("Plainmh"));
        Assert.Equal("x y", SaveLoadData.LoadData("Plain", false));
        Assert.Equal("", SaveLoadData.LoadData("Missing", false));
    }
}

/// <summary>
/// Works on real folders, because what is tested lies in files: the folder's secret, the machine's
/// id and the save itself. Each instance gets its own temporary root and removes it at the end.
/// </summary>
public sealed class DeviceIdTests : IDisposable
{
    static readonly DateTime Today = new(2024, 3, 7, 14, 25, 36, DateTimeKind.Local);
    readonly string root = Path.Combine(Path.GetTempPath(), "dashling-id-" + Guid.NewGuid().ToString("N"));
    readonly string machineA, machineB;

    public DeviceIdTests()
    {
        Directory.CreateDirectory(root);
        machineA = Path.Combine(root, "machine-a");
        machineB = Path.Combine(root, "machine-b");
        // The files end in a line break. The legacy key checked below derives from the id without
        // it, so reading must trim it.
        File.WriteAllText(machineA, "0123456789abcdef0123456789abcdef\n");
        File.WriteAllText(machineB, "fedcba9876543210fedcba9876543210\n");
        Modules.now = () => Today;
    }

    public void Dispose()
    {
        Modules.now = () => DateTime.Now;
        // A folder that cannot be deleted is left behind, so that cleaning up does not fail a test
        // that has passed.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    string Folder(string name) => Path.Combine(root, name);

    /// <summary>A launch of the game on <paramref name="folder"/> on the machine whose id is in <paramref name="machine"/>.</summary>
    static void LaunchOn(string folder, string machine)
    {
        // The device keys and the store are both opened on the folder before the loader runs,
        // because the load takes them from the statics.
        DeviceId.Use(DeviceId.Open(folder, new[] { machine }));
        SaveLoadData.Use(new FileStore(folder));
        Modules.ResetRegistry();
        var w = new World(5);
        Modules.world = w;
        var loader = new SceneObject("LoadData");
        loader.AddComponent<LoadDataGame>();
        w.Add(loader);
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Takes the folder's own files and no subfolders. The secret is among them, and that is
        // why a copied save can be read on another machine.
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    [Fact]
    public void A_data_folder_copied_to_another_machine_keeps_every_value()
    {
        LaunchOn(Folder("a"), machineA);
        SaveStoreTests.StoreEveryValue();
        // Copied after one launch, so each folder then counts its own second launch, and 2 is
        // expected on both machines.
        CopyFolder(Folder("a"), Folder("b"));

        LaunchOn(Folder("b"), machineB);
        SaveStoreTests.AssertEveryValue(2);
        Assert.Null(SaveLoadData.keptAside);
        // and back on the first machine
        LaunchOn(Folder("a"), machineA);
        SaveStoreTests.AssertEveryValue(2);
    }

    [Fact]
    public void The_folder_secret_is_made_once_kept_private_and_neither_identifier_reveals_the_other()
    {
        var first = DeviceId.Open(Folder("a"), new[] { machineA });
        // Opened with the other machine's id on purpose: the identifiers must follow the folder
        // and not the machine.
        var again = DeviceId.Open(Folder("a"), new[] { machineB });
        Assert.Equal((first.UserId, first.ScrambleKey), (again.UserId, again.ScrambleKey));
        string secretPath = Path.Combine(Folder("a"), DeviceId.SecretFileName);
        string secret = File.ReadAllText(secretPath).Trim();
        Assert.Matches("^[0-9a-f]{32}$", secret);
        // Windows has no Unix file modes, so the check that only the owner may read and write is
        // made on other systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(secretPath));

        Assert.Matches("^[0-9a-f]{64}$", first.UserId);
        Assert.Equal(16, first.ScrambleKey.Length);
        Assert.DoesNotContain(first.ScrambleKey[..5], first.UserId);
        Assert.DoesNotContain(secret, first.UserId);
        // The user id is not what the machine's id alone derives to; the last line shows the same
        // from the other side, with two folders on one machine giving different ids.
        Assert.NotEqual(DeviceId.Derive("0123456789abcdef0123456789abcdef"), first.UserId);
        // the machine's old key stays known, for saves made before
        Assert.Equal(DeviceId.Derive("0123456789abcdef0123456789abcdef")[..5], first.LegacyScrambleKey);
        Assert.NotEqual(first.UserId, DeviceId.Open(Folder("b"), new[] { machineA }).UserId);
    }

    [Fact]
    public void An_old_save_reads_back_on_the_machine_that_made_it_and_is_set_aside_on_another()
    {
        // as older builds wrote it: scrambled with the machine's key, no folder secret
        var old = new FileStore(Folder("a"));
        SaveLoadData.Use(old);
        SaveLoadData.khoaBiMat = DeviceId.Derive("0123456789abcdef0123456789abcdef")[..5];
        // values of two or more digits: a one-digit value could pass its check under another key by chance
        foreach (var (key, value) in new[] { ("SaveCoin", "120"), ("SaveKey", "45"), ("SaveSkis", "19"), ("SaveScore", "777") })
            SaveLoadData.SaveData(key, value, true);
        old.SetInt("SaveVersionCode", 2);
        // The values have to be on disk before the folder is copied. The copy is made before the
        // first launch too, since that launch rewrites the save under the folder's key.
        old.Flush();
        CopyFolder(Folder("a"), Folder("b"));

        LaunchOn(Folder("a"), machineA);
        Assert.Equal((120, 45, 19, 777f), (Modules.totalCoin, Modules.totalKey, Modules.totalSkis, Modules.totalScore));
        // rewritten in the new way: the folder now reads on any machine
        CopyFolder(Folder("a"), Folder("c"));
        // Machine B does not have the key of the old save, so reading it here proves that the
        // launch on A rewrote the values.
        LaunchOn(Folder("c"), machineB);
        Assert.Equal((120, 19), (Modules.totalCoin, Modules.totalSkis));

        LaunchOn(Folder("b"), machineB);
        Assert.Equal((0, 5), (Modules.totalCoin, Modules.totalSkis));
        Assert.NotNull(SaveLoadData.keptAside);
        // Exactly one file with the foreign suffix must appear beside the new save, with the old
        // entries in it, so the player's data is moved and not lost.
        var aside = Assert.Single(Directory.GetFiles(Folder("b"), FileStore.FileName + FileStore.ForeignSuffix + "*"));
        Assert.Contains("\"SaveCoin\"", File.ReadAllText(aside));
    }
}

/// <summary>
/// Boots the whole game, since the notice appears only once the store's state has been seen during
/// a launch. Each test prepares a store with one kind of trouble, or none, and checks the kind
/// shown.
/// </summary>
public sealed class StoreNoticeTests
{
    static StoreNotice Notice(GameHarness h) => h.Find("StoreNotice").GetComponent<StoreNotice>()!;

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_once_in_the_game_and_saving_goes_on()
    {
        var store = new MemoryStore { FailFlushes = true };
        var h = new GameHarness(store).BootToMenu();
        var notice = Notice(h);
        Assert.Equal(StoreNotice.Kind.NotWritten, notice.Showing);
        Assert.True(h.Find("PanelNotice").ActiveInHierarchy);
        Assert.Equal(AllLanguages.saveNotWritten[0], h.Find("TextNotice").GetComponent<UiLabel>()!.Text);

        // Half a second beyond the display time leaves room for the notice to close.
        h.Wait(notice.showSeconds + 0.5f);
        Assert.Equal(StoreNotice.Kind.None, notice.Showing);
        Assert.False(h.Find("PanelNotice").ActiveInHierarchy);

        // later failures are not told again, and every save still tries to write
        int flushes = store.FlushCount;
        Modules.totalCoin = 9;
        Modules.SaveCoin();
        h.Frames(2);
        // Exactly one more flush shows that the game still tries to write after a failure,
        // although the player is not told again.
        Assert.Equal(flushes + 1, store.FlushCount);
        Assert.Equal(StoreNotice.Kind.None, notice.Showing);
    }

    [Fact]
    public void A_sound_store_shows_no_notice()
    {
        var h = new GameHarness().BootToMenu();
        Assert.Equal(StoreNotice.Kind.None, Notice(h).Showing);
        Assert.False(h.Find("PanelNotice").ActiveInHierarchy);
    }

    [Fact]
    public void A_copy_that_does_not_own_the_data_folder_says_so()
    {
        // A read-only store stands for a folder held by another running copy. The player gets a
        // text of its own for this, not the one about failed writing.
        var h = new GameHarness(new MemoryStore { ReadOnly = true }).BootToMenu();
        Assert.Equal(StoreNotice.Kind.OtherCopy, Notice(h).Showing);
        Assert.Equal(AllLanguages.saveOtherCopy[0], h.Find("TextNotice").GetComponent<UiLabel>()!.Text);
    }

    [Fact]
    public void A_save_kept_aside_is_told_in_the_game()
    {
        var store = new MemoryStore();
        var other = DeviceId.FromSecret("77242fbb6673fd27ad10ade177ca6817");
        // values of two or more digits: a one-digit value could pass its check under another key by chance
        foreach (var (key, value) in new[] { ("SaveCoin", "120"), ("SaveKey", "45"), ("SaveSkis", "19"), ("SaveScore", "777") })
        {
            // Both halves are written straight into the store under a foreign device's key,
            // without changing the static key. The harness then boots with other keys and must
            // treat the save as not its own.
            store.SetString(key, value);
            store.SetString(key + "mh", SaveLoadData.MaHoaVigenere(value, other.ScrambleKey));
        }
        var h = new GameHarness(store).BootToMenu();
        Assert.Equal(StoreNotice.Kind.KeptAside, Notice(h).Showing);
        Assert.Single(store.KeptAside);
        Assert.Equal(0, Modules.totalCoin);
    }
}
