/*
 * Checks that a run played by the bot, written to bytes and read back, replays to the same
 * outcome. RecordBotRuns installs a recorder and a seeded bot on a harness, plays until enough
 * runs are finished and compares both accounts of them; the replay tests send its recordings
 * through RecordingFile and ReplayPlayer. The file and library tests play no game and start from
 * the small hand-made Sample. Game state lives in statics such as Modules, which recording and
 * replay share, so recording is finished before a replay is booted.
 */
using Dashling.Engine;
using Dashling.Game.Replay;
using Xunit;

namespace Dashling.Game.Tests;

public class ReplayTests
{
    /// <summary>Bot runs recorded at a frame rate; the bot slips often and ends a run after a while.</summary>
    static List<RunRecording> RecordBotRuns(int seed, float fps, int runs, float maxRunSeconds = 25f, Action? afterRun = null)
    {
        var h = new GameHarness(seed: seed).AtFrameRate(fps);
        GameSettings.Current.AdsEnabled = false;
        // Recorder and bot are in place before the boot, so the first run is recorded from its
        // menu.
        var recorder = RunRecorder.Install(h.World);
        var recordings = new List<RunRecording>();
        // afterRun runs inside the callback, with the run already kept, so it can change the saved
        // state before the next menu is laid out.
        recorder.Finished = r => { recordings.Add(r); afterRun?.Invoke(); };
        var bot = AutoPlayer.Install(h.World, seed);
        bot.skipTutorial = true;
        bot.slipPercent = 35;
        bot.maxRunSeconds = maxRunSeconds;
        var ended = new List<AutoPlayer.RunResult>();
        bot.runEnded = ended.Add;
        h.BootToMenu();
        // The limit leaves 20 seconds a run beyond its playing time: two runs of 25 seconds get
        // 90.
        h.WaitUntil(() => recordings.Count >= runs, runs * (maxRunSeconds + 20f), $"{runs} recorded runs");
        Assert.Equal(recordings.Count, ended.Count);
        // The bot and the recorder report separately; pairing their lists by index catches a run
        // that one of them missed or measured differently.
        for (int i = 0; i < recordings.Count; i++)
        {
            Assert.Equal(ended[i].Coins, recordings[i].outcome.Coins);
            Assert.Equal(ended[i].Score, recordings[i].outcome.Score);
            Assert.Equal(ended[i].Crashed, recordings[i].Crashed);
        }
        return recordings;
    }

    public static TheoryData<float> FrameRates => new() { 30f, 60f, 144f };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void Every_run_is_recorded_from_the_menu_to_its_end_with_the_frame_times_and_actions(float fps)
    {
        var runs = RecordBotRuns(seed: 3, fps, runs: 2);
        foreach (var run in runs)
        {
            // Exact equality of floats: the frame time has to be kept unrounded, since the replay
            // depends on it.
            Assert.All(run.frameTimes, t => Assert.Equal(1f / fps, t));
            // a run that starts from the results page's play button needs no tap
            Assert.True(run.start.autoTapPlay || run.events.Contains(RunEvent.TapToPlay));
            // A range over enum values, so it depends on the steering events being declared
            // together from MoveLeft to MoveDownMore.
            Assert.Contains(run.events, e => e is >= RunEvent.MoveLeft and <= RunEvent.MoveDownMore);
            Assert.True(run.outcome.Distance > 0f);
            if (run.Crashed) Assert.InRange(run.outcome.CrashFrame, 1, run.FrameCount - 1);
        }
        // the second run starts from the return to the menu after the first, with the clock where it was
        Assert.True(runs[1].start.clock.Time > runs[0].start.clock.Time + runs[0].FrameCount / fps - 0.01);
    }

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void A_recorded_bot_run_replays_to_the_same_end_on_the_same_frame(float fps)
    {
        foreach (var run in RecordBotRuns(seed: 3, fps, runs: 3))
        {
            // Going through bytes makes the file format part of the test: whatever the format lost
            // would be missing in the replay.
            var back = RecordingFile.Read(RecordingFile.Write(run), out string error);
            Assert.True(back != null, error);
            // RunOutcome compares by value, so score and distance must match exactly, and
            // CrashFrame to the frame.
            Assert.Equal(run.outcome, ReplayPlayer.Boot(back!).PlayToEnd());
        }
    }

