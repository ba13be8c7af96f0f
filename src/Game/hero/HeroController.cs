using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The hero. It never runs forward: it stays at z = 0 while the terrain slides towards it, and moves itself
/// sideways between the three lanes, up (jumps) and down (rolls, falls), choosing the clip that plays.
/// The same component drives the display models of the menu pages (<see cref="SetupShowMenu"/>), which only
/// play clips (<see cref="CallAniMenu"/>).
/// </summary>
/// <remarks>
/// Per frame: return to the run clip, lane stepping, the rise of a jump, then the knock-back
/// (<see cref="HeroCollisions"/>) and the balloon (<see cref="HeroFlights"/>). Falls are the physics body's: a push
/// down and gravity. The engine's bodies pass through each other, so the hero is held on what it lands on by
/// <see cref="HoldOnGround"/>, which runs after every physics step. The contacts, the pickups and power-ups and the
/// flights are parts of their own (<see cref="collisions"/>, <see cref="powerUps"/>, <see cref="flights"/>) that
/// work on this hero's movement; the operations others call keep their names here and forward to them.
/// </remarks>
public sealed class HeroController : Component
{
    // ---- catalogue (character pages) -------------------------------------------------------

    public string idHero = "001";
    public string codeBody = "N01";
    public float costHero = 10000f;
    public int noteHero;
    public Texture? iconSale;
    public List<SceneObject?> listObjectHide = new();
    public SceneObject? modelIdelStun, modelIdelWin, modelIdelLose, pointShowHero;
    /// <summary>The board template put on with the skis.</summary>
    public SceneObject? mySkis;
    /// <summary>Clips of the character page: standing, and riding a board.</summary>
    public AnimationClip? aniIdleMenu, aniRunSkis;
    /// <summary>What the hero says when chosen on the character page.</summary>
    public AudioClip? voiceHero;

    // ---- tuning ----------------------------------------------------------------------------

    /// <summary>Lane spacing along x.</summary>
    public float moveLeftRight = 5f;
    public float speedMoveLeftRight = 1f;
    /// <summary>Knock-back speed factor.</summary>
    public float speedMoveBack = 1f;
    public float jumpNormalHeight = 5f, speedJumpNormal = 1f;
    public float jumpPowerHeight = 7f, speedJumpPower = 1f;
    /// <summary>Absolute heights of the flights and of the bonus-road leap.</summary>
    public float jumpRocketHeight = 20f, speedJumpRocket = 1f;
    public float jumpJumperHeight = 20f, speedJumpJumper = 1f;
    public float jumpCableHeight = 20f, speedJumpCable = 1f;
    public float jumpBonusHeight = 10f, speedJumpBonus = 1f;
    public float balloonHeight = 100f, speedBalloonFly = 1f;
    /// <summary>Animation speed multiplier.</summary>
    public float numSpeedAni = 3f;
    /// <summary>Movement speed multiplier (lane change, jump, knock-back, pushes).</summary>
    public float numSpeedAct = 2f;
    /// <summary>Hang at the apex of every jump; extra hang of a power and of a trampoline jump (seconds).</summary>
    public float timeFallNormal = 0.2f, timeFallPower = 0.3f, timeFallJumper = 2f;

    /// <summary>Origin of the ground and ceiling rays, inside the hero.</summary>
    public SceneObject? pointCheckRay;
    /// <summary>The hero's trigger collider; halved in height while rolling.</summary>
    public SceneObject? myCollider;
    public AudioClip? jumpAudio;

    /// <summary>How far above its feet the hero steps up onto a walkable top it runs into (a ramp).</summary>
    public float heightStepUp = 1f;

    // ---- clips -----------------------------------------------------------------------------

    public Animator? aniController;
    /// <summary>The hero's clips by run mode and move, taken from the animator's states.</summary>
    public readonly HeroClipTable clips = new();

    // ---- movement state ----------------------------------------------------------------------

    internal StatusHero statusHero = StatusHero.run;
    /// <summary>Run mode (2..11): the family of clips the other moves use.</summary>
    internal TypeAniRun typeAniRun = TypeAniRun.runNormal;
    /// <summary>Clip type last played.</summary>
    internal TypeAniRun mesAniRunNow = TypeAniRun.runNormal;
    /// <summary>Greater than 0: a menu model, movement off.</summary>
    public int onlyShowMenu;
    /// <summary>Lane the hero is in (or leaving): −1, 0, +1 (±2 while heading off the edge).</summary>
    internal int numberLaneOld;
    internal int numberLaneNew;
    /// <summary>x of the lane the hero counts as being in, y at the last update, z 0; the knock-back returns here.</summary>
    internal Vector3 oldPointBefore;
    /// <summary>Lane change, rise and fall, roll, knock-back and balloon, as one value.</summary>
    internal HeroMotion motion;
    internal float speedMove = 1f;
    internal int sightCheckMove = 1;
    internal float speedJump = 1f;
    internal float timeLerpJump = 100f;
    internal float maxHeightJump = 100f;
    internal float timeBeginJump;
    /// <summary>How fast <see cref="timeBeginJump"/> grows, per second: a hundredth a frame at 60 frames a second.</summary>
    public const float RiseDampingPerSecond = 0.6f;
    /// <summary>Time of this frame left for the apex hang, or −1 for the whole frame.</summary>
    float hangFrameTime = -1f;
    internal float countTimeFallNormal, countTimeFallPower, countTimeFallJumper;
    /// <summary>Buffered move: 0 none, 1 left, 2 right, 3 up, 4 down.</summary>
    internal int addMoreMove;
    /// <summary>Wall ride on skis: 0 none, 1 along a left wall, 2 along a right wall.</summary>
    internal int handleJumpSkisWall;
    public float originScaleX = 1f, originScaleY = 1f;
    public float originPointY = 0.5f;
    /// <summary>Last animation state read by the return-to-run check.</summary>
    internal AnimatorState? asi;
    internal bool overBonusRoad, hideMeshBonus;
    /// <summary>Identity (<see cref="Collider.Id"/>) of the solid collider the hero last landed on; leaving it starts a fall.</summary>
    internal int checkEnterExitCol;

