using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Spins its object about its own z axis at <see cref="speedRotate"/> degrees per second, every fixed step.</summary>
public sealed class RotateQuads : Component
{
    public float speedRotate = 100f;

    protected override void FixedUpdate()
    {
        float angle = speedRotate * Time.FixedDeltaTime * MathUtil.Deg2Rad;
        var o = Object;
        o.LocalRotation = Quaternion.Normalize(o.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle));
    }
}
