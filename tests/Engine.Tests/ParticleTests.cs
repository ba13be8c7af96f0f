/*
 * Steps ParticleSystem components through a World at 60 frames a second and checks how many
 * particles live, how they move and look, and when a system counts as playing or emitting. Most
 * tests configure a system through Make, advance it with Run and then read ParticleCount or
 * Particles. Systems made with play set to false are filled by hand with Emit, so that a known
 * number of particles starts at a known moment. Expected values follow from rate, lifetime and
 * elapsed time, so changing the frame length can shift those near a limit.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class ParticleTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The settings are applied before the object joins the world, because joining can enable the
    /// component and start it at once. The fixed seed of 7 makes random draws repeat from run to
    /// run.
    /// </summary>
    static (World world, ParticleSystem ps) Make(Action<ParticleSystem> setup, bool play = true)
    {
        var world = new World(7);
        var o = new SceneObject("fx");
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = play;
        setup(ps);
        world.Add(o);
        return (world, ps);
    }

    static void Run(World world, float seconds)
    {
        // The division may come out slightly below a whole number, and truncating alone would then
        // lose a frame, so it is rounded first.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) world.Frame(Frame);
    }

    /// <summary>
    /// In the looping row, 1.5 seconds at 10 per second give 15 particles, and the burst of 5 fires
    /// at 0 and again when the second round starts at 1, making 25. The row with rate 30 runs for 3
    /// seconds but emits only during its duration of 1. The last row asks for 500 and is held at
    /// MaxParticles.
    /// </summary>
    [Theory]
    // rate, bursts (time:count), duration, loop, seconds run, expected live count (lifetimes outlast the run)
    [InlineData(10f, "", 1f, false, 1f, 10)]
    [InlineData(10f, "0:5", 1f, false, 1f, 15)]
    [InlineData(0f, "0:5,0.5:3", 1f, false, 0.25f, 5)]
    [InlineData(0f, "0:5,0.5:3", 1f, false, 1f, 8)]
    [InlineData(10f, "0:5", 1f, true, 1.5f, 25)]
    [InlineData(30f, "", 1f, false, 3f, 30)]
    [InlineData(0f, "0:500", 1f, false, 0.1f, 100)]
    public void Emission_counts_rate_and_bursts(float rate, string bursts, float duration, bool loop, float seconds, int expected)
    {
        var (world, ps) = Make(p =>
        {
            p.EmissionRate = rate;
            p.Duration = duration;
            p.Loop = loop;
            // No particle can expire during the run, so the live count equals the number emitted,
            // up to the maximum.
            p.StartLifetime = 100f;
            p.MaxParticles = 100;
            p.Bursts = bursts.Length == 0 ? Array.Empty<ParticleBurst>() : bursts.Split(',').Select(b =>
            {
                var parts = b.Split(':');
                // The invariant culture keeps "0.5" readable on machines whose decimal separator
                // is a comma.
                return new ParticleBurst(float.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1]));
            }).ToArray();
        });
        Run(world, seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    /// <summary>
    /// The checks fall at 0.1, 0.35 and 0.75 seconds. At 0.35 emission has passed its duration of
    /// 0.2, but the shortest possible lifetime of 0.4 is not over. At 0.75 even the longest, 0.6,
    /// has ended.
    /// </summary>
    [Fact]
    public void Particles_expire_after_their_lifetime_and_the_system_then_stops()
    {
        var (world, ps) = Make(p =>
        {
            p.EmissionRate = 0f;
            p.Bursts = new[] { new ParticleBurst(0f, 10) };
            p.StartLifetime = new FloatRange(0.4f, 0.6f);
            p.Duration = 0.2f;
            p.Loop = false;
        });
        Run(world, 0.1f);
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Run(world, 0.25f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying, "emission is over but particles still live");
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Age, 0f, p.Lifetime));
        Run(world, 0.4f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Stop_lets_live_particles_finish_and_Clear_removes_them()
    {
        var (world, ps) = Make(p => { p.EmissionRate = 20f; p.StartLifetime = 0.5f; });
        Run(world, 1f);
        int live = ps.ParticleCount;
        // Once the first particles expire, 20 per second times a lifetime of 0.5 keeps about 10
        // alive; one either way allows for frame boundaries.
        Assert.InRange(live, 9, 11);
        ps.Stop();
        Assert.True(ps.IsPlaying);
        Run(world, 0.25f);
        Assert.InRange(ps.ParticleCount, 1, live - 1);
        // Together with the 0.25 above this is 0.55 seconds since Stop, longer than the lifetime
        // of the youngest particle.
        Run(world, 0.3f);
        Assert.False(ps.IsPlaying);

        ps.Play();
        Run(world, 0.5f);
        Assert.True(ps.ParticleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying, "clearing does not stop emission");
    }

    [Fact]
    public void Emit_works_while_stopped_and_respects_the_maximum()
    {
        var (world, ps) = Make(p => { p.MaxParticles = 8; p.StartLifetime = 1f; }, play: false);
        Assert.False(ps.IsPlaying);
        // Emit acts at once, without a frame in between. The second call has room for only 3 of
        // its 5 particles. Live particles alone make IsPlaying true, while IsEmitting stays false.
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
        ps.Emit(5);
        Assert.Equal(8, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Run(world, 1.05f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Paused_time_freezes_particles_unless_the_system_runs_on_real_time()
    {
        var (world, scaled) = Make(p => { p.EmissionRate = 10f; p.StartLifetime = 10f; });
        var o2 = world.Create("ui fx");
        var real = o2.AddComponent<ParticleSystem>();
        real.UnscaledTime = true;
        real.EmissionRate = 10f;
        real.StartLifetime = 10f;
        // With a time scale of zero, frames still bring real time but no scaled time, so only the
        // system with UnscaledTime reaches 10 particles in one second.
        world.Clock.TimeScale = 0f;
        Run(world, 1f);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, real.ParticleCount);
    }

    [Fact]
    public void Disabling_clears_and_reenabling_replays()
    {
        var (world, ps) = Make(p => { p.EmissionRate = 10f; p.StartLifetime = 10f; });
        Run(world, 0.5f);
        Assert.True(ps.ParticleCount > 0);
        // Deactivation discards the first 5 particles and the time spent inactive adds none. The
        // final 5 come from the last half second alone; 10 would mean that the old ones had
        // survived.
        ps.Object.SetActive(false);
        Assert.False(ps.IsPlaying);
        Run(world, 0.5f);
        ps.Object.SetActive(true);
        Assert.True(ps.IsEmitting);
        Run(world, 0.5f);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void Motion_follows_speed_and_gravity_in_world_space()
    {
        var (world, ps) = Make(p =>
        {
            p.Shape = ParticleShape.Box;
            // A box without extent puts the particle exactly at the object's position, so no
            // random offset enters the expected values.
            p.BoxSize = Vector3.Zero;
            p.StartSpeed = 2f;
            p.Gravity = new Vector3(0, -10f, 0);
            p.EmissionRate = 0f;
            p.StartLifetime = 10f;
        }, play: false);
        ps.Object.LocalPosition = new Vector3(1, 2, 3);
        ps.Object.LocalRotation = MathUtil.FromEulerDegrees(0, 90, 0);   // local +Z is world +X
        ps.Emit(1);
        Run(world, 0.5f);
        var p = ps.Particles[0];
        // semi-implicit Euler over 30 frames: close to x = 1 + 2t, y = 2 - 5t^2
        Assert.Equal(2f, p.Position.X, 2);
        // Velocity is updated before position, so the fall is 10 * (30 * 31 / 2) / 3600, about
        // 1.29, rather than the exact 1.25. The range admits both.
        Assert.InRange(p.Position.Y, 2f - 1.35f, 2f - 1.2f);
        Assert.Equal(3f, p.Position.Z, 3);
    }

    /// <summary>
    /// The local function builds a fresh world for each seed, so equal seeds must repeat the
    /// positions and different seeds must not. With zero speed, the distance to the origin is the
    /// spawn distance; the small excess over 2 allows for rounding.
    /// </summary>
    [Fact]
    public void Shapes_keep_particles_inside_their_volume_and_draws_are_seeded()
    {
        float[] Positions(int seed)
        {
            var world = new World(seed);
            var ps = world.Create("fx").AddComponent<ParticleSystem>();
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 2f;
            ps.StartSpeed = 0f;
            ps.MaxParticles = 200;
            ps.Emit(200);
            foreach (var p in ps.Particles) Assert.True(p.Position.Length() <= 2.0001f);
            return ps.Particles.ToArray().Select(p => p.Position.X).ToArray();
        }
        Assert.Equal(Positions(3), Positions(3));
        Assert.NotEqual(Positions(3), Positions(4));
    }

    [Fact]
    public void Colour_and_size_change_over_life()
    {
        var (world, ps) = Make(p =>
        {
            p.StartColor = new Color4(1f, 0.5f, 0f, 1f);
            p.EndColor = new Color4(1f, 1f, 1f, 0f);
            p.StartSize = 1f;
            p.EndSize = 3f;
            p.StartLifetime = 1f;
            p.StartSpeed = 0f;
        }, play: false);
        ps.Emit(1);
        Run(world, 0.5f);
        var p = ps.Particles[0];
        // At half of its life the alpha has gone from 1 to 0.5. Green stays at 0.5 although
        // EndColor has 1 there: EndColor acts as a factor on StartColor, since a blend between the
        // two would give 0.75.
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(0.5f, p.Color.G, 2);
        Assert.Equal(2f, p.Size, 2);
    }

    [Fact]
    public void Play_with_children_starts_the_effects_below()
    {
        var world = new World(1);
        var root = world.Create("effect");
        var a = world.Create("a", root).AddComponent<ParticleSystem>();
        var b = world.Create("b", a.Object).AddComponent<ParticleSystem>();
        var top = root.AddComponent<ParticleSystem>();
        // The systems are stopped explicitly so that none is emitting before Play. Object b lies
        // below a, so the call has to reach grandchildren as well as children.
        foreach (var p in new[] { a, b, top }) { p.PlayOnEnable = false; p.Stop(); }
        top.Play(withChildren: true);
        Assert.True(a.IsEmitting && b.IsEmitting && top.IsEmitting);
        top.Stop(withChildren: true);
        Assert.False(a.IsEmitting || b.IsEmitting || top.IsEmitting);
    }

    [Fact]
    public void Steady_stepping_allocates_nothing()
    {
        var (world, ps) = Make(p =>
        {
            p.EmissionRate = 200f;
            p.StartLifetime = new FloatRange(0.2f, 0.6f);
            p.Bursts = new[] { new ParticleBurst(0f, 20) };
            p.Duration = 0.5f;
            p.Loop = true;
            p.Shape = ParticleShape.Cone;
            p.Gravity = new Vector3(0, -9.8f, 0);
            p.SimulationSpace = ParticleSpace.Local;
            p.MaxParticles = 150;
        });
        // The warm-up second lets one-time allocations happen before measuring, and covers two
        // loops with their bursts.
        Run(world, 1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) world.Frame(Frame);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Guards against an empty measurement: stepping a system with few particles could allocate
        // nothing without proving much.
        Assert.True(ps.ParticleCount > 50);
        Assert.Equal(0, after - before);
    }
}