    // boards
    internal SceneObject? skisNow, skisHide;

    internal Body? body;
    bool originsTaken;
    TerrainController? groundHeightFor;
    readonly List<RayHit> supportHits = new(8);

    /// <summary>Layers of solid things the ground and ceiling rays meet (not characters, pickups or effects).</summary>
    static readonly int solidMask = ~(LayerMask.Bit(Layers.Player) | LayerMask.Bit(Layers.Enemy) | LayerMask.Bit(Layers.UI) |
        LayerMask.Bit(Layers.Item) | LayerMask.Bit(Layers.Effect) | LayerMask.Bit(Layers.Hidden));

    /// <summary>What the hero can stand on: walkable tops, and barrier tops reached from above.</summary>
    static readonly int supportMask = LayerMask.Bit(Layers.Ground) | LayerMask.Bit(Layers.Barrier);

    const float SupportSkin = 0.02f;

    static CameraController? Cam => CameraController.Main;

    // ---- the parts -----------------------------------------------------------------------------

    /// <summary>Solid contacts, stumbles, the knock-back and the crash.</summary>
    internal HeroCollisions collisions;
    /// <summary>What the pickups do, the timed power-ups and the board.</summary>
    internal HeroPowerUps powerUps;
    /// <summary>The flight power-ups, the balloon and the bonus road.</summary>
    internal HeroFlights flights;

    public HeroController()
    {
        collisions = new HeroCollisions(this);
        powerUps = new HeroPowerUps(this);
        flights = new HeroFlights(this);
    }

    /// <summary>A clone takes its template's parts as copies of its own.</summary>
    protected override void OnCloned(Component template)
    {
        base.OnCloned(template);
        var t = (HeroController)template;
        collisions = t.collisions.CopyFor(this);
        powerUps = t.powerUps.CopyFor(this);
        flights = t.flights.CopyFor(this);
    }

    // the parts' settings and operations under the hero's own names (the delayed calls are resolved on the hero)
    public SceneObject? itemCamera { get => collisions.itemCamera; set => collisions.itemCamera = value; }
    public AudioClip? dieFrontAudio { get => collisions.dieFrontAudio; set => collisions.dieFrontAudio = value; }
    public AudioClip? dieBackAudio { get => collisions.dieBackAudio; set => collisions.dieBackAudio = value; }
    public string valueChallenge { get => powerUps.valueChallenge; set => powerUps.valueChallenge = value; }
    public int indexChallenge { get => powerUps.indexChallenge; set => powerUps.indexChallenge = value; }
    public float timeFlying { get => flights.timeFlying; set => flights.timeFlying = value; }
    public const string StateCoverShown = HeroFlights.StateCoverShown;
    internal TypeCollider ClassifyContact(Collider other) => collisions.ClassifyContact(other);
    public void ColliderObjectSlowSpeed() => collisions.ColliderObjectSlowSpeed();
    public void ColliderWithBarrier(TypeFalling typeDie) => collisions.ColliderWithBarrier(typeDie);
    public void ShowBoxSaveMe() => collisions.ShowBoxSaveMe();
    public void SetBackObjectFollow() => collisions.SetBackObjectFollow();
    public void UseSkis() => powerUps.UseSkis();
    public void FollowGate(ItemInformation gate) => powerUps.FollowGate(gate);
    public void SetLaneFollowItem(float pointItems) => powerUps.SetLaneFollowItem(pointItems);
    public void RemoveProgress(TypeItems codeItem) => powerUps.RemoveProgress(codeItem);
    public void RemoveSkisItem(bool setAni) => powerUps.RemoveSkisItem(setAni);
    public void RemovePowerItem() => powerUps.RemovePowerItem();
    public void RemoveMagnetItem(bool setAni) => powerUps.RemoveMagnetItem(setAni);
    public void RemoveXPointItem() => powerUps.RemoveXPointItem();
    public void RemoveRocketItem(bool setAni) => flights.RemoveRocketItem(setAni);
    public void RemoveCableItem(bool setAni) => flights.RemoveCableItem(setAni);
    public void RemoveJumperItem(bool setAni) => flights.RemoveJumperItem(setAni);
    public void ResetItemUse() => powerUps.ResetItemUse();
    public void UpdateXPoint() => powerUps.UpdateXPoint();
    public void AudoHideChallenge() => powerUps.AudoHideChallenge();
    public void DestroyBalloon() => flights.DestroyBalloon();
    public void CheckEffectBonusDone() => flights.CheckEffectBonusDone();
    public void UncoverBonusRoad() => flights.UncoverBonusRoad();
    internal void SetDownBonusRoad(int typeAni) => flights.SetDownBonusRoad(typeAni);

    // ---- lifecycle ---------------------------------------------------------------------------

    protected override void OnCreate()
    {
        aniController ??= GetComponent<Animator>();
        body = GetComponent<Body>();
        if (GetComponent<HeroTutorial>() == null) AddComponent<HeroTutorial>();
    }

    protected override void OnEnable()
    {
        if (WorldOrNull != null) GroundSupport.Of(World).Add(this);
    }

    protected override void OnDisable() => WorldOrNull?.GetSystem<GroundSupport>()?.Remove(this);

    protected override void OnStart()
    {
        TakeColliderOrigins();
        if (onlyShowMenu > 0) return;
        // the terrain asks the hero for its ground height when it stores the run's progress
        groundHeightFor = Modules.Terrain;
        if (groundHeightFor != null) groundHeightFor.heroGroundHeight = GetGroundNear;
    }

