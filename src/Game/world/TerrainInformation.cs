using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A chunk of terrain: its code, length, alternatives and menu capability, and its contents, which are indexed
/// once when the pool clones the chunk and put back to their authored state every time the chunk is laid.
/// Designer: on the chunk's root set <see cref="codeTerrain"/>, <see cref="lengthTerrain"/>, <see cref="listTerrainRan"/>,
/// <see cref="percentRan"/> and <see cref="supportMenu"/>; group the contents under <see cref="containDisplays"/>
/// (each child a barrier or an item that is shown and restarted at a reset), <see cref="containInsteads"/> (each
/// child an alternative, switched off at a reset until a barrier or item picks it), <see cref="coinDisplays"/> and
/// <see cref="coinInsteads"/> (each child a group, e.g. a line of coins, whose children are displays or
/// alternatives); <see cref="listObjectChilds"/> adds further objects (a barrier or item itself, else its children);
/// <see cref="objectTwoSide"/> is the side decoration hidden at the most reduced effects level.
/// Every display object must carry a <see cref="BarrierController"/> or an <see cref="ItemInformation"/>.
/// </summary>
public sealed class TerrainInformation : Component
{
    public string codeTerrain = "A00";
    public float lengthTerrain = 5f;
    public List<string> listTerrainRan = new();
    public int percentRan;
    public bool supportMenu = true;

    public SceneObject? objectTwoSide;
    public SceneObject? containDisplays;
    public SceneObject? containInsteads;
    public SceneObject? coinDisplays;
    public SceneObject? coinInsteads;
    public List<SceneObject?> listObjectChilds = new();

    public List<SceneObject> listDisplays = new();
    public List<SceneObject> listInsteads = new();
    public List<Vector3> listOriginPointDisplays = new();
    public List<Vector3> listOriginPointInsteads = new();

    /// <summary>Cursor of the incremental reset.</summary>
    public int runReset;
    /// <summary>Phase of the incremental reset: 0 alternatives, 1 displays.</summary>
    public int typeReset;
    public bool startReset;
    /// <summary>Objects reset per frame during an incremental reset.</summary>
    public int handelPerTime = 10;

    /// <summary>Indexes the chunk's contents and captures their authored positions; once per instance, when the pool clones it.</summary>
    public void GetStart()
    {
        listDisplays.Clear();
        listInsteads.Clear();
        if (containDisplays != null) AddChildren(containDisplays, listDisplays);
        if (containInsteads != null) AddChildren(containInsteads, listInsteads);
        if (coinDisplays != null)
            for (int i = 0; i < coinDisplays.ChildCount; i++) AddChildren(coinDisplays.GetChild(i), listDisplays);
        if (coinInsteads != null)
            for (int i = 0; i < coinInsteads.ChildCount; i++) AddChildren(coinInsteads.GetChild(i), listInsteads);
        for (int i = 0; i < listObjectChilds.Count; i++)
        {
            var o = listObjectChilds[i];
            if (o == null) continue;
            if (IsBarrierOrItem(o)) listDisplays.Add(o);
            else AddChildren(o, listDisplays);
        }
        CaptureOrigins();
        for (int i = 0; i < listDisplays.Count; i++)
            if (!IsBarrierOrItem(listDisplays[i]))
                Log.Warn($"chunk '{codeTerrain}': display object '{listDisplays[i].Name}' is neither a barrier nor an item");
    }

    void CaptureOrigins()
    {
        listOriginPointDisplays.Clear();
        listOriginPointInsteads.Clear();
        if (listOriginPointDisplays.Capacity < listDisplays.Count) listOriginPointDisplays.Capacity = listDisplays.Count;
        if (listOriginPointInsteads.Capacity < listInsteads.Count) listOriginPointInsteads.Capacity = listInsteads.Count;
        for (int i = 0; i < listDisplays.Count; i++) listOriginPointDisplays.Add(listDisplays[i].LocalPosition);
        for (int i = 0; i < listInsteads.Count; i++) listOriginPointInsteads.Add(listInsteads[i].LocalPosition);
    }

