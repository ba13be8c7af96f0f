using System.Globalization;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The kinds of collectible and pickup; also used by the run overlay and the store.</summary>
public enum TypeItems
{
    coin = 0,
    key = 1,
    sneaker = 2,
    magnet = 3,
    jetpack = 4,
    trampoline = 5,
    xpoint = 6,
    hoverboard = 7,
    scoreBooster = 8,
    headStart = 9,
    mysteryBox = 10,
    hoverbike = 11,
    balloon = 12,
    missions = 13,
    challenge = 14,
    nextGate = 15,
    roadBonus = 16,
    boxBonus = 17,
    startTunner = 18,
    endTunner = 19,
}

/// <summary>Which pull a magnet is: the magnet power-up, or the small pulls of the super shoes and the skis.</summary>
public enum TypeMagnet
{
    magnet = 0,
    sneaker = 1,
    hoverboard = 2,
}

/// <summary>
/// A collectible on a chunk or in the air: decides at every restart whether it is shown, spins its visual, hides
/// its visuals until it comes within show distance, switches itself off once passed, and hands itself to the hero
/// on contact.
/// Designer: the object carries this component and a trigger collider; its first child is the visual
/// (<see cref="meshShow"/>). Coins keep their children hidden until they are within
/// <see cref="Modules.rangeShowCoin"/> ahead of the hero; set <see cref="heightItem"/> for items floating at flight
/// height (shown only during flights).
/// </summary>
public sealed class ItemInformation : Component
{
    public TypeItems typeItem = TypeItems.coin;
    /// <summary>Chance in percent that the item is shown at a restart.</summary>
    public int percentShow = 100;
    /// <summary>Shown instead when the roll fails: a barrier, an item or a group of items.</summary>
    public SceneObject? objectOther;
    /// <summary>For <see cref="TypeItems.nextGate"/>: the point the camera follows.</summary>
    public SceneObject? pointFllow;
    /// <summary>The visible model; for mission items and letters it is replaced by a clone of their model.</summary>
    public SceneObject? meshShow;
    /// <summary>Spin of <see cref="meshShow"/> about the vertical axis, degrees per second.</summary>
    public float speedRotate = 50f;
    /// <summary>Floats at flight height: shown only while a flight power-up is on.</summary>
    public bool heightItem;
    /// <summary>For <see cref="TypeItems.challenge"/>: the letter this item carries.</summary>
    public string valueText = "";
    /// <summary>For <see cref="TypeItems.challenge"/>: the position of that letter in the word.</summary>
    public int indexText = -1;
    /// <summary>The visuals are still hidden, waiting for the show distance.</summary>
    public bool checkShowItems;
    /// <summary>The item is live.</summary>
    public bool startNow;
    /// <summary>The pull under way, while a magnet has caught the item.</summary>
    public MoveToMagnet? mtm;

    /// <summary>The model of the mission item in use; null hides mission items. Provided by the missions.</summary>
    public static Func<SceneObject?>? missionModel { get => GameSession.Current.missionModel; set => GameSession.Current.missionModel = value; }

    /// <summary>The model of a challenge letter; null (or no model for the letter) hides the item. Provided by the challenges.</summary>
    public static Func<string, SceneObject?>? letterModel { get => GameSession.Current.letterModel; set => GameSession.Current.letterModel = value; }

    /// <summary>The item being handed to the hero, during the hero's <see cref="HeroController.RunFunctionItem"/> call.</summary>
    public static ItemInformation? itemPickUp { get => GameSession.Current.itemPickUp; set => GameSession.Current.itemPickUp = value; }

    // the model the current meshShow is a clone of, so a restart with the same model keeps it
    SceneObject? shownModel;

    /// <summary>True once the visual (the first child) is shown.</summary>
    public bool VisualShown
    {
        get
        {
            var o = ObjectOrNull;
            return o != null && o.ChildCount > 0 && o.GetChild(0).ActiveSelf;
        }
    }

