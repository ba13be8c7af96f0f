using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The hero side of the pickups: what each kind does, how the timed and the flying power-ups start, change the
/// run mode and the gear on the hero, and end; the board's crash; the clean-up on revive.
/// </summary>
/// <remarks>
/// The rocket (jetpack), the trampoline and the cable (hoverbike) are the flights: at most one runs at a time, and
/// one picked up during another replaces it. The rocket and the cable hold the hero at the apex while their timer
/// panel runs (<see cref="CheckFlightHold"/>); the trampoline comes down after its hang. Sneakers, magnet,
/// multiplier and board end when their timer panel ends (the panel calls the remover).
/// </remarks>
public sealed partial class HeroController
{
    /// <summary>The letter last touched and its position in the word.</summary>
    public string valueChallenge = "";
    public int indexChallenge = -1;

    /// <summary>Names of the gear models hung on the hero's joints.</summary>
    public const string ModelShoeLeft = "ShoeLeft", ModelShoeRight = "ShoeRight", ModelMagnet = "Magnet", ModelRocket = "Rocket",
        ModelCable = "Cable", ModelSkis = "Skis", ModelParasol = "Parasol";

    /// <summary>Amounts of the four rewards of a bonus box (keys, hoverboards, head starts, score boosters).</summary>
    static readonly int[] boxBonusAmounts = { 15, 15, 10, 7 };

    readonly List<Collider> rebornHits = new(128);

    static Texture? IconItem(int index)
    {
        var icons = Modules.listIconItem;
        return icons != null && index >= 0 && index < icons.Count ? icons[index] : null;
    }

    // ---- the dispatch ----------------------------------------------------------------------------

    partial void RunPowerItem(TypeItems codeItem, float pointXItems, bool useBuy)
    {
        var me = Object;
        switch (codeItem)
        {
            case TypeItems.sneaker:
                if (!Modules.usePower)
                {
                    Modules.SetModelUseItem(me, codeBody, Modules.itemShoeLeft, ModelShoeLeft, false);
                    Modules.SetModelUseItem(me, codeBody, Modules.itemShoeRight, ModelShoeRight, false);
                }
                Modules.usePower = true;
                Modules.SetPanelShowItem(TypeItems.sneaker, IconItem(1));
                break;

            case TypeItems.magnet:
                if (!Modules.useMagnet) Modules.SetModelUseItem(me, codeBody, Modules.itemMagnet, ModelMagnet, false);
                Modules.useMagnet = true;
                Modules.SetPanelShowItem(TypeItems.magnet, IconItem(2));
                SetAniAddMagnet();
                break;

            case TypeItems.jetpack:
                if (!Modules.useRocket) Modules.SetModelUseItem(me, codeBody, Modules.itemRocket, ModelRocket, false);
                SetLaneFollowItem(pointXItems);
                Modules.distanceEnemy = 2;
                Modules.useRocket = true;
                Modules.SetPanelShowItem(TypeItems.jetpack, IconItem(3));
                CreateEffectItemFly(1f);
                SetAniAddRocket();
                JumpHero();
                break;

            case TypeItems.trampoline:
                SetLaneFollowItem(pointXItems);
                Modules.distanceEnemy = 2;
                Modules.useJumper = true;
                // the flight this one replaces is ended first, so that its end does not take this one's speed-up away
                SetAniAddJumper();
                CreateEffectItemFly(0.75f);
                JumpHero();
                break;

            case TypeItems.hoverbike:
                if (!Modules.useCable) Modules.SetModelUseItem(me, codeBody, Modules.itemCable, ModelCable, false);
                SetLaneFollowItem(pointXItems);
                Modules.distanceEnemy = 2;
                Modules.useCable = true;
                Modules.SetPanelShowItem(TypeItems.hoverbike, IconItem(5));
                CreateEffectItemFly(1f);
                SetAniAddCable();
                JumpHero();
                break;

            case TypeItems.xpoint:
                // a second multiplier renews the timer but does not double again
                if (!Modules.useXPoint)
                {
                    int v = Modules.xPointPlayer;
                    Modules.numberXpoint = v;
                    Modules.xPointPlayer = 2 * v;
                    Modules.ShowPanelEffectAddPoint(v, Vector3.Zero, Modules.containEffectAddPoint, 0.3f);
                    Invoke(nameof(UpdateXPoint), 0.3f);
                }
                Modules.useXPoint = true;
                Modules.SetPanelShowItem(TypeItems.xpoint, IconItem(4));
                break;

            case TypeItems.hoverboard:
                Modules.totalSkis = Math.Min(Modules.totalSkis + 1, Modules.maxHoverboard);
                Modules.SaveSkis();
                break;

            case TypeItems.scoreBooster:
                if (useBuy)
                {
                    // bought from the run overlay: one more for the rest of the run, no timer
                    Modules.xPointPlayer += 1;
                    Modules.ShowPanelEffectAddPoint(1, Vector3.Zero, Modules.containEffectAddPoint, 0.3f);
                    Invoke(nameof(UpdateXPoint), 0.3f);
                }
                else
                {
                    Modules.totalScoreBooster = Math.Min(Modules.totalScoreBooster + 1, Modules.maxScorebooster);
                    Modules.SaveScoreBooster();
                }
                break;

            case TypeItems.headStart:
                Modules.totalHeadStart = Math.Min(Modules.totalHeadStart + 1, Modules.maxHeadstart);
                Modules.SaveHeadStart();
                break;

            case TypeItems.mysteryBox:
                Modules.totalMysteryBox += 1;
                break;

            case TypeItems.balloon:
                RunBalloonItem(pointXItems);
                break;

            case TypeItems.roadBonus:
                RunRoadBonusItem(pointXItems);
                break;

            case TypeItems.missions:
                RunMissionItem();
                break;

            case TypeItems.challenge:
                RunChallengeLetter();
                break;

            case TypeItems.boxBonus:
                if (!Modules.useBonus) break;
                Modules.PlayAudioClipFree(Modules.audioEatBonusBox, false);
                int r = Random.Range(1, 5);
                Modules.BonusMissionsChallenge(r, "", boxBonusAmounts[r - 1], Vector3.Zero);
                SetDownBonusRoad(2);
                break;
        }
    }

