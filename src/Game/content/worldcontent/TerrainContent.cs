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
    static readonly object gate = new();

    /// <summary>Where the world files are: the content folder beside the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content", "world");

    /// <summary>The shipped world, loaded at the first call.</summary>
    public static Content Shipped
    {
        get
        {
            lock (gate)
            {
                if (shipped != null) return shipped;
                shipped = Load(Folder, GameBoot.Sounds.AudioTrainHorn);
                foreach (var e in shipped.Library.Errors) Log.Error("world: " + e);
                Log.Info($"world: {shipped.Templates.Count} chunks, {shipped.Library.Scenes.Count} scenes, read in {shipped.ParseMilliseconds:0.0} ms, built in {shipped.BuildMilliseconds:0.0} ms");
                return shipped;
            }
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
