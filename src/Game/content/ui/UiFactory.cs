using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>Anchor presets on the 480 x 800 reference screen (y down).</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
}

/// <summary>
/// What a button builder made: the button and the parts its callers restyle. It converts to its
/// <see cref="UiButton"/>, so a caller that only needs the button keeps passing it on.
/// </summary>
public readonly record struct ButtonParts(UiButton Button, UiImage Background, UiLabel? Label, UiImage? Icon = null)
{
    public SceneObject Object => Button.Object;
    public static implicit operator UiButton(ButtonParts parts) => parts.Button;
}

/// <summary>The overlay's look: colours, sizes and builders of its usual pieces.</summary>
public static class Ui
{
    public static readonly Color4 PanelColor = Color4.FromBytes(26, 36, 66, 225);
    public static readonly Color4 PanelLight = Color4.FromBytes(44, 60, 104, 235);
    public static readonly Color4 ButtonYellow = Color4.FromBytes(255, 196, 48);
    public static readonly Color4 ButtonGreen = Color4.FromBytes(88, 204, 92);
    public static readonly Color4 ButtonBlue = Color4.FromBytes(58, 150, 245);
    public static readonly Color4 ButtonCoral = Color4.FromBytes(255, 105, 90);
    public static readonly Color4 ButtonPurple = Color4.FromBytes(142, 98, 236);
    public static readonly Color4 TextDark = Color4.FromBytes(54, 36, 16);
    public static readonly Color4 TextLight = Color4.White;
    public static readonly Color4 Gold = Color4.FromBytes(255, 210, 60);

    /// <summary>Font sets of English until the resources holder publishes the language's own.</summary>
    public static readonly FontAsset TitleFont = FontAsset.Default;
    public static readonly FontAsset BodyFont = FontAsset.Fallback;

