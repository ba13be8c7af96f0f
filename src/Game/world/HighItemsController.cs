using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The collectible effects controller, on the long-lived <see cref="Modules.poolOthers"/>: lays lanes of coins
/// (and now and then pickups beside them) in the air while the hero flies, and plays the pooled coin-appear,
/// coin-collect and item-collect effects. Every pooled object is made at loading; nothing is cloned in play.
/// Designer: fill the five pools; airborne coins and pickups are items with <see cref="ItemInformation.heightItem"/>
/// set, effects are objects whose children carry the particle systems (with a <see cref="PlayParticle"/> on the
/// collect effects).
/// </summary>
public sealed class HighItemsController : Component
{
    /// <summary>Height (y) of airborne coins and pickups.</summary>
    public float heighItems = 27f;
    /// <summary>z at which airborne items are placed.</summary>
    public float farMaxItems = 50f;
    /// <summary>Bounds of the length of a coin lane run, in coins.</summary>
    public Vector2 rangeChange = new(15f, 30f);
    /// <summary>Chance in percent of pickups beside a lane run.</summary>
    public int percentItems = 5;
    public List<SceneObject> listCoins = new();
    public List<SceneObject> listItems = new();
    public List<SceneObject> listParCoins = new();
    public List<SceneObject> listParEatCoins = new();
    public List<SceneObject> listParEatItems = new();
    /// <summary>The pools have been cleared since the last flight.</summary>
    public bool lockAllItem = true;
    public int oldIndexCoins;
    public int runCoinLane;
    public int totalCoinLane = 15;
    /// <summary>Lane of the current run: -1 left, 0 middle, 1 right.</summary>
    public int indexLane;
    public int oldLane;
    /// <summary>z spacing of airborne coins.</summary>
    public float distance = 5f;
    /// <summary>Distance between the track's lanes: lane k lies at x = k × widthLane.</summary>
    public float widthLane = 2.5f;
    /// <summary>The terrain whose last laid chunk carries the airborne items; found under the main page when empty.</summary>
    public TerrainController? terrainController;
    /// <summary>Where pulled coins wait while they fly: an object that stands still.</summary>
    public SceneObject? pullHolder;

    readonly List<SceneObject> listCandidates = new(16);

    /// <summary>The controller on <see cref="Modules.poolOthers"/>, or null.</summary>
    public static HighItemsController? Current
    {
        get
        {
            var session = GameSession.Current;
            var current = session.highItems;
            var holder = session.Scene.poolOthers;
            if (current != null && !current.IsDestroyed && current.ObjectOrNull == holder) return current;
            return session.highItems = holder?.GetComponent<HighItemsController>();
        }
    }

    /// <summary>The standing holder of pulled coins.</summary>
    public SceneObject? PullHolder => pullHolder;

    protected override void OnCreate()
    {
        CountText.Warm();
        if (pullHolder == null)
        {
            pullHolder = new SceneObject("PulledCoins");
            pullHolder.SetParent(Object, false);
        }
    }

    // ---- airborne coins and pickups ----------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (Modules.statusGame != StatusGame.play) return;
        if (!Modules.useJumper && !Modules.useRocket && !Modules.useCable)
        {
            if (!lockAllItem)
            {
                ResetAllItems();
                lockAllItem = true;
            }
            return;
        }
        lockAllItem = false;
        if (listCoins.Count == 0) return;
        if ((uint)oldIndexCoins >= (uint)listCoins.Count) oldIndexCoins = 0;

        var last = listCoins[oldIndexCoins];
        if (!last.ActiveSelf)
        {
            // the first coin of a flight, in the lane left over from the last one
            Place(last, widthLane * indexLane);
            runCoinLane = 1;
            totalCoinLane = DrawRunLength();
            return;
        }
        if (last.Position.Z > farMaxItems - distance) return;

        int k = FirstInactive(listCoins);
        if (k < 0) return;
        float x;
        if (oldLane == indexLane) x = widthLane * indexLane;
        else
        {
            // one coin halfway between the old lane and the new one
            x = 0.5f * widthLane * (indexLane != 0 ? indexLane : oldLane);
            oldLane = indexLane;
        }
        Place(listCoins[k], x);
        oldIndexCoins = k;
        runCoinLane += 1;

        if (runCoinLane == MathUtil.RoundToInt(rangeChange.X * 0.5f)) PlacePickups();

