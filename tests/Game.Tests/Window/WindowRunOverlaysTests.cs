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

    static readonly Dictionary<string, ScreenMark[]> Screens = new()
    {
        // the bonus road in order: the cover, the road rewinding under the hero, the drop under the banner
        ["bonusroad"] = new[] { new ScreenMark("the purple cover", 0, 0, 480, 800, Purple, 0.45) },
        ["bonusrewind"] = new[]
        {
            new ScreenMark("no cover left", 0, 0, 480, 800, Purple, 0, 0.1),
            new ScreenMark("the hero flying over the rewinding road", 160, 200, 320, 450, Warm, 0.04),
        },
        ["bonusdrop"] = new[]
        {
            new ScreenMark("the hero dropping onto the road", 170, 40, 310, 280, Warm, 0.08),
            new ScreenMark("the banner's left plate", 20, 160, 160, 205, Ink, 0.25),
            new ScreenMark("the banner's right plate", 320, 160, 460, 205, Ink, 0.25),
            new ScreenMark("nothing of the banner over the lanes ahead", 190, 150, 290, 214, Ink, 0, 0.08),
        },
        ["tutorial"] = new[]
        {
            new ScreenMark("the arrow at the left of the top panel", 55, 140, 125, 220, Yellow, 0.05),
            new ScreenMark("the keys under the instruction", 150, 205, 330, 230, KeyText, 0.008),
            new ScreenMark("the hero, clear of the panel", 200, 380, 280, 540, Warm, 0.2),
        },
        ["gift"] = new[]
        {
            new ScreenMark("the light card of the gift's note", 80, 405, 400, 500, Cream, 0.5),
            new ScreenMark("the note's dark letters on it", 80, 405, 400, 500, DarkText, 0.03),
        },
    };

    [WindowFact]
    public async Task The_bonus_road_tutorial_and_gift_overlays_keep_the_hero_in_view_and_carry_their_marks()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-overlays-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var faults = await ScreenMarks.ShootAndCheck(Screens, dir, timeoutMs: 150_000);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
