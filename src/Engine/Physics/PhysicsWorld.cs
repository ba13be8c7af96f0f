using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// The world's colliders and bodies: moves bodies at each fixed step, reports trigger contacts and answers
/// ray and overlap queries.
/// <para>Each step, after the components' fixed-step calls: pending body moves are applied and dynamic bodies
/// integrated; then every overlapping pair of colliders where at least one is a trigger and the two belong to
/// different bodies (at least one of them a body) gets OnTriggerEnter, OnTriggerStay or OnTriggerExit. The calls
/// go, in collider creation order, to the live components of each collider's object and of its body's object.
/// A collider switched off, deactivated or destroyed while touching gets its exit at the next step (only live
/// components hear it). Sleeping bodies still report contacts.</para>
/// <para>Colliders are kept sorted along z (the long axis of the track) by their lower bound: the contact sweep
/// and the queries only look at colliders whose z range can reach them. Steps and queries allocate nothing once
/// the buffers have grown to the scene's size.</para>
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    enum Event : byte { Enter, Stay, Exit, Kept, Dropped }

    struct Contact : IComparable<Contact>
    {
        public long Key;
        public Collider A, B;
        public Body? BodyA, BodyB;
        public Event State;

        public readonly int CompareTo(Contact other) => Key.CompareTo(other.Key);
    }

    readonly World world;
    readonly List<Body> bodies = new();
    readonly uint[] layerMatrix = new uint[LayerMask.LayerCount];

    Collider[] sorted = new Collider[128];
    int sortedCount, registeredCount;
    float maxExtentZ;
    // what the last sync saw: a query syncs again only after a placement, a shape or the set of colliders changed
    int syncedPlacement = -1;
    internal bool shapesChanged = true;

    Contact[] contacts = new Contact[64], candidates = new Contact[64], events = new Contact[128];
    int contactCount, candidateCount, eventCount;
    bool stepping;

    internal PhysicsWorld(World world)
    {
        this.world = world;
        Array.Fill(layerMatrix, uint.MaxValue);
    }

    public World World => world;

    /// <summary>Acceleration of dynamic bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Colliders taking part now (enabled on active objects).</summary>
    public int ColliderCount => registeredCount;

    public int BodyCount => bodies.Count;

    /// <summary>Trigger contacts found by the last step.</summary>
    public int ContactCount => contactCount;

    // ---- layers ----------------------------------------------------------------------------

    /// <summary>Stops (or restores) contacts between colliders of layers <paramref name="a"/> and <paramref name="b"/>.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0..31.");
        if (ignore) { layerMatrix[a] &= ~(1u << b); layerMatrix[b] &= ~(1u << a); }
        else { layerMatrix[a] |= 1u << b; layerMatrix[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersMeet(a, b);

    bool LayersMeet(int a, int b) =>
        (uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount || (layerMatrix[a] & (1u << b)) != 0;

    // ---- registration ----------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.registered && c.owner == this) return;
        if (!(c.owner == this && c.slot >= 0 && c.slot < sortedCount && sorted[c.slot] == c))
        {
            if (sortedCount == sorted.Length) Array.Resize(ref sorted, sorted.Length * 2);
            c.owner = this;
            c.slot = sortedCount;
            sorted[sortedCount++] = c;
        }
        c.registered = true;
        c.shapeDirty = true;
        c.stepBodyLayout = -1;
        shapesChanged = true;
        registeredCount++;
    }

    // the entry stays in the list until the next sweep drops it, so a quick off/on costs nothing
    internal void Unregister(Collider c)
    {
        if (c.owner != this || !c.registered) return;
        c.registered = false;
        registeredCount--;
        shapesChanged = true;
    }

    internal void RegisterBody(Body b)
    {
        if (b.registered && b.owner == this) return;
        if (!bodies.Contains(b)) bodies.Add(b);
        b.owner = this;
        b.registered = true;
        b.ResetInterpolation();
    }

    internal void UnregisterBody(Body b)
    {
        if (b.owner != this || !b.registered) return;
        b.registered = false;
        bodies.Remove(b);
    }

    /// <summary>
    /// Brings every collider's world shape up to date with its object's placement and re-sorts them.
    /// Queries do this themselves; objects moved by setting their placement are seen at once.
    /// </summary>
    public void SyncTransforms() => Sync(false);

    void Sync(bool forStep)
    {
        if (!forStep && !shapesChanged && syncedPlacement == world.placementVersion) return;
        shapesChanged = false;
        syncedPlacement = world.placementVersion;
        int w = 0;
        float ext = 0f;
        for (int r = 0; r < sortedCount; r++)
        {
            var c = sorted[r];
            if (c.owner != this || c.slot != r) continue;   // moved to another world, or a stale duplicate
            if (!c.registered) { c.owner = null; c.slot = -1; continue; }
            c.UpdateShape();
            // the body stays what it was while no parent changed and no body came, went or was switched
            if (forStep && c.stepBodyLayout != world.bodyLayout)
            {
                c.stepBody = c.FindBody();
                c.stepBodyLayout = world.bodyLayout;
            }
            float e = c.max.Z - c.min.Z;
            if (e > ext) ext = e;
            sorted[w] = c;
            c.slot = w++;
        }
        Array.Clear(sorted, w, sortedCount - w);
        sortedCount = w;
        maxExtentZ = ext;
        // insertion sort: the order barely changes between steps
        for (int i = 1; i < sortedCount; i++)
        {
            var c = sorted[i];
            float z = c.min.Z;
            int j = i - 1;
            while (j >= 0 && sorted[j].min.Z > z)
            {
                sorted[j + 1] = sorted[j];
                sorted[j + 1].slot = j + 1;
                j--;
            }
            sorted[j + 1] = c;
            c.slot = j + 1;
        }
    }

    // ---- the step --------------------------------------------------------------------------

    /// <summary>Applies body moves and motion, then finds trigger contacts and sends their calls.</summary>
    public void FixedStep(World w)
    {
        if (stepping) return;
        stepping = true;
        try
        {
            float dt = world.Clock.FixedDeltaTime;
            var g = Gravity;
            var prof = world.profile;
            long t = prof != null ? FrameProfile.Now() : 0;
            for (int i = 0; i < bodies.Count; i++) bodies[i].StepBegin();
            for (int i = 0; i < bodies.Count; i++) bodies[i].StepMove(dt, g);
            for (int i = 0; i < bodies.Count; i++) bodies[i].StepEnd();
            if (prof != null) { prof.Step(FrameProfile.PhysicsBodies, t); t = FrameProfile.Now(); }
            Sync(true);
            if (prof != null) { prof.Step(FrameProfile.PhysicsShapes, t); t = FrameProfile.Now(); }
            FindCandidates();
            Merge();
            if (prof != null) { prof.Step(FrameProfile.PhysicsPairs, t); t = FrameProfile.Now(); }
            Dispatch();
            prof?.Step(FrameProfile.PhysicsCalls, t);
        }
        finally { stepping = false; }
    }

    void FindCandidates()
    {
        candidateCount = 0;
        for (int i = 0; i < sortedCount; i++)
        {
            var a = sorted[i];
            float aMaxZ = a.max.Z;
            for (int j = i + 1; j < sortedCount; j++)
            {
                var b = sorted[j];
                if (b.min.Z > aMaxZ) break;
                if (b.min.X > a.max.X || b.max.X < a.min.X || b.min.Y > a.max.Y || b.max.Y < a.min.Y) continue;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                var ba = a.stepBody;
                var bb = b.stepBody;
                if (ba == bb) continue;   // both static, or parts of one body
                if (!LayersMeet(a.gameObject!.Layer, b.gameObject!.Layer)) continue;
                if (!Collider.ShapesOverlap(a, b)) continue;
                if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
                ref var p = ref candidates[candidateCount++];
                if (a.id < b.id) { p.A = a; p.B = b; p.BodyA = ba; p.BodyB = bb; }
                else { p.A = b; p.B = a; p.BodyA = bb; p.BodyB = ba; }
                p.Key = (long)p.A.id << 32 | (uint)p.B.id;
                p.State = Event.Enter;
            }
        }
        Array.Sort(candidates, 0, candidateCount);
    }

    /// <summary>Joins last step's contacts with this step's overlaps into one ordered list of events.</summary>
    void Merge()
    {
        int need = contactCount + candidateCount;
        if (events.Length < need) Array.Resize(ref events, Math.Max(need, events.Length * 2));
        int i = 0, j = 0, n = 0;
        while (i < contactCount || j < candidateCount)
        {
            if (j >= candidateCount || i < contactCount && contacts[i].Key < candidates[j].Key)
            {
                events[n] = contacts[i++];
                events[n++].State = Event.Exit;
            }
            else if (i >= contactCount || candidates[j].Key < contacts[i].Key)
            {
                events[n] = candidates[j++];
                events[n++].State = Event.Enter;
            }
            else
            {
                events[n] = candidates[j++];
                events[n++].State = Event.Stay;
                i++;
            }
        }
        Array.Clear(candidates, 0, candidateCount);
        candidateCount = 0;
        eventCount = n;
    }

    void Dispatch()
    {
        int n = eventCount;
        for (int k = 0; k < n; k++)
        {
            var e = events[k];
            bool bothIn = e.A.registered && e.B.registered;
            switch (e.State)
            {
                case Event.Enter:
                    // a collider switched off by an earlier call of this step never enters (and so never exits)
                    if (!bothIn) { events[k].State = Event.Dropped; break; }
                    events[k].State = Event.Kept;
                    Send(Event.Enter, e);
                    break;
                case Event.Stay:
                    events[k].State = Event.Kept;
                    if (bothIn) Send(Event.Stay, e);
                    break;
                case Event.Exit:
                    events[k].State = Event.Dropped;
                    Send(Event.Exit, e);
                    break;
            }
        }
        if (contacts.Length < n) Array.Resize(ref contacts, Math.Max(n, contacts.Length * 2));
        Array.Clear(contacts, 0, contactCount);
        int m = 0;
        for (int k = 0; k < n; k++) if (events[k].State == Event.Kept) contacts[m++] = events[k];
        contactCount = m;
        Array.Clear(events, 0, n);
        eventCount = 0;
    }

    static void Send(Event kind, in Contact e)
    {
        SendSide(kind, e.A, e.BodyA, e.B);
        SendSide(kind, e.B, e.BodyB, e.A);
    }

    // the collider's own object, then its body's object as the owner of a compound body
    static void SendSide(Event kind, Collider self, Body? body, Collider other)
    {
        var o = self.gameObject;
        if (o != null) SendTo(o, kind, other);
        var bo = body?.gameObject;
        if (bo != null && bo != o) SendTo(bo, kind, other);
    }

    static void SendTo(SceneObject o, Event kind, Collider other)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!o.activeInHierarchy) return;
            var c = comps[i];
            if (!c.live || c.hooks == null || !c.hooks.Triggers) continue;
            try
            {
                switch (kind)
                {
                    case Event.Enter: c.OnTriggerEnter(other); break;
                    case Event.Stay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Log.Error($"{c.GetType().Name}.OnTrigger{kind} on '{o.Name}': {ex}"); }
        }
    }

    /// <summary>Whether the last step found <paramref name="a"/> and <paramref name="b"/> in contact.</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        if (a == b) return false;
        long key = a.id < b.id ? (long)a.id << 32 | (uint)b.id : (long)b.id << 32 | (uint)a.id;
        int lo = 0, hi = contactCount - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            long k = contacts[mid].Key;
            if (k == key) return true;
            if (k < key) lo = mid + 1; else hi = mid - 1;
        }
        return false;
    }

    // ---- queries ---------------------------------------------------------------------------

    internal static bool TryNormalize(ref Vector3 v)
    {
        float len = v.Length();
        if (!(len > 1e-20f) || float.IsInfinity(len)) return false;
        v /= len;
        return true;
    }

    static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        c.registered && (hitTriggers || !c.IsTrigger) && LayerMask.Includes(layerMask, c.gameObject!.Layer);

    /// <summary>First index whose collider's lower z bound is at least <paramref name="z"/>.</summary>
    int LowerBound(float z)
    {
        int lo = 0, hi = sortedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (sorted[mid].min.Z < z) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    static void RayZRange(Vector3 o, Vector3 d, float maxDistance, out float lo, out float hi)
    {
        float end = float.IsPositiveInfinity(maxDistance)
            ? d.Z > 0f ? float.PositiveInfinity : d.Z < 0f ? float.NegativeInfinity : o.Z
            : o.Z + d.Z * maxDistance;
        lo = MathF.Min(o.Z, end);
        hi = MathF.Max(o.Z, end);
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/> whose layer is in
    /// <paramref name="layerMask"/>; triggers only when <paramref name="hitTriggers"/>. A ray that starts inside
    /// a collider does not hit that collider. Equal distances go to the older collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (!TryNormalize(ref direction) || !(maxDistance >= 0f)) return false;
        Sync(false);
        RayZRange(origin, direction, maxDistance, out float lo, out float hi);
        Collider? best = null;
        float bestT = float.PositiveInfinity;
        Vector3 bestN = default;
        for (int i = LowerBound(lo - maxExtentZ); i < sortedCount; i++)
        {
            var c = sorted[i];
            if (c.min.Z > hi) break;
            if (c.max.Z < lo || !Accepts(c, layerMask, hitTriggers)) continue;
            if (!c.RayShape(origin, direction, maxDistance, out float t, out var n)) continue;
            if (t < bestT || t == bestT && best != null && c.id < best.id) { best = c; bestT = t; bestN = n; }
        }
        if (best == null) return false;
        hit = new RayHit(best, origin + direction * bestT, bestN, bestT);
        return true;
    }

    /// <summary>Raycast against every layer, solid colliders only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, LayerMask.All, out hit);

    /// <summary>
    /// Every collider along the ray, as <see cref="Raycast(Vector3, Vector3, float, int, out RayHit, bool)"/> would
    /// find them, into <paramref name="results"/> (cleared first), nearest first. Returns the count.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> results, bool hitTriggers = false)
    {
        results.Clear();
        if (!TryNormalize(ref direction) || !(maxDistance >= 0f)) return 0;
        Sync(false);
        RayZRange(origin, direction, maxDistance, out float lo, out float hi);
        for (int i = LowerBound(lo - maxExtentZ); i < sortedCount; i++)
        {
            var c = sorted[i];
            if (c.min.Z > hi) break;
            if (c.max.Z < lo || !Accepts(c, layerMask, hitTriggers)) continue;
            if (c.RayShape(origin, direction, maxDistance, out float t, out var n))
                results.Add(new RayHit(c, origin + direction * t, n, t));
        }
        for (int i = 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && (results[j].Distance > h.Distance || results[j].Distance == h.Distance && results[j].Collider.id > h.Collider.id))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return results.Count;
    }

    /// <summary>
    /// Every collider touching the sphere whose layer is in <paramref name="layerMask"/>, into
    /// <paramref name="results"/> (cleared first) in creation order. Triggers are included unless
    /// <paramref name="hitTriggers"/> is false (pickups are triggers). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.All, bool hitTriggers = true)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        Sync(false);
        float lo = center.Z - radius, hi = center.Z + radius;
        for (int i = LowerBound(lo - maxExtentZ); i < sortedCount; i++)
        {
            var c = sorted[i];
            if (c.min.Z > hi) break;
            if (c.max.Z < lo || c.min.X > center.X + radius || c.max.X < center.X - radius ||
                c.min.Y > center.Y + radius || c.max.Y < center.Y - radius) continue;
            if (Accepts(c, layerMask, hitTriggers) && c.OverlapsSphere(center, radius)) results.Add(c);
        }
        for (int i = 1; i < results.Count; i++)
        {
            var c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].id > c.id) { results[j + 1] = results[j]; j--; }
            results[j + 1] = c;
        }
        return results.Count;
    }

    /// <summary>Whether any collider touches the sphere (same filters as <see cref="OverlapSphere"/>).</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = LayerMask.All, bool hitTriggers = true)
    {
        if (!(radius >= 0f)) return false;
        Sync(false);
        float lo = center.Z - radius, hi = center.Z + radius;
        for (int i = LowerBound(lo - maxExtentZ); i < sortedCount; i++)
        {
            var c = sorted[i];
            if (c.min.Z > hi) break;
            if (c.max.Z >= lo && Accepts(c, layerMask, hitTriggers) && c.OverlapsSphere(center, radius)) return true;
        }
        return false;
    }

    /// <summary>The point of <paramref name="collider"/>'s shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Collider collider, Vector3 point) => collider.ClosestPoint(point);
}
