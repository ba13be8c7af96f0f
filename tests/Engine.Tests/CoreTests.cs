/*
 * Checks the engine's core rules: lifecycle order, the game and real clocks, delayed calls,
 * routines, cloning, scene changes and placement. Most tests make a world with NewWorld, attach a
 * Probe and drive time by passing explicit seconds to World.Frame, so the expected counts follow
 * from simple sums. Probe writes what happens to it into a journal list that the test owns. The
 * journal has to be set before the calls of interest, because a probe without one records nothing.
 */
using System.Collections;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

/// <summary>Records the lifecycle calls it receives into a shared journal.</summary>
sealed class Probe : Component
{
    /// <summary>
    /// While this is null, notes are dropped without error; tests that read just the counters leave
    /// it so.
    /// </summary>
    public List<string>? journal;
    /// <summary>
    /// Stays empty in tests with a single probe, whose entries then begin with the dot, as in
    /// ".ping".
    /// </summary>
    public string tag = "";
    /// <summary>
    /// The next three fields cover the kinds of reference that cloning must handle: an object, a
    /// component and the items of a list.
    /// </summary>
    public SceneObject? other;
    public Probe? buddy;
    public List<SceneObject> list = new();
    public int fixedSteps, updates;

    void Note(string what) => journal?.Add(tag + "." + what);
    protected internal override void OnCreate() => Note("create");
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnStart() => Note("start");
    /// <summary>
    /// Counts each call but notes the first alone, so the journal shows where updates begin without
    /// filling up over many frames. FixedUpdate does the same.
    /// </summary>
    protected internal override void Update() { updates++; if (updates == 1) Note("update"); }
    protected internal override void FixedUpdate() { fixedSteps++; if (fixedSteps == 1) Note("fixed"); }
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnDestroy() => Note("destroy");
    public void Ping() => Note("ping");
    /// <summary>
    /// The first note is written during StartRoutine itself. The second needs one second of game
    /// time, and the third one more second of real time counted from there.
    /// </summary>
    public IEnumerator Steps()
    {
        Note("r0");
        yield return Wait.Seconds(1f);
        Note("r1");
        yield return Wait.RealSeconds(1f);
        Note("r2");
    }
}

public class CoreTests
{
    static (World world, List<string> journal) NewWorld() => (new World(1), new List<string>());

