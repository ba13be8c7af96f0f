using System.Globalization;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Pausing a run and the keys the revive needs.</summary>
public sealed partial class PageMainGame
{
    /// <summary>The not-enough-keys dialog's labels: keys needed, keys owned.</summary>
    public UiLabel? textNeedKeys, textTotalKeySave;

    /// <summary>The pause button and the back key in a run: opens the pause dialog and stops the game clock.</summary>
    public void ButtonPauseGameClick()
    {
        // a run in progress only, once, and never over another dialog
        var status = Modules.statusGame;
        if (status is not (StatusGame.play or StatusGame.flyScene or StatusGame.bonusEffect)) return;
        if (Time.TimeScale == 0f || mesPauseGame == null || !CheckNoMessageShow()) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        OpenDialog(mesPauseGame);
        var pause = mesPauseGame.GetComponent<MessagePauseGame>();
        if (pause != null) pause.ShowMessageBox();
        else Time.TimeScale = 0f;
    }

    /// <summary>Writes the keys a revive needs (<paramref name="total"/>) and the keys owned.</summary>
    public void UpdateNeedKeys(int total)
    {
        if (textNeedKeys != null)
        {
            var font = AllLanguages.FontA();
            if (font != null) textNeedKeys.Font = font;
            textNeedKeys.Text = AllLanguages.Text(AllLanguages.playKeyNeed) + " " + total.ToString(CultureInfo.InvariantCulture);
        }
        textTotalKeySave?.SetNumber(Modules.totalKey);
    }
}
