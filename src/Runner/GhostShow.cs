using Dashling.Engine;
using Dashling.Game;
using Dashling.Game.Content;
using Dashling.Game.Replay;

namespace Dashling.Runner;

/// <summary>
/// The ghost race for screenshots: a short bot run is recorded headless, and the window's game races it from the menu.
/// Both run the same track at the same pace, so the ghost runs through the hero (on the lane both keep); the screen
/// is up two seconds into the race.
/// </summary>
static class GhostShow
{
    const int Seed = 4;

    public static bool Open(World world)
    {
        if (shown != null) return false;
        shown = world;
        var own = GameSession.Of(world)!;
        RunRecording? run;
        try { run = Record(); }
        finally { GameSession.Current = own; }
        if (run != null && GhostRace.Install(world).Start(run)) return true;
        Log.Warn("show ghost: the bot's run was not recorded");
        return false;
    }

    /// <summary>A bot run of about ten seconds without the tutorial.</summary>
    internal static RunRecording? Record()
    {
        var w = GameBoot.Start(new BootOptions
        {
            Store = new MemoryStore(), DeviceId = "Null", Seed = Seed,
            Settings = new GameSettings { AdsEnabled = false, ServerBaseAddress = "" },
        });
        w.Input.ScreenWidth = 480;
        w.Input.ScreenHeight = 800;
        var recorder = RunRecorder.Install(w);
        recorder.playerName = "Ann";
        RunRecording? run = null;
        recorder.Finished = r => run ??= r;
        var bot = AutoPlayer.Install(w, Seed);
        bot.skipTutorial = true;
        bot.maxRunSeconds = 14f;
        // on the ground beside the hero: no head start
        bot.useItemButtons = false;
        for (int i = 0; i < 60 * 90 && run == null; i++)
        {
            w.Frame(1f / 60f);
            Launch.PressPlayWhenLoaded(w);
        }
        return run;
    }

    static World? shown;

    public static bool Shown()
    {
        var race = GhostRace.Of(shown);
        if (race is not { Racing: true } || race.Copy == null) return false;
        return race.RaceSeconds > 2.0 && race.Copy.ActiveInHierarchy;
    }
}
