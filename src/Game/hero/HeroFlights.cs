using System.Numerics;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>
/// What takes the hero off the track. The rocket (jetpack), the trampoline and the cable (hoverbike) are the
/// flight power-ups: at most one runs at a time, and one picked up during another replaces it. The rocket and the
/// cable hold the hero at the apex while their timer panel runs (<see cref="CheckFlightHold"/>); the trampoline
/// comes down after its hang.
/// The balloon climbs to <see cref="HeroController.balloonHeight"/> under a closing fog, switches the terrain to
/// another normal scene while the hero hangs there, and lets go; the hero lands on the new scene. The bonus-road
/// entrance makes the hero leap and vanish behind the full-screen cover while the terrain runs a bonus scene
/// backwards, then drops the hero onto it; falling off, crashing or opening a bonus box ends it behind the cover,
/// and the hero drops back into a normal scene from <see cref="HeroController.jumpCableHeight"/>.
/// </summary>
/// <remarks>One per hero, reached as <see cref="HeroController.flights"/>; its delayed calls go through the hero's forwarders.</remarks>
public sealed class HeroFlights : HeroPart
{
    internal HeroFlights(HeroController hero) : base(hero) { }

    /// <summary>This part for <paramref name="owner"/>, a clone of its hero: the same values.</summary>
    internal HeroFlights CopyFor(HeroController owner) => CopyTo<HeroFlights>(owner);

    /// <summary>The cover's state in which the screen is fully covered.</summary>
    public const string StateCoverShown = "BGEffectBonusRoadShow";

    /// <summary>Climb speed, units per second (set at take-off).</summary>
    public float speedFlying = 1f;
    /// <summary>Seconds the balloon hangs at its height before it lets go.</summary>
    public float timeFlying;
    /// <summary>Seconds hung so far.</summary>
    internal float runTimeFlying;
    /// <summary>The balloon the hero hangs from: a clone of the pick-up.</summary>
    internal SceneObject? myHotAirBalloon;

    /// <summary>Where the camera looks over the bonus road while it runs in reverse.</summary>
    static readonly Vector3 BonusViewPoint = new(0f, 19.5f, -5.5f), BonusViewAngles = new(25f, 0f, 0f);

    /// <summary>The balloon stays behind on the ground this long after the landing.</summary>
    const float BalloonLeftSeconds = 3f;

    // ---- balloon ---------------------------------------------------------------------------------

    internal void RunBalloonItem(float pointXItems)
    {
        var item = ItemInformation.itemPickUp;
        if (item != null && item.typeItem == TypeItems.balloon) TakeBalloon(item);
        hero.powerUps.SetLaneFollowItem(pointXItems);
        RemoveEffectItemFly();
        hero.motion.ClearMoves();
        Modules.distanceEnemy = 2;
        Modules.statusGame = StatusGame.flyScene;
        SetAniAddBalloon();
        Cam?.UpdateDeltaPoint(new Vector3(0f, 3f, 0f));
        HighItemsController.Current?.ResetAllItems();
    }

    /// <summary>The hero steps onto the balloon: a clone of the pick-up, without its collider, goes with the hero.</summary>
    void TakeBalloon(ItemInformation item)
    {
        var me = Object;
        var itemObj = item.Object;
        me.Position = itemObj.Position;
        // the last balloon goes now, and its pending removal must not take the new one
        hero.CancelInvoke(nameof(HeroController.DestroyBalloon));
        DestroyBalloon();
        var clone = World.Instantiate(itemObj, itemObj.Position, itemObj.Rotation, me);
        clone.Name = "HotAirBalloon";
        clone.SetActive(true);
        var colliders = new List<Collider>(2);
        clone.GetComponentsInChildren(colliders, true);
        for (int i = 0; i < colliders.Count; i++) colliders[i].Enabled = false;
        // the clone is a balloon now, no longer a pickup
        var info = clone.GetComponent<ItemInformation>();
        if (info != null) info.Enabled = false;
        BalloonRide.Dress(clone);
        myHotAirBalloon = clone;
    }

