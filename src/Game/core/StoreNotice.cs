using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// Tells the player, once per launch each and in the player's language, what the save store could not do: the
/// data folder cannot be written (progress stays in memory and saving goes on being tried), a save that was not
/// this folder's own was kept aside, or another copy of the game owns the folder and this one does not save.
/// </summary>
public sealed class StoreNotice : Component
{
    public SceneObject? panel;
    public UiLabel? textNotice;
    /// <summary>Seconds of real time a notice stays up.</summary>
    public float showSeconds = 7f;

    [Flags]
    public enum Kind { None = 0, NotWritten = 1, KeptAside = 2, OtherCopy = 4 }

    /// <summary>The notices given at this launch.</summary>
    public static Kind told { get => GameSession.Current.noticesTold; set => GameSession.Current.noticesTold = value; }
    /// <summary>The notice on screen, if any.</summary>
    public Kind Showing { get; private set; }

    float shownFor;

    protected override void OnStart()
    {
        panel?.SetActive(false);
        var store = SaveLoadData.store;
        if (store.ReadOnly) Give(Kind.OtherCopy);
        else if (SaveLoadData.keptAside != null) Give(Kind.KeptAside);
    }

    protected override void Update()
    {
        if (Showing != Kind.None)
        {
            shownFor += World.Clock.UnscaledDeltaTime;
            if (shownFor >= showSeconds) Hide();
        }
        if ((told & Kind.NotWritten) == 0 && SaveLoadData.store.LastFlushFailed) Give(Kind.NotWritten);
    }

    void Give(Kind kind)
    {
        if ((told & kind) != 0) return;
        told |= kind;
        Showing = kind;
        shownFor = 0f;
        if (textNotice != null)
        {
            var font = AllLanguages.FontB();
            if (font != null) textNotice.Font = font;
            textNotice.Text = AllLanguages.Text(kind switch
            {
                Kind.NotWritten => AllLanguages.saveNotWritten,
                Kind.KeptAside => AllLanguages.saveKeptAside,
                _ => AllLanguages.saveOtherCopy,
            });
        }
        panel?.SetActive(true);
    }

    void Hide()
    {
        Showing = Kind.None;
        panel?.SetActive(false);
    }
}
