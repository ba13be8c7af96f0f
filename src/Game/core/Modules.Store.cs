using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>What a first launch owns: the one source of these defaults for the registry and the start-up load.</summary>
public static class FirstLaunch
{
    public const int coins = 0;
    public const int keys = 0;
    public const int hoverboards = 5;
    public const int headStarts = 3;
    public const int scoreBoosters = 0;
    public const float bestScore = 100f;
}

/// <summary>Reading the saved progress and settings at launch, and storing each of them.</summary>
public static partial class Modules
{
    /// <summary>The highest best score kept: the run score's seven-digit label cannot show more, and no run comes near it.</summary>
    public const int maxScore = 9_999_999;

    /// <summary><paramref name="total"/> plus <paramref name="add"/>, held within 0 and <paramref name="cap"/> instead of wrapping.</summary>
    public static int AddCapped(int total, long add, int cap = int.MaxValue) => (int)Math.Clamp(total + add, 0L, cap);
    /// <summary>The local date and time (a test fixes the day).</summary>
    public static Func<DateTime> now { get => Session.now; set => Session.now = value; }

    /// <summary>The device's system language; the platform layer sets it.</summary>
    public static Func<SystemLanguage> systemLanguage { get => Session.systemLanguage; set => Session.systemLanguage = value; }

    static readonly GameRandom fallbackRandom = new(Environment.TickCount);

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    static void SaveWhole(string key, int value) => SaveLoadData.SaveData(key, Text(value), true);

    /// <summary>Stores a total or count held within its sane range; the field takes the stored value.</summary>
    static void SaveWhole(string key, ref int value, int max)
    {
        value = Math.Clamp(value, 0, max);
        SaveWhole(key, value);
    }

    static int LoadWhole(string key, string fallback) => ParseSaturated(LoadText(key, fallback));

    /// <summary>A stored whole number read as the nearest value within 0 and <paramref name="max"/>.</summary>
    static int LoadWhole(string key, int fallback, int max) => (int)Math.Clamp(ParseWide(LoadText(key, Text(fallback))), 0L, max);

    /// <summary>
    /// The digit fold of <see cref="IntParseFast"/> held at the bounds of a long instead of wrapping, so that an
    /// over-long number reads as huge, and a sign as a fold, rather than as some other number.
    /// </summary>
    static long ParseWide(string value)
    {
        long result = 0;
        foreach (char c in value)
        {
            long next = result * 10 + (c - '0');
            if (result > long.MaxValue / 20 || result < long.MinValue / 20) return result > 0 ? long.MaxValue : long.MinValue;
            result = next;
        }
        return result;
    }

    static int ParseSaturated(string value) => (int)Math.Clamp(ParseWide(value), int.MinValue, int.MaxValue);

    /// <summary>The checked value of a scrambled key, or <paramref name="fallback"/> when it is missing or fails the check.</summary>
    static string LoadText(string key, string fallback)
    {
        string s = SaveLoadData.LoadData(key, true);
        return s.Length == 0 ? fallback : s;
    }

    /// <summary>A terrain point as thousandths, rounded half to even, with a leading "-" when negative.</summary>
    static string ScaledFraction(float value)
    {
        long thousandths = (long)MathF.Round(value * 1000f, MidpointRounding.ToEven);
        return thousandths.ToString(CultureInfo.InvariantCulture);
    }

    static float ParseScaledFraction(string s)
    {
        if (s.StartsWith('-')) return -(IntParseFast(s.Replace("-", "")) / 1000f);
        return IntParseFast(s) / 1000f;
    }

    static List<string> SplitCodes(string s) => new(s.Split(';'));