    protected override void OnDestroy()
    {
        WorldOrNull?.GetSystem<GroundSupport>()?.Remove(this);
        if (groundHeightFor != null && groundHeightFor.heroGroundHeight?.Target == this) groundHeightFor.heroGroundHeight = null;
    }

    void TakeColliderOrigins()
    {
        if (originsTaken || myCollider == null) return;
        originsTaken = true;
        originScaleY = myCollider.LocalScale.Y;
        originScaleX = myCollider.LocalScale.X;
        originPointY = myCollider.LocalPosition.Y;
    }

    protected override void Update()
    {
        if (onlyShowMenu > 0) return;
        ReturnRunBasic();
        RunMoveHero();
        RunJumpHero();
        collisions.RunBackHero();
        flights.RunFlyBalloon();
        if (body != null && body.IsSleeping) body.WakeUp();
        if (Modules.statusGame == StatusGame.play)
        {
            flights.CheckDownBonusRoad();
            CheckOutWorld();
        }
    }

    // ---- start, restart, menu models ------------------------------------------------------------

    /// <summary>0 for the run's hero; 1 for a display model (no body, no collider); 2 also without its shadow.</summary>
    public void SetupShowMenu(int indexValue)
    {
        onlyShowMenu = indexValue;
        if (indexValue >= 1)
        {
            body ??= GetComponent<Body>();
            body?.DestroySelf();
            body = null;
            if (myCollider != null)
            {
                if (myCollider.World != null) myCollider.World.Destroy(myCollider);
                else myCollider.SetParent(null, false);
                myCollider = null;
            }
        }
        if (indexValue >= 2)
        {
            var shadow = GetComponent<ShadowFixed>();
            if (shadow != null)
            {
                shadow.RemoveShadow();
                shadow.DestroySelf();
            }
        }
    }

    /// <summary>Puts the hero on the middle lane, running (run start, revive).</summary>
    public void ReStart()
    {
        if (onlyShowMenu > 0) return;
        TakeColliderOrigins();
        Cam?.ResetTimeFollow();
        motion.ClearMoves();
        ResetDown(false, false);
        handleJumpSkisWall = 0;
        numberLaneOld = numberLaneNew = 0;
        addMoreMove = 0;
        var me = Object;
        me.Position = new Vector3(0f, me.Position.Y, 0f);
        oldPointBefore = me.Position;
        overBonusRoad = false;
        motion.Land();
        AddForceHero(7f);
        statusHero = StatusHero.run;
        typeAniRun = TypeAniRun.runNormal;
        PlayMove(HeroClip.Run, TypeAniRun.runNormal, true, 1f, Modules.moreSpeedAni, Modules.maxSpeedAni);
        CancelInvoke();
        Moved(HeroAction.Restart);
        Invoke(nameof(UpdateFarEnemy), Modules.timeFarEnemy);
        InvokeRepeating(nameof(CheckCeintBlock), 0.5f, 0.5f);
    }

    /// <summary>Ends the lane change, the jump and the knock-back.</summary>
    public void ResetStatus() => motion.ClearMoves();

    public Vector3 GetOldPoint() => oldPointBefore;

    /// <summary>What hears the hero's moves (the tutorial); a list, so that a clone of the hero tells its own listeners.</summary>
    readonly List<IHeroMoveListener> moveListeners = new(2);

    public void AddMoveListener(IHeroMoveListener listener)
    {
        if (!moveListeners.Contains(listener)) moveListeners.Add(listener);
    }

    public void RemoveMoveListener(IHeroMoveListener listener) => moveListeners.Remove(listener);

    internal void Moved(HeroAction action)
    {
        for (int i = 0; i < moveListeners.Count; i++) moveListeners[i].OnMoved(action);
    }

    /// <summary>The hero's movement, read-only and live.</summary>
    public HeroView View => new(this);

    /// <summary>Sets the pose the chaser and the closing clips read: a crash, or running again after a revive.</summary>
    public void SetStatus(StatusHero status) => statusHero = status;

    /// <summary>Forgets the move kept for later.</summary>
    public void ClearBufferedMove() => addMoreMove = 0;

    /// <summary>Moves the point a knock-back and the chaser's closing line-up return to.</summary>
    internal void SetReturnPoint(Vector3 point) => oldPointBefore = point;

    /// <summary>Hides the model as the bonus road's cover does.</summary>
    internal void SetHiddenForBonus(bool hidden) => hideMeshBonus = hidden;

    /// <summary>Marks a jump, a knock-back or a roll as under way without starting its motion.</summary>
    internal void MarkUnderWay(bool jump = false, bool knockBack = false, bool roll = false)
    {
        if (jump) motion.MarkJumpUnderWay();
        if (knockBack) motion.MarkKnockBackUnderWay();
        if (roll) motion.StartRoll();
    }

    // ---- clips -----------------------------------------------------------------------------

    /// <summary>Plays a clip on a menu model; returns its length divided by the speed (0 when controller or clip is missing).</summary>
    public float CallAniMenu(AnimationClip? clip, float speedAni, bool loopAni)
    {
        aniController ??= GetComponent<Animator>();
        if (aniController == null || clip == null) return 0f;
        aniController.EnsureState(clip);
        aniController.Play(clip.Name, speedAni, loopAni ? WrapMode.Loop : WrapMode.Once);
        return speedAni > 0f ? clip.Length / speedAni : 0f;
    }

