using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A thumbnail button of the character page: child 0 is its background, child 1 its model (which follows the button
/// on screen). Open is the highlighted look (the model a little larger, a board turning); close the normal one.
/// Pressing it tells the page which code was chosen.
/// </summary>
public sealed class ChangeImageClick : Component
{
    public string codeObject = "";
    /// <summary>The sale badge on the button's background.</summary>
    public UiImage? saleBadge;
    public Texture? spriteFrontButton, spriteOriginButton;
    public Color4 colorFontButton = Color4.White, colorOriginButton = Color4.White;
    public float scaleValue = 1f;
    /// <summary>What the press tells the page: <see cref="PageConstructHero.ButtonHeroClick"/> or <see cref="PageConstructHero.ButtonSkisClick"/>.</summary>
    public Action<string>? onChoose;
    public bool isOpen;

    SceneObject? Background => Object.ChildCount > 0 ? Object.GetChild(0) : null;
    SceneObject? Model => Object.ChildCount > 1 ? Object.GetChild(1) : null;

    public void SetOrginLocalScale()
    {
        if (Model is { } m) scaleValue = m.LocalScale.X;
    }

    public void OpenButton()
    {
        isOpen = true;
        if (Background?.GetComponent<UiImage>() is { } img) { if (spriteFrontButton != null) img.Texture = spriteFrontButton; img.Color = colorFontButton; }
        if (Model is { } m)
        {
            m.GetComponent<RotateZModels>()?.StartRotate();
            m.LocalScale = new Vector3(1.1f * scaleValue);
        }
    }

    public void CloseButton()
    {
        isOpen = false;
        if (Background?.GetComponent<UiImage>() is { } img) { if (spriteOriginButton != null) img.Texture = spriteOriginButton; img.Color = colorOriginButton; }
        if (Model is { } m)
        {
            m.GetComponent<RotateZModels>()?.StopRotate();
            m.LocalScale = new Vector3(scaleValue);
        }
    }

    public void ButtonClick()
    {
        onChoose?.Invoke(codeObject);
        OpenButton();
    }
}
