using System.Globalization;
using System.Reflection;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Every visible text of the game, one entry per language in the order of <see cref="listLangShort"/>, and the
/// fonts and flags of each language. Read entry <see cref="Modules.indexLanguage"/> of a key, or use
/// <see cref="Text"/>. Item tables are read item first, language second.
/// Filled once, the first time the class is used; the texts never change afterwards.
/// </summary>
public static class AllLanguages
{
    public const int LanguageCount = 11;

    public static readonly string gameName = GameNameFor(ProductName());

    // Each language's texts by key; the table rows below are drawn from these, falling back to English.
    private static readonly Dictionary<string, string>[] languageTexts =
    {
        English(), Russian(), French(), German(), Spanish(), Portuguese(),
        Arabic(), Japanese(), Korean(), Chinese(), Vietnamese(),
    };

    // ---- languages ----------------------------------------------------------------------------------

    /// <summary>Flag per language; set by the resource holder at start.</summary>
    public static List<Texture?> listIconLang = Slots<Texture>();
    /// <summary>Font set A (titles, buttons, short labels) per language; set by the resource holder at start.</summary>
    public static List<FontAsset?> listFontLangA = Slots<FontAsset>();
    /// <summary>Font set B (notes and descriptions) per language; set by the resource holder at start.</summary>
    public static List<FontAsset?> listFontLangB = Slots<FontAsset>();

    public static readonly List<bool> listSupport = new() { true, true, true, true, true, true, true, true, true, true, true };
    public static readonly List<string> listLanguage = new()
    {
        "English", "Русский", "Français", "Deutsche", "Español", "Português", "عربى", "日本語", "한국어", "中文", "Tiếng Việt",
    };
    public static readonly List<string> listLangShort = new() { "EN", "RU", "FR", "DE", "ES", "PT", "SA", "JP", "KR", "CN", "VN" };

    // ---- menu and dialogs ---------------------------------------------------------------------------

