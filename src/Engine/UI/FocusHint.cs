namespace Dashling.Engine;

/// <summary>
/// Tells the focus navigation about a widget or a part of the overlay. Without hints every button, slider and
/// text field that the pointer can reach is focusable, in reading order.
/// </summary>
public sealed class FocusHint : Component
{
    /// <summary>Tab order: lower first; widgets of equal order go by their place on screen.</summary>
    public int Order;
    /// <summary>Takes the focus when its part of the overlay comes up.</summary>
    public bool First;
    /// <summary>Never focused (on a container: nothing under it is).</summary>
    public bool Skip;
    /// <summary>
    /// On a container: the keys belong to the game while it is the front layer (its widgets are not focused, so
    /// arrows and Space go to play).
    /// </summary>
    public bool KeysToGame;
    /// <summary>Where the focus is drawn, when not around the widget itself (a full-screen button shows it on its caption).</summary>
    public UiElement? Ring;
}
