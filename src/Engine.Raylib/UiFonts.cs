using Dashling.Engine;
using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>
/// A font file loaded into a glyph atlas. It starts with the Latin, Latin-1, Latin Extended (Vietnamese),
/// general punctuation and Cyrillic characters; any other character a label asks for (Arabic, CJK, ...) is
/// added and the atlas rebuilt before the next frame, so only the glyphs in use take texture space. Only the
/// characters the file's character map has are asked for; the others are left to the fallback chain.
/// </summary>
internal sealed unsafe class UiFont : IFontMetrics
{
    readonly HashSet<int> requested = new();
    readonly Dictionary<int, int> glyphOf = new();
    float[] advances = Array.Empty<float>();
    float fallbackAdvance = 0.5f;

    public UiFont(string path, int loadSize)
    {
        Path = path;
        LoadSize = loadSize;
        AddRange(0x20, 0x7E);
        AddRange(0xA0, 0x24F);      // Latin-1, Latin Extended-A and -B
        AddRange(0x300, 0x323);     // combining accents
        AddRange(0x400, 0x45F);     // Cyrillic
        AddRange(0x1EA0, 0x1EF9);   // Vietnamese
        AddRange(0x2010, 0x2027);   // dashes, quotes, bullets, ellipsis
        requested.Add(0x20AC);      // euro sign
        requested.Add(0x2122);
        Pending = true;
    }

    public string Path { get; }
    public object? Owner { get; init; }
    public int LoadSize { get; }
    public Font Font;

    // Noto Sans's line (ascent 1069, descent 293 per 1000): the face whose letters set the size of a text
    const float ReferenceLine = 1.362f, ReferenceAscent = 1069f / 1362f;

    /// <summary>
    /// A face with a taller line than the reference (Arabic, for its stacked marks) is rasterised larger, so that its
    /// letters match the others' size, and drawn shifted by this many text sizes so that its baseline stays in place.
    /// </summary>
    public float OffsetY { get; private set; }
    float sizeScale = 1f;

    void Measure()
    {
        var c = Coverage;
        if (c.UnitsPerEm <= 0 || c.Ascent - c.Descent <= 0) return;
        float line = (c.Ascent - c.Descent) / (float)c.UnitsPerEm;
        sizeScale = Math.Clamp(line / ReferenceLine, 1f, 2f);
        OffsetY = sizeScale > 1f ? ReferenceAscent - sizeScale * c.Ascent / (float)(c.Ascent - c.Descent) : 0f;
    }
    public bool Loaded { get; private set; }
    public bool Pending { get; private set; }
    int ownVersion;

    /// <summary>Font asked for characters this one lacks.</summary>
    public UiFont? Fallback => Fallbacks.Count > 0 ? Fallbacks[0] : null;

    /// <summary>Fonts asked in turn for characters this one lacks.</summary>
    public List<UiFont> Fallbacks { get; } = new();

    FontCoverage? coverage;

    /// <summary>The characters the file has.</summary>
    public FontCoverage Coverage => coverage ??= FontCoverage.Read(Data ?? Array.Empty<byte>());

    byte[]? Data => data ??= File.Exists(Path) ? File.ReadAllBytes(Path) : null;

    public int Version
    {
        get
        {
            int v = ownVersion;
            for (int i = 0; i < Fallbacks.Count; i++) v += Fallbacks[i].ownVersion;
            return v;
        }
    }

    /// <summary>The first of this font and its fallbacks whose file has <paramref name="codepoint"/>, or null.</summary>
    public UiFont? Covering(int codepoint)
    {
        if (Coverage.Has(codepoint)) return this;
        for (int i = 0; i < Fallbacks.Count; i++) if (Fallbacks[i].Coverage.Has(codepoint)) return Fallbacks[i];
        return null;
    }

    void AddRange(int a, int b) { for (int c = a; c <= b; c++) requested.Add(c); }

    /// <summary>Asks for a character the atlas lacks; true when it was not asked for before (a rebuild is due).</summary>
    public bool Request(int codepoint)
    {
        if (codepoint < 0x20 || !requested.Add(codepoint)) return false;
        if (Coverage.Count > 0 && !Coverage.Has(codepoint)) return false;
        Pending = true;
        return true;
    }

    /// <summary>Glyph index of a character, or -1 when the atlas has none.</summary>
    public int Glyph(int codepoint) => glyphOf.TryGetValue(codepoint, out int g) ? g : -1;

    public float Advance(int codepoint)
    {
        int g = Glyph(codepoint);
        if (g >= 0) return advances[g];
        for (int i = 0; i < Fallbacks.Count; i++)
        {
            var fb = Fallbacks[i];
            if ((g = fb.Glyph(codepoint)) >= 0) return fb.advances[g];
        }
        return fallbackAdvance;
    }

    /// <summary>Builds the atlas with every character asked for so far.</summary>
    public void Reload()
    {
        Rasterise();
        Upload();
    }

    /// <summary>Fonts rasterised at once: each holds its glyphs and atlas in memory until it goes up.</summary>
    const int RasterisedAtOnce = 3;

