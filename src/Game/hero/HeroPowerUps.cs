using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The hero side of the pickups: what each kind does, how the timed power-ups start, change the run mode and the
/// gear on the hero, and end; the board, its crash; the clean-up on revive. The flights are <see cref="HeroFlights"/>.
/// </summary>
/// <remarks>
/// Sneakers, magnet, multiplier and board end when their timer panel ends (the panel calls the remover). One per hero,
/// reached as <see cref="HeroController.powerUps"/>; its delayed calls go through the hero's forwarders.
/// </remarks>
public sealed class HeroPowerUps : HeroPart
{
    internal HeroPowerUps(HeroController hero) : base(hero) { }

    /// <summary>This part for <paramref name="owner"/>, a clone of its hero: the same values, lists of its own.</summary>
    internal HeroPowerUps CopyFor(HeroController owner)
    {
        var c = CopyTo<HeroPowerUps>(owner);
        c.rebornHits = OwnList(rebornHits);
        return c;
    }

    /// <summary>The letter last touched and its position in the word.</summary>
    public string valueChallenge = "";
    public int indexChallenge = -1;

    /// <summary>Names of the gear models hung on the hero's joints.</summary>
    public const string ModelShoeLeft = "ShoeLeft", ModelShoeRight = "ShoeRight", ModelMagnet = "Magnet", ModelRocket = "Rocket",
        ModelCable = "Cable", ModelSkis = "Skis", ModelParasol = "Parasol";

    /// <summary>Amounts of the four rewards of a bonus box (keys, hoverboards, head starts, score boosters).</summary>
    static readonly int[] boxBonusAmounts = { 15, 15, 10, 7 };

    List<Collider> rebornHits = new(128);

    static Texture? IconItem(int index)
    {
        var icons = Modules.listIconItem;
        return icons != null && index >= 0 && index < icons.Count ? icons[index] : null;
    }

    // ---- the dispatch ----------------------------------------------------------------------------

