/*
 * Plays a run to game over while a score server and a fake picture host both listen in this
 * process, then checks the posted best, the three ranking lists and the avatar loading.
 * InitializeAsync starts both hosts and DisposeAsync stops them. Post seeds rival players over
 * plain HTTP, Pump advances the game until the page catches up, and Names reads a list back as
 * text. Settings pass through static members of Modules and WebRequest, so rivals, resolver and
 * server address must be in place before HandleGameOver runs.
 */
using Dashling.Engine;
using Dashling.ScoreServer;

namespace Dashling.Game.Tests;

/// <summary>The results page against the reference score server, started in this process on a free loopback port.</summary>
[Collection(SerialCollection.Name)]
public sealed class ScoreServerIntegrationTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance per test, so the GUID gives each test its own folder; the exact
    /// row count asserted below relies on no earlier scores being there.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "dashling-score-" + Guid.NewGuid().ToString("N"));
    RunningServer server = null!;
    FakeScoreServer pictures = null!;
    static readonly byte[] BluePng = FakeScoreServer.Png(48, 48, 30, 60, 220);

    public async Task InitializeAsync()
    {
        // Port 0 lets the system pick a free port, so the address is only known from
        // server.BaseAddress once this completes.
        server = await ScoreServerHost.StartAsync(new ServerOptions
        {
            Port = 0, DataDir = dataDir, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            ConfigureLogging = l => { },
        });
        pictures = new FakeScoreServer((path, _) => path == "/pic/blue.png" ? FakeReply.Bytes(BluePng) : FakeReply.Text("no", 404));
    }

    public async Task DisposeAsync()
    {
        WebRequest.ResetDefaults();
        pictures.Dispose();
        await server.DisposeAsync();
        // Deleted only after the server is disposed, since it may hold files here open. An
        // IOException leaves the folder behind without failing the test; other exceptions still
        // surface.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    static async Task Post(string baseAddress, string table, string id, string name, string avatar, long score, long win = 0)
    {
        using var http = new HttpClient();
        var form = new FormUrlEncodedContent(new[]
        {
            KeyValuePair.Create("table", table), KeyValuePair.Create("idUser", id), KeyValuePair.Create("name", name),
            KeyValuePair.Create("avatar", avatar), KeyValuePair.Create("score", score.ToString()),
            KeyValuePair.Create("country", "Null"), KeyValuePair.Create("win", win.ToString()),
            KeyValuePair.Create("lose", "0"), KeyValuePair.Create("fail", "0"),
        });
        var reply = await http.PostAsync(baseAddress + ScoreProtocol.PostScorePath, form);
        // The reply body is what signals success, so a rejected seed stops the test here and not
        // later as a missing row.
        Assert.Equal("Done", await reply.Content.ReadAsStringAsync());
    }

    static void Pump(GameHarness h, Func<bool> condition, string what) => NetSteps.Until(h, condition, 600, what, () => 0);

    /// <summary>
    /// Returns row names in child order, which is the displayed ranking. A null list or missing
    /// "Content" gives an empty array, so the caller fails on a count. Rows flagged destroyed are
    /// skipped, as they can still be among the children.
    /// </summary>
    static string[] Names(SceneObject? list)
    {
        var content = list?.FindDeep("Content");
        var names = new List<string>();
        if (content == null) return names.ToArray();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i);
            if (!row.IsDestroyed) names.Add(row.FindDeep("Name")!.GetComponent<UiLabel>()!.Text);
        }
        return names.ToArray();
    }

    [Fact]
    public async Task A_finished_run_posts_the_best_to_the_real_server_and_the_lists_show_everyone_with_pictures()
    {
        var h = new GameHarness().BootToMenu();
        WebRequest.ResetDefaults();
        // the picture host has a public name, which here leads to this machine, where the score server is too
        WebRequest.Resolve = (host, _) => Task.FromResult(host == "pics.example" ? new[] { System.Net.IPAddress.Loopback } : []);
        string table = ScoreClient.Table;
        int picturePort = new Uri(pictures.BaseAddress).Port;
        await Post(server.BaseAddress, table, "ann-1", "Ann", $"http://pics.example:{picturePort}/pic/blue.png", 9000, win: 4);
        // a loopback address is no avatar the server hands out
        await Post(server.BaseAddress, table, "bob-2", "Bob", pictures.BaseAddress + "/pic/blue.png", 300);

        Modules.serverBaseAddress = server.BaseAddress;
        Modules.totalScore = 1200f;
        h.StartRun();
        // This run's 40 is below the best of 1200. Had 40 been posted, the player would rank under
        // Bob's 300 and the check for Bob in last place would fail.
        Modules.scorePlayer = 40f;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
        var page = h.Find("ContainAchievement").Find("MainCamera")!.GetComponent<PageAchievement>()!;
        Pump(h, () => page.panelTopCountry != null && page.panelTopWorld != null && page.panelTopMultiplayer != null, "lists");

        Assert.True(page.statusPost);
        // the player's best (1200) sits between the two others; the race list has the one who raced first, then the best scores
        var world = Names(page.panelTopWorld);
        Assert.Equal(3, world.Length);
        Assert.Equal("Ann", world[0]);
        Assert.Equal("Bob", world[2]);
        Assert.Equal(world, Names(page.panelTopCountry));
        Assert.Equal(world, Names(page.panelTopMultiplayer));
        // Pictures arrive separately from the rows, so they need their own wait. Avatar indexes
        // follow the list order: 0 is Ann, 2 is Bob.
        Pump(h, () => page.listAvatarCountry.Count > 0 && page.listAvatarCountry[0] != null, "Ann's picture");
        // 48 is the width BluePng was generated with, which shows the served image was decoded.
        Assert.Equal(48, page.listAvatarCountry[0]!.Width);
        Assert.Null(page.listAvatarCountry[2]);
        // only Ann's picture was fetched, once for each of her three lists; Bob's link was stored as no picture
        Assert.Equal(3, pictures.Count("/pic/blue.png"));
        Assert.False(page.panelLoadingB!.ActiveSelf);
        Assert.False(page.panelLoadingC!.ActiveSelf);
    }
}
