using System.Numerics;

namespace Dashling.Engine;

/// <summary>A text label: font, size, colour, alignment, wrapping in its rectangle, colour tags.</summary>
public class UiLabel : UiElement
{
    public string Text = "";
    public FontAsset? Font;
    public float FontSize = 24f;
    public Color4 Color = Color4.White;
    public TextAlignH AlignH = TextAlignH.Center;
    public TextAlignV AlignV = TextAlignV.Middle;
    /// <summary>Breaks lines at blanks to stay inside the rectangle's width; otherwise lines run past it.</summary>
    public bool Wrap = true;
    /// <summary>Shrinks the size (not below <see cref="BestFitMinSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit;
    public float BestFitMinSize = 10f;
    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing = 1f;
    /// <summary>Reads &lt;color=...&gt; tags; off shows them as text.</summary>
    public bool RichText = true;
    /// <summary>Outline thickness in reference pixels; 0 draws none.</summary>
    public float OutlineWidth;
    public Color4 OutlineColor = Color4.Black;
    /// <summary>Offset of a drop shadow in reference pixels (y down); zero draws none.</summary>
    public Vector2 ShadowOffset;
    public Color4 ShadowColor = new(0f, 0f, 0f, 0.5f);

    TextBlock? block;

    /// <summary>The text parsed and laid out for the current rectangle size and font (cached until an input changes).</summary>
    public TextBlock LayoutText()
    {
        block ??= new TextBlock();
        block.SetText(Text, RichText);
        var size = Size;
        block.Layout((Font ?? FontAsset.Default).EffectiveMetrics, FontSize, size.X, size.Y, Wrap, BestFit, BestFitMinSize, LineSpacing);
        return block;
    }

    /// <summary>Width and height of the text laid out in the current rectangle.</summary>
    public Vector2 TextSize { get { var b = LayoutText(); return new Vector2(b.Width, b.Height); } }

    /// <summary>Size used after best fit.</summary>
    public float RenderedFontSize => LayoutText().FontSize;

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        block = null;
    }
}
