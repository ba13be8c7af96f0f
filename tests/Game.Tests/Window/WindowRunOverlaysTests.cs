namespace Dashling.Game.Tests;

/// <summary>
/// What the run lays over the view, drawn by the real program: the bonus road from its cover through the rewind
/// to the drop under its banner, the tutorial's panel and the first-run gift. Each screen is opened by itself
/// (<c>--show</c>); its screenshot must carry its marks and keep the hero's part of the view clear.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowRunOverlaysTests
{
    static bool Warm(int r, int g, int b) => r > 110 && b < 110 && r > b + 40;
    static bool Purple(int r, int g, int b) => r > 50 && r < 170 && g < 90 && b > 100;
    static bool Ink(int r, int g, int b) => r < 90 && g < 50 && b > 40 && b < 140 && b > g + 20;
    static bool Yellow(int r, int g, int b) => r > 230 && g > 170 && b < 120;
    static bool KeyText(int r, int g, int b) => r > 200 && g > 180 && b > 60 && b < 170;
    static bool Cream(int r, int g, int b) => r > 240 && g > 235 && b > 215;
    static bool DarkText(int r, int g, int b) => r < 90 && g < 80 && b < 120;

    /// <summary>The share of a box's pixels of one kind: at least <c>Min</c> and at most <c>Max</c>.</summary>
    sealed record Mark(string What, int X0, int Y0, int X1, int Y1, Func<int, int, int, bool> Kind, double Min, double Max = 1.0);

    static readonly (string Screen, Mark[] Marks)[] Screens =
    {
        // the bonus road in order: the cover, the road rewinding under the hero, the drop under the banner
        ("bonusroad", new[] { new Mark("the purple cover", 0, 0, 480, 800, Purple, 0.45) }),
        ("bonusrewind", new[]
        {
            new Mark("no cover left", 0, 0, 480, 800, Purple, 0, 0.1),
            new Mark("the hero flying over the rewinding road", 160, 200, 320, 450, Warm, 0.04),
        }),
        ("bonusdrop", new[]
        {
            new Mark("the hero dropping onto the road", 170, 40, 310, 280, Warm, 0.08),
            new Mark("the banner's left plate", 20, 160, 160, 205, Ink, 0.25),
            new Mark("the banner's right plate", 320, 160, 460, 205, Ink, 0.25),
            new Mark("nothing of the banner over the lanes ahead", 190, 150, 290, 214, Ink, 0, 0.08),
        }),
        ("tutorial", new[]
        {
            new Mark("the arrow at the left of the top panel", 55, 140, 125, 220, Yellow, 0.05),
            new Mark("the keys under the instruction", 150, 205, 330, 230, KeyText, 0.008),
            new Mark("the hero, clear of the panel", 200, 380, 280, 540, Warm, 0.2),
        }),
        ("gift", new[]
        {
            new Mark("the light card of the gift's note", 80, 405, 400, 500, Cream, 0.5),
            new Mark("the note's dark letters on it", 80, 405, 400, 500, DarkText, 0.03),
        }),
    };

    [WindowFact]
    public void The_bonus_road_tutorial_and_gift_overlays_keep_the_hero_in_view_and_carry_their_marks()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-overlays-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var runs = Screens.Select(s => Task.Run(() =>
            {
                string data = Path.Combine(dir, s.Screen), shot = Path.Combine(dir, s.Screen + ".png");
                var (code, output) = WindowSmokeTests.RunGame($"--data-dir {data} --seed 3 --show {s.Screen} --screenshot {shot}", 150_000);
                return (s.Screen, s.Marks, code, output, shot);
            })).ToArray();
            Task.WaitAll(runs);

            var faults = new List<string>();
            foreach (var (screen, marks, code, output, shot) in runs.Select(t => t.Result))
            {
                if (code != 0 || !File.Exists(shot)) { faults.Add($"{screen}: exit {code}, no screenshot\n{output}"); continue; }
                var img = PngImage.Load(shot);
                foreach (var m in marks)
                {
                    double share = Share(img, m);
                    if (share < m.Min || share > m.Max)
                        faults.Add($"{screen}: {m.What} covers {share:0.000} of its box, expected {m.Min}..{m.Max}");
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static double Share(PngImage img, Mark m) => img.Share(m.X0, m.Y0, m.X1, m.Y1, m.Kind);
}
