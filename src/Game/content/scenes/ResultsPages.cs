/*
 * Builds the object trees of two pages: Achievement for the results with their top lists,
 * HighScore for a new best. Each makes a root, hangs a camera under it, puts the page script on
 * the camera's object, then adds a podium and a canvas and stores the controls in the script's
 * fields. The script has to exist first, because the controls take their click handlers and
 * colours from it. Rows are searched by child name, so those strings must stay in step with the
 * code that reads them. Both pages are returned inactive.
 */
using System.Numerics;
using Dashling.Engine;
using static Dashling.Game.Content.Joint;

namespace Dashling.Game.Content;

/// <summary>
/// The results page (score, coins, the hero on a podium, the double-coins offer, the four top-list tabs) and the
/// new best page (the score counting up over the hero running in). Both draw the hero in 3D under the sky
/// through their own camera; the overlay leaves the hero's part of the screen open.
/// </summary>
public static class ResultsPages
{
    static readonly Color4 CardColor = Color4.FromBytes(250, 251, 255, 245);
    static readonly Color4 RowText = Color4.FromBytes(40, 48, 80);
    static readonly Color4 RowDim = Color4.FromBytes(120, 128, 160);
    static readonly Color4 PodiumTop = Color4.FromBytes(255, 206, 72);
    static readonly Color4 PodiumSide = Color4.FromBytes(214, 140, 40);

    /// <summary>Where the hero stands on the results page, and the camera that looks at it.</summary>
    public static readonly Vector3 ResultsHeroPoint = new(-0.85f, 2.05f, 0f);
    public static readonly Vector3 ResultsCameraPosition = new(0f, 1.5f, -6.4f);
    public static readonly Vector3 ResultsCameraAngles = new(0f, 0f, 0f);

    /// <summary>Where the hero of the new best page starts, where it runs to, and the camera.</summary>
    public static readonly Vector3 HighScoreBeginPoint = new(-5.5f, 0f, 3.5f);
    public static readonly Vector3 HighScoreShowPoint = new(0f, 0f, 0f);
    public static readonly Vector3 HighScoreCameraPosition = new(0f, 1.6f, -5.2f);
    public static readonly Vector3 HighScoreCameraAngles = new(6f, 0f, 0f);

    /// <summary>
    /// One entry per hero code goes into the arrays of points and scales. The floor of 1 keeps them
    /// from being empty when the list of codes is.
    /// </summary>
    static int HeroCount => Math.Max(1, CharacterRig.HeroCodes.Count);

    /// <summary>
    /// The camera is a child of the page, so it goes on and off with it and its position is
    /// relative to the page. Callers add the page script to the object of the returned camera.
    /// </summary>
    static Camera PageCamera(SceneObject page, Vector3 position, Vector3 angles, float fov)
    {
        var camObj = new SceneObject(Pages.CameraName);
        camObj.SetParent(page, false);
        camObj.LocalPosition = position;
        camObj.LocalEulerAngles = angles;
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 2;
        cam.DrawWorld = true;
        cam.DrawSky = true;
        cam.FieldOfView = fov;
        cam.Far = 60f;
        return cam;
    }

    /// <summary>A low round podium with a gold top, for the hero to stand on.</summary>
    static void Podium(SceneObject page, string name, Vector3 top, float radius)
    {
        // The object's origin is the surface the hero stands on, so the same point can be given to
        // the podium and to the hero. The shape is built below it: the body starts at -0.34 and is
        // 0.3 high, which ends at -0.04, and the light disc fills the last 0.04 up to 0.
        var o = new SceneObject(name);
        o.SetParent(page, false);
        o.LocalPosition = top;
        var mb = new MeshBuilder();
        mb.Frustum(new Vector3(0, -0.34f, 0), radius * 1.08f, radius, 0.3f, 28, PodiumSide, PodiumTop);
        mb.Cylinder(new Vector3(0, -0.04f, 0), radius * 0.86f, 0.04f, 28, Color4.FromBytes(255, 232, 140));
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mb.Build(name.ToLowerInvariant());
        r.Material = new Material(name, Color4.White) { Fogged = false, Curved = false };
    }

