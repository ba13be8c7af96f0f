/*
 * Provides the simple pages around a run and the moves between them. Pages.Make assembles a page
 * as a root object with two children: a camera object that carries the PageShell controller, and a
 * canvas whose buttons call that controller. PageShell then leaves its page by deactivating
 * Object.Parent and either opening another page through Modules or returning to the menu. The
 * static fields of Modules carry the state from page to page: which figures to show, where the box
 * page leads and whether a new run should start by itself.
 */
using System.Globalization;
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>
/// Decides how Pages.Make builds the page: Results and HighScore are passed on to ResultsPages,
/// OpenBox gets a single button for moving on, and Browse gets Home and Play.
/// </summary>
public enum PageKind { Browse, Results, HighScore, OpenBox }

/// <summary>
/// A page whose own contents arrive with its feature: it shows its title and the way back. The results
/// page shows the run's figures; the new best page moves on to the next page of the game-over sequence.
/// </summary>
public sealed class PageShell : Component, IPageController
{
    public PageKind kind;
    public UiLabel? textTitle, textScore, textCoins;

    /// <summary>
    /// Fills in the figures, from the last run if showScorePlay is set and from the saved totals
    /// otherwise. A label that is null is skipped. With the flag set, a scorePlayer of 1234.4 shows
    /// as "1234"; the next call shows totalScore.
    /// </summary>
    public void CallStart()
    {
        if (textScore != null)
            textScore.Text = Modules.showScorePlay
                ? MathUtil.RoundToInt(Modules.scorePlayer).ToString(CultureInfo.InvariantCulture)
                : MathUtil.RoundToInt(Modules.totalScore).ToString(CultureInfo.InvariantCulture);
        if (textCoins != null)
            textCoins.Text = (Modules.showScorePlay ? Modules.coinPlayer : Modules.totalCoin).ToString(CultureInfo.InvariantCulture);
        // The flag counts for one call only, and is cleared even when the page has no labels to
        // fill.
        Modules.showScorePlay = false;
    }

    /// <summary>Home: back to the menu.</summary>
    public void ButtonHomeClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        ReturnToMenu();
    }

    /// <summary>Play: back to the menu and straight into a new run.</summary>
    public void ButtonPlayClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        // Set before ReturnToMenu, because that call runs ResetGame on the main page.
        Modules.autoTapPlay = true;
        ReturnToMenu();
    }

    /// <summary>New best page: on to the mystery box when boxes were picked up, else the results.</summary>
    public void ButtonContinueClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        // The controller sits on the camera child, so its parent is the page's root.
        var page = Object.Parent;
        page?.SetActive(false);
        // With no box the results open at once; with one or more, the box page comes first and
        // leads to the results afterwards.
        if (Modules.totalMysteryBox >= 1)
        {
            // ButtonNextClick compares against this exact string, so both must change together. It
            // is set before the box page opens.
            Modules.nextPageOpenBox = "ShowAchievement";
            Modules.OpenPage(Modules.containOpenBox, "OpenBox");
        }
        else Modules.OpenPage(Modules.containAchievement, "Achievement");
        Modules.containMainGame?.SetActive(false);
    }

    /// <summary>Mystery box page: on to where it was opened from.</summary>
    public void ButtonNextClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        // Any other value, null included, leads back to the menu.
        if (Modules.nextPageOpenBox == "ShowAchievement")
        {
            Object.Parent?.SetActive(false);
            Modules.OpenPage(Modules.containAchievement, "Achievement");
            Modules.containMainGame?.SetActive(false);
        }
        else ReturnToMenu();
    }

    protected override void Update()
    {
        // The order matters: TakeBack comes last, so it is called only when back was pressed and
        // no text is being typed, and the page goes home only if it returns true.
        if (Input.BackPressed && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) ButtonHomeClick();
    }

    /// <summary>
    /// Hides this page, shows the main game and only then resets it, so that ResetGame runs on an
    /// active object. If either reference is null, its step is skipped.
    /// </summary>
    void ReturnToMenu()
    {
        Object.Parent?.SetActive(false);
        var main = Modules.MainPage;
        Modules.containMainGame?.SetActive(true);
        main?.ResetGame();
    }
}

public static class Pages
{
    /// <summary>The child of every page that carries its camera and its controller.</summary>
    public const string CameraName = "MainCamera";

