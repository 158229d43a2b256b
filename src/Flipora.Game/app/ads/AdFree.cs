using Flipora.Engine.Core;
using Flipora.Game.Economy;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Ads;

/// <summary>Whether the player owns the ad-free item, which switches banners and interstitials off.</summary>
internal static class AdFree
{
    public static bool IsOwned => PaymentsScript.Instance.IsItemOwned(PaymentAssets.NoAdsId);
}
