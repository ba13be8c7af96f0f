using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The chaser. It makes no decisions: it replays the hero's path and movement state a few fixed steps late,
/// stands near behind the hero or far back out of sight as the chaser distance says, and plays a closing clip
/// when the run ends. Whether it catches the hero is the hero's business (<see cref="Modules.distanceEnemy"/>).
/// </summary>
public sealed class EnemyController : Component
{
    public AnimationClip? aniRun, aniJump, aniFall, aniStan, aniAttack, aniIdleStart;
    public Animator? aniController;

    /// <summary>The animator that plays the clips (the same as <see cref="aniController"/>).</summary>
    public Animator? aniEnemy { get => aniController; set => aniController = value; }

    public float numEditSpeed = 0.75f;
    public StatusHero mesRunAniNow = StatusHero.run;
    public StatusHero mesRunAniOld = StatusHero.run;
    /// <summary>Hero position minus chaser position, taken at restart.</summary>
    public Vector3 detalPoint;
    /// <summary>Delay of the replay, in fixed steps.</summary>
    public int timeDelayFollow = 10;
    public bool playAudio = true;
    public List<Vector3> stepHero = new(16);
    public List<StatusHero> aniHero = new(16);
    public int speedMoveNearFar = 15;
    /// <summary>z of the chaser when near (behind the hero, who is at z 0).</summary>
    public float pointZNear;
    /// <summary>z of the chaser when far, out of sight.</summary>
    public float pointZFar;
    /// <summary>x the chaser is put at on restart.</summary>
    public float pointX;
    public int oldDistanceEnemy = 1;
    public bool mesMoveNearFar;
    public bool overGame;
    public HeroController? myHero;
    public Vector3 pointNewEnemy;
    public float speedMove = 1f;
    public float pointFinalMove = 1f;
    /// <summary>Direction of the near/far move along z: +1 towards near, -1 towards far.</summary>
    public int sightCheckMove = 1;

    /// <summary>
    /// Rate of the path follow, per second: it closes a third of the gap each frame at 60 frames a second (a blend
    /// of 20 × the frame time there) and the same share of it per second at any other rate.
    /// </summary>
    public static readonly float FollowRate = 60f * MathF.Log(1.5f);

    protected override void OnCreate() => aniController ??= GetComponent<Animator>();

    protected override void OnStart() => CallAniNew(aniIdleStart, StatusHero.idle, true, 1f, 0f, -1f);

    /// <summary>The menu pose before a run.</summary>
    public void PlayIdleStart() => CallAniMenu(aniIdleStart, 1f);

    /// <summary>The run during the opening, before the chase starts.</summary>
    public void PlayRun() => CallAniMenu(aniRun, 1f);

    /// <summary>Restart for a run or after a revive: an empty trail, placed near or far by the chaser distance.</summary>
    public void ReStart(bool firstStart)
    {
        overGame = false;
        stepHero.Clear();
        aniHero.Clear();
        SetNearFarPoint(true);
        myHero = Modules.mainCharacter?.GetComponent<HeroController>();
        if (Modules.mainCharacter != null) detalPoint = Modules.mainCharacter.Position - Object.Position;
        if (!firstStart) CallAniNew(aniRun, StatusHero.run, true, 1f, Modules.moreSpeedAni, Modules.maxSpeedAni);
    }

    /// <summary>Puts the chaser near or far by the chaser distance, at <see cref="pointX"/> or its current x.</summary>
    public void SetNearFarPoint(bool newPointX)
    {
        var me = Object;
        var hero = Modules.mainCharacter;
        float x = newPointX ? pointX : me.Position.X;
        float y = hero != null ? hero.Position.Y : me.Position.Y;
        var p = new Vector3(x, y, Modules.distanceEnemy > 1 ? pointZFar : pointZNear);
        me.Position = p;
        pointNewEnemy = p;
        // a placement ends any move in progress, so a catch is not dragged back by an earlier fall-back
        mesMoveNearFar = false;
        if (Modules.distanceEnemy >= 2) HideMesh();
        else ShowMesh();
    }

    /// <summary>Shows the chaser's parts; it stays away from the bonus road.</summary>
    public void ShowMesh()
    {
        if (Modules.useBonus) return;
        var me = Object;
        for (int i = 0; i < me.ChildCount; i++) me.GetChild(i).SetActive(true);
    }

    public void HideMesh()
    {
        var me = Object;
        for (int i = 0; i < me.ChildCount; i++) me.GetChild(i).SetActive(false);
    }

    static bool Halted(World w) =>
        w.Clock.TimeScale == 0f || Modules.statusGame is StatusGame.menu or StatusGame.start or StatusGame.pause;

    /// <summary>Records the hero's trail and takes the entry from <see cref="timeDelayFollow"/> steps ago.</summary>
    protected override void FixedUpdate()
    {
        if (Halted(World) || myHero == null || myHero.IsDestroyed) return;
        var hero = myHero.Object;
        stepHero.Add(hero.Position);
        aniHero.Add(myHero.View.Status);
        if (stepHero.Count < timeDelayFollow) return;
        var p = stepHero[0];
        float x = Modules.statusGame == StatusGame.over ? myHero.View.ReturnPoint.X : p.X - detalPoint.X;
        pointNewEnemy = new Vector3(x, p.Y - detalPoint.Y, Object.Position.Z);
        mesRunAniNow = aniHero[0];
        stepHero.RemoveAt(0);
        aniHero.RemoveAt(0);
    }

