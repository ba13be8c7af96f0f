using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The services and single objects of a game: store, device keys, settings, platform and the scene's controllers.</summary>
public sealed partial class GameSession
{
    /// <summary>The stored-settings store (<see cref="SaveLoadData.store"/>).</summary>
    public ISettingsStore settingsStore = new MemoryStore();
    /// <summary>The save's scrambling key in use (<see cref="SaveLoadData.khoaBiMat"/>).</summary>
    public string saveKey = "";
    /// <summary>Where a save that was not this data folder's own was kept at this launch.</summary>
    public string? keptAside;

    public string deviceId = "Null";
    public string scrambleKey = "";
    public string? legacyScrambleKey;
    /// <summary>The language picked for this launch only (a code such as "ja" or "JP"); null keeps the stored choice.</summary>
    public string? launchLanguage;

    /// <summary>The game's settings; a new session starts on those of the calling code's session.</summary>
    public GameSettings settings = flowing.Value?.settings ?? new GameSettings();
    public Platform platform = new();

    public ADSController? ads;
    public JuiceEffects? juice;
    public CameraController? mainCamera;
    internal HighItemsController? highItems;
    internal PageMainGame? mainPage;

    /// <summary>The store notices given at this launch.</summary>
    public StoreNotice.Kind noticesTold;

    public Action<int>? setTargetFrameRate;
    public Action<int>? openPromotion;
    /// <summary>The data folder of the program; null headless (nothing is cached).</summary>
    public string? dataFolder;
    internal MoreAppsHandler? moreApps;
    internal bool moreAppsChecked;
    /// <summary>The local-notification service (<see cref="LocalNotification"/>).</summary>
    public NotificationService notifications = new();

    public Func<SceneObject?>? missionModel;
    public Func<string, SceneObject?>? letterModel;
    public ItemInformation? itemPickUp;
    internal int alternativeDepth;
}
