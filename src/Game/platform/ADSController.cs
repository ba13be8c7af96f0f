using Dashling.Engine;

namespace Dashling.Game;

/// <summary>How a shown video advert ended.</summary>
public enum VideoShowCompletion { Completed, Skipped }

/// <summary>Why a video advert could not be shown.</summary>
public enum VideoShowError { NotReady, NotInitialized, Internal }

/// <summary>Receives the show callbacks of one video-advert show.</summary>
public interface IVideoAdsShowListener
{
    void OnVideoAdsShowComplete(string adUnitId, VideoShowCompletion state);
    void OnVideoAdsShowFailure(string adUnitId, VideoShowError error, string message);
}

/// <summary>The one advert orchestrator (operations only until the providers exist).</summary>
public sealed class ADSController : Component
{
    public static ADSController? Instance;
#pragma warning disable CS0067 // raised once the providers exist
    public event Action? InterstitialClosed, RewardAdClosed;
#pragma warning restore CS0067
    public bool _DefaultAdReady, _RewardAdReady;

    public bool IsCanRequestAds => false;
    public bool IsCanRequestVideoAds => false;
    public bool IsInterstitialReady => false;
    public bool IsRewardedAdReady => false;
    public bool isVideoRewardedLoaded() => false;
    public void ShowInterstitialAds(string nextScene) { _ = nextScene; }
    public void ShowRewardedAd() { }
    public void ShowVideoRewardAds(IVideoAdsShowListener listener) { _ = listener; }
    public void LoadVideoRewardAd() { }
    public void ShowBannerAds(string anchor) { _ = anchor; }
    public void HideBannerAds() { }

}