    /// <summary>An overlay root; build it detached and add it to the world when complete.</summary>
    public static SceneObject Canvas(string name, int sortOrder, SceneObject? parent)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        if (parent != null) o.SetParent(parent, false);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>An empty rectangle: anchor point on the parent, size in reference pixels.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.SetParent(parent, false);
        var e = o.AddComponent<UiElement>();
        Place(e, anchor, position, size, pivot);
        return o;
    }

    /// <summary>A rectangle stretched over its parent, inset by <paramref name="inset"/>.</summary>
    public static SceneObject Stretch(SceneObject parent, string name, float inset = 0f)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.SetParent(parent, false);
        var e = o.AddComponent<UiElement>();
        Fill(e, inset);
        return o;
    }

    static void Fill(UiElement e, float inset)
    {
        e.AnchorMin = Vector2.Zero; e.AnchorMax = Vector2.One; e.Pivot = new Vector2(0.5f);
        e.AnchoredPosition = Vector2.Zero; e.SizeDelta = new Vector2(-2 * inset);
    }

    public static void Place(UiElement e, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        e.AnchorMin = e.AnchorMax = anchor;
        e.Pivot = pivot ?? anchor;
        e.AnchoredPosition = position;
        e.SizeDelta = size;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color4 color,
        float radius = 0f, Vector2? pivot = null)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.SetParent(parent, false);
        var img = o.AddComponent<UiImage>();
        Place(img, anchor, position, size, pivot);
        img.Color = color;
        Round(img, radius);
        return img;
    }

    /// <summary>Rounded corners of <paramref name="radius"/> reference pixels; 0 keeps a plain rectangle.</summary>
    public static void Round(UiImage img, float radius)
    {
        if (radius <= 0f) { img.Shape = ImageShape.Rectangle; return; }
        img.Shape = ImageShape.RoundedRectangle;
        img.CornerRadius = radius;
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void Gradient(UiElement e, Color4 top, Color4 bottom)
    {
        e.UseGradient = true;
        e.GradientDirection = GradientDirection.Vertical;
        e.GradientStart = top;
        e.GradientEnd = bottom;
    }

    public static UiImage FullScreen(SceneObject parent, string name, Color4 color)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.SetParent(parent, false);
        var img = o.AddComponent<UiImage>();
        Fill(img, 0f);
        img.Color = color;
        return img;
    }

    public static UiLabel Label(SceneObject parent, string name, Caption text, float size, Color4 color, Vector2 anchor, Vector2 position,
        Vector2 box, TextAlignH align = TextAlignH.Center, bool title = true, Vector2? pivot = null)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.SetParent(parent, false);
        var l = o.AddComponent<UiLabel>();
        Place(l, anchor, position, box, pivot);
        l.Text = text.Text;
        l.FontSize = size;
        l.Color = color;
        l.Font = title ? TitleFont : BodyFont;
        l.AlignH = align;
        if (title) l.OutlineWidth = 2f; l.OutlineColor = new Color4(0.1f, 0.08f, 0.2f, 0.55f);
        if (text.Key != null) LocalisedText.Attach(l, text.Key, !title);
        return l;
    }

    /// <summary>A label filling its parent.</summary>
    public static UiLabel LabelIn(SceneObject parent, string name, Caption text, float size, Color4 color, bool title = true)
    {
        var l = Label(parent, name, text, size, color, Anchor.Center, Vector2.Zero, Vector2.Zero, TextAlignH.Center, title);
        Fill(l, 4f);
        return l;
    }

    /// <summary>A rounded button with a caption; the click plays the button sound, then runs <paramref name="click"/>.</summary>
    public static ButtonParts Button(SceneObject parent, string name, Caption caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color4 color, Action click, float fontSize = 26f, Color4? textColor = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.SetParent(parent, false);
        var b = o.AddComponent<UiButton>();
        Place(b, anchor, position, size, pivot);
        b.RaycastTarget = true;
        b.OnClick = click;
        var shadow = Image(o, "Shadow", Anchor.Center, new Vector2(0, 4), size, new Color4(0, 0, 0, 0.28f), MathF.Min(size.Y * 0.32f, 22f));
        shadow.RaycastTarget = false;
        var bg = Image(o, "Background", Anchor.Center, Vector2.Zero, size, color, MathF.Min(size.Y * 0.32f, 22f));
        Ui.Gradient(bg, Color4.Lerp(color, Color4.White, 0.25f), color);
        var label = caption.IsEmpty ? null : LabelIn(o, "Text", caption, fontSize, textColor ?? TextLight);
        return new ButtonParts(b, bg, label);
    }

    /// <summary>A round icon button (a glyph drawn by the icon painter) with an optional caption under it.</summary>
    public static ButtonParts IconButton(SceneObject parent, string name, Texture icon, Vector2 anchor, Vector2 position, float diameter,
        Color4 color, Action click, Caption caption = default)
    {
        var o = new SceneObject(name) { Layer = Layers.UI };
        o.SetParent(parent, false);
        var b = o.AddComponent<UiButton>();
        Place(b, anchor, position, new Vector2(diameter, diameter));
        b.RaycastTarget = true;
        b.OnClick = click;
        Image(o, "Shadow", Anchor.Center, new Vector2(0, 3), new Vector2(diameter), new Color4(0, 0, 0, 0.3f), diameter / 2f);
        var bg = Image(o, "Background", Anchor.Center, Vector2.Zero, new Vector2(diameter), color, diameter / 2f);
        Ui.Gradient(bg, Color4.Lerp(color, Color4.White, 0.3f), color);
        var ic = Image(o, "Icon", Anchor.Center, Vector2.Zero, new Vector2(diameter * 0.62f), Color4.White);
        ic.Texture = icon;
        UiLabel? l = null;
        if (!caption.IsEmpty)
        {
            // one line, shrunk to fit: captions run longer in some languages
            l = Label(o, "Caption", caption, 15f, TextLight, Anchor.Bottom, new Vector2(0, 2), new Vector2(diameter + 40, 22), TextAlignH.Center, true, Anchor.Top);
            l.Wrap = false;
            l.BestFit = true;
            l.BestFitMinSize = 9f;
        }
        return new ButtonParts(b, bg, l, ic);
    }
}