    /// <summary>Ends the other power-ups for the balloon and starts its clip.</summary>
    public void SetAniAddBalloon()
    {
        hero.powerUps.RemoveProgress(TypeItems.jetpack);
        hero.powerUps.RemoveProgress(TypeItems.hoverbike);
        var skis = Modules.HideModelUseItem(Object, "Skis");
        if (skis != null) hero.skisHide = skis;
        if (Modules.useCable)
        {
            Modules.useCable = false;
            Modules.RemoveModelUseItem(Object, "Cable");
        }
        if (Modules.useRocket)
        {
            Modules.useRocket = false;
            Modules.RemoveModelUseItem(Object, "Rocket");
        }
        Modules.useJumper = false;
        SetAniAfterFall();
        hero.PlayClip(HeroClip.BalloonUp, false, 1f, 0f, -1f);
    }

    internal void FlyBalloon()
    {
        hero.motion.CancelFall();
        Cam?.ResetTimeFollow();
        speedFlying = hero.numSpeedAct * hero.speedBalloonFly;
        if (hero.body != null)
        {
            hero.body.IsKinematic = true;
            hero.body.UseGravity = false;
            hero.body.Interpolate = false;
        }
        hero.motion.StartBalloon();
        var fog = HeightFog;
        if (fog != null) fog.Enabled = true;
        runTimeFlying = 0f;
    }

    internal void RunFlyBalloon()
    {
        if (hero.motion.Balloon == BalloonMotion.None) return;
        var me = Object;
        var p = me.Position;
        float dt = Time.DeltaTime;
        float from = p.Y;
        p = MathUtil.MoveTowards(p, new Vector3(p.X, hero.balloonHeight, 0f), speedFlying * dt);
        me.Position = p;
        if (p.Y < hero.balloonHeight)
        {
            var cam = Cam;
            if (cam == null) return;
            var camObj = cam.Object;
            var e = camObj.EulerAngles;
            if (e.X > 0f)
            {
                e.X = MathF.Max(0f, e.X - 70f * dt);
                camObj.EulerAngles = e;
            }
            return;
        }
        if (hero.motion.Balloon != BalloonMotion.Up)
        {
            Modules.Terrain?.SetNewScene(-1);
            hero.motion.BalloonReachesHeight();
        }
        // only the part of the frame after the climb ended counts as hanging
        runTimeFlying += speedFlying > 0f ? MathF.Max(0f, dt - MathF.Abs(p.Y - from) / speedFlying) : dt;
        if (runTimeFlying >= timeFlying) SetFallBalloon();
    }

    /// <summary>The balloon lets go: the hero falls onto the new scene.</summary>
    public void SetFallBalloon()
    {
        hero.RemoveSpeedSlow();
        hero.motion.ArmFall();
        hero.motion.EndBalloon();
        hero.SetRigibodyNormal();
        var cam = Cam;
        if (cam == null) return;
        cam.ResetDeltaPoint();
        // the drop from the balloon's height is fast: a tight follow keeps the hero in view until the landing
        cam.timeFollow = BalloonFallFollow;
    }

    /// <summary>The camera's follow time while the hero drops from the balloon.</summary>
    public const float BalloonFallFollow = 0.04f;

    internal void LandBalloon(Collider ground)
    {
        hero.HandleOnTerrain();
        Cam?.ResetTimeFollow();
        hero.PlayClip(HeroClip.BalloonDown, false, 1f, 0f, -1f);
        var balloon = myHotAirBalloon;
        if (balloon != null && !balloon.IsDestroyed)
        {
            // left behind on the ground, it travels away with the terrain
            balloon.SetParent(ground.Object, true);
            BalloonRide.Land(balloon);
            // a revive or a restart cancels this component's delayed calls: the world's own timer still takes it
            World.Destroy(balloon, BalloonLeftSeconds + 0.5f);
        }
        hero.Invoke(nameof(HeroController.DestroyBalloon), BalloonLeftSeconds);
        var fog = HeightFog;
        if (fog != null)
        {
            fog.ResetValue();
            fog.Enabled = false;
        }
    }

