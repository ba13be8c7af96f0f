/*
 * Builds the menu overlay under the given canvas and wires it to the page in both directions:
 * labels and anchors are stored in the page's fields, and button clicks call the page's methods.
 * The overlay's root is itself a full-screen button that starts a run, with the counters, side
 * columns, caption and bottom row as its children. Counter makes the three pills at the top and
 * returns only the number label, from which Build reaches the pill again through its parent. The
 * "more" button goes back to the caller, which needs it for a dialog built later.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The menu overlay: totals, the menu buttons and the tap-to-play caption.</summary>
public static class MenuOverlay
{
    /// <summary>The overlay shown while the menu is up.</summary>
    public const string MenuName = "ContainUIMenu";

    public static SceneObject Build(SceneObject canvas, PageMainGame page, out SceneObject moreButton)
    {
        var menu = Ui.Stretch(canvas, MenuName);
        page.containUIMenu = menu;

        // the whole screen behind the buttons starts a run
        var tap = menu.AddComponent<UiButton>();
        tap.RaycastTarget = true;
        tap.OnClick = () => page.ClickPlayGame(true);
        // The button sits on the overlay's root, so any other pressed scale would resize the whole
        // menu with each tap.
        tap.PressedScale = 1f;

        // top bar: coins, keys, hoverboards
        page.textTotalCoins = Counter(menu, "Coins", Icons.Coin, new Vector2(12, 14), 168, null);
        page.textTotalKeys = Counter(menu, "Keys", Icons.Key, new Vector2(188, 14), 136, page.ButtonKeyMenuClick);
        page.textTotalSkis = Counter(menu, "Skis", Icons.Hoverboard, new Vector2(332, 14), 136, page.ButtonSkisMenuClick);
        // the counters announce changes with a "+N" that floats up into them from just below
        page.textKey = page.textTotalKeys;
        // A second reference to the same label, not a second label: text written through either
        // field shows in the same place.
        page.textSkis = page.textTotalSkis;
        // The label's parent is the pill that Counter has just made, so it is not null here.
        page.parentKey = Ui.Rect(page.textTotalKeys.Object.Parent!, "ParentKey", Anchor.Bottom, new Vector2(-10, 2), new Vector2(100, 40), Anchor.Top);
        page.parentSkis = Ui.Rect(page.textTotalSkis.Object.Parent!, "ParentSkis", Anchor.Bottom, new Vector2(-10, 2), new Vector2(100, 40), Anchor.Top);

        // left column
        Ui.IconButton(menu, "ButtonSetting", Icons.Gear, Anchor.TopLeft, new Vector2(18, 84), 62, Ui.PanelLight, page.ButtonSettingClick, AllLanguages.menuSetting);
        Ui.IconButton(menu, "ButtonMissions", Icons.List, Anchor.TopLeft, new Vector2(18, 180), 62, Ui.ButtonGreen, page.ButtonMissionsClick, AllLanguages.menuMissions);
        Ui.IconButton(menu, "ButtonChallenge", Icons.Letter, Anchor.TopLeft, new Vector2(18, 276), 62, Ui.ButtonPurple, page.ButtonChallengeClick, AllLanguages.menuChallenge);
        Ui.IconButton(menu, "ButtonInvite", Icons.Person, Anchor.TopLeft, new Vector2(18, 372), 62, Ui.ButtonBlue, page.ButtonInviteFacebook, AllLanguages.menuInvite);

        // right column
        Ui.IconButton(menu, "ButtonRanking", Icons.Trophy, Anchor.TopRight, new Vector2(-18, 84), 62, Ui.ButtonBlue, page.ButtonRankingClick, AllLanguages.menuTopRun);
        Ui.IconButton(menu, "ButtonHero", Icons.Person, Anchor.TopRight, new Vector2(-18, 180), 62, Ui.ButtonCoral, page.ButtonHeroClick, AllLanguages.menuHero);
        Ui.IconButton(menu, "ButtonShop", Icons.Cart, Anchor.TopRight, new Vector2(-18, 276), 62, Ui.ButtonGreen, page.ButtonShopClick, AllLanguages.menuShop);
        Ui.IconButton(menu, "ButtonOnline", Icons.Globe, Anchor.TopRight, new Vector2(-18, 372), 62, Ui.ButtonPurple, page.ButtonOnlineClick, AllLanguages.menuOnline);

        // the caption
        var caption = Ui.Label(menu, "TextTapToPlay", AllLanguages.menuTapToPlay, 40, Color4.White, Anchor.Bottom, new Vector2(0, -150), new Vector2(420, 60));
        caption.OutlineWidth = 2f; caption.OutlineColor = Color4.FromBytes(20, 30, 80, 220);
        page.textTapToPlay = caption;
        caption.Object.AddComponent<DevicePrompt>();
        // the key's words run longer than the tap's: one line, smaller where needed
        caption.Wrap = false;
        // The text may shrink from 40 down to 24 to stay on its single line.
        caption.BestFit = true;
        caption.BestFitMinSize = 24f;
        // keys and gamepad: the whole-screen play area is the first focus, drawn round its caption
        var focus = menu.AddComponent<FocusHint>();
        focus.First = true;
        focus.Ring = caption;
        var pulse = menu.AddComponent<Animator>();
        // The clip finds the caption by its object name, so this string must match the one given
        // to the label above. The default state must likewise match the name of the state that
        // Transitions.Pulse returns.
        pulse.AddState(Transitions.Pulse("TextTapToPlay", 1.3f, 0.08f));
        pulse.DefaultState = "Pulse";

        // bottom row: free coins, rate, share, more games
        var free = Ui.Button(menu, "ButtonRewardCoins", "", Anchor.Bottom, new Vector2(-132, -40), new Vector2(150, 58), Ui.ButtonYellow,
            page.ButtonRewardCoins, 22, Ui.TextDark);
        // The button's own text is left empty, and the icon and a separate label share its 150
        // width: the icon fills 10 to 50 and the label's box ends 8 short of the right edge.
        var icon = Ui.Image(free.Object, "Icon", Anchor.Left, new Vector2(10, 0), new Vector2(40, 40), Color4.White);
        icon.Texture = Icons.Video;
        var freeText = Ui.Label(free.Object, "Text", AllLanguages.freeCoin, 21, Ui.TextDark, Anchor.Right, new Vector2(-8, 0), new Vector2(96, 50), TextAlignH.Center);
        freeText.BestFit = true;
        freeText.BestFitMinSize = 12f;
        // The three round buttons sit 74 apart (30, 104, 178), which leaves 18 between them at a
        // size of 56.
        Ui.IconButton(menu, "ButtonRate", Icons.Star, Anchor.Bottom, new Vector2(30, -40), 56, Ui.ButtonCoral, page.ButtonRateClick);
        Ui.IconButton(menu, "ButtonShare", Icons.Share, Anchor.Bottom, new Vector2(104, -40), 56, Ui.ButtonBlue, page.ButtonShareFacebook);
        moreButton = Ui.IconButton(menu, "ButtonMore", Icons.Grid, Anchor.Bottom, new Vector2(178, -40), 56, Ui.ButtonPurple, page.MoreButton).Object;
        return menu;
    }

    static void Sound() => Modules.PlayAudioClipFree(Modules.audioButton, false);

    /// <summary>A pill with an icon and a number; with a click it gets a plus badge.</summary>
    static UiLabel Counter(SceneObject parent, string name, Texture icon, Vector2 pos, float width, Action? click)
    {
        // Only a pill with a click is a button. The plain one passes 23, half its height of 46, to
        // get fully rounded ends.
        var pill = click != null
            ? Ui.Button(parent, "Total" + name, "", Anchor.TopLeft, pos, new Vector2(width, 46), new Color4(0.06f, 0.08f, 0.2f, 0.62f), click).Object
            : Ui.Image(parent, "Total" + name, Anchor.TopLeft, pos, new Vector2(width, 46), new Color4(0.06f, 0.08f, 0.2f, 0.62f), 23).Object;
        var ic = Ui.Image(pill, "Icon", Anchor.Left, new Vector2(2, 0), new Vector2(44, 44), Color4.White);
        ic.Texture = icon;
        // The icon ends at 46, so the number starts at 48. With a badge, a width of 136 leaves 136
        // - 86 = 50, ending at 98, just before the badge at 136 - 5 - 32 = 99. Without one, 168 -
        // 56 = 112 ends at 160, 8 short of the edge.
        var label = Ui.Label(pill, "Text" + name, "0", 25, Color4.White, Anchor.Left, new Vector2(48, 0), new Vector2(width - (click != null ? 86 : 56), 40), TextAlignH.Left);
        if (click != null)
        {
            var plus = Ui.Image(pill, "Plus", Anchor.Right, new Vector2(-5, 0), new Vector2(32, 32), Ui.ButtonGreen, 16);
            var pi = Ui.Image(plus.Object, "PlusIcon", Anchor.Center, Vector2.Zero, new Vector2(22, 22), Color4.White);
            pi.Texture = Icons.Plus;
        }
        // Callers get the label alone and can reach the pill through label.Object.Parent.
        return label;
    }
}
