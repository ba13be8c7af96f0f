using System.Collections;
using System.Reflection;

namespace Dashling.Engine;

/// <summary>
/// Behaviour attached to a scene object. The world calls, in tree order: <see cref="OnCreate"/> once when the
/// object first becomes active in a world, <see cref="OnEnable"/>/<see cref="OnDisable"/> as it comes and goes,
/// <see cref="OnStart"/> before its first update, then <see cref="Update"/>, <see cref="FixedUpdate"/>,
/// <see cref="LateUpdate"/> and the trigger calls, and <see cref="OnDestroy"/> when destroyed.
/// </summary>
public abstract class Component
{
    internal SceneObject? gameObject;
    internal bool created, started, destroyed, enabledSelf = true, live;
    internal TypeHooks? hooks;
    /// <summary>The frame walks that would call this component now (<see cref="SceneObject.PhaseCounts"/> bits).</summary>
    internal byte dueMask;
    Dictionary<string, Action>? namedOps;

    public SceneObject Object => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public SceneObject? ObjectOrNull => gameObject;
    public World World => gameObject?.world ?? throw new InvalidOperationException("Object is not in a world.");
    public World? WorldOrNull => gameObject?.world;
    public Clock Time => World.Clock;
    public InputState Input => World.Input;
    public GameRandom Random => World.Random;
    public string Name => gameObject?.Name ?? "";

    /// <summary>Whether the component itself is switched on.</summary>
    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            World.BodyChanged(this);
            if (gameObject == null || !gameObject.activeInHierarchy || !created || destroyed) return;
            if (value) { live = true; RefreshDue(); Call(Hook.Enable); }
            else { live = false; RefreshDue(); Call(Hook.Disable); }
        }
    }

    /// <summary>Switched on, not destroyed, and on an object active in a world.</summary>
    public bool IsActiveAndEnabled => live;
    public bool IsDestroyed => destroyed;
    public bool HasStarted => started;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called on the clone after an object tree was cloned and its references remapped.</summary>
    protected internal virtual void OnCloned(Component template) { }

    /// <summary>
    /// Called on a pooled clone taken again, while it is still inactive, with the matching component of its
    /// template (null for a component added to the clone after it was made). Put back what users set or what
    /// changed while the clone lived, so it starts as a fresh clone would; never allocate here.
    /// </summary>
    protected internal virtual void OnReuse(Component? template) { }

    /// <summary>Readies the component of a parked clone for another life: no pending calls, a fresh start.</summary>
    internal void ResetForReuse(Component? template)
    {
        var w = gameObject?.world;
        if (w != null) { w.Scheduler.CancelAll(this); w.Routines.StopAll(this); }
        started = false;
        RefreshDue();
        if (template != null && enabledSelf != template.enabledSelf) { enabledSelf = template.enabledSelf; World.BodyChanged(this); }
        try { OnReuse(template); }
        catch (Exception e) { Log.Error($"{GetType().Name}.OnReuse on '{Name}': {e}"); }
    }

    internal void HierarchyActivated()
    {
        if (destroyed || gameObject?.world == null) return;
        if (!created)
        {
            created = true;
            hooks = TypeHooks.For(GetType());
            Call(Hook.Create);
            if (destroyed || gameObject == null || !gameObject.activeInHierarchy) return;
        }
        if (enabledSelf && !live) { live = true; RefreshDue(); Call(Hook.Enable); }
    }

    internal void HierarchyDeactivated()
    {
        if (!live) return;
        live = false;
        RefreshDue();
        Call(Hook.Disable);
        // step routines end when their object goes inactive
        gameObject?.world?.Routines.StopAll(this);
    }

    /// <summary>
    /// Brings the object's walk counts in line with what the frame walks would do with this component now: a live
    /// component is due in the fixed and update walks until it has started (its start runs there), and afterwards
    /// in each walk whose call its type overrides. Called right after every change of live or started.
    /// </summary>
    internal void RefreshDue()
    {
        int m = 0;
        if (live && hooks != null)
        {
            if (!started) m = SceneObject.DueFixed | SceneObject.DueUpdate;
            else
            {
                if (hooks.FixedUpdate) m |= SceneObject.DueFixed;
                if (hooks.Update) m |= SceneObject.DueUpdate;
                if (hooks.LateUpdate) m |= SceneObject.DueLate;
            }
        }
        if (m == dueMask) return;
        int old = dueMask;
        dueMask = (byte)m;
        gameObject?.ChangeDue(old, m);
    }

    internal enum Hook { Create, Enable, Start, Disable, Destroy }

    /// <summary>Runs one lifecycle call; an exception is logged, never passed on to the world.</summary>
    internal void Call(Hook h)
    {
        try
        {
            switch (h)
            {
                case Hook.Create: OnCreate(); break;
                case Hook.Enable: OnEnable(); break;
                case Hook.Start: OnStart(); break;
                case Hook.Disable: OnDisable(); break;
                case Hook.Destroy: OnDestroy(); break;
            }
        }
        catch (Exception e) { Log.Error($"{GetType().Name}.{h} on '{Name}': {e}"); }
    }

    internal void SafeCall(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{GetType().Name} on '{Name}': {e}"); }
    }

    // ---- delayed and repeating calls of named operations ------------------------------------

    /// <summary>Calls the operation named <paramref name="operation"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operation, float delay) => World.Scheduler.Add(this, operation, ResolveOp(operation), delay, -1f);

    /// <summary>Calls the operation after <paramref name="delay"/>, then every <paramref name="repeat"/> seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float repeat) =>
        World.Scheduler.Add(this, operation, ResolveOp(operation), delay, MathF.Max(repeat, 0.0001f));

    public void CancelInvoke(string operation) => WorldOrNull?.Scheduler.Cancel(this, operation);
    public void CancelInvoke() => WorldOrNull?.Scheduler.CancelAll(this);
    public bool IsInvoking(string operation) => WorldOrNull?.Scheduler.IsPending(this, operation) ?? false;
    public bool IsInvoking() => WorldOrNull?.Scheduler.IsPending(this, null) ?? false;

    /// <summary>The parameterless operation of this component with that name; null when there is none.</summary>
    public Action? ResolveOp(string operation)
    {
        namedOps ??= new Dictionary<string, Action>(StringComparer.Ordinal);
        if (namedOps.TryGetValue(operation, out var a)) return a;
        var m = TypeHooks.FindOp(GetType(), operation);
        a = m == null ? null : (Action)Delegate.CreateDelegate(typeof(Action), this, m);
        if (a == null) Log.Warn($"{GetType().Name} has no operation '{operation}'");
        else namedOps[operation] = a;
        return a;
    }

    /// <summary>
    /// Resolves now every named operation <paramref name="other"/> (a component of the same type) has resolved, so
    /// that a fresh clone taking over from an old one allocates nothing at its first delayed calls.
    /// </summary>
    public void ResolveOpsOf(Component other)
    {
        if (other == this || other.GetType() != GetType() || other.namedOps == null) return;
        foreach (var kv in other.namedOps) ResolveOp(kv.Key);
    }

    /// <summary>Calls the named operation, with one argument when the operation takes one, on this component.</summary>
    public bool SendMessage(string operation, object? argument = null)
    {
        var m = TypeHooks.FindOp(GetType(), operation, argument != null);
        if (m == null) return false;
        SafeCall(() => m.Invoke(this, m.GetParameters().Length == 0 ? null : new[] { argument }));
        return true;
    }

    // ---- step routines ---------------------------------------------------------------------

    public Routine StartRoutine(IEnumerator steps) => World.Routines.Start(this, steps);
    public void StopRoutine(Routine? r) { if (r != null) WorldOrNull?.Routines.Stop(r); }
    public void StopAllRoutines() => WorldOrNull?.Routines.StopAll(this);

    // ---- helpers ---------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => gameObject?.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();

    /// <summary>Removes this component (at once from the calls, from the object at the end of the frame).</summary>
    public void DestroySelf()
    {
        if (gameObject?.world != null) gameObject.world.DestroyComponent(this);
        else if (gameObject != null) { destroyed = true; World.BodyChanged(this); gameObject.RemoveComponent(this); }
    }

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c.gameObject = null;
        c.created = c.started = c.destroyed = c.live = false;
        c.dueMask = 0;
        c.namedOps = null;
        return c;
    }
}

