using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Keeps a prompt on its label in the words of the device the player uses: a label showing a touch prompt
/// ("Tap to play", the tutorial's swipes, the hoverboard's double tap) shows the key's or the gamepad button's
/// version instead, in the current language, and back again when the player takes up the pointer. Whoever sets
/// the label's text keeps setting the touch prompt; this swaps it after them, once per change.
/// </summary>
public sealed class DevicePrompt : Component
{
    public UiLabel? label;

    /// <summary>Each prompt in its touch, keyboard and gamepad words.</summary>
    static readonly (List<string> Touch, List<string> Keys, List<string> Pad)[] Prompts =
    {
        (AllLanguages.menuTapToPlay, AllLanguages.keyTapToPlay, AllLanguages.padTapToPlay),
        (AllLanguages.otherTapContinue, AllLanguages.keyTapContinue, AllLanguages.padTapContinue),
        (AllLanguages.playSwipeLeft, AllLanguages.keySwipeLeft, AllLanguages.padSwipeLeft),
        (AllLanguages.playSwipeRight, AllLanguages.keySwipeRight, AllLanguages.padSwipeRight),
        (AllLanguages.playSwipeUp, AllLanguages.keySwipeUp, AllLanguages.padSwipeUp),
        (AllLanguages.playSwipeDown, AllLanguages.keySwipeDown, AllLanguages.padSwipeDown),
        (AllLanguages.playUseHoverboard, AllLanguages.keyUseHoverboard, AllLanguages.padUseHoverboard),
    };

    string? shown;
    InputDevice shownDevice;
    int shownLanguage = -1;

    /// <summary>The words of <paramref name="touchPrompt"/> for <paramref name="device"/>; other texts as they are.</summary>
    public static List<string> For(List<string> touchPrompt, InputDevice device)
    {
        foreach (var p in Prompts)
            if (p.Touch == touchPrompt) return device switch { InputDevice.Keyboard => p.Keys, InputDevice.Gamepad => p.Pad, _ => p.Touch };
        return touchPrompt;
    }

    protected override void OnEnable() => label ??= GetComponent<UiLabel>();

    protected override void LateUpdate()
    {
        if (label == null) return;
        var device = FocusNavigator.Of(World).LastDevice;
        string text = label.Text;
        if (ReferenceEquals(text, shown) && device == shownDevice && shownLanguage == Modules.indexLanguage) return;
        shownDevice = device;
        shownLanguage = Modules.indexLanguage;
        for (int i = 0; i < Prompts.Length; i++)
        {
            var p = Prompts[i];
            if (text != AllLanguages.Text(p.Touch) && text != AllLanguages.Text(p.Keys) && text != AllLanguages.Text(p.Pad)) continue;
            label.Text = AllLanguages.Text(device switch { InputDevice.Keyboard => p.Keys, InputDevice.Gamepad => p.Pad, _ => p.Touch });
            break;
        }
        shown = label.Text;
    }
}
