using Dashling.Engine;

namespace Dashling.Game;

/// <summary>
/// An offer that grants something for a rewarded video: the video provider's when it is loaded (granted when watched to
/// its end), else the primary provider's (granted when it closes, early or not). A video that could not be shown, or
/// whose provider never answered, grants nothing.
/// </summary>
public abstract class RewardedOffer : Component, IVideoAdsShowListener
{
    Action? onClosed;

    /// <summary>What the offer gives; stored at once.</summary>
    protected abstract void Grant();

    /// <summary>The video provider's video was closed before its end.</summary>
    protected virtual void Unfinished() { }

    /// <summary>Nothing played; <paramref name="primary"/>: it was the primary provider's advert.</summary>
    protected virtual void NotShown(bool primary) => RewardNotice.NoVideo();

    /// <summary>Whether an answer still belongs to this offer; one that does not changes nothing.</summary>
    protected virtual bool TakeAnswer() => true;

    /// <summary>Shows a rewarded video for this offer; false when no provider has one ready.</summary>
    protected bool ShowRewardedVideo()
    {
        var ads = ADSController.Instance;
        return ads != null && ads.ShowRewardedFor(this, onClosed ??= OnRewardAdClosed);
    }

    /// <summary>The primary provider's rewarded advert closed: it counts as watched.</summary>
    public void OnRewardAdClosed()
    {
        ADSController.EndRewardedClose(onClosed);
        if (TakeAnswer()) Grant();
    }

    public void OnVideoAdsShowComplete(string adUnitId, VideoShowCompletion state)
    {
        ADSController.AfterRewardedVideo(adUnitId);
        if (!TakeAnswer()) return;
        if (state == VideoShowCompletion.Completed) Grant();
        else Unfinished();
    }

    public void OnVideoAdsShowFailure(string adUnitId, VideoShowError error, string message)
    {
        ADSController.LogShowFailure(adUnitId, error, message);
        ADSController.AfterRewardedVideo(adUnitId);
        if (TakeAnswer()) NotShown(!ADSController.IsVideoPlacement(adUnitId));
    }
}
