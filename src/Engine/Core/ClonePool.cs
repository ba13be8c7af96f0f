using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// Clones of templates kept for reuse, so that objects made and removed during play (labels, panels, gear) cost
/// nothing after the first of each. <see cref="Take(SceneObject, SceneObject?)"/> stands in for
/// <see cref="World.Instantiate(SceneObject, SceneObject?)"/> and <see cref="Give(SceneObject?)"/> for
/// <see cref="World.Destroy(SceneObject?)"/>.
/// </summary>
/// <remarks>
/// A clone given back is switched off where it stands (its components get OnDisable), its delayed calls and
/// routines are cancelled, and it is parked, inactive, under one holder root ("ClonePool"); when its template's
/// pool is full it is destroyed instead. Objects that are not pooled clones are simply destroyed.
/// <para>
/// Taking a parked clone puts it back as a fresh clone of its template would be, walking clone and template in
/// step: every object gets the template's name, tag, layer, local placement and active flag; every component
/// gets the template's enabled flag, loses its pending calls, starts again (OnStart runs before its next update;
/// OnCreate ran once, when the clone was made) and gets <see cref="Component.OnReuse"/> with its template's
/// component. The engine's components put back what users set or what play changes through that hook (the
/// animator's state, time and triggers; an image's colour, fill and texture; a label's text and colour; a panel
/// body's speed; particles). References to objects inside the clone keep pointing where they point. A clone whose
/// tree no longer has its template's shape (children added or removed) is destroyed and a new one is made.
/// </para>
/// <para>
/// Nothing here allocates once a pool holds enough clones: a pooled take and give back cost no memory. Making a
/// clone also prepares its animators' clips (<see cref="Animator.Warm"/>), so their first plays allocate nothing.
/// </para>
/// </remarks>
public sealed class ClonePools
{
    /// <summary>Parked clones a pool keeps per template unless told otherwise.</summary>
    public const int DefaultCapacity = 8;

    /// <summary>Name of the root the parked clones wait under.</summary>
    public const string HolderName = "ClonePool";

    readonly World world;
    readonly Dictionary<SceneObject, ClonePool> byTemplate = new();
    readonly Dictionary<SceneObject, ClonePool> byClone = new();
    readonly List<Later> later = new(16);
    SceneObject? holder;
    int madeSincePrune;

    struct Later
    {
        public SceneObject Clone;
        public double Due;
    }

    public ClonePools(World world) => this.world = world ?? throw new ArgumentNullException(nameof(world));

    public World World => world;

    /// <summary>The root the parked clones wait under; made again when a scene change took it.</summary>
    public SceneObject Holder
    {
        get
        {
            if (holder == null || holder.IsDestroyed || holder.World != world)
            {
                // parked clones went with the old holder
                foreach (var p in byTemplate.Values) p.parked.Clear();
                later.Clear();
                holder = world.Create(HolderName);
                holder.AddComponent<ClonePoolKeeper>().pools = this;
            }
            return holder;
        }
    }

