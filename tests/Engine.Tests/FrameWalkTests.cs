/*
 * Tests how a frame walks the scene tree: the order of the fixed, update and late calls, and what
 * happens when the tree changes between or inside them. Small recording components write lines
 * such as "a.update" into a journal that the scene helper clears before each frame and returns
 * after it. A walker can carry one action for its next update, which lets a test change the tree
 * in mid-walk. After every frame run through the helper, the engine's stored call counts are
 * compared with a fresh count.
 */
using Dashling.Engine;

namespace Dashling.Engine.Tests;

/// <summary>Journals its start and frame calls; <see cref="onUpdate"/> runs inside its first update.</summary>
public sealed class Walker : Component
{
    /// <summary>
    /// Must be set before the component starts, as OnStart writes to it at once.
    /// </summary>
    public List<string> journal = null!;
    public string tag = "";
    public Action? onUpdate;
    protected internal override void OnStart() => journal.Add(tag + ".start");
    protected internal override void FixedUpdate() => journal.Add(tag + ".fixed");
    protected internal override void Update()
    {
        // Written before the action runs, so the call is recorded even if the action disables or
        // destroys this walker.
        journal.Add(tag + ".update");
        // The field is cleared before the call, so an action runs once and may arm this walker
        // again without being wiped.
        var a = onUpdate; onUpdate = null; a?.Invoke();
    }
    protected internal override void LateUpdate() => journal.Add(tag + ".late");
}

/// <summary>No frame calls of its own: only its start is journalled.</summary>
sealed class Still : Component
{
    public List<string> journal = null!;
    public string tag = "";
    protected internal override void OnStart() => journal.Add(tag + ".start");
}

/// <summary>Only a late call.</summary>
sealed class LateOnly : Component
{
    public List<string> journal = null!;
    public string tag = "";
    protected internal override void OnStart() => journal.Add(tag + ".start");
    protected internal override void LateUpdate() => journal.Add(tag + ".late");
}

/// <summary>
/// The frame walks call components in tree order, and what a call changes (activity, components, parents) shows in
/// the same walk exactly where the walk has not passed yet.
/// </summary>
public class FrameWalkTests
{
    // one fixed step per frame
    const float Dt = 0.02f;

    public sealed class Scene
    {
        public readonly World World = new(1);
        public readonly List<string> Journal = new();
        /// <summary>
        /// Keyed by the last part of the path, so names must differ across the whole tree, and a
        /// parent must be listed before its children.
        /// </summary>
        public readonly Dictionary<string, SceneObject> Objects = new();
        public readonly Dictionary<string, Walker> Walkers = new();

        /// <summary>Builds "name" or "parent/name" objects, each with a walker tagged by its name.</summary>
        public Scene(params string[] paths)
        {
            foreach (var path in paths)
            {
                int slash = path.LastIndexOf('/');
                string name = path[(slash + 1)..];
                // Without a slash the index is -1, and Math.Max makes the parent empty instead of
                // giving a negative range end. For "a/b/c" the name is "c", the parent "a/b", and
                // the key looked up next is "b".
                string parent = path[..Math.Max(slash, 0)];
                var o = World.Create(name, slash < 0 ? null : Objects[parent[(parent.LastIndexOf('/') + 1)..]]);
                Objects[name] = o;
                Walkers[name] = Walker(o, name);
            }
        }

        /// <summary>
        /// Sets the journal and tag before a frame can start the walker. It does not enter it in
        /// Walkers; the constructor does that for the ones it builds.
        /// </summary>
        public Walker Walker(SceneObject o, string tag)
        {
            var w = o.AddComponent<Walker>(); w.journal = Journal; w.tag = tag;
            return w;
        }

        /// <summary>
        /// Runs one whole frame and returns a copy, because the next call clears the journal. A
        /// wrong count fails here, before the caller checks the order.
        /// </summary>
        public string[] Frame()
        {
            Journal.Clear();
            World.Frame(Dt);
            CheckCounts(World);
            return Journal.ToArray();
        }

