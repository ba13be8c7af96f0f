using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Keeps a 3D model over an overlay element: every late update it moves to the point <see cref="depth"/> ahead of
/// <see cref="view"/> that is drawn at the element's centre (plus <see cref="offset"/> in reference pixels), whatever
/// the window's shape. The model hides while the element is not shown.
/// </summary>
public sealed class FollowUiSlot : Component
{
    public UiElement? slot;
    public Camera? view;
    public float depth = 6f;
    public Vector2 offset;

    protected override void LateUpdate()
    {
        if (slot == null || view == null) return;
        var me = Object;
        bool shown = slot.Object.ActiveInHierarchy;
        SetShown(me, shown);
        if (!shown) return;
        me.Position = PointOver(view, slot.CanvasCenter + offset, Canvas.SizeFor(World.Input.ScreenWidth, World.Input.ScreenHeight), depth);
    }

    /// <summary>The point <paramref name="depth"/> ahead of the camera drawn at a canvas point.</summary>
    public static Vector3 PointOver(Camera view, Vector2 canvasPoint, Vector2 canvasSize, float depth)
    {
        float tanY = MathF.Tan(Math.Clamp(view.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        float aspect = canvasSize.Y > 0 ? canvasSize.X / canvasSize.Y : 1f;
        float nx = canvasSize.X > 0 ? canvasPoint.X / canvasSize.X * 2f - 1f : 0f;
        float ny = canvasSize.Y > 0 ? 1f - canvasPoint.Y / canvasSize.Y * 2f : 0f;
        var local = new Vector3(nx * depth * tanY * aspect, ny * depth * tanY, depth);
        var cam = view.Object;
        return cam.Position + Vector3.Transform(local, cam.Rotation);
    }

    static void SetShown(SceneObject o, bool shown)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is MeshRenderer r && r.Enabled != shown) r.Enabled = shown;
        for (int i = 0; i < o.ChildCount; i++) SetShown(o.GetChild(i), shown);
    }
}