    /// <summary>
    /// Plays a clip at <see cref="numSpeedAni"/> × speedMore + speedAdd, capped at maxSpeed (−1: no cap), and
    /// records its type. A missing controller or clip plays nothing and keeps the recorded type.
    /// </summary>
    public void CallAniNew(AnimationClip? clip, TypeAniRun typeAni, bool loopAni, float speedMore, float speedAdd, float maxSpeed)
    {
        if (aniController == null || clip == null) return;
        float speed = numSpeedAni * speedMore + speedAdd;
        if (maxSpeed != -1f && speed > maxSpeed) speed = maxSpeed;
        aniController.EnsureState(clip);
        aniController.Play(clip.Name, speed, loopAni ? WrapMode.Loop : WrapMode.Once);
        mesAniRunNow = typeAni;
    }

    /// <summary>Plays the clip of a move in a run mode; false when the mode has no such move (nothing plays).</summary>
    internal bool PlayMove(HeroClip move, TypeAniRun mode, bool loopAni, float speedMore, float speedAdd, float maxSpeed)
    {
        if (!HeroClipTable.TryRow(mode, move, out var row)) return false;
        CallAniNew(clips.Pick(mode, move, Random), row.Type, loopAni, speedMore, speedAdd, maxSpeed);
        return true;
    }

    /// <summary>Plays a clip of no run mode.</summary>
    internal void PlayClip(HeroClip move, bool loopAni, float speedMore, float speedAdd, float maxSpeed) =>
        PlayMove(move, TypeAniRun.none, loopAni, speedMore, speedAdd, maxSpeed);

    /// <summary>Switches to a run mode and plays its running loop.</summary>
    internal void PlayRunMode(TypeAniRun mode)
    {
        typeAniRun = mode;
        CallAniNew(RunClip(mode), mode, true, 1f, Modules.moreSpeedAni, Modules.maxSpeedAni);
    }

    static bool InRange(TypeAniRun t, TypeAniRun lo, TypeAniRun hi) => t >= lo && t <= hi;

    /// <summary>A running loop (run modes 2..10) is on.</summary>
    public bool CheckAniRunBasic() => InRange(mesAniRunNow, TypeAniRun.runNormal, TypeAniRun.runJumper);

    /// <summary>Neither a jump nor a fall clip is on.</summary>
    public bool CheckAniAllowReturnRun() => !InRange(mesAniRunNow, TypeAniRun.jumpNormal, TypeAniRun.fallJumper);

    public bool CheckAniAllowJump() =>
        !InRange(mesAniRunNow, TypeAniRun.jumpNormal, TypeAniRun.jumpSkisMagnetPower) && !FlightOn;

    public bool CheckAniAllowDown() => !FlightOn;

    public bool CheckAniAllowSkis() => !Modules.useSkis && !FlightOn;

    internal static bool FlightOn => Modules.useRocket || Modules.useJumper || Modules.useCable;

    // ---- lane changes ----------------------------------------------------------------------

    /// <summary>A swipe left; with <paramref name="checkMoreMove"/> a move that cannot start now is kept for later.</summary>
    public void MoveLeft(bool checkMoreMove) => MoveSide(true, checkMoreMove);

    /// <summary>A swipe right; with <paramref name="checkMoreMove"/> a move that cannot start now is kept for later.</summary>
    public void MoveRight(bool checkMoreMove) => MoveSide(false, checkMoreMove);

    void MoveSide(bool left, bool checkMoreMove)
    {
        if (Modules.statusGame != StatusGame.play) return;
        if (!motion.KnockBackDone || !motion.LaneChangeDone)
        {
            if (checkMoreMove) addMoreMove = left ? 1 : 2;
            return;
        }
        bool atEdge = left ? numberLaneOld < 0 : numberLaneOld >= 1;
        if (atEdge && (HeroTutorial.Running || Modules.useBonus || FlightOn)) return;

        Moved(left ? HeroAction.SwipeLeft : HeroAction.SwipeRight);
        Modules.PlayAudioClipFree(Modules.audioSwipeMove, false);
        MoveHero(left);

        // a normal jump keeps its jump clip
        if (motion.JumpUnderWay && !FlightOn || motion.AwaitsLanding) return;
        PlayMove(left ? HeroClip.Left : HeroClip.Right, typeAniRun, false, 0.75f, 0f, -1f);
    }

    /// <summary>Starts a lane change one lane to the left or right of the lane the hero is in.</summary>
    public void MoveHero(bool moveLeft)
    {
        if (handleJumpSkisWall != 0)
        {
            numberLaneNew = numberLaneOld;
            if (moveLeft ? handleJumpSkisWall == 1 : handleJumpSkisWall == 2) return;
        }
        ResetDown(false, false);
        speedMove = numSpeedAct * speedMoveLeftRight;
        Cam?.ResetTimeFollow();
        oldPointBefore = new Vector3(moveLeftRight * numberLaneOld, Object.Position.Y, 0f);
        motion.StartLaneChange();
        numberLaneNew = numberLaneOld + (moveLeft ? -1 : 1);
        sightCheckMove = numberLaneNew >= numberLaneOld ? 1 : -1;
        addMoreMove = 0;
    }

    /// <summary>Steps the lane change (every frame).</summary>
    public void RunMoveHero()
    {
        var status = Modules.statusGame;
        if (status == StatusGame.flyScene || status == StatusGame.bonusEffect) motion.SuspendLaneChange();
        if (motion.Lane != LaneMotion.Moving) return;
        var me = Object;
        var p = me.Position;
        var target = new Vector3(moveLeftRight * numberLaneNew, p.Y, 0f);
        p = MathUtil.MoveTowards(p, target, speedMove * Time.DeltaTime);
        me.Position = p;
        if ((target.X - p.X) * sightCheckMove <= 0f) SetDoneMoveLeftRight();
    }

    /// <summary>The lane change has arrived: the new lane becomes the hero's lane.</summary>
    public void SetDoneMoveLeftRight()
    {
        handleJumpSkisWall = 0;
        RemoveSpeedSlow();
        motion.FinishLaneChange();
        var me = Object;
        me.Position = new Vector3(moveLeftRight * numberLaneNew, me.Position.Y, 0f);
        numberLaneOld = numberLaneNew;
        oldPointBefore = me.Position;
        SetFallingAfterAction(true, true);
        AutoControlLast();
    }

