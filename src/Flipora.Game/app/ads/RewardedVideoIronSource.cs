using Flipora.Engine.Core;

namespace Flipora.Game.Ads;

/// <summary>
/// Rewarded videos of the not-enough-currency popups. The caller hears true only once the video has both paid and
/// closed, in either order; false when it could not be shown; nothing when it was closed before the reward.
/// </summary>
public sealed class RewardedVideoIronSource : Behaviour
{
    private readonly Action _ignored;
    private readonly Action _opened;
    private readonly Action _closed;
    private readonly Action<AdError> _showFailed;
    private readonly Action<AdPlacement> _rewarded;
    private IRewardedVideoAdService? _service;
    private Action<bool>? _callbackOnRewarded;

    /// <summary>The reward was granted.</summary>
    internal bool isRewardedVideoAdRewardedEventComplete;

    /// <summary>Showing failed; waits to be delivered.</summary>
    internal bool isRewardedVideoAdRewardedEventFail;

    /// <summary>The video was closed.</summary>
    internal bool isRewardedVideoAdClosed;

    public RewardedVideoIronSource()
    {
        _ignored = static () => { };
        _opened = RewardedVideoAdOpenedEvent;
        _closed = RewardedVideoAdClosedEvent;
        _showFailed = RewardedVideoAdShowFailedEvent;
        _rewarded = RewardedVideoAdRewardedEvent;
    }

    protected override void Start()
    {
        // The facade adds its channels, so it is there.
        _service = Runtime.Services.Get<AdsHelperIronSource>().Network.RewardedVideo;
        if (_service is null)
        {
            return;
        }
        _service.RewardedVideoAdOpened += _opened;
        _service.RewardedVideoAdClosed += _closed;
        _service.RewardedVideoAdAvailable += _ignored;
        _service.RewardedVideoAdUnavailable += _ignored;
        _service.RewardedVideoAdShowFailed += _showFailed;
        _service.RewardedVideoAdRewarded += _rewarded;
        _service.RewardedVideoAdClicked += _ignored;
    }

    protected override void OnDestroy()
    {
        if (_service is null)
        {
            return;
        }
        _service.RewardedVideoAdOpened -= _opened;
        _service.RewardedVideoAdClosed -= _closed;
        _service.RewardedVideoAdAvailable -= _ignored;
        _service.RewardedVideoAdUnavailable -= _ignored;
        _service.RewardedVideoAdShowFailed -= _showFailed;
        _service.RewardedVideoAdRewarded -= _rewarded;
        _service.RewardedVideoAdClicked -= _ignored;
    }

    public bool IsAvailable() => _service?.IsRewardedVideoAvailable() ?? false;

    internal bool[] CaptureForReplay() => [isRewardedVideoAdRewardedEventComplete, isRewardedVideoAdRewardedEventFail, isRewardedVideoAdClosed, _videoOnScreen];

    /// <summary>As at the start of a recorded game, with no answer waiting for a caller (a game starts with none).</summary>
    internal void RestoreForReplay(bool[] flags)
    {
        _callbackOnRewarded = null;
        isRewardedVideoAdRewardedEventComplete = flags is [true, ..];
        isRewardedVideoAdRewardedEventFail = flags is [_, true, ..];
        isRewardedVideoAdClosed = flags is [_, _, true, ..];
        _videoOnScreen = flags is [_, _, _, true, ..];
    }

    /// <summary>
    /// Asks the network for a video without testing availability first: a network without one reports the failure.
    /// A new call replaces the callback of an earlier one. The placement is accepted but not passed on.
    /// </summary>
    private bool _videoOnScreen;

    public void Show(Action<bool> callBack, string placementName)
    {
        _callbackOnRewarded = callBack;
        if (_service is null)
        {
            isRewardedVideoAdRewardedEventFail = true;
            return;
        }
        _service.ShowRewardedVideo();
    }

    protected override void Update()
    {
        if (isRewardedVideoAdRewardedEventFail)
        {
            isRewardedVideoAdRewardedEventFail = false;
            Deliver(false);
        }
        if (isRewardedVideoAdRewardedEventComplete && isRewardedVideoAdClosed)
        {
            isRewardedVideoAdRewardedEventComplete = false;
            Deliver(true);
        }
    }

    // Dropped before it is called, so a callback that asks for another video keeps its new callback.
    private void Deliver(bool success)
    {
        var callback = _callbackOnRewarded;
        _callbackOnRewarded = null;
        callback?.Invoke(success);
    }

    private void RewardedVideoAdOpenedEvent()
    {
        isRewardedVideoAdClosed = false;
        _videoOnScreen = true;
    }

    private void RewardedVideoAdClosedEvent()
    {
        isRewardedVideoAdClosed = true;
        _videoOnScreen = false;
    }

    // A request refused because a video is already on screen (a second press) must not cancel the reward of the one playing.
    private void RewardedVideoAdShowFailedEvent(AdError error) => isRewardedVideoAdRewardedEventFail = !_videoOnScreen;

    private void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        if (AdsHelperIronSource.TryGet(out var ads))
        {
            ads.Interstitial?.MarkFullScreenAdShown();
        }
        isRewardedVideoAdRewardedEventComplete = true;
    }
}
