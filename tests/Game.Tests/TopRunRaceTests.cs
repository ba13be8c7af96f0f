/*
 * Covers racing a run downloaded from the score server, and the name a run is recorded under. A
 * real server is started in this process for each test, on its own temporary directory; the first
 * test posts rows to it and plays through the ranking, while the download-failure tests swap in an
 * Answer handler and need no network. The game advances only when the harness steps it, so Pump
 * keeps stepping until a network result has arrived. The web handler and its defaults are static,
 * so DisposeAsync puts them back after each test.
 */
using System.Net;
using Dashling.Engine;
using Dashling.Game.Replay;
using Dashling.ScoreServer;

namespace Dashling.Game.Tests;

/// <summary>Racing a top run of the score server from a ranking row, and the player's name in recordings.</summary>
[Collection(SerialCollection.Name)]
public sealed class TopRunRaceTests : IAsyncLifetime
{
    /// <summary>
    /// The random part keeps the data of separate tests and runs apart.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "dashling-toprace-" + Guid.NewGuid().ToString("N"));
    RunningServer server = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests must take the address from
    /// server.BaseAddress.
    /// </summary>
    public async Task InitializeAsync() => server = await ScoreServerHost.StartAsync(new ServerOptions
    {
        Port = 0, DataDir = dataDir, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, ConfigureLogging = l => { },
    });

