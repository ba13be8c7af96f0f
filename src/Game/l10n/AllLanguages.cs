/*
 * Holds the game's texts as lists with one entry per language and picks the entry for the language
 * in use. The static fields initialise from top to bottom: the game's name comes first, then
 * LoadFiles reads the language files, and then Row and Items build each text list from what was
 * loaded. A field's own name is its key in the files, and LoadFiles collects those names by
 * reflection, so a declaration is all it takes to make a text known to the loader. Afterwards
 * Text, FontA and FontB look up Modules.indexLanguage on each call, so a language change takes
 * effect at the next call. The flag and font lists start as empty slots that are filled from
 * outside.
 */
using System.Globalization;
using System.Reflection;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Every visible text of the game, one entry per language in the order of <see cref="listLangShort"/>, and the
/// fonts and flags of each language. Read entry <see cref="Modules.indexLanguage"/> of a key, or use
/// <see cref="Text"/>. Item tables are read item first, language second.
/// Filled once from the language files (content/l10n, see FORMAT.md there), the first time the class is used;
/// the texts never change afterwards.
/// </summary>
public static class AllLanguages
{
    /// <summary>
    /// The length of each per-language list. Slots, Same and Row take it from here, but
    /// listSupport, listLanguage and listLangShort are written out by hand and must be given the
    /// same number of entries. As a constant it has its value before any static field is
    /// initialised, so the initialisers can rely on it wherever they stand.
    /// </summary>
    public const int LanguageCount = 11;

    /// <summary>
    /// Must stay above the text lists: Compose puts this name into texts while they are being
    /// built, and notifiTitle copies it. Declared below them it would still be null at that point,
    /// and Replace with a null value deletes the placeholder, so texts would silently lose the
    /// name.
    /// </summary>
    public static readonly string gameName = GameNameFor(ProductName());

    /// <summary>Where the language files are: the content folder beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "l10n");

    // Each language's texts by key, read from the language files; the rows below are drawn from these.
    private static readonly LanguageFiles.Loaded loaded = LoadFiles();

    /// <summary>Every fault found in the language files; each faulty or missing text shows in English.</summary>
    public static IReadOnlyList<LanguageError> LoadErrors => loaded.Errors;

    // ---- languages ----------------------------------------------------------------------------------

    /// <summary>Flag per language; set by the resource holder at start.</summary>
    public static List<Texture?> listIconLang = Slots<Texture>();
    /// <summary>Font set A (titles, buttons, short labels) per language; set by the resource holder at start.</summary>
    public static List<FontAsset?> listFontLangA = Slots<FontAsset>();
    /// <summary>Font set B (notes and descriptions) per language; set by the resource holder at start.</summary>
    public static List<FontAsset?> listFontLangB = Slots<FontAsset>();

    /// <summary>
    /// One flag per language, matched to listLangShort by position only; a language inserted in the
    /// middle there needs its flag inserted at the same place here. The element type bool also
    /// keeps this list out of the keys that LoadFiles gathers.
    /// </summary>
    public static readonly List<bool> listSupport = new() { true, true, true, true, true, true, true, true, true, true, true };
    /// <summary>
    /// Each language's name for itself, written here and not in the files, so that it reads the
    /// same whichever language is in use. LoadFiles excludes this list by name because its type is
    /// that of an ordinary text row.
    /// </summary>
    public static readonly List<string> listLanguage = new()
    {
        "English", "Русский", "Français", "Deutsche", "Español", "Português", "عربى", "日本語", "한국어", "中文", "Tiếng Việt",
    };
    /// <summary>
    /// The position in this list is the language index used throughout: with Modules.indexLanguage
    /// at 3, DE applies, and Text returns entry 3 of a row. Position 0 must stay English, since
    /// Text and Pick fall back to entry 0 and Items counts its rows in Texts[0]. Several codes are
    /// not ISO language codes (Arabic is SA, Japanese JP, Korean KR, Chinese CN, Vietnamese VN), so
    /// they can't be used as culture names.
    /// </summary>
    public static readonly List<string> listLangShort = new() { "EN", "RU", "FR", "DE", "ES", "PT", "SA", "JP", "KR", "CN", "VN" };

    // ---- menu and dialogs ---------------------------------------------------------------------------

