using Flipora.Engine.Storage;
using Flipora.Game.Economy;
using Microsoft.Data.Sqlite;

namespace Flipora.Services.Store;

/// <summary>
/// The balances, held in memory and kept in the profile database's table <c>balances</c>. A write the disk refuses is kept and
/// written again by the database's retry, so what the player saw happen is not lost. Saved values that are not balances are
/// copied aside on loading, never overwritten unseen.
/// </summary>
internal sealed class BalanceStorage : IProfileWriter, IDisposable
{
    // Item to balance of every write since the last commit, written again when the disk refused them.
    private readonly Dictionary<string, int> _uncommitted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _balances = new(StringComparer.Ordinal);
    private readonly ProfileDatabase _database;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertId;
    private readonly SqliteParameter _upsertBalance;
    private readonly Action<string> _warn;

    /// <summary>Reads the saved balances (creating the table when needed) and joins the database's transactions.</summary>
    public BalanceStorage(ProfileDatabase database, Action<string> warn)
    {
        _database = database;
        _connection = database.Connection;
        _warn = warn;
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

    /// <summary>Every balance held by item id, including saved ones the catalogue does not know (until it is applied).</summary>
    public IReadOnlyDictionary<string, int> Balances => _balances;

    public int Get(string itemId) => _balances.GetValueOrDefault(itemId);

    /// <summary>
    /// Rows of items the catalogue no longer has stay in the file but are not served; a lifetime good is held once at most.
    /// </summary>
    public void Serve(StoreCatalogue catalogue)
    {
        foreach (var savedId in _balances.Keys.ToList())
        {
            if (!catalogue.TryGet(savedId, out var item))
            {
                _balances.Remove(savedId);
            }
            else if (item is StoreGood { Kind: GoodKind.Lifetime } && _balances[savedId] > 1)
            {
                _balances[savedId] = 1;
            }
        }
    }

    /// <summary>Saves one balance in its own transaction, on disk when this returns.</summary>
    public void Store(string itemId, int balance)
    {
        _database.Durable(() => Upsert(itemId, balance));
        _balances[itemId] = balance;
    }

    /// <summary>Saves a coin credited in play with the database's short batch: picking coins up must not wait for the disk.</summary>
    public void StoreInBatch(string itemId, int balance)
    {
        _database.Deferred(() => Upsert(itemId, balance));
        _balances[itemId] = balance;
    }

    /// <summary>Saves two balances in one transaction (a price and what it bought), so neither is ever kept without the other.</summary>
    public void Store(string firstId, int firstBalance, string secondId, int secondBalance)
    {
        _database.Durable(() =>
        {
            Upsert(firstId, firstBalance);
            Upsert(secondId, secondBalance);
        });
        _balances[firstId] = firstBalance;
        _balances[secondId] = secondBalance;
    }

    /// <summary>Saves goods and the currency that paid for them in one transaction.</summary>
    public void Store(IReadOnlyList<(StoreGood Good, int Old, int New)> goods, string currencyId, int currencyBalance)
    {
        _database.Durable(() =>
        {
            foreach (var (good, _, balance) in goods)
            {
                Upsert(good.ItemId, balance);
            }

            Upsert(currencyId, currencyBalance);
        });

        foreach (var (good, _, balance) in goods)
        {
            _balances[good.ItemId] = balance;
        }

        _balances[currencyId] = currencyBalance;
    }

    /// <summary>Clamps a computed balance into what a balance can be: 0 up to the largest int.</summary>
    public static int Saturate(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    public void Dispose() => _upsert.Dispose();

    void IProfileWriter.Committed() => _uncommitted.Clear();

    void IProfileWriter.Rewrite()
    {
        foreach (var (itemId, balance) in _uncommitted)
        {
            Write(itemId, balance);
        }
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
