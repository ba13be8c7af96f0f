/*
 * Builds the settings dialog and the language list in code and returns each one inactive, so a
 * caller shows it by activating the object. Both methods follow one path: Dialogs.Frame makes the
 * box, a controller component (MessageSetting or MessageListLanguage) is added, and the controls
 * are created with their clicks bound to that controller and stored in its fields. A close button
 * and the open/close animator come last. The language list holds a single template row, whose
 * click ButtonLanguageClick binds when the row is enabled.
 */
using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game.Content;

/// <summary>Builds the settings dialog and the language dialog it opens.</summary>
public static class SettingsDialogs
{
    const float Width = 440f, RowHeight = 48f, FirstRow = 62f;

    /// <summary>
    /// The controller is added before the rows because each row binds its click to a method of that
    /// instance. curvedWorld is only handed on to it and may be null.
    /// </summary>
    public static SceneObject Settings(SceneObject parent, SceneObject? curvedWorld)
    {
        var f = Dialogs.Frame(parent, "MessageSetting", "SETTINGS", new Vector2(Width, 700));
        var box = f.Box.Object;
        var m = f.Dialog.AddComponent<MessageSetting>();
        m.textTitle = f.Title;
        m.curvedWorld = curvedWorld;
        int row = 0;
        // Adds a title on the left and a value button on the right, then moves the shared row
        // counter on, so the order of the calls is the order on screen.
        UiLabel Row(string name, string title, out UiLabel value, Action click, Color4 color)
        {
            // Top edge of the row, with y running down: row 0 is at 62, row 3 at 62 + 3 * 48 =
            // 206.
            float y = FirstRow + row++ * RowHeight;
            var t = Ui.Label(box, "Text" + name, title, 19, Ui.TextLight, Anchor.Top, new Vector2(-92, y), new Vector2(236, RowHeight - 6), TextAlignH.Left);
            t.BestFit = true;
            t.BestFitMinSize = 11f;
            var b = Ui.Button(box, "Button" + name, "-", Anchor.Top, new Vector2(122, y), new Vector2(150, 40), color, click, 20);
            // Ui.Button makes no label for an empty caption, so the "-" is what lets this be used
            // without a null check.
            value = b.Label!;
            value.Object.Name = "Value";
            value.BestFit = true;
            value.BestFitMinSize = 11f;
            return t;
        }
        m.textLanguage = Row("Language", "LANGUAGE", out m.valueLanguage, m.ButtonLanguageClick, Ui.ButtonPurple);
        m.textBGMusic = Row("VolumeBG", "BACKGROUND MUSIC", out m.valueVolumeBG, m.ButtonVolumeBGClick, Ui.ButtonBlue);
        m.textAGMusic = Row("VolumeAT", "GAME SOUNDS", out m.valueVolumeAT, m.ButtonVolumeATClick, Ui.ButtonBlue);
        m.textLevelEffect = Row("ReducedEffect", "LEVEL OF EFFECTS", out m.valueReducedEffect, m.ButtonReducedEffects, Ui.ButtonGreen);
        // the sky row only shows its value
        m.textSkyEffect = Row("SkyEffect", "SKY EFFECTS", out m.valueSkyEffect, () => { }, Color4.Lerp(Ui.ButtonGreen, Ui.PanelLight, 0.55f));
        {
            float y = FirstRow + row++ * RowHeight;
            m.textSensitivity = Ui.Label(box, "TextSensitivity", "SENSITIVITY", 19, Ui.TextLight, Anchor.Top, new Vector2(-92, y), new Vector2(236, RowHeight - 6), TextAlignH.Left);
            m.textSensitivity.BestFit = true;
            m.textSensitivity.BestFitMinSize = 11f;
            var so = Ui.Rect(box, "SliderSensitivity", Anchor.Top, new Vector2(122, y), new Vector2(150, 22));
            var slider = so.AddComponent<UiSlider>();
            // Ui.Rect placed only the plain UiElement it added. The slider is a UiElement of its
            // own on the same object, so it needs the same placement again.
            Ui.Place(slider, Anchor.Top, new Vector2(122, y), new Vector2(150, 22));
            slider.OnValueChanged = _ => m.SliderSensitivity();
            m.sliderSensitivity = slider;
        }
        m.textCompetitor = Row("CountryEnemy", "COMPETITOR", out m.valueCountryEnemy, m.ButtonCountryEnemy, Ui.ButtonYellow);
        // Dark text on the yellow button, without the 2-pixel outline that Ui.Label gives title
        // text.
        m.valueCountryEnemy.Color = Ui.TextDark;
        m.valueCountryEnemy.OutlineWidth = 0f;
        m.textCurvedWorld = Row("CurvedWorld", "CURVED WORLD", out m.valueCurvedWorld, m.ButtonCurvedWorld, Ui.ButtonGreen);
        // the desktop window
        m.textFullScreen = Row("FullScreen", "FULLSCREEN", out m.valueFullScreen, m.ButtonFullScreen, Ui.ButtonPurple);
        m.textVSync = Row("VSync", "VERTICAL SYNC", out m.valueVSync, m.ButtonVSync, Ui.ButtonPurple);
        m.textFrameCap = Row("FrameCap", "FRAME RATE", out m.valueFrameCap, m.ButtonFrameCap, Ui.ButtonPurple);

        // The counter now stands at 11, so the two buttons start at 62 + 11 * 48 + 14 = 604 and
        // end at 652, inside the 700-high box. A further row pushes them down by 48, which the box
        // height must allow for.
        float by = FirstRow + row * RowHeight + 14f;
        var privacy = Ui.Button(box, "ButtonPrivacyPolicy", "PRIVACY POLICY", Anchor.Top, new Vector2(-104, by), new Vector2(190, 48), Ui.PanelLight, m.ButtonPrivacyPolicy, 18);
        m.textButtonPrivacyPolicy = privacy.Label;
        var quit = Ui.Button(box, "ButtonQuitGame", "QUIT GAME", Anchor.Top, new Vector2(104, by), new Vector2(190, 48), Ui.ButtonCoral, m.ButtonQuitGame, 18);
        m.textButtonQuitGame = quit.Label;
        foreach (var l in new[] { m.textButtonPrivacyPolicy, m.textButtonQuitGame }) { l!.BestFit = true; l.BestFitMinSize = 11f; }

        // Spans x 2 to 42 on the language row, just left of the value button that begins at 47. It
        // stays undrawn until Enabled is set.
        var flag = Ui.Image(box, "IconFlag", Anchor.Top, new Vector2(22, FirstRow), new Vector2(40, 28), Color4.White, 4);
        flag.Enabled = false;
        m.iconFlag = flag;

        Dialogs.CloseButton(box, m.ButtonCloseMessage);
        Transitions.DialogAnimator(f.Dialog);
        f.Dialog.SetActive(false);
        return f.Dialog;
    }

