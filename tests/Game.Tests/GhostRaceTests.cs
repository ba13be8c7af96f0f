/*
 * Plays whole races of a hero against a recorded run, the ghost, which runs in a world of its own
 * and is shown beside the hero as a see-through copy. GhostRun records the ghost once, and
 * RaceStarted boots a game, installs the race and waits until it is racing. The tests then check
 * the lock step, the endings and their stored counters, the recording of the race's own run, the
 * start from the online box and the memory spent per frame. Since two worlds are in play, tests
 * call Use() before they read Modules.
 */
using Dashling.Engine;
using Dashling.Game.Replay;
using Xunit;

namespace Dashling.Game.Tests;

// the online box's hook and the replay library are process-wide
[Collection(SerialCollection.Name)]
public class GhostRaceTests
{
    /// <summary>
    /// Kept for the whole class, because recording it means playing a run. Tests that want to
    /// change the recording must work on a copy.
    /// </summary>
    static RunRecording? ghostRun;

    /// <summary>A short bot run that crashes often: the ghost every race here runs against.</summary>
    internal static RunRecording GhostRun()
    {
        if (ghostRun != null) return ghostRun;
        var run = BotRecording.First(seed: 5, "Ann", maxRunSeconds: 6f, slipPercent: 35);
        // The trip through Write and Read hands the races a run as it comes out of a file, so
        // whatever the format drops is missing here too.
        return ghostRun = RecordingFile.Read(RecordingFile.Write(run), out _)!;
    }

    /// <summary>
    /// A negative botSlips leaves the hero without a bot. A bot has to be installed before
    /// BootToMenu, while the race goes in once the menu is up and starts the run itself, with no
    /// StartRun call.
    /// </summary>
    static (GameHarness H, GhostRace Race) RaceStarted(RunRecording ghost, int botSlips = -1, float botSeconds = 0f)
    {
        var h = new GameHarness(seed: 9);
        if (botSlips >= 0) Bot(h, botSlips, botSeconds);
        h.BootToMenu();
        GameSettings.Current.AdsEnabled = false;
        var race = GhostRace.Install(h.World);
        Assert.True(race.Start(ghost));
        h.WaitUntil(() => race.Racing, 10f, "the race to start");
        return (h, race);
    }

    /// <summary>
    /// With tapToPlay and playAgain off, the bot neither starts the run, which is the race's job,
    /// nor begins another one after it, which would blur the result.
    /// </summary>
    static AutoPlayer Bot(GameHarness h, int slips, float seconds)
    {
        var bot = AutoPlayer.Install(h.World, 21);
        bot.skipTutorial = true;
        bot.tapToPlay = false;
        bot.playAgain = false;
        bot.slipPercent = slips;
        bot.maxRunSeconds = seconds;
        return bot;
    }

    /// <summary>
    /// Use() comes first because SaveLoadData reads the store of the current session, and the
    /// ghost's world may have been the last one to run.
    /// </summary>
    static string Stored(GameHarness h) { h.Use(); return SaveLoadData.LoadData(RaceCounters.Key, true); }

    [Fact]
    public void The_race_runs_the_ghosts_track_with_the_ghost_in_lock_step_beside_the_hero()
    {
        var ghost = GhostRun();
        var (h, race) = RaceStarted(ghost);
        var ghostWorld = race.GhostWorld!;
        var ownChunks = h.MainPage!.GetComponent<TerrainController>()!.listShowTerrain.Select(c => c.Name).ToList();
        var ghostChunks = PageMainGame.Of(ghostWorld)!.GetComponent<TerrainController>()!.listShowTerrain.Select(c => c.Name).ToList();
        Assert.Equal(ghostChunks, ownChunks);

        h.Wait(2f);
        h.Use();
        Assert.True(race.Racing);
        // two seconds into both runs, on game time
        Assert.InRange(race.GhostDistance, 1f, 1000f);
        Assert.InRange(h.MainPage.GetComponent<TerrainController>()!.distanceRun, 1f, 1000f);
        // Only the time gained over the next 30 frames, half a second, is compared, so it does not
        // matter that the two clocks may show different times. The tolerance of 0.05 s is three
        // frames.
        double ghostRan = ghostWorld.Clock.Time, ownRan = h.World.Clock.Time;
        h.Frames(30);
        Assert.Equal(h.World.Clock.Time - ownRan, ghostWorld.Clock.Time - ghostRan, 0.05);

        // the copy stands where the ghost is: its lane and height, and as far ahead as it has run further
        var copy = race.Copy!;
        var hero = Modules.mainCharacter!;
        float ownDistance = h.MainPage.GetComponent<TerrainController>()!.distanceRun;
        Assert.Equal(race.GhostPosition.X, copy.Position.X, 3);
        Assert.Equal(race.GhostPosition.Y, copy.Position.Y, 3);
        // With the hero at Z 0, the ghost at 40 and the own run at 30, the copy stands at Z 10; a
        // ghost that is behind gives a Z behind the hero.
        Assert.Equal(hero.Position.Z + race.GhostDistance - ownDistance, copy.Position.Z, 2);
        var parts = new List<MeshRenderer>();
        copy.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);
        Assert.All(parts, r => Assert.True(r.Material!.Transparent && r.Material.Color.A < 0.6f));
        // The copy is placed by the race, so its own controller must stay off or it would move the
        // copy as well.
        Assert.False(copy.GetComponent<HeroController>()!.Enabled);

