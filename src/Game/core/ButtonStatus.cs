using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Enabled and disabled look of a button.</summary>
public sealed class ButtonStatus : Component
{
    public UiImage? myBackground;
    public UiLabel? myText;
    public UiImage? myIcon;
    public Color4 enableColorBackground = Color4.White, disableColorBackground = new(0.6f, 0.6f, 0.6f, 0.8f);
    public Color4 enableColorText = Color4.White, disableColorText = new(0.85f, 0.85f, 0.85f, 0.8f);

    public void Enable() => Apply(true);
    public void Disable() => Apply(false);

    void Apply(bool on)
    {
        var button = GetComponent<UiButton>();
        if (button != null) button.Interactable = on;
        if (myBackground != null) myBackground.Color = on ? enableColorBackground : disableColorBackground;
        if (myText != null) myText.Color = on ? enableColorText : disableColorText;
        if (myIcon != null) myIcon.Color = on ? enableColorText : disableColorText;
    }
}

/// <summary>A run item button (head start or score booster).</summary>
public sealed class ButtonItemBuy : Component
{
    public string codeItem = "headStart";
}
