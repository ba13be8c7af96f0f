using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The pause dialog: the game clock stands still while it is open. Resume (or the back key, or the pause key)
/// closes it and starts the count-down that lets time run again; home ends the run and goes back to the menu
/// with the run's coins and a new best kept; restart does the same and starts a new run at once; the sound
/// button switches music and game sounds together.
/// </summary>
public sealed class MessagePauseGame : Component
{
    /// <summary>The count-down overlay (carries a <see cref="MessageTimeCount"/>).</summary>
    public SceneObject? countTimeResume;
    /// <summary>Template of the animated count-down number.</summary>
    public SceneObject? effectCount;
    public SceneObject? butShareVideo;
    /// <summary>The home button's caption, refreshed with the language.</summary>
    public UiLabel? textHome;
    /// <summary>The sound button's glyph, and the two looks it switches between.</summary>
    public UiImage? iconSound;
    public Texture? iconSoundOn, iconSoundOff;

    long openedFrame = -1;
    bool open;

    /// <summary>Prepares the open dialog and stops the game clock.</summary>
    public void ShowMessageBox()
    {
        butShareVideo?.GetComponent<ButtonStatus>()?.Disable();
        UpdateLanguages();
        ShowSoundState();
        open = true;
        openedFrame = WorldOrNull?.Clock.FrameCount ?? -1;
        Time.TimeScale = 0f;
    }

    /// <summary>The captions in the current language.</summary>
    public void UpdateLanguages()
    {
        var font = AllLanguages.FontA();
        if (textHome != null)
        {
            if (font != null) textHome.Font = font;
            textHome.Text = AllLanguages.Text(AllLanguages.playGoHome);
        }
    }

    protected override void Update()
    {
        if (!open || Time.FrameCount == openedFrame || UiInput.Of(World).TextEntryActive) return;
        var input = Input;
        if (input.BackPressed || input.IsKeyPressed(Key.P) || input.IsKeyPressed(Key.GamepadStart)) ButtonCloseClick();
    }

    protected override void OnDisable() => open = false;

    /// <summary>Resume: the dialog closes and the count-down starts; time runs again at its end.</summary>
    public void ButtonCloseClick()
    {
        if (!open) return;
        open = false;
        ADSController.Instance?.HideBannerAds();
        Close();
        var overlay = countTimeResume;
        if (overlay != null)
        {
            PageMainGame.OpenDialog(overlay);
            var count = overlay.GetComponent<MessageTimeCount>();
            if (count != null)
            {
                count.effectTimeShow = effectCount;
                count.StartCount();
            }
            else Time.TimeScale = 1f;
        }
        else Time.TimeScale = 1f;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    /// <summary>Home: the run ends without a results page; its coins and a new best are kept.</summary>
    public void ButtonHomeClick()
    {
        if (!open) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        LeaveRun(false);
    }

    /// <summary>Restart: the run ends as with home, and a new one starts at once.</summary>
    public void ButtonRestartClick()
    {
        if (!open) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        LeaveRun(true);
    }

    void LeaveRun(bool playAgain)
    {
        open = false;
        ADSController.Instance?.HideBannerAds();
        Time.TimeScale = 1f;
        Modules.CheckShowAds();
        Modules.BankLeftRun();
        Object.SetActive(false);
        Modules.autoTapPlay = playAgain;
        Modules.MainPage?.ResetGame();
    }

    /// <summary>Music and game sounds on or off together (either on: both off).</summary>
    public void ButtonSoundClick()
    {
        bool on = Modules.volumeBackground < 1 && Modules.volumeAction < 1;
        Modules.volumeBackground = on ? 1 : 0;
        Modules.volumeAction = on ? 1 : 0;
        Modules.SaveSettingValue();
        var music = Modules.MainPage?.ObjectOrNull?.GetComponent<AudioPlayer>();
        if (music != null) music.Volume = Modules.volumeBackground;
        ShowSoundState();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    void ShowSoundState()
    {
        if (iconSound == null) return;
        bool on = Modules.volumeBackground >= 1 || Modules.volumeAction >= 1;
        var t = on ? iconSoundOn : iconSoundOff;
        if (t != null) iconSound.Texture = t;
    }

    void Close()
    {
        var anim = GetComponent<Animator>();
        if (anim != null && Object.ActiveInHierarchy) anim.SetTrigger("TriClose");
        else Object.SetActive(false);
    }
}
