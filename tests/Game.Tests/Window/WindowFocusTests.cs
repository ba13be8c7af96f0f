/*
 * Runs the real program and judges it by the screenshots it writes and the lines it traces. The
 * first test makes one launch that leaves a numbered picture per entry of Rings and looks for the
 * cyan ring in each box. The second drives a window with X keys, closes it and launches again on
 * the same data folder, so that the next picture's dimensions show what was kept; its steps
 * therefore depend on their order. Both work in a new temp folder, deleted at the end whether they
 * pass or fail.
 */
namespace Dashling.Game.Tests;

/// <summary>
/// The focus drawn by the real program: the game played by keys alone through its screens (<c>--show focus</c>,
/// keys written into the input as the keyboard writes them), and the real keyboard of the X server pressing play,
/// switching to fullscreen and resizing the window, which the next launch keeps.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowFocusTests
{
    /// <summary>The focus ring's bright band, over whatever it is drawn on.</summary>
    static bool Cyan(int r, int g, int b) => r is >= 70 and <= 135 && g >= 195 && b >= 210;

    /// <summary>Each shot of the sequence and the box its focus ring must be drawn in.</summary>
    static readonly (string Screen, string Widget, int X0, int Y0, int X1, int Y1)[] Rings =
    {
        ("loading", "the play button", 110, 525, 370, 632),
        ("menu", "the play caption", 0, 570, 480, 660),
        ("settings", "the music row's button", 278, 150, 446, 210),
        ("language", "a row scrolled into view", 60, 528, 420, 595),
        ("pause", "the resume button", 162, 292, 318, 448),
        ("saveme", "the pay button", 153, 262, 326, 436),
        ("results", "the play button", 194, 680, 410, 774),
        ("shop", "the jetpack's buy button", 318, 186, 462, 284),
        ("heroes", "the hero's buy button", 296, 386, 478, 474),
    };

    [WindowFact]
    public void Every_screen_played_by_keys_shows_the_focus_on_its_widget()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-focus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "focus.png");
            var (code, output) = WindowSmokeTests.RunGame($"--data-dir {dir} --seed 4 --show focus --screenshot {shot}", 150_000);
            Assert.True(code == 0, output);
            var faults = new List<string>();
            // The place in Rings gives the file: entry 0 (loading) is focus-1.png, entry 8
            // (heroes) focus-9.png. The entries must stay in the order in which the program shoots
            // them.
            for (int i = 0; i < Rings.Length; i++)
            {
                var (screen, widget, x0, y0, x1, y1) = Rings[i];
                string file = Path.Combine(dir, $"focus-{i + 1}.png");
                if (!File.Exists(file)) { faults.Add($"{screen}: no screenshot"); continue; }
                double share = PngImage.Load(file).Share(x0, y0, x1, y1, Cyan);
                // For the play button's box on the loading screen, 260 x 107 pixels, 3% is about
                // 835 cyan pixels.
                if (share < 0.03) faults.Add($"{screen}: no focus round {widget} ({share:P1} of the box)");
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults) + "\n" + output);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [PointerFact]
    public void The_keyboard_plays_and_the_window_size_and_fullscreen_survive_a_restart()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Passes no size, so the picture's dimensions come from what the launch before left in the
        // data folder.
        string Shot(string name)
        {
            string path = Path.Combine(dir, name + ".png");
            var (code, output) = WindowSmokeTests.RunGame($"--data-dir {dir} --seed 3 --set adsEnabled=false --frames 20 --screenshot {path}");
            Assert.True(code == 0 && File.Exists(path), output);
            return path;
        }
        try
        {
            // The block ends by killing the game, so its process is gone before Shot opens the
            // same folder; whatever must be kept has to be written while the block still runs.
            using (var game = new WindowInputTests.TracedGame($"--data-dir {dir} --seed 3 --set adsEnabled=false"))
            {
                Assert.True(game.WaitFor("loading complete", 90_000), "the loading screen did not finish\n" + game.Seen);
                string window = WindowInputTests.WindowOf(game);
                // The keys below name no window and go to the one that has the focus.
                WindowInputTests.Xdotool($"windowfocus --sync {window}");
                Thread.Sleep(300);
                WindowInputTests.Xdotool("key Return");
                // These waits follow the order in which the game prints the lines, since WaitFor
                // uses up the ones it passes.
                Assert.True(game.WaitFor("scene MainGame", 30_000), "Enter did not press play on the loading screen\n" + game.Seen);
                Assert.True(game.WaitFor("status menu", 30_000), "no menu\n" + game.Seen);
                Thread.Sleep(1500);
                WindowInputTests.Xdotool("key Return");
                Assert.True(game.WaitFor("status start", 30_000), "Enter did not start a run from the menu\n" + game.Seen);
                WindowInputTests.Xdotool($"windowsize --sync {window} 600 900");
                // the place is kept once it has held for a moment
                Thread.Sleep(2000);
            }
            var sized = PngImage.Load(Shot("sized"));
            Assert.Equal((600, 900), (sized.Width, sized.Height));

            using (var game = new WindowInputTests.TracedGame($"--data-dir {dir} --seed 3 --set adsEnabled=false"))
            {
                Assert.True(game.WaitFor("loading complete", 90_000), "the loading screen did not finish\n" + game.Seen);
                string window = WindowInputTests.WindowOf(game);
                WindowInputTests.Xdotool($"windowfocus --sync {window}");
                Thread.Sleep(300);
                WindowInputTests.Xdotool("key F11");
                Thread.Sleep(1500);
                string geometry = WindowInputTests.Xdotool($"getwindowgeometry {window}");
                // Expects an X screen of 1280 x 1024; on a screen of another size this fails even
                // when F11 works.
                Assert.Contains("1280x1024", geometry);
            }
            var full = PngImage.Load(Shot("fullscreen"));
            // The window was last sized to 600 x 900, so a launch that had forgotten fullscreen
            // would not give this size.
            Assert.Equal((1280, 1024), (full.Width, full.Height));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
