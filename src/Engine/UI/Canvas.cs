using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// Root of an overlay: its elements are laid out on the 480 x 800 reference screen, scaled to the window.
/// </summary>
/// <remarks>
/// Scaling: one uniform scale, min(width / 480, height / 800). The canvas is always 480 reference pixels wide;
/// in a window wider than 3:5 it is centred with bars at the sides (filled with <see cref="BackgroundColor"/>);
/// in a window taller than 5:3 it grows downwards past 800, so what is anchored to the bottom edge stays at the
/// window's bottom edge. The layout was made for a portrait column, so it is never stretched sideways.
/// </remarks>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(480, 800);

    /// <summary>Canvases draw in ascending order (ties in tree order); later drawn is on top for presses too.</summary>
    public int SortOrder;

    /// <summary>Colour of the bars beside the reference screen in a wide window; clear draws none.</summary>
    public Color4 BackgroundColor = Color4.Clear;

    internal UiSystem? system;
    internal int order;
    internal int drawStart, drawEnd;

    protected internal override void OnEnable()
    {
        system = UiSystem.Of(World);
        system.AddCanvas(this);
    }

    protected internal override void OnDisable() => system?.RemoveCanvas(this);

    // ---- scaling --------------------------------------------------------------------------

    /// <summary>Screen pixels per reference pixel for a window of <paramref name="screenWidth"/> x <paramref name="screenHeight"/>.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        return MathF.Min(screenWidth / ReferenceSize.X, screenHeight / ReferenceSize.Y);
    }

    /// <summary>The canvas rectangle in reference pixels: 480 wide, at least 800 high.</summary>
    public static Vector2 SizeFor(int screenWidth, int screenHeight)
    {
        float s = ScaleFor(screenWidth, screenHeight);
        if (screenHeight <= 0) return ReferenceSize;
        return new Vector2(ReferenceSize.X, MathF.Max(ReferenceSize.Y, screenHeight / s));
    }

    /// <summary>Screen position of the canvas's top left corner.</summary>
    public static Vector2 OffsetFor(int screenWidth, int screenHeight)
    {
        float s = ScaleFor(screenWidth, screenHeight);
        if (screenWidth <= 0) return Vector2.Zero;
        return new Vector2(MathF.Max(0f, (screenWidth - ReferenceSize.X * s) * 0.5f), 0f);
    }

    /// <summary>Window pixels to reference pixels (y down).</summary>
    public static Vector2 ScreenToReference(Vector2 screen, int screenWidth, int screenHeight) =>
        (screen - OffsetFor(screenWidth, screenHeight)) / ScaleFor(screenWidth, screenHeight);

    /// <summary>Reference pixels to window pixels.</summary>
    public static Vector2 ReferenceToScreen(Vector2 reference, int screenWidth, int screenHeight) =>
        reference * ScaleFor(screenWidth, screenHeight) + OffsetFor(screenWidth, screenHeight);

    /// <summary>Window pixels to reference pixels for the window size the input reports.</summary>
    public static Vector2 ScreenToReference(InputState input, Vector2 screen) =>
        ScreenToReference(screen, input.ScreenWidth, input.ScreenHeight);

    /// <summary>A distance in window pixels as reference pixels.</summary>
    public static float ScreenToReferenceDistance(float screenDistance, int screenWidth, int screenHeight) =>
        screenDistance / ScaleFor(screenWidth, screenHeight);
}