    /// <summary>A page, detached and inactive; the scene adds it to the world.</summary>
    public static SceneObject Make(string name, Caption title, PageKind kind)
    {
        // These two kinds are built by ResultsPages from the name alone; the title is not passed
        // on.
        if (kind == PageKind.Results) return ResultsPages.Achievement(name);
        if (kind == PageKind.HighScore) return ResultsPages.HighScore(name);
        var page = new SceneObject(name);
        var camObj = new SceneObject(CameraName);
        camObj.SetParent(page, false);
        var cam = camObj.AddComponent<Camera>();
        cam.Depth = 2;
        // The page is flat: the camera only clears to a colour and the canvas covers the screen,
        // so the world behind is not drawn.
        cam.DrawWorld = false;
        cam.ClearColor = Color4.FromBytes(40, 60, 120);
        var shell = camObj.AddComponent<PageShell>();
        shell.kind = kind;

        var canvas = Ui.Canvas("Canvas", 10, page);
        var bg = Ui.FullScreen(canvas, "Background", Color4.FromBytes(60, 110, 210));
        Ui.Gradient(bg, Color4.FromBytes(36, 64, 160), Color4.FromBytes(112, 186, 250));
        var header = Ui.Image(canvas, "Header", Anchor.Top, new Vector2(0, 40), new Vector2(380, 70), Ui.ButtonBlue, 26);
        // The upper colour is the button's blue moved a quarter of the way to white.
        Ui.Gradient(header, Color4.Lerp(Ui.ButtonBlue, Color4.White, 0.25f), Ui.ButtonBlue);
        shell.textTitle = Ui.LabelIn(header.Object, "TextTitle", title, 38, Color4.White);

        if (kind is PageKind.Results or PageKind.HighScore)
        {
            var box = Ui.Image(canvas, "Figures", Anchor.Center, new Vector2(0, -60), new Vector2(380, 240), Ui.PanelColor, 28);
            Ui.Label(box.Object, "TitleScore", AllLanguages.topScore, 26, new Color4(0.8f, 0.86f, 1f), Anchor.Top, new Vector2(0, 20), new Vector2(340, 34));
            shell.textScore = Ui.Label(box.Object, "TextScore", "0", 64, Color4.White, Anchor.Top, new Vector2(0, 56), new Vector2(340, 80));
            var coinIcon = Ui.Image(box.Object, "CoinIcon", Anchor.Bottom, new Vector2(-70, -30), new Vector2(50, 50), Color4.White);
            coinIcon.Texture = Icons.Coin;
            shell.textCoins = Ui.Label(box.Object, "TextCoins", "0", 40, Ui.Gold, Anchor.Bottom, new Vector2(30, -30), new Vector2(180, 56), TextAlignH.Left);
        }

        switch (kind)
        {
            case PageKind.HighScore:
                Ui.Button(canvas, "ButtonContinue", AllLanguages.otherTapContinue, Anchor.Bottom, new Vector2(0, -120), new Vector2(300, 70), Ui.ButtonYellow,
                    shell.ButtonContinueClick, 30, Ui.TextDark).Label?.Object.AddComponent<DevicePrompt>();
                break;
            // The only way on from this page's buttons is ButtonNextClick, which picks the target
            // from nextPageOpenBox.
            case PageKind.OpenBox:
                Ui.Button(canvas, "ButtonNext", AllLanguages.otherTapOpen, Anchor.Bottom, new Vector2(0, -120), new Vector2(300, 70), Ui.ButtonYellow,
                    shell.ButtonNextClick, 30, Ui.TextDark);
                break;
            // Browse ends up here. Both buttons return to the menu; Play also sets autoTapPlay.
            default:
                Ui.IconButton(canvas, "ButtonHome", Icons.Home, Anchor.Bottom, new Vector2(-90, -60), 76, Ui.ButtonBlue, shell.ButtonHomeClick, AllLanguages.playGoHome);
                Ui.Button(canvas, "ButtonPlay", AllLanguages.menuPlay, Anchor.Bottom, new Vector2(60, -64), new Vector2(180, 76), Ui.ButtonYellow,
                    shell.ButtonPlayClick, 36, Ui.TextDark);
                break;
        }
        // Switched off only after everything is attached, so the page stays hidden until it is
        // opened.
        page.SetActive(false);
        return page;
    }
}
