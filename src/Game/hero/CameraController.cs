using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The follow camera of the main page. On the menu the page's animator moves the camera; once the tap-to-play
/// transition rests in its run state the controller switches that animator off and follows the hero with a
/// critically damped position and angle offset, lowering itself under roofs and in tunnels. Other parts change
/// the smoothing time, add to the offset, point it at another object or hold a fixed viewpoint for a while.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>The animator state in which the tap-to-play transition rests.</summary>
    public const string StateMenuRun = "CameraMenuRun";

    public float timeFollow = 0.25f;
    public float originTimeFollow = 0.25f;
    /// <summary>The follow offset from the hero (also the pose <see cref="ResetPointAngle"/> restores, local to the rig).</summary>
    public Vector3 originPoint;
    public Vector3 originAngle;
    public Vector3 originDeltaPoint;
    public Vector3 deltaPoint;
    public Vector3 deltaAngle;
    public bool mesStartFollow;
    public Vector3 velocityPoint, velocityRotate;
    public SceneObject? objectFollow;
    public float heightBasic = -1f;
    public float heightUnder = -20.7f;
    public float numConver = 2.5f;
    public float heightMaxAllow = 15f;
    public bool allowFollow = true;

    /// <summary>Name of the animator state that marks the end of the menu transition.</summary>
    public string nameStateMenuRun = StateMenuRun;

    /// <summary>The menu animator on the camera object; following waits while it is on.</summary>
    public Animator? aniCamera;

    SceneObject? cachedFollow;
    HeroController? cachedHero;

    /// <summary>The camera controller of the running main scene (the one created last), for the hero's calls.</summary>
    public static CameraController? Main { get => GameSession.Current.mainCamera; private set => GameSession.Current.mainCamera = value; }

    /// <summary>Puts the controller on the main page's camera object with the run view as its follow offset.</summary>
    public static CameraController Install(SceneObject camContent, Vector3 runPosition, Vector3 runAngles)
    {
        var cc = camContent.GetComponent<CameraController>() ?? camContent.AddComponent<CameraController>();
        cc.originPoint = runPosition;
        cc.originAngle = runAngles;
        cc.aniCamera ??= camContent.GetComponent<Animator>();
        return cc;
    }

    protected override void OnCreate()
    {
        aniCamera ??= GetComponent<Animator>();
        Main = this;
    }

    protected override void OnStart()
    {
        allowFollow = true;
        originTimeFollow = timeFollow;
    }

    protected override void OnEnable()
    {
        CancelInvoke();
        Invoke(nameof(CheckDoneAnimation), 0.1f);
    }

    protected override void OnDisable() => CancelInvoke();

    protected override void OnDestroy()
    {
        if (Main == this) Main = null;
    }

    // ---- operations ------------------------------------------------------------------------

    public void ResetTimeFollow() => timeFollow = originTimeFollow;

    public void ResetDeltaPoint() => deltaPoint = originDeltaPoint;

    public void UpdateDeltaPoint(Vector3 addMore) => deltaPoint += addMore;

    public void SetObjectFollow(SceneObject? newObject) => objectFollow = newObject;

    /// <summary>Holds the camera at a fixed viewpoint (angles in degrees) for <paramref name="timeStay"/> seconds, then follows again.</summary>
    public void SetPointAngle(Vector3 newPoint, Vector3 newAngle, float timeStay, float newTimeFollow)
    {
        timeFollow = newTimeFollow;
        allowFollow = false;
        Object.Position = newPoint;
        Object.EulerAngles = newAngle;
        CancelInvoke(nameof(StartAllowFollow));
        Invoke(nameof(StartAllowFollow), timeStay);
    }

    public void StartAllowFollow() => allowFollow = true;

    public void ResetPointAngle()
    {
        Object.LocalPosition = originPoint;
        Object.LocalEulerAngles = originAngle;
    }

    /// <summary>Back to the menu: the menu animation owns the camera until the next hand-over.</summary>
    public void CallStart()
    {
        CancelInvoke();
        deltaPoint = Vector3.Zero;
        deltaAngle = Vector3.Zero;
        allowFollow = true;
        ResetPointAngle();
        timeFollow = originTimeFollow;
        velocityPoint = velocityRotate = Vector3.Zero;
        if (IsActiveAndEnabled) Invoke(nameof(CheckDoneAnimation), 0.1f);
    }

    /// <summary>Polls the menu animator until the tap-to-play transition has reached its run state, then takes over.</summary>
    public void CheckDoneAnimation()
    {
        var anim = aniCamera;
        if (anim != null && anim.CurrentState == nameStateMenuRun)
        {
            objectFollow = Modules.mainCharacter;
            anim.Enabled = false;
            deltaPoint = originDeltaPoint = originPoint;
            deltaAngle = originAngle;
            velocityPoint = velocityRotate = Vector3.Zero;
            mesStartFollow = true;
            return;
        }
        Invoke(nameof(CheckDoneAnimation), 0.1f);
    }

    // ---- following -------------------------------------------------------------------------

    /// <summary>Following is on: taken over, a live target, no fixed viewpoint, and the menu animation off.</summary>
    public bool IsFollowing =>
        mesStartFollow && allowFollow && objectFollow != null && !objectFollow.IsDestroyed &&
        (aniCamera == null || !aniCamera.IsActiveAndEnabled);

    protected override void LateUpdate()
    {
        if (!IsFollowing) return;
        var target = objectFollow!;
        float dt = Time.DeltaTime;

        // where the target is drawn this frame (fixed-step motion is drawn interpolated)
        var followPos = target.Position + Body.DrawOffsetOf(target);

        float dy = deltaPoint.Y;
        if (LowersUnderRoof(target))
        {
            float floor = followPos.Y < heightBasic ? heightUnder : heightBasic;
            if (followPos.Y < floor + heightMaxAllow) dy = deltaPoint.Y - (followPos.Y - floor) / numConver;
        }

        var me = Object;
        var pointTarget = followPos + new Vector3(deltaPoint.X, dy, deltaPoint.Z);
        var pos = SmoothDamp(me.Position, pointTarget, ref velocityPoint, timeFollow, dt);
        // however slowly a flight's climb or fall is followed, the hero stays in the view between the overlay's bars
        if (TrailLimited(target)) pos.Y = Math.Clamp(pos.Y, pointTarget.Y - MaxLagY, pointTarget.Y + MaxLagY);
        me.Position = OutOfHill(pos, followPos);

        var angleTarget = SignedAngles(target.EulerAngles) + deltaAngle;
        // the current angles are read in the turn nearest the target, so a wrap at 360 never spins the camera
        var angleNow = NearestTurn(me.EulerAngles, angleTarget);
        me.EulerAngles = SmoothDamp(angleNow, angleTarget, ref velocityRotate, timeFollow, dt);
    }

    /// <summary>The most the camera's height may trail its target by (a flight's climb and fall are followed slowly).</summary>
    public const float MaxLagY = 2.5f;

    /// <summary>How far the camera keeps from a tunnel's hill (more than its near plane).</summary>
    public const float HillClearance = 0.6f;

    /// <summary>
    /// The camera never enters the hill over a tunnel (drawn only, with nothing to stop it): while the followed
    /// object is in the tunnel it stays under the ceiling, otherwise it rides over the hill's top.
    /// </summary>
    Vector3 OutOfHill(Vector3 pos, Vector3 followPos)
    {
        var roof = TunnelRoof.At(World, pos.X, pos.Z, MathF.Max(pos.Y, followPos.Y) + 30f);
        if (roof == null || !roof.Inside(pos, HillClearance)) return pos;
        bool inTunnel = TunnelRoof.At(World, followPos.X, followPos.Z, followPos.Y + 30f) is { } under &&
                        !under.Inside(followPos, 0f) && followPos.Y < under.CeilingY;
        if (inTunnel)
        {
            pos.Y = MathF.Min(pos.Y, roof.CeilingY - HillClearance);
            if (velocityPoint.Y > 0f) velocityPoint.Y = 0f;
        }
        else
        {
            pos.Y = roof.TopY + HillClearance;
            if (velocityPoint.Y < 0f) velocityPoint.Y = 0f;
        }
        return pos;
    }

    /// <summary>A run in play with a flight power-up on, or a hero falling (as after one).</summary>
    bool TrailLimited(SceneObject target)
    {
        if (Modules.statusGame != StatusGame.play) return false;
        if (Modules.useJumper || Modules.useRocket || Modules.useCable) return true;
        return HeroOf(target)?.View.Falling == true;
    }

    HeroController? HeroOf(SceneObject target)
    {
        if (cachedFollow != target)
        {
            cachedFollow = target;
            cachedHero = target.GetComponent<HeroController>();
        }
        return cachedHero;
    }

    bool LowersUnderRoof(SceneObject target)
    {
        if (Modules.useJumper || Modules.useRocket || Modules.useCable) return false;
        if (Modules.statusGame == StatusGame.flyScene || Modules.allowUseHoverbike) return false;
        // an object without a hero (a gate's point) counts as a hero whose model is shown
        var hero = HeroOf(target);
        return hero == null || !hero.View.HiddenForBonus;
    }

    /// <summary>One critically damped step from <paramref name="current"/> towards <paramref name="target"/>, without a speed limit.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var c = current - target;
        var t = (velocity + omega * c) * dt;
        velocity = (velocity - omega * t) * k;
        var result = target + (c + t) * k;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    static Vector3 SignedAngles(Vector3 a) => new(Signed(a.X), Signed(a.Y), Signed(a.Z));

    static float Signed(float deg)
    {
        deg %= 360f;
        if (deg > 180f) deg -= 360f;
        else if (deg <= -180f) deg += 360f;
        return deg;
    }

    static Vector3 NearestTurn(Vector3 a, Vector3 reference) =>
        new(reference.X + Signed(a.X - reference.X), reference.Y + Signed(a.Y - reference.Y), reference.Z + Signed(a.Z - reference.Z));
}
