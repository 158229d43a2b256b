using Flipora.Services.Settings;

namespace Flipora.Services.Ads;

/// <summary>How the local ad network behaves: how often adverts fill, how long they take to load and last.</summary>
public sealed record LocalAdNetworkOptions
{
    /// <summary>Share of loads that get an advert, 0 to 1.</summary>
    public double FillRate { get; init; } = 0.9;

    /// <summary>Share of shown adverts that fail to play, 0 to 1.</summary>
    public double FailureRate { get; init; } = 0.05;

    /// <summary>Seconds of real time from a load to its result.</summary>
    public double LoadTimeSeconds { get; init; } = 1.5;

    /// <summary>Seconds an interstitial plays before its close button appears.</summary>
    public double InterstitialSeconds { get; init; } = 2;

    /// <summary>The interstitial shows on every this many requests, one request coming at the end of a game; 1 shows on each.</summary>
    public int InterstitialEveryGames { get; init; } = 3;

    /// <summary>Seconds a rewarded video plays; it pays only when watched to the end.</summary>
    public double RewardedVideoSeconds { get; init; } = 15;

    /// <summary>Seed of the network's own random source, so a run repeats without touching the game's.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>The options of the player's settings file; the loader has checked their ranges.</summary>
    public static LocalAdNetworkOptions From(AdNetworkSettings settings, int seed = 1) => new()
    {
        FillRate = settings.FillRate,
        FailureRate = settings.FailureRate,
        LoadTimeSeconds = settings.LoadTimeSeconds,
        InterstitialSeconds = settings.InterstitialSeconds,
        InterstitialEveryGames = settings.InterstitialEveryGames,
        RewardedVideoSeconds = settings.RewardedVideoSeconds,
        Seed = seed,
    };
}
