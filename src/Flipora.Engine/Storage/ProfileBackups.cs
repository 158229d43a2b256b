using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Storage;

/// <summary>
/// The good copies of the profile kept beside it (<c>profile.db.backup-yyyyMMdd-HHmmss</c>, dated in UTC): written with SQLite's
/// online backup, checked before they take their name, and the newest three that still pass the check kept.
/// </summary>
internal sealed partial class ProfileBackups
{
    public const int Kept = 3;

    /// <summary>A game ends every minute or so; a copy more often than this would only wear the disk.</summary>
    public static readonly TimeSpan MinInterval = TimeSpan.FromMinutes(1);

    private const string StampFormat = "yyyyMMdd-HHmmss";

    private readonly string _profilePath;
    private readonly TimeProvider _clock;
    private readonly CommitKillHook? _kill;

    public ProfileBackups(string profilePath, TimeProvider clock, CommitKillHook? kill)
    {
        _profilePath = profilePath;
        _clock = clock;
        _kill = kill;
    }

    /// <summary>One kept copy: its file, the number of the last transaction it holds, and when it was taken.</summary>
    public readonly record struct Backup(string Path, long Sequence, DateTimeOffset Taken);

    /// <summary>The newest copy that opens and passes the integrity check; null when none does.</summary>
    public Backup? NewestGood()
    {
        foreach (var (path, taken) in Files())
        {
            if (Check(path) is { } sequence)
            {
                return new Backup(path, sequence, taken);
            }
        }
        return null;
    }

    /// <summary>
    /// Writes a copy of <paramref name="source"/> (whose transactions are all committed) unless the last one is less than
    /// <see cref="MinInterval"/> old, and drops the copies beyond the newest three good ones. Returns the number of the oldest
    /// transaction every kept copy holds, so the change log can forget what comes before it; null when nothing was written.
    /// </summary>
    public long? Write(SqliteConnection source)
    {
        var now = _clock.GetUtcNow();
        var files = Files();
        if (files.Count > 0 && now - files[0].Taken < MinInterval && files[0].Taken <= now)
        {
            return null;
        }

        var temporary = _profilePath + ".backup-new";
        DeleteWithCompanions(temporary);
        using (var copy = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temporary, Pooling = false }.ToString()))
        {
            copy.Open();
            source.BackupDatabase(copy);
            // A copy of a WAL database is one too; a copy that stands alone must carry everything in its one file.
            ProfileSql.Execute(copy, "PRAGMA journal_mode=DELETE");
            if (Check(copy) is null)
            {
                copy.Dispose();
                DeleteWithCompanions(temporary);
                return null;
            }
        }
        var name = $"{_profilePath}.backup-{now.UtcDateTime.ToString(StampFormat, CultureInfo.InvariantCulture)}";
        _kill?.Step();
        File.Move(temporary, name, overwrite: true);

        long? oldest = null;
        var good = 0;
        foreach (var (path, _) in Files())
        {
            if (good < Kept && Check(path) is { } sequence)
            {
                good++;
                oldest = Math.Min(oldest ?? sequence, sequence);
            }
            else
            {
                DeleteWithCompanions(path);
            }
        }
        return oldest;
    }

    /// <summary>The copies beside the profile, newest first.</summary>
    private List<(string Path, DateTimeOffset Taken)> Files()
    {
        var folder = Path.GetDirectoryName(_profilePath)!;
        var prefix = Path.GetFileName(_profilePath) + ".backup-";
        var files = new List<(string, DateTimeOffset)>();
        foreach (var path in Directory.EnumerateFiles(folder, prefix + "*"))
        {
            var stamp = Path.GetFileName(path)[prefix.Length..];
            if (Stamp().IsMatch(stamp) && DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var taken))
            {
                files.Add((path, new DateTimeOffset(taken, TimeSpan.Zero)));
            }
        }
        files.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        return files;
    }

    /// <summary>The copy's last transaction number when it opens and passes the full integrity check; null otherwise.</summary>
    private static long? Check(string path)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(path).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            return Check(connection);
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static long? Check(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check(1)";
        return command.ExecuteScalar() as string == "ok" ? ProfileChangeLog.Sequence(connection) ?? 0 : null;
    }

    private static void DeleteWithCompanions(string path)
    {
        foreach (var suffix in new[] { "", "-journal", "-wal", "-shm" })
        {
            File.Delete(path + suffix);
        }
    }

    [GeneratedRegex(@"^\d{8}-\d{6}$")]
    private static partial Regex Stamp();
}
