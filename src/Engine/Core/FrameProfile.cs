/*
 * Adds up elapsed stopwatch ticks and call counts in three tables: an array with a slot per step
 * of the frame, and two dictionaries keyed by a type and a phase or step number. A caller takes a
 * stamp from Now, does its work, then passes the stamp to Step, Call or System, which add the
 * difference to an entry made on first use. Report turns the totals into averages by dividing by
 * the count of the Frame slot, and Clear starts a new measurement.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Dashling.Engine;

/// <summary>
/// Where the frame's logic time goes, when switched on (<see cref="World.Profile"/>): each step of the frame, each
/// system's step, and the frame calls per component type. Off, the world times nothing.
/// </summary>
public sealed class FrameProfile
{
    readonly Dictionary<(Type, int), Entry> calls = new();
    readonly Dictionary<(Type, int), Entry> systems = new();
    readonly Entry?[] steps = new Entry?[StepNames.Length];

    internal static readonly string[] StepNames = { "frame", "fixed walk", "update walk", "late walk", "delayed calls", "routines", "end of frame", "physics: bodies", "physics: shapes", "physics: pairs", "physics: trigger calls" };
    /// <summary>
    /// Indexes into both StepNames and steps, so the order here and there must stay the same. Frame
    /// has to remain 0, because Report lists its rows from index 1.
    /// </summary>
    internal const int Frame = 0, FixedWalk = 1, UpdateWalk = 2, LateWalk = 3, Delayed = 4, RoutineSteps = 5, EndOfFrame = 6, PhysicsBodies = 7, PhysicsShapes = 8, PhysicsPairs = 9, PhysicsCalls = 10;
    static readonly string[] PhaseNames = { "FixedUpdate", "Update", "LateUpdate" };
    static readonly string[] SystemStepNames = { "BeginFrame", "FixedStep", "AfterUpdate", "EndFrame", "AfterFrame" };

    sealed class Entry { public long Ticks, Count; }

    public int Frames => (int)(steps[Frame]?.Count ?? 0);

    internal static long Now() => Stopwatch.GetTimestamp();

    internal void Step(int step, long start) => Add(ref steps[step], start);

    internal void Call(Type type, int phase, long start) => Add(calls, (type, phase), start);

    internal void System(Type type, int step, long start) => Add(systems, (type, step), start);

    static void Add(ref Entry? e, long start)
    {
        // The ref parameter makes this store the new entry in the caller's array slot; without it
        // the entry would be lost.
        e ??= new Entry();
        e.Ticks += Now() - start;
        e.Count++;
    }

    static void Add(Dictionary<(Type, int), Entry> d, (Type, int) key, long start)
    {
        // Read before the dictionary lookup, so that the lookup and a first entry's allocation are
        // not charged to the measured call.
        long t = Now() - start;
        if (!d.TryGetValue(key, out var e)) d[key] = e = new Entry();
        e.Ticks += t;
        e.Count++;
    }

    public void Clear()
    {
        calls.Clear(); systems.Clear();
        Array.Clear(steps);
    }

    /// <summary>The <paramref name="top"/> sections and component types by time, in microseconds per frame.</summary>
    public string Report(int top = 12)
    {
        var c = CultureInfo.InvariantCulture;
        // At least 1, so a report made before any frame was recorded does not divide by zero.
        int frames = Math.Max(1, Frames);
        // At a frequency of 10,000,000 ticks a second, 50,000 ticks over 10 frames give 500
        // microseconds per frame.
        double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
        var sb = new StringBuilder();
        sb.Append(c, $"frame logic: {Us(steps[Frame]?.Ticks ?? 0):0.0} us per frame over {frames} frames\n");
        var rows = new List<(string, long, long)>();
        for (int i = 1; i < steps.Length; i++) if (steps[i] is { } e) rows.Add((StepNames[i], e.Ticks, e.Count));
        foreach (var kv in systems) rows.Add(($"{kv.Key.Item1.Name}.{SystemStepNames[kv.Key.Item2]}", kv.Value.Ticks, kv.Value.Count));
        foreach (var (name, ticks, count) in rows.OrderByDescending(r => r.Item2).Take(top))
            sb.Append(c, $"  {Us(ticks),8:0.0} us  {name} ({count / (double)frames:0.#} a frame)\n");
        sb.Append("  component calls (in the walks above):\n");
        foreach (var kv in calls.OrderByDescending(k => k.Value.Ticks).Take(top))
            sb.Append(c, $"  {Us(kv.Value.Ticks),8:0.0} us  {kv.Key.Item1.Name}.{PhaseNames[kv.Key.Item2]} ({kv.Value.Count / (double)frames:0.#} a frame)\n");
        return sb.ToString();
    }
}
