using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Where a power-up model sits on each character body: one placement per body code.</summary>
public sealed class SetupItemBody
{
    /// <summary>Character code this placement is for.</summary>
    public string codeBody = "";
    /// <summary>Name of the bone (a descendant of the character) the model is attached to.</summary>
    public string nameBoneAdd = "";
    /// <summary>Local position on the bone.</summary>
    public Vector3 localPoint;
    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 localAngle;
    /// <summary>Scale factors applied when the model is attached with automatic scaling.</summary>
    public Vector3 localScale = Vector3.One;
}

/// <summary>Carried by a power-up model template (shoes, magnet, jetpack, hoverbike): its placements per body.</summary>
public sealed class ItemAddHero : Component
{
    public List<SetupItemBody> setupItem = new();
}
