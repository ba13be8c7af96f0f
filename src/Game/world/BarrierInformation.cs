using Dashling.Engine;

namespace Dashling.Game;

/// <summary>How a contact of the hero with a barrier is judged.</summary>
public enum TypeBarrier
{
    normal = 0,
    alwaysFall = 1,
    neverFall = 2,
    slowSpeed = 3,
}

/// <summary>Which crash the hero plays when a barrier ends the run.</summary>
public enum TypeFalling
{
    /// <summary>The hero falls forwards (aniDieFront).</summary>
    front = 0,
    /// <summary>The hero falls backwards (aniDieBack).</summary>
    back = 1,
    /// <summary>The hero falls backwards out of the scene (aniDieBackScene).</summary>
    backScene = 2,
    /// <summary>The chaser catches the hero (aniDieCatch).</summary>
    policeCatch = 3,
}

/// <summary>
/// Facts about one collider of a barrier, read when the hero touches it.
/// Designer: put one on every collider object of a barrier and set
/// <see cref="typeBarrier"/>, <see cref="typeFalling"/>, <see cref="supportSkis"/> (a wall the board can ride along),
/// <see cref="isWallLeft"/>/<see cref="isWallRight"/> for side walls, <see cref="neverDestroy"/> for pieces the
/// power-ups must not clear away (ramps, roofs the hero runs on), and <see cref="parentBarrier"/> when the object to
/// hide on clearing is not the collider's own object (usually the barrier's root, the one with the BarrierController).
/// </summary>
public sealed class BarrierInformation : Component
{
    public bool supportSkis;
    public TypeBarrier typeBarrier = TypeBarrier.normal;
    public TypeFalling typeFalling = TypeFalling.back;
    public bool isWallLeft, isWallRight;
    public bool neverDestroy;
    /// <summary>Switched off when the barrier is cleared away; the collider's own object when left empty.</summary>
    public SceneObject? parentBarrier;

    protected override void OnCreate() => parentBarrier ??= Object;

    protected override void OnStart() => parentBarrier ??= Object;
}
