using Flipora.Game.Economy;
using Flipora.Engine.Storage;

namespace Flipora.Services.Store;

/// <summary>
/// The goods store kept in the profile database (see <see cref="BalanceStorage"/>). Every change is one transaction, committed
/// with a full sync before the call returns, so a crash keeps it whole or not at all; only coins credited in play
/// (<see cref="Credit"/>) join the database's short batch instead. Purchases are <see cref="StorePurchases"/>' job.
/// Not thread-safe: the game calls it from its main thread, and events are raised on that thread after the commit.
/// </summary>
public sealed class LocalVirtualGoodsStore : IVirtualGoodsStore, IDisposable
{
    private readonly BalanceStorage _storage;
    private readonly StorePurchases _purchases;
    private StoreCatalogue _catalogue = StoreCatalogue.Empty;
    private bool _disposed;

    /// <summary>Keeps the balances in the profile database and reads the saved ones.</summary>
    /// <param name="warn">Told about saved balances that cannot be used; standard error when none is given.</param>
    public LocalVirtualGoodsStore(ProfileDatabase database, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        _storage = new BalanceStorage(database, warn ?? Console.Error.WriteLine);
        _purchases = new StorePurchases(this, _storage);
    }

    public event Action? StoreInitialized;

    /// <summary>
    /// Handlers get the currency, its new balance and the change: going from 100 to 70 passes 70
    /// and -30.
    /// </summary>
    public event Action<StoreCurrency, int, int>? CurrencyBalanceChanged;

    public event Action<StoreGood, int, int>? GoodBalanceChanged;

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<StoreGood> Goods => _catalogue.Goods;

    /// <summary>Every saved balance by item id, including those the catalogue does not know yet (for state dumps).</summary>
    public IReadOnlyDictionary<string, int> SavedBalances => _storage.Balances;

    public void Initialize(IGoodsCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsInitialized)
        {
            throw new InvalidOperationException("The goods store is initialised already.");
        }

        _catalogue = StoreCatalogue.From(catalogue);
        _storage.Serve(_catalogue);
        IsInitialized = true;
        StoreInitialized?.Invoke();
    }

    public void Give(string itemId, int amount)
    {
        var item = GetItem(itemId);
        var old = GetBalance(itemId);
        int balance;
        if (item is StoreGood good)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(amount);
            balance = good.Kind == GoodKind.Lifetime
                ? (amount > 0 ? 1 : old)
                : BalanceStorage.Saturate((long)old + amount);
        }
        else
        {
            // Charging more than is held is the caller's fault; the balance still never goes negative.
            balance = BalanceStorage.Saturate((long)old + amount);
        }

        Apply(item, old, balance);
    }

    public void Credit(string currencyId, int amount)
    {
        if (GetItem(currencyId) is not StoreCurrency currency)
        {
            throw new ArgumentException($"'{currencyId}' is a good, not a currency.", nameof(currencyId));
        }

        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var old = GetBalance(currencyId);
        var balance = BalanceStorage.Saturate((long)old + amount);
        if (balance == old)
        {
            return;
        }

        _storage.StoreInBatch(currency, balance);
        Announce(currency, old, balance);
    }

    public void Take(string itemId, int amount)
    {
        var item = GetItem(itemId);
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var old = GetBalance(itemId);
        var balance = item is StoreGood { Kind: GoodKind.Lifetime }
            ? (amount > 0 ? 0 : old)
            : BalanceStorage.Saturate((long)old - amount);
        Apply(item, old, balance);
    }

    public int GetBalance(string itemId)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsInitialized && !_catalogue.Contains(itemId))
        {
            return 0;
        }

        return _storage.Get(itemId);
    }

    public bool CanAfford(string itemId)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_catalogue.TryGet(itemId, out var item) || item is not StoreGood { Price: { } price })
        {
            return false;
        }

        return GetBalance(price.CurrencyItemId) >= price.Amount;
    }

    public void Buy(string itemId) => _purchases.Buy(itemId);

    public void GiveAllAndCharge(IReadOnlyList<string> goodIds, string currencyId, int amount) =>
        _purchases.GiveAllAndCharge(goodIds, currencyId, amount);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _storage.Dispose();
    }

    /// <summary>The catalogue's item of that id, once the store is initialised and while it is not disposed.</summary>
    internal StoreItem GetItem(string itemId)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsInitialized)
        {
            throw new InvalidOperationException("The goods store is not initialised yet.");
        }

        return _catalogue.Get(itemId);
    }

    /// <summary>Raises the balance event of a changed item; an unchanged one says nothing.</summary>
    internal void Announce(StoreItem item, int old, int balance)
    {
        if (balance == old)
        {
            return;
        }

        if (item is StoreGood good)
        {
            GoodBalanceChanged?.Invoke(good, balance, balance - old);
        }
        else
        {
            CurrencyBalanceChanged?.Invoke((StoreCurrency)item, balance, balance - old);
        }
    }

    private void Apply(StoreItem item, int old, int balance)
    {
        if (balance == old)
        {
            return;
        }

        _storage.Store(item, balance);
        Announce(item, old, balance);
    }
}
