/*
 * Turns the laid-out UI of a world into textured quads in raylib's batch, once per Draw call. Draw
 * first rebuilds fonts with newly requested characters, then lays out the canvases and walks their
 * elements, setting the clip and calling the drawing method for each type. Shapes go out through
 * Emit and text through DrawRun, and both use Bind, which tracks the texture and shader in use. A
 * character missing from the atlases is requested while drawing and appears after the rebuild in
 * the next Draw. Fonts and textures stay cached until Unload.
 */
using System.Numerics;
using Dashling.Engine;
using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>
/// Draws the overlay canvases of a world over the 3D view: every active canvas in sort order, its elements in
/// tree order with their tints multiplied down the tree, clipped to the scroll views above them. Shapes, glyphs
/// and textures all go through one quad batch, transformed by each element's full 2D placement (so spinning
/// and scaled widgets draw right). Nothing is allocated per frame once fonts and textures are loaded.
/// </summary>
public sealed unsafe class UiRenderer
{
    /// <summary>
    /// Keyed by file name, so assets naming the same file share one UiFont; fontList holds the same
    /// fonts for walking by index. Create adds to both.
    /// </summary>
    readonly Dictionary<string, UiFont> fonts = new(StringComparer.Ordinal);
    readonly List<UiFont> fontList = new();
    /// <summary>
    /// Keyed by reference, not by content. Version is the one last uploaded, and TextureOf compares
    /// it to see whether the pixels have changed.
    /// </summary>
    readonly Dictionary<Texture, (Texture2D Tex, int Version)> textures = new(ReferenceEqualityComparer.Instance);
    readonly UiShapeBuilder shapes = new();
    /// <summary>
    /// Scratch space shared by images, carets and sliders: what is built in it must be emitted
    /// before the next shape is built.
    /// </summary>
    readonly UiMesh mesh = new();
    /// <summary>
    /// Together with offset this maps canvas units to pixels: pixel = canvas * scale + offset. Draw
    /// sets both for the frame.
    /// </summary>
    float scale;
    Vector2 offset;
    int screenW, screenH;
    bool scissorOn;
    /// <summary>
    /// The clip in force, as left, top, right and bottom in pixels; it has meaning while scissorOn
    /// is true.
    /// </summary>
    Vector4 scissor;
    /// <summary>
    /// The current canvas's area on the screen in pixels, which bounds the clip of each of its
    /// elements.
    /// </summary>
    Vector4 canvasClip;

    public UiRenderer(string fontsFolder) { FontsFolder = fontsFolder; }

    /// <summary>Last frame: elements drawn, their quads, and the batches they went out in (a change of texture or clip starts one).</summary>
    public int Pieces { get; private set; }
    /// <summary>
    /// A triangle of a shape counts as one quad, because Emit sends it with a repeated corner.
    /// </summary>
    public int Quads { get; private set; }
    public int Batches { get; private set; }
    /// <summary>
    /// The texture Bind last saw. uint.MaxValue stands for none: it is set at the start of a frame
    /// and after a clip change, so that the next Bind counts a new batch.
    /// </summary>
    uint lastTexture;

    /// <summary>
    /// Binds a texture for the quads that follow, counting a batch when it differs from the last one. Quads on the
    /// blank white texture (shapes) go through a program that does not sample it: the picture is the same.
    /// </summary>
    void Bind(uint tex)
    {
        if (tex != lastTexture)
        {
            Batches++;
            lastTexture = tex;
            bool blank = tex == Rlgl.GetTextureIdDefault();
            // The shader is switched when the kind of texture changes, not with each texture,
            // because a switch makes raylib flush its batch.
            if (blank != untexturedOn)
            {
                if (blank) Raylib.BeginShaderMode(untextured ??= Raylib.LoadShaderFromMemory(UntexturedVertex, UntexturedFragment));
                else Raylib.EndShaderMode();
                untexturedOn = blank;
            }
        }
        // Needed even when the texture is unchanged, because Emit and DrawRun reset it to 0 when
        // they finish.
        Rlgl.SetTexture(tex);
    }

    /// <summary>
    /// Compiled at the first shape drawn, then kept until Unload.
    /// </summary>
    Shader? untextured;
    bool untexturedOn;

