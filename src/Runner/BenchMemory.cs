/*
 * Prints one memory report of the benchmark to the console: the process's working set, the managed
 * heap, and the meshes, textures and sounds that a world holds. Print drives it and has Assets
 * walk the scene tree; device totals and the remainder outside the heap follow only when a window
 * host is given. Assets passes each component it meets to Collect, which finds textures and clips
 * by reflection, and gathers them in sets so that a shared asset counts once. NativeBreakdown adds
 * Linux figures for the same process when an environment variable asks for it.
 */
using System.Collections;
using System.Diagnostics;
using System.Reflection;
using Dashling.Engine;
using Dashling.Engine.RaylibBackend;
using Dashling.Game;

namespace Dashling.Runner;

/// <summary>Where the benchmark's memory goes: the managed heap, and the textures, fonts, meshes and sounds of a world.</summary>
static class BenchMemory
{
    const double MiB = 1024.0 * 1024.0;

    public static void Print(string when, World world, RaylibHost? host)
    {
        using var self = Process.GetCurrentProcess();
        var gc = GC.GetGCMemoryInfo();
        // Passing false forces no collection, so garbage not yet collected is part of this figure.
        long managed = GC.GetTotalMemory(false);
        var assets = Assets(world);
        Console.WriteLine($"memory {when}: working set {self.WorkingSet64 / MiB:0.0} MiB, peak {self.PeakWorkingSet64 / MiB:0.0} MiB");
        Console.WriteLine($"  managed heap: {managed / MiB:0.0} MiB in use, {gc.TotalCommittedBytes / MiB:0.0} MiB committed");
        Console.WriteLine($"  meshes: {assets.Meshes} in memory, {assets.MeshBytes / MiB:0.0} MiB, drawn by {assets.Renderers} renderers");
        Console.WriteLine($"  textures: {assets.Textures} in memory, {assets.TextureBytes / MiB:0.0} MiB");
        Console.WriteLine($"  sounds: {assets.Clips} clips, {assets.ClipBytes / MiB:0.0} MiB of 16-bit samples");
        if (host == null) return;
        var b = host.Memory;
        Console.WriteLine($"  on the GPU: textures {b.Textures}, {b.TextureBytes / MiB:0.0} MiB; fonts {b.Fonts}, {b.FontBytes / MiB:0.0} MiB; " +
                          $"meshes {b.Meshes}, {b.MeshBytes / MiB:0.0} MiB");
        Console.WriteLine($"  sound device: {b.Sounds} sounds, {b.SoundBytes / MiB:0.0} MiB");
        // An estimate by subtraction: a working set of 300 MiB with 120 MiB committed leaves 180
        // MiB. Committed pages need not be resident, so the two figures don't nest exactly.
        long rest = self.WorkingSet64 - gc.TotalCommittedBytes;
        Console.WriteLine($"  outside the managed heap (runtime, code, GL driver, window, device copies): {rest / MiB:0.0} MiB");
        if (Environment.GetEnvironmentVariable("DASHLING_SMAPS") != null) NativeBreakdown();
    }

