namespace Dashling.Game.Content;

/// <summary>
/// What a label built by <see cref="Ui"/> shows: a fixed text (numbers, names, a text set later by its page) or a
/// text key, which the label then follows in every language (<see cref="LocalisedText"/>).
/// </summary>
public readonly struct Caption
{
    public readonly string? Fixed;
    public readonly List<string>? Key;

    Caption(string? text, List<string>? key) { Fixed = text; Key = key; }

    public static implicit operator Caption(string text) => new(text, null);
    public static implicit operator Caption(List<string> key) => new(null, key);

    /// <summary>The text to show now.</summary>
    public string Text => Key != null ? AllLanguages.Text(Key) : Fixed ?? "";

    public bool IsEmpty => Key == null && string.IsNullOrEmpty(Fixed);
}
