using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Turns a board thumbnail about its local z axis while started; stopping puts it back at <see cref="originAngle"/>.</summary>
public sealed class RotateZModels : Component
{
    /// <summary>Degrees per second.</summary>
    public float speedRotate = 100f;
    public bool startStatus;
    public Vector3 originAngle;

    public void StartRotate() => startStatus = true;

    public void StopRotate()
    {
        startStatus = false;
        Object.LocalEulerAngles = originAngle;
    }

    protected override void FixedUpdate()
    {
        if (!startStatus) return;
        var me = Object;
        me.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speedRotate * Time.FixedDeltaTime * MathUtil.Deg2Rad);
    }
}
