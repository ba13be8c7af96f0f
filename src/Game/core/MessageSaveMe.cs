using System.Numerics;
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The offer after a crash: a few seconds to revive for keys (the price doubles with each revive of the run) or
/// for a rewarded video. Declining, a tap outside, the back key or the end of the count-down ends the run, with
/// the one-time gift first on a device that has never had it. A video that could not be played revives nothing: after
/// the primary provider's failure the offer comes back and counts on; after the video provider's it is declined.
/// </summary>
public sealed class MessageSaveMe : RewardedOffer
{
    /// <summary>The count-down ring, filled by the fraction of the offer left.</summary>
    public UiImage? iconCooldown;
    /// <summary>Key price of this revive, and the keys owned.</summary>
    public UiLabel? textKey, totalTextKey;
    /// <summary>Length of the offer, seconds.</summary>
    public int timeCooldown = 3;
    /// <summary>The count-down is running.</summary>
    public bool mesShow;
    /// <summary>Length of the offer and steps elapsed, in fixed steps.</summary>
    public int totalTime, tunTime;
    public SceneObject? butShareVideo, butFreeVideo;
    public UiLabel? textSaveMe, textButUpVideo, freeVideo;
    /// <summary>The line under the video button that says what it does.</summary>
    public UiLabel? textVideoRevive;
    /// <summary>The dialog's box; it is taller while the free-video button is shown.</summary>
    public UiElement? box;
    public float heightWithVideo = 430f, heightWithoutVideo = 346f;

    long openedFrame = -1;
    bool videoPending;
    int stepsAtVideo;
    AudioPlayer? duckedMusic;

    /// <summary>Opens the offer; the crash hand-off calls it once the dialog is active.</summary>
    public void StartShowMessage()
    {
        Modules.PlayAudioClipLoop(Modules.audioSaveMe, Object);
        DuckMusic();
        butShareVideo?.GetComponent<ButtonStatus>()?.Disable();

        var font = AllLanguages.FontA();
        SetCaption(textSaveMe, font, AllLanguages.playSaveMe);
        SetCaption(textButUpVideo, font, AllLanguages.menuUpVideo);
        SetCaption(freeVideo, font, AllLanguages.freeVideo);
        SetCaption(textVideoRevive, AllLanguages.FontB(), AllLanguages.videoRevive);
        if (totalTextKey != null)
        {
            if (font != null) totalTextKey.Font = font;
            totalTextKey.SetNumber(Modules.totalKey);
        }
        textKey?.SetNumber(Modules.PriceReborn());

        if (iconCooldown != null) iconCooldown.FillAmount = 1f;
        totalTime = Modules.SecondsToTimePerFrame(timeCooldown);
        tunTime = 0;
        mesShow = true;
        videoPending = false;
        openedFrame = WorldOrNull?.Clock.FrameCount ?? -1;
        ShowVideoButton(VideoReady());
    }

    void ShowVideoButton(bool video)
    {
        butFreeVideo?.SetActive(video);
        if (box != null) box.SizeDelta = new Vector2(box.SizeDelta.X, video ? heightWithVideo : heightWithoutVideo);
    }

    static void SetCaption(UiLabel? label, FontAsset? font, List<string> key)
    {
        if (label == null) return;
        if (font != null) label.Font = font;
        label.Text = AllLanguages.Text(key);
    }

    /// <summary>A rewarded video can be shown by one of the two advert providers.</summary>
    public static bool VideoReady()
    {
        var ads = ADSController.Instance;
        return ads != null && (ads.isVideoRewardedLoaded() || ads.IsRewardedAdReady);
    }

    protected override void FixedUpdate()
    {
        if (!mesShow) return;
        if (tunTime < totalTime)
        {
            tunTime++;
            if (iconCooldown != null) iconCooldown.FillAmount = 1f - tunTime / (float)totalTime;
            return;
        }
        mesShow = false;
        DeclineAndHide();
    }

    protected override void Update()
    {
        if (mesShow && Time.FrameCount != openedFrame && Input.BackPressed && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) PanelOutsideClick();
    }

    protected override void OnDisable()
    {
        mesShow = false;
        RestoreMusic();
    }

    // ---- buttons ---------------------------------------------------------------------------

