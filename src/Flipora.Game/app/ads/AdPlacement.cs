namespace Flipora.Game.Ads;

/// <summary>The placement a rewarded video paid for, as the network reports it with the reward.</summary>
public readonly record struct AdPlacement(string PlacementName, string RewardName, int RewardAmount);
