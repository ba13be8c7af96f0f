/*
 * Exercises the exchange of run recordings between the game's client and the score server over
 * real HTTP: writing one, deciding whether it goes with a posted score, uploading, listing and
 * downloading it. xUnit builds a new instance for each test case and runs InitializeAsync before
 * it and DisposeAsync after it, so a case has its own server and data folder. The network tests
 * reset the web defaults and point Modules.serverBaseAddress at that server before any request;
 * this state and Log.Sink are static, so the cases must not run beside others. Sample supplies a
 * small hand-built run where no played one is needed.
 */
using System.Net;
using Dashling.Engine;
using Dashling.Game.Replay;
using Dashling.Replay;
using Dashling.ScoreServer;

namespace Dashling.Game.Tests;

/// <summary>Run recordings between the game and the reference score server, started in this process on loopback.</summary>
[Collection(SerialCollection.Name)]
public sealed class ScoreServerReplayTests : IAsyncLifetime
{
    /// <summary>
    /// The server keeps its data here and the tests put their own recording files in it too; the
    /// random suffix keeps one case from seeing another's files.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "dashling-score-" + Guid.NewGuid().ToString("N"));
    RunningServer server = null!;

    /// <summary>
    /// Port 0 lets the operating system pick a free port, so tests have to take the address from
    /// server.BaseAddress once the start has completed.
    /// </summary>
    public async Task InitializeAsync() => server = await ScoreServerHost.StartAsync(new ServerOptions
    {
        Port = 0, DataDir = dataDir, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, ConfigureLogging = l => { },
    });

