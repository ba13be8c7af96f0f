using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Dashling.Engine;

/// <summary>A named state of an <see cref="Animator"/>: a clip and its speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, float speed)
    {
        Name = name; Clip = clip; Speed = speed;
    }

    public string Name { get; }
    public AnimationClip Clip { get; internal set; }
    /// <summary>Speed the state plays at unless a play call gives one.</summary>
    public float Speed { get; set; }
    public string Tag => Clip.Tag;
    public float Length => Clip.Length;
    public override string ToString() => Name;
}

/// <summary>A move between states: on a trigger (from a state, or from any when <see cref="From"/> is null), or at the end of a state when <see cref="Trigger"/> is null.</summary>
public sealed record AnimatorTransition(string? From, string? Trigger, string To, float Fade);

/// <summary>
/// Plays clips on its object and the object's descendants. States are named clips; triggers move between them
/// through transitions; a state that ends can exit to another. Stepped by the world's <see cref="AnimationSystem"/>
/// after the frame's updates, on game time or, with <see cref="UnscaledTime"/>, on real time.
/// </summary>
public sealed class Animator : Component
{
    const int MaxPassesPerStep = 8;

    // ---- authored --------------------------------------------------------------------------
    List<AnimatorState> states = new();
    Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    List<AnimatorTransition> transitions = new();

    // ---- runtime: never shared with a clone ----------------------------------------------------
    List<StateRuntime?> runtimes = new();
    List<string> triggers = new();
    Dictionary<OpKey, OpEntry> ops = new();
    HashSet<string>? unheardOps;
    AnimationSystem? system;

    int current = -1;
    double time;            // seconds into the clip; grows past the length for loops
    float playSpeed = 1f;
    WrapMode wrap;
    bool atEnd;             // a Once or ClampForever state reached its end
    bool firstStep;         // the first step of a play also fires events at its start time
    bool fading;
    float fadeLength, fadeElapsed;
    int generation;         // bumped on every state start, to notice a play made from an event

    /// <summary>Controller speed, multiplied into every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Advance on real frame time, so the animator goes on while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>State played whenever the animator is enabled; null plays nothing.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    // ---- states ----------------------------------------------------------------------------

    /// <summary>Adds a state for <paramref name="clip"/>, named after it unless <paramref name="name"/> is given; an existing state of that name takes the new clip.</summary>
    public AnimatorState AddState(AnimationClip clip, float speed = 1f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        if (stateIndex.TryGetValue(name, out int i))
        {
            states[i].Clip = clip;
            states[i].Speed = speed;
            return states[i];
        }
        var s = new AnimatorState(name, clip, speed);
        stateIndex[name] = states.Count;
        states.Add(s);
        runtimes.Add(null);
        return s;
    }

    /// <summary>The state named after <paramref name="clip"/>, added at speed 1 when missing.</summary>
    public AnimatorState EnsureState(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (stateIndex.TryGetValue(clip.Name, out int i))
        {
            if (states[i].Clip != clip) states[i].Clip = clip;
            return states[i];
        }
        return AddState(clip);
    }

    public bool HasState(string state) => stateIndex.ContainsKey(state);
    public AnimatorState? GetState(string state) => stateIndex.TryGetValue(state, out int i) ? states[i] : null;

    /// <summary>Length in seconds (at speed 1) of the state's clip; 0 for an unknown state.</summary>
    public float GetClipLength(string state) => stateIndex.TryGetValue(state, out int i) ? states[i].Clip.Length : 0f;

    // ---- playing ---------------------------------------------------------------------------

    /// <summary>Name of the state playing (or last played), or null.</summary>
    public string? CurrentState => current >= 0 ? states[current].Name : null;
    public AnimationClip? CurrentClip => current >= 0 ? states[current].Clip : null;

    /// <summary>Time into the current state divided by its length; past 1 for loops, at most 1 otherwise.</summary>
    public float NormalizedTime => current >= 0 ? (float)(time / states[current].Clip.Length) : 0f;

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => (float)time;

    /// <summary>Wrap mode of the current play.</summary>
    public WrapMode CurrentWrap => wrap;

    /// <summary>True while a cross-fade into the current state is blending.</summary>
    public bool IsInTransition => fading;