    /// <summary>
    /// Dazed after the crash (2.4 s loop): knees soft, shoulders slumped, the head lolling round in a slow circle
    /// while the body sways against it, one hand coming up to rub the bump.
    /// </summary>
    static AnimationClip DazedClip()
    {
        var c = PoseClip.Played("aniStunResults", 2.4f, 1f, WrapMode.Loop, Skeletons.Hero);
        // Seven keys, 0.4 s and 60 degrees apart. The last one, at 2.4 s, is a full turn and so
        // repeats the pose of the first; without it the loop would jump.
        for (int k = 0; k <= 6; k++)
        {
            float a = MathF.Tau * k / 6f;
            // Sine and cosine are a quarter turn apart, which makes the head circle instead of
            // swinging on a line. At k = 0 its pitch is 12 + 8 = 20 with no sway, at k = 1 it is
            // 16 with 13.9 degrees of sway, at k = 3 it is 4 with none again.
            float sway = MathF.Sin(a), nod = MathF.Cos(a);
            // Clamped at 0, so the arm hangs for half of the loop instead of swinging backwards.
            // The keys get about 0.56, 1.0, 0.43, 0, 0, 0 and 0.56 again: at k = 1 the upper arm
            // is raised to about 6 - 150 = -144 degrees, from k = 3 to 5 it rests at 6.
            float rub = MathF.Max(0f, MathF.Sin(a + 0.6f));
            var pose = HeroClips.Stand()
                .Set(Hips, 2, 6 * sway, 5 * sway).Set(Spine, 10, 0, -3 * sway).Set(Chest, 8, 4 * sway, -2 * sway)
                .Set(Neck, 6, 0, 0).Set(Head, 12 + 8 * nod, 16 * sway, -16 * sway)
                .Both(ThighR, -14, 0, 4).Both(ShinR, 24, 0, 0).Both(FootR, -10, 0, -3)
                .Set(UpperArmL, 6, 0, -12 - 6 * sway).Set(ForearmL, -20, 0, 0)
                .Set(UpperArmR, 6 - 150 * rub, 0, 12 + 30 * rub).Set(ForearmR, -20 - 80 * rub, 0, 0).Set(HandR, -10 * rub, 0, 0);
            c.Key(2.4f * k / 6f, pose, Ground.Plant);
        }
        return c.Build();
    }

