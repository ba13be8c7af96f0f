using System.Numerics;

namespace Dashling.Engine;

/// <summary>Where a particle system's particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the origin in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/> along local +Z, spread by <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleSystem.BoxSize"/>, along local +Z.</summary>
    Box,
}

/// <summary>Whether live particles follow the emitter's object or stay where they were born.</summary>
public enum ParticleSpace { Local, World }

/// <summary>A number of particles emitted at a time of each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A closed range a start value is drawn from, uniformly.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    public float Draw(GameRandom random) => Min == Max ? Min : random.Range(Min, Max);
    public static implicit operator FloatRange(float value) => new(value, value);
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    /// <summary>Current size (world units, the quad's edge).</summary>
    public float Size;
    public Color4 StartColor;
    /// <summary>Current colour.</summary>
    public Color4 Color;
}

/// <summary>
/// Emits and moves small camera-facing quads. An emission cycle lasts <see cref="Duration"/> seconds, during
/// which <see cref="EmissionRate"/> particles a second and the <see cref="Bursts"/> come out; a looping system
/// starts the next cycle at once. The particles live in arrays sized by <see cref="MaxParticles"/>, so stepping
/// allocates nothing. Every draw comes from the world's random source.
/// </summary>
public sealed class ParticleSystem : Component
{
    // ---- settings ---------------------------------------------------------------------------

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration = 1f;
    public bool Loop = true;
    public bool PlayOnEnable = true;
    public FloatRange StartLifetime = new(1f);
    public FloatRange StartSpeed = new(2f);
    public FloatRange StartSize = new(0.3f);
    public Color4 StartColor = Color4.White;
    /// <summary>Multiplied into the start colour by the end of a particle's life (the default fades it out).</summary>
    public Color4 EndColor = new(1f, 1f, 1f, 0f);
    /// <summary>Size factor reached at the end of a particle's life.</summary>
    public float EndSize = 1f;
    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity;
    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;
    public ParticleBurst[] Bursts = Array.Empty<ParticleBurst>();
    public ParticleShape Shape = ParticleShape.Point;
    public float ShapeRadius = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;
    public Vector3 BoxSize = Vector3.One;
    public ParticleSpace SimulationSpace = ParticleSpace.World;
    public int MaxParticles = 100;
    /// <summary>Steps on real time, so the effect goes on while the game is paused.</summary>
    public bool UnscaledTime;
    /// <summary>Where the draws come from instead of the world's random source (keeps a look-only effect out of the game's draws).</summary>
    public GameRandom? RandomSource;

    // ---- drawing ----------------------------------------------------------------------------

    /// <summary>Colour, picture, fog and bend of the quads; null draws soft white dots.</summary>
    public Material? Material;
    /// <summary>Adds light instead of blending over (sparks, glints).</summary>
    public bool Additive;

    /// <summary>Backend's own handle; the engine never reads it.</summary>
    public object? BackendHandle { get; set; }

    // ---- state ------------------------------------------------------------------------------

    Particle[] particles = Array.Empty<Particle>();
    int count;
    bool emitting;
    double cycleTime;
    int emittedInCycle;
    int nextBurst;
    bool registered;

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsPlaying => emitting || count > 0;
    public bool IsEmitting => emitting;
    public int ParticleCount => count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => (float)cycleTime;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting from the beginning of a cycle; a system already emitting goes on.</summary>
    public void Play(bool withChildren = false)
    {
        if (withChildren) { ForChildren(Object, static p => p.Play()); }
        if (emitting) return;
        EnsureCapacity();
        emitting = true;
        cycleTime = 0;
        emittedInCycle = 0;
        nextBurst = 0;
    }

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop(bool withChildren = false)
    {
        if (withChildren) ForChildren(Object, static p => p.Stop());
        emitting = false;
    }

    /// <summary>Removes every live particle at once (emission goes on if it was on).</summary>
    public void Clear(bool withChildren = false)
    {
        if (withChildren) ForChildren(Object, static p => p.Clear());
        count = 0;
    }

    /// <summary>Emits <paramref name="n"/> particles now, whether or not the system plays, up to the maximum.</summary>
    public void Emit(int n)
    {
        if (WorldOrNull == null) return;
        EnsureCapacity();
        Spawn(n);
    }