    [Fact]
    public void Lifecycle_runs_in_tree_order_with_start_before_the_first_update()
    {
        var (w, j) = NewWorld();
        var root = new SceneObject("root");
        // Journal and tag are set while the tree is still outside the world, since adding it fires
        // create and enable at once.
        var a = root.AddComponent<Probe>(); a.journal = j; a.tag = "a";
        var child = new SceneObject("child");
        child.SetParent(root, false);
        var b = child.AddComponent<Probe>(); b.journal = j; b.tag = "b";
        Assert.Empty(j); // a template gets no calls
        w.Add(root);
        // An object is created and enabled before its child is created; there is no separate pass
        // for the creates and another for the enables.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, j);
        j.Clear();
        w.Frame(0.02f);
        // A frame of 0.02 seconds holds one fixed step. Start comes right before the component's
        // own first step, so b starts after a's fixed step, and the updates follow once the fixed
        // steps are done.
        Assert.Equal(new[] { "a.start", "a.fixed", "b.start", "b.fixed", "a.update", "b.update" }, j);
        j.Clear();
        root.SetActive(false);
        Assert.Equal(new[] { "a.disable", "b.disable" }, j);
        j.Clear();
        // The root is already inactive, so no second disable is noted; the destroy calls are
        // looked for after the next frame.
        w.Destroy(root);
        w.Frame(0.016f);
        Assert.Equal(new[] { "a.destroy", "b.destroy" }, j);
        Assert.Empty(w.Roots);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_stop_at_time_scale_zero()
    {
        var (w, _) = NewWorld();
        var p = w.Create("p").AddComponent<Probe>();
        // 50 frames of 0.02 make one second, which is 50 fixed steps.
        for (int i = 0; i < 50; i++) w.Frame(0.02f);
        Assert.Equal(50, p.fixedSteps);
        w.Clock.TimeScale = 0f;
        for (int i = 0; i < 30; i++) w.Frame(0.02f);
        Assert.Equal(50, p.fixedSteps);
        Assert.Equal(1.0, w.Clock.Time, 5);
        // Real time ran on through the pause: 50 + 30 frames of 0.02 seconds give 1.6, while game
        // time stayed at 1.0.
        Assert.Equal(1.6, w.Clock.RealTime, 5);
        w.Clock.TimeScale = 0.5f;
        // At half speed 40 frames add 40 x 0.02 x 0.5 = 0.4 seconds of game time, or 20 steps on
        // top of 50.
        for (int i = 0; i < 40; i++) w.Frame(0.02f);
        Assert.Equal(70, p.fixedSteps);
    }

    [Fact]
    public void Delayed_calls_wait_for_game_time_and_freeze_while_paused()
    {
        var (w, j) = NewWorld();
        var p = w.Create("p").AddComponent<Probe>(); p.journal = j;
        p.Invoke("Ping", 0.5f);
        Assert.True(p.IsInvoking("Ping"));
        w.Clock.TimeScale = 0f;
        // Five real seconds pass, ten times the delay, without any game time.
        for (int i = 0; i < 100; i++) w.Frame(0.05f);
        Assert.DoesNotContain("ping", string.Join(",", j));
        w.Clock.TimeScale = 1f;
        // Nine frames reach 0.45 seconds, just short of the delay; the tenth brings the clock to
        // 0.5 and the call fires.
        for (int i = 0; i < 9; i++) w.Frame(0.05f);
        Assert.DoesNotContain(".ping", j);
        w.Frame(0.05f);
        Assert.Contains(".ping", j);
        Assert.False(p.IsInvoking("Ping"));
    }

    [Fact]
    public void Repeating_calls_fire_on_their_period_and_cancel_by_name()
    {
        var (w, j) = NewWorld();
        var p = w.Create("p").AddComponent<Probe>(); p.journal = j;
        p.InvokeRepeating("Ping", 0.1f, 0.2f);
        for (int i = 0; i < 60; i++) w.Frame(1f / 60f); // one second
        Assert.Equal(5, j.Count(x => x == ".ping")); // 0.1, 0.3, 0.5, 0.7, 0.9
        // Left running, the call would fire five more times in the next second, at 1.1, 1.3, 1.5,
        // 1.7 and 1.9.
        p.CancelInvoke("Ping");
        for (int i = 0; i < 60; i++) w.Frame(1f / 60f);
        Assert.Equal(5, j.Count(x => x == ".ping"));
    }

    [Fact]
    public void Routines_wait_on_game_time_then_real_time_which_runs_through_a_pause()
    {
        var (w, j) = NewWorld();
        var p = w.Create("p").AddComponent<Probe>(); p.journal = j;
        p.StartRoutine(p.Steps());
        Assert.Equal(new[] { ".r0" }, j);
        // One frame more than a second's worth leaves room for rounding in the sum of sixtieths.
        for (int i = 0; i < 61; i++) w.Frame(1f / 60f);
        Assert.Contains(".r1", j);
        // Stops game time once the routine is in its real-time wait, so r2 can be reached through
        // the real clock alone.
        w.Clock.TimeScale = 0f;
        for (int i = 0; i < 62; i++) w.Frame(1f / 60f);
        Assert.Contains(".r2", j);
    }

    [Fact]
    public void A_routine_ends_when_its_object_goes_inactive()
    {
        var (w, j) = NewWorld();
        var o = w.Create("p");
        var p = o.AddComponent<Probe>(); p.journal = j;
        var r = p.StartRoutine(p.Steps());
        o.SetActive(false);
        // Switching the object back on must not revive the routine; 200 frames are over three
        // seconds, far past its first wait.
        o.SetActive(true);
        for (int i = 0; i < 200; i++) w.Frame(1f / 60f);
        Assert.True(r.IsDone);
        Assert.DoesNotContain(".r1", j);
    }

    [Fact]
    public void Cloning_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        var (w, _) = NewWorld();
        var outside = w.Create("outside");
        var template = new SceneObject("t");
        var part = new SceneObject("part");
        part.SetParent(template, false);
        part.LocalPosition = new Vector3(1, 2, 3);
        var tp = template.AddComponent<Probe>();
        var partProbe = part.AddComponent<Probe>();
        tp.other = part;
        tp.buddy = partProbe;
        tp.list.Add(part);
        tp.list.Add(outside);
        // A reference to an object outside the copied tree, held by a component inside it, must
        // come through unchanged.
        partProbe.other = outside;

        var clone = w.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var cp = clone.GetComponent<Probe>()!;
        var clonePart = clone.Find("part")!;
        Assert.Same(clonePart, cp.other);
        Assert.Same(clonePart.GetComponent<Probe>(), cp.buddy);
        Assert.NotSame(tp.list, cp.list);
        Assert.Same(clonePart, cp.list[0]);
        Assert.Same(outside, cp.list[1]);
        Assert.Same(outside, clonePart.GetComponent<Probe>()!.other);
        // The part keeps its local (1, 2, 3) below a clone placed at (10, 0, 0), which adds up to
        // (11, 2, 3).
        Assert.Equal(new Vector3(11, 2, 3), clonePart.Position);
        Assert.True(cp.HasStarted == false && cp.IsActiveAndEnabled);
        Assert.False(tp.IsActiveAndEnabled); // the template stays inert
    }