        /// <summary>Only the update walk's calls of the frame.</summary>
        public string[] Updates() => Frame().Where(s => s.EndsWith(".update", StringComparison.Ordinal)).ToArray();
    }

    [Fact]
    public void Each_walk_goes_in_tree_order_and_starts_quiet_components_where_they_stand()
    {
        var s = new Scene("a", "a/b", "a/b/c", "a/d", "e");
        var quiet = s.Objects["b"].AddComponent<Still>(); quiet.journal = s.Journal; quiet.tag = "q";
        var late = s.Objects["d"].AddComponent<LateOnly>(); late.journal = s.Journal; late.tag = "l";
        // The first walk starts components in their place, even those without a fixed call: q
        // after b's walker and before the child c, l after d's walker. Only then do the update and
        // late walks follow.
        Assert.Equal(new[]
        {
            "a.start", "a.fixed", "b.start", "b.fixed", "q.start", "c.start", "c.fixed", "d.start", "d.fixed", "l.start", "e.start", "e.fixed",
            "a.update", "b.update", "c.update", "d.update", "e.update",
            "a.late", "b.late", "c.late", "d.late", "l.late", "e.late",
        }, s.Frame());
        s.Objects["b"].SetSiblingIndex(1);
        Assert.Equal(new[] { "a.update", "d.update", "b.update", "c.update", "e.update" }, s.Updates());
    }

    /// <summary>
    /// Disabling b's own object keeps b, whose call is already running, but drops its child c.
    /// Moving e under a puts it where the walk has been, so it is missed now and comes second in
    /// the next frame. Moving c to the roots puts it behind e, so it is still called, last.
    /// </summary>
    public static TheoryData<string, Action<Scene>, string[], string[]> ChangesDuringACall => new()
    {
        // b's update changes the tree; what the rest of this frame's walk and the next frame's update walk call
        { "disable a later object", sc => sc.Objects["e"].SetActive(false), new[] { "a", "b", "c" }, new[] { "a", "b", "c" } },
        { "disable an own child", sc => sc.Objects["c"].SetActive(false), new[] { "a", "b", "e" }, new[] { "a", "b", "e" } },
        { "disable the caller's own object", sc => sc.Objects["b"].SetActive(false), new[] { "a", "b", "e" }, new[] { "a", "e" } },
        { "disable a later component", sc => sc.Walkers["e"].Enabled = false, new[] { "a", "b", "c" }, new[] { "a", "b", "c" } },
        { "destroy a later object", sc => sc.World.Destroy(sc.Objects["c"]), new[] { "a", "b", "e" }, new[] { "a", "b", "e" } },
        { "destroy an earlier component", sc => sc.Walkers["a"].DestroySelf(), new[] { "a", "b", "c", "e" }, new[] { "b", "c", "e" } },
        { "activate an earlier object", sc => sc.Objects["a"].SetActive(true), new[] { "b", "c", "e" }, new[] { "a", "b", "c", "e" } },
        { "activate a later object", sc => sc.Objects["e"].SetActive(true), new[] { "b", "c", "e" }, new[] { "b", "c", "e" } },
        { "enable a later component", sc => sc.Walkers["c"].Enabled = true, new[] { "a", "b", "c", "e" }, new[] { "a", "b", "c", "e" } },
        { "add to an earlier object", sc => sc.Walker(sc.Objects["a"], "a2"), new[] { "a", "b", "c", "e" }, new[] { "a", "a2", "b", "c", "e" } },
        { "add to a later object", sc => sc.Walker(sc.Objects["e"], "e2"), new[] { "a", "b", "c", "e", "e2" }, new[] { "a", "b", "c", "e", "e2" } },
        { "add below the caller", sc => sc.Walker(sc.World.Create("f", sc.Objects["b"]), "f"), new[] { "a", "b", "c", "f", "e" }, new[] { "a", "b", "c", "f", "e" } },
        { "move a later object under an earlier one", sc => sc.Objects["e"].SetParent(sc.Objects["a"]), new[] { "a", "b", "c" }, new[] { "a", "e", "b", "c" } },
        { "move an earlier object under a later one", sc => sc.Objects["a"].SetParent(sc.Objects["e"]), new[] { "a", "b", "c" }, new[] { "b", "c", "e", "a" } },
        { "move a later child out to the roots", sc => sc.Objects["c"].SetParent(null), new[] { "a", "b", "e", "c" }, new[] { "a", "b", "e", "c" } },
    };

