using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The pull of one caught coin: the coin leaves the terrain, flies to <see cref="myMagnet"/> by
/// <see cref="speedMove"/> per fixed step and, once within <see cref="radiusEnd"/>, counts as collected.
/// A coin model carries one switched off, so catching a coin allocates nothing; a coin without one gets one added.
/// </summary>
public sealed class MoveToMagnet : Component
{
    /// <summary>The object the coin flies to.</summary>
    public SceneObject? myMagnet;
    /// <summary>Distance per fixed step.</summary>
    public float speedMove = 0.1f;
    /// <summary>Arrival distance.</summary>
    public float radiusEnd = 0.1f;
    /// <summary>The coin's parent before the pull.</summary>
    public SceneObject? oldParent;

    bool pulling;
    Quaternion oldRotation;

    /// <summary>A pull is under way.</summary>
    public bool IsPulling => pulling;

    /// <summary>Starts the pull: the coin is detached from the terrain and its collider switched off.</summary>
    internal void Begin()
    {
        if (pulling) return;
        var obj = Object;
        pulling = true;
        oldParent = obj.Parent;
        oldRotation = obj.LocalRotation;
        // a holder that stands still, so the terrain no longer carries the coin
        obj.SetParent(HighItemsController.Current?.PullHolder, true);
        SetColliders(obj, false);
        Enabled = true;
    }

    protected override void FixedUpdate()
    {
        if (!pulling) return;
        var target = myMagnet;
        if (target == null || target.IsDestroyed || Modules.statusGame == StatusGame.over)
        {
            DestroyMe();
            return;
        }
        var obj = Object;
        var position = obj.Position;
        var toTarget = target.Position - position;
        float distance = toTarget.Length();
        if (distance > radiusEnd)
        {
            var direction = toTarget / distance;
            obj.Rotation = Facing(direction);
            // never past the target, so a fast pull cannot circle round it
            obj.Position = position + direction * MathF.Min(speedMove, distance);
            return;
        }
        HighItemsController.Current?.PlayEffectEatCoins(position);
        ItemInformation.CountCoin();
        DestroyMe();
    }

    /// <summary>Ends the pull: the coin goes back to its parent, switched off and reset, with its collider on again.</summary>
    public void DestroyMe()
    {
        if (!pulling) return;
        pulling = false;
        var obj = Object;
        if (oldParent != null && !oldParent.IsDestroyed) obj.SetParent(oldParent, true);
        obj.LocalRotation = oldRotation;
        oldParent = null;
        myMagnet = null;
        var item = GetComponent<ItemInformation>();
        if (item != null)
        {
            if (item.mtm == this) item.mtm = null;
            item.ResetItem();
        }
        obj.SetActive(false);
        SetColliders(obj, true);
        Enabled = false;
    }

    static void SetColliders(SceneObject obj, bool on)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider c) c.Enabled = on;
    }

    // a rotation whose forward (+z) is the given unit direction, with no roll
    static Quaternion Facing(Vector3 d)
    {
        float yaw = MathF.Atan2(d.X, d.Z);
        float pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