    /// <summary>
    /// vertexPosition, vertexColor and mvp are the names raylib looks up when it loads a shader;
    /// under other names the batch's data would not reach it.
    /// </summary>
    const string UntexturedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // the default program multiplies by the blank texture's texel, which is exactly 1
    const string UntexturedFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Set, the frames drawn note their missing glyphs and overflowing labels into it.</summary>
    public TextAudit? Audit { get; set; }

    public string FontsFolder { get; }

    /// <summary>Loaded font atlases and their bytes.</summary>
    public (int Count, long Bytes) FontMemory
    {
        // AtlasBytes is 0 for a font that is not loaded or fell back to the built-in one, so
        // neither is counted.
        get
        {
            long b = 0;
            int n = 0;
            foreach (var f in fontList) if (f.AtlasBytes > 0) { n++; b += f.AtlasBytes; }
            return (n, b);
        }
    }

    /// <summary>Overlay pictures on the GPU and their bytes.</summary>
    public (int Count, long Bytes) TextureMemory
    {
        get
        {
            long b = 0;
            // Four bytes per pixel and no mipmaps, as TextureOf uploads them: a 256x256 picture
            // takes 262,144 bytes. The long factor keeps the product from overflowing an int.
            foreach (var (tex, _) in textures.Values) b += 4L * tex.Width * tex.Height;
            return (textures.Count, b);
        }
    }

    /// <summary>Pixel size glyphs are rasterised at; text is drawn scaled from it (mipmapped below it).</summary>
    public int FontLoadSize { get; set; } = 64;