    /// <summary>Fills the registry from the store. Runs once per launch, before the menu is first reset.</summary>
    public static void LoadDataSave()
    {
        SaveLoadData.Open();

        totalScore = LoadWhole("SaveScore", MathUtil.RoundToInt(Math.Clamp(totalScore, 0f, maxScore)), maxScore);
        totalCoin = LoadWhole("SaveCoin", FirstLaunch.coins, int.MaxValue);
        totalKey = LoadWhole("SaveKey", FirstLaunch.keys, int.MaxValue);
        RaceCounters.Load();
        totalSkis = LoadWhole("SaveSkis", FirstLaunch.hoverboards, maxHoverboard);
        totalHeadStart = LoadWhole("SaveHeadStart", FirstLaunch.headStarts, maxHeadstart);
        totalScoreBooster = LoadWhole("SaveScoreBooster", FirstLaunch.scoreBoosters, maxScorebooster);
        codeHeroUse = LoadText("SaveBodyHero", "001");
        codeSkisUse = LoadText("SaveSkisHero", "001");
        levelUpgradeRocket = LoadWhole("SaveLevelRocket", 0, maxLevelItem);
        levelUpgradePower = LoadWhole("SaveLevelPower", 0, maxLevelItem);
        levelUpgradeMagnet = LoadWhole("SaveLevelMagnet", 0, maxLevelItem);
        levelUpgradeXPoint = LoadWhole("SaveLevelXPoint", 0, maxLevelItem);
        levelUpgradeCable = LoadWhole("SaveLevelCable", 0, maxLevelItem);
        levelUpgradeSkis = LoadWhole("SaveLevelSkis", 0, maxLevelItem);
        listHeroUnlock = SplitCodes(LoadText("SaveHeroUnlock", "001"));
        listSkisUnlock = SplitCodes(LoadText("SaveSkisUnlock", "001"));
        bonusFacebook = LoadText("SaveBonusFacebook", "No");

        // language: the device's own once, while it is one the game offers; else the stored choice
        bool languageFromDevice = false;
        autoCheckLang = LoadWhole("SaveCheckLanguage", "1");
        if (autoCheckLang == 1)
        {
            int i = AllLanguages.listLangShort.IndexOf(GetCountryPlayer.ToCountryCode(systemLanguage()));
            if (i >= 0 && i < AllLanguages.listSupport.Count && AllLanguages.listSupport[i])
            {
                indexLanguage = i;
                autoCheckLang = 0;
                SaveCheckLanguage();
                // the other settings are stored with it once they have been read (below), so that none is overwritten
                languageFromDevice = true;
            }
        }
        if (!languageFromDevice)
        {
            int i = AllLanguages.listLangShort.IndexOf(LoadText("SaveSetLanguage", "EN"));
            if (i < 0) i = 0;
            if (i < AllLanguages.listSupport.Count && AllLanguages.listSupport[i]) indexLanguage = i;
        }
        if (indexLanguage < 0) indexLanguage = 0;

        if (fbName == "Null" && indexLanguage < AllLanguages.topNoName.Count) fbName = AllLanguages.topNoName[indexLanguage];

        volumeBackground = LoadWhole("SaveSetVolumeBG", "1");
        volumeAction = LoadWhole("SaveSetVolumeAT", "1");
        reducedEffect = LoadWhole("SaveReducedEffect", "0");
        valueSensitivity = LoadWhole("SaveSensitivity", "60");
        countryEnemy = LoadWhole("SaveCountryEnemy", "1");
        curvedWorld = LoadWhole("SaveCurvedWorld", "1");
        clickRate = LoadWhole("SaveRateGame", "0");
        coinMaxInvite = LoadWhole("SaveCheckInviteFB", "5000");
        skyEffect = LoadWhole("SaveSkyEffect", "0");
        WindowSettings.Load();
        if (languageFromDevice) SaveSettingValue();

        // a new data version restarts the saved terrain progress
        var store = SaveLoadData.store;
        if (store.GetInt("SaveVersionCode", 0) != versionCode)
        {
            store.SetInt("SaveVersionCode", versionCode);
            store.Flush();
            SaveLoadData.DeleteVar("SaveIndexTypeTerrain");
            SaveLoadData.DeleteVar("SaveIndexRunTerrain");
            SaveLoadData.DeleteVar("SavePointRunTerrain");
            SaveLoadData.DeleteVar("SaveCodeRunTerrain");
        }

        indexTypeTerrain = LoadWhole("SaveIndexTypeTerrain", "0");
        indexRunTerrain = LoadWhole("SaveIndexRunTerrain", "0");
        pointRunTerrain = ParseScaledFraction(LoadText("SavePointRunTerrain", "0"));
        pointHeroTerrain = ParseScaledFraction(LoadText("SavePointHeroTerrain", "0"));
        listCodeTerrain = SaveLoadData.LoadData("SaveCodeRunTerrain", true);
        gameGuide = LoadText("SaveGameGuide", GuideYes);

        // a new calendar day brings new missions and challenges and refills the invitation coins
        var today = now();
        var day = LoadText("SaveOldDay", "1;1;2000").Split(';');
        bool sameDay = day.Length >= 3 && IntParseFast(day[0]) == today.Day && IntParseFast(day[1]) == today.Month &&
                       IntParseFast(day[2]) == today.Year;
        if (sameDay)
        {
            newMissions = false;
            newChallenge = false;
        }
        else
        {
            newMissions = true;
            newChallenge = true;
            SaveLoadData.SaveData("SaveOldDay", Text(today.Day) + ";" + Text(today.Month) + ";" + Text(today.Year), true);
            coinMaxInvite = 5000;
            SaveCheckInviteFB();
        }

        dataMissionsUse = SaveLoadData.LoadData("SaveDataMissions", true);
        dataChallengeUse = SaveLoadData.LoadData("SaveDataChallenge", true);
        dataMissionsOld = SaveLoadData.LoadData("SaveDataMissionsOld", true);
        dataChallengeOld = SaveLoadData.LoadData("SaveDataChallengeOld", true);

        var random = world?.Random ?? fallbackRandom;
        namePlayOnline = OnlineNames.Clean(SaveLoadData.LoadData("NetworkNamePlay", true));
        // a name the player chose is the name the top lists show
        if (namePlayOnline.Length > 0) fbName = namePlayOnline;
        else namePlayOnline = "Play" + Text(random.Range(0, 1000));
        nameRoomOnline = OnlineNames.Clean(SaveLoadData.LoadData("NetworkNameRoom", true));
        if (nameRoomOnline.Length == 0) nameRoomOnline = "Room" + Text(random.Range(0, 1000));

        var bonus = LoadText("SaveBonusWinFirst", "0;0;0").Split(';');
        bonusFirst = bonus.Length > 0 ? IntParseFast(bonus[0]) : 0;
        bonusWin = bonus.Length > 1 ? IntParseFast(bonus[1]) : 0;
        totalWin = bonus.Length > 2 ? IntParseFast(bonus[2]) : 0;
    }

