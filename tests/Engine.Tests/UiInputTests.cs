/*
 * Checks how pointer, wheel and keyboard input reaches the interface elements: which one takes a
 * press, when a click counts, and how scroll views, sliders and text fields respond. The tests
 * build elements through UiKit at known positions, with y growing downwards, then feed input frame
 * by frame and read the resulting state. Gestures are sequences of Pointer calls, so their order
 * matters: a press, moves with the pointer still down, then a release.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class UiInputTests
{
    /// <summary>
    /// Anchored at the top left, so x and y give the upper left corner: (100, 100) at the default
    /// size covers 100 to 200 across and 100 to 160 down. Later siblings lie above earlier ones, so
    /// tests choose the overlap by the order of creation.
    /// </summary>
    static (UiButton Button, ClickCounter Counter) Button(UiKit k, string name, float x, float y, float w = 100, float h = 60, SceneObject? parent = null)
    {
        var b = k.Add<UiButton>(name, parent, 0, 0, x, y, w, h);
        var counter = b.Object.AddComponent<ClickCounter>();
        b.OnClick = counter.Hit;
        return (b, counter);
    }

    [Fact]
    public void TopmostButtonTakesTheTap()
    {
        var k = new UiKit();
        var (_, under) = Button(k, "Under", 100, 100);
        var (_, over) = Button(k, "Over", 150, 120);   // later sibling: drawn on top
        // The buttons share the area from (150, 120) to (200, 160), and this point lies inside it.
        k.Tap(new Vector2(160, 130));
        Assert.Equal((0, 1), (under.Count, over.Count));
        k.Tap(new Vector2(110, 110));                  // only the lower one is there
        Assert.Equal((1, 1), (under.Count, over.Count));
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTop()
    {
        var k = new UiKit();
        var front = k.World.Create("Front").AddComponent<Canvas>();
        // The front canvas gets its button first, so only SortOrder can put that button above the
        // later one.
        front.SortOrder = 5;
        var (_, onFront) = Button(k, "OnFront", 100, 100, parent: front.Object);
        var (_, onBack) = Button(k, "OnBack", 100, 100);   // created later, but on the lower canvas
        k.Tap(new Vector2(120, 120));
        Assert.Equal((1, 0), (onFront.Count, onBack.Count));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("disabled")]
    [InlineData("no raycast")]
    [InlineData("image off")]
    public void ElementsThatAreOffLetThePressThrough(string how)
    {
        var k = new UiKit();
        var (_, under) = Button(k, "Under", 100, 100);
        var (top, over) = Button(k, "Over", 100, 100);
        var img = top.Object.AddComponent<UiImage>();
        img.RaycastTarget = true;
        // With the button's own RaycastTarget off, the image is what catches the press, so the
        // last two cases need to change only the image.
        top.RaycastTarget = false;
        switch (how)
        {
            case "inactive": top.Object.SetActive(false); break;
            // Both components are switched off here, since either one alone is not the whole
            // element.
            case "disabled": top.Enabled = false; img.Enabled = false; break;
            case "no raycast": img.RaycastTarget = false; break;
            case "image off": img.ImageEnabled = false; break;
        }
        k.Tap(new Vector2(120, 120));
        Assert.Equal(1, under.Count);
        Assert.Equal(0, over.Count);
    }

    [Fact]
    public void NonInteractableButtonBlocksThePressButNeverClicks()
    {
        var k = new UiKit();
        var (_, under) = Button(k, "Under", 100, 100);
        var (top, over) = Button(k, "Over", 100, 100);
        top.Interactable = false;
        k.Pointer(new Vector2(120, 120), true);
        // The press is used up by the disabled button, so neither the button below nor anything
        // that checks PressConsumed acts on it.
        Assert.True(k.Input.PressConsumed);
        Assert.False(top.IsPressed);
        k.Pointer(new Vector2(120, 120), false);
        Assert.Equal((0, 0), (under.Count, over.Count));
    }

    [Fact]
    public void ReleaseOutsideOrPressOutsideDoesNotClick()
    {
        var k = new UiKit();
        var (b, counter) = Button(k, "B", 100, 100);
        k.Pointer(new Vector2(120, 120), true);
        Assert.True(b.IsPressed);
        // Moving off the button while holding clears IsPressed, and a release out there does not
        // click.
        k.Pointer(new Vector2(300, 300), true);
        Assert.False(b.IsPressed);
        k.Pointer(new Vector2(300, 300), false);
        Assert.Equal(0, counter.Count);

        // A click needs the press to have begun on the button; arriving with the pointer already
        // down is not enough.
        k.Pointer(new Vector2(300, 300), true);   // pressed elsewhere, released on the button
        k.Pointer(new Vector2(120, 120), true);
        k.Pointer(new Vector2(120, 120), false);
        Assert.Equal(0, counter.Count);

        k.Pointer(new Vector2(120, 120), true);   // dragged out and back in still clicks
        k.Pointer(new Vector2(300, 300), true);
        k.Pointer(new Vector2(130, 130), true);
        k.Pointer(new Vector2(130, 130), false);
        Assert.Equal(1, counter.Count);
    }

    [Fact]
    public void PressedButtonShrinksWhileHeld()
    {
        var k = new UiKit();
        var (b, _) = Button(k, "B", 100, 100, 100, 100);
        k.Pointer(new Vector2(150, 150), true);
        k.Layout();
        // While held, the 100 unit button is drawn at 94 percent. Bounds are read after Layout,
        // which is what applies the change of size.
        Assert.Equal(94f, b.CanvasBounds.Max.X - b.CanvasBounds.Min.X, 2);
        k.Pointer(new Vector2(150, 150), false);
        k.Layout();
        Assert.Equal(100f, b.CanvasBounds.Max.X - b.CanvasBounds.Min.X, 2);
    }

    [Fact]
    public void PressConsumedIsKnownDuringTheUpdatesOfThePressFrame()
    {
        var k = new UiKit();
        Button(k, "B", 100, 100);
        var probe = k.World.Create("Probe").AddComponent<PressProbe>();
        k.Pointer(new Vector2(120, 120), true);
        k.Pointer(new Vector2(120, 120), false);
        // The three pointer frames contain two presses, and the probe must end with one entry for
        // each: true for the one on the button, false for this one over empty space.
        k.Pointer(new Vector2(400, 700), true);
        Assert.Equal(new[] { true, false }, probe.Seen);
        Assert.False(k.Input.PressConsumed);
        Assert.False(k.Input.PointerOverUi);
    }

    [Fact]
    public void ChildLabelPassesThePressToItsButton()
    {
        var k = new UiKit();
        var (b, counter) = Button(k, "B", 100, 100);
        var label = k.Add<UiLabel>("Caption", b.Object);
        label.Stretch();
        // The label covers the button and is a raycast target, so it is the element hit. The click
        // has to travel up to its parent.
        label.RaycastTarget = true;
        k.Tap(new Vector2(150, 130));
        Assert.Equal(1, counter.Count);
    }

    /// <summary>
    /// The view covers y from 100 to 400. Elasticity and inertia are off, so the content stops dead
    /// at its limits and offsets can be checked exactly. The scroll range is the content height
    /// less 300.
    /// </summary>
    static (UiScrollView View, UiImage Content) ScrollView(UiKit k, float contentHeight)
    {
        var view = k.Add<UiScrollView>("View", null, 0, 0, 0, 100, 400, 300);
        view.Elasticity = 0f;
        view.Inertia = false;
        var content = k.Add<UiImage>("Content", view.Object, 0, 0, 0, 0, 400, contentHeight);
        view.Content = content;
        return (view, content);
    }

    [Fact]
    public void ScrollViewClipsPressesToItsRectangle()
    {
        var k = new UiKit();
        var (_, behind) = Button(k, "Behind", 0, 450, 400, 100);       // below the view
        var (view, content) = ScrollView(k, 1000);
        var (_, inside) = Button(k, "Inside", 0, 50, 400, 60, content.Object);
        var (_, hidden) = Button(k, "Hidden", 0, 360, 400, 60, content.Object);  // content y 360 = canvas 460, outside
        // At y = 480 the point is within both Hidden and Behind, but the view ends at 400, so its
        // child must not catch the press even though it was created later.
        k.Tap(new Vector2(200, 480));
        Assert.Equal((0, 1), (hidden.Count, behind.Count));
        // Inside starts at content y 50, which is canvas y 150, so 170 falls on it and within the
        // view.
        k.Tap(new Vector2(200, 170));
        Assert.Equal(1, inside.Count);
    }

    [Fact]
    public void DraggingAScrollViewMovesItsContentWithinRangeAndCancelsTheClick()
    {
        var k = new UiKit();
        var (view, content) = ScrollView(k, 1000);
        var (_, row) = Button(k, "Row", 0, 50, 400, 60, content.Object);
        // Two moves of 50 upwards bring the content to -100. The last point, y = 70, is above the
        // view's top edge, so a drag goes on outside the rectangle once begun.
        k.Pointer(new Vector2(200, 170), true);
        k.Pointer(new Vector2(200, 120), true);
        k.Pointer(new Vector2(200, 70), true);
        k.Pointer(new Vector2(200, 70), false);
        Assert.Equal(0, row.Count);
        Assert.Equal(-100f, content.AnchoredPosition.Y, 2);

        k.Pointer(new Vector2(200, 150), true);          // pulling down past the top is held at the top
        // A pull of 240 down from -100 would give 140; the limit at the top is 0.
        k.Pointer(new Vector2(200, 390), true);
        k.Pointer(new Vector2(200, 390), false);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        k.Pointer(new Vector2(200, 390), true);          // pushing past the bottom: 1000 - 300 at most
        k.Pointer(new Vector2(200, -2000), true);
        k.Pointer(new Vector2(200, -2000), false);
        Assert.Equal(-700f, content.AnchoredPosition.Y, 2);
        k.Layout();
        // VerticalScroll is the share of the range used: 700 of 700 at the bottom.
        Assert.Equal(1f, view.VerticalScroll, 3);
    }

    [Fact]
    public void WheelScrollsTheViewUnderThePointerClamped()
    {
        var k = new UiKit();
        var (_, content) = ScrollView(k, 500);
        // A frame and a layout first, so the view has its place on the canvas before the wheel
        // looks for what lies under the pointer.
        k.Frame(); k.Layout();
        k.World.Input.MovePointer(new Vector2(200, 200));
        k.World.Input.AddWheel(-3);       // three steps down: content moves up 120
        k.Frame();
        Assert.Equal(-120f, content.AnchoredPosition.Y, 2);
        // One wheel step is 40 units. Ten more would reach -520, but the range is 500 - 300 = 200.
        // The 20 steps back would overshoot the top and end at 0.
        k.World.Input.AddWheel(-10);
        k.Frame();
        Assert.Equal(-200f, content.AnchoredPosition.Y, 2);
        k.World.Input.AddWheel(20);
        k.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void SliderFollowsThePointer()
    {
        var k = new UiKit();
        var s = k.Add<UiSlider>("Slider", null, 0, 0, 40, 100, 400, 20);
        // Starts outside the slider's range, so the final check also shows that the callback ran.
        float last = -1;
        s.OnValueChanged = v => last = v;
        // The track runs from x = 40 to 440, so 140 is 100 of 400, a quarter.
        k.Pointer(new Vector2(140, 110), true);
        Assert.Equal(0.25f, s.Value, 3);
        // The pointer is now past the end and well below the track. A held slider keeps following
        // and stops at 1.
        k.Pointer(new Vector2(1000, 300), true);
        Assert.Equal(1f, s.Value, 3);
        k.Pointer(new Vector2(1000, 300), false);
        Assert.Equal(1f, last);
    }

    [Fact]
    public void TextFieldTakesTypingBackspaceMaxLengthAndSubmit()
    {
        var k = new UiKit();
        var f = k.Add<UiTextField>("Name", null, 0, 0, 40, 100, 300, 60);
        f.MaxLength = 4;
        string? submitted = null;
        f.OnSubmit = t => submitted = t;
        Assert.False(k.Input.TextEntryActive);
        k.Tap(new Vector2(100, 120));
        Assert.True(f.IsFocused);
        Assert.True(k.Input.TextEntryActive);
        // Characters queue up and are taken in by the next frame. The tab is refused and does not
        // use up room, and after four letters the limit drops e and f.
        foreach (var c in "ab\tcdef") k.World.Input.TypeChar(c);
        k.Frame();
        Assert.Equal("abcd", f.Text);
        k.World.Input.TapKey(Key.Backspace);
        k.Frame();
        Assert.Equal("abc", f.Text);
        // The caret moves from the end to between b and c, so the X goes in there and not at the
        // end.
        k.World.Input.TapKey(Key.Left);
        k.Frame();
        k.World.Input.TypeChar('X');
        k.Frame();
        Assert.Equal("abXc", f.Text);
        // Enter hands over the text and ends the entry, but the field keeps its content.
        k.World.Input.TapKey(Key.Enter);
        k.Frame();
        Assert.Equal("abXc", submitted);
        Assert.False(f.IsFocused);

        k.Tap(new Vector2(100, 120));
        Assert.True(f.IsFocused);
        k.Tap(new Vector2(400, 700));     // a press elsewhere ends the entry
        Assert.False(f.IsFocused);
        // Typed without focus, this character is lost and does not wait for the next entry.
        k.World.Input.TypeChar('Z');
        k.Frame();
        Assert.Equal("abXc", f.Text);
    }

    [Fact]
    public void ClonedButtonCallsTheCloneOfItsHandler()
    {
        var k = new UiKit();
        var template = k.World.Create("Template", k.Canvas.Object);
        var counter = template.AddComponent<ClickCounter>();
        var b = k.World.Create("Button", template).AddComponent<UiButton>();
        b.Place(0, 0, 0, 0, 100, 100);
        // The handler belongs to a component on the parent, inside the part that gets cloned. The
        // clone's button must therefore call the cloned counter.
        b.OnClick = counter.Hit;
        // Switched off, the template cannot take the tap although it shares the clone's position.
        // The copy starts out inactive too and has to be switched on.
        template.SetActive(false);
        var clone = k.World.Instantiate(template, k.Canvas.Object);
        clone.SetActive(true);
        k.Tap(new Vector2(50, 50));
        // If the clone had kept the template's handler, this count would be 1.
        Assert.Equal(0, counter.Count);
        Assert.Equal(1, clone.GetComponent<ClickCounter>()!.Count);
    }
}