        // the gap in points, and the ghost's name
        Assert.Equal(TerrainController.Whole(Modules.scorePlayer) - TerrainController.Whole(race.GhostScore), race.Gap);
        // The label drops the sign: a gap of -35 reads "35".
        Assert.Equal(Math.Abs(race.Gap).ToString(), h.Find("TextGhostGap").GetComponent<UiLabel>()!.Text);
        Assert.Equal("ANN", h.Find("TextGhostName").GetComponent<UiLabel>()!.Text);
    }

    /// <summary>
    /// Each row holds the ending, the bot's slip percentage, its cap in seconds, the result and the
    /// stored counters in the order wins, losses, fails. The leave row's slips go unused, as that
    /// race runs without a bot.
    /// </summary>
    public static TheoryData<string, int, float, RaceResult, string> Endings => new()
    {
        // a bot that never slips outruns the ghost's crash-prone run: won the moment its score passes
        { "win", 0, 40f, RaceResult.Won, "1;0;0" },
        // a capped run that ends as a crash well before the ghost's end
        { "loss", 50, 1.5f, RaceResult.Lost, "0;1;0" },
        // home from the pause dialog
        { "leave", 0, 0f, RaceResult.Left, "0;0;1" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_race_counts_a_win_a_loss_or_a_fail_and_stores_it_at_once(string ending, int slips, float seconds, RaceResult result, string stored)
    {
        var ghost = GhostRun();
        var (h, race) = RaceStarted(ghost, ending == "leave" ? -1 : slips, seconds);
        if (ending == "leave")
        {
            h.Wait(1f);
            // Goes through the page's back hook, then gives the pause box 30 frames to open before
            // its home button is pressed.
            h.MainPage!.OnBackInRun?.Invoke();
            h.Frames(30);
            h.Use();
            var pauseBox = h.World.FindObject("MessagePauseGame")!;
            Assert.True(pauseBox.ActiveSelf);
            pauseBox.GetComponent<MessagePauseGame>()!.ButtonHomeClick();
        }
        if (result == RaceResult.Won)
        {
            // Also stops when the race is over, so a race that ends without a win fails on the
            // result below and not on a timeout.
            h.WaitUntil(() => race.LastResult != RaceResult.None || !race.Active, 60f, "the race to be decided");
            h.Use();
            Assert.Equal(RaceResult.Won, race.LastResult);
            // counted while the run goes on
            Assert.True(race.LastResult == RaceResult.Won, $"{race.LastResult} {Modules.scorePlayer} {race.GhostScore} {ghost.outcome.Score} {Modules.statusGame} {race.Active}");
            h.Use();
            // A win is settled before the run ends: the race is still active, yet the counter must
            // already be in the store.
            Assert.True(race.Active);
            Assert.True(Modules.scorePlayer > ghost.outcome.Score);
            Assert.Equal(stored, Stored(h));
        }
        // Every ending meets here. The winning bot may run up to 40 s, which the limit of 60 s
        // covers.
        h.WaitUntil(() => !race.Active, 60f, "the race to end");
        h.Frames(1);
        Assert.Equal(result, race.LastResult);
        Assert.Equal(stored, Stored(h));
        Assert.Null(h.World.FindObject("GhostHero"));
        Assert.Null(h.World.FindObject("TextGhostGap"));

        // the counters go with the next launch's first post
        var again = new GameHarness(h.Store).BootToMenu();
        // The second harness boots on the same store, as a relaunch would, so these values can
        // only have come from what the race saved.
        Assert.Equal(stored, $"{Modules.winNow};{Modules.loseNow};{Modules.failNow}");
        RaceCounters.Clear();
        Assert.Equal("0;0;0", Stored(again));
    }

    [Fact]
    public void The_races_own_run_is_recorded_so_that_it_replays_exactly()
    {
        // the run a race lays out can become the best run, the one uploaded and raced by others
        var h = new GameHarness(seed: 9);
        Bot(h, 0, 5f);
        var recorder = RunRecorder.Install(h.World);
        RunRecording? run = null;
        // Keeps the first finished run only; a later one would not be the race's.
        recorder.Finished = r => run ??= r;
        h.BootToMenu();
        GameSettings.Current.AdsEnabled = false;
        var race = GhostRace.Install(h.World);
        Assert.True(race.Start(GhostRun()));
        h.WaitUntil(() => run != null, 30f, "the race's run recorded");
        var back = RecordingFile.Read(RecordingFile.Write(run!), out _)!;
        // The run began without a tap on the play button, and the recording must still say so
        // after its trip through the file.
        Assert.True(back.start.autoTapPlay);
        // Boots a second game from the recording alone and plays it out. The outcomes match only
        // if the recording holds all that shaped the run.
        var replayed = ReplayPlayer.Boot(back).PlayToEnd();
        h.Use();
        Assert.Equal(run!.outcome, replayed);
    }

    [Fact]
    public void Create_without_a_best_run_says_so_and_starts_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("dashling-ghost-").FullName;
        try
        {
            var h = new GameHarness().BootToMenu();
            new ReplayLibrary(folder).Attach(h.World);
            h.MainPage!.ButtonOnlineClick();
            h.Frames(2);
            var box = h.Find("MessageNetwork").GetComponent<MessageNetwork>()!;
            box.inputNamePlay!.Text = "Ann";
            box.inputNameRoom!.Text = "Hall";
            box.ButtonCreateRoom();
            h.Frames(2);
            Assert.True(box.quickMessageBox!.ActiveSelf);
            Assert.Equal(AllLanguages.Text(AllLanguages.raceNoBest), box.textContentMessage!.Text);
            // Both no race installed and an installed but idle one count as nothing started.
            Assert.False(GhostRace.Of(h.World)?.Active ?? false);
            Assert.Equal(StatusGame.menu, Modules.statusGame);

            // a damaged best is no best either
            Directory.CreateDirectory(Path.Combine(folder, ReplayLibrary.FolderName));
            File.WriteAllBytes(Path.Combine(folder, ReplayLibrary.FolderName, ReplayLibrary.BestName), new byte[] { 1, 2, 3 });
            Assert.Null(GhostRace.ReadBest(ReplayLibrary.Current, out string why));
            Assert.NotEmpty(why);

            // with a best kept, create races it; one kept before runs carried the name shows the player's
            var nameless = RecordingFile.Read(RecordingFile.Write(GhostRun()), out _)!;
            // Reads a fresh copy, since blanking the name on the shared ghost would change it for
            // the other tests.
            nameless.playerName = "";
            // Takes the place of the damaged file, so the same button that was refused before now
            // starts a race.
            ReplayLibrary.Current!.Keep(nameless);
            box.inputNamePlay!.Text = "Cleo";
            box.ButtonCreateRoom();
            h.WaitUntil(() => GhostRace.Of(h.World)!.Racing, 10f, "the race against the best run");
            Assert.Equal(GhostRun().outcome.Score, GhostRace.Of(h.World)!.Ghost!.outcome.Score);
            Assert.Equal("CLEO", h.Find("TextGhostName").GetComponent<UiLabel>()!.Text);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_race_allocates_nothing_in_steady_frames()
    {
        var (h, race) = RaceStarted(GhostRun());
        // warm up: first uses of code, clips and the gap's digits
        h.Wait(1.5f);
        // The counter covers this thread only, which is the one that runs the frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Frames(60);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards the measurement: a race that had already ended would make the zero below
        // meaningless.
        Assert.True(race.Racing);
        Assert.Equal(0, spent);
    }
}
