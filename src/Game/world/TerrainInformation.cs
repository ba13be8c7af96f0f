using Dashling.Engine;

namespace Dashling.Game;

/// <summary>A chunk of terrain: its code, length, alternatives and menu capability.</summary>
public sealed class TerrainInformation : Component
{
    public string codeTerrain = "A00";
    public float lengthTerrain = 5f;
    public List<string> listTerrainRan = new();
    public int percentRan;
    public bool supportMenu = true;

    /// <summary>Indexes the chunk's contents; once per instance, when the pool clones it.</summary>
    public void GetStart() { }

    /// <summary>Resets the chunk's contents when it is laid; with handleSafe the work is spread over the next frames.</summary>
    public void Restart(bool handleSafe) { }
}

/// <summary>The authored order of one terrain scene.</summary>
public sealed class ListCodeTerrain
{
    public ListCodeTerrain(List<string> listTerrain) => this.listTerrain = listTerrain;
    public List<string> listTerrain;
}

/// <summary>The chunk instances of one terrain scene, one per position.</summary>
public sealed class ListUseTerrain
{
    public ListUseTerrain(List<SceneObject?> listTerrain) => this.listTerrain = listTerrain;
    public List<SceneObject?> listTerrain;
}
