using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Turns its object to a yaw fitted to the screen's shape: −135° on an upright screen, −110° on a wide one.</summary>
public sealed class RotateParticleSpeed : Component
{
    public float numChange = 15f;

    protected override void Update() => Object.Rotation = MathUtil.FromEulerDegrees(0f, Yaw(Input.ScreenWidth, Input.ScreenHeight, numChange), 0f);

    /// <summary>The yaw in degrees for a screen of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static float Yaw(int width, int height, float numChange)
    {
        int q = height == 0 ? 0 : width / height;
        float yaw = (-120f - numChange) + numChange * q * 1.6666666f;
        return Math.Clamp(yaw, -135f, -110f);
    }
}

/// <summary>Sizes a label's background to its text: <see cref="widthStart"/> plus <see cref="widthPerUnit"/> a character.</summary>
public sealed class AutoScaleUILabel : Component
{
    public float widthStart = 100f;
    public float widthPerUnit = 7f;
    public UiElement? background;
    public UiLabel? myText;
    public float deltaWidth;

    protected override void OnStart()
    {
        myText = GetComponent<UiLabel>();
        if (background != null && myText != null) deltaWidth = background.SizeDelta.X - myText.SizeDelta.X;
    }

    protected override void Update()
    {
        if (background == null || myText == null) return;
        float width = widthStart + widthPerUnit * myText.TextLength;
        background.SizeDelta = new System.Numerics.Vector2(width, background.SizeDelta.Y);
        myText.SizeDelta = new System.Numerics.Vector2(width - deltaWidth, background.SizeDelta.Y);
    }
}

/// <summary>Switches its object off as soon as the awaited picture has arrived.</summary>
public sealed class AutoDisableMe : Component
{
    public UiImage? imageCheck;

    protected override void FixedUpdate()
    {
        if (imageCheck?.Texture != null) Object.SetActive(false);
    }
}

/// <summary>Switches its own object off when told (bound to animation events or buttons).</summary>
public sealed class DisableMe : Component
{
    public void DisableObjects() => Object.SetActive(false);
}
