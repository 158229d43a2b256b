using Flipora.Game.Economy;
using Flipora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Flipora.Services.Store;

/// <summary>
/// The goods store kept in the profile database, table <c>balances</c>. Every change is one transaction, committed with a
/// full sync before the call returns, so a crash keeps it whole or not at all; only coins credited in play
/// (<see cref="Credit"/>) join the database's short batch instead. Balances are also held in memory; a write the disk
/// refuses is kept and written again by the database's retry, so what the player saw happen is not lost.
/// Not thread-safe: the game calls it from its main thread, and events are raised on that thread after the commit.
/// </summary>
public sealed class LocalVirtualGoodsStore : IVirtualGoodsStore, IDisposable, IProfileWriter
{
    // Item to balance of every write since the last commit, written again when the disk refused them.
    private readonly Dictionary<string, int> _uncommitted = new(StringComparer.Ordinal);
    private readonly ProfileDatabase _database;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertId;
    private readonly SqliteParameter _upsertBalance;
    private readonly Dictionary<string, int> _balances = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoreItem> _items = new(StringComparer.Ordinal);
    private IReadOnlyList<StoreGood> _goods = [];
    private bool _disposed;

    private readonly Action<string> _warn;

    /// <summary>Keeps the balances in the profile database and reads the saved ones.</summary>
    /// <param name="warn">Told about saved balances that cannot be used; standard error when none is given.</param>
    public LocalVirtualGoodsStore(ProfileDatabase database, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(database);
        _database = database;
        _connection = database.Connection;
        _warn = warn ?? Console.Error.WriteLine;
        if (!HasBalancesTable() && !database.IsNew)
        {
            Report("The saved game had no coin, gem or upgrade balances; they start again from nothing.",
                $"Profile database {database.FilePath}: the balances table is missing; the balances start from nothing.");
        }
        Execute("CREATE TABLE IF NOT EXISTS balances(item_id TEXT PRIMARY KEY, balance INTEGER NOT NULL);");
        LoadSavedBalances();

        _upsert = _connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO balances(item_id, balance) VALUES($id, $balance) " +
            "ON CONFLICT(item_id) DO UPDATE SET balance = excluded.balance;";
        _upsertId = _upsert.Parameters.Add("$id", SqliteType.Text);
        _upsertBalance = _upsert.Parameters.Add("$balance", SqliteType.Integer);
        database.Register(this);
    }

    public event Action? StoreInitialized;

    public event Action<StoreCurrency, int, int>? CurrencyBalanceChanged;

    public event Action<StoreGood, int, int>? GoodBalanceChanged;

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<StoreGood> Goods => _goods;

    /// <summary>Every saved balance by item id, including those the catalogue does not know yet (for state dumps).</summary>
    public IReadOnlyDictionary<string, int> SavedBalances => _balances;

    public void Initialize(IGoodsCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsInitialized)
        {
            throw new InvalidOperationException("The goods store is initialised already.");
        }

        var items = new Dictionary<string, StoreItem>(StringComparer.Ordinal);
        var goods = catalogue.GetGoods();
        foreach (var item in catalogue.GetCurrencies().Concat<StoreItem>(goods))
        {
            if (!items.TryAdd(item.ItemId, item))
            {
                throw new ArgumentException($"The catalogue names '{item.ItemId}' twice.", nameof(catalogue));
            }
        }

        foreach (var good in goods)
        {
            if (good.Price is { } price && items.GetValueOrDefault(price.CurrencyItemId) is not StoreCurrency)
            {
                throw new ArgumentException(
                    $"'{good.ItemId}' is priced in '{price.CurrencyItemId}', which is no currency of the catalogue.",
                    nameof(catalogue));
            }
        }

        foreach (var (itemId, item) in items)
        {
            _items.Add(itemId, item);
        }

        // Rows of items the catalogue no longer has stay in the file but are not served.
        foreach (var savedId in _balances.Keys.ToList())
        {
            if (!_items.TryGetValue(savedId, out var item))
            {
                _balances.Remove(savedId);
            }
            else if (item is StoreGood { Kind: GoodKind.Lifetime } && _balances[savedId] > 1)
            {
                _balances[savedId] = 1;
            }
        }