/// <summary>Which lifecycle calls a component type overrides, and its named operations, found once per type.</summary>
internal sealed class TypeHooks
{
    static readonly Dictionary<Type, TypeHooks> cache = new();
    static readonly Dictionary<(Type, string, bool), MethodInfo?> ops = new();

    public readonly bool Update, FixedUpdate, LateUpdate, Triggers;

    TypeHooks(Type t)
    {
        Update = Overrides(t, nameof(Component.Update));
        FixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
        LateUpdate = Overrides(t, nameof(Component.LateUpdate));
        Triggers = Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerStay)) ||
                   Overrides(t, nameof(Component.OnTriggerExit));
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public,
            null, name.StartsWith("OnTrigger") ? new[] { typeof(Collider) } : Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public static TypeHooks For(Type t)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(t, out var h)) cache[t] = h = new TypeHooks(t);
            return h;
        }
    }

    public static MethodInfo? FindOp(Type t, string name, bool withArgument = false)
    {
        lock (ops)
        {
            if (ops.TryGetValue((t, name, withArgument), out var m)) return m;
            m = null;
            for (var type = t; type != null && m == null; type = type.BaseType)
            {
                foreach (var cand in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (cand.Name != name || cand.ReturnType != typeof(void) && cand.ReturnType != typeof(IEnumerator)) continue;
                    int n = cand.GetParameters().Length;
                    if (withArgument ? n == 1 : n == 0) { m = cand; break; }
                }
            }
            if (m != null && m.ReturnType != typeof(void) && !withArgument) m = null;
            ops[(t, name, withArgument)] = m;
            return m;
        }
    }
}