    static void AddChildren(SceneObject parent, List<SceneObject> into)
    {
        for (int i = 0; i < parent.ChildCount; i++) into.Add(parent.GetChild(i));
    }

    static bool IsBarrierOrItem(SceneObject o) => o.GetComponent<BarrierController>() != null || o.GetComponent<ItemInformation>() != null;

    /// <summary>Resets the chunk's contents when it is laid; with handleSafe the work is spread over the next frames.</summary>
    public void Restart(bool handleSafe)
    {
        objectTwoSide?.SetActive(Modules.reducedEffect != 2);
        runReset = 0;
        typeReset = 0;
        if (handleSafe)
        {
            startReset = true;
            return;
        }
        // an immediate reset supersedes one still under way
        startReset = false;
        for (int i = 0; i < listInsteads.Count; i++) ResetInstead(i);
        for (int i = 0; i < listDisplays.Count; i++) ResetDisplay(i);
    }

    void ResetInstead(int i)
    {
        var o = listInsteads[i];
        o.SetActive(false);
        if (i < listOriginPointInsteads.Count) o.LocalPosition = listOriginPointInsteads[i];
    }

    void ResetDisplay(int i)
    {
        var o = listDisplays[i];
        o.SetActive(true);
        if (i < listOriginPointDisplays.Count) o.LocalPosition = listOriginPointDisplays[i];
        var barrier = o.GetComponent<BarrierController>();
        if (barrier != null) barrier.CallStart();
        else o.GetComponent<ItemInformation>()?.CallStart();
    }

    /// <summary>The incremental reset: up to <see cref="handelPerTime"/> steps per frame, alternatives first.</summary>
    protected override void Update()
    {
        if (!startReset) return;
        int steps = handelPerTime < 1 ? 1 : handelPerTime;
        for (int s = 0; s < steps; s++)
        {
            if (typeReset == 0)
            {
                if (runReset < listInsteads.Count) ResetInstead(runReset++);
                else { typeReset = 1; runReset = 0; }
            }
            else if (runReset < listDisplays.Count) ResetDisplay(runReset++);
            else
            {
                startReset = false;
                runReset = 0;
                typeReset = 0;
                return;
            }
        }
    }

    /// <summary>True when the object is a barrier that moves towards the hero.</summary>
    public bool CheckMoveObject(SceneObject? obj)
    {
        var b = obj?.GetComponent<BarrierController>();
        return b != null && b.speedMove < 0f;
    }

    /// <summary>The object's z; for a barrier, the z of its near end.</summary>
    public float GetPointObject(SceneObject? obj)
    {
        if (obj == null) return 0f;
        var b = obj.GetComponent<BarrierController>();
        float z = obj.Position.Z;
        return b == null ? z : z - 0.5f * b.lengthBarrier;
    }

    /// <summary>Orders the displays: approaching barriers first, then the rest, each group by ascending near end.</summary>
    public void SortListDisplays() => SortObjects(listDisplays, listOriginPointDisplays);

    /// <summary>Orders the alternatives like <see cref="SortListDisplays"/>.</summary>
    public void SortListInsteads() => SortObjects(listInsteads, listOriginPointInsteads);

    // Exchange sort; authored positions, when captured, travel with their objects.
    void SortObjects(List<SceneObject> list, List<Vector3> origins)
    {
        bool aligned = origins.Count == list.Count;
        int n = list.Count;
        for (int i = 0; i < n - 1; i++)
            for (int j = i; j < n; j++)
            {
                bool a = CheckMoveObject(list[i]);
                bool b = CheckMoveObject(list[j]);
                if (a == b ? GetPointObject(list[j]) < GetPointObject(list[i]) : !a && b)
                {
                    (list[i], list[j]) = (list[j], list[i]);
                    if (aligned) (origins[i], origins[j]) = (origins[j], origins[i]);
                }
            }
    }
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
