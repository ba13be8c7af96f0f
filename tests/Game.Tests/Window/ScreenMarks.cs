namespace Dashling.Game.Tests;

/// <summary>A box of a screenshot and the share of its pixels that must be of a kind (a colour test).</summary>
public sealed record ScreenMark(string What, int X0, int Y0, int X1, int Y1, Func<int, int, int, bool> Kind, double AtLeast, double AtMost = 1.0);

/// <summary>
/// Screens shot by the real program, one launch per screen and all at once (each launch spends most of its time
/// starting and running up to its screen), then checked for their marks.
/// </summary>
public static class ScreenMarks
{
    /// <summary>
    /// Launches the program once per screen of <paramref name="marks"/> with <c>--show SCREEN --screenshot</c> and
    /// <paramref name="extraArgs"/>, each with a data folder of its own, and returns every fault found.
    /// </summary>
    public static async Task<List<string>> ShootAndCheck(IReadOnlyDictionary<string, ScreenMark[]> marks, string dir, string extraArgs = "")
    {
        var runs = marks.Keys.Select(screen => Task.Run(() =>
        {
            string data = Path.Combine(dir, screen), shot = Path.Combine(dir, screen + ".png");
            var (code, output) = WindowSmokeTests.RunGame($"--data-dir {data} --seed 3 {extraArgs} --show {screen} --screenshot {shot}");
            return (screen, code, output, shot);
        })).ToArray();
        await Task.WhenAll(runs);

        var faults = new List<string>();
        foreach (var (screen, code, output, shot) in runs.Select(t => t.Result))
        {
            if (code != 0 || !File.Exists(shot)) { faults.Add($"{screen}: exit {code}, no screenshot\n{output}"); continue; }
            faults.AddRange(Check(screen, shot, marks[screen]));
        }
        return faults;
    }

    /// <summary>The faults of one screenshot against its marks.</summary>
    public static List<string> Check(string screen, string shot, IEnumerable<ScreenMark> marks)
    {
        var faults = new List<string>();
        var img = PngImage.Load(shot);
        foreach (var m in marks)
        {
            double share = img.Share(m.X0, m.Y0, m.X1, m.Y1, m.Kind);
            if (share < m.AtLeast || share > m.AtMost)
                faults.Add($"{screen}: {m.What} covers {share:0.00} of its box, expected {m.AtLeast} to {m.AtMost}");
        }
        return faults;
    }
}
