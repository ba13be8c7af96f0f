using System.Numerics;

namespace Dashling.Engine;

/// <summary>The device the player used last: the prompts name its keys or buttons.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// Keyboard and gamepad focus on the overlay. Every button, slider and text field the pointer could reach is
/// focusable: those drawn above the topmost press-taking element that covers the whole canvas (a dialog's dim,
/// a page's backdrop), or all of them when nothing covers the canvas. Arrows, the d-pad and the stick move the
/// focus to the nearest widget that way; Tab and Shift+Tab go through them in reading order (or the order
/// <see cref="FocusHint"/>s give). Enter, Space and the gamepad's south button press the focused widget.
/// </summary>
/// <remarks>
/// Moving or pressing the pointer hides the focus; a navigation key shows it again where it was. When the focused
/// widget goes away or is covered (a dialog opens), the focus goes to the new front layer's first widget, and back
/// to the covered one when that layer closes. A widget in a scroll view is scrolled into view when focused.
/// Nothing is allocated per frame.
/// </remarks>
public sealed class FocusNavigator
{
    /// <summary>Slider change per arrow press.</summary>
    public const float SliderStep = 0.05f;
    /// <summary>Pointer movement (window pixels) that counts as the player taking up the mouse.</summary>
    const float PointerMoveSlack = 3f;

    readonly World world;
    readonly UiSystem system;
    readonly List<UiElement> candidates = new(64);
    readonly UiElement?[] covered = new UiElement?[8];
    int coveredCount;
    UiElement? current;
    bool passive;
    Vector2 lastPointer;
    bool pointerSeen;
    long steppedFrame = -1;
    int passiveFrames;
    const int PassiveRecheckFrames = 8;

    /// <summary>The focus look: a dark band outside and a bright cyan band inside, so it reads on light and dark.</summary>
    internal readonly UiImage outerRing = new() { Shape = ImageShape.RoundedRectangle, FillAmount = 0f, OutlineWidth = 7f, OutlineColor = new Color4(0.05f, 0.07f, 0.2f, 0.85f) };
    internal readonly UiImage innerRing = new() { Shape = ImageShape.RoundedRectangle, FillAmount = 0f, OutlineWidth = 4f, OutlineColor = Color4.FromBytes(96, 236, 255) };

    internal FocusNavigator(World world, UiSystem system) { this.world = world; this.system = system; }

    public static FocusNavigator Of(World world) => UiSystem.Of(world).Focus;

    /// <summary>The focused widget, shown or not.</summary>
    public UiElement? Current => current != null && current.live ? current : null;

    /// <summary>The focus is drawn (the player is on keys or a gamepad).</summary>
    public bool Visible { get; private set; }

    /// <summary>What the player used last.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>The front layer leaves the keys to the game (a run in play): nothing is focused.</summary>
    public bool KeysToGame => passive;

    /// <summary>Raised when <see cref="LastDevice"/> changes.</summary>
    public event Action<InputDevice>? DeviceChanged;

    /// <summary>The widgets the focus can reach now, in order (as of the last step or <see cref="Refresh"/>).</summary>
    public IReadOnlyList<UiElement> Candidates => candidates;

    /// <summary>Puts the focus on <paramref name="e"/> and shows it (null clears it).</summary>
    public void Set(UiElement? e)
    {
        current = e;
        if (e != null) { Visible = true; ScrollIntoView(e); }
    }

    /// <summary>Lays out and gathers the reachable widgets now.</summary>
    public void Refresh()
    {
        system.EnsureLayout();
        Gather();
    }

    // ---- the frame ----------------------------------------------------------------------------

