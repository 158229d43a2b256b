namespace Flipora.Game.Ads;

/// <summary>The rewarded-video part of the ad network; the network keeps a video loaded by itself.</summary>
public interface IRewardedVideoAdService
{
    event Action? RewardedVideoAdOpened;

    event Action? RewardedVideoAdClosed;

    event Action? RewardedVideoAdAvailable;

    event Action? RewardedVideoAdUnavailable;

    event Action<AdError>? RewardedVideoAdShowFailed;

    /// <summary>The video was watched to the end; may arrive before or after <see cref="RewardedVideoAdClosed"/>.</summary>
    event Action<AdPlacement>? RewardedVideoAdRewarded;

    event Action? RewardedVideoAdClicked;

    bool IsRewardedVideoAvailable();

    /// <summary>Shows a video; when none can be shown the network reports <see cref="RewardedVideoAdShowFailed"/>.</summary>
    void ShowRewardedVideo();
}
