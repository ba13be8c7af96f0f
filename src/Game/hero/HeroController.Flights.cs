using System.Numerics;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>
/// The two pick-ups that take the hero out of the run and back into a new scene. The balloon climbs to
/// <see cref="balloonHeight"/> under a closing fog, switches the terrain to another normal scene while the hero
/// hangs there, and lets go; the hero lands on the new scene. The bonus-road entrance makes the hero leap and
/// vanish behind the full-screen cover while the terrain runs a bonus scene backwards, then drops the hero onto
/// it; falling off, crashing or opening a bonus box ends it behind the cover, and the hero drops back into a
/// normal scene from <see cref="HeroController.jumpCableHeight"/>.
/// </summary>
public sealed partial class HeroController
{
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

    // ---- balloon -----------------------------------------------------------------------------

    partial void RunBalloonItem(float pointXItems)
    {
        var item = ItemInformation.itemPickUp;
        if (item != null && item.typeItem == TypeItems.balloon) TakeBalloon(item);
        SetLaneFollowItem(pointXItems);
        RemoveEffectItemFly();
        motion.ClearMoves();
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
        CancelInvoke(nameof(DestroyBalloon));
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
        RemoveProgress(TypeItems.jetpack);
        RemoveProgress(TypeItems.hoverbike);
        var skis = Modules.HideModelUseItem(Object, "Skis");
        if (skis != null) skisHide = skis;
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
        PlayClip(HeroClip.BalloonUp, false, 1f, 0f, -1f);
    }