    [Theory]
    [MemberData(nameof(ChangesDuringACall))]
    public void A_change_made_during_a_call_shows_where_the_walk_has_not_passed(string what, Action<Scene> change, string[] thisFrame, string[] nextFrame)
    {
        // a, b/c, b/d (no components), e; for the "earlier"/"later" cases some start switched off
        var s = new Scene("a", "b", "b/c", "e");
        s.World.Create("d", s.Objects["b"]);
        // These strings must match the row names exactly, or a row runs without its setup.
        if (what == "activate an earlier object") s.Objects["a"].SetActive(false);
        if (what == "activate a later object") { s.Objects["e"].SetActive(false); s.Objects["a"].SetActive(false); }
        if (what == "enable a later component") s.Walkers["c"].Enabled = false;
        // Starts the active walkers first, so the change falls in a second frame among running
        // components.
        s.Frame();
        s.Walkers["b"].onUpdate = () => change(s);
        var walked = s.Frame().Where(x => x.EndsWith(".update", StringComparison.Ordinal)).Select(x => x[..x.IndexOf('.')]);
        Assert.Equal(thisFrame, walked);
        // The action was cleared when it ran, so this frame shows the changed tree without
        // changing it again.
        Assert.Equal(nextFrame, s.Updates().Select(x => x[..x.IndexOf('.')]));
    }

