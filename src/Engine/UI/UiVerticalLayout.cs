using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// Stacks the active children of its object from the top, in order, each as high as its SizeDelta.y, and
/// (with <see cref="FitHeight"/>) makes its own element as high as the stack: for lists in scroll views.
/// </summary>
public sealed class UiVerticalLayout : Component
{
    public float Spacing = 8f;
    public float PaddingTop, PaddingBottom, PaddingLeft, PaddingRight;
    /// <summary>Children span the width less the side paddings; otherwise they keep their own width and x.</summary>
    public bool ControlWidth = true;
    public bool FitHeight = true;

    internal void Arrange(SceneObject o, UiElement? own)
    {
        float y = PaddingTop;
        bool any = false;
        var kids = o.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.activeSelf || k.destroyed) continue;
            var e = UiLayout.PrimaryOf(k);
            if (e == null) continue;
            if (any) y += Spacing;
            any = true;
            if (ControlWidth)
            {
                e.AnchorMin = new Vector2(0f, 0f);
                e.AnchorMax = new Vector2(1f, 0f);
                e.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), e.SizeDelta.Y);
                e.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) * 0.5f, 0f);
            }
            else
            {
                e.AnchorMin = new Vector2(e.AnchorMin.X, 0f);
                e.AnchorMax = new Vector2(e.AnchorMax.X, 0f);
            }
            e.Pivot = new Vector2(ControlWidth ? 0.5f : e.Pivot.X, 0f);
            e.AnchoredPosition = new Vector2(e.AnchoredPosition.X, y);
            y += e.SizeDelta.Y;
        }
        y += PaddingBottom;
        if (FitHeight && own != null && own.AnchorMin.Y == own.AnchorMax.Y)
            own.SizeDelta = new Vector2(own.SizeDelta.X, y);
    }
}