    /// <summary>True when the current state is a Once state that reached its end (it then holds its last pose).</summary>
    public bool IsFinished => current >= 0 && atEnd && wrap == WrapMode.Once;

    /// <summary>True while a state plays and has not finished.</summary>
    public bool IsPlaying() => current >= 0 && !IsFinished;

    /// <summary>True while <paramref name="state"/> is the current state and has not finished.</summary>
    public bool IsPlaying(string state) => IsPlaying() && states[current].Name == state;

    /// <summary>True when the current state's clip carries <paramref name="tag"/>.</summary>
    public bool IsTag(string tag) => current >= 0 && states[current].Clip.Tag == tag;

    /// <summary>Starts <paramref name="state"/> at once; an unknown state does nothing.</summary>
    public void Play(string state, float? speed = null, WrapMode? wrap = null, float normalizedTime = 0f) =>
        Start(state, speed, wrap, normalizedTime, 0f);

    /// <summary>Starts <paramref name="state"/>, blending from the pose at this moment over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds, float? speed = null, WrapMode? wrap = null, float normalizedTime = 0f) =>
        Start(state, speed, wrap, normalizedTime, seconds);

    /// <summary>Stops playing; the pose stays as it is.</summary>
    public void Stop()
    {
        current = -1;
        fading = false;
        atEnd = false;
        time = 0;
        generation++;
    }

    void Start(string state, float? speed, WrapMode? wrapOverride, float normalizedTime, float fade)
    {
        if (!stateIndex.TryGetValue(state, out int index))
        {
            Log.Warn($"Animator on '{Name}' has no state '{state}'");
            return;
        }
        var st = states[index];
        var clip = st.Clip;
        var rt = Runtime(index);
        current = index;
        playSpeed = speed ?? st.Speed;
        wrap = wrapOverride ?? clip.Wrap;
        time = normalizedTime * (double)clip.Length;
        if (wrap is WrapMode.Once or WrapMode.ClampForever) time = Math.Clamp(time, 0.0, clip.Length);
        atEnd = false;
        firstStep = true;
        generation++;
        fading = fade > 0f;
        fadeLength = fade;
        fadeElapsed = 0f;
        if (gameObject == null) return;
        if (fading) Snapshot(rt, clip, gameObject);
        else ResolveAll(rt, clip, gameObject);
    }

    // ---- triggers and transitions ------------------------------------------------------------

