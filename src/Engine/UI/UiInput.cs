using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// Who gets the pointer on the overlay. The topmost press-taking element under the pointer at a press owns that
/// press until release: the nearest button, slider or text field at or above it handles it, and the nearest
/// scroll view above takes it over once the pointer has moved <see cref="DragThreshold"/> (the button then does
/// not click). A button clicks on release over itself when the press began on it.
/// </summary>
/// <remarks>
/// The world has no hook before the frame's updates, so the press is judged lazily: the first query of a
/// frame (<see cref="PressConsumed"/>, <see cref="PointerOverUi"/>, ...) lays out the overlay and hit-tests,
/// so game input reading it in Update already knows whether the press belongs to the overlay. Clicks, drags
/// and typing are handled after the updates (the system's AfterUpdate), in the same frame.
/// </remarks>
public sealed class UiInput
{
    /// <summary>Reference pixels the pointer may move before a press on a scroll view's child becomes a drag.</summary>
    public const float DragThreshold = 10f;

    readonly World world;
    readonly UiSystem system;
    long latchedFrame = -1, processedFrame = -1;
    UiElement? hovered, pressed;
    UiButton? pressButton;
    UiSlider? pressSlider;
    UiScrollView? pressScroll;
    UiTextField? focused, pendingFocus;
    bool consumed, dragging, pressCancelled, pressBegan;
    Vector2 pointer, pressPoint;

    internal UiInput(World world, UiSystem system) { this.world = world; this.system = system; }

    public static UiInput Of(World world) => UiSystem.Of(world).Input;

    /// <summary>Pointer position in reference pixels this frame.</summary>
    public Vector2 PointerReference { get { Latch(); return pointer; } }

    /// <summary>The pointer is over an element that takes presses.</summary>
    public bool PointerOverUi { get { Latch(); return hovered != null; } }

    /// <summary>The current press (from its frame down to its release frame) landed on the overlay; game gestures ignore it.</summary>
    public bool PressConsumed { get { Latch(); return consumed; } }

    /// <summary>Element under the pointer that takes presses.</summary>
    public UiElement? Hovered { get { Latch(); return hovered; } }

    /// <summary>Element that took the current press.</summary>
    public UiElement? Pressed { get { Latch(); return pressed; } }

    /// <summary>The text field receiving typed characters, if any.</summary>
    public UiTextField? FocusedField => focused != null && focused.live ? focused : null;

    /// <summary>Typing into a field: keys such as Backspace belong to it, not to the game's back action.</summary>
    public bool TextEntryActive => FocusedField != null;

    /// <summary>Judges the pointer for this frame (once): hit test, and at a press, which element owns it.</summary>
    void Latch()
    {
        long f = world.Clock.FrameCount;
        if (latchedFrame == f) return;
        latchedFrame = f;
        var input = world.Input;
        bool active = input.PointerDown || input.PointerHeld || input.PointerUp || input.Wheel != 0f;
        pointer = Canvas.ScreenToReference(input, input.PointerPosition);
        if (!active && pressed == null) { hovered = null; consumed = false; pressBegan = false; return; }
        system.EnsureLayout();
        hovered = system.HitTest(pointer);
        pressBegan = false;
        if (input.PointerDown)
        {
            ReleaseVisuals();
            pressed = hovered;
            pressPoint = pointer;
            dragging = false; pressCancelled = false;
            pressButton = null; pressSlider = null; pressScroll = null; pendingFocus = null;
            if (pressed != null) FindHandlers(pressed.Object);
            pressBegan = true;
        }
        consumed = pressed != null;
    }

    void FindHandlers(SceneObject start)
    {
        bool handlerFound = false;
        for (var o = start; o != null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!comps[i].live) continue;
                switch (comps[i])
                {
                    case UiButton b when !handlerFound: pressButton = b; handlerFound = true; break;
                    case UiSlider s when !handlerFound: pressSlider = s; handlerFound = true; break;
                    case UiTextField t when !handlerFound: pendingFocus = t; handlerFound = true; break;
                    case UiScrollView v when pressScroll == null: pressScroll = v; break;
                    case Canvas: return;
                }
            }
        }
    }

    /// <summary>Clicks, drags, focus and typing for this frame; run by the overlay system after the updates.</summary>
    internal void Process()
    {
        long f = world.Clock.FrameCount;
        if (processedFrame == f) return;
        processedFrame = f;
        Latch();
        var input = world.Input;
        float dt = world.Clock.UnscaledDeltaTime;

        if (pressBegan)
        {
            var field = pendingFocus;
            pendingFocus = null;
            Focus(field != null && field.Interactable ? field : null);
            if (pressSlider != null && pressSlider.Interactable) pressSlider.SetFromCanvasPoint(pointer);
        }

        if (pressed != null && (input.PointerHeld || input.PointerUp))
        {
            if (pressSlider != null) { if (pressSlider.live) pressSlider.SetFromCanvasPoint(pointer); }
            else if (pressScroll != null && pressScroll.live)
            {
                if (!dragging && Vector2.Distance(pointer, pressPoint) >= DragThreshold)
                {
                    dragging = true;
                    pressCancelled = true;
                    pressScroll.BeginDrag(pressPoint);
                }
                if (dragging) pressScroll.Drag(pointer, dt);
            }
            if (pressButton != null)
                pressButton.pressed = input.PointerHeld && !pressCancelled && pressButton.live && pressButton.Interactable &&
                                      pressButton.ContainsReferencePoint(pointer);
        }

        if (input.PointerUp && pressed != null)
        {
            var b = pressButton;
            bool click = b != null && !pressCancelled && b.live && b.Interactable && b.ContainsReferencePoint(pointer);
            if (dragging && pressScroll != null) pressScroll.EndDrag();
            ReleaseVisuals();
            pressed = null; pressButton = null; pressSlider = null; pressScroll = null; dragging = false;
            if (click) b!.Click();
        }
        else if (!input.PointerHeld && pressed != null)
        {
            // the press ended without a release edge (focus loss): drop it
            if (dragging && pressScroll != null) pressScroll.EndDrag();
            ReleaseVisuals();
            pressed = null; pressButton = null; pressSlider = null; pressScroll = null; dragging = false;
        }

        if (input.Wheel != 0f && hovered != null)
        {
            var view = ScrollViewAbove(hovered.Object);
            view?.ScrollBy(new Vector2(0f, input.Wheel * view.ScrollSensitivity));
        }

        if (focused != null)
        {
            if (!focused.live) Focus(null);
            else focused.HandleKeys(input);
        }
    }

    void ReleaseVisuals()
    {
        if (pressButton != null) pressButton.pressed = false;
    }

    static UiScrollView? ScrollViewAbove(SceneObject start)
    {
        for (var o = start; o != null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UiScrollView v && v.live) return v;
                if (comps[i] is Canvas) return null;
            }
        }
        return null;
    }

    /// <summary>Gives typed characters to <paramref name="field"/> (null: to nobody).</summary>
    public void Focus(UiTextField? field)
    {
        if (focused == field) return;
        if (focused != null) focused.focused = false;
        focused = field;
        if (field != null)
        {
            field.focused = true;
            field.focusTime = world.Clock.RealTime;
            field.CaretIndex = field.Text.Length;
        }
    }
}
