/*
 * Draws the sky in two passes with one shader: a box for the gradient, then the clouds, told apart
 * by u_mode. The constructor builds both meshes once, and Draw reuses them each frame with fresh
 * matrices and colours. BuildClouds places puffs on a ring, sorts them within each cloud and has
 * AddPuff turn them into triangles, recording each cloud's index range and bounding sphere.
 * DrawVisibleClouds uses those ranges to skip clouds outside the view. Draw belongs after the
 * world's opaque pass, whose depth hides the sky behind it.
 */
using System.Numerics;
using Raylib_cs;

namespace Dashling.Engine.RaylibBackend;

/// <summary>
/// The sky behind the world: a top-to-horizon gradient with a faint sun glow, drawn on a box around the camera,
/// and a ring of soft low-poly clouds that turns with the sky material's "_Rotation" (degrees about +Y).
/// Neither writes depth; the clouds are convex puffs drawn far to near, so culling alone keeps them right.
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    /// <summary>
    /// Distance from the origin to each cloud's centre, in the same units as the puff sizes, so
    /// changing it alone makes the clouds look larger or smaller.
    /// </summary>
    const float CloudRing = 100f;

    readonly GpuShader shader;
    readonly int locModel, locView, locProj, locSunDir, locSunColor, locAmbient, locTop, locHorizon, locLow, locMode;
    readonly MeshGpu box, clouds;
    /// <summary>
    /// Kept in mesh order without gaps: each range starts where the one before it ends, which
    /// DrawVisibleClouds relies on to join neighbours.
    /// </summary>
    readonly CloudRange[] cloudRanges;

    public SkyRenderer()
    {
        shader = new GpuShader("sky", Shaders.SkyVertex, Shaders.SkyFragment);
        locModel = shader.Loc("u_model"); locView = shader.Loc("u_view"); locProj = shader.Loc("u_proj");
        locSunDir = shader.Loc("u_sunDir"); locSunColor = shader.Loc("u_sunColor"); locAmbient = shader.Loc("u_ambient");
        locTop = shader.Loc("u_top"); locHorizon = shader.Loc("u_horizon"); locLow = shader.Loc("u_low"); locMode = shader.Loc("u_mode");
        box = BuildBox();
        (clouds, cloudRanges) = BuildClouds(2024);
    }

    /// <summary>
    /// Set by the last Draw: one for the box plus one per run of visible clouds, so 1 when no cloud
    /// is in view.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <param name="view">The camera's view matrix; only its rotation is used.</param>
    /// <remarks>It lies on the far plane and is tested against the depth the world's opaque pass left.</remarks>
    public void Draw(Matrix4x4 view, Matrix4x4 proj, RenderSettings rs)
    {
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        shader.Use();
        // SunDirection points away from the sun, so it is negated here. It must not be zero,
        // because normalising a zero vector gives NaN.
        var toSun = -Vector3.Normalize(rs.SunDirection);
        GpuShader.Set(locView, view);
        GpuShader.Set(locProj, proj);
        GpuShader.Set(locSunDir, toSun);
        GpuShader.Set(locSunColor, rs.SunColor);
        GpuShader.Set(locAmbient, rs.AmbientColor);
        GpuShader.Set(locTop, rs.SkyTop);
        GpuShader.Set(locHorizon, rs.SkyHorizon);
        // With fog on, the low part of the sky takes the fog colour, so that fogged ground and sky
        // meet in one colour.
        GpuShader.Set(locLow, rs.FogEnabled ? rs.FogColor : rs.SkyHorizon);

        // the gradient box, seen from inside
        Rlgl.DisableBackfaceCulling();
        // The box keeps the identity matrix: "_Rotation" turns the clouds and leaves the gradient
        // in place.
        GpuShader.Set(locModel, Matrix4x4.Identity);
        GpuShader.Set(locMode, 0f);
        DrawMesh(box);

        float turn = rs.SkyMaterial.GetFloat("_Rotation") * MathUtil.Deg2Rad;
        var model = Matrix4x4.CreateRotationY(turn);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
        GpuShader.Set(locModel, model);
        GpuShader.Set(locMode, 1f);
        // For a perspective matrix these reciprocals are the tangents of half the view angles: an
        // M22 of 2 gives 0.5, a view reaching half a unit up for each unit ahead.
        DrawCalls = 1 + DrawVisibleClouds(model * view, 1f / proj.M11, 1f / proj.M22);
        Rlgl.DisableVertexArray();
    }

    static unsafe void DrawMesh(MeshGpu m)
    {
        Rlgl.EnableVertexArray(m.Vao);
        Rlgl.DrawVertexArrayElements(0, m.IndexCount, null);
    }

    /// <summary>Draws the clouds whose bounding spheres reach the view, runs of neighbours in one draw; returns the draws.</summary>
    unsafe int DrawVisibleClouds(Matrix4x4 modelView, float tanX, float tanY)
    {
        Rlgl.EnableVertexArray(clouds.Vao);
        // These factors turn a sphere's radius into the slack measured along X or Y at a slanted
        // side plane. With tanX = 1, kx is 1.414: a sphere of radius 10 at depth 20 passes at X =
        // 34 (14 <= 14.14) and is culled at 35.
        float kx = MathF.Sqrt(1f + tanX * tanX), ky = MathF.Sqrt(1f + tanY * tanY);
        // A runStart of -1 means no run is open, and a runEnd of -1 matches no range, since First
        // is 0 or more.
        int draws = 0, runStart = -1, runEnd = -1;
        for (int i = 0; i < cloudRanges.Length; i++)
        {
            ref readonly var c = ref cloudRanges[i];
            var v = Vector3.Transform(c.Center, modelView);
            // The camera looks along -Z, so d is the depth in front of it; a sphere that straddles
            // the camera's plane still passes the d > -r test.
            float d = -v.Z, r = c.Radius;
            bool visible = d > -r && MathF.Abs(v.X) - tanX * d <= r * kx && MathF.Abs(v.Y) - tanY * d <= r * ky;
            if (!visible) continue;
            // A cloud that begins where the run ends extends it. Ranges 0-1200 and 1200-2160, both
            // visible, go out as one draw of 2160 indices; a culled cloud between two others
            // leaves a gap and starts a new run.
            if (runEnd == c.First) { runEnd += c.Count; continue; }
            if (runStart >= 0) { Rlgl.DrawVertexArrayElements(runStart, runEnd - runStart, null); draws++; }
            runStart = c.First; runEnd = c.First + c.Count;
        }
        // The loop draws a run when a gap follows it, so the last one is still open here.
        if (runStart >= 0) { Rlgl.DrawVertexArrayElements(runStart, runEnd - runStart, null); draws++; }
        return draws;
    }

    /// <summary>
    /// The bits of the corner number choose the signs of X, Y and Z: corner 5 (binary 101) is (1,
    /// -1, 1). Draw turns culling off for the box, so the winding of its triangles does not matter.
    /// </summary>
    static MeshGpu BuildBox()
    {
        var v = new MeshVertex[8];
        for (int i = 0; i < 8; i++)
            v[i] = new MeshVertex { Position = new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1), Normal = Vector3.UnitY, Color = 0xFFFFFFFF };
        ushort[] idx =
        {
            0, 1, 3, 0, 3, 2,  4, 6, 7, 4, 7, 5,  0, 4, 5, 0, 5, 1,
            2, 3, 7, 2, 7, 6,  0, 2, 6, 0, 6, 4,  1, 5, 7, 1, 7, 3,
        };
        return GpuResources.CreateStatic(v, v.Length, idx, idx.Length);
    }

    // ---- clouds ---------------------------------------------------------------------------

    struct Puff { public Vector3 Center; public Vector3 Radii; public float Dist; }

    /// <summary>One cloud's part of the cloud mesh and its bounding sphere.</summary>
    readonly record struct CloudRange(Vector3 Center, float Radius, int First, int Count);

    /// <summary>A fixed ring of clouds, each a row of flattened, jittered icospheres, low over the horizon.</summary>
    static (MeshGpu, CloudRange[]) BuildClouds(int seed)
    {
        // The clouds and AddPuff share this one sequence, so adding, removing or reordering a
        // Range call changes the shapes that come after it.
        var rnd = new GameRandom(seed);
        var cloudPuffs = new List<List<Puff>>();
        int cloudCount = 16;
        for (int c = 0; c < cloudCount; c++)
        {
            var puffs = new List<Puff>();
            cloudPuffs.Add(puffs);
            // Each cloud has a sector of 22.5 degrees and strays up to 0.3 of it, or 6.75 degrees,
            // so neighbouring centres stay at least 9 degrees apart.
            float az = (c + rnd.Range(-0.3f, 0.3f)) / cloudCount * MathF.Tau;
            float el = rnd.Range(2f, 10f) * MathUtil.Deg2Rad;
            var dir = new Vector3(MathF.Sin(az) * MathF.Cos(el), MathF.Sin(el), MathF.Cos(az) * MathF.Cos(el));
            var center = dir * CloudRing;
            var tangent = Vector3.Normalize(new Vector3(MathF.Cos(az), 0, -MathF.Sin(az)));
            var radial = Vector3.Normalize(new Vector3(dir.X, 0, dir.Z));
            float size = rnd.Range(4.5f, 8f);
            int n = rnd.Range(3, 7);
            // Length between the end puffs' centres: size 6 with 5 puffs gives 6 * (0.6 + 1.75) =
            // 14.1.
            float span = size * (0.6f + 0.35f * n);
            for (int k = 0; k < n; k++)
            {
                float u = n == 1 ? 0f : k / (float)(n - 1) * 2f - 1f;        // -1..1 along the cloud
                // Puffs shrink towards the ends, to 0.55 of the size at u = -1 and 1, before the
                // random factor.
                float r = size * (1f - 0.45f * MathF.Abs(u)) * rnd.Range(0.8f, 1.1f);
                var at = center + tangent * (u * span * 0.5f) + radial * rnd.Range(-2f, 2f) +
                         Vector3.UnitY * (r * 0.25f + rnd.Range(-0.3f, 0.6f));
                puffs.Add(new Puff { Center = at, Radii = new Vector3(r * 1.15f, r * 0.72f, r), Dist = at.Length() });
            }
        }
        var (ico, tris) = Icosphere();
        int total = 0;
        foreach (var list in cloudPuffs) total += list.Count;
        // Flat shading needs a normal per face, so corners are not shared: each puff takes 80 * 3
        // = 240 vertices.
        var verts = new MeshVertex[total * tris.Length];
        var ranges = new CloudRange[cloudPuffs.Count];
        int vc = 0;
        for (int c = 0; c < cloudPuffs.Count; c++)
        {
            var puffs = cloudPuffs[c];
            // far puffs first: the camera sits at the ring's centre, so this order holds from every view
            puffs.Sort((a, b) => b.Dist.CompareTo(a.Dist));
            int first = vc;
            foreach (var puff in puffs) vc = AddPuff(puff, ico, tris, rnd, verts, vc);
            var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
            for (int i = first; i < vc; i++) { lo = Vector3.Min(lo, verts[i].Position); hi = Vector3.Max(hi, verts[i].Position); }
            // Half the diagonal of the bounding box reaches its corners, so the sphere encloses
            // every vertex of the cloud.
            ranges[c] = new CloudRange((lo + hi) * 0.5f, (hi - lo).Length() * 0.5f, first, vc - first);
        }
        // Indices are 16-bit, so the mesh must stay within 65,536 vertices. Even 7 puffs in each
        // of the 16 clouds make 26,880; raise the counts with this limit in mind.
        var idx = new ushort[vc];
        for (int i = 0; i < vc; i++) idx[i] = (ushort)i;
        return (GpuResources.CreateStatic(verts, vc, idx, vc), ranges);
    }

    /// <summary>Writes one puff as flat-shaded triangles facing outwards; returns the next free vertex.</summary>
    static int AddPuff(in Puff puff, Vector3[] ico, int[] tris, GameRandom rnd, MeshVertex[] verts, int vc)
    {
        // Measured on the unit sphere, before the radii are applied: a puff with a Y radius of 4
        // is cut flat 1.4 below its centre.
        const float FloorY = -0.35f;
        Span<float> jitter = stackalloc float[ico.Length];
        // One factor per shared vertex, not per triangle corner, so that faces meeting at a vertex
        // move together and no cracks open.
        for (int i = 0; i < jitter.Length; i++) jitter[i] = rnd.Range(0.9f, 1.08f);
        Span<Vector3> p = stackalloc Vector3[3];
        for (int t = 0; t < tris.Length; t += 3)
        {
            for (int j = 0; j < 3; j++)
            {
                int vi = tris[t + j];
                var d = ico[vi] * jitter[vi];
                d.Y = MathF.Max(d.Y, FloorY);                          // flat undersides
                p[j] = puff.Center + d * puff.Radii;
            }
            var nrm = Vector3.Normalize(Vector3.Cross(p[1] - p[0], p[2] - p[0]));
            // A normal pointing towards the puff's centre means the winding is inward; swapping
            // two corners turns the face out, as culling requires.
            if (Vector3.Dot(nrm, (p[0] + p[1] + p[2]) / 3f - puff.Center) < 0f) { (p[1], p[2]) = (p[2], p[1]); nrm = -nrm; }
            // Faces looking up are white and those looking down bluish; a vertical face, with
            // nrm.Y = 0, gets the halfway mix (0.92, 0.94, 0.98).
            var col = Color4.Lerp(new Color4(0.84f, 0.88f, 0.96f), Color4.White, 0.5f + 0.5f * nrm.Y);
            uint packed = col.ToRgba32();
            for (int j = 0; j < 3; j++) verts[vc++] = new MeshVertex { Position = p[j], Normal = nrm, Color = packed };
        }
        return vc;
    }

    /// <summary>A unit icosphere subdivided once (80 faces): shared vertices and triangle indices.</summary>
    static (Vector3[] Vertices, int[] Triangles) Icosphere()
    {
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var mid = new Dictionary<(int, int), int>();
        // Returns the vertex in the middle of an edge, pushed out to the unit sphere. The key is
        // ordered, so the two faces sharing an edge get the same vertex: 12 corners and 30 edges
        // make 42 vertices.
        int Mid(int a, int b)
        {
            var key = a < b ? (a, b) : (b, a);
            if (mid.TryGetValue(key, out int m)) return m;
            v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
            mid[key] = v.Count - 1;
            return v.Count - 1;
        }
        var tris = new List<int>();
        for (int i = 0; i < f.Length; i += 3)
        {
            int a = f[i], b = f[i + 1], c = f[i + 2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            // Three corner triangles and the middle one, all wound like the parent face: 20 faces
            // become 80.
            tris.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
        }
        return (v.ToArray(), tris.ToArray());
    }

    public void Dispose()
    {
        GpuResources.FreeStatic(box);
        GpuResources.FreeStatic(clouds);
        shader.Dispose();
    }
}
