namespace Dashling.Engine;

/// <summary>
/// Arabic for a plain glyph renderer: letters become their joined presentation forms (isolated, final,
/// initial, medial; lam-alef ligatures), and lines get a visual order in which right-to-left runs read from
/// the right while numbers and Latin words inside them keep reading from the left.
/// </summary>
internal static class ArabicText
{
    // presentation form of each letter 0x0621..0x064A (isolated form; +1 final, +2 initial, +3 medial) and its form count
    static readonly ushort[] FormBase =
    {
        0xFE80, 0xFE81, 0xFE83, 0xFE85, 0xFE87, 0xFE89, 0xFE8D, 0xFE8F, 0xFE93, 0xFE95, 0xFE99, 0xFE9D, 0xFEA1, 0xFEA5,
        0xFEA9, 0xFEAB, 0xFEAD, 0xFEAF, 0xFEB1, 0xFEB5, 0xFEB9, 0xFEBD, 0xFEC1, 0xFEC5, 0xFEC9, 0xFECD,
        0, 0, 0, 0, 0, 0,   // 0x063B..0x0640
        0xFED1, 0xFED5, 0xFED9, 0xFEDD, 0xFEE1, 0xFEE5, 0xFEE9, 0xFEED, 0xFEEF, 0xFEF1,
    };

    static readonly byte[] Forms =
    {
        1, 2, 2, 2, 2, 4, 2, 4, 2, 4, 4, 4, 4, 4,
        2, 2, 2, 2, 4, 4, 4, 4, 4, 4, 4, 4,
        0, 0, 0, 0, 0, 0,
        4, 4, 4, 4, 4, 4, 4, 2, 2, 4,
    };

    public static bool IsArabic(int c) =>
        c >= 0x0600 && c <= 0x06FF || c >= 0x0750 && c <= 0x077F || c >= 0xFB50 && c <= 0xFDFF || c >= 0xFE70 && c <= 0xFEFF;

    static bool IsMark(int c) => c >= 0x064B && c <= 0x065F || c == 0x0670;

    /// <summary>Joining forms of a letter: 4 dual-joining (and the tatweel), 2 joining only backwards, 1 none, 0 not a letter.</summary>
    static int FormCount(int c) => c >= 0x0621 && c <= 0x064A ? Forms[c - 0x0621] : c == 0x0640 ? 4 : 0;

    static bool IsAlef(int c) => c == 0x0622 || c == 0x0623 || c == 0x0625 || c == 0x0627;

    /// <summary>
    /// Shapes cps[0..count) in place (<paramref name="original"/> is scratch of the same length); returns the new
    /// count and fills map[old index] = new index (an alef taken into a lam-alef maps to the ligature).
    /// </summary>
    public static int Shape(int[] cps, int count, int[] map, int[] original)
    {
        Array.Copy(cps, original, count);
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            int c = original[i];
            int n = FormCount(c);
            if (n == 0 || c == 0x0640) { map[i] = w; cps[w++] = c; continue; }
            int prev = -1;
            for (int k = i - 1; k >= 0; k--) { if (!IsMark(original[k])) { prev = original[k]; break; } }
            bool joinPrev = prev >= 0 && FormCount(prev) == 4;
            int nextIndex = -1;
            for (int k = i + 1; k < count; k++) { if (!IsMark(original[k])) { nextIndex = k; break; } }
            int next = nextIndex >= 0 ? original[nextIndex] : -1;
            if (c == 0x0644 && next >= 0 && IsAlef(next))
            {
                int lig = next switch { 0x0622 => 0xFEF5, 0x0623 => 0xFEF7, 0x0625 => 0xFEF9, _ => 0xFEFB };
                map[i] = w;
                cps[w++] = joinPrev ? lig + 1 : lig;
                for (int k = i + 1; k < nextIndex; k++) { map[k] = w; cps[w++] = original[k]; }
                map[nextIndex] = w - 1;
                i = nextIndex;
                continue;
            }
            bool joinNext = n == 4 && next >= 0 && FormCount(next) >= 2;
            int form = n == 1 ? 0 : n == 2 ? (joinPrev ? 1 : 0) : joinPrev && joinNext ? 3 : joinPrev ? 1 : joinNext ? 2 : 0;
            map[i] = w;
            cps[w++] = FormBase[c - 0x0621] + form;
        }
        return w;
    }

    enum Dir : byte { Neutral, Left, Right, Number }

    static Dir Direction(int c)
    {
        if (c >= '0' && c <= '9' || c >= 0x0660 && c <= 0x0669 || c >= 0x06F0 && c <= 0x06F9) return Dir.Number;
        if (IsArabic(c)) return IsMark(c) ? Dir.Neutral : Dir.Right;
        if (c < 0x80) return c >= 'A' && c <= 'Z' || c >= 'a' && c <= 'z' ? Dir.Left : Dir.Neutral;
        return c > 0xFFFF || char.IsLetter((char)c) ? Dir.Left : Dir.Neutral;
    }

    // for blanks and punctuation, a number counts as right to left
    static Dir Strength(int c) { var d = Direction(c); return d == Dir.Number ? Dir.Right : d; }

    /// <summary>Whether the first strong character of the text reads right to left.</summary>
    public static bool StartsRightToLeft(ReadOnlySpan<int> cps)
    {
        foreach (int c in cps)
        {
            var d = Direction(c);
            if (d == Dir.Left || d == Dir.Right) return d == Dir.Right;
        }
        return false;
    }

    /// <summary>The glyph a paired bracket shows in right-to-left text: its mirror image; other characters as they are.</summary>
    public static int Mirrored(int c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        '\u00AB' => '\u00BB', '\u00BB' => '\u00AB', '\u2039' => '\u203A', '\u203A' => '\u2039',
        _ => c,
    };

    /// <summary>Writes the visual order (logical indices, left to right) of characters [start, end) into order[start..end).</summary>
    public static void Order(ReadOnlySpan<int> cps, int start, int end, bool rtlBase, int[] order, byte[] levels)
    {
        var lastStrong = rtlBase ? Dir.Right : Dir.Left;
        for (int i = start; i < end; i++)
        {
            var d = Direction(cps[i]);
            int level;
            if (d == Dir.Number)
                // numbers read left to right, one level above the right-to-left text around them
                level = rtlBase || lastStrong == Dir.Right ? 2 : 0;
            else
            {
                if (d == Dir.Neutral)
                {
                    // a blank between two characters of one direction takes it; otherwise the line's
                    Dir before = Dir.Neutral, after = Dir.Neutral;
                    for (int k = i - 1; k >= start && before == Dir.Neutral; k--) before = Strength(cps[k]);
                    for (int k = i + 1; k < end && after == Dir.Neutral; k++) after = Strength(cps[k]);
                    d = before == after && before != Dir.Neutral ? before : rtlBase ? Dir.Right : Dir.Left;
                }
                else lastStrong = d;
                level = d == Dir.Right ? 1 : rtlBase ? 2 : 0;
            }
            levels[i] = (byte)level;
            order[i] = i;
        }
        int max = 0;
        for (int i = start; i < end; i++) if (levels[i] > max) max = levels[i];
        for (int lvl = max; lvl >= 1; lvl--)
        {
            int i = start;
            while (i < end)
            {
                if (levels[order[i]] < lvl) { i++; continue; }
                int j = i;
                while (j < end && levels[order[j]] >= lvl) j++;
                Array.Reverse(order, i, j - i);
                i = j;
            }
        }
    }
}
