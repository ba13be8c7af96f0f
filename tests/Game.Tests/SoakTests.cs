using System.Collections;
using System.Globalization;
using System.Reflection;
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

    /// <summary>
    /// What a return to the menu must put back: the objects, the step routines and the delayed calls, the calls of
    /// the chunks' contents apart (a signal changes its light on a timer, also on a chunk put away, and which chunks
    /// have been laid depends on the runs); of those, no component may hold the same call twice, which is how a
    /// timer restarted at every lay without being cancelled would grow.
    /// </summary>
    readonly record struct Census(int Objects, int Pending, int Routines, int Doubled)
    {
        public static Census Of(World w, out int onStoredChunks)
        {
            int pending = 0, doubled = 0;
            onStoredChunks = 0;
            var pool = Modules.poolTerrains;
            var seen = new HashSet<(Component, string)>();
            var page = Modules.MainPage;
            foreach (var (target, operation, destroy) in PendingCalls(w))
            {
                if (Announcing(page, target, operation, destroy)) continue;
                var o = target?.ObjectOrNull;
                if (o == null || pool == null || o.Root != pool) { pending++; continue; }
                if (!o.ActiveInHierarchy) onStoredChunks++;
                if (!seen.Add((target!, operation))) doubled++;
            }
            // clones parked in their pools wait there for reuse: how many depends on the runs
            return new(w.CountObjects() - Below(page?.parentSkis) - Below(page?.parentKey) - Below(Modules.Pools?.Holder), pending, w.Routines.Count, doubled);
        }

        /// <summary>A menu counter's floating label and the counter update after it: both gone 0.3 s after the check that made them.</summary>
        static bool Announcing(PageMainGame? page, Component? target, string operation, SceneObject? destroy) =>
            page != null && (target == page && operation.StartsWith("UpdateNewTotal", StringComparison.Ordinal) ||
                             destroy != null && destroy.Parent != null && (destroy.Parent == page.parentSkis || destroy.Parent == page.parentKey));

        static int Below(SceneObject? o)
        {
            if (o == null) return 0;
            int n = 0;
            for (int i = 0; i < o.ChildCount; i++) n += 1 + Below(o.GetChild(i));
            return n;
        }
    }

    static readonly FieldInfo entriesField = typeof(Scheduler).GetField("entries", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("the scheduler keeps its calls elsewhere: update the census");

    /// <summary>Every pending delayed call: its component (null for a delayed destroy), operation and the object a delayed destroy takes.</summary>
    static IEnumerable<(Component? Target, string Operation, SceneObject? Destroy)> PendingCalls(World w)
    {
        foreach (var e in (IEnumerable)entriesField.GetValue(w.Scheduler)!)
        {
            var t = e.GetType();
            yield return (t.GetField("Target")!.GetValue(e) as Component, t.GetField("Operation")!.GetValue(e) as string ?? "",
                t.GetField("DestroyTarget")!.GetValue(e) as SceneObject);
        }
    }

    static bool MenuReady(GameHarness h) =>
        Modules.statusGame == StatusGame.menu && !Modules.autoTapPlay && Modules.containMainGame?.ActiveSelf == true &&
        h.MainPage?.containUIMenu?.ActiveInHierarchy == true;

    [Fact]
    [Trait("Category", "Soak")]
    public void The_bot_plays_200_seeded_runs_without_an_error_and_every_run_leaves_the_menu_as_it_found_it()
    {
        var h = new GameHarness(seed: 2027);
        // adverts in the loop: the providers answer at once and an advert lasts a second
        GameSettings.Current.AdLoadDelaySeconds = 0;
        GameSettings.Current.AdLengthSeconds = 1;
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
            // each run its own seed; every fourth run is played carelessly, to crash and stumble now and then
            bot.Reseed(1000 + results.Count);
            bot.slipPercent = results.Count % 4 == 3 ? 25 : 0;
        };
        bot.playAgain = true;
        h.BootToMenu();
        Modules.totalSkis = 1000;
        // enough keys for a few revives; later ones come from the keys the runs pick up
        Modules.totalKey = 12;
        int revives = 0, adverts = 0, lastSaveMe = 0;
        bool advertWas = false;

        // the menu is counted on its last frame, as the bot taps to play
        Census? baseline = null, last = null;
        int stored = 0, storedMax = 0;
        var leaks = new List<string>();
        int menus = 0, errorsSeen = 0;
        long maxFrames = (long)(Runs * (RunCap + 15f) / GameHarness.FrameTime);
        for (long f = 0; f < maxFrames && results.Count < Runs; f++)
        {
            h.World.Frame(GameHarness.FrameTime);
            if (Modules.timeSaveMe > lastSaveMe) revives++;
            lastSaveMe = Modules.timeSaveMe;
            bool advert = ADSController.Instance?.screen?.IsShowing == true;
            if (advert && !advertWas) adverts++;
            advertWas = advert;
            if (MenuReady(h)) last = Census.Of(h.World, out stored);
            else if (last is { } counted)
            {
                last = null;
                menus++;
                storedMax = Math.Max(storedMax, stored);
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

        var c = CultureInfo.InvariantCulture;
        var careful = results.Where((_, i) => i % 4 != 3).ToList();
        var careless = results.Where((_, i) => i % 4 == 3).ToList();
        static string Figures(List<AutoPlayer.RunResult> runs) => runs.Count == 0 ? "none" : string.Create(CultureInfo.InvariantCulture,
            $"{runs.Count} runs, mean {runs.Average(r => r.Seconds):0.0} s of play, {runs.Average(r => r.Coins):0.0} coins per run, {runs.Count(r => r.Crashed)} crashes");
        output.WriteLine($"careful: {Figures(careful)}; careless: {Figures(careless)}");
        double seconds = careful.Count > 0 ? careful.Average(r => r.Seconds) : 0, coins = careful.Count > 0 ? careful.Average(r => r.Coins) : 0;
        output.WriteLine(string.Create(c, $"{results.Count} runs (cap {RunCap} s): " +
                                          $"{bot.Jumps} jumps, {bot.Rolls} rolls, {bot.Moves} other moves; {menus} menus counted, " +
                                          $"up to {storedMax} calls pending on chunks put away; {revives} revives, {adverts} adverts"));
        Assert.Equal(Runs, results.Count);
        Assert.True(menus >= Runs / 2, $"only {menus} menus were counted");
        Assert.True(leaks.Count == 0, "state left behind:\n" + string.Join("\n", leaks));
        // a bot that plays: played carefully it mostly lasts to the cap and picks up coins on the way
        Assert.True(seconds > RunCap * 0.7f, $"mean careful run {seconds:0.0} s");
        Assert.True(coins > 50, $"{coins:0.0} coins per careful run");
        Assert.True(careless.Count(r => r.Crashed) > 0, "no careless run crashed: the revive was never declined");
        Assert.True(revives > 0, "no run was revived");
        Assert.True(adverts >= Runs / 4, $"only {adverts} adverts in {Runs} game overs");
    }

    // ---- pacing ---------------------------------------------------------------------------------

    // a quarter of 24 runs is within two runs of the rate the figures test: a new draw order alone could tip it
    const int PacingRuns = 72;
    const float PacingCap = 600f;

    /// <summary>
    /// A seeded batch of runs played back to back by one bot with adverts off: each run its own bot seed, none
    /// longer than <see cref="PacingCap"/> seconds of play. Also the world speed seen one and two minutes into the first run.
    /// </summary>
    static (List<AutoPlayer.RunResult> Runs, float Start, float AtOne, float AtTwo) Batch(int slipPercent, int seed)
    {
        var h = new GameHarness(seed: seed);
        GameSettings.Current.AdsEnabled = false;
        var bot = AutoPlayer.Install(h.World, seed);
        bot.maxRunSeconds = PacingCap;
        bot.skipTutorial = true;
        bot.slipPercent = slipPercent;
        bot.pageWaitMin = bot.menuWaitMin = 0.2f;
        bot.pageWaitMax = bot.menuWaitMax = 0.4f;
        bot.declineWait = 0.4f;
        var runs = new List<AutoPlayer.RunResult>(PacingRuns);
        bot.runEnded = r => { runs.Add(r); bot.Reseed(seed + runs.Count); };
        h.BootToMenu();
        // every run starts with the first one's gear: the figures measure the track, not what earlier boxes gave
        var gear = (Modules.totalSkis, Modules.totalHeadStart, Modules.totalScoreBooster);
        float start = 0, atOne = 0, atTwo = 0;
        long maxFrames = (long)(PacingRuns * (PacingCap + 15f) / GameHarness.FrameTime);
        for (long f = 0; f < maxFrames && runs.Count < PacingRuns; f++)
        {
            if (Modules.statusGame == StatusGame.menu) (Modules.totalSkis, Modules.totalHeadStart, Modules.totalScoreBooster) = gear;
            h.World.Frame(GameHarness.FrameTime);
            if (runs.Count > 0 || Modules.statusGame != StatusGame.play) continue;
            float speed = Modules.speedGame;
            if (start == 0) start = speed;
            if (bot.RunSeconds >= 60f && atOne == 0) atOne = speed;
            if (bot.RunSeconds >= 120f && atTwo == 0) atTwo = speed;
        }
        Assert.Equal(PacingRuns, runs.Count);
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        return (runs, start, atOne, atTwo);
    }

    static float Median(IEnumerable<float> values)
    {
        var v = values.Order().ToArray();
        return (v[(v.Length - 1) / 2] + v[v.Length / 2]) / 2f;
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void A_run_gets_clearly_harder_within_two_minutes_and_slips_cost_a_bot_its_run_sooner_than_they_did()
    {
        var careful = Batch(0, 3100);
        var good = Batch(3, 3300);
        var careless = Batch(10, 3200);
        static float MedianOf(List<AutoPlayer.RunResult> runs) => Median(runs.Select(r => r.Seconds));
        static string Figures(List<AutoPlayer.RunResult> runs) => string.Create(CultureInfo.InvariantCulture,
            $"median {MedianOf(runs):0} s, mean {runs.Average(r => r.Seconds):0} s, " +
            $"{runs.Count(r => r.Seconds >= 120f)} of {runs.Count} past 2 min, {runs.Count(r => !r.Crashed)} to the {PacingCap:0} s cap");
        output.WriteLine("careful: " + Figures(careful.Runs));
        output.WriteLine("3 % slips: " + Figures(good.Runs));
        output.WriteLine("10 % slips: " + Figures(careless.Runs));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"speed {careful.Start:0.000} at the start, {careful.AtOne:0.000} after 1 min, {careful.AtTwo:0.000} after 2 min of play"));

        // the world is at full speed two minutes in, well on the way after one
        Assert.True(careful.AtOne >= careful.Start + 0.5f * (Modules.maxSpeedGame - careful.Start), $"speed {careful.AtOne} after a minute");
        Assert.Equal(Modules.maxSpeedGame, careful.AtTwo, 3);
        // a player who slips now and then seldom sees the third minute; a careless one mostly not the second
        Assert.True(MedianOf(good.Runs) < 150f, "3 % slips: " + Figures(good.Runs));
        Assert.True(good.Runs.Count(r => r.Seconds >= 120f) <= good.Runs.Count / 4, "3 % slips: " + Figures(good.Runs));
        Assert.True(MedianOf(careless.Runs) < 60f, "10 % slips: " + Figures(careless.Runs));
        // and care pays: each level of it lasts clearly longer than the one below
        Assert.True(MedianOf(careful.Runs) > 2f * MedianOf(good.Runs), "careful " + Figures(careful.Runs) + "; 3 % " + Figures(good.Runs));
        Assert.True(MedianOf(good.Runs) > 1.5f * MedianOf(careless.Runs), "3 % " + Figures(good.Runs) + "; 10 % " + Figures(careless.Runs));
    }
}
