using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The chunk templates and terrain scenes the pool is built from. A chunk is centred on its object, spans
/// <see cref="ChunkLength"/> along z and carries the three lanes' tracks with their surroundings.
/// </summary>
public static class TerrainContent
{
    public const float ChunkLength = 25f;
    public const float LaneWidth = 2.5f;
    public const int ShowFront = 5;

    static readonly string[][] scenes =
    {
        new[] { "A00", "A01", "A00", "A02", "A03", "A00", "A01", "A04", "A00", "A02", "A03", "A04" },
        new[] { "A00", "A03", "A01", "A00", "A04", "A02", "A00", "A01", "A03", "A00", "A04", "A02" },
        new[] { "A00", "A02", "A04", "A00", "A01", "A03", "A00", "A02", "A01", "A00", "A03", "A04" },
        new[] { "B00", "B00", "B01", "B00", "B01", "B00" },
        new[] { "B00", "B01", "B00", "B01", "B00", "B01" },
    };

    public static readonly int[] NormalScenes = { 0, 1, 2 };
    public static readonly int[] BonusScenes = { 3, 4 };

    public static void Fill(CreatePoolTerrains pool)
    {
        pool.listTypeTerrain.Clear();
        foreach (var t in Templates()) pool.listTypeTerrain.Add(t);
        pool.listSceneTerrain.Clear();
        foreach (var s in scenes) pool.listSceneTerrain.Add(new ListCodeTerrain(new List<string>(s)));
    }

    public static void ConfigureController(TerrainController t)
    {
        t.listIndexScenesNormal = new List<int>(NormalScenes);
        t.listIndexScenesBonus = new List<int>(BonusScenes);
        t.maxShowTerrainFront = ShowFront;
        t.maxShowTerrainBack = ShowFront;
    }

    static IEnumerable<SceneObject> Templates()
    {
        yield return Chunk("A00", ChunkArt.Plain, new[] { "A01", "A03" }, 25);
        yield return Chunk("A01", ChunkArt.ParkedTrain, new[] { "A04" }, 20);
        yield return Chunk("A02", ChunkArt.Station, new string[0], 0);
        yield return Chunk("A03", ChunkArt.Signals, new[] { "A00" }, 30);
        yield return Chunk("A04", ChunkArt.Bridge, new string[0], 0);
        yield return Chunk("B00", ChunkArt.BonusRoad, new string[0], 0);
        yield return Chunk("B01", ChunkArt.BonusRoadLights, new string[0], 0);
    }

    static SceneObject Chunk(string code, Action<MeshBuilder, int> art, string[] alternatives, int percent)
    {
        var chunk = new SceneObject("Terrain" + code) { Layer = Layers.Terrain };
        var info = chunk.AddComponent<TerrainInformation>();
        info.codeTerrain = code;
        info.lengthTerrain = ChunkLength;
        info.listTerrainRan = new List<string>(alternatives);
        info.percentRan = percent;
        info.supportMenu = true;
        var body = chunk.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var mb = new MeshBuilder();
        art(mb, code.GetHashCode(StringComparison.Ordinal) & 0x7fff);
        var geo = new SceneObject("Geo") { Layer = Layers.Terrain };
        geo.SetParent(chunk, false);
        var r = geo.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("chunk-" + code);
        r.Material = ChunkArt.WorldMaterial;

        // the ground the hero stands on: one box the length of the chunk, top at y = 0
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.SetParent(chunk, false);
        ground.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(LaneWidth * 3 + 1.5f, 1f, ChunkLength);
        return chunk;
    }
}