    /// <summary>
    /// settings and pause are only stored on the controller, and either may be null.
    /// </summary>
    public static SceneObject Languages(SceneObject parent, SceneObject? settings, SceneObject? pause)
    {
        var f = Dialogs.Frame(parent, "MessageListLanguage", "LANGUAGE", new Vector2(380, 660));
        var box = f.Box.Object;
        var m = f.Dialog.AddComponent<MessageListLanguage>();
        m.textTitle = f.Title;
        m.settingBox = settings;
        m.pauseBox = pause;

        var list = new SceneObject("List") { Layer = Layers.UI };
        list.SetParent(box, false);
        var view = list.AddComponent<UiScrollView>();
        view.AnchorMin = Vector2.Zero; view.AnchorMax = Vector2.One;
        view.Pivot = new Vector2(0.5f, 0.5f);
        view.Stretch(20f, 70f, 20f, 20f);
        // The anchors set below stretch this across the list's top edge. With the pivot on that
        // edge too, added height extends downwards.
        var content = Ui.Rect(list, "Content", Anchor.Top, Vector2.Zero, new Vector2(0, 10), new Vector2(0.5f, 0f));
        var ce = content.GetComponent<UiElement>()!;
        ce.AnchorMin = new Vector2(0, 0); ce.AnchorMax = new Vector2(1, 0);
        var layout = content.AddComponent<UiVerticalLayout>();
        layout.Spacing = 6f;
        layout.PaddingBottom = 4f;
        view.Content = ce;
        m.contentList = content;

        var item = Ui.Button(content, "Item", "", Anchor.Top, Vector2.Zero, new Vector2(320, 44), Ui.ButtonBlue, () => { }, 22);
        // Must be on the row before ButtonLanguageClick is enabled, which looks it up and leaves
        // the button's empty click in place if it finds none.
        var row = item.Object.AddComponent<ButtonLanguage>();
        // a clone's click reaches its own row component
        item.Object.AddComponent<ButtonLanguageClick>();
        var avatar = Ui.Image(item.Object, "Avatar", Anchor.Left, new Vector2(34, 0), new Vector2(36, 24), Color4.White, 4);
        avatar.Enabled = false;
        row.avatar = avatar;
        row.title = Ui.LabelIn(item.Object, "Name", "English", 22, Ui.TextLight);
        m.itemRow = item.Object;

        Dialogs.CloseButton(box, m.CloseListLanguage);
        Transitions.DialogAnimator(f.Dialog);
        f.Dialog.SetActive(false);
        return f.Dialog;
    }
}

/// <summary>Wires a language row's button to its own <see cref="ButtonLanguage"/> (also in clones of the row).</summary>
public sealed class ButtonLanguageClick : Component
{
    /// <summary>
    /// Looks up both components on its own object, so the click reaches this row's ButtonLanguage
    /// and no other. Enabling it again just sets the same handler.
    /// </summary>
    protected override void OnEnable()
    {
        var b = GetComponent<UiButton>();
        var row = GetComponent<ButtonLanguage>();
        if (b != null && row != null) b.OnClick = row.ClickButton;
    }
}
