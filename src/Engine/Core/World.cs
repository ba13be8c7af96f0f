using System.Numerics;

namespace Dashling.Engine;

/// <summary>A system stepped by the world at fixed points of the frame (physics, animation, audio, ...).</summary>
public interface IWorldSystem
{
    /// <summary>At the start of the frame, before input is latched.</summary>
    void BeginFrame(World world) { }

    /// <summary>After the components' fixed-step calls.</summary>
    void FixedStep(World world) { }

    /// <summary>After the frame's updates, delayed calls and routines, before the late updates.</summary>
    void AfterUpdate(World world) { }

    /// <summary>At the end of the frame.</summary>
    void EndFrame(World world) { }

    /// <summary>After everything the frame does, a pending scene load included.</summary>
    void AfterFrame(World world) { }
}

/// <summary>
/// The host: one scene tree, the clock, input, random source, delayed calls, routines and the systems.
/// Headless and deterministic; a backend only reads it and feeds it input.
/// </summary>
public sealed class World
{
    internal readonly List<SceneObject> roots = new();
    readonly List<Component> pendingComponentDestroy = new();
    readonly List<SceneObject> pendingDestroy = new();
    readonly List<IWorldSystem> systems = new();

    public World(int seed = 1)
    {
        Clock = new Clock();
        Random = new GameRandom(seed);
        Input = new InputState();
        Scheduler = new Scheduler(Clock);
        Routines = new RoutineRunner(Clock);
        Physics = new PhysicsWorld(this);
        Render = new RenderSettings();
        Scenes = new SceneManager(this);
        systems.Add(Physics);
    }

    public Clock Clock { get; }
    public GameRandom Random { get; }
    public InputState Input { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public RenderSettings Render { get; }
    public SceneManager Scenes { get; }

    /// <summary>Where sound players send their sound; silent by default.</summary>
    public IAudioOutput Audio { get; set; } = NullAudioOutput.Instance;

    /// <summary>Most frame steps taken in one frame; the rest of a long stall is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Bumped when a collider's body could change: a parent changed, or a body came, went or was switched.</summary>
    internal int bodyLayout;

    /// <summary>Bumped whenever an object of this world is placed anew (or an ancestor of it is).</summary>
    internal int placementVersion;

    internal static void BodyChanged(Component c)
    {
        if (c is Body && c.gameObject?.world is { } w) w.bodyLayout++;
    }

    /// <summary>When set, the frame times its steps, systems and component calls into it.</summary>
    public FrameProfile? Profile { get; set; }

    /// <summary>Time spent in the last frame's game logic (everything <see cref="Frame"/> does), in seconds.</summary>
    public double LastFrameLogicSeconds { get; private set; }

    public void AddSystem(IWorldSystem system) { if (!systems.Contains(system)) systems.Add(system); }
    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    // ---- objects ---------------------------------------------------------------------------

    /// <summary>Creates an object in this world, as a root or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) { o.SetParent(parent, false); }
        else Add(o);
        return o;
    }

    /// <summary>Makes a detached object (and its tree) a root of this world.</summary>
    public void Add(SceneObject obj)
    {
        if (obj.world == this && obj.parent == null) return;
        if (obj.parent != null) { obj.SetParent(null, true); if (obj.world == this) return; }
        roots.Add(obj);
        obj.AttachToWorld(this);
    }

