using Dashling.Engine;

namespace Dashling.Engine.RaylibBackend;

/// <summary>
/// What one drawn frame did with its texts: how many characters came out as the missing-glyph box, and which
/// labels' laid-out text runs out of their rectangle (after their own wrap and best fit) or had a word split.
/// Filled only while set on the host, for a screenshot's report; normal frames never touch it.
/// </summary>
public sealed class TextAudit
{
    // a hair over the layout's own fit tolerance
    const float Slack = 1f;

    public int MissingGlyphs { get; private set; }

    public List<UiLabel> Overflowing { get; } = new();

    public void Clear()
    {
        MissingGlyphs = 0;
        Overflowing.Clear();
    }

    internal void Missing() => MissingGlyphs++;

    internal void Check(UiLabel label, TextBlock tb)
    {
        var box = label.Size;
        if (tb.BrokeWord || tb.Width > box.X + Slack || tb.Height > box.Y + Slack) Overflowing.Add(label);
    }

    /// <summary>Why a label is listed: the text's size against its box.</summary>
    public static string Describe(UiLabel label)
    {
        var tb = label.LayoutText();
        var box = label.Size;
        string split = tb.BrokeWord ? ", a word split" : "";
        return $"{PathOf(label.Object)}: text {tb.Width:0}x{tb.Height:0} in {box.X:0}x{box.Y:0} at size {tb.FontSize:0}{split}: \"{Flat(label.Text)}\"";
    }

    /// <summary>The object's names from the top of its tree, joined by '/'.</summary>
    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var p = o; p != null; p = p.Parent) names.Add(p.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    static string Flat(string s) => s.Replace("\n", "\\n");
}
