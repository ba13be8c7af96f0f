using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The buy button of an upgrade row (a grandchild of the row's <see cref="UpgradesController"/>): charges the row's
/// price and raises the level, or shows why not in red for a second in place of the bar.
/// </summary>
public sealed class ButtonUpgradesItem : Component
{
    public const float ErrorSeconds = 1.0f;

    public int codeItem;
    public SceneObject? progressBox;
    public UiLabel? textCost, textNote, textCoin;
    public Color4 colorError = new(1f, 0f, 0f, 1f);
    public Color4 originColorNote = Color4.White;

    bool originTaken;

    protected override void OnStart() => TakeOrigin();

    void TakeOrigin()
    {
        if (originTaken || textNote == null) return;
        originTaken = true;
        originColorNote = textNote.Color;
    }

    UpgradesController? Row => ObjectOrNull?.Parent?.Parent?.GetComponent<UpgradesController>();

    public void ButtonClick()
    {
        TakeOrigin();
        var font = AllLanguages.FontB();
        if (textNote != null && font != null) textNote.Font = font;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        var row = Row;
        if (row == null || !UpgradesController.IsKind(codeItem)) return;
        row.LoadDataNow();
        int price = row.Price;
        if (price > Modules.totalCoin) { ShowError(AllLanguages.Text(AllLanguages.shopNotEnough)); return; }
        if (UpgradesController.Level(codeItem) < Modules.maxLevelItem)
        {
            // coins first, then the level: both stored before anything is shown
            Modules.totalCoin -= price;
            Modules.SaveCoin();
            textCoin?.SetNumber(Modules.totalCoin);
            UpgradesController.Raise(codeItem);
            row.LoadDataNow();
            return;
        }
        ShowError(AllLanguages.Text(AllLanguages.shopMaxLevel));
    }

    /// <summary>Shows <paramref name="text"/> in red over the bar for a second; a new one starts the second again.</summary>
    public void ShowError(string text)
    {
        progressBox?.SetActive(false);
        if (textNote != null)
        {
            textNote.Object.SetActive(true);
            textNote.Text = text;
            textNote.Color = colorError;
        }
        CancelInvoke(nameof(ReturnValueTotal));
        Invoke(nameof(ReturnValueTotal), ErrorSeconds);
    }

    public void ReturnValueTotal()
    {
        progressBox?.SetActive(true);
        if (textNote == null) return;
        textNote.Object.SetActive(false);
        textNote.Text = "";
        textNote.Color = originColorNote;
    }
}
