/*
 * Turns particle systems into camera-facing quads on the CPU, sends them to one vertex buffer and
 * draws each system as a range of it. A frame runs Begin, then Add for each system, Upload once,
 * BeginPass, and a Draw for each range that Add returned. The quad count ties these together: Add
 * appends at it, Upload sends that many quads, and Begin sets it back to zero. The index buffer is
 * built once and never changes, while the vertex storage on both sides grows on demand.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>
/// The live particles of a frame as camera-facing quads in one dynamic buffer; each system is one draw of its
/// range. Quads share one index buffer, which caps a frame at <see cref="MaxQuads"/> particles.
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    /// <summary>
    /// Indices are 16-bit: 65536 / 4 - 1 = 16383 quads use vertices 0 to 65531, so the highest
    /// index still fits a ushort.
    /// </summary>
    public const int MaxQuads = 65536 / 4 - 1;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    struct QuadVertex
    {
        /// <summary>
        /// The field order and sizes fix the attribute offsets set in Grow: position at 0, Uv at
        /// 12, Color at 20, 24 bytes in all.
        /// </summary>
        public Vector3 Position;
        public Vector2 Uv;
        public uint Color;
        public const int Size = 24;
    }

    readonly GpuShader shader;
    readonly int locView, locProj, locBend, locCurved, locFog, locFogged, locFogColor, locTint, locAdditive, locTexture;
    readonly uint vao, ibo;
    uint vbo;
    /// <summary>
    /// Quads the GPU buffer can hold. The CPU array grows separately, in Add.
    /// </summary>
    int capacityQuads;
    QuadVertex[] vertices = new QuadVertex[256 * 4];
    int quadCount;
    readonly uint dotTexture;

    public ParticleBatch()
    {
        shader = new GpuShader("particles", Shaders.ParticleVertex, Shaders.ParticleFragment);
        locView = shader.Loc("u_view"); locProj = shader.Loc("u_proj"); locBend = shader.Loc("u_bend");
        locCurved = shader.Loc("u_curved"); locFog = shader.Loc("u_fog"); locFogged = shader.Loc("u_fogged");
        locFogColor = shader.Loc("u_fogColor"); locTint = shader.Loc("u_tint"); locAdditive = shader.Loc("u_additive");
        locTexture = shader.Loc("u_texture");

        var idx = new ushort[MaxQuads * 6];
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            // Two triangles share the corner pair v and v + 2; quad 1, for example, gets 4, 5, 6
            // and 4, 6, 7. Add must write its corners in going-round order to match.
            idx[i] = (ushort)v; idx[i + 1] = (ushort)(v + 1); idx[i + 2] = (ushort)(v + 2);
            idx[i + 3] = (ushort)v; idx[i + 4] = (ushort)(v + 2); idx[i + 5] = (ushort)(v + 3);
        }
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (ushort* p = idx) ibo = Rlgl.LoadVertexBufferElement(p, idx.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        // Needs vao and ibo to exist already, since Grow records both buffers in the vertex array.
        Grow(256);
        dotTexture = MakeDot(32);
    }

    public int QuadCount => quadCount;
    /// <summary>
    /// Must match the size passed to MakeDot in the constructor, at 4 bytes a texel.
    /// </summary>
    public long TextureBytes => 32 * 32 * 4;

    public void Begin() => quadCount = 0;

    /// <summary>Writes the system's particles as quads facing the camera; returns the first quad and the count.</summary>
    public (int First, int Count) Add(ParticleSystem ps, Vector3 camRight, Vector3 camUp)
    {
        var parts = ps.Particles;
        int first = quadCount;
        // Particles beyond the frame's limit are dropped: with 16380 quads already in, a system of
        // 10 gets 3.
        int n = Math.Min(parts.Length, MaxQuads - quadCount);
        if (n <= 0) return (first, 0);
        if (vertices.Length < (quadCount + n) * 4)
            Array.Resize(ref vertices, Math.Max((quadCount + n) * 4, vertices.Length * 2));
        bool local = ps.SimulationSpace == ParticleSpace.Local;
        // Local particles have only their centre moved by the object's matrix; its scale and
        // rotation do not change the quad's size or facing.
        var m = local ? ps.Object.WorldMatrix : Matrix4x4.Identity;
        int v = quadCount * 4;
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref parts[i];
            var c = local ? Vector3.Transform(p.Position, m) : p.Position;
            float h = p.Size * 0.5f;
            var r = camRight * h; var u = camUp * h;
            uint col = p.Color.ToRgba32();
            // Corners run bottom left, bottom right, top right, top left as the camera sees them,
            // with the texture's v at 1 along the bottom.
            vertices[v] = new QuadVertex { Position = c - r - u, Uv = new Vector2(0, 1), Color = col };
            vertices[v + 1] = new QuadVertex { Position = c + r - u, Uv = new Vector2(1, 1), Color = col };
            vertices[v + 2] = new QuadVertex { Position = c + r + u, Uv = new Vector2(1, 0), Color = col };
            vertices[v + 3] = new QuadVertex { Position = c - r + u, Uv = new Vector2(0, 0), Color = col };
            v += 4;
        }
        quadCount += n;
        return (first, n);
    }

    /// <summary>Sends this frame's quads to the GPU; call once after the last <see cref="Add"/>.</summary>
    public void Upload()
    {
        if (quadCount == 0) return;
        // Doubling keeps reallocations rare: 300 quads against a capacity of 256 give 512. Grow
        // discards the old contents, which does no harm because the whole frame is written next.
        if (quadCount > capacityQuads) Grow(Math.Max(quadCount, capacityQuads * 2));
        fixed (QuadVertex* p = vertices) Rlgl.UpdateVertexBuffer(vbo, p, quadCount * 4 * QuadVertex.Size, 0);
    }

    void Grow(int quads)
    {
        // Clamping cannot leave the buffer too small, as Add keeps the quad count within the same
        // limit.
        quads = Math.Min(quads, MaxQuads);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.EnableVertexArray(vao);
        // Allocates storage without data and leaves the new buffer bound. The attribute calls
        // below capture the bound buffer, so they have to be repeated for every new one.
        vbo = Rlgl.LoadVertexBuffer(null, quads * 4 * QuadVertex.Size, true);
        Rlgl.SetVertexAttribute(Attr.Position, 3, Attr.Float, false, QuadVertex.Size, 0);
        Rlgl.EnableVertexAttribute(Attr.Position);
        Rlgl.SetVertexAttribute(Attr.Uv, 2, Attr.Float, false, QuadVertex.Size, 12);
        Rlgl.EnableVertexAttribute(Attr.Uv);
        Rlgl.SetVertexAttribute(Attr.Color, 4, Attr.UnsignedByte, true, QuadVertex.Size, 20);
        Rlgl.EnableVertexAttribute(Attr.Color);
        Rlgl.EnableVertexBufferElement(ibo);
        Rlgl.DisableVertexArray();
        capacityQuads = quads;
    }

    /// <summary>Sets the per-frame uniforms; the shader stays bound for the draws that follow.</summary>
    public void BeginPass(in FrameUniforms f)
    {
        // Uniforms go to the bound program, so this comes before the setters.
        shader.Use();
        GpuShader.Set(locView, f.View);
        GpuShader.Set(locProj, f.Proj);
        GpuShader.Set(locBend, f.Bend);
        GpuShader.Set(locFog, f.Fog);
        GpuShader.Set(locFogColor, f.FogColor);
        // The sampler reads texture unit 0, the slot Draw binds its texture to.
        GpuShader.Set(locTexture, 0);
        Rlgl.EnableVertexArray(vao);
    }

    /// <summary>
    /// A system without a material is drawn with a white tint.
    /// </summary>
    public void Draw(int first, int count, ParticleSystem ps, uint textureId, bool fogged, bool curved) =>
        Draw(first, count, ps.Additive, ps.Material?.Color ?? Color4.White, textureId, fogged, curved);

    public void Draw(int first, int count, bool additive, Color4 tint, uint textureId, bool fogged, bool curved)
    {
        if (count == 0) return;
        // a change of blend mode makes raylib flush its own batch, which unbinds the program and the vertex array:
        // the mode goes first, then the binding
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        shader.Use();
        Rlgl.EnableVertexArray(vao);
        GpuShader.Set(locTint, tint.ToVector4());
        GpuShader.Set(locFogged, fogged ? 1f : 0f);
        GpuShader.Set(locCurved, curved ? 1f : 0f);
        GpuShader.Set(locAdditive, additive ? 1f : 0f);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId != 0 ? textureId : dotTexture);
        // Offset and count are in indices, six a quad: first 10 and count 3 draw 18 indices from
        // index 60.
        Rlgl.DrawVertexArrayElements(first * 6, count * 6, null);
    }

    /// <summary>A soft round dot, the default particle picture.</summary>
    static uint MakeDot(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Texel centres are mapped to -1..1, so the dot is centred between the middle
                // texels.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha is full out to a radius of 0.35 and falls to zero at 1; at 0.675 the value
                // passed to SmoothStep is 0.5. The corners lie beyond 1 and stay clear.
                float a = MathUtil.SmoothStep(1f - Math.Clamp((d - 0.35f) / 0.65f, 0f, 1f));
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        fixed (byte* p = px)
        {
            uint id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
            // Clamping keeps linear filtering from blending in texels of the opposite edge.
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_CLAMP);
            Rlgl.TextureParameters(id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_CLAMP);
            return id;
        }
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(vao);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        Rlgl.UnloadVertexBuffer(ibo);
        Rlgl.UnloadTexture(dotTexture);
        shader.Dispose();
    }
}

/// <summary>What every 3D pass of a frame shares.</summary>
internal struct FrameUniforms
{
    /// <summary>
    /// Sent as they are by BeginPass, in the row-vector convention of GpuShader's matrix setter.
    /// </summary>
    public Matrix4x4 View, Proj;
    public Vector4 Bend;
    public Vector2 Fog;
    public Vector3 FogColor;
}
