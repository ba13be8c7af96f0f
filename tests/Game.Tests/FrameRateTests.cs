using System.Numerics;
using Dashling.Engine;
using Dashling.Game;

namespace Dashling.Game.Tests;

/// <summary>
/// The same seeded run played at different frame rates: a jump, a lane change and a roll on a flat floor with the
/// chaser behind, then the chaser falling back. What the player sees happen must not depend on the frame rate.
/// </summary>
public class FrameRateTests
{
    /// <summary>What one run measured. Times in seconds from the move's start; positions sampled every sixth of a second.</summary>
    sealed class Trace
    {
        public float JumpTop, AirTime, LaneTime, RollTime;
        public readonly List<Vector3> Hero = new(), Chaser = new();
    }

    /// <summary>Records, at fixed-step resolution, the game time at which the hero has landed.</summary>
    sealed class LandingProbe : Component
    {
        public HeroController? Hero;
        public double LandedAt = -1;

        protected override void FixedUpdate()
        {
            var h = Hero;
            if (h == null || LandedAt >= 0 || !h.View.JumpDone || h.View.Falling || h.View.Rising) return;
            LandedAt = World.Clock.FixedTime;
        }
    }

    const int SamplesPerSecond = 6;

    static Trace Play(float fps)
    {
        var h = new GameHarness(seed: 3).AtFrameRate(fps).BootToMenu();
        var hero = StoppedRun.Start(h);
        var floor = h.World.Create("TestFloor");
        floor.Layer = Layers.Ground;
        floor.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 400);
        var chaser = h.MainPage!.createEnemyLeft!.GetComponent<EnemyController>()!;
        h.Wait(0.5f);
        Assert.Equal(StatusGame.play, Modules.statusGame);
        Assert.Equal(0f, hero.Object.Position.Y, 4);

        var trace = new Trace();
        int perSample = (int)MathF.Round(fps / SamplesPerSecond);
        int frame = 0;
        float Now() => frame / fps;
        void Step()
        {
            h.Frames(1);
            frame++;
            if (frame % perSample != 0) return;
            // where they are drawn: a body's fixed-step motion is drawn interpolated between steps
            trace.Hero.Add(hero.Object.Position + Body.DrawOffsetOf(hero.Object));
            trace.Chaser.Add(chaser.Object.Position + Body.DrawOffsetOf(chaser.Object));
        }
        void Until(float seconds) { while (Now() < seconds - 1e-4f) Step(); }

        // a jump: its top and the time until it has landed
        var probe = hero.Object.AddComponent<LandingProbe>();
        var clock = h.World.Clock;
        double takeOff = clock.FixedTime + clock.FixedAlpha * clock.FixedDeltaTime;
        hero.MoveUp(false);
        Assert.True(hero.View.Rising);
        probe.Hero = hero;
        while (Now() < 1.5f)
        {
            Step();
            trace.JumpTop = MathF.Max(trace.JumpTop, hero.Object.Position.Y);
        }
        Assert.True(probe.LandedAt > 0, "the jump has landed");
        trace.AirTime = (float)(probe.LandedAt - takeOff);

        // a lane change
        float start = Now();
        hero.MoveLeft(false);
        while (!hero.View.LaneChangeDone) Step();
        trace.LaneTime = Now() - start;
        Until(2f);

        // a roll
        start = Now();
        hero.MoveDown(false);
        Assert.True(hero.View.Rolling);
        while (hero.View.Rolling) Step();
        trace.RollTime = Now() - start;

        // the chaser falls back once the stumble-free seconds have passed
        Until(7f);
        Assert.Equal(2, Modules.distanceEnemy);
        return trace;
    }

    static readonly Lazy<Trace> AtSixty = new(() => Play(60f));

    public static IEnumerable<object[]> Rates => new[] { new object[] { 30f }, new object[] { 144f }, new object[] { 240f } };

    [Theory]
    [MemberData(nameof(Rates))]
    public void A_jump_a_lane_change_a_roll_and_the_chase_come_out_the_same_at_any_frame_rate(float fps)
    {
        var reference = AtSixty.Value;
        var t = Play(fps);
        // the moves end on a frame: a slower rate may end them up to one of its frames later
        float frame = 1f / MathF.Min(fps, 60f);

        Assert.Equal(reference.JumpTop, t.JumpTop, 3);
        Assert.InRange(t.AirTime, reference.AirTime - 0.025f, reference.AirTime + 0.025f);
        Assert.InRange(t.LaneTime, reference.LaneTime - frame, reference.LaneTime + frame);
        Assert.InRange(t.RollTime, reference.RollTime - frame, reference.RollTime + frame);

        // a body falls in fixed steps, so where a frame catches it may differ by up to a step's worth of its motion
        const float near = 0.35f;
        Assert.Equal(reference.Hero.Count, t.Hero.Count);
        for (int i = 0; i < t.Hero.Count; i++)
        {
            float at = (i + 1f) / SamplesPerSecond;
            Assert.True(Vector3.Distance(reference.Hero[i], t.Hero[i]) < near,
                $"hero at {at:0.00} s: {t.Hero[i]} at {fps} fps, {reference.Hero[i]} at 60");
            Assert.True(Vector3.Distance(reference.Chaser[i], t.Chaser[i]) < near,
                $"chaser at {at:0.00} s: {t.Chaser[i]} at {fps} fps, {reference.Chaser[i]} at 60");
        }
    }
}
