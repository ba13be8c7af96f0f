using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Follows the save-me offer when the keys do not suffice: it shows the keys needed and owned; apply tries the
/// payment again, cancel (or the back key) declines the revive.
/// </summary>
public sealed class MessageBuyKeys : Component
{
    public UiLabel? textApply, textCancel;

    bool open;
    long openedFrame = -1;

    public void StartShowMessage()
    {
        Modules.MainPage?.UpdateNeedKeys(Modules.PriceReborn());
        var font = AllLanguages.FontA();
        SetCaption(textApply, font, AllLanguages.menuApply);
        SetCaption(textCancel, font, AllLanguages.menuCancel);
        open = true;
        openedFrame = WorldOrNull?.Clock.FrameCount ?? -1;
    }

    static void SetCaption(UiLabel? label, FontAsset? font, List<string> key)
    {
        if (label == null) return;
        if (font != null) label.Font = font;
        label.Text = AllLanguages.Text(key);
    }

    protected override void Update()
    {
        if (open && Time.FrameCount != openedFrame && Input.BackPressed && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) ButtonCancel();
    }

    protected override void OnDisable() => open = false;

    /// <summary>Tries the key payment again; when it still fails the revive is declined.</summary>
    public void ButtonApply()
    {
        if (!open) return;
        open = false;
        if (Modules.HandleReborn())
        {
            Modules.PlayAudioClipFree(Modules.audioButton, false);
            Hide(false);
            return;
        }
        bool ends = ReviveOffer.DeclineEndsRun;
        Hide(ends);
        ReviveOffer.Decline();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    public void ButtonCancel()
    {
        if (!open) return;
        open = false;
        bool ends = ReviveOffer.DeclineEndsRun;
        Hide(ends);
        ReviveOffer.Decline();
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    void Hide(bool now)
    {
        var anim = GetComponent<Animator>();
        // the results page replaces the main page: a dialog left half-closed would come back with the menu
        if (now || anim == null || !Object.ActiveInHierarchy) Object.SetActive(false);
        else anim.SetTrigger("TriClose");
    }
}
