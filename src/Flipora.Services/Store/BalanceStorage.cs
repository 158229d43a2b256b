using Flipora.Engine.Storage;
using Flipora.Game.Economy;
using Microsoft.Data.Sqlite;

namespace Flipora.Services.Store;

/// <summary>
/// The balances, held in memory and kept in the profile database's table <c>balances</c>. Each change is written as the amount
/// it adds to what the file holds, within the balance's bounds (a charge never takes it below 0, a lifetime good is held once),
/// so no write puts back a value read earlier: a change the file does not allow stops the run's saving instead (see
/// <see cref="ProfileDatabase.StopReason"/>). A write the disk refuses is kept and written again by the database's retry, so
/// what the player saw happen is not lost. Saved values that are not balances are copied aside on loading, never overwritten unseen.
/// </summary>
internal sealed class BalanceStorage : IProfileWriter, IDisposable
{
    private const string Held = "MIN(CASE WHEN typeof(balance) = 'integer' AND balance >= 0 THEN MIN(balance, 2147483647) ELSE 0 END, $max)";

    private const string Changed = "a saved balance was changed by another program while this game ran";

    // Item to the change (and the balance's upper bound) of every write since the last commit, written again when the disk refused them.
    private readonly Dictionary<string, (long Delta, int Max)> _uncommitted = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _balances = new(StringComparer.Ordinal);
    private readonly ProfileDatabase _database;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _change;
    private readonly SqliteParameter _changeId;
    private readonly SqliteParameter _changeDelta;
    private readonly SqliteParameter _changeMax;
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

        // A saved value is read as the store reads it on loading: one that is no balance counts as 0 (and was kept aside), and
        // none is more than its bound. The change is added to the saved balance, and only when the result stays within its bounds: a price is charged only
        // from a balance that holds it, and a good held once is not given twice. A missing row is a balance of 0; an existing one always goes to the update, whose bound decides.
        _change = _connection.CreateCommand();
        _change.CommandText =
            "INSERT INTO balances(item_id, balance) SELECT $id, $delta WHERE $delta BETWEEN 0 AND $max " +
            "OR EXISTS (SELECT 1 FROM balances WHERE item_id = $id) " +
            "ON CONFLICT(item_id) DO UPDATE SET balance = " + Held + " + excluded.balance " +
            "WHERE " + Held + " + excluded.balance BETWEEN 0 AND $max;";
        _changeId = _change.Parameters.Add("$id", SqliteType.Text);
        _changeDelta = _change.Parameters.Add("$delta", SqliteType.Integer);
        _changeMax = _change.Parameters.Add("$max", SqliteType.Integer);
        _change.Prepare();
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
    public void Store(StoreItem item, int balance)
    {
        _database.Durable(() => Change(item, balance));
        _balances[item.ItemId] = balance;
    }

    /// <summary>Saves a coin credited in play with the database's short batch: picking coins up must not wait for the disk.</summary>
    public void StoreInBatch(StoreItem item, int balance)
    {
        _database.Deferred(() => Change(item, balance));
        _balances[item.ItemId] = balance;
    }

    /// <summary>Saves two balances in one transaction (a price and what it bought), so neither is ever kept without the other.</summary>
    public void Store(StoreItem first, int firstBalance, StoreItem second, int secondBalance)
    {
        _database.Durable(() =>
        {
            Change(first, firstBalance);
            Change(second, secondBalance);
        });
        _balances[first.ItemId] = firstBalance;
        _balances[second.ItemId] = secondBalance;
    }

    /// <summary>Saves goods and the currency that paid for them in one transaction.</summary>
    public void Store(IReadOnlyList<(StoreGood Good, int Old, int New)> goods, StoreItem currency, int currencyBalance)
    {
        _database.Durable(() =>
        {
            foreach (var (good, _, balance) in goods)
            {
                Change(good, balance);
            }

            Change(currency, currencyBalance);
        });

        foreach (var (good, _, balance) in goods)
        {
            _balances[good.ItemId] = balance;
        }

        _balances[currency.ItemId] = currencyBalance;
    }

    /// <summary>Clamps a computed balance into what a balance can be: 0 up to the largest int.</summary>
    public static int Saturate(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    public void Dispose() => _change.Dispose();

    void IProfileWriter.Committed() => _uncommitted.Clear();

    void IProfileWriter.Rewrite()
    {
        foreach (var (itemId, (delta, max)) in _uncommitted)
        {
            Write(itemId, delta, max);
        }
    }

    /// <summary>Writes the step from the balance held to <paramref name="balance"/> as a change of the saved one.</summary>
    private void Change(StoreItem item, int balance)
    {
        var delta = (long)balance - _balances.GetValueOrDefault(item.ItemId);
        if (delta == 0)
        {
            return;
        }
        var max = item is StoreGood { Kind: GoodKind.Lifetime } ? 1 : int.MaxValue;
        var held = _uncommitted.GetValueOrDefault(item.ItemId);
        _uncommitted[item.ItemId] = (held.Delta + delta, max);
        Write(item.ItemId, delta, max);
    }

    private void Write(string itemId, long delta, int max)
    {
        _changeId.Value = itemId;
        _changeDelta.Value = delta;
        _changeMax.Value = max;
        _database.Write(_change, Changed);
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