    /// <summary>Resident memory by mapping (libraries, the malloc heap, anonymous maps), and what malloc holds.</summary>
    static void NativeBreakdown()
    {
        if (!File.Exists("/proc/self/smaps")) return;
        var byName = new Dictionary<string, (long Rss, long Dirty)>();
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A mapping's header starts with an address range, so the dash tells it from field
            // lines such as "Rss: 132 kB". A sixth part is the mapped path, cut to its file name;
            // five parts mean no path. The name holds for the field lines up to the next header.
            if (parts.Length >= 5 && parts[0].Contains('-'))
            {
                name = parts.Length >= 6 ? Path.GetFileName(parts[5]) : "[anon]";
            }
            else if (parts.Length >= 2 && (parts[0] == "Rss:" || parts[0] == "Private_Dirty:"))
            {
                // An unseen name starts at (0, 0), so a library's several mappings add up: 100 kB
                // and then 32 kB resident give 132.
                var e = byName.GetValueOrDefault(name);
                long kib = long.Parse(parts[1]);
                byName[name] = parts[0] == "Rss:" ? (e.Rss + kib, e.Dirty) : (e.Rss, e.Dirty + kib);
            }
        }
        Console.WriteLine($"  threads: {Directory.GetDirectories("/proc/self/task").Length}");
        foreach (var kv in byName.OrderByDescending(kv => kv.Value.Rss).Take(16))
            Console.WriteLine($"    {kv.Key}: {kv.Value.Rss / 1024.0:0.0} MiB ({kv.Value.Dirty / 1024.0:0.0} MiB written)");
        try
        {
            // A C library without this function, or no such library, throws here; the catch then
            // just leaves the malloc line out.
            var m = MallInfo2();
            Console.WriteLine($"  malloc: {m.arena / MiB:0.0} MiB in its arenas ({m.uordblks / MiB:0.0} MiB in use, {m.fordblks / MiB:0.0} MiB free), " +
                              $"{m.hblkhd / MiB:0.0} MiB in large blocks of their own");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

#pragma warning disable CS0649, IDE1006
    /// <summary>
    /// Filled by the native call, so the order and width of the fields must match the C struct: ten
    /// values of size_t.
    /// </summary>
    struct MallInfo2Result { public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost; }
#pragma warning restore CS0649, IDE1006

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mallinfo2")]
    static extern MallInfo2Result MallInfo2();

    readonly record struct AssetTotals(int Renderers, int Meshes, long MeshBytes, int Textures, long TextureBytes, int Clips, long ClipBytes);

    /// <summary>The distinct meshes, textures and clips the world's objects and its session point at.</summary>
    static AssetTotals Assets(World world)
    {
        var meshes = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var textures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        var clips = new HashSet<AudioClip>(ReferenceEqualityComparer.Instance);
        int renderers = 0;
        // An explicit stack replaces recursion. Nothing here tests whether an object is active, so
        // hidden ones reached through their parents count too.
        var stack = new Stack<SceneObject>(world.Roots);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            foreach (var c in o.Components)
            {
                if (c is MeshRenderer mr)
                {
                    renderers++;
                    if (mr.Mesh != null) meshes.Add(mr.Mesh);
                    if (mr.Material?.Texture != null) textures.Add(mr.Material.Texture);
                }
                // Runs for renderers as well; a texture already added above is simply absorbed by
                // the set.
                Collect(c, textures, clips);
            }
            for (int i = 0; i < o.ChildCount; i++) stack.Push(o.GetChild(i));
        }
        if (GameSession.Of(world) is { } session) Collect(session.Sound, textures, clips);
        long meshBytes = 0, textureBytes = 0, clipBytes = 0;
        // Bytes per entry: 12 for a position or normal, 4 for a colour, 8 for a UV, 2 for an
        // index. With 100 of each vertex entry and 150 indices that is 3,600 + 300 = 3,900 bytes.
        foreach (var m in meshes)
            meshBytes += m.Positions.Length * 12L + m.Normals.Length * 12L + m.Colors.Length * 4L + (m.Uvs?.Length ?? 0) * 8L + m.Indices.Length * 2L;
        foreach (var t in textures) textureBytes += t.Pixels.Length;
        foreach (var a in clips) clipBytes += a.Samples.Length * 2L;
        return new AssetTotals(renderers, meshes.Count, meshBytes, textures.Count, textureBytes, clips.Count, clipBytes);
    }

    /// <summary>Textures and clips held in an object's fields, lists or arrays.</summary>
    static void Collect(object holder, HashSet<Texture> textures, HashSet<AudioClip> clips)
    {
        // Reflection on a derived type leaves out its base classes' private fields, hence the
        // climb; DeclaredOnly keeps inherited fields from being read twice.
        for (var type = holder.GetType(); type != null && type != typeof(object); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(holder);
                if (v is Texture t) textures.Add(t);
                else if (v is AudioClip a) clips.Add(a);
                else if (v is IEnumerable e and not string && (f.FieldType.IsArray || f.FieldType.IsGenericType))
                    foreach (var item in e)
                    {
                        // Null items are passed over, but the first item of another type ends the
                        // loop, so a long list of something else costs one look.
                        if (item is Texture ti) textures.Add(ti);
                        else if (item is AudioClip ai) clips.Add(ai);
                        else if (item is not null && item is not Texture && item is not AudioClip) break;
                    }
            }
    }
}
