using System.Numerics;
using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>Parts of a replayed frame, for the benchmark's split of where the drawing time goes.</summary>
[Flags]
public enum ReplayParts
{
    Opaque = 1, Sky = 2, Transparent = 4,
    /// <summary>Every draw call made with no instance: the calls' own cost, without vertices or pixels.</summary>
    NoInstances = 8,
    /// <summary>Every draw through the textured program, the untextured ones with the blank texture: the cost of one program for all.</summary>
    OneProgram = 16,
    All = Opaque | Sky | Transparent,
}

/// <summary>
/// Draws a world's 3D view: the sky, the enabled mesh renderers of active objects that the view frustum keeps,
/// opaque ones grouped by mesh and material state into instanced draws, then transparent ones and particle
/// systems back to front. Allocates nothing per frame once its arrays have grown to the scene.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    // material state bits of a draw (part of the sort key, so equal states are drawn together)
    const int Unlit = 1, Fogged = 2, Curved = 4, Textured = 8, Mirrored = 16, StateFlagBits = 5;

    struct DrawItem
    {
        public MeshGpu? Mesh;
        public int State;
        public uint TextureId;
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 Emission;
        public float Depth;
        public ParticleSystem? Particles;
        public int FirstQuad, QuadCount;
    }

    /// <summary>One draw of the last frame, kept so that the frame can be drawn again without the game.</summary>
    struct Recorded
    {
        public MeshGpu? Mesh;
        public int State;
        public uint TextureId;
        public int First, Count;
        public bool Particles, Additive, Transparent;
        public Color4 Tint;
        public float NearestDepth;
    }

    Recorded[] recorded = new Recorded[256];
    int recordedCount;
    FrameUniforms lastUniforms;
    RenderSettings? lastSettings;
    Matrix4x4 lastSkyProj;
    bool lastSky, lastWorld;
    Color lastClear;

    readonly GpuResources gpu = new();
    readonly SkyRenderer sky;
    readonly ParticleBatch particles;
    /// <summary>One of the world's programs (untextured, textured) with its uniforms and the state last set on it.</summary>
    sealed class WorldProgram : IDisposable
    {
        public readonly GpuShader Shader;
        public readonly int View, Proj, SunDir, SunColor, Ambient, Unlit, Bend, Curved, Fog, Fogged, FogColor, Texture;
        public int BoundState = -1;

        public WorldProgram(bool textured)
        {
            Shader = new GpuShader(textured ? "world-textured" : "world", Shaders.WorldVertex(textured), Shaders.WorldFragment(textured));
            View = Shader.Loc("u_view"); Proj = Shader.Loc("u_proj");
            SunDir = Shader.Loc("u_sunDir"); SunColor = Shader.Loc("u_sunColor"); Ambient = Shader.Loc("u_ambient");
            Unlit = Shader.Loc("u_unlit"); Bend = Shader.Loc("u_bend"); Curved = Shader.Loc("u_curved");
            Fog = Shader.Loc("u_fog"); Fogged = Shader.Loc("u_fogged"); FogColor = Shader.Loc("u_fogColor");
            Texture = Shader.Loc("u_texture");
        }

        public void Dispose() => Shader.Dispose();
    }

    readonly WorldProgram plain, textured;
    WorldProgram? bound;

    DrawItem[] items = new DrawItem[256];
    int itemCount;
    long[] opaqueKeys = new long[256], transparentKeys = new long[256];
    int opaqueCount, transparentCount;
    InstanceData[] instances = new InstanceData[256];
    uint instanceVbo;
    int instanceCapacity;
    long frame;

    // per-frame view state used while collecting
    Matrix4x4 view;
    float tanX, tanY, near, far;
    Vector4 bend;
    bool bending, fogOn;
    Vector3 camRight, camUp;

    public WorldRenderer()
    {
        plain = new WorldProgram(false);
        textured = new WorldProgram(true);
        sky = new SkyRenderer();
        particles = new ParticleBatch();
        GrowInstances(256);
    }

    // ---- statistics of the last frame -----------------------------------------------------

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public int VisibleRenderers { get; private set; }
    public int CulledRenderers { get; private set; }
    public int ParticleQuads => particles.QuadCount;
    public int LoadedMeshes => gpu.LoadedMeshCount;
    public long MeshBytes => gpu.MeshBytes;
    public long TextureBytes => gpu.TextureBytes + particles.TextureBytes;
    public int LoadedTextures => gpu.LoadedTextureCount;

    /// <summary>Draws the world into the current framebuffer of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(World world, int width, int height)
    {
        frame++;
        DrawCalls = 0; Triangles = 0; VisibleRenderers = 0; CulledRenderers = 0;
        var rs = world.Render;
        var cam = Camera.FindMain(world);
        if (cam == null)
        {
            Raylib.ClearBackground(ToColor(rs.FogColor));
            return;
        }
        lastClear = ToColor(cam.DrawSky ? rs.SkyHorizon : cam.ClearColor);
        Raylib.ClearBackground(lastClear);
        lastSky = lastWorld = false;
        recordedCount = 0;
        if (width <= 0 || height <= 0) return;
        Rlgl.DrawRenderBatchActive();

        SetupView(cam, rs, width / (float)height, out var proj);
        var uniforms = new FrameUniforms
        {
            View = view, Proj = proj, Bend = bend,
            Fog = new Vector2(rs.FogStart, rs.FogEnd),
            FogColor = new Vector3(rs.FogColor.R, rs.FogColor.G, rs.FogColor.B),
        };

        lastUniforms = uniforms;
        lastSettings = rs;
        lastSky = cam.DrawSky;
        lastSkyProj = Perspective(cam.DrawnFieldOfView, width / (float)height, 0.1f, 1000f);
        if (cam.DrawWorld)
        {
            lastWorld = true;
            Collect(world);
            UploadInstances();
            particles.Upload();
            RecordOpaque();
            RecordTransparent();
            // drop this frame's references, so a finished scene is not kept alive by the renderer
            Array.Clear(items, 0, itemCount);
        }
        Execute(in uniforms, rs);
        RestoreState();
        if (frame % 300 == 0) gpu.Evict(frame);
    }

    // ---- view -------------------------------------------------------------------------------

    void SetupView(Camera cam, RenderSettings rs, float aspect, out Matrix4x4 proj)
    {
        var camWorld = cam.DrawnPlacement;
        Matrix4x4.Invert(camWorld, out var inv);
        // the engine's camera looks along its +Z with +X to the right; GL's view space looks down -Z
        view = inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        camRight = Vector3.TransformNormal(Vector3.UnitX, camWorld);
        camUp = Vector3.TransformNormal(Vector3.UnitY, camWorld);

        near = MathF.Max(cam.Near, 0.01f);
        far = MathF.Max(cam.Far, near + 0.01f);
        proj = Perspective(cam.DrawnFieldOfView, aspect, near, far);
        tanY = MathF.Tan(Math.Clamp(cam.DrawnFieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        tanX = tanY * aspect;

        var curve = rs.Curved;
        bending = curve != null && curve.IsActiveAndEnabled;
        bend = bending
            ? new Vector4(curve!.HorizontalOffset, curve.VerticalOffset, MathF.Max(MathF.Abs(curve.HorizontalSize), 0.001f),
                MathF.Max(MathF.Abs(curve.VerticalSize), 0.001f))
            : new Vector4(0, 0, 1, 1);
        fogOn = rs.FogEnabled;
    }

    /// <summary>OpenGL perspective projection (depth -1..1) for row vectors; vertical field of view in degrees.</summary>
    static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    // ---- collecting -------------------------------------------------------------------------

    void Collect(World world)
    {
        itemCount = opaqueCount = transparentCount = 0;
        particles.Begin();
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy) Visit(roots[i]);
        Array.Sort(opaqueKeys, 0, opaqueCount);
        Array.Sort(transparentKeys, 0, transparentCount);
    }

    void Visit(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is MeshRenderer mr) { if (mr.IsActiveAndEnabled) AddRenderer(mr); }
            else if (c is ParticleSystem ps) { if (ps.IsActiveAndEnabled && ps.ParticleCount > 0) AddParticles(ps); }
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            var k = o.GetChild(i);
            if (k.ActiveInHierarchy) Visit(k);
        }
    }

    /// <summary>
    /// The matrix an object is drawn with. Today its world placement; objects moved by physics can later be drawn
    /// at a placement interpolated between their last two steps here, and culling and sorting follow it.
    /// </summary>
    /// <summary>
    /// Where a renderer is drawn: its world placement, moved back along the last fixed step of the body that carries
    /// it by the part of a step not yet elapsed, so fixed-step motion scrolls smoothly at any display rate.
    /// </summary>
    static Matrix4x4 ComputeDrawMatrix(MeshRenderer renderer)
    {
        var m = renderer.Object.WorldMatrix;
        var offset = Body.DrawOffsetOf(renderer.Object);
        if (offset != Vector3.Zero) m.Translation += offset;
        return m;
    }

    void AddRenderer(MeshRenderer mr)
    {
        var mesh = mr.Mesh; var mat = mr.Material;
        if (mesh == null || mat == null || mesh.Indices.Length < 3) return;
        var model = ComputeDrawMatrix(mr);
        if (!InView(mesh, model, out float depth)) { CulledRenderers++; return; }
        VisibleRenderers++;

        int state = 0;
        if (mat.Unlit) state |= Unlit;
        if (fogOn && mat.Fogged) state |= Fogged;
        if (bending && mat.Curved) state |= Curved;
        uint tex = 0;
        if (mat.Texture != null) { tex = gpu.Get(mat.Texture).Id; state |= Textured | (int)Math.Min(tex, 0x3FFFFu) << StateFlagBits; }
        if (model.GetDeterminant() < 0f) state |= Mirrored;

        var g = gpu.Get(mesh, frame);
        if (g.IndexCount == 0) return;
        int index = AddItem();
        ref var it = ref items[index];
        it.Mesh = g; it.State = state; it.TextureId = tex; it.Model = model; it.Depth = depth;
        it.Color = mat.Color.ToVector4();
        it.Emission = new Vector4(mat.Emission.R, mat.Emission.G, mat.Emission.B, 0f);
        it.Particles = null;
        if (mat.Transparent) PushTransparent(index, depth);
        else PushOpaque(((long)state << 40) | ((long)(g.Id & 0xFFFFF) << 20) | (uint)index);
    }

    void AddParticles(ParticleSystem ps)
    {
        var (first, n) = particles.Add(ps, camRight, camUp);
        if (n == 0) return;
        var p = Vector3.Transform(ps.Object.Position, view);
        var mat = ps.Material;
        int state = 0;
        if (fogOn && (mat?.Fogged ?? true)) state |= Fogged;
        if (bending && (mat?.Curved ?? true)) state |= Curved;
        uint tex = mat?.Texture != null ? gpu.Get(mat.Texture).Id : 0u;
        int index = AddItem();
        ref var it = ref items[index];
        it.Mesh = null; it.Particles = ps; it.FirstQuad = first; it.QuadCount = n;
        it.State = state; it.TextureId = tex; it.Depth = -p.Z;
        PushTransparent(index, -p.Z);
    }

    /// <summary>
    /// Whether the mesh's bounds, placed by <paramref name="model"/> and bent like its vertices, can reach the view.
    /// Works on the view-space box of the bounds against the four side planes and the depth range.
    /// </summary>
    bool InView(Mesh mesh, in Matrix4x4 model, out float depth)
    {
        var mv = model * view;
        var c = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        var e = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        var vc = Vector3.Transform(c, mv);
        var ve = new Vector3(
            MathF.Abs(mv.M11) * e.X + MathF.Abs(mv.M21) * e.Y + MathF.Abs(mv.M31) * e.Z,
            MathF.Abs(mv.M12) * e.X + MathF.Abs(mv.M22) * e.Y + MathF.Abs(mv.M32) * e.Z,
            MathF.Abs(mv.M13) * e.X + MathF.Abs(mv.M23) * e.Y + MathF.Abs(mv.M33) * e.Z);
        depth = -vc.Z;
        float dNear = -(vc.Z + ve.Z), dFar = -(vc.Z - ve.Z);     // depth range of the box
        if (dFar < near || dNear > far) return false;
        float x0 = vc.X - ve.X, x1 = vc.X + ve.X, y0 = vc.Y - ve.Y, y1 = vc.Y + ve.Y;
        if (bending)
        {
            float a = MathF.Max(dNear, 0f), b = MathF.Max(dFar, 0f);
            float ha = a / bend.Z, hb = b / bend.Z, va = a / bend.W, vb = b / bend.W;
            float bx0 = bend.X * ha * ha, bx1 = bend.X * hb * hb, by0 = bend.Y * va * va, by1 = bend.Y * vb * vb;
            x0 += MathF.Min(bx0, bx1); x1 += MathF.Max(bx0, bx1);
            y0 += MathF.Min(by0, by1); y1 += MathF.Max(by0, by1);
        }
        // a side plane |x| = d * tan culls the box when even its nearest corner lies outside
        if (x0 - tanX * dFar > 0f || -x1 - tanX * dFar > 0f) return false;
        if (y0 - tanY * dFar > 0f || -y1 - tanY * dFar > 0f) return false;
        return true;
    }

    int AddItem()
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        return itemCount++;
    }

    void PushOpaque(long key)
    {
        if (opaqueCount == opaqueKeys.Length) Array.Resize(ref opaqueKeys, opaqueKeys.Length * 2);
        opaqueKeys[opaqueCount++] = key;
    }

    void PushTransparent(int index, float depth)
    {
        // far first: a larger depth gets a smaller key
        long q = (long)(Math.Clamp(depth / far, 0f, 1f) * 0xFFFFFF);
        if (transparentCount == transparentKeys.Length) Array.Resize(ref transparentKeys, transparentKeys.Length * 2);
        transparentKeys[transparentCount++] = ((0xFFFFFF - q) << 24) | (uint)index;
    }

    // ---- instances --------------------------------------------------------------------------

    /// <summary>Writes the instance data in drawing order (opaque keys, then transparent) and uploads it once.</summary>
    void UploadInstances()
    {
        int n = opaqueCount + transparentCount;
        if (instances.Length < n) Array.Resize(ref instances, Math.Max(n, instances.Length * 2));
        int w = 0;
        for (int i = 0; i < opaqueCount; i++) WriteInstance(ref w, (int)(opaqueKeys[i] & 0xFFFFF));
        for (int i = 0; i < transparentCount; i++) WriteInstance(ref w, (int)(transparentKeys[i] & 0xFFFFFF));
        if (w == 0) return;
        if (w > instanceCapacity) GrowInstances(Math.Max(w, instanceCapacity * 2));
        fixed (InstanceData* p = instances) Rlgl.UpdateVertexBuffer(instanceVbo, p, w * InstanceData.Size, 0);
    }

    void WriteInstance(ref int w, int index)
    {
        ref var it = ref items[index];
        if (it.Mesh == null) return;
        instances[w++] = new InstanceData { Model = it.Model, Color = it.Color, Emission = it.Emission };
    }

    void GrowInstances(int count)
    {
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceVbo = Rlgl.LoadVertexBuffer(null, count * InstanceData.Size, true);
        instanceCapacity = count;
        instanceBuffer++;
    }

    /// <summary>Counts the instance buffers made, so a vertex array knows whether its instance attributes point at this one.</summary>
    int instanceBuffer;

    /// <summary>Instanced draws start at their first instance in the call, with the attributes pointed once per buffer.</summary>
    public bool BaseInstanceDraws => drawBaseInstance != null;

    /// <summary>glDrawElementsInstancedBaseInstance (GL 4.2), when the context has it: no attribute is re-pointed per draw.</summary>
    readonly delegate* unmanaged<uint, int, uint, void*, int, uint, void> drawBaseInstance = LoadBaseInstance();

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    static extern IntPtr glXGetProcAddress(byte* name);

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    static extern void glGetIntegerv(uint pname, int* data);

    static delegate* unmanaged<uint, int, uint, void*, int, uint, void> LoadBaseInstance()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            // glX hands out a pointer for any name: the context's version says whether the call is there
            int major = 0, minor = 0;
            glGetIntegerv(0x821B, &major);
            glGetIntegerv(0x821C, &minor);
            if (major * 10 + minor < 42) return null;
            fixed (byte* name = "glDrawElementsInstancedBaseInstance\0"u8)
                return (delegate* unmanaged<uint, int, uint, void*, int, uint, void>)glXGetProcAddress(name);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    // ---- drawing ----------------------------------------------------------------------------

    void BeginWorldPass(in FrameUniforms f, RenderSettings rs)
    {
        SetFrameUniforms(textured, in f, rs);
        SetFrameUniforms(plain, in f, rs);
        bound = plain;
        cullBound = -1;
    }

    /// <summary>The face culled now (the GL state is shared by both programs): 0 back, 1 front, -1 not known.</summary>
    int cullBound = -1;

    static void SetFrameUniforms(WorldProgram p, in FrameUniforms f, RenderSettings rs)
    {
        p.Shader.Use();
        GpuShader.Set(p.View, f.View);
        GpuShader.Set(p.Proj, f.Proj);
        GpuShader.Set(p.SunDir, -Vector3.Normalize(rs.SunDirection));
        GpuShader.Set(p.SunColor, rs.SunColor);
        GpuShader.Set(p.Ambient, rs.AmbientColor);
        GpuShader.Set(p.Bend, f.Bend);
        GpuShader.Set(p.Fog, f.Fog);
        GpuShader.Set(p.FogColor, f.FogColor);
        GpuShader.Set(p.Texture, 0);
        p.BoundState = -1;
    }

    void ApplyState(int state, uint tex)
    {
        int cull = (state & Mirrored) != 0 ? 1 : 0;
        if (cull != cullBound) { Rlgl.SetCullFace(cull); cullBound = cull; }
        var p = (state & Textured) != 0 || oneProgram ? textured : plain;
        if (p != bound) { p.Shader.Use(); bound = p; }
        if (state == p.BoundState) return;
        int changed = p.BoundState < 0 ? ~0 : state ^ p.BoundState;
        if ((changed & Unlit) != 0) GpuShader.Set(p.Unlit, (state & Unlit) != 0 ? 1f : 0f);
        if ((changed & Fogged) != 0) GpuShader.Set(p.Fogged, (state & Fogged) != 0 ? 1f : 0f);
        if ((changed & Curved) != 0) GpuShader.Set(p.Curved, (state & Curved) != 0 ? 1f : 0f);
        if (p == textured && (changed & (Textured | ~0 << StateFlagBits)) != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture((state & Textured) != 0 ? tex : Rlgl.GetTextureIdDefault());
        }
        p.BoundState = state;
    }

    int Record()
    {
        if (recordedCount == recorded.Length) Array.Resize(ref recorded, recorded.Length * 2);
        return recordedCount++;
    }

    /// <summary>The opaque draws: runs of one mesh in one state, each one instanced draw.</summary>
    void RecordOpaque()
    {
        int inst = 0;
        for (int i = 0; i < opaqueCount;)
        {
            ref var first = ref items[(int)(opaqueKeys[i] & 0xFFFFF)];
            int j = i + 1;
            while (j < opaqueCount)
            {
                ref var next = ref items[(int)(opaqueKeys[j] & 0xFFFFF)];
                if (next.Mesh != first.Mesh || next.State != first.State) break;
                j++;
            }
            float nearest = float.MaxValue;
            for (int k = i; k < j; k++) nearest = MathF.Min(nearest, items[(int)(opaqueKeys[k] & 0xFFFFF)].Depth);
            ref var r = ref recorded[Record()];
            r = new Recorded { Mesh = first.Mesh, State = first.State, TextureId = first.TextureId, First = inst, Count = j - i, NearestDepth = nearest };
            inst += j - i;
            i = j;
        }
        transparentInstanceBase = inst;
        // near runs first: what they hide is rejected by the depth test before it is shaded
        for (int a = 1; a < recordedCount; a++)
        {
            var r = recorded[a];
            int b = a - 1;
            while (b >= 0 && recorded[b].NearestDepth > r.NearestDepth) { recorded[b + 1] = recorded[b]; b--; }
            recorded[b + 1] = r;
        }
    }

    int transparentInstanceBase;

    /// <summary>The transparent draws back to front: particle systems one by one, runs of one mesh and state instanced.</summary>
    void RecordTransparent()
    {
        int inst = transparentInstanceBase;
        for (int i = 0; i < transparentCount;)
        {
            ref var first = ref items[(int)(transparentKeys[i] & 0xFFFFFF)];
            if (first.Particles != null)
            {
                ref var p = ref recorded[Record()];
                p = new Recorded
                {
                    Particles = true, Transparent = true, First = first.FirstQuad, Count = first.QuadCount, TextureId = first.TextureId,
                    State = first.State, Additive = first.Particles.Additive, Tint = first.Particles.Material?.Color ?? Color4.White,
                };
                i++;
                continue;
            }
            int j = i + 1;
            while (j < transparentCount)
            {
                ref var next = ref items[(int)(transparentKeys[j] & 0xFFFFFF)];
                if (next.Mesh != first.Mesh || next.State != first.State || next.Particles != null) break;
                j++;
            }
            ref var r = ref recorded[Record()];
            r = new Recorded { Mesh = first.Mesh, State = first.State, TextureId = first.TextureId, First = inst, Count = j - i, Transparent = true };
            inst += j - i;
            i = j;
        }
    }

    /// <summary>
    /// Issues the recorded draws: the opaque ones, the sky behind them (only where they left the background, so its
    /// pixels are not shaded twice), then the transparent ones with blending on and depth writes off.
    /// </summary>
    void Execute(in FrameUniforms f, RenderSettings rs, ReplayParts parts = ReplayParts.All)
    {
        int i = 0;
        bool opaque = (parts & ReplayParts.Opaque) != 0, transparent = (parts & ReplayParts.Transparent) != 0;
        instanceLimit = (parts & ReplayParts.NoInstances) != 0 ? 0 : int.MaxValue;
        oneProgram = (parts & ReplayParts.OneProgram) != 0;
        if (lastWorld)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
            BeginWorldPass(in f, rs);
            for (; i < recordedCount && !recorded[i].Transparent; i++)
            {
                if (!opaque) continue;
                ref var r = ref recorded[i];
                ApplyState(r.State, r.TextureId);
                DrawInstances(r.Mesh!, r.First, r.Count);
            }
        }
        if (lastSky && (parts & ReplayParts.Sky) != 0)
        {
            sky.Draw(f.View, lastSkyProj, rs);
            DrawCalls += sky.DrawCalls;
        }
        if (!lastWorld || i >= recordedCount || !transparent) return;

        Rlgl.EnableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        BeginWorldPass(in f, rs);
        bool worldPass = true;
        for (; i < recordedCount; i++)
        {
            ref var r = ref recorded[i];
            if (r.Particles)
            {
                if (worldPass) { particles.BeginPass(in f); Rlgl.DisableBackfaceCulling(); worldPass = false; }
                particles.Draw(r.First, r.Count, r.Additive, r.Tint, r.TextureId, (r.State & Fogged) != 0, (r.State & Curved) != 0);
                DrawCalls++;
                Triangles += 2 * r.Count;
                continue;
            }
            if (!worldPass)
            {
                // the mode before the binding: a change of it flushes raylib's batch, which unbinds the program
                Rlgl.SetBlendMode(BlendMode.Alpha);
                BeginWorldPass(in f, rs);
                Rlgl.EnableBackfaceCulling();
                worldPass = true;
            }
            ApplyState(r.State, r.TextureId);
            DrawInstances(r.Mesh!, r.First, r.Count);
        }
    }

    /// <summary>
    /// Draws the last frame's draw list again, as it was (sky, instances, particles), without collecting, culling,
    /// sorting or uploading anything: the cost of the picture alone.
    /// </summary>
    public void Replay(ReplayParts parts = ReplayParts.All)
    {
        DrawCalls = 0; Triangles = 0;
        Raylib.ClearBackground(lastClear);
        if (lastSettings == null) return;
        Rlgl.DrawRenderBatchActive();
        Execute(in lastUniforms, lastSettings, parts);
        RestoreState();
    }

    int instanceLimit = int.MaxValue;
    bool oneProgram;

    void DrawInstances(MeshGpu mesh, int firstInstance, int count)
    {
        Rlgl.EnableVertexArray(mesh.Vao);
        if (drawBaseInstance != null)
        {
            if (mesh.InstanceBuffer != instanceBuffer)
            {
                Rlgl.EnableVertexBuffer(instanceVbo);
                for (uint a = 0; a < 6; a++)
                    Rlgl.SetVertexAttribute(Attr.Row0 + a, 4, Attr.Float, false, InstanceData.Size, 16 * (int)a);
                mesh.InstanceBuffer = instanceBuffer;
            }
            const uint GlTriangles = 4, GlUnsignedShort = 0x1403;
            drawBaseInstance(GlTriangles, mesh.IndexCount, GlUnsignedShort, null, Math.Min(count, instanceLimit), (uint)firstInstance);
            DrawCalls++;
            Triangles += mesh.IndexCount / 3 * count;
            return;
        }
        Rlgl.EnableVertexBuffer(instanceVbo);
        int b = firstInstance * InstanceData.Size;
        Rlgl.SetVertexAttribute(Attr.Row0, 4, Attr.Float, false, InstanceData.Size, b);
        Rlgl.SetVertexAttribute(Attr.Row0 + 1, 4, Attr.Float, false, InstanceData.Size, b + 16);
        Rlgl.SetVertexAttribute(Attr.Row0 + 2, 4, Attr.Float, false, InstanceData.Size, b + 32);
        Rlgl.SetVertexAttribute(Attr.Row0 + 3, 4, Attr.Float, false, InstanceData.Size, b + 48);
        Rlgl.SetVertexAttribute(Attr.InstanceColor, 4, Attr.Float, false, InstanceData.Size, b + 64);
        Rlgl.SetVertexAttribute(Attr.InstanceEmission, 4, Attr.Float, false, InstanceData.Size, b + 80);
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, Math.Min(count, instanceLimit));
        DrawCalls++;
        Triangles += mesh.IndexCount / 3 * count;
    }

    /// <summary>Puts back what raylib's own 2D drawing expects.</summary>
    static void RestoreState()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
    }

    static Color ToColor(Color4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)255);

    public void Dispose()
    {
        gpu.Dispose();
        sky.Dispose();
        particles.Dispose();
        if (instanceVbo != 0) Rlgl.UnloadVertexBuffer(instanceVbo);
        instanceVbo = 0;
        plain.Dispose();
        textured.Dispose();
    }
}
