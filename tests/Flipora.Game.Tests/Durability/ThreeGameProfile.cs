using Flipora.Engine.Storage;
using Flipora.Game.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Flipora.Game.Tests.Durability;

/// <summary>
/// A profile of three games played by the real game: the first leaves a backup, the two after it (within the minute) only
/// their numbered transactions, so restoring it needs the backup and the newer transactions both.
/// </summary>
public sealed class ThreeGameProfile : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("flipora-three-").FullName;
    private int _copies;

    public ThreeGameProfile()
    {
        Folder = Directory.CreateDirectory(Path.Combine(_root, "profile")).FullName;
        foreach (var script in new[] { "first-run.txt", "second-run.txt", "second-run.txt" })
        {
            var run = Play(Folder, script);
            if (run.Exit != 0)
            {
                throw new InvalidOperationException($"{script}: exit {run.Exit}: {run.Errors}");
            }
        }
        Saved = Balances(Path.Combine(Folder, ProfileDatabase.FileName));
        Backup = Directory.GetFiles(Folder, ProfileDatabase.FileName + ".backup-*").Single();
        BackedUp = Balances(Backup);
    }

    /// <summary>The folder the three games were played in; tests damage copies of it.</summary>
    public string Folder { get; }

    /// <summary>The balances saved at the end of the third game.</summary>
    public IReadOnlyDictionary<string, long> Saved { get; }

    /// <summary>The one backup, written when the first game ended, and its balances.</summary>
    public string Backup { get; }

    public IReadOnlyDictionary<string, long> BackedUp { get; }

    /// <summary>A fresh copy of the played folder.</summary>
    public string Copy()
    {
        var to = Directory.CreateDirectory(Path.Combine(_root, $"copy{Interlocked.Increment(ref _copies)}")).FullName;
        foreach (var file in Directory.GetFiles(Folder))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
        return to;
    }

    public static (int Exit, string Output, string Errors) Play(string folder, string script) => DurabilityRun.Play(folder, script);

    /// <summary>Every balance in the file, read as a reader of the file sees it.</summary>
    public static Dictionary<string, long> Balances(string file)
    {
        using var connection = new SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        connection.Open();
        return Balances(connection);
    }

    public static Dictionary<string, long> Balances(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT item_id, balance FROM balances";
        using var reader = command.ExecuteReader();
        var balances = new Dictionary<string, long>();
        while (reader.Read())
        {
            balances[reader.GetString(0)] = reader.GetInt64(1);
        }
        return balances;
    }

    /// <summary>The first page of the table or index (its root), counted from 1.</summary>
    public long RootPage(string name)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Folder, ProfileDatabase.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = $name";
        command.Parameters.AddWithValue("$name", name);
        return (long)command.ExecuteScalar()!;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
