/*
 * Checks the physics queries (raycasts, sphere overlaps, closest points, bounds) and the layer
 * masks that filter them. The tests place colliders with the PhysicsKit helpers and query straight
 * away, mostly without a step, since queries must see the current placement. Results are compared
 * exactly where the geometry gives round numbers and with a tolerance where rotation or scale
 * brings in rounding. The last test runs steps and queries together and measures that a warmed-up
 * world allocates no memory.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Engine.Tests.PhysicsKit;

namespace Dashling.Engine.Tests;

public class PhysicsQueryTests
{
    /// <summary>
    /// Largest distance, in world units, at which Near still accepts two points as equal.
    /// </summary>
    const float Eps = 1e-4f;

    /// <summary>
    /// Compares by the distance between the points and not per component, so small errors on
    /// several axes add up against the one tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void RaycastFindsTheNearestSolidInTheMask()
    {
        var w = new World();
        var near = Box(w, "near", new Vector3(0, 0, 5));
        near.Object.Layer = 2;
        var far = Box(w, "far", new Vector3(0, 0, 10));
        // The coin is the closest box, but it is a trigger, and a raycast skips triggers unless
        // hitTriggers is passed.
        var coin = Box(w, "coin", new Vector3(0, 0, 3), trigger: true);

        // The direction has length 2, yet the distance is in world units: the near face is at 5 -
        // 0.5 = 4.5, not half of that.
        Assert.True(w.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(4.5f, hit.Distance);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(new Vector3(0, 0, -1), hit.Normal);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~LayerMask.Bit(2), out hit));
        Assert.Same(far, hit.Collider);

        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.All, out hit, hitTriggers: true));
        Assert.Same(coin, hit.Collider);

        // A range of 4.4 ends just short of the face at 4.5.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4.4f, LayerMask.All, out hit));
        // A zero direction is answered with no hit instead of an error.
        Assert.False(w.Physics.Raycast(Vector3.Zero, Vector3.Zero, out hit));
        Assert.False(w.Physics.Raycast(new Vector3(0, 2, 0), Vector3.UnitZ, out hit));   // parallel, above every box
    }

    [Fact]
    public void RayStartingInsideABoxPassesThroughItButOneOnTheSurfaceHits()
    {
        var w = new World();
        var barrier = Box(w, "barrier", new Vector3(0, 1, 0), new Vector3(3, 2, 3));
        var ground = Box(w, "ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));

        // The barrier fills y from 0 to 2 and the ray starts inside it at 1.5, so it goes on to
        // the ground's top at y = 0.
        Assert.True(w.Physics.Raycast(new Vector3(0, 1.5f, 0), -Vector3.UnitY, out var hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(1.5f, hit.Distance);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        // Starting exactly on the top face counts as a hit at distance 0, unlike a start inside.
        Assert.True(w.Physics.Raycast(new Vector3(0, 2, 0), -Vector3.UnitY, out hit));
        Assert.Same(barrier, hit.Collider);
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void RaysMeetSpheresAndTurnedBoxesByTheirShape()
    {
        var w = new World();
        var ball = Sphere(w, "ball", new Vector3(0, -5, 0), 1f);
        ball.Object.LocalScale = new Vector3(1, 2, 1);   // the largest scale axis sizes a sphere
        // Scaled by 2, the radius becomes 2, so the top of the ball is at y = -5 + 2 = -3.
        Assert.True(w.Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out var hit));
        Assert.Equal(3f, hit.Distance, 4);
        Near(Vector3.UnitY, hit.Normal);

        var w2 = new World();
        var bar = Box(w2, "bar", Vector3.Zero, new Vector3(4, 1, 1));
        bar.Object.LocalEulerAngles = new Vector3(0, 90, 0);   // now long along z
        // Only a turned bar is met at z = 1.5: unturned it would reach z = 0.5. Its side then lies
        // at x = -0.5, which gives 5 - 0.5 = 4.5.
        Assert.True(w2.Physics.Raycast(new Vector3(-5, 0, 1.5f), Vector3.UnitX, out hit));
        Assert.Equal(4.5f, hit.Distance, 4);
        Near(-Vector3.UnitX, hit.Normal);

        var w3 = new World();
        var diamond = Box(w3, "diamond", Vector3.Zero, new Vector3(2, 2, 2));
        diamond.Object.LocalEulerAngles = new Vector3(0, 45, 0);
        Assert.True(w3.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal(5f - MathF.Sqrt(2f), hit.Distance, 4);
        // At z = 1.2 the slanted side is at x = -(1.414 - 1.2) = -0.214, so the distance is about
        // 4.786. A test against the bounds would report 3.586.
        Assert.True(w3.Physics.Raycast(new Vector3(-5, 0, 1.2f), Vector3.UnitX, out hit));
        Assert.Equal(5f - (MathF.Sqrt(2f) - 1.2f), hit.Distance, 4);
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        var w = new World();
        var c = Box(w, "c", new Vector3(0, 0, 9));
        var a = Box(w, "a", new Vector3(0, 0, 3));
        var trig = Box(w, "t", new Vector3(0, 0, 5), trigger: true);
        var b = Sphere(w, "b", new Vector3(0, 0, 6), 0.5f);
        // The list starts with a leftover entry, which shows that the query replaces the contents
        // instead of adding to them.
        var results = new List<RayHit> { default };

        Assert.Equal(3, w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f, LayerMask.All, results));
        // The order is by distance, not by creation, where c comes first.
        Assert.Equal(new Collider[] { a, b, c }, results.Select(h => h.Collider));
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, results.Select(h => h.Distance));

        // The trigger's face at 4.5 falls between 2.5 and 5.5, hence index 1 below.
        Assert.Equal(4, w.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f, LayerMask.All, results, hitTriggers: true));
        Assert.Same(trig, results[1].Collider);
    }

    [Fact]
    public void OverlapSphereTakesWhatTouchesTheSphereNotJustItsBounds()
    {
        var w = new World();
        var face = Box(w, "face", new Vector3(1.5f, 0, 0));          // its face touches the sphere
        // The corner nearest the origin is (1.1, 1.1, 0), about 1.56 away and so outside radius 1.
        var corner = Box(w, "corner", new Vector3(1.6f, 1.6f, 0));   // bounds overlap, shape does not
        // The centres are 1.9 apart and the radii add up to 2, so the spheres overlap slightly.
        var ball = Sphere(w, "ball", new Vector3(0, 0, 1.9f), 1f);
        var coin = Box(w, "coin", new Vector3(0, 0, -1), trigger: true);
        var hidden = Box(w, "hidden", Vector3.Zero);
        hidden.Object.Layer = 5;
        var off = Box(w, "off", Vector3.Zero);
        off.Enabled = false;
        var results = new List<Collider>();

        // Triggers are included by default here, the opposite of Raycast. The results come in
        // creation order, and the disabled box is left out.
        Assert.Equal(4, w.Physics.OverlapSphere(Vector3.Zero, 1f, results));
        Assert.Equal(new Collider[] { face, ball, coin, hidden }, results);
        Assert.DoesNotContain(corner, results);

        // The mask drops hidden through layer 5 and hitTriggers drops coin.
        w.Physics.OverlapSphere(Vector3.Zero, 1f, results, ~LayerMask.Bit(5), hitTriggers: false);
        Assert.Equal(new Collider[] { face, ball }, results);
        Assert.True(w.Physics.CheckSphere(new Vector3(1.6f, 1.6f, 0), 0.1f));
        Assert.False(w.Physics.CheckSphere(new Vector3(1.6f, 1.6f, 5), 0.1f));
    }

    [Fact]
    public void QueriesSeeObjectsMovedSinceTheLastStep()
    {
        var w = new World();
        var wall = Box(w, "wall", new Vector3(0, 0, 100));
        var results = new List<Collider>();
        Step(w);

        // No step runs after this move, so the queries below must notice the new placement on
        // their own.
        wall.Object.Position = new Vector3(0, 0, 4);
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.All, out var hit));
        Assert.Equal(3.5f, hit.Distance);

        var parent = w.Create("lane");
        // The lane is still at the origin when the wall is attached, so the wall keeps z = 4 and
        // then lands at 4 - 104 = -100. The query at the old place must come back empty.
        wall.Object.SetParent(parent, true);
        parent.Position = new Vector3(0, 0, -104);   // wall now at z = -100
        Assert.Equal(0, w.Physics.OverlapSphere(new Vector3(0, 0, 4), 1f, results));
        Assert.Equal(1, w.Physics.OverlapSphere(new Vector3(0, 0, -100), 1f, results));
    }

    [Fact]
    public void BoundsAndClosestPointFollowPlacement()
    {
        var w = new World();
        var parent = w.Create("chunk");
        parent.LocalScale = new Vector3(2, 2, 2);
        var box = Box(w, "box", new Vector3(1, 0, 0), parent: parent);
        // Center is in local space, so the parent's scale doubles it along with position and size:
        // 0.5 becomes 1.
        box.Center = new Vector3(0, 0.5f, 0);
        // world: centre (2, 1, 0), size 2
        Near(new Vector3(1, 0, -1), box.Bounds.Min);
        Near(new Vector3(3, 2, 1), box.Bounds.Max);
        Near(new Vector3(3, 1, 0), w.Physics.ClosestPoint(box, new Vector3(10, 1, 0)));
        // A point inside the box is its own closest point, returned exactly.
        Assert.Equal(new Vector3(2.5f, 1.5f, 0.5f), box.ClosestPoint(new Vector3(2.5f, 1.5f, 0.5f)));

        // Turning 45 degrees widens the half extent on x and z from 1 to 1.414, while y stays as
        // it was.
        box.Object.LocalEulerAngles = new Vector3(0, 45, 0);
        float r2 = MathF.Sqrt(2f);
        Near(new Vector3(2 - r2, 0, -r2), box.Bounds.Min);
        Near(new Vector3(2 + r2, 2, r2), box.Bounds.Max);
        // the nearest point of the turned box to a point on +x is its corner, of its bounds the face
        Near(new Vector3(2 + r2, 1, 0), box.ClosestPoint(new Vector3(10, 1, 0)));
        Near(new Vector3(2 + r2, 1, 1), box.ClosestPointOnBounds(new Vector3(10, 1, 1)));

        var ball = Sphere(w, "ball", new Vector3(0, 10, 0), 0.5f);
        Near(new Vector3(0, 10.5f, 0), ball.ClosestPoint(new Vector3(0, 20, 0)));
        // The point lies on the very face of the bounds, so Contains counts the border as inside.
        Assert.True(ball.Bounds.Contains(new Vector3(0.5f, 10, 0)));
    }

    [Fact]
    public void LayerMaskNamesAndBits()
    {
        // Layer names are set through static calls and do not belong to a World, so this uses a
        // distinctive name that other tests are unlikely to need.
        LayerMask.SetName(27, "PhysicsTestLayer");
        Assert.Equal(27, LayerMask.NameToLayer("PhysicsTestLayer"));
        Assert.Equal("PhysicsTestLayer", LayerMask.LayerToName(27));
        // "Default" is bit 0, and the unknown name adds no bit instead of throwing. The shift
        // binds tighter than the or, so this is bit 0 plus bit 27.
        Assert.Equal(1 | 1 << 27, LayerMask.GetMask("Default", "PhysicsTestLayer", "NoSuchLayer"));
        // A name already held by one layer cannot be given to another.
        Assert.Throws<ArgumentException>(() => LayerMask.SetName(26, "PhysicsTestLayer"));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        LayerMask mask = LayerMask.Bit(3);
        Assert.True(mask.Contains(3));
        // C# takes an int shift count modulo 32, so 1 << 35 equals 1 << 3. Without a range check
        // layer 35 would pass as layer 3, and -1 would pass as 31 below.
        Assert.False(mask.Contains(35));
        Assert.False(LayerMask.Includes(LayerMask.All, -1));
    }

    /// <summary>Counts trigger calls without allocating.</summary>
    sealed class Counter : Component
    {
        /// <summary>
        /// Total of enter, stay and exit calls. A plain integer is used because log strings would
        /// themselves allocate.
        /// </summary>
        public int Calls;
        protected internal override void OnTriggerEnter(Collider other) => Calls++;
        protected internal override void OnTriggerStay(Collider other) => Calls++;
        protected internal override void OnTriggerExit(Collider other) => Calls++;
    }

    [Fact]
    public void StepsAndQueriesAllocateNothingOnceWarm()
    {
        var w = new World();
        for (int i = 0; i < 60; i++)
        {
            // Every third item is a trigger sphere at x = -2; the others are solid boxes at x = 0
            // and 2. The cast gives the two branches a common type.
            var c = i % 3 == 0
                ? (Collider)Sphere(w, "coin" + i, new Vector3(i % 3 * 2 - 2, 0.5f, i), 0.4f, trigger: true)
                : Box(w, "barrier" + i, new Vector3(i % 3 * 2 - 2, 0.5f, i), new Vector3(1.5f, 1, 0.5f));
            c.Object.AddComponent<Counter>();
        }
        // The hero is the only one with a body and is itself a trigger, so it pairs with the solid
        // barriers as well as with the coins.
        var hero = Box(w, "hero", new Vector3(0, 0.5f, -5), trigger: true);
        var body = Kinematic(hero.Object);
        var counter = hero.Object.AddComponent<Counter>();
        var hits = new List<RayHit>();
        var found = new List<Collider>();
        var physics = w.Physics;

        void Run(int steps)
        {
            for (int s = 0; s < steps; s++)
            {
                // back and forth along the track, through everything
                float z = (s % 140) < 70 ? s % 70 : 70 - s % 70;
                body.MovePosition(new Vector3(2 * (s % 3) - 2, 0.5f, z - 5));
                // The physics step is called directly and not through a world frame, so the
                // measurement covers physics work alone.
                physics.FixedStep(w);
                physics.Raycast(body.Position, -Vector3.UnitY, 5f, LayerMask.All, out _);
                physics.RaycastAll(new Vector3(0, 0.5f, -10), Vector3.UnitZ, 100f, LayerMask.All, hits, true);
                physics.OverlapSphere(body.Position, 3f, found);
            }
        }

        // The first run, two round trips, lets the lists and internal buffers grow. The second
        // starts again at s = 0 and repeats the same path, so it should need no more room.
        Run(280);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(280);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against an empty success: with no contacts at all, zero allocations would prove
        // little.
        Assert.True(counter.Calls > 0);
    }
}
