using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Turns the sky with the game time, except at the low effects level, where it stands at its last angle.</summary>
public sealed class RotateSkyBox : Component
{
    /// <summary>The sky material; the world's sky when not set.</summary>
    public Material? myMatSky;
    /// <summary>Degrees per second of game time.</summary>
    public float speed = 1f;

    protected override void OnStart() => myMatSky ??= World.Render.SkyMaterial;

    protected override void Update()
    {
        if (Modules.reducedEffect > 1) return;
        myMatSky ??= World.Render.SkyMaterial;
        myMatSky.SetFloat("_Rotation", (float)(Time.Time * speed));
    }

    /// <summary>Adds the turning sky to the main camera object.</summary>
    public static RotateSkyBox Install(SceneObject camContent) => camContent.AddComponent<RotateSkyBox>();
}
