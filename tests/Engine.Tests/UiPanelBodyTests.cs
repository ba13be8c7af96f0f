/*
 * Simulates UI panels that fall, stack and push each other apart inside a container with a static
 * floor. Column builds the scene, Panel adds falling bodies, and Run advances the world and lays
 * it out again so that Top and Bottom read current bounds. Y points down, so a panel rests when
 * its bottom meets the top of what lies below it.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class UiPanelBodyTests
{
    sealed class Column
    {
        public readonly UiKit Kit = new();
        public readonly UiImage Floor;
        public readonly SceneObject Container;

        public Column()
        {
            Container = Kit.World.Create("Container", Kit.Canvas.Object);
            // Stretched without insets, the container matches the canvas, so panel positions given
            // relative to it are canvas coordinates too.
            Container.AddComponent<UiImage>().Stretch();
            Floor = Kit.Add<UiImage>("Floor", Container, 0.5f, 1f, 0, 0, 480, 20);   // top edge at y 780
            Floor.Object.AddComponent<UiPanelBody>().IsStatic = true;
        }

        public UiImage Panel(string name, float x, float y, float w = 200, float h = 50)
        {
            var p = Kit.Add<UiImage>(name, Container, 0, 0, x, y, w, h);
            p.Object.AddComponent<UiPanelBody>();
            return p;
        }

        public void Run(float seconds)
        {
            // Rounding avoids losing a step when the division lands just under a whole number.
            // Frames of exactly one fixed step keep the run repeatable.
            int steps = (int)MathF.Round(seconds / Kit.World.Clock.FixedDeltaTime);
            for (int i = 0; i < steps; i++) Kit.World.Frame(Kit.World.Clock.FixedDeltaTime);
            Kit.Layout();
        }
    }

    static float Top(UiElement e) => e.CanvasBounds.Min.Y;
    static float Bottom(UiElement e) => e.CanvasBounds.Max.Y;

    [Fact]
    public void PanelsFallIntoAColumnAndRestWithoutOverlapOrJitter()
    {
        var c = new Column();
        // A, B and D overlap sideways and so must stack, ending with bottoms at 680, 730 and 780.
        // Other starts at x 260, clear of B's right edge at 220.
        var a = c.Panel("A", 10, 100);
        var b = c.Panel("B", 20, 300);
        var d = c.Panel("D", 0, 500);
        var other = c.Panel("Other", 260, 50);   // another column: falls to the floor on its own
        c.Run(3f);
        Assert.Equal(780f, Bottom(d), 3);
        Assert.Equal(Top(d), Bottom(b), 3);
        Assert.Equal(Top(b), Bottom(a), 3);
        Assert.Equal(780f, Bottom(other), 3);
        foreach (var p in new[] { a, b, d }) Assert.True(p.Object.GetComponent<UiPanelBody>()!.IsResting);

        // Compares the anchored positions exactly, without a tolerance, so a resting stack may not
        // creep at all during another second.
        var before = new[] { a.AnchoredPosition, b.AnchoredPosition, d.AnchoredPosition, other.AnchoredPosition };
        c.Run(1f);
        Assert.Equal(before, new[] { a.AnchoredPosition, b.AnchoredPosition, d.AnchoredPosition, other.AnchoredPosition });
    }

    [Fact]
    public void RemovingTheBottomPanelLetsTheOthersFallAndRestAgain()
    {
        var c = new Column();
        var a = c.Panel("A", 0, 100);
        var b = c.Panel("B", 0, 300);
        var d = c.Panel("D", 0, 500);
        c.Run(3f);
        c.Kit.World.Destroy(d.Object);
        // A short run is enough for B to notice that its support is gone, and too short for it to
        // drop the 50 units to the floor.
        c.Run(0.1f);
        Assert.False(b.Object.GetComponent<UiPanelBody>()!.IsResting);   // falling
        c.Run(3f);
        Assert.Equal(780f, Bottom(b), 3);
        Assert.Equal(Top(b), Bottom(a), 3);
    }

    [Fact]
    public void OverlappingPanelsArePushedApartAndAPushSpeedsTheFall()
    {
        var c = new Column();
        var a = c.Panel("A", 0, 600);
        var b = c.Panel("B", 0, 620);          // overlaps A by 30
        c.Run(2f);
        Assert.Equal(780f, Bottom(b), 3);
        Assert.Equal(Top(b), Bottom(a), 3);

        // Both new panels start level, have the same size and stand clear of the first column,
        // which ends at x 200, so the force is the one thing that can separate them.
        var slow = c.Panel("Slow", 250, 0, 100, 20);
        var fast = c.Panel("Fast", 360, 0, 100, 20);
        fast.Object.GetComponent<UiPanelBody>()!.AddForce(new Vector2(1, 7000));
        c.Run(0.2f);
        Assert.True(Top(fast) > Top(slow) + 20f, $"{Top(fast)} vs {Top(slow)}");
    }
}
