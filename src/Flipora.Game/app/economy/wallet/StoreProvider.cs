using Flipora.Engine.Core;

namespace Flipora.Game.Economy;

/// <summary>
/// The goods store of the run. The wallet takes it when it starts; the few buttons that only ask whether a good is
/// affordable ask it here. The store must raise its events on the main thread, during the call that caused them or
/// from the game's per-frame step.
/// </summary>
public static class StoreProvider
{
    private static IVirtualGoodsStore? _store;

    /// <summary>Set after the runtime was reset (the reset forgets it) and before the wallet's first frame.</summary>
    public static IVirtualGoodsStore? Store
    {
        get => _store;
        set
        {
            _store = value;
            if (value is not null)
            {
                Runtime.OnReset(static () => _store = null);
            }
        }
    }

    /// <summary>The store, or an error naming the missing wiring.</summary>
    public static IVirtualGoodsStore RequiredStore =>
        _store ?? throw new InvalidOperationException(
            "StoreProvider.Store is not set: the start-up code hands it the goods store after the runtime reset.");

    /// <summary>True when the balance of the good's price currency covers its price.</summary>
    public static bool CanAfford(string itemId) => RequiredStore.CanAfford(itemId);
}
