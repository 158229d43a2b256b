/*
 * Keeps a rewarded video in stock and plays it on request. Start arms the first load, and each
 * failed fill, failed playback or close leads back to LoadNext, so the game never asks for a load.
 * Show and close calls only change state and arm timers; Step, run by the network at each frame
 * start, fires them and raises the events. The reward is paid only in Step, when the clock reaches
 * the end while the video is still showing.
 */
using Flipora.Game.Ads;

namespace Flipora.Services.Ads;

/// <summary>
/// The local network's rewarded video: one is kept loaded in the background; shown, it counts down and pays when it
/// reaches the end, then closes by itself. Its close button works from the start and closes without paying.
/// </summary>
internal sealed class LocalRewardedVideoAds(LocalAdNetwork network) : IRewardedVideoAdService
{
    public const string PlacementName = "DefaultRewardedVideo";

    private static readonly AdImpressionData Impression = new(0.015, LocalAdNetwork.NetworkName, "rewarded_video", "Rewarded video");
    private static readonly AdPlacement Placement = new(PlacementName, "Virtual Item", 1);

    private AdTimer _load;
    private AdTimer _open;
    private AdTimer _showFailed;
    private AdTimer _closed;
    private AdError _showError;
    /// <summary>
    /// Clock time of the end: opened at 40 s with 15 s to play, the video pays at 55 s. Closed at
    /// 50 s, it pays nothing.
    /// </summary>
    private double _endsAt;

    public event Action? RewardedVideoAdOpened;

    public event Action? RewardedVideoAdClosed;

    public event Action? RewardedVideoAdAvailable;

    public event Action? RewardedVideoAdUnavailable;

    public event Action<AdError>? RewardedVideoAdShowFailed;

    public event Action<AdPlacement>? RewardedVideoAdRewarded;

    public event Action? RewardedVideoAdClicked;

    public bool IsShowing { get; private set; }

    private bool Available { get; set; }

    public double SecondsLeft => IsShowing ? Math.Max(0, _endsAt - network.Clock.Now) : 0;

    public bool OpensOrShows => IsShowing || _open.Armed;

    public bool IsRewardedVideoAvailable() => Available;

    /// <summary>
    /// Shares its layout with the interstitial: the end time goes in the slot read back as At, and
    /// Available in the one read back as Ready.
    /// </summary>
    public void WriteState(BinaryWriter w) => new FullScreenAdState(_load, _open, _showFailed, _closed, _showError, _endsAt, IsShowing, Available).WriteTo(w);

    public void ReadState(BinaryReader r)
    {
        var state = FullScreenAdState.ReadFrom(r);
        (_load, _open, _showFailed, _closed, _showError, _endsAt) = (state.Load, state.Open, state.ShowFailed, state.Closed, state.ShowError, state.At);
        IsShowing = state.Showing;
        Available = state.Ready;
    }

    public void ShowRewardedVideo()
    {
        // A refusal leaves Available as it is, so a video refused because an interstitial is on
        // screen can still be shown later.
        if (!Available || OpensOrShows || network.FullScreenBusy)
        {
            _showError = LocalAdNetwork.NothingToShow;
            _showFailed.Arm(network.Clock, 0);
            return;
        }
        Available = false;
        _open.Arm(network.Clock, 0);
    }

    /// <summary>The network started: the first video starts loading.</summary>
    public void Start() => LoadNext();

    /// <summary>The close button: before the end it closes without paying.</summary>
    public bool Close()
    {
        if (!IsShowing)
        {
            return false;
        }
        // Clearing this flag is what withholds the reward, since the end check in Step requires
        // it. The closed event and the next load wait for the timer.
        IsShowing = false;
        _closed.Arm(network.Clock, 0);
        return true;
    }

    public void Click()
    {
        if (IsShowing)
        {
            RewardedVideoAdClicked?.Invoke();
        }
    }

    public void Step()
    {
        if (_load.Fire(network.Clock))
        {
            if (network.Fills(out _))
            {
                Available = true;
                RewardedVideoAdAvailable?.Invoke();
            }
            else
            {
                RewardedVideoAdUnavailable?.Invoke();
                // Retries without limit, one load time apart: at 1.5 s, failures at 1.5 s and 3.0
                // s are followed by another try at about 4.5 s. A malformed application key fails
                // each try the same way.
                LoadNext();
            }
        }
        if (_showFailed.Fire(network.Clock))
        {
            RewardedVideoAdShowFailed?.Invoke(_showError);
        }
        if (_open.Fire(network.Clock))
        {
            // Availability ended when the show was accepted; the event is raised here, before the
            // outcome of playback, so it comes with a failed playback too.
            RewardedVideoAdUnavailable?.Invoke();
            if (network.FailsToPlay(out var error))
            {
                RewardedVideoAdShowFailed?.Invoke(error);
                LoadNext();
            }
            else
            {
                IsShowing = true;
                _endsAt = network.Clock.Now + network.Options.RewardedVideoSeconds;
                RewardedVideoAdOpened?.Invoke();
                network.ReportImpression(Impression);
            }
        }
        // Checked after the opening step, so a video of zero length opens, pays and closes within
        // one Step. The flag is cleared first so the reward is paid once and handlers see the
        // video as no longer showing.
        if (IsShowing && network.Clock.Now >= _endsAt)
        {
            IsShowing = false;
            RewardedVideoAdRewarded?.Invoke(Placement);
            RewardedVideoAdClosed?.Invoke();
            LoadNext();
        }
        // Reached only after the close button; a video that runs to its end raises its closed
        // event above without this timer.
        if (_closed.Fire(network.Clock))
        {
            RewardedVideoAdClosed?.Invoke();
            LoadNext();
        }
    }

    private void LoadNext()
    {
        // Makes repeated calls harmless: a running load keeps its time, and a video in stock is
        // not replaced.
        if (!_load.Armed && !Available)
        {
            _load.Arm(network.Clock, network.Options.LoadTimeSeconds);
        }
    }
}
