using System.Collections.Concurrent;
using System.Diagnostics;

namespace Dashling.Game.Tests;

/// <summary>A window test that drives the pointer from outside with xdotool; skipped, and said so, without it.</summary>
public sealed class PointerFactAttribute : FactAttribute
{
    public static bool HasXdotool => File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool");

    public PointerFactAttribute()
    {
        if (!WindowFactAttribute.HasDisplay) Skip = "no display: run the tests under Xvfb (see the README)";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !HasXdotool)
            Skip = "needs an X display and xdotool (.ci/run installs it)";
    }
}

/// <summary>The real program in a real window, clicked by the X server's test extension as a user would.</summary>
public class WindowInputTests
{
    /// <summary>The game with <c>--trace</c>: its lines arrive as it prints them.</summary>
    sealed class TracedGame : IDisposable
    {
        readonly Process process;
        readonly BlockingCollection<string> lines = new();
        readonly List<string> seen = new();

        public TracedGame(string args)
        {
            string dll = Path.Combine(AppContext.BaseDirectory, "Dashling.dll");
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll);
            foreach (var a in (args + " --trace").Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
            process = Process.Start(psi)!;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); };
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
            while (DateTime.UtcNow < until)
            {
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
            // PLAY sits at (240, 540) of the 480 x 800 window; press and release go out back to back
            Xdotool($"windowraise {window} mousemove --window {window} 240 540");
            Thread.Sleep(300);
            Xdotool("mousedown 1 mouseup 1");
            Assert.True(game.WaitFor("scene MainGame", 30_000), "the click did not leave the loading screen\n" + game.Seen);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
