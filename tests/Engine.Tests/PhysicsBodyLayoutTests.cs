/*
 * Checks that physics notices changes to the scene without being told about them. The first class
 * changes which Body a collider belongs to and expects contacts to follow at the next step. The
 * second changes a wall between two raycasts and expects the second ray to see it with no step
 * between. Both run the same pattern over an enum of changes: set up, assert the state before,
 * apply one change in a switch, assert the state after. A new enum value needs a switch case and a
 * data row.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Engine.Tests.PhysicsKit;

namespace Dashling.Engine.Tests;

/// <summary>A collider's body is found again at the step after anything that could change it.</summary>
public class PhysicsBodyLayoutTests
{
    public enum Change { AddOwnBody, EnableOwnBody, DisableOwnBody, DestroyOwnBody, MoveOutOfTheBody, MoveIntoTheBody }

    /// <summary>
    /// Colliders of the same body do not touch each other, so the overlap counts as a contact only
    /// while b belongs to another body than a. An enabled body on b's own object takes precedence
    /// over the one on root; without it, b falls back to root's as long as it is below root.
    /// </summary>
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
        // The boxes are half a unit apart and overlap throughout. For MoveIntoTheBody, b starts
        // outside root and so has no body at all, which also counts as different from a's.
        var b = Box(w, "b", new Vector3(0, 0, 0.5f), parent: change == Change.MoveIntoTheBody ? null : root);
        // Null for the changes that start without an own body; the switch uses it only in the
        // cases that created one.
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
            // The root stands at the origin, so b's local and world positions agree and
            // reparenting does not disturb the overlap.
            case Change.MoveOutOfTheBody: b.Object.SetParent(null); break;
            case Change.MoveIntoTheBody: b.Object.SetParent(root); break;
        }
        Step(w);
        Assert.Equal(after, w.Physics.AreTouching(a, b));
        // Ties the contact to its cause: the two touch exactly when their attached bodies differ.
        Assert.Equal(w.Physics.AreTouching(a, b), a.AttachedBody != b.AttachedBody);
    }

    /// <summary>
    /// The clone has a body of its own, so it touches the trigger although it sits below root.
    /// Switching that body off joins it to root's and ends the contact. Taking it from the pool
    /// again must undo the switch, or the contact would not return.
    /// </summary>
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
        // The same instance has to come back; a fresh clone would have its body enabled anyway and
        // would prove nothing about resetting.
        Assert.Same(clone, pools.Take(template, root));
        Step(w);
        Assert.True(w.Physics.AreTouching(a, cb));
    }
}

/// <summary>Back-to-back queries with no step between them see every change made between them.</summary>
public class PhysicsQuerySyncTests
{
    public enum Change { None, MoveWall, MoveWallsParent, GrowWall, ShiftCentre, DisableWall, AddWall, DeactivateWall }

    /// <summary>
    /// The near face gives the distance: the wall moved to 8 is hit at 7.5, grown to size 2 at 4 -
    /// 1 = 3, and with its centre shifted by 1 at 4.5. Moving the parent by -2 gives 1.5. The added
    /// wall at 2 is also hit at 1.5, as the nearer of two. A distance of -1 stands for no hit.
    /// </summary>
    [Theory]
    // the ray along +z from the origin: distance before the change is 3.5 (a unit wall at z = 4)
    [InlineData(Change.None, 3.5f)]
    [InlineData(Change.MoveWall, 7.5f)]
    [InlineData(Change.MoveWallsParent, 1.5f)]
    [InlineData(Change.GrowWall, 3f)]
    [InlineData(Change.ShiftCentre, 4.5f)]
    [InlineData(Change.DisableWall, -1f)]
    [InlineData(Change.DeactivateWall, -1f)]
    [InlineData(Change.AddWall, 1.5f)]
    public void A_query_after_a_change_sees_it(Change change, float distance)
    {
        var w = new World();
        var lane = w.Create("lane");
        var wall = Box(w, "wall", new Vector3(0, 0, 4), parent: lane);
        Step(w);
        // This first query matters beyond its result: anything physics keeps from it must not be
        // reused after the change.
        Assert.True(w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.All, out var hit));
        Assert.Equal(3.5f, hit.Distance);

        switch (change)
        {
            case Change.MoveWall: wall.Object.LocalPosition = new Vector3(0, 0, 8); break;
            case Change.MoveWallsParent: lane.Position = new Vector3(0, 0, -2); break;
            case Change.GrowWall: wall.Size = new Vector3(2, 2, 2); break;
            case Change.ShiftCentre: wall.Center = new Vector3(0, 0, 1); break;
            case Change.DisableWall: wall.Enabled = false; break;
            case Change.DeactivateWall: wall.Object.SetActive(false); break;
            case Change.AddWall: Box(w, "near", new Vector3(0, 0, 2)); break;
        }
        // No Step comes before this call, so the query itself has to pick up the change.
        bool any = w.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, LayerMask.All, out hit);
        Assert.Equal(distance >= 0f, any);
        if (any) Assert.Equal(distance, hit.Distance);
    }
}
