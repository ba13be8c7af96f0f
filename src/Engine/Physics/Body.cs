using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// Makes its object, with the colliders on it and below it, one moving body. A kinematic body moves only when
/// told to (<see cref="MovePosition"/>, <see cref="MoveRotation"/> or by setting its placement); a dynamic one
/// also integrates gravity and its velocity at each physics step while awake. There is no solid response:
/// bodies pass through one another and report trigger contacts only.
/// </summary>
public sealed class Body : Component
{
    /// <summary>Kinematic bodies ignore gravity and velocity.</summary>
    public bool IsKinematic;

    public bool UseGravity = true;

    /// <summary>Whether <see cref="InterpolatedOffset"/> smooths drawing between physics steps.</summary>
    public bool Interpolate = true;

    Vector3 velocity, angularVelocity;
    bool sleeping;
    Vector3 pendingPosition;
    Quaternion pendingRotation = Quaternion.Identity;
    bool hasPendingPosition, hasPendingRotation;

    Vector3 previousPosition, currentPosition;
    int stepVersion;
    bool stepped;

    internal PhysicsWorld? owner;
    internal bool registered;

    /// <summary>World position of the object; setting it moves at once (a teleport, not interpolated).</summary>
    public Vector3 Position { get => Object.Position; set => Object.Position = value; }

    public Quaternion Rotation { get => Object.Rotation; set => Object.Rotation = value; }

    /// <summary>Units per second; a non-zero value wakes the body.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set { velocity = value; if (value != Vector3.Zero) sleeping = false; }
    }

    /// <summary>Radians per second about a world axis; a non-zero value wakes the body.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set { angularVelocity = value; if (value != Vector3.Zero) sleeping = false; }
    }

    public bool IsSleeping => sleeping;

    /// <summary>Adds <paramref name="change"/> to the velocity at once and wakes the body.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        velocity += change;
        sleeping = false;
    }

    /// <summary>Stops the body: velocities drop to zero and it is not integrated until woken.</summary>
    public void Sleep()
    {
        sleeping = true;
        velocity = angularVelocity = Vector3.Zero;
    }

    public void WakeUp() => sleeping = false;

    /// <summary>
    /// Moves the object to <paramref name="worldPosition"/> at the next physics step, which runs after the
    /// components' fixed-step calls; the last call before the step wins. A body not in a running world
    /// (inactive or detached) has no step to wait for and moves at once.
    /// </summary>
    public void MovePosition(Vector3 worldPosition)
    {
        if (!registered) { SetNow(worldPosition); return; }
        pendingPosition = worldPosition;
        hasPendingPosition = true;
        sleeping = false;
    }

    /// <summary>Turns the object to <paramref name="worldRotation"/> at the next physics step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion worldRotation)
    {
        if (!registered) { if (gameObject != null) gameObject.Rotation = worldRotation; return; }
        pendingRotation = worldRotation;
        hasPendingRotation = true;
        sleeping = false;
    }

    void SetNow(Vector3 p)
    {
        if (gameObject == null) return;
        gameObject.Position = p;
        ResetInterpolation();
    }

    // ---- drawing between steps -------------------------------------------------------------

    /// <summary>World position before the last physics step (after the fixed-step calls that preceded it).</summary>
    public Vector3 PreviousPosition => previousPosition;

    /// <summary>World position right after the last physics step.</summary>
    public Vector3 CurrentPosition => currentPosition;

    /// <summary>
    /// What to add to the object's world position to draw it smoothly between physics steps: the drawn position is
    /// Lerp(PreviousPosition, CurrentPosition, Clock.FixedAlpha), so the offset is (previous − current) × (1 − alpha).
    /// Zero when interpolation is off, before the first step, or once the object was placed by anything other than
    /// the physics step since then (a teleport or a per-frame move is drawn where it is). Children of the body's
    /// object are drawn with the same offset; rotation is not interpolated.
    /// </summary>
    public Vector3 InterpolatedOffset
    {
        get
        {
            var o = gameObject;
            if (!Interpolate || !stepped || o?.world == null || o.TransformVersion != stepVersion) return Vector3.Zero;
            float alpha = Math.Clamp(o.world.Clock.FixedAlpha, 0f, 1f);
            return (previousPosition - currentPosition) * (1f - alpha);
        }
    }

    /// <summary>Where to draw the object now: its position plus <see cref="InterpolatedOffset"/>.</summary>
    public Vector3 DrawPosition => Position + InterpolatedOffset;

    /// <summary>The drawing offset of <paramref name="obj"/>: that of the nearest enabled body on it or an ancestor, else zero.</summary>
    public static Vector3 DrawOffsetOf(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Body b && !b.destroyed && b.enabledSelf) return b.InterpolatedOffset;
        }
        return Vector3.Zero;
    }

    // ---- the physics step ------------------------------------------------------------------

    internal void ResetInterpolation()
    {
        if (gameObject == null) return;
        previousPosition = currentPosition = gameObject.Position;
        stepVersion = gameObject.TransformVersion;
        stepped = true;
    }

    internal void StepBegin() => previousPosition = Object.Position;

    internal void StepMove(float dt, Vector3 gravity)
    {
        var o = Object;
        if (hasPendingPosition) { hasPendingPosition = false; o.Position = pendingPosition; }
        if (hasPendingRotation) { hasPendingRotation = false; o.Rotation = pendingRotation; }
        if (IsKinematic || sleeping) return;
        if (UseGravity) velocity += gravity * dt;
        // unmoved objects are left untouched so that their placement keeps its exact value
        if (velocity != Vector3.Zero) o.Position += velocity * dt;
        float w = angularVelocity.Length();
        if (w > 0f) o.Rotation = Quaternion.Concatenate(o.Rotation, Quaternion.CreateFromAxisAngle(angularVelocity / w, w * dt));
    }

    internal void StepEnd()
    {
        var o = Object;
        currentPosition = o.Position;
        stepVersion = o.TransformVersion;
        stepped = true;
    }

    protected internal override void OnEnable() => WorldOrNull?.Physics.RegisterBody(this);

    protected internal override void OnDisable()
    {
        hasPendingPosition = hasPendingRotation = false;
        owner?.UnregisterBody(this);
    }

    /// <summary>A clone starts unregistered with nothing pending.</summary>
    protected internal override void OnCloned(Component template)
    {
        owner = null;
        registered = false;
        hasPendingPosition = hasPendingRotation = false;
        stepped = false;
    }
}