    public static readonly List<string> menuWaitMoment = Row(nameof(menuWaitMoment));
    /// <summary>
    /// The touch wording of a prompt that DevicePrompt swaps for keyTapToPlay or padTapToPlay.
    /// DevicePrompt.For recognises it by list reference, not by content, so pass this very list; a
    /// copy with equal texts would come back unchanged.
    /// </summary>
    public static readonly List<string> menuTapToPlay = Row(nameof(menuTapToPlay));
    /// <summary>
    /// Here and below, nameof makes the field's name the key in the language files. Renaming a
    /// field therefore changes the key that is looked up, and the entry in each language file has
    /// to be renamed with it.
    /// </summary>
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
    public static readonly List<string> menuMore = Row(nameof(menuMore));
    public static readonly List<string> menuTagline = Row(nameof(menuTagline));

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
    /// <summary>
    /// The four swipe prompts are touch wordings too, paired in DevicePrompt with the keySwipe and
    /// padSwipe lists. Code that sets a tutorial label goes on setting these; the swap happens
    /// afterwards, in LateUpdate.
    /// </summary>
    public static readonly List<string> playSwipeLeft = Row(nameof(playSwipeLeft));
    public static readonly List<string> playSwipeRight = Row(nameof(playSwipeRight));
    public static readonly List<string> playSwipeUp = Row(nameof(playSwipeUp));
    public static readonly List<string> playSwipeDown = Row(nameof(playSwipeDown));
    public static readonly List<string> playUseHoverboard = Row(nameof(playUseHoverboard));
    /// <summary>
    /// Unlike playUseHoverboard, this has no entry in DevicePrompt.Prompts, so DevicePrompt.For
    /// returns it as it is for keyboard and gamepad as well.
    /// </summary>
    public static readonly List<string> playUseHoverbike = Row(nameof(playUseHoverbike));
    /// <summary>
    /// DevicePrompt takes its keyboard words from keySwipeLeft and its companions, not from this
    /// playKeys group, so an edit to these texts does not alter the prompts it swaps in.
    /// </summary>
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
    /// <summary>
    /// Item first, language second: heroInfoHero[2][3] is the third description in German. The
    /// number of items is not fixed in code but follows the English file, so an index into the
    /// table must stay below its Count.
    /// </summary>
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
    // the character attributes of the shop
    public static readonly List<string> shopAttributes = Row(nameof(shopAttributes));
    public static readonly List<string> shopAttrTab = Row(nameof(shopAttrTab));
    public static readonly List<string> shopAttrMagnet = Row(nameof(shopAttrMagnet));
    public static readonly List<string> shopAttrMultiplier = Row(nameof(shopAttrMultiplier));
    public static readonly List<string> shopAttrFly = Row(nameof(shopAttrFly));
    public static readonly List<string> shopAttrJump = Row(nameof(shopAttrJump));
    public static readonly List<string> shopAttrFree = Row(nameof(shopAttrFree));

    // ---- rewarded-video offers ----------------------------------------------------------------------

    public static readonly List<string> freeCoin = Row(nameof(freeCoin));
    public static readonly List<string> videoEarnFreeCoin = Row(nameof(videoEarnFreeCoin));
    public static readonly List<string> videoEarnFreeKey = Row(nameof(videoEarnFreeKey));
    /// <summary>
    /// Short as they are, free, ads and coins are complete file keys, with no group prefix added on
    /// the way to the loader.
    /// </summary>
    public static readonly List<string> free = Row(nameof(free));
    public static readonly List<string> ads = Row(nameof(ads));
    public static readonly List<string> coins = Row(nameof(coins));
    public static readonly List<string> freeVideo = Row(nameof(freeVideo));
    public static readonly List<string> videoRevive = Row(nameof(videoRevive));
    public static readonly List<string> videoNone = Row(nameof(videoNone));
    public static readonly List<string> videoEarned = Row(nameof(videoEarned));

    // ---- new best score and mystery box (prizes indexed by indexInfo) -------------------------------

    public static readonly List<string> otherNewHighScore = Row(nameof(otherNewHighScore));
    /// <summary>
    /// The second prompt that DevicePrompt swaps, for keyTapContinue or padTapContinue.
    /// otherTapOpen below is not among its prompts and keeps the same words on each device.
    /// </summary>
    public static readonly List<string> otherTapContinue = Row(nameof(otherTapContinue));
    public static readonly List<string> otherTapOpen = Row(nameof(otherTapOpen));
    public static readonly List<string> otherMysteryBox = Row(nameof(otherMysteryBox));
    /// <summary>
    /// This table and otherInfoItemBonus are read with the same index, so row n of both must
    /// describe the same prize. Items counts each table separately from its own English rows, so a
    /// prize added to the files needs a row in both.
    /// </summary>
    public static readonly List<List<string>> otherNameItemBonus = Items(nameof(otherNameItemBonus));
    public static readonly List<List<string>> otherInfoItemBonus = Items(nameof(otherInfoItemBonus));

