using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The hero's blob shadow: a clone of <see cref="fakeShadow"/> kept on the ground straight below
/// <see cref="pointRaycast"/>, hidden while there is no ground within reach and during the bonus road's effect.
/// The clone lives on the page that shows the hero, not on the hero, so it stays flat on the ground while the
/// hero jumps.
/// </summary>
public sealed class ShadowFixed : Component
{
    /// <summary>The shadow picture that is cloned.</summary>
    public SceneObject? fakeShadow;
    /// <summary>The point on the model from which the ground is sought.</summary>
    public SceneObject? pointRaycast;
    /// <summary>The layers that count as ground.</summary>
    public LayerMask colliderAllow = LayerMask.All;
    /// <summary>The current clone.</summary>
    public SceneObject? shadowShow;
    /// <summary>The last ground hit.</summary>
    public RayHit hit;

    /// <summary>How far below <see cref="pointRaycast"/> the ground is sought.</summary>
    public const float MaxDistance = 50f;
    /// <summary>Height of the shadow above the ground it lies on.</summary>
    public const float Lift = 0.1f;

    /// <summary>Destroys the current clone; the next frame that finds ground makes a new one.</summary>
    public void RemoveShadow()
    {
        if (shadowShow == null) return;
        var w = shadowShow.World ?? WorldOrNull;
        if (w != null) w.Destroy(shadowShow);
        else shadowShow.SetParent(null, false);
        shadowShow = null;
    }

    /// <summary>Shows or hides the current clone, if there is one.</summary>
    public void SetActiveShadow(bool on) => shadowShow?.SetActive(on);

    // the clone belongs to the shadow: it goes with the hero
    protected override void OnDestroy() => RemoveShadow();

    /// <summary>A clone of a hero starts without a shadow of its own.</summary>
    protected override void OnCloned(Component template) => shadowShow = null;

    // after the hero has moved in the frame
    protected override void LateUpdate()
    {
        var main = Modules.containMainGame;
        var high = Modules.containHighScore;
        bool onMain = main != null && main.ActiveInHierarchy;
        bool onHigh = !onMain && high != null && high.ActiveInHierarchy;
        if (!onMain && !onHigh) return;

        if (Modules.statusGame == StatusGame.bonusEffect)
        {
            if (shadowShow != null && shadowShow.ActiveSelf) shadowShow.SetActive(false);
            return;
        }

        var from = (pointRaycast ?? Object).Position;
        bool found = World.Physics.Raycast(from, -Vector3.UnitY, MaxDistance, colliderAllow, out var h);
        if (!found)
        {
            if (shadowShow != null && shadowShow.ActiveSelf) shadowShow.SetActive(false);
            return;
        }
        hit = h;
        if (shadowShow == null)
        {
            if (fakeShadow == null) return;
            shadowShow = World.Instantiate(fakeShadow, h.Point, Quaternion.Identity, onHigh ? high : main);
            Place(h.Point);
        }
        else if (!shadowShow.ActiveSelf) shadowShow.SetActive(true);
        else Place(h.Point);
    }

    void Place(Vector3 ground) => shadowShow!.Position = new Vector3(ground.X, ground.Y + Lift, ground.Z);
}
