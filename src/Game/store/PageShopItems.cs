/*
 * Fills the shop page's labels and switches its panels, while buying is left to the components on
 * the rows and the attributes panel. CallStart refreshes everything shown; ChangeAllLanguage
 * redoes only the texts and can run again at any time. The button methods play a sound, then
 * toggle panels or hide the shop and hand over to another page. Coin and key totals are read from
 * Modules at each refresh, so their labels keep the old number until one is made.
 */
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>
/// The shop page: consumables bought with coins, the six upgrades that lengthen their power-ups, the character
/// attributes of the hero in use, and the free-video offers. Shown from the menu, the results page and the box page.
/// </summary>
public sealed class PageShopItems : Component, IPageController, ILanguageListener, ICoinsView
{
    public UiLabel? textKey, textCoin, textHighScore;
    public SceneObject? panelBuyItem, panelUpgrades, panelAttributes;
    public UiLabel? textBuyItemA, textBuyItemB, textUpgradeA, textUpgradeB, textSingleUse, textPlay;
    public List<UiLabel> textBuy = new();
    public UiLabel? textHoverboard, textHoverboardNote, textChestBox, textChestBoxNote, textHeadStart, textHeadStartNote,
        textScoreBooster, textScoreBoosterNote, textJetpack, textJetpackNote, textSuperSneaker, textSuperSneakerNote, textMagnet,
        textMagnetNote, textMultiplier, textMultiplierNote, textHoverbike, textHoverbikeNote, textHoverboardU, textHoverboardUNote;
    public List<SceneObject> listSingleItems = new();

    public void CallStart()
    {
        ChangeAllLanguage();
        UpdateCoins();
        UpdateKeys();
        // An EffectUpScore on the label takes over showing the score; without one the number is
        // set directly.
        var effect = textHighScore?.GetComponent<EffectUpScore>();
        if (effect != null) effect.StartEffect(Modules.totalScore);
        else textHighScore?.SetNumber(TerrainController.Whole(Modules.totalScore));
        // Reads the hero's stored levels again, as the hero in use may differ from the last visit.
        // A hero code of 3 selects tag 2.
        panelAttributes?.GetComponent<PlayerAttributes>()?.ShowHeroInUse();
    }

    /// <summary>
    /// PlayerAttributes.AddCoin calls this through ICoinsView after changing the coins, if the shop
    /// is active.
    /// </summary>
    public void UpdateCoins() => textCoin?.SetNumber(Modules.totalCoin);
    public void UpdateKeys() => textKey?.SetNumber(Modules.totalKey);

    public void ButtonBuyItemClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        panelAttributes?.SetActive(false);
        panelBuyItem?.SetActive(true);
    }

    /// <summary>
    /// The upgrades come into view by hiding the other two panels; panelUpgrades is not activated
    /// here, so it has to be active already.
    /// </summary>
    public void ButtonUpgradesClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        panelAttributes?.SetActive(false);
        panelBuyItem?.SetActive(false);
    }

    /// <summary>The attributes of the hero in use, over both lists.</summary>
    public void ButtonAttributesClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        panelAttributes?.SetActive(true);
    }

    public void ButtonPlayClick()
    {
        Modules.PlayAudioClipFree(Modules.audioTapPlay, false);
        // Raised before the main page is touched, so the flag is set by the time ResetGame or
        // CheckTapNow runs.
        Modules.autoTapPlay = true;
        var main = Leave();
        if (Modules.statusGame == StatusGame.over) main?.ResetGame();
        else main?.CheckTapNow();
    }

    public void ButtonGoHomeClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        var main = Leave();
        // Only a finished run is reset; in any other state the main page is shown as it stands.
        if (Modules.statusGame == StatusGame.over) main?.ResetGame();
    }

    public void ButtonRankClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        // Goes directly to the results page without Leave, so the main game container is not
        // activated on the way.
        Modules.containShopItem?.SetActive(false);
        Modules.OpenPage(Modules.containAchievement, "Achievement");
    }

    /// <summary>
    /// Activates the main game before looking up its page; the result can be null, which is why
    /// callers use a conditional call.
    /// </summary>
    PageMainGame? Leave()
    {
        Modules.containMainGame?.SetActive(true);
        Modules.containShopItem?.SetActive(false);
        return PageMainGame.Of(World);
    }

    protected override void Update()
    {
        // TakeBack is tested last, so the press is not taken while a text entry is active.
        if (Input.BackPressed && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) ButtonGoHomeClick();
    }

    public void ChangeAllLanguage()
    {
        var a = AllLanguages.FontA();
        var b = AllLanguages.FontB();
        Set(textBuyItemA, a, AllLanguages.shopBuyItem);
        Set(textBuyItemB, a, AllLanguages.shopBuyItem);
        Set(textUpgradeA, a, AllLanguages.shopUpgrades);
        Set(textUpgradeB, a, AllLanguages.shopUpgrades);
        Set(textSingleUse, a, AllLanguages.shopSingleUse);
        Set(textPlay, a, AllLanguages.menuPlay);
        foreach (var l in textBuy) Set(l, a, AllLanguages.shopButtonBuy);
        Set(textHoverboard, a, AllLanguages.shopHoverboard);
        Set(textHoverboardNote, b, AllLanguages.shopDetailHoverboard);
        Set(textChestBox, a, AllLanguages.shopChestBox);
        Set(textChestBoxNote, b, AllLanguages.shopDetailChestbox);
        Set(textHeadStart, a, AllLanguages.shopHeadStart);
        Set(textHeadStartNote, b, AllLanguages.shopDetailHeadstart);
        Set(textScoreBooster, a, AllLanguages.shopScoreBooster);
        Set(textScoreBoosterNote, b, AllLanguages.shopDetailScoreBooster);
        SetUpgrade(textJetpack, textJetpackNote, a, b, AllLanguages.shopJetpack);
        SetUpgrade(textSuperSneaker, textSuperSneakerNote, a, b, AllLanguages.shopSneaker);
        SetUpgrade(textMagnet, textMagnetNote, a, b, AllLanguages.shopCoinMagnet);
        SetUpgrade(textMultiplier, textMultiplierNote, a, b, AllLanguages.shop2xMultiplier);
        SetUpgrade(textHoverbike, textHoverbikeNote, a, b, AllLanguages.shopHoverbike);
        // The hoverboard has two rows, a consumable and an upgrade; they share this title but have
        // different notes.
        SetUpgrade(textHoverboardU, textHoverboardUNote, a, b, AllLanguages.shopHoverboard);
        // The rows' "total" notes contain translated text as well, so each row rebuilds its own.
        foreach (var item in listSingleItems) item.GetComponent<BuyItemController>()?.LoadDataNow();
        panelAttributes?.GetComponent<PlayerAttributes>()?.ChangeAllLanguage();
    }

    /// <summary>
    /// A null font leaves the label's current one in place, and the text is still set.
    /// </summary>
    static void Set(UiLabel? label, FontAsset? font, List<string> key)
    {
        if (label == null) return;
        if (font != null) label.Font = font;
        label.Text = AllLanguages.Text(key);
    }

    /// <summary>
    /// The notes share one sentence with the item's name added: for the jetpack, the
    /// shopDetailUpgrades text, a space, then the shopJetpack text.
    /// </summary>
    static void SetUpgrade(UiLabel? title, UiLabel? note, FontAsset? a, FontAsset? b, List<string> key)
    {
        Set(title, a, key);
        if (note == null) return;
        if (b != null) note.Font = b;
        note.Text = AllLanguages.Text(AllLanguages.shopDetailUpgrades) + " " + AllLanguages.Text(key);
    }
}
