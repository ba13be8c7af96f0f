namespace Dashling.Game.Tests;

/// <summary>
/// Sequences of the real window: the guard close behind through a jump and a catch, and a hoverbike flight whose
/// timer runs out over a tunnel, shot while still up, coming down and running on.
/// </summary>
public class WindowChaseTunnelTests
{
    // the guard's navy uniform and cap
    static bool Navy(int r, int g, int b) => b > 70 && b > r + 40 && b > g + 25 && r < 90;
    // the hero's orange shirt, yellow pack and red cap
    static bool Warm(int r, int g, int b) => r > 170 && b < 110 && r > b + 90;

    // the dark stone of a tunnel's walls, seen only from inside the hill while the hero is outside the tunnel
    static bool WallDark(int r, int g, int b) => r < 75 && g < 75 && b < 80 && Math.Abs(r - b) < 25;

    // the centre of the screen: the hero and the lane ahead of it
    const int CX0 = 150, CY0 = 150, CX1 = 330, CY1 = 640;

    /// <summary>The launches: a sequence writes one numbered shot per moment.</summary>
    static readonly string[] Launches = { "chase", "chase-catch", "tunnel" };

    static readonly Dictionary<string, ScreenMark[]> Shots = new()
    {
        ["chase-1"] = new[]
        {
            new ScreenMark("the hero in the middle", CX0, CY0, CX1, CY1, Warm, 0.02),
            new ScreenMark("the guard over the middle", CX0, CY0, CX1, CY1, Navy, 0, 0.05),
        },
        ["chase-2"] = new[]
        {
            new ScreenMark("the hero in the middle", CX0, CY0, CX1, CY1, Warm, 0.04),
            new ScreenMark("the guard over the middle", CX0, CY0, CX1, CY1, Navy, 0, 0.05),
            new ScreenMark("the guard at the side", 330, 300, 480, 800, Navy, 0.03),
        },
        // the catch lines the guard up behind the hero, his hands on its collar
        ["chase-catch"] = new[] { new ScreenMark("the guard on the hero", CX0, CY0, CX1, 700, Navy, 0.06) },
        // held up over the hill past the timer's end
        ["tunnel-1"] = new[] { new ScreenMark("the hero below the top bar", CX0, 130, CX1, 700, Warm, 0.02) },
        ["tunnel-2"] = new[]
        {
            new ScreenMark("the hero below the top bar", CX0, 130, CX1, 700, Warm, 0.02),
            new ScreenMark("the tunnel's walls seen from inside the hill", 0, 300, 480, 800, WallDark, 0, 0.05),
        },
        ["tunnel-3"] = new[]
        {
            new ScreenMark("the hero below the top bar", CX0, 130, CX1, 760, Warm, 0.02),
        },
    };

    [WindowFact]
    public async Task The_guard_leaves_the_hero_in_view_and_a_flight_over_a_tunnel_ends_on_the_track_in_view()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-chase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // the flights wait for the first tunnel, some way into the run
            var launches = await ScreenMarks.Shoot(Launches.Select(screen => (screen, $"--show {screen}")), dir, 240_000);

            var faults = new List<string>();
            foreach (var l in launches)
                if (l.Code != 0) faults.Add($"{l.Name}: exit {l.Code}\n{l.Output}");
            foreach (var (name, marks) in Shots) ScreenMarks.Check(name, Path.Combine(dir, name + ".png"), marks, faults);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
