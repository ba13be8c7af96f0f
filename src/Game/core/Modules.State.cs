/*
 * Gives the game code short static names for state that lives in the current session. Each
 * property looks up GameSession.Current again on every read and write, then passes the call to one
 * of the session's groups (Profile, Run, Tuning, Scene or Sound), except world, which sits on the
 * session itself. No field is declared here, so when another session becomes current, the same
 * names at once read and write that session's values. The forwarders check, clamp and lock
 * nothing, so a session with its groups must exist before use, and limits between values are the
 * caller's job. ResetRegistry hands the whole reset to the current session.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The registry: every name forwards to the state of the current <see cref="GameSession"/> (the world in play).
/// </summary>
public static partial class Modules
{
    /// <summary>The session of the world in play.</summary>
    public static GameSession Session => GameSession.Current;

    /// <summary>The world the game runs in (game time, fixed-step length, cloning); set by the boot code.</summary>
    public static World? world { get => GameSession.Current.world; set => GameSession.Current.world = value; }

    // ---- profile -------------------------------------------------------------------------

    public static string namePlayOnline { get => GameSession.Current.Profile.namePlayOnline; set => GameSession.Current.Profile.namePlayOnline = value; }
    /// <summary>
    /// The setter is a single assignment on the profile object. The forwarder itself adds no
    /// saving, comparing or notifying, and the same holds for the other profile names below.
    /// </summary>
    public static int versionCode { get => GameSession.Current.Profile.versionCode; set => GameSession.Current.Profile.versionCode = value; }
    /// <summary>
    /// No lower limit is applied here. With 2 held, `totalKey -= 3` hands -1 to the profile, so
    /// code that spends keys has to compare the balance with the price before subtracting.
    /// </summary>
    public static int totalKey { get => GameSession.Current.Profile.totalKey; set => GameSession.Current.Profile.totalKey = value; }
    /// <summary>
    /// A compound assignment is two trips through the session. With 100 held, `totalCoin += 25`
    /// reads 100 through one lookup of the current session and writes 125 through a second one. The
    /// pair is not atomic, so two threads adding at the same time can lose one of the additions. A
    /// sum past 2,147,483,647 wraps to a negative number unless the caller's arithmetic is checked.
    /// </summary>
    public static int totalCoin { get => GameSession.Current.Profile.totalCoin; set => GameSession.Current.Profile.totalCoin = value; }
    /// <summary>
    /// A float holds whole numbers exactly up to 16,777,216. From there on small additions can
    /// vanish: 16,777,216 + 1 gives 16,777,216 again. Comparisons between large scores should allow
    /// for that rounding.
    /// </summary>
    public static float totalScore { get => GameSession.Current.Profile.totalScore; set => GameSession.Current.Profile.totalScore = value; }
    /// <summary>
    /// Forwarded apart from totalScore. Neither forwarder copies its value to the other, so code
    /// that needs the two to agree has to assign both.
    /// </summary>
    public static float totalScoreNow { get => GameSession.Current.Profile.totalScoreNow; set => GameSession.Current.Profile.totalScoreNow = value; }
    public static int totalSkis { get => GameSession.Current.Profile.totalSkis; set => GameSession.Current.Profile.totalSkis = value; }
    public static int totalScoreBooster { get => GameSession.Current.Profile.totalScoreBooster; set => GameSession.Current.Profile.totalScoreBooster = value; }
    /// <summary>
    /// The tuning group has a maxHeadstart, but this setter does not consult it. A caller that
    /// wants the cap has to apply it before assigning, for example with Math.Min.
    /// </summary>
    public static int totalHeadStart { get => GameSession.Current.Profile.totalHeadStart; set => GameSession.Current.Profile.totalHeadStart = value; }
    public static int totalMysteryBox { get => GameSession.Current.Profile.totalMysteryBox; set => GameSession.Current.Profile.totalMysteryBox = value; }
    /// <summary>
    /// The six upgrade levels are separate ints, each set by itself. None of their setters compares
    /// the new level with maxLevelItem, so an upgrade step has to test the limit before it adds
    /// one, and a level read back should not be taken as within the limit on the strength of this
    /// property.
    /// </summary>
    public static int levelUpgradePower { get => GameSession.Current.Profile.levelUpgradePower; set => GameSession.Current.Profile.levelUpgradePower = value; }
    public static int levelUpgradeMagnet { get => GameSession.Current.Profile.levelUpgradeMagnet; set => GameSession.Current.Profile.levelUpgradeMagnet = value; }
    public static int levelUpgradeRocket { get => GameSession.Current.Profile.levelUpgradeRocket; set => GameSession.Current.Profile.levelUpgradeRocket = value; }
    public static int levelUpgradeXPoint { get => GameSession.Current.Profile.levelUpgradeXPoint; set => GameSession.Current.Profile.levelUpgradeXPoint = value; }
    public static int levelUpgradeCable { get => GameSession.Current.Profile.levelUpgradeCable; set => GameSession.Current.Profile.levelUpgradeCable = value; }
    public static int levelUpgradeSkis { get => GameSession.Current.Profile.levelUpgradeSkis; set => GameSession.Current.Profile.levelUpgradeSkis = value; }
    /// <summary>
    /// Passed on without a range check. Code that uses the number to pick from a list must check it
    /// against that list's length, since a value kept in a profile can outlive the list it was
    /// chosen from.
    /// </summary>
    public static int indexLanguage { get => GameSession.Current.Profile.indexLanguage; set => GameSession.Current.Profile.indexLanguage = value; }
    /// <summary>
    /// Both volumes are ints, so scaling one down needs a conversion before the division: 1 / 2 is
    /// 0 in integer arithmetic, while 1 / 2f is 0.5.
    /// </summary>
    public static int volumeBackground { get => GameSession.Current.Profile.volumeBackground; set => GameSession.Current.Profile.volumeBackground = value; }
    public static int volumeAction { get => GameSession.Current.Profile.volumeAction; set => GameSession.Current.Profile.volumeAction = value; }
    /// <summary>
    /// An int rather than a bool, as are several of the settings that follow. C# does not convert
    /// between the two, so callers must compare with a number, and the setter accepts numbers other
    /// than 0 and 1 as well.
    /// </summary>
    public static int reducedEffect { get => GameSession.Current.Profile.reducedEffect; set => GameSession.Current.Profile.reducedEffect = value; }
    public static int skyEffect { get => GameSession.Current.Profile.skyEffect; set => GameSession.Current.Profile.skyEffect = value; }
    public static int valueSensitivity { get => GameSession.Current.Profile.valueSensitivity; set => GameSession.Current.Profile.valueSensitivity = value; }
    public static int countryEnemy { get => GameSession.Current.Profile.countryEnemy; set => GameSession.Current.Profile.countryEnemy = value; }
    public static int curvedWorld { get => GameSession.Current.Profile.curvedWorld; set => GameSession.Current.Profile.curvedWorld = value; }
    public static int fullScreen { get => GameSession.Current.Profile.fullScreen; set => GameSession.Current.Profile.fullScreen = value; }
    public static int vSync { get => GameSession.Current.Profile.vSync; set => GameSession.Current.Profile.vSync = value; }
    /// <summary>
    /// The number goes through as given, zero and negative values included. Code that turns a rate
    /// into a frame length has to deal with zero first, because 1f / 0 is infinity in float
    /// arithmetic and an integer division by zero throws.
    /// </summary>
    public static int frameRateCap { get => GameSession.Current.Profile.frameRateCap; set => GameSession.Current.Profile.frameRateCap = value; }
    /// <summary>
    /// Signed and without a lower limit here, so a negative coordinate gets through. Desktops use
    /// such coordinates for a monitor placed to the left of or above the primary one, which means
    /// that a negative number alone does not show that the position is invalid.
    /// </summary>
    public static int windowX { get => GameSession.Current.Profile.windowX; set => GameSession.Current.Profile.windowX = value; }
    public static int windowY { get => GameSession.Current.Profile.windowY; set => GameSession.Current.Profile.windowY = value; }
    /// <summary>
    /// Position and size are four separate assignments. Code that reads them between two of those
    /// writes sees a mix of the old and the new rectangle, so write all four before anything acts
    /// on them.
    /// </summary>
    public static int windowWidth { get => GameSession.Current.Profile.windowWidth; set => GameSession.Current.Profile.windowWidth = value; }
    public static int windowHeight { get => GameSession.Current.Profile.windowHeight; set => GameSession.Current.Profile.windowHeight = value; }
    public static int clickRate { get => GameSession.Current.Profile.clickRate; set => GameSession.Current.Profile.clickRate = value; }
    public static int totalUseGame { get => GameSession.Current.Profile.totalUseGame; set => GameSession.Current.Profile.totalUseGame = value; }
    public static int autoCheckLang { get => GameSession.Current.Profile.autoCheckLang; set => GameSession.Current.Profile.autoCheckLang = value; }
    public static int indexTypeTerrain { get => GameSession.Current.Profile.indexTypeTerrain; set => GameSession.Current.Profile.indexTypeTerrain = value; }
    /// <summary>
    /// Kept as an int next to the float pointRunTerrain. The two are assigned one by one, and
    /// changing this value leaves the other as it was, so code that moves both has to write both.
    /// </summary>
    public static int indexRunTerrain { get => GameSession.Current.Profile.indexRunTerrain; set => GameSession.Current.Profile.indexRunTerrain = value; }
    public static float pointRunTerrain { get => GameSession.Current.Profile.pointRunTerrain; set => GameSession.Current.Profile.pointRunTerrain = value; }
    public static float pointHeroTerrain { get => GameSession.Current.Profile.pointHeroTerrain; set => GameSession.Current.Profile.pointHeroTerrain = value; }
    /// <summary>
    /// One string, in spite of the name, and not a List. Strings cannot be changed in place, so
    /// adding to it means building a new string and assigning it back through this setter. Calling
    /// a string method and dropping its result changes nothing.
    /// </summary>
    public static string listCodeTerrain { get => GameSession.Current.Profile.listCodeTerrain; set => GameSession.Current.Profile.listCodeTerrain = value; }
    /// <summary>
    /// The mission and challenge data is held as text, in separate strings for the Use, New and Old
    /// names. Assigning one of them does not shift the previous text to another: code that moves a
    /// value along has to read the old text before it overwrites it.
    /// </summary>
    public static string dataMissionsUse { get => GameSession.Current.Profile.dataMissionsUse; set => GameSession.Current.Profile.dataMissionsUse = value; }
    public static string dataChallengeUse { get => GameSession.Current.Profile.dataChallengeUse; set => GameSession.Current.Profile.dataChallengeUse = value; }
    public static string dataMissionsNew { get => GameSession.Current.Profile.dataMissionsNew; set => GameSession.Current.Profile.dataMissionsNew = value; }
    public static string dataChallengeNew { get => GameSession.Current.Profile.dataChallengeNew; set => GameSession.Current.Profile.dataChallengeNew = value; }
    public static string dataMissionsOld { get => GameSession.Current.Profile.dataMissionsOld; set => GameSession.Current.Profile.dataMissionsOld = value; }
    public static string dataChallengeOld { get => GameSession.Current.Profile.dataChallengeOld; set => GameSession.Current.Profile.dataChallengeOld = value; }
    /// <summary>
    /// Missions and challenges have their own flags here and in the pair below. Setting the mission
    /// flag leaves the challenge flag untouched, so a change meant for both takes two assignments.
    /// </summary>
    public static bool autoGetMissions { get => GameSession.Current.Profile.autoGetMissions; set => GameSession.Current.Profile.autoGetMissions = value; }
    public static bool autoGetChallenge { get => GameSession.Current.Profile.autoGetChallenge; set => GameSession.Current.Profile.autoGetChallenge = value; }
    public static bool newMissions { get => GameSession.Current.Profile.newMissions; set => GameSession.Current.Profile.newMissions = value; }
    public static bool newChallenge { get => GameSession.Current.Profile.newChallenge; set => GameSession.Current.Profile.newChallenge = value; }
    /// <summary>
    /// May be null, so test it before use. It is forwarded apart from the dataMissions strings:
    /// this class does not parse the text when a string is assigned, nor does it rewrite the text
    /// when this object is replaced.
    /// </summary>
    public static MissionData? currentMission { get => GameSession.Current.Profile.currentMission; set => GameSession.Current.Profile.currentMission = value; }
    /// <summary>
    /// Follows the same null rule as currentMission but is independent of it. One can be set while
    /// the other is null, so a test of one says nothing about the other.
    /// </summary>
    public static ChallengeData? currentChallenge { get => GameSession.Current.Profile.currentChallenge; set => GameSession.Current.Profile.currentChallenge = value; }
    public static int bonusFirst { get => GameSession.Current.Profile.bonusFirst; set => GameSession.Current.Profile.bonusFirst = value; }
    public static int bonusWin { get => GameSession.Current.Profile.bonusWin; set => GameSession.Current.Profile.bonusWin = value; }
    public static int totalWin { get => GameSession.Current.Profile.totalWin; set => GameSession.Current.Profile.totalWin = value; }
    /// <summary>
    /// Text, whereas bonusFirst and bonusWin are ints. Comparing it with a number needs a parse
    /// first, and equality between strings is exact: "1" and "01" are different values.
    /// </summary>
    public static string bonusFacebook { get => GameSession.Current.Profile.bonusFacebook; set => GameSession.Current.Profile.bonusFacebook = value; }
    public static int coinMaxInvite { get => GameSession.Current.Profile.coinMaxInvite; set => GameSession.Current.Profile.coinMaxInvite = value; }
    /// <summary>
    /// Holds one code, while listHeroUnlock holds a list of strings. The setter does not look in
    /// that list, so a caller that must not select a locked hero has to check before assigning. The
    /// same goes for codeSkisUse and listSkisUnlock.
    /// </summary>
    public static string codeHeroUse { get => GameSession.Current.Profile.codeHeroUse; set => GameSession.Current.Profile.codeHeroUse = value; }
    public static string codeSkisUse { get => GameSession.Current.Profile.codeSkisUse; set => GameSession.Current.Profile.codeSkisUse = value; }
    /// <summary>
    /// `listHeroUnlock.Add(code)` runs the getter and then changes the list it returned; the setter
    /// does not run. A List also accepts duplicates, so adding the same code twice leaves two
    /// entries unless the caller tests Contains first. Assigning a new list does not affect code
    /// that still holds a reference to the earlier one.
    /// </summary>
    public static List<string> listHeroUnlock { get => GameSession.Current.Profile.listHeroUnlock; set => GameSession.Current.Profile.listHeroUnlock = value; }
    public static List<string> listSkisUnlock { get => GameSession.Current.Profile.listSkisUnlock; set => GameSession.Current.Profile.listSkisUnlock = value; }
    /// <summary>
    /// The account values are three separate strings. Switching to another account means assigning
    /// the id, the name and the avatar link together, or the profile ends up with one account's id
    /// beside another's name.
    /// </summary>
    public static string fbID { get => GameSession.Current.Profile.fbID; set => GameSession.Current.Profile.fbID = value; }
    public static string fbName { get => GameSession.Current.Profile.fbName; set => GameSession.Current.Profile.fbName = value; }
    public static string fbLinkAvatar { get => GameSession.Current.Profile.fbLinkAvatar; set => GameSession.Current.Profile.fbLinkAvatar = value; }

    // ---- run -----------------------------------------------------------------------------

    public static StatusGame statusGame { get => GameSession.Current.Run.statusGame; set => GameSession.Current.Run.statusGame = value; }
    /// <summary>
    /// From here on the names lead to the run group instead of the profile. Writing a run value
    /// does not touch the profile totals through this class, so moving results from one to the
    /// other is an explicit step for the caller.
    /// </summary>
    public static bool startBonusRoad { get => GameSession.Current.Run.startBonusRoad; set => GameSession.Current.Run.startBonusRoad = value; }
    /// <summary>
    /// Whole numbers lose fractions. Casting a frame length such as 0.016 to int gives 0, so adding
    /// it frame by frame would leave the value unchanged; fractions have to be gathered in a float
    /// elsewhere and added here once they reach a whole unit.
    /// </summary>
    public static int timePlayer { get => GameSession.Current.Run.timePlayer; set => GameSession.Current.Run.timePlayer = value; }
    public static int coinPlayer { get => GameSession.Current.Run.coinPlayer; set => GameSession.Current.Run.coinPlayer = value; }
    /// <summary>
    /// A float, unlike coinPlayer, so text built from it can show decimals unless the caller rounds
    /// or formats it. It is a separate value from totalScore and totalScoreNow in the profile, and
    /// assigning it here leaves those two alone.
    /// </summary>
    public static float scorePlayer { get => GameSession.Current.Run.scorePlayer; set => GameSession.Current.Run.scorePlayer = value; }
    public static int xPointPlayer { get => GameSession.Current.Run.xPointPlayer; set => GameSession.Current.Run.xPointPlayer = value; }
    public static int numberXpoint { get => GameSession.Current.Run.numberXpoint; set => GameSession.Current.Run.numberXpoint = value; }
    public static int timeSaveMe { get => GameSession.Current.Run.timeSaveMe; set => GameSession.Current.Run.timeSaveMe = value; }
    public static bool showScorePlay { get => GameSession.Current.Run.showScorePlay; set => GameSession.Current.Run.showScorePlay = value; }
    public static bool autoTapPlay { get => GameSession.Current.Run.autoTapPlay; set => GameSession.Current.Run.autoTapPlay = value; }
    /// <summary>
    /// Non-nullable text that the setter stores without checking it against any list of known
    /// pages. A misspelled name is therefore not caught at the point of assignment.
    /// </summary>
    public static string nextPageOpenBox { get => GameSession.Current.Run.nextPageOpenBox; set => GameSession.Current.Run.nextPageOpenBox = value; }
    public static bool runAffterDownBonus { get => GameSession.Current.Run.runAffterDownBonus; set => GameSession.Current.Run.runAffterDownBonus = value; }
    public static bool runGameOverEffect { get => GameSession.Current.Run.runGameOverEffect; set => GameSession.Current.Run.runGameOverEffect = value; }
    public static bool getPointFirst { get => GameSession.Current.Run.getPointFirst; set => GameSession.Current.Run.getPointFirst = value; }
    public static int stepGuide { get => GameSession.Current.Run.stepGuide; set => GameSession.Current.Run.stepGuide = value; }
    /// <summary>
    /// Each item in use has its own bool rather than one shared enum value, so several can be true
    /// at the same time. Setting one does not clear the others here: code that must end all effects
    /// has to reset each flag, and code that allows one at a time has to enforce that itself.
    /// </summary>
    public static bool useSkis { get => GameSession.Current.Run.useSkis; set => GameSession.Current.Run.useSkis = value; }
    public static bool usePower { get => GameSession.Current.Run.usePower; set => GameSession.Current.Run.usePower = value; }
    public static bool useMagnet { get => GameSession.Current.Run.useMagnet; set => GameSession.Current.Run.useMagnet = value; }
    public static bool useRocket { get => GameSession.Current.Run.useRocket; set => GameSession.Current.Run.useRocket = value; }
    public static bool useJumper { get => GameSession.Current.Run.useJumper; set => GameSession.Current.Run.useJumper = value; }
    public static bool useXPoint { get => GameSession.Current.Run.useXPoint; set => GameSession.Current.Run.useXPoint = value; }
    public static bool useCable { get => GameSession.Current.Run.useCable; set => GameSession.Current.Run.useCable = value; }
    public static bool useBonus { get => GameSession.Current.Run.useBonus; set => GameSession.Current.Run.useBonus = value; }
    public static bool allowUseHoverbike { get => GameSession.Current.Run.allowUseHoverbike; set => GameSession.Current.Run.allowUseHoverbike = value; }
    /// <summary>
    /// Not limited by this setter. maxSpeedGame in the tuning group is a plain value, and with a
    /// maximum of 50 an assignment of 60 is passed on as 60. Code that raises the speed has to do
    /// the comparison.
    /// </summary>
    public static float speedGame { get => GameSession.Current.Run.speedGame; set => GameSession.Current.Run.speedGame = value; }
    /// <summary>
    /// Separate from speedGame, with its own maxSpeedAni in the tuning group. Changing the game
    /// speed does not recompute this value here, so code that wants the two to move together has to
    /// update both.
    /// </summary>
    public static float moreSpeedAni { get => GameSession.Current.Run.moreSpeedAni; set => GameSession.Current.Run.moreSpeedAni = value; }
    public static float speedAddMoreUse { get => GameSession.Current.Run.speedAddMoreUse; set => GameSession.Current.Run.speedAddMoreUse = value; }
    public static float speedSlowCollider { get => GameSession.Current.Run.speedSlowCollider; set => GameSession.Current.Run.speedSlowCollider = value; }
    public static int distanceEnemy { get => GameSession.Current.Run.distanceEnemy; set => GameSession.Current.Run.distanceEnemy = value; }
    public static int indexItemMissions { get => GameSession.Current.Run.indexItemMissions; set => GameSession.Current.Run.indexItemMissions = value; }
    public static int totalItemMissions { get => GameSession.Current.Run.totalItemMissions; set => GameSession.Current.Run.totalItemMissions = value; }
    public static int runItemMissions { get => GameSession.Current.Run.runItemMissions; set => GameSession.Current.Run.runItemMissions = value; }
    public static int indexBonusMissions { get => GameSession.Current.Run.indexBonusMissions; set => GameSession.Current.Run.indexBonusMissions = value; }
    public static int totalBonusMissions { get => GameSession.Current.Run.totalBonusMissions; set => GameSession.Current.Run.totalBonusMissions = value; }
    public static int indexBonusChallenge { get => GameSession.Current.Run.indexBonusChallenge; set => GameSession.Current.Run.indexBonusChallenge = value; }
    public static int totalBonusChallenge { get => GameSession.Current.Run.totalBonusChallenge; set => GameSession.Current.Run.totalBonusChallenge = value; }
    /// <summary>
    /// Forwarded apart from listTextColect. Give the two names different List objects: if one
    /// instance is assigned to both, an entry added through either name appears under the other as
    /// well.
    /// </summary>
    public static List<string> listTextRequire { get => GameSession.Current.Run.listTextRequire; set => GameSession.Current.Run.listTextRequire = value; }
    public static List<string> listTextColect { get => GameSession.Current.Run.listTextColect; set => GameSession.Current.Run.listTextColect = value; }
    /// <summary>
    /// Easy to mix up with timeShowInterstitial, which belongs to the tuning group. This one is run
    /// state, and both are ints, so the compiler will not notice if they are swapped.
    /// </summary>
    public static int runTimeShowInterstitial { get => GameSession.Current.Run.runTimeShowInterstitial; set => GameSession.Current.Run.runTimeShowInterstitial = value; }
    public static int oldTypeMessage { get => GameSession.Current.Run.oldTypeMessage; set => GameSession.Current.Run.oldTypeMessage = value; }
    public static string nameRoomOnline { get => GameSession.Current.Run.nameRoomOnline; set => GameSession.Current.Run.nameRoomOnline = value; }
    public static List<string> listNamePlayer { get => GameSession.Current.Run.listNamePlayer; set => GameSession.Current.Run.listNamePlayer = value; }
    /// <summary>
    /// The three Now counters are run state and independent of totalWin in the profile. Adding one
    /// to winNow does not raise totalWin here.
    /// </summary>
    public static int winNow { get => GameSession.Current.Run.winNow; set => GameSession.Current.Run.winNow = value; }
    public static int loseNow { get => GameSession.Current.Run.loseNow; set => GameSession.Current.Run.loseNow = value; }
    public static int failNow { get => GameSession.Current.Run.failNow; set => GameSession.Current.Run.failNow = value; }
    /// <summary>
    /// The three fb lists for enemies are separate objects, and nothing here keeps their lengths
    /// equal. Code that reads them with one shared index has to add and remove entries in all three
    /// together; with 3 avatars and 2 names, index 2 would throw on the names.
    /// </summary>
    public static List<string> fbAvatarEnemy { get => GameSession.Current.Run.fbAvatarEnemy; set => GameSession.Current.Run.fbAvatarEnemy = value; }
    public static List<string> fbNameEnemy { get => GameSession.Current.Run.fbNameEnemy; set => GameSession.Current.Run.fbNameEnemy = value; }
    public static List<float> fbHighScore { get => GameSession.Current.Run.fbHighScore; set => GameSession.Current.Run.fbHighScore = value; }
    public static Color4 colorListLine { get => GameSession.Current.Run.colorListLine; set => GameSession.Current.Run.colorListLine = value; }
    /// <summary>The run's counters have been stored (game over or leaving it); cleared when the next run is set up.</summary>
    public static bool runBanked { get => GameSession.Current.Run.runBanked; set => GameSession.Current.Run.runBanked = value; }

    // ---- tuning --------------------------------------------------------------------------

    public static Vector2 timeUseSkis { get => GameSession.Current.Tuning.timeUseSkis; set => GameSession.Current.Tuning.timeUseSkis = value; }
    /// <summary>
    /// Vector2 is a struct, so the getter returns a copy. `Modules.timeUsePower.X = 5` does not
    /// compile; copy the vector to a local, change the component and assign the whole vector back.
    /// The other Vector2 settings work the same way.
    /// </summary>
    public static Vector2 timeUsePower { get => GameSession.Current.Tuning.timeUsePower; set => GameSession.Current.Tuning.timeUsePower = value; }
    public static Vector2 timeUseMagnet { get => GameSession.Current.Tuning.timeUseMagnet; set => GameSession.Current.Tuning.timeUseMagnet = value; }
    public static Vector2 timeUseRocket { get => GameSession.Current.Tuning.timeUseRocket; set => GameSession.Current.Tuning.timeUseRocket = value; }
    public static Vector2 timeUseXPoint { get => GameSession.Current.Tuning.timeUseXPoint; set => GameSession.Current.Tuning.timeUseXPoint = value; }
    public static Vector2 timeUseCable { get => GameSession.Current.Tuning.timeUseCable; set => GameSession.Current.Tuning.timeUseCable = value; }
    /// <summary>
    /// Lowering this does not pull down levels already held in the profile. With a level of 6
    /// stored and the limit set to 5, the level still reads 6, so comparisons should use &gt;=
    /// rather than ==.
    /// </summary>
    public static int maxLevelItem { get => GameSession.Current.Tuning.maxLevelItem; set => GameSession.Current.Tuning.maxLevelItem = value; }
    public static float timeAddPerLevel { get => GameSession.Current.Tuning.timeAddPerLevel; set => GameSession.Current.Tuning.timeAddPerLevel = value; }
    /// <summary>
    /// The three max counts are plain numbers to compare with. Assigning one has no effect here on
    /// the amounts the player already holds, which can therefore be above a limit that was set
    /// later.
    /// </summary>
    public static int maxHoverboard { get => GameSession.Current.Tuning.maxHoverboard; set => GameSession.Current.Tuning.maxHoverboard = value; }
    public static int maxHeadstart { get => GameSession.Current.Tuning.maxHeadstart; set => GameSession.Current.Tuning.maxHeadstart = value; }
    public static int maxScorebooster { get => GameSession.Current.Tuning.maxScorebooster; set => GameSession.Current.Tuning.maxScorebooster = value; }
    /// <summary>
    /// Changing the limit does not adjust a speedGame that is already higher. The new maximum takes
    /// effect when code next compares the two.
    /// </summary>
    public static float maxSpeedGame { get => GameSession.Current.Tuning.maxSpeedGame; set => GameSession.Current.Tuning.maxSpeedGame = value; }
    public static float maxSpeedAni { get => GameSession.Current.Tuning.maxSpeedAni; set => GameSession.Current.Tuning.maxSpeedAni = value; }
    public static float speedAddUseRocket { get => GameSession.Current.Tuning.speedAddUseRocket; set => GameSession.Current.Tuning.speedAddUseRocket = value; }
    /// <summary>
    /// An int, while timeAddPerLevel and timeShowChest are floats. Assigning a float needs a cast,
    /// which cuts towards zero: 2.9 becomes 2.
    /// </summary>
    public static int timeFarEnemy { get => GameSession.Current.Tuning.timeFarEnemy; set => GameSession.Current.Tuning.timeFarEnemy = value; }
    public static float rangeReborn { get => GameSession.Current.Tuning.rangeReborn; set => GameSession.Current.Tuning.rangeReborn = value; }
    public static float rangeRunObj { get => GameSession.Current.Tuning.rangeRunObj; set => GameSession.Current.Tuning.rangeRunObj = value; }
    public static float rangeShowCoin { get => GameSession.Current.Tuning.rangeShowCoin; set => GameSession.Current.Tuning.rangeShowCoin = value; }
    public static float rangeTakeOff { get => GameSession.Current.Tuning.rangeTakeOff; set => GameSession.Current.Tuning.rangeTakeOff = value; }
    public static float rangeHireBack { get => GameSession.Current.Tuning.rangeHireBack; set => GameSession.Current.Tuning.rangeHireBack = value; }
    public static float timeShowChest { get => GameSession.Current.Tuning.timeShowChest; set => GameSession.Current.Tuning.timeShowChest = value; }
    public static string itemBonusViewAds { get => GameSession.Current.Tuning.itemBonusViewAds; set => GameSession.Current.Tuning.itemBonusViewAds = value; }
    /// <summary>
    /// The components are floats even where a whole number is wanted. Converting with a cast drops
    /// the fraction, so 2.9 gives 2, and a caller that needs the nearest number has to round first.
    /// </summary>
    public static Vector2 numberSkisBonus { get => GameSession.Current.Tuning.numberSkisBonus; set => GameSession.Current.Tuning.numberSkisBonus = value; }
    public static Vector2 numberKeyBonus { get => GameSession.Current.Tuning.numberKeyBonus; set => GameSession.Current.Tuning.numberKeyBonus = value; }
    public static int timeShowInterstitial { get => GameSession.Current.Tuning.timeShowInterstitial; set => GameSession.Current.Tuning.timeShowInterstitial = value; }
    public static string codeSkisReward { get => GameSession.Current.Tuning.codeSkisReward; set => GameSession.Current.Tuning.codeSkisReward = value; }
    public static string codeHeroReward { get => GameSession.Current.Tuning.codeHeroReward; set => GameSession.Current.Tuning.codeHeroReward = value; }
    public static int coinBonusInvite { get => GameSession.Current.Tuning.coinBonusInvite; set => GameSession.Current.Tuning.coinBonusInvite = value; }
    /// <summary>Base address of the score server (a setting); the paths below are appended to it.</summary>
    public static string serverBaseAddress { get => GameSession.Current.Tuning.serverBaseAddress; set => GameSession.Current.Tuning.serverBaseAddress = value; }
    /// <summary>
    /// Returns the stored text alone; the join with serverBaseAddress is not made here. With plain
    /// concatenation one slash is needed at the seam: "a/" + "/b" gives "a//b", and "a" + "b" gives
    /// "ab". Changing the base address leaves this string as it is, so an address joined earlier
    /// and kept by a caller goes stale.
    /// </summary>
    public static string linkPost { get => GameSession.Current.Tuning.linkPost; set => GameSession.Current.Tuning.linkPost = value; }
    public static string linkGet { get => GameSession.Current.Tuning.linkGet; set => GameSession.Current.Tuning.linkGet = value; }
    public static string linkGetCountry { get => GameSession.Current.Tuning.linkGetCountry; set => GameSession.Current.Tuning.linkGetCountry = value; }
    public static string linkGetDataMultiplayer { get => GameSession.Current.Tuning.linkGetDataMultiplayer; set => GameSession.Current.Tuning.linkGetDataMultiplayer = value; }
    public static string linkGetMissions { get => GameSession.Current.Tuning.linkGetMissions; set => GameSession.Current.Tuning.linkGetMissions = value; }
    public static string linkGetChallenge { get => GameSession.Current.Tuning.linkGetChallenge; set => GameSession.Current.Tuning.linkGetChallenge = value; }
    /// <summary>
    /// Forwarded without a check, as is maxTime. The two are independent here, and no order between
    /// them is enforced.
    /// </summary>
    public static float requestTime { get => GameSession.Current.Tuning.requestTime; set => GameSession.Current.Tuning.requestTime = value; }
    public static float maxTime { get => GameSession.Current.Tuning.maxTime; set => GameSession.Current.Tuning.maxTime = value; }
    public static string linkStoreGame { get => GameSession.Current.Tuning.linkStoreGame; set => GameSession.Current.Tuning.linkStoreGame = value; }
    public static string linkGoogleStore { get => GameSession.Current.Tuning.linkGoogleStore; set => GameSession.Current.Tuning.linkGoogleStore = value; }
    public static string linkIconGame { get => GameSession.Current.Tuning.linkIconGame; set => GameSession.Current.Tuning.linkIconGame = value; }
    public static string linkShortFB { get => GameSession.Current.Tuning.linkShortFB; set => GameSession.Current.Tuning.linkShortFB = value; }
    /// <summary>Reference screen size that swipe distances are given for.</summary>
    public static Vector2 KTCScenes { get => GameSession.Current.Tuning.KTCScenes; set => GameSession.Current.Tuning.KTCScenes = value; }

    // ---- scene ---------------------------------------------------------------------------

    public static List<Texture> listIconItem { get => GameSession.Current.Scene.listIconItem; set => GameSession.Current.Scene.listIconItem = value; }
    /// <summary>
    /// Assigning a list swaps a reference and does nothing more in this forwarder: textures in the
    /// earlier list are not released here. Code that replaces the list has to settle who still uses
    /// the old textures.
    /// </summary>
    public static List<Texture> listIconBonus { get => GameSession.Current.Scene.listIconBonus; set => GameSession.Current.Scene.listIconBonus = value; }
    /// <summary>
    /// Not the same as listMissions. This list holds MissionData items and the other holds
    /// ListMissionsClass items, and filling one does not fill the other here. The challenge lists
    /// are split in the same way.
    /// </summary>
    public static List<MissionData> missionList { get => GameSession.Current.Scene.missionList; set => GameSession.Current.Scene.missionList = value; }
    public static List<ChallengeData> challengeList { get => GameSession.Current.Scene.challengeList; set => GameSession.Current.Scene.challengeList = value; }
    public static List<ListMissionsClass> listMissions { get => GameSession.Current.Scene.listMissions; set => GameSession.Current.Scene.listMissions = value; }
    public static List<ListChallengeClass> listChallenge { get => GameSession.Current.Scene.listChallenge; set => GameSession.Current.Scene.listChallenge = value; }
    /// <summary>
    /// The single icons are nullable, while the icon lists are not. Callers have to handle null
    /// here, even when the lists are already filled.
    /// </summary>
    public static Texture? iconHeadStart { get => GameSession.Current.Scene.iconHeadStart; set => GameSession.Current.Scene.iconHeadStart = value; }
    public static Texture? iconScoreBooster { get => GameSession.Current.Scene.iconScoreBooster; set => GameSession.Current.Scene.iconScoreBooster = value; }
    public static Texture? iconAvatarNull { get => GameSession.Current.Scene.iconAvatarNull; set => GameSession.Current.Scene.iconAvatarNull = value; }
    /// <summary>
    /// Holds scene objects, whereas codeHeroUse in the profile is a string. Setting that code does
    /// not pick or reorder anything in this list, so finding the matching object is work for the
    /// caller.
    /// </summary>
    public static List<SceneObject> listHeroUse { get => GameSession.Current.Scene.listHeroUse; set => GameSession.Current.Scene.listHeroUse = value; }
    public static List<SceneObject> listSkisUse { get => GameSession.Current.Scene.listSkisUse; set => GameSession.Current.Scene.listSkisUse = value; }
    /// <summary>
    /// Read this into a local before testing it. Each mention runs the getter again, and the
    /// compiler assumes that a second read gives what the null test saw, which fails if the session
    /// or the object changes in between. The pattern suits the other nullable scene names too.
    /// </summary>
    public static SceneObject? mainCharacter { get => GameSession.Current.Scene.mainCharacter; set => GameSession.Current.Scene.mainCharacter = value; }
    public static Texture? fbMyAvatar { get => GameSession.Current.Scene.fbMyAvatar; set => GameSession.Current.Scene.fbMyAvatar = value; }
    public static Texture? fbEnemyAvatar { get => GameSession.Current.Scene.fbEnemyAvatar; set => GameSession.Current.Scene.fbEnemyAvatar = value; }
    /// <summary>
    /// A single SceneObject in spite of the name, so it cannot be looped over or counted as a List
    /// can.
    /// </summary>
    public static SceneObject? listResources { get => GameSession.Current.Scene.listResources; set => GameSession.Current.Scene.listResources = value; }
    public static SceneObject? containMainGame { get => GameSession.Current.Scene.containMainGame; set => GameSession.Current.Scene.containMainGame = value; }
    public static SceneObject? containHeroConstruct { get => GameSession.Current.Scene.containHeroConstruct; set => GameSession.Current.Scene.containHeroConstruct = value; }
    public static SceneObject? containAchievement { get => GameSession.Current.Scene.containAchievement; set => GameSession.Current.Scene.containAchievement = value; }
    public static SceneObject? containShopItem { get => GameSession.Current.Scene.containShopItem; set => GameSession.Current.Scene.containShopItem = value; }
    public static SceneObject? containHighScore { get => GameSession.Current.Scene.containHighScore; set => GameSession.Current.Scene.containHighScore = value; }
    public static SceneObject? containOpenBox { get => GameSession.Current.Scene.containOpenBox; set => GameSession.Current.Scene.containOpenBox = value; }
    /// <summary>
    /// The label and coinPlayer are forwarded separately, and neither forwarder updates the other.
    /// Code that changes the number has to refresh the label, and must allow for a null label when
    /// it does. The score and multiplier labels below are separate from their numbers in the same
    /// way.
    /// </summary>
    public static UiLabel? textCoinPlay { get => GameSession.Current.Scene.textCoinPlay; set => GameSession.Current.Scene.textCoinPlay = value; }
    public static UiLabel? textScorePlay { get => GameSession.Current.Scene.textScorePlay; set => GameSession.Current.Scene.textScorePlay = value; }
    public static UiLabel? textXPointPlay { get => GameSession.Current.Scene.textXPointPlay; set => GameSession.Current.Scene.textXPointPlay = value; }
    public static UiLabel? textDebug { get => GameSession.Current.Scene.textDebug; set => GameSession.Current.Scene.textDebug = value; }
    public static UiLabel? textHighScore { get => GameSession.Current.Scene.textHighScore; set => GameSession.Current.Scene.textHighScore = value; }
    public static SceneObject? containMesItems { get => GameSession.Current.Scene.containMesItems; set => GameSession.Current.Scene.containMesItems = value; }
    public static SceneObject? containButtonBuy { get => GameSession.Current.Scene.containButtonBuy; set => GameSession.Current.Scene.containButtonBuy = value; }
    public static SceneObject? containEffectAddPoint { get => GameSession.Current.Scene.containEffectAddPoint; set => GameSession.Current.Scene.containEffectAddPoint = value; }
    public static SceneObject? panelEffectAddPoint { get => GameSession.Current.Scene.panelEffectAddPoint; set => GameSession.Current.Scene.panelEffectAddPoint = value; }
    /// <summary>
    /// Left and right are two references that can be null independently. Finding this one set does
    /// not prove that panelShowEatItemsRight is set.
    /// </summary>
    public static SceneObject? panelShowEatItemsLeft { get => GameSession.Current.Scene.panelShowEatItemsLeft; set => GameSession.Current.Scene.panelShowEatItemsLeft = value; }
    public static SceneObject? panelShowEatItemsRight { get => GameSession.Current.Scene.panelShowEatItemsRight; set => GameSession.Current.Scene.panelShowEatItemsRight = value; }
    public static SceneObject? panelHighScoreNow { get => GameSession.Current.Scene.panelHighScoreNow; set => GameSession.Current.Scene.panelHighScoreNow = value; }
    public static SceneObject? panelGameGuide { get => GameSession.Current.Scene.panelGameGuide; set => GameSession.Current.Scene.panelGameGuide = value; }
    public static SceneObject? panelMissions { get => GameSession.Current.Scene.panelMissions; set => GameSession.Current.Scene.panelMissions = value; }
    public static SceneObject? panelChallenge { get => GameSession.Current.Scene.panelChallenge; set => GameSession.Current.Scene.panelChallenge = value; }
    public static SceneObject? panelBonus { get => GameSession.Current.Scene.panelBonus; set => GameSession.Current.Scene.panelBonus = value; }
    public static SceneObject? panelCrackGlass { get => GameSession.Current.Scene.panelCrackGlass; set => GameSession.Current.Scene.panelCrackGlass = value; }
    public static SceneObject? panelBGEffectBonus { get => GameSession.Current.Scene.panelBGEffectBonus; set => GameSession.Current.Scene.panelBGEffectBonus = value; }
    public static SceneObject? panelTextEffectBonus { get => GameSession.Current.Scene.panelTextEffectBonus; set => GameSession.Current.Scene.panelTextEffectBonus = value; }
    public static SceneObject? panelFakeCity { get => GameSession.Current.Scene.panelFakeCity; set => GameSession.Current.Scene.panelFakeCity = value; }
    /// <summary>
    /// Assigning a box here neither shows nor hides it; the forwarder stores the reference and
    /// makes no call on the object. Replacing it likewise leaves the previous object in whatever
    /// state it had.
    /// </summary>
    public static SceneObject? mesSaveMeBox { get => GameSession.Current.Scene.mesSaveMeBox; set => GameSession.Current.Scene.mesSaveMeBox = value; }
    public static SceneObject? mesNotEnoughKey { get => GameSession.Current.Scene.mesNotEnoughKey; set => GameSession.Current.Scene.mesNotEnoughKey = value; }
    public static SceneObject? bonusFirstBox { get => GameSession.Current.Scene.bonusFirstBox; set => GameSession.Current.Scene.bonusFirstBox = value; }
    public static SceneObject? resultOnlineBox { get => GameSession.Current.Scene.resultOnlineBox; set => GameSession.Current.Scene.resultOnlineBox = value; }
    /// <summary>
    /// The shoes are two objects with one reference each, while useJumper and the other use flags
    /// live in the run group. Changing a flag does not touch these objects here, so the flag and
    /// what is seen on screen have to be updated together.
    /// </summary>
    public static SceneObject? itemShoeLeft { get => GameSession.Current.Scene.itemShoeLeft; set => GameSession.Current.Scene.itemShoeLeft = value; }
    public static SceneObject? itemShoeRight { get => GameSession.Current.Scene.itemShoeRight; set => GameSession.Current.Scene.itemShoeRight = value; }
    public static SceneObject? itemMagnet { get => GameSession.Current.Scene.itemMagnet; set => GameSession.Current.Scene.itemMagnet = value; }
    public static SceneObject? itemRocket { get => GameSession.Current.Scene.itemRocket; set => GameSession.Current.Scene.itemRocket = value; }
    public static SceneObject? itemCable { get => GameSession.Current.Scene.itemCable; set => GameSession.Current.Scene.itemCable = value; }
    public static SceneObject? parReborn { get => GameSession.Current.Scene.parReborn; set => GameSession.Current.Scene.parReborn = value; }
    public static SceneObject? parSkisCollider { get => GameSession.Current.Scene.parSkisCollider; set => GameSession.Current.Scene.parSkisCollider = value; }
    public static SceneObject? parSpeedFly { get => GameSession.Current.Scene.parSpeedFly; set => GameSession.Current.Scene.parSpeedFly = value; }
    /// <summary>
    /// One SceneObject, not a collection. Setting it to null drops this reference but does not
    /// destroy the object from here.
    /// </summary>
    public static SceneObject? poolTerrains { get => GameSession.Current.Scene.poolTerrains; set => GameSession.Current.Scene.poolTerrains = value; }
    public static SceneObject? poolOthers { get => GameSession.Current.Scene.poolOthers; set => GameSession.Current.Scene.poolOthers = value; }

    // ---- sound ---------------------------------------------------------------------------

    public static int currentBackgroundAudioChip { get => GameSession.Current.Sound.currentBackgroundAudioChip; set => GameSession.Current.Sound.currentBackgroundAudioChip = value; }
    /// <summary>
    /// The limits and pitchCoin are three separate floats. Nothing checks that the minimum stays
    /// below the maximum, and Math.Clamp throws when the minimum is the greater one, so keep them
    /// in order when changing either.
    /// </summary>
    public static float maxPitchCoin { get => GameSession.Current.Sound.maxPitchCoin; set => GameSession.Current.Sound.maxPitchCoin = value; }
    public static float minPitchCoin { get => GameSession.Current.Sound.minPitchCoin; set => GameSession.Current.Sound.minPitchCoin = value; }
    /// <summary>
    /// Stored as given, without applying the two limits above. With a maximum of 2, assigning 3
    /// passes 3 on, so code that steps the pitch has to clamp or start over itself.
    /// </summary>
    public static float pitchCoin { get => GameSession.Current.Sound.pitchCoin; set => GameSession.Current.Sound.pitchCoin = value; }
    public static float numChangePith { get => GameSession.Current.Sound.numChangePith; set => GameSession.Current.Sound.numChangePith = value; }
    public static float oldTime { get => GameSession.Current.Sound.oldTime; set => GameSession.Current.Sound.oldTime = value; }
    /// <summary>
    /// Kept apart from oldTime, so updating one leaves the other at its earlier value. Code that
    /// measures a gap has to subtract the same one that it later refreshes.
    /// </summary>
    public static float oldTimePlayCoin { get => GameSession.Current.Sound.oldTimePlayCoin; set => GameSession.Current.Sound.oldTimePlayCoin = value; }
    /// <summary>
    /// A list of players in spite of the singular name. It holds AudioPlayer objects, while the
    /// audio names that follow hold AudioClip data, so a clip cannot be put in here.
    /// </summary>
    public static List<AudioPlayer> audioSource { get => GameSession.Current.Sound.audioSource; set => GameSession.Current.Sound.audioSource = value; }
    /// <summary>
    /// Replacing this list does not adjust currentBackgroundAudioChip. If that number is used as an
    /// index, it must be checked against the new Count: with 2 clips the valid positions are 0 and
    /// 1, and 2 throws.
    /// </summary>
    public static List<AudioClip> audioBackgrond { get => GameSession.Current.Sound.audioBackgrond; set => GameSession.Current.Sound.audioBackgrond = value; }
    /// <summary>
    /// The single clips from here to the end are nullable and independent, so having one does not
    /// mean that the next is present. Code that plays a clip has to cope with null, and assigning a
    /// clip starts no playback in this forwarder.
    /// </summary>
    public static AudioClip? audioRoadBonus { get => GameSession.Current.Sound.audioRoadBonus; set => GameSession.Current.Sound.audioRoadBonus = value; }
    public static AudioClip? audioButton { get => GameSession.Current.Sound.audioButton; set => GameSession.Current.Sound.audioButton = value; }
    public static AudioClip? audioTapPlay { get => GameSession.Current.Sound.audioTapPlay; set => GameSession.Current.Sound.audioTapPlay = value; }
    public static AudioClip? audioOpenBox { get => GameSession.Current.Sound.audioOpenBox; set => GameSession.Current.Sound.audioOpenBox = value; }
    public static AudioClip? audioSwipeMove { get => GameSession.Current.Sound.audioSwipeMove; set => GameSession.Current.Sound.audioSwipeMove = value; }
    public static AudioClip? audioSwipeUp { get => GameSession.Current.Sound.audioSwipeUp; set => GameSession.Current.Sound.audioSwipeUp = value; }
    public static AudioClip? audioSwipeDown { get => GameSession.Current.Sound.audioSwipeDown; set => GameSession.Current.Sound.audioSwipeDown = value; }
    public static AudioClip? audioUpSkis { get => GameSession.Current.Sound.audioUpSkis; set => GameSession.Current.Sound.audioUpSkis = value; }
    public static AudioClip? audioCollider { get => GameSession.Current.Sound.audioCollider; set => GameSession.Current.Sound.audioCollider = value; }
    public static AudioClip? audioColliderDie { get => GameSession.Current.Sound.audioColliderDie; set => GameSession.Current.Sound.audioColliderDie = value; }
    public static AudioClip? audioSurprise { get => GameSession.Current.Sound.audioSurprise; set => GameSession.Current.Sound.audioSurprise = value; }
    public static AudioClip? audioShowMessage { get => GameSession.Current.Sound.audioShowMessage; set => GameSession.Current.Sound.audioShowMessage = value; }
    public static AudioClip? audioRocket { get => GameSession.Current.Sound.audioRocket; set => GameSession.Current.Sound.audioRocket = value; }
    public static AudioClip? audioCable { get => GameSession.Current.Sound.audioCable; set => GameSession.Current.Sound.audioCable = value; }
    public static AudioClip? audioTrapoline { get => GameSession.Current.Sound.audioTrapoline; set => GameSession.Current.Sound.audioTrapoline = value; }
    public static AudioClip? audioBrokenGlass { get => GameSession.Current.Sound.audioBrokenGlass; set => GameSession.Current.Sound.audioBrokenGlass = value; }
    public static AudioClip? audioParReborn { get => GameSession.Current.Sound.audioParReborn; set => GameSession.Current.Sound.audioParReborn = value; }
    public static AudioClip? audioParColSkis { get => GameSession.Current.Sound.audioParColSkis; set => GameSession.Current.Sound.audioParColSkis = value; }
    public static AudioClip? audioBonusText { get => GameSession.Current.Sound.audioBonusText; set => GameSession.Current.Sound.audioBonusText = value; }
    public static AudioClip? audioEatBonusBox { get => GameSession.Current.Sound.audioEatBonusBox; set => GameSession.Current.Sound.audioEatBonusBox = value; }
    public static AudioClip? audioPoStart { get => GameSession.Current.Sound.audioPoStart; set => GameSession.Current.Sound.audioPoStart = value; }
    public static AudioClip? audioPoNear { get => GameSession.Current.Sound.audioPoNear; set => GameSession.Current.Sound.audioPoNear = value; }
    public static AudioClip? audioPoFar { get => GameSession.Current.Sound.audioPoFar; set => GameSession.Current.Sound.audioPoFar = value; }
    public static AudioClip? audioSaveMe { get => GameSession.Current.Sound.audioSaveMe; set => GameSession.Current.Sound.audioSaveMe = value; }
    public static AudioClip? audioBestScore { get => GameSession.Current.Sound.audioBestScore; set => GameSession.Current.Sound.audioBestScore = value; }

    /// <summary>Puts every registry field back to the value it holds before anything runs.</summary>
    public static void ResetRegistry() => GameSession.Current.ResetRegistry();
}