    public static readonly List<string> menuWaitMoment = Row(nameof(menuWaitMoment));
    public static readonly List<string> menuTapToPlay = Row(nameof(menuTapToPlay));
    public static readonly List<string> menuGetFree = Row(nameof(menuGetFree));
    public static readonly List<string> menuOn = Row(nameof(menuOn));
    public static readonly List<string> menuOff = Row(nameof(menuOff));
    public static readonly List<string> menuLow = Row(nameof(menuLow));
    public static readonly List<string> menuMedium = Row(nameof(menuMedium));
    public static readonly List<string> menuHigh = Row(nameof(menuHigh));
    public static readonly List<string> menuFriend = Row(nameof(menuFriend));
    public static readonly List<string> menuCountry = Row(nameof(menuCountry));
    public static readonly List<string> menuApply = Row(nameof(menuApply));
    public static readonly List<string> menuCancel = Row(nameof(menuCancel));
    public static readonly List<string> menuUpVideo = Row(nameof(menuUpVideo));
    public static readonly List<string> menuMissions = Row(nameof(menuMissions));
    public static readonly List<string> menuChallenge = Row(nameof(menuChallenge));
    public static readonly List<string> menuTitleMissions = Row(nameof(menuTitleMissions));
    public static readonly List<string> menuTitleChallenge = Row(nameof(menuTitleChallenge));
    public static readonly List<string> menuNoMissions = Row(nameof(menuNoMissions));
    public static readonly List<string> menuNoChallenge = Row(nameof(menuNoChallenge));
    public static readonly List<string> menuNoteMissions = Row(nameof(menuNoteMissions));
    public static readonly List<string> menuNoteChallenge = Row(nameof(menuNoteChallenge));
    public static readonly List<string> menuTopRun = Row(nameof(menuTopRun));
    public static readonly List<string> menuHero = Row(nameof(menuHero));
    public static readonly List<string> menuShop = Row(nameof(menuShop));
    public static readonly List<string> menuOnline = Row(nameof(menuOnline));
    public static readonly List<string> menuPlay = Row(nameof(menuPlay));
    public static readonly List<string> menuGetHoverboard = Row(nameof(menuGetHoverboard));
    public static readonly List<string> menuGetKeys = Row(nameof(menuGetKeys));
    public static readonly List<string> menuShare = Row(nameof(menuShare));
    public static readonly List<string> menuButtonShare = Row(nameof(menuButtonShare));
    public static readonly List<string> menuNoteShare = Row(nameof(menuNoteShare));
    public static readonly List<string> menuInvite = Row(nameof(menuInvite));
    public static readonly List<string> menuButtonInvite = Row(nameof(menuButtonInvite));
    public static readonly List<string> menuNoteInvite = Row(nameof(menuNoteInvite));
    public static readonly List<string> menuFindOpponents = Row(nameof(menuFindOpponents));
    public static readonly List<string> menuRate = Row(nameof(menuRate));
    public static readonly List<string> menuButtonRate = Row(nameof(menuButtonRate));
    public static readonly List<string> menuNoteRate = Row(nameof(menuNoteRate));
    public static readonly List<string> menuNoteHoverboard = Row(nameof(menuNoteHoverboard));
    public static readonly List<string> menuNoteKeys = Row(nameof(menuNoteKeys));
    public static readonly List<string> menuPleaseWait = Row(nameof(menuPleaseWait));
    public static readonly List<string> menuClickView = Row(nameof(menuClickView));
    public static readonly List<string> menuSetting = Row(nameof(menuSetting));
    public static readonly List<string> menuLanguage = Row(nameof(menuLanguage));
    public static readonly List<string> menuBGMusic = Row(nameof(menuBGMusic));
    public static readonly List<string> menuActionSound = Row(nameof(menuActionSound));
    public static readonly List<string> menuLevelEffect = Row(nameof(menuLevelEffect));
    public static readonly List<string> menuSkyEffect = Row(nameof(menuSkyEffect));
    public static readonly List<string> menuSensitivity = Row(nameof(menuSensitivity));
    public static readonly List<string> menuSpeedJump = Row(nameof(menuSpeedJump));
    public static readonly List<string> menuCompititor = Row(nameof(menuCompititor));
    public static readonly List<string> menuCurvedWorld = Row(nameof(menuCurvedWorld));
    public static readonly List<string> menuPrivacyPolicy = Row(nameof(menuPrivacyPolicy));
    public static readonly List<string> menuQuitGame = Row(nameof(menuQuitGame));
    public static readonly List<string> menuInforDetail = Row(nameof(menuInforDetail));
    public static readonly List<string> menuInforStart = Row(nameof(menuInforStart));
    public static readonly List<string> menuInforEnd = Row(nameof(menuInforEnd));
    public static readonly List<string> menuMessageInvite = Row(nameof(menuMessageInvite));
    public static readonly List<string> menuTitleInvite = Row(nameof(menuTitleInvite));

    // ---- the run and its dialogs --------------------------------------------------------------------

    public static readonly List<string> playBonus = Row(nameof(playBonus));
    public static readonly List<string> playRoad = Row(nameof(playRoad));
    public static readonly List<string> playWinTop = Row(nameof(playWinTop));
    public static readonly List<string> playLoseTop = Row(nameof(playLoseTop));
    public static readonly List<string> playWinDown = Row(nameof(playWinDown));
    public static readonly List<string> playLoseDown = Row(nameof(playLoseDown));
    public static readonly List<string> playYouWin = Row(nameof(playYouWin));
    public static readonly List<string> playYouLose = Row(nameof(playYouLose));
    public static readonly List<string> playCoins = Row(nameof(playCoins));
    public static readonly List<string> playWinXTimes = Row(nameof(playWinXTimes));
    public static readonly List<string> playBonusTitle = Row(nameof(playBonusTitle));
    public static readonly List<string> playBonusButton = Row(nameof(playBonusButton));
    public static readonly List<string> playBonusContent = Row(nameof(playBonusContent));
    public static readonly List<string> playHighScore = Row(nameof(playHighScore));
    public static readonly List<string> playSwipeLeft = Row(nameof(playSwipeLeft));
    public static readonly List<string> playSwipeRight = Row(nameof(playSwipeRight));
    public static readonly List<string> playSwipeUp = Row(nameof(playSwipeUp));
    public static readonly List<string> playSwipeDown = Row(nameof(playSwipeDown));
    public static readonly List<string> playUseHoverboard = Row(nameof(playUseHoverboard));
    public static readonly List<string> playUseHoverbike = Row(nameof(playUseHoverbike));
    public static readonly List<string> playKeysLeft = Row(nameof(playKeysLeft));
    public static readonly List<string> playKeysRight = Row(nameof(playKeysRight));
    public static readonly List<string> playKeysUp = Row(nameof(playKeysUp));
    public static readonly List<string> playKeysDown = Row(nameof(playKeysDown));
    public static readonly List<string> playKeysHoverboard = Row(nameof(playKeysHoverboard));
    public static readonly List<string> playKeysHoverbike = Row(nameof(playKeysHoverbike));
    public static readonly List<string> playBeginMove = Row(nameof(playBeginMove));
    public static readonly List<string> playSaveMe = Row(nameof(playSaveMe));
    public static readonly List<string> playSetting = Row(nameof(playSetting));
    public static readonly List<string> playGoHome = Row(nameof(playGoHome));
    public static readonly List<string> playStartIn = Row(nameof(playStartIn));
    public static readonly List<string> playKeyNeed = Row(nameof(playKeyNeed));
    public static readonly List<string> saveNotWritten = Row(nameof(saveNotWritten));
    public static readonly List<string> saveKeptAside = Row(nameof(saveKeptAside));
    public static readonly List<string> saveOtherCopy = Row(nameof(saveOtherCopy));