    protected override void Update()
    {
        if (Halted(World)) return;

        if (Modules.statusGame == StatusGame.over && !overGame && myHero != null)
        {
            switch (myHero.View.Status)
            {
                case StatusHero.fallC: CallAniNew(aniAttack, StatusHero.fallC, false, 1f, 0f, -1f); overGame = true; break;
                case StatusHero.fallB: CallAniNew(aniStan, StatusHero.fallB, false, 1f, 0f, -1f); overGame = true; break;
                case StatusHero.fallA: CallAniNew(aniStan, StatusHero.fallA, false, 1f, 0f, -1f); overGame = true; break;
            }
        }

        if (Modules.distanceEnemy != oldDistanceEnemy && Modules.distanceEnemy != 0)
        {
            oldDistanceEnemy = Modules.distanceEnemy;
            MoveNearFarFollow();
        }

        RunMoveNearFarFollow();

        // x and y chase the replayed path; z belongs to the near/far move
        float dt = Time.DeltaTime;
        float f = dt <= 0f ? 0f : 1f - MathF.Exp(-FollowRate * dt);
        var me = Object;
        var pos = me.Position;
        var aim = new Vector3(pointNewEnemy.X, pointNewEnemy.Y, pos.Z);
        me.Position = pos + (aim - pos) * f;

        if (mesRunAniNow != mesRunAniOld && Modules.statusGame == StatusGame.play)
        {
            PlayAnimation();
            mesRunAniOld = mesRunAniNow;
        }

        ReturnRunBasic();
    }

    /// <summary>Starts the move to the near or far point for the current chaser distance.</summary>
    public void MoveNearFarFollow()
    {
        speedMove = Modules.speedGame * speedMoveNearFar;
        if (Modules.distanceEnemy == 2)
        {
            if (playAudio) Modules.PlayAudioClipFree(Modules.audioPoFar, false);
            sightCheckMove = -1;
            pointFinalMove = pointZFar;
        }
        else if (Modules.distanceEnemy == 1)
        {
            if (playAudio) Modules.PlayAudioClipFree(Modules.audioPoNear, false);
            sightCheckMove = 1;
            pointFinalMove = pointZNear;
            ShowMesh();
        }
        mesMoveNearFar = true;
    }

    public void RunMoveNearFarFollow()
    {
        if (!mesMoveNearFar) return;
        var me = Object;
        var pos = me.Position;
        me.Position = MathUtil.MoveTowards(pos, new Vector3(pos.X, pos.Y, pointFinalMove), speedMove * Time.DeltaTime);
        if ((pointFinalMove - me.Position.Z) * sightCheckMove <= 0f)
        {
            mesMoveNearFar = false;
            if (Modules.distanceEnemy == 2) HideMesh();
        }
    }

    /// <summary>Plays the clip of the movement state being shown; other states play nothing.</summary>
    public void PlayAnimation()
    {
        switch (mesRunAniNow)
        {
            case StatusHero.fall: CallAniNew(aniFall, StatusHero.fall, false, 1f, 0f, -1f); break;
            case StatusHero.jump: CallAniNew(aniJump, StatusHero.jump, false, 1f, 0f, -1f); break;
            case StatusHero.run: CallAniNew(aniRun, StatusHero.run, true, 1f, Modules.moreSpeedAni, Modules.maxSpeedAni); break;
        }
    }

    /// <summary>Restarts the run and jump clips when they are nearly through.</summary>
    public void ReturnRunBasic()
    {
        if (Modules.statusGame == StatusGame.over) return;
        var anim = aniController;
        if (anim == null || !anim.IsActiveAndEnabled || anim.CurrentState == null) return;
        if (anim.NormalizedTime >= 0.9f && mesRunAniNow != StatusHero.fall) PlayAnimation();
    }

    /// <summary>Plays <paramref name="clip"/> as the state <paramref name="typeAni"/>; speed capped by <paramref name="maxSpeed"/> unless it is -1.</summary>
    public void CallAniNew(AnimationClip? clip, StatusHero typeAni, bool loopAni, float speedMore, float speedAdd, float maxSpeed)
    {
        var anim = aniController;
        if (anim == null || clip == null) return;
        mesRunAniNow = typeAni;
        float speed = numEditSpeed * speedMore + speedAdd;
        if (speed > maxSpeed && maxSpeed != -1f) speed = maxSpeed;
        if (!anim.IsActiveAndEnabled) return;
        anim.EnsureState(clip);
        anim.Play(clip.Name, speed, loopAni ? WrapMode.Loop : WrapMode.Once);
    }

    /// <summary>Plays a clip at exactly <paramref name="speedAni"/>; returns its length divided by the speed (0 when the animator or clip is missing).</summary>
    public float CallAniMenu(AnimationClip? clip, float speedAni)
    {
        var anim = aniController;
        if (anim == null || clip == null || speedAni <= 0f) return 0f;
        anim.EnsureState(clip);
        anim.Play(clip.Name, speedAni, clip.Wrap);
        return clip.Length / speedAni;
    }
}
