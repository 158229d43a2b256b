namespace Flipora.Game.Ads;

/// <summary>The adverts as they stood when a recorded game began: the network's own state and what the game's channels remember.</summary>
public sealed class AdvertsState
{
    /// <summary>The network's seed for a game of the seed: its own, so its draws never follow the game's.</summary>
    public static int SeedFor(int gameSeed) => gameSeed ^ 0x2545F491;

    /// <summary>The network's state, in its own format; none for a network without adverts.</summary>
    public byte[]? Network { get; set; }

    /// <summary>Real time of the last full-screen advert, which spaces the next one; -1 when none was shown yet.</summary>
    public float LastFullScreenAt { get; set; } = -1;

    /// <summary>The last interstitial was closed (the channel keeps saying so until the next one shows).</summary>
    public bool InterstitialClosed { get; set; }

    /// <summary>The rewarded-video channel's flags: rewarded, failed, closed, on screen.</summary>
    public bool[] VideoFlags { get; set; } = [];

    public bool BannerLoaded { get; set; }

    public bool BannerWanted { get; set; }

    public float BannerHeight { get; set; }

    public AdBannerSize BannerSize { get; set; } = AdBannerSize.Standard;
}
