using Dashling.Engine;

namespace Dashling.Game.Tests;

/// <summary>A run whose terrain stands still and whose chunks are put away, for tests that lay their own pieces.</summary>
static class StoppedRun
{
    /// <summary>Starts a run on <paramref name="h"/> (booted to the menu) with the tutorial as given, then stops the terrain.</summary>
    public static HeroController Start(GameHarness h, string gameGuide = "")
    {
        Modules.gameGuide = gameGuide;
        h.StartRun();
        var terrain = h.Find("CamContent").GetComponent<TerrainController>()!;
        terrain.Enabled = false;
        foreach (var chunk in terrain.listShowTerrain) chunk.SetActive(false);
        return Modules.mainCharacter!.GetComponent<HeroController>()!;
    }
}
