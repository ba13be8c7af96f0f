using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;

namespace Dashling.Runner;

/// <summary>Starting a game world for this machine: the store, the device, the language, the seed.</summary>
static class Launch
{
    public static World Boot(Options o, GameSettings settings, ISettingsStore store)
    {
        return GameBoot.Start(new BootOptions
        {
            Store = store,
            Keys = DeviceId.Open(o.DataDir, mayWrite: !store.ReadOnly),
            Seed = o.Seed ?? Environment.TickCount,
            SystemLanguage = GetCountryPlayer.FromCulture(SystemLocale()),
            Language = o.Language,
            Settings = settings,
            DataFolder = o.DataDir,
        });
    }

    /// <summary>The user's locale name from the environment (LC_ALL, LC_MESSAGES, LANG), or the system's culture.</summary>
    static string SystemLocale() =>
        GetCountryPlayer.LocaleFromEnvironment(Environment.GetEnvironmentVariable) ?? System.Globalization.CultureInfo.CurrentUICulture.Name;

    /// <summary>Keeps the runs of <paramref name="world"/> in the data folder; none for a copy that may not write.</summary>
    public static Dashling.Game.Replay.ReplayLibrary? KeepReplays(Options o, ISettingsStore store, World world)
    {
        if (store.ReadOnly) return null;
        var library = new Dashling.Game.Replay.ReplayLibrary(o.DataDir);
        library.Attach(world);
        return library;
    }

    /// <summary>The loading screen's play button, pressed for the scripted modes once loading is done.</summary>
    public static void PressPlayWhenLoaded(World world)
    {
        if (world.Scenes.ActiveScene != GameBoot.LoadingScene) return;
        var loader = world.FindObject(LoadingSceneBuilder.ScreenName)?.GetComponent<LoadController>();
        if (loader != null && loader.LoadingComplete && !loader.IsInvoking(nameof(LoadController.NextScene))) loader.PlayButton();
    }

    /// <summary>Taps to play a second after the menu came up.</summary>
    public static void TapToPlayWhenReady(World world, ref double? menuSince)
    {
        if (!MenuReady(world)) { menuSince = null; return; }
        menuSince ??= world.Clock.Time;
        if (world.Clock.Time < menuSince.Value + 1.0) return;
        PageMainGame.Of(world)?.ClickPlayGame(true);
        menuSince = double.MaxValue;
    }

    /// <summary>One line on how the bot did.</summary>
    public static string BotSummary(AutoPlayer bot)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        int runs = bot.RunsEnded;
        string mean = runs > 0 ? (bot.TotalRunSeconds / runs).ToString("0.0", c) + " s" : "-";
        var sorted = bot.RunLengths.Order().ToArray();
        string median = runs > 0 ? ((sorted[(runs - 1) / 2] + sorted[runs / 2]) / 2).ToString("0.0", c) + " s" : "-";
        string coins = runs > 0 ? ((double)bot.TotalCoins / runs).ToString("0", c) : "-";
        return string.Create(c, $"autoplay (seed {bot.seed}): {runs} runs ended ({bot.Crashes} crashes), mean run {mean}, median {median}, coins per run {coins}; " +
                                $"run under way {bot.RunSeconds:0.0} s; {bot.Jumps} jumps, {bot.Rolls} rolls, {bot.Moves} other moves");
    }

    /// <summary>The main menu is up and takes input.</summary>
    public static bool MenuReady(World world) =>
        world.Scenes.ActiveScene == GameBoot.MainScene && Modules.statusGame == StatusGame.menu &&
        Modules.containMainGame?.ActiveInHierarchy == true &&
        world.FindObject(MenuOverlay.MenuName)?.ActiveInHierarchy == true;
}
