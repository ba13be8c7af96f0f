using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The shared state of the game: persistent totals and settings, the run in progress, power-ups, tuning,
/// missions and challenges, rewards, characters, online bookkeeping, server paths and sound.
/// Every field gets its initial value in <see cref="ResetRegistry"/>, and only there.
/// </summary>
public static partial class Modules
{
    /// <summary>The world the game runs in (game time, fixed-step length, cloning); set by the boot code.</summary>
    public static World? world;

    // ---- persistent totals ------------------------------------------------------------------

    public static int versionCode;
    public static int totalKey;
    public static int totalCoin;
    public static float totalScore;
    public static float totalScoreNow;
    public static int totalSkis;
    public static int totalScoreBooster;
    public static int totalHeadStart;
    public static int totalMysteryBox;

    // ---- run counters and flags -------------------------------------------------------------

    public static StatusGame statusGame;
    public static bool startBonusRoad;
    public static int timePlayer;
    public static int coinPlayer;
    public static float scorePlayer;
    public static int xPointPlayer;
    public static int numberXpoint;
    public static int timeSaveMe;
    public static bool showScorePlay;
    public static bool autoTapPlay;
    public static string nextPageOpenBox;
    public static bool runAffterDownBonus;
    public static bool runGameOverEffect;
    public static bool getPointFirst;
    public static int stepGuide;
    public static string gameGuide;

    // ---- power-ups --------------------------------------------------------------------------

    public static bool useSkis, usePower, useMagnet, useRocket, useJumper, useXPoint, useCable, useBonus;
    public static Vector2 timeUseSkis, timeUsePower, timeUseMagnet, timeUseRocket, timeUseXPoint, timeUseCable;
    public static int levelUpgradePower, levelUpgradeMagnet, levelUpgradeRocket, levelUpgradeXPoint, levelUpgradeCable, levelUpgradeSkis;
    public static int maxLevelItem;
    public static float timeAddPerLevel;
    public static bool allowUseHoverbike;
    public static int maxHoverboard;
    public static int maxHeadstart;
    public static int maxScorebooster;

    // ---- speed and distance tuning ----------------------------------------------------------

    public static float speedGame;
    public static float maxSpeedGame;
    public static float moreSpeedAni;
    public static float maxSpeedAni;
    public static float speedAddMoreUse;
    public static float speedAddUseRocket;
    public static float speedSlowCollider;
    public static int distanceEnemy;
    public static int timeFarEnemy;
    public static float rangeReborn;
    public static float rangeRunObj;
    public static float rangeShowCoin;
    public static float rangeTakeOff;
    public static float rangeHireBack;
    public static float timeShowChest;

    // ---- settings ---------------------------------------------------------------------------

    public static int indexLanguage;
    public static int volumeBackground;
    public static int volumeAction;
    public static int reducedEffect;
    public static int skyEffect;
    public static int valueSensitivity;
    public static int countryEnemy;
    public static int curvedWorld;
    public static int clickRate;
    public static int totalUseGame;
    public static int autoCheckLang;

    // ---- terrain progress -------------------------------------------------------------------

    public static int indexTypeTerrain;
    public static int indexRunTerrain;
    public static float pointRunTerrain;
    public static float pointHeroTerrain;
    public static string listCodeTerrain;

    // ---- missions and challenges ------------------------------------------------------------

    // missionList, challengeList, listMissions, listChallenge, currentMission and currentChallenge arrive with missions and challenges
    public static List<Texture> listIconItem, listIconBonus;
    public static Texture? iconHeadStart, iconScoreBooster, iconAvatarNull;
    public static string dataMissionsUse, dataChallengeUse, dataMissionsNew, dataChallengeNew, dataMissionsOld, dataChallengeOld;
    public static int indexItemMissions, totalItemMissions, runItemMissions, indexBonusMissions, totalBonusMissions;
    public static int indexBonusChallenge, totalBonusChallenge;
    public static List<string> listTextRequire, listTextColect;
    public static bool autoGetMissions, autoGetChallenge;
    public static bool newMissions, newChallenge;

    // ---- rewards, bonuses and ads -----------------------------------------------------------

    public static string itemBonusViewAds;
    public static Vector2 numberSkisBonus;
    public static Vector2 numberKeyBonus;
    public static int timeShowInterstitial;
    public static int runTimeShowInterstitial;
    public static int bonusFirst;
    public static int bonusWin;
    public static int totalWin;
    public static string codeSkisReward;
    public static string codeHeroReward;
    public static string bonusFacebook;
    public static int coinBonusInvite;
    public static int coinMaxInvite;
    public static int oldTypeMessage;

    // ---- characters and boards --------------------------------------------------------------

    public static string codeHeroUse, codeSkisUse;
    public static List<string> listHeroUnlock, listSkisUnlock;
    public static List<SceneObject> listHeroUse, listSkisUse;
    public static SceneObject? mainCharacter;

    // ---- online race and social -------------------------------------------------------------