    /// <summary>Pays the revive with keys, or opens the not-enough-keys dialog; nothing once the offer is over.</summary>
    public void ButtonSaveMeClick()
    {
        if (!mesShow) return;
        Replay.RunRecorder.Note(Replay.RunEvent.Revive);
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        mesShow = false;
        tunTime = 0;
        if (!Modules.HandleReborn())
        {
            var buyKeys = Modules.mesNotEnoughKey;
            PageMainGame.OpenDialog(buyKeys);
            buyKeys?.GetComponent<MessageBuyKeys>()?.StartShowMessage();
        }
        Close();
    }

    /// <summary>Starts a rewarded video from whichever provider has one; nothing when none is ready.</summary>
    public void ButtonFreeVideo()
    {
        if (!mesShow) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        mesShow = false;
        videoPending = true;
        stepsAtVideo = tunTime;
        if (!ShowRewardedVideo())
        {
            mesShow = true;
            videoPending = false;
            return;
        }
        // a provider may report a failure at once, and that answer has settled the offer already
        if (!videoPending) return;
        tunTime = 0;
        Close();
    }

    /// <summary>A tap outside the dialog (or its close button, or the back key) declines the offer.</summary>
    public void PanelOutsideClick()
    {
        if (!mesShow) return;
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        mesShow = false;
        DeclineAndHide();
    }

    // ---- the advert's answers ----------------------------------------------------------------

    /// <summary>
    /// An answer belongs to this offer while it is open or its video is playing; one that comes after the offer
    /// was settled (or the run ended another way) changes nothing.
    /// </summary>
    protected override bool TakeAnswer()
    {
        if (!(mesShow || videoPending) || Modules.statusGame != StatusGame.over) return false;
        videoPending = false;
        mesShow = false;
        return true;
    }

    /// <summary>Watched (a completed video, or the primary provider's close): the revive.</summary>
    protected override void Grant()
    {
        Close();
        Modules.Relive();
    }

    /// <summary>The video provider's video closed before its end declines the offer.</summary>
    protected override void Unfinished() => DeclineAndHide();

    /// <summary>
    /// Nothing played. The primary provider's failure brings the offer back where its ring stood, without the video
    /// button: the player can still pay with keys or decline. The video provider's failure declines.
    /// </summary>
    protected override void NotShown(bool primary)
    {
        if (!primary)
        {
            DeclineAndHide();
            return;
        }
        RewardNotice.NoVideo();
        Reopen();
    }

    void Reopen()
    {
        var obj = Object;
        if (!obj.ActiveSelf) obj.SetActive(true);
        GetComponent<Animator>()?.SetTrigger("TriOpen");
        Modules.PlayAudioClipLoop(Modules.audioSaveMe, obj);
        DuckMusic();
        ShowVideoButton(VideoReady());
        tunTime = Math.Min(stepsAtVideo, totalTime);
        if (iconCooldown != null && totalTime > 0) iconCooldown.FillAmount = 1f - tunTime / (float)totalTime;
        openedFrame = Time.FrameCount;
        mesShow = true;
    }

    // ---- closing ---------------------------------------------------------------------------

    void DeclineAndHide()
    {
        // the results page replaces the whole main page: a dialog left half-closed would come back with the menu
        if (ReviveOffer.DeclineEndsRun) Object.SetActive(false);
        else Close();
        ReviveOffer.Decline();
    }

    void Close()
    {
        var anim = GetComponent<Animator>();
        if (anim != null && Object.ActiveInHierarchy) anim.SetTrigger("TriClose");
        else Object.SetActive(false);
    }

    void DuckMusic()
    {
        // the offer's own tune replaces the run music while it counts down
        var music = Modules.MainPage?.ObjectOrNull?.GetComponent<AudioPlayer>();
        if (music == null || music == GetComponent<AudioPlayer>()) return;
        duckedMusic = music;
        music.Volume = 0f;
    }

    void RestoreMusic()
    {
        if (duckedMusic == null) return;
        if (!duckedMusic.IsDestroyed) duckedMusic.Volume = Modules.volumeBackground;
        duckedMusic = null;
    }
}

/// <summary>Declining a revive: the one-time gift on a device that never had it, otherwise the end of the run.</summary>
public static class ReviveOffer
{
    /// <summary>Declining now goes straight to the results (the gift has been given).</summary>
    public static bool DeclineEndsRun => Modules.bonusFirst >= 1;

    public static void Decline()
    {
        if (Modules.bonusFirst < 1) Modules.ShowBonusFirst();
        else Modules.HandleGameOver();
    }
}