    internal void RunPowerItem(TypeItems codeItem, float pointXItems, bool useBuy)
    {
        var me = Object;
        switch (codeItem)
        {
            case TypeItems.sneaker:
                if (!Modules.usePower)
                {
                    Modules.SetModelUseItem(me, hero.codeBody, Modules.itemShoeLeft, ModelShoeLeft, false);
                    Modules.SetModelUseItem(me, hero.codeBody, Modules.itemShoeRight, ModelShoeRight, false);
                }
                Modules.usePower = true;
                Modules.SetPanelShowItem(TypeItems.sneaker, IconItem(1));
                break;

            case TypeItems.magnet:
                if (!Modules.useMagnet) Modules.SetModelUseItem(me, hero.codeBody, Modules.itemMagnet, ModelMagnet, false);
                Modules.useMagnet = true;
                Modules.SetPanelShowItem(TypeItems.magnet, IconItem(2));
                SetAniAddMagnet();
                break;

            case TypeItems.jetpack:
                if (!Modules.useRocket) Modules.SetModelUseItem(me, hero.codeBody, Modules.itemRocket, ModelRocket, false);
                SetLaneFollowItem(pointXItems);
                Modules.distanceEnemy = 2;
                Modules.useRocket = true;
                Modules.SetPanelShowItem(TypeItems.jetpack, IconItem(3));
                hero.flights.CreateEffectItemFly(1f);
                hero.flights.SetAniAddRocket();
                hero.JumpHero();
                break;

            case TypeItems.trampoline:
                SetLaneFollowItem(pointXItems);
                Modules.distanceEnemy = 2;
                Modules.useJumper = true;
                // the flight this one replaces is ended first, so that its end does not take this one's speed-up away
                hero.flights.SetAniAddJumper();
                hero.flights.CreateEffectItemFly(0.75f);
                hero.JumpHero();
                break;

            case TypeItems.hoverbike:
                if (!Modules.useCable) Modules.SetModelUseItem(me, hero.codeBody, Modules.itemCable, ModelCable, false);
                SetLaneFollowItem(pointXItems);
                Modules.distanceEnemy = 2;
                Modules.useCable = true;
                Modules.SetPanelShowItem(TypeItems.hoverbike, IconItem(5));
                hero.flights.CreateEffectItemFly(1f);
                hero.flights.SetAniAddCable();
                hero.JumpHero();
                break;

            case TypeItems.xpoint:
                // a second multiplier renews the timer but does not double again
                if (!Modules.useXPoint)
                {
                    int v = Modules.xPointPlayer;
                    Modules.numberXpoint = v;
                    Modules.xPointPlayer = 2 * v;
                    Modules.ShowPanelEffectAddPoint(v, Vector3.Zero, Modules.containEffectAddPoint, 0.3f);
                    hero.Invoke(nameof(HeroController.UpdateXPoint), 0.3f);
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
                    hero.Invoke(nameof(HeroController.UpdateXPoint), 0.3f);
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
                hero.flights.RunBalloonItem(pointXItems);
                break;

            case TypeItems.roadBonus:
                hero.flights.RunRoadBonusItem(pointXItems);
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
                hero.flights.SetDownBonusRoad(2);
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
            hero.CancelInvoke(nameof(HeroController.AudoHideChallenge));
            hero.Invoke(nameof(HeroController.AudoHideChallenge), 2f);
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
            hero.RunFunctionItem(TypeItems.nextGate, gate.Object.Position.X, false);
            return;
        }
        if (hero.collisions.itemCamera != null && hero.collisions.itemCamera != gate.Object) hero.collisions.SetBackObjectFollow();
        var obj = gate.Object;
        obj.SetParent(null, true);
        hero.collisions.itemCamera = obj;
        var cam = Cam;
        if (cam != null)
        {
            cam.objectFollow = point;
            cam.timeFollow = 0.5f;
        }
        hero.CancelInvoke(nameof(HeroController.SetBackObjectFollow));
        hero.Invoke(nameof(HeroController.SetBackObjectFollow), 2f);
    }

    // ---- lanes and timer panels ------------------------------------------------------------------

    /// <summary>Puts the hero at once in the lane of the item it took (x within about ±1.5 of the middle is the middle lane).</summary>
    public void SetLaneFollowItem(float pointItems)
    {
        // a display model's movement is off
        if (hero.onlyShowMenu > 0) return;
        int r = (int)MathF.Round(pointItems, MidpointRounding.ToEven);
        int lane = r < -1 ? -1 : r > 1 ? 1 : 0;
        hero.numberLaneOld = hero.numberLaneNew = lane;
        var me = Object;
        me.Position = new Vector3(hero.moveLeftRight * lane, me.Position.Y, 0f);
        hero.oldPointBefore = me.Position;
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

    // ---- run modes -------------------------------------------------------------------------------

    public void SetAniAddMagnet()
    {
        switch (hero.typeAniRun)
        {
            case TypeAniRun.runNormal: hero.PlayRunMode(TypeAniRun.runMagnet); break;
            case TypeAniRun.runSkis: hero.PlayRunMode(TypeAniRun.runSkisMagnet); break;
            case TypeAniRun.runRocket: hero.PlayRunMode(TypeAniRun.runRocketMagnet); break;
            case TypeAniRun.runCable: hero.PlayRunMode(TypeAniRun.runCableMagnet); break;
        }
        hero.ResetDown(false, false);
    }

    public void SetAniRemoveMagnet()
    {
        switch (hero.typeAniRun)
        {
            case TypeAniRun.runMagnet: hero.PlayRunMode(TypeAniRun.runNormal); break;
            case TypeAniRun.runSkisMagnet: hero.PlayRunMode(TypeAniRun.runSkis); break;
            case TypeAniRun.runRocketMagnet: hero.PlayRunMode(TypeAniRun.runRocket); break;
            case TypeAniRun.runCableMagnet: hero.PlayRunMode(TypeAniRun.runCable); break;
        }
        hero.ResetDown(false, false);
    }

    public void SetAniRemoveSkis()
    {
        switch (hero.typeAniRun)
        {
            case TypeAniRun.runSkisMagnet: hero.PlayRunMode(TypeAniRun.runMagnet); break;
            case TypeAniRun.runSkis: hero.PlayRunMode(TypeAniRun.runNormal); break;
        }
        hero.ResetDown(false, false);
    }

    // ---- ends ------------------------------------------------------------------------------------

    public void RemoveSkisItem(bool setAni)
    {
        Modules.useSkis = false;
        Modules.RemoveModelUseItem(Object, ModelSkis);
        hero.skisNow = hero.skisHide = null;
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

    // ---- the board -------------------------------------------------------------------------------

    internal void ShowSkisPanel() => Modules.SetPanelShowItem(TypeItems.hoverboard, IconItem(0));

    internal void RemoveSkisPanels()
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

    internal void PlaySkisSparks(bool left) => hero.skisNow?.GetComponent<PlaySparksSkis>()?.PlayParticle(left);

    /// <summary>A crash on the board: the path ahead is cleared, the board is lost and the hero runs on.</summary>
    internal void RebornSkis()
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
        hero.statusHero = StatusHero.run;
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
        hero.skisNow = hero.skisHide = null;
        if (Modules.useXPoint)
        {
            Modules.xPointPlayer -= Modules.numberXpoint;
            UpdateXPoint();
        }
    }

    /// <summary>A double tap: puts on the hoverboard when one is in stock (and, in the tutorial, ends its last step).</summary>
    public void UseSkis()
    {
        if (Modules.statusGame != StatusGame.play || Modules.useBonus || !hero.CheckAniAllowSkis() || Modules.totalSkis < 1) return;
        hero.Moved(HeroAction.Board);
        if (!HeroTutorial.AllowsBoard) return;

        Modules.PlayAudioClipFree(Modules.audioUpSkis, false);
        ShowSkisPanel();
        Modules.useSkis = true;
        Modules.totalSkis--;
        Modules.SaveSkis();
        hero.skisNow = Modules.SetModelUseItem(Object, hero.codeBody, hero.mySkis, "Skis", false);

        if (hero.clips.First(HeroClip.CallSkis) == null)
        {
            hero.RemoveSpeedSlow();
            // the board's run loop is played as every run loop is (looping, capped): played once it would freeze
            // the hero on its last pose until the next move
            if (hero.typeAniRun == TypeAniRun.runMagnet)
            {
                hero.typeAniRun = TypeAniRun.runSkisMagnet;
                hero.PlayMove(HeroClip.Run, TypeAniRun.runSkisMagnet, true, 1f, Modules.moreSpeedAni, Modules.maxSpeedAni);
            }
            else if (hero.typeAniRun == TypeAniRun.runNormal)
            {
                hero.typeAniRun = TypeAniRun.runSkis;
                hero.PlayMove(HeroClip.Run, TypeAniRun.runSkis, true, 1f, Modules.moreSpeedAni, Modules.maxSpeedAni);
            }
        }
        else
        {
            if (hero.typeAniRun == TypeAniRun.runNormal) hero.typeAniRun = TypeAniRun.runSkis;
            else if (hero.typeAniRun == TypeAniRun.runMagnet) hero.typeAniRun = TypeAniRun.runSkisMagnet;
            hero.PlayClip(HeroClip.CallSkis, false, 1f, 0f, -1f);
        }
        hero.ResetDown(false, false);
    }
}