    /// <summary>One more mission item: the reward when the mission is complete, else the banner's count.</summary>
    void RunMissionItem()
    {
        Modules.runItemMissions += 1;
        if (Modules.runItemMissions == Modules.totalItemMissions)
        {
            var store = SaveLoadData.store;
            store.SetInt("MissionTag", store.GetInt("MissionTag", 0) + 1);
            Modules.newMissions = false;
            Modules.dataMissionsOld = Modules.dataMissionsUse;
            Modules.SaveDataMissionsOld();
            Modules.dataMissionsUse = "";
            Modules.SaveDataMissions();
            Modules.panelMissions?.SetActive(false);
            Modules.BonusMissionsChallenge(Modules.indexBonusMissions, "", Modules.totalBonusMissions, Vector3.Zero);
        }
        else if (Modules.dataMissionsUse.Length != 0)
        {
            Modules.UpdateValueMissions();
            Modules.panelMissions?.SetActive(true);
        }
    }

    /// <summary>A letter of the challenge word: counted only when it is the next one; the reward when the word is complete.</summary>
    void RunChallengeLetter()
    {
        var collected = Modules.listTextColect;
        if (indexChallenge != collected.Count) return;
        collected.Add(valueChallenge);
        if (collected.Count == Modules.listTextRequire.Count)
        {
            var store = SaveLoadData.store;
            store.SetInt("ChallengeTag", store.GetInt("ChallengeTag", 0) + 1);
            Modules.newChallenge = false;
            Modules.dataChallengeOld = Modules.dataChallengeUse;
            Modules.SaveDataChallengeOld();
            Modules.dataChallengeUse = "";
            Modules.SaveDataChallenge();
            Modules.panelChallenge?.SetActive(false);
            Modules.BonusMissionsChallenge(Modules.indexBonusChallenge, "", Modules.totalBonusChallenge, Vector3.Zero);
        }
        else if (Modules.dataChallengeUse.Length != 0)
        {
            Modules.UpdateValueChallenge();
            Modules.panelChallenge?.SetActive(true);
            CancelInvoke(nameof(AudoHideChallenge));
            Invoke(nameof(AudoHideChallenge), 2f);
        }
    }

    /// <summary>The run overlay's multiplier shows the current value.</summary>
    public void UpdateXPoint()
    {
        var label = Modules.textXPointPlay;
        if (label != null) label.Text = XPointText(Modules.xPointPlayer);
    }

    static readonly string?[] xPointTexts = new string?[64];

    /// <summary>"xN"; the texts of small multipliers are made once and kept, so a pick-up allocates nothing.</summary>
    static string XPointText(int value) =>
        value >= 0 && value < xPointTexts.Length ? xPointTexts[value] ??= "x" + CountText.Of(value) : "x" + CountText.Of(value);

