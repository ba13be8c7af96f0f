using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// Root of an overlay: its elements are laid out on the 480 x 800 reference screen, scaled to the window.
/// </summary>
/// <remarks>
/// Scaling: one uniform scale, min(width / 480, height / 800), and the canvas covers the whole window: at least
/// 480 x 800 reference pixels, wider in a window wider than 3:5 and taller in one taller than 5:3. What is anchored
/// to an edge stays at that edge of the window, what stretches (dims, backgrounds) fills it, and what is centred
/// (dialogs, the portrait layouts of the pages) keeps its size in the middle.
/// </remarks>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(480, 800);

    /// <summary>Canvases draw in ascending order (ties in tree order); later drawn is on top for presses too.</summary>
    public int SortOrder;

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

    /// <summary>The canvas rectangle in reference pixels: the window's, at least 480 x 800.</summary>
    public static Vector2 SizeFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return ReferenceSize;
        float s = ScaleFor(screenWidth, screenHeight);
        return Vector2.Max(ReferenceSize, new Vector2(screenWidth / s, screenHeight / s));
    }

    /// <summary>Screen position of the canvas's top left corner: the window's.</summary>
    public static Vector2 OffsetFor(int screenWidth, int screenHeight) => Vector2.Zero;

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
