using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Marks a tunnel's ceiling collider and tells how far the hill over it reaches: the hill is drawn only, so a
/// flight must not come down on it and the camera must stay out of it.
/// </summary>
public sealed class TunnelRoof : Component
{
    /// <summary>Height of the hill's top above the track (the chunk's own y).</summary>
    public float hillTop = 10f;
    /// <summary>Half the width of the hill along x.</summary>
    public float hillHalfWidth = 13f;
    /// <summary>Height of the ceiling's underside above the track: below it is the tunnel's hollow.</summary>
    public float ceilingHeight = 5.4f;
    /// <summary>Half the width of the hollow along x.</summary>
    public float hollowHalfWidth = 4.4f;

    static readonly int roofMask = LayerMask.Bit(Layers.Terrain);

    /// <summary>The hill over a tunnel under (<paramref name="x"/>, <paramref name="fromY"/>, <paramref name="z"/>), if one is there.</summary>
    public static TunnelRoof? At(World world, float x, float z, float fromY)
    {
        var origin = new Vector3(x, fromY, z);
        if (!world.Physics.Raycast(origin, -Vector3.UnitY, float.PositiveInfinity, roofMask, out var hit)) return null;
        var roof = hit.Object.GetComponent<TunnelRoof>();
        if (roof == null || MathF.Abs(x - roof.Object.Position.X) > roof.hillHalfWidth) return null;
        return roof;
    }

    /// <summary>
    /// Whether the hill over a tunnel lies anywhere along x between z <paramref name="z0"/> and <paramref name="z1"/>,
    /// probed every <paramref name="step"/> units (less than the shortest tunnel piece).
    /// </summary>
    public static bool AnyBetween(World world, float x, float z0, float z1, float fromY, float step = 2f)
    {
        for (float z = z0; z < z1; z += step)
            if (At(world, x, z, fromY) != null) return true;
        return At(world, x, z1, fromY) != null;
    }

    /// <summary>World height of the track under the tunnel (the chunk's own y).</summary>
    public float TrackY => Object.Parent?.Position.Y ?? 0f;

    /// <summary>World height of the hill's top.</summary>
    public float TopY => TrackY + hillTop;

    /// <summary>World height of the ceiling's underside.</summary>
    public float CeilingY => TrackY + ceilingHeight;

    /// <summary>A point is inside the hill: over the hollow's ceiling or beside the hollow, and under the top.</summary>
    public bool Inside(Vector3 p, float margin)
    {
        float x = MathF.Abs(p.X - Object.Position.X);
        if (x > hillHalfWidth + margin || p.Y >= TopY + margin) return false;
        bool inHollow = x < hollowHalfWidth - margin && p.Y < CeilingY - margin;
        return !inHollow;
    }
}
