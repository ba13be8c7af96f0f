using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The fog that closes in as the balloon climbs: while it is switched on and the hero flies the balloon, the
/// world's fog draws nearer with the hero's height and the far city fades out, so the scene can change unseen
/// below. Switched on at the start of a climb and reset and switched off at the landing and on the menu.
/// </summary>
public sealed class ChangeHeightFog : Component
{
    /// <summary>Hero height at which the fog has closed in fully.</summary>
    public float maxHeight = 50f;
    /// <summary>Fog start and end distances at ground level.</summary>
    public Vector2 fogOrigin = new(70f, 130f);
    /// <summary>Smallest fog start and end distances.</summary>
    public Vector2 fogMinValue = new(0f, 30f);
    /// <summary>Material of the city backdrop.</summary>
    public Material? matBGFakeCity;
    /// <summary>The backdrop's colour at ground level.</summary>
    public Color4 colorOrigin = new(1f, 1f, 1f, 1f);

    bool originTaken, originTransparent;

    protected override void FixedUpdate()
    {
        var hero = Modules.mainCharacter;
        if (hero == null || hero.IsDestroyed || Modules.statusGame != StatusGame.flyScene) return;
        float t = hero.Position.Y / maxHeight;
        var render = World.Render;
        render.FogStart = MathF.Max(fogMinValue.X, fogOrigin.X - t * fogOrigin.X);
        render.FogEnd = MathF.Max(fogMinValue.Y, fogOrigin.Y - t * fogOrigin.Y);
        SetBackdrop(new Color4(colorOrigin.R, colorOrigin.G, colorOrigin.B, Math.Clamp(1f - t, 0f, 1f)));
    }

    /// <summary>The fog and the backdrop of ground level.</summary>
    public void ResetValue()
    {
        var w = WorldOrNull;
        if (w != null)
        {
            w.Render.FogStart = fogOrigin.X;
            w.Render.FogEnd = fogOrigin.Y;
        }
        SetBackdrop(colorOrigin);
    }

    void SetBackdrop(Color4 color)
    {
        var m = matBGFakeCity;
        if (m == null) return;
        if (!originTaken)
        {
            originTaken = true;
            originTransparent = m.Transparent;
        }
        m.Color = color;
        // an opaque backdrop is blended only while it fades
        m.Transparent = originTransparent || color.A < 1f;
    }
}
