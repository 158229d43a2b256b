/*
 * Turns the callbacks of an ad network's banner, interstitial and rewarded video into one list of
 * strings, so that a test can compare what was raised, and in what order, with a plain list. It
 * hears only what is raised after it is constructed, so build it before the network is initialised
 * or asked to load.
 */
using Flipora.Game.Ads;

namespace Flipora.Game.Tests.Ads;

/// <summary>Writes down every event an ad network raises, by name, in order.</summary>
internal sealed class AdEventRecorder
{
    /// <summary>
    /// The handlers are not removed again, so the recorder keeps listening to the network it was
    /// given.
    /// </summary>
    public AdEventRecorder(IAdNetwork network)
    {
        // The data may be null, which is written as Impression() with nothing between the
        // brackets.
        network.ImpressionDataReady += d => Add($"Impression({d?.AdUnit})");
        var b = network.Banner;
        b.BannerLoaded += () => Add("BannerLoaded");
        b.BannerLoadFailed += e => Add($"BannerLoadFailed({e.Code})");
        b.BannerClicked += () => Add("BannerClicked");
        var i = network.Interstitial;
        i.InterstitialAdReady += () => Add("InterstitialReady");
        i.InterstitialAdLoadFailed += e => Add($"InterstitialLoadFailed({e.Code})");
        i.InterstitialAdOpened += () => Add("InterstitialOpened");
        i.InterstitialAdShowSucceeded += () => Add("InterstitialShowSucceeded");
        i.InterstitialAdShowFailed += e => Add($"InterstitialShowFailed({e.Code})");
        i.InterstitialAdClosed += () => Add("InterstitialClosed");
        i.InterstitialAdClicked += () => Add("InterstitialClicked");
        var v = network.RewardedVideo;
        v.RewardedVideoAdAvailable += () => Add("VideoAvailable");
        v.RewardedVideoAdUnavailable += () => Add("VideoUnavailable");
        v.RewardedVideoAdOpened += () => Add("VideoOpened");
        v.RewardedVideoAdShowFailed += e => Add($"VideoShowFailed({e.Code})");
        v.RewardedVideoAdRewarded += p => Add($"VideoRewarded({p.PlacementName})");
        v.RewardedVideoAdClosed += () => Add("VideoClosed");
        v.RewardedVideoAdClicked += () => Add("VideoClicked");
    }

    public List<string> Events { get; } = [];

    /// <summary>The events since the last call.</summary>
    public List<string> Take()
    {
        // The copy is needed because the next line empties the list itself.
        var taken = Events.ToList();
        Events.Clear();
        return taken;
    }

    private void Add(string name) => Events.Add(name);
}