    // ---- house adverts -----------------------------------------------------------------------------

    public static readonly List<string> adBadge = Row(nameof(adBadge));
    public static readonly List<string> adWatchToEarn = Row(nameof(adWatchToEarn));
    public static readonly List<string> adRunGoesOn = Row(nameof(adRunGoesOn));
    public static readonly List<string> adRewardEarned = Row(nameof(adRewardEarned));
    public static readonly List<string> adThanksForWatching = Row(nameof(adThanksForWatching));
    public static readonly List<string> adUpgradeInShop = Row(nameof(adUpgradeInShop));
    public static readonly List<string> adShopNews = Row(nameof(adShopNews));
    public static readonly List<string> adTitleSneaker = Row(nameof(adTitleSneaker));
    public static readonly List<string> adTitleMultiplier = Row(nameof(adTitleMultiplier));
    public static readonly List<string> adLineMagnet = Row(nameof(adLineMagnet));
    public static readonly List<string> adLineSneaker = Row(nameof(adLineSneaker));
    public static readonly List<string> adLineJetpack = Row(nameof(adLineJetpack));
    public static readonly List<string> adLineHoverboard = Row(nameof(adLineHoverboard));
    public static readonly List<string> adLineMultiplier = Row(nameof(adLineMultiplier));

    // ---- reminder notification ----------------------------------------------------------------------

    public static readonly List<string> notifiTitle = Same(gameName);
    /// <summary>
    /// An ordinary row from the files, unlike notifiTitle, which repeats the game's name for each
    /// language and has no key there.
    /// </summary>
    public static readonly List<string> notifiContent = Row(nameof(notifiContent));

    // keys and gamepad: window settings and the prompts that name the device
    public static readonly List<string> menuFullScreen = Row(nameof(menuFullScreen));
    public static readonly List<string> menuVSync = Row(nameof(menuVSync));
    public static readonly List<string> menuFrameCap = Row(nameof(menuFrameCap));
    public static readonly List<string> menuNoCap = Row(nameof(menuNoCap));
    /// <summary>
    /// DevicePrompt.LateUpdate looks for this wording on the label as well as the touch wording,
    /// which is how it gets from one device to another. If the label shows keyTapToPlay and the
    /// player takes up a gamepad, the text matches the keyboard words and padTapToPlay replaces it.
    /// </summary>
    public static readonly List<string> keyTapToPlay = Row(nameof(keyTapToPlay));
    /// <summary>
    /// Used for InputDevice.Gamepad only; any device other than keyboard and gamepad gets the touch
    /// wording.
    /// </summary>
    public static readonly List<string> padTapToPlay = Row(nameof(padTapToPlay));
    public static readonly List<string> keyTapContinue = Row(nameof(keyTapContinue));
    public static readonly List<string> padTapContinue = Row(nameof(padTapContinue));
    /// <summary>
    /// Within one language, different prompts need different words, because DevicePrompt.LateUpdate
    /// identifies a prompt by its text and stops at the first match. Were keySwipeLeft and
    /// keySwipeRight equal, a label showing the right swipe would turn into padSwipeLeft when the
    /// player switched to a gamepad.
    /// </summary>
    public static readonly List<string> keySwipeLeft = Row(nameof(keySwipeLeft));
    public static readonly List<string> padSwipeLeft = Row(nameof(padSwipeLeft));
    public static readonly List<string> keySwipeRight = Row(nameof(keySwipeRight));
    public static readonly List<string> padSwipeRight = Row(nameof(padSwipeRight));
    public static readonly List<string> keySwipeUp = Row(nameof(keySwipeUp));
    public static readonly List<string> padSwipeUp = Row(nameof(padSwipeUp));
    public static readonly List<string> keySwipeDown = Row(nameof(keySwipeDown));
    public static readonly List<string> padSwipeDown = Row(nameof(padSwipeDown));
    /// <summary>
    /// Labels are compared with the current language's entries only. After a language change a
    /// prompt still in the old language matches nothing and stays as it is until its owner sets it
    /// again; the next LateUpdate then swaps it.
    /// </summary>
    public static readonly List<string> keyUseHoverboard = Row(nameof(keyUseHoverboard));
    public static readonly List<string> padUseHoverboard = Row(nameof(padUseHoverboard));
    // ---- online box, score to beat, rate, share and invite -------------------------------------------

