using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>An entry of an authored list of missions or challenges: its id and its stored text form.</summary>
public interface IProgressEntry
{
    int Id { get; }
    string ToData();
}

/// <summary>
/// What the missions and the challenge dialogs share: one entry of an authored list offered at a time, accepted with
/// Apply (or at once while the automatic acceptance is on), abandoned with Cancel, the next offered once the active one
/// is completed. Which of Apply and Cancel the button does is the dialog's own state (<see cref="ShowsActive"/>), never
/// its label.
/// </summary>
public abstract class ProgressDialog : Component
{
    public SceneObject? messageBox, parentContent;
    public UiImage? imageButApplyCancel;
    public Color4 colorApply = Ui.ButtonGreen, colorCancel = Ui.ButtonCoral;
    /// <summary>Kept for the dialog's layout; the logic does not use them.</summary>
    public float requestTime = 0.1f, maxTime = 10f;
    public UiLabel? textTitle, textInfo, textNote, textNoContent, textApplyCancel;

    /// <summary>The dialog shows the active entry, and its button abandons it.</summary>
    public bool ShowsActive { get; private set; }

    // ---- what each list supplies -------------------------------------------------------------

    protected abstract string TagKey { get; }
    /// <summary>The authored list, offered in order.</summary>
    protected abstract IReadOnlyList<IProgressEntry> Entries { get; }
    /// <summary>The entry last offered in this process, or null.</summary>
    protected abstract IProgressEntry? Offered { get; set; }
    protected abstract string ActiveText { get; set; }
    protected abstract string NewText { get; set; }
    protected abstract bool AutoAccept { get; set; }
    protected abstract void StoreActive();
    /// <summary>Reloads the active entry's numbers (and drops a damaged one).</summary>
    protected abstract void ResetActive();
    protected abstract void SetValueContent(string text);
    protected abstract (List<string> Title, List<string> Info, List<string> Note, List<string> None) Texts { get; }
    /// <summary>What a recorded run notes for this dialog's Apply/Cancel and close buttons.</summary>
    protected abstract (Replay.RunEvent ApplyCancel, Replay.RunEvent Closed) Recorded { get; }

    // ---- the dialog ----------------------------------------------------------------------------

    protected override void OnEnable() => StartShowMessage(true);

    /// <summary>Prepares the dialog: the active entry with Cancel, else the offer (taken at once while automatic), else the no-entry text.</summary>
    public void StartShowMessage(bool updateLanguages)
    {
        if (updateLanguages) UpdateLanguage();
        HandleFailLoad();
        if (ActiveText.Length != 0)
        {
            ResetActive();
            if (ActiveText.Length != 0)
            {
                AutoAccept = false;
                ShowContent(ActiveText);
                SetButton(true);
                return;
            }
        }
        ChooseOffer();
    }

    /// <summary>The Apply/Cancel button: abandons the active entry, accepts the offer, or closes when there is neither.</summary>
    public void ButtonApplyCancelClick()
    {
        Replay.RunRecorder.Note(Recorded.ApplyCancel);
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        if (ShowsActive)
        {
            SetButton(false);
            ActiveText = "";
            StoreActive();
            ChooseOffer();
        }
        else if (textNoContent != null && !textNoContent.Object.ActiveSelf) Accept();
        else Close();
    }

    public void ButtonCloseClick()
    {
        Replay.RunRecorder.Note(Recorded.Closed);
        Close();
    }

    void Close()
    {
        StoreActive();
        var dialog = messageBox?.GetComponent<SimpleDialog>();
        if (dialog != null) { dialog.Close(); return; }
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        var anim = messageBox?.GetComponent<Animator>();
        if (anim != null) anim.SetTrigger("TriClose");
        else messageBox?.SetActive(false);
    }

    /// <summary>Accepts the offer shown.</summary>
    protected void Accept()
    {
        if (NewText.Length == 0) return;
        SetButton(true);
        ActiveText = NewText;
        StoreActive();
        ResetActive();
        AutoAccept = false;
    }

    /// <summary>Offers entry "tag" of the list unless it is the one already offered in this process; else the no-entry state.</summary>
    protected void ChooseOffer()
    {
        int k = Modules.CompletedTag(TagKey);
        var entries = Entries;
        if (k < entries.Count && Offered?.Id != entries[k].Id)
        {
            var entry = entries[k];
            Offered = entry;
            NewText = entry.ToData();
            ShowContent(NewText);
            SetButton(false);
            if (AutoAccept) Accept();
        }
        else HandleFailLoad();
    }

    void HandleFailLoad()
    {
        SetButton(false);
        textNoContent?.Object.SetActive(true);
        parentContent?.SetActive(false);
    }

    void ShowContent(string text)
    {
        textNoContent?.Object.SetActive(false);
        parentContent?.SetActive(true);
        SetValueContent(text);
    }

    void SetButton(bool cancel)
    {
        ShowsActive = cancel;
        if (imageButApplyCancel != null) imageButApplyCancel.Color = cancel ? colorCancel : colorApply;
        if (textApplyCancel != null) textApplyCancel.Text = AllLanguages.Text(cancel ? AllLanguages.menuCancel : AllLanguages.menuApply);
    }

    public void UpdateLanguage()
    {
        var t = Texts;
        Set(textTitle, t.Title, false);
        Set(textInfo, t.Info, true);
        Set(textNote, t.Note, true);
        Set(textNoContent, t.None, false);
        Set(textApplyCancel, ActiveText.Length != 0 ? AllLanguages.menuCancel : AllLanguages.menuApply, false);
    }

    static void Set(UiLabel? label, List<string> key, bool notes)
    {
        if (label == null) return;
        label.Text = AllLanguages.Text(key);
        var font = notes ? AllLanguages.FontB() : AllLanguages.FontA();
        if (font != null) label.Font = font;
    }
}