    /// <summary>Destroys the balloon the hero took last, if it is still there.</summary>
    public void DestroyBalloon()
    {
        var balloon = myHotAirBalloon;
        myHotAirBalloon = null;
        if (balloon == null || balloon.IsDestroyed) return;
        if (balloon.World != null) balloon.World.Destroy(balloon);
        else balloon.SetParent(null, false);
    }

    static ChangeHeightFog? HeightFog => Cam?.GetComponent<ChangeHeightFog>();

    // ---- bonus road ------------------------------------------------------------------------------

    internal void RunRoadBonusItem(float pointXItems)
    {
        var item = ItemInformation.itemPickUp;
        if (item != null && item.typeItem == TypeItems.roadBonus) Object.Position = item.Object.Position;
        hero.powerUps.SetLaneFollowItem(pointXItems);
        Modules.distanceEnemy = 2;
        Modules.useBonus = true;
        Modules.SetAllowHoverbike(false);
        Modules.statusGame = StatusGame.bonusEffect;
        Modules.runAffterDownBonus = false;
        SetAniAddBonus();
        hero.JumpHero();
    }

    /// <summary>The bonus road is run without power-ups: ends them all and starts the leap's clip.</summary>
    public void SetAniAddBonus()
    {
        hero.powerUps.RemoveProgress(TypeItems.hoverboard);
        hero.powerUps.RemoveProgress(TypeItems.sneaker);
        hero.powerUps.RemoveProgress(TypeItems.magnet);
        hero.powerUps.RemoveProgress(TypeItems.xpoint);
        hero.powerUps.RemoveProgress(TypeItems.jetpack);
        hero.powerUps.RemoveProgress(TypeItems.hoverbike);
        if (Modules.useSkis) hero.powerUps.RemoveSkisItem(false);
        if (Modules.usePower) hero.powerUps.RemovePowerItem();
        if (Modules.useMagnet) hero.powerUps.RemoveMagnetItem(false);
        if (Modules.useXPoint) hero.powerUps.RemoveXPointItem();
        if (Modules.useCable) RemoveCableItem(false);
        if (Modules.useRocket) RemoveRocketItem(false);
        hero.typeAniRun = TypeAniRun.runNormal;
        hero.PlayClip(HeroClip.BonusRoad, false, 1f, 0f, -1f);
    }

    internal void JumpBonusRoad()
    {
        Modules.startBonusRoad = false;
        OpenCover();
    }

    internal void SetFallBonusRoad(ref bool release)
    {
        var me = Object;
        if (Modules.startBonusRoad)
        {
            // the backwards run is over: the hero drops onto the bonus road
            Modules.startBonusRoad = false;
            Modules.statusGame = StatusGame.play;
            hero.motion.FinishLaneChange();
            hero.motion.EndKnockBack();
            hero.hideMeshBonus = false;
            hero.GetComponent<ShadowFixed>()?.SetActiveShadow(true);
            SetChildrenActive(true);
            hero.SetAniFalling();
            var cam = Cam;
            if (cam != null)
            {
                cam.ResetTimeFollow();
                cam.deltaAngle = cam.originAngle;
            }
            Modules.ShowMessageBonusRoad(2);
            release = true;
            return;
        }
        if (!hero.hideMeshBonus && CoverShown)
        {
            // behind the cover: the hero vanishes and the terrain starts the bonus scene backwards
            hero.hideMeshBonus = true;
            hero.GetComponent<ShadowFixed>()?.SetActiveShadow(false);
            SetChildrenActive(false);
            hero.numberLaneOld = hero.numberLaneNew = 0;
            me.Position = new Vector3(0f, me.Position.Y, 0f);
            hero.oldPointBefore = me.Position;
            Modules.MainPage?.createEnemyLeft?.GetComponent<EnemyController>()?.HideMesh();
            Modules.Terrain?.SetBonusScene();
            var cam = Cam;
            if (cam != null)
            {
                cam.SetPointAngle(BonusViewPoint, BonusViewAngles, Modules.timeShowChest, 1f);
                Modules.PlayAudioClipLoop(Modules.audioRoadBonus, cam.Object);
            }
            // the bonus scene is laid behind the fixed view and stands still for timeShowChest: the cover lifts as it
            // starts to unroll, rather than on an empty view
            hero.Invoke(nameof(HeroController.UncoverBonusRoad), Modules.timeShowChest * UncoverShare);
        }
        var p = me.Position;
        me.Position = new Vector3(p.X, hero.jumpBonusHeight, 0f);
    }

