namespace Flipora.Game.Ads;

/// <summary>A banner size of the ad network: its name and its width and height in density-independent pixels.</summary>
public readonly record struct AdBannerSize(string Description, int Width, int Height)
{
    /// <summary>The network's standard banner, 320 x 50.</summary>
    public static AdBannerSize Standard => new("BANNER", 320, 50);

    /// <summary>A banner as wide as the screen whose height the network picks for the screen (50 or 90).</summary>
    public static AdBannerSize Smart => new("SMART", 0, 50);

    public bool IsSmart => Description == Smart.Description;
}