        if (runCoinLane >= totalCoinLane)
        {
            oldLane = indexLane;
            indexLane = indexLane == 0 ? (Draw(0, 2) == 0 ? -1 : 1) : 0;
            runCoinLane = 1;
            totalCoinLane = DrawRunLength();
        }
    }

    void PlacePickups()
    {
        int r = Draw(0, 100);
        bool jumper = Modules.useJumper;
        if (r >= percentItems && !jumper) return;
        listCandidates.Clear();
        for (int i = 0; i < listItems.Count; i++)
        {
            var o = listItems[i];
            if (o.ActiveSelf) continue;
            if (!jumper)
            {
                var kind = o.GetComponent<ItemInformation>()?.typeItem;
                if (kind == TypeItems.jetpack || kind == TypeItems.hoverbike) continue;
            }
            listCandidates.Add(o);
        }
        int count = jumper ? 2 : Draw(1, 3);
        if (count > listCandidates.Count) { listCandidates.Clear(); return; }
        if (count == 2)
        {
            int a, b;
            if (indexLane == -1) { a = 0; b = 1; }
            else if (indexLane == 1) { a = 0; b = -1; }
            else { a = -1; b = 1; }
            PlaceCandidate(a);
            PlaceCandidate(b);
        }
        else PlaceCandidate(indexLane == 0 ? (Draw(0, 2) == 0 ? -1 : 1) : 0);
        listCandidates.Clear();
    }

    void PlaceCandidate(int lane)
    {
        int j = Draw(0, listCandidates.Count);
        var o = listCandidates[j];
        listCandidates.RemoveAt(j);
        Place(o, widthLane * lane);
    }

    // switched on at (x, heighItems, farMaxItems), restarted, and carried by the last laid chunk
    void Place(SceneObject o, float x)
    {
        o.Position = new Vector3(x, heighItems, farMaxItems);
        o.SetActive(true);
        o.GetComponent<ItemInformation>()?.CallStart();
        var chunk = LastChunk();
        if (chunk != null) o.SetParent(chunk, true);
    }

    SceneObject? LastChunk()
    {
        var t = terrainController;
        if (t == null || t.IsDestroyed)
        {
            t = Modules.Terrain;
            terrainController = t;
        }
        var laid = t?.listShowTerrain;
        return laid != null && laid.Count > 0 ? laid[^1] : null;
    }

    int DrawRunLength() => Draw(MathUtil.RoundToInt(rangeChange.X), MathUtil.RoundToInt(rangeChange.Y));

    int Draw(int min, int maxExclusive) => Random.Range(min, maxExclusive);

    static int FirstInactive(List<SceneObject> pool)
    {
        for (int i = 0; i < pool.Count; i++) if (!pool[i].ActiveSelf) return i;
        return -1;
    }

    /// <summary>Switches every airborne coin and pickup off.</summary>
    public void ResetAllItems()
    {
        for (int i = 0; i < listCoins.Count; i++) listCoins[i].SetActive(false);
        for (int i = 0; i < listItems.Count; i++) listItems[i].SetActive(false);
    }

    // ---- effect pools ------------------------------------------------------------------------

    /// <summary>Plays the first idle coin-appear effect on <paramref name="parent"/> (it follows it); nothing when all are busy.</summary>
    public void PlayEffectCoin(SceneObject parent)
    {
        for (int i = 0; i < listParCoins.Count; i++)
        {
            var e = listParCoins[i];
            if (IsBusy(e)) continue;
            e.SetParent(parent, false);
            e.LocalPosition = Vector3.Zero;
            e.LocalRotation = Quaternion.Identity;
            e.SetActive(true);
            var player = e.GetComponent<PlayParticle>();
            if (player != null) player.Play(false);
            else PlayOwnParticles(e);
            return;
        }
    }

    /// <summary>Plays the first idle coin-collect effect at <paramref name="pointShow"/>, with the coin sound.</summary>
    public void PlayEffectEatCoins(Vector3 pointShow)
    {
        PlayAt(listParEatCoins, pointShow, true);
        JuiceEffects.Current?.CoinTaken(pointShow);
    }

    /// <summary>Plays the first idle item-collect effect at <paramref name="pointShow"/>.</summary>
    public void PlayEffectEatItems(Vector3 pointShow) => PlayAt(listParEatItems, pointShow, false);

    static void PlayAt(List<SceneObject> pool, Vector3 point, bool isCoins)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            var e = pool[i];
            if (IsBusy(e)) continue;
            e.SetActive(true);
            e.Position = point;
            var player = e.GetComponent<PlayParticle>();
            if (player != null) player.Play(isCoins);
            else PlayOwnParticles(e);
            return;
        }
    }

    static bool IsBusy(SceneObject e)
    {
        var player = e.GetComponent<PlayParticle>();
        if (player != null) return player.IsPlay();
        var ps = e.GetComponent<ParticleSystem>();
        return ps != null && ps.IsActiveAndEnabled && ps.IsPlaying;
    }

    static void PlayOwnParticles(SceneObject e)
    {
        e.GetComponent<ParticleSystem>()?.Play();
        for (int i = 0; i < e.ChildCount; i++) e.GetChild(i).GetComponent<ParticleSystem>()?.Play();
    }
}
