/*
 * Both ways of buying run the same course: look up items and balances through the store, refuse
 * what cannot be done, work out the new balances, hand them to the storage together, then
 * announce. Every check comes before the storage call, so a refused purchase changes nothing. The
 * storage updates its balances in memory before it returns, so a listener to the first event
 * already reads the new value of both good and currency.
 */
using Flipora.Game.Economy;

namespace Flipora.Services.Store;

/// <summary>
/// Buying: a good for its price, or several goods for one charge. The charge and what it bought are saved in one transaction, and
/// the balances change (and are announced) only after it.
/// </summary>
internal sealed class StorePurchases
{
    private readonly LocalVirtualGoodsStore _store;
    private readonly BalanceStorage _storage;

    public StorePurchases(LocalVirtualGoodsStore store, BalanceStorage storage)
    {
        _store = store;
        _storage = storage;
    }

    public void Buy(string itemId)
    {
        if (_store.GetItem(itemId) is not StoreGood good)
        {
            throw new ArgumentException($"'{itemId}' is a currency, not a good.", nameof(itemId));
        }

        if (good.Price is not { } price)
        {
            throw new InvalidOperationException($"'{itemId}' has no price and cannot be bought.");
        }

        var oldGood = _store.GetBalance(itemId);
        if (good.Kind == GoodKind.Lifetime && oldGood > 0)
        {
            // Charging again for something that cannot be held twice would only lose the player money.
            return;
        }

        // The cast holds because the catalogue refuses a good priced in anything but one of its
        // currencies.
        var currency = (StoreCurrency)_store.GetItem(price.CurrencyItemId);
        var oldCurrency = _store.GetBalance(currency.ItemId);
        if (oldCurrency < price.Amount)
        {
            throw new InsufficientFundsException(itemId);
        }

        var newCurrency = oldCurrency - price.Amount;
        // Added as long, since 2147483647 + 1 would wrap to a negative int; Saturate keeps it at
        // 2147483647.
        var newGood = good.Kind == GoodKind.Lifetime ? 1 : BalanceStorage.Saturate((long)oldGood + 1);

        // The storage writes steps, not totals: 100 coins and a price of 30 become -30 for the
        // currency and +1 for the good.
        _storage.Store(currency, newCurrency, good, newGood);
        _store.Announce(currency, oldCurrency, newCurrency);
        _store.Announce(good, oldGood, newGood);
    }

    public void GiveAllAndCharge(IReadOnlyList<string> goodIds, string currencyId, int amount)
    {
        ArgumentNullException.ThrowIfNull(goodIds);
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        if (_store.GetItem(currencyId) is not StoreCurrency currency)
        {
            throw new ArgumentException($"'{currencyId}' is a good, not a currency.", nameof(currencyId));
        }

        var oldCurrency = _store.GetBalance(currencyId);
        if (oldCurrency < amount)
        {
            throw new InsufficientFundsException(currencyId);
        }

        var changes = new List<(StoreGood Good, int Old, int New)>();
        foreach (var id in goodIds)
        {
            if (_store.GetItem(id) is not StoreGood good)
            {
                throw new ArgumentException($"'{id}' is a currency, not a good.", nameof(goodIds));
            }

            var old = _store.GetBalance(id);
            var balance = good.Kind == GoodKind.Lifetime ? 1 : BalanceStorage.Saturate((long)old + 1);
            // A lifetime good already held stays at 1 and is left out. An id listed twice counts
            // once: with 3 held, both passes compute 4 from the same old balance.
            if (balance != old && !changes.Exists(c => c.Good == good))
            {
                changes.Add((good, old, balance));
            }
        }

        // Stays within 0 and the old balance, as the amount was checked against both ends above.
        var newCurrency = oldCurrency - amount;
        _storage.Store(changes, currency, newCurrency);
        foreach (var (good, old, balance) in changes)
        {
            _store.Announce(good, old, balance);
        }

        _store.Announce(currency, oldCurrency, newCurrency);
    }
}