    // ---- jumps -----------------------------------------------------------------------------

    /// <summary>A swipe up; with <paramref name="checkMoreMove"/> a jump that cannot start now is kept for later.</summary>
    public void MoveUp(bool checkMoreMove)
    {
        if (Modules.statusGame != StatusGame.play) return;
        if (!motion.KnockBackDone || motion.JumpUnderWay || !CheckAniAllowJump())
        {
            if (checkMoreMove) addMoreMove = 3;
            return;
        }
        Moved(HeroAction.Jump);
        Modules.PlayAudioClipFree(jumpAudio, false);
        JumpHero();
        // a power jump loops its clip on foot, not on the board
        bool power = Modules.usePower, board = typeAniRun is TypeAniRun.runSkis or TypeAniRun.runSkisMagnet;
        if (power && !board) PlayMove(HeroClip.JumpPower, typeAniRun, true, 2f, 0f, -1f);
        else PlayMove(power ? HeroClip.JumpPower : HeroClip.Jump, typeAniRun, false, 1.75f, 0f, -1f);
        statusHero = StatusHero.jump;
    }

    /// <summary>Take-off: picks the rise (normal, power, a flight or the bonus-road leap) and starts it.</summary>
    public void JumpHero()
    {
        RemoveForceHero(true);
        ResetDown(false, false);
        motion.CancelFall();
        var me = Object;
        float y = me.Position.Y;
        if (motion.NothingUnderWay) oldPointBefore = new Vector3(moveLeftRight * numberLaneOld, y, 0f);
        if (body != null) body.IsKinematic = false;

        speedJump = numSpeedAct * speedJumpNormal;
        countTimeFallNormal = 0f;
        timeLerpJump = 1f;
        maxHeightJump = y + jumpNormalHeight;
        if (Modules.statusGame == StatusGame.bonusEffect && !overBonusRoad)
        {
            speedJump = numSpeedAct * speedJumpBonus;
            SetKinematic();
            timeLerpJump = 0.02f;
            maxHeightJump = jumpBonusHeight;
            flights.JumpBonusRoad();
        }
        else if (Modules.useJumper)
        {
            speedJump = numSpeedAct * speedJumpJumper;
            SetKinematic();
            timeLerpJump = 0.03f;
            maxHeightJump = jumpJumperHeight;
            countTimeFallJumper = 0f;
            Modules.PlayAudioClipFree(Modules.audioTrapoline, false);
        }
        else if (Modules.useRocket)
        {
            speedJump = numSpeedAct * speedJumpRocket;
            SetKinematic();
            timeLerpJump = 0.02f;
            maxHeightJump = jumpRocketHeight;
            Modules.PlayAudioClipFree(Modules.audioRocket, false);
        }
        else if (Modules.useCable)
        {
            speedJump = numSpeedAct * speedJumpCable;
            SetKinematic();
            timeLerpJump = 0.02f;
            maxHeightJump = jumpCableHeight;
            Modules.PlayAudioClipFree(Modules.audioCable, false);
        }
        else if (Modules.usePower)
        {
            // a ceiling within reach keeps the normal jump
            bool blocked = pointCheckRay != null &&
                World.Physics.Raycast(pointCheckRay.Position, Vector3.UnitY, float.PositiveInfinity, solidMask, out var hit) &&
                hit.Point.Y <= y + jumpPowerHeight + 3.6f;
            if (!blocked)
            {
                speedJump = numSpeedAct * speedJumpPower;
                maxHeightJump = y + jumpPowerHeight;
            }
            countTimeFallPower = 0f;
        }

        motion.StartRise();
        if (body != null)
        {
            body.UseGravity = false;
            body.Interpolate = false;
        }
        addMoreMove = 0;
        timeBeginJump = 1f;
        var cam = Cam;
        if (cam != null) cam.timeFollow = FlightOn ? timeLerpJump * y : timeLerpJump;
    }

    void SetKinematic()
    {
        if (body != null) body.IsKinematic = true;
    }

    /// <summary>The rise of a jump, slowing as it goes (every frame).</summary>
    public void RunJumpHero()
    {
        if (Modules.statusGame == StatusGame.flyScene)
        {
            motion.CutRise();
            return;
        }
        if (!motion.RiseRuns) return;
        var me = Object;
        var p = me.Position;
        float dt = Time.DeltaTime;
        timeBeginJump = MathF.Min(timeBeginJump + RiseDampingPerSecond * dt, 1.5f);
        float speed = speedJump / timeBeginJump;
        float from = p.Y;
        p = MathUtil.MoveTowards(p, new Vector3(p.X, maxHeightJump, 0f), speed * dt);
        me.Position = p;
        if (maxHeightJump - p.Y <= 0f)
        {
            // the part of the frame after the apex was reached is already spent hanging
            float rising = speed > 0f ? MathF.Abs(p.Y - from) / speed : 0f;
            hangFrameTime = MathF.Max(0f, dt - rising);
            SetFallJumpHero();
            return;
        }
        if (FlightOn) flights.KeepOverHill();
        float flightHeight = Modules.useRocket ? jumpRocketHeight : Modules.useJumper ? jumpJumperHeight : jumpCableHeight;
        if (FlightOn && p.Y < flightHeight)
        {
            var cam = Cam;
            if (cam == null) return;
            cam.timeFollow = timeLerpJump * p.Y;
            var camObj = cam.Object;
            var e = camObj.EulerAngles;
            if (e.X > 0f)
            {
                e.X = MathF.Max(0f, e.X - 70f * dt);
                camObj.EulerAngles = e;
            }
        }
    }

