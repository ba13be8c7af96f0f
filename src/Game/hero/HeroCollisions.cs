using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The hero's contacts with solid colliders: landing, the side scrape that knocks the hero back to its lane and
/// lets the chaser close in (a stumble), the head-on hit that ends the run (a crash) and the barrier that halts
/// the world; the chaser distance, the crash and its hand-off to the save-me dialog, and the camera's return.
/// </summary>
/// <remarks>One per hero, reached as <see cref="HeroController.collisions"/>; its delayed calls go through the hero's forwarders.</remarks>
public sealed class HeroCollisions : HeroPart
{
    internal HeroCollisions(HeroController hero) : base(hero) { }

    /// <summary>This part for <paramref name="owner"/>, a clone of its hero: the same values, lists of its own.</summary>
    internal HeroCollisions CopyFor(HeroController owner)
    {
        var c = CopyTo<HeroCollisions>(owner);
        c.listCollCheck = OwnList(listCollCheck);
        return c;
    }

    /// <summary>Class of the last solid contact.</summary>
    internal TypeCollider typeCollider = TypeCollider.top;
    /// <summary>Knock-back speed, units per second.</summary>
    internal float speedBack = 1f;
    /// <summary>Knock-back direction along x, +1 or −1.</summary>
    internal int sightCheckBack = 1;
    /// <summary>Barriers near the hero when the knock-back started: being pushed back into one of them is a crash.</summary>
    internal List<Collider> listCollCheck = new(32);
    /// <summary>What a gate sent the camera to follow; destroyed when the camera comes back to the hero.</summary>
    public SceneObject? itemCamera;
    public AudioClip? dieFrontAudio, dieBackAudio;

    /// <summary>Radius around the hero in which the knock-back looks for barriers.</summary>
    const float BackCheckRadius = 15f;

    /// <summary>A point lying exactly on a top face (the hero standing on it) is not inside the collider.</summary>
    const float BackCheckSkin = 0.02f;

    // ---- contacts --------------------------------------------------------------------------------

    internal void SolidContact(Collider other)
    {
        var status = Modules.statusGame;
        if (status != StatusGame.play && status != StatusGame.flyScene)
        {
            hero.checkEnterExitCol = other.Id;
            return;
        }
        hero.motion.CountContact();
        // the return-to-run check then restores a running clip
        if (status != StatusGame.flyScene && hero.handleJumpSkisWall == 0) hero.mesAniRunNow = TypeAniRun.none;

        var info = other.GetComponent<BarrierInformation>();
        typeCollider = ClassifyContact(other, info);
        if (typeCollider == TypeCollider.bottom) hero.checkEnterExitCol = other.Id;
        // a flying hero passes through
        if (HeroController.FlightOn) return;

        switch (typeCollider)
        {
            case TypeCollider.bottom:
                bool landing = hero.motion.AwaitsLanding && status == StatusGame.play;
                hero.HandleBottomContact(other);
                if (landing) SettleOn(other);
                break;
            case TypeCollider.left:
            case TypeCollider.right:
                SideContact(typeCollider == TypeCollider.left, info);
                break;
            case TypeCollider.front:
                if (Modules.useSkis) hero.powerUps.RebornSkis();
                else if (info != null)
                {
                    Modules.PlayAudioClipFree(Modules.audioColliderDie, false);
                    ColliderWithBarrier(info.typeFalling);
                }
                break;
            case TypeCollider.slower:
                ColliderObjectSlowSpeed();
                break;
        }
    }

    /// <summary>The class of a contact with <paramref name="other"/>, barrier overrides included.</summary>
    internal TypeCollider ClassifyContact(Collider other) => ClassifyContact(other, other.GetComponent<BarrierInformation>());

