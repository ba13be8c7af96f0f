/*
 * Checks the automatic player, the command-line options that set it up, and the demo that the idle
 * menu starts, by stepping a GameHarness frame by frame. Obstacle tests go through Run, then
 * Stage.Lay, then Stage.Pass, and assert on the hero and the bot's counters afterwards. Session
 * tests let the bot play complete runs and compare command logs, coins and results. The game's
 * state sits in the static Modules class, so a test deals with one game at a time, and bots and
 * demos are installed before BootToMenu.
 */
using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// The bot on a stage of its own: a run is started, the terrain is stopped and its chunks put away, a flat floor
/// is laid under the hero, and a test chunk with a few barriers slides towards the hero at the world's speed,
/// laid as the terrain lays its chunks (in its list of laid chunks), so that the bot finds it as it finds any.
/// </summary>
public class BotTests
{
    /// <summary>
    /// Distance between lane centres in world units; lane numbers -1, 0 and 1 multiply it, giving x
    /// = -2.5, 0 and 2.5.
    /// </summary>
    const float Lane = 2.5f;

    /// <summary>Slides its object towards the hero as the terrain slides its chunks.</summary>
    sealed class Slide : Component
    {
        /// <summary>
        /// Lay sets this right after adding the component; until then FixedUpdate does nothing.
        /// </summary>
        public TerrainController? terrain;

        protected override void FixedUpdate()
        {
            // The chunk stops as soon as the run is no longer in play, so pieces stay where they
            // were when a crash ended it.
            if (terrain == null || Modules.statusGame != StatusGame.play) return;
            // Distance for one fixed step. It reads the speeds afresh each time, so a change of
            // Modules.speedGame takes effect on the next step.
            float step = terrain.numEditSpeed * Modules.speedGame * Modules.speedAddMoreUse * Time.FixedDeltaTime;
            GetComponent<Body>()!.MovePosition(Object.Position - new Vector3(0, 0, step));
        }
    }

    enum Piece { Low, High, Block }

    /// <summary>
    /// Holds one prepared run: Run creates it, Lay fills Chunk and Pieces, and Pass then reads
    /// Pieces, so Lay has to come before Pass.
    /// </summary>
    sealed class Stage
    {
        public required GameHarness H;
        public required AutoPlayer Bot;
        public required HeroController Hero;
        public required TerrainController Terrain;
        /// <summary>
        /// Stays null until Lay creates the chunk.
        /// </summary>
        public SceneObject Chunk = null!;
        public readonly List<Collider> Pieces = new();

        public Vector3 Pos => Hero.Object.Position;
        /// <summary>
        /// Height of the underside of the hero's body: the object's height plus the offset of the
        /// body's centre, less half the body's height. With an offset of 1 and a height of 2 it
        /// equals Pos.Y.
        /// </summary>
        public float Soles => Pos.Y + Hero.originPointY - Hero.originScaleY * 0.5f;

        /// <summary>A chunk of pieces (kind, lane, z of the near end) laid ahead of the hero.</summary>
        public Stage Lay(params (Piece Kind, int Lane, float Z)[] pieces)
        {
            var w = H.World;
            Chunk = w.Create("TestChunk");
            Chunk.Layer = Layers.Terrain;
            var info = Chunk.AddComponent<TerrainInformation>();
            info.codeTerrain = "T00";
            info.lengthTerrain = 100f;
            var body = Chunk.AddComponent<Body>();
            // Slide moves this body through MovePosition, so neither gravity nor contacts may move
            // it as well.
            body.IsKinematic = true;
            body.UseGravity = false;
            Chunk.AddComponent<Slide>().terrain = Terrain;
            foreach (var (kind, lane, z) in pieces)
            {
                // Bottom, top, length, width and fall type of each piece. Low reaches up to 0.95,
                // the height the jump tests compare the soles with; High leaves 1.25 free beneath
                // it; Block fills the lane up to 2.65 for 10 units. The widths are all under the
                // lane distance of 2.5, so neighbours do not touch.
                var (y0, y1, length, width, fall) = kind switch
                {
                    Piece.Low => (0f, 0.95f, 0.4f, 2.1f, TypeFalling.front),
                    Piece.High => (1.25f, 2.05f, 0.3f, 2.1f, TypeFalling.back),
                    _ => (0f, 2.65f, 10f, 2.3f, TypeFalling.back),
                };
                var root = w.Create("Barrier" + kind, Chunk);
                root.Layer = Layers.Barrier;
                // The given z is the near end while the object sits at its middle, hence the half
                // length: a Block at z 40 has its centre at 45 and covers 40 to 50.
                root.LocalPosition = new Vector3(lane * Lane, 0, z + length * 0.5f);
                root.AddComponent<BarrierController>().lengthBarrier = length;
                var col = w.Create("Collider", root);
                col.Layer = Layers.Barrier;
                // Centres the box between bottom and top; for High that is (1.25 + 2.05) / 2 =
                // 1.65.
                col.LocalPosition = new Vector3(0, (y0 + y1) * 0.5f, 0);
                // The box gets its extents from this scale, since no Size is set on the collider;
                // Low becomes 2.1 wide, 0.95 high and 0.4 long.
                col.LocalScale = new Vector3(width, y1 - y0, length);
                Pieces.Add(col.AddComponent<BoxCollider>());
                var bi = col.AddComponent<BarrierInformation>();
                bi.typeFalling = fall;
                // The collider is a child of the barrier's root, so this link leads from the part
                // that is hit to the barrier as a whole.
                bi.parentBarrier = root;
            }
            Terrain.listShowTerrain.Add(Chunk);
            return this;
        }

