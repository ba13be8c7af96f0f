using System.Numerics;

namespace Dashling.Engine;

public enum ImageShape { Rectangle, RoundedRectangle, Circle }

/// <summary>How <see cref="UiImage.FillAmount"/> cuts the picture.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where the fill starts: Horizontal Left/Right, Vertical Bottom/Top, Radial360 Top/Right/Bottom/Left.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 2, Top = 3 }

/// <summary>A coloured or textured picture; <see cref="FillAmount"/> draws part of it, for bars and rings.</summary>
public class UiImage : UiElement
{
    public Color4 Color = Color4.White;
    public Texture? Texture;
    /// <summary>Part of the texture shown: (u0, v0, u1, v1), v down.</summary>
    public Vector4 UvRect = new(0, 0, 1, 1);
    public float FillAmount = 1f;
    public FillMethod FillMethod = FillMethod.Horizontal;
    public FillOrigin FillOrigin = FillOrigin.Left;
    /// <summary>Radial fills turn clockwise from the origin; false turns anticlockwise.</summary>
    public bool FillClockwise = true;
    /// <summary>Whether the picture is drawn (and takes presses); its children are not affected.</summary>
    public bool ImageEnabled = true;
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>Corner radius of <see cref="ImageShape.RoundedRectangle"/> in reference pixels, at most half the shorter side.</summary>
    public float CornerRadius = 16f;
    /// <summary>Shrinks the drawn rectangle to the texture's aspect ratio, centred.</summary>
    public bool PreserveAspect;
    /// <summary>A border of this width (reference pixels) inside the edge, in <see cref="OutlineColor"/>; 0 draws none.</summary>
    public float OutlineWidth;
    public Color4 OutlineColor = Color4.Black;
    /// <summary>Offset of a drop shadow (y down); zero draws none.</summary>
    public Vector2 ShadowOffset;
    public Color4 ShadowColor = new(0f, 0f, 0f, 0.35f);

    /// <summary>A rounded rectangle of <paramref name="radius"/> in <paramref name="color"/>.</summary>
    public void SetRounded(Color4 color, float radius)
    {
        Color = color;
        Shape = ImageShape.RoundedRectangle;
        CornerRadius = radius;
    }

    protected internal override void OnReuse(Component? template)
    {
        base.OnReuse(template);
        if (template is not UiImage t) return;
        Color = t.Color; Texture = t.Texture; UvRect = t.UvRect;
        FillAmount = t.FillAmount; FillMethod = t.FillMethod; FillOrigin = t.FillOrigin; FillClockwise = t.FillClockwise;
        ImageEnabled = t.ImageEnabled; Shape = t.Shape; CornerRadius = t.CornerRadius; PreserveAspect = t.PreserveAspect;
        OutlineWidth = t.OutlineWidth; OutlineColor = t.OutlineColor; ShadowOffset = t.ShadowOffset; ShadowColor = t.ShadowColor;
    }
}