    /// <summary>The pool of <paramref name="template"/>, made on first use; a capacity given later replaces the old one.</summary>
    public ClonePool For(SceneObject template, int capacity = -1)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!byTemplate.TryGetValue(template, out var pool))
        {
            pool = new ClonePool(this, template, capacity >= 0 ? capacity : DefaultCapacity);
            byTemplate[template] = pool;
        }
        else if (capacity >= 0) pool.Capacity = capacity;
        return pool;
    }

    /// <summary>A clone of <paramref name="template"/> under <paramref name="parent"/>, at the template's local placement.</summary>
    public SceneObject Take(SceneObject template, SceneObject? parent = null)
    {
        var pool = For(template);
        var clone = Reuse(pool);
        if (clone == null) return Make(pool, parent);
        clone.SetParent(parent, false);
        clone.SetActive(template.ActiveSelf);
        return clone;
    }

    /// <summary>A clone placed at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Take(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var pool = For(template);
        var clone = Reuse(pool);
        if (clone == null)
        {
            clone = world.Instantiate(template, position, rotation, parent);
            Register(pool, clone);
            return clone;
        }
        // the holder is a root at the origin: local placement is world placement
        clone.LocalPosition = position;
        clone.LocalRotation = rotation;
        clone.SetParent(parent, true);
        clone.SetActive(template.ActiveSelf);
        return clone;
    }

    /// <summary>Gives a clone back at once: parked when its pool has room, destroyed otherwise or when it is not pooled.</summary>
    public void Give(SceneObject? clone)
    {
        if (clone == null || clone.IsDestroyed) return;
        DropLater(clone);
        if (!byClone.TryGetValue(clone, out var pool) || clone.World != world)
        {
            if (clone.World != null) clone.World.Destroy(clone);
            else world.Destroy(clone);
            return;
        }
        if (pool.parked.Contains(clone)) return;
        if (pool.parked.Count >= pool.Capacity)
        {
            byClone.Remove(clone);
            world.Destroy(clone);
            return;
        }
        clone.SetActive(false);
        CancelCalls(clone);
        clone.SetParent(Holder, false);
        pool.parked.Add(clone);
    }

    /// <summary>Gives a clone back after <paramref name="delay"/> seconds of game time (as a delayed destroy would).</summary>
    public void Give(SceneObject? clone, float delay)
    {
        if (clone == null || clone.IsDestroyed) return;
        if (delay <= 0f) { Give(clone); return; }
        _ = Holder;
        DropLater(clone);
        later.Add(new Later { Clone = clone, Due = world.Clock.Time + delay });
    }

    /// <summary>
    /// Switches the clone off now and gives it back at the pools' next update: for a clone that leaves from its own
    /// update, while the world is walking its parent's children (which a give back at once would change).
    /// </summary>
    public void GiveSoon(SceneObject? clone)
    {
        if (clone == null || clone.IsDestroyed) return;
        clone.SetActive(false);
        _ = Holder;
        DropLater(clone);
        later.Add(new Later { Clone = clone, Due = double.NegativeInfinity });
    }

    /// <summary>Gives back every pooled clone found below <paramref name="root"/> (before the root is destroyed, say).</summary>
    public void GiveBackWithin(SceneObject? root)
    {
        if (root == null) return;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            if (i >= root.ChildCount) continue;
            var c = root.GetChild(i);
            if (byClone.ContainsKey(c)) Give(c);
            else GiveBackWithin(c);
        }
    }

    /// <summary>Whether <paramref name="obj"/> is a clone one of these pools made.</summary>
    public bool IsPooled(SceneObject? obj) => obj != null && byClone.ContainsKey(obj);

    /// <summary>Whether <paramref name="obj"/> waits, parked, for reuse.</summary>
    public bool IsParked(SceneObject? obj) =>
        obj != null && !obj.IsDestroyed && byClone.TryGetValue(obj, out var p) && p.parked.Contains(obj);

    /// <summary>
    /// Makes clones of <paramref name="template"/> until its pool holds <paramref name="count"/> parked ones;
    /// <paramref name="prepare"/> sees each new clone before it is parked (to add what users add to every clone).
    /// </summary>
    public void Prefill(SceneObject template, int count, Action<SceneObject>? prepare = null)
    {
        var pool = For(template);
        if (pool.Capacity < count) pool.Capacity = count;
        Prune(pool);
        var h = Holder;
        while (pool.parked.Count < count)
        {
            // made live once, so that its first activation's work is done now, then parked
            var clone = Make(pool, h);
            clone.SetActive(false);
            prepare?.Invoke(clone);
            CancelCalls(clone);
            pool.parked.Add(clone);
        }
    }

    /// <summary>Parked clones over every pool.</summary>
    public int ParkedCount
    {
        get
        {
            int n = 0;
            foreach (var p in byTemplate.Values) n += p.parked.Count;
            return n;
        }
    }

    /// <summary>Runs the delayed give-backs that have fallen due.</summary>
    internal void RunLater()
    {
        double now = world.Clock.Time;
        for (int i = 0; i < later.Count; i++)
        {
            var l = later[i];
            if (l.Due > now + 1e-9) continue;
            later.RemoveAt(i--);
            Give(l.Clone);
        }
    }

    void DropLater(SceneObject clone)
    {
        for (int i = later.Count - 1; i >= 0; i--)
            if (later[i].Clone == clone) later.RemoveAt(i);
    }

    SceneObject Make(ClonePool pool, SceneObject? parent)
    {
        var clone = world.Instantiate(pool.Template, parent);
        Register(pool, clone);
        return clone;
    }

    void Register(ClonePool pool, SceneObject clone)
    {
        byClone[clone] = pool;
        pool.Made++;
        WarmAnimators(clone);
        if (++madeSincePrune >= 32) { madeSincePrune = 0; PruneDestroyed(); }
    }

    /// <summary>Forgets clones destroyed elsewhere (a parent of theirs went), so that they can be collected.</summary>
    void PruneDestroyed()
    {
        foreach (var kv in byClone)
            if (kv.Key.IsDestroyed) byClone.Remove(kv.Key);
    }

    static void Prune(ClonePool pool)
    {
        for (int i = pool.parked.Count - 1; i >= 0; i--)
            if (pool.parked[i].IsDestroyed) pool.parked.RemoveAt(i);
    }

    static void WarmAnimators(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Animator a && !a.destroyed) a.Warm();
        for (int i = 0; i < o.children.Count; i++) WarmAnimators(o.children[i]);
    }

    /// <summary>The last parked clone made ready for reuse, or null when none is left.</summary>
    SceneObject? Reuse(ClonePool pool)
    {
        var parked = pool.parked;
        while (parked.Count > 0)
        {
            var clone = parked[^1];
            parked.RemoveAt(parked.Count - 1);
            if (clone.IsDestroyed || clone.World != world) { byClone.Remove(clone); continue; }
            if (!SameShape(pool.Template, clone))
            {
                byClone.Remove(clone);
                world.Destroy(clone);
                continue;
            }
            ResetTree(pool.Template, clone, true);
            return clone;
        }
        return null;
    }

    static void CancelCalls(SceneObject o)
    {
        var w = o.world;
        if (w == null) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) { w.Scheduler.CancelAll(comps[i]); w.Routines.StopAll(comps[i]); }
        for (int i = 0; i < o.children.Count; i++) CancelCalls(o.children[i]);
    }

    /// <summary>Same live children by name, and the template's components first, in order and of the same types.</summary>
    static bool SameShape(SceneObject t, SceneObject c)
    {
        int ci = 0;
        var tc = t.components;
        var cc = c.components;
        for (int i = 0; i < tc.Count; i++)
        {
            if (tc[i].destroyed) continue;
            while (ci < cc.Count && cc[ci].destroyed) ci++;
            if (ci >= cc.Count || cc[ci].GetType() != tc[i].GetType()) return false;
            ci++;
        }
        int k = 0;
        var tk = t.children;
        var ck = c.children;
        for (int i = 0; i < tk.Count; i++)
        {
            if (tk[i].destroyed) continue;
            while (k < ck.Count && ck[k].destroyed) k++;
            if (k >= ck.Count || !string.Equals(ck[k].Name, tk[i].Name, StringComparison.Ordinal) || !SameShape(tk[i], ck[k])) return false;
            k++;
        }
        while (k < ck.Count && ck[k].destroyed) k++;
        return k == ck.Count;
    }

    static void ResetTree(SceneObject t, SceneObject c, bool isRoot)
    {
        c.Name = t.Name;
        c.Tag = t.Tag;
        c.Layer = t.Layer;
        c.LocalPosition = t.LocalPosition;
        c.LocalRotation = t.LocalRotation;
        c.LocalScale = t.LocalScale;
        // the root stays off until it is in place; its children are off with it, so no calls happen here
        if (!isRoot) c.SetActive(t.ActiveSelf);

        int ci = 0;
        var tc = t.components;
        var cc = c.components;
        for (int i = 0; i < tc.Count; i++)
        {
            if (tc[i].destroyed) continue;
            while (cc[ci].destroyed) ci++;
            cc[ci++].ResetForReuse(tc[i]);
        }
        for (; ci < cc.Count; ci++) if (!cc[ci].destroyed) cc[ci].ResetForReuse(null);

        int k = 0;
        var tk = t.children;
        var ck = c.children;
        for (int i = 0; i < tk.Count; i++)
        {
            if (tk[i].destroyed) continue;
            while (ck[k].destroyed) k++;
            ResetTree(tk[i], ck[k++], false);
        }
    }
}

/// <summary>The clones of one template; see <see cref="ClonePools"/>.</summary>
public sealed class ClonePool
{
    internal readonly List<SceneObject> parked;
    readonly ClonePools owner;

    internal ClonePool(ClonePools owner, SceneObject template, int capacity)
    {
        this.owner = owner;
        Template = template;
        Capacity = capacity;
        parked = new List<SceneObject>(Math.Max(capacity, 1));
    }

    public SceneObject Template { get; }

    /// <summary>Most parked clones kept; one given back past it is destroyed.</summary>
    public int Capacity { get; set; }

    /// <summary>Clones waiting for reuse.</summary>
    public int ParkedCount => parked.Count;

    /// <summary>Clones this pool has made so far (a reused one is not counted again).</summary>
    public int Made { get; internal set; }

    public SceneObject Take(SceneObject? parent = null) => owner.Take(Template, parent);
}

/// <summary>Runs the pools' delayed give-backs; lives on the holder.</summary>
internal sealed class ClonePoolKeeper : Component
{
    internal ClonePools? pools;

    protected internal override void Update() => pools?.RunLater();
}
