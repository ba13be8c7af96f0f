using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A signal light that cycles red, green, yellow, red (red, green, red without a yellow look) at random intervals.
/// Designer: put it on the object whose renderer shows the light and set the materials <see cref="lightRed"/>,
/// <see cref="lightGreen"/> and, optionally, <see cref="lightYellow"/>, and <see cref="timeChange"/> (range of the
/// time between changes, seconds).
/// </summary>
public sealed class ChangeLightFence : Component
{
    public Material? lightRed, lightGreen, lightYellow;
    /// <summary>Range of the random time between changes, seconds.</summary>
    public Vector2 timeChange = new(5f, 10f);
    public bool lightRedNow = true;
    public bool lightYellowNow;
    public MeshRenderer? myMesh;

    // the named call is looked up at loading, not when the chunk is first laid during a run
    protected override void OnCreate() => ResolveOp("UpdateNewLight");

    protected override void OnStart()
    {
        lightRedNow = true;
        myMesh = GetComponent<MeshRenderer>();
        // the look matches the state the cycle starts from
        if (myMesh != null && lightRed != null) myMesh.Material = lightRed;
        ScheduleNext();
    }

    /// <summary>Moves the light on to its next colour and schedules the following change.</summary>
    public void UpdateNewLight()
    {
        if (lightRedNow)
        {
            SetLook(lightGreen);
            lightRedNow = false;
            lightYellowNow = false;
        }
        else if (lightYellow != null && !lightYellowNow)
        {
            SetLook(lightYellow);
            lightYellowNow = true;
        }
        else
        {
            SetLook(lightRed);
            lightRedNow = true;
        }
        ScheduleNext();
    }

    void SetLook(Material? m)
    {
        if (myMesh != null && m != null) myMesh.Material = m;
    }

    // a look of its own: which lights have started must not move the run's draws
    GameRandom? look;
    static int lightsMade;
    GameRandom Look => look ??= new GameRandom(World.Random.Seed ^ (0x11F3 + 7919 * Interlocked.Increment(ref lightsMade)));

    void ScheduleNext() => Invoke(nameof(UpdateNewLight), Look.Range(timeChange.X, timeChange.Y));
}
