using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

/// <summary>A world with one canvas on a 480 x 800 window and helpers to build widgets and drive the pointer.</summary>
sealed class UiKit
{
    public readonly World World = new();
    public readonly Canvas Canvas;
    public UiSystem System => UiSystem.Of(World);
    public UiInput Input => UiInput.Of(World);

    public UiKit(int width = 480, int height = 800)
    {
        World.Input.ScreenWidth = width;
        World.Input.ScreenHeight = height;
        Canvas = World.Create("Canvas").AddComponent<Canvas>();
    }

    public T Add<T>(string name, SceneObject? parent = null, float ax = 0f, float ay = 0f, float x = 0f, float y = 0f,
        float w = 100f, float h = 100f) where T : UiElement, new()
    {
        var o = World.Create(name, parent ?? Canvas.Object);
        var e = o.AddComponent<T>();
        e.Place(ax, ay, x, y, w, h);
        return e;
    }

    public void Layout() => System.Layout(World.Input.ScreenWidth, World.Input.ScreenHeight);

    public void Frame() => World.Frame(1f / 60f);

    /// <summary>Pointer at a reference point (converted to window pixels), held or not, then one frame.</summary>
    public void Pointer(Vector2 reference, bool held)
    {
        var p = Canvas.ReferenceToScreen(reference, World.Input.ScreenWidth, World.Input.ScreenHeight);
        World.Input.SetPointer(p, held);
        Frame();
    }

    public void Tap(Vector2 reference)
    {
        Pointer(reference, true);
        Pointer(reference, false);
    }

    public static (Vector2 Min, Vector2 Max) Bounds(UiElement e) => e.CanvasBounds;
}

/// <summary>Counts clicks of the button it is bound to.</summary>
sealed class ClickCounter : Component
{
    public int Count;
    public void Hit() => Count++;
}

/// <summary>Records in its Update whether the overlay owns the current press.</summary>
sealed class PressProbe : Component
{
    public readonly List<bool> Seen = new();
    protected internal override void Update()
    {
        var ui = UiInput.Of(World);
        if (Input.PointerDown) Seen.Add(ui.PressConsumed);
    }
}
