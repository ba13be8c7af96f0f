using Dashling.Engine;

namespace Dashling.Game;

public static partial class Modules
{
    /// <summary>The banner's animation state that plays it once.</summary>
    public const string StateTextEffectBonusRun = "TextEffectBonusRoadRun";

    /// <summary>The bottom colour of the banner's two lines.</summary>
    public static readonly Color4 BonusTextEndColor = new(1f, 0.59f, 0f, 1f);

    /// <summary>
    /// The banner over the run (the bonus road passes 2): its second child holds the top and the bottom line,
    /// which get their texts and font in the current language and the banner's orange, then the banner plays.
    /// </summary>
    public static void ShowMessageBonusRoad(int typeMessage)
    {
        var panel = panelTextEffectBonus;
        if (panel == null) return;
        panel.SetActive(true);
        if (panel.ChildCount > 1)
        {
            var lines = panel.GetChild(1);
            SetBonusLine(lines, 0, AllLanguages.Text(AllLanguages.playBonus));
            SetBonusLine(lines, 1, AllLanguages.Text(AllLanguages.playRoad));
        }
        panel.GetComponent<Animator>()?.Play(StateTextEffectBonusRun);
        oldTypeMessage = typeMessage;
    }

    static void SetBonusLine(SceneObject lines, int index, string text)
    {
        if (lines.ChildCount <= index) return;
        var label = lines.GetChild(index).GetComponent<UiLabel>();
        if (label == null) return;
        label.Text = text;
        label.GradientEnd = BonusTextEndColor;
        var font = AllLanguages.FontA();
        if (font != null) label.Font = font;
    }
}