    // ---- characters and boards (descriptions indexed by noteHero, noteSkis) -------------------------

    public static readonly List<string> heroCharacters = Row(nameof(heroCharacters));
    public static readonly List<string> heroHoverboard = Row(nameof(heroHoverboard));
    public static readonly List<string> heroNotEnough = Row(nameof(heroNotEnough));
    public static readonly List<string> heroSelected = Row(nameof(heroSelected));
    public static readonly List<string> heroUnlocked = Row(nameof(heroUnlocked));
    public static readonly List<List<string>> heroInfoHero = Items(nameof(heroInfoHero));
    public static readonly List<List<string>> heroInfoHoverboard = Items(nameof(heroInfoHoverboard));

    // ---- results page -------------------------------------------------------------------------------

    public static readonly List<string> topScore = Row(nameof(topScore));
    public static readonly List<string> topNoName = Row(nameof(topNoName));
    public static readonly List<string> topDoubleCoin = Row(nameof(topDoubleCoin));
    public static readonly List<string> topLoading = Row(nameof(topLoading));
    public static readonly List<string> topTopFriend = Row(nameof(topTopFriend));
    public static readonly List<string> topTopCountry = Row(nameof(topTopCountry));
    public static readonly List<string> topTopWorld = Row(nameof(topTopWorld));
    public static readonly List<string> topTopMultiplayer = Row(nameof(topTopMultiplayer));
    public static readonly List<string> topLoginFacebook = Row(nameof(topLoginFacebook));
    public static readonly List<string> topNoteGetStart = Row(nameof(topNoteGetStart));
    public static readonly List<string> topNoteGetEnd = Row(nameof(topNoteGetEnd));

    // ---- shop ---------------------------------------------------------------------------------------

    public static readonly List<string> shopButtonBuy = Row(nameof(shopButtonBuy));
    public static readonly List<string> shopBuyItem = Row(nameof(shopBuyItem));
    public static readonly List<string> shopUpgrades = Row(nameof(shopUpgrades));
    public static readonly List<string> shopSingleUse = Row(nameof(shopSingleUse));
    public static readonly List<string> shopTotal = Row(nameof(shopTotal));
    public static readonly List<string> shopUseRight = Row(nameof(shopUseRight));
    public static readonly List<string> shopNotEnough = Row(nameof(shopNotEnough));
    public static readonly List<string> shopMaxLevel = Row(nameof(shopMaxLevel));
    public static readonly List<string> shopMaxNumber = Row(nameof(shopMaxNumber));
    public static readonly List<string> shopHoverboard = Row(nameof(shopHoverboard));
    public static readonly List<string> shopChestBox = Row(nameof(shopChestBox));
    public static readonly List<string> shopHeadStart = Row(nameof(shopHeadStart));
    public static readonly List<string> shopScoreBooster = Row(nameof(shopScoreBooster));
    public static readonly List<string> shopJetpack = Row(nameof(shopJetpack));
    public static readonly List<string> shopSneaker = Row(nameof(shopSneaker));
    public static readonly List<string> shopCoinMagnet = Row(nameof(shopCoinMagnet));
    public static readonly List<string> shop2xMultiplier = Row(nameof(shop2xMultiplier));
    public static readonly List<string> shopHoverbike = Row(nameof(shopHoverbike));
    public static readonly List<string> shopDetailUpgrades = Row(nameof(shopDetailUpgrades));
    public static readonly List<string> shopDetailHoverboard = Row(nameof(shopDetailHoverboard));
    public static readonly List<string> shopDetailChestbox = Row(nameof(shopDetailChestbox));
    public static readonly List<string> shopDetailHeadstart = Row(nameof(shopDetailHeadstart));
    public static readonly List<string> shopDetailScoreBooster = Row(nameof(shopDetailScoreBooster));