    /// <summary>Draws every active canvas, scaled from the reference screen to <paramref name="screenWidth"/> x <paramref name="screenHeight"/>.</summary>
    public void Draw(World world, int screenWidth, int screenHeight)
    {
        var sys = world.GetSystem<UiSystem>();
        // Returning here leaves Pieces, Quads and Batches at the values of the last frame drawn.
        if (sys == null || screenWidth <= 0 || screenHeight <= 0) return;
        // Comes before the pending fonts are gathered, so that required characters enter the atlas
        // in this frame. The delegate is kept in a field to avoid allocating one per frame.
        FontAsset.TakeRequired(prepareFont ??= PrepareFont);
        pendingFonts.Clear();
        for (int i = 0; i < fontList.Count; i++) if (fontList[i].Pending) pendingFonts.Add(fontList[i]);
        // Must come before Layout: a rebuild changes glyph indices and advances, and text has to
        // be measured and drawn with the same ones.
        if (pendingFonts.Count > 0) UiFont.ReloadAll(pendingFonts);

        sys.Layout(screenWidth, screenHeight);
        screenW = screenWidth; screenH = screenHeight;
        scale = Canvas.ScaleFor(screenWidth, screenHeight);
        offset = Canvas.OffsetFor(screenWidth, screenHeight);
        shapes.PixelsPerUnit = scale;
        double realTime = world.Clock.RealTime;

        // Batched quads are drawn with the state in force when they are flushed, so whatever is
        // waiting goes out before culling and depth testing are turned off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Pieces = Quads = Batches = 0;
        lastTexture = uint.MaxValue;
        var list = sys.DrawList;
        var canvases = sys.Canvases;
        var size = sys.CanvasSize;
        bool ring = sys.Focus.PrepareRing(out var ringCanvas, out var outerRing, out var innerRing);
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            var s0 = offset; var s1 = offset + size * scale;
            canvasClip = new Vector4(s0.X, s0.Y, s1.X, s1.Y);
            var (start, end) = sys.RangeOf(canvas);
            for (int i = start; i < end && i < list.Count; i++)
            {
                var e = list[i];
                // Tested before SetClip, so an invisible element does not cost a clip change and
                // with it a flush.
                if (!e.IsActiveAndEnabled || e.EffectiveTint.A <= 0.002f) continue;
                SetClip(e);
                Pieces++;
                // Row vectors apply from left to right: element to canvas, then scale, then
                // offset. With scale 2 and offset 10, canvas x = 50 lands on pixel 110; swapping
                // the last two would scale the offset as well.
                var m = e.LocalToCanvas * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
                // An element of another type draws nothing here, yet it has been counted in
                // Pieces.
                switch (e)
                {
                    case UiImage img: DrawImage(img, m); break;
                    case UiLabel label: DrawLabel(label, m); break;
                    case UiTextField field: DrawField(field, m, realTime); break;
                    case UiSlider slider: if (slider.DrawSelf) DrawSlider(slider, m); break;
                }
            }
            // the focus goes over its own canvas, under any drawn above it
            if (ring && canvas == ringCanvas) { DrawRing(outerRing); DrawRing(innerRing); }
        }
        EndClip();
        if (untexturedOn) { Raylib.EndShaderMode(); untexturedOn = false; }
        // Flushes the UI's last quads while culling and depth testing are still off; after the two
        // lines below they would be subject to both.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>
    /// The ring images are drawn apart from the element loop, so they need their own clip and are
    /// not counted in Pieces.
    /// </summary>
    void DrawRing(UiImage ring)
    {
        SetClip(ring);
        DrawImage(ring, ring.LocalToCanvas * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset));
    }

    // ---- clipping -----------------------------------------------------------------------------

    void SetClip(UiElement e)
    {
        var want = canvasClip;
        if (e.IsClipped)
        {
            var c = e.ClipRect;
            var a = new Vector2(c.X, c.Y) * scale + offset;
            var b = new Vector2(c.Z, c.W) * scale + offset;
            // The overlap of the canvas and the element's ClipRect, once that is in pixels: (10,
            // 10, 110, 60) at scale 2 and offset (20, 0) becomes (40, 20, 240, 120). Without an
            // overlap, right falls below left and ApplyScissor makes the size 0, which hides the
            // element.
            want = new Vector4(MathF.Max(want.X, a.X), MathF.Max(want.Y, a.Y), MathF.Min(want.Z, b.X), MathF.Min(want.W, b.Y));
        }
        ApplyScissor(want);
    }

    /// <summary>
    /// Sets the clip, skipping the call when it would change nothing, since each scissor change
    /// flushes the batch. A clip covering the whole screen is the same as none, so it ends the
    /// scissor instead.
    /// </summary>
    void ApplyScissor(Vector4 r)
    {
        bool full = r.X <= 0f && r.Y <= 0f && r.Z >= screenW && r.W >= screenH;
        if (full) { EndClip(); return; }
        if (scissorOn && r == scissor) return;
        // Rounded outwards so that partly covered pixels are kept: 10.4 to 20.2 becomes x = 10 and
        // a width of 11.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.Z) - x), h = Math.Max(0, (int)MathF.Ceiling(r.W) - y);
        Raylib.BeginScissorMode(x, y, w, h);
        // The flush ended the current draw, so the next quads form a new batch even with the same
        // texture.
        lastTexture = uint.MaxValue;
        scissorOn = true;
        scissor = r;
    }

    void EndClip()
    {
        if (!scissorOn) return;
        Raylib.EndScissorMode();
        lastTexture = uint.MaxValue;
        scissorOn = false;
    }

    // ---- pictures -----------------------------------------------------------------------------

    void DrawImage(UiImage img, in Matrix3x2 m)
    {
        if (!img.ImageEnabled) return;
        shapes.Build(img, mesh);
        // Without a picture the shape uses the blank white texture, so its vertex colours show as
        // they are.
        uint tex = img.Texture != null ? TextureOf(img.Texture) : Rlgl.GetTextureIdDefault();
        Emit(mesh, m, tex);
    }

    /// <summary>
    /// Returns the GPU texture for a picture, uploading when its Version differs from the cached
    /// one. Pixels of the same size are replaced in place; otherwise the old texture is freed and a
    /// new one made.
    /// </summary>
    uint TextureOf(Texture t)
    {
        if (textures.TryGetValue(t, out var entry))
        {
            if (entry.Version == t.Version) return entry.Tex.Id;
            if (t.Pixels.Length >= t.Width * t.Height * 4 && entry.Tex.Width == t.Width && entry.Tex.Height == t.Height)
            {
                fixed (byte* p = t.Pixels) Raylib.UpdateTexture(entry.Tex, p);
                textures[t] = (entry.Tex, t.Version);
                return entry.Tex.Id;
            }
            Raylib.UnloadTexture(entry.Tex);
            textures.Remove(t);
        }
        // Pixels are RGBA, four bytes each, so 100x50 needs at least 20,000. A picture that falls
        // short is drawn blank and not cached, so it is tried again the next time it is drawn.
        if (t.Width <= 0 || t.Height <= 0 || t.Pixels.Length < t.Width * t.Height * 4) return Rlgl.GetTextureIdDefault();
        Texture2D tex;
        fixed (byte* p = t.Pixels)
        {
            // The image borrows the pinned managed array for the upload, so it must not be passed
            // to UnloadImage, which would free memory raylib does not own.
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[t] = (tex, t.Version);
        return tex.Id;
    }

    /// <summary>
    /// Sends triangles as quads with the last corner repeated. Glyphs are quads too, and a change
    /// of draw mode would split the batch.
    /// </summary>
    void Emit(UiMesh mesh, in Matrix3x2 m, uint tex)
    {
        if (mesh.IndexCount == 0) return;
        Bind(tex);
        Quads += mesh.IndexCount / 3;
        Rlgl.Begin(DrawMode.Quads);
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < mesh.IndexCount; i += 3)
        {
            // Flushes the batch if four more vertices do not fit; done before the first corner so
            // that a quad is not cut in two.
            Rlgl.CheckRenderBatchLimit(4);
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            Vertex(mesh, a, m);
            Vertex(mesh, b, m);
            Vertex(mesh, c, m);
            Vertex(mesh, c, m);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(UiMesh mesh, int i, in Matrix3x2 m)
    {
        var p = Vector2.Transform(mesh.Positions[i], m);
        var c = mesh.Colors[i];
        // Colour and texture coordinate come before the position, because Vertex2f stores the
        // vertex with the values current at that moment.
        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
        Rlgl.TexCoord2f(mesh.Uvs[i].X, mesh.Uvs[i].Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    static byte B(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);

    static Color ToColor(Color4 c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    // ---- text ---------------------------------------------------------------------------------

    Action<FontAsset>? prepareFont;

    /// <summary>Asks a font (or the fallback that has them) for the characters it is required to have ready.</summary>
    void PrepareFont(FontAsset asset)
    {
        // A character the first font lacks goes to the font of the chain whose file has it; one
        // that no file has is passed over. Request ignores repeats, so doing this every frame does
        // not cause a rebuild.
        var f = FontOf(asset);
        foreach (int cp in asset.Required)
            if (f.Glyph(cp) < 0) f.Covering(cp)?.Request(cp);
    }

    /// <summary>
    /// Finds or loads the font of an asset, with null meaning the default one. The Owner test keeps
    /// a renderer from using a font that another renderer created.
    /// </summary>
    UiFont FontOf(FontAsset? asset)
    {
        asset ??= FontAsset.Default;
        if (asset.BackendHandle is UiFont f && f.Owner == this) { asset.Metrics = f; return f; }
        if (!fonts.ContainsKey(asset.File))
        {
            // a font comes with its fallbacks: they are rasterised side by side
            var made = new List<UiFont>();
            f = Create(asset, made);
            // Loaded at once instead of being left pending, so the text that asked for the font
            // can be drawn with it in the same frame.
            UiFont.ReloadAll(made);
        }
        else f = fonts[asset.File];
        asset.BackendHandle = f;
        asset.Metrics = f;
        return f;
    }

    readonly List<UiFont> pendingFonts = new();

    /// <summary>The font of <paramref name="asset"/> and of its fallback chain, not yet loaded; the new ones are added to <paramref name="made"/>.</summary>
    UiFont Create(FontAsset asset, List<UiFont> made)
    {
        if (!fonts.TryGetValue(asset.File, out var f))
        {
            f = new UiFont(Path.Combine(FontsFolder, asset.File), FontLoadSize) { Owner = this };
            foreach (int cp in asset.Required) f.Request(cp);
            // Registered before the fallbacks are created: they walk the same chain and may come
            // back to this font, which must then be found here or the recursion would not end.
            fonts[asset.File] = f;
            fontList.Add(f);
            made.Add(f);
            var chain = FontAsset.FallbackChain;
            for (int i = 0; i < chain.Count; i++)
                if (chain[i].File != asset.File) f.Fallbacks.Add(Create(chain[i], made));
        }
        asset.BackendHandle = f;
        asset.Metrics = f;
        return f;
    }

    void DrawLabel(UiLabel label, in Matrix3x2 m)
    {
        var font = FontOf(label.Font);
        // FontOf runs first because it also sets the asset's Metrics, which must be in place when
        // the text is laid out.
        var tb = label.LayoutText();
        if (tb.Length == 0) return;
        Audit?.Check(label, tb);
        var min = label.RectMin; var max = label.RectMax;
        var tint = label.EffectiveTint;
        if (label.ShadowOffset != Vector2.Zero && label.ShadowColor.A > 0f)
            DrawText(tb, font, label, min + label.ShadowOffset, max + label.ShadowOffset, label.ShadowColor * tint, true, m);
        float ow = label.OutlineWidth;
        if (ow > 0f && label.OutlineColor.A > 0f)
        {
            var oc = label.OutlineColor * tint;
            // Eight copies of the text, 45 degrees apart and one outline width out, drawn beneath
            // the label's own pass. Ten letters with shadow and outline thus cost 1 + 8 + 1
            // passes, or 100 quads.
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI * 0.25f;
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow;
                DrawText(tb, font, label, min + d, max + d, oc, true, m);
            }
        }
        counting = Audit != null;
        DrawText(tb, font, label, min, max, label.Color * tint, false, m);
        counting = false;
    }

    // the label's own pass (not its shadow or outline) counts its missing glyphs
    bool counting;

    /// <summary>Glyph quads of a laid-out text in a box; <paramref name="flat"/> ignores tag colours and gradients (shadow, outline).</summary>
    void DrawText(TextBlock tb, UiFont font, UiLabel label, Vector2 min, Vector2 max, Color4 color, bool flat, in Matrix3x2 m)
    {
        var box = max - min;
        float top = min.Y + tb.BlockOffset(label.AlignV, box.Y);
        bool gradient = !flat && label.UseGradient;
        bool vertical = label.GradientDirection == GradientDirection.Vertical;
        // The gradient spans the text, not the box: 120 wide text in a 200 wide box runs from 40
        // to 160 across it.
        float gLo = vertical ? top : min.X + (box.X - tb.Width) * 0.5f;
        float gHi = vertical ? top + tb.Height : gLo + tb.Width;
        var tint = label.EffectiveTint;
        var lines = tb.Lines;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float x = min.X + tb.LineOffset(li, label.AlignH, box.X);
            float y = top + li * tb.LineAdvance;
            x = DrawRun(tb, font, line.Start, line.End, x, y, tb.FontSize, color, flat ? null : label.Color, gradient ? label : null,
                gLo, gHi, vertical, tint, m);
        }
    }

    /// <summary>
    /// Draws the characters from start to end with their left edge at x and returns the x after the
    /// last one. Each is looked up in the font, then in its fallbacks in order. Colours in color
    /// already include the tint, while tag and gradient colours are multiplied by it here.
    /// </summary>
    float DrawRun(TextBlock tb, UiFont font, int start, int end, float x, float y, float size, Color4 color, Color4? tagBase,
        UiElement? gradient, float gLo, float gHi, bool vertical, Color4 tint, in Matrix3x2 m)
    {
        var own = font.Font;
        if (own.Texture.Width <= 0 || own.Texture.Height <= 0) return x;
        uint tex = own.Texture.Id;
        Bind(tex);
        Rlgl.Begin(DrawMode.Quads);
        for (int vi = start; vi < end; vi++)
        {
            // The loop counts places in drawing order; VisualIndex turns each into the index that
            // GlyphAt and ColorAt take.
            int i = tb.VisualIndex(vi);
            int cp = tb.GlyphAt(i);
            var from = font;
            int g = font.Glyph(cp);
            for (int fi = 0; g < 0 && fi < font.Fallbacks.Count; fi++)
            {
                from = font.Fallbacks[fi];
                g = from.Glyph(cp);
            }
            if (g < 0)
            {
                // the first font of the chain that has the character adds it for the next frame; none has it: a box
                var owner = cp > ' ' ? font.Covering(cp) : null;
                // Marks the owner as pending, so the next Draw rebuilds its atlas. For this frame
                // the character stays blank, but its advance is still added.
                if (owner != null) owner.Request(cp);
                else if (cp > ' ' && !IsInvisible(cp))
                {
                    // MissingBox opens its own quads, so the current ones must be closed first and
                    // reopened after it.
                    Rlgl.End();
                    if (counting) Audit?.Missing();
                    MissingBox(x, y, size, color, m);
                    // MissingBox sets texture 0 without going through Bind; recording that here
                    // makes the next Bind count the return to the glyph atlas as a batch.
                    lastTexture = 0;
                    Bind(tex);
                    Rlgl.Begin(DrawMode.Quads);
                }
                x += font.Advance(cp) * size;
                continue;
            }
            var f = from.Font;
            var glyph = f.Glyphs[g];
            var r = f.Recs[g];
            if (cp != ' ' && r.Width > 0 && r.Height > 0)
            {
                // A fallback's glyph lies in another atlas. tex follows the switch, so the next
                // glyph from the first font switches back.
                if (f.Texture.Id != tex)
                {
                    Rlgl.End();
                    tex = f.Texture.Id;
                    Bind(tex);
                    Rlgl.Begin(DrawMode.Quads);
                }
                // From atlas pixels to canvas units: size 32 with a base size of 64 gives 0.5. A
                // face rasterised larger keeps the same base size, so its glyphs come out larger
                // as intended.
                float k = size / Math.Max(1, f.BaseSize);
                float pad = f.GlyphPadding;
                float tw = f.Texture.Width, th = f.Texture.Height;
                var c = color;
                if (tagBase.HasValue && tb.Runs.Length > 0)
                {
                    var tagged = tb.ColorAt(i, tagBase.Value);
                    // A colour equal to the base means no tag applies, and the passed colour
                    // stands.
                    if (tagged != tagBase.Value) c = tagged * tint;
                }
                // The quad and its texture area both grow by the padding on each side, so that
                // filtered edges are not cut off: padding 4 at k = 0.5 adds 2 units. from.OffsetY
                // puts a taller face back on the shared baseline.
                float x0 = x + (glyph.OffsetX - pad) * k, y0 = y + (glyph.OffsetY - pad) * k + from.OffsetY * size;
                float x1 = x0 + (r.Width + 2 * pad) * k, y1 = y0 + (r.Height + 2 * pad) * k;
                float u0 = (r.X - pad) / tw, v0 = (r.Y - pad) / th, u1 = (r.X + r.Width + pad) / tw, v1 = (r.Y + r.Height + pad) / th;
                Color4 c00 = c, c01 = c, c10 = c, c11 = c;
                // A gradient replaces the tag colour too. It is sampled at the two edges of the
                // glyph's quad and blended between them by the GPU.
                if (gradient != null)
                {
                    if (vertical)
                    {
                        c00 = c10 = gradient.GradientAt(y0, gLo, gHi) * tint;
                        c01 = c11 = gradient.GradientAt(y1, gLo, gHi) * tint;
                    }
                    else
                    {
                        c00 = c01 = gradient.GradientAt(x0, gLo, gHi) * tint;
                        c10 = c11 = gradient.GradientAt(x1, gLo, gHi) * tint;
                    }
                }
                Rlgl.CheckRenderBatchLimit(4);
                Quads++;
                GlyphVertex(x0, y0, u0, v0, c00, m);
                GlyphVertex(x0, y1, u0, v1, c01, m);
                GlyphVertex(x1, y1, u1, v1, c11, m);
                GlyphVertex(x1, y0, u1, v0, c10, m);
            }
            x += font.Advance(cp) * size;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return x;
    }

    // joiners, marks of direction and variation selectors take no room and need no glyph
    static bool IsInvisible(int cp) => cp is >= 0x200B and <= 0x200F or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x2064 or >= 0xFE00 and <= 0xFE0F or 0xFEFF;

    /// <summary>The outline of a box where a character no font has would stand, so it shows as missing rather than as nothing.</summary>
    static void MissingBox(float x, float y, float size, Color4 c, in Matrix3x2 m)
    {
        float w = size * 0.5f, t = MathF.Max(1f, size * 0.07f);
        float x0 = x + size * 0.04f, y0 = y + size * 0.18f, x1 = x0 + w, y1 = y + size * 0.98f;
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        Rect(x0, y0, x1, y0 + t, c, m);
        Rect(x0, y1 - t, x1, y1, c, m);
        Rect(x0, y0, x0 + t, y1, c, m);
        Rect(x1 - t, y0, x1, y1, c, m);
        Rlgl.End();
    }

    static void Rect(float x0, float y0, float x1, float y1, Color4 c, in Matrix3x2 m)
    {
        Rlgl.CheckRenderBatchLimit(4);
        GlyphVertex(x0, y0, 0, 0, c, m);
        GlyphVertex(x0, y1, 0, 1, c, m);
        GlyphVertex(x1, y1, 1, 1, c, m);
        GlyphVertex(x1, y0, 1, 0, c, m);
    }

    static void GlyphVertex(float x, float y, float u, float v, Color4 c, in Matrix3x2 m)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.Color4ub(B(c.R), B(c.G), B(c.B), B(c.A));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- widgets that draw themselves ---------------------------------------------------------

    void DrawField(UiTextField field, in Matrix3x2 m, double realTime)
    {
        var font = FontOf(field.Font);
        var tb = field.LayoutText();
        var min = field.RectMin; var max = field.RectMax;
        var tint = field.EffectiveTint;
        float inner = MathF.Max(0f, max.X - min.X - 2f * field.Padding);
        float caretX = field.CaretOffset();
        // Scrolls the text left just enough to keep the caret in view: with 200 units of room and
        // the caret at 230, the shift is 30 and the caret stands at the right edge.
        float shift = caretX > inner ? caretX - inner : 0f;
        // the text stays inside the field
        var (bMin, bMax) = Bounds(m, min + new Vector2(field.Padding * 0.5f, 0f), max - new Vector2(field.Padding * 0.5f, 0f));
        // With no scissor on, the clip in force covers the whole screen, so the canvas's area
        // serves as the one to narrow and to put back.
        var keep = scissorOn ? scissor : canvasClip;
        ApplyScissor(new Vector4(MathF.Max(keep.X, bMin.X), MathF.Max(keep.Y, bMin.Y), MathF.Min(keep.Z, bMax.X), MathF.Min(keep.W, bMax.Y)));
        float x = min.X + field.Padding - shift;
        float y = min.Y + (max.Y - min.Y - tb.FontSize) * 0.5f;
        var color = (field.ShowsPlaceholder ? field.PlaceholderColor : field.TextColor) * tint;
        if (tb.Lines.Length > 0) DrawRun(tb, font, tb.Lines[0].Start, tb.Lines[0].End, x, y, tb.FontSize, color, null, null, 0, 0, true, tint, m);
        if (field.CaretVisible(realTime))
        {
            mesh.Clear();
            float cx = min.X + field.Padding + caretX - shift;
            // The caret is 8% of the font size wide but at least 2 units: 3.2 at size 40. It uses
            // the same shift as the text, so the two scroll together.
            shapes.AddShape(mesh, ImageShape.Rectangle, new Vector2(cx, y), new Vector2(cx + MathF.Max(2f, field.FontSize * 0.08f), y + tb.FontSize),
                0f, field.CaretColor * tint);
            Emit(mesh, m, Rlgl.GetTextureIdDefault());
        }
        ApplyScissor(keep);
    }

    void DrawSlider(UiSlider s, in Matrix3x2 m)
    {
        var min = s.RectMin; var max = s.RectMax;
        var tint = s.EffectiveTint;
        float h = max.Y - min.Y, w = max.X - min.X;
        mesh.Clear();
        // Track, fill and handle go into one mesh in this order, so that each covers the one
        // before and all go out in one batch.
        shapes.AddShape(mesh, ImageShape.RoundedRectangle, min, max, h * 0.5f, s.TrackColor * tint);
        float fx = min.X + w * s.Value;
        // The fill is at least as wide as it is high, so its round ends keep their shape: on a
        // 200x20 track a value of 0.05 reaches 10, but the fill extends to 20.
        if (s.Value > 0f) shapes.AddShape(mesh, ImageShape.RoundedRectangle, min, new Vector2(MathF.Max(fx, min.X + h), max.Y), h * 0.5f, s.FillColor * tint);
        // Without a size of its own the handle is one and a half times the track's height, 30 on a
        // track of 20. It is centred on the value, so it sticks out past the track at both ends.
        float d = s.HandleSize > 0f ? s.HandleSize : h * 1.5f;
        var c = new Vector2(fx, (min.Y + max.Y) * 0.5f);
        shapes.AddShape(mesh, ImageShape.Circle, c - new Vector2(d * 0.5f), c + new Vector2(d * 0.5f), 0f, s.HandleColor * tint);
        Emit(mesh, m, Rlgl.GetTextureIdDefault());
    }

    /// <summary>
    /// The upright rectangle around a transformed one. All four corners are needed, since under
    /// rotation any of them can be the outermost; a scissor cannot be tilted.
    /// </summary>
    static (Vector2, Vector2) Bounds(in Matrix3x2 m, Vector2 min, Vector2 max)
    {
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    /// <summary>Frees the fonts and textures uploaded so far.</summary>
    public void Unload()
    {
        // Frees GPU objects, so it must run while the window's GL context still exists.
        foreach (var f in fontList) f.Unload();
        if (untextured is { } u) Raylib.UnloadShader(u);
        untextured = null;
        fontList.Clear();
        fonts.Clear();
        foreach (var (_, entry) in textures) Raylib.UnloadTexture(entry.Tex);
        textures.Clear();
    }
}
