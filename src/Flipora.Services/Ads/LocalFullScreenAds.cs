using Flipora.Game.Ads;

namespace Flipora.Services.Ads;

/// <summary>
/// What the local network's two full-screen adverts share: a load, an open and a close that each report on a later
/// frame, a show refused while nothing is loaded or another full-screen advert is up, and the state a recorded game
/// keeps. Each channel names its own events through the hooks, called in the order a frame's <see cref="Step"/> meets them.
/// </summary>
internal abstract class LocalFullScreenAds(LocalAdNetwork network)
{
    private AdTimer _load;
    private AdTimer _open;
    private AdTimer _showFailed;
    private AdTimer _closed;
    private AdError _showError;

    /// <summary>When the shown advert offers its close button (interstitial) or ends (rewarded video).</summary>
    private double _at;

    public bool IsShowing { get; private set; }

    public bool OpensOrShows => IsShowing || _open.Armed;

    public double SecondsLeft => IsShowing ? Math.Max(0, _at - Network.Clock.Now) : 0;

    protected LocalAdNetwork Network { get; } = network;

    protected bool Ready { get; private set; }

    protected double At => _at;

    /// <summary>How long a shown advert runs before <see cref="At"/>.</summary>
    protected abstract double ShowSeconds { get; }

    protected abstract AdImpressionData Impression { get; }

    /// <summary>Whether the close button works now.</summary>
    protected virtual bool CanClose => IsShowing;

    /// <summary>The close button: true when it closed the advert.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }
        IsShowing = false;
        _closed.Arm(Network.Clock, 0);
        return true;
    }

    /// <summary>A tap on the advert itself.</summary>
    public void Click()
    {
        if (IsShowing)
        {
            Clicked();
        }
    }

    public void Step()
    {
        if (_load.Fire(Network.Clock))
        {
            if (Network.Fills(out var error))
            {
                Ready = true;
                Loaded();
            }
            else
            {
                LoadFailed(error);
            }
        }
        if (_showFailed.Fire(Network.Clock))
        {
            ShowFailed(_showError);
        }
        if (_open.Fire(Network.Clock))
        {
            Opening();
            if (Network.FailsToPlay(out var error))
            {
                PlayFailed(error);
            }
            else
            {
                IsShowing = true;
                _at = Network.Clock.Now + ShowSeconds;
                Opened();
                Network.ReportImpression(Impression);
            }
        }
        if (EndsByItself && IsShowing && Network.Clock.Now >= _at)
        {
            IsShowing = false;
            Ended();
        }
        if (_closed.Fire(Network.Clock))
        {
            Closed();
        }
    }

    public void WriteState(BinaryWriter w) => new FullScreenAdState(_load, _open, _showFailed, _closed, _showError, _at, IsShowing, Ready).WriteTo(w);

    public void ReadState(BinaryReader r)
    {
        var state = FullScreenAdState.ReadFrom(r);
        (_load, _open, _showFailed, _closed, _showError, _at) = (state.Load, state.Open, state.ShowFailed, state.Closed, state.ShowError, state.At);
        IsShowing = state.Showing;
        Ready = state.Ready;
    }

    /// <summary>Starts loading one unless one is loaded or loading.</summary>
    protected void Load()
    {
        if (!_load.Armed && !Ready)
        {
            _load.Arm(Network.Clock, Network.Options.LoadTimeSeconds);
        }
    }

    /// <summary>Opens the loaded advert on a later frame, or reports that nothing can be shown.</summary>
    protected void Show()
    {
        if (!Ready || OpensOrShows || Network.FullScreenBusy)
        {
            Refuse(LocalAdNetwork.NothingToShow);
            return;
        }
        Ready = false;
        _open.Arm(Network.Clock, 0);
    }

    /// <summary>Reports on a later frame that the show was refused; what is loaded stays loaded.</summary>
    protected void Refuse(AdError error)
    {
        _showError = error;
        _showFailed.Arm(Network.Clock, 0);
    }

    protected abstract void Loaded();

    protected abstract void LoadFailed(AdError error);

    /// <summary>A show refused (nothing loaded, or another advert up).</summary>
    protected abstract void ShowFailed(AdError error);

    /// <summary>The loaded advert is taken to be opened, before it plays or fails to.</summary>
    protected virtual void Opening()
    {
    }

    /// <summary>The advert was opened but failed to play.</summary>
    protected virtual void PlayFailed(AdError error) => ShowFailed(error);

    protected abstract void Opened();

    /// <summary>Whether the advert closes by itself once it reaches <see cref="At"/>.</summary>
    protected virtual bool EndsByItself => false;

    /// <summary>The advert reached its end and closed by itself.</summary>
    protected virtual void Ended()
    {
    }

    protected abstract void Clicked();

    /// <summary>The close button closed the advert.</summary>
    protected abstract void Closed();
}
