using System.Numerics;

namespace Dashling.Engine;

/// <summary>A font file under assets/fonts, by name; the backend loads it.</summary>
public sealed class FontAsset
{
    public FontAsset(string name, string file) { Name = name; File = file; }
    public string Name { get; }
    /// <summary>File name relative to the assets/fonts folder.</summary>
    public string File { get; }
    public object? BackendHandle { get; set; }
    public override string ToString() => Name;
}

/// <summary>Root of an overlay: its elements are laid out on the 480 x 800 reference screen, scaled to the window.</summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(480, 800);
    /// <summary>Canvases draw in ascending order.</summary>
    public int SortOrder;
}

/// <summary>A rectangle of the overlay, placed by anchors on its parent's rectangle (reference pixels, y down).</summary>
public class UiElement : Component
{
    /// <summary>Anchors as fractions of the parent rectangle, (0,0) top left.</summary>
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    /// <summary>Pivot as a fraction of this rectangle.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor point, in reference pixels.</summary>
    public Vector2 AnchoredPosition;
    /// <summary>Size added to the anchors' span, in reference pixels.</summary>
    public Vector2 SizeDelta = new(100, 100);
    /// <summary>Colour multiplied into the element and its children (alpha fades).</summary>
    public Color4 Tint = Color4.White;
    /// <summary>Takes pointer presses; the topmost such element under the pointer gets the press.</summary>
    public bool RaycastTarget;
}

/// <summary>A text label.</summary>
public class UiLabel : UiElement
{
    public string Text = "";
    public FontAsset? Font;
    public float FontSize = 24f;
    public Color4 Color = Color4.White;
}

/// <summary>A coloured or textured picture; <see cref="FillAmount"/> draws part of it, for bars and rings.</summary>
public class UiImage : UiElement
{
    public Color4 Color = Color4.White;
    public Texture? Texture;
    public float FillAmount = 1f;
    public bool ImageEnabled = true;
}

/// <summary>A clickable element.</summary>
public class UiButton : UiElement
{
    public bool Interactable = true;
    public Action? OnClick;
}