    /// <summary>At the apex (every frame there): the wall-ride knock-back, the flight hold, the hang, then the fall.</summary>
    public void SetFallJumpHero()
    {
        if (handleJumpSkisWall != 0)
        {
            handleJumpSkisWall = 0;
            collisions.GetCollWhenBack();
            collisions.HandleBackHero(0.5f);
            return;
        }
        RemoveSpeedSlow();
        bool hold = false;
        flights.CheckFlightHold(ref hold);
        if (hold) return;
        if (Modules.statusGame == StatusGame.bonusEffect && !overBonusRoad)
        {
            bool release = false;
            flights.SetFallBonusRoad(ref release);
            if (!release) return;
        }

        float left = hangFrameTime >= 0f ? hangFrameTime : Time.DeltaTime;
        hangFrameTime = -1f;
        if (Modules.useJumper) left = Hang(ref countTimeFallJumper, timeFallJumper, left);
        else if (Modules.usePower) left = Hang(ref countTimeFallPower, timeFallPower, left);
        if (left < 0f) return;
        left = Hang(ref countTimeFallNormal, timeFallNormal, left);
        if (left < 0f) return;

        motion.StartFall();
        SetRigibodyNormal();
        oldPointBefore = new Vector3(moveLeftRight * numberLaneOld, Object.Position.Y, 0f);
        AddForceHero(7f);
        CatchUpFall(left);
        if (Modules.useJumper) { flights.RemoveJumperItem(true); Cam?.ResetTimeFollow(); }
        else if (Modules.useRocket) { flights.RemoveRocketItem(true); Cam?.ResetTimeFollow(); }
        else if (Modules.useCable) { flights.RemoveCableItem(true); Cam?.ResetTimeFollow(); }
    }

    /// <summary>
    /// Spends <paramref name="time"/> seconds on a hang of <paramref name="length"/>; returns what is left of it once
    /// the hang is over, or −1 while it lasts.
    /// </summary>
    static float Hang(ref float count, float length, float time)
    {
        if (count >= length) return time;
        count += time;
        return count < length ? -1f : count - length;
    }

    /// <summary>
    /// A fall that began <paramref name="late"/> seconds before this frame's end is moved on by that much, so that
    /// where the hang ends inside a frame does not change when the hero lands. At most two fixed steps are made up:
    /// after a long stall the hero must not be carried past a floor the ground hold would not catch.
    /// </summary>
    void CatchUpFall(float late)
    {
        if (body == null || late <= 0f) return;
        late = MathF.Min(late, 2f * Time.FixedDeltaTime);
        var g = World.Physics.Gravity;
        var v = body.Velocity;
        Object.Position += v * late + 0.5f * late * late * g;
        body.Velocity = v + g * late;
    }

    // ---- the physics body ----------------------------------------------------------------------

    /// <summary>A push straight down of value × world speed × <see cref="numSpeedAct"/> units per second.</summary>
    public void AddForceHero(float value)
    {
        RemoveForceHero(false);
        if (body == null) return;
        body.AddVelocityChange(new Vector3(0f, -value * Modules.speedGame * numSpeedAct, 0f));
        body.WakeUp();
    }

    public void RemoveForceHero(bool sleep)
    {
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        if (sleep) body.Sleep();
    }

    public void SetRigibodyNormal()
    {
        if (body == null) return;
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Interpolate = true;
    }

    // ---- rolls -----------------------------------------------------------------------------

    /// <summary>A swipe down; with <paramref name="checkMoreMove"/> a roll that cannot start now is kept for later.</summary>
    public void MoveDown(bool checkMoreMove)
    {
        if (Modules.statusGame != StatusGame.play) return;
        if (!motion.KnockBackDone || motion.Rolling || !CheckAniAllowDown())
        {
            if (checkMoreMove) addMoreMove = 4;
            return;
        }
        Moved(HeroAction.Roll);
        Modules.PlayAudioClipFree(Modules.audioSwipeDown, false);
        SetRigibodyNormal();
        // a hero in the air is slammed down
        AddForceHero(20f);
        PlayMove(HeroClip.Roll, typeAniRun, false, 1f, 0f, -1f);
        if (myCollider != null)
        {
            var s = myCollider.LocalScale;
            myCollider.LocalScale = new Vector3(s.X, originScaleY * 0.5f, s.Z);
            var lp = myCollider.LocalPosition;
            myCollider.LocalPosition = new Vector3(lp.X, originPointY * 0.5f, lp.Z);
        }
        motion.StartRoll();
        motion.EndJump();
        addMoreMove = 0;
        if (handleJumpSkisWall != 0)
        {
            collisions.GetCollWhenBack();
            collisions.HandleBackHero(1f);
        }
    }

    /// <summary>Ends a roll (restores the collider); returns true when the hero was left over a drop and falls.</summary>
    public bool ResetDown(bool addFore, bool checkDown)
    {
        if (!motion.Rolling) return false;
        handleJumpSkisWall = 0;
        RemoveSpeedSlow();
        motion.EndRoll();
        if (myCollider != null)
        {
            var s = myCollider.LocalScale;
            myCollider.LocalScale = new Vector3(s.X, originScaleY, s.Z);
            var lp = myCollider.LocalPosition;
            myCollider.LocalPosition = new Vector3(lp.X, originPointY, lp.Z);
        }
        return SetFallingAfterAction(addFore, checkDown);
    }

    /// <summary>After a lane change or a roll: gravity back on, optionally a push down, and a fall when no ground is near.</summary>
    public bool SetFallingAfterAction(bool addFore, bool checkDown)
    {
        var status = Modules.statusGame;
        if (status == StatusGame.flyScene || status == StatusGame.bonusEffect || FlightOn || motion.JumpUnderWay) return false;
        SetRigibodyNormal();
        if (addFore) AddForceHero(7f);
        if (checkDown && !CheckNearGround(5.5f) && !motion.Rolling)
        {
            motion.ArmFall();
            SetAniFalling();
            return true;
        }
        return false;
    }

