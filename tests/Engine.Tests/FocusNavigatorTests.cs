/*
 * Checks how keyboard, gamepad and pointer input move, show and hide the UI focus. Each test
 * builds a fresh UiKit, places widgets at known coordinates (y grows downwards), feeds input
 * through the world and reads the result from the focus navigator. Changes are picked up when a
 * frame runs, so the key helper steps frames itself, and tests that change activity directly step
 * one before they assert. The focus starts hidden, so many tests use their first key press to show
 * it.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class FocusNavigatorTests
{
    static FocusNavigator Focus(UiKit k) => k.System.Focus;

    /// <summary>
    /// One frame runs with the key down and one after its release, so a second call with the same
    /// key counts as a new press and not as a held key. Shift encloses the key, so both are down in
    /// the first frame.
    /// </summary>
    static void Press(UiKit k, Key key, bool shift = false)
    {
        if (shift) k.World.Input.SetKey(Key.Shift, true);
        k.World.Input.SetKey(key, true);
        k.Frame();
        k.World.Input.SetKey(key, false);
        if (shift) k.World.Input.SetKey(Key.Shift, false);
        k.Frame();
    }

    /// <summary>
    /// x and y give the top-left corner: with the default size, (20, 100) covers x 20 to 120 and y
    /// 100 to 160.
    /// </summary>
    static UiButton Button(UiKit k, string name, float x, float y, float w = 100, float h = 60, SceneObject? parent = null, Action? click = null)
    {
        var b = k.Add<UiButton>(name, parent, 0, 0, x, y, w, h);
        b.OnClick = click ?? (() => { });
        return b;
    }

    /// <summary>A 3 x 2 grid: A B C on top, D E F below; plus a wide G at the bottom.</summary>
    static UiKit Grid()
    {
        var k = new UiKit();
        Button(k, "A", 20, 100); Button(k, "B", 190, 100); Button(k, "C", 360, 100);
        Button(k, "D", 20, 300); Button(k, "E", 190, 300); Button(k, "F", 360, 300);
        Button(k, "G", 20, 600, 440, 60);
        return k;
    }

    /// <summary>
    /// Places the focus without a key press. The frame and the Refresh come before Set so the
    /// navigator works with the present tree. The name must exist, as the lookup has no null check.
    /// </summary>
    static void FocusOn(UiKit k, string name)
    {
        k.Frame();
        Focus(k).Refresh();
        Focus(k).Set(k.World.FindObject(name)!.GetComponent<UiButton>());
    }

    /// <summary>
    /// Each row is start, key, expected end. Where nothing lies that way the focus stays, as with
    /// Right from C. G spans x 20 to 460, below all three columns; Up from it is expected to give
    /// D, the leftmost, although E shares its centre at x 240.
    /// </summary>
    public static TheoryData<string, Key, string> Moves => new()
    {
        { "A", Key.Right, "B" }, { "B", Key.Right, "C" }, { "C", Key.Right, "C" },
        { "B", Key.Down, "E" }, { "E", Key.Up, "B" }, { "A", Key.Up, "A" },
        { "F", Key.Left, "E" }, { "D", Key.Down, "G" }, { "F", Key.Down, "G" },
        { "G", Key.Up, "D" }, { "E", Key.GamepadRight, "F" }, { "E", Key.GamepadDown, "G" },
    };

    [Theory, MemberData(nameof(Moves))]
    public void ArrowsGoToTheNearestWidgetThatWay(string from, Key key, string to)
    {
        var k = Grid();
        FocusOn(k, from);
        Press(k, key);
        Assert.Equal(to, Focus(k).Current?.Name);
    }

    [Fact]
    public void TabGoesInReadingOrderAndWraps()
    {
        var k = Grid();
        var seen = new List<string>();
        Press(k, Key.Tab);                        // shows the focus on the first
        // The name is read before each press, so the eight entries cover all seven buttons and the
        // wrap from G to A.
        for (int i = 0; i < 8; i++) { seen.Add(Focus(k).Current!.Name); Press(k, Key.Tab); }
        Assert.Equal(new[] { "A", "B", "C", "D", "E", "F", "G", "A" }, seen);
        Press(k, Key.Tab, shift: true);
        Assert.Equal("A", Focus(k).Current!.Name);   // the 8th press went on to B; back to A
    }

    [Fact]
    public void HintsOrderTheTabAndChooseTheFirst()
    {
        var k = Grid();
        var a = k.World.FindObject("A")!;
        a.AddComponent<FocusHint>().Order = 1;          // the close-button way: last
        k.World.FindObject("E")!.AddComponent<FocusHint>().First = true;
        Press(k, Key.Tab);
        Assert.Equal("E", Focus(k).Current!.Name);
        Press(k, Key.Tab, shift: true);
        Assert.Equal("D", Focus(k).Current!.Name);
        FocusOn(k, "G");
        Press(k, Key.Tab);
        Assert.Equal("A", Focus(k).Current!.Name);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadSouth)]
    public void ConfirmPressesTheFocusedButton(Key key)
    {
        var k = new UiKit();
        int clicks = 0, others = 0;
        // Other stands higher (y 20 against 400) and comes first in reading order, so it is the
        // First hint that leads the key to Play.
        Button(k, "Other", 20, 20, click: () => others++);
        var play = Button(k, "Play", 190, 400, click: () => clicks++);
        play.Object.AddComponent<FocusHint>().First = true;
        Press(k, key);                                  // hidden focus: shown on the first and pressed
        Assert.Equal((1, 0), (clicks, others));
        Assert.True(Focus(k).Visible);
        play.Interactable = false;
        Press(k, key);                                  // an idle button is not focusable; the other one is
        Press(k, key);
        Assert.Equal(1, clicks);
        Assert.Equal("Other", Focus(k).Current?.Name);
    }

    [Fact]
    public void TheFirstArrowOnlyShowsTheFocus()
    {
        var k = Grid();
        // A confirm key shows the hidden focus and clicks in one press, but the first arrow stops
        // at A; the second one moves down to D.
        Press(k, Key.Down);
        Assert.Equal(("A", true), (Focus(k).Current!.Name, Focus(k).Visible));
        Press(k, Key.Down);
        Assert.Equal("D", Focus(k).Current!.Name);
    }

    [Fact]
    public void ADialogTakesTheFocusAndGivesItBackWhenClosed()
    {
        var k = Grid();
        var dialog = k.World.Create("Dialog", k.Canvas.Object);
        var dim = dialog.AddComponent<UiImage>();
        dim.Stretch();
        dim.RaycastTarget = true;
        var ok = Button(k, "Ok", 190, 400, parent: dialog);
        var close = Button(k, "Close", 380, 340, 60, 60, parent: dialog);
        // Close lies higher than Ok (y 340 against 400), so Order 1 is needed to put it behind Ok
        // and let the dialog open with Ok focused.
        close.Object.AddComponent<FocusHint>().Order = 1;
        // The dialog starts closed so that E can hold the focus first and be the button it returns
        // to.
        dialog.SetActive(false);

        FocusOn(k, "E");
        dialog.SetActive(true);
        k.Frame();
        Assert.Equal("Ok", Focus(k).Current?.Name);
        foreach (var key in new[] { Key.Up, Key.Left, Key.Down, Key.Tab, Key.Tab, Key.Tab })
        {
            Press(k, key);
            Assert.Contains(Focus(k).Current!.Name, new[] { "Ok", "Close" });   // nothing under the dim
        }
        dialog.SetActive(false);
        k.Frame();
        Assert.Equal("E", Focus(k).Current?.Name);
    }

    [Fact]
    public void ThePointerHidesTheFocusAndAKeyBringsItBack()
    {
        var k = Grid();
        var devices = new List<InputDevice>();
        Focus(k).DeviceChanged += devices.Add;
        Press(k, Key.Right); Press(k, Key.Right);
        Assert.Equal("B", Focus(k).Current!.Name);
        // This point is below G, which ends at y 660, so no button is under the pointer. The move
        // hides the focus but keeps B as Current, which is why the next gamepad key shows it there
        // without moving it.
        k.World.Input.MovePointer(new Vector2(300, 700));
        k.Frame();
        Assert.False(Focus(k).Visible);
        Press(k, Key.GamepadDown);                      // shows it where it was
        Assert.Equal(("B", true), (Focus(k).Current!.Name, Focus(k).Visible));
        k.Tap(new Vector2(50, 120));
        Assert.False(Focus(k).Visible);
        // The two Right presses give one Keyboard entry, as the event reports a change of device
        // and not each key.
        Assert.Equal(new[] { InputDevice.Keyboard, InputDevice.Pointer, InputDevice.Gamepad, InputDevice.Pointer }, devices);
    }

    [Fact]
    public void AScrollViewFollowsTheFocus()
    {
        var k = new UiKit();
        var view = k.Add<UiScrollView>("View", null, 0, 0, 40, 100, 400, 300);
        var content = k.Add<UiElement>("Content", view.Object, 0, 0, 0, 0, 400, 1200);
        view.Content = content;
        // Rows are 100 apart and 80 high, so Row9 covers y 910 to 990 of the content while the
        // view is 300 high: it shows only after scrolling.
        for (int i = 0; i < 12; i++) Button(k, "Row" + i, 10, 10 + i * 100, 380, 80, content.Object);
        Press(k, Key.Tab);
        for (int i = 0; i < 9; i++) Press(k, Key.Down);
        var row = Focus(k).Current!;
        Assert.Equal("Row9", row.Name);
        k.Layout();
        var (vMin, vMax) = view.CanvasBounds;
        var (rMin, rMax) = row.CanvasBounds;
        Assert.True(rMin.Y >= vMin.Y && rMax.Y <= vMax.Y, $"row {rMin.Y}..{rMax.Y} outside the view {vMin.Y}..{vMax.Y}");
        for (int i = 0; i < 9; i++) Press(k, Key.Up);
        k.Layout();
        Assert.Equal("Row0", Focus(k).Current!.Name);
        // The earlier vMin still holds, because scrolling moves the content and not the view.
        Assert.True(Focus(k).Current!.CanvasBounds.Min.Y >= vMin.Y);
    }

    [Fact]
    public void ArrowsMoveASliderAndATextFieldKeepsItsCaretKeys()
    {
        var k = new UiKit();
        var slider = k.Add<UiSlider>("Slider", null, 0, 0, 90, 100, 300, 24);
        slider.Value = 0.5f;
        var field = k.Add<UiTextField>("Field", null, 0, 0, 90, 300, 300, 56);
        field.Text = "abc";
        var below = Button(k, "Below", 90, 500);
        Press(k, Key.Tab);
        // A focused slider takes Left and Right as value changes: three steps up and one down
        // leave 0.5 plus two steps.
        Press(k, Key.Right); Press(k, Key.Right); Press(k, Key.Left); Press(k, Key.Right);
        Assert.Equal(0.5f + 2 * FocusNavigator.SliderStep, slider.Value, 4);
        Press(k, Key.Down);
        Assert.Equal("Field", Focus(k).Current!.Name);
        Press(k, Key.Enter);                           // starts typing
        Assert.True(field.IsFocused);
        // The caret stood at 3, after the last letter, so Left takes it to 2 and the focus stays.
        Press(k, Key.Left);
        Assert.Equal(("Field", 2), (Focus(k).Current!.Name, field.CaretIndex));
        Press(k, Key.Down);                            // leaves the field
        Assert.Equal(("Below", false), (Focus(k).Current!.Name, field.IsFocused));
        Assert.Same(below, Focus(k).Current);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGameLayerKeepsTheKeysAndASkippedPartIsNeverFocused(bool keysToGame)
    {
        var k = Grid();
        var hud = k.World.Create("Hud", k.Canvas.Object);
        hud.AddComponent<UiElement>().Stretch();
        // Pause would come first in reading order. The hint sits on its parent, hud, and covers
        // the button below it.
        Button(k, "Pause", 10, 10, 56, 56, hud);
        var hint = hud.AddComponent<FocusHint>();
        if (keysToGame) hint.KeysToGame = true; else hint.Skip = true;
        int clicks = 0;
        k.World.FindObject("A")!.GetComponent<UiButton>()!.OnClick = () => clicks++;
        Press(k, Key.Space);
        // With KeysToGame the key clicks nothing and nothing is focused; with Skip the layer is
        // passed over and A is clicked. The cast gives the null a type so the tuples match.
        if (keysToGame) Assert.Equal((0, (UiElement?)null, true), (clicks, Focus(k).Current, Focus(k).KeysToGame));
        else Assert.Equal((1, "A"), (clicks, Focus(k).Current!.Name));
        Assert.DoesNotContain(Focus(k).Candidates, e => e.Name == "Pause");
    }

    [Fact]
    public void AShownFocusCostsNoAllocationPerFrame()
    {
        var k = Grid();
        Press(k, Key.Down);
        Press(k, Key.Right);
        // These frames let one-time allocations happen before the first count.
        for (int i = 0; i < 3; i++) k.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The measured stretch includes a real move, from B to E, and not just idle frames.
        k.World.Input.SetKey(Key.Down, true); k.Frame();
        k.World.Input.SetKey(Key.Down, false); k.Frame();
        k.Frame();
        Focus(k).PrepareRing(out _, out _, out _);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal("E", Focus(k).Current!.Name);
    }
}
