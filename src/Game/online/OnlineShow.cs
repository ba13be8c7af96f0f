namespace Dashling.Game;

/// <summary>
/// The online feature's screens, opened from the menu for screenshots: the online box, its ranking, the rate, share
/// and invite dialogs, and the results page's friends tab.
/// </summary>
public static class OnlineShow
{
    public static readonly string[] Names = { "online", "ranking", "rate", "share", "invite", "friends" };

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
            case "friends":
                // the results page's friends tab: the name in the lists and the invitation
                page.ButtonRankingClick();
                Modules.containAchievement?.Find(Content.Pages.CameraName)?.GetComponent<PageAchievement>()?.ButtonTopFacebookClick();
                return true;
            default: return false;
        }
    }
}
