using Dashling.Engine;

namespace Dashling.Game;

/// <summary>Sharing the invitation: the platform's share (the clipboard on the desktop), and a line on screen that says so.</summary>
public static class OnlineShare
{
    public static void Invitation(World? world)
    {
        Platform.Current.ShareInvitation();
        ShareNotice.Show(world, AllLanguages.onlineCopied);
    }
}

/// <summary>A short line over everything, shown for <see cref="showSeconds"/> of real time.</summary>
public sealed class ShareNotice : Component
{
    public const string ObjectName = "ShareNotice";
    public SceneObject? panel;
    public UiLabel? text;
    public float showSeconds = 2.5f;
    float shownFor = -1f;

    public static void Show(World? world, List<string> key)
    {
        var notice = world?.FindObject(ObjectName)?.GetComponent<ShareNotice>();
        notice?.Give(AllLanguages.Text(key));
    }

    public string? Showing => panel != null && panel.ActiveSelf ? text?.Text : null;

    public void Give(string line)
    {
        if (text != null)
        {
            text.Text = line;
            if (AllLanguages.FontB() is { } font) text.Font = font;
        }
        panel?.SetActive(true);
        shownFor = 0f;
    }

    protected override void Update()
    {
        if (shownFor < 0f) return;
        shownFor += World.Clock.UnscaledDeltaTime;
        if (shownFor < showSeconds) return;
        shownFor = -1f;
        panel?.SetActive(false);
    }
}
