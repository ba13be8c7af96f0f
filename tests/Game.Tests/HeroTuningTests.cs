/*
 * Checks that HeroTuning.Parse turns lines of name and value into a tuning, reports faults into
 * the caller's list, and that a running hero carries the shipped numbers. Tunings are compared by
 * value, so one assertion covers all the settings at once.
 */
namespace Dashling.Game.Tests;

public class HeroTuningTests
{
    [Fact]
    public void The_shipped_file_reads_without_faults_and_holds_the_shipped_values()
    {
        var errors = new List<string>();
        var t = HeroTuning.Parse("hero.txt", File.ReadAllText(HeroTuning.FilePath), errors);
        Assert.Empty(errors);
        Assert.Equal(HeroTuning.Default, t);
    }

    [Fact]
    public void Settings_are_read_with_comments_and_the_rest_keep_their_defaults()
    {
        var errors = new List<string>();
        // Covers a comment line, an empty line, indentation, repeated spaces and a trailing
        // comment in one text; only the two named settings may differ from the defaults.
        var t = HeroTuning.Parse("t.txt", "# comment\n\n  jumpHeight 2.5   # higher\nhang 0\n", errors);
        Assert.Empty(errors);
        Assert.Equal(HeroTuning.Default with { JumpHeight = 2.5f, Hang = 0f }, t);
    }

    public static TheoryData<string, string> Faults() => new()
    {
        { "jumpHeight", "t.txt:2: write: NAME VALUE" },
        { "jumpHeight 2 3", "t.txt:2: write: NAME VALUE" },
        { "jumpHeight high", "t.txt:2: 'high' is not a number" },
        { "jumpHeight NaN", "t.txt:2: 'NaN' is not a number" },
        { "jumpHight 3", "t.txt:2: unknown setting 'jumpHight'" },
        { "jumpHeight 0", "t.txt:2: 'jumpHeight' must be more than 0" },
        { "hang -1", "t.txt:2: 'hang' must be 0 or more" },
        { "laneSpeed 8", "t.txt:2: 'laneSpeed' is set twice" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_line_is_reported_with_file_and_line_and_changes_nothing(string line, string error)
    {
        var errors = new List<string>();
        var t = HeroTuning.Parse("t.txt", "laneSpeed 7\n" + line + "\n", errors);
        Assert.Equal(new[] { error }, errors);
        Assert.Equal(HeroTuning.Default, t);
    }

    [Fact]
    public void The_runs_hero_moves_by_the_shipped_tuning()
    {
        var h = new GameHarness().BootToMenu();
        var hero = StoppedRun.Start(h, "");
        var t = HeroTuning.Shipped;
        // Compared pairwise by position, so both tuples must keep the same order.
        Assert.Equal((t.JumpHeight, t.JetpackHeight, t.TrampolineSpeed, t.ActSpeed, t.TrampolineHang),
            (hero.jumpNormalHeight, hero.jumpRocketHeight, hero.speedJumpJumper, hero.numSpeedAct, hero.timeFallJumper));
    }
}
