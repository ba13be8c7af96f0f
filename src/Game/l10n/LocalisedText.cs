using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Keeps a label in the current language: its text is entry <see cref="Modules.indexLanguage"/> of
/// <see cref="key"/>, in font set A (or B for notes). Refreshed whenever the label is shown, and on every label of
/// the world by <see cref="RefreshAll"/> when the language changes.
/// </summary>
public sealed class LocalisedText : Component
{
    public List<string>? key;
    /// <summary>Font set B (notes and descriptions) instead of A.</summary>
    public bool notes;

    static readonly List<LocalisedText> found = new();

    /// <summary>Gives <paramref name="label"/> the text of <paramref name="key"/>, now and at every change of language.</summary>
    public static LocalisedText Attach(UiLabel label, List<string> key, bool notes = false)
    {
        var t = label.Object.GetComponent<LocalisedText>() ?? label.Object.AddComponent<LocalisedText>();
        t.key = key;
        t.notes = notes;
        t.Refresh();
        return t;
    }

    /// <summary>Sets the font and the text of the current language.</summary>
    public void Refresh()
    {
        var label = ObjectOrNull?.GetComponent<UiLabel>();
        if (label == null || key == null) return;
        var font = notes ? AllLanguages.FontB() : AllLanguages.FontA();
        if (font != null) label.Font = font;
        label.Text = AllLanguages.Text(key);
    }

    /// <summary>Refreshes every such label of <paramref name="world"/>, shown or not.</summary>
    public static void RefreshAll(World world)
    {
        foreach (var root in world.Roots)
        {
            found.Clear();
            root.GetComponentsInChildren(found, true);
            foreach (var t in found) t.Refresh();
        }
        found.Clear();
    }

    protected override void OnEnable() => Refresh();
}
