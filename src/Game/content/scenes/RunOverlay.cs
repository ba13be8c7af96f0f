using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>The run overlay: score, coins, multiplier, pause button, and the holders the run fills.</summary>
public static class RunOverlay
{
    public static SceneObject Build(SceneObject canvas, PageMainGame page)
    {
        var play = Ui.Stretch(canvas, "ContainUIPlay");
        page.containUIPlay = play;

        // first child: behind every button, and before the hero in the world's update order
        var touch = Ui.Stretch(play, "TouchArea");
        touch.AddComponent<TouchArea>().page = page;
        touch.AddComponent<KeyboardInput>().page = page;

        var pause = Ui.IconButton(play, "ButtonPause", Icons.Pause, Anchor.TopLeft, new Vector2(14, 14), 56, Ui.PanelLight,
            () => page.OnBackInRun?.Invoke());
        var status = pause.Object.AddComponent<ButtonStatus>();
        status.myBackground = pause.Object.Find("Background")?.GetComponent<UiImage>();
        status.myIcon = pause.Object.Find("Icon")?.GetComponent<UiImage>();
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
        page.textCoinPlay = Ui.Label(coinBack.Object, "TextCoinPlay", "0", 28, Ui.Gold, Anchor.Right, new Vector2(-14, 0), new Vector2(118, 40), TextAlignH.Right);
        page.textHighScore = Ui.Label(play, "TextHighScore", "", 20, Color4.White, Anchor.TopRight, new Vector2(-14, 122), new Vector2(220, 28), TextAlignH.Right);

        page.containMesItems = Ui.Rect(play, "ContainMesItems", Anchor.TopLeft, new Vector2(12, 150), new Vector2(200, 420));
        page.containButtonBuy = Ui.Rect(play, "ContainButtonBuy", Anchor.BottomLeft, new Vector2(12, -20), new Vector2(180, 200));
        page.containEffectAddPoint = Ui.Stretch(play, "ContainEffectAddPoint");

        // the tutorial banner
        var guide = Ui.Image(play, "PanelGameGuide", Anchor.Center, new Vector2(0, -40), new Vector2(340, 150), new Color4(0.05f, 0.07f, 0.2f, 0.6f), 28);
        Ui.Label(guide.Object, "TextGuide", "Swipe left", 34, Color4.White, Anchor.Top, new Vector2(0, 14), new Vector2(320, 60));
        var arrow = Ui.Image(guide.Object, "ArrowGuide", Anchor.Bottom, new Vector2(0, -16), new Vector2(64, 64), Ui.ButtonYellow);
        arrow.Texture = Icons.Arrow;
        var itemIcon = Ui.Image(guide.Object, "IconItemBuy", Anchor.Bottom, new Vector2(90, -16), new Vector2(56, 56), Color4.White);
        itemIcon.ImageEnabled = false;
        guide.Object.SetActive(false);
        page.panelGameGuide = guide.Object;

        // banners the run shows later
        page.panelMissions = Banner(play, "PanelMissions", new Vector2(0, 170));
        page.panelChallenge = Banner(play, "PanelChallenge", new Vector2(0, 240));
        page.panelHighScoreNow = Banner(play, "PanelHighScoreNow", new Vector2(0, 300));
        page.panelBonus = Banner(play, "PanelBonus", new Vector2(0, 360));
        var crack = Ui.FullScreen(play, "PanelCrackGlass", new Color4(1, 1, 1, 0.15f));
        crack.Object.SetActive(false);
        page.panelCrackGlass = crack.Object;
        page.panelBGEffectBonus = BonusCover.BuildCover(play);
        page.panelTextEffectBonus = BonusCover.BuildBanner(play);

        // templates cloned during a run
        page.panelEffectAddPoint = AddPointTemplate();
        page.panelShowEatItemsLeft = TimerPanelTemplate("PanelShowEatItemsLeft");
        page.panelShowEatItemsRight = TimerPanelTemplate("PanelShowEatItemsRight");

        play.SetActive(false);
        return play;
    }

    static SceneObject Banner(SceneObject parent, string name, Vector2 pos)
    {
        var b = Ui.Image(parent, name, Anchor.Top, pos, new Vector2(360, 58), new Color4(0.05f, 0.07f, 0.2f, 0.7f), 24);
        Ui.LabelIn(b.Object, "Text", "", 24, Color4.White);
        b.Object.SetActive(false);
        return b.Object;
    }

    static SceneObject AddPointTemplate()
    {
        var t = new SceneObject("PanelEffectAddPoint") { Layer = Layers.UI };
        var e = t.AddComponent<UiElement>();
        Ui.Place(e, Anchor.TopLeft, Vector2.Zero, new Vector2(120, 40));
        Ui.LabelIn(t, "TextXPoint", "+1", 30, Ui.Gold);
        return t;
    }

    static SceneObject TimerPanelTemplate(string name)
    {
        var t = new SceneObject(name) { Layer = Layers.UI };
        var bg = t.AddComponent<UiImage>();
        Ui.Place(bg, Anchor.TopLeft, Vector2.Zero, new Vector2(96, 96));
        bg.Color = new Color4(0.06f, 0.08f, 0.2f, 0.6f);
        Ui.Round(bg, 20);
        Ui.Image(t, "Icon", Anchor.Center, new Vector2(0, -8), new Vector2(56, 56), Color4.White);
        var bar = Ui.Image(t, "RunTime", Anchor.Bottom, new Vector2(0, -8), new Vector2(78, 10), Ui.ButtonGreen, 5);
        bar.FillMethod = FillMethod.Horizontal;
        Ui.Label(t, "Number", "", 18, Color4.White, Anchor.TopRight, new Vector2(-6, 4), new Vector2(40, 22), TextAlignH.Right);
        return t;
    }
}