    static void ForChildren(SceneObject o, Action<ParticleSystem> action)
    {
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            var p = c.GetComponent<ParticleSystem>();
            if (p != null) action(p);
            ForChildren(c, action);
        }
    }

    void EnsureCapacity()
    {
        int max = Math.Max(1, MaxParticles);
        if (particles.Length == max) return;
        var next = new Particle[max];
        count = Math.Min(count, max);
        Array.Copy(particles, next, count);
        particles = next;
    }

    // ---- lifecycle --------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        var stepper = World.GetSystem<ParticleStepper>();
        if (stepper == null) { stepper = new ParticleStepper(); World.AddSystem(stepper); }
        stepper.Add(this);
        registered = true;
        EnsureCapacity();
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        if (registered) { WorldOrNull?.GetSystem<ParticleStepper>()?.Remove(this); registered = false; }
        emitting = false;
        count = 0;
    }

    protected internal override void OnCloned(Component template)
    {
        // the copied arrays are the clone's own; it starts empty and idle
        count = 0;
        emitting = false;
        registered = false;
        BackendHandle = null;
    }

    /// <summary>A reused clone starts empty and idle, as a fresh one does.</summary>
    protected internal override void OnReuse(Component? template)
    {
        count = 0;
        emitting = false;
        cycleTime = 0;
        emittedInCycle = 0;
        nextBurst = 0;
    }

    // ---- stepping ---------------------------------------------------------------------------

    /// <summary>Ages, moves and removes particles, then emits what the cycle owes.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0f || count == 0 && !emitting) return;
        AgeAndMove(dt);
        if (emitting) EmitDue(dt);
    }

    void AgeAndMove(float dt)
    {
        var g = Gravity;
        if (SimulationSpace == ParticleSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(Object.Rotation));
        var gdt = g * dt;
        var end = EndColor;
        float endSize = EndSize;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gdt;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = p.StartColor * Color4.Lerp(Color4.White, end, t);
            p.Size = p.StartSize * (1f + (endSize - 1f) * t);
            i++;
        }
    }

    void EmitDue(float dt)
    {
        float duration = MathF.Max(Duration, 0.01f);
        cycleTime += dt;
        while (true)
        {
            double t = Math.Min(cycleTime, duration);
            var bursts = Bursts;
            while (nextBurst < bursts.Length && bursts[nextBurst].Time <= t)
                Spawn(bursts[nextBurst++].Count);
            int due = (int)Math.Floor(EmissionRate * t + 1e-6) - emittedInCycle;
            if (due > 0) { emittedInCycle += due; Spawn(due); }
            if (cycleTime < duration) return;
            if (!Loop) { emitting = false; return; }
            cycleTime -= duration;
            emittedInCycle = 0;
            nextBurst = 0;
        }
    }

    void Spawn(int n)
    {
        if (n <= 0) return;
        var rnd = RandomSource ?? World.Random;
        bool world = SimulationSpace == ParticleSpace.World;
        Matrix4x4 m = default;
        Quaternion rot = default;
        if (world) { m = Object.WorldMatrix; rot = Object.Rotation; }
        int room = particles.Length - count;
        if (n > room) n = room;
        for (int k = 0; k < n; k++)
        {
            ref var p = ref particles[count++];
            p.Lifetime = MathF.Max(StartLifetime.Draw(rnd), 0.001f);
            float speed = StartSpeed.Draw(rnd);
            p.StartSize = StartSize.Draw(rnd);
            ShapePoint(rnd, out var pos, out var dir);
            if (world)
            {
                pos = Vector3.Transform(pos, m);
                dir = Vector3.Transform(dir, rot);
            }
            p.Position = pos;
            p.Velocity = dir * speed;
            p.Age = 0f;
            p.Size = p.StartSize;
            p.StartColor = StartColor;
            p.Color = StartColor;
        }
    }

    void ShapePoint(GameRandom rnd, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
            {
                dir = RandomDirection(rnd);
                pos = dir * (ShapeRadius * MathF.Cbrt(rnd.Value));
                return;
            }
            case ParticleShape.Cone:
            {
                float a = rnd.Value * MathF.Tau, r = ShapeRadius * MathF.Sqrt(rnd.Value);
                pos = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                float cosMax = MathF.Cos(Math.Clamp(ConeAngle, 0f, 180f) * MathUtil.Deg2Rad);
                float cz = 1f + (cosMax - 1f) * rnd.Value;
                float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
                float b = rnd.Value * MathF.Tau;
                dir = new Vector3(MathF.Cos(b) * sz, MathF.Sin(b) * sz, cz);
                return;
            }
            case ParticleShape.Box:
            {
                var s = BoxSize;
                pos = new Vector3((rnd.Value - 0.5f) * s.X, (rnd.Value - 0.5f) * s.Y, (rnd.Value - 0.5f) * s.Z);
                dir = Vector3.UnitZ;
                return;
            }
            default:
                pos = Vector3.Zero;
                dir = RandomDirection(rnd);
                return;
        }
    }

    static Vector3 RandomDirection(GameRandom rnd)
    {
        float z = rnd.Value * 2f - 1f;
        float a = rnd.Value * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}

/// <summary>Steps the enabled particle systems of a world once a frame, after the updates.</summary>
internal sealed class ParticleStepper : IWorldSystem
{
    readonly List<ParticleSystem> systems = new();

    public void Add(ParticleSystem p) { if (!systems.Contains(p)) systems.Add(p); }
    public void Remove(ParticleSystem p) => systems.Remove(p);
    public int Count => systems.Count;

    public void AfterUpdate(World world)
    {
        var clock = world.Clock;
        for (int i = 0; i < systems.Count; i++)
        {
            var p = systems[i];
            p.Step(p.UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime);
        }
    }
}
