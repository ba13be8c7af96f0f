/*
 * Finds which characters a font file can draw by walking its raw big-endian bytes, with no font
 * library. Read is the core: it has Parse scan the table directory for the vertical metrics and
 * the character map, then pick one subtable, which Format12 or Format4 expands into the set of
 * code points. Bounds are left to span indexing and checked casts, whose exceptions Read turns
 * into an empty result. Instances are filled only during Read.
 */
namespace Dashling.Engine;

/// <summary>
/// The characters a font file maps to glyphs, read from its character map (TrueType and OpenType files,
/// cmap subtables of format 4 and 12). A damaged or unknown file covers nothing.
/// </summary>
public sealed class FontCoverage
{
    /// <summary>
    /// A set, so a character covered by overlapping segments or groups counts once in Count.
    /// </summary>
    readonly HashSet<int> codepoints = new();

    public static readonly FontCoverage Empty = new();

    public int Count => codepoints.Count;

    public bool Has(int codepoint) => codepoints.Contains(codepoint);

    public IEnumerable<int> Codepoints => codepoints;

    /// <summary>Design units per em, and the line's ascent and descent (descent negative) in them; 0 when unread.</summary>
    public int UnitsPerEm { get; private set; }
    public int Ascent { get; private set; }
    public int Descent { get; private set; }

    /// <summary>
    /// A missing file yields the shared Empty; errors while reading an existing one reach the
    /// caller.
    /// </summary>
    public static FontCoverage FromFile(string path) => File.Exists(path) ? Read(File.ReadAllBytes(path)) : Empty;

    public static FontCoverage Read(ReadOnlySpan<byte> data)
    {
        var c = new FontCoverage();
        try { c.Parse(data); }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentOutOfRangeException or OverflowException)
        {
            // Parse may have stored metrics or characters before it failed, so both are reset and
            // no half-read font gets out.
            c.codepoints.Clear();
            c.UnitsPerEm = c.Ascent = c.Descent = 0;
        }
        return c;
    }

    static int U16(ReadOnlySpan<byte> d, int at) => d[at] << 8 | d[at + 1];
    static int S16(ReadOnlySpan<byte> d, int at) => (short)U16(d, at);
    static long U32(ReadOnlySpan<byte> d, int at) => (long)d[at] << 24 | (long)d[at + 1] << 16 | (long)d[at + 2] << 8 | d[at + 3];

    void Parse(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12) return;
        int tables = U16(d, 4);
        int cmap = -1;
        for (int t = 0; t < tables; t++)
        {
            int rec = 12 + t * 16;
            // An offset above int.MaxValue throws here and ends in Read's catch instead of
            // becoming a negative index.
            int at = checked((int)U32(d, rec + 8));
            if (Tag(d, rec, "cmap")) cmap = at;
            else if (Tag(d, rec, "head")) UnitsPerEm = U16(d, at + 18);
            else if (Tag(d, rec, "hhea")) { Ascent = S16(d, at + 4); Descent = S16(d, at + 6); }
        }
        if (cmap < 0) return;
        int subtables = U16(d, cmap + 2);
        int best = -1, bestRank = 0;
        for (int s = 0; s < subtables; s++)
        {
            int rec = cmap + 4 + s * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int at = cmap + checked((int)U32(d, rec + 4));
            int format = U16(d, at);
            // full Unicode tables before the basic plane's; Windows or Unicode platform only
            int rank = format == 12 && (platform == 0 || platform == 3 && encoding == 10) ? 2
                : format == 4 && (platform == 0 || platform == 3 && encoding is 1 or 0) ? 1 : 0;
            // Strictly greater, so the first of several equally ranked subtables wins and rank 0
            // is never chosen.
            if (rank > bestRank) { bestRank = rank; best = at; }
        }
        if (best < 0) return;
        if (bestRank == 2) Format12(d, best); else Format4(d, best);
    }

    static bool Tag(ReadOnlySpan<byte> d, int at, string tag) =>
        d[at] == tag[0] && d[at + 1] == tag[1] && d[at + 2] == tag[2] && d[at + 3] == tag[3];

    void Format4(ReadOnlySpan<byte> d, int at)
    {
        int segs = U16(d, at + 6) / 2;
        // The extra 2 skips a padding word after the end codes: with 2 segments, starts lie at +
        // 20, deltas at + 24, offsets at + 28.
        int ends = at + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = S16(d, deltas + s * 2), ro = U16(d, offsets + s * 2);
            if (start > end) continue;
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                // Glyph numbers wrap at 16 bits: character 65 with delta -36 gives glyph 29.
                if (ro == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the offsets array, not from
                    // the subtable's start.
                    int g = U16(d, offsets + s * 2 + ro + (cp - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) codepoints.Add(cp);
            }
        }
    }

    void Format12(ReadOnlySpan<byte> d, int at)
    {
        long groups = U32(d, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = checked(at + 16 + (int)g * 12);
            long start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            // Skipping ends past the last Unicode code point also bounds the loop below.
            if (end < start || end > 0x10FFFF) continue;
            for (long cp = start; cp <= end; cp++)
                if (glyph + (cp - start) != 0) codepoints.Add((int)cp);
        }
    }
}