    TypeCollider ClassifyContact(Collider other, BarrierInformation? info)
    {
        var frame = hero.myCollider ?? Object;
        var centre = frame.Position;
        // the physics step reports a contact after it has moved the hero: a hero that came down onto something is
        // judged from where it met it, not from how deep the fall of this step took it in
        float drop = hero.body != null && !hero.body.IsKinematic ? hero.body.PreviousPosition.Y - Object.Position.Y : 0f;
        if (drop < 0f) drop = 0f;
        centre.Y += drop;
        var p = other.ClosestPointOnBounds(centre);
        var local = frame.InverseTransformPoint(p - new Vector3(0f, drop, 0f));

        var o = other.Object;
        var op = o.Position;
        bool inLane = MathF.Abs(op.X - hero.oldPointBefore.X) < 1.5f;
        var type = TypeCollider.front;
        if (local.Y < (hero.motion.Rolling ? -0.1f : -0.4f))
        {
            type = TypeCollider.bottom;
            // the face of the barrier, more than 1.5 below its top
            if (info != null && info.typeBarrier != TypeBarrier.neverFall && p.Y < o.LocalScale.Y * 0.5f + op.Y - 1.5f)
                type = TypeCollider.front;
        }
        else if (local.X < -0.05f || local.X > 0.05f)
        {
            type = local.X < 0f ? TypeCollider.left : TypeCollider.right;
            // the object stands in the lane the hero counts as being in
            if (inLane) type = TypeCollider.front;
        }
        else if (op.Z < Object.Position.Z) type = TypeCollider.bottom;
        else if (info != null && info.typeBarrier == TypeBarrier.neverFall && inLane) type = TypeCollider.bottom;

        if (info == null) return type;
        if (info.typeBarrier == TypeBarrier.slowSpeed) return TypeCollider.slower;
        if (info.typeBarrier == TypeBarrier.alwaysFall) type = TypeCollider.front;
        else if (type != TypeCollider.front && type != TypeCollider.bottom) return type;
        if (info.isWallLeft) return TypeCollider.left;
        if (info.isWallRight) return TypeCollider.right;
        return type;
    }

    /// <summary>
    /// The trigger reaches a little below the soles, so a landing is reported just before the feet arrive: a hero
    /// whose feet are over the top it landed on is put down on it.
    /// </summary>
    void SettleOn(Collider ground)
    {
        var me = Object;
        var feet = me.Position;
        var p = ground.ClosestPointOnBounds(feet);
        if (p.X != feet.X || p.Z != feet.Z || p.Y >= feet.Y || feet.Y - p.Y > LandingReach) return;
        me.Position = new Vector3(feet.X, p.Y, feet.Z);
        if (hero.body != null && hero.body.Velocity.Y < 0f) hero.body.Velocity = new Vector3(hero.body.Velocity.X, 0f, hero.body.Velocity.Z);
    }

    /// <summary>How far above a top the feet may be when the trigger reports the landing.</summary>
    const float LandingReach = 0.1f;

    void SideContact(bool left, BarrierInformation? info)
    {
        // a second scrape while being knocked back
        if (!hero.motion.KnockBackDone)
        {
            if (Modules.useSkis) hero.powerUps.RebornSkis();
            else ColliderWithBarrier(TypeFalling.backScene);
            return;
        }
        if (hero.handleJumpSkisWall != 0) return;
        if (info != null && info.supportSkis && Modules.useSkis)
        {
            // the board rides along the wall; the apex of this jump knocks the hero back
            hero.JumpHero();
            hero.handleJumpSkisWall = left ? 1 : 2;
            bool magnet = Modules.useMagnet;
            hero.PlayMove(left ? HeroClip.WallLeft : HeroClip.WallRight, magnet ? TypeAniRun.runSkisMagnet : TypeAniRun.runSkis, false, 1f, 0f, -1f);
            if (hero.skisNow != null) hero.powerUps.PlaySkisSparks(left);
            hero.motion.HoldLaneChange();
            return;
        }
        ColliderObjectSlowSpeed();
        GetCollWhenBack();
        HandleBackHero(1f);
    }

    // ---- stumble and the chaser distance ---------------------------------------------------------