    [Fact]
    public void Destroy_after_a_delay_and_a_scene_load_keep_persistent_roots()
    {
        var (w, _) = NewWorld();
        w.Scenes.Register("one", world => world.Create("sceneObject"));
        w.Scenes.Register("two", world => world.Create("other"));
        w.Scenes.LoadNow("one");
        var keep = w.Create("keep");
        w.KeepAcrossScenes(keep);
        var doomed = w.Create("doomed");
        w.Destroy(doomed, 0.5f);
        // 20 frames make 0.4 seconds, so the object still lives; six more reach 0.52 and pass the
        // 0.5 second delay.
        for (int i = 0; i < 20; i++) w.Frame(0.02f);
        Assert.False(doomed.IsDestroyed);
        for (int i = 0; i < 6; i++) w.Frame(0.02f);
        Assert.True(doomed.IsDestroyed);
        // Load is followed by a frame before the result is checked, unlike LoadNow above.
        w.Scenes.Load("two");
        w.Frame(0.02f);
        Assert.NotNull(w.FindObject("keep"));
        Assert.NotNull(w.FindObject("other"));
        Assert.Null(w.FindObject("sceneObject"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 200f, 30f)]
    [InlineData(45f, 90f, 0f)]
    [InlineData(0f, 270f, 350f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Compares rotations and not angles, as different angle triples can describe one rotation.
        // The absolute value is needed because q and -q turn a vector the same way.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEulerDegrees(q)}");
    }

    [Fact]
    public void World_placement_composes_parent_rotation_then_position()
    {
        var parent = new SceneObject("p") { LocalPosition = new Vector3(0, 0, 5), LocalEulerAngles = new Vector3(0, 90, 0) };
        var child = new SceneObject("c") { LocalPosition = new Vector3(0, 0, 1) };
        child.SetParent(parent, false);
        // yaw 90 turns +z into +x
        Assert.True(Vector3.Distance(new Vector3(1, 0, 5), child.Position) < 1e-4f, child.Position.ToString());
        // Detaching with true keeps the world placement, so the child's local position must change
        // from (0, 0, 1) to (1, 0, 5).
        child.SetParent(null, true);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 5), child.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(parent.Rotation, child.Rotation)) > 0.9999f);
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_frame()
    {
        var (w, j) = NewWorld();
        var log = new List<string>();
        // The sink is static and outlives the test, so the finally block must replace it even when
        // an assertion fails.
        Log.Sink = log.Add;
        try
        {
            w.Create("bad").AddComponent<Thrower>();
            var p = w.Create("good").AddComponent<Probe>(); p.journal = j;
            w.Frame(0.02f);
            Assert.Contains(".update", j);
            Assert.Contains(log, l => l.Contains("Thrower"));
        }
        finally { Log.Sink = line => Console.Error.WriteLine(line); }
    }

    sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
