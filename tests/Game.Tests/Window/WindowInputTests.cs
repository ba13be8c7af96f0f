/*
 * Tests the program from outside as a separate process, in two ways. With xdotool, TracedGame
 * starts the game and queues the lines it prints, WindowOf finds its window, and the test sends
 * input and waits for the trace line that proves the effect. By picture, WideWindowTests takes one
 * landscape screenshot per entry of Screens, all launched at once, and runs the entry's check on
 * it. PointerFactAttribute skips the xdotool tests where there is no X display or no xdotool. A
 * traced game has to be disposed before its data folder is deleted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Dashling.Game.Tests;

/// <summary>A window test that drives the pointer from outside with xdotool; skipped, and said so, without it.</summary>
public sealed class PointerFactAttribute : FactAttribute
{
    public static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    public PointerFactAttribute()
    {
        // xUnit reports a test whose Skip is set as skipped, with this text as the reason. DISPLAY
        // is asked for separately because xdotool needs an X server to talk to.
        if (!WindowFactAttribute.HasDisplay) Skip = "no display: run the tests under Xvfb (see the README)";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !HasXdotool)
            Skip = "needs an X display and xdotool (.ci/run installs it)";
    }
}

/// <summary>
/// The real program in a real window, clicked by the X server's test extension as a user would; on its own, so
/// that no other test's window comes up over it between the raise and the click.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowInputTests
{
    /// <summary>The game with <c>--trace</c>: its lines arrive as it prints them.</summary>
    sealed class TracedGame : IDisposable
    {
        readonly Process process;
        /// <summary>
        /// Filled from the process's output callback and emptied by the test's thread in WaitFor,
        /// hence a concurrent collection; seen is touched by the test's thread alone.
        /// </summary>
        readonly BlockingCollection<string> lines = new();
        readonly List<string> seen = new();

        public TracedGame(string args)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Dashling.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            // Splits at spaces without regard to quotes, so no argument, a path included, may
            // contain one.
            foreach (var a in (args + " --trace").Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
            process = Process.Start(psi)!;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
            // Read and dropped: a redirected error pipe that nobody reads could fill up and block
            // the game.
            process.ErrorDataReceived += (_, e) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public int Pid => process.Id;
        public string Seen => string.Join("\n", seen);

        /// <summary>Waits for a line; false when it did not come in time.</summary>
        public bool WaitFor(string line, int timeoutMs)
        {
            var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
            // Takes lines off the queue until one equals the text exactly. Lines passed on the way
            // are not found by a later call, so waits must be made in the order of printing: after
            // a wait for "status menu", an earlier "scene MainGame" is gone.
            while (DateTime.UtcNow < until)
            {
                // The short wait lets the loop notice a game that has ended and give up before the
                // timeout; lines already queued are still taken first.
                if (!lines.TryTake(out var l, 100)) { if (process.HasExited) return false; continue; }
                seen.Add(l);
                if (l == line) return true;
            }
            return false;
        }

        public void Dispose()
        {
            try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
            process.WaitForExit(10_000);
            process.Dispose();
        }
    }

    static string Xdotool(string args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Errors are joined to the output and the exit code is not looked at, so callers must
        // judge the text themselves.
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>The game's window, found by its process.</summary>
    static string WindowOf(TracedGame game)
    {
        for (int i = 0; i < 50; i++)
        {
            var id = Xdotool($"search --pid {game.Pid} --name ^Dashling$").Split('\n')[0].Trim();
            // The text may be empty or an error while the window is not up yet, so only a string
            // of digits is taken as an id. Fifty tries with pauses of 100 ms give the window about
            // five seconds or more.
            if (id.Length > 0 && id.All(char.IsDigit)) return id;
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException("the game's window was not found");
    }

    [PointerFact]
    public void A_click_of_no_length_presses_play_on_the_loading_screen()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-click-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // no advert between the loading screen and the menu
            using var game = new TracedGame($"--data-dir {dir} --seed 3 --set adsEnabled=false");
            Assert.True(game.WaitFor("loading complete", 90_000), "the loading screen did not finish\n" + game.Seen);
            string window = WindowOf(game);
            Thread.Sleep(300);
            // PLAY hangs from y 540 of the 480 x 800 window, 78 high; press and release go out back to back
            Xdotool($"windowraise {window} mousemove --window {window} 240 579");
            Thread.Sleep(300);
            // Names no window: the click goes to whatever lies under the pointer, hence the raise
            // and the move before it.
            Xdotool("mousedown 1 mouseup 1");
            Assert.True(game.WaitFor("scene MainGame", 30_000), "the click did not leave the loading screen\n" + game.Seen);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

/// <summary>A landscape window: the overlay covers all of it, not a portrait strip in the middle.</summary>
public class WideWindowTests
{
    const int W = 1024, H = 576;

    static double Share(PngImage img, int x0, int y0, int x1, int y1, Func<int, int, int, bool> kind) => img.Share(x0, y0, x1, y1, kind);

    /// <summary>
    /// Mean of the three channels, 0 to 255, over a box without its right and bottom edges. The box
    /// must not be empty, since 0 / 0 gives NaN.
    /// </summary>
    static double Brightness(PngImage img, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int all = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            var (r, g, b) = img.Pixel(x, y);
            sum += (r + g + b) / 3.0;
            all++;
        }
        return sum / all;
    }

    static bool White(int r, int g, int b) => r > 235 && g > 235 && b > 235;
    static bool Red(int r, int g, int b) => r > 190 && g < 90 && b < 90;

    /// <summary>The scene beside the middle 345-pixel column (where a 480-wide layout would end) against the scene inside it.</summary>
    static IEnumerable<string> DimCoversTheSides(PngImage img)
    {
        // A 480 x 800 layout scaled to 576 high is 345.6 wide, and (1024 - 345.6) / 2 = 339.2 puts
        // its edges at about 339 and 684.
        const int columnLeft = 339, columnRight = 684;
        foreach (var (outside, inside) in new[] { (columnLeft - 60, columnLeft + 10), (columnRight + 10, columnRight - 60) })
        {
            double o = Brightness(img, outside, 100, outside + 50, 560), i = Brightness(img, inside, 100, inside + 50, 560);
            // Strips 50 pixels wide, 10 off the column's edge on either side, are compared: with
            // 50 inside, up to 70 passes outside. A darker outside is no fault.
            if (o > i * 1.4) yield return $"the scene at x {outside} is {o:0} bright against {i:0} inside the middle: the dim stops short of the window's side";
        }
    }

    static readonly Dictionary<string, (string Args, Func<PngImage, IEnumerable<string>> Check)> Screens = new()
    {
        ["menu"] = ("", img => Share(img, 10, 60, 60, 110, White) < 0.05
            ? new[] { "the settings gear is not at the window's left edge" } : Array.Empty<string>()),
        ["pause"] = ("--show pause", DimCoversTheSides),
        ["saveme"] = ("--show saveme", DimCoversTheSides),
        ["powerups"] = ("--show powerups", img =>
        {
            var faults = new List<string>();
            // Both boxes lie outside the middle column (x 339 to 684), so an overlay kept to a
            // portrait strip could not fill them.
            if (Share(img, 8, 8, 52, 52, White) < 0.02) faults.Add("the pause button is not in the window's top left corner");
            if (Share(img, 950, 480, 1024, 576, Red) < 0.05) faults.Add("the magnet's timer is not at the window's right edge");
            return faults;
        }),
    };

    [WindowFact]
    public void In_a_landscape_window_the_overlay_reaches_the_window_edges_and_dims_all_of_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-wide-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var runs = Screens.Select(kv => Task.Run(() =>
            {
                string data = Path.Combine(dir, kv.Key), shot = Path.Combine(dir, kv.Key + ".png");
                var (code, output) = WindowSmokeTests.RunGame($"--data-dir {data} --seed 3 --size {W}x{H} {kv.Value.Args} --screenshot {shot}");
                return (kv.Key, code, output, shot);
            })).ToArray();
            Task.WaitAll(runs);

            var faults = new List<string>();
            foreach (var (screen, code, output, shot) in runs.Select(t => t.Result))
            {
                if (code != 0 || !File.Exists(shot)) { faults.Add($"{screen}: exit {code}, no screenshot\n{output}"); continue; }
                var img = PngImage.Load(shot);
                // The checks' boxes are pixels of a 1024 x 576 picture, so another size is
                // reported without running them.
                if (img.Width != W || img.Height != H) { faults.Add($"{screen}: {img.Width}x{img.Height}"); continue; }
                faults.AddRange(Screens[screen].Check(img).Select(f => screen + ": " + f));
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