    /// <summary>
    /// A stumble: the chaser closes in by one step and the world stands still (at <see cref="Modules.speedSlowCollider"/>)
    /// until the knock-back or the next move ends; the step is given back after <see cref="Modules.timeFarEnemy"/> seconds.
    /// When the chaser reaches the hero the run ends, or on the board the board is lost instead.
    /// </summary>
    public void ColliderObjectSlowSpeed()
    {
        if (Modules.statusGame != StatusGame.play || HeroTutorial.Running) return;
        Modules.distanceEnemy--;
        if (Modules.distanceEnemy != 0)
        {
            if (!HeroController.FlightOn)
            {
                Modules.speedAddMoreUse = Modules.speedSlowCollider;
                // earlier recoveries stay pending: each gives back one step
                hero.Invoke(nameof(HeroController.UpdateFarEnemy), Modules.timeFarEnemy);
            }
        }
        else if (Modules.useSkis)
        {
            hero.powerUps.RemoveSkisPanels();
            Modules.distanceEnemy = 2;
            hero.statusHero = StatusHero.run;
        }
        else ColliderWithBarrier(TypeFalling.front);
        Modules.PlayAudioClipFree(Modules.audioCollider, false);
    }

    // ---- knock-back ------------------------------------------------------------------------------

    internal void GetCollWhenBack()
    {
        World.Physics.OverlapSphere(Object.Position, BackCheckRadius, listCollCheck, LayerMask.Bit(Layers.Barrier));
    }

    /// <summary>Starts the knock-back to <see cref="HeroController.oldPointBefore"/> at <paramref name="timeMore"/> × the knock-back speed; a lane change in progress is dropped.</summary>
    public void BackHero(float timeMore)
    {
        hero.RemoveForceHero(true);
        hero.numberLaneNew = hero.numberLaneOld;
        speedBack = hero.numSpeedAct * hero.speedMoveBack * timeMore;
        sightCheckBack = Object.Position.X > hero.oldPointBefore.X ? -1 : 1;
        hero.motion.StartKnockBack();
        if (hero.body != null)
        {
            hero.body.IsKinematic = false;
            hero.body.UseGravity = false;
            hero.body.Interpolate = true;
        }
        hero.motion.SuspendLaneChange();
    }

    internal void HandleBackHero(float timeMore)
    {
        if (!hero.motion.KnockBackDone) return;
        BackHero(timeMore);
        hero.motion.HoldLaneChange();
    }

    internal void RunBackHero()
    {
        var status = Modules.statusGame;
        if (status == StatusGame.flyScene)
        {
            hero.motion.StallKnockBack();
            return;
        }
        if (hero.motion.KnockBack != KnockBackMotion.Returning) return;
        var me = Object;
        var p = me.Position;
        // pushed back into a barrier; a hero that has crashed already does not crash again
        if (status != StatusGame.over)
        {
            var probe = p + new Vector3(0f, BackCheckSkin, 0f);
            for (int i = 0; i < listCollCheck.Count; i++)
            {
                var c = listCollCheck[i];
                if (!c.IsActiveAndEnabled || !c.Bounds.Contains(probe)) continue;
                if (Modules.useSkis) hero.powerUps.RebornSkis();
                else
                {
                    ColliderWithBarrier(TypeFalling.backScene);
                    hero.motion.StallKnockBack();
                }
                break;
            }
        }
        p = MathUtil.MoveTowards(p, new Vector3(hero.oldPointBefore.X, p.Y, 0f), speedBack * Time.DeltaTime);
        me.Position = p;
        if ((hero.oldPointBefore.X - p.X) * sightCheckBack <= 0f) SetDoneBackHero();
    }

    /// <summary>The knock-back has arrived: the world moves again, and a running hero looks back over a shoulder.</summary>
    public void SetDoneBackHero()
    {
        hero.RemoveSpeedSlow();
        hero.motion.EndKnockBack();
        hero.handleJumpSkisWall = 0;
        var status = Modules.statusGame;
        if (status == StatusGame.flyScene || status == StatusGame.bonusEffect || HeroController.FlightOn) return;
        var me = Object;
        me.Position = new Vector3(hero.oldPointBefore.X, me.Position.Y, 0f);
        hero.SetRigibodyNormal();
        if (status == StatusGame.play && hero.typeAniRun == TypeAniRun.runNormal)
        {
            hero.PlayClip(Random.Range(0, 2) == 0 ? HeroClip.SideRight : HeroClip.SideLeft, false, 1f, 0f, -1f);
        }
        hero.AddForceHero(7f);
    }