    public async Task DisposeAsync()
    {
        WebRequest.ResetDefaults();
        // The server is stopped before its folder goes, because files it holds open can block the
        // deletion. A folder that still cannot be removed is left behind without failing the test.
        await server.DisposeAsync();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static RunRecording Sample(float score = 120.4f, string player = "Ana")
    {
        var r = new RunRecording { playerName = player };
        r.start.heroCode = "003"; r.start.listCodeTerrain = "A1;B2"; r.start.missions = "m";
        r.start.clock = new ClockState(12.5, 13.0, 12.48, 0.005, 1f / 60f, 1f, 700, 624);
        r.frameTimes = new[] { 1f / 60f, 1f / 60f, 0.021f };
        r.timeScales = new[] { 1f, 0f, 1f };
        // One entry more than there are frames, ending at the event count: frame 0 owns event 0,
        // frame 1 none (1 to 1), frame 2 events 1 and 2. An array changed here needs the others
        // changed to match.
        r.eventStart = new[] { 0, 1, 1, 3 };
        r.events = new[] { RunEvent.TapToPlay, RunEvent.MoveLeftMore, RunEvent.Revive };
        r.outcome = new RunOutcome(3, 2, score, 9, 118f);
        return r;
    }

    [Fact]
    public void The_servers_check_reads_what_the_game_writes_and_refuses_what_the_game_refuses()
    {
        var bytes = RecordingFile.Write(Sample());
        var header = RecordingHeader.Read(bytes, out string error);
        Assert.True(header != null, error);
        // The header repeats the outcome's values in the order Sample gives them, so a swapped
        // field in either the writer or the server's reader shows up here.
        Assert.Equal(new RecordingHeader(RecordingFile.GameVersion, "Ana", 3, 2, 120.4f, 9, 118f), header);
        // every cut of the file, and a flipped bit anywhere, is refused by both
        for (int n = 0; n < bytes.Length; n++)
        {
            // Lengths run from 0 to one byte short of the file, so empty input is covered as well.
            Assert.Null(RecordingHeader.Read(bytes.AsSpan(0, n), out _));
            var flipped = (byte[])bytes.Clone();
            flipped[n] ^= 0x10;
            // For the flipped copy the two verdicts are compared with each other: both readers
            // must return null, or both a result.
            Assert.Equal(RecordingFile.Read(flipped, out _) == null, RecordingHeader.Read(flipped, out _) == null);
        }
    }

    [Theory]
    // a list line and the replay id its row gets
    [InlineData("A;p;1", null)]
    [InlineData("A;p;1;0123456789abcdef0123456789abcdef", "0123456789abcdef0123456789abcdef")]
    [InlineData("A;p;4;0;1;900;0123456789abcdef0123456789abcdef\r", "0123456789abcdef0123456789abcdef")]
    [InlineData("A;p;4;0;1;900", null)]
    [InlineData("A;p;1;0123456789ABCDEF0123456789ABCDEF", null)]
    [InlineData("A;p;1;../../etc/passwd", null)]
    public void A_list_line_names_its_rows_replay_only_by_a_well_formed_id(string line, string? replay)
    {
        // ParseList adds the row whether or not the id is usable, which Assert.Single relies on;
        // an upper-case id, a path or a missing field only leaves Replay null. The line ending in
        // a carriage return shows that it is stripped before the id is judged.
        var rows = new List<ScoreRow>();
        Log.Sink = _ => { };
        ScoreClient.ParseList(line, rows, "test");
        Assert.Equal(replay, Assert.Single(rows).Replay);
    }

    public static TheoryData<string, int, bool> KeptFiles => new()
    {
        // what is on the disk, the posted score, whether it goes with the post
        { "the run", 120, true },
        { "the run", 121, false },
        { "none", 120, false },
        { "damaged", 120, false },
        { "oversized", 120, false },
        { "other version", 120, false },
    };

    [Theory, MemberData(nameof(KeptFiles))]
    public void Only_a_kept_recording_of_the_posted_score_goes_with_the_post(string file, int score, bool sent)
    {
        string path = Path.Combine(dataDir, "best.dlrp");
        Directory.CreateDirectory(dataDir);
        // The run's 120.4 is posted as the whole number 120, so 120 matches the recording and 121
        // does not.
        var run = Sample(120.4f);
        if (file == "other version") run.gameVersion = "0.0.1";
        var bytes = RecordingFile.Write(run);
        if (file == "damaged") bytes[^1] ^= 1;
        // Padding by the full limit puts the length above MaxReplayBytes however short the
        // recording itself is.
        if (file == "oversized") bytes = bytes.Concat(new byte[ScoreClient.MaxReplayBytes]).ToArray();
        if (file != "none") File.WriteAllBytes(path, bytes);
        Assert.Equal(sent ? bytes : null, ScoreClient.RecordingFor(path, score));
    }

    static void Pump(GameHarness h, Func<bool> condition, string what) => NetSteps.Until(h, condition, 600, what, () => 0);

    [Fact]
    public void A_finished_run_sends_its_recording_and_a_client_downloads_it_checked()
    {
        string replays = Path.Combine(dataDir, "game");
        var h = new GameHarness(seed: 5);
        var library = new ReplayLibrary(replays);
        // The library is attached before the boot and the run, so that it records the run from its
        // start.
        library.Attach(h.World);
        h.BootToMenu();
        WebRequest.ResetDefaults();
        Modules.serverBaseAddress = server.BaseAddress;
        Modules.fbName = "Ana";
        // A stored best of 0 makes 40.2 a new best, which brings up the high-score page that is
        // passed further down.
        Modules.totalScore = 0f;
        h.StartRun();
        h.Frames(20);
        Modules.scorePlayer = 40.2f;
        Modules.statusGame = StatusGame.over;
        // With no boxes waiting, the game over does not lead to the box page first.
        Modules.totalMysteryBox = 0;
        Modules.HandleGameOver();
        // the new best is celebrated first
        h.Frames(5);
        h.Find("ContainHighScore").Find("MainCamera")!.GetComponent<PageHighScore>()!.MovePageOver();
        var page = h.Find("ContainAchievement").Find("MainCamera")!.GetComponent<PageAchievement>()!;
        Pump(h, () => page.panelTopWorld != null, "lists");
        Assert.True(page.statusPost);

        // the world list names the row's replay once the upload is through
        var rows = new List<ScoreRow>();
        // The score and its recording arrive separately, so the list is asked for again until the
        // row carries a replay id.
        Pump(h, () =>
        {
            using var list = ScoreClient.GetScore()!;
            while (!list.IsDone) Thread.Sleep(5);
            ScoreClient.ParseList(ScoreClient.ReplyText(list, "world") ?? "", rows, "world");
            return rows.Count == 1 && rows[0].Replay != null;
        }, "the replay listed");
        // The list holds the whole number 40, while the recording keeps 40.2.
        Assert.Equal("40", rows[0].Score);

        using var download = ScoreClient.DownloadReplay(rows[0].Replay!);
        Pump(h, () => download.IsDone, "the download");
        var run = download.Recording;
        Assert.True(run != null, download.Error);
        var kept = RecordingFile.ReadFile(library.BestPath, out _)!;
        Assert.Equal(kept.outcome, run!.outcome);
        Assert.Equal(40.2f, run.outcome.Score);
        Assert.Equal(kept.FrameCount, run.FrameCount);
    }

    [Fact]
    public async Task A_download_of_no_replay_or_of_another_games_version_gives_no_recording()
    {
        WebRequest.ResetDefaults();
        Modules.serverBaseAddress = server.BaseAddress;
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseAddress) };
        // The score is posted first, so that the upload for the same user and score has a row to
        // belong to.
        await http.PostAsync(ScoreProtocol.PostScorePath, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["table"] = ScoreClient.Table, ["idUser"] = "old-1", ["name"] = "Old", ["score"] = "120",
        }));
        var foreign = Sample();
        foreign.gameVersion = "0.0.1";
        using var form = new MultipartFormDataContent
        {
            { new StringContent(ScoreClient.Table), "table" }, { new StringContent("old-1"), "idUser" }, { new StringContent("120"), "score" },
            { new ByteArrayContent(RecordingFile.Write(foreign)), "replay", "run.dlrp" },
        };
        var up = await http.PostAsync(ScoreProtocol.PostReplayPath, form);
        // The server takes a recording of another game version; it is the client that turns it
        // down after the download.
        Assert.Equal(HttpStatusCode.OK, up.StatusCode);
        var listed = await (await http.PostAsync(ScoreProtocol.TopWorldPath, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["table"] = ScoreClient.Table, ["limit"] = "5",
        }))).Content.ReadAsStringAsync();
        var rows = new List<ScoreRow>();
        ScoreClient.ParseList(listed, rows, "world");

        var log = new List<string>();
        // Lines may be logged from other threads while a download runs, hence the lock.
        Log.Sink = line => { lock (log) log.Add(line); };
        // Three ways to fail: a recording of version 0.0.1, a well-formed id the server does not
        // have, and text that is no id. Each must leave Recording null, name its reason in Error
        // and log one line with "not taken".
        foreach (var (id, reason) in new[] { (rows[0].Replay!, "game version 0.0.1"), (new string('0', 32), "HTTP 404"), ("../x", "no replay id") })
        {
            using var download = ScoreClient.DownloadReplay(id);
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!download.IsDone && DateTime.UtcNow < until) await Task.Delay(10);
            Assert.Null(download.Recording);
            Assert.Contains(reason, download.Error);
        }
        Assert.Equal(3, log.Count(l => l.Contains("not taken", StringComparison.Ordinal)));
    }
}
