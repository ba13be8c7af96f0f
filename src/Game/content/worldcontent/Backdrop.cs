/*
 * Builds the distant skyline as one mesh of 34 box towers, some with a cone on top, placed by a
 * fixed-seed random stream so that each build looks the same.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The far city behind the fog: hazy towers that the line runs towards (hidden on the bonus road).</summary>
public static class Backdrop
{
    public static SceneObject BuildCity()
    {
        var city = new SceneObject("FakeCity");
        var rnd = new GameRandom(77);
        var mb = new MeshBuilder();
        var haze = Color4.FromBytes(184, 206, 234);
        var hazeDark = Color4.FromBytes(160, 184, 220);
        for (int i = 0; i < 34; i++)
        {
            float x = -160f + i * 9.5f + rnd.Range(-2f, 2f);
            // Towers shrink away from the middle: the factor is 1 at x = 0 and about 0.38 at x =
            // -160.
            float h = rnd.Range(10f, 34f) * (1f - MathF.Abs(x) / 260f);
            float w = rnd.Range(6f, 11f);
            var c = Color4.Lerp(hazeDark, haze, rnd.Value);
            mb.Box(new Vector3(x, h / 2f - 4f, 150f + rnd.Range(0f, 25f)), new Vector3(w, h, w), BoxColors.TopSides(c * 1.05f, c));
            if (rnd.Value < 0.35f) mb.Cone(new Vector3(x, h - 4f, 160f), w * 0.3f, 8f, 6, c);
        }
        var r = city.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build("far-city");
        // Fog is off because the vertex colours already carry the haze.
        r.Material = new Material("far-city", Color4.White) { Fogged = false, Curved = false, Unlit = true };
        return city;
    }

}