    public void AudoHideChallenge() => Modules.panelChallenge?.SetActive(false);

    /// <summary>
    /// A camera gate: the camera stays behind at the gate's viewpoint (the gate is left where it is, off its chunk)
    /// and comes back to the hero 2 s later.
    /// </summary>
    public void FollowGate(ItemInformation gate)
    {
        var point = gate.pointFllow;
        if (point == null)
        {
            RunFunctionItem(TypeItems.nextGate, gate.Object.Position.X, false);
            return;
        }
        if (itemCamera != null && itemCamera != gate.Object) SetBackObjectFollow();
        var obj = gate.Object;
        obj.SetParent(null, true);
        itemCamera = obj;
        var cam = Cam;
        if (cam != null)
        {
            cam.objectFollow = point;
            cam.timeFollow = 0.5f;
        }
        CancelInvoke(nameof(SetBackObjectFollow));
        Invoke(nameof(SetBackObjectFollow), 2f);
    }

    // ---- lanes and the flight effect --------------------------------------------------------------

    /// <summary>Puts the hero at once in the lane of the item it took (x within about ±1.5 of the middle is the middle lane).</summary>
    public void SetLaneFollowItem(float pointItems)
    {
        // a display model's movement is off
        if (onlyShowMenu > 0) return;
        int r = (int)MathF.Round(pointItems, MidpointRounding.ToEven);
        int lane = r < -1 ? -1 : r > 1 ? 1 : 0;
        numberLaneOld = numberLaneNew = lane;
        var me = Object;
        me.Position = new Vector3(moveLeftRight * lane, me.Position.Y, 0f);
        oldPointBefore = me.Position;
    }

    /// <summary>The world speeds up by <paramref name="speedMore"/> × <see cref="Modules.speedAddUseRocket"/>, the speed lines play and the hero sweeps a band twice as wide.</summary>
    public void CreateEffectItemFly(float speedMore)
    {
        Modules.speedAddMoreUse = Modules.speedAddUseRocket * speedMore;
        Modules.parSpeedFly?.GetComponent<ParticleSystem>()?.Play(true);
        SetColliderWidth(2f * originScaleX);
    }

    public void RemoveEffectItemFly()
    {
        Modules.speedAddMoreUse = 1f;
        Modules.parSpeedFly?.GetComponent<ParticleSystem>()?.Stop(true);
        SetColliderWidth(originScaleX);
    }

    void SetColliderWidth(float x)
    {
        if (myCollider == null) return;
        var s = myCollider.LocalScale;
        myCollider.LocalScale = new Vector3(x, s.Y, s.Z);
    }