    /// <summary>Restarts the item: at a chunk reset, as another object's alternative, or when placed in the air.</summary>
    public void CallStart()
    {
        startNow = false;
        var obj = Object;
        if (Modules.guideOn) { obj.SetActive(false); return; }
        mtm = ActivePull();

        if (!BarrierController.ShownAtLay(out bool nearTest)) { obj.SetActive(false); return; }
        if (nearTest && obj.Position.Z <= Modules.rangeTakeOff) { obj.SetActive(false); return; }
        // during a flight only the floating items remain
        if ((Modules.useRocket || Modules.useCable) && !heightItem) { obj.SetActive(false); return; }
        if (typeItem == TypeItems.missions && Modules.dataMissionsUse.Length == 0) { obj.SetActive(false); return; }
        if (typeItem == TypeItems.challenge && Modules.dataChallengeUse.Length == 0) { obj.SetActive(false); return; }

        if (Draw100() >= percentShow)
        {
            obj.SetActive(false);
            if (objectOther != null) BarrierController.StartAlternative(objectOther);
            return;
        }

        if (typeItem == TypeItems.coin || heightItem)
        {
            for (int i = 0; i < obj.ChildCount; i++) obj.GetChild(i).SetActive(false);
            checkShowItems = true;
        }
        else checkShowItems = false;

        if (typeItem == TypeItems.missions)
        {
            var model = missionModel?.Invoke();
            if (model == null) { obj.SetActive(false); return; }
            ShowModel(model);
        }
        else if (typeItem == TypeItems.challenge)
        {
            // every letter item shows the letter the player needs next
            int n = Modules.listTextColect.Count;
            if (n >= Modules.listTextRequire.Count) { obj.SetActive(false); return; }
            valueText = Modules.listTextRequire[n];
            indexText = n;
            var model = letterModel?.Invoke(valueText);
            if (model == null) { obj.SetActive(false); return; }
            ShowModel(model);
        }
        startNow = true;
    }

    /// <summary>Ends the live state and puts the visual's spin back; when the item is collected or cleared away.</summary>
    public void ResetItem()
    {
        startNow = false;
        if (meshShow != null) meshShow.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Shows the visuals once the item is ahead of the hero and within show distance.</summary>
    public void UpdateShowItems()
    {
        if (!startNow || !checkShowItems || mtm != null) return;
        bool flying = Modules.useRocket || Modules.useCable;
        if (heightItem) { if (!flying && !Modules.useJumper) return; }
        else if (flying) return;

        var obj = Object;
        float z = obj.Position.Z;
        float heroZ = Modules.mainCharacter?.Position.Z ?? 0f;
        if (z <= heroZ || z > Modules.rangeShowCoin) return;

        if (Modules.reducedEffect <= 1 && Modules.statusGame == StatusGame.play) HighItemsController.Current?.PlayEffectCoin(obj);
        for (int i = 0; i < obj.ChildCount; i++) obj.GetChild(i).SetActive(true);
        checkShowItems = false;
    }

    protected override void FixedUpdate()
    {
        if (!startNow) return;
        var ms = meshShow;
        if (ms != null && ms.ActiveSelf && speedRotate != 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, speedRotate * Time.FixedDeltaTime * MathUtil.Deg2Rad);
            ms.LocalRotation = Quaternion.Concatenate(ms.LocalRotation, turn);
        }
        if (Modules.statusGame == StatusGame.play && Object.Position.Z <= -Modules.rangeHireBack)
        {
            Object.SetActive(false);
            return;
        }
        if (typeItem == TypeItems.coin || heightItem) UpdateShowItems();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var hero = other.ObjectOrNull?.GetComponentInParent<HeroController>()
                   ?? other.AttachedBody?.ObjectOrNull?.GetComponent<HeroController>();
        if (hero != null) PickUp(hero);
    }

