using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>Vertex attribute locations shared by the shaders (see <see cref="Shaders"/>).</summary>
internal static class Attr
{
    public const uint Position = 0, Normal = 1, Color = 2, Uv = 3, Row0 = 4, InstanceColor = 8, InstanceEmission = 9;
    public const int Float = 0x1406, UnsignedByte = 0x1401;
}

[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct MeshVertex
{
    public Vector3 Position;
    public Vector3 Normal;
    public uint Color;
    public Vector2 Uv;
    public const int Size = 36;
}

/// <summary>One instance of a mesh: its model matrix (rows), material colour and emission.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Emission;
    public const int Size = 96;
}

/// <summary>A mesh on the GPU: vertex array, vertex and index buffers. Held in <see cref="Mesh.BackendHandle"/>.</summary>
internal sealed class MeshGpu
{
    public uint Vao, Vbo, Ibo;
    public int IndexCount;
    public int Version = -1;
    public bool Loaded;
    public int Id;
    public long LastUsedFrame;
    public long Bytes;
    /// <summary>Which instance buffer the vertex array's instance attributes point at (see the world renderer); -1 none.</summary>
    public int InstanceBuffer = -1;
}

/// <summary>A texture on the GPU, held in <see cref="Texture.BackendHandle"/>.</summary>
internal sealed class TextureGpu
{
    public uint Id;
    public int Version = -1;
    public int Width, Height;
}

