/*
 * Turns each scene's list of chunk codes into a parallel list of instances, parented to this
 * object. CallStart counts the positions and arms the build; FixedUpdate then handles one position
 * per step, while CompleteNow loops through the rest in a single call. Both go through CloneNext,
 * which shares the cursor indexI/indexJ and the counter runTime.
 */
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Builds, at loading, one inactive chunk instance per position of every terrain scene: one clone per fixed step.</summary>
public sealed class CreatePoolTerrains : Component
{
    public List<SceneObject> listTypeTerrain = new();
    public List<ListCodeTerrain> listSceneTerrain = new();
    public List<ListUseTerrain> listUseTerrain = new();
    public int totalObject;
    public int runTime;
    public bool mesStart;
    public int indexI, indexJ;
    public List<SceneObject?> listTerrainNow = new();

    public void CallStart()
    {
        indexI = indexJ = totalObject = runTime = 0;
        listTerrainNow = new List<SceneObject?>();
        for (int i = 0; i < listSceneTerrain.Count; i++) totalObject += listSceneTerrain[i].listTerrain.Count;
        mesStart = true;
        SkipEmptyScenes();
    }

    /// <summary>Loading progress, 0..1.</summary>
    public float GetPercent() => totalObject <= 0 ? (mesStart ? 1f : 0f) : runTime / (float)totalObject;

    /// <summary>
    /// With no positions at all this is true as soon as CallStart has run, but never before it.
    /// </summary>
    public bool IsComplete => mesStart && runTime >= totalObject;

    /// <summary>Builds what is still missing at once (the player left the loading screen early).</summary>
    public void CompleteNow()
    {
        if (!mesStart) CallStart();
        while (runTime < totalObject) CloneNext();
    }

    protected override void FixedUpdate()
    {
        if (!mesStart || runTime >= totalObject) return;
        CloneNext();
    }

    /// <summary>
    /// Needs runTime &lt; totalObject and the cursor on an existing position; SkipEmptyScenes
    /// restores the latter after each finished scene.
    /// </summary>
    void CloneNext()
    {
        var codes = listSceneTerrain[indexI].listTerrain;
        string code = codes[indexJ];
        SceneObject? clone = null;
        for (int i = 0; i < listTypeTerrain.Count; i++)
        {
            var info = listTypeTerrain[i].GetComponent<TerrainInformation>();
            // The first template with the code wins; later duplicates are ignored.
            if (info == null || info.codeTerrain != code) continue;
            clone = World.Instantiate(listTypeTerrain[i], Object);
            clone.GetComponent<TerrainInformation>()!.GetStart();
            clone.SetActive(false);
            break;
        }
        if (clone == null) Log.Warn($"terrain scene {indexI} position {indexJ}: no template for chunk code '{code}'");
        // A missing template still adds null and counts as done, so later positions keep their
        // index and loading can finish.
        listTerrainNow.Add(clone);
        runTime++;
        indexJ++;
        if (indexJ >= codes.Count)
        {
            listUseTerrain.Add(new ListUseTerrain(listTerrainNow));
            indexI++;
            indexJ = 0;
            listTerrainNow = new List<SceneObject?>();
            SkipEmptyScenes();
        }
    }

    // A scene without positions still gets its (empty) instance list so scene indices stay aligned.
    void SkipEmptyScenes()
    {
        // With scenes of 3, 0 and 2 positions, the third clone moves indexI to 1, and this loop
        // then moves it to 2.
        while (indexI < listSceneTerrain.Count && listSceneTerrain[indexI].listTerrain.Count == 0)
        {
            listUseTerrain.Add(new ListUseTerrain(new List<SceneObject?>()));
            indexI++;
        }
    }
}
