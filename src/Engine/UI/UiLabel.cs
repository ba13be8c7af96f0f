using System.Numerics;

namespace Dashling.Engine;

/// <summary>A text label: font, size, colour, alignment, wrapping in its rectangle, colour tags.</summary>
public class UiLabel : UiElement
{
    /// <summary>The text shown. After <see cref="SetNumber"/> the string is made only when this is read.</summary>
    public string Text
    {
        get
        {
            if (textStale)
            {
                text = new string(number, 0, numberLength);
                textStale = false;
            }
            return text;
        }
        set
        {
            text = value ?? "";
            numberShown = false;
            textStale = false;
        }
    }

    /// <summary>The number of characters of <see cref="Text"/>, without making the string.</summary>
    public int TextLength => textStale ? numberLength : text.Length;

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

    string text = "";
    // the number written by SetNumber, shown while numberShown; text catches up lazily (textStale)
    char[] number = new char[20];
    int numberLength;
    long numberValue;
    int numberMinDigits;
    bool numberShown, textStale;
    TextBlock? block;

    /// <summary>
    /// Shows <paramref name="value"/> in decimal digits, padded on the left with zeros to at least
    /// <paramref name="minDigits"/> digits (a minus sign comes first). Writes into a buffer the label keeps, so a
    /// number that changes every step allocates nothing; <see cref="Text"/> is made from it only when read.
    /// </summary>
    public void SetNumber(long value, int minDigits = 1)
    {
        minDigits = Math.Clamp(minDigits, 1, 64);
        if (numberShown && value == numberValue && minDigits == numberMinDigits) return;
        // magnitude as unsigned so that long.MinValue has one too
        ulong magnitude = value < 0 ? (ulong)(-(value + 1)) + 1UL : (ulong)value;
        int digits = 1;
        for (ulong m = magnitude; m >= 10UL; m /= 10UL) digits++;
        int width = Math.Max(digits, minDigits);
        int length = width + (value < 0 ? 1 : 0);
        if (number.Length < length) number = new char[Math.Max(length, number.Length * 2)];
        int end = length;
        for (int i = 0; i < width; i++)
        {
            number[--end] = (char)('0' + (int)(magnitude % 10UL));
            magnitude /= 10UL;
        }
        if (value < 0) number[0] = '-';
        numberLength = length;
        numberValue = value;
        numberMinDigits = minDigits;
        numberShown = true;
        textStale = true;
    }

    /// <summary>The text parsed and laid out for the current rectangle size and font (cached until an input changes).</summary>
    public TextBlock LayoutText()
    {
        block ??= new TextBlock();
        if (numberShown) block.SetText(number.AsSpan(0, numberLength), RichText);
        else block.SetText(text, RichText);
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

    /// <summary>A reused clone shows the template's text in the template's look again.</summary>
    protected internal override void OnReuse(Component? template)
    {
        base.OnReuse(template);
        if (template is not UiLabel t) return;
        Font = t.Font; FontSize = t.FontSize; Color = t.Color; AlignH = t.AlignH; AlignV = t.AlignV;
        Wrap = t.Wrap; BestFit = t.BestFit; BestFitMinSize = t.BestFitMinSize; LineSpacing = t.LineSpacing; RichText = t.RichText;
        OutlineWidth = t.OutlineWidth; OutlineColor = t.OutlineColor; ShadowOffset = t.ShadowOffset; ShadowColor = t.ShadowColor;
        text = t.text;
        numberShown = t.numberShown;
        textStale = t.textStale;
        if (t.numberShown && t.numberLength <= number.Length)
        {
            Array.Copy(t.number, number, t.numberLength);
            numberLength = t.numberLength;
            numberValue = t.numberValue;
            numberMinDigits = t.numberMinDigits;
        }
        else if (t.numberShown) { number = (char[])t.number.Clone(); numberLength = t.numberLength; numberValue = t.numberValue; numberMinDigits = t.numberMinDigits; }
    }
}
