/*
 * Creates the objects of the online feature and connects them to the components that drive them.
 * Build serves the main page: it makes three small dialogs through the generic Offer, the two-tab
 * box through Network, and the share notice on the canvas, and stores the dialogs in the page's
 * fields. RivalPanel and NamePanel are separate entry points that need a run overlay or a results
 * panel to build into. The dialogs, the rival panel and the notice's pill are left inactive, so
 * they appear when other code activates them. Captions are mostly passed as AllLanguages lists,
 * not as finished strings.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// Builds the online box with its ranking panel, the rate, share and invite dialogs, the run's rival panel, the
/// results page's name panel and the line that confirms a share.
/// </summary>
public static class OnlineDialogs
{
    /// <summary>
    /// Near-white card behind the ranking; RowText and RowDim are the dark inks used on it, so a
    /// change to one calls for a look at the others.
    /// </summary>
    static readonly Color4 CardColor = Color4.FromBytes(250, 251, 255, 245);
    static readonly Color4 RowText = Color4.FromBytes(40, 48, 80);
    static readonly Color4 RowDim = Color4.FromBytes(120, 128, 160);
    static readonly Color4 FieldColor = Color4.FromBytes(250, 251, 255);

    /// <summary>The dialogs of the main page that this feature owns, and the page's rival loader.</summary>
    public static void Build(SceneObject dialogs, SceneObject canvas, PageMainGame page)
    {
        // The click is passed as a function of the component because the MessageRate does not
        // exist yet: Offer adds it to the new dialog, then calls the function to get its handler.
        // The share and invite dialogs work the same way.
        page.rateBox = Offer<MessageRate>(dialogs, "MessageRate", AllLanguages.menuRate, AllLanguages.menuNoteRate, AllLanguages.menuButtonRate,
            Icons.Star, Ui.ButtonCoral, m => m.ButtonRateClick);
        page.shareFBBox = Offer<MessageShareFB>(dialogs, "MessageShare", AllLanguages.menuShare, AllLanguages.onlineNoteShare, AllLanguages.menuButtonShare,
            Icons.Share, Ui.ButtonBlue, m => m.ButtonShareClick);
        page.inviteFBBox = Offer<MessageInviteFB>(dialogs, "MessageInvite", AllLanguages.menuInvite, AllLanguages.onlineNoteInvite, AllLanguages.menuButtonInvite,
            Icons.Person, Ui.ButtonGreen, m => m.ButtonInviteClick);
        page.networkBox = Network(dialogs);
        // Reuses a loader that already sits on the page's object, so a page carrying one does not
        // get a second.
        page.loadListEnemy = page.Object.GetComponent<LoadListEnemy>() ?? page.Object.AddComponent<LoadListEnemy>();
        // Goes on the canvas and not under the dialogs, so it does not depend on a dialog being
        // open.
        Notice(canvas);
    }

    // ---- rate, share, invite ---------------------------------------------------------------------

    static SceneObject Offer<T>(SceneObject parent, string name, List<string> title, List<string> note, List<string> button, Texture icon,
        Color4 color, Func<T, Action> click) where T : MessageOffer, new()
    {
        // Shared body of the rate, share and invite dialogs. T decides the behaviour, while the
        // texts, icon and colour come from the arguments. The finished dialog is returned closed.
        var f = Dialogs.Frame(parent, name, title, new Vector2(400, 380));
        var box = f.Box.Object;
        var m = f.Dialog.AddComponent<T>();
        m.textTitle = f.Title;
        var pic = Ui.Image(box, "Icon", Anchor.Top, new Vector2(0, 62), new Vector2(76, 76), Ui.Gold);
        pic.Texture = icon;
        m.textNote = Ui.Label(box, "TextNote", note, 21, new Color4(0.9f, 0.92f, 1f), Anchor.Top, new Vector2(0, 148), new Vector2(340, 120),
            TextAlignH.Center, false);
        m.textNote.Wrap = true;
        m.textNote.BestFit = true;
        m.textNote.BestFitMinSize = 13f;
        // click(m) runs once, here, and yields the Action the button keeps; m must therefore
        // already be attached.
        var b = Ui.Button(box, "ButtonAction", button, Anchor.Bottom, new Vector2(0, -28), new Vector2(240, 64), color, click(m), 26);
        m.textButton = b.Label;
        m.textButton!.BestFit = true;
        m.textButton.BestFitMinSize = 12f;
        Dialogs.CloseButton(box, m.ButtonCloseClick);
        Transitions.DialogAnimator(f.Dialog);
        f.Dialog.SetActive(false);
        return f.Dialog;
    }

    // ---- the online box --------------------------------------------------------------------------

    const float BoxWidth = 440f, BoxHeight = 640f;

    /// <summary>
    /// Builds both tabs' panels into one box and gives MessageNetwork a reference to everything it
    /// switches or fills. The names panel is left active and the ranking panel inactive as the
    /// starting state.
    /// </summary>
    static SceneObject Network(SceneObject parent)
    {
        var f = Dialogs.Frame(parent, "MessageNetwork", AllLanguages.menuOnline, new Vector2(BoxWidth, BoxHeight));
        var box = f.Box.Object;
        var m = f.Dialog.AddComponent<MessageNetwork>();
        Replay.GhostRace.UseInOnlineBox();

        // Two tabs 200 wide, centred at -104 and 104, span -204 to -4 and 4 to 204. That leaves a
        // gap of 8 between them and fits the box width of 440.
        var tabOnline = TabButton(box, "ButtonNetwork", AllLanguages.menuOnline, -104f, m.ButtonNetwork);
        var tabRanking = TabButton(box, "ButtonRanking", AllLanguages.onlineRanking, 104f, m.ButtonRanking);
        m.tabNetwork = tabOnline;
        m.tabRanking = tabRanking;

        // the names
        var net = Ui.Stretch(box, "PanelNetwork");
        m.panelNetwork = net;
        // Each Field takes 84 units of height: a 28 high caption, a gap of 4 and a 52 high input.
        // Starting at 136 the first ends at 220, and the second runs from 236 to 320, just above
        // the create button at 330.
        m.inputNamePlay = Field(net, "InputNamePlay", AllLanguages.onlinePlayerName, 136f);
        m.inputNameRoom = Field(net, "InputNameRoom", AllLanguages.onlineRoomName, 236f);
        var create = Ui.Button(net, "ButtonCreateRoom", AllLanguages.onlineCreate, Anchor.Top, new Vector2(0, 330), new Vector2(240, 62), Ui.ButtonGreen,
            () => m.ButtonCreateRoom(), 26);
        // The button was given a caption, so a label is expected here; the exclamation mark only
        // silences the compiler, and a null label would throw.
        create.Label!.BestFit = true;
        var rooms = Ui.Rect(net, "ContentListRoom", Anchor.Top, new Vector2(0, 410), new Vector2(380, 140));
        m.contentListRoom = rooms;
        var content = Ui.Rect(rooms, "ContentFullA", Anchor.Center, Vector2.Zero, new Vector2(380, 140));
        var note = Ui.Label(content, "TextNote", AllLanguages.onlineNoteNames, 20, new Color4(0.9f, 0.92f, 1f), Anchor.Center, Vector2.Zero,
            new Vector2(360, 120), TextAlignH.Center, false);
        note.Wrap = true;
        note.BestFit = true;
        note.BestFitMinSize = 12f;
        // contentFullA and loadingTextA are siblings inside the room list, so either can be shown
        // without the other.
        m.contentFullA = content;
        m.loadingTextA = LoadingLabel(rooms, "LoadingTextA", Color4.White);

        // the ranking
        var rank = Ui.Stretch(box, "PanelRanking");
        m.panelRanking = rank;
        var card = Ui.Image(rank, "Card", Anchor.Top, new Vector2(0, 128), new Vector2(BoxWidth - 24, BoxHeight - 150), CardColor, 18);
        var head = card.Object;
        // The headings are placed by hand to match the columns in Row. For example, HeadWins is
        // centred at 232 + 74 / 2 = 269; in a 400 wide row centred on the 416 wide card, Wins is
        // centred at 8 + 400 - 104 - 35 = 269. Move a heading and its column together.
        Head(head, "HeadName", AllLanguages.onlinePlayerName, new Vector2(58, 8), new Vector2(170, 26), TextAlignH.Left);
        Head(head, "HeadWins", AllLanguages.onlineWins, new Vector2(232, 8), new Vector2(74, 26), TextAlignH.Center);
        Head(head, "HeadBest", AllLanguages.onlineBest, new Vector2(308, 8), new Vector2(96, 26), TextAlignH.Right);
        var listArea = Ui.Stretch(head, "ContentFullB");
        m.contentFullB = listArea;
        m.loadingTextB = LoadingLabel(head, "LoadingTextB", RowDim);
        // The template has no parent when it is handed over, so it is not part of the box;
        // contentFullB is the empty area under the headings.
        m.listTempMultiPlayer = ListTemplate();
        rank.SetActive(false);

        // the quick message, over both panels
        var quick = Ui.Image(box, "QuickMessageBox", Anchor.Bottom, new Vector2(0, -22), new Vector2(BoxWidth - 60, 54), new Color4(0.04f, 0.05f, 0.14f, 0.92f), 20);
        m.textContentMessage = Ui.Label(quick.Object, "TextContentMessage", "", 21, Color4.White, Anchor.Center, Vector2.Zero, new Vector2(BoxWidth - 80, 48),
            TextAlignH.Center, false);
        m.textContentMessage.BestFit = true;
        m.textContentMessage.BestFitMinSize = 12f;
        m.quickMessageBox = quick.Object;
        quick.Object.SetActive(false);

        Dialogs.CloseButton(box, m.ButtonCloseBox);
        Transitions.DialogAnimator(f.Dialog);
        f.Dialog.SetActive(false);
        return f.Dialog;
    }

    /// <summary>
    /// Returns the background picture, not the button, because MessageNetwork is given the tabs as
    /// images. The gradient is switched off so that the plain colour of the picture is what shows.
    /// </summary>
    static UiImage TabButton(SceneObject box, string name, List<string> caption, float x, Action click)
    {
        var b = Ui.Button(box, name, "", Anchor.Top, new Vector2(x, 70), new Vector2(200, 46), Ui.PanelLight, click);
        var bg = b.Background;
        bg.UseGradient = false;
        var l = Ui.LabelIn(b.Object, "Text", caption, 20, Color4.White);
        l.BestFit = true;
        l.BestFitMinSize = 11f;
        l.Wrap = false;
        return bg;
    }

    /// <summary>
    /// Puts a caption at y and its input 32 below, then returns the input alone. The caption's
    /// object is named "Text" plus the field's name, as in "TextInputNamePlay".
    /// </summary>
    static UiTextField Field(SceneObject parent, string name, List<string> caption, float y)
    {
        var l = Ui.Label(parent, "Text" + name, caption, 20, Ui.TextLight, Anchor.Top, new Vector2(0, y), new Vector2(360, 28), TextAlignH.Left);
        l.BestFit = true;
        l.BestFitMinSize = 11f;
        return TextField(parent, name, new Vector2(0, y + 32), new Vector2(360, 52), FieldColor, 26f);
    }

    /// <summary>A text entry field on a rounded picture of its own.</summary>
    static UiTextField TextField(SceneObject parent, string name, Vector2 pos, Vector2 size, Color4 color, float fontSize)
    {
        var bg = Ui.Image(parent, name, Anchor.Top, pos, size, color, 12);
        var field = bg.Object.AddComponent<UiTextField>();
        // The field is a second element on the picture's object and gets the same anchor, position
        // and size, so that the text area and its background coincide.
        Ui.Place(field, Anchor.Top, pos, size);
        field.FontSize = fontSize;
        field.Font = Ui.BodyFont;
        // Player and room names share this limit, and so does the name field on the results page,
        // since they all come through here.
        field.MaxLength = OnlineNames.MaxLength;
        return field;
    }

    /// <summary>
    /// Column heading of the ranking card. It stays on one line and may shrink to size 10, so a
    /// long translation does not wrap into the rows below.
    /// </summary>
    static void Head(SceneObject card, string name, List<string> caption, Vector2 pos, Vector2 size, TextAlignH align)
    {
        var l = Ui.Label(card, name, caption, 16, RowDim, Anchor.TopLeft, pos, size, align, true);
        l.OutlineWidth = 0f;
        l.BestFit = true;
        l.BestFitMinSize = 10f;
        l.Wrap = false;
    }

    static SceneObject LoadingLabel(SceneObject parent, string name, Color4 color)
    {
        var l = Ui.Label(parent, name, AllLanguages.topLoading, 24, color, Anchor.Center, new Vector2(0, 10), new Vector2(300, 40), TextAlignH.Center, true);
        l.OutlineWidth = 0f;
        // The component sits on the label's own object, so activating or deactivating the returned
        // object affects the text and its TextLoading together.
        l.AddComponent<TextLoading>().textLoading = l;
        l.Object.SetActive(false);
        return l.Object;
    }

    /// <summary>The ranking list: a scroll view under the card's header, its "Content" and the row "Item".</summary>
    static SceneObject ListTemplate()
    {
        var list = new SceneObject("ListTopMultiPlayer") { Layer = Layers.UI };
        var view = list.AddComponent<UiScrollView>();
        view.AnchorMin = Vector2.Zero; view.AnchorMax = Vector2.One;
        view.Pivot = new Vector2(0.5f, 0.5f);
        // The top inset of 38 clears the headings, which start at 8 and are 26 high, ending at 34.
        view.Stretch(6f, 38f, 6f, 6f);
        view.Elasticity = 0.1f;
        var content = Ui.Rect(list, "Content", Anchor.Top, Vector2.Zero, new Vector2(0, 10), new Vector2(0.5f, 0f));
        var ce = content.GetComponent<UiElement>()!;
        // The anchors span the full width and are pinned to the top edge, where y is 0. With them,
        // a SizeDelta of 0 in x means exactly as wide as the view, so the size is set again after
        // the anchors.
        ce.AnchorMin = new Vector2(0, 0); ce.AnchorMax = new Vector2(1, 0);
        ce.SizeDelta = new Vector2(0, 10);
        var layout = content.AddComponent<UiVerticalLayout>();
        layout.Spacing = 3f;
        layout.PaddingBottom = 4f;
        view.Content = ce;
        Row(content, "Item", BoxWidth - 40);
        return list;
    }

    /// <summary>
    /// Makes the row and returns nothing, so code that fills a row has to find the parts by their
    /// object names. Renaming "Index", "Avatar", "Name", "Wins" or "Score" means changing that code
    /// too.
    /// </summary>
    static void Row(SceneObject parent, string name, float width)
    {
        var bg = Ui.Image(parent, name, Anchor.Top, Vector2.Zero, new Vector2(width, 54), Color4.White, 12);
        var o = bg.Object;
        var index = Ui.Label(o, "Index", "1", 20, RowDim, Anchor.Left, new Vector2(2, 0), new Vector2(30, 40), TextAlignH.Center, true);
        index.OutlineWidth = 0f;
        Ui.Image(o, "AvatarFrame", Anchor.Left, new Vector2(32, 0), new Vector2(44, 44), Ui.ButtonBlue, 11);
        // At 40 wide and starting at 34, it leaves a border of 2 on either side of the 44 wide
        // frame that starts at 32. The person icon is the picture until another is set.
        var avatar = Ui.Image(o, "Avatar", Anchor.Left, new Vector2(34, 0), new Vector2(40, 40), Color4.White, 10);
        avatar.Texture = Icons.Person;
        avatar.PreserveAspect = true;
        // In a 400 wide row the name gets 400 - 260 = 140 and ends at 220, just before Wins, which
        // spans 226 to 296.
        var label = Ui.Label(o, "Name", "", 20, RowText, Anchor.Left, new Vector2(80, 0), new Vector2(width - 260, 40), TextAlignH.Left, false);
        // Players type these names, so markup in them is shown as plain characters and cannot
        // restyle the row.
        label.RichText = false;
        label.Wrap = false;
        label.BestFit = true;
        label.BestFitMinSize = 12f;
        var wins = Ui.Label(o, "Wins", "0", 20, Ui.ButtonGreen * 0.8f, Anchor.Right, new Vector2(-104, 0), new Vector2(70, 40), TextAlignH.Center, true);
        wins.OutlineWidth = 0f;
        wins.RichText = false;
        var score = Ui.Label(o, "Score", "", 20, RowText, Anchor.Right, new Vector2(-8, 0), new Vector2(96, 40), TextAlignH.Right, true);
        score.OutlineWidth = 0f;
        score.RichText = false;
        score.Wrap = false;
        score.BestFit = true;
        score.BestFitMinSize = 12f;
        // Depends on the columns above: in a 400 wide row, 176 from the right is 224, just short
        // of Wins at 226, and width - 294 is 106, narrower than the 140 the name label has.
        RaceRowButton.Build(o, new Vector2(-176, 0), 34, width - 294);
    }

    // ---- the rival panel -------------------------------------------------------------------------

    /// <summary>
    /// The score to beat, under the pause button: the rival's picture ("Avatar"), its name ("TextHighScore") and
    /// the points still missing, which becomes <see cref="PageMainGame.textHighScore"/>.
    /// </summary>
    public static SceneObject RivalPanel(SceneObject play, PageMainGame page)
    {
        var panel = Ui.Image(play, "PanelHighScoreNow", Anchor.TopLeft, new Vector2(12, 80), new Vector2(206, 62), new Color4(0.05f, 0.07f, 0.2f, 0.7f), 20);
        var frame = Ui.Image(panel.Object, "AvatarFrame", Anchor.Left, new Vector2(6, 0), new Vector2(50, 50), Ui.ButtonCoral, 12);
        _ = frame;
        var avatar = Ui.Image(panel.Object, "Avatar", Anchor.Left, new Vector2(9, 0), new Vector2(44, 44), Color4.White, 10);
        avatar.Texture = Icons.Person;
        avatar.PreserveAspect = true;
        var name = Ui.Label(panel.Object, "TextHighScore", "", 17, Color4.White, Anchor.TopLeft, new Vector2(62, 4), new Vector2(138, 24), TextAlignH.Left);
        name.Wrap = false;
        name.BestFit = true;
        name.BestFitMinSize = 10f;
        name.RichText = false;
        var points = Ui.Label(panel.Object, "TextPoints", "", 22, Ui.Gold, Anchor.TopLeft, new Vector2(62, 30), new Vector2(138, 28), TextAlignH.Left);
        points.Wrap = false;
        points.RichText = false;
        // The page keeps the points label directly; the avatar and the name are not stored
        // anywhere here and have to be looked up by object name.
        page.textHighScore = points;
        panel.Object.SetActive(false);
        return panel.Object;
    }

    // ---- the results page's friends tab ----------------------------------------------------------

    /// <summary>
    /// What the friends tab offers on a desktop without friends lists: the name the lists show, and the invitation.
    /// </summary>
    public static void NamePanel(SceneObject panel, PageAchievement results)
    {
        // Adds its parts straight to the panel it is given, and needs the results page so that
        // PlayerNamePanel can refer back to it.
        var n = panel.AddComponent<PlayerNamePanel>();
        n.results = results;
        var note = Ui.Label(panel, "TextNoteFriends", AllLanguages.onlineNoteFriends, 17, RowDim, Anchor.Top, new Vector2(0, 64), new Vector2(410, 46),
            TextAlignH.Center, false);
        note.Wrap = true;
        note.BestFit = true;
        note.BestFitMinSize = 11f;
        // Field and save button share a line: the field spans -200 to 60 and the button 75 to 205,
        // measured from the panel's centre.
        var input = TextField(panel, "InputName", new Vector2(-70, 114), new Vector2(260, 48), Color4.FromBytes(232, 236, 248), 24f);
        // Placeholder takes one string, so the text is looked up once, here, while the labels are
        // given the whole list.
        input.Placeholder = AllLanguages.Text(AllLanguages.onlineYourName);
        // Submitting from the keyboard takes the same path as the save button; the submitted text
        // is ignored because the panel holds the field itself.
        input.OnSubmit = _ => n.ButtonSaveClick();
        n.inputName = input;
        var save = Ui.Button(panel, "ButtonSaveName", AllLanguages.onlineSave, Anchor.Top, new Vector2(140, 114), new Vector2(130, 48), Ui.ButtonGreen,
            n.ButtonSaveClick, 20);
        save.Label!.BestFit = true;
        var invite = Ui.Button(panel, "ButtonInvite", AllLanguages.menuButtonInvite, Anchor.Top, new Vector2(0, 170), new Vector2(240, 42), Ui.ButtonBlue,
            n.ButtonInviteClick, 19);
        invite.Label!.BestFit = true;
        n.textSaved = Ui.Label(panel, "TextSaved", "", 16, Ui.ButtonGreen * 0.8f, Anchor.Top, new Vector2(0, 216), new Vector2(400, 22), TextAlignH.Center, false);
    }

    // ---- the share confirmation ------------------------------------------------------------------

    static void Notice(SceneObject canvas)
    {
        // The root stays active and only the pill is hidden, so ShareNotice can keep running while
        // nothing shows. Its name comes from ShareNotice.ObjectName, which keeps the two in step.
        var root = Ui.Stretch(canvas, ShareNotice.ObjectName);
        var n = root.AddComponent<ShareNotice>();
        var pill = Ui.Image(root, "Panel", Anchor.Bottom, new Vector2(0, -118), new Vector2(420, 52), new Color4(0.04f, 0.05f, 0.14f, 0.9f), 24);
        // Lets taps pass through the pill to whatever lies beneath it.
        pill.RaycastTarget = false;
        n.text = Ui.Label(pill.Object, "Text", "", 20, Color4.White, Anchor.Center, Vector2.Zero, new Vector2(400, 46), TextAlignH.Center, false);
        n.text.BestFit = true;
        n.text.BestFitMinSize = 11f;
        n.panel = pill.Object;
        pill.Object.SetActive(false);
    }
}
