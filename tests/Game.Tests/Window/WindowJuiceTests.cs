namespace Dashling.Game.Tests;

/// <summary>
/// The run's feedback drawn by the real program at its height: each moment is opened by itself (<c>--show</c>) and its
/// screenshot must carry the marks the effect leaves where the layout puts them.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowJuiceTests
{
    static bool Gold(int r, int g, int b) => r > 220 && g > 160 && b < 120;

    /// <summary>A mark: a measure of a box of the screen (a share of its pixels, or its mean brightness 0..1) and the least it must reach.</summary>
    sealed record Mark(string What, int X0, int Y0, int X1, int Y1, Func<int, int, int, bool>? Kind, double AtLeast);

    static readonly Dictionary<string, Mark[]> Marks = new()
    {
        ["coins"] = new[]
        {
            new Mark("the coins popping up at the hero's head", 200, 370, 280, 450, Gold, 0.1),
            new Mark("the counter's coin, pushed out to the left by the bump", 276, 86, 298, 114, Gold, 0.3),
        },
        // the same box of the other moments measures about 0.57
        ["crash"] = new[] { new Mark("the track brightened by the flash", 100, 560, 380, 640, null, 0.63) },
    };

    [WindowFact]
    public void Each_moment_of_feedback_is_drawn_with_its_marks()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-juice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var runs = Marks.Keys.Select(moment => Task.Run(() =>
            {
                string data = Path.Combine(dir, moment), shot = Path.Combine(dir, moment + ".png");
                var (code, output) = WindowSmokeTests.RunGame($"--data-dir {data} --seed 3 --show {moment} --screenshot {shot}");
                return (moment, code, output, shot);
            })).ToArray();
            Task.WaitAll(runs);

            var faults = new List<string>();
            foreach (var (moment, code, output, shot) in runs.Select(t => t.Result))
            {
                if (code != 0 || !File.Exists(shot)) { faults.Add($"{moment}: exit {code}, no screenshot\n{output}"); continue; }
                var img = PngImage.Load(shot);
                foreach (var m in Marks[moment])
                {
                    double value = Measure(img, m);
                    if (value < m.AtLeast) faults.Add($"{moment}: {m.What} measures {value:0.000}, expected at least {m.AtLeast}");
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static double Measure(PngImage img, Mark m)
    {
        double sum = 0;
        int all = 0;
        for (int y = m.Y0; y < m.Y1; y++)
        for (int x = m.X0; x < m.X1; x++)
        {
            var (r, g, b) = img.Pixel(x, y);
            all++;
            sum += m.Kind == null ? (0.299 * r + 0.587 * g + 0.114 * b) / 255.0 : m.Kind(r, g, b) ? 1 : 0;
        }
        return sum / all;
    }
}
