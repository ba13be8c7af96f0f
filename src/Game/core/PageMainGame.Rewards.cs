using Dashling.Engine;
using Dashling.Game.Content;

namespace Dashling.Game;

/// <summary>The main page's free-coins button: a rewarded video for 50 coins.</summary>
public sealed partial class PageMainGame : IVideoAdsShowListener
{
    public const int RewardCoins = 50;

    Action? onRewardCoinsClosed;

    /// <summary>The video provider's rewarded video when it is loaded, else the primary provider's; nothing when neither is.</summary>
    public void ButtonRewardCoins() => ADSController.Instance?.ShowRewardedFor(this, onRewardCoinsClosed ??= OnRewardAdClosed);

    /// <summary>The primary provider's close: it counts as watched.</summary>
    public void OnRewardAdClosed()
    {
        ADSController.EndRewardedClose(onRewardCoinsClosed);
        GrantRewardCoins();
    }

    public void OnVideoAdsShowComplete(string adUnitId, VideoShowCompletion state)
    {
        ADSController.AfterRewardedVideo(adUnitId);
        if (state == VideoShowCompletion.Completed) GrantRewardCoins();
    }

    /// <summary>Nothing played: no coins, and the player is told.</summary>
    public void OnVideoAdsShowFailure(string adUnitId, VideoShowError error, string message)
    {
        ADSController.LogShowFailure(adUnitId, error, message);
        ADSController.AfterRewardedVideo(adUnitId);
        RewardNotice.NoVideo();
    }

    void GrantRewardCoins()
    {
        AddCoin(RewardCoins);
        RewardNotice.Granted(Icons.Coin, RewardCoins, textTotalCoins);
    }
}
