/*
 * Launches the real game and reads its screenshots to prove that the list of other apps outlives
 * its server and that --fps draws a rate. The list test runs the game against a live score server,
 * disposes the server, then runs the game again with the same data folder and address, so the
 * order of these steps carries the proof. Both screenshots pass through the same icon check. Each
 * test works in a temporary folder of its own.
 */
using Dashling.ScoreServer;

namespace Dashling.Game.Tests;

/// <summary>
/// The list of other apps in the real window: filled from the reference server's sample list, then, with the server
/// stopped, from the cache in the data folder. And the frame-rate display of --fps.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowMoreAppsTests
{
    /// <summary>
    /// Builds a colour test that lets each channel differ by less than 40: Near(70, 170, 90) takes
    /// red 31 to 109, green 131 to 209 and blue 51 to 129. No pixel can pass for two of the three
    /// icon colours used below.
    /// </summary>
    static Func<int, int, int, bool> Near(int r, int g, int b) => (pr, pg, pb) => Math.Abs(pr - r) < 40 && Math.Abs(pg - g) < 40 && Math.Abs(pb - b) < 40;

    /// <summary>The three sample icons, one a row, where the dialog lays them.</summary>
    static void AssertIcons(string shot, string output, string when)
    {
        var img = PngImage.Load(shot);
        var marks = new (string What, int Y, Func<int, int, int, bool> Kind)[]
        {
            ("the green icon of the first app", 212, Near(70, 170, 90)),
            ("the orange icon of the second app", 296, Near(240, 150, 40)),
            ("the blue icon of the third app", 380, Near(60, 120, 230)),
        };
        foreach (var (what, y, kind) in marks)
        {
            // The boxes are 52 pixels square and 84 apart, and each colour is looked for in its
            // own row only, so icons in the wrong order fail as well.
            double share = img.Share(104, y, 156, y + 52, kind);
            Assert.True(share > 0.45, $"{when}: {what} covers {share:P0} of its place\n{output}");
        }
        // the titles: light text right of the icons
        Assert.True(img.Share(175, 220, 330, 256, (r, g, b) => r > 200 && g > 200 && b > 200) > 0.05, $"{when}: no title\n{output}");
    }

    [WindowFact]
    public async Task The_list_of_other_apps_comes_from_the_server_and_then_from_the_cache()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-moreapps-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string data = Path.Combine(dir, "game");
            var server = await ScoreServerHost.StartAsync(new ServerOptions
            {
                Port = 0, DataDir = Path.Combine(dir, "server"), LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning, ConfigureLogging = l => { },
            });
            string args(string shot) =>
                $"--data-dir {data} --seed 4 --server {server.BaseAddress} --set promotionAddress={server.BaseAddress}/moreapps/apps.json " +
                $"--show moreapps --screenshot {shot}";
            string first = Path.Combine(dir, "server.png");
            // RunGame blocks until the game exits, so it goes to a pool thread while the server in
            // this process answers the game.
            var (code, output) = await Task.Run(() => WindowSmokeTests.RunGame(args(first)));
            // Must come before the second launch: with nobody answering at the address, that list
            // can come only from the data folder.
            await server.DisposeAsync();
            Assert.True(code == 0, output);
            AssertIcons(first, output, "from the server");
            Assert.Equal(3, Directory.GetFiles(Path.Combine(data, "moreapps"), "icon-*").Length);

            string second = Path.Combine(dir, "cache.png");
            (code, output) = await Task.Run(() => WindowSmokeTests.RunGame(args(second)));
            Assert.True(code == 0, output);
            AssertIcons(second, output, "from the cache");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [WindowFact]
    public void The_fps_option_shows_the_frame_rate()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-fps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "fps.png");
            var (code, output) = WindowSmokeTests.RunGame($"--data-dir {dir} --seed 5 --fps --screenshot {shot}");
            Assert.True(code == 0, output);
            var img = PngImage.Load(shot);
            // yellow digits in the top left corner, under the top bar
            double share = img.Share(6, 64, 50, 90, (r, g, b) => r > 220 && g > 220 && b < 160);
            // The box is 44 by 26 pixels, so 3% is about 34 yellow pixels.
            Assert.True(share > 0.03, $"the rate covers {share:P1} of its corner\n{output}");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