    /// <summary>Deep copy of <paramref name="template"/> under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var clone = Cloner.Clone(template);
        if (parent != null) clone.SetParent(parent, false); else Add(clone);
        return clone;
    }

    /// <summary>Deep copy placed at a world position and rotation, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var clone = Cloner.Clone(template);
        clone.LocalPosition = position;
        clone.LocalRotation = rotation;
        if (parent != null) clone.SetParent(parent, true); else Add(clone);
        return clone;
    }

    /// <summary>Destroys the object and its tree: calls end at once, it leaves the tree at the end of the frame.</summary>
    public void Destroy(SceneObject? obj, float delay)
    {
        if (obj == null || obj.destroyed) return;
        if (delay > 0f) { Scheduler.AddDestroy(obj, delay); return; }
        Destroy(obj);
    }

    public void Destroy(SceneObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        MarkDestroyed(obj);
        obj.RefreshActive();
        if (obj.world == this) pendingDestroy.Add(obj);
        else DetachNow(obj);
    }

    void MarkDestroyed(SceneObject o)
    {
        o.destroyed = true;
        for (int i = 0; i < o.children.Count; i++) MarkDestroyed(o.children[i]);
    }

    void FinishDestroy(SceneObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.destroyed) continue;
            c.destroyed = true;
            BodyChanged(c);
            if (c.created) c.Call(Component.Hook.Destroy);
            Scheduler.CancelAll(c);
            Routines.StopAll(c);
        }
        for (int i = 0; i < o.children.Count; i++) FinishDestroy(o.children[i]);
    }

    void DetachNow(SceneObject o)
    {
        FinishDestroy(o);
        if (o.world != null) o.world.bodyLayout++;
        if (o.parent != null) { o.parent.children.Remove(o); o.CarryDue(o.parent, -1); }
        else o.world?.roots.Remove(o);
        o.parent = null;
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.live) { c.live = false; c.RefreshDue(); c.Call(Component.Hook.Disable); }
        c.destroyed = true;
        BodyChanged(c);
        if (c.created) c.Call(Component.Hook.Destroy);
        Scheduler.CancelAll(c);
        Routines.StopAll(c);
        pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys every root not kept across scene changes.</summary>
    internal void ClearScene()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
            if (!roots[i].persistent) Destroy(roots[i]);
        FlushDestroyed();
    }

    /// <summary>Keeps <paramref name="root"/> alive when another scene is loaded.</summary>
    public void KeepAcrossScenes(SceneObject root)
    {
        var r = root.Root;
        r.persistent = true;
        if (r.world != this) Add(r);
    }

    void FlushDestroyed()
    {
        for (int i = 0; i < pendingDestroy.Count; i++) DetachNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        for (int i = 0; i < pendingComponentDestroy.Count; i++) pendingComponentDestroy[i].gameObject?.RemoveComponent(pendingComponentDestroy[i]);
        pendingComponentDestroy.Clear();
    }

    // ---- the frame -------------------------------------------------------------------------

    enum Phase { Fixed, Update, Late }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds: fixed steps, updates, calls, routines, systems.</summary>
    public void Frame(float realDelta)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        profile = Profile;
        RunSystems(0);
        try { Step(realDelta); }
        finally
        {
            RunSystems(4);
        }
        profile?.Step(FrameProfile.Frame, t0);
        profile = null;
        LastFrameLogicSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    internal FrameProfile? profile;

    void Step(float realDelta)
    {
        Input.Latch();
        Clock.BeginFrame(realDelta);
        Clock.ClampAccumulator(MaxFixedStepsPerFrame);
        while (Clock.TakeFixedStep()) FixedStep();

        Walk(Phase.Update);
        long t = profile != null ? FrameProfile.Now() : 0;
        Scheduler.Run(this);
        if (profile != null) { profile.Step(FrameProfile.Delayed, t); t = FrameProfile.Now(); }
        Routines.Step();
        profile?.Step(FrameProfile.RoutineSteps, t);
        RunSystems(2);
        Walk(Phase.Late);
        RunSystems(3);
        t = profile != null ? FrameProfile.Now() : 0;
        FlushDestroyed();
        Scenes.ApplyPendingLoad();
        profile?.Step(FrameProfile.EndOfFrame, t);
    }

    void FixedStep()
    {
        Clock.InFixedStep = true;
        try
        {
            Walk(Phase.Fixed);
            RunSystems(1);
        }
        finally { Clock.InFixedStep = false; }
    }

    /// <summary>One step of every system: 0 begin, 1 fixed step, 2 after update, 3 end, 4 after the frame.</summary>
    void RunSystems(int step)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            long t = profile != null ? FrameProfile.Now() : 0;
            switch (step)
            {
                case 0: s.BeginFrame(this); break;
                case 1: s.FixedStep(this); break;
                case 2: s.AfterUpdate(this); break;
                case 3: s.EndFrame(this); break;
                default: s.AfterFrame(this); break;
            }
            profile?.System(s.GetType(), step, t);
        }
    }

    // The walk goes down the tree in order and skips each subtree (and each object's own components) that counts
    // nothing due for the phase: until a call is made nothing changes, so it calls exactly whom a full walk calls.
    void Walk(Phase phase)
    {
        int p = (int)phase;
        long t = profile != null ? FrameProfile.Now() : 0;
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (r.activeInHierarchy && r.due[p] > 0) Walk(r, phase);
        }
        profile?.Step(FrameProfile.FixedWalk + p, t);
    }

    void Walk(SceneObject o, Phase phase)
    {
        int p = (int)phase;
        var comps = o.components;
        for (int i = 0; o.own[p] > 0 && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.live) continue;
            if (!c.started)
            {
                if (phase == Phase.Late) continue;
                c.started = true;
                c.RefreshDue();
                c.Call(Component.Hook.Start);
                if (!c.live) continue;
            }
            var h = c.hooks!;
            long t = profile != null ? FrameProfile.Now() : 0;
            try
            {
                switch (phase)
                {
                    case Phase.Update: if (h.Update) c.Update(); break;
                    case Phase.Fixed: if (h.FixedUpdate) c.FixedUpdate(); break;
                    case Phase.Late: if (h.LateUpdate) c.LateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.{phase} on '{o.Name}': {e}"); }
            profile?.Call(c.GetType(), p, t);
            if (!o.activeInHierarchy) return;
        }
        var kids = o.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (k.activeInHierarchy && k.due[p] > 0) Walk(k, phase);
            if (!o.activeInHierarchy) return;
        }
    }

    /// <summary>Visits every object of the world that is active in the hierarchy, in tree order.</summary>
    public void ForEachActive(Action<SceneObject> visit)
    {
        for (int i = 0; i < roots.Count; i++) if (roots[i].activeInHierarchy) Visit(roots[i], visit);
    }

    static void Visit(SceneObject o, Action<SceneObject> visit)
    {
        visit(o);
        for (int i = 0; i < o.children.Count; i++) if (o.children[i].activeInHierarchy) Visit(o.children[i], visit);
    }

    /// <summary>First root or descendant with that name, searching active and inactive objects.</summary>
    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].destroyed) continue;
            if (roots[i].Name == name) return roots[i];
            var f = roots[i].FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Number of objects in the tree, for leak checks.</summary>
    public int CountObjects()
    {
        int n = 0;
        for (int i = 0; i < roots.Count; i++) n += Count(roots[i]);
        return n;
    }

    static int Count(SceneObject o)
    {
        if (o.destroyed) return 0;
        int n = 1;
        for (int i = 0; i < o.children.Count; i++) n += Count(o.children[i]);
        return n;
    }
}