        /// <summary>Runs frames until every piece is behind the hero; calls <paramref name="whilePassing"/> on every frame a piece overlaps the hero along z.</summary>
        public Stage Pass(Action<Collider>? whilePassing = null, float maxSeconds = 12f)
        {
            // Running out of frames and the end of the run both leave the loop without failing, so
            // a test has to assert the outcome itself, as it does with StillRunning.
            int max = (int)(maxSeconds / GameHarness.FrameTime);
            for (int i = 0; i < max && Modules.statusGame == StatusGame.play; i++)
            {
                // The frame runs first, so the bounds and the callback below see the positions of
                // the same moment.
                H.Frames(1);
                bool ahead = false;
                foreach (var p in Pieces)
                {
                    var b = p.Bounds;
                    // The hero stays near z = 0. A piece counts as ahead until its far end is
                    // beyond -0.5, which is further than the -0.3 of the overlap window, so the
                    // loop cannot end while a piece is still passing.
                    if (b.Max.Z > -0.5f) ahead = true;
                    // A Block of 10 units passes from the moment its near end is under 0.3 until
                    // that end reaches about -10.3.
                    if (b.Min.Z < 0.3f && b.Max.Z > -0.3f) whilePassing?.Invoke(p);
                }
                if (!ahead) return this;
            }
            return this;
        }
    }

