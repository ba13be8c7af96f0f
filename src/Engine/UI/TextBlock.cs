namespace Dashling.Engine;

public enum TextAlignH { Left, Center, Right }
public enum TextAlignV { Top, Middle, Bottom }

/// <summary>Characters [Start, Start + Length) of the shown text drawn in a colour set by a tag.</summary>
public readonly record struct TextColorRun(int Start, int Length, Color4 Color);

/// <summary>One laid-out line: characters [Start, End) of the shown text, trailing blanks excluded, and its width.</summary>
public readonly record struct TextLine(int Start, int End, float Width);

/// <summary>
/// The shown characters of a text (colour tags taken out) and their lines at a size and box width.
/// Parsing happens only when the text changes and layout only when one of its inputs changes, into
/// buffers that are reused, so an unchanged label costs nothing per frame.
/// </summary>
/// <remarks>
/// Tags: &lt;color=NAME&gt; or &lt;color=#RRGGBB[AA]&gt; (optionally quoted) up to &lt;/color&gt;, nested.
/// A tag that is not one of these (unknown name, bad value, other tags) is shown as text; an unclosed
/// colour tag colours to the end; a stray &lt;/color&gt; is dropped.
/// </remarks>
public sealed class TextBlock
{
    const int MaxDepth = 16;

    int[] cps = new int[32];
    int count;
    TextColorRun[] runs = new TextColorRun[4];
    int runCount;
    TextLine[] lines = new TextLine[4];
    int lineCount;
    readonly Color4[] stack = new Color4[MaxDepth];
    int[] order = Array.Empty<int>(), scratchA = Array.Empty<int>(), scratchB = Array.Empty<int>();
    byte[] levels = Array.Empty<byte>();
    bool hasArabic;

    // the last text given: a string, or (parsedText null) the characters kept in source
    string? parsedText;
    char[] source = new char[16];
    int sourceLength;
    bool parsedRich, parsed;

    IFontMetrics? kMetrics;
    int kMetricsVersion;
    float kSize, kWidth, kHeight, kSpacing, kMin;
    bool kWrap, kFit, laidOut;