    public static readonly List<string> onlinePlayerName = Row(nameof(onlinePlayerName));
    public static readonly List<string> onlineRoomName = Row(nameof(onlineRoomName));
    public static readonly List<string> onlineCreate = Row(nameof(onlineCreate));
    public static readonly List<string> onlineRanking = Row(nameof(onlineRanking));
    public static readonly List<string> onlineNamesSaved = Row(nameof(onlineNamesSaved));
    public static readonly List<string> onlineNoteNames = Row(nameof(onlineNoteNames));
    public static readonly List<string> onlineWins = Row(nameof(onlineWins));
    public static readonly List<string> onlineBest = Row(nameof(onlineBest));
    public static readonly List<string> onlineCopied = Row(nameof(onlineCopied));
    public static readonly List<string> onlineNoteShare = Row(nameof(onlineNoteShare));
    public static readonly List<string> onlineNoteInvite = Row(nameof(onlineNoteInvite));
    public static readonly List<string> onlineYourName = Row(nameof(onlineYourName));
    public static readonly List<string> onlineSave = Row(nameof(onlineSave));
    public static readonly List<string> onlineNameSaved = Row(nameof(onlineNameSaved));
    public static readonly List<string> onlineNoteFriends = Row(nameof(onlineNoteFriends));
    // ---- replays --------------------------------------------------------------------------------------

    public static readonly List<string> replayWatch = Row(nameof(replayWatch));
    public static readonly List<string> replayWatchBest = Row(nameof(replayWatchBest));
    // ---- ghost races -----------------------------------------------------------------------------------

    public static readonly List<string> raceNoBest = Row(nameof(raceNoBest));
    public static readonly List<string> raceGhost = Row(nameof(raceGhost));
    // ---- races against the score server's runs --------------------------------------------------------

    public static readonly List<string> raceTopTitle = Row(nameof(raceTopTitle));
    public static readonly List<string> raceTopLoading = Row(nameof(raceTopLoading));
    public static readonly List<string> raceTopFailed = Row(nameof(raceTopFailed));

    // Explicit so that the table is filled on first use (the invite bonus is read at that moment), not earlier.
    static AllLanguages() { }

    // ---- lookup -------------------------------------------------------------------------------------

    /// <summary>Entry <see cref="Modules.indexLanguage"/> of <paramref name="key"/>; English when the index is out of range.</summary>
    public static string Text(List<string> key)
    {
        // The fallback below reads key[0], which would throw on an empty list. A null key is not
        // caught here and throws.
        if (key.Count == 0) return "";
        // Copied once so that the range check and the lookup use the same value.
        int i = Modules.indexLanguage;
        // The cast to uint tests both ends of the range at once, since a negative number becomes a
        // very large one. With 11 entries, 10 gives Vietnamese, while 11 and -1 (4294967295 as
        // uint) both give English.
        return (uint)i < (uint)key.Count ? key[i] : key[0];
    }

    /// <summary>Font set A of the current language (English's when the index is out of range); null until fonts are set.</summary>
    public static FontAsset? FontA() => Pick(listFontLangA);

    /// <summary>Font set B of the current language (English's when the index is out of range); null until fonts are set.</summary>
    public static FontAsset? FontB() => Pick(listFontLangB);

    /// <summary>
    /// English's font stands in only when the index lies outside the list. If the current language
    /// has a slot that is still null, the result is null, so callers must cope with having no font.
    /// </summary>
    private static FontAsset? Pick(List<FontAsset?>? fonts)
    {
        // The font lists are assignable fields, so a list put in their place may be null or empty;
        // both count as no fonts set yet.
        if (fonts is null || fonts.Count == 0) return null;
        int i = Modules.indexLanguage;
        // The same range rule as in Text, measured against this list's own length: with a list of
        // 5 fonts and language index 8, the result is fonts[0].
        return (uint)i < (uint)fonts.Count ? fonts[i] : fonts[0];
    }

    /// <summary>"Dashling" for the product "Dashling" (or no product name), "Brisklet" for any other product.</summary>
    internal static string GameNameFor(string? productName) => (productName ?? "Dashling") == "Dashling" ? "Dashling" : "Brisklet";

    /// <summary>
    /// Asks the program that was started, not the assembly this class is in, so a different host
    /// program with its own product name changes gameName. Null comes back when there is no managed
    /// entry assembly or it has no product attribute, and GameNameFor then uses the default name.
    /// </summary>
    internal static string? ProductName() =>
        Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyProductAttribute>()?.Product;

