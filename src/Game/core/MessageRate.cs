using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// A small menu dialog of one title, one note and one action button, each text in the current language: the
/// title and the button in font set A, the note in font set B.
/// </summary>
public abstract class MessageOffer : Component
{
    public UiLabel? textTitle, textNote, textButton;
    /// <summary>Whether the action ran since the dialog opened: a second click while it closes does nothing.</summary>
    protected bool acted;
    long openedFrame = -1;

    protected abstract List<string> Title { get; }
    protected abstract List<string> Note { get; }
    protected abstract List<string> ButtonText { get; }

    /// <summary>Sets the texts and fonts before the dialog opens.</summary>
    public void StartShowMessage()
    {
        acted = false;
        Set(textTitle, Title, AllLanguages.FontA());
        Set(textNote, Note, AllLanguages.FontB());
        Set(textButton, ButtonText, AllLanguages.FontA());
    }

    static void Set(UiLabel? label, List<string> key, FontAsset? font)
    {
        if (label == null) return;
        label.Text = AllLanguages.Text(key);
        if (font != null) label.Font = font;
    }

    /// <summary>Fires the closing animation (which deactivates the dialog) and plays the button sound.</summary>
    public void Close()
    {
        var anim = GetComponent<Animator>();
        if (anim != null) anim.SetTrigger("TriClose");
        else Object.SetActive(false);
        Modules.PlayAudioClipFree(Modules.audioButton, false);
    }

    public void ButtonCloseClick() => Close();

    protected override void OnEnable() => openedFrame = Time.FrameCount;

    protected override void Update()
    {
        // the back key closes the dialog, though not in the frame that opened it
        if (Input.BackPressed && Time.FrameCount != openedFrame && !UiInput.Of(World).TextEntryActive && Input.TakeBack()) Close();
    }

    /// <summary>True the first time the action runs after the dialog opened.</summary>
    protected bool FirstAction()
    {
        if (acted) return false;
        acted = true;
        return true;
    }
}

/// <summary>
/// The rating dialog: its button opens this game's store page in the browser and remembers, stored at once, that
/// the player went to rate, so that the menu's prompt does not come back.
/// </summary>
public sealed class MessageRate : MessageOffer
{
    protected override List<string> Title => AllLanguages.menuRate;
    protected override List<string> Note => AllLanguages.menuNoteRate;
    protected override List<string> ButtonText => AllLanguages.menuButtonRate;

    /// <summary>Prepares the dialog before it opens.</summary>
    public void ShowBox() => StartShowMessage();

    public void ButtonRateClick()
    {
        if (!FirstAction()) return;
        // the store page from the settings; only an http(s) address is opened, as one argument
        Platform.Current.OpenUrl(Platform.Current.StoreLink);
        Modules.clickRate = 1;
        Modules.SaveRateGame();
        Close();
    }
}
