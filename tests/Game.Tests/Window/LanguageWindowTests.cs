namespace Dashling.Game.Tests;

/// <summary>
/// The settings and language dialogs and the menu in scripts other than Latin, drawn by the real program: the texts
/// must come out as glyphs where the layout puts them, not as blanks.
/// </summary>
public class LanguageWindowTests
{
    static bool Light(int r, int g, int b) => r > 220 && g > 220 && b > 220;

    sealed record Mark(string What, int X0, int Y0, int X1, int Y1, double AtLeast);

    static readonly Mark SettingTitles = new("the row titles", 28, 115, 250, 530, 0.0015);
    static readonly Mark TapToPlay = new("\"Tap to play\"", 150, 600, 330, 640, 0.03);

    static readonly (string Name, string Args, Mark[] Marks)[] Shots =
    {
        ("settings", "--show settings", new[] { SettingTitles }),
        ("settings-ar", "--lang ar --show settings", new[] { SettingTitles }),
        ("settings-ja", "--lang ja --show settings", new[] { SettingTitles }),
        ("language", "--show language", new[]
        {
            new Mark("the English row's name", 180, 150, 300, 174, 0.01),
            new Mark("the Arabic row's name", 180, 450, 300, 474, 0.002),
            new Mark("the Japanese row's name", 180, 500, 300, 524, 0.01),
            new Mark("the Korean row's name", 180, 550, 300, 574, 0.01),
            new Mark("the Chinese row's name", 180, 600, 300, 624, 0.01),
            new Mark("the Vietnamese row's name", 180, 650, 300, 674, 0.01),
        }),
        ("menu-ja", "--lang ja --screenshot-menu", new[] { TapToPlay }),
        ("menu-ar", "--lang ar --screenshot-menu", new[] { TapToPlay }),
    };

    [WindowFact]
    public void The_dialogs_and_the_menu_draw_their_texts_in_every_script()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-languages-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var runs = Shots.Select(s => Task.Run(() =>
            {
                string data = Path.Combine(dir, s.Name), shot = Path.Combine(dir, s.Name + ".png");
                // the menu is taken a few seconds in, once the loading screen has gone
                string args = s.Args.Replace("--screenshot-menu", "--at 6");
                var (code, output) = WindowSmokeTests.RunGame($"--data-dir {data} --seed 3 {args} --screenshot {shot}");
                return (s, code, output, shot);
            })).ToArray();
            Task.WaitAll(runs);

            var faults = new List<string>();
            foreach (var (s, code, output, shot) in runs.Select(t => t.Result))
            {
                if (code != 0 || !File.Exists(shot)) { faults.Add($"{s.Name}: exit {code}, no screenshot\n{output}"); continue; }
                var img = PngImage.Load(shot);
                foreach (var m in s.Marks)
                {
                    double share = Share(img, m);
                    if (share < m.AtLeast) faults.Add($"{s.Name}: {m.What} cover {share:0.000} of their box, expected at least {m.AtLeast}");
                }
            }
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    static double Share(PngImage img, Mark m) => img.Share(m.X0, m.Y0, m.X1, m.Y1, Light);
}
