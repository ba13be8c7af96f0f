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

    /// <summary>The share of a box's pixels of one kind that a shot must reach (or, with <c>AtMost</c>, stay under).</summary>
    sealed record Mark(string What, int X0, int Y0, int X1, int Y1, Func<int, int, int, bool> Kind, double Share, bool AtMost = false);

    // the centre of the screen: the hero and the lane ahead of it
    const int CX0 = 150, CY0 = 150, CX1 = 330, CY1 = 640;

    /// <summary>The launches: a sequence writes one numbered shot per moment.</summary>
    static readonly string[] Launches = { "chase", "chase-catch", "tunnel" };

    static readonly Dictionary<string, Mark[]> Shots = new()
    {
        ["chase-1"] = new[]
        {
            new Mark("the hero in the middle", CX0, CY0, CX1, CY1, Warm, 0.02),
            new Mark("the guard over the middle", CX0, CY0, CX1, CY1, Navy, 0.05, AtMost: true),
        },
        ["chase-2"] = new[]
        {
            new Mark("the hero in the middle", CX0, CY0, CX1, CY1, Warm, 0.04),
            new Mark("the guard over the middle", CX0, CY0, CX1, CY1, Navy, 0.05, AtMost: true),
            new Mark("the guard at the side", 330, 300, 480, 800, Navy, 0.03),
        },
        // the catch lines the guard up behind the hero, his hands on its collar
        ["chase-catch"] = new[] { new Mark("the guard on the hero", CX0, CY0, CX1, 700, Navy, 0.06) },
        // held up over the hill past the timer's end
        ["tunnel-1"] = new[] { new Mark("the hero below the top bar", CX0, 130, CX1, 700, Warm, 0.02) },
        ["tunnel-2"] = new[]
        {
            new Mark("the hero below the top bar", CX0, 130, CX1, 700, Warm, 0.02),
            new Mark("the tunnel's walls seen from inside the hill", 0, 300, 480, 800, WallDark, 0.05, AtMost: true),
        },
        ["tunnel-3"] = new[]
        {
            new Mark("the hero below the top bar", CX0, 130, CX1, 760, Warm, 0.02),
        },
    };

    [WindowFact]
    public void The_guard_leaves_the_hero_in_view_and_a_flight_over_a_tunnel_ends_on_the_track_in_view()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-chase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var runs = Launches.Select(screen => Task.Run(() =>
            {
                string data = Path.Combine(dir, screen), shot = Path.Combine(dir, screen + ".png");
                // the flights wait for the first tunnel, some way into the run
                var (code, output) = WindowSmokeTests.RunGame($"--data-dir {data} --seed 3 --show {screen} --screenshot {shot}", 240_000);
                return (screen, code, output, shot);
            })).ToArray();
            Task.WaitAll(runs);

            var faults = new List<string>();
            foreach (var (screen, code, output, _) in runs.Select(t => t.Result))
                if (code != 0) faults.Add($"{screen}: exit {code}\n{output}");
            foreach (var (name, marks) in Shots)
            {
                string shot = Path.Combine(dir, name + ".png");
                if (!File.Exists(shot)) { faults.Add($"{name}: no screenshot"); continue; }
                var img = PngImage.Load(shot);
                foreach (var m in marks)
                {
                    double share = Share(img, m);
                    if (m.AtMost ? share > m.Share : share < m.Share)
                        faults.Add($"{name}: {m.What} covers {share:0.000} of its box, expected {(m.AtMost ? "at most" : "at least")} {m.Share}");
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static double Share(PngImage img, Mark m) => img.Share(m.X0, m.Y0, m.X1, m.Y1, m.Kind);
}
