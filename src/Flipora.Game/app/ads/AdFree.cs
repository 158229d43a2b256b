using Flipora.Engine.Core;
using Flipora.Game.Economy;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Ads;

/// <summary>Whether the player owns the ad-free item, which switches banners and interstitials off.</summary>
internal static class AdFree
{
    /// <summary>False while there is no wallet (a scene without one): nothing can have been bought then.</summary>
    public static bool IsOwned => Runtime.Services.Find<PaymentsScript>() is { } wallet && wallet.IsItemOwned(PaymentAssets.NoAdsId);
}
