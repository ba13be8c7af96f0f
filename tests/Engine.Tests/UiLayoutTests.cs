/*
 * Checks how the UI layout turns anchors, pivots, insets, nesting, scale and rotation into
 * rectangles, and how the canvas maps window pixels to reference units. The layout tests build a
 * small tree through UiKit, call Layout and then read CanvasBounds, so changes to an element must
 * come before that call. Expected numbers are canvas units from the top left with y pointing down,
 * on a 480 x 800 window unless a test passes another size. The scaling tests call the static
 * Canvas functions directly and need no world.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class UiLayoutTests
{
    static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f)
    {
        // Compares by distance, so an error in x and one in y share the same tolerance, and the
        // message shows both points when it fails.
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void StretchAnchorsFillTheParentLessTheInsets()
    {
        var k = new UiKit();
        var e = k.Add<UiImage>("Panel");
        // The insets run left, top, right, bottom: on 480 x 800 the far corner is (480 - 30, 800 -
        // 40) = (450, 760).
        e.Stretch(10, 20, 30, 40);
        k.Layout();
        var (min, max) = e.CanvasBounds;
        Near(new Vector2(10, 20), min);
        Near(new Vector2(450, 760), max);
        Near(new Vector2(440, 740), e.Size);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 5f, 5f, 5f)]          // top left anchored, pivot top left
    [InlineData(1f, 1f, -10f, -10f, 370f, 740f)]  // bottom right, pivot bottom right
    [InlineData(0.5f, 0.5f, 0f, 0f, 190f, 375f)]  // centred
    public void PivotAndAnchorPlaceTheRectangle(float a, float b, float x, float y, float minX, float minY)
    {
        var k = new UiKit();
        // The anchor pair also serves as the pivot, so min = anchor * canvas + offset - pivot *
        // size. For the bottom right case that is 480 - 10 - 100 = 370 and 800 - 10 - 50 = 740.
        var e = k.Add<UiImage>("Box", null, a, b, x, y, 100, 50);
        k.Layout();
        Near(new Vector2(minX, minY), e.CanvasBounds.Min);
        Near(new Vector2(minX + 100, minY + 50), e.CanvasBounds.Max);
    }

    [Fact]
    public void NestedElementsUseTheParentRectangleAndObjectPositionOffsets()
    {
        var k = new UiKit();
        var parent = k.Add<UiImage>("Parent", null, 0, 0, 100, 100, 200, 200);
        var child = k.Add<UiLabel>("Child", parent.Object, 1, 1, -5, -5, 40, 20);   // inside the parent's bottom right
        // The object's own position is added to the anchored place. The parent ends at (300, 300),
        // the offset gives (295, 295), the size takes off (40, 20), and this shift moves x from
        // 255 to 245.
        child.Object.LocalPosition = new Vector3(-10, 0, 0);
        k.Layout();
        Near(new Vector2(245, 275), child.CanvasBounds.Min);
        Near(new Vector2(285, 295), child.CanvasBounds.Max);
    }

    [Fact]
    public void ParentScaleScalesChildrenAboutThePivot()
    {
        var k = new UiKit();
        var parent = k.Add<UiImage>("Parent", null, 0.5f, 0.5f, 0, 0, 200, 100);   // centred at (240, 400)
        // Scaling about the centre pivot doubles 200 x 100 to 400 x 200 around (240, 400). The
        // child inherits the scale, so its 20 x 10 covers 40 x 20 from the parent's scaled corner.
        parent.Object.LocalScale = new Vector3(2, 2, 1);
        var child = k.Add<UiImage>("Child", parent.Object, 0, 0, 0, 0, 20, 10);    // top left of the parent
        k.Layout();
        Near(new Vector2(40, 300), parent.CanvasBounds.Min);
        Near(new Vector2(440, 500), parent.CanvasBounds.Max);
        Near(new Vector2(40, 300), child.CanvasBounds.Min);
        Near(new Vector2(80, 320), child.CanvasBounds.Max);
        Assert.Equal(new Vector2(200, 100), parent.Size);   // own size is unscaled
    }

    [Fact]
    public void RotationTurnsAnticlockwiseAboutThePivot()
    {
        var k = new UiKit();
        var e = k.Add<UiImage>("Spin", null, 0.5f, 0.5f, 0, 0, 100, 20);
        // The tip is a child with its pivot on its own right edge, so its centre lies 49 from the
        // spin centre, not 50. After the quarter turn that puts it at y 400 - 49 = 351.
        var tip = k.Add<UiImage>("Tip", e.Object, 1, 0.5f, 0, 0, 2, 2);   // at the right end
        e.Object.LocalEulerAngles = new Vector3(0, 0, 90);
        k.Layout();
        // The bounds are those of the turned shape: 100 x 20 becomes 20 x 100 around (240, 400).
        // The wider tolerance leaves room for rounding in the rotation.
        Near(new Vector2(230, 350), e.CanvasBounds.Min, 0.05f);
        Near(new Vector2(250, 450), e.CanvasBounds.Max, 0.05f);
        Near(new Vector2(240, 351), tip.CanvasCenter, 0.05f);   // the right end now points up
    }

    [Fact]
    public void ComputeSizeWorksWithoutALayoutPass()
    {
        var k = new UiKit();
        var parent = k.Add<UiImage>("Parent", null, 0, 0, 0, 0, 300, 120);
        var child = k.Add<UiImage>("Child", parent.Object);
        child.Stretch(10, 10, 10, 10);
        // No Layout call comes first, so the size has to be worked out from the parent's: 300 - 10
        // - 10 by 120 - 10 - 10.
        Assert.Equal(new Vector2(280, 100), child.ComputeSize());
    }

    [Theory]
    [InlineData(480, 800, 1f, 480f, 800f)]
    [InlineData(960, 1600, 2f, 480f, 800f)]
    [InlineData(1280, 800, 1f, 1280f, 800f)]     // wider than 3:5: the canvas grows sideways
    [InlineData(1024, 576, 0.72f, 1422.222f, 800f)]
    [InlineData(480, 1000, 1f, 480f, 1000f)]    // taller than 5:3: the canvas grows downwards
    [InlineData(360, 800, 0.75f, 480f, 1066.667f)]
    public void CanvasCoversTheWindow(int w, int h, float scale, float width, float height)
    {
        // The scale is the smaller of w / 480 and h / 800, so the reference area fits on both
        // axes. For 1024 x 576 that is min(2.133, 0.72) = 0.72, and the canvas is 1024 / 0.72 =
        // 1422.222 wide.
        Assert.Equal(scale, Canvas.ScaleFor(w, h), 3);
        // A zero offset means there are no bars: spare window space enlarges the canvas instead.
        Assert.Equal(Vector2.Zero, Canvas.OffsetFor(w, h));
        Assert.Equal(width, Canvas.SizeFor(w, h).X, 2);
        Assert.Equal(height, Canvas.SizeFor(w, h).Y, 2);
        // the canvas's far corner is the window's
        Near(new Vector2(w, h), Canvas.ReferenceToScreen(Canvas.SizeFor(w, h), w, h));
    }

    [Theory]
    [InlineData(480, 800, 240f, 400f, 240f, 400f)]
    [InlineData(960, 1600, 240f, 400f, 120f, 200f)]
    [InlineData(1280, 800, 640f, 400f, 640f, 400f)]
    [InlineData(1024, 576, 512f, 288f, 711.111f, 400f)]
    public void ScreenAndReferenceConvertBothWays(int w, int h, float sx, float sy, float rx, float ry)
    {
        // Converting there and back must return the starting pixel. At scale 0.72, pixel 512
        // becomes 512 / 0.72 = 711.111 units.
        var r = Canvas.ScreenToReference(new Vector2(sx, sy), w, h);
        Near(new Vector2(rx, ry), r);
        Near(new Vector2(sx, sy), Canvas.ReferenceToScreen(r, w, h));
    }

    [Fact]
    public void BottomAnchoredWidgetsStayAtTheBottomOfATallWindow()
    {
        // At 480 x 1000 the scale stays 1 and the canvas is 1000 high, so a bar anchored at 1 must
        // end at 1000 and not at the reference height of 800.
        var k = new UiKit(480, 1000);
        var bar = k.Add<UiImage>("Bar", null, 0.5f, 1f, 0, 0, 480, 60);
        k.Layout();
        Assert.Equal(1000f, bar.CanvasBounds.Max.Y, 3);
        Assert.Equal(1000f, Canvas.ReferenceToScreen(bar.CanvasBounds.Max, 480, 1000).Y, 3);
    }

    [Fact]
    public void CanvasesDrawBySortOrderThenTreeOrderAndTintsMultiplyDown()
    {
        var k = new UiKit();
        var top = k.World.Create("Top").AddComponent<Canvas>();
        // The lower sort order puts this canvas's content first in the draw list, although its
        // image c is created last.
        top.SortOrder = -1;
        var a = k.Add<UiImage>("A");
        a.Tint = new Color4(1, 1, 1, 0.5f);
        var b = k.Add<UiLabel>("B", a.Object);
        b.Tint = new Color4(0.5f, 1, 1, 0.5f);
        var c = k.World.Create("C", top.Object).AddComponent<UiImage>();
        k.Layout();
        var list = k.System.DrawList;
        Assert.Equal(new UiElement[] { c, a, b }, list.ToArray());
        // Tints multiply channel by channel from parent to child, so the alpha is 0.5 * 0.5 = 0.25
        // while the red comes from the child alone.
        Assert.Equal(new Color4(0.5f, 1, 1, 0.25f), b.EffectiveTint);
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenAndFitsItsHeight()
    {
        var k = new UiKit();
        var list = k.Add<UiImage>("List", null, 0, 0, 0, 0, 300, 10);
        list.Object.AddComponent<UiVerticalLayout>().Spacing = 10;
        var rows = new UiImage[4];
        for (int i = 0; i < 4; i++) rows[i] = k.Add<UiImage>("Row" + i, list.Object, 0, 0, 0, 0, 50, 40);
        // The inactive row must take neither height nor a gap: three rows of 40 and two gaps of 10
        // make 140, and row 3 moves up to 2 * (40 + 10) = 100.
        rows[2].Object.SetActive(false);
        k.Layout();
        // The layout replaces the list's starting height of 10 but leaves its width, and it widens
        // the rows from 50 to 300.
        Assert.Equal(new Vector2(300, 140), list.Size);
        Assert.Equal(0f, rows[0].CanvasBounds.Min.Y, 3);
        Assert.Equal(50f, rows[1].CanvasBounds.Min.Y, 3);
        Assert.Equal(100f, rows[3].CanvasBounds.Min.Y, 3);
        Assert.Equal(300f, rows[3].Size.X, 3);
    }

    [Fact]
    public void AnimatablePropertiesDriveWidgets()
    {
        var k = new UiKit();
        var img = k.Add<UiImage>("Img");
        var label = k.Add<UiLabel>("Label");
        // Registers the widget property names before Bind looks them up below, as no UI system has
        // been touched yet in this test.
        UiSystem.EnsureRegistered();
        // Bind returns a setter for one named property of the object, which is then called with
        // the value. It gives null when the object has no widget with that property, as the last
        // assertion shows.
        AnimatableProperties.Bind(img.Object, "alpha")!(0.25f);
        AnimatableProperties.Bind(img.Object, "fill")!(0.6f);
        AnimatableProperties.Bind(label.Object, "colorG")!(0.5f);
        AnimatableProperties.Bind(label.Object, "fontSize")!(40f);
        Assert.Equal(0.25f, img.Tint.A);
        Assert.Equal(0.6f, img.FillAmount);
        Assert.Equal(new Color4(1, 0.5f, 1, 1), label.Color);
        Assert.Equal(40f, label.FontSize);
        Assert.Null(AnimatableProperties.Bind(k.World.Create("Plain"), "fill"));
    }
}
