using System.Numerics;

namespace Dashling.Engine;

/// <summary>
/// One line of text entry: a press focuses it; typed characters go in at the caret (up to <see cref="MaxLength"/>),
/// Backspace and Delete remove, Left/Right/Home/End move the caret, Enter submits and ends the entry. A press
/// anywhere else ends the entry too. Its background is whatever picture shares its object.
/// </summary>
public class UiTextField : UiElement
{
    public UiTextField() { RaycastTarget = true; SizeDelta = new Vector2(300, 56); }

    public string Text = "";
    /// <summary>Shown, in <see cref="PlaceholderColor"/>, while the text is empty.</summary>
    public string Placeholder = "";
    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int MaxLength;
    public FontAsset? Font;
    public float FontSize = 26f;
    public Color4 TextColor = new(0.12f, 0.12f, 0.14f);
    public Color4 PlaceholderColor = new(0.45f, 0.45f, 0.5f, 0.8f);
    public Color4 CaretColor = new(0.12f, 0.12f, 0.14f);
    /// <summary>Space between the rectangle's left and right edges and the text.</summary>
    public float Padding = 12f;
    public bool Interactable = true;
    public Action<string>? OnValueChanged;
    public Action<string>? OnSubmit;

    internal bool focused;
    internal double focusTime;
    int caret;
    TextBlock? block;

    public bool IsFocused => focused;
    public bool ShowsPlaceholder => Text.Length == 0;

    /// <summary>Caret position as a character index into <see cref="Text"/>.</summary>
    public int CaretIndex
    {
        get => Math.Clamp(caret, 0, Text.Length);
        set => caret = Math.Clamp(value, 0, Text.Length);
    }

    /// <summary>Starts entry into this field (as a press on it would).</summary>
    public void Focus() { if (WorldOrNull != null) UiInput.Of(World).Focus(this); }

    public void Unfocus() { if (focused && WorldOrNull != null) UiInput.Of(World).Focus(null); else focused = false; }

    internal void HandleKeys(InputState input)
    {
        if (!Interactable) return;
        string before = Text;
        int c = CaretIndex;
        var typed = input.TypedText;
        for (int i = 0; i < typed.Length; i++)
        {
            char ch = typed[i];
            if (ch < ' ' || ch == '\u007F') continue;
            if (MaxLength > 0 && Text.Length >= MaxLength) break;
            Text = Text.Insert(c, ch.ToString());
            c++;
        }
        if (input.IsKeyPressed(Key.Backspace) && c > 0)
        {
            int n = c >= 2 && char.IsLowSurrogate(Text[c - 1]) && char.IsHighSurrogate(Text[c - 2]) ? 2 : 1;
            Text = Text.Remove(c - n, n);
            c -= n;
        }
        if (input.IsKeyPressed(Key.Delete) && c < Text.Length)
        {
            int n = c + 1 < Text.Length && char.IsHighSurrogate(Text[c]) && char.IsLowSurrogate(Text[c + 1]) ? 2 : 1;
            Text = Text.Remove(c, n);
        }
        if (input.IsKeyPressed(Key.Left) && c > 0) c--;
        if (input.IsKeyPressed(Key.Right) && c < Text.Length) c++;
        if (input.IsKeyPressed(Key.Home)) c = 0;
        if (input.IsKeyPressed(Key.End)) c = Text.Length;
        caret = c;
        if (!ReferenceEquals(before, Text) && OnValueChanged != null)
        {
            try { OnValueChanged(Text); }
            catch (Exception e) { Log.Error($"UiTextField.OnValueChanged on '{Name}': {e}"); }
        }
        if (input.IsKeyPressed(Key.Enter))
        {
            Unfocus();
            if (OnSubmit != null)
            {
                try { OnSubmit(Text); }
                catch (Exception e) { Log.Error($"UiTextField.OnSubmit on '{Name}': {e}"); }
            }
        }
    }

    /// <summary>The text (or placeholder) laid out on one line.</summary>
    public TextBlock LayoutText()
    {
        block ??= new TextBlock();
        block.SetText(ShowsPlaceholder ? Placeholder : Text, false);
        block.Layout((Font ?? FontAsset.Default).EffectiveMetrics, FontSize, float.MaxValue, Size.Y, false);
        return block;
    }

    /// <summary>Horizontal distance of the caret from the start of the text.</summary>
    public float CaretOffset()
    {
        if (ShowsPlaceholder) return 0f;
        var m = (Font ?? FontAsset.Default).EffectiveMetrics;
        float x = 0f;
        int end = CaretIndex;
        for (int i = 0; i < end; i++)
        {
            int cp = Text[i];
            if (char.IsHighSurrogate(Text[i]) && i + 1 < end) { cp = char.ConvertToUtf32(Text[i], Text[i + 1]); i++; }
            x += m.Advance(cp) * FontSize;
        }
        return x;
    }

    /// <summary>The caret blinks while focused: on for half of each second of real time.</summary>
    public bool CaretVisible(double realTime) => focused && (realTime - focusTime) % 1.0 < 0.5;

    protected internal override void OnDisable()
    {
        if (focused) Unfocus();
    }

    protected internal override void OnCloned(Component template)
    {
        base.OnCloned(template);
        block = null;
        focused = false;
        OnValueChanged = UiDelegates.Remap(OnValueChanged, template, this);
        OnSubmit = UiDelegates.Remap(OnSubmit, template, this);
    }
}