    /// <summary>Run by the overlay system after the frame's updates and the pointer's handling.</summary>
    internal void Step(bool wasTyping)
    {
        long f = world.Clock.FrameCount;
        if (steppedFrame == f) return;
        steppedFrame = f;
        var input = world.Input;
        bool keyed = TrackDevice(input);

        bool tab = input.IsKeyPressed(Key.Tab);
        bool back = tab && input.IsKeyHeld(Key.Shift);
        int dx = 0, dy = 0;
        bool typing = wasTyping || system.Input.TextEntryActive;
        bool left = input.IsKeyPressed(Key.Left) || input.IsKeyPressed(Key.GamepadLeft);
        bool right = input.IsKeyPressed(Key.Right) || input.IsKeyPressed(Key.GamepadRight);
        bool up = input.IsKeyPressed(Key.Up) || input.IsKeyPressed(Key.GamepadUp);
        bool down = input.IsKeyPressed(Key.Down) || input.IsKeyPressed(Key.GamepadDown);
        // typing keeps Left and Right for the caret
        if (typing) left = right = false;
        if (left) dx = -1; else if (right) dx = 1;
        if (up) dy = -1; else if (down) dy = 1;
        bool confirm = !typing && (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space) || input.IsKeyPressed(Key.GamepadSouth));
        bool any = tab || dx != 0 || dy != 0 || confirm;

        // only work while the focus is shown or asked for
        if (!any && !Visible && !keyed) { if (current != null && !current.live) current = null; return; }
        // while the game has the keys, look for a layer over it (a dialog) only every few frames
        if (passive && !any && !keyed && ++passiveFrames % PassiveRecheckFrames != 0) return;
        Refresh();
        if (passive) { current = null; return; }
        // any other key (back, pause) shows the focus where the layer puts it
        if (!any && keyed && !Visible) { Visible = true; Revalidate(); if (current != null) ScrollIntoView(current); return; }
        Revalidate();
        if (!any) return;

        if (!Visible)
        {
            // the first key shows the focus where it is; a confirm also presses
            Visible = true;
            if (current == null) current = Default();
            if (current != null) ScrollIntoView(current);
            if (!confirm) return;
        }
        if (current == null) { current = Default(); if (current != null) ScrollIntoView(current); if (!confirm || current == null) return; }

