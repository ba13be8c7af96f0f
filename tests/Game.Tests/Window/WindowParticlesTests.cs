namespace Dashling.Game.Tests;

/// <summary>
/// Particle systems drawn by the real program: the pops of a line of coins taken just ahead of the hero
/// (<c>--show coins</c>) light the track over the hero's head, where the flying coin pictures do not reach.
/// </summary>
public class WindowParticlesTests
{
    [WindowFact]
    public void Coin_pops_glow_over_the_track_above_the_hero()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-particles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string shot = Path.Combine(dir, "coins.png");
            var (code, output) = WindowSmokeTests.RunGame($"--data-dir {Path.Combine(dir, "data")} --seed 3 --show coins --screenshot {shot}");
            Assert.True(code == 0 && File.Exists(shot), $"exit {code}, no screenshot\n{output}");
            var img = PngImage.Load(shot);

            // the rings and glints stacked over the hero's head; without them this box is track and rails, about 0.10 bright
            double glow = BrightShare(img, 215, 275, 270, 370);
            Assert.True(glow >= 0.3, $"the pops' glow covers {glow:0.000} of the box over the hero's head, expected at least 0.3");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>Share of the box's pixels near white (luma above 0.88).</summary>
    static double BrightShare(PngImage img, int x0, int y0, int x1, int y1) =>
        img.Share(x0, y0, x1, y1, (r, g, b) => 0.299 * r + 0.587 * g + 0.114 * b > 0.88 * 255);
}
