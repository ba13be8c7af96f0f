/*
 * Shows app entries as clickable rows: Add clones the template under content and fills in icon,
 * title and click action, while Clear destroys the clones; both keep the rows list in step with
 * the scene.
 */
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The list widget of the apps: one row per entry, cloned from an inactive template row.</summary>
public sealed class AppListView : Component
{
    public SceneObject? content;
    public SceneObject? template;
    readonly List<SceneObject> rows = new();

    public int Count => rows.Count;

    /// <summary>The titles shown, in order.</summary>
    public IEnumerable<string> Titles => rows.Select(r => r.GetComponent<Content.AppRowParts>()?.name?.Text ?? "");

    public IReadOnlyList<SceneObject> Rows => rows;

    public void Add(ItemContainer item)
    {
        // Without both objects the item is dropped silently and Count stays the same.
        if (content == null || template == null) return;
        var row = World.Instantiate(template);
        row.SetParent(content, false);
        row.SetActive(true);
        var parts = row.GetComponent<Content.AppRowParts>();
        if (parts?.icon is { } icon) icon.Texture = item.sprite;
        if (parts?.name is { } name) name.Text = item.appName;
        var button = row.GetComponent<UiButton>();
        if (button != null)
        {
            // Held in a local, so a later change to item.btnAction does not alter this row's
            // click.
            var action = item.btnAction;
            button.OnClick = () => { Modules.PlayAudioClipFree(Modules.audioButton, false); action(); };
        }
        rows.Add(row);
    }

    public void Clear()
    {
        // Destroy precedes emptying the list, which holds the references needed.
        foreach (var r in rows) World.Destroy(r);
        rows.Clear();
    }
}