    [Fact]
    public void A_component_added_during_the_updates_starts_in_the_next_frame_when_it_only_has_a_late_call()
    {
        var s = new Scene("a", "b");
        s.Frame();
        LateOnly? late = null;
        // The update walk has passed a by the time b runs, so the new component is not started
        // there, and the late walk leaves out what has not started. The next frame's first walk
        // starts it.
        s.Walkers["b"].onUpdate = () => { late = s.Objects["a"].AddComponent<LateOnly>(); late.journal = s.Journal; late.tag = "l"; };
        var frame = s.Frame();
        Assert.DoesNotContain("l.late", frame);
        Assert.DoesNotContain("l.start", frame);
        Assert.Equal(new[] { "l.start", "l.late" }, s.Frame().Where(x => x.StartsWith("l.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pooled_clones_and_reparented_trees_are_walked_from_where_they_are_now()
    {
        var s = new Scene("holder", "level");
        // Made outside the world, so the template's own walker is not called; the clone's is.
        var template = new SceneObject("t");
        var tw = template.AddComponent<Walker>(); tw.journal = s.Journal; tw.tag = "t";
        var quiet = new SceneObject("q");
        quiet.SetParent(template, false);
        quiet.AddComponent<Still>().journal = s.Journal;
        var pool = new ClonePools(s.World);
        var clone = pool.Take(template, s.Objects["level"]);
        // a clone gets a copy of each list: journal into the scene's
        clone.GetComponent<Walker>()!.journal = s.Journal;
        Assert.Equal(new[] { "holder.update", "level.update", "t.update" }, s.Updates());
        pool.Give(clone);
        s.Frame();
        Assert.Equal(new[] { "holder.update", "level.update" }, s.Updates());
        // The same object comes back, now under holder, so t is called before level. It still
        // writes to the scene's journal, set on it above.
        var again = pool.Take(template, s.Objects["holder"]);
        Assert.Same(clone, again);
        Assert.Equal(new[] { "holder.update", "t.update", "level.update" }, s.Updates());
        again.SetParent(s.Objects["level"]);
        Assert.Equal(new[] { "holder.update", "level.update", "t.update" }, s.Updates());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Counts_stay_true_through_random_changes_between_and_during_calls(int seed)
    {
        // The seed makes a failing run repeatable; adding or reordering rng calls changes the
        // whole sequence.
        var rng = new Random(seed);
        var s = new Scene();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        {
            // Parents come from objects already made, so no cycle can arise. About one later
            // object in three becomes a root.
            var o = s.World.Create("o" + i, objects.Count > 0 && rng.Next(3) > 0 ? objects[rng.Next(objects.Count)] : null);
            objects.Add(o);
            if (rng.Next(2) == 0) s.Walker(o, o.Name);
            if (rng.Next(3) == 0) o.AddComponent<Still>().journal = s.Journal;
        }
        void Change()
        {
            var live = objects.Where(o => !o.IsDestroyed).ToList();
            if (live.Count == 0) return;
            var o = live[rng.Next(live.Count)];
            switch (rng.Next(7))
            {
                case 0: o.SetActive(!o.ActiveSelf); break;
                case 1: if (o.GetComponent<Walker>() is { } w) w.Enabled = !w.Enabled; break;
                case 2: s.Walker(o, o.Name + "+"); break;
                // A move under itself or a descendant would close a loop, so such picks are
                // dropped. One in four of the remaining moves makes the object a root.
                case 3: { var p = live[rng.Next(live.Count)]; if (p != o && !p.IsChildOf(o)) o.SetParent(rng.Next(4) == 0 ? null : p); break; }
                case 4: if (rng.Next(4) == 0) s.World.Destroy(o); break;
                case 5: o.GetComponent<Walker>()?.DestroySelf(); break;
                // The clone itself joins the list but its children do not, so they are not picked
                // directly later.
                case 6: objects.Add(s.World.Instantiate(o, live[rng.Next(live.Count)])); break;
            }
        }
        for (int frame = 0; frame < 200; frame++)
        {
            for (int k = rng.Next(3); k > 0; k--) Change();
            // Change can add to objects, which must not happen during this enumeration; the armed
            // actions run later, inside Frame.
            foreach (var w in objects.Where(o => !o.IsDestroyed).SelectMany(o => o.Components.OfType<Walker>()))
                if (rng.Next(5) == 0) w.onUpdate = Change;
            // The check is in here: Frame compares the counts once the walks are done.
            s.Frame();
        }
    }

    /// <summary>The walk counts every object keeps match a count from scratch of what each walk would call.</summary>
    static void CheckCounts(World w)
    {
        foreach (var r in w.Roots) Check(r);

        static (int, int, int) Check(SceneObject o)
        {
            int f = 0, u = 0, l = 0;
            foreach (var c in o.Components)
            {
                if (!c.live) continue;
                // A component that has not started counts for the fixed and update walks whatever
                // hooks it has, as either can start it, but not for the late walk. A new LateOnly
                // is (1, 1, 0) and becomes (0, 0, 1) once started.
                if (!c.started) { f++; u++; continue; }
                if (c.hooks!.FixedUpdate) f++;
                if (c.hooks.Update) u++;
                if (c.hooks.LateUpdate) l++;
            }
            // own covers this object's components alone, so it is compared before the children are
            // added.
            Assert.Equal((f, u, l), (o.own[0], o.own[1], o.own[2]));
            foreach (var k in o.Children)
            {
                var (kf, ku, kl) = Check(k);
                f += kf; u += ku; l += kl;
            }
            // due covers the whole subtree: a parent with one started Walker and a child with one
            // started LateOnly has own (1, 1, 1) and due (1, 1, 2).
            Assert.Equal((f, u, l), (o.due[0], o.due[1], o.due[2]));
            return (f, u, l);
        }
    }
}
