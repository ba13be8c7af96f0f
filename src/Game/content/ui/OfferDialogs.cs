/*
 * Assembles UI trees in code and hands their parts to the components that run them, so no cooldown
 * or reward logic is decided here. SkisBox and KeysBox pass their differences (controller type,
 * title, icon, ring colour, menu counter) to the generic Build, which adds the CooldownOffer and
 * fills its fields. VideoOfferPanel does the same for a VideoRewardView, whose codeItem picks the
 * coin or key variant. Labels made with empty text get their words from those components, so a
 * field left unassigned here means a part they cannot update.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The free hoverboard and free keys dialogs, and the free-video offer panel the menu pages can hold.</summary>
public static class OfferDialogs
{
    static readonly Color4 RingTrack = new(0.04f, 0.05f, 0.14f, 0.55f);

    /// <summary>
    /// The counter is read from the page at the moment of the call, so page.textTotalSkis has to be
    /// assigned before this runs; a label set later would not reach the dialog.
    /// </summary>
    public static SceneObject SkisBox(SceneObject dialogs, PageMainGame page) =>
        Build<CooldownSkis>(dialogs, "CooldownSkis", AllLanguages.menuGetHoverboard, Icons.Hoverboard, Color4.FromBytes(255, 110, 190), page.textTotalSkis);

    /// <summary>
    /// Takes page.textTotalKeys by the same rule as SkisBox: whatever the field holds now, null
    /// included, is what the offer keeps.
    /// </summary>
    public static SceneObject KeysBox(SceneObject dialogs, PageMainGame page) =>
        Build<CooldownKey>(dialogs, "CooldownKey", AllLanguages.menuGetKeys, Icons.Key, Ui.Gold, page.textTotalKeys);

    /// <summary>
    /// The dialog: the item in the middle of a ring that fills while the cooldown runs, the explanation under it and the
    /// video button, dim until the ring is full.
    /// </summary>
    static SceneObject Build<T>(SceneObject dialogs, string name, Caption title, Texture icon, Color4 ringColor, UiLabel? counter)
        where T : CooldownOffer, new()
    {
        var (frame, close) = Dialogs.Build(dialogs, name, title, new Vector2(400, 470));
        var dialog = frame.Dialog;
        var box = frame.Box.Object;
        var offer = dialog.AddComponent<T>();
        offer.messageBox = dialog;
        offer.textNumMenu = counter;
        offer.textTitle = frame.Title;
        // Assigning OnClick replaces the handler the close button came with, so closing goes
        // through the offer.
        close.Button.OnClick = offer.ButtonCloseClick;

        // The three discs form the ring by overlap: Track, then the coloured fill, then Inner over
        // both. With diameters of 190 and 158 a band of (190 - 158) / 2 = 16 stays visible, so the
        // creation order and the sizes belong together.
        var holder = Ui.Rect(box, "Cooldown", Anchor.Center, new Vector2(0, -58), new Vector2(190, 190));
        Disc(holder, "Track", 190, RingTrack);
        var ring = Disc(holder, "RunProgress", 190, ringColor);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        // Starts empty; from here on the offer moves the fill through runProgress, clockwise or
        // not as the radial fill defines, beginning at the top.
        ring.FillAmount = 0f;
        offer.runProgress = ring;
        var inner = Disc(holder, "Inner", 158, Color4.FromBytes(44, 60, 104));
        Ui.Gradient(inner, Color4.FromBytes(58, 76, 124), Color4.FromBytes(30, 40, 72));
        var pic = Ui.Image(holder, "Icon", Anchor.Center, Vector2.Zero, new Vector2(112, 112), Color4.White);
        pic.Texture = icon;

        var info = Ui.Label(box, "TextInfo", "", 21, new Color4(0.9f, 0.92f, 1f), Anchor.Center, new Vector2(0, 82), new Vector2(340, 64),
            TextAlignH.Center, false);
        info.Wrap = true;
        offer.textInfo = info;

        var watch = Ui.Button(box, "ButtonViewAds", "", Anchor.Bottom, new Vector2(0, -30), new Vector2(250, 66), Ui.ButtonGreen,
            offer.ButtonViewAdsClick);
        offer.buttonBackground = watch.Background;
        // The offer changes the button's background while waiting, so it needs the normal colour
        // to return to. Keep this equal to the colour given to Ui.Button above.
        offer.readyColor = Ui.ButtonGreen;
        var vid = Ui.Image(watch.Object, "Icon", Anchor.Left, new Vector2(16, 0), new Vector2(42, 42), Color4.White);
        vid.Texture = Icons.Video;
        offer.textStatus = Ui.Label(watch.Object, "TextStatus", "", 25, Color4.White, Anchor.Right, new Vector2(-12, 0), new Vector2(170, 56));
        return dialog;
    }

    /// <summary>
    /// A free-video offer panel (<see cref="VideoRewardView"/>): coins for <paramref name="codeItem"/> 0, a key for 1. Its
    /// children show only while a rewarded video is available.
    /// </summary>
    public static VideoRewardView VideoOfferPanel(SceneObject parent, string name, int codeItem, Vector2 anchor, Vector2 position)
    {
        var panel = Ui.Rect(parent, name, anchor, position, new Vector2(420, 120));
        var view = panel.AddComponent<VideoRewardView>();
        // Set before the children are made and before LoadDataNow at the end, which needs to know
        // which reward the panel stands for.
        view.codeItem = codeItem;
        var bg = Ui.Image(panel, "Background", Anchor.Center, Vector2.Zero, new Vector2(420, 120), Ui.PanelColor, 22);
        Ui.Gradient(bg, Ui.PanelLight, Ui.PanelColor);
        var tab = Ui.Image(panel, "Tab", Anchor.TopLeft, new Vector2(18, -16), new Vector2(150, 32), Ui.ButtonPurple, 14);
        view.tabTitle = Ui.Label(tab.Object, "TextTab", "", 17, Color4.White, Anchor.Center, Vector2.Zero, new Vector2(140, 28));
        var icon = Ui.Image(panel, "Icon", Anchor.Left, new Vector2(16, 6), new Vector2(70, 70), Color4.White);
        // Any code other than 1 gets the coin picture, not just 0.
        icon.Texture = codeItem == 1 ? Icons.Key : Icons.Coin;
        view.title = Ui.Label(panel, "TextTitle", "", 24, Ui.Gold, Anchor.Left, new Vector2(96, -14), new Vector2(170, 34), TextAlignH.Left);
        var des = Ui.Label(panel, "TextDes", "", 17, new Color4(0.9f, 0.92f, 1f), Anchor.Left, new Vector2(96, 20), new Vector2(180, 44),
            TextAlignH.Left, false);
        des.Wrap = true;
        view.des = des;
        var watch = Ui.Button(panel, "ButtonWatch", "", Anchor.Right, new Vector2(-14, 6), new Vector2(120, 54), Ui.ButtonGreen, view.OnButtonClick);
        var vid = Ui.Image(watch.Object, "Icon", Anchor.Left, new Vector2(8, 0), new Vector2(32, 32), Color4.White);
        vid.Texture = Icons.Video;
        view.free = Ui.Label(watch.Object, "TextFree", "", 20, Color4.White, Anchor.Right, new Vector2(-6, 0), new Vector2(72, 44));
        // The item label exists for the key variant alone; for coins view.itemTxt is not assigned
        // here.
        if (codeItem == 1)
            view.itemTxt = Ui.Label(panel, "TextItem", "", 16, Color4.White, Anchor.Left, new Vector2(60, 30), new Vector2(40, 22));
        // built under a live parent: decide for the children made after the panel came up
        if (view.IsActiveAndEnabled) view.LoadDataNow();
        return view;
    }

    static UiImage Disc(SceneObject parent, string name, float size, Color4 color)
    {
        var d = Ui.Image(parent, name, Anchor.Center, Vector2.Zero, new Vector2(size, size), color);
        d.Shape = ImageShape.Circle;
        return d;
    }
}