    internal void CheckDownBonusRoad()
    {
        if (Modules.useBonus && Object.Position.Y < -5f) SetDownBonusRoad(0);
    }

    internal void SetDownBonusRoad(int typeAni)
    {
        if (Modules.statusGame == StatusGame.bonusEffect) return;
        hero.overBonusRoad = true;
        Modules.statusGame = StatusGame.bonusEffect;
        switch (typeAni)
        {
            case 0: hero.SetAniFalling(); break;
            case 1: hero.PlayClip(HeroClip.DieBack, false, 1f, 0f, -1f); break;
            case 2: hero.PlayClip(HeroClip.IdleMenu, true, 1f, 0f, 1f); break;
        }
        OpenCover();
        hero.Invoke(nameof(HeroController.CheckEffectBonusDone), 0.1f);
    }

    /// <summary>Polls (every 0.1 s) until the cover hides the screen, then drops the hero back into a normal scene.</summary>
    public void CheckEffectBonusDone()
    {
        if (!CoverShown)
        {
            hero.Invoke(nameof(HeroController.CheckEffectBonusDone), 0.1f);
            return;
        }
        hero.RemoveSpeedSlow();
        Modules.useBonus = false;
        Modules.SetAllowHoverbike(true);
        hero.numberLaneOld = hero.numberLaneNew = 0;
        var me = Object;
        me.Position = new Vector3(0f, hero.jumpCableHeight, 0f);
        hero.oldPointBefore = me.Position;
        hero.motion.FinishLaneChange();
        hero.motion.EndKnockBack();
        hero.motion.FallIntoRun();
        hero.SetAniFalling();
        hero.SetRigibodyNormal();
        hero.AddForceHero(7f);
        if (Modules.distanceEnemy <= 1)
        {
            Modules.MainPage?.createEnemyLeft?.GetComponent<EnemyController>()?.ShowMesh();
            hero.Invoke(nameof(HeroController.UpdateFarEnemy), Modules.timeFarEnemy);
        }
        var cam = Cam;
        cam?.ResetTimeFollow();
        Modules.Terrain?.SetNewScene(-1);
        Modules.runAffterDownBonus = true;
        var music = Modules.audioBackgrond;
        int track = Modules.currentBackgroundAudioChip;
        if (cam != null && track >= 0 && track < music.Count) Modules.PlayAudioClipLoop(music[track], cam.Object);
        CoverAnimator?.SetTrigger("TriClose");
        Modules.statusGame = StatusGame.play;
        hero.overBonusRoad = false;
    }

    // ---- the cover -------------------------------------------------------------------------------

    static Animator? CoverAnimator => Modules.panelBGEffectBonus?.GetComponent<Animator>();

    /// <summary>
    /// The cover hides the screen. Without a cover, or with one that is not running (nothing would ever cover
    /// the screen then), the sequences go on rather than wait for ever.
    /// </summary>
    static bool CoverShown
    {
        get
        {
            var anim = CoverAnimator;
            return anim == null || !anim.IsActiveAndEnabled || anim.CurrentState == StateCoverShown;
        }
    }

    static void OpenCover()
    {
        var cover = Modules.panelBGEffectBonus;
        if (cover == null) return;
        cover.SetActive(true);
        cover.GetComponent<Animator>()?.SetTrigger("TriOpen");
    }

    static void CloseCover() => CoverAnimator?.SetTrigger("TriClose");

