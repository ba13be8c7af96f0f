using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// The overlay's world system: keeps the canvases, lays out their trees into one draw list (canvas sort
/// order, then tree order), handles the pointer after the frame's updates and steps the panel bodies on the
/// fixed step. One per world, added when the first canvas or panel body appears.
/// </summary>
public sealed class UiSystem : IWorldSystem
{
    readonly World world;
    readonly List<Canvas> canvases = new();
    readonly List<UiElement> drawList = new(256);
    readonly List<UiPanelBody> bodies = new();
    readonly List<UiPanelBody> bodyOrder = new();
    int stamp;
    int canvasCounter;
    long layoutFrame = -1;
    int layoutWidth, layoutHeight;

    UiSystem(World world)
    {
        this.world = world;
        Input = new UiInput(world, this);
        Focus = new FocusNavigator(world, this);
    }

    /// <summary>The overlay system of <paramref name="world"/>, added on first use.</summary>
    public static UiSystem Of(World world)
    {
        var s = world.GetSystem<UiSystem>();
        if (s != null) return s;
        s = new UiSystem(world);
        world.AddSystem(s);
        return s;
    }

    public World World => world;
    public UiInput Input { get; }
    public FocusNavigator Focus { get; }

    /// <summary>Number of the last layout; elements placed by it carry it.</summary>
    internal int Stamp => stamp;

    /// <summary>Active canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Every element of the active canvases in drawing order, as of the last layout (disabled ones included; check IsActiveAndEnabled).</summary>
    public IReadOnlyList<UiElement> DrawList => drawList;

    /// <summary>Range of <see cref="DrawList"/> that belongs to a canvas.</summary>
    public (int Start, int End) RangeOf(Canvas c) => (c.drawStart, c.drawEnd);

    /// <summary>Canvas size in reference pixels used by the last layout.</summary>
    public Vector2 CanvasSize { get; private set; } = Canvas.ReferenceSize;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.order = canvasCounter++;
        canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void AddBody(UiPanelBody b) { if (!bodies.Contains(b)) bodies.Add(b); }
    internal void RemoveBody(UiPanelBody b) => bodies.Remove(b);

    // ---- world hooks ------------------------------------------------------------------------

    void IWorldSystem.FixedStep(World w) => StepBodies(w.Clock.FixedDeltaTime);

    void IWorldSystem.AfterUpdate(World w)
    {
        // the key that ends typing (Enter) is the field's, not a press of the focused widget
        bool typing = Input.TextEntryActive;
        Input.Process();
        Focus.Step(typing);
    }

    // ---- layout -----------------------------------------------------------------------------

    /// <summary>Lays out every active canvas for the window size the input reports, once per frame.</summary>
    public void EnsureLayout()
    {
        int w = world.Input.ScreenWidth, h = world.Input.ScreenHeight;
        if (layoutFrame == world.Clock.FrameCount && w == layoutWidth && h == layoutHeight) return;
        Layout(w, h);
    }