    partial void FlyBalloon()
    {
        motion.CancelFall();
        Cam?.ResetTimeFollow();
        speedFlying = numSpeedAct * speedBalloonFly;
        if (body != null)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
            body.Interpolate = false;
        }
        motion.StartBalloon();
        var fog = HeightFog;
        if (fog != null) fog.Enabled = true;
        runTimeFlying = 0f;
    }

    partial void RunFlyBalloon()
    {
        if (motion.Balloon == BalloonMotion.None) return;
        var me = Object;
        var p = me.Position;
        float dt = Time.DeltaTime;
        float from = p.Y;
        p = MathUtil.MoveTowards(p, new Vector3(p.X, balloonHeight, 0f), speedFlying * dt);
        me.Position = p;
        if (p.Y < balloonHeight)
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
        if (motion.Balloon != BalloonMotion.Up)
        {
            Modules.Terrain?.SetNewScene(-1);
            motion.BalloonReachesHeight();
        }
        // only the part of the frame after the climb ended counts as hanging
        runTimeFlying += speedFlying > 0f ? MathF.Max(0f, dt - MathF.Abs(p.Y - from) / speedFlying) : dt;
        if (runTimeFlying >= timeFlying) SetFallBalloon();
    }

    /// <summary>The balloon lets go: the hero falls onto the new scene.</summary>
    public void SetFallBalloon()
    {
        RemoveSpeedSlow();
        motion.ArmFall();
        motion.EndBalloon();
        SetRigibodyNormal();
        var cam = Cam;
        if (cam == null) return;
        cam.ResetDeltaPoint();
        // the drop from the balloon's height is fast: a tight follow keeps the hero in view until the landing
        cam.timeFollow = BalloonFallFollow;
    }

    /// <summary>The camera's follow time while the hero drops from the balloon.</summary>
    public const float BalloonFallFollow = 0.04f;

    partial void LandBalloon(Collider ground)
    {
        HandleOnTerrain();
        Cam?.ResetTimeFollow();
        PlayClip(HeroClip.BalloonDown, false, 1f, 0f, -1f);
        var balloon = myHotAirBalloon;
        if (balloon != null && !balloon.IsDestroyed)
        {
            // left behind on the ground, it travels away with the terrain
            balloon.SetParent(ground.Object, true);
            BalloonRide.Land(balloon);
            // a revive or a restart cancels this component's delayed calls: the world's own timer still takes it
            World.Destroy(balloon, BalloonLeftSeconds + 0.5f);
        }
        Invoke(nameof(DestroyBalloon), BalloonLeftSeconds);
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

    // ---- bonus road ---------------------------------------------------------------------------

    partial void RunRoadBonusItem(float pointXItems)
    {
        var item = ItemInformation.itemPickUp;
        if (item != null && item.typeItem == TypeItems.roadBonus) Object.Position = item.Object.Position;
        SetLaneFollowItem(pointXItems);
        Modules.distanceEnemy = 2;
        Modules.useBonus = true;
        Modules.SetAllowHoverbike(false);
        Modules.statusGame = StatusGame.bonusEffect;
        Modules.runAffterDownBonus = false;
        SetAniAddBonus();
        JumpHero();
    }

    /// <summary>The bonus road is run without power-ups: ends them all and starts the leap's clip.</summary>
    public void SetAniAddBonus()
    {
        RemoveProgress(TypeItems.hoverboard);
        RemoveProgress(TypeItems.sneaker);
        RemoveProgress(TypeItems.magnet);
        RemoveProgress(TypeItems.xpoint);
        RemoveProgress(TypeItems.jetpack);
        RemoveProgress(TypeItems.hoverbike);
        if (Modules.useSkis) RemoveSkisItem(false);
        if (Modules.usePower) RemovePowerItem();
        if (Modules.useMagnet) RemoveMagnetItem(false);
        if (Modules.useXPoint) RemoveXPointItem();
        if (Modules.useCable) RemoveCableItem(false);
        if (Modules.useRocket) RemoveRocketItem(false);
        typeAniRun = TypeAniRun.runNormal;
        PlayClip(HeroClip.BonusRoad, false, 1f, 0f, -1f);
    }

    partial void JumpBonusRoad()
    {
        Modules.startBonusRoad = false;
        OpenCover();
    }

    partial void SetFallBonusRoad(ref bool release)
    {
        var me = Object;
        if (Modules.startBonusRoad)
        {
            // the backwards run is over: the hero drops onto the bonus road
            Modules.startBonusRoad = false;
            Modules.statusGame = StatusGame.play;
            motion.FinishLaneChange();
            motion.EndKnockBack();
            hideMeshBonus = false;
            GetComponent<ShadowFixed>()?.SetActiveShadow(true);
            SetChildrenActive(true);
            SetAniFalling();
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
        if (!hideMeshBonus && CoverShown)
        {
            // behind the cover: the hero vanishes and the terrain starts the bonus scene backwards
            hideMeshBonus = true;
            GetComponent<ShadowFixed>()?.SetActiveShadow(false);
            SetChildrenActive(false);
            numberLaneOld = numberLaneNew = 0;
            me.Position = new Vector3(0f, me.Position.Y, 0f);
            oldPointBefore = me.Position;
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
            Invoke(nameof(UncoverBonusRoad), Modules.timeShowChest * UncoverShare);
        }
        var p = me.Position;
        me.Position = new Vector3(p.X, jumpBonusHeight, 0f);
    }

    partial void CheckDownBonusRoad()
    {
        if (Modules.useBonus && Object.Position.Y < -5f) SetDownBonusRoad(0);
    }

    partial void SetDownBonusRoad(int typeAni)
    {
        if (Modules.statusGame == StatusGame.bonusEffect) return;
        overBonusRoad = true;
        Modules.statusGame = StatusGame.bonusEffect;
        switch (typeAni)
        {
            case 0: SetAniFalling(); break;
            case 1: PlayClip(HeroClip.DieBack, false, 1f, 0f, -1f); break;
            case 2: PlayClip(HeroClip.IdleMenu, true, 1f, 0f, 1f); break;
        }
        OpenCover();
        Invoke(nameof(CheckEffectBonusDone), 0.1f);
    }

    /// <summary>Polls (every 0.1 s) until the cover hides the screen, then drops the hero back into a normal scene.</summary>
    public void CheckEffectBonusDone()
    {
        if (!CoverShown)
        {
            Invoke(nameof(CheckEffectBonusDone), 0.1f);
            return;
        }
        RemoveSpeedSlow();
        Modules.useBonus = false;
        Modules.SetAllowHoverbike(true);
        numberLaneOld = numberLaneNew = 0;
        var me = Object;
        me.Position = new Vector3(0f, jumpCableHeight, 0f);
        oldPointBefore = me.Position;
        motion.FinishLaneChange();
        motion.EndKnockBack();
        motion.FallIntoRun();
        SetAniFalling();
        SetRigibodyNormal();
        AddForceHero(7f);
        if (Modules.distanceEnemy <= 1)
        {
            Modules.MainPage?.createEnemyLeft?.GetComponent<EnemyController>()?.ShowMesh();
            Invoke(nameof(UpdateFarEnemy), Modules.timeFarEnemy);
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
        overBonusRoad = false;
    }

    // ---- the cover ------------------------------------------------------------------------------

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
        if (!Modules.useBonus || overBonusRoad) return;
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
}
