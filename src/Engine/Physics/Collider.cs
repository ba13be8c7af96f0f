namespace Dashling.Engine;

/// <summary>Placeholder: a collision shape on an object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
