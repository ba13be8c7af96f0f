/*
 * Fills the name field from Modules.fbName on enable, then cleans and stores the typed name
 * through OnlineNames when save is pressed. A name that cleans to nothing turns the field red for
 * a second instead.
 */
using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// The results page's friends tab on a desktop: the name the top lists show, saved at once, and the invitation
/// to share. The next post of the best score carries the new name.
/// </summary>
public sealed class PlayerNamePanel : Component
{
    public UiTextField? inputName;
    public UiLabel? textSaved;
    public PageAchievement? results;
    Color4 normal;
    bool captured;

    protected override void OnEnable()
    {
        if (inputName == null) return;
        // Captured once, so later enables restore the first colour rather than adopt whatever the
        // field has then.
        if (!captured) { normal = inputName.TextColor; captured = true; }
        inputName.TextColor = normal;
        inputName.Text = OnlineNames.IsPlaceholder(Modules.fbName) ? "" : Modules.fbName;
        inputName.Placeholder = AllLanguages.Text(AllLanguages.onlineYourName);
        if (textSaved != null) textSaved.Text = "";
    }

    public void ButtonSaveClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        if (inputName == null) return;
        var name = OnlineNames.Clean(inputName.Text);
        // Tests the cleaned text: input that Clean empties is refused and the stored name stays.
        if (name.Length == 0)
        {
            inputName.TextColor = new Color4(1f, 0f, 0f, 1f);
            // Restarts the second: presses refused at 0 and 0.6 s keep the red until 1.6 s, not 1
            // s.
            CancelInvoke(nameof(ReturnColor));
            Invoke(nameof(ReturnColor), 1f);
            return;
        }
        inputName.Text = name;
        OnlineNames.SetPlayer(name);
        if (textSaved != null)
        {
            textSaved.Text = AllLanguages.Text(AllLanguages.onlineNameSaved);
            if (AllLanguages.FontB() is { } font) textSaved.Font = font;
        }
        results?.ShowOwnName();
    }

    public void ReturnColor() { if (inputName != null && captured) inputName.TextColor = normal; }

    public void ButtonInviteClick()
    {
        Modules.PlayAudioClipFree(Modules.audioButton, false);
        OnlineShare.Invitation(WorldOrNull);
    }

    protected override void OnDisable()
    {
        // This drops a pending ReturnColor, so the colour is restored directly afterwards.
        CancelInvoke();
        ReturnColor();
    }
}