    // ---- crash -----------------------------------------------------------------------------------

    /// <summary>
    /// The crash: the crash clip of <paramref name="typeDie"/>, the run goes to <see cref="StatusGame.over"/> and the
    /// save-me dialog opens 1 to 3 s later. On the bonus road the hero leaves the road instead.
    /// </summary>
    public void ColliderWithBarrier(TypeFalling typeDie)
    {
        if (Modules.useBonus)
        {
            hero.flights.SetDownBonusRoad(1);
            return;
        }
        hero.motion.EndJump();
        SetBackObjectFollow();
        HandleBackHero(1f);
        // the chaser's recovery and the ceiling probe end with the run
        hero.CancelInvoke();

        float delay;
        switch (typeDie)
        {
            case TypeFalling.front:
                Modules.PlayAudioClipFree(dieFrontAudio, false);
                hero.statusHero = StatusHero.fallA;
                hero.PlayClip(HeroClip.DieFront, false, 1f, 0f, -1f);
                delay = 1f;
                break;
            case TypeFalling.back:
                Modules.PlayAudioClipFree(dieFrontAudio, false);
                hero.statusHero = StatusHero.fallA;
                hero.PlayClip(HeroClip.DieBack, false, 1f, 0f, -1f);
                delay = 1f;
                break;
            case TypeFalling.backScene:
                Modules.PlayAudioClipFree(dieBackAudio, false);
                hero.statusHero = StatusHero.fallB;
                hero.PlayClip(HeroClip.DieBackScene, false, 1f, 0f, -1f);
                var cam = Cam;
                if (cam != null) cam.timeFollow = 0.01f;
                delay = 2f;
                break;
            default:
                hero.statusHero = StatusHero.fallC;
                hero.PlayClip(HeroClip.DieCatch, false, 1f, 0f, -1f);
                Modules.distanceEnemy = 0;
                MainPage?.createEnemyLeft?.GetComponent<EnemyController>()?.SetNearFarPoint(false);
                delay = 3f;
                break;
        }
        Modules.panelChallenge?.SetActive(false);
        Modules.statusGame = StatusGame.over;
        hero.Invoke(nameof(HeroController.ShowBoxSaveMe), delay);
    }

    static PageMainGame? MainPage => Modules.MainPage;

    /// <summary>After a crash: opens the save-me dialog, unless the run has meanwhile been ended or revived.</summary>
    public void ShowBoxSaveMe()
    {
        // the run recording belongs to a component that may not be in the scene
        MainPage?.SendMessage("ButtonStopRecord");
        if (Modules.statusGame != StatusGame.over) return;
        var box = Modules.mesSaveMeBox;
        var offer = box?.GetComponent<MessageSaveMe>();
        // the offer plays the save-me tune itself, looping for as long as it counts down
        if (offer == null) Modules.PlayAudioClipFree(Modules.audioSaveMe, false);
        if (box == null) return;
        box.SetActive(true);
        box.GetComponent<Animator>()?.SetTrigger("TriOpen");
        offer?.StartShowMessage();
    }

    internal void ShowPanelCrack()
    {
        var panel = Modules.panelCrackGlass;
        if (panel == null || panel.ActiveSelf) return;
        panel.SetActive(true);
        Modules.PlayAudioClipFree(Modules.audioBrokenGlass, false);
        Cam?.ResetTimeFollow();
    }

    /// <summary>The camera follows the hero again (after a crash or a gate's detour).</summary>
    public void SetBackObjectFollow()
    {
        var cam = Cam;
        if (cam != null)
        {
            cam.ResetTimeFollow();
            cam.objectFollow = Modules.mainCharacter;
        }
        if (itemCamera != null)
        {
            if (itemCamera.World != null) itemCamera.World.Destroy(itemCamera);
            itemCamera = null;
        }
    }
}