    /// <summary>
    /// Rebuilds the atlases of several fonts: a few at a time, their glyphs are rasterised and packed on worker
    /// threads (memory and the font files only), and each atlas goes up on this, the window's, thread as soon as it
    /// is packed.
    /// </summary>
    public static void ReloadAll(IReadOnlyList<UiFont> list)
    {
        if (list.Count == 1) { list[0].Reload(); return; }
        if (list.Count == 0) return;
        using var packed = new System.Collections.Concurrent.BlockingCollection<UiFont>();
        var work = Task.Run(() => Parallel.For(0, list.Count, new ParallelOptions { MaxDegreeOfParallelism = RasterisedAtOnce }, i =>
        {
            // a font that failed still goes up, as the built-in font
            try { list[i].Rasterise(); }
            finally { packed.Add(list[i]); }
        }));
        for (int n = 0; n < list.Count; n++) packed.Take().Upload();
        work.Wait();
    }

    /// <summary>The glyphs and their atlas in memory, waiting for <see cref="Upload"/>; null when none were made.</summary>
    Packed? packed;

    sealed class Packed
    {
        public Font Font;
        public Image Atlas;
    }

    /// <summary>The CPU half of <see cref="Reload"/>: touches no GL state, so fonts can rasterise side by side.</summary>
    void Rasterise()
    {
        Discard();
        if (!File.Exists(Path)) return;
        var cover = Coverage;
        var wanted = new List<int>(requested.Count);
        foreach (int c in requested) if (cover.Count == 0 || cover.Has(c)) wanted.Add(c);
        if (wanted.Count == 0) wanted.Add(' ');
        var cps = wanted.ToArray();
        Array.Sort(cps);
        Measure();
        packed = Pack(Data!, cps, (int)MathF.Round(LoadSize * sizeScale), LoadSize);
    }

    void Discard()
    {
        if (packed == null) return;
        Raylib.UnloadImage(packed.Atlas);
        Raylib.UnloadFontData(packed.Font.Glyphs, packed.Font.GlyphCount);
        Raylib.MemFree(packed.Font.Recs);
        packed = null;
    }

    void Upload()
    {
        Pending = false;
        Unload();
        if (!File.Exists(Path))
        {
            Discard();
            Log.Warn($"Font file not found: {System.IO.Path.GetFileName(Path)}; using the built-in font");
            Font = Raylib.GetFontDefault();
            Index(false);
            return;
        }
        if (packed != null)
        {
            Font = packed.Font;
            Font.Texture = AtlasTexture.Load(packed.Atlas);
            Raylib.UnloadImage(packed.Atlas);
            packed = null;
        }
        if (Font.Texture.Id == 0 || Font.GlyphCount == 0)
        {
            if (Font.GlyphCount > 0) Raylib.UnloadFont(Font);
            Log.Warn($"Font could not be loaded: {System.IO.Path.GetFileName(Path)}; using the built-in font");
            Font = Raylib.GetFontDefault();
            Index(false);
            return;
        }
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        Loaded = true;
        Index(true);
    }

    byte[]? data;
    const int Padding = 4;

    /// <summary>
    /// Rasterises the characters and packs them with the skyline packer: the row packer of the plain loader
    /// lets glyphs taller than the size (Vietnamese capitals with stacked accents) run into the next row.
    /// </summary>
    static Packed? Pack(byte[] data, int[] cps, int size, int baseSize)
    {
        var font = new Font { BaseSize = baseSize, GlyphPadding = Padding };
        fixed (byte* d = data)
        fixed (int* cp = cps)
        {
            var glyphs = Raylib.LoadFontData(d, data.Length, size, cp, cps.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, Padding, 1);
            // the packer makes a square of a power of two: the rows below the last glyph are cut off, keeping a
            // multiple of 256 rows so that the mipmaps the text is drawn from hold the same texels as before
            int used = 0;
            for (int i = 0; i < cps.Length; i++) used = Math.Max(used, (int)MathF.Ceiling(recs[i].Y + recs[i].Height) + Padding);
            used = (used + 255) / 256 * 256;
            if (used > 0 && used < atlas.Height)
                Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, used));
            // drawing reads the atlas only: the glyphs' own pictures go
            for (int i = 0; i < cps.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            font.GlyphCount = cps.Length;
            font.Glyphs = glyphs;
            font.Recs = recs;
            var prepared = AtlasTexture.Prepare(atlas);
            Raylib.UnloadImage(atlas);
            return new Packed { Font = font, Atlas = prepared };
        }
    }

    void Index(bool skipMissing)
    {
        glyphOf.Clear();
        int n = Font.GlyphCount;
        if (advances.Length < n) advances = new float[n];
        float baseSize = Math.Max(1, Font.BaseSize);
        for (int i = 0; i < n; i++)
        {
            var g = Font.Glyphs[i];
            var r = Font.Recs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            // a character the file does not have comes back empty
            if (skipMissing && adv <= 0f && r.Width <= 0f && g.Value != ' ') continue;
            advances[i] = adv / baseSize;
            glyphOf[g.Value] = i;
        }
        int x = Glyph('x');
        fallbackAdvance = x >= 0 ? advances[x] : 0.5f;
        ownVersion++;
    }

    /// <summary>Bytes of the loaded atlas with its mipmaps (a third more).</summary>
    public long AtlasBytes => !Loaded ? 0 :
        AtlasTexture.BytesPerTexel(Font.Texture.Format) * Font.Texture.Width * Font.Texture.Height * 4 / 3;

    public void Unload()
    {
        if (Loaded) Raylib.UnloadFont(Font);
        Loaded = false;
        Font = default;
    }
}
