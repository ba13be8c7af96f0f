/*
 * Holds the mutable state of one game as five plain data classes, which GameSession creates as
 * Profile, Run, Tuning, Scene and Sound and which the rest of the game reaches through Modules.
 * There is no logic here: the initialisers are the starting state, and rules such as limits belong
 * to the code that writes the fields. GameSession.ResetRegistry replaces the profile, run, tuning
 * and sound objects with new ones, so a reference to one of them kept across a reset points at the
 * old state. The scene object survives a reset, and only part of its fields are cleared there.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>What is stored between launches: totals, settings, progress, missions, characters and rewards owned.</summary>
public sealed class ProfileState
{
    public string namePlayOnline = "";
    /// <summary>Whether the tutorial is still to run; stored as "YES" or "NO" (<see cref="Modules.gameGuide"/>).</summary>
    public bool guideOn = true;
    public int versionCode = 2;
    /// <summary>
    /// The starting amounts come from FirstLaunch, so they are changed there. They apply to each
    /// new ProfileState, including the one made by a reset, until stored values are written over
    /// them.
    /// </summary>
    public int totalKey = FirstLaunch.keys;
    public int totalCoin = FirstLaunch.coins;
    /// <summary>
    /// The default is FirstLaunch.bestScore, so despite its name this field starts as a best score
    /// and not as a sum of scores.
    /// </summary>
    public float totalScore = FirstLaunch.bestScore;
    public float totalScoreNow = 0f;
    public int totalSkis = FirstLaunch.hoverboards;
    public int totalScoreBooster = FirstLaunch.scoreBoosters;
    /// <summary>
    /// ButtonItemBuy checks for at least 1, takes one off and saves before the hero's item starts,
    /// so a tap cannot make the count negative. With 1 left, a tap stores 0 and triggers the
    /// button's closing animation; the next tap returns early.
    /// </summary>
    public int totalHeadStart = FirstLaunch.headStarts;
    public int totalMysteryBox;
    public int levelUpgradePower;
    public int levelUpgradeMagnet;
    public int levelUpgradeRocket;
    public int levelUpgradeXPoint;
    public int levelUpgradeCable;
    public int levelUpgradeSkis;
    public int indexLanguage;
    public int volumeBackground = 1;
    public int volumeAction = 1;
    public int reducedEffect;
    public int skyEffect;
    public int valueSensitivity = 60;
    public int countryEnemy;
    public int curvedWorld = 1;
    // the desktop window (WindowSettings)
    public int fullScreen;
    public int vSync;
    /// <summary>
    /// ListResourcesGame.Publish requests 60 with a literal of its own and does not read this
    /// field, so a different default here leaves that request unchanged.
    /// </summary>
    public int frameRateCap = 60;
    public int windowX, windowY, windowWidth, windowHeight;
    public int clickRate;
    public int totalUseGame;
    public int autoCheckLang = 1;
    public int indexTypeTerrain;
    public int indexRunTerrain;
    public float pointRunTerrain = 0f;
    public float pointHeroTerrain = 0f;
    /// <summary>
    /// A single string in spite of the name, unlike the real lists below; code that stores several
    /// codes here has to join and split them itself.
    /// </summary>
    public string listCodeTerrain = "";
    public string dataMissionsUse = "";
    public string dataChallengeUse = "";
    public string dataMissionsNew = "";
    public string dataChallengeNew = "";
    public string dataMissionsOld = "";
    public string dataChallengeOld = "";
    public bool autoGetMissions = true;
    public bool autoGetChallenge = true;
    public bool newMissions;
    public bool newChallenge;
    /// <summary>
    /// Null until a mission is set, so readers need a null check; the same holds for
    /// currentChallenge.
    /// </summary>
    public MissionData? currentMission;
    public ChallengeData? currentChallenge;
    public int bonusFirst;
    public int bonusWin;
    public int totalWin;
    public string bonusFacebook = "No";
    public int coinMaxInvite = 5000;
    public string codeHeroUse = "001";
    public string codeSkisUse = "001";
    /// <summary>
    /// Contains the code that codeHeroUse starts with, so a new profile has its selected character
    /// unlocked. Change the two defaults together; listSkisUnlock and codeSkisUse form the same
    /// pair.
    /// </summary>
    public List<string> listHeroUnlock = new List<string> { "001" };
    public List<string> listSkisUnlock = new List<string> { "001" };
    /// <summary>
    /// This is the text "Null" and not a null reference, so a null or empty check does not detect
    /// the unset state; compare with the text. The two fields below start the same way.
    /// </summary>
    public string fbID = "Null";
    public string fbName = "Null";
    public string fbLinkAvatar = "Null";
}

/// <summary>The run in progress and what a return to the menu resets.</summary>
public sealed class RunState
{
    /// <summary>
    /// Gates input: ButtonItemBuy ignores taps unless this is play, while the pause key in
    /// KeyboardInput also works in flyScene and bonusEffect.
    /// </summary>
    public StatusGame statusGame = StatusGame.menu;
    public bool startBonusRoad;
    public int timePlayer;
    public int coinPlayer;
    public float scorePlayer = 0f;
    public int xPointPlayer = 1;
    public int numberXpoint = 1;
    public int timeSaveMe;
    public bool showScorePlay;
    public bool autoTapPlay;
    public string nextPageOpenBox = "ShowAchievement";
    public bool runAffterDownBonus;
    public bool runGameOverEffect;
    public bool getPointFirst;
    /// <summary>
    /// While the tutorial is on, the head start button reacts only at step 5. That tap sets 6,
    /// clears guideOn and saves it, so renumbering the steps means changing ButtonItemBuy too.
    /// </summary>
    public int stepGuide;
    /// <summary>
    /// The eight flags from here to useBonus are independent values, and several can be true at
    /// once. Code that needs one effect to end another must clear the other flag itself.
    /// </summary>
    public bool useSkis;
    public bool usePower;
    public bool useMagnet;
    public bool useRocket;
    public bool useJumper;
    public bool useXPoint;
    public bool useCable;
    public bool useBonus;
    /// <summary>
    /// When false, a head start tap returns before the tutorial step advances or an item is spent,
    /// so a blocked tap costs nothing.
    /// </summary>
    public bool allowUseHoverbike = true;
    public float speedGame = 0.78f;
    public float moreSpeedAni = 0.0f;
    public float speedAddMoreUse = 1.0f;
    public float speedSlowCollider = 0.0f;
    public int distanceEnemy = 1;
    public int indexItemMissions;
    public int totalItemMissions;
    public int runItemMissions;
    public int indexBonusMissions;
    public int totalBonusMissions;
    public int indexBonusChallenge;
    public int totalBonusChallenge;
    /// <summary>
    /// Each RunState builds its own lists, so the session of a guest world does not start out
    /// sharing them with the session that steps it.
    /// </summary>
    public List<string> listTextRequire = new List<string>();
    public List<string> listTextColect = new List<string>();
    public int runTimeShowInterstitial;
    public int oldTypeMessage = 2;
    public string nameRoomOnline = "";
    public List<string> listNamePlayer = new List<string>();
    public int winNow;
    public int loseNow;
    public int failNow;
    public List<string> fbAvatarEnemy = new List<string>();
    public List<string> fbNameEnemy = new List<string>();
    public List<float> fbHighScore = new List<float>();
    /// <summary>
    /// Light opaque grey: 0.92157 is 235 / 255 on each colour channel.
    /// </summary>
    public Color4 colorListLine = new Color4(0.92157f, 0.92157f, 0.92157f, 1f);
    /// <summary>The run's counters have been stored (game over or leaving it); cleared when the next run is set up.</summary>
    public bool runBanked;
}

/// <summary>Fixed numbers and addresses of the game: one set of defaults, here.</summary>
public sealed class TuningState
{
    /// <summary>
    /// Tuning values are ordinary fields and not constants, so a change made while the game runs
    /// stays in force until a reset builds a new TuningState.
    /// </summary>
    public Vector2 timeUseSkis = new Vector2(10f, 12f);
    public Vector2 timeUsePower = new Vector2(5f, 10f);
    public Vector2 timeUseMagnet = new Vector2(5f, 10f);
    public Vector2 timeUseRocket = new Vector2(5f, 10f);
    public Vector2 timeUseXPoint = new Vector2(5f, 10f);
    public Vector2 timeUseCable = new Vector2(5f, 10f);
    public int maxLevelItem = 10;
    public float timeAddPerLevel = 3.0f;
    /// <summary>
    /// The counters in ProfileState are plain integers that do not check this limit or the two
    /// below, so code that adds items has to compare with them before storing.
    /// </summary>
    public int maxHoverboard = 9999;
    public int maxHeadstart = 10;
    public int maxScorebooster = 7;
    public float maxSpeedGame = 1.5f;
    public float maxSpeedAni = 1.75f;
    public float speedAddUseRocket = 2.0f;
    public int timeFarEnemy = 5;
    public float rangeReborn = 100f;
    public float rangeRunObj = 100f;
    public float rangeShowCoin = 50f;
    public float rangeTakeOff = 30f;
    public float rangeHireBack = 10f;
    public float timeShowChest = 1.5f;
    public string itemBonusViewAds = "Skis";
    /// <summary>
    /// The pair is stored as floats while totalSkis is an int, so an amount taken from it needs
    /// converting to a whole number. The same goes for numberKeyBonus and totalKey.
    /// </summary>
    public Vector2 numberSkisBonus = new Vector2(1f, 3f);
    public Vector2 numberKeyBonus = new Vector2(1f, 2f);
    public int timeShowInterstitial = 2;
    /// <summary>
    /// A new profile unlocks only "001", so this reward and the character reward below are not yet
    /// owned at the start.
    /// </summary>
    public string codeSkisReward = "002";
    public string codeHeroReward = "002";
    public int coinBonusInvite = 300;
    /// <summary>Base address of the score server (a setting); the paths below are appended to it.</summary>
    public string serverBaseAddress = "";
    /// <summary>
    /// This path and the five below begin with a slash, so the base address must end without one;
    /// otherwise the joined address contains a double slash.
    /// </summary>
    public string linkPost = "/PostScoreBS.php";
    public string linkGet = "/GetScoreBS.php";
    public string linkGetCountry = "/GetScoreCountryBS.php";
    public string linkGetDataMultiplayer = "/GetDataMultiplayerBS.php";
    public string linkGetMissions = "/GetMissions.php";
    public string linkGetChallenge = "/GetChallenge.php";
    public float requestTime = 0.1f;
    public float maxTime = 10.0f;
    public string linkStoreGame = "?index=0";
    public string linkGoogleStore = "";
    public string linkIconGame = "";
    public string linkShortFB = "";
    /// <summary>Reference screen size that swipe distances are given for.</summary>
    public Vector2 KTCScenes = new Vector2(480f, 800f);
}

/// <summary>Objects of the loaded scenes and the assets they use.</summary>
public sealed class SceneRefs
{
    /// <summary>
    /// A reset assigns a new list instead of clearing this one, so a list that ListResourcesGame
    /// handed over is not emptied with it.
    /// </summary>
    public List<Texture> listIconItem = new List<Texture>();
    public List<Texture> listIconBonus = new List<Texture>();
    /// <summary>
    /// A reset leaves this list and the three after it alone, so their entries stay until other
    /// code replaces them.
    /// </summary>
    public List<MissionData> missionList = new List<MissionData>();
    public List<ChallengeData> challengeList = new List<ChallengeData>();
    public List<ListMissionsClass> listMissions = new List<ListMissionsClass>();
    public List<ListChallengeClass> listChallenge = new List<ListChallengeClass>();
    public Texture? iconHeadStart;
    public Texture? iconScoreBooster;
    public Texture? iconAvatarNull;
    public List<SceneObject> listHeroUse = new List<SceneObject>();
    public List<SceneObject> listSkisUse = new List<SceneObject>();
    /// <summary>
    /// Null before a character is set and again after a reset; ButtonItemBuy therefore reaches the
    /// hero's controller through null-conditional calls.
    /// </summary>
    public SceneObject? mainCharacter;
    public Texture? fbMyAvatar;
    public Texture? fbEnemyAvatar;
    /// <summary>The object carrying the opponent-list loader.</summary>
    public SceneObject? listResources;
    /// <summary>
    /// From here down, a reset clears none of the fields. They keep the last objects assigned to
    /// them, and a new field that must be dropped at a reset needs its own line in ResetRegistry.
    /// </summary>
    public SceneObject? containMainGame;
    public SceneObject? containHeroConstruct;
    public SceneObject? containAchievement;
    public SceneObject? containShopItem;
    public SceneObject? containHighScore;
    public SceneObject? containOpenBox;
    public UiLabel? textCoinPlay;
    public UiLabel? textScorePlay;
    public UiLabel? textXPointPlay;
    /// <summary>The diagnostic label of <see cref="DebugController"/>.</summary>
    public UiLabel? textDebug;
    public UiLabel? textHighScore;
    public SceneObject? containMesItems;
    public SceneObject? containButtonBuy;
    public SceneObject? containEffectAddPoint;
    public SceneObject? panelEffectAddPoint;
    public SceneObject? panelShowEatItemsLeft;
    public SceneObject? panelShowEatItemsRight;
    public SceneObject? panelHighScoreNow;
    /// <summary>
    /// Its GuidePanelParts component holds the text and icon that ButtonItemBuy changes when the
    /// tutorial ends; the panel is hidden one second later by RemoveGuide.
    /// </summary>
    public SceneObject? panelGameGuide;
    public SceneObject? panelMissions;
    public SceneObject? panelChallenge;
    public SceneObject? panelBonus;
    public SceneObject? panelCrackGlass;
    public SceneObject? panelBGEffectBonus;
    public SceneObject? panelTextEffectBonus;
    public SceneObject? panelFakeCity;
    public SceneObject? mesSaveMeBox;
    public SceneObject? mesNotEnoughKey;
    public SceneObject? bonusFirstBox;
    public SceneObject? resultOnlineBox;
    public SceneObject? itemShoeLeft;
    public SceneObject? itemShoeRight;
    public SceneObject? itemMagnet;
    public SceneObject? itemRocket;
    public SceneObject? itemCable;
    public SceneObject? parReborn;
    public SceneObject? parSkisCollider;
    public SceneObject? parSpeedFly;
    public SceneObject? poolTerrains;
    public SceneObject? poolOthers;
}

/// <summary>Sound players, clips and the coin pitch.</summary>
public sealed class SoundState
{
    public int currentBackgroundAudioChip = 1;
    public float maxPitchCoin = 0.95f;
    public float minPitchCoin = 0.75f;
    /// <summary>
    /// Starts at the value of maxPitchCoin. A field initialiser cannot read another instance field,
    /// so the number is repeated and both must be changed together. The span from 0.75 to 0.95 is
    /// five times numChangePith.
    /// </summary>
    public float pitchCoin = 0.95f;
    public float numChangePith = 0.04f;
    public float oldTime = 0f;
    public float oldTimePlayCoin = 0f;
    public List<AudioPlayer> audioSource = new List<AudioPlayer>();
    public List<AudioClip> audioBackgrond = new List<AudioClip>();
    /// <summary>
    /// A reset makes this and the clips below null again, and they stay so until
    /// ListResourcesGame.Publish runs for the session.
    /// </summary>
    public AudioClip? audioRoadBonus;
    public AudioClip? audioButton;
    public AudioClip? audioTapPlay;
    public AudioClip? audioOpenBox;
    public AudioClip? audioSwipeMove;
    public AudioClip? audioSwipeUp;
    public AudioClip? audioSwipeDown;
    public AudioClip? audioUpSkis;
    public AudioClip? audioCollider;
    public AudioClip? audioColliderDie;
    public AudioClip? audioSurprise;
    public AudioClip? audioShowMessage;
    public AudioClip? audioRocket;
    public AudioClip? audioCable;
    public AudioClip? audioTrapoline;
    public AudioClip? audioBrokenGlass;
    public AudioClip? audioParReborn;
    public AudioClip? audioParColSkis;
    public AudioClip? audioBonusText;
    public AudioClip? audioEatBonusBox;
    public AudioClip? audioPoStart;
    public AudioClip? audioPoNear;
    public AudioClip? audioPoFar;
    public AudioClip? audioSaveMe;
    public AudioClip? audioBestScore;
}
