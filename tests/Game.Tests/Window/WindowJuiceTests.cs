namespace Dashling.Game.Tests;

/// <summary>
/// The run's feedback drawn by the real program at its height: each moment is opened by itself (<c>--show</c>) and its
/// screenshot must carry the marks the effect leaves where the layout puts them.
/// </summary>
[Collection(SerialCollection.Name)]
public class WindowJuiceTests
{
    static bool Gold(int r, int g, int b) => r > 220 && g > 160 && b < 120;

    /// <summary>The marks: a share of a box's pixels, or (with no kind) its mean brightness 0..1, and the least it must reach.</summary>
    static readonly Dictionary<string, ScreenMark[]> Marks = new()
    {
        ["coins"] = new[]
        {
            new ScreenMark("the coins popping up at the hero's head", 200, 370, 280, 450, Gold, 0.1),
            new ScreenMark("the counter's coin, pushed out to the left by the bump", 276, 86, 298, 114, Gold, 0.3),
        },
        // the same box of the other moments measures about 0.57
        ["crash"] = new[] { new ScreenMark("the track brightened by the flash", 100, 560, 380, 640, null, 0.63) },
    };

    [WindowFact]
    public async Task Each_moment_of_feedback_is_drawn_with_its_marks()
    {
        string dir = Path.Combine(Path.GetTempPath(), "dashling-juice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var faults = await ScreenMarks.ShootAndCheck(Marks, dir);
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
