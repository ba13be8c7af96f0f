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

    protected override void OnEnable() => shownStep = int.MinValue;

    protected override void Update()
    {
        int step = Modules.stepGuide;
        if (step == shownStep || textKeys == null) return;
        shownStep = step;
        bool asked = Modules.guideOn && step >= 0 && step < StepKeys.Length;
        textKeys.Text = asked ? AllLanguages.Text(StepKeys[step]) : "";
        var font = AllLanguages.FontB();
        if (font != null) textKeys.Font = font;
    }
}
