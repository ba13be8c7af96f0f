/*
 * Checks how the physics world pairs colliders and reports trigger enter, stay and exit. A typical
 * test builds a World through the PhysicsKit helpers, hangs loggers on the objects that should
 * hear calls, runs fixed steps, then compares the log or asks AreTouching. Log order is part of
 * what is expected, so the order in which colliders are created matters. Contacts are brought up
 * to date by a step, so a switch or removal is reported only after the next Step. The number after
 * @ counts steps since the world was made and is not reset by clearing the log.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Engine.Tests.PhysicsKit;

namespace Dashling.Engine.Tests;

public class PhysicsContactTests
{
    [Fact]
    public void KinematicBodyMovingThroughATriggerGetsEnterStayExitOnBothSides()
    {
        // The gate is created before the runner, which is why its line comes first in each pair of
        // expected entries. Only the runner has a body, and that is enough for both sides to be
        // told.
        var w = new World();
        var log = new List<string>();
        var gate = Box(w, "gate", Vector3.Zero, trigger: true);
        Log(gate.Object, log);
        var runner = Box(w, "runner", new Vector3(0, 0, -3));
        Kinematic(runner.Object);
        runner.Object.AddComponent<StepMover>().Delta = new Vector3(0, 0, 0.5f);
        Log(runner.Object, log);

        // Ten steps go one past the exit: at step 9 the runner is at z = 1.5, clear of the gate,
        // and step 10 would expose a repeated exit as an extra line.
        Step(w, 10);

        // after step k the runner is at z = -3 + 0.5k; the unit boxes touch for -1 <= z <= 1 (steps 4..8)
        var expected = new List<string> { "gate: enter runner @4", "runner: enter gate @4" };
        for (int k = 5; k <= 8; k++) { expected.Add($"gate: stay runner @{k}"); expected.Add($"runner: stay gate @{k}"); }
        expected.Add("gate: exit runner @9");
        expected.Add("runner: exit gate @9");
        Assert.Equal(expected, log);
        Assert.Equal(0, w.Physics.ContactCount);
    }

    [Theory]
    // trigger A, body A, trigger B, body B, both on one body, pair expected
    [InlineData(true, false, false, true, false, true)]    // static trigger, moving solid
    [InlineData(false, false, true, true, false, true)]    // static solid, moving trigger
    [InlineData(true, true, true, true, false, true)]      // two triggers on two bodies
    [InlineData(true, false, false, false, false, false)]  // nothing moves: no body at all
    [InlineData(false, true, false, true, false, false)]   // two solids never report
    [InlineData(true, true, false, true, true, false)]     // parts of one body
    public void PairsNeedATriggerAndABodyAndTwoDifferentBodies(bool trigA, bool bodyA, bool trigB, bool bodyB, bool sameBody, bool pair)
    {
        var w = new World();
        var log = new List<string>();
        // With sameBody the single body sits on the common parent and the bodyA and bodyB flags
        // are ignored, so both colliders resolve to that one body.
        SceneObject? root = sameBody ? w.Create("root") : null;
        if (root != null) Kinematic(root);
        var a = Box(w, "a", Vector3.Zero, trigger: trigA, parent: root);
        // Half a unit apart, two unit boxes overlap, so a missing pair can only come from the
        // pairing rules and not from the shapes.
        var b = Box(w, "b", new Vector3(0, 0, 0.5f), trigger: trigB, parent: root);
        if (bodyA && !sameBody) Kinematic(a.Object);
        if (bodyB && !sameBody) Kinematic(b.Object);
        // Only a is logged, so a valid pair gives one line here even though b is in contact too.
        Log(a.Object, log);

        Step(w);

        Assert.Equal(pair, w.Physics.AreTouching(a, b));
        Assert.Equal(pair ? new[] { "a: enter b @1" } : Array.Empty<string>(), log);
    }

    [Fact]
    public void CallsReachTheColliderObjectAndItsBodyObjectWithTheTouchingCollider()
    {
        var w = new World();
        var log = new List<string>();
        var hero = w.Create("hero");
        Kinematic(hero);
        Log(hero, log);
        var hitbox = Box(w, "hitbox", Vector3.Zero, trigger: true, parent: hero);
        Log(hitbox.Object, log);
        // The sphere reaches from z = 0.3 to 1.3 and the hitbox ends at 0.5, so they overlap. The
        // coin has no body, so only its own object hears the call.
        var coin = Sphere(w, "coin", new Vector3(0, 0, 0.8f), 0.5f, trigger: true);
        Log(coin.Object, log);

        Step(w);

        Assert.Equal(hero.GetComponent<Body>(), hitbox.AttachedBody);
        // The collider's own object is told before the object holding its body. The coin is handed
        // the collider it touched, hitbox, and not the body's object, hero.
        Assert.Equal(new[] { "hitbox: enter coin @1", "hero: enter coin @1", "coin: enter hitbox @1" }, log);
    }

    [Fact]
    public void AttachedBodyIsTheNearestEnabledOne()
    {
        var w = new World();
        var outer = w.Create("outer");
        var outerBody = Kinematic(outer);
        var inner = w.Create("inner", outer);
        var innerBody = Kinematic(inner);
        var c = Box(w, "c", Vector3.Zero, parent: inner);

        // The body is looked up through the parents at the time of asking: disabling inner falls
        // back to outer, and destroying outer leaves none, with no step in between.
        Assert.Same(innerBody, c.AttachedBody);
        innerBody.Enabled = false;
        Assert.Same(outerBody, c.AttachedBody);
        outerBody.DestroySelf();
        Assert.Null(c.AttachedBody);
    }

    /// <summary>
    /// Ways for a touching collider to vanish. The first two and the last take the whole object out
    /// of play, so its logger is silent; the two collider cases leave the object active, so it
    /// still hears its own exit.
    /// </summary>
    public enum Removal { DeactivateObject, DestroyObject, DisableCollider, DestroyCollider, DeactivateParent }

    [Theory]
    [InlineData(Removal.DeactivateObject, false)]
    [InlineData(Removal.DestroyObject, false)]
    [InlineData(Removal.DeactivateParent, false)]
    [InlineData(Removal.DisableCollider, true)]
    [InlineData(Removal.DestroyCollider, true)]
    public void ColliderLeavingWhileInContactGetsExitAtTheNextStep(Removal how, bool ownObjectStillHears)
    {
        var w = new World();
        var log = new List<string>();
        var gate = Box(w, "gate", Vector3.Zero, trigger: true);
        Log(gate.Object, log);
        var chunk = w.Create("chunk");
        Kinematic(chunk);
        var wall = Box(w, "wall", new Vector3(0, 0, 0.5f), parent: chunk);
        Log(wall.Object, log);
        // Step 1 produces the enter calls, which are cleared so that the log below holds only what
        // the removal causes.
        Step(w);
        log.Clear();

        switch (how)
        {
            case Removal.DeactivateObject: wall.Object.SetActive(false); break;
            case Removal.DestroyObject: w.Destroy(wall.Object); break;
            case Removal.DeactivateParent: chunk.SetActive(false); break;
            case Removal.DisableCollider: wall.Enabled = false; break;
            case Removal.DestroyCollider: wall.DestroySelf(); break;
        }
        Assert.Empty(log);   // nothing is sent until the step
        // Three steps are run although the exit belongs to step 2, so an exit sent again at step 3
        // or 4 would fail the comparison.
        Step(w, 3);

        var expected = new List<string> { "gate: exit wall @2" };
        if (ownObjectStillHears) expected.Add("wall: exit gate @2");
        Assert.Equal(expected, log);
        Assert.Equal(0, w.Physics.ContactCount);
    }

    [Fact]
    public void ReactivatedColliderEntersAgainAndAQuickOffOnIsNotAnExit()
    {
        var w = new World();
        var log = new List<string>();
        var gate = Box(w, "gate", Vector3.Zero, trigger: true);
        Log(gate.Object, log);
        var wall = Box(w, "wall", Vector3.Zero);
        Kinematic(wall.Object);
        Step(w);

        // Off and on again between two steps leaves the contact standing, because only the state
        // found at the step counts: step 2 reports a stay.
        wall.Object.SetActive(false);
        wall.Object.SetActive(true);
        Step(w);
        Assert.Equal(new[] { "gate: enter wall @1", "gate: stay wall @2" }, log);

        log.Clear();
        // This time a step runs while the wall is off, so the contact really ends at step 3 and
        // begins anew at step 4.
        wall.Object.SetActive(false);
        Step(w);
        wall.Object.SetActive(true);
        Step(w);
        Assert.Equal(new[] { "gate: exit wall @3", "gate: enter wall @4" }, log);
    }

    /// <summary>Switches another collider off when its object enters something.</summary>
    sealed class SwitchOffOnEnter : Component
    {
        /// <summary>
        /// The collider to disable on entry; null makes the call do nothing.
        /// </summary>
        public Collider? Target;
        protected internal override void OnTriggerEnter(Collider other) { if (Target != null) Target.Enabled = false; }
    }

    [Fact]
    public void ColliderSwitchedOffByAnEarlierCallOfTheStepNeverEntersNorExits()
    {
        var w = new World();
        var log = new List<string>();
        var first = Box(w, "first", Vector3.Zero, trigger: true);
        // The second pair stands 10 units away on x, so the two pairs can influence each other
        // only through the switch-off call.
        var second = Box(w, "second", new Vector3(10, 0, 0), trigger: true);
        Log(second.Object, log);
        var a = Box(w, "a", Vector3.Zero);
        Kinematic(a.Object);
        var b = Box(w, "b", new Vector3(10, 0, 0));
        Kinematic(b.Object);
        // first+a is dispatched before second+b (creation order): it switches second off
        first.Object.AddComponent<SwitchOffOnEnter>().Target = second;

        Step(w, 3);

        // Both contacts are found in step 1, but second is already off when its turn comes. As its
        // enter was never sent, no exit may follow in the later steps either.
        Assert.Empty(log);
        Assert.False(w.Physics.AreTouching(second, b));
        Assert.True(w.Physics.AreTouching(first, a));
    }

    [Fact]
    public void ContactCallsFollowColliderCreationOrderNotPlacement()
    {
        var w = new World();
        var log = new List<string>();
        // created first but furthest along z, so the z sweep meets them in the other order
        var t1 = Box(w, "t1", new Vector3(0, 0, 0.9f), trigger: true);
        var t2 = Box(w, "t2", new Vector3(0, 0, 0.3f), trigger: true);
        var t3 = Box(w, "t3", new Vector3(0, 0, -0.6f), trigger: true);
        // The body spans z from -1.5 to 1.5 and overlaps all three triggers. Their lower z edges
        // are 0.4, -0.2 and -1.1, so ordering by z would give t3, t2, t1.
        var body = Box(w, "body", Vector3.Zero, new Vector3(1, 1, 3));
        Kinematic(body.Object);
        Log(body.Object, log);

        Step(w);

        Assert.Equal(new[] { "body: enter t1 @1", "body: enter t2 @1", "body: enter t3 @1" }, log);
        // Ids grow with creation, which ties the order seen in the log to the collider ids.
        Assert.True(t1.Id < t2.Id && t2.Id < t3.Id);
    }

    [Fact]
    public void CloneOfALiveColliderRegistersOnItsOwnAndOutlivesItsTemplate()
    {
        var w = new World();
        var log = new List<string>();
        // The template stands at z = 50, far from the origin where the hero will be, so only the
        // moved copy can meet the hero.
        var coin = Sphere(w, "coin", new Vector3(0, 0, 50), 0.5f, trigger: true);
        Step(w);
        var copy = w.Instantiate(coin.Object);
        copy.Name = "copy";
        copy.LocalPosition = Vector3.Zero;
        // The copy is counted as soon as it is instantiated, before any step runs.
        Assert.Equal(2, w.Physics.ColliderCount);
        var copyCollider = copy.GetComponent<SphereCollider>()!;
        Assert.NotEqual(coin.Id, copyCollider.Id);

        w.Destroy(coin.Object);
        var hero = Box(w, "hero", Vector3.Zero);
        Kinematic(hero.Object);
        Log(hero.Object, log);
        Step(w);

        Assert.Equal(2, w.Physics.ColliderCount);
        Assert.Equal(new[] { "hero: enter copy @2" }, log);
    }

    [Fact]
    public void IgnoredLayerPairsMakeNoContact()
    {
        var w = new World();
        var gate = Box(w, "gate", Vector3.Zero, trigger: true);
        gate.Object.Layer = 3;
        var wall = Box(w, "wall", Vector3.Zero);
        Kinematic(wall.Object);
        wall.Object.Layer = 4;

        // The pair is set as (4, 3) and read back as (3, 4), so the order of the two layers must
        // not matter. Clearing it below uses the swapped order too.
        w.Physics.IgnoreLayerCollision(4, 3);
        Step(w);
        Assert.False(w.Physics.AreTouching(gate, wall));
        Assert.True(w.Physics.GetIgnoreLayerCollision(3, 4));

        w.Physics.IgnoreLayerCollision(3, 4, false);
        Step(w);
        Assert.True(w.Physics.AreTouching(gate, wall));
    }

    [Fact]
    public void OrientedBoxesTouchOnlyWhereTheirShapesDo()
    {
        var w = new World();
        // a cube turned 45 degrees about y: its bounds reach x = ±1.414, the shape only at its corners
        var diamond = Box(w, "diamond", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        diamond.Object.LocalEulerAngles = new Vector3(0, 45, 0);
        // The turned cube covers |x| + |z| <= 1.414. This box's nearest corner is (1.05, 1.05),
        // whose sum 2.1 lies outside, although 1.05 is within the cube's bounds on both axes.
        var nearCorner = Box(w, "nearCorner", new Vector3(1.3f, 0, 1.3f), new Vector3(0.5f, 0.5f, 0.5f));
        Kinematic(nearCorner.Object);
        // The near face is at x = 1.25, short of the cube's corner at 1.414, so these shapes do
        // meet.
        var onAxis = Box(w, "onAxis", new Vector3(1.5f, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        Kinematic(onAxis.Object);

        Step(w);

        Assert.False(w.Physics.AreTouching(diamond, nearCorner));
        Assert.True(w.Physics.AreTouching(diamond, onAxis));
    }
}