    /// <summary>Ends at once every timer panel of that kind (the panel then ends the power-up as when its time is up).</summary>
    public void RemoveProgress(TypeItems codeItem)
    {
        var holder = Modules.containMesItems;
        if (holder == null) return;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            if (child.IsDestroyed) continue;
            var panel = child.GetComponent<PanelShowUseItem>();
            if (panel != null && panel.codeItemNow == codeItem) panel.RemovePanel(true);
        }
    }

    /// <summary>Whether a rocket or hoverbike timer panel still runs (one not yet started counts as running).</summary>
    static bool FlightTimerRuns()
    {
        var holder = Modules.containMesItems;
        if (holder == null) return false;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            if (child.IsDestroyed) continue;
            var panel = child.GetComponent<PanelShowUseItem>();
            if (panel == null || panel.codeItemNow != TypeItems.jetpack && panel.codeItemNow != TypeItems.hoverbike) continue;
            if (panel.totalTime == 0 || panel.runTimeCool < panel.totalTime) return true;
        }
        return false;
    }

    partial void CheckFlightHold(ref bool hold)
    {
        if ((Modules.useRocket || Modules.useCable) && FlightTimerRuns()) hold = true;
        // a flight comes down on the track, never on the hill over a tunnel
        else if (FlightOn && TunnelUnderDescent()) hold = true;
    }

    // ---- run modes ---------------------------------------------------------------------------

    void PlayRunMode(TypeAniRun mode)
    {
        typeAniRun = mode;
        CallAniNew(RunClip(mode), mode, true, 1f, Modules.moreSpeedAni, Modules.maxSpeedAni);
    }

    public void SetAniAddMagnet()
    {
        switch (typeAniRun)
        {
            case TypeAniRun.runNormal: PlayRunMode(TypeAniRun.runMagnet); break;
            case TypeAniRun.runSkis: PlayRunMode(TypeAniRun.runSkisMagnet); break;
            case TypeAniRun.runRocket: PlayRunMode(TypeAniRun.runRocketMagnet); break;
            case TypeAniRun.runCable: PlayRunMode(TypeAniRun.runCableMagnet); break;
        }
        ResetDown(false, false);
    }

    public void SetAniRemoveMagnet()
    {
        switch (typeAniRun)
        {
            case TypeAniRun.runMagnet: PlayRunMode(TypeAniRun.runNormal); break;
            case TypeAniRun.runSkisMagnet: PlayRunMode(TypeAniRun.runSkis); break;
            case TypeAniRun.runRocketMagnet: PlayRunMode(TypeAniRun.runRocket); break;
            case TypeAniRun.runCableMagnet: PlayRunMode(TypeAniRun.runCable); break;
        }
        ResetDown(false, false);
    }

    public void SetAniRemoveSkis()
    {
        switch (typeAniRun)
        {
            case TypeAniRun.runSkisMagnet: PlayRunMode(TypeAniRun.runMagnet); break;
            case TypeAniRun.runSkis: PlayRunMode(TypeAniRun.runNormal); break;
        }
        ResetDown(false, false);
    }

    /// <summary>The board is kept, hidden, through a flight.</summary>
    void HideSkisForFlight()
    {
        var hidden = Modules.HideModelUseItem(Object, ModelSkis);
        if (hidden != null) skisHide = hidden;
    }

    public void SetAniAddRocket()
    {
        RemoveProgress(TypeItems.hoverbike);
        HideSkisForFlight();
        if (Modules.useCable)
        {
            Modules.useCable = false;
            Modules.RemoveModelUseItem(Object, ModelCable);
        }
        Modules.useJumper = false;
        PlayRunMode(Modules.useMagnet ? TypeAniRun.runRocketMagnet : TypeAniRun.runRocket);
    }

    public void SetAniAddCable()
    {
        RemoveProgress(TypeItems.jetpack);
        HideSkisForFlight();
        if (Modules.useRocket)
        {
            Modules.useRocket = false;
            Modules.RemoveModelUseItem(Object, ModelRocket);
        }
        Modules.useJumper = false;
        PlayRunMode(Modules.useMagnet ? TypeAniRun.runCableMagnet : TypeAniRun.runCable);
    }

    public void SetAniAddJumper()
    {
        RemoveProgress(TypeItems.jetpack);
        RemoveProgress(TypeItems.hoverbike);
        HideSkisForFlight();
        if (Modules.useCable) RemoveCableItem(false);
        if (Modules.useRocket) RemoveRocketItem(false);
        typeAniRun = TypeAniRun.runJumper;
        PlayMove(HeroClip.Run, TypeAniRun.runJumper, false, 1f, 0f, -1f);
        ResetDown(false, false);
    }

    /// <summary>The run mode after a flight: the board and the magnet as they are (no clip).</summary>
    public void SetAniAfterFall()
    {
        bool skis = Modules.useSkis, magnet = Modules.useMagnet;
        typeAniRun = skis && magnet ? TypeAniRun.runSkisMagnet : skis ? TypeAniRun.runSkis : magnet ? TypeAniRun.runMagnet : TypeAniRun.runNormal;
    }

    /// <summary>The fall clip of the flight that ends, then the run mode after it.</summary>
    public void SetAniRemoveJumperRocketCable()
    {
        PlayMove(HeroClip.FlightFall, typeAniRun, false, 1f, 0f, -1f);
        SetAniAfterFall();
    }

    // ---- ends ----------------------------------------------------------------------------------

    public void RemoveSkisItem(bool setAni)
    {
        Modules.useSkis = false;
        Modules.RemoveModelUseItem(Object, ModelSkis);
        skisNow = skisHide = null;
        if (setAni) SetAniRemoveSkis();
    }

    public void RemovePowerItem()
    {
        Modules.usePower = false;
        Modules.RemoveModelUseItem(Object, ModelShoeLeft);
        Modules.RemoveModelUseItem(Object, ModelShoeRight);
    }

    public void RemoveMagnetItem(bool setAni)
    {
        Modules.useMagnet = false;
        Modules.RemoveModelUseItem(Object, ModelMagnet);
        if (setAni) SetAniRemoveMagnet();
    }

    /// <summary>Takes back what the multiplier pick-up added (a score booster bought in the run stays).</summary>
    public void RemoveXPointItem()
    {
        if (!Modules.useXPoint) return;
        Modules.xPointPlayer -= Modules.numberXpoint;
        UpdateXPoint();
        Modules.useXPoint = false;
    }

    partial void RemoveRocketItem(bool setAni)
    {
        Modules.useRocket = false;
        Modules.RemoveModelUseItem(Object, ModelRocket);
        if (setAni) SetAniRemoveJumperRocketCable();
        RemoveEffectItemFly();
    }

    partial void RemoveCableItem(bool setAni)
    {
        Modules.useCable = false;
        Modules.RemoveModelUseItem(Object, ModelCable);
        if (setAni) SetAniRemoveJumperRocketCable();
        RemoveEffectItemFly();
    }

    partial void RemoveJumperItem(bool setAni)
    {
        Modules.useJumper = false;
        if (setAni) SetAniRemoveJumperRocketCable();
        RemoveEffectItemFly();
    }

    // ---- the board -----------------------------------------------------------------------------

    partial void ShowSkisPanel() => Modules.SetPanelShowItem(TypeItems.hoverboard, IconItem(0));

    partial void RemoveSkisPanels()
    {
        bool ended = HasPanel(TypeItems.hoverboard);
        RemoveProgress(TypeItems.hoverboard);
        // a board without its panel still goes
        if (!ended && Modules.useSkis) RemoveSkisItem(true);
    }

    static bool HasPanel(TypeItems kind)
    {
        var holder = Modules.containMesItems;
        if (holder == null) return false;
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            if (!child.IsDestroyed && child.GetComponent<PanelShowUseItem>()?.codeItemNow == kind) return true;
        }
        return false;
    }

    partial void PlaySkisSparks(bool left) => skisNow?.GetComponent<PlaySparksSkis>()?.PlayParticle(left);

    /// <summary>A crash on the board: the path ahead is cleared, the board is lost and the hero runs on.</summary>
    partial void RebornSkis()
    {
        var me = Object;
        var effect = Modules.parSkisCollider;
        if (effect != null)
        {
            effect.Position = me.Position + new Vector3(0f, 0.6f, 0.4f);
            effect.GetComponent<ParticleSystem>()?.Play(true);
        }
        Modules.PlayAudioClipFree(Modules.audioParColSkis, false);

        var center = Modules.mainCharacter?.Position ?? me.Position;
        World.Physics.OverlapSphere(center, Modules.rangeReborn * Modules.speedGame, rebornHits);
        for (int i = 0; i < rebornHits.Count; i++)
        {
            var o = rebornHits[i].ObjectOrNull;
            if (o == null || o.IsDestroyed) continue;
            var barrier = o.GetComponent<BarrierInformation>();
            if (barrier != null && barrier.parentBarrier is { } parent && !barrier.neverDestroy)
            {
                (parent.GetComponent<BarrierController>() ?? parent.GetComponentInParent<BarrierController>())?.ResetBarrier();
                parent.SetActive(false);
                continue;
            }
            var item = o.GetComponent<ItemInformation>();
            if (item != null && item.typeItem != TypeItems.nextGate && item.typeItem != TypeItems.startTunner && item.typeItem != TypeItems.endTunner)
            {
                item.ResetItem();
                o.SetActive(false);
            }
        }
        rebornHits.Clear();

        RemoveSkisPanels();
        Modules.distanceEnemy = 2;
        statusHero = StatusHero.run;
    }

    /// <summary>Revive clean-up: the gear comes off and the multiplier gives back what its pick-up added.</summary>
    public void ResetItemUse()
    {
        var me = Object;
        Modules.RemoveModelUseItem(me, ModelSkis);
        Modules.RemoveModelUseItem(me, ModelShoeLeft);
        Modules.RemoveModelUseItem(me, ModelShoeRight);
        Modules.RemoveModelUseItem(me, ModelMagnet);
        Modules.RemoveModelUseItem(me, ModelRocket);
        Modules.RemoveModelUseItem(me, ModelParasol);
        Modules.RemoveModelUseItem(me, ModelCable);
        skisNow = skisHide = null;
        if (Modules.useXPoint)
        {
            Modules.xPointPlayer -= Modules.numberXpoint;
            UpdateXPoint();
        }
    }

    /// <summary>The balloon and the bonus-road entrance (the flights side).</summary>
    partial void RunBalloonItem(float pointXItems);
    partial void RunRoadBonusItem(float pointXItems);
}
