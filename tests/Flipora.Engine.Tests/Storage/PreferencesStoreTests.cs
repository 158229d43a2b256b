/*
 * Checks that PreferencesStore keeps string values under their keys in the prefs table of the
 * profile's SQLite file. Typically a test writes through one store, disposes it and opens a second
 * on the same temporary folder, so what it reads has come back from disk. Some tests also reach
 * the file through a SqliteConnection of their own, to spoil the table or to see what another
 * reader sees. Warnings collect in _warnings, which has to stay empty where the tests expect no
 * trouble.
 */
using Flipora.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempDirectory _temp = new();
    private readonly List<string> _warnings = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// The temp folder is passed as the data folder override, which is used as it is, so the
    /// database file lies directly in it and tests can find it by name.
    /// </summary>
    private PreferencesStore OpenStore() => PreferencesStore.Open(new DataPaths(_temp.Path), _warnings.Add);

    [Fact]
    public void A_prefs_table_of_another_shape_is_kept_aside_and_a_fresh_one_works()
    {
        using (var store = OpenStore())
        {
            store.Set("kept", "1");
        }
        // Pooling is off because a pooled connection would keep the file open after Dispose and
        // could get in the way of the next store.
        using (var raw = new SqliteConnection($"Data Source={Path.Combine(_temp.Path, ProfileDatabase.FileName)};Pooling=False"))
        {
            raw.Open();
            using var command = raw.CreateCommand();
            command.CommandText = "DROP TABLE prefs; CREATE TABLE prefs(x INTEGER); INSERT INTO prefs VALUES (7);";
            command.ExecuteNonQuery();
        }

        using (var store = OpenStore())
        {
            store.Set("GameState", "{}");
            Assert.Equal("{}", store.Get("GameState"));
            using var count = store.Database.Connection.CreateCommand();
            // The old table has to live on under a name that starts with prefs_damaged_.
            // ExecuteScalar gives null when no name matches. An underscore in LIKE matches any one
            // character, so the pattern is slightly wider than it looks.
            count.CommandText = "SELECT name FROM sqlite_master WHERE name LIKE 'prefs_damaged_%'";
            Assert.NotNull(count.ExecuteScalar());
        }
        Assert.Contains(_warnings, w => w.Contains("prefs table had the columns (x)"));
    }

    [Fact]
    public void Set_overwrite_and_delete_survive_a_reopen()
    {
        using (var store = OpenStore())
        {
            store.Set("GameState", "{\"BestScore\":0}");
            store.Set("volume", "0.5");
            store.Set("doomed", "x");
            store.Set("volume", "0.8");
            Assert.True(store.Delete("doomed"));
            // Delete reports whether there was something to remove, so an unknown key gives false
            // and no exception.
            Assert.False(store.Delete("never-set"));
        }

        using (var store = OpenStore())
        {
            Assert.Equal("{\"BestScore\":0}", store.Get("GameState"));
            Assert.Equal("0.8", store.Get("volume"));
            Assert.Null(store.Get("doomed"));
            Assert.False(store.Exists("doomed"));
            Assert.True(store.Exists("volume"));
            Assert.Equal("fallback", store.Get("doomed", "fallback"));
            Assert.Equal("0.8", store.Get("volume", "fallback"));
            // Compares the whole contents, so a leftover row for doomed or a second one for volume
            // would fail.
            Assert.Equal(
                new[] { KeyValuePair.Create("GameState", "{\"BestScore\":0}"), KeyValuePair.Create("volume", "0.8") },
                store.All());
        }
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Values that storage could easily change: the empty string must not come back as null, text
    /// must go on past the nul character, and e followed by U+0301 must not be merged into one
    /// letter. The large value repeats 18 UTF-16 units 300,000 times, 5.4 million in all.
    /// </summary>
    public static TheoryData<string, string> Values => new()
    {
        { "empty", "" },
        { "unicode key ✓ 日本", "Žltý čaj, 日本語, emoji 🎱🪙, combining e\u0301, RTL שלום" },
        { "quotes", "{\"a\":\"it's \\\"quoted\\\"\",\n\t\"b\":null}" },
        { "embedded nul", "before\0after" },
        { "large", string.Concat(Enumerable.Repeat("0123456789abcdef🎱", 300_000)) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_come_back_exactly_after_a_reopen(string key, string value)
    {
        using (var store = OpenStore())
        {
            store.Set(key, value);
        }

        using (var store = OpenStore())
        {
            Assert.Equal(value, store.Get(key));
        }
    }

    [Fact]
    public void A_write_is_committed_at_once_and_visible_to_another_reader()
    {
        using var store = OpenStore();
        store.Set("GameState", "first");
        store.Set("GameState", "second");

        // Another process (the state dump) reads while the game still holds the database open.
        using var reader = new SqliteConnection($"Data Source={store.Database.FilePath};Mode=ReadOnly;Pooling=False");
        reader.Open();
        using var command = reader.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = 'GameState'";
        // The reader sees committed rows only, so a write still held in an open transaction would
        // give it null or the older value.
        Assert.Equal("second", command.ExecuteScalar());
    }

    [Fact]
    public void Shares_the_profile_database_with_other_tables()
    {
        var path = _temp.File(ProfileDatabase.FileName);
        using (var database = new ProfileDatabase(path, _warnings.Add))
        {
            using (var prefs = new PreferencesStore(database))
            {
                prefs.Set("GameState", "{}");
            }

            // The store did not own the database, so its connection is still there for the goods store.
            using var command = database.Connection.CreateCommand();
            command.CommandText =
                "CREATE TABLE balances(item_id TEXT PRIMARY KEY, balance INTEGER NOT NULL);" +
                "INSERT INTO balances VALUES('soft_currency', 250);";
            command.ExecuteNonQuery();
        }

        using var reopened = new ProfileDatabase(path, _warnings.Add);
        using var store = new PreferencesStore(reopened);
        using var balance = reopened.Connection.CreateCommand();
        balance.CommandText = "SELECT balance FROM balances WHERE item_id = 'soft_currency'";
        // SQLite integers come back as a boxed long, so the expected value has to be 250L; an int
        // would not be equal.
        Assert.Equal(250L, balance.ExecuteScalar());
        Assert.Equal("{}", store.Get("GameState"));
        Assert.Empty(_warnings);
    }
}
