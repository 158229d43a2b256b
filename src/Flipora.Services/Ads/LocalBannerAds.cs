/*
 * Runs one banner slot by polling: a load arms a timer, and Step, which the network calls at each
 * frame start, turns its firing into a fill or a failure and raises the matching event. A filled
 * banner appears unless it was hidden meanwhile. Loading and displaying both go through Appear,
 * which reports the impression.
 */
using Flipora.Game.Ads;

namespace Flipora.Services.Ads;

/// <summary>The local network's banner: loads after the load time, fills or not, and shows at the bottom of the window.</summary>
internal sealed class LocalBannerAds(LocalAdNetwork network) : IBannerAdService
{
    private static readonly AdImpressionData Impression = new(0.0004, LocalAdNetwork.NetworkName, "banner", "Bottom banner");

    private AdTimer _load;
    /// <summary>
    /// Kept apart from IsVisible so that a hide during a load still holds when the advert fills.
    /// </summary>
    private bool _hidden;

    public event Action? BannerLoaded;

    public event Action<AdError>? BannerLoadFailed;

    public event Action? BannerClicked;

    public event Action? BannerScreenPresented;

    public event Action? BannerScreenDismissed;

    // The desktop opens the advertiser's page beside the game, so the application is never left.
    public event Action? BannerLeftApplication { add { } remove { } }

    public bool IsLoaded { get; private set; }

    public bool IsVisible { get; private set; }

    public AdBannerSize Size { get; private set; } = AdBannerSize.Standard;

    public void LoadBanner(AdBannerSize size)
    {
        _hidden = false;
        // A load under way is not restarted: 1.0 s into a 1.5 s load, a second call changes only
        // the size, and the result still comes 0.5 s later.
        if (_load.Armed)
        {
            Size = size;
            return;
        }
        Size = size;
        IsLoaded = false;
        IsVisible = false;
        _load.Arm(network.Clock, network.Options.LoadTimeSeconds);
    }

    public void WriteState(BinaryWriter w)
    {
        _load.WriteTo(w);
        w.Write(_hidden);
        w.Write(IsLoaded);
        w.Write(IsVisible);
        w.Write(Size.Description);
        w.Write(Size.Width);
        w.Write(Size.Height);
    }

    /// <summary>
    /// Must read in the order WriteState writes, as the stream has no field names. IsVisible is set
    /// directly, so restoring a visible banner reports no new impression.
    /// </summary>
    public void ReadState(BinaryReader r)
    {
        _load = AdTimer.ReadFrom(r);
        _hidden = r.ReadBoolean();
        IsLoaded = r.ReadBoolean();
        IsVisible = r.ReadBoolean();
        Size = new AdBannerSize(r.ReadString(), r.ReadInt32(), r.ReadInt32());
    }

    public void DisplayBanner()
    {
        _hidden = false;
        if (IsLoaded)
        {
            Appear();
        }
    }

    public void HideBanner()
    {
        _hidden = true;
        IsVisible = false;
    }

    /// <summary>A tap on the banner: counted, and the advertiser's page is shown and dismissed.</summary>
    public void Click()
    {
        if (!IsVisible)
        {
            return;
        }
        BannerClicked?.Invoke();
        BannerScreenPresented?.Invoke();
        BannerScreenDismissed?.Invoke();
    }

    public void Step()
    {
        if (!_load.Fire(network.Clock))
        {
            return;
        }
        // A failure arms no new load; the banner stays unloaded until LoadBanner is called again.
        if (!network.Fills(out var error))
        {
            BannerLoadFailed?.Invoke(error);
            return;
        }
        IsLoaded = true;
        if (!_hidden)
        {
            Appear();
        }
        BannerLoaded?.Invoke();
    }

    /// <summary>
    /// Displaying a visible banner again counts nothing, but hiding and then displaying it counts a
    /// new impression.
    /// </summary>
    private void Appear()
    {
        if (IsVisible)
        {
            return;
        }
        IsVisible = true;
        network.ReportImpression(Impression);
    }
}