    // ---- building -----------------------------------------------------------------------------------

    private static List<T?> Slots<T>() where T : class
    {
        // The capacity only reserves room and leaves Count at 0. The nulls added next make the
        // slots real, so that list[i] = value works for each language in any order instead of
        // throwing.
        var list = new List<T?>(LanguageCount);
        for (int i = 0; i < LanguageCount; i++) list.Add(null);
        return list;
    }

    /// <summary>
    /// For a text that does not depend on the language. It goes through neither the language files
    /// nor Compose, so a placeholder in it would stay as written.
    /// </summary>
    private static List<string> Same(string text)
    {
        var row = new List<string>(LanguageCount);
        for (int i = 0; i < LanguageCount; i++) row.Add(text);
        return row;
    }

    /// <summary>
    /// Reads the loaded field, so a list built with it must be declared below loaded. Compose is
    /// handed over to fill in {gameName} and {invite}; it runs while the lists are built, so a
    /// later change of Modules.coinBonusInvite does not reach texts already made.
    /// </summary>
    private static List<string> Row(string key) => LanguageFiles.Row(loaded, key, LanguageCount, Compose);

    /// <summary>An item table: as many items as English has rows for the key, each a row over the languages.</summary>
    private static List<List<string>> Items(string key)
    {
        // The table's Count doubles as the number of the next item to look for. With
        // heroInfoHero[0], [1] and [3] in the English file, the loop adds two rows and stops at
        // the missing [2], so item numbers must start at 0 and have no gaps. Rows that only
        // another language has beyond that point are not read, and a key with no English row 0
        // gives an empty table.
        var table = new List<List<string>>();
        while (loaded.Texts[0].ContainsKey(At(key, table.Count))) table.Add(Row(At(key, table.Count)));
        return table;
    }

    /// <summary>Puts the game's name and the invite bonus of this moment in place of their placeholders.</summary>
    private static string Compose(string text) =>
        text.IndexOf('{') < 0 ? text : text
            .Replace("{gameName}", gameName, StringComparison.Ordinal)
            .Replace("{invite}", Modules.coinBonusInvite.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>
    /// Runs inside the initialiser of loaded, when the fields declared below it are still null, so
    /// it may use their names and types but not their values. An exception that escaped from here
    /// would surface as a TypeInitializationException and leave the class unusable for the rest of
    /// the process.
    /// </summary>
    private static LanguageFiles.Loaded LoadFiles()
    {
        // Public fields only: a text list declared private would not be reported to the loader.
        // Properties such as Folder and LoadErrors are not fields and do not appear.
        var fields = typeof(AllLanguages).GetFields(BindingFlags.Public | BindingFlags.Static);
        // The type picks out the text rows, and the three names are lists of the same type that
        // are filled in code. Another List<string> with fixed contents has to be added to this
        // exclusion, or its name is passed to the loader as a key.
        var rows = fields.Where(f => f.FieldType == typeof(List<string>)
                                     && f.Name is not (nameof(listLanguage) or nameof(listLangShort) or nameof(notifiTitle)))
            .Select(f => f.Name).ToHashSet();
        // Kept apart from the plain rows because these keys are numbered in the files: the field
        // heroInfoHero stands for heroInfoHero[0], heroInfoHero[1] and so on, as At spells them.
        var tables = fields.Where(f => f.FieldType == typeof(List<List<string>>)).Select(f => f.Name).ToHashSet();
        // Started after the reflection above, so the time logged covers reading the files and
        // logging their faults, not the gathering of keys. The timestamp comes from a monotonic
        // clock, which a change of the system time does not disturb.
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var result = LanguageFiles.Load(Folder, rows, tables);
        // A fault in a file is logged and the start goes on; the same entries remain available
        // through LoadErrors.
        foreach (var e in result.Errors) Log.Error("language: " + e);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        // The text count adds up the keys of all languages: 11 languages with 200 keys each are
        // reported as 2200 texts. A language with fewer keys than the others lowers the sum.
        Log.Info($"language: {result.Texts.Length} files, {result.Texts.Sum(t => t.Count)} texts, {result.Errors.Count} faults, read in {ms:0.0} ms");
        return result;
    }

    /// <summary>The key of row <paramref name="item"/> of an item table.</summary>
    private static string At(string key, int item) => key + "[" + item.ToString(CultureInfo.InvariantCulture) + "]";
}
