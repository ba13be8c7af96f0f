/*
 * Assembles the page where the player picks a hero or a board, and returns it inactive. Build
 * first makes the page's camera and puts a PageConstructHero on the camera's object, because the
 * buttons created later bind to that component's methods. It then fills the component's fields as
 * it goes: scales and sounds from the hero catalogue, then the labels, tabs and slots of a 480 by
 * 800 layout. Panel runs once for heroes and once for boards and hands its labels back through out
 * parameters, while Thumb makes one item template for each list.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// The character-and-board page: coins, keys and best score on top, the two tabs, the large preview drawn in 3D
/// through the page's own camera, the description and the action button, the thumbnail grid (3D models standing
/// over their buttons) and the way back. The scene leaves an empty "AttributesSlot" beside the preview.
/// </summary>
public static class HeroPage
{
    /// <summary>Where the page's 3D content stands, well away from the world of the run.</summary>
    public static readonly Vector3 Origin = new(0f, 300f, 0f);
    /// <summary>
    /// The camera stands 7 units back from Origin along z and 1.2 above it. The 7 matches
    /// depthThumbs and depthPreview in Build, which puts the models' depth at the plane through
    /// Origin, so change the three together.
    /// </summary>
    static readonly Vector3 CameraOffset = new(0f, 1.2f, -7f);
    const float Fov = 50f;
    static readonly Color4 Backdrop = Color4.FromBytes(62, 118, 214);
    /// <summary>
    /// The two cell colours share nearly the same white and differ mainly in opacity, 70 against
    /// 200 out of 255. Thumb hands both to ChangeImageClick, and the background starts with this
    /// fainter one.
    /// </summary>
    static readonly Color4 CellColor = Color4.FromBytes(250, 251, 255, 70);
    static readonly Color4 CellOpen = Color4.FromBytes(255, 255, 255, 200);

    /// <summary>
    /// The caller gets a finished but inactive page and has to activate it to show it. The page is
    /// not added to any world or parent here, so placing it is also the caller's job.
    /// </summary>
    public static SceneObject Build(string name)
    {
        var page = new SceneObject(name);
        page.LocalPosition = Origin;
        var camObj = new SceneObject(Pages.CameraName);
        camObj.SetParent(page, false);
        camObj.LocalPosition = CameraOffset;
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 2;
        // The models are world objects, so this camera has to draw the world. With the sky off,
        // the space behind them is filled by the Backdrop colour.
        cam.DrawWorld = true;
        cam.DrawSky = false;
        cam.ClearColor = Backdrop;
        cam.FieldOfView = Fov;
        // Origin is 300 units up, so a far limit of 40 keeps things near ground level out of this
        // camera's picture although it draws the world.
        cam.Far = 40f;
        var p = camObj.AddComponent<PageConstructHero>();
        p.audioSource = camObj.AddComponent<AudioPlayer>();
        // One camera serves both the thumbnails and the preview, so a change to its field of view
        // or position alters both.
        p.viewThumbs = p.viewPreview = cam;
        p.depthThumbs = 7f;
        p.depthPreview = 7f;
        p.pointShowHero = p.pointShowSkis = Origin;
        // The thumbnail point lies 5 units below the preview point, so the two kinds of model do
        // not start in the same place.
        p.pointShowThumHero = p.pointShowThumSkis = Origin + new Vector3(0f, -5f, 0f);

        var heroes = HeroCatalogue.Shipped.Heroes;
        int n = heroes.Count;
        p.scaleShowHero = Filled(n, new Vector3(1.25f));
        p.scaleShowSkis = Filled(n, new Vector3(1.15f));
        p.scaleShowThumHero = Filled(n, new Vector3(0.3f));
        p.scaleShowThumSkis = new Vector3(0.44f);
        // Clips are added in catalogue order, so the index of a hero in Shipped.Heroes is also the
        // index of its sound.
        foreach (var hero in heroes) p.audioHero.Add(HeroVoices.Clip(hero.Look));
        // There is one scroll value per hero and, on the next line, one per board. All start at
        // zero, and their lengths follow the catalogue's counts.
        p.valueScrollHero = new float[n];
        p.valueScrollSkis = new float[HeroCatalogue.Shipped.Boards.Count];
        p.offsetThumbHero = new Vector2(0f, 27f);
        p.offsetThumbSkis = new Vector2(0f, 6f);
        p.colorTabOn = Ui.ButtonBlue;
        p.colorTabOff = Ui.PanelLight;

        var canvas = Ui.Canvas("Canvas", 10, page);
        var layout = Ui.Rect(canvas, "Layout", Anchor.Center, Vector2.Zero, new Vector2(480, 800));

        // top: keys, coins, best score
        var top = Ui.Image(layout, "Top", Anchor.Top, new Vector2(0, 6), new Vector2(468, 48), Ui.PanelColor, 16);
        Ui.Image(top.Object, "KeyIcon", Anchor.Left, new Vector2(10, 0), new Vector2(34, 34), Color4.White).Texture = Icons.Key;
        p.textKey = Ui.Label(top.Object, "TextKey", "0", 26, Color4.White, Anchor.Left, new Vector2(50, 0), new Vector2(90, 40), TextAlignH.Left, pivot: Anchor.Left);
        Ui.Image(top.Object, "CoinIcon", Anchor.Center, new Vector2(-60, 0), new Vector2(34, 34), Color4.White).Texture = Icons.Coin;
        p.textCoin = Ui.Label(top.Object, "TextCoin", "0", 26, Ui.Gold, Anchor.Center, new Vector2(-38, 0), new Vector2(130, 40), TextAlignH.Left, pivot: Anchor.Left);
        Ui.Image(top.Object, "ScoreIcon", Anchor.Right, new Vector2(-130, 0), new Vector2(30, 30), Color4.White).Texture = Icons.Trophy;
        p.textHighScore = Ui.Label(top.Object, "TextHighScore", "0", 24, Color4.White, Anchor.Right, new Vector2(-10, 0), new Vector2(110, 40), TextAlignH.Right, pivot: Anchor.Right);
        var up = p.textHighScore.Object.AddComponent<EffectUpScore>();
        up.myText = p.textHighScore;

        // the tabs
        var tabHero = Ui.Button(layout, "ButtonTabHero", AllLanguages.heroCharacters, Anchor.Top, new Vector2(-116, 62), new Vector2(224, 46), Ui.PanelLight, p.ButtonHeroTabClick, 24);
        var tabSkis = Ui.Button(layout, "ButtonTabSkis", AllLanguages.heroHoverboard, Anchor.Top, new Vector2(116, 62), new Vector2(224, 46), Ui.PanelLight, p.ButtonSkisTabClick, 24);
        p.tabHero = tabHero.Background;
        p.tabSkis = tabSkis.Background;
        p.textCharactersA = tabHero.Label;
        p.textHoverboardA = tabSkis.Label;
        Fit(p.textCharactersA);
        Fit(p.textHoverboardA);

        // the preview stands in this slot; the shop's attribute panel goes beside it
        var slot = Ui.Rect(layout, "PreviewSlot", Anchor.Top, new Vector2(-40, 116), new Vector2(240, 256));
        // The component keeps the slot's UiElement, not a position, so the preview's place can be
        // read from the layout itself. The slot is 240 by 256 and draws nothing.
        p.slotPreview = slot.GetComponent<UiElement>();
        Ui.Rect(layout, "AttributesSlot", Anchor.Top, new Vector2(160, 124), new Vector2(140, 240));
        // Both sale icons start with zero alpha and no texture, so they stay invisible until a
        // picture and an opaque colour are set on them.
        p.iconHeroSale = Ui.Image(layout, "IconHeroSale", Anchor.Top, new Vector2(-170, 130), new Vector2(64, 64), Color4.White.WithAlpha(0f));
        p.iconSkisSale = Ui.Image(layout, "IconSkisSale", Anchor.Top, new Vector2(-170, 200), new Vector2(64, 64), Color4.White.WithAlpha(0f));

        p.panelBuyHero = Panel(layout, "PanelBuyHero", p, true, out p.textNoteHero, out p.textValueHero, out p.contentHero, out p.textCharactersB);
        p.panelBuySkis = Panel(layout, "PanelBuySkis", p, false, out p.textNoteSkis, out p.textValueSkis, out p.contentSkis, out p.textHoverboardB);
        // The templates are sized from the component's own cell sizes and are left without a
        // parent, so they do not appear on the page themselves.
        p.itemTempHero = Thumb("ItemHero", p.cellHero);
        p.itemTempSkis = Thumb("ItemSkis", p.cellSkis);

        // the way back
        Ui.IconButton(layout, "ButtonHome", Icons.Home, Anchor.Bottom, new Vector2(-170, -34), 56, Ui.ButtonBlue, p.ButtonGoHomeClick);
        var play = Ui.Button(layout, "ButtonPlay", AllLanguages.menuPlay, Anchor.Bottom, new Vector2(0, -32), new Vector2(190, 60), Ui.ButtonYellow,
            p.ButtonPlayClick, 32, Ui.TextDark);
        p.textPlay = play.Label;
        Ui.IconButton(layout, "ButtonRank", Icons.Trophy, Anchor.Bottom, new Vector2(170, -34), 56, Ui.ButtonPurple, p.ButtonRankClick);

        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds one tab's lower part. The hero flag chooses just the click handler and the caption;
    /// the positions are the same for both, so the two panels lie exactly over each other and
    /// should not be visible together.
    /// </summary>
    static SceneObject Panel(SceneObject layout, string name, PageConstructHero p, bool hero,
        out UiLabel? note, out UiLabel? value, out SceneObject? content, out UiLabel? title)
    {
        var panel = Ui.Stretch(layout, name);
        // the description, the action button and the caption of the list under them
        var card = Ui.Image(panel, "Card", Anchor.Top, new Vector2(-88, 380), new Vector2(292, 104), Ui.PanelColor, 16);
        note = Ui.Label(card.Object, "TextNote", "", 17, Color4.White, Anchor.TopLeft, new Vector2(12, 6), new Vector2(270, 92), TextAlignH.Left, false, Anchor.TopLeft);
        // The description keeps its wrapping, unlike the labels passed to Fit, so a long text can
        // use several lines before it shrinks towards size 11.
        note.BestFit = true;
        note.BestFitMinSize = 11;
        var buy = Ui.Button(panel, "ButtonCoin", "10000", Anchor.Top, new Vector2(150, 396), new Vector2(160, 66), Ui.ButtonGreen,
            hero ? p.ButtonCoinHeroClick : p.ButtonCoinSkisClick, 28);
        // The price is the button's own label, so writing to textValueHero or textValueSkis
        // changes the words on the action button.
        value = buy.Label;
        Fit(value);
        title = Ui.Label(panel, "TextTitle", hero ? AllLanguages.heroCharacters : AllLanguages.heroHoverboard, 16, new Color4(0.85f, 0.9f, 1f),
            Anchor.Top, new Vector2(150, 466), new Vector2(170, 22));
        Fit(title);
        // The pivot is at the top, so the list's upper edge stays at 494 if its height of 200 is
        // changed to suit the number of rows.
        content = Ui.Rect(panel, "Content", Anchor.Top, new Vector2(0, 494), new Vector2(470, 200), Anchor.Top);
        return panel;
    }

    /// <summary>A thumbnail button: its background (with a sale badge) as child 0; the model becomes child 1.</summary>
    static SceneObject Thumb(string name, Vector2 cell)
    {
        // The background must be the first child added, since the model is expected at index 1.
        // The sale badge hangs under the background so that it does not take that index.
        var o = new SceneObject(name) { Layer = Layers.UI };
        var b = o.AddComponent<UiButton>();
        // The button is 6 units smaller than its cell each way, which leaves a gap of 6 between
        // neighbours when cells are laid edge to edge.
        Ui.Place(b, Anchor.Top, Vector2.Zero, cell - new Vector2(6, 6));
        b.RaycastTarget = true;
        var bg = Ui.Image(o, "Background", Anchor.Center, Vector2.Zero, cell - new Vector2(6, 6), CellColor, 12);
        // The background covers the whole button, so it and the badge give up raycasts and leave
        // the button on the root to receive the click.
        bg.RaycastTarget = false;
        var sale = Ui.Image(bg.Object, "Sale", Anchor.TopRight, new Vector2(-4, 4), new Vector2(26, 26), Color4.White.WithAlpha(0f));
        sale.RaycastTarget = false;
        var click = o.AddComponent<ChangeImageClick>();
        click.saleBadge = sale;
        click.colorOriginButton = CellColor;
        click.colorFontButton = CellOpen;
        return o;
    }

    /// <summary>
    /// Keeps a label on one line and lets it shrink down to size 10, so longer translations still
    /// fit the fixed width. A null label is ignored, which suits the nullable fields and out values
    /// passed in.
    /// </summary>
    static void Fit(UiLabel? l)
    {
        if (l == null) return;
        l.BestFit = true;
        l.BestFitMinSize = 10;
        l.Wrap = false;
    }

    /// <summary>
    /// Vector3 is a value type, so each element is its own copy and can be changed without touching
    /// the others. A count of zero gives an empty array.
    /// </summary>
    static Vector3[] Filled(int n, Vector3 v)
    {
        var a = new Vector3[n];
        Array.Fill(a, v);
        return a;
    }
}