    // ---- falls and landings ----------------------------------------------------------------------

    /// <summary>Plays the fall clip of the run mode (when it exists); the hero counts as falling either way.</summary>
    public void SetAniFalling()
    {
        PlayMove(HeroClip.Fall, typeAniRun, false, 1f, 0f, -1f);
        statusHero = StatusHero.fall;
    }

    /// <summary>Landed: the jump and the fall are over.</summary>
    public void HandleOnTerrain()
    {
        oldPointBefore = new Vector3(moveLeftRight * numberLaneOld, Object.Position.Y, 0f);
        motion.Land();
        Cam?.ResetTimeFollow();
        statusHero = StatusHero.run;
    }

    /// <summary>
    /// The outcome of a contact from below with a solid collider (the hero stands or lands on it): the collider is
    /// recorded, and a falling hero lands.
    /// </summary>
    public void HandleBottomContact(Collider ground)
    {
        checkEnterExitCol = ground.Id;
        var status = Modules.statusGame;
        if (!motion.AwaitsLanding || status != StatusGame.play && status != StatusGame.flyScene) return;
        if (status == StatusGame.flyScene)
        {
            if (mesAniRunNow == TypeAniRun.balloonDriver) flights.LandBalloon(ground);
            return;
        }
        HandleOnTerrain();
        if (!motion.Rolling) SetReturnRunBasic(false);
        AutoControlLast();
    }