        if (confirm) { Press(current); return; }
        if (tab) { MoveInOrder(back ? -1 : 1); return; }
        if (dx != 0 && current is UiSlider slider && slider.Interactable)
        {
            slider.Value = slider.Value + dx * SliderStep;
            return;
        }
        var dir = dy != 0 ? new Vector2(0, dy) : new Vector2(dx, 0);
        var next = Nearest(current, dir);
        if (next != null) Move(next);
    }

    /// <summary>Notes the device used this frame; true when a key or gamepad button was pressed.</summary>
    bool TrackDevice(InputState input)
    {
        var p = input.PointerPosition;
        if (!pointerSeen) { lastPointer = p; pointerSeen = true; }
        bool moved = Vector2.DistanceSquared(p, lastPointer) > PointerMoveSlack * PointerMoveSlack;
        lastPointer = p;
        if (moved || input.PointerDown || input.Wheel != 0f)
        {
            Visible = false;
            SetDevice(InputDevice.Pointer);
            return false;
        }
        for (int k = 0; k < (int)Key.Count; k++)
        {
            if (!input.IsKeyPressed((Key)k)) continue;
            SetDevice(k >= (int)Key.GamepadLeft && k <= (int)Key.GamepadStart ? InputDevice.Gamepad : InputDevice.Keyboard);
            return true;
        }
        return false;
    }

    void SetDevice(InputDevice d)
    {
        if (d == LastDevice) return;
        LastDevice = d;
        try { DeviceChanged?.Invoke(d); }
        catch (Exception e) { Log.Error($"FocusNavigator.DeviceChanged: {e}"); }
    }

    /// <summary>The focused widget went away or was covered: go to the front layer's first, or back to a covered one.</summary>
    void Revalidate()
    {
        if (current != null && candidates.Contains(current)) return;
        if (current != null && current.live && coveredCount < covered.Length) covered[coveredCount++] = current;
        current = null;
        // a layer closed: the widget it covered comes back
        while (coveredCount > 0)
        {
            var c = covered[--coveredCount];
            covered[coveredCount] = null;
            if (c != null && candidates.Contains(c)) { current = c; break; }
            if (c != null && c.live)
            {
                // still there, still covered: keep it for later
                coveredCount++;
                covered[coveredCount - 1] = c;
                break;
            }
        }
        // forget covered widgets that are gone
        int w = 0;
        for (int i = 0; i < coveredCount; i++) if (covered[i] != null && covered[i]!.live) covered[w++] = covered[i];
        for (int i = w; i < coveredCount; i++) covered[i] = null;
        coveredCount = w;
        current ??= Default();
        if (current != null && Visible) ScrollIntoView(current);
    }

    UiElement? Default()
    {
        for (int i = 0; i < candidates.Count; i++)
            if (HintOf(candidates[i])?.First == true) return candidates[i];
        return candidates.Count > 0 ? candidates[0] : null;
    }

    void Press(UiElement e)
    {
        switch (e)
        {
            case UiButton b: b.Click(); break;
            case UiTextField t when t.Interactable: t.Focus(); break;
        }
    }

    void MoveInOrder(int step)
    {
        if (candidates.Count == 0) return;
        int i = current != null ? candidates.IndexOf(current) : -1;
        int n = candidates.Count;
        i = i < 0 ? (step > 0 ? 0 : n - 1) : ((i + step) % n + n) % n;
        Move(candidates[i]);
    }

    void Move(UiElement next)
    {
        if (current is UiTextField t && t.IsFocused) t.Unfocus();
        current = next;
        ScrollIntoView(next);
    }

    /// <summary>The widget nearest to <paramref name="from"/> in direction <paramref name="dir"/>: distance along it, sideways counting double.</summary>
    UiElement? Nearest(UiElement from, Vector2 dir)
    {
        var (fMin, fMax) = from.CanvasBounds;
        UiElement? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == from) continue;
            var (cMin, cMax) = c.CanvasBounds;
            float along, side;
            if (dir.X != 0f)
            {
                along = dir.X > 0 ? cMin.X - fMax.X : fMin.X - cMax.X;
                side = Gap(fMin.Y, fMax.Y, cMin.Y, cMax.Y);
                float centre = dir.X > 0 ? (cMin.X + cMax.X) - (fMin.X + fMax.X) : (fMin.X + fMax.X) - (cMin.X + cMax.X);
                if (centre <= 0f) continue;
            }
            else
            {
                along = dir.Y > 0 ? cMin.Y - fMax.Y : fMin.Y - cMax.Y;
                side = Gap(fMin.X, fMax.X, cMin.X, cMax.X);
                float centre = dir.Y > 0 ? (cMin.Y + cMax.Y) - (fMin.Y + fMax.Y) : (fMin.Y + fMax.Y) - (cMin.Y + cMax.Y);
                if (centre <= 0f) continue;
            }
            float score = MathF.Max(along, 0f) + 2f * side;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>Distance between two spans on one axis; 0 when they overlap.</summary>
    static float Gap(float a0, float a1, float b0, float b1) => b0 > a1 ? b0 - a1 : a0 > b1 ? a0 - b1 : 0f;

    // ---- who is reachable ---------------------------------------------------------------------

    void Gather()
    {
        candidates.Clear();
        passive = false;
        var list = system.DrawList;
        int stamp = system.Stamp;
        int front = 0;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e.stamp != stamp || !e.live || !e.RaycastTarget || e is UiScrollView) continue;
            if (e is UiImage img && !img.ImageEnabled) continue;
            if (CoversCanvas(e)) { front = i; break; }
        }
        int fullScreen = 0;
        for (int i = front; i < list.Count; i++)
        {
            var e = list[i];
            if (e.stamp != stamp || !e.live) continue;
            var blocked = Blocked(e.Object);
            if (blocked == Block.Game) { passive = true; candidates.Clear(); return; }
            if (blocked == Block.Skip || !Focusable(e)) continue;
            candidates.Add(e);
            if (CoversCanvas(e) && HintOf(e) == null) fullScreen++;
        }
        // a press-anywhere area without a hint (a dim that closes its dialog) is focused only when nothing else is
        if (fullScreen > 0 && fullScreen < candidates.Count)
            for (int i = candidates.Count - 1; i >= 0; i--)
                if (CoversCanvas(candidates[i]) && HintOf(candidates[i]) == null) candidates.RemoveAt(i);
        SortByOrder();
    }

    bool Focusable(UiElement e)
    {
        bool interactable = e switch
        {
            UiButton b => b.Interactable,
            UiSlider s => s.Interactable,
            UiTextField t => t.Interactable,
            _ => false,
        };
        if (!interactable || e.EffectiveTint.A < 0.05f) return false;
        var (mn, mx) = e.CanvasBounds;
        if (mx.X - mn.X < 2f || mx.Y - mn.Y < 2f) return false;
        // off the canvas, or outside a scroll view that is itself off screen
        var size = system.CanvasSize;
        if (e.IsClipped)
        {
            var c = e.ClipRect;
            if (c.Z - c.X < 2f || c.W - c.Y < 2f) return false;
            if (c.Z <= 0f || c.W <= 0f || c.X >= size.X || c.Y >= size.Y) return false;
            if (ScrollViewAbove(e.Object) == null && (mx.X <= c.X || mx.Y <= c.Y || mn.X >= c.Z || mn.Y >= c.W)) return false;
            return true;
        }
        return mx.X > 0f && mx.Y > 0f && mn.X < size.X && mn.Y < size.Y;
    }

    bool CoversCanvas(UiElement e)
    {
        var size = system.CanvasSize;
        var (mn, mx) = e.CanvasBounds;
        return mn.X <= 1f && mn.Y <= 1f && mx.X >= size.X - 1f && mx.Y >= size.Y - 1f;
    }

    enum Block { None, Skip, Game }

    static Block Blocked(SceneObject o)
    {
        for (var p = o; p != null; p = p.parent)
        {
            var h = p.GetComponent<FocusHint>();
            if (h == null || !h.live) continue;
            if (h.KeysToGame) return Block.Game;
            if (h.Skip) return Block.Skip;
        }
        return Block.None;
    }

    static FocusHint? HintOf(UiElement e)
    {
        var h = e.Object.GetComponent<FocusHint>();
        return h != null && h.live ? h : null;
    }

    /// <summary>Reading order: by hint order, then rows top to bottom (widgets overlapping in height share a row), then left to right.</summary>
    void SortByOrder()
    {
        for (int i = 1; i < candidates.Count; i++)
        {
            var c = candidates[i];
            int j = i - 1;
            while (j >= 0 && Compare(c, candidates[j]) < 0) { candidates[j + 1] = candidates[j]; j--; }
            candidates[j + 1] = c;
        }
    }

    static int Compare(UiElement a, UiElement b)
    {
        int oa = HintOf(a)?.Order ?? 0, ob = HintOf(b)?.Order ?? 0;
        if (oa != ob) return oa.CompareTo(ob);
        var (aMin, aMax) = a.CanvasBounds;
        var (bMin, bMax) = b.CanvasBounds;
        float ay = (aMin.Y + aMax.Y) * 0.5f, by = (bMin.Y + bMax.Y) * 0.5f;
        bool sameRow = ay >= bMin.Y && ay <= bMax.Y || by >= aMin.Y && by <= aMax.Y;
        if (!sameRow) return ay.CompareTo(by);
        return ((aMin.X + aMax.X) * 0.5f).CompareTo((bMin.X + bMax.X) * 0.5f);
    }

    // ---- scrolling ----------------------------------------------------------------------------

    static UiScrollView? ScrollViewAbove(SceneObject start)
    {
        for (var o = start.parent; o != null; o = o.parent)
        {
            var v = o.GetComponent<UiScrollView>();
            if (v != null && v.live) return v;
            if (o.GetComponent<Canvas>() != null) return null;
        }
        return null;
    }

    void ScrollIntoView(UiElement e)
    {
        var view = ScrollViewAbove(e.Object);
        if (view == null) return;
        const float margin = 8f;
        var (eMin, eMax) = e.CanvasBounds;
        var (vMin, vMax) = view.CanvasBounds;
        var d = Vector2.Zero;
        if (view.Vertical)
        {
            if (eMax.Y > vMax.Y) d.Y = vMax.Y - eMax.Y - margin;
            else if (eMin.Y < vMin.Y) d.Y = vMin.Y - eMin.Y + margin;
        }
        if (view.Horizontal)
        {
            if (eMax.X > vMax.X) d.X = vMax.X - eMax.X - margin;
            else if (eMin.X < vMin.X) d.X = vMin.X - eMin.X + margin;
        }
        if (d != Vector2.Zero) view.ScrollBy(d);
    }

    // ---- drawing ------------------------------------------------------------------------------

    /// <summary>
    /// Places the focus look around the focused widget (or its hint's ring element) from the last layout; false
    /// when nothing is to be drawn. <paramref name="canvas"/> is the canvas to draw it after.
    /// </summary>
    public bool PrepareRing(out Canvas? canvas, out UiImage outer, out UiImage inner)
    {
        outer = outerRing; inner = innerRing; canvas = null;
        var e = Current;
        if (!Visible || passive || e == null || e.stamp != system.Stamp) return false;
        var target = HintOf(e)?.Ring ?? e;
        if (!target.live) target = e;
        canvas = e.OwnerCanvas;
        float pulse = 0.5f + 0.5f * MathF.Sin((float)world.Clock.RealTime * 5f);
        float pad = 5f + 2f * pulse;
        Place(outerRing, target, pad + 4f, 7f);
        Place(innerRing, target, pad, 4f);
        innerRing.tint = new Color4(1f, 1f, 1f, 0.85f + 0.15f * pulse);
        outerRing.tint = Color4.White;
        return true;
    }

    /// <summary>The picture that gives a widget its outline: its own, or a child's of about its size.</summary>
    static UiImage? ShapeOf(UiElement target)
    {
        if (target is UiImage own && own.Shape != ImageShape.Rectangle) return own;
        var o = target.Object;
        var size = target.Size;
        var img = o.GetComponent<UiImage>();
        if (img != null && img.Shape != ImageShape.Rectangle) return img;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i).GetComponent<UiImage>();
            if (c == null || !c.live || c.Shape == ImageShape.Rectangle) continue;
            var cs = c.Size;
            if (cs.X >= size.X * 0.85f && cs.Y >= size.Y * 0.85f) return c;
        }
        return null;
    }

    static void Place(UiImage ring, UiElement target, float pad, float width)
    {
        ring.toCanvas = target.toCanvas;
        // the ring keeps its width in canvas pixels whatever the widget's scale
        float sx = new Vector2(target.toCanvas.M11, target.toCanvas.M12).Length();
        float s = sx > 1e-4f ? 1f / sx : 1f;
        var grow = new Vector2(pad * s);
        ring.rectMin = target.rectMin - grow;
        ring.rectMax = target.rectMax + grow;
        var size = ring.rectMax - ring.rectMin;
        // the ring takes the shape of the widget's picture: round for a round button
        var look = ShapeOf(target);
        float radius = look is { Shape: ImageShape.Circle } ? MathF.Min(size.X, size.Y) * 0.5f
            : look is { Shape: ImageShape.RoundedRectangle } ? look.CornerRadius + pad * s : 10f * s + pad * s;
        ring.CornerRadius = MathF.Min(radius, MathF.Min(size.X, size.Y) * 0.5f);
        // a focused widget is scrolled into view; the ring may reach past the view's edge
        ring.hasClip = false;
        ring.canvas = target.canvas;
        ring.OutlineWidth = width * s;
    }
}