    /// <summary>
    /// The hero touched the item: in play, plays the collect effect, ends and hides the item (a trampoline and a
    /// bonus-road entrance stay) and hands its kind to <see cref="HeroController.RunFunctionItem"/>. A coin being
    /// pulled or not yet shown is ignored. Returns whether the contact counted.
    /// </summary>
    public bool PickUp(HeroController hero)
    {
        if (Modules.statusGame != StatusGame.play) return false;
        var obj = ObjectOrNull;
        if (obj == null || !obj.ActiveInHierarchy) return false;
        if (typeItem == TypeItems.coin && (mtm != null || !VisualShown)) return false;

        switch (typeItem)
        {
            case TypeItems.startTunner:
            case TypeItems.endTunner:
                // the skis may not be used inside a tunnel
                Modules.SetAllowHoverbike(typeItem == TypeItems.endTunner);
                return true;
            case TypeItems.nextGate:
                // the camera stays behind at the gate for a moment; the gate itself stays
                hero.FollowGate(this);
                return true;
            case TypeItems.balloon:
                hero.Object.Position = obj.Position;
                ResetItem();
                obj.SetActive(false);
                HandOver(hero, obj);
                return true;
        }

        // the hero takes off from the trampoline or the bonus-road entrance itself
        if (typeItem == TypeItems.trampoline || typeItem == TypeItems.roadBonus) hero.Object.Position = obj.Position;
        else if (typeItem == TypeItems.challenge)
        {
            hero.valueChallenge = valueText;
            hero.indexChallenge = indexText;
        }

        var effects = HighItemsController.Current;
        if (typeItem == TypeItems.coin) effects?.PlayEffectEatCoins(obj.Position);
        else
        {
            effects?.PlayEffectEatItems(obj.Position);
            JuiceEffects.Current?.ItemTaken(obj.Position, typeItem);
        }
        ResetItem();
        if (typeItem != TypeItems.trampoline && typeItem != TypeItems.roadBonus) obj.SetActive(false);
        HandOver(hero, obj);
        return true;
    }

    void HandOver(HeroController hero, SceneObject obj)
    {
        float x = obj.Position.X;
        var previous = itemPickUp;
        itemPickUp = this;
        try { hero.RunFunctionItem(typeItem, x, false); }
        finally { itemPickUp = previous; }
    }

    /// <summary>One more coin for the run, shown on the run's coin counter.</summary>
    public static void CountCoin()
    {
        Modules.coinPlayer += 1;
        var label = Modules.textCoinPlay;
        if (label != null) label.Text = CountText.Of(Modules.coinPlayer);
        JuiceEffects.Current?.CoinCounted();
    }

    int Draw100()
    {
        var w = WorldOrNull ?? Modules.world;
        return w == null ? 0 : w.Random.Range(0, 100);
    }

    MoveToMagnet? ActivePull()
    {
        var m = GetComponent<MoveToMagnet>();
        return m != null && m.IsPulling ? m : null;
    }

    // replaces the visual by a clone of model at the item's origin (kept when it already is one)
    void ShowModel(SceneObject model)
    {
        var obj = Object;
        if (shownModel == model && meshShow != null && !meshShow.IsDestroyed && meshShow.Parent == obj)
        {
            meshShow.LocalRotation = Quaternion.Identity;
            meshShow.SetActive(!checkShowItems);
            return;
        }
        // a one-mesh model over a one-mesh visual (the authored one, or the last letter): the mesh is swapped, nothing is made
        if (meshShow != null && !meshShow.IsDestroyed && meshShow.Parent == obj && SwapMesh(meshShow, model))
        {
            meshShow.LocalPosition = Vector3.Zero;
            meshShow.LocalRotation = Quaternion.Identity;
            meshShow.SetActive(!checkShowItems);
            shownModel = model;
            return;
        }
        if (meshShow != null && !meshShow.IsDestroyed) World.Destroy(meshShow);
        var clone = World.Instantiate(model, obj);
        clone.LocalPosition = Vector3.Zero;
        clone.LocalRotation = Quaternion.Identity;
        clone.SetAsFirstSibling();
        clone.SetActive(!checkShowItems);
        meshShow = clone;
        shownModel = model;
    }

    static bool SwapMesh(SceneObject shown, SceneObject model)
    {
        if (shown.ChildCount != 0 || model.ChildCount != 0) return false;
        var to = shown.GetComponent<MeshRenderer>();
        var from = model.GetComponent<MeshRenderer>();
        if (to == null || from == null || shown.Components.Count != 1 || model.Components.Count != 1) return false;
        to.Mesh = from.Mesh;
        to.Material = from.Material;
        shown.Name = model.Name;
        shown.Layer = model.Layer;
        shown.LocalScale = model.LocalScale;
        return true;
    }
}

/// <summary>Whole numbers as label texts without a new string each time: 0 to <see cref="Cached"/> - 1 are made once.</summary>
public static class CountText
{
    public const int Cached = 10000;

    static string[]? table;

    /// <summary>Makes the table now (at loading), so the first coins of a run allocate nothing.</summary>
    public static void Warm() => table ??= Build();

    public static string Of(int value)
    {
        if ((uint)value < Cached) return (table ??= Build())[value];
        return value.ToString(CultureInfo.InvariantCulture);
    }

    static string[] Build()
    {
        var t = new string[Cached];
        for (int i = 0; i < Cached; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }
}
