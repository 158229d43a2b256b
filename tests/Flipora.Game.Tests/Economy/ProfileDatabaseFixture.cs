using Flipora.Engine.Storage;
using Flipora.Game.Upgrades;
using Flipora.Services.Store;
using Microsoft.Data.Sqlite;

namespace Flipora.Game.Tests.Economy;

/// <summary>A profile database in a fresh folder, with stores opened on it and a side connection to inspect it.</summary>
internal sealed class ProfileDatabaseFixture : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-store-").FullName;
    private readonly List<IDisposable> _opened = [];

    public ProfileDatabaseFixture()
    {
        Path = System.IO.Path.Combine(_folder, "profile.db");
    }

    public string Path { get; }

    /// <summary>A store on the file, initialised with the game's catalogue unless told otherwise.</summary>
    public LocalVirtualGoodsStore OpenStore(bool initialize = true)
    {
        var database = new ProfileDatabase(Path);
        _opened.Add(database);
        var store = new LocalVirtualGoodsStore(database);
        _opened.Insert(0, store);
        if (initialize)
        {
            store.Initialize(new PaymentAssets());
        }

        return store;
    }

    /// <summary>A connection of its own, as the preferences store or a later run would have.</summary>
    public SqliteConnection OpenSideConnection()
    {
        var connection = new SqliteConnection($"Data Source={Path};Pooling=False");
        _opened.Add(connection);
        connection.Open();
        return connection;
    }

    public void Execute(string sql)
    {
        using var connection = new SqliteConnection($"Data Source={Path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The balance saved in the file, or null when the item has no row.</summary>
    public long? SavedBalance(string itemId)
    {
        using var connection = new SqliteConnection($"Data Source={Path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT balance FROM balances WHERE item_id = $id";
        command.Parameters.AddWithValue("$id", itemId);
        return command.ExecuteScalar() is long balance ? balance : null;
    }

    public void Dispose()
    {
        foreach (var item in _opened)
        {
            item.Dispose();
        }

        Directory.Delete(_folder, recursive: true);
    }
}
