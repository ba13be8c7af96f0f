namespace Dashling.Game;

/// <summary>
/// The menu's share offer: its button shares the invitation (on the desktop it goes to the clipboard, and the
/// screen says so). No reward goes with it, and the note promises none.
/// </summary>
public sealed class MessageShareFB : MessageOffer
{
    protected override List<string> Title => AllLanguages.menuShare;
    protected override List<string> Note => AllLanguages.onlineNoteShare;
    protected override List<string> ButtonText => AllLanguages.menuButtonShare;

    public void ButtonShareClick()
    {
        if (!FirstAction()) return;
        OnlineShare.Invitation(WorldOrNull);
        Close();
    }
}
