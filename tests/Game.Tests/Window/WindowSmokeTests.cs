using System.Diagnostics;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Dashling.Game.Tests;

/// <summary>A test that needs a display; skipped, and said so, where there is none. It is in the "Window" category.</summary>
[TraitDiscoverer("Dashling.Game.Tests.WindowTraitDiscoverer", "Dashling.Game.Tests")]
public sealed class WindowFactAttribute : FactAttribute, ITraitAttribute
{
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                                     !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public WindowFactAttribute()
    {
        if (!HasDisplay) Skip = "no display: run the tests under Xvfb (see the README)";
    }
}

/// <summary>Puts every <see cref="WindowFactAttribute"/> test in the "Window" category.</summary>
public sealed class WindowTraitDiscoverer : ITraitDiscoverer
{
    public IEnumerable<KeyValuePair<string, string>> GetTraits(IAttributeInfo traitAttribute) =>
        [new("Category", "Window")];
}

/// <summary>The real program in a real window (under Xvfb on a machine without a screen).</summary>
[Collection(SerialCollection.Name)]
public class WindowSmokeTests
{
    internal static (int Code, string Output) RunGame(string args, int timeoutMs = 90_000)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Dashling.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // read aside, so a game that never exits is still stopped at the time-out
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException("the game did not exit:\n" + (output.Wait(2000) ? output.Result : "")); }
        return (p.ExitCode, output.Result + err.Result);
    }

    [WindowFact]
    public void The_menu_draws_the_world_the_characters_and_the_overlay()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "menu.png");
            var (code, output) = RunGame($"--data-dir {dir} --seed 5 --screenshot {shot}");
            Assert.True(code == 0, output);
            Assert.True(File.Exists(shot), output);
            var img = PngImage.Load(shot);
            Assert.Equal(480, img.Width);
            Assert.Equal(800, img.Height);

            // a drawn scene, not a cleared screen: many colours spread over the picture
            var colours = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                var (r, g, b) = img.Pixel(x, y);
                colours.Add(r >> 3 << 10 | g >> 3 << 5 | b >> 3);
            }
            Assert.True(colours.Count > 400, $"only {colours.Count} colours");

            // the tap-to-play caption is bright text in the lower half, the top bar darker pills
            Assert.True(BrightShare(img, 80, 600, 400, 680) > 0.03, "caption missing");
            // the settings button's gear (white) sits on the left, under the top bar
            Assert.True(BrightShare(img, 18, 84, 80, 146) > 0.05, "settings button missing");
            // saves were written to the data folder, not elsewhere
            Assert.True(File.Exists(Path.Combine(dir, "settings.json")), "no settings file");
            Assert.True(File.Exists(Path.Combine(dir, "config.json")), "no config file");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static double BrightShare(PngImage img, int x0, int y0, int x1, int y1) =>
        img.Share(x0, y0, x1, y1, (r, g, b) => r > 235 && g > 235 && b > 235);
}
