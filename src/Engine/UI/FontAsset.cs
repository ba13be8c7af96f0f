namespace Dashling.Engine;

/// <summary>Glyph widths of a loaded font, supplied by the backend; text layout measures with them.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of <paramref name="codepoint"/> at a font size of 1.</summary>
    float Advance(int codepoint);

    /// <summary>Bumped whenever the widths change (the backend reloaded the font with more glyphs).</summary>
    int Version { get; }
}

/// <summary>A font file under assets/fonts, by name; the backend loads it.</summary>
public sealed class FontAsset
{
    public FontAsset(string name, string file) { Name = name; File = file; }

    public string Name { get; }

    /// <summary>File name relative to the assets/fonts folder.</summary>
    public string File { get; }

    /// <summary>The backend's loaded font.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Widths of the loaded font; until the backend loads it, text is measured with <see cref="ApproximateFontMetrics"/>.</summary>
    public IFontMetrics? Metrics { get; set; }

    internal IFontMetrics EffectiveMetrics => Metrics ?? ApproximateFontMetrics.Instance;

    /// <summary>Display face (titles, numbers, buttons): used by labels that name no font.</summary>
    public static FontAsset Default { get; set; } = new("Display", "Comfortaa-Bold.ttf");

    /// <summary>Where the backend takes characters a label's font lacks (Latin in an Arabic font, say).</summary>
    public static FontAsset Fallback { get; set; } = new("Text", "NotoSans-Regular.ttf");

    /// <summary>
    /// Fonts tried, in order, for a character a label's font lacks (names from elsewhere can be in any script);
    /// a character none of them has is drawn as a box. Starts with <see cref="Fallback"/>.
    /// </summary>
    public static IReadOnlyList<FontAsset> FallbackChain { get; set; } = new[] { Fallback };

    readonly HashSet<int> required = new();
    static readonly List<FontAsset> withRequired = new();

    /// <summary>Characters the backend is to have ready before the next frame is drawn (a language's texts, say).</summary>
    public void Require(IEnumerable<int> codepoints)
    {
        bool added = false;
        lock (required)
            foreach (int cp in codepoints) added |= required.Add(cp);
        if (added) lock (withRequired) if (!withRequired.Contains(this)) withRequired.Add(this);
    }

    /// <summary>
    /// Every character asked for through <see cref="Require"/> so far, as a copy: fonts are shared by every game in
    /// the process, and another may be asking for more while this is read.
    /// </summary>
    public int[] Required
    {
        get { lock (required) return required.ToArray(); }
    }

    /// <summary>Hands the fonts with characters required since the last call to <paramref name="take"/> (the backend, before drawing).</summary>
    public static void TakeRequired(Action<FontAsset> take)
    {
        lock (withRequired)
        {
            for (int i = 0; i < withRequired.Count; i++) take(withRequired[i]);
            withRequired.Clear();
        }
    }

    public override string ToString() => Name;
}

/// <summary>Stand-in widths for headless runs: a fixed width per character class, so layout stays deterministic.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public int Version => 0;

    public float Advance(int cp)
    {
        if (cp == ' ') return 0.3f;
        if (cp >= 0x0300 && cp <= 0x036F) return 0f;          // combining marks
        if (cp >= 0x2E80 && cp <= 0xD7FF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFF60) return 1f;
        return 0.55f;
    }
}
