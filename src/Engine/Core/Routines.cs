/*
 * Runs step routines written as IEnumerator methods. Start runs a routine at once up to its first
 * wait; later calls of Step ask Ready whether the wait is over and, if so, let Advance pull the
 * enumerator on to its next one. Advance keeps the yielded object in waitingOn, with the resume
 * time or fixed step count that Ready compares with the clock. Stopping, finishing or throwing
 * sets the done flag, and the end of Step takes such routines out of the list.
 */
using System.Collections;

namespace Dashling.Engine;

/// <summary>Something a step routine can wait on, such as a web request.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>What a step routine yields. Yielding null waits for the next frame.</summary>
public sealed class Wait
{
    internal enum Kind { GameSeconds, RealSeconds, Until, FixedStep }
    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly Func<bool>? condition;

    Wait(Kind kind, float seconds, Func<bool>? condition) { this.kind = kind; this.seconds = seconds; this.condition = condition; }

    /// <summary>Waits for game time; stands still while the time scale is 0.</summary>
    public static Wait Seconds(float s) => new(Kind.GameSeconds, s, null);

    /// <summary>Waits for real time; goes on while paused.</summary>
    public static Wait RealSeconds(float s) => new(Kind.RealSeconds, s, null);

    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition);

    /// <summary>
    /// One shared instance is enough, since the step count a wait began at is kept in the Routine
    /// and not in the Wait.
    /// </summary>
    public static readonly Wait NextFixedStep = new(Kind.FixedStep, 0f, null);
}

/// <summary>A running step routine.</summary>
public sealed class Routine
{
    internal Component? owner;
    /// <summary>
    /// The innermost enumerator is on top. When A yields B the stack holds A, B; once B ends it is
    /// popped and A goes on within the same Advance.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new(2);
    internal object? waitingOn;
    internal double resumeAt;
    internal long startedFixedStep;
    internal bool done;
    internal long frame = -1;

    public bool IsDone => done;
}

/// <summary>Runs step routines after the frame's updates.</summary>
public sealed class RoutineRunner
{
    readonly List<Routine> running = new(32);
    readonly Clock clock;

    internal RoutineRunner(Clock clock) => this.clock = clock;

    public int Count => running.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var r = new Routine { owner = owner };
        r.stack.Push(steps);
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.done = true;

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < running.Count; i++) if (running[i].owner == owner) running[i].done = true;
    }

    bool Ready(Routine r)
    {
        switch (r.waitingOn)
        {
            case null: return true;
            case Wait w:
                return w.kind switch
                {
                    Wait.Kind.GameSeconds => clock.Time >= r.resumeAt - 1e-9,
                    Wait.Kind.RealSeconds => clock.RealTime >= r.resumeAt - 1e-9,
                    Wait.Kind.Until => w.condition!(),
                    Wait.Kind.FixedStep => clock.FixedStepCount > r.startedFixedStep,
                    _ => true,
                };
            case IWaitable wt: return wt.IsDone;
            case Routine other: return other.done;
            // Any other yielded object counts as ready, so it waits one frame just as null does.
            default: return true;
        }
    }

    void Advance(Routine r)
    {
        r.frame = clock.FrameCount;
        while (!r.done)
        {
            if (r.stack.Count == 0) { r.done = true; return; }
            var top = r.stack.Peek();
            bool more;
            // An exception ends this routine alone; it is logged, and Step carries on with the
            // others.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"routine of {r.owner?.GetType().Name}: {e}");
                r.done = true;
                return;
            }
            if (!more) { r.stack.Pop(); r.waitingOn = null; continue; }
            var y = top.Current;
            if (y is IEnumerator nested) { r.stack.Push(nested); continue; }
            r.waitingOn = y;
            if (y is Wait w)
            {
                // Counted from the clock at the moment of the yield: a wait of 0.5 seconds yielded
                // at time 10 is over at 10.5, on the first Step that finds the clock there.
                if (w.kind == Wait.Kind.GameSeconds) r.resumeAt = clock.Time + w.seconds;
                else if (w.kind == Wait.Kind.RealSeconds) r.resumeAt = clock.RealTime + w.seconds;
                else if (w.kind == Wait.Kind.FixedStep) r.startedFixedStep = clock.FixedStepCount;
            }
            return;
        }
    }

    internal void Step()
    {
        // Routines started during this pass are appended beyond n and left out, as Start has
        // already given them their first run.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            // The frame stamp keeps a routine that Start ran earlier in this frame from being
            // advanced a second time in it.
            if (r.done || r.frame == clock.FrameCount) continue;
            if (r.owner == null || r.owner.destroyed) { r.done = true; continue; }
            bool ready;
            try { ready = Ready(r); }
            catch (Exception e) { Log.Error($"routine wait: {e}"); r.done = true; continue; }
            if (ready) Advance(r);
        }
        running.RemoveAll(static r => r.done);
    }

    internal void Clear() => running.Clear();
}
