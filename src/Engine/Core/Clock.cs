namespace Dashling.Engine;

/// <summary>The one game clock: scaled game time, real time, frame and fixed-step lengths.</summary>
public sealed class Clock
{
    float timeScale = 1f;
    float fixedDeltaTime = 0.02f;

    /// <summary>Multiplier of game time. 0 stops the fixed step, game time and delayed calls.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Length of one fixed step in seconds (0.02: fifty steps a second).</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = value > 0f ? value : 0.02f;
    }

    /// <summary>Longest frame the clock accepts; longer frames are cut so the fixed step cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Scaled length of the current frame; inside a fixed step it is the fixed-step length.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of the current frame, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The frame length as <see cref="World.Frame"/> was given it, before any cut.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Frame time low-pass filtered, as an animation of speed lines or a frame counter wants it.</summary>
    public float SmoothDeltaTime { get; private set; } = 1f / 60f;

    /// <summary>Game time in seconds since start; stands still while the time scale is 0.</summary>
    public double Time { get; private set; }

    /// <summary>Game time as a float, for formulas that want one.</summary>
    public float TimeF => (float)Time;

    /// <summary>Real time in seconds since start; goes on while paused.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game time of the last fixed step.</summary>
    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Fraction of a fixed step accumulated beyond the last one (0..1), used to interpolate drawing.</summary>
    public float FixedAlpha => fixedDeltaTime > 0f ? (float)(accumulator / fixedDeltaTime) : 0f;

    double accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        RealDeltaTime = realDelta;
        float unscaled = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        RealTime += realDelta;
        FrameDeltaTime = unscaled * timeScale;
        Time += FrameDeltaTime;
        accumulator += FrameDeltaTime;
        if (unscaled > 0f) SmoothDeltaTime += (unscaled - SmoothDeltaTime) * 0.2f;
        FrameCount++;
    }

    /// <summary>True while another fixed step is owed to the accumulated game time.</summary>
    internal bool TakeFixedStep()
    {
        // a tiny tolerance so that 0.02 + 0.02 + ... does not lose a step to rounding
        if (accumulator + 1e-7 < fixedDeltaTime) return false;
        accumulator -= fixedDeltaTime;
        if (accumulator < 0) accumulator = 0;
        FixedTime += fixedDeltaTime;
        FixedStepCount++;
        return true;
    }

    /// <summary>Drops owed fixed steps beyond the cap so a stall does not fast-forward the world.</summary>
    internal void ClampAccumulator(int maxSteps)
    {
        double max = maxSteps * (double)fixedDeltaTime;
        if (accumulator > max) accumulator = max;
    }

    /// <summary>Everything the clock holds, to start another world's clock at the same point.</summary>
    public ClockState Save() => new(Time, RealTime, FixedTime, accumulator, SmoothDeltaTime, timeScale, FrameCount, FixedStepCount);

    public void Restore(in ClockState s)
    {
        Time = s.Time; RealTime = s.RealTime; FixedTime = s.FixedTime; accumulator = s.Accumulator;
        SmoothDeltaTime = s.SmoothDeltaTime; TimeScale = s.TimeScale; FrameCount = s.FrameCount; FixedStepCount = s.FixedStepCount;
    }
}

/// <summary>A copy of a <see cref="Clock"/>'s state.</summary>
public readonly record struct ClockState(double Time, double RealTime, double FixedTime, double Accumulator,
    float SmoothDeltaTime, float TimeScale, long FrameCount, long FixedStepCount);