    /// <summary>Bumped whenever the shown characters or the lines change.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<int> Codepoints => cps.AsSpan(0, count);
    public int Length => count;
    public ReadOnlySpan<TextColorRun> Runs => runs.AsSpan(0, runCount);
    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, lineCount);

    /// <summary>The text holds right-to-left script: Arabic letters are shaped and lines reordered for display.</summary>
    public bool HasRightToLeft => hasArabic;

    /// <summary>The first strong character reads right to left.</summary>
    public bool RightToLeftBase { get; private set; }

    /// <summary>Logical index of the character drawn at visual position <paramref name="position"/> of its line (left to right).</summary>
    public int VisualIndex(int position) => hasArabic ? order[position] : position;

    /// <summary>The character drawn for logical index <paramref name="i"/> of a laid-out line: a bracket in right-to-left text mirrored.</summary>
    public int GlyphAt(int i) => hasArabic && (levels[i] & 1) == 1 ? ArabicText.Mirrored(cps[i]) : cps[i];

    /// <summary>Size the text was laid out at (below the asked size when best fit shrank it).</summary>
    public float FontSize { get; private set; }
    /// <summary>Distance between the tops of two lines.</summary>
    public float LineAdvance { get; private set; }
    /// <summary>Widest line.</summary>
    public float Width { get; private set; }
    /// <summary>Height of all lines: one font size for the first, one line advance for each further line.</summary>
    public float Height { get; private set; }

    /// <summary>The last layout had to split a word that does not fit the width on a line of its own.</summary>
    public bool BrokeWord { get; private set; }

    /// <summary>Line height as a multiple of the font size at a line spacing of 1.</summary>
    public const float BaseLineHeight = 1.2f;

    /// <summary>Takes a new text; returns true when the shown characters were parsed again.</summary>
    public bool SetText(string? text, bool richText)
    {
        text ??= "";
        if (parsed && ReferenceEquals(text, parsedText) && richText == parsedRich) return false;
        if (parsed && richText == parsedRich && string.Equals(text, parsedText, StringComparison.Ordinal))
        {
            parsedText = text;
            return false;
        }
        parsedText = text;
        parsedRich = richText;
        parsed = true;
        Parse(text, richText);
        laidOut = false;
        Version++;
        return true;
    }

    /// <summary>
    /// Takes a new text from characters the caller owns (a reused buffer); returns true when the shown characters
    /// were parsed again. The characters are compared with the last ones given, so an unchanged text costs no parse.
    /// </summary>
    public bool SetText(ReadOnlySpan<char> text, bool richText)
    {
        if (parsed && parsedText == null && richText == parsedRich && text.SequenceEqual(source.AsSpan(0, sourceLength))) return false;
        if (source.Length < text.Length) source = new char[Math.Max(text.Length, source.Length * 2)];
        text.CopyTo(source);
        sourceLength = text.Length;
        parsedText = null;
        parsedRich = richText;
        parsed = true;
        Parse(text, richText);
        laidOut = false;
        Version++;
        return true;
    }

    /// <summary>The shown text as a string (allocates; for tests and tools).</summary>
    public string DisplayText()
    {
        var sb = new System.Text.StringBuilder(count);
        for (int i = 0; i < count; i++) sb.Append(char.ConvertFromUtf32(cps[i]));
        return sb.ToString();
    }

    /// <summary>Colour of character <paramref name="index"/>: the innermost tag's colour, or <paramref name="baseColor"/>.</summary>
    public Color4 ColorAt(int index, Color4 baseColor)
    {
        for (int i = 0; i < runCount; i++)
        {
            var r = runs[i];
            if (index >= r.Start && index < r.Start + r.Length) return r.Color;
        }
        return baseColor;
    }

    // ---- parsing --------------------------------------------------------------------------

    void Parse(ReadOnlySpan<char> s, bool rich)
    {
        count = 0;
        runCount = 0;
        hasArabic = false;
        RightToLeftBase = false;
        int depth = 0, overflow = 0, segStart = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (rich && ch == '<' && TryTag(s, i, out int end, out bool closing, out Color4 color))
            {
                if (depth > 0 && count > segStart) AddRun(segStart, count - segStart, stack[depth - 1]);
                if (closing)
                {
                    if (overflow > 0) overflow--;
                    else if (depth > 0) depth--;
                }
                else if (depth < MaxDepth) stack[depth++] = color;
                else overflow++;
                segStart = count;
                i = end;
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, s[i + 1]);
                i++;
            }
            if (cp == '\r') continue;
            if (count == cps.Length) Array.Resize(ref cps, cps.Length * 2);
            if (cp >= 0x0600 && ArabicText.IsArabic(cp)) hasArabic = true;
            cps[count++] = cp;
        }
        if (depth > 0 && count > segStart) AddRun(segStart, count - segStart, stack[depth - 1]);
        if (hasArabic) ShapeArabic();
    }

    void ShapeArabic()
    {
        if (scratchA.Length < count) { scratchA = new int[cps.Length]; scratchB = new int[cps.Length]; }
        int n = ArabicText.Shape(cps, count, scratchA, scratchB);
        for (int i = 0; i < runCount; i++)
        {
            var r = runs[i];
            int start = scratchA[r.Start], end = scratchA[r.Start + r.Length - 1] + 1;
            runs[i] = new TextColorRun(start, end - start, r.Color);
        }
        count = n;
        RightToLeftBase = ArabicText.StartsRightToLeft(Codepoints);
    }

    void AddRun(int start, int length, Color4 color)
    {
        if (runCount > 0)
        {
            var last = runs[runCount - 1];
            if (last.Start + last.Length == start && last.Color == color)
            {
                runs[runCount - 1] = new TextColorRun(last.Start, last.Length + length, color);
                return;
            }
        }
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new TextColorRun(start, length, color);
    }

    /// <summary>Reads a colour tag starting at s[i] == '&lt;'; <paramref name="end"/> is the index of its '&gt;'.</summary>
    static bool TryTag(ReadOnlySpan<char> s, int i, out int end, out bool closing, out Color4 color)
    {
        end = -1; closing = false; color = default;
        int close = s[(i + 1)..].IndexOf('>');
        if (close < 0) return false;
        close += i + 1;
        var body = s.Slice(i + 1, close - i - 1);
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            closing = true; end = close;
            return true;
        }
        if (body.Length <= 6 || !body[..6].Equals("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = body[6..];
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!TryColor(value, out color)) return false;
        end = close;
        return true;
    }

    static readonly (string Name, uint Rgb)[] Named =
    {
        ("black", 0x000000), ("blue", 0x0000FF), ("brown", 0xA52A2A), ("cyan", 0x00FFFF), ("aqua", 0x00FFFF),
        ("darkblue", 0x0000A0), ("fuchsia", 0xFF00FF), ("green", 0x008000), ("grey", 0x808080), ("gray", 0x808080),
        ("lightblue", 0xADD8E6), ("lime", 0x00FF00), ("magenta", 0xFF00FF), ("maroon", 0x800000), ("navy", 0x000080),
        ("olive", 0x808000), ("orange", 0xFFA500), ("purple", 0x800080), ("red", 0xFF0000), ("silver", 0xC0C0C0),
        ("teal", 0x008080), ("white", 0xFFFFFF), ("yellow", 0xFFFF00),
    };

    /// <summary>A colour name of the tag table or #RRGGBB / #RRGGBBAA.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color4 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            uint v = 0;
            foreach (char c in hex)
            {
                int d = c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;
                if (d < 0) return false;
                v = v << 4 | (uint)d;
            }
            if (hex.Length == 6) v = v << 8 | 0xFF;
            color = Color4.FromBytes((int)(v >> 24), (int)(v >> 16 & 0xFF), (int)(v >> 8 & 0xFF), (int)(v & 0xFF));
            return true;
        }
        foreach (var (name, rgb) in Named)
        {
            if (!value.Equals(name, StringComparison.OrdinalIgnoreCase)) continue;
            color = Color4.FromBytes((int)(rgb >> 16), (int)(rgb >> 8 & 0xFF), (int)(rgb & 0xFF));
            return true;
        }
        return false;
    }

    // ---- layout ---------------------------------------------------------------------------

    /// <summary>
    /// Breaks the text into lines for a box of <paramref name="width"/> x <paramref name="height"/>. With
    /// <paramref name="bestFit"/> the size shrinks (whole steps, not below <paramref name="minSize"/>) until the
    /// text fits the box without breaking a word.
    /// </summary>
    public void Layout(IFontMetrics metrics, float fontSize, float width, float height, bool wrap, bool bestFit = false,
        float minSize = 8f, float lineSpacing = 1f)
    {
        if (laidOut && ReferenceEquals(metrics, kMetrics) && metrics.Version == kMetricsVersion && fontSize == kSize &&
            width == kWidth && height == kHeight && wrap == kWrap && bestFit == kFit && minSize == kMin && lineSpacing == kSpacing)
            return;
        kMetrics = metrics; kMetricsVersion = metrics.Version; kSize = fontSize; kWidth = width; kHeight = height;
        kWrap = wrap; kFit = bestFit; kMin = minSize; kSpacing = lineSpacing; laidOut = true;
        Version++;

        fontSize = MathF.Max(fontSize, 0f);
        bool brokeWord = LayoutAt(metrics, fontSize, width, wrap, lineSpacing);
        if (!bestFit || Fits(width, height, brokeWord)) { OrderLines(); return; }
        int lo = (int)MathF.Ceiling(MathF.Max(1f, minSize)), hi = (int)MathF.Floor(fontSize) - 1, best = lo;
        if (hi >= fontSize) hi = (int)fontSize - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            brokeWord = LayoutAt(metrics, mid, width, wrap, lineSpacing);
            if (Fits(width, height, brokeWord)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        if (best > fontSize) best = (int)fontSize;
        LayoutAt(metrics, MathF.Min(best, fontSize), width, wrap, lineSpacing);
        OrderLines();
    }

    void OrderLines()
    {
        if (!hasArabic) return;
        if (order.Length < count) { order = new int[cps.Length]; levels = new byte[cps.Length]; }
        for (int i = 0; i < lineCount; i++)
        {
            var l = lines[i];
            ArabicText.Order(Codepoints, l.Start, l.End, RightToLeftBase, order, levels);
        }
        // characters outside every line (line breaks, trailing blanks) keep their place
        int li = 0;
        for (int i = 0; i < count; i++)
        {
            while (li < lineCount && lines[li].End <= i) li++;
            if (li >= lineCount || i < lines[li].Start) order[i] = i;
        }
    }

    bool Fits(float width, float height, bool brokeWord) =>
        !brokeWord && Width <= width + 0.5f && Height <= height + 0.5f;

    static bool BreaksAnywhere(int c) =>
        c >= 0x2E80 && c <= 0x9FFF || c >= 0xAC00 && c <= 0xD7AF || c >= 0xF900 && c <= 0xFAFF || c >= 0xFF00 && c <= 0xFFEF;

    /// <summary>Greedy line breaking at blanks (and between CJK characters); returns true when a word had to be split.</summary>
    bool LayoutAt(IFontMetrics m, float size, float width, bool wrap, float lineSpacing)
    {
        FontSize = size;
        LineAdvance = size * BaseLineHeight * lineSpacing;
        lineCount = 0;
        Width = 0f;
        bool broke = false;
        int lineStart = 0, bEnd = -1, bNext = -1;
        float x = 0f, bX = 0f, bXNext = 0f;
        for (int i = 0; i < count; i++)
        {
            int c = cps[i];
            if (c == '\n')
            {
                AddLine(m, size, lineStart, i, x);
                lineStart = i + 1; x = 0f; bEnd = -1;
                continue;
            }
            float a = m.Advance(c) * size;
            if (i > lineStart && c != ' ' && (BreaksAnywhere(c) || BreaksAnywhere(cps[i - 1])))
            {
                bEnd = i; bNext = i; bX = x; bXNext = x;
            }
            if (wrap && c != ' ' && i > lineStart && x + a > width + 0.01f)
            {
                if (bEnd > lineStart)
                {
                    AddLine(m, size, lineStart, bEnd, bX);
                    x -= bXNext;
                    lineStart = bNext;
                }
                else
                {
                    AddLine(m, size, lineStart, i, x);
                    lineStart = i; x = 0f;
                    broke = true;
                }
                bEnd = -1;
            }
            if (c == ' ') { bEnd = i; bNext = i + 1; bX = x; bXNext = x + a; }
            x += a;
        }
        AddLine(m, size, lineStart, count, x);
        Height = lineCount == 0 ? 0f : size + (lineCount - 1) * LineAdvance;
        BrokeWord = broke;
        return broke;
    }

    void AddLine(IFontMetrics m, float size, int start, int end, float width)
    {
        while (end > start && cps[end - 1] == ' ') { end--; width -= m.Advance(' ') * size; }
        if (width < 0f) width = 0f;
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new TextLine(start, end, width);
        if (width > Width) Width = width;
    }

    /// <summary>Horizontal start of a line inside a box of <paramref name="boxWidth"/> for the alignment.</summary>
    public float LineOffset(int line, TextAlignH align, float boxWidth) => align switch
    {
        TextAlignH.Left => 0f,
        TextAlignH.Right => boxWidth - lines[line].Width,
        _ => (boxWidth - lines[line].Width) * 0.5f,
    };

    /// <summary>Top of the first line inside a box of <paramref name="boxHeight"/> for the alignment.</summary>
    public float BlockOffset(TextAlignV align, float boxHeight) => align switch
    {
        TextAlignV.Top => 0f,
        TextAlignV.Bottom => boxHeight - Height,
        _ => (boxHeight - Height) * 0.5f,
    };
}
