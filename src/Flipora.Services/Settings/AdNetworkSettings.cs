namespace Flipora.Services.Settings;

/// <summary>The simulated ad network: how often adverts come, how long they take and last, and the application key.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>The mediation service's application key. A secret: never log or show it.</summary>
    public string AppKey { get; set; } = "5f1c9e2a";

    /// <summary>Share of requests that get an advert, 0 to 1.</summary>
    public double FillRate { get; set; } = 0.9;

    /// <summary>Share of shown adverts that fail to play, 0 to 1.</summary>
    public double FailureRate { get; set; } = 0.05;

    public double LoadTimeSeconds { get; set; } = 1.5;

    /// <summary>Seconds an interstitial plays before it can be closed.</summary>
    public double InterstitialSeconds { get; set; } = 2;

    /// <summary>
    /// Finished games per interstitial: the game asks for one as a game ends, and only every this many asks is one shown.
    /// </summary>
    public int InterstitialEveryGames { get; set; } = 3;

    public double RewardedVideoSeconds { get; set; } = 15;
}
