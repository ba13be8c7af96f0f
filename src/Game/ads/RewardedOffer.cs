using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// An offer that grants something for a rewarded video: the video provider's when it is loaded (granted when watched to
/// its end), else the primary provider's (granted when it closes, early or not).
/// </summary>
public abstract class RewardedOffer : Component, IVideoAdsShowListener
{
    Action? onClosed;

    /// <summary>What the offer gives.</summary>
    protected abstract void Grant();

    /// <summary>Shows a rewarded video for this offer; nothing when no provider has one ready.</summary>
    protected void ShowRewardedVideo() => ADSController.Instance?.ShowRewardedFor(this, onClosed ??= OnRewardAdClosed);

    public void OnRewardAdClosed()
    {
        ADSController.EndRewardedClose(onClosed);
        Grant();
    }

    public void OnVideoAdsShowComplete(string adUnitId, VideoShowCompletion state)
    {
        if (state == VideoShowCompletion.Completed) Grant();
        ADSController.AfterRewardedVideo();
    }

    public void OnVideoAdsShowFailure(string adUnitId, VideoShowError error, string message)
    {
        ADSController.LogShowFailure(adUnitId, error, message);
        ADSController.AfterRewardedVideo();
    }
}
