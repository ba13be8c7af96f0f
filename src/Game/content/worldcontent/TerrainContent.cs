using System.Diagnostics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The chunk templates and terrain scenes the pool is built from, read from the world files
/// (content/world/chunks/*.txt and content/world/scenes/*.txt beside the program). A chunk is centred on its
/// object, spans <see cref="ChunkLength"/> along z and carries the three lanes' tracks with their surroundings.
/// The files are read and the templates built once per process.
/// </summary>
public static class TerrainContent
{
    public const float ChunkLength = 25f;
    public const float LaneWidth = 2.5f;
    public const int ShowFront = 5;

    /// <summary>The world files as loaded: the library, its templates, and how long reading and building took.</summary>
    public sealed class Content
    {
        public required WorldLibrary Library;
        public required List<SceneObject> Templates;
        public required List<ChunkFactory.Stats> Stats;
        public double ParseMilliseconds, BuildMilliseconds;
        public readonly List<int> NormalScenes = new(), BonusScenes = new();
    }

    static Content? shipped;
    static Task<Content>? preload;
    static bool hornsAttached;
    static readonly object gate = new();

    /// <summary>Where the world files are: the content folder beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "world");

    /// <summary>
    /// Starts reading the world files and building the templates on a worker thread, so that the loading scene
    /// finds them ready; call it as early as the program can (while the window opens). Without it the first use
    /// loads them on the spot.
    /// </summary>
    public static Task Preload()
    {
        lock (gate)
        {
            if (preload != null) return preload;
            if (shipped != null) return preload = Task.FromResult(shipped);
            // the shared materials are made here, on the caller's thread, so the worker never races another maker
            _ = PickupModels.CoinMaterial;
            _ = PickupModels.PickupMaterial;
            _ = ChunkFactory.WorldMaterial;
            return preload = Task.Run(() => Load(Folder, null));
        }
    }

    /// <summary>The shipped world, loaded at the first call (or taken from <see cref="Preload"/>).</summary>
    public static Content Shipped
    {
        get
        {
            Task<Content>? pending;
            lock (gate)
            {
                if (shipped != null) return shipped;
                pending = preload;
            }
            var content = pending != null ? pending.GetAwaiter().GetResult() : Load(Folder, null);
            lock (gate)
            {
                if (shipped != null) return shipped;
                shipped = content;
            }
            foreach (var e in content.Library.Errors) Log.Error("world: " + e);
            Log.Info($"world: {content.Templates.Count} chunks, {content.Library.Scenes.Count} scenes, read in {content.ParseMilliseconds:0.0} ms, built in {content.BuildMilliseconds:0.0} ms");
            return content;
        }
    }

    // The horn is a synthesised sound, ready only once the sounds are: the templates get it when the pool is filled.
    static void AttachHorns(Content content)
    {
        lock (gate)
        {
            if (hornsAttached && ReferenceEquals(content, shipped)) return;
            if (ReferenceEquals(content, shipped)) hornsAttached = true;
        }
        var horn = GameBoot.Sounds.AudioTrainHorn;
        var list = new List<BarrierController>();
        foreach (var t in content.Templates)
        {
            t.GetComponentsInChildren(list, true);
            foreach (var b in list) if (b.speedMove < 0f && b.audioHorn == null) b.audioHorn = horn;
            list.Clear();
        }
    }

    /// <summary>Reads the world files of <paramref name="folder"/> and builds a template for every chunk.</summary>
    public static Content Load(string folder, AudioClip? horn)
    {
        var clock = Stopwatch.StartNew();
        var lib = WorldFormat.LoadFolder(folder);
        double parse = clock.Elapsed.TotalMilliseconds;
        var content = Build(lib, horn);
        content.ParseMilliseconds = parse;
        content.BuildMilliseconds = clock.Elapsed.TotalMilliseconds - parse;
        return content;
    }

    public static Content Build(WorldLibrary lib, AudioClip? horn)
    {
        var templates = new List<SceneObject>(lib.Chunks.Count);
        var stats = new List<ChunkFactory.Stats>(lib.Chunks.Count);
        foreach (var c in lib.Chunks)
        {
            templates.Add(ChunkFactory.Build(c, horn, out var s));
            stats.Add(s);
        }
        var content = new Content { Library = lib, Templates = templates, Stats = stats };
        for (int i = 0; i < lib.Scenes.Count; i++) (lib.Scenes[i].Bonus ? content.BonusScenes : content.NormalScenes).Add(i);
        return content;
    }

    public static void Fill(CreatePoolTerrains pool) => Fill(pool, Shipped);

    public static void Fill(CreatePoolTerrains pool, Content content)
    {
        AttachHorns(content);
        pool.listTypeTerrain.Clear();
        pool.listTypeTerrain.AddRange(content.Templates);
        pool.listSceneTerrain.Clear();
        foreach (var s in content.Library.Scenes) pool.listSceneTerrain.Add(new ListCodeTerrain(new List<string>(s.Codes)));
    }

    public static void ConfigureController(TerrainController t) => ConfigureController(t, Shipped);

    public static void ConfigureController(TerrainController t, Content content)
    {
        t.listIndexScenesNormal = new List<int>(content.NormalScenes);
        t.listIndexScenesBonus = new List<int>(content.BonusScenes);
        t.maxShowTerrainFront = ShowFront;
        t.maxShowTerrainBack = ShowFront;
    }
}
