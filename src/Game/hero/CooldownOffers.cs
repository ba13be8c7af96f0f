using System.Globalization;
using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>
/// A menu dialog that gives a free reward for a rewarded video once per cooldown: the ring fills while the cooldown
/// runs and the video button works once it is full. Its time stamp is stored, so the cooldown runs on across launches.
/// </summary>
public abstract class CooldownOffer : RewardedOffer
{
    public int secondsCooldown = 15;
    public UiImage? runProgress;
    /// <summary>The menu counter of the item.</summary>
    public UiLabel? textNumMenu;
    public SceneObject? messageBox;
    public bool allowClick;
    public UiLabel? textTitle, textInfo, textStatus;
    /// <summary>The video button's look: bright once the cooldown is over.</summary>
    public UiImage? buttonBackground;
    public Color4 readyColor = Color4.FromBytes(88, 204, 92), waitColor = Color4.FromBytes(118, 128, 150);

    /// <summary>Name of the stored time stamp ("GetSkis", "GetKey").</summary>
    public abstract string TimeStampName { get; }
    /// <summary>The word <see cref="Modules.itemBonusViewAds"/> gets ("Skis", "Key").</summary>
    public abstract string ItemWord { get; }
    protected abstract List<string> TitleText { get; }
    protected abstract List<string> InfoText { get; }
    protected abstract int Counter { get; }

    DateTime stamp;

    /// <summary>Opening the dialog (activating it) prepares it.</summary>
    protected override void OnEnable() => ShowMessageBox();

    protected override void OnDisable() => CancelInvoke(nameof(UpdateTime));

    public void ShowMessageBox()
    {
        if (textTitle != null)
        {
            SetFont(textTitle, AllLanguages.FontA());
            textTitle.Text = AllLanguages.Text(TitleText);
        }
        if (textInfo != null)
        {
            SetFont(textInfo, AllLanguages.FontB());
            textInfo.Text = AllLanguages.Text(InfoText);
        }
        if (textStatus != null)
        {
            SetFont(textStatus, AllLanguages.FontA());
            bool full = runProgress != null && runProgress.FillAmount >= 1f;
            textStatus.Text = AllLanguages.Text(full ? AllLanguages.ads : AllLanguages.menuPleaseWait);
        }
        CancelInvoke(nameof(UpdateTime));
        UpdateTime();
        InvokeRepeating(nameof(UpdateTime), 1f, 1f);
    }

    static void SetFont(UiLabel label, FontAsset? font)
    {
        if (font != null) label.Font = font;
    }

    /// <summary>Seconds since the stored time stamp.</summary>
    public double ElapsedSeconds => (Modules.now() - Modules.LoadOldDateTime(TimeStampName)).TotalSeconds;

    public void UpdateTime()
    {
        stamp = Modules.LoadOldDateTime(TimeStampName);
        double elapsed = (Modules.now() - stamp).TotalSeconds;
        // the clock was set back: the cooldown starts again from now rather than never ending or ending at once
        if (elapsed < 0)
        {
            Modules.SaveNewDateTime(TimeStampName);
            stamp = Modules.LoadOldDateTime(TimeStampName);
            elapsed = 0;
        }
        float p = secondsCooldown > 0 ? (float)(elapsed / secondsCooldown) : 1f;
        bool ready = p >= 1f;
        allowClick = ready;
        if (textStatus != null) textStatus.Text = AllLanguages.Text(ready ? AllLanguages.ads : AllLanguages.menuPleaseWait);
        if (runProgress != null) runProgress.FillAmount = ready ? 1f : p;
        if (buttonBackground != null) Tint(buttonBackground, ready ? readyColor : waitColor);
    }

    static void Tint(UiImage image, Color4 color)
    {
        image.Color = color;
        if (!image.UseGradient) return;
        image.GradientStart = Color4.Lerp(color, Color4.White, 0.25f);
        image.GradientEnd = color;
    }

    /// <summary>Between the once-a-second checks the ring fills smoothly.</summary>
    protected override void Update()
    {
        if (allowClick || runProgress == null || secondsCooldown <= 0) return;
        double elapsed = (Modules.now() - stamp).TotalSeconds;
        if (elapsed >= 0) runProgress.FillAmount = MathF.Min(1f, (float)(elapsed / secondsCooldown));
    }

    public void ButtonCloseClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        CancelInvoke(nameof(UpdateTime));
        var anim = messageBox?.GetComponent<Animator>();
        if (anim != null) anim.SetTrigger("TriClose");
        else messageBox?.SetActive(false);
    }

    public void ButtonViewAdsClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        if (!allowClick) return;
        // the cooldown restarts now, whether or not a video is then watched
        Modules.SaveNewDateTime(TimeStampName);
        Modules.itemBonusViewAds = ItemWord;
        UpdateTime();
        ShowRewardedVideo();
    }

    /// <summary>The picture of what the offer gives.</summary>
    protected abstract Texture RewardIcon { get; }

    protected override void Grant()
    {
        int before = Counter;
        Modules.RewardKeysSkis();
        if (textNumMenu != null) textNumMenu.Text = Counter.ToString(CultureInfo.InvariantCulture);
        RewardNotice.Granted(RewardIcon, Counter - before, textNumMenu);
    }
}

/// <summary>Free hoverboards for a video, once per cooldown.</summary>
public sealed class CooldownSkis : CooldownOffer
{
    public override string TimeStampName => "GetSkis";
    public override string ItemWord => "Skis";
    protected override List<string> TitleText => AllLanguages.menuGetHoverboard;
    protected override List<string> InfoText => AllLanguages.menuNoteHoverboard;
    protected override int Counter => Modules.totalSkis;
    protected override Texture RewardIcon => Icons.Hoverboard;
}

/// <summary>Free keys for a video, once per cooldown.</summary>
public sealed class CooldownKey : CooldownOffer
{
    public override string TimeStampName => "GetKey";
    public override string ItemWord => "Key";
    protected override List<string> TitleText => AllLanguages.menuGetKeys;
    protected override List<string> InfoText => AllLanguages.menuNoteKeys;
    protected override int Counter => Modules.totalKey;
    protected override Texture RewardIcon => Icons.Key;
}
