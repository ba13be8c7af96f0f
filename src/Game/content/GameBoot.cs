using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>What a launch is made of: the store, the device, the seed.</summary>
public sealed class BootOptions
{
    public required ISettingsStore Store { get; init; }
    /// <summary>The id posted to the score server, when <see cref="Keys"/> is not given (a scrambling key is derived from it).</summary>
    public string DeviceId { get; init; } = "00000000";
    /// <summary>The data folder's identifiers.</summary>
    public DeviceKeys? Keys { get; init; }
    public int Seed { get; init; } = 1;
    public SystemLanguage SystemLanguage { get; init; } = SystemLanguage.Unknown;
    /// <summary>A language for this launch only ("ja", "FR", ...), over the stored one.</summary>
    public string? Language { get; init; }
    /// <summary>The local date and time; tests fix it.</summary>
    public Func<DateTime>? Now { get; init; }
    public GameSettings? Settings { get; init; }
    /// <summary>The program's data folder, where caches live; null keeps none.</summary>
    public string? DataFolder { get; init; }
}

/// <summary>Creates the world, registers the two scenes and opens the loading scene.</summary>
public static class GameBoot
{
    public const string LoadingScene = "Loading";
    public const string MainScene = "MainGame";

    static SoundBank? sounds;
    static readonly object soundLock = new();

    /// <summary>The synthesised sounds, made once per process.</summary>
    public static SoundBank Sounds
    {
        get { lock (soundLock) return sounds ??= SoundBank.Build(); }
    }

    public static World Start(BootOptions options)
    {
        var world = new World(options.Seed);
        new GameSession().Attach(world);
        Modules.now = options.Now ?? (() => DateTime.Now);
        Modules.systemLanguage = () => options.SystemLanguage;
        GameSession.Current.launchLanguage = options.Language;
        DeviceId.Use(options.Keys ?? new DeviceKeys(options.DeviceId, DeviceId.FromSecret(options.DeviceId).ScrambleKey));
        SaveLoadData.Use(options.Store);
        if (options.Settings != null) GameSettings.Current = options.Settings;
        GameSession.Current.dataFolder = options.DataFolder;
        var settings = GameSettings.Current;
        Modules.serverBaseAddress = settings.ServerBaseAddress;
        Modules.linkGoogleStore = settings.StorePageBase;
        Modules.linkIconGame = settings.ShareIconAddress;
        Modules.linkShortFB = settings.ShareShortLink;
        Layers.RegisterNames();

        world.Scenes.Register(LoadingScene, w => LoadingSceneBuilder.Build(w));
        world.Scenes.Register(MainScene, w => MainSceneBuilder.Build(w));
        world.Scenes.LoadNow(LoadingScene);
        return world;
    }
}
