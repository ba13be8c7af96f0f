namespace Dashling.Engine;

/// <summary>Placeholder: colliders, bodies, contacts and queries.</summary>
public sealed class PhysicsWorld : IWorldSystem
{
    readonly World world;
    internal PhysicsWorld(World world) => this.world = world;
    public World World => world;
}
