using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The list of other apps: a dialog with a scrolling column of rows (icon and title; a tap opens the app's store page),
/// and the always-present holder that carries its <see cref="MoreAppsHandler"/>, so the list fills while the dialog is
/// closed.
/// </summary>
public static class MoreAppsDialog
{
    public const string DialogName = "MessageMoreApps";
    public const string HolderName = "MoreApps";

    /// <summary>Builds the dialog under <paramref name="parent"/>; <paramref name="button"/> opens it and stays hidden while the list is empty.</summary>
    public static MoreAppsHandler Build(SceneObject parent, SceneObject? button)
    {
        var f = Dialogs.Frame(parent, DialogName, AllLanguages.menuMore, new Vector2(400, 540));
        var box = f.Box.Object;

        var scroll = new SceneObject("List") { Layer = Layers.UI };
        scroll.SetParent(box, false);
        var view = scroll.AddComponent<UiScrollView>();
        view.AnchorMin = Vector2.Zero; view.AnchorMax = Vector2.One;
        view.Pivot = new Vector2(0.5f, 0.5f);
        view.Stretch(20f, 70f, 20f, 20f);
        var content = Ui.Rect(scroll, "Content", Anchor.Top, Vector2.Zero, new Vector2(0, 10), new Vector2(0.5f, 0f));
        var ce = content.GetComponent<UiElement>()!;
        ce.AnchorMin = new Vector2(0, 0); ce.AnchorMax = new Vector2(1, 0);
        var layout = content.AddComponent<UiVerticalLayout>();
        layout.Spacing = 8f;
        layout.PaddingBottom = 4f;
        view.Content = ce;

        var row = Ui.Button(content, "App", "", Anchor.Top, Vector2.Zero, new Vector2(340, 76), Ui.PanelLight, () => { }, 22);
        var icon = Ui.Image(row.Object, "Icon", Anchor.Left, new Vector2(40, 0), new Vector2(60, 60), Color4.White, 12);
        icon.PreserveAspect = true;
        var name = Ui.Label(row.Object, "Name", "", 22, Color4.White, Anchor.Left, new Vector2(112, 0), new Vector2(210, 60), TextAlignH.Left);
        name.Pivot = new Vector2(0f, 0.5f);
        name.BestFit = true;
        name.BestFitMinSize = 14f;
        var go = Ui.Image(row.Object, "Go", Anchor.Right, new Vector2(-26, 0), new Vector2(34, 34), Ui.ButtonGreen, 17);
        var arrow = Ui.Image(go.Object, "Arrow", Anchor.Center, Vector2.Zero, new Vector2(22, 22), Color4.White);
        arrow.Texture = Icons.Play;
        var parts = row.Object.AddComponent<AppRowParts>();
        parts.icon = icon;
        parts.name = name;
        row.Object.SetActive(false);

        var holder = new SceneObject(HolderName);
        holder.SetParent(parent, false);
        var listView = holder.AddComponent<AppListView>();
        listView.content = content;
        listView.template = row.Object;
        var handler = holder.AddComponent<MoreAppsHandler>();
        handler.list = listView;
        handler._moreAppsPanel = f.Dialog;
        handler._moreAppsBtn = button;

        Dialogs.CloseButton(box, handler.HideMoreApp);
        f.Dialog.AddComponent<SimpleDialog>();
        Transitions.DialogAnimator(f.Dialog);
        f.Dialog.SetActive(false);
        return handler;
    }
}
