/*
 * Runs the game's online box against a live score server and checks the race table it shows.
 * InitializeAsync starts the server and DisposeAsync stops it and removes its data. In between,
 * the test seeds players with Post, points Modules.serverBaseAddress at the server before opening
 * the box, presses the ranking button and reads the shown table back with Rows. The address is
 * known only once the server has started, because the system picks the port.
 */
using Dashling.Engine;
using Dashling.ScoreServer;

namespace Dashling.Game.Tests;

/// <summary>The online box's ranking panel against the reference score server, started in this process on a free loopback port.</summary>
[Collection(SerialCollection.Name)]
public sealed class OnlineServerTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the GUID gives every test an empty data
    /// directory and no scores carry over.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "dashling-online-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    RunningServer server = null!;

    public async Task InitializeAsync() => server = await ScoreServerHost.StartAsync(new ServerOptions
    {
        Port = 0, DataDir = dataDir, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, ConfigureLogging = _ => { },
    });

    public async Task DisposeAsync()
    {
        WebRequest.ResetDefaults();
        // The server goes first: files it still holds open could keep the directory from being
        // deleted.
        await server.DisposeAsync();
        // A directory that cannot be removed is left behind in the temp folder rather than failing
        // the test; exceptions other than IOException still surface.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Seeds one player over HTTP with the form fields the server expects, and fails here if the
    /// reply is not "Done", so a refused seed does not show up later as a wrong table.
    /// </summary>
    async Task Post(string id, string name, long score, long win = 0, long lose = 0)
    {
        using var http = new HttpClient();
        var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["table"] = ScoreClient.Table, ["idUser"] = id, ["name"] = name, ["avatar"] = "Null", ["score"] = score.ToString(),
            ["country"] = "Null", ["win"] = win.ToString(), ["lose"] = lose.ToString(), ["fail"] = "0",
        });
        var reply = await http.PostAsync(server.BaseAddress + ScoreProtocol.PostScorePath, form);
        Assert.Equal("Done", await reply.Content.ReadAsStringAsync());
    }

    static (string Name, string Wins, string Best)[] Rows(MessageNetwork box)
    {
        var content = box.panelTopMultiPlayer!.FindDeep("Content")!;
        var rows = new List<(string, string, string)>();
        for (int i = 0; i < content.ChildCount; i++)
        {
            var row = content.GetChild(i);
            // Destroyed and hidden rows are left out, so the result is what the player sees, in
            // child order.
            if (row.IsDestroyed || !row.ActiveSelf) continue;
            string Cell(string n) => row.FindDeep(n)!.GetComponent<UiLabel>()!.Text;
            rows.Add((Cell("Name"), Cell("Wins"), Cell("Score")));
        }
        return rows.ToArray();
    }

    [Fact]
    public async Task The_ranking_panel_posts_under_the_chosen_name_and_lists_the_race_table_once_per_press()
    {
        // no race has been run yet: the table is the best scores
        await Post("ann-1", "Ann", 9000);
        await Post("bob-2", "Bob", 300);
        var h = new GameHarness().BootToMenu();
        Modules.serverBaseAddress = server.BaseAddress;
        // The player gets the middle score but the only wins. The expected order puts 1200 points
        // with two wins above Ann's 9000 with none, while Ann and Bob, level on wins, follow their
        // scores.
        Modules.totalScore = 1200f;
        Modules.winNow = 2;
        h.MainPage!.ButtonOnlineClick();
        h.Frames(2);
        var box = h.Find("MessageNetwork").GetComponent<MessageNetwork>()!;
        box.inputNamePlay!.Text = "Me Too";
        Assert.True(box.CheckAndSavePlay());

        box.ButtonRanking();
        NetSteps.Until(h, () => box.panelTopMultiPlayer != null, 600, "the race table", () => 0);
        // the player's post counted its two wins: first now, under the name chosen in the box
        Assert.Equal(new[] { ("MeToo", "2", "1200"), ("Ann", "0", "9000"), ("Bob", "0", "300") }, Rows(box));
        // Wins are cleared once posted; otherwise the presses below would count them again.
        Assert.Equal(0, Modules.winNow);

        // Two presses with no frame between them: the second comes before the first load can
        // finish.
        box.ButtonRanking();
        box.ButtonRanking();
        NetSteps.Until(h, () => !box.Loading, 600, "the last load", () => 0);
        NetSteps.Frames(h, 2, () => 0);
        int lists = 0;
        for (int i = 0; i < box.contentFullB!.ChildCount; i++)
            if (!box.contentFullB.GetChild(i).IsDestroyed && box.contentFullB.GetChild(i).Name.StartsWith("ListTopMultiPlayer", StringComparison.Ordinal)) lists++;
        Assert.Equal(1, lists);
        // Still three rows: posting again updates the player's entry and adds no fourth.
        Assert.Equal(3, Rows(box).Length);
        Assert.False(box.loadingTextB!.ActiveSelf);
    }
}
