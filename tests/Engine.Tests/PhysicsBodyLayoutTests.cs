using System.Numerics;
using Dashling.Engine;
using static Dashling.Engine.Tests.PhysicsKit;

namespace Dashling.Engine.Tests;

/// <summary>A collider's body is found again at the step after anything that could change it.</summary>
public class PhysicsBodyLayoutTests
{
    public enum Change { AddOwnBody, EnableOwnBody, DisableOwnBody, DestroyOwnBody, MoveOutOfTheBody, MoveIntoTheBody }

    [Theory]
    // b overlaps the trigger a, which is part of the kinematic body "root"; touching before and after the change
    [InlineData(Change.AddOwnBody, false, true)]
    [InlineData(Change.EnableOwnBody, false, true)]
    [InlineData(Change.DisableOwnBody, true, false)]
    [InlineData(Change.DestroyOwnBody, true, false)]
    [InlineData(Change.MoveOutOfTheBody, false, true)]
    [InlineData(Change.MoveIntoTheBody, true, false)]
    public void Contacts_follow_a_change_of_body_at_the_next_step(Change change, bool before, bool after)
    {
        var w = new World();
        var root = w.Create("root");
        Kinematic(root);
        var a = Box(w, "a", Vector3.Zero, trigger: true, parent: root);
        var b = Box(w, "b", new Vector3(0, 0, 0.5f), parent: change == Change.MoveIntoTheBody ? null : root);
        Body? own = change is Change.EnableOwnBody or Change.DisableOwnBody or Change.DestroyOwnBody ? Kinematic(b.Object) : null;
        if (change == Change.EnableOwnBody) own!.Enabled = false;
        Step(w, 2);
        Assert.Equal(before, w.Physics.AreTouching(a, b));

        switch (change)
        {
            case Change.AddOwnBody: Kinematic(b.Object); break;
            case Change.EnableOwnBody: own!.Enabled = true; break;
            case Change.DisableOwnBody: own!.Enabled = false; break;
            case Change.DestroyOwnBody: own!.DestroySelf(); break;
            case Change.MoveOutOfTheBody: b.Object.SetParent(null); break;
            case Change.MoveIntoTheBody: b.Object.SetParent(root); break;
        }
        Step(w);
        Assert.Equal(after, w.Physics.AreTouching(a, b));
        Assert.Equal(w.Physics.AreTouching(a, b), a.AttachedBody != b.AttachedBody);
    }

    [Fact]
    public void A_pooled_clone_taken_again_finds_its_body_as_its_template_left_it()
    {
        var w = new World();
        var root = w.Create("root");
        Kinematic(root);
        var a = Box(w, "a", Vector3.Zero, trigger: true, parent: root);
        var template = new SceneObject("t");
        template.LocalPosition = new Vector3(0, 0, 0.5f);
        template.AddComponent<BoxCollider>();
        var body = template.AddComponent<Body>();
        body.IsKinematic = true;
        var pools = new ClonePools(w);
        var clone = pools.Take(template, root);
        var cb = clone.GetComponent<BoxCollider>()!;
        Step(w);
        Assert.True(w.Physics.AreTouching(a, cb));
        // switched off while it lived: a clone taken again starts with the template's switch
        clone.GetComponent<Body>()!.Enabled = false;
        Step(w);
        Assert.False(w.Physics.AreTouching(a, cb));
        pools.Give(clone);
        Step(w);
        Assert.Same(clone, pools.Take(template, root));
        Step(w);
        Assert.True(w.Physics.AreTouching(a, cb));
    }
}
