namespace Flipora.Game.Economy;

/// <summary>
/// Keeps the balances of the currencies and goods across runs. Called from the main thread only;
/// events are raised on the calling thread, after the change they report has been saved.
/// </summary>
public interface IVirtualGoodsStore
{
    /// <summary>Raised once, at the end of <see cref="Initialize"/>.</summary>
    event Action? StoreInitialized;

    /// <summary>The currency, its new balance and the amount added (negative when it fell).</summary>
    event Action<StoreCurrency, int, int>? CurrencyBalanceChanged;

    /// <summary>The good, its new balance and the amount added (negative when it fell).</summary>
    event Action<StoreGood, int, int>? GoodBalanceChanged;

    bool IsInitialized { get; }

    /// <summary>The catalogue's goods in catalogue order; empty before <see cref="Initialize"/>.</summary>
    IReadOnlyList<StoreGood> Goods { get; }

    /// <summary>Loads the saved balances for the catalogue's items, then raises <see cref="StoreInitialized"/>.</summary>
    void Initialize(IGoodsCatalogue catalogue);

    /// <summary>
    /// Adds to a balance. A currency takes any amount (a negative one lowers it, never below 0).
    /// A lifetime good is given at most once: a larger amount counts as 1, and giving an owned one does nothing.
    /// </summary>
    void Give(string itemId, int amount);

    /// <summary>
    /// Adds coins earned in play to a currency. Unlike <see cref="Give"/> it may reach the disk a fraction of a second later,
    /// so picking coins up costs the frame nothing; the event is raised at once.
    /// </summary>
    void Credit(string currencyId, int amount);

    /// <summary>Lowers a balance, never below 0; a lifetime good becomes not owned.</summary>
    void Take(string itemId, int amount);

    /// <summary>0 for an item never given or not in the catalogue.</summary>
    int GetBalance(string itemId);

    /// <summary>True when the good has a price and its currency's balance covers it.</summary>
    bool CanAfford(string itemId);

    /// <summary>
    /// Takes the price, then gives one unit, as one change: the currency event comes before the good event.
    /// Throws <see cref="InsufficientFundsException"/> and changes nothing when the price is not covered.
    /// Buying a lifetime good already owned does nothing.
    /// </summary>
    void Buy(string itemId);

    /// <summary>
    /// Gives one unit of every good of the list and takes the amount of the currency, as one change: a crash leaves all of
    /// it or none. The good events come first, in list order, then the currency event. Throws
    /// <see cref="InsufficientFundsException"/> and changes nothing when the currency's balance does not cover the amount.
    /// </summary>
    void GiveAllAndCharge(IReadOnlyList<string> goodIds, string currencyId, int amount);
}