    // pickups hand themselves over (ItemInformation calls RunFunctionItem); solid colliders are the collision side's
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger) collisions.SolidContact(other);
    }

    /// <summary>Leaving the platform the hero last landed on starts a fall (a push down; the fall clip over a deep drop).</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger || Modules.statusGame != StatusGame.play || other.Id != checkEnterExitCol) return;
        if (!motion.NothingUnderWay) return;
        SetRigibodyNormal();
        AddForceHero(7f);
        if (motion.Rolling || CheckNearGround(5.5f)) return;
        motion.ArmFall();
        SetAniFalling();
        Cam?.ResetTimeFollow();
    }

    /// <summary>Whether the ground below is within <paramref name="heightCheck"/> of the ray point (true with nothing below).</summary>
    public bool CheckNearGround(float heightCheck)
    {
        if (pointCheckRay == null) return true;
        var origin = pointCheckRay.Position;
        if (!World.Physics.Raycast(origin, -Vector3.UnitY, float.PositiveInfinity, solidMask, out var hit)) return true;
        var trap = hit.Object.GetComponent<BonusRoadDown>();
        if (trap != null) return !trap.startRunTrap;
        return MathF.Abs(hit.Point.Y - origin.Y) <= heightCheck;
    }

    /// <summary>Height of the ground under the middle lane (barriers that can be cleared away do not count).</summary>
    public float GetGroundNear()
    {
        if (WorldOrNull == null) return 0f;
        var origin = new Vector3(0f, pointCheckRay?.Position.Y ?? Object.Position.Y + 1f, 0f);
        for (int i = 0; i < 6; i++)
        {
            if (!World.Physics.Raycast(origin, -Vector3.UnitY, float.PositiveInfinity, solidMask, out var hit)) return 0f;
            var info = hit.Object.GetComponent<BarrierInformation>();
            if (info == null && hit.Object.Layer == Layers.Ground || info != null && info.neverDestroy) return hit.Point.Y;
            origin = hit.Point - new Vector3(0f, 0.1f, 0f);
        }
        return 0f;
    }

    /// <summary>
    /// Stands in for the solid response the engine's bodies do not have: after each physics step a falling body
    /// that passed through the top of something it can stand on is put back on that top and stopped, and lands
    /// when it was falling. Walkable tops (layer "Ground") are stepped up onto within <see cref="heightStepUp"/>;
    /// barrier tops hold the hero only when it comes down onto them from above.
    /// </summary>
    internal void HoldOnGround()
    {
        var b = body;
        if (b == null || !b.IsActiveAndEnabled || b.IsKinematic || !b.UseGravity || onlyShowMenu > 0) return;
        var me = Object;
        var cur = me.Position;
        var prev = b.PreviousPosition;
        if (b.Velocity.Y > 0f) return;
        float top = MathF.Max(prev.Y, cur.Y) + heightStepUp;
        float length = top - cur.Y + SupportSkin;
        int n = World.Physics.RaycastAll(new Vector3(cur.X, top, cur.Z), -Vector3.UnitY, length, supportMask, supportHits);
        for (int i = 0; i < n; i++)
        {
            var hit = supportHits[i];
            float y = hit.Point.Y;
            if (hit.Object.Layer != Layers.Ground && y > prev.Y + SupportSkin) continue;
            me.Position = new Vector3(cur.X, y, cur.Z);
            var v = b.Velocity;
            if (v.Y < 0f) b.Velocity = new Vector3(v.X, 0f, v.Z);
            supportHits.Clear();
            HandleBottomContact(hit.Collider);
            return;
        }
        supportHits.Clear();
    }

    // ---- return to running and the input buffer --------------------------------------------------------

    /// <summary>Every frame: ends the balloon clips, shows the crack after a crash, and returns to the run clip when a one-shot clip has played.</summary>
    public void ReturnRunBasic()
    {
        var status = Modules.statusGame;
        var anim = aniController;
        if (anim == null) return;
        if (status == StatusGame.flyScene && (mesAniRunNow == TypeAniRun.balloonUp || mesAniRunNow == TypeAniRun.balloonDown))
        {
            if (anim.NormalizedTime < 0.9f) return;
            if (mesAniRunNow == TypeAniRun.balloonDown)
            {
                SetReturnRunBasic(true);
                Modules.statusGame = StatusGame.play;
            }
            else
            {
                PlayClip(HeroClip.BalloonDriver, true, 1f, 0f, Modules.maxSpeedAni);
                flights.FlyBalloon();
            }
        }
        else if (status == StatusGame.over && statusHero == StatusHero.fallB)
        {
            if (anim.NormalizedTime >= 0.9f) collisions.ShowPanelCrack();
        }
        else if (status == StatusGame.play && !CheckAniRunBasic())
        {
            var name = anim.CurrentState;
            asi = name != null ? anim.GetState(name) : null;
            if (asi != null && asi.Tag != "Run" && anim.NormalizedTime >= 1f) SetReturnRunBasic(true);
        }
    }

    /// <summary>Back to the run clip of the run mode, then the buffered move (not while a jump or fall clip is on when automatic).</summary>
    public void SetReturnRunBasic(bool autoReturn)
    {
        if (ResetDown(true, true) || overBonusRoad) return;
        if (autoReturn && !CheckAniAllowReturnRun()) return;
        float add = Modules.moreSpeedAni, cap = Modules.maxSpeedAni;
        if (mesAniRunNow == TypeAniRun.callSkis)
        {
            if (typeAniRun is TypeAniRun.runSkis or TypeAniRun.runSkisMagnet) PlayMove(HeroClip.Run, typeAniRun, true, 1f, add, cap);
            RemoveSpeedSlow();
            statusHero = StatusHero.run;
            return;
        }
        var clip = RunClip(typeAniRun);
        if (clip != null) CallAniNew(clip, typeAniRun, true, 1f, add, cap);
        if ((typeAniRun == TypeAniRun.runSkis || typeAniRun == TypeAniRun.runSkisMagnet) && skisHide != null) skisHide.SetActive(true);
        statusHero = StatusHero.run;
        AutoControlLast();
    }

    /// <summary>The running loop of a run mode; none for the bonus road.</summary>
    public AnimationClip? RunClip(TypeAniRun mode) => clips.First(HeroClip.Run, mode);

    /// <summary>Replays the buffered move (after a lane change, a landing, a return to running). A buffered side move never steers off the edge.</summary>
    public void AutoControlLast()
    {
        if (Modules.statusGame != StatusGame.play) return;
        switch (addMoreMove)
        {
            case 1: if (numberLaneOld > -1) MoveLeft(true); break;
            case 2: if (numberLaneOld < 1) MoveRight(true); break;
            case 3: MoveUp(true); break;
            case 4: MoveDown(true); break;
        }
    }

    // ---- pickups ----------------------------------------------------------------------------

    /// <summary>
    /// What a collected item does: a coin and a key count here; every other kind is the power-up side's.
    /// <paramref name="pointXItems"/> is the item's x, <paramref name="useBuy"/> whether it was bought from the run overlay.
    /// </summary>
    public void RunFunctionItem(TypeItems codeItem, float pointXItems, bool useBuy)
    {
        switch (codeItem)
        {
            case TypeItems.coin: ItemInformation.CountCoin(); break;
            case TypeItems.key: Modules.totalKey = Modules.AddCapped(Modules.totalKey, 1); break;
            default: powerUps.RunPowerItem(codeItem, pointXItems, useBuy); break;
        }
    }

    // ---- the collision side the movement needs -------------------------------------------------------

    /// <summary>Ends a slow-down of the world.</summary>
    public void RemoveSpeedSlow()
    {
        if (Modules.speedAddMoreUse < 1f) Modules.speedAddMoreUse = 1f;
    }

    /// <summary>The chaser falls back one step (at most to far).</summary>
    public void UpdateFarEnemy()
    {
        Modules.distanceEnemy = Math.Min(Modules.distanceEnemy + 1, 2);
    }

    /// <summary>Ceiling probe (every 0.5 s): the hoverbike may be used only under open sky.</summary>
    public void CheckCeintBlock()
    {
        if (Modules.statusGame != StatusGame.play || HeroTutorial.Running || Modules.useBonus) return;
        var origin = pointCheckRay?.Position ?? Object.Position + Vector3.UnitY;
        if (!World.Physics.Raycast(origin, Vector3.UnitY, float.PositiveInfinity, solidMask, out var hit)) Modules.SetAllowHoverbike(true);
        else if (hit.Object.Layer != Layers.Default) Modules.SetAllowHoverbike(false);
    }

    /// <summary>A hero that fell below the world or left the track far to a side ends the run at once.</summary>
    void CheckOutWorld()
    {
        var p = Object.Position;
        if (p.Y >= -50f && p.X <= 10f && p.X >= -10f) return;
        Modules.statusGame = StatusGame.over;
        Modules.HandleGameOver();
    }

    // ---- ground support --------------------------------------------------------------------------

    /// <summary>Runs <see cref="HoldOnGround"/> of every hero after each physics step (it is added after the physics system).</summary>
    sealed class GroundSupport : IWorldSystem
    {
        readonly List<HeroController> heroes = new(2);

        public static GroundSupport Of(World world)
        {
            var s = world.GetSystem<GroundSupport>();
            if (s == null)
            {
                s = new GroundSupport();
                world.AddSystem(s);
            }
            return s;
        }

        public void Add(HeroController hero)
        {
            if (!heroes.Contains(hero)) heroes.Add(hero);
        }

        public void Remove(HeroController hero) => heroes.Remove(hero);

        public void FixedStep(World world)
        {
            for (int i = heroes.Count - 1; i >= 0; i--)
            {
                if (i >= heroes.Count) continue;
                var h = heroes[i];
                if (h.IsActiveAndEnabled) h.HoldOnGround();
            }
        }
    }
}