    // ---- store operations: the caller changes the field, then stores it ----------------------

    public static void SaveScore()
    {
        totalScore = Math.Clamp(totalScore, 0f, maxScore);
        SaveWhole("SaveScore", MathUtil.RoundToInt(totalScore));
    }

    public static void SaveCoin() => SaveWhole("SaveCoin", ref Session.Profile.totalCoin, int.MaxValue);
    public static void SaveKey() => SaveWhole("SaveKey", ref Session.Profile.totalKey, int.MaxValue);
    public static void SaveSkis() => SaveWhole("SaveSkis", ref Session.Profile.totalSkis, maxHoverboard);
    public static void SaveHeadStart() => SaveWhole("SaveHeadStart", ref Session.Profile.totalHeadStart, maxHeadstart);
    public static void SaveScoreBooster() => SaveWhole("SaveScoreBooster", ref Session.Profile.totalScoreBooster, maxScorebooster);
    public static void SaveBodyHero() => SaveLoadData.SaveData("SaveBodyHero", codeHeroUse, true);
    public static void SaveSkisHero() => SaveLoadData.SaveData("SaveSkisHero", codeSkisUse, true);
    public static void SaveLevelRocket() => SaveWhole("SaveLevelRocket", ref Session.Profile.levelUpgradeRocket, maxLevelItem);
    public static void SaveLevelPower() => SaveWhole("SaveLevelPower", ref Session.Profile.levelUpgradePower, maxLevelItem);
    public static void SaveLevelMagnet() => SaveWhole("SaveLevelMagnet", ref Session.Profile.levelUpgradeMagnet, maxLevelItem);
    public static void SaveLevelXPoint() => SaveWhole("SaveLevelXPoint", ref Session.Profile.levelUpgradeXPoint, maxLevelItem);
    public static void SaveLevelCable() => SaveWhole("SaveLevelCable", ref Session.Profile.levelUpgradeCable, maxLevelItem);
    public static void SaveLevelSkis() => SaveWhole("SaveLevelSkis", ref Session.Profile.levelUpgradeSkis, maxLevelItem);
    public static void SaveListHeroUnlock() => SaveLoadData.SaveData("SaveHeroUnlock", string.Join(";", listHeroUnlock), true);
    public static void SaveListSkisUnlock() => SaveLoadData.SaveData("SaveSkisUnlock", string.Join(";", listSkisUnlock), true);
    public static void SaveBonusFacebook() => SaveLoadData.SaveData("SaveBonusFacebook", bonusFacebook, true);
    public static void SaveCheckLanguage() => SaveWhole("SaveCheckLanguage", autoCheckLang);

