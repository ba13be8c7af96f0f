using Dashling.Engine;

namespace Dashling.Game;

/// <summary>The main page's free-coins button: a rewarded video for 50 coins.</summary>
public sealed partial class PageMainGame : IVideoAdsShowListener
{
    public const int RewardCoins = 50;

    Action? onRewardCoinsClosed;

    /// <summary>The video provider's rewarded video when it is loaded, else the primary provider's; nothing when neither is.</summary>
    public void ButtonRewardCoins()
    {
        var ads = ADSController.Instance;
        if (ads == null) return;
        if (ads.isVideoRewardedLoaded()) ads.ShowVideoRewardAds(this);
        else if (ads.IsRewardedAdReady)
        {
            onRewardCoinsClosed ??= OnRewardAdClosed;
            ads.RewardAdClosed -= onRewardCoinsClosed;
            ads.RewardAdClosed += onRewardCoinsClosed;
            ads.ShowRewardedAd();
        }
    }

    /// <summary>The primary provider's close: it counts as watched.</summary>
    public void OnRewardAdClosed()
    {
        var ads = ADSController.Instance;
        if (ads != null && onRewardCoinsClosed != null) ads.RewardAdClosed -= onRewardCoinsClosed;
        AddCoin(RewardCoins);
    }

    public void OnVideoAdsShowComplete(string adUnitId, VideoShowCompletion state)
    {
        if (state == VideoShowCompletion.Completed) AddCoin(RewardCoins);
        NextRewardedVideo();
    }

    public void OnVideoAdsShowFailure(string adUnitId, VideoShowError error, string message)
    {
        Log.Warn("Error showing Ad Unit " + adUnitId + ": " + error + " - " + message);
        NextRewardedVideo();
    }

    static void NextRewardedVideo()
    {
        var ads = ADSController.Instance;
        if (ads == null) return;
        ads._RewardAdReady = false;
        ads.LoadVideoRewardAd();
    }
}
