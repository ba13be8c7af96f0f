namespace Dashling.Game.Tests;

/// <summary>
/// The missions and challenge dialogs and the run's mission and letter panels drawn by the real program (<c>--show</c>):
/// each screenshot must carry its marks where the layout puts them.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowMissionsTests
{
    static bool Coral(int r, int g, int b) => r > 220 && g > 70 && g < 150 && b > 50 && b < 130;
    static bool Blue(int r, int g, int b) => b > 200 && r < 130 && g > 120 && g < 210;
    static bool Yellow(int r, int g, int b) => r > 230 && g > 170 && b < 120;
    static bool Cream(int r, int g, int b) => r > 240 && g > 228 && b > 185 && b < 235;
    static bool Ink(int r, int g, int b) => r < 120 && g < 80 && b > 80 && b < 160;
    static bool White(int r, int g, int b) => r > 225 && g > 225 && b > 225;


    static readonly Dictionary<string, ScreenMark[]> Marks = new()
    {
        // a first launch: the first mission taken at once, so the dialog offers to cancel it
        ["missions"] = new[]
        {
            new ScreenMark("the coral Cancel button", 150, 560, 330, 600, Coral, 0.5),
            new ScreenMark("the blue water bottle asked for", 108, 282, 142, 348, Blue, 0.3),
            new ScreenMark("the coin of the reward", 268, 290, 312, 330, Yellow, 0.4),
        },
        ["challenge"] = new[]
        {
            new ScreenMark("the cream word tile", 100, 278, 380, 292, Cream, 0.6),
            new ScreenMark("the word's dark letters on it", 185, 290, 295, 330, Ink, 0.12),
            new ScreenMark("the coral Cancel button", 150, 560, 330, 600, Coral, 0.5),
        },
        // three of five items and two letters of TRAIN taken
        ["missionhud"] = new[]
        {
            new ScreenMark("the bottle on the mission panel, top left", 30, 160, 50, 198, Blue, 0.25),
            new ScreenMark("the count 3/5 beside it", 80, 164, 132, 192, White, 0.12),
            new ScreenMark("T and R collected, in yellow, on the letter panel under it", 24, 220, 76, 250, Yellow, 0.05),
            new ScreenMark("A, I and N still to come, in white", 78, 220, 154, 250, White, 0.05),
        },
    };

    [WindowFact]
    public async Task The_missions_and_challenge_dialogs_and_the_run_panels_are_drawn_with_their_marks()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-missions-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var faults = await ScreenMarks.ShootAndCheck(Marks, dir);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