    public static string namePlayOnline, nameRoomOnline;
    public static List<string> listNamePlayer;
    public static int winNow, loseNow, failNow;
    public static string fbID, fbName, fbLinkAvatar;
    public static Texture? fbMyAvatar, fbEnemyAvatar;
    public static List<string> fbAvatarEnemy, fbNameEnemy;
    public static List<float> fbHighScore;
    public static Color4 colorListLine;

    // ---- score server and store links -------------------------------------------------------

    /// <summary>Base address of the score server (a setting); the paths below are appended to it.</summary>
    public static string serverBaseAddress;
    public static string linkPost, linkGet, linkGetCountry, linkGetDataMultiplayer, linkGetMissions, linkGetChallenge;
    public static float requestTime;
    public static float maxTime;
    public static string linkStoreGame, linkGoogleStore, linkIconGame, linkShortFB;

    // ---- sound ------------------------------------------------------------------------------

    public static int currentBackgroundAudioChip;
    public static float maxPitchCoin, minPitchCoin, pitchCoin, numChangePith;
    public static float oldTime, oldTimePlayCoin;

    public static List<AudioPlayer> audioSource;
    public static List<AudioClip> audioBackgrond;
    public static AudioClip? audioRoadBonus, audioButton, audioTapPlay, audioOpenBox, audioSwipeMove, audioSwipeUp, audioSwipeDown,
        audioUpSkis, audioCollider, audioColliderDie, audioSurprise, audioShowMessage, audioRocket, audioCable, audioTrapoline,
        audioBrokenGlass, audioParReborn, audioParColSkis, audioBonusText, audioEatBonusBox, audioPoStart, audioPoNear, audioPoFar,
        audioSaveMe, audioBestScore;

    // ---- holders and screen -----------------------------------------------------------------

    /// <summary>The object carrying the opponent-list loader.</summary>
    public static SceneObject? listResources;

    /// <summary>Reference screen size that swipe distances are given for.</summary>
    public static Vector2 KTCScenes;

    static Modules() => ResetRegistry();

