namespace Flipora.Game.Ads;

/// <summary>Why the ad network could not load or show an advert.</summary>
public readonly record struct AdError(int Code, string Description)
{
    public override string ToString() => $"{Code}: {Description}";
}