    /// <summary>Lays out every active canvas for a window of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>.</summary>
    public void Layout(int screenWidth, int screenHeight)
    {
        layoutFrame = world.Clock.FrameCount;
        layoutWidth = screenWidth; layoutHeight = screenHeight;
        stamp++;
        var size = Canvas.SizeFor(screenWidth, screenHeight);
        CanvasSize = size;
        SortCanvases();
        drawList.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            c.drawStart = drawList.Count;
            if (c.live && c.gameObject != null)
                LayoutNode(c.gameObject, Matrix3x2.Identity, Vector2.Zero, size, Color4.White, default, false, c, true);
            c.drawEnd = drawList.Count;
        }
    }

    void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        int t = TreeCompare(a.gameObject, b.gameObject);
        return t != 0 ? t < 0 : a.order < b.order;
    }

    /// <summary>Order of two objects in a depth-first walk of the world.</summary>
    static int TreeCompare(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null || a == b) return 0;
        int da = Depth(a), db = Depth(b);
        var x = a; var y = b;
        while (da > db) { x = x.parent!; da--; }
        while (db > da) { y = y.parent!; db--; }
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.parent != y.parent) { x = x.parent!; y = y.parent!; }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    static int Depth(SceneObject o) { int d = 0; while (o.parent != null) { o = o.parent; d++; } return d; }

    void LayoutNode(SceneObject o, in Matrix3x2 parentM, Vector2 pMin, Vector2 pMax, Color4 parentTint,
        Vector4 clip, bool hasClip, Canvas canvas, bool isRoot)
    {
        UiElement? primary = null;
        UiButton? button = null;
        UiScrollView? scroll = null;
        UiSlider? slider = null;
        UiVerticalLayout? vlayout = null;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is UiElement e)
            {
                primary ??= e;
                if (e is UiButton b) button ??= b;
                else if (e is UiScrollView s) scroll ??= s;
                else if (e is UiSlider sl) slider ??= sl;
            }
            else if (c is UiVerticalLayout v) vlayout ??= v;
            else if (!isRoot && c is Canvas cv && cv.live) return;   // a nested canvas is drawn as its own
        }
        if (vlayout != null && vlayout.live) vlayout.Arrange(o, primary);
        Vector2 min, max;
        Matrix3x2 m;
        if (isRoot) { min = pMin; max = pMax; m = parentM; }
        else
        {
            UiLayout.Place(primary, o, pMin, pMax, button != null ? button.VisualScale : 1f, out min, out max, out var local);
            m = local * parentM;
        }
        var tint = parentTint;
        if (primary != null) tint *= primary.Tint;
        if (button != null && !button.Interactable) tint *= button.DisabledTint;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || e.destroyed) continue;
            e.toCanvas = m; e.rectMin = min; e.rectMax = max; e.tint = tint;
            e.clip = clip; e.hasClip = hasClip; e.canvas = canvas; e.stamp = stamp;
            drawList.Add(e);
        }
        if (slider != null) slider.ApplyToParts();
        if (scroll != null && scroll.live)
        {
            var (bMin, bMax) = UiLayout.Bounds(m, min, max);
            var own = new Vector4(bMin.X, bMin.Y, bMax.X, bMax.Y);
            clip = hasClip ? new Vector4(MathF.Max(clip.X, own.X), MathF.Max(clip.Y, own.Y), MathF.Min(clip.Z, own.Z), MathF.Min(clip.W, own.W)) : own;
            hasClip = true;
        }
        var kids = o.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (k.activeInHierarchy) LayoutNode(k, m, min, max, tint, clip, hasClip, canvas, false);
        }
        if (scroll != null) scroll.CaptureLayout();
    }

    // ---- hit testing --------------------------------------------------------------------------

    /// <summary>The topmost element under a canvas point that takes presses, from the last layout.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var e = drawList[i];
            if (!e.RaycastTarget || !e.live || e.stamp != stamp) continue;
            if (e is UiImage img && !img.ImageEnabled) continue;
            if (e.ContainsReferencePoint(point)) return e;
        }
        return null;
    }

    // ---- panel bodies -------------------------------------------------------------------------

    void StepBodies(float dt)
    {
        if (bodies.Count == 0) return;
        var size = UiLayout.CanvasSizeOf(world);
        bodyOrder.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.live && b.Measure(size)) bodyOrder.Add(b);
            else b.element = null;
        }
        // lowest first, so each body falls onto the already moved one below it
        for (int i = 1; i < bodyOrder.Count; i++)
        {
            var b = bodyOrder[i];
            int j = i - 1;
            while (j >= 0 && bodyOrder[j].bottom < b.bottom) { bodyOrder[j + 1] = bodyOrder[j]; j--; }
            bodyOrder[j + 1] = b;
        }
        for (int i = 0; i < bodyOrder.Count; i++)
            if (!bodyOrder[i].IsStatic) bodyOrder[i].Step(dt, bodyOrder, i);
    }

    // ---- animatable properties ----------------------------------------------------------------

    static int registered;

    /// <summary>Registers the widget properties animation clips can drive: "alpha", "fill", "fontSize", "colorR/G/B/A".</summary>
    public static void EnsureRegistered()
    {
        if (Interlocked.Exchange(ref registered, 1) == 1) return;
        AnimatableProperties.Register("alpha", o =>
        {
            var e = UiLayout.PrimaryOf(o);
            return e == null ? null : v => e.Tint = e.Tint.WithAlpha(v);
        });
        AnimatableProperties.Register("fill", o =>
        {
            var img = o.GetComponent<UiImage>();
            return img == null ? null : v => img.FillAmount = Math.Clamp(v, 0f, 1f);
        });
        AnimatableProperties.Register("fontSize", o =>
        {
            var l = o.GetComponent<UiLabel>();
            return l == null ? null : v => l.FontSize = v;
        });
        RegisterChannel("colorR", 0);
        RegisterChannel("colorG", 1);
        RegisterChannel("colorB", 2);
        RegisterChannel("colorA", 3);
    }

    static void RegisterChannel(string name, int channel)
    {
        AnimatableProperties.Register(name, o =>
        {
            var label = o.GetComponent<UiLabel>();
            if (label != null) return v => label.Color = WithChannel(label.Color, channel, v);
            var img = o.GetComponent<UiImage>();
            if (img != null) return v => img.Color = WithChannel(img.Color, channel, v);
            return null;
        });
    }

    static Color4 WithChannel(Color4 c, int channel, float v) => channel switch
    {
        0 => c with { R = v },
        1 => c with { G = v },
        2 => c with { B = v },
        _ => c with { A = v },
    };
}