    /// <summary>Puts every registry field back to the value it holds before anything runs.</summary>
    [MemberNotNull(nameof(nextPageOpenBox), nameof(gameGuide), nameof(listCodeTerrain),
        nameof(listIconItem), nameof(listIconBonus),
        nameof(dataMissionsUse), nameof(dataChallengeUse), nameof(dataMissionsNew), nameof(dataChallengeNew),
        nameof(dataMissionsOld), nameof(dataChallengeOld), nameof(listTextRequire), nameof(listTextColect),
        nameof(itemBonusViewAds), nameof(codeSkisReward), nameof(codeHeroReward), nameof(bonusFacebook),
        nameof(codeHeroUse), nameof(codeSkisUse), nameof(listHeroUnlock), nameof(listSkisUnlock), nameof(listHeroUse), nameof(listSkisUse),
        nameof(namePlayOnline), nameof(nameRoomOnline), nameof(listNamePlayer), nameof(fbID), nameof(fbName), nameof(fbLinkAvatar),
        nameof(fbAvatarEnemy), nameof(fbNameEnemy), nameof(fbHighScore),
        nameof(serverBaseAddress), nameof(linkPost), nameof(linkGet), nameof(linkGetCountry), nameof(linkGetDataMultiplayer),
        nameof(linkGetMissions), nameof(linkGetChallenge), nameof(linkStoreGame), nameof(linkGoogleStore), nameof(linkIconGame),
        nameof(linkShortFB), nameof(audioSource), nameof(audioBackgrond))]
    public static void ResetRegistry()
    {
        world = null;

        versionCode = 2;
        // the stored totals start as a first launch has them
        totalKey = FirstLaunch.keys;
        totalCoin = FirstLaunch.coins;
        totalScore = FirstLaunch.bestScore;
        totalScoreNow = 0f;
        totalSkis = FirstLaunch.hoverboards;
        totalScoreBooster = FirstLaunch.scoreBoosters;
        totalHeadStart = FirstLaunch.headStarts;
        totalMysteryBox = 0;

        statusGame = StatusGame.menu;
        startBonusRoad = false;
        timePlayer = 0;
        coinPlayer = 0;
        scorePlayer = 0f;
        runBanked = false;
        xPointPlayer = 1;
        numberXpoint = 1;
        timeSaveMe = 0;
        showScorePlay = false;
        autoTapPlay = false;
        nextPageOpenBox = "ShowAchievement";
        runAffterDownBonus = false;
        runGameOverEffect = false;
        getPointFirst = false;
        stepGuide = 0;
        gameGuide = "YES";

        useSkis = usePower = useMagnet = useRocket = useJumper = useXPoint = useCable = useBonus = false;
        timeUseSkis = new Vector2(10f, 12f);
        timeUsePower = new Vector2(5f, 10f);
        timeUseMagnet = new Vector2(5f, 10f);
        timeUseRocket = new Vector2(5f, 10f);
        timeUseXPoint = new Vector2(5f, 10f);
        timeUseCable = new Vector2(5f, 10f);
        levelUpgradePower = levelUpgradeMagnet = levelUpgradeRocket = levelUpgradeXPoint = levelUpgradeCable = levelUpgradeSkis = 0;
        maxLevelItem = 10;
        timeAddPerLevel = 3.0f;
        allowUseHoverbike = true;
        maxHoverboard = 9999;
        maxHeadstart = 10;
        maxScorebooster = 7;

        speedGame = 0.78f;
        maxSpeedGame = 1.5f;
        moreSpeedAni = 0.0f;
        maxSpeedAni = 1.75f;
        speedAddMoreUse = 1.0f;
        speedAddUseRocket = 2.0f;
        speedSlowCollider = 0.0f;
        distanceEnemy = 1;
        timeFarEnemy = 5;
        rangeReborn = 100f;
        rangeRunObj = 100f;
        rangeShowCoin = 50f;
        rangeTakeOff = 30f;
        rangeHireBack = 10f;
        timeShowChest = 1.5f;

        indexLanguage = 0;
        volumeBackground = 1;
        volumeAction = 1;
        reducedEffect = 0;
        skyEffect = 0;
        valueSensitivity = 60;
        countryEnemy = 0;
        curvedWorld = 1;
        clickRate = 0;
        totalUseGame = 0;
        autoCheckLang = 1;

        indexTypeTerrain = 0;
        indexRunTerrain = 0;
        pointRunTerrain = 0f;
        pointHeroTerrain = 0f;
        listCodeTerrain = "";

        listIconItem = new List<Texture>();
        listIconBonus = new List<Texture>();
        iconHeadStart = iconScoreBooster = iconAvatarNull = null;
        dataMissionsUse = dataChallengeUse = dataMissionsNew = dataChallengeNew = dataMissionsOld = dataChallengeOld = "";
        indexItemMissions = totalItemMissions = runItemMissions = indexBonusMissions = totalBonusMissions = 0;
        indexBonusChallenge = totalBonusChallenge = 0;
        listTextRequire = new List<string>();
        listTextColect = new List<string>();
        autoGetMissions = autoGetChallenge = true;
        newMissions = newChallenge = false;

        itemBonusViewAds = "Skis";
        numberSkisBonus = new Vector2(1f, 3f);
        numberKeyBonus = new Vector2(1f, 2f);
        timeShowInterstitial = 2;
        runTimeShowInterstitial = 0;
        bonusFirst = 0;
        bonusWin = 0;
        totalWin = 0;
        codeSkisReward = "002";
        codeHeroReward = "002";
        bonusFacebook = "No";
        coinBonusInvite = 300;
        coinMaxInvite = 5000;
        oldTypeMessage = 2;

        codeHeroUse = "001";
        codeSkisUse = "001";
        listHeroUnlock = new List<string> { "001" };
        listSkisUnlock = new List<string> { "001" };
        listHeroUse = new List<SceneObject>();
        listSkisUse = new List<SceneObject>();
        mainCharacter = null;

        namePlayOnline = "";
        nameRoomOnline = "";
        listNamePlayer = new List<string>();
        winNow = loseNow = failNow = 0;
        fbID = fbName = fbLinkAvatar = "Null";
        fbMyAvatar = fbEnemyAvatar = null;
        fbAvatarEnemy = new List<string>();
        fbNameEnemy = new List<string>();
        fbHighScore = new List<float>();
        colorListLine = new Color4(0.92157f, 0.92157f, 0.92157f, 1f);

        serverBaseAddress = "";
        linkPost = "/PostScoreBS.php";
        linkGet = "/GetScoreBS.php";
        linkGetCountry = "/GetScoreCountryBS.php";
        linkGetDataMultiplayer = "/GetDataMultiplayerBS.php";
        linkGetMissions = "/GetMissions.php";
        linkGetChallenge = "/GetChallenge.php";
        requestTime = 0.1f;
        maxTime = 10.0f;
        linkStoreGame = "?index=0";
        linkGoogleStore = "";
        linkIconGame = "";
        linkShortFB = "";

        currentBackgroundAudioChip = 1;
        maxPitchCoin = 0.95f;
        minPitchCoin = 0.75f;
        pitchCoin = 0.95f;
        numChangePith = 0.04f;
        oldTime = 0f;
        oldTimePlayCoin = 0f;

        audioSource = new List<AudioPlayer>();
        audioBackgrond = new List<AudioClip>();
        audioRoadBonus = audioButton = audioTapPlay = audioOpenBox = audioSwipeMove = audioSwipeUp = audioSwipeDown = null;
        audioUpSkis = audioCollider = audioColliderDie = audioSurprise = audioShowMessage = audioRocket = audioCable = audioTrapoline = null;
        audioBrokenGlass = audioParReborn = audioParColSkis = audioBonusText = audioEatBonusBox = audioPoStart = audioPoNear = audioPoFar = null;
        audioSaveMe = audioBestScore = null;

        listResources = null;
        KTCScenes = new Vector2(480f, 800f);
    }
}