    /// <summary>
    /// The server goes before its directory, because it may hold files open there. A file that is
    /// still locked raises IOException, which is swallowed so that leftovers do not fail a test.
    /// </summary>
    public async Task DisposeAsync()
    {
        WebRequest.UseHandler(null);
        WebRequest.ResetDefaults();
        await server.DisposeAsync();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>Posts a score for <paramref name="name"/>, with <paramref name="run"/>'s recording when given.</summary>
    internal static async Task PostRow(string baseAddress, string id, string name, long score, RunRecording? run)
    {
        // The score row is posted first, then the recording under the same id, name and score.
        // With a null run it stops after the row, which then has no replay to race.
        using var http = new HttpClient { BaseAddress = new Uri(baseAddress) };
        var posted = await http.PostAsync(ScoreProtocol.PostScorePath, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["table"] = ScoreClient.Table, ["idUser"] = id, ["name"] = name, ["avatar"] = "Null", ["score"] = score.ToString(),
            ["country"] = "Null", ["win"] = "0", ["lose"] = "0", ["fail"] = "0",
        }));
        // The body is compared, so an error text sent with a success status fails here as well.
        Assert.Equal("Done", await posted.Content.ReadAsStringAsync());
        if (run == null) return;
        // Multipart, because the recording is binary and travels as a file part beside the text
        // fields.
        using var form = new MultipartFormDataContent
        {
            { new StringContent(ScoreClient.Table), "table" }, { new StringContent(id), "idUser" }, { new StringContent(name), "name" },
            { new StringContent(score.ToString()), "score" }, { new ByteArrayContent(RecordingFile.Write(run)), "replay", "run.dlrp" },
        };
        var up = await http.PostAsync(ScoreProtocol.PostReplayPath, form);
        Assert.Equal("Done", await up.Content.ReadAsStringAsync());
    }

    static void Pump(GameHarness h, Func<bool> condition, string what, int held = 0) => NetSteps.Until(h, condition, 1800, what, () => held);

    /// <summary>
    /// Looks through the direct children of Content for an exact name and skips children without a
    /// name label. It throws when there is no match, so the failure names the missing row.
    /// </summary>
    static SceneObject RowNamed(SceneObject list, string name)
    {
        var content = list.FindDeep("Content")!;
        for (int i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i).Find("Name")?.GetComponent<UiLabel>()?.Text == name) return content.GetChild(i);
        throw new Xunit.Sdk.XunitException($"no row '{name}'");
    }

    /// <summary>
    /// Follows one race from the ranking to the results page. Zed's row has a recording and Bob's
    /// has none, so each list must show the button on the first and hide it on the second.
    /// </summary>
    [Fact]
    public async Task The_race_button_of_a_row_with_a_replay_races_that_run_under_the_rows_name()
    {
        // a recording without a name: the ghost takes the row's
        var ghost = RecordingFile.Read(RecordingFile.Write(GhostRaceTests.GhostRun()), out _)!;
        ghost.playerName = "";
        // The row's score is the recording's own outcome, rounded, so that row and replay agree.
        long score = MathUtil.RoundToInt(ghost.outcome.Score);
        await PostRow(server.BaseAddress, "zed-1", "Zed", score, ghost);
        await PostRow(server.BaseAddress, "bob-1", "Bob", score + 500, null);

        var h = new GameHarness(seed: 9).BootToMenu();
        GameSettings.Current.AdsEnabled = false;
        WebRequest.ResetDefaults();
        Modules.serverBaseAddress = server.BaseAddress;
        h.MainPage!.ButtonOnlineClick();
        var box = h.Find("MessageNetwork").GetComponent<MessageNetwork>()!;
        box.ButtonRanking();
        Pump(h, () => box.ShownRows >= 2 && !box.Loading, "the ranking");
        h.Frames(30);

        var zed = RowNamed(box.panelTopMultiPlayer!, "Zed");
        var bob = RowNamed(box.panelTopMultiPlayer!, "Bob");
        Assert.True(zed.Find(RaceRowButton.ButtonName)!.ActiveSelf);
        Assert.False(bob.Find(RaceRowButton.ButtonName)!.ActiveSelf);
        // the name gives the button its room
        Assert.True(zed.Find("Name")!.GetComponent<UiElement>()!.SizeDelta.X < bob.Find("Name")!.GetComponent<UiElement>()!.SizeDelta.X);

        h.Click(zed.Find(RaceRowButton.ButtonName)!);
        // Kept now, because Current is null once the race starts, and the test still has to check
        // that this object was destroyed.
        var waiting = TopRunRace.Current;
        Assert.NotNull(waiting);
        var race = GhostRace.Install(h.World);
        Pump(h, () => race.Racing, "the race against Zed's run");
        Assert.Null(TopRunRace.Current);
        Assert.True(waiting!.IsDestroyed);
        Assert.Equal("Zed", race.Ghost!.playerName);
        // The ghost takes the row's name, but its outcome must still be the one that was recorded.
        Assert.Equal(ghost.outcome, race.Ghost.outcome);
        // The label shows the name in capitals, while the recording keeps it as "Zed".
        Assert.Equal("ZED", h.Find("TextGhostName").GetComponent<UiLabel>()!.Text);
        h.Wait(1.5f);
        h.Use();
        Assert.False(box.Object.ActiveSelf);
        var nameObj = h.Find("TextGhostName");
        Assert.True(nameObj.ActiveSelf, $"name hidden; copy {race.Copy?.Position} active {race.Copy?.ActiveInHierarchy}, hero {Modules.mainCharacter?.Position}, ghost {race.GhostPosition} d {race.GhostDistance} racing {race.Racing} at {nameObj.GetComponent<UiElement>()!.AnchoredPosition}");

        // the results page's lists carry the same button
        race.Cancel();
        h.Use();
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.WaitUntil(() => Modules.containAchievement!.ActiveSelf || Modules.containHighScore!.ActiveSelf, 10f, "a page after the run");
        // Either page can come first after a run. From the high score page the test has to move
        // on, since the lists are on the achievement page.
        if (Modules.containHighScore!.ActiveSelf) h.Find("ContainHighScore").Find("MainCamera")!.GetComponent<PageHighScore>()!.MovePageOver();
        var page = h.Find("ContainAchievement").Find("MainCamera")!.GetComponent<PageAchievement>()!;
        Pump(h, () => page.panelTopWorld != null, "the results page's lists");
        Assert.True(RowNamed(page.panelTopWorld!, "Zed").Find(RaceRowButton.ButtonName)!.ActiveSelf);
        Assert.False(RowNamed(page.panelTopWorld!, "Bob").Find(RaceRowButton.ButtonName)!.ActiveSelf);
    }

    /// <summary>
    /// Replaces the network: every request gets its response from the given function, which also
    /// receives the cancellation token so that an unanswered request can end.
    /// </summary>
    sealed class Answer(Func<CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) => answer(cancel);
    }

    static HttpResponseMessage Bytes(HttpStatusCode status, byte[] body) => new(status) { Content = new ByteArrayContent(body) };

    /// <summary>
    /// Each pair is a case for Replying and a text that the reported reason must contain. "no
    /// answer" has no arm of its own there and falls to the default, Hanging.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "refused", "404" },
        { "damaged", "checksum" },
        { "another version", "game version 0.0.1" },
        { "not a recording", "not a recording" },
        { "no answer", "no answer within" },
    };

    static Answer Replying(string what)
    {
        // made before any request: the ghost's run is recorded on this thread
        var good = RecordingFile.Write(GhostRaceTests.GhostRun());
        // Reading the bytes back gives a separate recording, so changing its version leaves the
        // bytes in good as they are.
        var other = RecordingFile.Read(good, out _)!;
        other.gameVersion = "0.0.1";
        byte[] damaged = (byte[])good.Clone(), foreign = RecordingFile.Write(other);
        // Flips a single bit in the middle and keeps the length, so the damage has to be found by
        // the checksum.
        damaged[damaged.Length / 2] ^= 0x40;
        return what switch
        {
            "refused" => new(_ => Task.FromResult(Bytes(HttpStatusCode.NotFound, "Error: no such replay"u8.ToArray()))),
            "damaged" => new(_ => Task.FromResult(Bytes(HttpStatusCode.OK, damaged))),
            "another version" => new(_ => Task.FromResult(Bytes(HttpStatusCode.OK, foreign))),
            "not a recording" => new(_ => Task.FromResult(Bytes(HttpStatusCode.OK, "<html>"u8.ToArray()))),
            _ => Hanging(),
        };
    }

    /// <summary>
    /// The delay ends only by cancellation, which throws, so the return is never reached; it is
    /// there to give the lambda its result type.
    /// </summary>
    static Answer Hanging() => new(async cancel => { await Task.Delay(Timeout.Infinite, cancel); return Bytes(HttpStatusCode.OK, []); });

    /// <summary>
    /// A failed download must leave no trace: no race, the menu still showing, and the win, lose
    /// and fail counts unchanged both in memory and in the store.
    /// </summary>
    [Theory, MemberData(nameof(Failures))]
    public void A_download_that_fails_shows_one_line_starts_nothing_and_closes_by_itself(string what, string reason)
    {
        var answer = Replying(what);
        var h = new GameHarness(seed: 9).BootToMenu();
        WebRequest.ResetDefaults();
        Modules.serverBaseAddress = "http://127.0.0.1:9";
        WebRequest.UseHandler(answer);
        // Read before the download begins, to compare with the stored counters after the failure.
        string counters = SaveLoadData.LoadData(RaceCounters.Key, true);
        var t = TopRunRace.Begin(h.MainPage!.containUIMenu!, new string('a', 32), "Zed")!;
        Assert.True(t.Waiting);
        Pump(h, () => t.Failed, what, held: 1);
        Assert.Contains(reason, t.Reason);
        Assert.Equal(AllLanguages.Text(AllLanguages.raceTopFailed), h.Find("TextRaceState").GetComponent<UiLabel>()!.Text);
        // A world without any GhostRace gives null, which counts as no active race.
        Assert.False(GhostRace.Of(h.World)?.Active ?? false);
        Assert.Equal(StatusGame.menu, Modules.statusGame);
        Assert.Equal((0, 0, 0), (Modules.winNow, Modules.loseNow, Modules.failNow));
        Assert.Equal(counters, SaveLoadData.LoadData(RaceCounters.Key, true));
        // the line goes by itself
        h.Wait(TopRunRace.FailedSeconds + 0.2f);
        Assert.Null(TopRunRace.Current);
        Assert.Null(h.World.FindObject(TopRunRace.DialogName));
        WebRequest.UseHandler(null);
    }

    [Fact]
    public void A_tap_on_the_waiting_dialog_gives_the_download_up()
    {
        var h = new GameHarness(seed: 9).BootToMenu();
        WebRequest.ResetDefaults();
        Modules.serverBaseAddress = "http://127.0.0.1:9";
        WebRequest.UseHandler(Hanging());
        var t = TopRunRace.Begin(h.MainPage!.containUIMenu!, new string('b', 32), "Zed")!;
        h.Frames(2);
        h.Tap(new System.Numerics.Vector2(240, 700));
        Assert.True(t.IsDestroyed);
        Assert.Null(TopRunRace.Current);
        // Waits beyond the download's own timeout, to show that an abandoned request does not
        // start a race later on.
        h.Wait(TopRunRace.TimeoutSeconds + 1f);
        Assert.False(GhostRace.Of(h.World)?.Active ?? false);
        NetSteps.WaitRunning(0);
        WebRequest.UseHandler(null);
    }

    /// <summary>
    /// Each pair is the player's name and the name expected in the recording. "Null" is here the
    /// text of that word, not a missing value.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Ana", "Ana" },
        // the no-name placeholders are no name
        { "Null", "" },
        { AllLanguages.topNoName[0], "" },
    };

    [Theory, MemberData(nameof(Names))]
    public void A_run_is_recorded_under_the_players_name(string fbName, string recorded)
    {
        var h = new GameHarness(seed: 5);
        // Installed before the game boots, so that it is already in the world when the run starts.
        var recorder = RunRecorder.Install(h.World);
        RunRecording? run = null;
        // Keeps the first finished recording and ignores later ones.
        recorder.Finished = r => run ??= r;
        h.BootToMenu();
        // Set after booting, so that loading the saved data cannot replace it, and before the run
        // whose recording is to carry it.
        Modules.fbName = fbName;
        h.StartRun();
        h.Frames(20);
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        h.Frames(2);
        Assert.NotNull(run);
        Assert.Equal(recorded, run!.playerName);
        // Writing and reading the file once more shows that the name, or its absence, survives
        // storage.
        Assert.Equal(recorded, RecordingFile.Read(RecordingFile.Write(run), out _)!.playerName);
    }
}
