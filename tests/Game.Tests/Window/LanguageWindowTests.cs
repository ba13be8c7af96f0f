namespace Dashling.Game.Tests;

/// <summary>
/// The settings and language dialogs and the menu in scripts other than Latin, drawn by the real program: the texts
/// must come out as glyphs where the layout puts them, not as blanks.
/// </summary>
public class LanguageWindowTests
{
    static bool Light(int r, int g, int b) => r > 220 && g > 220 && b > 220;

    static readonly ScreenMark SettingTitles = new("the row titles", 28, 115, 250, 530, Light, 0.0015);
    static readonly ScreenMark TapToPlay = new("\"Tap to play\"", 150, 600, 330, 640, Light, 0.03);

    static readonly (string Name, string Args, ScreenMark[] Marks)[] Shots =
    {
        ("settings", "--show settings", new[] { SettingTitles }),
        ("settings-ar", "--lang ar --show settings", new[] { SettingTitles }),
        ("settings-ja", "--lang ja --show settings", new[] { SettingTitles }),
        ("language", "--show language", new[]
        {
            new ScreenMark("the English row's name", 180, 150, 300, 174, Light, 0.01),
            new ScreenMark("the Arabic row's name", 180, 450, 300, 474, Light, 0.002),
            new ScreenMark("the Japanese row's name", 180, 500, 300, 524, Light, 0.01),
            new ScreenMark("the Korean row's name", 180, 550, 300, 574, Light, 0.01),
            new ScreenMark("the Chinese row's name", 180, 600, 300, 624, Light, 0.01),
            new ScreenMark("the Vietnamese row's name", 180, 650, 300, 674, Light, 0.01),
        }),
        ("menu-ja", "--lang ja --screenshot-menu", new[] { TapToPlay }),
        ("menu-ar", "--lang ar --screenshot-menu", new[] { TapToPlay }),
    };

    [WindowFact]
    public async Task The_dialogs_and_the_menu_draw_their_texts_in_every_script()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-languages-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // the menu is taken a few seconds in, once the loading screen has gone
            var launches = await ScreenMarks.Shoot(Shots.Select(s => (s.Name, s.Args.Replace("--screenshot-menu", "--at 6"))), dir);

            var faults = new List<string>();
            foreach (var l in launches)
                if (ScreenMarks.Ended(l, faults)) ScreenMarks.Check(l.Name, l.Shot, Shots.First(s => s.Name == l.Name).Marks, faults);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
