/*
 * Checks that the clip table and the rig's lists of clip names agree in both directions, first on
 * the static data alone, then on the hero of a started run, whose clips are looked up by move and
 * mode.
 */
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game.Tests;

public class HeroClipTableTests
{
    [Fact]
    public void Every_row_names_a_clip_the_rig_builds_and_variant_rows_are_the_rigs_lists()
    {
        var lists = HeroClips.ListFields.ToHashSet();
        foreach (var row in HeroClipTable.Rows)
        {
            Assert.True(HeroClips.SingleFields.Contains(row.State) || lists.Contains(row.State), $"{row.Mode}/{row.Move}: no clip '{row.State}'");
            // The flag must equal list membership, so a single clip flagged as variants fails just
            // like a list left unflagged.
            Assert.Equal(lists.Contains(row.State), row.Variants);
        }
        // every clip of the rig is reachable through the table
        foreach (var name in HeroClips.SingleFields.Concat(HeroClips.ListFields))
            Assert.Contains(HeroClipTable.Rows, r => r.State == name);
    }

    [Fact]
    public void The_runs_hero_has_every_row_wired_and_a_mode_without_a_move_has_no_clip()
    {
        var h = new GameHarness().BootToMenu();
        var hero = StoppedRun.Start(h, "");
        foreach (var row in HeroClipTable.Rows)
        {
            var variants = hero.clips.Variants(row.Move, row.Mode);
            // A row without variants must still yield exactly one clip, so an unwired row fails
            // here with zero.
            Assert.Equal(row.Variants ? HeroClips.Variants(row.State).Count : 1, variants.Count);
            Assert.All(variants, c => Assert.StartsWith(row.State, c.Name));
        }
        Assert.Null(hero.clips.First(HeroClip.Roll, TypeAniRun.runRocket));
        Assert.False(HeroClipTable.TryRow(TypeAniRun.runJumper, HeroClip.Left, out _));
    }
}
