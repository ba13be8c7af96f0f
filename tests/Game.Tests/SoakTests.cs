using System.Globalization;
using Dashling.Engine;
using Dashling.Game;
using Xunit.Abstractions;

namespace Dashling.Game.Tests;

/// <summary>
/// The bot plays run after run in one headless session: nothing may log an error, and every return to the menu
/// must leave the world as the first menu had it (objects, pending delayed calls, step routines).
/// </summary>
public class SoakTests
{
    const int Runs = 200;
    const float RunCap = 45f;

    readonly ITestOutputHelper output;
    public SoakTests(ITestOutputHelper output) => this.output = output;

    /// <summary>What a return to the menu must put back.</summary>
    readonly record struct Census(int Objects, int Pending, int Routines)
    {
        public static Census Of(World w) => new(w.CountObjects(), w.Scheduler.PendingCount, w.Routines.Count);
    }

    static bool MenuReady(GameHarness h) =>
        Modules.statusGame == StatusGame.menu && !Modules.autoTapPlay && Modules.containMainGame?.ActiveSelf == true &&
        h.MainPage?.containUIMenu?.ActiveInHierarchy == true;

    [Fact]
    [Trait("Category", "Soak")]
    public void The_bot_plays_200_seeded_runs_without_an_error_and_every_run_leaves_the_menu_as_it_found_it()
    {
        var h = new GameHarness(seed: 2027);
        var bot = AutoPlayer.Install(h.World, 1000);
        bot.maxRunSeconds = RunCap;
        bot.skipTutorial = true;
        bot.boardPercent = 25;
        // brisk menus and pages
        bot.pageWaitMin = bot.menuWaitMin = 0.2f;
        bot.pageWaitMax = bot.menuWaitMax = 0.4f;
        bot.declineWait = 0.4f;
        var results = new List<AutoPlayer.RunResult>(Runs);
        bot.runEnded = r =>
        {
            results.Add(r);
            // every other run goes home from the results page, the others straight into the next run
            bot.playAgain = results.Count % 2 == 0;
            // each run its own seed
            bot.Reseed(1000 + results.Count);
        };
        bot.playAgain = true;
        h.BootToMenu();
        Modules.totalSkis = 1000;

        // the menu is counted on its last frame, as the bot taps to play
        Census? baseline = null, last = null;
        var leaks = new List<string>();
        int menus = 0, errorsSeen = 0;
        long maxFrames = (long)(Runs * (RunCap + 15f) / GameHarness.FrameTime);
        for (long f = 0; f < maxFrames && results.Count < Runs; f++)
        {
            h.World.Frame(GameHarness.FrameTime);
            if (MenuReady(h)) last = Census.Of(h.World);
            else if (last is { } counted)
            {
                last = null;
                menus++;
                if (baseline == null) baseline = counted;
                else if (counted != baseline && leaks.Count < 10) leaks.Add($"after run {results.Count}: {counted} (first menu {baseline})");
            }
            if (h.LogLines.Count > errorsSeen)
            {
                for (int i = errorsSeen; i < h.LogLines.Count; i++)
                    if (h.LogLines[i].StartsWith("[error]", StringComparison.Ordinal))
                        Assert.Fail($"run {results.Count + 1}: {h.LogLines[i]}");
                errorsSeen = h.LogLines.Count;
            }
        }

        Assert.Equal(Runs, results.Count);
        Assert.True(menus >= Runs / 2, $"only {menus} menus were counted");
        Assert.True(leaks.Count == 0, "state left behind:\n" + string.Join("\n", leaks));

        var c = CultureInfo.InvariantCulture;
        double seconds = results.Average(r => r.Seconds), coins = results.Average(r => r.Coins);
        int crashes = results.Count(r => r.Crashed);
        output.WriteLine(string.Create(c, $"{Runs} runs: mean {seconds:0.0} s of play (cap {RunCap} s), {coins:0.0} coins per run, {crashes} crashes; " +
                                          $"{bot.Jumps} jumps, {bot.Rolls} rolls, {bot.Moves} other moves"));
        // a bot that plays: it mostly lasts to the cap and picks up coins on the way
        Assert.True(seconds > RunCap * 0.7f, $"mean run {seconds:0.0} s");
        Assert.True(coins > 50, $"{coins:0.0} coins per run");
    }
}
