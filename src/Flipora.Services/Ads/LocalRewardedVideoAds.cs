using Flipora.Game.Ads;

namespace Flipora.Services.Ads;

/// <summary>
/// The local network's rewarded video: one is kept loaded in the background; shown, it counts down and pays when it
/// reaches the end, then closes by itself. Its close button works from the start and closes without paying.
/// </summary>
internal sealed class LocalRewardedVideoAds(LocalAdNetwork network) : LocalFullScreenAds(network), IRewardedVideoAdService
{
    public const string PlacementName = "DefaultRewardedVideo";

    private static readonly AdImpressionData ImpressionData = new(0.015, LocalAdNetwork.NetworkName, "rewarded_video", "Rewarded video");
    private static readonly AdPlacement Placement = new(PlacementName, "Virtual Item", 1);

    public event Action? RewardedVideoAdOpened;

    public event Action? RewardedVideoAdClosed;

    public event Action? RewardedVideoAdAvailable;

    public event Action? RewardedVideoAdUnavailable;

    public event Action<AdError>? RewardedVideoAdShowFailed;

    public event Action<AdPlacement>? RewardedVideoAdRewarded;

    public event Action? RewardedVideoAdClicked;

    protected override double ShowSeconds => Network.Options.RewardedVideoSeconds;

    protected override AdImpressionData Impression => ImpressionData;

    protected override bool EndsByItself => true;

    public bool IsRewardedVideoAvailable() => Ready;

    public void ShowRewardedVideo() => Show();

    /// <summary>The network started: the first video starts loading.</summary>
    public void Start() => Load();

    protected override void Loaded() => RewardedVideoAdAvailable?.Invoke();

    /// <summary>A video that does not fill is loaded again: one is always on its way.</summary>
    protected override void LoadFailed(AdError error)
    {
        RewardedVideoAdUnavailable?.Invoke();
        Load();
    }

    protected override void ShowFailed(AdError error) => RewardedVideoAdShowFailed?.Invoke(error);

    protected override void Opening() => RewardedVideoAdUnavailable?.Invoke();

    protected override void PlayFailed(AdError error)
    {
        RewardedVideoAdShowFailed?.Invoke(error);
        Load();
    }

    protected override void Opened() => RewardedVideoAdOpened?.Invoke();

    /// <summary>Watched to the end: it pays, closes, and the next one starts loading.</summary>
    protected override void Ended()
    {
        RewardedVideoAdRewarded?.Invoke(Placement);
        RewardedVideoAdClosed?.Invoke();
        Load();
    }

    protected override void Clicked() => RewardedVideoAdClicked?.Invoke();

    /// <summary>Closed before the end: no pay, and the next one starts loading.</summary>
    protected override void Closed()
    {
        RewardedVideoAdClosed?.Invoke();
        Load();
    }
}