    /// <summary>Stores the language code and every setting of the settings dialog.</summary>
    public static void SaveSettingValue()
    {
        var codes = AllLanguages.listLangShort;
        string code = indexLanguage >= 0 && indexLanguage < codes.Count ? codes[indexLanguage] : "EN";
        SaveLoadData.SaveData("SaveSetLanguage", code, true);
        SaveWhole("SaveSetVolumeBG", volumeBackground);
        SaveWhole("SaveSetVolumeAT", volumeAction);
        SaveWhole("SaveReducedEffect", reducedEffect);
        SaveWhole("SaveSkyEffect", skyEffect);
        SaveWhole("SaveSensitivity", valueSensitivity);
        SaveWhole("SaveCountryEnemy", countryEnemy);
        SaveWhole("SaveCurvedWorld", curvedWorld);
        WindowSettings.Save();
    }

    public static void SaveRateGame() => SaveWhole("SaveRateGame", clickRate);
    public static void SaveCheckInviteFB() => SaveWhole("SaveCheckInviteFB", coinMaxInvite);
    public static void SaveIndexTypeTerrain() => SaveWhole("SaveIndexTypeTerrain", indexTypeTerrain);
    public static void SaveIndexRunTerrain() => SaveWhole("SaveIndexRunTerrain", indexRunTerrain);
    public static void SavePointRunTerrain() => SaveLoadData.SaveData("SavePointRunTerrain", ScaledFraction(pointRunTerrain), true);
    public static void SavePointHeroTerrain() => SaveLoadData.SaveData("SavePointHeroTerrain", ScaledFraction(pointHeroTerrain), true);
    public static void SaveCodeRunTerrain() => SaveLoadData.SaveData("SaveCodeRunTerrain", listCodeTerrain, true);
    public static void SaveGameGuide() => SaveLoadData.SaveData("SaveGameGuide", gameGuide, true);
    public static void SaveDataMissions() => SaveLoadData.SaveData("SaveDataMissions", dataMissionsUse, true);
    public static void SaveDataChallenge() => SaveLoadData.SaveData("SaveDataChallenge", dataChallengeUse, true);
    public static void SaveDataMissionsOld() => SaveLoadData.SaveData("SaveDataMissionsOld", dataMissionsOld, true);
    public static void SaveDataChallengeOld() => SaveLoadData.SaveData("SaveDataChallengeOld", dataChallengeOld, true);
    public static void SaveNetworkNamePlay() => SaveLoadData.SaveData("NetworkNamePlay", namePlayOnline, true);
    public static void SaveNetworkNameRoom() => SaveLoadData.SaveData("NetworkNameRoom", nameRoomOnline, true);
    public static void SaveBonusWinFirst() =>
        SaveLoadData.SaveData("SaveBonusWinFirst", Text(bonusFirst) + ";" + Text(bonusWin) + ";" + Text(totalWin), true);

    // ---- date-time records ------------------------------------------------------------------

    /// <summary>Stores the local date-time now as six plain ints under <paramref name="firstSave"/>.</summary>
    public static void SaveNewDateTime(string firstSave)
    {
        var t = now();
        var store = SaveLoadData.store;
        store.SetInt(firstSave + "Year", t.Year);
        store.SetInt(firstSave + "Month", t.Month);
        store.SetInt(firstSave + "Day", t.Day);
        store.SetInt(firstSave + "Hour", t.Hour);
        store.SetInt(firstSave + "Minute", t.Minute);
        store.SetInt(firstSave + "Second", t.Second);
        store.Flush();
    }

    /// <summary>The local date-time stored under <paramref name="firstSave"/>; missing parts (or a record that is no date) read as now.</summary>
    public static DateTime LoadOldDateTime(string firstSave)
    {
        var t = now();
        var store = SaveLoadData.store;
        int year = store.GetInt(firstSave + "Year", t.Year);
        int month = store.GetInt(firstSave + "Month", t.Month);
        int day = store.GetInt(firstSave + "Day", t.Day);
        int hour = store.GetInt(firstSave + "Hour", t.Hour);
        int minute = store.GetInt(firstSave + "Minute", t.Minute);
        int second = store.GetInt(firstSave + "Second", t.Second);
        if (year < 1 || year > 9999 || month < 1 || month > 12 || day < 1 || day > DateTime.DaysInMonth(year, month) ||
            hour < 0 || hour > 23 || minute < 0 || minute > 59 || second < 0 || second > 59)
            return t;
        return new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local);
    }

    /// <summary>Applies <see cref="valueSensitivity"/> to the swipe thresholds.</summary>
    public static void UpdateValueSensitivity()
    {
        PageMainGame.Of(world)?.ApplySensitivity(valueSensitivity);
    }
}