    /// <summary>
    /// Boots, starts a run and clears the track, in that order: the terrain controller and the hero
    /// are only looked up after StartRun, and Lay needs both.
    /// </summary>
    static Stage Run(float speedGame = 0.78f, int seed = 1)
    {
        var h = new GameHarness();
        var bot = AutoPlayer.Install(h.World, seed);
        // StartRun below begins the run, so the bot must not tap play by itself.
        bot.tapToPlay = false;
        // the obstacle cases are about moves: no head start flight or board over the pieces
        bot.useItemButtons = false;
        bot.boardPercent = 0;
        bot.boardRescue = false;
        h.BootToMenu();
        // A new harness has YES here after booting, so this is set after the boot and before the
        // run begins.
        Modules.gameGuide = "";
        h.StartRun();
        var terrain = h.Find("CamContent").GetComponent<TerrainController>()!;
        // With the controller off, only Slide moves the test chunk.
        terrain.Enabled = false;
        // The old chunks are switched off before the list is cleared, as the list is what leads to
        // them.
        foreach (var chunk in terrain.listShowTerrain) chunk.SetActive(false);
        terrain.listShowTerrain.Clear();
        var floor = h.World.Create("TestFloor");
        floor.Layer = Layers.Ground;
        // The box is 1 thick, so a centre at -0.5 puts its top at y = 0. It covers z from -200 to
        // 200 and does not slide.
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 400);
        // past the chaser's close start, so that a stumble alone would not end the run
        Modules.distanceEnemy = 2;
        Modules.speedGame = speedGame;
        // Gives the hero a few frames on the bare floor, and the assert then shows that the swap
        // of the ground did not end the run.
        h.Frames(10);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        return new Stage { H = h, Bot = bot, Hero = Modules.mainCharacter!.GetComponent<HeroController>()!, Terrain = terrain };
    }

    /// <summary>
    /// Needs both conditions: a stumble can leave the run in play, as distanceEnemy is 2, and then
    /// only KnockBackDone gives it away.
    /// </summary>
    static void StillRunning(Stage s) =>
        Assert.True(Modules.statusGame == StatusGame.play && s.Hero.View.KnockBackDone,
            $"the hero should have passed cleanly: status {Modules.statusGame}, contact {s.Hero.View.Contact}, at {s.Pos}");

    [Theory]
    // lanes blocked by a train-sized block, lanes the hero may end up in
    [InlineData(new[] { 0 }, new[] { -1, 1 })]
    [InlineData(new[] { 0, -1 }, new[] { 1 })]
    [InlineData(new[] { 0, 1 }, new[] { -1 })]
    public void It_changes_lanes_round_a_block_it_cannot_jump(int[] blocked, int[] allowed)
    {
        var s = Run();
        var pieces = new List<(Piece, int, float)>();
        foreach (int lane in blocked) pieces.Add((Piece.Block, lane, 40f));
        s.Lay(pieces.ToArray());
        // Collects each x the hero has during the overlap, so a change of lane beside the block is
        // judged too, not just the final position.
        var lanesWhilePassing = new HashSet<float>();
        s.Pass(_ => lanesWhilePassing.Add(s.Pos.X));
        StillRunning(s);
        // Without this the loop below would succeed on an empty set if no block ever reached the
        // hero.
        Assert.NotEmpty(lanesWhilePassing);
        // Rounds to the nearest lane: 2.5 gives 1, and a hero still sliding at x = 1.3 gives 0.52
        // and also counts as lane 1, while 1.2 gives 0.48 and counts as lane 0.
        foreach (float x in lanesWhilePassing) Assert.Contains(MathF.Round(x / Lane), allowed.Select(a => (float)a));
        Assert.True(s.Bot.Moves >= 1);
    }

    [Theory]
    [InlineData(0.78f)]
    [InlineData(1.5f)]
    public void It_jumps_a_low_barrier_across_the_line(float speed)
    {
        var s = Run(speed);
        // One barrier in each of the three lanes at the same z leaves no way round.
        s.Lay((Piece.Low, -1, 30f), (Piece.Low, 0, 30f), (Piece.Low, 1, 30f));
        float lowest = float.PositiveInfinity;
        s.Pass(_ => lowest = MathF.Min(lowest, s.Soles));
        StillRunning(s);
        // Exactly one, so an extra hop before or after the line fails the test.
        Assert.Equal(1, s.Bot.Jumps);
        Assert.True(lowest > 0.95f, $"the soles went down to {lowest} over the barrier");
    }

    [Theory]
    [InlineData(0.78f)]
    [InlineData(1.5f)]
    public void It_rolls_under_a_high_barrier_across_the_line(float speed)
    {
        var s = Run(speed);
        s.Lay((Piece.High, -1, 30f), (Piece.High, 0, 30f), (Piece.High, 1, 30f));
        // Latches: a single frame without Rolling while a piece overlaps the hero is enough to set
        // it for good.
        bool stoodUp = false;
        s.Pass(_ => stoodUp |= !s.Hero.View.Rolling);
        StillRunning(s);
        Assert.Equal(0, s.Bot.Jumps);
        // The number of rolls is left open, since what matters is that the hero is down for the
        // entire overlap.
        Assert.True(s.Bot.Rolls >= 1);
        Assert.False(stoodUp, "the hero stood up under the barrier");
    }

    [Fact]
    public void At_top_speed_it_comes_down_early_to_jump_a_second_hurdle_close_behind_the_first()
    {
        // at top speed a normal jump lasts longer than the gap between the two: the bot comes down at once
        // after the first and takes off again
        var s = Run(1.5f);
        // The first row ends at 30.4 and the second begins at 39, which leaves 8.6 units for
        // landing and taking off.
        s.Lay((Piece.Low, -1, 30f), (Piece.Low, 0, 30f), (Piece.Low, 1, 30f), (Piece.Low, -1, 39f), (Piece.Low, 0, 39f), (Piece.Low, 1, 39f));
        float lowest = float.PositiveInfinity;
        s.Pass(_ => lowest = MathF.Min(lowest, s.Soles));
        StillRunning(s);
        // Two jumps prove that it landed in between; one long jump over both rows would give 1.
        Assert.Equal(2, s.Bot.Jumps);
        Assert.True(lowest > 0.95f, $"the soles went down to {lowest} over a barrier");
    }

    [Fact]
    public void It_rolls_under_a_high_barrier_in_its_lane_rather_than_change_lanes_into_a_block()
    {
        var s = Run();
        // The side blocks cover z 20 to 30 and the barrier starts at 30, so leaving the middle
        // lane before the barrier means running into a block.
        s.Lay((Piece.Block, -1, 20f), (Piece.High, 0, 30f), (Piece.Block, 1, 20f));
        s.Pass();
        StillRunning(s);
        // Exact comparison: after the pass the hero must be on the middle lane's centre, not
        // merely near it.
        Assert.Equal(0f, s.Pos.X);
        Assert.True(s.Bot.Rolls >= 1);
    }

    // ---- whole runs -------------------------------------------------------------------------------

    static (List<string> Commands, int Coins, float Score) Session(int botSeed, float seconds)
    {
        // The world's seed is fixed at 42 for all sessions, so differences between them come from
        // botSeed alone.
        var h = new GameHarness(seed: 42);
        // an advert's loading finishes on the wall clock, so whether one plays between the runs is not the seed's
        GameSettings.Current.AdsEnabled = false;
        var bot = AutoPlayer.Install(h.World, botSeed);
        bot.skipTutorial = true;
        h.BootToMenu();
        var rec = new CommandLog(h.World);
        // Goes in after the boot, when the main page exists, and before play begins, so the log
        // holds the commands of the run from its start.
        h.MainPage!.heroCommands = rec;
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 5f, "the bot to start a run");
        h.Wait(seconds);
        Assert.True(bot.RunsStarted >= 1);
        return (rec.Log, Modules.coinPlayer, Modules.scorePlayer);
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void The_same_seed_plays_the_same_run_and_another_seed_plays_another()
    {
        // long enough to outlast a head start's flight at the start
        var a = Session(5, 40f);
        var b = Session(5, 40f);
        // Keeps the comparison below meaningful, since two nearly empty logs would match easily.
        Assert.True(a.Commands.Count >= 5, $"only {a.Commands.Count} commands in 40 s");
        // Entries carry frame numbers, so equal logs mean the same moves in the same frames.
        Assert.Equal(a.Commands, b.Commands);
        Assert.Equal(a.Coins, b.Coins);
        // Compared without tolerance: the same seeds must repeat the arithmetic exactly.
        Assert.Equal(a.Score, b.Score);
        Assert.True(a.Coins > 0);

        var c = Session(6, 40f);
        Assert.NotEqual(a.Commands, c.Commands);
    }

    [Fact]
    public void After_a_crash_it_declines_the_revive_banks_the_run_and_plays_the_next()
    {
        var h = new GameHarness();
        var bot = AutoPlayer.Install(h.World, 2);
        bot.skipTutorial = true;
        h.BootToMenu();
        int ended = 0;
        AutoPlayer.RunResult result = default;
        // Keeps the count as well as the result, so that a second call for the same run would show
        // up.
        bot.runEnded = r => { ended++; result = r; };
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 5f, "the bot to start a run");
        h.Wait(2f);
        // Replaces whatever was collected in the two seconds with a known number, just before the
        // crash.
        Modules.coinPlayer = 12;
        // Read before the crash so that the banked amount can be checked as a difference.
        int banked = Modules.totalCoin;
        Modules.mainCharacter!.GetComponent<HeroController>()!.ColliderWithBarrier(TypeFalling.front);
        var box = h.Find("MessageSaveMe");
        h.WaitUntil(() => box.ActiveSelf, 3f, "the save-me dialog");
        // While the dialog offers a revive the run is not over, so nothing may have been reported
        // yet.
        Assert.Equal(0, ended);
        h.WaitUntil(() => !box.ActiveSelf, 3f, "the bot to decline");
        Assert.Equal(1, ended);
        Assert.True(result.Crashed);
        Assert.Equal(12, result.Coins);
        // About the 2 s waited above: the time spent in the dialog does not count as running time.
        Assert.InRange(result.Seconds, 1.9f, 2.2f);
        Assert.Equal(banked + 12, Modules.totalCoin);
        h.WaitUntil(() => Modules.statusGame == StatusGame.play && bot.RunsStarted == 2, 8f, "the next run");
        Assert.False(h.Find("ContainAchievement").ActiveSelf);
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }

    // ---- the bot of the command line ------------------------------------------------------------

    /// <summary>Plays a headless session with the bot that the command line installs; counts the runs and the results pages.</summary>
    static (AutoPlayer Bot, List<AutoPlayer.RunResult> Runs, int ResultPages) CommandLineSession(string[] args, float seconds)
    {
        var o = Dashling.Runner.Options.Parse(args);
        Assert.Empty(o.Errors);
        // The seed on the command line drives the world too; without one it is 7.
        var h = new GameHarness(seed: o.Seed ?? 7);
        GameSettings.Current.AdsEnabled = false;
        var bot = o.InstallBot(h.World);
        var runs = new List<AutoPlayer.RunResult>();
        bot.runEnded = runs.Add;
        h.BootToMenu();
        int pages = 0;
        bool shown = false;
        // Steps single frames instead of waiting in one go, because a results page has to be
        // noticed when it opens.
        for (int f = 0; f < seconds / GameHarness.FrameTime; f++)
        {
            h.Frames(1);
            bool now = Modules.containAchievement?.ActiveSelf == true;
            // Counts the change from hidden to shown, so a page open for 100 frames counts once.
            if (now && !shown) pages++;
            shown = now;
        }
        Assert.DoesNotContain(h.LogLines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        return (bot, runs, pages);
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void By_default_the_command_line_bot_crashes_now_and_then_and_goes_through_the_results_page_to_the_next_run()
    {
        var (bot, runs, pages) = CommandLineSession(new[] { "--autoplay", "--seed", "11" }, 360f);
        Assert.Equal(Dashling.Runner.Options.DefaultBotSlipPercent, bot.slipPercent);
        Assert.True(bot.slipPercent > 0 && bot.maxRunSeconds > 0, "the defaults must end runs");
        Assert.True(runs.Count >= 2, $"{runs.Count} runs ended in six minutes");
        Assert.Contains(runs, r => r.Crashed);
        // One page may be missing, as the session can stop between the end of the last run and its
        // page.
        Assert.True(pages >= runs.Count - 1, $"{pages} results pages for {runs.Count} runs");
        // Means at least as many starts as ends, in whole numbers.
        Assert.True(bot.RunsStarted > runs.Count - 1);
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void A_careful_command_line_bot_ends_each_run_at_its_longest_run()
    {
        var (bot, runs, pages) = CommandLineSession(new[] { "--autoplay", "--seed", "12", "--bot-slip", "0", "--bot-max-run", "20" }, 90f);
        Assert.Equal(0, bot.slipPercent);
        Assert.True(runs.Count >= 2, $"{runs.Count} runs ended");
        // With no slips the run ends at the limit of 20 s, give or take 0.1 s; a crash on the way
        // would fall below the range.
        foreach (var r in runs) Assert.InRange(r.Seconds, 19.9f, 20.1f);
        Assert.True(pages >= runs.Count - 1);
    }

    [Theory]
    [InlineData("--bot-slip", "101")]
    [InlineData("--bot-slip", "-1")]
    [InlineData("--bot-slip", "some")]
    [InlineData("--bot-max-run", "-5")]
    [InlineData("--bot-max-run", "NaN")]
    public void Bot_options_out_of_range_are_refused(string option, string value)
    {
        // NaN is a valid number to .NET's parser, so the range check has to turn it down.
        var o = Dashling.Runner.Options.Parse(new[] { "--autoplay", option, value });
        Assert.Contains(o.Errors, e => e.StartsWith(option, StringComparison.Ordinal));
        // A refused value leaves the default in place besides adding an error.
        Assert.Equal(Dashling.Runner.Options.DefaultBotSlipPercent, o.BotSlipPercent);
        Assert.Equal(Dashling.Runner.Options.DefaultBotMaxRunSeconds, o.BotMaxRunSeconds);
    }

    [Fact]
    public void On_a_first_launch_it_follows_the_tutorial_and_skips_it_only_when_told_to()
    {
        var h = new GameHarness();
        var bot = AutoPlayer.Install(h.World, 3);
        h.BootToMenu();
        Assert.Equal("YES", Modules.gameGuide);
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 5f, "the bot to start the tutorial run");
        // left, right, up, down, then the hoverboard
        h.WaitUntil(() => Modules.stepGuide == 5, 12f, "the tutorial's moves");
        // The last step of the tutorial is only done when the board is really in use.
        Assert.True(Modules.useSkis);

        // The store is kept in a variable to look into it later. Modules is shared by both games,
        // so the first one is finished with before this one boots.
        var store = new MemoryStore();
        var h2 = new GameHarness(store);
        var skipper = AutoPlayer.Install(h2.World, 3);
        skipper.skipTutorial = true;
        h2.BootToMenu();
        h2.WaitUntil(() => Modules.statusGame == StatusGame.play, 5f, "the bot to start a run");
        Assert.Equal("NO", Modules.gameGuide);
        Assert.False(store.HasKey("SaveGameGuide"), "skipping is not stored");
    }
}

/// <summary>Records the commands sent to the hero, with the frame they were sent in, and passes them on.</summary>
internal sealed class CommandLog : IHeroCommands
{
    readonly World world;
    public readonly List<string> Log = new();
    public CommandLog(World world) => this.world = world;
    /// <summary>
    /// Writes entries such as 120:L, a move to the left sent in frame 120.
    /// </summary>
    void Add(string c) => Log.Add($"{world.Clock.FrameCount}:{c}");
    /// <summary>
    /// Logs before passing on, so the entry is there whether or not the hero carries out the move.
    /// </summary>
    public void MoveLeft(bool more) { Add("L"); HeroCommands.Instance.MoveLeft(more); }
    public void MoveRight(bool more) { Add("R"); HeroCommands.Instance.MoveRight(more); }
    public void MoveUp(bool more) { Add("U"); HeroCommands.Instance.MoveUp(more); }
    public void MoveDown(bool more) { Add("D"); HeroCommands.Instance.MoveDown(more); }
    public void UseSkis() { Add("S"); HeroCommands.Instance.UseSkis(); }
}

/// <summary>The demo on the idle menu.</summary>
public class AttractModeTests
{
    /// <summary>
    /// A snapshot of the lasting totals and the stored values, taken before a demo and compared
    /// after it.
    /// </summary>
    sealed class Kept
    {
        public int Coin, Key, Skis;
        public float Score;
        public Dictionary<string, StoredValue> Store = new();

        /// <summary>
        /// Copies the store's dictionary, since a reference to it would follow later writes and
        /// always match.
        /// </summary>
        public static Kept Take(MemoryStore store) => new()
        {
            Coin = Modules.totalCoin, Key = Modules.totalKey, Skis = Modules.totalSkis, Score = Modules.totalScore,
            Store = new Dictionary<string, StoredValue>(store.Values),
        };

        public void Same(MemoryStore store)
        {
            Assert.Equal(Coin, Modules.totalCoin);
            Assert.Equal(Key, Modules.totalKey);
            Assert.Equal(Skis, Modules.totalSkis);
            Assert.Equal(Score, Modules.totalScore);
            // Compares contents, so an added, removed or changed key fails.
            Assert.Equal(Store, new Dictionary<string, StoredValue>(store.Values));
        }
    }

    static (GameHarness H, AttractMode Attract, MemoryStore Store) Menu(float idleSeconds = 5f)
    {
        var store = new MemoryStore();
        var h = new GameHarness(store);
        var attract = AttractMode.Install(h.World, 4);
        // Set before the boot, so that the wait on the menu is short from the beginning.
        attract.idleSeconds = idleSeconds;
        h.BootToMenu();
        return (h, attract, store);
    }

    static void StartDemo(GameHarness h, AttractMode attract)
    {
        // Checks both sides of the limit: with 5 s there must be no demo after 4 s, and one within
        // the next 2 s.
        h.Wait(attract.idleSeconds - 1f);
        Assert.False(attract.DemoRunning);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        h.WaitUntil(() => attract.DemoRunning, 2f, "the demo");
        h.WaitUntil(() => Modules.statusGame == StatusGame.play, 5f, "the demo run");
    }

    static void BackOnTheMenu(GameHarness h, AttractMode attract)
    {
        Assert.False(attract.DemoRunning);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.True(h.Find("ContainUIMenu").ActiveInHierarchy);
        Assert.Equal(0, Modules.coinPlayer);
        Assert.Equal(1f, h.World.Clock.TimeScale);
    }

    [Fact]
    public void A_demo_starts_after_a_minute_on_the_menu()
    {
        var h = new GameHarness();
        var attract = AttractMode.Install(h.World, 4);
        Assert.Equal(60f, attract.idleSeconds);
        h.BootToMenu();
        StartDemo(h, attract);
        Assert.InRange(h.World.Clock.Time, 60f, 70f);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("back")]
    [InlineData("press")]
    [InlineData("move")]
    public void Any_input_during_a_demo_brings_the_menu_back_with_nothing_banked(string input)
    {
        var (h, attract, store) = Menu();
        // Taken before the demo starts, so anything the demo changes is seen.
        var kept = Kept.Take(store);
        Assert.Equal("YES", Modules.gameGuide);
        StartDemo(h, attract);
        // a demo plays the game itself, with its barriers, not the tutorial
        Assert.Equal("NO", Modules.gameGuide);
        // Waits for a coin so that there is something the demo could wrongly bank.
        h.WaitUntil(() => Modules.coinPlayer > 0, 20f, "the demo to collect a coin");
        // Put in only now, so an empty log means that the stopping input did not reach the hero as
        // a command.
        var sent = new CommandLog(h.World);
        h.MainPage!.heroCommands = sent;

        switch (input)
        {
            case "key": h.World.Input.TapKey(Key.Space); h.Frames(1); break;
            case "back": h.Back(); break;
            case "press": h.PressAt(new Vector2(240, 500)); break;
            case "move": h.World.Input.MovePointer(new Vector2(100, 100)); h.Frames(1); break;
        }
        BackOnTheMenu(h, attract);
        Assert.Empty(sent.Log);
        kept.Same(store);
        Assert.Equal("YES", Modules.gameGuide);
        // the input that stopped the demo does nothing else: no dialog, no new run when the press ends
        if (input == "press") h.Release();
        h.Wait(1f);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.True(h.MainPage!.CheckNoMessageShow(), "a dialog opened");
        // and the idle minute starts again
        Assert.InRange(attract.IdleTime, 0.5f, 1.5f);
    }

    [Theory]
    [InlineData("crash")]
    [InlineData("left the world")]
    public void A_demo_run_that_ends_banks_no_coins_and_no_best_score(string ending)
    {
        var (h, attract, store) = Menu();
        var kept = Kept.Take(store);
        StartDemo(h, attract);
        // Large, unmistakable values: banking any of them would differ from the snapshot.
        Modules.coinPlayer = 80;
        Modules.scorePlayer = 1_000_000f;
        Modules.totalKey += 3;
        var hero = Modules.mainCharacter!.GetComponent<HeroController>()!;
        if (ending == "crash") hero.ColliderWithBarrier(TypeFalling.front);
        // leaving the world ends the run at once through the game over, which banks the run
        else hero.Object.Position = new Vector3(20f, 0f, 0f);
        // The allowance covers the time a crash stays on show, plus a second.
        h.WaitUntil(() => !attract.DemoRunning, attract.crashShowSeconds + 1f, "the demo to end");
        h.Frames(1);
        BackOnTheMenu(h, attract);
        kept.Same(store);
        Assert.True(h.Find("ContainMainGame").ActiveSelf);
        Assert.False(h.Find("ContainAchievement").ActiveSelf || h.Find("ContainHighScore").ActiveSelf);
        Assert.False(h.Find("MessageSaveMe").ActiveSelf);
        Assert.Equal("0", h.MainPage!.textTotalCoins!.Text);
    }

    [Fact]
    public void No_demo_starts_while_the_menu_is_used_or_a_dialog_is_open()
    {
        var (h, attract, _) = Menu(10f);
        // a touch now and then keeps the menu awake
        for (int i = 0; i < 3; i++)
        {
            // Three waits of 7 s exceed the limit of 10 s in sum, but none does alone, so this
            // holds only if a touch restarts the count.
            h.Wait(7f);
            h.World.Input.TapKey(Key.Left);
            h.Frames(1);
        }
        Assert.False(attract.DemoRunning);
        PageMainGame.OpenDialog(h.MainPage!.mesSetting);
        // Waits 15 s against a limit of 10 s, with no input, so only the open dialog can hold the
        // demo back.
        h.Wait(attract.idleSeconds + 5f);
        Assert.False(attract.DemoRunning);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
    }
}