    // ---- rewarded-video offers ----------------------------------------------------------------------

    public static readonly List<string> freeCoin = Row(nameof(freeCoin));
    public static readonly List<string> videoEarnFreeCoin = Row(nameof(videoEarnFreeCoin));
    public static readonly List<string> videoEarnFreeKey = Row(nameof(videoEarnFreeKey));
    public static readonly List<string> free = Row(nameof(free));
    public static readonly List<string> ads = Row(nameof(ads));
    public static readonly List<string> coins = Row(nameof(coins));
    public static readonly List<string> freeVideo = Row(nameof(freeVideo));
    public static readonly List<string> videoRevive = Row(nameof(videoRevive));
    public static readonly List<string> videoNone = Row(nameof(videoNone));
    public static readonly List<string> videoEarned = Row(nameof(videoEarned));

    // ---- new best score and mystery box (prizes indexed by indexInfo) -------------------------------

    public static readonly List<string> otherNewHighScore = Row(nameof(otherNewHighScore));
    public static readonly List<string> otherTapContinue = Row(nameof(otherTapContinue));
    public static readonly List<string> otherTapOpen = Row(nameof(otherTapOpen));
    public static readonly List<List<string>> otherNameItemBonus = Items(nameof(otherNameItemBonus));
    public static readonly List<List<string>> otherInfoItemBonus = Items(nameof(otherInfoItemBonus));

    // ---- reminder notification ----------------------------------------------------------------------

    public static readonly List<string> notifiTitle = Same(gameName);
    public static readonly List<string> notifiContent = Row(nameof(notifiContent));

    // Explicit so that the table is filled on first use (the invite bonus is read at that moment), not earlier.
    static AllLanguages() { }

    // ---- lookup -------------------------------------------------------------------------------------

    /// <summary>Entry <see cref="Modules.indexLanguage"/> of <paramref name="key"/>; English when the index is out of range.</summary>
    public static string Text(List<string> key)
    {
        if (key.Count == 0) return "";
        int i = Modules.indexLanguage;
        return (uint)i < (uint)key.Count ? key[i] : key[0];
    }

    /// <summary>Font set A of the current language (English's when the index is out of range); null until fonts are set.</summary>
    public static FontAsset? FontA() => Pick(listFontLangA);

    /// <summary>Font set B of the current language (English's when the index is out of range); null until fonts are set.</summary>
    public static FontAsset? FontB() => Pick(listFontLangB);

    private static FontAsset? Pick(List<FontAsset?>? fonts)
    {
        if (fonts is null || fonts.Count == 0) return null;
        int i = Modules.indexLanguage;
        return (uint)i < (uint)fonts.Count ? fonts[i] : fonts[0];
    }

    /// <summary>"Dashling" for the product "Dashling" (or no product name), "Brisklet" for any other product.</summary>
    internal static string GameNameFor(string? productName) => (productName ?? "Dashling") == "Dashling" ? "Dashling" : "Brisklet";

    internal static string? ProductName() =>
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;

    // ---- building -----------------------------------------------------------------------------------

    private static List<T?> Slots<T>() where T : class
    {
        var list = new List<T?>(LanguageCount);
        for (int i = 0; i < LanguageCount; i++) list.Add(null);
        return list;
    }

    private static List<string> Same(string text)
    {
        var row = new List<string>(LanguageCount);
        for (int i = 0; i < LanguageCount; i++) row.Add(text);
        return row;
    }

