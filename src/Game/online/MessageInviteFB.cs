namespace Dashling.Game;

/// <summary>
/// The menu's invite offer. A desktop has no friends list to invite from, so the note says how to invite here
/// and the button copies the invitation; no coins go with it, and the note promises none.
/// </summary>
public sealed class MessageInviteFB : MessageOffer
{
    protected override List<string> Title => AllLanguages.menuInvite;
    protected override List<string> Note => AllLanguages.onlineNoteInvite;
    protected override List<string> ButtonText => AllLanguages.menuButtonInvite;

    public void ButtonInviteClick()
    {
        if (!FirstAction()) return;
        OnlineShare.Invitation(WorldOrNull);
        Close();
    }
}