    /// <summary>Three little stars circling over the dazed hero's head.</summary>
    static SceneObject DizzyStars(SceneObject page, Vector3 at)
    {
        var ring = new SceneObject("DizzyStars");
        ring.SetParent(page, false);
        ring.LocalPosition = at;
        var mb = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            float a = MathF.Tau * i / 3f;
            var center = new Vector3(MathF.Sin(a) * 0.34f, 0.05f * (i - 1), MathF.Cos(a) * 0.34f);
            // Turned by the same angle that placed it, each star shows its flat side outwards from
            // the ring. The points below are in this local frame until the Pop, which has to match
            // the Push for every star.
            mb.Push(center, new Vector3(0, a * MathUtil.Rad2Deg, 0));
            var pts = new Vector3[10];
            for (int k = 0; k < 10; k++)
            {
                // The added quarter turn puts point 0 straight up. Even points lie on the outer
                // radius 0.11 and odd ones on the inner 0.045, giving five tips.
                float t = MathF.Tau * k / 10f + MathF.PI / 2f;
                float r = k % 2 == 0 ? 0.11f : 0.045f;
                pts[k] = new Vector3(MathF.Cos(t) * r, MathF.Sin(t) * r, 0f);
            }
            // a star is not convex: a fan of triangles from its middle, on both faces
            for (int k = 0; k < 10; k++)
            {
                var p0 = pts[k];
                var p1 = pts[(k + 1) % 10];
                mb.Triangle(Vector3.Zero, p0, p1, Color4.FromBytes(255, 222, 60));
                // The same triangle in the opposite order faces the other way, so the star is
                // visible from behind too, in a darker yellow.
                mb.Triangle(Vector3.Zero, p1, p0, Color4.FromBytes(255, 196, 40));
            }
            mb.Pop();
        }
        var r2 = ring.AddComponent<MeshRenderer>();
        r2.Mesh = mb.Build("dizzy-stars");
        r2.Material = new Material("dizzy-stars", Color4.White) { Unlit = true, Fogged = false, Curved = false };
        var spin = new AnimationClip("Spin", 1.5f, WrapMode.Loop);
        // Steps of 120 degrees stay below half a turn, so the direction is clear even if rotations
        // are blended by the shortest way; a single step from 0 to 360 could then come out as no
        // turn. The empty path addresses the object that holds the animator.
        spin.Track("", TrackTarget.LocalRotation).Key(0, 0, 0, 0).Key(0.5f, 0, 120, 0).Key(1.0f, 0, 240, 0).Key(1.5f, 0, 360, 0);
        var anim = ring.AddComponent<Animator>();
        anim.AddState(spin);
        anim.DefaultState = spin.Name;
        ring.SetActive(false);
        return ring;
    }

    // ---- results -------------------------------------------------------------------------------------

    public static SceneObject Achievement(string name)
    {
        var page = new SceneObject(name);
        var cam = PageCamera(page, ResultsCameraPosition, ResultsCameraAngles, 50f);
        var p = cam.Object.AddComponent<PageAchievement>();
        p.pointShowHero = Filled(HeroCount, ResultsHeroPoint);
        p.scaleShowHero = Filled(HeroCount, Vector3.One);
        Podium(page, "ResultsPodium", ResultsHeroPoint, 0.75f);
        p.aniStunPose = DazedClip();
        p.stunStars = DizzyStars(page, ResultsHeroPoint + new Vector3(0f, CharacterRig.HeroHeight + 0.12f, 0f));

        // Offsets on this canvas count y downwards from the anchor. Controls anchored to the top
        // therefore have positive y values and those at the bottom negative ones, such as -40 for
        // the shop button.
        var canvas = Ui.Canvas("Canvas", 10, page);

        // top: the balance
        p.textCoin = Pill(canvas, "TotalCoins", Icons.Coin, new Vector2(12, 14), 168);
        p.textKey = Pill(canvas, "TotalKeys", Icons.Key, new Vector2(188, 14), 136);

        // the run's (or the best) figures, right of the hero
        var card = Ui.Image(canvas, "Figures", Anchor.TopRight, new Vector2(-12, 74), new Vector2(236, 262), Ui.PanelColor, 24);
        Ui.Gradient(card, Color4.FromBytes(44, 62, 118, 235), Color4.FromBytes(24, 32, 64, 235));
        p.textScore = Ui.Label(card.Object, "TextScore", AllLanguages.topScore, 24, new Color4(0.78f, 0.85f, 1f), Anchor.Top, new Vector2(0, 12), new Vector2(210, 30));
        p.textHighScore = Ui.Label(card.Object, "TextHighScore", "0", 50, Color4.White, Anchor.Top, new Vector2(0, 42), new Vector2(220, 64));
        p.textHighScore.RichText = false;
        p.textHighScore.AddComponent<EffectUpScore>().colorEffect = Ui.Gold;
        var coinRow = Ui.Rect(card.Object, "CoinRow", Anchor.Top, new Vector2(0, 112), new Vector2(210, 52));
        p.rowHighCoin = coinRow;
        var coinIcon = Ui.Image(coinRow, "CoinIcon", Anchor.Left, new Vector2(14, 0), new Vector2(44, 44), Color4.White);
        coinIcon.Texture = Icons.Coin;
        p.textHighCoin = Ui.Label(coinRow, "TextHighCoin", "0", 36, Ui.Gold, Anchor.Left, new Vector2(64, 0), new Vector2(140, 48), TextAlignH.Left);
        p.textHighCoin.AddComponent<EffectUpScore>().colorEffect = Color4.White;

        // the double-coins offer: a plain picture so that its colour can blink
        var offer = Ui.Rect(card.Object, "ButtonDoubleCoin", Anchor.Bottom, new Vector2(0, -16), new Vector2(206, 64));
        var button = offer.AddComponent<UiButton>();
        button.OnClick = p.DoubleCoins;
        Ui.Image(offer, "Shadow", Anchor.Center, new Vector2(0, 4), new Vector2(206, 64), new Color4(0, 0, 0, 0.3f), 20);
        p.doubleCoinPicture = Ui.Image(offer, "Background", Anchor.Center, Vector2.Zero, new Vector2(206, 64), p.colorBlinkCoinA, 20);
        var video = Ui.Image(offer, "Icon", Anchor.Left, new Vector2(8, 0), new Vector2(46, 46), Ui.ButtonCoral);
        video.Texture = Icons.Video;
        p.textDoubleCoin = Ui.Label(offer, "Text", AllLanguages.topDoubleCoin, 22, p.colorBlinkTextA, Anchor.Right, new Vector2(-8, 0), new Vector2(142, 56), TextAlignH.Center);
        p.textDoubleCoin.OutlineWidth = 0f;
        p.doubleCoinText = p.textDoubleCoin;
        p.doubleCoin = button;
        offer.SetActive(false);

        // tabs
        var tabs = Ui.Rect(canvas, "Tabs", Anchor.Top, new Vector2(0, 350), new Vector2(460, 46));
        // The labels come in pairs: those ending in A are the captions on the tabs, those ending
        // in B the headers inside the containers. Both are created empty, so a tab is blank until
        // its texts are set.
        p.tabFriend = Tab(tabs, "ButtonTopFriend", 0, p.ButtonTopFacebookClick, out p.textTopFriendA);
        p.tabCountry = Tab(tabs, "ButtonTopCountry", 1, p.ButtonTopCountryClick, out p.textTopCountryA);
        p.tabWorld = Tab(tabs, "ButtonTopWorld", 2, p.ButtonTopWorldClick, out p.textTopWorldA);
        p.tabMultiplayer = Tab(tabs, "ButtonTopMultiplayer", 3, p.ButtonTopMultiplayerClick, out p.textTopMultiplayerA);

        // the list card between the tabs and the bottom buttons
        var lists = Ui.Image(canvas, "Lists", Anchor.Center, Vector2.Zero, Vector2.Zero, CardColor, 22);
        var le = lists;
        // The picture was created with no size around the canvas centre. Anchoring it to opposite
        // corners first makes the margins given to Stretch count from the canvas edges, so the
        // card follows the canvas size.
        le.AnchorMin = new Vector2(0, 0); le.AnchorMax = new Vector2(1, 1);
        le.Pivot = new Vector2(0.5f, 0f);
        le.AnchoredPosition = Vector2.Zero;
        // 400 px from the top (under the tabs) to 112 px from the bottom (over the buttons), 10 px from the sides
        le.Stretch(10f, 400f, 10f, 112f);

        p.parentListFriend = Container(lists.Object, "ParentListFriend", out p.textTopFriendB);
        p.parentListCountry = Container(lists.Object, "ParentListCountry", out p.textTopCountryB);
        p.parentListWorld = Container(lists.Object, "ParentListWorld", out p.textTopWorldB);
        p.parentListMultiplayer = Container(lists.Object, "ParentListMultiplayer", out p.textTopMultiplayerB);
        // The letters do not follow the tab order: A is friends, B world, C country and D
        // multiplayer.
        p.panelLoadingA = Loading(p.parentListFriend, "PanelLoadingA", out p.textLoadingA);
        p.panelLoadingB = Loading(p.parentListWorld, "PanelLoadingB", out p.textLoadingB);
        p.panelLoadingC = Loading(p.parentListCountry, "PanelLoadingC", out p.textLoadingC);
        p.panelLoadingD = Loading(p.parentListMultiplayer, "PanelLoadingD", out p.textLoadingD);
        // The friends tab has content at once from the panel built next, so its indicator is off,
        // while the other three start visible inside their containers.
        p.panelLoadingA.SetActive(false);
        FriendsPanel(p);

        // The list templates get no parent, so they are not part of the page tree and do not go on
        // and off with it.
        p.listTempCountry = ListTemplate("ListTopCountry", p);
        p.listTempWorld = ListTemplate("ListTopWorld", p);
        p.listTempMultiplayer = ListTemplate("ListTopMultiplayer", p);
        p.listTempFriend = ListTemplate("ListTopFriend", p);
        p.SelectTab(p.parentListCountry);

        // bottom: home, shop, play, share
        Ui.IconButton(canvas, "ButtonHome", Icons.Home, Anchor.Bottom, new Vector2(-180, -40), 64, Ui.ButtonBlue, p.ButtonGoHomeClick, AllLanguages.playGoHome);
        Ui.IconButton(canvas, "ButtonShop", Icons.Cart, Anchor.Bottom, new Vector2(-102, -40), 64, Ui.ButtonGreen, p.ButtonShopClick, AllLanguages.menuShop);
        // Centred at 62 and 196 wide, the button spans -36 to 160, between the shop button ending
        // at -70 and the share button starting at 169. Making it wider means moving its
        // neighbours.
        var play = Ui.Button(canvas, "ButtonPlay", AllLanguages.menuPlay, Anchor.Bottom, new Vector2(62, -36), new Vector2(196, 74), Ui.ButtonYellow,
            p.ButtonPlayClick, 36, Ui.TextDark);
        p.textPlay = play.Label;
        // keys and gamepad: the next run is the first focus
        play.Object.AddComponent<FocusHint>().First = true;
        Ui.IconButton(canvas, "ButtonShare", Icons.Share, Anchor.Bottom, new Vector2(198, -40), 58, Ui.ButtonPurple, p.ButtonShareNative);
        Ui.IconButton(canvas, "ButtonHero", Icons.Person, Anchor.TopLeft, new Vector2(38, 264), 50, Ui.ButtonCoral, PageConstructHero.OpenFromResults, AllLanguages.menuHero);
        Replay.WatchButton.Build(canvas);

        page.SetActive(false);
        return page;
    }

    static Vector3[] Filled(int n, Vector3 v)
    {
        var a = new Vector3[n];
        Array.Fill(a, v);
        return a;
    }

    /// <summary>
    /// The radius of 23 is half the height of 46, which makes the ends round. The text keeps 48 px
    /// on the left for the icon and 8 on the right, hence width - 56: 112 px in the 168 px pill.
    /// </summary>
    static UiLabel Pill(SceneObject parent, string name, Texture icon, Vector2 pos, float width)
    {
        var pill = Ui.Image(parent, name, Anchor.TopLeft, pos, new Vector2(width, 46), new Color4(0.06f, 0.08f, 0.2f, 0.62f), 23).Object;
        var ic = Ui.Image(pill, "Icon", Anchor.Left, new Vector2(2, 0), new Vector2(44, 44), Color4.White);
        ic.Texture = icon;
        return Ui.Label(pill, "Text" + name, "0", 25, Color4.White, Anchor.Left, new Vector2(48, 0), new Vector2(width - 56, 40), TextAlignH.Left);
    }

    static UiImage Tab(SceneObject tabs, string name, int index, Action click, out UiLabel? caption)
    {
        const float width = 112f, gap = 4f;
        // Places the four tabs evenly around the strip's centre: index 0 to 3 gives -174, -58, 58
        // and 174. The outer edges are then at -230 and 230, which fills the 460 px strip exactly;
        // a fifth tab needs new widths.
        float x = (index - 1.5f) * (width + gap);
        var b = Ui.Button(tabs, name, "", Anchor.Center, new Vector2(x, 0), new Vector2(width, 44), Ui.PanelLight, click);
        var bg = b.Background;
        bg.UseGradient = false;
        caption = Ui.LabelIn(b.Object, "Text", "", 17, Color4.White);
        // plain letters: the selected tab's dark caption on gold blurs with an outline
        caption.OutlineWidth = 0f;
        caption.BestFit = true;
        caption.BestFitMinSize = 11f;
        caption.Wrap = false;
        return bg;
    }

    /// <summary>A tab's content: its header and the place the built list goes under it.</summary>
    static SceneObject Container(SceneObject lists, string name, out UiLabel? header)
    {
        var c = Ui.Stretch(lists, name);
        header = Ui.Label(c, "Header", "", 22, RowText, Anchor.Top, new Vector2(0, 8), new Vector2(400, 30), TextAlignH.Center, true);
        header.OutlineWidth = 0f;
        return c;
    }

    /// <summary>The indicator shown while a list has no data: a turning ring and the animated "Loading" text.</summary>
    static SceneObject Loading(SceneObject container, string name, out UiLabel? text)
    {
        var panel = Ui.Rect(container, name, Anchor.Center, new Vector2(0, 14), new Vector2(300, 120));
        var ring = Ui.Image(panel, "Ring", Anchor.Top, new Vector2(0, 6), new Vector2(54, 54), Ui.ButtonBlue);
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = FillMethod.Radial360;
        // An arc of 0.72 * 360, about 259 degrees. The gap is what makes the turning visible,
        // since a full circle would look still.
        ring.FillAmount = 0.72f;
        // A disc in the card's colour laid over the ring, not a real opening, so it has to change
        // with the card. It leaves a band of (54 - 38) / 2 = 8 px.
        var hole = Ui.Image(ring.Object, "Hole", Anchor.Center, Vector2.Zero, new Vector2(38, 38), CardColor);
        hole.Shape = ImageShape.Circle;
        var spin = new AnimationClip("Spin", 1.2f, WrapMode.Loop);
        // The path names the child to turn, so it must stay equal to the name given to the ring
        // above.
        spin.Track("Ring", TrackTarget.LocalRotation).Key(0, 0, 0, 0).Key(0.4f, 0, 0, 120).Key(0.8f, 0, 0, 240).Key(1.2f, 0, 0, 360);
        var anim = panel.AddComponent<Animator>();
        anim.AddState(spin);
        anim.DefaultState = spin.Name;
        // Runs on real time, so the ring keeps turning while the game's time is stopped or slowed.
        anim.UnscaledTime = true;
        text = Ui.Label(panel, "TextLoading", AllLanguages.topLoading, 24, RowDim, Anchor.Bottom, new Vector2(0, -10), new Vector2(300, 36), TextAlignH.Center, true);
        text.OutlineWidth = 0f;
        var loading = panel.AddComponent<TextLoading>();
        loading.textLoading = text;
        return panel;
    }

    /// <summary>The friends tab: the player's own row and what can be done without a friends list.</summary>
    static void FriendsPanel(PageAchievement p)
    {
        var panel = Ui.Rect(p.parentListFriend!, "PanelFBLogin", Anchor.Top, new Vector2(0, 48), new Vector2(420, 240));
        p.panelFBLogin = panel;
        var row = Row(panel, "MyRow", Anchor.Top, Vector2.Zero, 420f);
        // The lookups go by the child names that Row gives. A name changed there and not here
        // breaks the page while it is being built.
        p.fbAvatar = row.Find("Avatar")!.GetComponent<UiImage>();
        p.fbName = row.Find("Name")!.GetComponent<UiLabel>();
        p.fbScore = row.Find("Score")!.GetComponent<UiLabel>();
        p.fbIndex = row.Find("Index")!.GetComponent<UiLabel>();
        p.textNoName = p.fbName;
        // no social log-in here: the name the lists show and the invitation instead
        OnlineDialogs.NamePanel(panel, p);
    }

    /// <summary>One row: position, picture, name and score.</summary>
    static SceneObject Row(SceneObject parent, string name, Vector2 anchor, Vector2 position, float width)
    {
        var bg = Ui.Image(parent, name, anchor, position, new Vector2(width, 62), Color4.White, 14);
        var o = bg.Object;
        var index = Ui.Label(o, "Index", "1", 24, RowDim, Anchor.Left, new Vector2(6, 0), new Vector2(40, 40), TextAlignH.Center, true);
        index.OutlineWidth = 0f;
        var frame = Ui.Image(o, "AvatarFrame", Anchor.Left, new Vector2(48, 0), new Vector2(50, 50), Ui.ButtonBlue, 12);
        var avatar = Ui.Image(o, "Avatar", Anchor.Left, new Vector2(51, 0), new Vector2(44, 44), Color4.White, 10);
        avatar.Texture = Icons.Person;
        avatar.PreserveAspect = true;
        _ = frame;
        var label = Ui.Label(o, "Name", AllLanguages.Text(AllLanguages.topNoName), 22, RowText, Anchor.Left, new Vector2(108, 0), new Vector2(width - 230, 40), TextAlignH.Left, false);
        // Names are shown letter for letter, so markup characters in one do not change its look.
        label.RichText = false;
        label.Wrap = false;
        label.BestFit = true;
        label.BestFitMinSize = 14f;
        var score = Ui.Label(o, "Score", "0", 24, RowText, Anchor.Right, new Vector2(-12, 0), new Vector2(116, 40), TextAlignH.Right, true);
        score.RichText = false;
        score.OutlineWidth = 0f;
        score.Wrap = false;
        score.BestFit = true;
        score.BestFitMinSize = 14f;
        // the race of a row with a replay, between the name and the score
        RaceRowButton.Build(o, new Vector2(-132, 0), 36, width - 278);
        return o;
    }

    /// <summary>A list template: a scroll view over the container below its header, its "Content" and the row template "Item".</summary>
    static SceneObject ListTemplate(string name, PageAchievement p)
    {
        var list = new SceneObject(name) { Layer = Layers.UI };
        var view = list.AddComponent<UiScrollView>();
        view.AnchorMin = Vector2.Zero; view.AnchorMax = Vector2.One;
        view.Pivot = new Vector2(0.5f, 0.5f);
        // A margin of 44 at the top clears the header, which ends at 8 + 30 = 38. The other sides
        // keep 8.
        view.Stretch(8f, 44f, 8f, 8f);
        view.Elasticity = 0.1f;
        var content = Ui.Rect(list, "Content", Anchor.Top, Vector2.Zero, new Vector2(0, 10), new Vector2(0.5f, 0f));
        var ce = content.GetComponent<UiElement>()!;
        // Pinned to the top edge over the full width: with the anchors at 0 and 1, a width of 0 in
        // SizeDelta means as wide as the view. The pivot at the top makes a taller content extend
        // downwards.
        ce.AnchorMin = new Vector2(0, 0); ce.AnchorMax = new Vector2(1, 0);
        ce.SizeDelta = new Vector2(0, 10);
        var layout = content.AddComponent<UiVerticalLayout>();
        layout.Spacing = 4f;
        layout.PaddingBottom = 4f;
        view.Content = ce;
        var item = Row(content, "Item", Anchor.Top, Vector2.Zero, 420f);
        item.Find("Name")!.GetComponent<UiLabel>()!.Text = AllLanguages.Text(AllLanguages.topNoName);
        _ = p;
        return list;
    }

    // ---- new best -----------------------------------------------------------------------------------

    public static SceneObject HighScore(string name)
    {
        var page = new SceneObject(name);
        var cam = PageCamera(page, HighScoreCameraPosition, HighScoreCameraAngles, 52f);
        var p = cam.Object.AddComponent<PageHighScore>();
        p.pointBeginHero = Filled(HeroCount, HighScoreBeginPoint);
        p.pointShowHero = Filled(HeroCount, HighScoreShowPoint);
        // facing the way it runs in: from the back left towards the middle
        var run = HighScoreShowPoint - HighScoreBeginPoint;
        // The run covers (5.5, 0, -3.5). Atan2 with X first measures from the +Z axis, which gives
        // about 122.5 degrees, to the right and towards the camera. Being derived from the two
        // points, the angle follows when either is moved.
        p.angleBeginHero = new Vector3(0f, MathF.Atan2(run.X, run.Z) * MathUtil.Rad2Deg, 0f);
        p.speedMove = 3.0f;
        p.aniCelebrate = HeroClips.BuildCelebrate();
        // The camera stands on the -Z side, so half a turn from +Z makes the hero face it.
        p.angleShowHero = new Vector3(0f, 180f, 0f);
        // The podium top is at height 0, level with the start point, so the run in needs no step
        // up; the body of the podium lies below.
        Podium(page, "HighScorePodium", HighScoreShowPoint, 0.62f);

        var canvas = Ui.Canvas("Canvas", 10, page);
        // the whole screen is the tap that moves on
        var tap = Ui.Stretch(canvas, "ButtonTapToContinue");
        var b = tap.AddComponent<UiButton>();
        b.OnClick = p.TapToContinue;
        b.PressedScale = 1f;

        var banner = Ui.Image(canvas, "Banner", Anchor.Top, new Vector2(0, 70), new Vector2(420, 84), Ui.ButtonCoral, 30);
        Ui.Gradient(banner, Color4.Lerp(Ui.ButtonCoral, Color4.White, 0.25f), Ui.ButtonCoral);
        // Touches go through the banner to the full-screen button behind it, so a tap on the
        // banner moves on as well.
        banner.RaycastTarget = false;
        for (int side = -1; side <= 1; side += 2)
        {
            var star = Ui.Image(banner.Object, side < 0 ? "StarLeft" : "StarRight", Anchor.Center, new Vector2(side * 186, -30), new Vector2(64, 64), Ui.Gold);
            star.Texture = Icons.Star;
        }
        p.textTitleHighScore = Ui.LabelIn(banner.Object, "TextTitleHighScore", AllLanguages.otherNewHighScore, 36, Color4.White);
        p.textTitleHighScore.BestFit = true;
        p.textTitleHighScore.Wrap = false;

        var score = Ui.Label(canvas, "TextHighScore", "0", 84, Color4.White, Anchor.Top, new Vector2(0, 170), new Vector2(460, 110));
        score.OutlineWidth = 4f;
        score.OutlineColor = Color4.FromBytes(30, 40, 110, 230);
        score.RichText = false;
        score.AddComponent<EffectUpScore>().colorEffect = Ui.Gold;
        p.textHighScore = score;

        var prompt = Ui.Label(canvas, "TextTapToContinue", AllLanguages.otherTapContinue, 34, Color4.White, Anchor.Bottom, new Vector2(0, -70), new Vector2(440, 56));
        prompt.OutlineWidth = 2f;
        prompt.OutlineColor = Color4.FromBytes(20, 30, 80, 220);
        p.textTapToContinue = prompt;
        prompt.Object.AddComponent<DevicePrompt>();
        // The animator sits on the canvas because its clip finds the prompt by name from there.
        // The default state must be the name that Transitions.Pulse gives its clip.
        var pulse = canvas.AddComponent<Animator>();
        pulse.AddState(Transitions.Pulse("TextTapToContinue", 1.3f, 0.08f));
        pulse.DefaultState = "Pulse";

        page.SetActive(false);
        return page;
    }
}
