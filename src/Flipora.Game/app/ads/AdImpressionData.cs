namespace Flipora.Game.Ads;

/// <summary>What the network reports of one shown advert: who served it and what it earned.</summary>
public sealed record AdImpressionData(double? Revenue, string AdNetwork, string AdUnit, string InstanceName);