    /// <summary>The part of timeShowChest the cover stays up over the standing bonus scene.</summary>
    public const float UncoverShare = 0.8f;

    /// <summary>
    /// Lifts the cover over the bonus scene's backwards run (unless the bonus road is being left already). The hero
    /// shows again, flying over the road as it rewinds, and the camera goes back to following it, so the view is
    /// never empty of the hero.
    /// </summary>
    public void UncoverBonusRoad()
    {
        if (!Modules.useBonus || hero.overBonusRoad) return;
        CloseCover();
        SetChildrenActive(true);
        var cam = Cam;
        if (cam == null) return;
        cam.timeFollow = UncoverFollowTime;
        // looking down past the hero at the road below
        cam.deltaAngle = cam.originAngle + new Vector3(RewindTilt, 0f, 0f);
        cam.StartAllowFollow();
    }

    /// <summary>Degrees the camera looks further down while the hero flies over the rewinding road.</summary>
    public const float RewindTilt = 24f;

    /// <summary>How quickly (seconds) the camera comes back behind the hero when the cover lifts over the rewind.</summary>
    public const float UncoverFollowTime = 0.45f;

    void SetChildrenActive(bool on)
    {
        var me = Object;
        for (int i = 0; i < me.ChildCount; i++) me.GetChild(i).SetActive(on);
    }

    // ---- the flight power-ups --------------------------------------------------------------------

    /// <summary>The world speeds up by <paramref name="speedMore"/> × <see cref="Modules.speedAddUseRocket"/>, the speed lines play and the hero sweeps a band twice as wide.</summary>
    public void CreateEffectItemFly(float speedMore)
    {
        Modules.speedAddMoreUse = Modules.speedAddUseRocket * speedMore;
        Modules.parSpeedFly?.GetComponent<ParticleSystem>()?.Play(true);
        SetColliderWidth(2f * hero.originScaleX);
    }

    public void RemoveEffectItemFly()
    {
        Modules.speedAddMoreUse = 1f;
        Modules.parSpeedFly?.GetComponent<ParticleSystem>()?.Stop(true);
        SetColliderWidth(hero.originScaleX);
    }

