using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A road piece that dips under the hero, comes back up, and after a short pause falls away.
/// Designer: put it on an object with a trigger collider the hero runs through (or on the chunk's body object) and
/// set <see cref="parentTran"/> to the object that moves; tune the three phases' durations and speeds,
/// <see cref="timeFall"/> (range of the pause before the fall, seconds) and <see cref="percentPlay"/>.
/// Each time the piece is enabled again (its chunk is laid again) the moved object gets back the height it had
/// when the piece was first switched on.
/// </summary>
public sealed class BonusRoadDown : Component
{
    public SceneObject? parentTran;
    /// <summary>Range of the random pause before the fall, seconds.</summary>
    public Vector2 timeFall = new(0.1f, 0.5f);
    public float timeDownStart = 0.2f, timeDownEnd = 0.4f, timeDownTrap = 2f;
    public float speedDownStart = 16f, speedDownEnd = 8f, speedDownTrap = 70f;
    public bool statusRun;
    public float runStart, runEnd, runTrap;
    public bool startRunStart, startRunEnd, startRunTrap;
    public int percentPlay = 100;

    SceneObject? origin;
    float originHeight;

    // the named call is looked up at loading, not at the first fall during a run
    protected override void OnCreate() => ResolveOp("StartTrap");

    protected override void OnEnable()
    {
        statusRun = false;
        runStart = runEnd = runTrap = 0f;
        startRunStart = startRunEnd = startRunTrap = false;
        CancelInvoke(nameof(StartTrap));
        // the moved object gets back the height it had before the last fall
        if (parentTran != null)
        {
            var p = parentTran.LocalPosition;
            if (origin != parentTran) { origin = parentTran; originHeight = p.Y; }
            else if (p.Y != originHeight) parentTran.LocalPosition = new Vector3(p.X, originHeight, p.Z);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (statusRun) return;
        int r = BarrierController.Draw100(this);
        if (r < percentPlay && other.ObjectOrNull?.Layer == Layers.Player)
        {
            runStart = 0f;
            statusRun = true;
            startRunStart = true;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (startRunStart)
        {
            if (runStart < timeDownStart) { MoveY(-speedDownStart * Spend(ref runStart, timeDownStart, dt)); }
            else { startRunStart = false; startRunEnd = true; runEnd = 0f; }
        }
        else if (startRunEnd)
        {
            if (runEnd < timeDownEnd) { MoveY(speedDownEnd * Spend(ref runEnd, timeDownEnd, dt)); }
            else
            {
                startRunEnd = false;
                Invoke(nameof(StartTrap), Random.Range(timeFall.X, timeFall.Y));
            }
        }
        else if (startRunTrap)
        {
            if (runTrap < timeDownTrap) { MoveY(-speedDownTrap * Spend(ref runTrap, timeDownTrap, dt)); }
            else startRunTrap = false;
        }
    }

    /// <summary>
    /// Adds up to <paramref name="dt"/> to a phase's clock without passing its length and returns what was added, so
    /// a phase moves speed × length at any frame rate (the dip and the return cancel out exactly).
    /// </summary>
    static float Spend(ref float run, float length, float dt)
    {
        float step = MathF.Min(dt, length - run);
        run = step < dt ? length : run + step;
        return step;
    }

    /// <summary>Begins the fall.</summary>
    public void StartTrap()
    {
        runTrap = 0f;
        startRunTrap = true;
    }

    void MoveY(float dy)
    {
        if (parentTran == null) return;
        var p = parentTran.LocalPosition;
        p.Y += dy;
        parentTran.LocalPosition = p;
    }
}
