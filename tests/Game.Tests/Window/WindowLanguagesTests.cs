namespace Dashling.Game.Tests;

/// <summary>
/// The screens that carry most of the texts (menu, settings, pause, save-me, results), drawn by the real program in
/// every language: the program's own report of each shot must show no character drawn as the missing-glyph box and
/// no label whose text runs out of its box, and the shot must show drawn text.
/// </summary>
public class WindowLanguagesTests
{
    static readonly string[] Languages = { "en", "ru", "fr", "de", "es", "pt", "ar", "ja", "ko", "zh", "vi" };
    static bool Light(int r, int g, int b) => r > 220 && g > 220 && b > 220;

    /// <summary>The shots in order, each with a box where its light text stands and the share of it the text must cover.</summary>
    static readonly ScreenMark[] Shots =
    {
        new("menu", 150, 600, 330, 640, Light, 0.04),         // "Tap to play"
        new("settings", 28, 115, 250, 530, Light, 0.004),     // the row titles
        new("pause", 215, 195, 265, 230, Light, 0.04),        // the title's mark
        new("save-me", 110, 165, 370, 215, Light, 0.01),      // the title
        new("results", 300, 85, 400, 170, Light, 0.01),       // the score's caption and figure
    };

    [WindowFact]
    public async Task Every_language_draws_its_screens_with_every_glyph_and_inside_the_boxes()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-langshots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // one launch per language, all at once: each runs through the five screens in one go
            var launches = await ScreenMarks.Shoot(Languages.Select(lang => (lang, $"--lang {lang} --trace --show tour")), dir, 240_000);

            var faults = new List<string>();
            foreach (var (lang, code, output, _) in launches)
            {
                if (code != 0) { faults.Add($"{lang}: exit {code}\n{output}"); continue; }
                var reports = Reports(output);
                for (int i = 0; i < Shots.Length; i++)
                {
                    var s = Shots[i];
                    string what = $"{lang} {s.What}";
                    string shot = Path.Combine(dir, $"{lang}-{i + 1}.png");
                    if (!reports.TryGetValue(shot, out var report) || !File.Exists(shot)) { faults.Add($"{what}: no screenshot or no report\n{output}"); continue; }
                    if (report.Missing != 0) faults.Add($"{what}: {report.Missing} characters drawn as the missing-glyph box");
                    foreach (var label in report.Overflows) faults.Add($"{what}: text overflow: {label}");
                    ScreenMarks.Check(what, shot, new[] { s with { What = "light text" } }, faults);
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    sealed class Report
    {
        public int Missing = -1;
        public readonly List<string> Overflows = new();
    }

    /// <summary>The texts' report after each screenshot line, by the shot's file.</summary>
    static Dictionary<string, Report> Reports(string output)
    {
        var reports = new Dictionary<string, Report>();
        Report? current = null;
        foreach (var line in output.Split('\n'))
        {
            var l = line.TrimEnd('\r');
            if (l.StartsWith("screenshot "))
            {
                string path = l["screenshot ".Length..l.IndexOf(" at game time", StringComparison.Ordinal)];
                reports[path] = current = new Report();
            }
            else if (current != null && l.StartsWith("glyphs missing: ")) current.Missing = int.Parse(l["glyphs missing: ".Length..]);
            else if (current != null && l.StartsWith("text overflow: ")) current.Overflows.Add(l["text overflow: ".Length..]);
        }
        return reports;
    }
}
