using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The one-time gift shown on the first declined revive; closing it ends the run.</summary>
public sealed class MessageBonusFirst : Component
{
    public UiLabel? textTitle, textContent, textButton;

    bool open;
    long openedFrame = -1;

    protected override void OnEnable()
    {
        open = true;
        openedFrame = WorldOrNull?.Clock.FrameCount ?? -1;
        var fontA = AllLanguages.FontA();
        var fontB = AllLanguages.FontB();
        SetText(textTitle, fontA, AllLanguages.playBonusTitle);
        SetText(textButton, fontA, AllLanguages.playBonusButton);
        SetText(textContent, fontB, AllLanguages.playBonusContent);
    }

    static void SetText(UiLabel? label, FontAsset? font, List<string> key)
    {
        if (label == null) return;
        if (font != null) label.Font = font;
        label.Text = AllLanguages.Text(key);
    }

    protected override void Update()
    {
        if (open && Time.FrameCount != openedFrame && Input.BackPressed && !UiInput.Of(World).TextEntryActive) ButtonCloseBox();
    }

    protected override void OnDisable() => open = false;

    public void ButtonCloseBox()
    {
        if (!open) return;
        open = false;
        // the results page replaces the main page, so the dialog goes at once rather than by its animation
        Object.SetActive(false);
        Modules.HandleGameOver();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        // the gift's coins, over the page that follows
        RewardNotice.Granted(Content.Icons.Coin, Modules.BonusFirstCoins);
    }
}
