using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>
/// The buy button of a buy-item row: one more consumable, or the chest box opened at once on the box page. The price is
/// the row's number (<see cref="cost"/>), which its label only shows.
/// </summary>
public sealed class ButtonBuyItem : Component
{
    public int codeItem;
    public int cost;
    public UiLabel? textCost, textNote, textCoin;
    public Color4 colorNotCoin = new(1f, 0f, 0f, 1f);
    public Color4 originColorNote = Color4.White;

    bool originTaken;

    protected override void OnStart() => TakeOrigin();

    void TakeOrigin()
    {
        if (originTaken || textNote == null) return;
        originTaken = true;
        originColorNote = textNote.Color;
    }

    public void ButtonClick()
    {
        TakeOrigin();
        var font = AllLanguages.FontB();
        if (textNote != null && font != null) textNote.Font = font;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        if (cost <= 0) return;
        if (cost > Modules.totalCoin) { ShowError(AllLanguages.Text(AllLanguages.shopNotEnough)); return; }
        if (BuyItemController.IsCounted(codeItem))
        {
            if (BuyItemController.Count(codeItem) >= BuyItemController.Cap(codeItem))
            {
                ShowError(AllLanguages.Text(AllLanguages.shopMaxNumber));
                return;
            }
            Charge();
            BuyItemController.AddOne(codeItem);
            CancelInvoke(nameof(ReturnValueTotal));
            ReturnValueTotal();
            return;
        }
        if (codeItem == BuyItemController.KindChestBox) OpenChestBox();
    }

    void Charge()
    {
        Modules.totalCoin -= cost;
        Modules.SaveCoin();
        textCoin?.SetNumber(Modules.totalCoin);
    }

    /// <summary>
    /// The box page opens the bought box: its prize is drawn and stored as the page comes up, in the same frame as the
    /// charge, so closing the game before the tap loses neither.
    /// </summary>
    void OpenChestBox()
    {
        var boxPage = Modules.containOpenBox?.Find(Pages.CameraName)?.GetComponent<PageOpenMysteryBox>();
        var shop = Modules.containShopItem;
        if (boxPage == null || shop == null) return;
        Charge();
        Modules.nextPageOpenBox = PageOpenMysteryBox.ReturnShop;
        boxPage.boughtBoxes++;
        shop.SetActive(false);
        Modules.OpenPage(Modules.containOpenBox, "OpenBox");
        // the box page hides the main page; from the shop it was hidden already
    }

    void ShowError(string text)
    {
        if (textNote != null)
        {
            textNote.Text = text;
            textNote.Color = colorNotCoin;
        }
        CancelInvoke(nameof(ReturnValueTotal));
        Invoke(nameof(ReturnValueTotal), ButtonUpgradesItem.ErrorSeconds);
    }

    public void ReturnValueTotal()
    {
        if (textNote == null) return;
        textNote.Text = BuyItemController.NoteText(codeItem);
        textNote.Color = originColorNote;
    }
}
