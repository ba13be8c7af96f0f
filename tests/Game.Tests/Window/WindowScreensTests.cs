/*
 * Checks the screens of a run by colour: the real game draws them, and boxes at fixed places in
 * the screenshots must hold enough pixels of an expected kind. The small colour tests sort a pixel
 * by its three channels, and the table of marks joins them to a screen's name, a box and a least
 * share. The one test hands the whole table to ScreenMarks.ShootAndCheck and fails with the list
 * of faults it returns. A layout change that moves a marked element needs its box moved here too.
 */
namespace Dashling.Game.Tests;

/// <summary>
/// The run's own screens drawn by the real program: each is opened by itself (<c>--show</c>) and its screenshot must
/// carry that screen's marks where the layout puts them.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowScreensTests
{
    static bool Green(int r, int g, int b) => g > 170 && r < 150 && b < 150;
    /// <summary>
    /// Overlaps Yellow: 240, 190, 60 passes both. The box a mark looks at has to tell such
    /// neighbours apart, not the colour alone.
    /// </summary>
    static bool Orange(int r, int g, int b) => r > 220 && g > 110 && g < 215 && b < 90;
    static bool Yellow(int r, int g, int b) => r > 230 && g > 170 && b < 120;
    static bool Red(int r, int g, int b) => r > 200 && g < 140 && b < 140;
    /// <summary>
    /// Stricter than a plain bright test: all three channels must be above 235, so pale tints such
    /// as 255, 240, 200 do not count as white.
    /// </summary>
    static bool White(int r, int g, int b) => r > 235 && g > 235 && b > 235;
    /// <summary>
    /// Sets no limit on green, so reds, oranges and yellows pass alike, while greys fail because
    /// red must exceed blue by more than 40. That suits the balloon, whose stripes differ in
    /// colour.
    /// </summary>
    static bool Warm(int r, int g, int b) => r > 110 && b < 110 && r > b + 40;
    /// <summary>
    /// Needs blue above 100 with little green, such as 110, 40, 160, which keeps black and grey out
    /// of the share.
    /// </summary>
    static bool Purple(int r, int g, int b) => r > 50 && r < 170 && g < 90 && b > 100;
    static bool Dark(int r, int g, int b) => r < 40 && g < 50 && b < 90;
    /// <summary>
    /// Lighter than Purple, with blue above 200 and green between 70 and 150, such as 150, 100,
    /// 230.
    /// </summary>
    static bool Violet(int r, int g, int b) => r > 110 && r < 200 && g > 70 && g < 150 && b > 200;

    /// <summary>A mark: the share of a box's pixels of one kind that the screen must reach.</summary>

    static readonly Dictionary<string, ScreenMark[]> Marks = new()
    {
        ["saveme"] = new[]
        {
            new ScreenMark("the green pay button", 190, 300, 290, 400, Green, 0.5),
            new ScreenMark("the count-down ring round it", 140, 250, 340, 450, Orange, 0.07),
        },
        ["pause"] = new[]
        {
            new ScreenMark("the green resume button", 200, 330, 280, 410, Green, 0.5),
            new ScreenMark("the yellow restart button", 210, 495, 270, 545, Yellow, 0.4),
        },
        ["results"] = new[]
        {
            new ScreenMark("the white top list", 30, 450, 450, 650, White, 0.8),
            // the run that opened the page is kept, and is the best so far
            new ScreenMark("the yellow button to watch the best run", 60, 205, 96, 245, Yellow, 0.4),
        },
        ["newbest"] = new[] { new ScreenMark("the red new-best banner", 100, 80, 380, 135, Red, 0.4) },
        ["advert"] = new[] { new ScreenMark("the advert's yellow shop button", 130, 590, 350, 620, Yellow, 0.5) },
        ["powerups"] = new[] { new ScreenMark("the magnet's red timer disc in the right column", 400, 610, 470, 780, Red, 0.06) },
        ["balloon"] = new[] { new ScreenMark("the striped balloon above the climbing hero", 100, 0, 380, 170, Warm, 0.3) },
        ["bonusroad"] = new[] { new ScreenMark("the purple cover over the bonus road's start", 0, 0, 480, 800, Purple, 0.45) },
        ["rewardvideo"] = new[]
        {
            new ScreenMark("the dark pill under the status line", 30, 742, 450, 770, Dark, 0.5),
            new ScreenMark("the status line's white words on it", 30, 742, 450, 770, White, 0.005),
        },
        ["shop"] = new[]
        {
            new ScreenMark("the yellow buy-items tab", 30, 78, 150, 116, Yellow, 0.5),
            new ScreenMark("the green buy buttons of the rows", 340, 240, 440, 300, Green, 0.5),
            new ScreenMark("the white rows", 30, 230, 320, 310, White, 0.5),
        },
        ["shopupgrades"] = new[]
        {
            new ScreenMark("the green buy buttons of the upgrades", 340, 210, 440, 270, Green, 0.5),
            new ScreenMark("the white rows", 30, 200, 320, 280, White, 0.4),
        },
        ["shophero"] = new[] { new ScreenMark("the violet free-video buttons of the attributes", 340, 215, 440, 265, Violet, 0.4) },
        ["mysterybox"] = new[]
        {
            new ScreenMark("the violet title banner", 70, 84, 410, 132, Violet, 0.5),
            new ScreenMark("the prize's gold name", 20, 470, 460, 520, Yellow, 0.03),
        },
        ["rewardbanner"] = new[]
        {
            new ScreenMark("the banner's coin", 104, 174, 144, 212, Yellow, 0.3),
            new ScreenMark("the banner's gold amount", 165, 174, 230, 206, Yellow, 0.15),
        },
    };

    [WindowFact]
    public async Task Each_screen_of_a_run_is_drawn_with_its_marks()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-screens-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // No extra game arguments are passed, as these screens need no server. The result
            // covers the whole table, so one failure message names the bad marks of several
            // screens.
            var faults = await ScreenMarks.ShootAndCheck(Marks, dir);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
