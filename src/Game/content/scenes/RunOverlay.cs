/*
 * Builds the tree of controls seen during a run and hands its parts to the page through the page's
 * fields. Build hangs the fixed controls under one root, among them the touch area, score and
 * tutorial banner. It then makes templates without a parent for the floating points, timer panels
 * and item buttons. Timer panels and item buttons carry a body that drops onto a static floor, so
 * their box heights set the spacing of the stack. The order in which children are added decides
 * what lies in front. The root is returned inactive.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The run overlay: score, coins, multiplier, pause button, and the holders the run fills.</summary>
public static class RunOverlay
{
    /// <summary>The tutorial banner's children that the game fills in.</summary>
    public const string GuideText = "TextGuide", GuideArrow = "ArrowGuide", GuideItemIcon = "IconItemBuy";

    public static SceneObject Build(SceneObject canvas, PageMainGame page)
    {
        var play = Ui.Stretch(canvas, "ContainUIPlay");
        page.containUIPlay = play;
        // in play the arrows and Space steer the hero
        play.AddComponent<FocusHint>().KeysToGame = true;

        // first child: behind every button, and before the hero in the world's update order
        var touch = Ui.Stretch(play, "TouchArea");
        touch.AddComponent<TouchArea>().page = page;
        touch.AddComponent<KeyboardInput>().page = page;

        // The handler is looked up at each click, so one assigned after Build still works, and
        // with none assigned the button does nothing.
        var pause = Ui.IconButton(play, "ButtonPause", Icons.Pause, Anchor.TopLeft, new Vector2(14, 14), 56, Ui.PanelLight,
            () => page.OnBackInRun?.Invoke());
        var status = pause.Object.AddComponent<ButtonStatus>();
        status.myBackground = pause.Background;
        status.myIcon = pause.Icon;
        status.enableColorBackground = Ui.PanelLight;
        page.buttonPause = pause.Object;

        var scoreBack = Ui.Image(play, "ScoreBack", Anchor.TopRight, new Vector2(-12, 14), new Vector2(236, 52), new Color4(0.06f, 0.08f, 0.2f, 0.55f), 24);
        page.textScorePlay = Ui.Label(scoreBack.Object, "TextScorePlay", "0000000", 36, Color4.White, Anchor.Right, new Vector2(-16, 0),
            new Vector2(200, 48), TextAlignH.Right);
        var xBack = Ui.Image(play, "XPointBack", Anchor.TopRight, new Vector2(-256, 18), new Vector2(62, 44), Ui.ButtonYellow, 18);
        page.textXPointPlay = Ui.LabelIn(xBack.Object, "TextXPointPlay", "x1", 28, Ui.TextDark);
        var coinBack = Ui.Image(play, "CoinBack", Anchor.TopRight, new Vector2(-12, 74), new Vector2(170, 44), new Color4(0.06f, 0.08f, 0.2f, 0.55f), 21);
        var coinIcon = Ui.Image(coinBack.Object, "Icon", Anchor.Left, new Vector2(2, 0), new Vector2(40, 40), Color4.White);
        coinIcon.Texture = Icons.Coin;
        page.iconCoinPlay = coinIcon;
        page.textCoinPlay = Ui.Label(coinBack.Object, "TextCoinPlay", "0", 28, Ui.Gold, Anchor.Right, new Vector2(-14, 0), new Vector2(118, 40), TextAlignH.Right);

        // power-up timers and item buttons stand on one floor at the bottom, in two columns
        var floor = Ui.Rect(play, "ItemsFloor", Anchor.Bottom, Vector2.Zero, new Vector2(0, FloorHeight));
        // Anchors at both bottom corners make the floor as wide as the view, while the width given
        // above stays 0. A static body does not fall itself; it is what the panels and buttons
        // come to rest on.
        var floorRect = floor.GetComponent<UiElement>()!;
        floorRect.AnchorMin = Anchor.BottomLeft; floorRect.AnchorMax = Anchor.BottomRight;
        floor.AddComponent<UiPanelBody>().IsStatic = true;
        // Raised by the floor's height, so the container's bottom edge is the floor's top. It is
        // stretched over the width as well, so that panels can be anchored to its left and right
        // corners.
        var items = Ui.Rect(play, "ContainMesItems", Anchor.Bottom, new Vector2(0, -FloorHeight), new Vector2(0, 420));
        var itemsRect = items.GetComponent<UiElement>()!;
        itemsRect.AnchorMin = Anchor.BottomLeft; itemsRect.AnchorMax = Anchor.BottomRight;
        page.containMesItems = items;
        page.containButtonBuy = Ui.Rect(play, "ContainButtonBuy", Anchor.BottomLeft, new Vector2(0, -FloorHeight), new Vector2(130, 260));
        // the floating "+N" of the multiplier comes up under its badge
        page.containEffectAddPoint = Ui.Rect(play, "ContainEffectAddPoint", Anchor.TopRight, new Vector2(-256, 66), new Vector2(62, 40));

        // the tutorial banner: across the top of the view, over the far track, never over the hero; the arrow at its
        // left, the item's icon at its right, the instruction and the keys that do the same between them
        var guide = Ui.Image(play, "PanelGameGuide", Anchor.Top, new Vector2(0, 132), new Vector2(400, 108), new Color4(0.05f, 0.07f, 0.2f, 0.66f), 26);
        // The three parts share the 400 px without overlap: the arrow ends at 14 + 62 = 76, the
        // centred text spans 76 to 324, and the item icon starts at 328. Downwards the text ends
        // at 8 + 64 = 72, which is where the key line begins (108 - 8 - 28). A larger part has to
        // take its room from another.
        var text = Ui.Label(guide.Object, GuideText, AllLanguages.Text(AllLanguages.playSwipeLeft), 30, Color4.White, Anchor.Top, new Vector2(0, 8), new Vector2(248, 64));
        text.Wrap = true;
        text.BestFit = true;
        text.BestFitMinSize = 14f;
        text.Object.AddComponent<DevicePrompt>();
        var keys = Ui.Label(guide.Object, "TextKeys", "", 19, Color4.FromBytes(255, 226, 120), Anchor.Bottom, new Vector2(0, -8), new Vector2(248, 28),
            TextAlignH.Center, false);
        keys.Wrap = false;
        keys.BestFit = true;
        keys.BestFitMinSize = 12f;
        guide.Object.AddComponent<GuideKeys>().textKeys = keys;
        var arrow = Ui.Image(guide.Object, GuideArrow, Anchor.Left, new Vector2(14, 0), new Vector2(62, 62), Ui.ButtonYellow);
        arrow.Texture = Icons.Arrow;
        var itemIcon = Ui.Image(guide.Object, GuideItemIcon, Anchor.Right, new Vector2(-14, 0), new Vector2(58, 58), Color4.White);
        itemIcon.Texture = Icons.HeadStart;
        // Only the picture is off; the object stays active, so showing the icon means enabling the
        // image, not the object.
        itemIcon.ImageEnabled = false;
        var parts = guide.Object.AddComponent<GuidePanelParts>();
        parts.text = text;
        parts.arrow = arrow;
        parts.itemIcon = itemIcon;
        guide.Object.SetActive(false);
        page.panelGameGuide = guide.Object;

        // banners the run shows later
        // under the pause button: the score to beat, then the mission and the word
        page.panelMissions = MissionDialogs.MissionPanel(play, new Vector2(12, 152));
        page.panelChallenge = MissionDialogs.ChallengePanel(play, new Vector2(12, 212));
        page.panelHighScoreNow = OnlineDialogs.RivalPanel(play, page);
        page.panelBonus = Banner(play, "PanelBonus", new Vector2(0, 360), out var bonusCaption);
        BonusBanner.Prepare(page.panelBonus, bonusCaption);
        var crack = Ui.FullScreen(play, "PanelCrackGlass", new Color4(1, 1, 1, 0.15f));
        crack.Object.SetActive(false);
        page.panelCrackGlass = crack.Object;
        // The cover is added before the banner so that the banner stays in front of it.
        page.panelBGEffectBonus = BonusCover.BuildCover(play);
        page.panelTextEffectBonus = BonusCover.BuildBanner(play);

        // templates cloned during a run
        page.panelEffectAddPoint = AddPointTemplate();
        // One builder makes both columns; the flag only mirrors the layout. The templates have no
        // parent, so deactivating the overlay does not touch them.
        page.panelShowEatItemsLeft = TimerPanelTemplate("PanelShowEatItemsLeft", true);
        page.panelShowEatItemsRight = TimerPanelTemplate("PanelShowEatItemsRight", false);
        page.panelShowBuyItems = ItemButtonTemplate();

        play.SetActive(false);
        return play;
    }

    static SceneObject Banner(SceneObject parent, string name, Vector2 pos, out UiLabel caption)
    {
        var b = Ui.Image(parent, name, Anchor.Top, pos, new Vector2(360, 58), new Color4(0.05f, 0.07f, 0.2f, 0.7f), 24);
        caption = Ui.LabelIn(b.Object, "Text", "", 24, Color4.White);
        b.Object.SetActive(false);
        return b.Object;
    }

    static SceneObject AddPointTemplate()
    {
        var t = new SceneObject("PanelEffectAddPoint") { Layer = Layers.UI };
        var e = t.AddComponent<UiElement>();
        Ui.Place(e, Anchor.Center, Vector2.Zero, new Vector2(120, 40));
        var label = Ui.LabelIn(t, "TextXPoint", "+1", 32, Ui.Gold);
        t.AddComponent<AddPointParts>().label = label;
        label.OutlineWidth = 3f;
        label.OutlineColor = new Color4(0.1f, 0.06f, 0.2f, 0.8f);
        // pops and rises over its short life
        var rise = new AnimationClip("Rise", 0.3f);
        // Y counts downwards, so going from 6 to -26 lifts the label by 32 px.
        rise.Track("TextXPoint", TrackTarget.LocalPosition).Key(0, 0, 6, 0).Key(0.3f, 0, -26, 0);
        rise.Track("TextXPoint", TrackTarget.LocalScale).Key(0, 0.5f, 0.5f, 1).Key(0.1f, 1.2f, 1.2f, 1).Key(0.3f, 1, 1, 1);
        // Full strength until 0.22 s, then a fade to 0.35 and not to 0, so the clip alone does not
        // make the label vanish.
        rise.Track("", TrackTarget.Property, "alpha").Key(0, 1).Key(0.22f, 1).Key(0.3f, 0.35f);
        var anim = t.AddComponent<Animator>();
        anim.AddState(rise);
        anim.DefaultState = rise.Name;
        return t;
    }

    /// <summary>Height of the floor the timer panels and item buttons stand on.</summary>
    const float FloorHeight = 18f;
    const float Margin = 10f;
    /// <summary>
    /// The box heights come from constants of the run's own code, so a stacked box is exactly one
    /// row or one button high. A number written here instead could make the fallen stack and that
    /// code disagree.
    /// </summary>
    static readonly Vector2 TimerSize = new(132, Modules.PanelRowHeight);
    static readonly Vector2 ButtonSize = new(104, PageMainGame.ItemButtonSpacing);

    /// <summary>Colours of the power-ups on their timer panels, by item kind.</summary>
    static Color4[] KindColors()
    {
        // Indexed by the item kind's number, so the length is that of endTunner plus one and a
        // kind above it would be out of range. Blue is written everywhere first, so a kind without
        // a colour of its own gets blue rather than an empty colour. Each call makes a new array.
        var c = new Color4[(int)TypeItems.endTunner + 1];
        for (int i = 0; i < c.Length; i++) c[i] = Ui.ButtonBlue;
        c[(int)TypeItems.hoverboard] = Color4.FromBytes(240, 80, 150);
        c[(int)TypeItems.sneaker] = Color4.FromBytes(70, 190, 70);
        c[(int)TypeItems.magnet] = Color4.FromBytes(226, 58, 64);
        c[(int)TypeItems.jetpack] = Color4.FromBytes(250, 130, 30);
        c[(int)TypeItems.xpoint] = Color4.FromBytes(142, 92, 236);
        c[(int)TypeItems.hoverbike] = Color4.FromBytes(30, 150, 240);
        c[(int)TypeItems.trampoline] = Color4.FromBytes(30, 190, 180);
        return c;
    }

    /// <summary>
    /// A timer panel: a pill with the power-up's icon on a disc of its colour at the outer edge and a bar that
    /// drains towards it. Its box is one row high and falls onto the floor or the panel below.
    /// </summary>
    static SceneObject TimerPanelTemplate(string name, bool left)
    {
        var t = new SceneObject(name) { Layer = Layers.UI };
        var box = t.AddComponent<UiElement>();
        var edge = left ? Anchor.BottomLeft : Anchor.BottomRight;
        float side = left ? 1f : -1f;
        // The box is placed by its centre, so half its size is added to the margin: 10 + 66 = 76
        // px in from the left edge, or -76 from the right one. Going up by half the height puts
        // its lower side on the parent's bottom edge.
        Ui.Place(box, edge, new Vector2(side * (Margin + TimerSize.X / 2), -TimerSize.Y / 2), TimerSize, Anchor.Center);
        t.AddComponent<UiPanelBody>();

        // This is the panel's side nearest the screen edge. The parts below are anchored to it and
        // their x values multiplied by side, so one set of numbers serves both columns: the bar
        // starts 66 px in from the left, or 66 px in from the right.
        var inner = left ? Anchor.Left : Anchor.Right;
        var back = Ui.Image(t, "Back", Anchor.Center, Vector2.Zero, new Vector2(TimerSize.X, 52), new Color4(0.05f, 0.07f, 0.18f, 0.66f), 26);
        back.OutlineWidth = 2f;
        back.OutlineColor = new Color4(1, 1, 1, 0.18f);
        var disc = Ui.Image(t, "Disc", inner, new Vector2(side * 2, 0), new Vector2(56, 56), Ui.ButtonBlue);
        disc.Shape = ImageShape.Circle;
        disc.UseGradient = true;
        disc.OutlineWidth = 2.5f;
        disc.OutlineColor = new Color4(1, 1, 1, 0.85f);
        // Disc and icon have the same centre, 2 + 28 = 7 + 23 = 30 px in, so resizing one means
        // moving it too.
        var icon = Ui.Image(t, "Icon", inner, new Vector2(side * 7, 0), new Vector2(46, 46), Color4.White);
        var track = Ui.Image(t, "RunTimeBack", inner, new Vector2(side * 64, 0), new Vector2(58, 14), new Color4(0, 0, 0, 0.45f), 7);
        track.OutlineWidth = 1.5f;
        track.OutlineColor = new Color4(1, 1, 1, 0.25f);
        var bar = Ui.Image(t, "RunTime", inner, new Vector2(side * 66, 0), new Vector2(54, 10), Ui.ButtonBlue, 5);
        bar.FillMethod = FillMethod.Horizontal;
        // the bar shrinks towards the icon
        bar.FillOrigin = left ? FillOrigin.Left : FillOrigin.Right;
        var badge = Ui.Image(t, "NumberBadge", inner, new Vector2(side * 42, 14), new Vector2(24, 24), Ui.ButtonCoral);
        badge.Shape = ImageShape.Circle;
        badge.OutlineWidth = 2f;
        badge.OutlineColor = Color4.White;
        // The number is a sibling of the badge, not its child, at the same place and size. Move or
        // hide one and the other has to follow.
        var number = Ui.Label(t, "Number", "", 17, Color4.White, inner, new Vector2(side * 42, 14), new Vector2(24, 24), TextAlignH.Center);
        number.OutlineWidth = 1.5f;

        var look = t.AddComponent<ItemPanelLook>();
        look.disc = disc;
        look.bar = bar;
        look.badge = badge.Object;
        look.icon = icon;
        look.number = number;
        look.colors = KindColors();

        var open = new AnimationClip("PanelOpen", 0.26f);
        open.Track("", TrackTarget.Property, "alpha").Key(0, 0).Key(0.1f, 1);
        open.Track("", TrackTarget.LocalScale).Key(0, 0.4f, 0.4f, 1).Key(0.16f, 1.12f, 1.12f, 1).Key(0.26f, 1, 1, 1);
        // One key for full alpha and size holds the panel in its normal look and undoes what the
        // close clip leaves behind, alpha 0 and a scale of 0.8.
        var shown = new AnimationClip("PanelShown", 0.1f);
        shown.Track("", TrackTarget.Property, "alpha").Key(0, 1);
        shown.Track("", TrackTarget.LocalScale).Key(0, 1, 1, 1);
        // Length and last keys use the constant of PanelShowUseItem, so the fade follows when the
        // close time is changed there.
        var close = new AnimationClip("PanelClose", PanelShowUseItem.CloseSeconds);
        close.Track("", TrackTarget.Property, "alpha").Key(0, 1).Key(PanelShowUseItem.CloseSeconds, 0);
        close.Track("", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(PanelShowUseItem.CloseSeconds, 0.8f, 0.8f, 1);
        Transitions.OpenCloseAnimator(t, shown, open, close);
        return t;
    }

    /// <summary>
    /// A head-start / score-booster button: a rounded tile with the item's icon and a count badge, and a lock
    /// over it while it may not be used. Its box is one button high and falls onto the floor or the button below.
    /// </summary>
    static SceneObject ItemButtonTemplate()
    {
        var t = new SceneObject("PanelShowBuyItems") { Layer = Layers.UI };
        var button = t.AddComponent<UiButton>();
        Ui.Place(button, Anchor.BottomLeft, new Vector2(Margin + ButtonSize.X / 2, -ButtonSize.Y / 2), ButtonSize, Anchor.Center);
        var item = t.AddComponent<ButtonItemBuy>();
        button.OnClick = item.ClickButton;
        t.AddComponent<UiPanelBody>();

        const float tile = 96f;
        var shadow = Ui.Image(t, "Shadow", Anchor.Center, new Vector2(0, 5), new Vector2(tile, tile), new Color4(0, 0, 0, 0.3f), 26);
        shadow.RaycastTarget = false;
        var back = Ui.Image(t, "Back", Anchor.Center, Vector2.Zero, new Vector2(tile, tile), Ui.ButtonPurple, 26);
        Ui.Gradient(back, Color4.Lerp(Ui.ButtonPurple, Color4.White, 0.3f), Color4.Lerp(Ui.ButtonPurple, Color4.Black, 0.15f));
        back.OutlineWidth = 3f;
        back.OutlineColor = new Color4(1, 1, 1, 0.9f);
        item.icon = Ui.Image(t, "Icon", Anchor.Center, new Vector2(0, 2), new Vector2(72, 72), Color4.White);
        var badge = Ui.Image(t, "Badge", Anchor.TopRight, new Vector2(-2, 14), new Vector2(36, 36), Ui.ButtonCoral, 0, Anchor.Center);
        badge.Shape = ImageShape.Circle;
        badge.OutlineWidth = 2.5f;
        badge.OutlineColor = Color4.White;
        var number = Ui.Label(t, "Number", "0", 21, Color4.White, Anchor.TopRight, new Vector2(-2, 14), new Vector2(36, 30), TextAlignH.Center, true, Anchor.Center);
        number.OutlineWidth = 2f;
        item.number = number;

        // shown by the hoverbike rule while the head start may not be used
        var lockShade = Ui.Image(t, "IconLock", Anchor.Center, Vector2.Zero, new Vector2(tile, tile), new Color4(0.04f, 0.04f, 0.1f, 0.58f), 26);
        // Disabling the shade's picture does not hide its child, so the padlock is switched off
        // separately. To show the lock, both the image and the child object have to be turned on.
        lockShade.ImageEnabled = false;
        var padlock = Ui.Image(lockShade.Object, "Lock", Anchor.Center, new Vector2(0, 0), new Vector2(52, 52), Color4.White);
        padlock.Texture = Icons.Lock;
        padlock.Object.SetActive(false);
        item.lockShade = lockShade;

        var open = new AnimationClip("ButtonOpen", 0.3f);
        open.Track("", TrackTarget.Property, "alpha").Key(0, 0).Key(0.12f, 1);
        open.Track("", TrackTarget.LocalScale).Key(0, 0.3f, 0.3f, 1).Key(0.2f, 1.1f, 1.1f, 1).Key(0.3f, 1, 1, 1);
        var shown = new AnimationClip("ButtonShown", 0.1f);
        shown.Track("", TrackTarget.Property, "alpha").Key(0, 1);
        shown.Track("", TrackTarget.LocalScale).Key(0, 1, 1, 1);
        var close = new AnimationClip("ButtonClose", 0.3f);
        close.Track("", TrackTarget.Property, "alpha").Key(0, 1).Key(0.3f, 0);
        close.Track("", TrackTarget.LocalScale).Key(0, 1, 1, 1).Key(0.08f, 1.08f, 1.08f, 1).Key(0.3f, 0.4f, 0.4f, 1);
        // Fires at the very end of the close clip, when the button has faded out, and calls the
        // method by name; nameof keeps the name right when the method is renamed. The time has to
        // move with the clip's length of 0.3 s.
        close.Event(0.3f, nameof(ButtonItemBuy.AddForeDown));
        Transitions.OpenCloseAnimator(t, shown, open, close);
        return t;
    }
}
