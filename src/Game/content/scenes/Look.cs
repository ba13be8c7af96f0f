/*
 * Sets the render settings for the whole world in one call; MainSceneBuilder.Build runs it first,
 * because it later reads FogStart (30) and FogEnd (112) back as the starting range of the height
 * fog.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The world's light, fog and sky: a warm late-afternoon city.</summary>
public static class Look
{
    public static void Apply(RenderSettings r)
    {
        r.AmbientColor = Color4.FromBytes(128, 136, 168);
        r.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        r.SunColor = Color4.FromBytes(255, 240, 214);
        r.FogEnabled = true;
        r.FogColor = Color4.FromBytes(196, 218, 240);
        r.FogStart = 30f;
        r.FogEnd = 112f;
        r.SkyTop = Color4.FromBytes(58, 128, 224);
        r.SkyHorizon = Color4.FromBytes(206, 228, 248);
    }
}
