/*
 * Holds delayed calls and delayed object destructions in one unsorted list, timed against the
 * shared clock. World.Step calls Run once per frame, after the update walk and before routines;
 * Run repeatedly searches the list for the earliest due entry and carries it out. The pass
 * counter, stamped on entries as they are added or repeated, keeps an entry from running in the
 * pass that stamped it.
 */
namespace Dashling.Engine;

/// <summary>Delayed and repeating calls of components' named operations, on game time.</summary>
public sealed class Scheduler
{
    struct Entry
    {
        public Component? Target;
        public string Operation;
        public Action? Action;
        public SceneObject? DestroyTarget;
        public double Due;
        /// <summary>
        /// Seconds between repeats; zero or less means the entry runs once.
        /// </summary>
        public float Repeat;
        /// <summary>
        /// Breaks ties between equal due times, so calls added first run first.
        /// </summary>
        public long Seq;
        public long Pass;
    }

    readonly List<Entry> entries = new(64);
    readonly Clock clock;
    long seq, pass;

    internal Scheduler(Clock clock) => this.clock = clock;

    public int PendingCount => entries.Count;

    /// <summary>
    /// A negative delay counts as zero, so a call added during the update walk can still run in
    /// that frame.
    /// </summary>
    internal void Add(Component target, string operation, Action? action, float delay, float repeat)
    {
        if (action == null) return;
        entries.Add(new Entry
        {
            Target = target, Operation = operation, Action = action, Due = clock.Time + MathF.Max(0f, delay),
            Repeat = repeat, Seq = ++seq, Pass = pass,
        });
    }

    internal void AddDestroy(SceneObject obj, float delay) =>
        entries.Add(new Entry { Operation = "", DestroyTarget = obj, Due = clock.Time + MathF.Max(0f, delay), Repeat = -1f, Seq = ++seq, Pass = pass });

    internal void Cancel(Component target, string operation)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Target == target && entries[i].Operation == operation) entries.RemoveAt(i);
    }

    internal void CancelAll(Component target)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Target == target) entries.RemoveAt(i);
    }

    internal bool IsPending(Component target, string? operation)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Target == target && (operation == null || entries[i].Operation == operation)) return true;
        return false;
    }

    /// <summary>Runs every call that has fallen due, earliest first; calls made meanwhile wait for the next frame.</summary>
    internal void Run(World world)
    {
        pass++;
        while (true)
        {
            int best = -1;
            double now = clock.Time;
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                // The small tolerance lets an entry run when rounding leaves its due time just
                // above the clock.
                if (e.Pass == pass || e.Due > now + 1e-9) continue;
                if (best < 0 || e.Due < entries[best].Due || e.Due == entries[best].Due && e.Seq < entries[best].Seq) best = i;
            }
            if (best < 0) return;
            var entry = entries[best];
            if (entry.DestroyTarget != null)
            {
                entries.RemoveAt(best);
                world.Destroy(entry.DestroyTarget);
                continue;
            }
            if (entry.Target == null || entry.Target.destroyed || entry.Target.gameObject == null || entry.Target.gameObject.destroyed)
            {
                entries.RemoveAt(best);
                continue;
            }
            // The list is updated before the action runs, because the action may add or cancel
            // entries and make this index stale; a repeating call can thus cancel itself.
            if (entry.Repeat > 0f)
            {
                // Steps from the old due time, not from now, so repeats don't drift: due 1.0,
                // repeat 0.5, run at 1.2 gives 1.5. After a long frame, missed repeats catch up
                // one per pass.
                entry.Due += entry.Repeat;
                entry.Pass = pass;
                entries[best] = entry;
            }
            else entries.RemoveAt(best);
            try { entry.Action!(); }
            catch (Exception ex) { Log.Error($"{entry.Target.GetType().Name}.{entry.Operation}: {ex}"); }
        }
    }

    internal void Clear() => entries.Clear();

    /// <summary>Drops the calls of components whose objects do not survive a scene change.</summary>
    internal void ClearNonPersistent()
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var o = entries[i].Target?.gameObject ?? entries[i].DestroyTarget;
            if (o == null || o.destroyed || !o.Root.persistent) entries.RemoveAt(i);
        }
    }

    internal void RemoveFor(SceneObject obj)
    {
        // Matches calls on the object's own components only; its children's calls and delayed
        // destructions stay.
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Target?.gameObject == obj) entries.RemoveAt(i);
    }
}