    /// <summary>One text per language; a language without its own text for the key shows the English one.</summary>
    private static List<string> Row(string key)
    {
        string english = languageTexts[0][key];
        var row = new List<string>(LanguageCount);
        for (int i = 0; i < LanguageCount; i++)
            row.Add(languageTexts[i].TryGetValue(key, out var text) ? text : english);
        return row;
    }

    /// <summary>An item table: as many items as English has rows for the key, each a row over the languages.</summary>
    private static List<List<string>> Items(string key)
    {
        var table = new List<List<string>>();
        while (languageTexts[0].ContainsKey(At(key, table.Count))) table.Add(Row(At(key, table.Count)));
        return table;
    }

    /// <summary>The key of row <paramref name="item"/> of an item table.</summary>
    private static string At(string key, int item) => key + "[" + item.ToString(CultureInfo.InvariantCulture) + "]";

    // ---- the texts of each language -----------------------------------------------------------------
    // Every key has an English text. The other languages hold what has been translated so far; keys
    // they leave out show the English text. Composed texts embed gameName and the invite bonus as they
    // are when the table is filled.

    private static Dictionary<string, string> English()
    {
        string invite = Modules.coinBonusInvite.ToString(CultureInfo.InvariantCulture);
        return new Dictionary<string, string>
        {
            [nameof(menuWaitMoment)] = "Wait a moment...",
            [nameof(menuTapToPlay)] = "Tap to play",
            [nameof(menuGetFree)] = "Get free Keys, Hoverboard",
            [nameof(menuOn)] = "On",
            [nameof(menuOff)] = "Off",
            [nameof(menuLow)] = "Low",
            [nameof(menuMedium)] = "Medium",
            [nameof(menuHigh)] = "High",
            [nameof(menuFriend)] = "Friend",
            [nameof(menuCountry)] = "Country",
            [nameof(menuApply)] = "Apply",
            [nameof(menuCancel)] = "Cancel",
            [nameof(menuUpVideo)] = "SHARE VIDEO",
            [nameof(menuMissions)] = "MISSIONS",
            [nameof(menuChallenge)] = "CHALLENGE",
            [nameof(menuTitleMissions)] = "Collect items",
            [nameof(menuTitleChallenge)] = "Collect letters",
            [nameof(menuNoMissions)] = "No missions",
            [nameof(menuNoChallenge)] = "No challenge",
            [nameof(menuNoteMissions)] = "While running, you will see different items on your way. Pick them up, if you collect the neccessary number, you will be rewarded with the gift as shown above.",
            [nameof(menuNoteChallenge)] = "While running, you will see the alphabet shown on the road. Pick them up, if you collect the full letters in the word above, you will be rewarded with a random gift.",
            [nameof(menuTopRun)] = "TOP RUN",
            [nameof(menuHero)] = "HERO",
            [nameof(menuShop)] = "SHOP",
            [nameof(menuOnline)] = "ONLINE",
            [nameof(menuPlay)] = "PLAY",
            [nameof(menuGetHoverboard)] = "GET HOVERBOARD",
            [nameof(menuGetKeys)] = "GET KEYS",
            [nameof(menuShare)] = "SHARE",
            [nameof(menuButtonShare)] = "SHARE NOW",
            [nameof(menuNoteShare)] = "Share this game with your friends on your Facebook page to unlock <color=green>Stela</color> for free.",
            [nameof(menuInvite)] = "INVITE",
            [nameof(menuButtonInvite)] = "INVITE NOW",
            [nameof(menuNoteInvite)] = "Send out invitations to your friends <color=green>(" + invite + " coins/ friend)</color>. The more friends you invite, the more coins you will get.",
            [nameof(menuFindOpponents)] = "FIND OPPONENTS",
            [nameof(menuRate)] = "REVIEW",
            [nameof(menuButtonRate)] = "RATE",
            [nameof(menuNoteRate)] = "<color=green>Rate</color> and review.",
            [nameof(menuNoteHoverboard)] = "Click the button below to get free <color=green>HOVERBOARD</color>.",
            [nameof(menuNoteKeys)] = "Click the button below to get free <color=orange>KEYS</color>.",
            [nameof(menuPleaseWait)] = "Please wait!",
            [nameof(menuClickView)] = "Click view",
            [nameof(menuSetting)] = "SETTINGS",
            [nameof(menuLanguage)] = "LANGUAGE",
            [nameof(menuBGMusic)] = "BACKGROUND MUSIC",
            [nameof(menuActionSound)] = "GAME SOUNDS",
            [nameof(menuLevelEffect)] = "LEVEL OF EFFECTS",
            [nameof(menuSkyEffect)] = "SKY EFFECTS",
            [nameof(menuSensitivity)] = "SENSITIVITY",
            [nameof(menuSpeedJump)] = "JUMP UP SPEED",
            [nameof(menuCompititor)] = "COMPETITOR\n(Need to reset)",
            [nameof(menuCurvedWorld)] = "CURVED WORLD",
            [nameof(menuPrivacyPolicy)] = "PRIVACY POLICY",
            [nameof(menuQuitGame)] = "QUIT GAME",
            [nameof(menuInforDetail)] = gameName + " is a fun, addicting, endless running game.",
            [nameof(menuInforStart)] = "I scored",
            [nameof(menuInforEnd)] = "points, in " + gameName + ", what about you?",
            [nameof(menuMessageInvite)] = "Come play this great game!",
            [nameof(menuTitleInvite)] = "INVITE FRIENDS",
            [nameof(playBonus)] = "BONUS",
            [nameof(playRoad)] = "ROAD",
            [nameof(playWinTop)] = "YOU",
            [nameof(playLoseTop)] = "YOU",
            [nameof(playWinDown)] = "WIN",
            [nameof(playLoseDown)] = "LOSE",
            [nameof(playYouWin)] = "YOU WIN",
            [nameof(playYouLose)] = "YOU LOSE",
            [nameof(playCoins)] = "coins",
            [nameof(playWinXTimes)] = "WIN ? TIMES",
            [nameof(playBonusTitle)] = "BONUS",
            [nameof(playBonusButton)] = "OKAY",
            [nameof(playBonusContent)] = "You get <color=orange>5000</color> coins and unlock the <color=green>Outspace SL</color> for the first time play.",
            [nameof(playHighScore)] = "HIGH SCORE",
            [nameof(playSwipeLeft)] = "Swipe left",
            [nameof(playSwipeRight)] = "Swipe right",
            [nameof(playSwipeUp)] = "Swipe up",
            [nameof(playSwipeDown)] = "Swipe down",
            [nameof(playUseHoverboard)] = "Double tap to\nuse <color=lime>HOVERBOARD</color>",
            [nameof(playUseHoverbike)] = "To use <color=lime>HOVERBIKE</color>\nTap the button with the icon",
            [nameof(playKeysLeft)] = "or press Left or A",
            [nameof(playKeysRight)] = "or press Right or D",
            [nameof(playKeysUp)] = "or press Up or W",
            [nameof(playKeysDown)] = "or press Down or S",
            [nameof(playKeysHoverboard)] = "or press Space",
            [nameof(playKeysHoverbike)] = "or click it",
            [nameof(playBeginMove)] = "Gorgeous moves!\n<color=lime>Let's GO!</color>",
            [nameof(playSaveMe)] = "Save me!",
            [nameof(playSetting)] = "SETTINGS",
            [nameof(playGoHome)] = "HOME",
            [nameof(playStartIn)] = "Resume in",
            [nameof(playKeyNeed)] = "NEED KEYS:",
            [nameof(saveNotWritten)] = "Progress cannot be saved: the data folder cannot be written.\nIt is kept for now and saved as soon as the folder can be written.",
            [nameof(saveKeptAside)] = "The saved progress found was made for another data folder and cannot be read here.\nIt is kept aside untouched; this game starts afresh.",
            [nameof(saveOtherCopy)] = "Another copy of the game is using this data folder.\nProgress made in this window is not saved.",
            [nameof(heroCharacters)] = "CHARACTERS",
            [nameof(heroHoverboard)] = "HOVERBOARD",
            [nameof(heroNotEnough)] = "NOT ENOUGH",
            [nameof(heroSelected)] = "SELECTED",
            [nameof(heroUnlocked)] = "UNLOCKED",
            [At(nameof(heroInfoHero), 0)] = "Name: PanPan\nMale\nChinese\n 14 years old\nHobbies: Parkour",
            [At(nameof(heroInfoHero), 1)] = "Name: Baby\nMale\nAmerican\n8 years old\nHobbies: Dancing",
            [At(nameof(heroInfoHero), 2)] = "Name: Beibei\nFemale\nGermany\n3 years old\nHobbies: Running",
            [At(nameof(heroInfoHero), 3)] = "Name: TuanTuan\nMale\nChinese\n14 years old\nHobbies: Martial Arts",
            [At(nameof(heroInfoHero), 4)] = "Name: YuanYuan\nFemale\nFrance\n14 years old\nHobbies: Mystical Adventures",
            [At(nameof(heroInfoHero), 5)] = "Name: HuanHuan\nFemale\nJapanese\n10 years old\nHobbies: Rock music",
            [At(nameof(heroInfoHero), 6)] = "Name: ChuangChuang\nThailand\nHobbies: Loves to Party",
            [At(nameof(heroInfoHero), 7)] = "Name: Kiki\nAmerican\nHobbies: Loves to Party",
            [At(nameof(heroInfoHero), 8)] = "Name: TongTong\nFemale\n14 years old\nHobbies: Rock music",
            [At(nameof(heroInfoHero), 9)] = "Name: AnAn\nMale\nHong Kong\n16 years old\nHobbies: Running",
            [At(nameof(heroInfoHero), 10)] = "Name: XingXing\nMale\nMalaysia\n10 years old\nHobbies: Running",
            [At(nameof(heroInfoHero), 11)] = "Name: XiXi\nFemale\nChinese\n8 years old\nHobbies: Running",
            [At(nameof(heroInfoHero), 12)] = "Name: KaiKai\nMale\nMacao\n16 years old\nHobbies: Running",
            [At(nameof(heroInfoHoverboard), 0)] = "Tourister 2000\nLength: 75 cm\nWidth: 24 cm\nWeight: 2.0 kg",
            [At(nameof(heroInfoHoverboard), 1)] = "Outspace SL\nLength: 70 cm\nWidth: 22 cm\nWeight: 2.5 kg",
            [At(nameof(heroInfoHoverboard), 2)] = "Splitex G Force\nLength: 65 cm\nWidth: 20 cm\nWeight: 1.5 kg",
            [At(nameof(heroInfoHoverboard), 3)] = "Speedster\nLength: 80 cm\nWidth: 26 cm\nWeight: 2.2 kg",
            [At(nameof(heroInfoHoverboard), 4)] = "Impedus Magnus\nLength: 82 cm\nWidth: 30 cm\nWeight: 2.5 kg",
            [At(nameof(heroInfoHoverboard), 5)] = "Hunny Bunny\nLength: 78 cm\nWidth: 25 cm\nWeight: 1.8 kg",
            [At(nameof(heroInfoHoverboard), 6)] = "Rock Guitar\nLength: 88 cm\nWidth: 23 cm\nWeight: 2.1 kg",
            [At(nameof(heroInfoHoverboard), 7)] = "Gold Wings of Horus\nLength: 80 cm\nWidth: 28 cm\nWeight: 0.5 kg",
            [At(nameof(heroInfoHoverboard), 8)] = "Kareta\nLength: 75 cm\nWidth: 40 cm\nWeight: 3.5 kg",
            [At(nameof(heroInfoHoverboard), 9)] = "Turbo GX Sport\nLength: 80 cm\nWidth: 50 cm\nWeight: 3.8 kg",
            [nameof(topScore)] = "SCORE",
            [nameof(topNoName)] = "No name",
            [nameof(topDoubleCoin)] = "Double coins",
            [nameof(topLoading)] = "Loading",
            [nameof(topTopFriend)] = "TOP FRIEND",
            [nameof(topTopCountry)] = "TOP COUNTRY",
            [nameof(topTopWorld)] = "TOP WORLD",
            [nameof(topTopMultiplayer)] = "MULTIPLAYER",
            [nameof(topLoginFacebook)] = "FACEBOOK LOG IN",
            [nameof(topNoteGetStart)] = "GET",
            [nameof(topNoteGetEnd)] = "COINS IMMEDIATELY",
            [nameof(shopButtonBuy)] = "BUY",
            [nameof(shopBuyItem)] = "BUY ITEMS",
            [nameof(shopUpgrades)] = "UPGRADES",
            [nameof(shopSingleUse)] = "SINGLE USE",
            [nameof(shopTotal)] = "Total:",
            [nameof(shopUseRight)] = "Use right after purchase",
            [nameof(shopNotEnough)] = "Not enough coin",
            [nameof(shopMaxLevel)] = "Maximum level",
            [nameof(shopMaxNumber)] = "Maximum number",
            [nameof(shopHoverboard)] = "HOVERBOARD",
            [nameof(shopChestBox)] = "CHEST BOX",
            [nameof(shopHeadStart)] = "HEADSTART",
            [nameof(shopScoreBooster)] = "SCOREBOOSTER",
            [nameof(shopJetpack)] = "JETPACK",
            [nameof(shopSneaker)] = "SUPER SNEAKER",
            [nameof(shopCoinMagnet)] = "COIN MAGNET",
            [nameof(shop2xMultiplier)] = "2X MULTIPLIER",
            [nameof(shopHoverbike)] = "HOVERBIKE",
            [nameof(shopDetailUpgrades)] = "Increase time to use",
            [nameof(shopDetailHoverboard)] = "If you hit an object while riding a hoverboard, your run won't end.",
            [nameof(shopDetailChestbox)] = "It is a mystery gift box, with ramdom prizes inside, such as, coins, keys, hoverboards and more.",
            [nameof(shopDetailHeadstart)] = "Lets you use HOVERBIKE at any time.",
            [nameof(shopDetailScoreBooster)] = "Boost your score while running.",
            [nameof(freeCoin)] = "Free COINS",
            [nameof(videoEarnFreeCoin)] = "Watch free ads get coins",
            [nameof(videoEarnFreeKey)] = "Watch free ads get keys",
            [nameof(free)] = "Free",
            [nameof(ads)] = "Ads",
            [nameof(coins)] = "Coins",
            [nameof(freeVideo)] = "Free Ads",
            [nameof(videoRevive)] = "Watch a video to revive",
            [nameof(videoNone)] = "No video right now",
            [nameof(videoEarned)] = "Reward earned!",
            [nameof(otherNewHighScore)] = "NEW HIGH SCORE",
            [nameof(otherTapContinue)] = "Tap to continue",
            [nameof(otherTapOpen)] = "Tap to open!",
            [At(nameof(otherNameItemBonus), 0)] = "COIN PACKAGE",
            [At(nameof(otherNameItemBonus), 1)] = "KEY PACKAGE",
            [At(nameof(otherNameItemBonus), 2)] = "HOVERBOARD",
            [At(nameof(otherNameItemBonus), 3)] = "HEADSTART",
            [At(nameof(otherNameItemBonus), 4)] = "SCOREBOOSTER",
            [At(nameof(otherInfoItemBonus), 0)] = "You can use it to shop for items and upgrades.",
            [At(nameof(otherInfoItemBonus), 1)] = "Helps you revive when you crash.",
            [At(nameof(otherInfoItemBonus), 2)] = "Double-click to use when you are running.",
            [At(nameof(otherInfoItemBonus), 3)] = "Lets you use HOVERBIKE at any time.",
            [At(nameof(otherInfoItemBonus), 4)] = "Boost your score on the go.",
            [nameof(notifiContent)] = "You can be the best! Hurry back and put your skills at test!",
        };
    }

    private static Dictionary<string, string> Russian() => new() { [nameof(menuPlay)] = "ИГРАТЬ" };
    private static Dictionary<string, string> French() => new() { [nameof(menuPlay)] = "JOUE" };
    private static Dictionary<string, string> German() => new() { [nameof(menuPlay)] = "SPIELEN" };
    private static Dictionary<string, string> Spanish() => new() { [nameof(menuPlay)] = "JUGAR" };
    private static Dictionary<string, string> Portuguese() => new() { [nameof(menuPlay)] = "JOGAR" };
    private static Dictionary<string, string> Arabic() => new() { [nameof(menuPlay)] = "لعب" };
    private static Dictionary<string, string> Japanese() => new() { [nameof(menuPlay)] = "演じる" };
    private static Dictionary<string, string> Korean() => new() { [nameof(menuPlay)] = "놀이" };
    private static Dictionary<string, string> Chinese() => new() { [nameof(menuPlay)] = "玩" };
    private static Dictionary<string, string> Vietnamese() => new() { [nameof(menuPlay)] = "CHƠI" };
}
