/*
 * Builds the shop page in code as an inactive tree of scene objects, and wires it to the
 * components that run it. Build puts a PageShopItems controller on the page's camera object, then
 * fills that controller's fields with the labels and panels it creates. The row helpers do the
 * repeated work: Row makes the expandable shell, BuyButton the price button, and UpgradeRow and
 * BuyRow add the controllers that act on them. The balance label is made before the rows, because
 * each purchase button in the two lists receives it. RowReveal then runs on every row and shows
 * its detail text according to the row's current height.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The shop page: the balance and the best score on top, three tabs (consumables, upgrades, the hero's attributes),
/// a scrolling list of expandable rows under each, and home, top-list and play buttons at the bottom.
/// </summary>
public static class ShopPage
{
    /// <summary>
    /// Heights of a list row. The closed part holds the icon, title and buy button; the extra 168 -
    /// 96 = 72 units hold the detail text. Row derives the detail's place and its reveal threshold
    /// from these two values, so they can be changed here alone as long as the open height stays
    /// well above the closed one.
    /// </summary>
    public const float RowClosed = 96f, RowOpen = 168f;
    /// <summary>Marks of each character attribute: its highest level.</summary>
    public const int AttributeMarks = 5;

    static readonly Color4 CardColor = Color4.FromBytes(24, 34, 70);
    /// <summary>
    /// Also the colour of the ticks over the upgrade bar, which makes them look like gaps cut
    /// through to the row; change both together.
    /// </summary>
    static readonly Color4 RowColor = Color4.FromBytes(250, 251, 255, 250);
    static readonly Color4 RowText = Color4.FromBytes(40, 48, 80);
    static readonly Color4 RowNote = Color4.FromBytes(96, 104, 140);
    /// <summary>
    /// Background of the upgrade bar and of the empty attribute slots, so a missing level looks the
    /// same on both tabs.
    /// </summary>
    static readonly Color4 BarTrack = Color4.FromBytes(206, 212, 232);
    static readonly Color4 BarFill = Color4.FromBytes(66, 196, 92);
    static readonly Color4 Error = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Returns the page inactive, so the caller has to activate it to show it. The order of the
    /// steps matters: the controller comes first because tabs, rows and bottom buttons bind to it,
    /// and the balance label must exist before the rows that take it.
    /// </summary>
    public static SceneObject Build(string name)
    {
        var page = new SceneObject(name);
        var camObj = new SceneObject(Pages.CameraName);
        camObj.SetParent(page, false);
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 2;
        cam.DrawWorld = false;
        cam.ClearColor = Color4.FromBytes(40, 60, 120);
        // The controller sits on the camera object, not on the page root or the canvas, so a
        // lookup has to start from there.
        var p = camObj.AddComponent<PageShopItems>();

        var canvas = Ui.Canvas("Canvas", 10, page);
        var bg = Ui.FullScreen(canvas, "Background", Color4.FromBytes(60, 110, 210));
        Ui.Gradient(bg, Color4.FromBytes(36, 64, 160), Color4.FromBytes(112, 186, 250));

        // top: balance and best score
        p.textCoin = Pill(canvas, "TotalCoins", Icons.Coin, new Vector2(12, 14), 160);
        // The x of 180 follows from the coin pill: 12 + 160 wide + a gap of 8. Widening that pill
        // means moving this one.
        p.textKey = Pill(canvas, "TotalKeys", Icons.Key, new Vector2(180, 14), 120);
        var best = Ui.Image(canvas, "HighScore", Anchor.TopRight, new Vector2(-12, 14), new Vector2(160, 46), new Color4(0.06f, 0.08f, 0.2f, 0.62f), 23).Object;
        var star = Ui.Image(best, "Icon", Anchor.Left, new Vector2(4, 0), new Vector2(38, 38), Ui.Gold);
        star.Texture = Icons.Trophy;
        p.textHighScore = Ui.Label(best, "TextHighScore", "0", 25, Color4.White, Anchor.Left, new Vector2(46, 0), new Vector2(108, 40), TextAlignH.Left);
        p.textHighScore.Wrap = false;
        p.textHighScore.BestFit = true;
        p.textHighScore.BestFitMinSize = 14f;
        p.textHighScore.AddComponent<EffectUpScore>().colorEffect = Ui.Gold;

        // tabs
        p.textBuyItemA = Tab(canvas, "TabBuyItem", -150, Ui.ButtonYellow, p.ButtonBuyItemClick);
        // Tabs are 144 wide and stand 150 apart, which leaves 6 between them.
        p.textUpgradeA = Tab(canvas, "TabUpgrades", 0, Ui.ButtonGreen, p.ButtonUpgradesClick);
        // Unlike the other two tabs, this label isn't kept on the controller. LocalisedText ties
        // it to its text key, so it follows the language without the page setting it.
        var heroTab = Tab(canvas, "TabAttributes", 150, Ui.ButtonPurple, p.ButtonAttributesClick);
        LocalisedText.Attach(heroTab, AllLanguages.shopAttrTab);

        // the three panels, one over the other; the upgrades stay under the consumables
        p.panelUpgrades = Panel(canvas, "PanelUpgrades", out var upList, out var upView);
        p.textUpgradeB = Header(upList, "TextUpgrades");
        p.panelBuyItem = Panel(canvas, "PanelBuyItem", out var buyList, out var buyView);
        p.textBuyItemB = Header(buyList, "TextBuyItem");
        p.panelAttributes = AttributesPanel(canvas, p);
        // All three panels cover the same area and this one is created last, so left active it
        // would cover the other two when the page opens.
        p.panelAttributes.SetActive(false);

        // One balance label is shared by all the purchase buttons of both lists, so each of them
        // works on the same number at the top of the page.
        var coin = p.textCoin;
        UpgradeRow(upList, upView, p, UpgradesController.KindJetpack, Icons.Jetpack, coin, out p.textJetpack, out p.textJetpackNote);
        UpgradeRow(upList, upView, p, UpgradesController.KindSneaker, Icons.Sneakers, coin, out p.textSuperSneaker, out p.textSuperSneakerNote);
        UpgradeRow(upList, upView, p, UpgradesController.KindMagnet, Icons.Magnet, coin, out p.textMagnet, out p.textMagnetNote);
        UpgradeRow(upList, upView, p, UpgradesController.KindMultiplier, Icons.Multiplier, coin, out p.textMultiplier, out p.textMultiplierNote);
        UpgradeRow(upList, upView, p, UpgradesController.KindHoverbike, Icons.Hoverbike, coin, out p.textHoverbike, out p.textHoverbikeNote);
        // The hoverboard has a row in both lists, hence two pairs of labels on the controller.
        // This pair belongs to the upgrade; the consumable's pair is filled by BuyRow below.
        UpgradeRow(upList, upView, p, UpgradesController.KindHoverboard, Icons.Hoverboard, coin, out p.textHoverboardU, out p.textHoverboardUNote);

        var single = Ui.Label(buyList, "TextSingleUse", "", 18, new Color4(0.85f, 0.9f, 1f), Anchor.Top, Vector2.Zero, new Vector2(300, 26));
        // Like the rows, a direct child of the list gets only a height of its own; its width is
        // left at 0.
        single.SizeDelta = new Vector2(0, 26);
        p.textSingleUse = single;
        var prices = ShopPrices.Shipped;
        BuyRow(buyList, buyView, p, BuyItemController.KindHoverboard, Icons.Hoverboard, prices, coin, out p.textHoverboard, out p.textHoverboardNote);
        // The chest has no icon texture; the null makes Row draw the mystery box badge instead.
        BuyRow(buyList, buyView, p, BuyItemController.KindChestBox, null, prices, coin, out p.textChestBox, out p.textChestBoxNote);
        BuyRow(buyList, buyView, p, BuyItemController.KindHeadStart, Icons.HeadStart, prices, coin, out p.textHeadStart, out p.textHeadStartNote);
        BuyRow(buyList, buyView, p, BuyItemController.KindScoreBooster, Icons.ScoreBooster, prices, coin, out p.textScoreBooster, out p.textScoreBoosterNote);
        // the free-video offers: 50 coins and one key, shown only while a video can play
        foreach (var (offerName, code) in new[] { ("OfferCoins", 0), ("OfferKey", 1) })
        {
            var offer = OfferDialogs.VideoOfferPanel(buyList, offerName, code, Anchor.Top, Vector2.Zero);
            offer.Object.GetComponent<UiElement>()!.SizeDelta = new Vector2(0, 120);
            // Only the text fitting below is skipped when an offer has no such label; the offer
            // itself is already in the list with its height of 120.
            if (offer.free == null) continue;
            offer.free.Wrap = false;
            offer.free.BestFit = true;
            offer.free.BestFitMinSize = 10f;
        }

        // bottom: home, top lists, play
        Ui.IconButton(canvas, "ButtonHome", Icons.Home, Anchor.Bottom, new Vector2(-170, -40), 64, Ui.ButtonBlue, p.ButtonGoHomeClick, AllLanguages.playGoHome);
        Ui.IconButton(canvas, "ButtonRank", Icons.Trophy, Anchor.Bottom, new Vector2(-92, -40), 64, Ui.ButtonPurple, p.ButtonRankClick, AllLanguages.menuTopRun);
        // The button's own caption stays empty. The visible text is the separate label below,
        // which the controller keeps in order to fill it.
        var play = Ui.Button(canvas, "ButtonPlay", "", Anchor.Bottom, new Vector2(80, -36), new Vector2(220, 74), Ui.ButtonYellow, p.ButtonPlayClick, 36, Ui.TextDark);
        p.textPlay = Ui.LabelIn(play.Object, "Text", "", 36, Ui.TextDark);

        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// A rounded counter with an icon on the left, returning the number label. The label starts at
    /// 48, past the icon, and keeps 8 free on the right: a width of 160 leaves 160 - 56 = 104 for
    /// the digits. Long numbers shrink from size 25 down to 14 instead of wrapping.
    /// </summary>
    static UiLabel Pill(SceneObject parent, string name, Texture icon, Vector2 pos, float width)
    {
        var pill = Ui.Image(parent, name, Anchor.TopLeft, pos, new Vector2(width, 46), new Color4(0.06f, 0.08f, 0.2f, 0.62f), 23).Object;
        var ic = Ui.Image(pill, "Icon", Anchor.Left, new Vector2(2, 0), new Vector2(44, 44), Color4.White);
        ic.Texture = icon;
        var l = Ui.Label(pill, "Text" + name, "0", 25, Color4.White, Anchor.Left, new Vector2(48, 0), new Vector2(width - 56, 40), TextAlignH.Left);
        l.Wrap = false;
        l.BestFit = true;
        l.BestFitMinSize = 14f;
        return l;
    }

    /// <summary>
    /// Makes one tab button and returns its empty label; x is the offset from the middle of the
    /// screen. The click handler is bound here, the text comes from the caller or the controller.
    /// </summary>
    static UiLabel Tab(SceneObject parent, string name, float x, Color4 color, Action click)
    {
        var b = Ui.Button(parent, name, "", Anchor.Top, new Vector2(x, 72), new Vector2(144, 50), color, click);
        var l = Ui.LabelIn(b.Object, "Text", "", 19, Color4.White);
        l.Wrap = false;
        l.BestFit = true;
        l.BestFitMinSize = 10f;
        return l;
    }

    /// <summary>A card between the tabs and the bottom buttons with a scrolling list; returns the card.</summary>
    static SceneObject Panel(SceneObject canvas, string name, out SceneObject list, out UiScrollView view)
    {
        var card = Ui.Image(canvas, name, Anchor.Center, Vector2.Zero, Vector2.Zero, CardColor, 22);
        // The margins clear the fixed parts around the card: the tabs end at 72 + 50 = 122 from
        // the top, the play button reaches 36 + 74 = 110 from the bottom. AttributesPanel uses the
        // same numbers, so change both.
        card.Stretch(10f, 134f, 10f, 112f);
        // The card takes presses itself, so a press between its rows doesn't reach the panel lying
        // underneath.
        card.RaycastTarget = true;
        // Created without a Ui helper, so the UI layer has to be set by hand.
        var viewObj = new SceneObject("List") { Layer = Layers.UI };
        viewObj.SetParent(card.Object, false);
        view = viewObj.AddComponent<UiScrollView>();
        view.Stretch(6f, 6f, 6f, 6f);
        view.Elasticity = 0.1f;
        list = Ui.Rect(viewObj, "Content", Anchor.Top, Vector2.Zero, new Vector2(0, 10), new Vector2(0.5f, 0f));
        var ce = list.GetComponent<UiElement>()!;
        // In these coordinates y runs downwards and 0 is the top edge. The content is therefore as
        // wide as the view, hangs from its top and grows downwards as its height increases.
        ce.AnchorMin = new Vector2(0, 0); ce.AnchorMax = new Vector2(1, 0);
        var layout = list.AddComponent<UiVerticalLayout>();
        layout.Spacing = 8f;
        layout.PaddingTop = 4f;
        layout.PaddingBottom = 8f;
        layout.PaddingLeft = layout.PaddingRight = 4f;
        view.Content = ce;
        return card.Object;
    }

    static UiLabel Header(SceneObject list, string name)
    {
        var l = Ui.Label(list, name, "", 26, Ui.Gold, Anchor.Top, Vector2.Zero, new Vector2(300, 36));
        l.SizeDelta = new Vector2(0, 36);
        return l;
    }

    /// <summary>A row: its white card, and "AllElements" with the expand button "ButDown" under everything else.</summary>
    static SceneObject Row(SceneObject list, UiScrollView view, string name, Texture? icon, out SceneObject elements, out UiLabel title,
        out UiLabel detail)
    {
        // The row starts closed. Its height is what changes on expanding, and RowReveal reads it
        // from SizeDelta.
        var row = Ui.Image(list, name, Anchor.Top, Vector2.Zero, new Vector2(0, RowClosed), RowColor, 18).Object;
        // Keeps the closed height even when the row opens, so whatever is centred in it, such as
        // the icon and the buy button, stays in the top 96 units. The object's name is a constant
        // of ButtonDownItem and should stay tied to it.
        elements = Ui.Rect(row, ButtonDownItem.ElementsName, Anchor.Top, Vector2.Zero, new Vector2(0, RowClosed), new Vector2(0.5f, 0f));
        var ee = elements.GetComponent<UiElement>()!;
        ee.AnchorMin = new Vector2(0, 0); ee.AnchorMax = new Vector2(1, 0);
        ee.SizeDelta = new Vector2(0, RowClosed);
        // Must remain the first child of the elements: it fills the whole closed area, and
        // anything added later, the buy button above all, lies over it and gets its own presses.
        var down = new SceneObject(ButtonDownItem.ButtonName) { Layer = Layers.UI };
        down.SetParent(elements, false);
        var downButton = down.AddComponent<UiButton>();
        downButton.Stretch();
        downButton.RaycastTarget = true;
        var expand = down.AddComponent<ButtonDownItem>();
        expand.listItems = list;
        expand.objParent = list;
        expand.myScrollrect = view;
        expand.minHeightItem = RowClosed;
        expand.maxHeightItem = RowOpen;
        expand.pointWorld = 200f;
        downButton.OnClick = expand.ButtonClick;
        var arrow = Ui.Image(down, "Arrow", Anchor.BottomLeft, new Vector2(40, -6), new Vector2(18, 18), RowNote);
        arrow.Texture = Icons.Plus;

        // Every row needs a picture, so a null icon selects the badge and is not an error.
        if (icon != null) Ui.Image(elements, "Icon", Anchor.Left, new Vector2(10, -4), new Vector2(64, 64), Color4.White).Texture = icon;
        else MysteryBoxPage.BoxBadge(elements, "Icon", Anchor.Left, new Vector2(14, -4), 56f);
        title = Ui.Label(elements, "TextTitle", "", 22, RowText, Anchor.TopLeft, new Vector2(84, 10), new Vector2(200, 30), TextAlignH.Left);
        title.OutlineWidth = 0f;
        title.Wrap = false;
        title.BestFit = true;
        title.BestFitMinSize = 12f;
        // A child of the row, not of the elements, because it lies below the closed part. The
        // position and size passed here are replaced by the anchors and offsets set further down.
        detail = Ui.Label(row, "TextDetail", "", 16, RowNote, Anchor.TopLeft, new Vector2(16, RowClosed + 2), new Vector2(400, RowOpen - RowClosed - 10),
            TextAlignH.Left, false);
        detail.Wrap = true;
        detail.BestFit = true;
        detail.BestFitMinSize = 10f;
        detail.AnchorMin = new Vector2(0, 0); detail.AnchorMax = new Vector2(1, 0);
        detail.Pivot = new Vector2(0.5f, 0f);
        detail.AnchoredPosition = new Vector2(0, RowClosed);
        // With anchors spanning the row, a width of -32 means the row's width less 16 on each
        // side. The height is 168 - 96 - 10 = 62, which ends 10 above the bottom of the open row.
        detail.SizeDelta = new Vector2(-32, RowOpen - RowClosed - 10);
        // The text appears at 60% of the opening: 96 + 72 * 0.6 = 139.2. The component goes on the
        // row because the detail gets deactivated and couldn't bring itself back.
        row.AddComponent<RowReveal>().Init(detail.Object, RowClosed + (RowOpen - RowClosed) * 0.6f);
        return row;
    }

    /// <summary>
    /// Makes the price button shared by both kinds of row. It returns the cost and caption labels
    /// so that the caller can pass them to its own purchase component.
    /// </summary>
    static UiButton BuyButton(SceneObject elements, Action click, out UiLabel cost, out UiLabel caption)
    {
        var b = Ui.Button(elements, "ButtonBuy", "", Anchor.Right, new Vector2(-10, 0), new Vector2(118, 70), Ui.ButtonGreen, click);
        var coin = Ui.Image(b.Object, "Coin", Anchor.TopLeft, new Vector2(8, 6), new Vector2(26, 26), Color4.White);
        coin.Texture = Icons.Coin;
        cost = Ui.Label(b.Object, "TextCost", "0", 20, Color4.White, Anchor.TopLeft, new Vector2(36, 5), new Vector2(76, 28), TextAlignH.Left);
        cost.Wrap = false;
        cost.BestFit = true;
        cost.BestFitMinSize = 11f;
        caption = Ui.Label(b.Object, "TextBuy", "", 20, Color4.White, Anchor.Bottom, new Vector2(0, -4), new Vector2(108, 30));
        caption.Wrap = false;
        caption.BestFit = true;
        caption.BestFitMinSize = 10f;
        return b;
    }

    /// <summary>
    /// Builds an upgrade row with two cooperating components: UpgradesController on the row and
    /// ButtonUpgradesItem on the buy button. They share the code, the cost label and the error
    /// note, so both must be given the same objects.
    /// </summary>
    static void UpgradeRow(SceneObject list, UiScrollView view, PageShopItems p, int code, Texture icon, UiLabel coin, out UiLabel? title, out UiLabel? note)
    {
        var row = Row(list, view, "Upgrade" + code, icon, out var elements, out var t, out var d);
        title = t;
        note = d;
        var up = row.AddComponent<UpgradesController>();
        up.codeItem = code;
        up.maxCost = ShopPrices.Shipped.UpgradeMaxCost;

        // the bar in tenths, with the error note in its place while one shows
        var bar = Ui.Rect(elements, "ProgressBox", Anchor.TopLeft, new Vector2(84, 50), new Vector2(210, 22));
        var track = Ui.Image(bar, "Track", Anchor.Center, Vector2.Zero, new Vector2(210, 22), BarTrack, 8);
        track.RaycastTarget = false;
        var fill = Ui.Image(bar, "Fill", Anchor.Center, Vector2.Zero, new Vector2(210, 22), BarFill, 8);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        // Nine ticks split the 210 wide bar into ten parts of 21. Each is 2 wide and starts 1
        // before its border: the first covers 20 to 22, the ninth 188 to 190.
        for (int i = 1; i < 10; i++)
            Ui.Image(bar, "Tick" + i, Anchor.Left, new Vector2(21f * i - 1f, 0), new Vector2(2, 22), RowColor);
        var error = Ui.Label(elements, "TextNote", "", 18, Error, Anchor.TopLeft, new Vector2(84, 48), new Vector2(210, 26), TextAlignH.Left, false);
        error.Wrap = false;
        error.BestFit = true;
        error.BestFitMinSize = 10f;
        up.progressBox = fill;
        up.textNote = error;

        // The empty action is a placeholder: the real handler belongs to a component on the
        // button's object, which exists only after the button does. The next lines add it and
        // replace the click.
        var buyObj = BuyButton(elements, () => { }, out var cost, out var caption);
        var buy = buyObj.Object.AddComponent<ButtonUpgradesItem>();
        buyObj.OnClick = buy.ButtonClick;
        buy.codeItem = code;
        // Here the button gets the whole bar with track and ticks, while the row's controller gets
        // only the fill image whose amount shows the progress.
        buy.progressBox = bar;
        buy.textCost = cost;
        buy.textNote = error;
        buy.textCoin = coin;
        buy.colorError = Error;
        up.textCost = cost;
        // Collects the captions of both lists, six from the upgrades and then four from the
        // consumables, so the controller can reach them together.
        p.textBuy.Add(caption);
    }

    /// <summary>
    /// Builds a consumable's row: BuyItemController on the row, ButtonBuyItem on its button. Unlike
    /// an upgrade, the price is looked up by code and written to the label right here.
    /// </summary>
    static void BuyRow(SceneObject list, UiScrollView view, PageShopItems p, int code, Texture? icon, ShopPrices prices, UiLabel coin,
        out UiLabel? title, out UiLabel? note)
    {
        var row = Row(list, view, "BuyItem" + code, icon, out var elements, out var t, out var d);
        title = t;
        note = d;
        var total = Ui.Label(elements, "TextTotal", "", 18, RowNote, Anchor.TopLeft, new Vector2(84, 48), new Vector2(210, 26), TextAlignH.Left, false);
        total.Wrap = false;
        total.BestFit = true;
        total.BestFitMinSize = 10f;
        var line = row.AddComponent<BuyItemController>();
        line.codeItem = code;
        line.textTotal = total;
        // The whole row is registered, not just a label, so the controller can act on the row
        // object itself.
        p.listSingleItems.Add(row);

        var buyObj = BuyButton(elements, () => { }, out var cost, out var caption);
        var buy = buyObj.Object.AddComponent<ButtonBuyItem>();
        buyObj.OnClick = buy.ButtonClick;
        buy.codeItem = code;
        buy.cost = prices.Consumable(code);
        buy.textCost = cost;
        // The label that shows the total doubles as the button's note, so both components write to
        // the same text.
        buy.textNote = total;
        buy.textCoin = coin;
        buy.colorNotCoin = Error;
        cost.SetNumber(buy.cost);
        p.textBuy.Add(caption);
    }

    // ---- character attributes -------------------------------------------------------------------------

    static SceneObject AttributesPanel(SceneObject canvas, PageShopItems p)
    {
        var card = Ui.Image(canvas, "PanelAttributes", Anchor.Center, Vector2.Zero, Vector2.Zero, CardColor, 22);
        card.Stretch(10f, 134f, 10f, 112f);
        card.RaycastTarget = true;
        var o = card.Object;
        // The controller sits on the card, which Build deactivates until the tab is opened. It
        // receives the panel's parts, filled in below.
        var a = o.AddComponent<PlayerAttributes>();
        a.textTitle = Ui.Label(o, "TextTitle", "", 26, Ui.Gold, Anchor.Top, new Vector2(0, 12), new Vector2(400, 36));
        a.textTitle.Wrap = false;
        a.textTitle.BestFit = true;
        a.textTitle.BestFitMinSize = 12f;
        var lockImg = Ui.Image(o, "UnlockImg", Anchor.TopRight, new Vector2(-14, 12), new Vector2(34, 34), new Color4(1f, 1f, 1f, 0.7f));
        lockImg.Texture = Icons.Lock;
        a.UnlockImg = lockImg.Object;

        // The order must match PlayerAttributes.Names and the assignments after the loop: 0
        // magnet, 1 multiplier, 2 jetpack, 3 sneakers. A swap in one place alone would put an icon
        // beside another attribute's marks and buttons.
        var icons = new[] { Icons.Magnet, Icons.Multiplier, Icons.Jetpack, Icons.Sneakers };
        var fills = new SceneObject[4][];
        var buys = new SceneObject[4];
        var frees = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            // A copy for the two click handlers. A C# for loop has a single variable that lambdas
            // capture, so with i itself every button would read 4 once the loop has ended.
            int index = i;
            string attr = PlayerAttributes.Names[i];
            // Rows are 94 high and 104 apart, leaving 10 between them; the last starts at 60 + 3 *
            // 104 = 372 and ends at 466.
            var row = Ui.Image(o, "Attribute" + attr, Anchor.Top, new Vector2(0, 60 + i * 104), new Vector2(440, 94), RowColor, 18).Object;
            var ic = Ui.Image(row, "Icon", Anchor.Left, new Vector2(10, 0), new Vector2(60, 60), Color4.White);
            ic.Texture = icons[i];
            var name = Ui.Label(row, "TextName", "", 21, RowText, Anchor.TopLeft, new Vector2(80, 10), new Vector2(200, 30), TextAlignH.Left);
            name.OutlineWidth = 0f;
            name.Wrap = false;
            name.BestFit = true;
            name.BestFitMinSize = 11f;
            a.textNames[i] = name;
            var marks = new SceneObject[AttributeMarks];
            for (int m = 0; m < AttributeMarks; m++)
            {
                // The slot stays visible as the empty state, and only the mark on top of it is
                // handed over as the part that shows a level. Slots are 34 wide and 40 apart, so
                // the fifth runs from 240 to 274.
                var slot = Ui.Image(row, "Slot" + m, Anchor.TopLeft, new Vector2(80 + m * 40, 50), new Vector2(34, 26), BarTrack, 7);
                var mark = Ui.Image(slot.Object, "Mark", Anchor.Center, Vector2.Zero, new Vector2(34, 26), BarFill, 7);
                marks[m] = mark.Object;
            }
            fills[i] = marks;
            var buy = Ui.Button(row, "ButtonBuy", "", Anchor.Right, new Vector2(-10, 0), new Vector2(118, 64), Ui.ButtonGreen,
                () => a.BuyButtonClicked(PlayerAttributes.Names[index]));
            var coin = Ui.Image(buy.Object, "Coin", Anchor.Left, new Vector2(8, 0), new Vector2(30, 30), Color4.White);
            coin.Texture = Icons.Coin;
            var price = Ui.Label(buy.Object, "TextCost", "0", 22, Color4.White, Anchor.Left, new Vector2(40, 0), new Vector2(72, 36), TextAlignH.Left);
            price.Wrap = false;
            price.BestFit = true;
            price.BestFitMinSize = 11f;
            a.textPrices[i] = price;
            buys[i] = buy.Object;
            // Has exactly the place and size of the buy button and is created after it, so it
            // covers the price whenever both are active. Both objects go to the controller
            // separately.
            var free = Ui.Button(row, "ButtonFree", "", Anchor.Right, new Vector2(-10, 0), new Vector2(118, 64), Ui.ButtonPurple,
                () => a.FreeVideoClicked(PlayerAttributes.Names[index]));
            var vid = Ui.Image(free.Object, "Icon", Anchor.Left, new Vector2(6, 0), new Vector2(32, 32), Color4.White);
            vid.Texture = Icons.Video;
            var freeText = Ui.Label(free.Object, "TextFree", "", 18, Color4.White, Anchor.Left, new Vector2(40, 0), new Vector2(74, 36));
            freeText.Wrap = false;
            freeText.BestFit = true;
            freeText.BestFitMinSize = 9f;
            a.textFree[i] = freeText;
            frees[i] = free.Object;
        }
        // Spreads the arrays over the controller's named fields; the indices follow the order of
        // the icons above.
        a.magnetFill = fills[0]; a.multiplierFill = fills[1]; a.flyFill = fills[2]; a.JumpFill = fills[3];
        a.magnetBuy = buys[0]; a.multiplierBuy = buys[1]; a.flyBuy = buys[2]; a.JumpBuy = buys[3];
        a.magnetFree = frees[0]; a.multiplierFree = frees[1]; a.flyFree = frees[2]; a.JumpFree = frees[3];

        var notice = Ui.Image(o, "UnSufficentCoins", Anchor.Bottom, new Vector2(0, -14), new Vector2(300, 44), Ui.ButtonCoral, 18);
        var noticeText = Ui.LabelIn(notice.Object, "Text", AllLanguages.shopNotEnough, 20, Color4.White);
        noticeText.Wrap = false;
        noticeText.BestFit = true;
        noticeText.BestFitMinSize = 10f;
        // Hidden from the start; the controller holds the object and can show it.
        notice.Object.SetActive(false);
        a.UnSufficentCoins = notice.Object;
        _ = p;
        return o;
    }
}

/// <summary>Shows a row's detail only once the row has opened far enough to hold it.</summary>
public sealed class RowReveal : Component
{
    public SceneObject? detail;
    /// <summary>
    /// Row height, in the same units as RowClosed and RowOpen, from which the detail is visible.
    /// </summary>
    public float showFrom;
    UiElement? row;

    /// <summary>
    /// Call it right after adding the component: until then detail is null and LateUpdate does
    /// nothing. It also hides the detail, since rows start closed.
    /// </summary>
    public void Init(SceneObject d, float from)
    {
        detail = d;
        showFrom = from;
        d.SetActive(false);
    }

    /// <summary>
    /// Compares the height anew each frame and keeps no open or closed state, so it works in both
    /// directions: with a threshold of 139.2 the text is hidden at 96, appears at 140 and vanishes
    /// again when the closing row drops below. Running late lets it see a height set in the same
    /// frame's Update.
    /// </summary>
    protected override void LateUpdate()
    {
        // Looked up on first use and then kept, so the search isn't repeated each frame.
        row ??= GetComponent<UiElement>();
        if (row == null || detail == null) return;
        bool show = row.SizeDelta.Y >= showFrom;
        // Switches only on a real change, not every frame.
        if (detail.ActiveSelf != show) detail.SetActive(show);
    }
}
