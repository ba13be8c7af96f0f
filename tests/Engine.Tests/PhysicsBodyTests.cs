/*
 * Checks how a Body moves: by requested positions, by velocity and gravity, and between steps for
 * drawing. Small components act or look during FixedUpdate, while the tests advance the world with
 * Step, or with Frame where a partial step matters. A requested position waits for the physics
 * step, so the order of request, step and reading is what many of the assertions pin down. Several
 * tests compare floats exactly, using step lengths and speeds that binary fractions represent
 * without rounding.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Engine.Tests.PhysicsKit;

namespace Dashling.Engine.Tests;

public class PhysicsBodyTests
{
    /// <summary>Calls MovePosition in its fixed step and notes where the body is before and after the call.</summary>
    sealed class MoveAndLook : Component
    {
        public Body? Target;
        public Vector3 To;
        public Vector3 SeenAfterCall;
        protected internal override void FixedUpdate()
        {
            Target!.MovePosition(To + new Vector3(0, 5, 0));   // overridden by the next call
            Target.MovePosition(To);
            // Read within the same fixed step, to show that the request has not moved the body
            // yet.
            SeenAfterCall = Target.Position;
        }
    }

    /// <summary>
    /// Reads the target from a second component in the same step, so the test can tell that the
    /// pending move is hidden from others as well as from the caller.
    /// </summary>
    sealed class Look : Component
    {
        public Body? Target;
        public Vector3 Seen;
        protected internal override void FixedUpdate() => Seen = Target!.Position;
    }

    /// <summary>
    /// The chunk starts 20 units away from the gate, so the enter event logged in step 1 can come
    /// only from contacts computed after the move was applied.
    /// </summary>
    [Fact]
    public void MovePositionTakesEffectAtThePhysicsStepAndItsContactsSeeTheNewPlace()
    {
        var w = new World();
        var log = new List<string>();
        var chunk = Box(w, "chunk", new Vector3(0, 0, 20));
        var body = Kinematic(chunk.Object);
        var mover = w.Create("mover").AddComponent<MoveAndLook>();
        mover.Target = body;
        mover.To = Vector3.Zero;
        var later = w.Create("later").AddComponent<Look>();
        later.Target = body;
        var gate = Box(w, "gate", Vector3.Zero, trigger: true);
        Log(gate.Object, log);

        Step(w);

        Assert.Equal(new Vector3(0, 0, 20), mover.SeenAfterCall);
        Assert.Equal(new Vector3(0, 0, 20), later.Seen);
        Assert.Equal(Vector3.Zero, body.Position);
        Assert.Equal(new[] { "gate: enter chunk @1" }, log);
    }

    [Fact]
    public void MovePositionOfABodyOutsideARunningWorldMovesAtOnce()
    {
        var w = new World();
        var o = w.Create("idle");
        var body = Kinematic(o);
        // An inactive object takes no part in physics steps, so a request left pending would not
        // be carried out; the position is therefore written immediately.
        o.SetActive(false);
        body.MovePosition(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), o.Position);

        // nor does a pending move survive a deactivation
        o.SetActive(true);
        // This request is still pending when the object is switched off. If it survived, the step
        // after reactivation would carry the object to (9, 9, 9).
        body.MovePosition(new Vector3(9, 9, 9));
        o.SetActive(false);
        o.SetActive(true);
        Step(w);
        Assert.Equal(new Vector3(1, 2, 3), o.Position);
    }

    /// <summary>
    /// Runs with and without a parent object, since a position converted through a parent on each
    /// step could gather error. Positive, negative, exact and inexact deltas are covered.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f)]
    [InlineData(true, 0.25f)]
    [InlineData(false, 0.1f)]
    [InlineData(true, -0.37f)]
    public void TenThousandFixedMovesEndWhereTheArithmeticSays(bool underContainer, float delta)
    {
        var w = new World();
        var container = w.Create("terrain");
        var chunk = w.Create("chunk", underContainer ? container : null);
        Kinematic(chunk);
        chunk.AddComponent<BoxCollider>();
        chunk.AddComponent<StepMover>().Delta = new Vector3(0, 0, -delta);

        Step(w, 10_000);

        // The expected value is summed in the same single-precision steps, because 0.1 is not
        // exact in binary and 10,000 additions differ from one multiplication. Exact equality then
        // shows that the body adds no rounding of its own.
        float z = 0f;
        for (int i = 0; i < 10_000; i++) z += -delta;
        Assert.Equal(new Vector3(0, 0, z), chunk.Position);
        // A quarter is exact in binary, so here the sum must also equal the product 10,000 * 0.25.
        if (delta == 0.25f) Assert.Equal(-2500f, chunk.Position.Z);
    }

    [Fact]
    public void VelocityIntegratesWithoutDrift()
    {
        var w = new World();
        // With a step of 1/64 second, a speed of 8 moves the body 0.125 per step. That is exact in
        // binary, so 10,000 steps must give 1250 with no tolerance.
        w.Clock.FixedDeltaTime = 1f / 64f;
        var o = w.Create("train");
        var body = o.AddComponent<Body>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, -8);

        Step(w, 10_000);

        Assert.Equal(new Vector3(0, 0, -1250), o.Position);
    }

    /// <summary>
    /// Under a turned parent with fractional offsets, converting to world space and back could
    /// change the last digits. The unchanged TransformVersion shows that the transform was not
    /// written at all, not even with equal values.
    /// </summary>
    [Fact]
    public void DynamicBodyAtRestIsNeverRewritten()
    {
        var w = new World();
        var rig = w.Create("rig");
        rig.LocalPosition = new Vector3(3.3f, 1.7f, 5.1f);
        rig.LocalEulerAngles = new Vector3(0, 30, 0);
        var hero = w.Create("hero", rig);
        hero.LocalPosition = new Vector3(0.3f, 0.7f, 1.9f);
        var body = hero.AddComponent<Body>();
        body.UseGravity = false;
        int version = hero.TransformVersion;

        Step(w, 1000);

        Assert.Equal(new Vector3(0.3f, 0.7f, 1.9f), hero.LocalPosition);
        Assert.Equal(version, hero.TransformVersion);
    }

    /// <summary>
    /// Velocity changes first and then moves the body: -2 * 0.25 = -0.5, times 0.25 is -0.125. The
    /// second step has velocity -1 and adds -0.25, giving -0.375. The kinematic body stays put even
    /// though it has a velocity.
    /// </summary>
    [Fact]
    public void DynamicBodiesFallWithTheWorldsGravityKinematicOnesDoNot()
    {
        var w = new World();
        w.Clock.FixedDeltaTime = 0.25f;
        w.Physics.Gravity = new Vector3(0, -2, 0);
        var falling = w.Create("falling").AddComponent<Body>();
        var floating = w.Create("floating").AddComponent<Body>();
        floating.IsKinematic = true;
        floating.Velocity = new Vector3(1, 0, 0);

        Step(w);
        Assert.Equal(new Vector3(0, -0.5f, 0), falling.Velocity);
        Assert.Equal(new Vector3(0, -0.125f, 0), falling.Position);
        Step(w);
        Assert.Equal(new Vector3(0, -0.375f, 0), falling.Position);
        Assert.Equal(Vector3.Zero, floating.Position);
    }

    [Fact]
    public void SleepingBodiesStayPutUntilWokenAndAVelocityChangeWakesThem()
    {
        var w = new World();
        w.Clock.FixedDeltaTime = 0.25f;
        var body = w.Create("hero").AddComponent<Body>();
        body.Velocity = new Vector3(0, 4, 0);
        body.Sleep();
        Assert.Equal(Vector3.Zero, body.Velocity);
        // Gravity is still on for this body, so staying at zero for three steps shows that sleep
        // holds back gravity too.
        Step(w, 3);
        Assert.True(body.IsSleeping);
        Assert.Equal(Vector3.Zero, body.Position);

        // Gravity is switched off so that the distance depends on the velocity alone: -4 * 0.25 =
        // -1.
        body.UseGravity = false;
        body.AddVelocityChange(new Vector3(0, -4, 0));
        Assert.False(body.IsSleeping);
        Step(w);
        Assert.Equal(new Vector3(0, -1, 0), body.Position);

        body.Sleep();
        body.WakeUp();
        body.Velocity = new Vector3(2, 0, 0);
        Step(w);
        Assert.Equal(new Vector3(0.5f, -1, 0), body.Position);
    }

    [Fact]
    public void InterpolatedOffsetDrawsBetweenTheLastTwoStepsUntilTheObjectIsPlacedOtherwise()
    {
        var w = new World();
        var chunk = w.Create("chunk");
        var body = Kinematic(chunk);
        chunk.AddComponent<StepMover>().Delta = new Vector3(0, 0, 1);
        var child = w.Create("mesh", chunk);

        w.Frame(0.03f);   // one step and half of the next one
        Assert.Equal(new Vector3(0, 0, 0), body.PreviousPosition);
        Assert.Equal(new Vector3(0, 0, 1), body.CurrentPosition);
        // Half of the next step has elapsed. The offset is measured back from the current
        // position: drawing halfway from 0 to 1 means 0.5, which is -0.5 from where the body is.
        Assert.Equal(0.5f, w.Clock.FixedAlpha, 3);
        Assert.Equal(-0.5f, body.InterpolatedOffset.Z, 3);
        Assert.Equal(0.5f, body.DrawPosition.Z, 3);
        // The child has no body of its own and takes the offset of the one above it, so it is
        // drawn together with its parent.
        Assert.Equal(body.InterpolatedOffset, Body.DrawOffsetOf(child));

        body.Interpolate = false;
        Assert.Equal(Vector3.Zero, body.InterpolatedOffset);
        body.Interpolate = true;

        chunk.Position = new Vector3(0, 0, 40);   // a teleport is drawn where it lands
        Assert.Equal(Vector3.Zero, body.InterpolatedOffset);
        Assert.Equal(Vector3.Zero, Body.DrawOffsetOf(w.Create("loose")));
    }

    [Fact]
    public void ClonedBodyDoesNotInheritRegistrationOrPendingMoves()
    {
        var w = new World();
        var o = w.Create("chunk");
        var body = Kinematic(o);
        Step(w);
        // The move is still pending when the copy is made. Only the original may carry it out; the
        // copy stays at zero but must count as a body of its own straight away.
        body.MovePosition(new Vector3(0, 0, 7));
        var copy = w.Instantiate(o);
        Assert.Equal(2, w.Physics.BodyCount);

        Step(w);

        Assert.Equal(new Vector3(0, 0, 7), o.Position);
        Assert.Equal(Vector3.Zero, copy.Position);
        w.Destroy(o);
        Step(w);
        Assert.Equal(1, w.Physics.BodyCount);
    }
}