    void SetColliderWidth(float x)
    {
        if (hero.myCollider == null) return;
        var s = hero.myCollider.LocalScale;
        hero.myCollider.LocalScale = new Vector3(x, s.Y, s.Z);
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

    internal void CheckFlightHold(ref bool hold)
    {
        if ((Modules.useRocket || Modules.useCable) && FlightTimerRuns()) hold = true;
        // a flight comes down on the track, never on the hill over a tunnel
        else if (HeroController.FlightOn && TunnelUnderDescent()) hold = true;
    }

    /// <summary>The board is kept, hidden, through a flight.</summary>
    void HideSkisForFlight()
    {
        var hidden = Modules.HideModelUseItem(Object, HeroPowerUps.ModelSkis);
        if (hidden != null) hero.skisHide = hidden;
    }

    public void SetAniAddRocket()
    {
        hero.powerUps.RemoveProgress(TypeItems.hoverbike);
        HideSkisForFlight();
        if (Modules.useCable)
        {
            Modules.useCable = false;
            Modules.RemoveModelUseItem(Object, HeroPowerUps.ModelCable);
        }
        Modules.useJumper = false;
        hero.PlayRunMode(Modules.useMagnet ? TypeAniRun.runRocketMagnet : TypeAniRun.runRocket);
    }

    public void SetAniAddCable()
    {
        hero.powerUps.RemoveProgress(TypeItems.jetpack);
        HideSkisForFlight();
        if (Modules.useRocket)
        {
            Modules.useRocket = false;
            Modules.RemoveModelUseItem(Object, HeroPowerUps.ModelRocket);
        }
        Modules.useJumper = false;
        hero.PlayRunMode(Modules.useMagnet ? TypeAniRun.runCableMagnet : TypeAniRun.runCable);
    }

    public void SetAniAddJumper()
    {
        hero.powerUps.RemoveProgress(TypeItems.jetpack);
        hero.powerUps.RemoveProgress(TypeItems.hoverbike);
        HideSkisForFlight();
        if (Modules.useCable) RemoveCableItem(false);
        if (Modules.useRocket) RemoveRocketItem(false);
        hero.typeAniRun = TypeAniRun.runJumper;
        hero.PlayMove(HeroClip.Run, TypeAniRun.runJumper, false, 1f, 0f, -1f);
        hero.ResetDown(false, false);
    }

    /// <summary>The run mode after a flight: the board and the magnet as they are (no clip).</summary>
    public void SetAniAfterFall()
    {
        bool skis = Modules.useSkis, magnet = Modules.useMagnet;
        hero.typeAniRun = skis && magnet ? TypeAniRun.runSkisMagnet : skis ? TypeAniRun.runSkis : magnet ? TypeAniRun.runMagnet : TypeAniRun.runNormal;
    }

    /// <summary>The fall clip of the flight that ends, then the run mode after it.</summary>
    public void SetAniRemoveJumperRocketCable()
    {
        hero.PlayMove(HeroClip.FlightFall, hero.typeAniRun, false, 1f, 0f, -1f);
        SetAniAfterFall();
    }

    internal void RemoveRocketItem(bool setAni)
    {
        Modules.useRocket = false;
        Modules.RemoveModelUseItem(Object, HeroPowerUps.ModelRocket);
        if (setAni) SetAniRemoveJumperRocketCable();
        RemoveEffectItemFly();
    }

    internal void RemoveCableItem(bool setAni)
    {
        Modules.useCable = false;
        Modules.RemoveModelUseItem(Object, HeroPowerUps.ModelCable);
        if (setAni) SetAniRemoveJumperRocketCable();
        RemoveEffectItemFly();
    }

    internal void RemoveJumperItem(bool setAni)
    {
        Modules.useJumper = false;
        if (setAni) SetAniRemoveJumperRocketCable();
        RemoveEffectItemFly();
    }

    /// <summary>
    /// The hill over a tunnel lies under the track the hero would pass over from now until a fall from here lands
    /// (the hangs left, then the fall at the world's speed without the flight's boost), or under the camera behind it.
    /// </summary>
    bool TunnelUnderDescent()
    {
        var p = Object.Position;
        float hang = MathF.Max(0f, hero.timeFallNormal - hero.countTimeFallNormal);
        if (Modules.useJumper) hang += MathF.Max(0f, hero.timeFallJumper - hero.countTimeFallJumper);
        else if (Modules.usePower) hang += MathF.Max(0f, hero.timeFallPower - hero.countTimeFallPower);
        float perSecond = (Modules.Terrain?.numEditSpeed ?? 0f) * Modules.speedGame;
        float g = MathF.Max(0.01f, -World.Physics.Gravity.Y);
        float v0 = 7f * Modules.speedGame * hero.numSpeedAct;
        float fall = (-v0 + MathF.Sqrt(v0 * v0 + 2f * g * MathF.Max(0f, p.Y))) / g;
        float ahead = perSecond * (Modules.speedAddMoreUse * hang + fall) + DescentMargin;
        float behind = MathF.Min(0f, Cam?.deltaPoint.Z ?? 0f) - DescentMargin;
        return TunnelRoof.AnyBetween(World, p.X, p.Z + behind, p.Z + ahead, p.Y + 1f);
    }

    /// <summary>Track kept clear of tunnel hills beyond the reach of a descent, ahead and behind the camera.</summary>
    const float DescentMargin = 2f;

    /// <summary>A hero climbing into the flight height where a tunnel's hill passes under it is kept on top of the hill.</summary>
    internal void KeepOverHill()
    {
        var me = Object;
        var p = me.Position;
        var roof = TunnelRoof.At(World, p.X, p.Z, p.Y + 30f);
        if (roof == null || !roof.Inside(p, 0f)) return;
        me.Position = new Vector3(p.X, roof.TopY, p.Z);
    }
}
