/*
 * Checks that a scene object taken again from a clone pool behaves like a new copy of its
 * template, and that pools keep their limits. Rig supplies a UiKit, pools on its world and a panel
 * template that is not added to that world; tests take clones under the canvas, advance the kit's
 * frames and give them back. Wear dirties a clone in many ways, and AssertSameState then compares
 * it with a fresh one. The nested Probe and Counter keep tallies that outlive a give-back, so work
 * left over from an earlier life shows up. The allocation tests depend on a warm-up before the
 * measured part.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

public class ClonePoolTests
{
    /// <summary>Counts its lifecycle calls and keeps a value play changes; it starts a delayed call and a routine.</summary>
    sealed class Probe : Component
    {
        /// <summary>
        /// These tallies are not touched by OnReuse, so they add up over the lives of one object:
        /// after a second take, creates is 1 and enables is 2. Inside this class the name Probe
        /// means this nested type and hides the one declared in the namespace.
        /// </summary>
        public int creates, enables, starts, fired;
        public int hits;
        protected internal override void OnCreate() => creates++;
        protected internal override void OnEnable() => enables++;
        protected internal override void OnStart() => starts++;
        public void Fire() => fired++;
        /// <summary>
        /// Takes the template's value, or 0 without a template, so the 7 that Wear stores must be
        /// gone after reuse.
        /// </summary>
        protected internal override void OnReuse(Component? template) => hits = ((Probe?)template)?.hits ?? 0;
    }

    sealed class Counter : Component
    {
        /// <summary>
        /// Nothing resets this on reuse. A test therefore compares it with its own earlier value
        /// and not with zero.
        /// </summary>
        public int ticks;
        /// <summary>
        /// Endless on purpose: the routine can stop only from outside, which makes a survivor of a
        /// give-back visible as a rising count.
        /// </summary>
        public System.Collections.IEnumerator Tick() { while (true) { ticks++; yield return null; } }
    }

    const float Dt = 1f / 60f;

    /// <summary>A panel: an element with a body, a bar, a label, an animator that fades and fills, a hidden badge and a probe.</summary>
    static SceneObject PanelTemplate()
    {
        var t = new SceneObject("Panel") { LocalPosition = new Vector3(10, 20, 0), LocalScale = new Vector3(1, 1, 1) };
        var e = t.AddComponent<UiElement>();
        e.Place(0.5f, 1f, 0, -40, 200, 60);
        t.AddComponent<UiPanelBody>();
        var bar = new SceneObject("Bar");
        bar.SetParent(t, false);
        var img = bar.AddComponent<UiImage>();
        img.Color = new Color4(0.2f, 0.4f, 0.9f);
        img.FillAmount = 1f;
        var text = new SceneObject("Text");
        text.SetParent(t, false);
        text.AddComponent<UiLabel>().Text = "+1";
        var badge = new SceneObject("Badge");
        badge.SetParent(t, false);
        // Starts inactive while its siblings are active; Wear flips both Badge and Text, so a
        // reset must restore each flag to its own template value and not simply activate the
        // children.
        badge.SetActive(false);
        var open = new AnimationClip("Open", 0.3f);
        // The track ends at 0.5 while the image starts at 1, so a bar that has played Open can be
        // told from an untouched one.
        open.Track("Bar", TrackTarget.Property, "fill").Key(0f, 0f).Key(0.3f, 0.5f);
        open.Track("", TrackTarget.LocalScale).Key(0f, 0.2f, 0.2f, 1f).Key(0.3f, 1.5f, 1.5f, 1f);
        var anim = t.AddComponent<Animator>();
        anim.AddState(open);
        // Go leads to Open even though a new animator has no current state; a clone that gets no
        // trigger stays at null.
        anim.AddTransition(null, "Go", "Open");
        t.AddComponent<Probe>();
        t.AddComponent<Counter>();
        var model = new SceneObject("Model");
        model.SetParent(t, false);
        // Clones share this material instance until one asks for its own, and a reused clone must
        // point at the shared one again.
        model.AddComponent<MeshRenderer>().Material = new Material("shared", Color4.White);
        return t;
    }

    static (UiKit kit, ClonePools pools, SceneObject template) Rig()
    {
        var k = new UiKit();
        return (k, new ClonePools(k.World), PanelTemplate());
    }

    /// <summary>Everything a life of a panel may change: moved, scaled, coloured, written, animated, pushed, with calls pending.</summary>
    static void Wear(UiKit k, SceneObject clone)
    {
        clone.LocalPosition = new Vector3(99, 99, 0);
        clone.Find("Badge")!.SetActive(true);
        clone.Find("Text")!.SetActive(false);
        var img = clone.Find("Bar")!.GetComponent<UiImage>()!;
        img.Color = Color4.Green;
        img.Texture = new Texture("tex", 1, 1, new byte[4]);
        clone.Find("Text")!.GetComponent<UiLabel>()!.SetNumber(42);
        clone.Find("Text")!.GetComponent<UiLabel>()!.Color = Color4.Black;
        clone.GetComponent<UiElement>()!.Tint = new Color4(1, 1, 1, 0.2f);
        // The colour has to go through UniqueMaterial. Written to the shared material, it would
        // also change the template and the fresh clone used for comparison.
        clone.Find("Model")!.GetComponent<MeshRenderer>()!.UniqueMaterial().Color = Color4.Black;
        clone.GetComponent<UiPanelBody>()!.Velocity = new Vector2(0, 300);
        var anim = clone.GetComponent<Animator>()!;
        anim.SetTrigger("Go");
        anim.Speed = 3f;
        var probe = clone.GetComponent<Probe>()!;
        probe.hits = 7;
        // Leaves a call pending across the give-back; it is due a full second later, well after
        // the few frames run here.
        probe.Invoke(nameof(Probe.Fire), 1f);
        var counter = clone.GetComponent<Counter>()!;
        counter.StartRoutine(counter.Tick());
        // These frames let the trigger start Open and let the animation, the velocity and the
        // routine act on the clone before it is handed back.
        for (int i = 0; i < 5; i++) k.Frame();
        // No frame follows, so this trigger and the delayed call below are still waiting when the
        // clone is parked. A reuse that forgot to clear them would act on them in its next life.
        anim.SetTrigger("Go");
        clone.GetComponent<Probe>()!.Invoke(nameof(Probe.Fire), 0.5f);
    }

    [Fact]
    public void AReusedCloneStartsAsAFreshCloneWould()
    {
        var (k, pools, template) = Rig();
        var first = pools.Take(template, k.Canvas.Object);
        // Gives the first life its OnStart, without which the later count of 2 starts could not be
        // reached.
        k.Frame();
        Wear(k, first);
        pools.Give(first);
        // Parking takes effect inside Give: the clone is inactive and under the holder before
        // another frame runs.
        Assert.False(first.ActiveSelf);
        Assert.Same(pools.Holder, first.Parent);

        var again = pools.Take(template, k.Canvas.Object);
        // Made after the reused clone but before the next frame, so both are compared before any
        // update can move them apart.
        var fresh = k.World.Instantiate(template, k.Canvas.Object);
        Assert.Same(first, again);
        Assert.Same(k.Canvas.Object, again.Parent);
        AssertSameState(fresh, again);

        var probe = again.GetComponent<Probe>()!;
        // One creation and two enables show that the object was kept and went through a second
        // life; HasStarted is false again so that OnStart will run once more.
        Assert.Equal(1, probe.creates);
        Assert.Equal(2, probe.enables);
        Assert.False(probe.HasStarted);
        // Read before the frames below, since the count carries over from the first life. Any rise
        // from here could only come from the old routine.
        int ticks = again.GetComponent<Counter>()!.ticks;
        // Gives the old calls, set for 1 and 0.5 seconds, time to fire if they had survived the
        // give-back.
        for (int i = 0; i < 90; i++) k.Frame();
        // a new life: started again; the calls and the routine of the old one are gone
        Assert.Equal(2, probe.starts);
        Assert.Equal(0, probe.fired);
        Assert.Equal(ticks, again.GetComponent<Counter>()!.ticks);
        Assert.Null(again.GetComponent<Animator>()!.CurrentState);
    }

    /// <summary>
    /// Both objects must come from the same template and be compared before a frame runs. It looks
    /// at what Wear changes, taking the fresh clone as the expected side, so a new kind of change
    /// in Wear needs a matching check here.
    /// </summary>
    static void AssertSameState(SceneObject fresh, SceneObject reused)
    {
        Assert.Equal(fresh.Name, reused.Name);
        Assert.Equal(fresh.LocalPosition, reused.LocalPosition);
        Assert.Equal(fresh.LocalScale, reused.LocalScale);
        Assert.Equal(fresh.ActiveSelf, reused.ActiveSelf);
        Assert.Equal(fresh.ChildCount, reused.ChildCount);
        // Goes through direct children by index, so a changed order fails as well as a changed
        // name or active flag.
        for (int i = 0; i < fresh.ChildCount; i++)
        {
            Assert.Equal(fresh.GetChild(i).Name, reused.GetChild(i).Name);
            Assert.Equal(fresh.GetChild(i).ActiveSelf, reused.GetChild(i).ActiveSelf);
        }
        var fi = fresh.Find("Bar")!.GetComponent<UiImage>()!;
        var ri = reused.Find("Bar")!.GetComponent<UiImage>()!;
        Assert.Equal(fi.Color, ri.Color);
        Assert.Equal(fi.FillAmount, ri.FillAmount);
        Assert.Same(fi.Texture, ri.Texture);
        var fl = fresh.Find("Text")!.GetComponent<UiLabel>()!;
        var rl = reused.Find("Text")!.GetComponent<UiLabel>()!;
        Assert.Equal(fl.Text, rl.Text);
        Assert.Equal(fl.Color, rl.Color);
        Assert.Equal(fresh.GetComponent<UiElement>()!.Tint, reused.GetComponent<UiElement>()!.Tint);
        Assert.Equal(fresh.GetComponent<UiElement>()!.AnchoredPosition, reused.GetComponent<UiElement>()!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, reused.GetComponent<UiPanelBody>()!.Velocity);
        // Compared by reference: a private copy with equal colours would still be a failure.
        Assert.Same(fresh.Find("Model")!.GetComponent<MeshRenderer>()!.Material, reused.Find("Model")!.GetComponent<MeshRenderer>()!.Material);
        var fa = fresh.GetComponent<Animator>()!;
        var ra = reused.GetComponent<Animator>()!;
        Assert.Equal(fa.CurrentState, ra.CurrentState);
        Assert.Equal(fa.Speed, ra.Speed);
        Assert.Equal(fa.StateTime, ra.StateTime);
        Assert.False(ra.IsTriggerSet("Go"));
        // Zero is the template's value, handed over by Probe.OnReuse in place of the 7 from Wear.
        Assert.Equal(0, reused.GetComponent<Probe>()!.hits);
        Assert.False(reused.GetComponent<Probe>()!.IsInvoking());
    }

    [Fact]
    public void AReusedCloneAnimatesAndPlaysItsParticlesAsAFreshOne()
    {
        var (k, pools, template) = Rig();
        // The emitter must join the template before the first take, because clones copy the tree
        // as it is at that moment.
        var sparks = new SceneObject("Sparks");
        sparks.SetParent(template, false);
        sparks.AddComponent<ParticleSystem>().EmissionRate = 100f;
        var a = pools.Take(template, k.Canvas.Object);
        for (int i = 0; i < 10; i++) k.Frame();
        pools.Give(a);
        var b = pools.Take(template, k.Canvas.Object);
        Assert.Same(a, b);
        // No frame has run since the take, so a count above zero would be particles left from the
        // first life.
        Assert.Equal(0, b.Find("Sparks")!.GetComponent<ParticleSystem>()!.ParticleCount);
        b.GetComponent<Animator>()!.SetTrigger("Go");
        for (int i = 0; i < 30; i++) k.Frame();
        Assert.Equal("Open", b.GetComponent<Animator>()!.CurrentState);
        // The value of the last key in Open. Reaching it shows that the animator of a reused clone
        // still drives that clone's own bar.
        Assert.Equal(0.5f, b.Find("Bar")!.GetComponent<UiImage>()!.FillAmount, 3);
        Assert.True(b.Find("Sparks")!.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }

    [Fact]
    public void ParkedClonesAreInactiveUnderTheHolderAndAFullPoolDestroys()
    {
        var (k, pools, template) = Rig();
        // Sets the limit on parked clones to 2; the three clones taken next may all be out at
        // once, and the limit bites when they return.
        pools.For(template, 2);
        var taken = new[] { pools.Take(template, k.Canvas.Object), pools.Take(template, k.Canvas.Object), pools.Take(template, k.Canvas.Object) };
        k.Frame();
        // Given back in array order, so the first two fill the pool and taken[2] is the one
        // destroyed.
        foreach (var c in taken) pools.Give(c);
        k.Frame();
        Assert.Equal(2, pools.For(template).ParkedCount);
        Assert.True(taken[2].IsDestroyed);
        Assert.Equal(2, pools.Holder.ChildCount);
        Assert.Equal(0, k.Canvas.Object.ChildCount);
        for (int i = 0; i < 2; i++) Assert.False(pools.Holder.GetChild(i).ActiveInHierarchy);
        // given twice: parked once
        pools.Give(taken[0]);
        Assert.Equal(2, pools.For(template).ParkedCount);
        // an object no pool made is destroyed
        var other = k.World.Instantiate(template, k.Canvas.Object);
        pools.Give(other);
        // Holds without a frame in between: an object is marked as destroyed during Give itself.
        Assert.True(other.IsDestroyed);
    }

    [Fact]
    public void DelayedGiveBackRunsOnGameTimeAndAReuseBeforeItIsNotTakenAway()
    {
        var (k, pools, template) = Rig();
        var a = pools.Take(template, k.Canvas.Object);
        pools.Give(a, 0.3f);
        // With the scale at 0 the 30 frames add no game time, so the 0.3 second give-back must not
        // come due until the scale returns to 1.
        k.World.Clock.TimeScale = 0f;
        for (int i = 0; i < 30; i++) k.Frame();
        Assert.True(a.ActiveSelf);
        k.World.Clock.TimeScale = 1f;
        for (int i = 0; i < 30; i++) k.Frame();
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, pools.For(template).ParkedCount);

        var b = pools.Take(template, k.Canvas.Object);
        // Two give-backs for one life: the immediate one parks b, and the take below starts a new
        // life while the delayed one was still outstanding. That late one must not park c, which
        // is the same object.
        pools.Give(b, 0.3f);
        pools.Give(b);
        var c = pools.Take(template, k.Canvas.Object);
        Assert.Same(b, c);
        for (int i = 0; i < 40; i++) k.Frame();
        Assert.True(c.ActiveSelf);
    }

    [Fact]
    public void ACloneThatChangedShapeOrWasDestroyedIsReplaced()
    {
        var (k, pools, template) = Rig();
        var a = pools.Take(template, k.Canvas.Object);
        // An added child means the tree no longer matches the template, so the clone cannot be
        // reset to it; the next take must deliver another object and a is destroyed.
        k.World.Create("Extra", a);
        pools.Give(a);
        var b = pools.Take(template, k.Canvas.Object);
        Assert.NotSame(a, b);
        Assert.True(a.IsDestroyed);
        Assert.Null(b.Find("Extra"));

        pools.Give(b);
        // Takes the parked b down with the holder. The pool must then skip the dead clone it still
        // had parked and, at the next give, use a holder that is alive.
        k.World.Destroy(pools.Holder);
        k.Frame();
        var c = pools.Take(template, k.Canvas.Object);
        Assert.NotSame(b, c);
        Assert.False(c.IsDestroyed);
        pools.Give(c);
        Assert.Same(pools.Holder, c.Parent);
        Assert.False(pools.Holder.IsDestroyed);
    }

    [Fact]
    public void GiveBackWithinParksThePooledClonesBelowARoot()
    {
        var (k, pools, template) = Rig();
        var hero = k.World.Create("Hero");
        var bone = k.World.Create("Bone", hero);
        // Sits two levels below hero, so the search has to go deeper than direct children.
        var gear = pools.Take(template, bone);
        var own = k.World.Create("Own", hero);
        pools.GiveBackWithin(hero);
        Assert.Same(pools.Holder, gear.Parent);
        // Own came from the world and not from a pool, so it stays where it was.
        Assert.Same(hero, own.Parent);
        Assert.Equal(0, bone.ChildCount);
    }

    [Fact]
    public void APooledTakeAndGiveBackAllocateNothingAfterWarmUp()
    {
        var (k, pools, template) = Rig();
        // Two clones are out at a time and three are made in advance, so the takes should not need
        // to build another.
        pools.Prefill(template, 3);
        // Runs the same steps as the measured loop, so one-time costs such as compiling methods
        // and growing buffers are paid here. A step added to one loop belongs in the other too.
        for (int round = 0; round < 3; round++)
        {
            var a = pools.Take(template, k.Canvas.Object);
            var b = pools.Take(template, new Vector3(1, 2, 3), Quaternion.Identity, k.Canvas.Object);
            a.GetComponent<Animator>()!.SetTrigger("Go");
            k.Frame();
            pools.Give(a);
            pools.Give(b, 0.05f);
            k.Frame(); k.Frame(); k.Frame(); k.Frame();
        }
        // Counts bytes allocated by this thread alone, so the test covers work done on the calling
        // thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 10; round++)
        {
            var a = pools.Take(template, k.Canvas.Object);
            var b = pools.Take(template, new Vector3(1, 2, 3), Quaternion.Identity, k.Canvas.Object);
            a.GetComponent<Animator>()!.SetTrigger("Go");
            k.Frame();
            pools.Give(a);
            pools.Give(b, 0.05f);
            k.Frame(); k.Frame(); k.Frame(); k.Frame();
        }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spent);
        // Thirteen rounds with two takes each make 26 takes, served by the three prefilled clones.
        Assert.Equal(3, pools.For(template).Made);
    }

    [Fact]
    public void AWarmedAnimatorsFirstPlaysAllocateNothing()
    {
        var k = new UiKit();
        var t = PanelTemplate();
        // The event calls Probe.Fire halfway through the 0.2 second clip, bringing the event path
        // into the measurement.
        var shut = new AnimationClip("Shut", 0.2f).Event(0.1f, nameof(Probe.Fire));
        shut.Track("Bar", TrackTarget.Property, "alpha").Key(0f, 1f).Key(0.2f, 0f);
        t.GetComponent<Animator>()!.AddState(shut);
        // the same plays once on another clone, so that only the clone's own first plays are measured
        PlayBoth(k, k.World.Instantiate(t, k.Canvas.Object), true);
        var clone = k.World.Instantiate(t, k.Canvas.Object);
        // Warm and the first frame come before the reading, which keeps the clone's preparation
        // and its first lifecycle calls out of the measured bytes.
        clone.GetComponent<Animator>()!.Warm();
        k.Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayBoth(k, clone, false);
        // The second reading is taken while the arguments are evaluated, so whatever Assert itself
        // allocates does not count.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the event really ran; an animation that did nothing would also allocate
        // nothing.
        Assert.Equal(1, clone.GetComponent<Probe>()!.fired);
    }

    /// <summary>
    /// Plays Open, then fades into Shut before letting it run. Both callers must share this
    /// sequence, since the first call with warm set prepares the code that the second one measures.
    /// </summary>
    static void PlayBoth(UiKit k, SceneObject clone, bool warm)
    {
        var anim = clone.GetComponent<Animator>()!;
        if (warm) { anim.Warm(); for (int i = 0; i < 30; i++) k.Frame(); }
        anim.Play("Open");
        for (int i = 0; i < 5; i++) k.Frame();
        anim.CrossFade("Shut", 0.05f);
        for (int i = 0; i < 20; i++) k.Frame();
    }

    sealed class Trail : Component
    {
        /// <summary>
        /// Left empty with room for 16. A copy built from the items alone would have capacity 0 and
        /// would reallocate at 4, 8 and 16 as steps are added.
        /// </summary>
        public List<Vector3> steps = new(16);
    }

    [Fact]
    public void AClonesListsKeepTheTemplatesCapacitySoTheyDoNotGrowInPlay()
    {
        var w = new World();
        var t = new SceneObject("Chaser");
        t.AddComponent<Trail>();
        var clone = w.Instantiate(t);
        var trail = clone.GetComponent<Trail>()!;
        Assert.NotSame(t.GetComponent<Trail>()!.steps, trail.steps);
        Assert.Equal(16, trail.steps.Capacity);
    }
}