    /// <summary>The missions and challenge dialogs' state before the next menu: offers taken at once, entries completed.</summary>
    public static TheoryData<bool, int, int> DialogStates => new()
    {
        { true, 1, 2 },     // the next entries are offered and taken at the menu's layout
        { false, 0, 1 },    // offered, not taken
        { true, 0, 0 },     // the first entries again, not yet offered in this process
    };

    [Theory]
    [MemberData(nameof(DialogStates))]
    public void A_run_replays_from_what_the_menus_dialogs_go_on_from(bool autoAccept, int missionsDone, int challengesDone)
    {
        // The callback sets the state after the first run, so the second is the one that starts
        // from it. Clearing the strings in use and the current entries makes the menu choose again
        // by the two stored tags.
        var runs = RecordBotRuns(seed: 5, 60f, runs: 2, afterRun: () =>
        {
            Modules.dataMissionsUse = Modules.dataChallengeUse = "";
            Modules.autoGetMissions = Modules.autoGetChallenge = autoAccept;
            Modules.currentMission = null;
            Modules.currentChallenge = null;
            SaveLoadData.store.SetInt(Modules.KeyMissionTag, missionsDone);
            SaveLoadData.store.SetInt(Modules.KeyChallengeTag, challengesDone);
        });
        var second = runs[1];
        Assert.Equal((autoAccept, autoAccept, missionsDone, challengesDone),
            (second.start.autoMissions, second.start.autoChallenge, second.start.missionsDone, second.start.challengesDone));
        var back = RecordingFile.Read(RecordingFile.Write(second), out string error);
        Assert.True(back != null, error);
        var replay = ReplayPlayer.Boot(back!);
        Assert.Equal(second.outcome, replay.PlayToEnd());
        // Modules now holds what the replay left, so a challenge is in use only if the replayed
        // menu took the offer by itself.
        Assert.Equal(autoAccept, Modules.dataChallengeUse.Length != 0);
    }

    sealed class Presses : Component
    {
        public Action? next;
        /// <summary>
        /// next is cleared before the call, so an action runs in one frame only, and one that sets
        /// next again has its successor run in the following frame.
        /// </summary>
        protected override void Update() { var a = next; next = null; a?.Invoke(); }
    }

    /// <summary>The menu's dialogs between the menu's layout and the tap: what the track lays and the random draws follow them.</summary>
    public static TheoryData<string, bool, bool> MenuDialogActions => new()
    {
        { "mission cancelled", true, false },
        { "word cancelled", false, true },
        { "both cancelled", true, true },
    };

    [Theory]
    [MemberData(nameof(MenuDialogActions))]
    public void A_mission_or_word_cancelled_on_the_menu_before_the_tap_replays(string what, bool mission, bool word)
    {
        var h = new GameHarness(seed: 4);
        GameSettings.Current.AdsEnabled = false;
        var recorder = RunRecorder.Install(h.World);
        RunRecording? run = null;
        recorder.Finished = r => run ??= r;
        // the bot steers; the test taps play
        var bot = AutoPlayer.Install(h.World, 4);
        bot.tapToPlay = bot.playAgain = false;
        bot.slipPercent = 35;
        bot.maxRunSeconds = 12f;
        h.BootToMenu();
        Assert.True(Modules.dataMissionsUse.Length != 0 && Modules.dataChallengeUse.Length != 0, "a fresh player starts with both");
        var page = h.MainPage!;
        // a press comes inside a frame, as the pointer's does
        var presses = h.World.Create("Presses").AddComponent<Presses>();
        // One frame runs the action, since Presses calls it from Update; the others let the page
        // settle.
        void Press(Action a, int framesAfter) { presses.next = a; h.Frames(1 + framesAfter); }
        // The dialog argument is evaluated before this body runs, so the box must already exist
        // while still closed. A null dialog throws at the second press.
        void Use(Action open, ProgressDialog? dialog)
        {
            Press(open, 20);
            Press(dialog!.ButtonApplyCancelClick, 5);
            Press(dialog.ButtonCloseClick, 20);
        }
        if (mission) Use(page.ButtonMissionsClick, page.missionsBox?.GetComponent<MissionsController>());
        if (word) Use(page.ButtonChallengeClick, page.challengeBox?.GetComponent<ChallengeController>());
        Assert.Equal((mission, word), (Modules.dataMissionsUse.Length == 0, Modules.dataChallengeUse.Length == 0));
        Modules.guideOn = false;
        Press(() => page.ClickPlayGame(true), 0);
        h.WaitUntil(() => run != null, 60f, $"{what}: the run's end");

        var back = RecordingFile.Read(RecordingFile.Write(run!), out string error);
        Assert.True(back != null, error);
        // With both cancelled this looks for the mission's event; the word's cancel is covered by
        // the state compared after the replay.
        Assert.Contains(mission ? RunEvent.MissionsApplyCancel : RunEvent.ChallengeApplyCancel, back!.events);
        var replay = ReplayPlayer.Boot(back);
        Assert.Equal(run!.outcome, replay.PlayToEnd());
        Assert.Equal((mission, word), (Modules.dataMissionsUse.Length == 0, Modules.dataChallengeUse.Length == 0));
    }

