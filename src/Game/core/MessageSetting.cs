/*
 * Shows the option values held in Modules as text and changes them from the dialog's controls.
 * Each time the object is enabled, StartShowMessage writes the titles and values afresh with texts
 * from AllLanguages. An option's button then changes its number in Modules, rewrites that row and
 * calls SaveSettingValue; the slider follows the same path without rewriting a label. Fullscreen
 * can also change from outside the dialog, so Update compares it with the value last shown. The
 * component itself keeps only scene references, a guard for the slider and two remembered numbers.
 */
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The settings dialog: one row per option with its title, its current value and a button (the sensitivity row a
/// slider). Every change takes effect and is stored at once. The back key or the close button closes it.
/// </summary>
public sealed class MessageSetting : Component
{
    /// <summary>
    /// Scene references may stay null: a row without its label is skipped when values are written,
    /// while its button still changes and stores the option.
    /// </summary>
    public UiLabel? valueLanguage, valueVolumeBG, valueVolumeAT, valueReducedEffect, valueSkyEffect, valueCountryEnemy, valueCurvedWorld;
    /// <summary>The desktop window's rows: fullscreen, vertical sync, frame-rate cap.</summary>
    public UiLabel? valueFullScreen, valueVSync, valueFrameCap, textFullScreen, textVSync, textFrameCap;
    public UiImage? iconFlag;
    public UiSlider? sliderSensitivity;
    /// <summary>The language dialog.</summary>
    public SceneObject? listLanguages;
    /// <summary>The object carrying the curved-world bend.</summary>
    public SceneObject? curvedWorld;
    public UiLabel? textTitle, textLanguage, textBGMusic, textAGMusic, textLevelEffect, textSkyEffect, textSensitivity, textCompetitor,
        textCurvedWorld, textButtonPrivacyPolicy, textButtonQuitGame;

    /// <summary>
    /// True only while StartShowMessage writes the slider. SliderSensitivity returns at once then,
    /// so a change callback raised by that assignment is not taken for the player's input.
    /// </summary>
    bool refreshing;

    /// <summary>
    /// Frame of the latest enabling. Update ignores the back key in that frame, so one press cannot
    /// both open and close the dialog; -1 stands for no world.
    /// </summary>
    long openedFrame = -1;

    protected override void OnEnable()
    {
        openedFrame = WorldOrNull?.Clock.FrameCount ?? -1;
        StartShowMessage();
    }

    /// <summary>Every title and value in the current language.</summary>
    public void StartShowMessage()
    {
        if (iconFlag != null)
        {
            int i = Modules.indexLanguage;
            var flags = AllLanguages.listIconLang;
            // The cast to uint covers both ends with one comparison: an index of -1 becomes
            // 4294967295 and fails the test. The image is then disabled instead of being drawn
            // without a texture.
            iconFlag.Texture = (uint)i < (uint)flags.Count ? flags[i] : null;
            iconFlag.Enabled = iconFlag.Texture != null;
        }
        Title(textTitle, AllLanguages.menuSetting);
        Title(textLanguage, AllLanguages.menuLanguage);
        Title(textBGMusic, AllLanguages.menuBGMusic);
        Title(textAGMusic, AllLanguages.menuActionSound);
        Title(textLevelEffect, AllLanguages.menuLevelEffect);
        Title(textSkyEffect, AllLanguages.menuSkyEffect);
        Title(textSensitivity, AllLanguages.menuSensitivity);
        Title(textCompetitor, AllLanguages.menuCompititor);
        Title(textCurvedWorld, AllLanguages.menuCurvedWorld);
        Title(textButtonPrivacyPolicy, AllLanguages.menuPrivacyPolicy);
        Title(textButtonQuitGame, AllLanguages.menuQuitGame);
        Title(textFullScreen, AllLanguages.menuFullScreen);
        Title(textVSync, AllLanguages.menuVSync);
        Title(textFrameCap, AllLanguages.menuFrameCap);
        if (valueLanguage != null)
        {
            SetFont(valueLanguage);
            var codes = AllLanguages.listLangShort;
            // An index outside the list falls back to the first code, so the list must hold at
            // least one entry.
            valueLanguage.Text = (uint)Modules.indexLanguage < (uint)codes.Count ? codes[Modules.indexLanguage] : codes[0];
        }
        Value(valueVolumeBG, OnOff(Modules.volumeBackground));
        Value(valueVolumeAT, OnOff(Modules.volumeAction));
        Value(valueReducedEffect, EffectLevel(Modules.reducedEffect));
        Value(valueSkyEffect, OnOff(Modules.skyEffect));
        Value(valueCountryEnemy, Modules.countryEnemy == 1 ? AllLanguages.menuCountry : AllLanguages.menuFriend);
        Value(valueCurvedWorld, OnOff(Modules.curvedWorld));
        ShowWindowValues();
        if (sliderSensitivity != null)
        {
            // setting the slider is no change by the player: nothing is stored for it
            refreshing = true;
            // Stored as a whole number from 0 to 100, shown on a slider from 0 to 1: 55 becomes
            // 0.55, and a stored 130 is held at 1.
            sliderSensitivity.Value = Math.Clamp(Modules.valueSensitivity, 0, 100) / 100f;
            refreshing = false;
        }
    }

    /// <summary>
    /// Only 1 counts as on. The on/off buttons test the same way, so a stray 5 shows as off and the
    /// next click makes it 1.
    /// </summary>
    public static List<string> OnOff(int value) => value == 1 ? AllLanguages.menuOn : AllLanguages.menuOff;

    /// <summary>
    /// A higher number means fewer effects; 0 and any unlisted value show as high.
    /// </summary>
    public static List<string> EffectLevel(int value) => value switch
    {
        2 => AllLanguages.menuLow,
        1 => AllLanguages.menuMedium,
        _ => AllLanguages.menuHigh,
    };

    /// <summary>
    /// Leaves the label's own font in place when FontA gives none.
    /// </summary>
    static void SetFont(UiLabel l)
    {
        if (AllLanguages.FontA() is { } f) l.Font = f;
    }

    /// <summary>
    /// The key is turned into text on every call, so running StartShowMessage again after a
    /// language change is enough to translate the rows.
    /// </summary>
    static void Title(UiLabel? l, List<string> key)
    {
        if (l == null) return;
        SetFont(l);
        l.Text = AllLanguages.Text(key);
    }

    static void Value(UiLabel? l, List<string> key) => Title(l, key);

    static void ButtonSound() => Modules.PlayAudioClipFree(Modules.audioButton, false);

    public void ButtonLanguageClick()
    {
        ButtonSound();
        if (listLanguages == null) return;
        // While this object is active in the hierarchy, LanguageListOpen keeps the back key from
        // closing the settings underneath.
        listLanguages.SetActive(true);
        listLanguages.GetComponent<Animator>()?.SetTrigger("TriOpen");
        listLanguages.GetComponent<MessageListLanguage>()?.StartShowMessage();
    }

    public void ButtonVolumeBGClick()
    {
        Modules.volumeBackground = Modules.volumeBackground == 1 ? 0 : 1;
        Value(valueVolumeBG, OnOff(Modules.volumeBackground));
        var cam = Modules.MainPage?.Object;
        // Called for on and off alike, and only after the flag has flipped, so the new value is
        // already in place when the music is requested. It is skipped without a main page or a
        // background track.
        if (cam != null && Modules.audioBackgrond.Count > 0) Modules.PlayAudioClipLoop(Modules.audioBackgrond[0], cam);
        Modules.SaveSettingValue();
        ButtonSound();
    }

    public void ButtonVolumeATClick()
    {
        Modules.volumeAction = Modules.volumeAction == 1 ? 0 : 1;
        Value(valueVolumeAT, OnOff(Modules.volumeAction));
        Modules.SaveSettingValue();
        ButtonSound();
    }

    /// <summary>High, low, medium, high: 0, 2, 1, 0.</summary>
    public void ButtonReducedEffects()
    {
        Modules.reducedEffect = Modules.reducedEffect switch { 2 => 1, 1 => 0, _ => 2 };
        Value(valueReducedEffect, EffectLevel(Modules.reducedEffect));
        Modules.SaveSettingValue();
        ButtonSound();
    }

    public void SliderSensitivity()
    {
        if (refreshing || sliderSensitivity == null) return;
        // Halves round to the even number: a slider at 0.125 gives 12.5 and is stored as 12, while
        // 0.375 gives 37.5 and is stored as 38.
        Modules.valueSensitivity = (int)Math.Round(Math.Clamp(sliderSensitivity.Value, 0f, 1f) * 100.0, MidpointRounding.ToEven);
        Modules.UpdateValueSensitivity();
        Modules.SaveSettingValue();
    }

    public void ButtonCountryEnemy()
    {
        // Tests for 0 where the on/off options test for 1, so any non-zero value goes back to 0.
        // The label shows country for 1 and friend otherwise.
        Modules.countryEnemy = Modules.countryEnemy == 0 ? 1 : 0;
        Value(valueCountryEnemy, Modules.countryEnemy == 1 ? AllLanguages.menuCountry : AllLanguages.menuFriend);
        Modules.SaveSettingValue();
        ButtonSound();
    }

    public void ButtonCurvedWorld()
    {
        Modules.curvedWorld = Modules.curvedWorld == 1 ? 0 : 1;
        Value(valueCurvedWorld, OnOff(Modules.curvedWorld));
        // The field is the scene object and Modules.curvedWorld the stored number; switching the
        // object here makes the change visible without reopening the dialog.
        curvedWorld?.SetActive(Modules.curvedWorld == 1);
        Modules.SaveSettingValue();
        ButtonSound();
    }

    /// <summary>
    /// The fullscreen value last written to the label. ShowWindowValues updates it, so a click on
    /// the dialog's own button does not make Update refresh the rows a second time.
    /// </summary>
    int shownFullScreen = -1;

    void ShowWindowValues()
    {
        shownFullScreen = Modules.fullScreen;
        Value(valueFullScreen, OnOff(Modules.fullScreen));
        Value(valueVSync, OnOff(Modules.vSync));
        if (valueFrameCap != null)
        {
            // A cap of 0 means no cap and gets a translated word; any other cap is written as
            // plain digits, the same in every language.
            if (Modules.frameRateCap == 0) Value(valueFrameCap, AllLanguages.menuNoCap);
            else valueFrameCap.Text = Modules.frameRateCap.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Window or fullscreen; the program switches the window (as F11 does).</summary>
    public void ButtonFullScreen()
    {
        Modules.fullScreen = Modules.fullScreen == 1 ? 0 : 1;
        ShowWindowValues();
        Modules.SaveSettingValue();
        ButtonSound();
    }

    public void ButtonVSync()
    {
        Modules.vSync = Modules.vSync == 1 ? 0 : 1;
        ShowWindowValues();
        Modules.SaveSettingValue();
        ButtonSound();
    }

    /// <summary>60, 120, 144, no cap, 60 ...</summary>
    public void ButtonFrameCap()
    {
        Modules.frameRateCap = WindowSettings.NextFrameCap(Modules.frameRateCap);
        ShowWindowValues();
        Modules.SaveSettingValue();
        ButtonSound();
    }

    /// <summary>No policy page is defined; the button does nothing.</summary>
    public void ButtonPrivacyPolicy() { }

    /// <summary>Closes the window; every setting is stored already and the platform's quit banks a run under way.</summary>
    public void ButtonQuitGame()
    {
        ButtonSound();
        // The flush must come before the quit, so that settings saved earlier are written out
        // without relying on the shutdown.
        SaveLoadData.store.Flush();
        Platform.Current.Quit();
    }

    /// <summary>
    /// With an animator only the closing trigger is set here and the object stays active for the
    /// moment; without one it is switched off directly.
    /// </summary>
    public void ButtonCloseMessage()
    {
        ButtonSound();
        ADSController.Instance?.HideBannerAds();
        var anim = GetComponent<Animator>();
        if (anim != null) anim.SetTrigger("TriClose");
        else Object.SetActive(false);
    }

    protected override void Update()
    {
        // F11 switches fullscreen while the dialog is open
        if (shownFullScreen != Modules.fullScreen) ShowWindowValues();
        // TakeBack stands last because it claims the key press. When an earlier condition fails,
        // as during text entry or under the open language list, the press stays unclaimed for
        // others.
        if (Input.BackPressed && Time.FrameCount != openedFrame && !UiInput.Of(World).TextEntryActive && !LanguageListOpen() && Input.TakeBack()) ButtonCloseMessage();
    }

    // the language dialog above takes the back key first
    bool LanguageListOpen() => listLanguages != null && listLanguages.ActiveInHierarchy;
}
