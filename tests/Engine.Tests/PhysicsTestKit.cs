/*
 * Shared helpers for the physics tests: short builders for colliders and bodies, a logger that
 * turns trigger calls into text, a component that moves a body, and a way to advance the world
 * step by step. A test builds its objects first, attaches a logger with a list it owns, then calls
 * Step and reads the list.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Engine.Tests;

/// <summary>Writes every trigger call it gets into a shared log as "object: kind other @step".</summary>
sealed class TriggerLog : Component
{
    /// <summary>
    /// Owned by the test and usually shared by several loggers, so the lines show the order of
    /// calls across objects. While null, calls are dropped.
    /// </summary>
    public List<string>? Sink;

    void Add(string kind, Collider other) =>
        Sink?.Add($"{Name}: {kind} {other.Name} @{World.Clock.FixedStepCount}");

    protected internal override void OnTriggerEnter(Collider other) => Add("enter", other);
    protected internal override void OnTriggerStay(Collider other) => Add("stay", other);
    protected internal override void OnTriggerExit(Collider other) => Add("exit", other);
}

/// <summary>Moves its body by a fixed delta through MovePosition in every fixed step.</summary>
sealed class StepMover : Component
{
    public Vector3 Delta;
    protected internal override void FixedUpdate()
    {
        // A Body must be present by the first fixed step, or the next line fails on null.
        var b = GetComponent<Body>()!;
        b.MovePosition(b.Position + Delta);
    }
}

static class PhysicsKit
{
    /// <summary>One frame of exactly one fixed step.</summary>
    public static void Step(World w, int steps = 1)
    {
        for (int i = 0; i < steps; i++) w.Frame(w.Clock.FixedDeltaTime);
    }

    /// <summary>
    /// The position is local to the parent when one is given. A null size means a unit cube.
    /// </summary>
    public static BoxCollider Box(World w, string name, Vector3 pos, Vector3? size = null, bool trigger = false, SceneObject? parent = null)
    {
        var o = w.Create(name, parent);
        o.LocalPosition = pos;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size ?? Vector3.One;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(World w, string name, Vector3 pos, float radius, bool trigger = false)
    {
        var o = w.Create(name);
        o.LocalPosition = pos;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static Body Kinematic(SceneObject o)
    {
        var b = o.AddComponent<Body>();
        b.IsKinematic = true;
        return b;
    }

    public static TriggerLog Log(SceneObject o, List<string> sink)
    {
        var l = o.AddComponent<TriggerLog>();
        l.Sink = sink;
        return l;
    }
}