    [Fact]
    [Trait("Category", "Soak")]
    public void Fifty_seeded_bot_runs_replay_to_the_same_end()
    {
        int checkedRuns = 0;
        foreach (int seed in new[] { 11, 12, 13, 14, 15 })
        {
            // Five seeds of ten runs make the fifty. RecordBotRuns returns at least the number
            // asked for, hence the lower bound on the count below.
            foreach (var run in RecordBotRuns(seed, 60f, runs: 10, maxRunSeconds: 40f))
            {
                var back = RecordingFile.Read(RecordingFile.Write(run), out string error);
                Assert.True(back != null, error);
                Assert.Equal(run.outcome, ReplayPlayer.Boot(back!).PlayToEnd());
                checkedRuns++;
            }
        }
        Assert.True(checkedRuns >= 50);
    }

    [Fact]
    public void The_data_folder_keeps_the_best_run_and_the_last_ten()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-replays-" + Guid.NewGuid().ToString("N"));
        try
        {
            var library = new ReplayLibrary(dir);
            // The last ten begin at 10, so 900 is already pushed out of them and can survive only
            // as the best run.
            float[] scores = { 50, 900, 10, 20, 30, 40, 60, 70, 80, 90, 100, 110 };
            foreach (float s in scores)
            {
                var r = Sample();
                r.outcome = r.outcome with { Score = s };
                library.Keep(r);
            }
            library.Flush();
            // Sorting by name must give the order of keeping, so the file names have to sort
            // ordinally.
            var last = Directory.GetFiles(library.Folder, ReplayLibrary.LastPrefix + "*").Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(ReplayLibrary.LastKept, last.Length);
            Assert.Equal(scores[^ReplayLibrary.LastKept..], last.Select(f => RecordingFile.ReadFile(f, out _)!.outcome.Score));
            Assert.Equal(900f, RecordingFile.ReadFile(library.BestPath, out _)!.outcome.Score);
            Assert.Equal(last[^1], library.LastPath);
            Assert.Empty(Directory.GetFiles(library.Folder, "*.new"));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    // ---- the file --------------------------------------------------------------------------------

    static RunRecording Sample()
    {
        var r = new RunRecording { playerName = "Ana" };
        r.start.heroCode = "003"; r.start.levelMagnet = 4; r.start.totalKey = 7; r.start.listCodeTerrain = "A1;B2";
        r.start.clock = new ClockState(12.5, 13.0, 12.48, 0.005, 1f / 60f, 1f, 700, 624);
        r.start.random = (1u, 2u, 3u, 4u);
        r.start.worldSeed = 9;
        r.start.autoChallenge = false; r.start.missionOffered = 4; r.start.challengesDone = 2;
        r.start.resetPhase = ResetPhase.Update;
        r.frameTimes = new[] { 1f / 60f, 1f / 60f, 0.021f, 0.021f };
        r.timeScales = new[] { 1f, 1f, 0f, 1f };
        // Events of frame i run from eventStart[i] up to, not including, eventStart[i + 1], so
        // there is one entry more than there are frames. Here frame 0 has TapToPlay, frame 1 none,
        // frame 2 the other two and frame 3 none.
        r.eventStart = new[] { 0, 1, 1, 3, 3 };
        r.events = new[] { RunEvent.TapToPlay, RunEvent.MoveLeftMore, RunEvent.UseSkis };
        r.outcome = new RunOutcome(4, 2, 120.5f, 9, 118f);
        return r;
    }

    [Fact]
    public void A_recording_reads_back_as_it_was_written()
    {
        var r = Sample();
        var back = RecordingFile.Read(RecordingFile.Write(r), out string error);
        Assert.True(back != null, error);
        Assert.Equal(r.playerName, back!.playerName);
        Assert.Equal(r.start.heroCode, back.start.heroCode);
        Assert.Equal(r.start.levelMagnet, back.start.levelMagnet);
        Assert.Equal(r.start.listCodeTerrain, back.start.listCodeTerrain);
        Assert.Equal(r.start.clock, back.start.clock);
        Assert.Equal(r.start.random, back.start.random);
        Assert.Equal(r.start.worldSeed, back.start.worldSeed);
        Assert.Equal(r.start.resetPhase, back.start.resetPhase);
        Assert.Equal((true, false), (back.start.autoMissions, back.start.autoChallenge));
        // Sample leaves challengeOffered, missionsDone and autoMissions unset, so -1, 0 and the
        // true above are the defaults of a new recording.
        Assert.Equal((4, -1, 0, 2), (back.start.missionOffered, back.start.challengeOffered, back.start.missionsDone, back.start.challengesDone));
        Assert.Equal(r.frameTimes, back.frameTimes);
        Assert.Equal(r.timeScales, back.timeScales);
        Assert.Equal(r.eventStart, back.eventStart);
        Assert.Equal(r.events, back.events);
        Assert.Equal(r.outcome, back.outcome);
    }

    /// <summary>
    /// The cases that skip Resigned stop at the first checks; those passed through it carry a valid
    /// checksum and so reach the check they are meant for. Offsets from the end hold only for
    /// Sample's bytes, which finish with four of checksum after a last frame without events; change
    /// Sample and ^9 and ^10 may point elsewhere. The last case drops the checksum, adds one byte
    /// and leaves room for a new checksum.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "empty", _ => Array.Empty<byte>(), "not a recording" },
        { "another kind of file", b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return c; }, "not a recording" },
        { "cut short", b => b[..(b.Length / 2)], "damaged" },
        { "a flipped bit", b => { var c = (byte[])b.Clone(); c[^12] ^= 0x10; return c; }, "damaged" },
        { "another format", b => Resigned(b, c => c[4] = RecordingFile.FormatVersion + 1), $"format {RecordingFile.FormatVersion + 1}" },
        { "another game version", b => Resigned(b, c => c[7] ^= 1), "game version" },
        { "oversized", b => b.Concat(new byte[RecordingFile.MaxBytes]).ToArray(), "larger than" },
        { "a bad event", b => Resigned(b, c => c[^10] = 200), "unknown event" },
        { "unknown frame flags", b => Resigned(b, c => c[^9] = 0x40), "unknown flags" },
        { "bytes after the last frame", b => Resigned(b.Take(b.Length - 4).Append((byte)0).Concat(new byte[4]).ToArray(), _ => { }), "after its last frame" },
    };

    /// <summary>Changes the bytes and puts a fresh checksum on them, as a hostile file would.</summary>
    static byte[] Resigned(byte[] file, Action<byte[]> change)
    {
        var c = (byte[])file.Clone();
        change(c);
        // This is 32-bit FNV-1a over all but the last four bytes, relying on uint multiplication
        // to wrap. It has to match the sum RecordingFile checks, or the re-signed cases would end
        // as damaged before their own check.
        uint h = 2166136261;
        for (int i = 0; i < c.Length - 4; i++) { h ^= c[i]; h *= 16777619; }
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(c.Length - 4), h);
        return c;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_recording_is_refused_with_one_line_saying_why(string what, Func<byte[], byte[]> spoil, string reason)
    {
        var bad = spoil(RecordingFile.Write(Sample()));
        var r = RecordingFile.Read(bad, out string error);
        Assert.True(r == null, what);
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error);
    }
}
