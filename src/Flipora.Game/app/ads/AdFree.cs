using Flipora.Game.Economy;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Ads;

/// <summary>Whether the player owns the ad-free item, which switches banners and interstitials off.</summary>
internal static class AdFree
{
    /// <summary>False while there is no wallet or its store is not set: nothing can have been bought then.</summary>
    public static bool IsOwned =>
        PaymentsScript.Instance is { } wallet && StoreProvider.Store is not null && wallet.IsItemOwned(PaymentAssets.NoAdsId);
}
