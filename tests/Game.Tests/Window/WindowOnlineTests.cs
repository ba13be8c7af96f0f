/*
 * Seeds a score server with two players, then has the real game draw its online screens against
 * that server and checks the screenshots for patches of colour. The table of marks maps a screen's
 * name to the boxes to look at, with the colour and the share of the box it must reach. Scores are
 * posted before the first launch, because the ranking screen is filled from what the server holds.
 * Faults are gathered first and fail the test together.
 */
using Dashling.ScoreServer;

namespace Dashling.Game.Tests;

/// <summary>
/// The online box, its ranking panel filled by the reference score server, the rate, share and invite dialogs, the
/// results page's friends tab and the run's rival panel, each drawn by the real program and checked for its marks.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowOnlineTests
{
    static bool Green(int r, int g, int b) => g > 170 && r < 150 && b < 150;
    static bool Yellow(int r, int g, int b) => r > 230 && g > 170 && b < 120;
    static bool Coral(int r, int g, int b) => r > 200 && g < 150 && b < 140;
    static bool Blue(int r, int g, int b) => b > 200 && r < 140 && g > 110 && g < 210;
    /// <summary>
    /// A narrow band of greyish blue, such as 120, 130, 160. It serves to prove an absence: the
    /// loading label must be gone once the ranking has arrived.
    /// </summary>
    static bool Dim(int r, int g, int b) => r > 95 && r < 145 && g > 105 && g < 155 && b > 135 && b < 185;


    /// <summary>
    /// The number after the colour is the least share, and a further one is the greatest: 0.0 and
    /// 0.01 let the loading label cover at most 1% of its box. The first and third picture frames
    /// start at y 254 and 370, so a row is 58 pixels high.
    /// </summary>
    static readonly Dictionary<string, ScreenMark[]> Marks = new()
    {
        ["online"] = new[]
        {
            new ScreenMark("the lit online tab", 40, 152, 232, 192, Yellow, 0.6),
            new ScreenMark("the green create button", 130, 415, 350, 465, Green, 0.5),
        },
        ["ranking"] = new[]
        {
            new ScreenMark("the lit ranking tab", 248, 152, 440, 192, Yellow, 0.6),
            // a blue picture frame on each of the three rows, no loading label
            new ScreenMark("the first row's picture frame", 74, 254, 84, 268, Blue, 0.6),
            new ScreenMark("the third row's picture frame", 74, 370, 84, 384, Blue, 0.6),
            new ScreenMark("no loading label in the card's middle", 140, 430, 340, 480, Dim, 0.0, 0.01),
        },
        ["rate"] = new[] { new ScreenMark("the coral rate button", 130, 505, 350, 555, Coral, 0.5) },
        ["share"] = new[] { new ScreenMark("the blue share button", 130, 505, 350, 555, Blue, 0.5) },
        ["invite"] = new[] { new ScreenMark("the green invite button", 130, 505, 350, 555, Green, 0.5) },
        ["friends"] = new[]
        {
            new ScreenMark("the green save button beside the name field", 325, 570, 435, 600, Green, 0.5),
            new ScreenMark("the blue invite button under it", 130, 625, 350, 652, Blue, 0.5),
        },
        ["rival"] = new[] { new ScreenMark("the rival's coral picture under the pause button", 20, 90, 66, 132, Coral, 0.35) },
    };

    [WindowFact]
    public async Task Each_online_screen_is_drawn_with_its_marks()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-online-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Port 0 lets the system pick a free port, which is why the address is read back from the
        // server. One server stays up for the launches of all the screens.
        await using var server = await ScoreServerHost.StartAsync(new ServerOptions
        {
            Port = 0, DataDir = Path.Combine(dir, "server"), LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, ConfigureLogging = _ => { },
        });
        try
        {
            using (var http = new HttpClient())
            {
                foreach (var (id, name, score, win) in new[] { ("ann", "Ann", 9000, 4), ("bob", "Bob", 300, 0) })
                {
                    var form = new FormUrlEncodedContent(new Dictionary<string, string>
                    {
                        ["table"] = ScoreClient.Table, ["idUser"] = id, ["name"] = name, ["avatar"] = "Null", ["score"] = score.ToString(),
                        ["country"] = "Null", ["win"] = win.ToString(), ["lose"] = "0", ["fail"] = "0",
                    });
                    var reply = await http.PostAsync(server.BaseAddress + ScoreProtocol.PostScorePath, form);
                    // A score the server refuses stops the test here, with the reply as the
                    // reason, and not later as a missing row in a picture.
                    Assert.Equal("Done", await reply.Content.ReadAsStringAsync());
                }
            }
            var faults = await ScreenMarks.ShootAndCheck(Marks, dir, $"--server {server.BaseAddress}");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
