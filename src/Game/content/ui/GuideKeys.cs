using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// On the tutorial's panel: the keyboard's way to make the move the current step asks for, under the swipe
/// instruction ("or press Space" for the hoverboard). Rewrites its line only when the step changes.
/// </summary>
public sealed class GuideKeys : Component
{
    public UiLabel? textKeys;

    /// <summary>The line of each tutorial step: the four swipes, the hoverboard, the hoverbike's button.</summary>
    static readonly List<string>[] StepKeys =
    {
        AllLanguages.playKeysLeft, AllLanguages.playKeysRight, AllLanguages.playKeysUp, AllLanguages.playKeysDown,
        AllLanguages.playKeysHoverboard, AllLanguages.playKeysHoverbike,
    };

    int shownStep = int.MinValue;
    InputDevice shownDevice;

    protected override void OnEnable() => shownStep = int.MinValue;

    protected override void Update()
    {
        int step = Modules.stepGuide;
        // on keys or a gamepad the instruction itself names them (DevicePrompt); the hoverbike's button stays
        var device = FocusNavigator.Of(World).LastDevice;
        if (step == shownStep && device == shownDevice || textKeys == null) return;
        shownStep = step;
        shownDevice = device;
        bool asked = Modules.guideOn && step >= 0 && step < StepKeys.Length && (device == InputDevice.Pointer || step == StepKeys.Length - 1);
        textKeys.Text = asked ? AllLanguages.Text(StepKeys[step]) : "";
        var font = AllLanguages.FontB();
        if (font != null) textKeys.Font = font;
    }
}
