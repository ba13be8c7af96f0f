namespace Dashling.Game;

/// <summary>The online feature's screens, opened from the menu for screenshots: the online box, its ranking, the rate, share and invite dialogs.</summary>
public static class OnlineShow
{
    public static readonly string[] Names = { "online", "ranking", "rate", "share", "invite" };

    public static bool Has(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>Opens <paramref name="name"/>; false when it is not one of these screens.</summary>
    public static bool Open(PageMainGame page, string name)
    {
        switch (name)
        {
            case "online": page.ButtonOnlineClick(); return true;
            case "ranking":
                page.ButtonOnlineClick();
                page.networkBox?.GetComponent<MessageNetwork>()?.ButtonRanking();
                return true;
            // after the menu's own set-up, which closes the rating dialog
            case "rate": page.Invoke(nameof(PageMainGame.ButtonRateClick), 0.5f); return true;
            case "share": page.ButtonShareFacebook(); return true;
            case "invite": page.ButtonInviteFacebook(); return true;
            default: return false;
        }
    }
}
