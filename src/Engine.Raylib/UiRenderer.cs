using Dashling.Engine;

namespace Dashling.Engine.RaylibBackend;

/// <summary>Draws the overlay canvases of a world over the 3D view.</summary>
public sealed class UiRenderer
{
    public UiRenderer(string fontsFolder) { FontsFolder = fontsFolder; }

    public string FontsFolder { get; }

    /// <summary>Draws every active canvas, scaled from the reference screen to <paramref name="screenWidth"/> x <paramref name="screenHeight"/>.</summary>
    public void Draw(World world, int screenWidth, int screenHeight) { }

    /// <summary>Frees the fonts and textures uploaded so far.</summary>
    public void Unload() { }
}