        _goods = goods;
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
                : Saturate((long)old + amount);
        }
        else
        {
            // Charging more than is held is the caller's fault; the balance still never goes negative.
            balance = Saturate((long)old + amount);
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
        Apply(currency, old, Saturate((long)old + amount), deferred: true);
    }

    public void Take(string itemId, int amount)
    {
        var item = GetItem(itemId);
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        var old = GetBalance(itemId);
        var balance = item is StoreGood { Kind: GoodKind.Lifetime }
            ? (amount > 0 ? 0 : old)
            : Saturate((long)old - amount);
        Apply(item, old, balance);
    }

    public int GetBalance(string itemId)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (IsInitialized && !_items.ContainsKey(itemId))
        {
            return 0;
        }

        return _balances.GetValueOrDefault(itemId);
    }

    public bool CanAfford(string itemId)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_items.TryGetValue(itemId, out var item) || item is not StoreGood { Price: { } price })
        {
            return false;
        }

        return GetBalance(price.CurrencyItemId) >= price.Amount;
    }

    public void Buy(string itemId)
    {
        if (GetItem(itemId) is not StoreGood good)
        {
            throw new ArgumentException($"'{itemId}' is a currency, not a good.", nameof(itemId));
        }

        if (good.Price is not { } price)
        {
            throw new InvalidOperationException($"'{itemId}' has no price and cannot be bought.");
        }

        var oldGood = GetBalance(itemId);
        if (good.Kind == GoodKind.Lifetime && oldGood > 0)
        {
            // Charging again for something that cannot be held twice would only lose the player money.
            return;
        }

        var currency = (StoreCurrency)GetItem(price.CurrencyItemId);
        var oldCurrency = GetBalance(currency.ItemId);
        if (oldCurrency < price.Amount)
        {
            throw new InsufficientFundsException(itemId);
        }

        var newCurrency = oldCurrency - price.Amount;
        var newGood = good.Kind == GoodKind.Lifetime ? 1 : Saturate((long)oldGood + 1);

        Save(currency.ItemId, newCurrency, itemId, newGood);
        _balances[currency.ItemId] = newCurrency;
        _balances[itemId] = newGood;

        if (newCurrency != oldCurrency)
        {
            CurrencyBalanceChanged?.Invoke(currency, newCurrency, newCurrency - oldCurrency);
        }

        if (newGood != oldGood)
        {
            GoodBalanceChanged?.Invoke(good, newGood, newGood - oldGood);
        }
    }

    public void GiveAllAndCharge(IReadOnlyList<string> goodIds, string currencyId, int amount)
    {
        ArgumentNullException.ThrowIfNull(goodIds);
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        if (GetItem(currencyId) is not StoreCurrency currency)
        {
            throw new ArgumentException($"'{currencyId}' is a good, not a currency.", nameof(currencyId));
        }

        var oldCurrency = GetBalance(currencyId);
        if (oldCurrency < amount)
        {
            throw new InsufficientFundsException(currencyId);
        }

        var changes = new List<(StoreGood Good, int Old, int New)>();
        foreach (var id in goodIds)
        {
            if (GetItem(id) is not StoreGood good)
            {
                throw new ArgumentException($"'{id}' is a currency, not a good.", nameof(goodIds));
            }

            var old = GetBalance(id);
            var balance = good.Kind == GoodKind.Lifetime ? 1 : Saturate((long)old + 1);
            if (balance != old && !changes.Exists(c => c.Good == good))
            {
                changes.Add((good, old, balance));
            }
        }

        var newCurrency = oldCurrency - amount;
        _database.Durable(() =>
        {
            foreach (var (good, _, balance) in changes)
            {
                Upsert(good.ItemId, balance);
            }

            Upsert(currencyId, newCurrency);
        });

        foreach (var (good, _, balance) in changes)
        {
            _balances[good.ItemId] = balance;
        }

        _balances[currencyId] = newCurrency;
        foreach (var (good, old, balance) in changes)
        {
            GoodBalanceChanged?.Invoke(good, balance, balance - old);
        }

        if (newCurrency != oldCurrency)
        {
            CurrencyBalanceChanged?.Invoke(currency, newCurrency, newCurrency - oldCurrency);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _upsert.Dispose();
    }

    private static int Saturate(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    private StoreItem GetItem(string itemId)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsInitialized)
        {
            throw new InvalidOperationException("The goods store is not initialised yet.");
        }

        return _items.TryGetValue(itemId, out var item)
            ? item
            : throw new ArgumentException($"No item '{itemId}' in the catalogue.", nameof(itemId));
    }

    private void Apply(StoreItem item, int old, int balance, bool deferred = false)
    {
        if (balance == old)
        {
            return;
        }

        if (deferred)
        {
            _database.Deferred(() => Upsert(item.ItemId, balance));
        }
        else
        {
            Save(item.ItemId, balance, null, 0);
        }
        _balances[item.ItemId] = balance;

        if (item is StoreGood good)
        {
            GoodBalanceChanged?.Invoke(good, balance, balance - old);
        }
        else
        {
            CurrencyBalanceChanged?.Invoke((StoreCurrency)item, balance, balance - old);
        }
    }

    private void Save(string itemId, int balance, string? secondItemId, int secondBalance)
    {
        _database.Durable(() =>
        {
            Upsert(itemId, balance);
            if (secondItemId is not null)
            {
                Upsert(secondItemId, secondBalance);
            }
        });
    }

    private void Upsert(string itemId, int balance)
    {
        _uncommitted[itemId] = balance;
        Write(itemId, balance);
    }

    private void Write(string itemId, int balance)
    {
        _upsertId.Value = itemId;
        _upsertBalance.Value = balance;
        _database.Write(_upsert);
    }

    void IProfileWriter.Committed() => _uncommitted.Clear();

    void IProfileWriter.Rewrite()
    {
        foreach (var (itemId, balance) in _uncommitted)
        {
            Write(itemId, balance);
        }
    }

    private void LoadSavedBalances()
    {
        var bad = new List<(object Id, object Balance)>();
        using (var command = _connection.CreateCommand())
        {
            command.CommandText = "SELECT item_id, balance FROM balances ORDER BY item_id;";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetValue(0) is string itemId && reader.GetValue(1) is long balance and >= 0)
                {
                    _balances[itemId] = Saturate(balance);
                }
                else
                {
                    bad.Add((reader.GetValue(0), reader.GetValue(1)));
                }
            }
        }
        if (bad.Count == 0)
        {
            return;
        }

        // The next change of the item would overwrite the only record of what was there: copy it where a person can look.
        _database.Durable(() =>
        {
            Execute("CREATE TABLE IF NOT EXISTS balances_unreadable(item_id, balance, found_at TEXT NOT NULL);");
            using var keep = _connection.CreateCommand();
            keep.CommandText = "INSERT INTO balances_unreadable SELECT $id, $balance, $at WHERE NOT EXISTS " +
                "(SELECT 1 FROM balances_unreadable WHERE item_id IS $id AND balance IS $balance);";
            var id = keep.Parameters.Add("$id", SqliteType.Blob);
            var value = keep.Parameters.Add("$balance", SqliteType.Blob);
            keep.Parameters.AddWithValue("$at", _database.Clock.GetLocalNow().ToString("s", System.Globalization.CultureInfo.InvariantCulture));
            foreach (var (itemId, balance) in bad)
            {
                id.Value = itemId;
                value.Value = balance;
                keep.ExecuteNonQuery();
            }
        });
        var list = string.Join(", ", bad.Select(b => $"{b.Id} = {Describe(b.Balance)}"));
        Report($"Some saved balances could not be read and count as 0: {list}. The values are kept in the saved game's table balances_unreadable.",
            $"Profile database {_database.FilePath}: balances that are not whole numbers of 0 or more count as 0 ({list}); kept them in balances_unreadable.");
    }

    private static string Describe(object value) => value switch
    {
        DBNull => "empty",
        string text => $"\"{text}\"",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "?",
    };

    private void Report(string notice, string warning)
    {
        _warn(warning);
        _database.Tell(notice);
    }

    private bool HasBalancesTable()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT 1 FROM sqlite_master WHERE type = 'table' AND name = 'balances'";
        return command.ExecuteScalar() is not null;
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
