namespace Dashling.Game.Tests;

/// <summary>A race against a recorded run, drawn by the real program: the ghost's name over it and the gap in points.</summary>
[Collection(SerialCollection.Name)]
public class WindowGhostTests
{
    static bool Green(int r, int g, int b) => g > 170 && r < 150 && b < 150;
    static bool Pale(int r, int g, int b) => r > 190 && g > 205 && b > 225;

    static readonly Dictionary<string, ScreenMark[]> Marks = new()
    {
        ["ghost"] = new[]
        {
            // the race is even so far: a green "+" and number under the coins
            new ScreenMark("the gap's green plus", 366, 136, 384, 154, Green, 0.04),
            new ScreenMark("the gap's green number", 420, 132, 465, 160, Green, 0.01),
            new ScreenMark("the ghost's name over the hero", 205, 340, 275, 368, Pale, 0.04),
        },
    };

    [WindowFact]
    public async Task The_ghost_race_is_drawn_with_the_ghosts_name_and_the_gap()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-ghost-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var faults = await ScreenMarks.ShootAndCheck(Marks, dir);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
