namespace Dashling.Game.Tests;

/// <summary>
/// A box of a screenshot and the share of its pixels that must be of a kind (a colour test); without a kind, the
/// box's mean brightness (0..1) instead.
/// </summary>
public sealed record ScreenMark(string What, int X0, int Y0, int X1, int Y1, Func<int, int, int, bool>? Kind, double AtLeast, double AtMost = 1.0);

/// <summary>How one launch of the program ended, and where it was to write its screenshot.</summary>
public sealed record ScreenLaunch(string Name, int Code, string Output, string Shot);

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
    public static async Task<List<string>> ShootAndCheck(IReadOnlyDictionary<string, ScreenMark[]> marks, string dir, string extraArgs = "",
        int timeoutMs = 90_000)
    {
        var launches = await Shoot(marks.Keys.Select(screen => (screen, $"{extraArgs} --show {screen}")), dir, timeoutMs);
        var faults = new List<string>();
        foreach (var l in launches)
            if (Ended(l, faults)) Check(l.Name, l.Shot, marks[l.Name], faults);
        return faults;
    }

    /// <summary>
    /// Launches the program once per entry, all at once, with <c>--data-dir</c> of its own, <c>--seed 3</c>, its
    /// arguments and <c>--screenshot NAME.png</c> in <paramref name="dir"/>.
    /// </summary>
    public static async Task<ScreenLaunch[]> Shoot(IEnumerable<(string Name, string Args)> launches, string dir, int timeoutMs = 90_000)
    {
        var runs = launches.Select(l => Task.Run(() =>
        {
            string data = Path.Combine(dir, l.Name), shot = Path.Combine(dir, l.Name + ".png");
            var (code, output) = WindowSmokeTests.RunGame($"--data-dir {data} --seed 3 {l.Args} --screenshot {shot}", timeoutMs);
            return new ScreenLaunch(l.Name, code, output, shot);
        })).ToArray();
        return await Task.WhenAll(runs);
    }

    /// <summary>Whether the launch ended well with its screenshot written; else a fault with its output.</summary>
    public static bool Ended(ScreenLaunch l, List<string> faults)
    {
        if (l.Code == 0 && File.Exists(l.Shot)) return true;
        faults.Add($"{l.Name}: exit {l.Code}, no screenshot\n{l.Output}");
        return false;
    }

    /// <summary>Checks the screenshot <paramref name="shot"/> for its marks, adding a fault per mark missed.</summary>
    public static void Check(string name, string shot, IEnumerable<ScreenMark> marks, List<string> faults)
    {
        if (!File.Exists(shot)) { faults.Add($"{name}: no screenshot"); return; }
        var img = PngImage.Load(shot);
        foreach (var m in marks)
        {
            double value = Measure(img, m);
            if (value < m.AtLeast || value > m.AtMost)
                faults.Add($"{name}: {m.What} measures {value:0.000} of its box, expected {m.AtLeast} to {m.AtMost}");
        }
    }

    static double Measure(PngImage img, ScreenMark m) =>
        m.Kind is { } kind ? img.Share(m.X0, m.Y0, m.X1, m.Y1, kind) : img.Brightness(m.X0, m.Y0, m.X1, m.Y1);
}