    /// <summary>Moves from <paramref name="fromState"/> (null: from any state) to <paramref name="toState"/> when <paramref name="trigger"/> is set.</summary>
    public void AddTransition(string? fromState, string trigger, string toState, float fade = 0f)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(toState);
        transitions.Add(new AnimatorTransition(fromState, trigger, toState, fade));
    }

    /// <summary>Moves from <paramref name="fromState"/> to <paramref name="toState"/> when it reaches its end (Once and ClampForever plays).</summary>
    public void AddExit(string fromState, string toState, float fade = 0f)
    {
        ArgumentNullException.ThrowIfNull(fromState);
        ArgumentNullException.ThrowIfNull(toState);
        transitions.Add(new AnimatorTransition(fromState, null, toState, fade));
    }

    /// <summary>Sets a trigger; it stays set until a transition takes it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (!triggers.Contains(name)) triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);
    public void ResetTriggers() => triggers.Clear();
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    bool TakeTriggerTransition()
    {
        string? from = CurrentState;
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.Trigger == null || t.From != null && t.From != from) continue;
            int k = triggers.IndexOf(t.Trigger);
            if (k < 0) continue;
            triggers.RemoveAt(k);
            Start(t.To, null, null, 0f, t.Fade);
            return true;
        }
        return false;
    }

    void TakeExit(string from)
    {
        for (int i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.Trigger != null || t.From != from) continue;
            Start(t.To, null, null, 0f, t.Fade);
            return;
        }
    }

    // ---- lifecycle ---------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        var w = World;
        if (system == null || system.World != w)
        {
            system?.Remove(this);
            system = AnimationSystem.For(w);
            system.Add(this);
        }
        if (DefaultState != null) Play(DefaultState);
    }

    protected internal override void OnDisable()
    {
        // a trigger left over from before the object went away must not fire when it comes back
        triggers.Clear();
        fading = false;
    }

    protected internal override void OnDestroy()
    {
        system?.Remove(this);
        system = null;
    }

    protected internal override void OnCloned(Component template)
    {
        // states are copied so that a change to the clone's speeds stays with it; clips are shared
        var copied = new List<AnimatorState>(states.Count);
        stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            stateIndex[s.Name] = i;
            copied.Add(new AnimatorState(s.Name, s.Clip, s.Speed));
        }
        states = copied;
        transitions = new List<AnimatorTransition>(transitions);
        triggers = new List<string>(triggers);
        runtimes = new List<StateRuntime?>(states.Count);
        for (int i = 0; i < states.Count; i++) runtimes.Add(null);
        ops = new Dictionary<OpKey, OpEntry>();
        unheardOps = null;
        system = null;
        fading = false;
    }

    /// <summary>Back to a fresh clone's state: nothing playing, no triggers, the template's speeds; prepared clips stay.</summary>
    protected internal override void OnReuse(Component? template)
    {
        triggers.Clear();
        current = -1;
        time = 0;
        playSpeed = 1f;
        atEnd = firstStep = fading = false;
        fadeLength = fadeElapsed = 0f;
        generation++;
        if (template is not Animator t) return;
        for (int i = 0; i < t.triggers.Count; i++) triggers.Add(t.triggers[i]);
        Speed = t.Speed;
        UnscaledTime = t.UnscaledTime;
        DefaultState = t.DefaultState;
        for (int i = 0; i < states.Count && i < t.states.Count; i++)
            if (states[i].Name == t.states[i].Name) states[i].Speed = t.states[i].Speed;
    }

    /// <summary>
    /// Prepares every state now: its clip's bindings to the objects and properties it animates, and the receivers
    /// of its events, so that no first play allocates. States added later are prepared at their first play.
    /// </summary>
    public void Warm()
    {
        var root = gameObject;
        for (int i = 0; i < states.Count; i++)
        {
            var clip = states[i].Clip;
            var rt = Runtime(i);
            if (root == null) continue;
            ResolveAll(rt, clip, root);
            var events = clip.Events;
            for (int e = 0; e < events.Count; e++)
            {
                var ev = events[e];
                bool withArgument = ev.Argument != null;
                var comps = root.components;
                for (int c = 0; c < comps.Count; c++)
                {
                    if (comps[c].destroyed) continue;
                    var key = new OpKey(comps[c], ev.Operation, withArgument);
                    if (!ops.ContainsKey(key)) ops[key] = ResolveOp(comps[c], ev.Operation, withArgument);
                }
            }
        }
    }

    /// <summary>Resolves every track's path again on the next step, and the event receivers.</summary>
    public void Rebind()
    {
        for (int i = 0; i < runtimes.Count; i++) runtimes[i] = null;
        ops.Clear();
        unheardOps = null;
        fading = false;
    }

    // ---- stepping ----------------------------------------------------------------------------

    internal void Step()
    {
        var clock = World.Clock;
        float dt = (UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime) * Speed;

        if (triggers.Count > 0) TakeTriggerTransition();
        if (current < 0 || atEnd && wrap == WrapMode.Once && !fading) return;

        var st = states[current];
        var clip = st.Clip;
        var rt = Runtime(current);
        double length = clip.Length;
        double advance = dt * (double)playSpeed;
        double from = time, to = time + advance;
        bool reachedEnd = false;
        if (wrap is WrapMode.Once or WrapMode.ClampForever)
        {
            if (to >= length) { to = length; reachedEnd = advance > 0; }
            else if (to <= 0) { to = 0; reachedEnd = advance < 0; }
            if (atEnd) reachedEnd = false;
        }
        time = to;

        float weight = 1f;
        if (fading)
        {
            fadeElapsed += MathF.Abs(dt);
            weight = fadeElapsed / fadeLength;
            if (weight >= 1f) { weight = 1f; fading = false; }
        }

        var root = gameObject!;
        ApplyPose(rt, clip, LocalTime(to, length), weight < 1f, weight, root);
        if (!live) return;

        int gen = generation;
        bool inclusive = firstStep;
        firstStep = false;
        if (clip.Events.Count > 0 && (from != to || inclusive))
        {
            FireEvents(rt, clip, from, to, inclusive, gen);
            if (gen != generation || !live) return;
        }

        if (reachedEnd)
        {
            atEnd = true;
            TakeExit(st.Name);
        }
    }

    double LocalTime(double t, double length)
    {
        switch (wrap)
        {
            case WrapMode.Loop:
            {
                double r = t % length;
                return r < 0 ? r + length : r;
            }
            case WrapMode.PingPong:
            {
                double k = Math.Floor(t / length);
                double r = t - k * length;
                return ((long)k & 1) == 0 ? r : length - r;
            }
            default:
                return Math.Clamp(t, 0.0, length);
        }
    }

    // ---- tracks ------------------------------------------------------------------------------

    struct Binding
    {
        public SceneObject? Target;
        public Action<float>? Setter;
        public bool SetterTried;
        public bool HasFrom;
        public Vector4 From;    // pose at the start of a cross-fade: position, scale, or rotation (x, y, z, w)
    }

    /// <summary>Per-state bindings of the clip's tracks and the time order of its events.</summary>
    sealed class StateRuntime
    {
        public readonly AnimationClip Clip;
        public readonly int TrackCount, EventCount;
        public readonly Binding[] Bindings;
        public readonly string[][] Paths;
        public readonly int[] EventOrder;

        public StateRuntime(AnimationClip clip)
        {
            Clip = clip;
            var tracks = clip.Tracks;
            TrackCount = tracks.Count;
            Bindings = new Binding[TrackCount];
            Paths = new string[TrackCount][];
            for (int i = 0; i < TrackCount; i++)
            {
                tracks[i].SortKeys();
                Paths[i] = tracks[i].Path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            }
            var events = clip.Events;
            EventCount = events.Count;
            EventOrder = new int[EventCount];
            // stable insertion sort by time: events sharing a time fire in the order they were added
            for (int i = 0; i < EventCount; i++)
            {
                int j = i - 1;
                while (j >= 0 && events[EventOrder[j]].Time > events[i].Time) { EventOrder[j + 1] = EventOrder[j]; j--; }
                EventOrder[j + 1] = i;
            }
        }
    }

    StateRuntime Runtime(int index)
    {
        var clip = states[index].Clip;
        var rt = runtimes[index];
        if (rt == null || rt.Clip != clip || rt.TrackCount != clip.Tracks.Count || rt.EventCount != clip.Events.Count)
        {
            rt = new StateRuntime(clip);
            runtimes[index] = rt;
        }
        return rt;
    }

    static SceneObject? Resolve(SceneObject root, string[] path)
    {
        var node = root;
        for (int i = 0; i < path.Length; i++)
        {
            SceneObject? next = null;
            var kids = node.children;
            for (int k = 0; k < kids.Count; k++)
                if (!kids[k].destroyed && string.Equals(kids[k].Name, path[i], StringComparison.Ordinal)) { next = kids[k]; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>A cached target still sits at the end of its path: not destroyed, same names up to the root.</summary>
    static bool StillAt(SceneObject? target, string[] path, SceneObject root)
    {
        if (target == null || target.destroyed) return false;
        var node = target;
        for (int i = path.Length - 1; i >= 0; i--)
        {
            if (!string.Equals(node.Name, path[i], StringComparison.Ordinal)) return false;
            node = node.parent;
            if (node == null) return false;
        }
        return node == root;
    }

    /// <summary>Checks the cached target of a track and resolves it again when the tree has changed under it.</summary>
    static bool Refresh(ref Binding b, string[] path, AnimationTrack track, SceneObject root)
    {
        if (!StillAt(b.Target, path, root))
        {
            var found = Resolve(root, path);
            if (found != b.Target)
            {
                b.Target = found;
                b.Setter = null;
                b.SetterTried = false;
                b.HasFrom = false;
            }
        }
        if (b.Target == null) return false;
        if (track.Target == TrackTarget.Property && !b.SetterTried)
        {
            b.SetterTried = true;
            b.Setter = track.Property == null ? null : AnimatableProperties.Bind(b.Target, track.Property);
        }
        return true;
    }

    static void ResolveAll(StateRuntime rt, AnimationClip clip, SceneObject root)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < rt.TrackCount; i++) Refresh(ref rt.Bindings[i], rt.Paths[i], tracks[i], root);
    }

    static void Snapshot(StateRuntime rt, AnimationClip clip, SceneObject root)
    {
        var tracks = clip.Tracks;
        for (int i = 0; i < rt.TrackCount; i++)
        {
            ref var b = ref rt.Bindings[i];
            b.HasFrom = false;
            if (!Refresh(ref b, rt.Paths[i], tracks[i], root)) continue;
            var o = b.Target!;
            switch (tracks[i].Target)
            {
                case TrackTarget.LocalPosition: b.From = new Vector4(o.LocalPosition, 0f); b.HasFrom = true; break;
                case TrackTarget.LocalScale: b.From = new Vector4(o.LocalScale, 0f); b.HasFrom = true; break;
                case TrackTarget.LocalRotation:
                {
                    var q = o.LocalRotation;
                    b.From = new Vector4(q.X, q.Y, q.Z, q.W);
                    b.HasFrom = true;
                    break;
                }
            }
        }
    }

    void ApplyPose(StateRuntime rt, AnimationClip clip, double localTime, bool blend, float weight, SceneObject root)
    {
        var tracks = clip.Tracks;
        float t = (float)localTime;
        for (int i = 0; i < rt.TrackCount; i++)
        {
            var track = tracks[i];
            if (track.Keys.Count == 0) continue;
            ref var b = ref rt.Bindings[i];
            if (!Refresh(ref b, rt.Paths[i], track, root)) continue;
            var o = b.Target!;
            switch (track.Target)
            {
                case TrackTarget.LocalPosition:
                case TrackTarget.LocalScale:
                {
                    var s = track.Sample(t);
                    var v = new Vector3(s.X, s.Y, s.Z);
                    if (blend && b.HasFrom) v = Vector3.Lerp(new Vector3(b.From.X, b.From.Y, b.From.Z), v, weight);
                    if (track.Target == TrackTarget.LocalPosition) o.LocalPosition = v; else o.LocalScale = v;
                    break;
                }
                case TrackTarget.LocalRotation:
                {
                    var q = track.SampleRotation(t);
                    if (blend && b.HasFrom) q = Quaternion.Slerp(new Quaternion(b.From.X, b.From.Y, b.From.Z, b.From.W), q, weight);
                    o.LocalRotation = q;
                    break;
                }
                case TrackTarget.Active:
                    o.SetActive(track.Sample(t).X > 0.5f);
                    if (!live) return;
                    break;
                case TrackTarget.Property:
                    b.Setter?.Invoke(track.Sample(t).X);
                    break;
            }
        }
    }

    // ---- events ------------------------------------------------------------------------------

    /// <summary>
    /// Fires the events whose play-head time lies in (from, to] going forward, or [to, from) going back; the first
    /// step of a play includes its start. Loops fire every pass (an event at 0 at each wrap); a ping-pong turn
    /// fires the event at the turning point once.
    /// </summary>
    void FireEvents(StateRuntime rt, AnimationClip clip, double from, double to, bool inclusive, int gen)
    {
        double length = clip.Length;
        bool forward = to >= from;
        if (wrap is WrapMode.Once or WrapMode.ClampForever)
        {
            FirePass(rt, clip, 0, false, from, to, forward, inclusive, gen);
            return;
        }
        long k0 = (long)Math.Floor(from / length), k1 = (long)Math.Floor(to / length);
        if (forward)
        {
            if (k1 - k0 > MaxPassesPerStep) k0 = k1 - MaxPassesPerStep;
            for (long k = k0; k <= k1; k++)
                if (!FirePass(rt, clip, k, wrap == WrapMode.PingPong, from, to, true, inclusive, gen)) return;
        }
        else
        {
            if (k0 - k1 > MaxPassesPerStep) k0 = k1 + MaxPassesPerStep;
            for (long k = k0; k >= k1; k--)
                if (!FirePass(rt, clip, k, wrap == WrapMode.PingPong, from, to, false, inclusive, gen)) return;
        }
    }

    /// <summary>One pass k of the clip (time k * length onwards); false when firing must stop.</summary>
    bool FirePass(StateRuntime rt, AnimationClip clip, long k, bool pingPong, double from, double to, bool forward, bool inclusive, int gen)
    {
        var events = clip.Events;
        float length = clip.Length;
        double start = k * (double)length;
        bool backPass = pingPong && (k & 1) != 0;   // a ping-pong pass running from the end to the start
        bool ascending = forward != backPass;
        int n = rt.EventCount;
        for (int j = 0; j < n; j++)
        {
            var ev = events[rt.EventOrder[ascending ? j : n - 1 - j]];
            float e = Math.Clamp(ev.Time, 0f, length);
            if (pingPong && (backPass ? e <= 0f : e >= length)) continue; // the turning point belongs to the next pass
            double u = start + (backPass ? length - e : e);
            bool inside = forward
                ? (inclusive ? u >= from : u > from) && u <= to
                : (inclusive ? u <= from : u < from) && u >= to;
            if (!inside) continue;
            Dispatch(ev);
            if (gen != generation || !live) return false;
        }
        return true;
    }

    readonly record struct OpKey(Component Receiver, string Operation, bool WithArgument);

    readonly struct OpEntry
    {
        public OpEntry(Action? plain, Action<object?>? withArgument) { Plain = plain; WithArgument = withArgument; }
        public readonly Action? Plain;
        public readonly Action<object?>? WithArgument;
        public bool Exists => Plain != null || WithArgument != null;
    }

    /// <summary>Calls the event's operation on every component of the object that has it.</summary>
    void Dispatch(AnimationEvent ev)
    {
        var obj = gameObject;
        if (obj == null) return;
        bool withArgument = ev.Argument != null;
        bool heard = false;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            var key = new OpKey(c, ev.Operation, withArgument);
            if (!ops.TryGetValue(key, out var op))
            {
                op = ResolveOp(c, ev.Operation, withArgument);
                ops[key] = op;
            }
            if (!op.Exists) continue;
            heard = true;
            try
            {
                if (op.WithArgument != null) op.WithArgument(ev.Argument);
                else op.Plain!();
            }
            catch (Exception e) { Log.Error($"Animation event '{ev.Operation}' on {c.GetType().Name} of '{obj.Name}': {e}"); }
        }
        if (!heard)
        {
            unheardOps ??= new HashSet<string>(StringComparer.Ordinal);
            if (unheardOps.Add(ev.Operation)) Log.Warn($"Animation event '{ev.Operation}' of clip '{CurrentClip}' has no receiver on '{obj.Name}'");
        }
    }

    /// <summary>An operation with the argument takes one parameter; when there is none, the parameterless one is called.</summary>
    static OpEntry ResolveOp(Component c, string operation, bool withArgument)
    {
        var type = c.GetType();
        if (withArgument)
        {
            var m1 = TypeHooks.FindOp(type, operation, true);
            if (m1 != null && m1.ReturnType == typeof(void))
            {
                var invoker = MakeInvoker(c, m1);
                if (invoker != null) return new OpEntry(null, invoker);
            }
        }
        var m0 = TypeHooks.FindOp(type, operation, false);
        return m0 == null ? default : new OpEntry((Action)Delegate.CreateDelegate(typeof(Action), c, m0), null);
    }

    static readonly MethodInfo invokerFactory =
        typeof(Animator).GetMethod(nameof(Invoker), BindingFlags.NonPublic | BindingFlags.Static)!;

    static Action<object?>? MakeInvoker(Component c, MethodInfo m)
    {
        var p = m.GetParameters()[0].ParameterType;
        if (p.IsByRef || p.IsPointer || p.ContainsGenericParameters) return null;
        try { return (Action<object?>)invokerFactory.MakeGenericMethod(p).Invoke(null, new object[] { c, m })!; }
        catch (Exception e)
        {
            Log.Warn($"Animation event operation {m.Name} of {c.GetType().Name} cannot be called: {e.Message}");
            return null;
        }
    }

    static Action<object?> Invoker<T>(Component c, MethodInfo m)
    {
        var typed = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), c, m);
        return a => typed(Convert<T>(a));
    }

    static T Convert<T>(object? a)
    {
        if (a is T t) return t;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return (T)System.Convert.ChangeType(a, target, CultureInfo.InvariantCulture)!;
    }
}
