/*
 * Runs an interstitial as a small state machine driven by timers. The game's calls only check
 * state and arm a timer; Step, run by the network at each frame start, fires the timers, changes
 * the state and raises the events. An advert goes from loading to ready, opening, showing and
 * closed, and the game must ask for each new load itself. The network reads the showing and
 * opening state to keep a single full-window advert at a time.
 */
using Flipora.Game.Ads;

namespace Flipora.Services.Ads;

/// <summary>
/// The local network's interstitial: one loads after the load time (or fails to fill); shown, it covers the window and
/// offers its close button after the interstitial time; it closes only when the player presses that button.
/// </summary>
internal sealed class LocalInterstitialAds(LocalAdNetwork network) : IInterstitialAdService
{
    private static readonly AdImpressionData Impression = new(0.008, LocalAdNetwork.NetworkName, "interstitial", "Full-screen advert");

    private AdTimer _load;
    private AdTimer _open;
    private AdTimer _showFailed;
    private AdTimer _closed;
    /// <summary>
    /// Holds the reason for a refused show until Step raises the event; a playback failure passes
    /// its own error directly.
    /// </summary>
    private AdError _showError;
    /// <summary>
    /// Clock time, not a duration: an advert opened at 100 s with 5 s to play has 105 here. At
    /// 103.2 s SecondsLeft is 1.8, which the overlay's state rounds up to 2.
    /// </summary>
    private double _closeButtonAt;

    public event Action? InterstitialAdReady;

    public event Action<AdError>? InterstitialAdLoadFailed;

    public event Action? InterstitialAdOpened;

    public event Action? InterstitialAdClicked;

    public event Action? InterstitialAdShowSucceeded;

    public event Action<AdError>? InterstitialAdShowFailed;

    public event Action? InterstitialAdClosed;

    public bool IsShowing { get; private set; }

    private bool Ready { get; set; }

    public bool CloseButtonVisible => IsShowing && network.Clock.Now >= _closeButtonAt;

    public double SecondsLeft => IsShowing ? Math.Max(0, _closeButtonAt - network.Clock.Now) : 0;

    public bool IsInterstitialReady() => Ready;

    public void LoadInterstitial()
    {
        // Keeps at most one advert loaded or loading. Ready is already false while an advert
        // shows, so the next one can load behind it.
        if (Ready || _load.Armed)
        {
            return;
        }
        _load.Arm(network.Clock, network.Options.LoadTimeSeconds);
    }

    public void ShowInterstitial()
    {
        // FullScreenBusy also covers the rewarded video, so a ready interstitial is refused while
        // a video opens or shows, and stays ready for a later try.
        if (!Ready || IsShowing || _open.Armed || network.FullScreenBusy)
        {
            FailShow(LocalAdNetwork.NothingToShow);
            return;
        }
        // The advert is used up here, before playback is decided, so one that then fails to play
        // is gone and needs a new load.
        Ready = false;
        _open.Arm(network.Clock, 0);
    }

    /// <summary>The close button: it works once it is shown.</summary>
    public bool Close()
    {
        // The false result matters to the network, which then tries the rewarded video's close
        // button.
        if (!CloseButtonVisible)
        {
            return false;
        }
        IsShowing = false;
        _closed.Arm(network.Clock, 0);
        return true;
    }

    /// <summary>A tap on the advert itself.</summary>
    public void Click()
    {
        if (IsShowing)
        {
            InterstitialAdClicked?.Invoke();
        }
    }

    /// <summary>
    /// Includes the wait between an accepted show and its opening, when IsShowing is still false;
    /// without it the other full-window advert could be accepted in that gap.
    /// </summary>
    public bool OpensOrShows => IsShowing || _open.Armed;

    public void Step()
    {
        if (_load.Fire(network.Clock))
        {
            if (network.Fills(out var error))
            {
                Ready = true;
                InterstitialAdReady?.Invoke();
            }
            else
            {
                InterstitialAdLoadFailed?.Invoke(error);
            }
        }
        if (_showFailed.Fire(network.Clock))
        {
            InterstitialAdShowFailed?.Invoke(_showError);
        }
        if (_open.Fire(network.Clock))
        {
            // Draws from the random source shared with fills, so adding, removing or reordering
            // draws changes what a given seed produces.
            if (network.FailsToPlay(out var error))
            {
                InterstitialAdShowFailed?.Invoke(error);
            }
            else
            {
                IsShowing = true;
                // Set before the opened event, so a handler that reads SecondsLeft already sees
                // the full time.
                _closeButtonAt = network.Clock.Now + network.Options.InterstitialSeconds;
                InterstitialAdOpened?.Invoke();
                InterstitialAdShowSucceeded?.Invoke();
                network.ReportImpression(Impression);
            }
        }
        if (_closed.Fire(network.Clock))
        {
            InterstitialAdClosed?.Invoke();
        }
    }

    public void WriteState(BinaryWriter w) => new FullScreenAdState(_load, _open, _showFailed, _closed, _showError, _closeButtonAt, IsShowing, Ready).WriteTo(w);

    public void ReadState(BinaryReader r)
    {
        var state = FullScreenAdState.ReadFrom(r);
        (_load, _open, _showFailed, _closed, _showError, _closeButtonAt) = (state.Load, state.Open, state.ShowFailed, state.Closed, state.ShowError, state.At);
        IsShowing = state.Showing;
        Ready = state.Ready;
    }

    private void FailShow(AdError error)
    {
        _showError = error;
        _showFailed.Arm(network.Clock, 0);
    }
}