/// <summary>Uploads meshes and textures when first drawn or changed, and frees them.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    readonly List<MeshGpu> meshes = new();
    readonly List<TextureGpu> textures = new();
    int nextMeshId = 1;
    ushort[] indexScratch = new ushort[1024];
    MeshVertex[] vertexScratch = new MeshVertex[1024];

    /// <summary>Meshes not drawn for this many frames lose their GPU copy (they upload again when drawn).</summary>
    public int EvictAfterFrames { get; set; } = 60 * 30;

    public int LoadedMeshCount => meshes.Count;
    public int LoadedTextureCount => textures.Count;

    /// <summary>Bytes of the meshes' vertex and index buffers on the GPU.</summary>
    public long MeshBytes
    {
        get
        {
            long b = 0;
            foreach (var g in meshes) b += g.Bytes;
            return b;
        }
    }

    /// <summary>Bytes of the world's textures on the GPU.</summary>
    public long TextureBytes
    {
        get
        {
            long b = 0;
            foreach (var t in textures) if (t.Id != 0) b += 4L * t.Width * t.Height;
            return b;
        }
    }

    public MeshGpu Get(Mesh mesh, long frame)
    {
        var g = mesh.BackendHandle as MeshGpu;
        if (g == null) { g = new MeshGpu { Id = nextMeshId++ }; mesh.BackendHandle = g; }
        if (!g.Loaded || g.Version != mesh.Version) Upload(mesh, g);
        g.LastUsedFrame = frame;
        return g;
    }

    void Upload(Mesh mesh, MeshGpu g)
    {
        if (g.Loaded) Free(g);
        int n = mesh.Positions.Length;
        if (vertexScratch.Length < n) vertexScratch = new MeshVertex[Math.Max(n, vertexScratch.Length * 2)];
        var uvs = mesh.Uvs;
        for (int i = 0; i < n; i++)
        {
            ref var v = ref vertexScratch[i];
            v.Position = mesh.Positions[i];
            v.Normal = mesh.Normals[i];
            v.Color = mesh.Colors[i];
            v.Uv = uvs != null && i < uvs.Length ? uvs[i] : Vector2.Zero;
        }
        int ni = mesh.Indices.Length - mesh.Indices.Length % 3;
        if (indexScratch.Length < ni) indexScratch = new ushort[Math.Max(ni, indexScratch.Length * 2)];
        OrientTriangles(mesh, indexScratch, ni);

        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        fixed (MeshVertex* pv = vertexScratch)
            g.Vbo = Rlgl.LoadVertexBuffer(pv, Math.Max(n, 1) * MeshVertex.Size, false);
        Rlgl.SetVertexAttribute(Attr.Position, 3, Attr.Float, false, MeshVertex.Size, 0);
        Rlgl.EnableVertexAttribute(Attr.Position);
        Rlgl.SetVertexAttribute(Attr.Normal, 3, Attr.Float, false, MeshVertex.Size, 12);
        Rlgl.EnableVertexAttribute(Attr.Normal);
        Rlgl.SetVertexAttribute(Attr.Color, 4, Attr.UnsignedByte, true, MeshVertex.Size, 24);
        Rlgl.EnableVertexAttribute(Attr.Color);
        Rlgl.SetVertexAttribute(Attr.Uv, 2, Attr.Float, false, MeshVertex.Size, 28);
        Rlgl.EnableVertexAttribute(Attr.Uv);
        // the per-instance attributes are pointed at the instance buffer before each draw
        for (uint a = Attr.Row0; a <= Attr.InstanceEmission; a++)
        {
            Rlgl.EnableVertexAttribute(a);
            Rlgl.SetVertexAttributeDivisor(a, 1);
        }
        fixed (ushort* pi = indexScratch)
            g.Ibo = Rlgl.LoadVertexBufferElement(pi, Math.Max(ni, 1) * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        g.IndexCount = ni;
        g.Bytes = (long)Math.Max(n, 1) * MeshVertex.Size + (long)Math.Max(ni, 1) * sizeof(ushort);
        g.Version = mesh.Version;
        g.InstanceBuffer = -1;
        g.Loaded = true;
        meshes.Add(g);
    }

    /// <summary>
    /// Copies the indices so that every triangle's front (the side its winding faces, cross(b - a, c - a)) agrees
    /// with its vertex normals; back faces can then be culled whatever order a mesh was built in.
    /// </summary>
    static void OrientTriangles(Mesh mesh, ushort[] dst, int count)
    {
        var p = mesh.Positions; var nrm = mesh.Normals; var src = mesh.Indices;
        int n = p.Length;
        for (int t = 0; t < count; t += 3)
        {
            ushort a = src[t], b = src[t + 1], c = src[t + 2];
            if (a < n && b < n && c < n)
            {
                var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
                if (Vector3.Dot(face, nrm[a] + nrm[b] + nrm[c]) < 0f) (b, c) = (c, b);
            }
            else { a = b = c = 0; }
            dst[t] = a; dst[t + 1] = b; dst[t + 2] = c;
        }
    }

    void Free(MeshGpu g)
    {
        if (!g.Loaded) return;
        Rlgl.UnloadVertexArray(g.Vao);
        Rlgl.UnloadVertexBuffer(g.Vbo);
        Rlgl.UnloadVertexBuffer(g.Ibo);
        g.Loaded = false;
        g.Vao = g.Vbo = g.Ibo = 0;
        meshes.Remove(g);
    }

    /// <summary>Frees the GPU copies of meshes that have not been drawn for a while.</summary>
    public void Evict(long frame)
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var g = meshes[i];
            if (frame - g.LastUsedFrame > EvictAfterFrames) Free(g);
        }
    }

    /// <summary>A vertex array of the backend's own (sky, clouds): position, normal and colour, no instances.</summary>
    public static MeshGpu CreateStatic(MeshVertex[] vertices, int vertexCount, ushort[] indices, int indexCount)
    {
        var g = new MeshGpu();
        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        fixed (MeshVertex* pv = vertices)
            g.Vbo = Rlgl.LoadVertexBuffer(pv, vertexCount * MeshVertex.Size, false);
        Rlgl.SetVertexAttribute(Attr.Position, 3, Attr.Float, false, MeshVertex.Size, 0);
        Rlgl.EnableVertexAttribute(Attr.Position);
        Rlgl.SetVertexAttribute(Attr.Normal, 3, Attr.Float, false, MeshVertex.Size, 12);
        Rlgl.EnableVertexAttribute(Attr.Normal);
        Rlgl.SetVertexAttribute(Attr.Color, 4, Attr.UnsignedByte, true, MeshVertex.Size, 24);
        Rlgl.EnableVertexAttribute(Attr.Color);
        fixed (ushort* pi = indices)
            g.Ibo = Rlgl.LoadVertexBufferElement(pi, indexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        g.IndexCount = indexCount;
        g.Loaded = true;
        return g;
    }

    public static void FreeStatic(MeshGpu g)
    {
        if (!g.Loaded) return;
        Rlgl.UnloadVertexArray(g.Vao);
        Rlgl.UnloadVertexBuffer(g.Vbo);
        Rlgl.UnloadVertexBuffer(g.Ibo);
        g.Loaded = false;
    }

    public TextureGpu Get(Texture tex)
    {
        var g = tex.BackendHandle as TextureGpu;
        if (g == null) { g = new TextureGpu(); tex.BackendHandle = g; }
        if (g.Version == tex.Version && g.Id != 0) return g;
        fixed (byte* px = tex.Pixels)
        {
            if (g.Id != 0 && g.Width == tex.Width && g.Height == tex.Height)
                Rlgl.UpdateTexture(g.Id, 0, 0, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, px);
            else
            {
                if (g.Id != 0) Rlgl.UnloadTexture(g.Id);
                else textures.Add(g);
                g.Id = Rlgl.LoadTexture(px, tex.Width, tex.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_LINEAR);
                Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_WRAP_S, Rlgl.TEXTURE_WRAP_REPEAT);
                Rlgl.TextureParameters(g.Id, Rlgl.TEXTURE_WRAP_T, Rlgl.TEXTURE_WRAP_REPEAT);
            }
        }
        g.Width = tex.Width; g.Height = tex.Height; g.Version = tex.Version;
        return g;
    }

    public void Dispose()
    {
        for (int i = meshes.Count - 1; i >= 0; i--) Free(meshes[i]);
        foreach (var t in textures) if (t.Id != 0) { Rlgl.UnloadTexture(t.Id); t.Id = 0; t.Version = -1; }
        textures.Clear();
    }
}
