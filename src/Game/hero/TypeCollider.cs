namespace Dashling.Game;

/// <summary>The class of the hero's last contact with a solid collider.</summary>
public enum TypeCollider
{
    /// <summary>Never assigned: the value before the first contact.</summary>
    top = 0,
    /// <summary>The hero stands or lands on the object.</summary>
    bottom = 1,
    /// <summary>The object touches the hero's right side.</summary>
    right = 2,
    /// <summary>The object touches the hero's left side.</summary>
    left = 3,
    /// <summary>Head-on hit.</summary>
    front = 4,
    /// <summary>A barrier that halts the world.</summary>
    slower = 5,
}
