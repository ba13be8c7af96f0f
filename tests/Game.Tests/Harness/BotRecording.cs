using Dashling.Game.Replay;

namespace Dashling.Game.Tests;

static class BotRecording
{
    /// <summary>The first run a seeded bot plays, recorded under <paramref name="name"/>, adverts off, the tutorial skipped.</summary>
    public static RunRecording First(int seed, string name, float maxRunSeconds, int slipPercent = 0)
    {
        var h = new GameHarness(seed: seed);
        GameSettings.Current.AdsEnabled = false;
        var recorder = RunRecorder.Install(h.World);
        recorder.playerName = name;
        RunRecording? run = null;
        recorder.Finished = r => run ??= r;
        var bot = AutoPlayer.Install(h.World, seed);
        bot.skipTutorial = true;
        bot.slipPercent = slipPercent;
        bot.maxRunSeconds = maxRunSeconds;
        h.BootToMenu();
        h.WaitUntil(() => run != null, 40f, "a recorded run");
        return run!;
    }
}
