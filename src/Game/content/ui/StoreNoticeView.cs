using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The save store's notice: a banner across the top of the screen, over every dialog, that takes no input.</summary>
public static class StoreNoticeView
{
    public static StoreNotice Build(SceneObject canvas)
    {
        var holder = new SceneObject("StoreNotice") { Layer = Layers.UI };
        holder.SetParent(canvas, false);
        var panel = Ui.Image(holder, "PanelNotice", Anchor.Top, new Vector2(0, 12), new Vector2(464, 92), new Color4(0.62f, 0.13f, 0.1f, 0.92f),
            14f, new Vector2(0.5f, 0f));
        var label = Ui.Label(panel.Object, "TextNotice", "", 17, Ui.TextLight, Anchor.Center, Vector2.Zero, new Vector2(440, 84),
            TextAlignH.Center, false);
        var notice = holder.AddComponent<StoreNotice>();
        notice.panel = panel.Object;
        notice.textNotice = label;
        return notice;
    }
}
