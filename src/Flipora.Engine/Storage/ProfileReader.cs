using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Flipora.Engine.Storage;

/// <summary>
/// Opens a profile database only to read it, for commands that report on a profile: nothing is created, moved or changed,
/// whether the file is healthy, damaged, read-only or played by a running game.
/// </summary>
public static class ProfileReader
{
    /// <summary>
    /// A read-only connection to the file, checked; null when there is no file. A file the system will not let SQLite
    /// open read-only in place (a read-only folder without the shared-memory file of its journal) is read from a copy
    /// in a temporary folder, which the connection's owner deletes with <see cref="Release"/>.
    /// </summary>
    /// <exception cref="ProfileUnreadableException">The file is damaged or cannot be read.</exception>
    public static SqliteConnection? Open(string filePath)
    {
        if (Directory.Exists(filePath))
        {
            throw new ProfileUnreadableException(filePath, "a folder stands where the file should be");
        }

        if (!File.Exists(filePath))
        {
            return null;
        }

        if (new FileInfo(filePath).Length == 0)
        {
            throw new ProfileUnreadableException(filePath, "the file is empty");
        }

        // A file with a journal is read from a copy: a reader in place marks its place in the shared-memory file (a game's in
        // play, or one a killed game or a full disk left, perhaps damaged) or creates it.
        if (File.Exists(filePath + "-wal"))
        {
            return OpenCopy(filePath);
        }

        try
        {
            return OpenChecked(filePath, filePath);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is raw.SQLITE_CANTOPEN or raw.SQLITE_READONLY or raw.SQLITE_PERM)
        {
            return OpenCopy(filePath);
        }
        catch (SqliteException e)
        {
            throw Unreadable(filePath, e);
        }
    }

    /// <summary>Closes the connection and deletes the copy it may have read.</summary>
    public static void Release(SqliteConnection connection)
    {
        var copy = connection.DataSource;
        connection.Dispose();
        var folder = Path.GetDirectoryName(copy);
        if (folder is not null && Path.GetFileName(folder).StartsWith(CopyPrefix, StringComparison.Ordinal))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private const string CopyPrefix = "flipora-read-";

    private const int CopyTries = 5;

    private static SqliteConnection OpenCopy(string filePath)
    {
        var folder = Directory.CreateTempSubdirectory(CopyPrefix).FullName;
        try
        {
            var copy = Path.Combine(folder, Path.GetFileName(filePath));
            // A game in play may commit, or fold its journal into the file, while they are copied: a copy is taken as whole only
            // when neither changed meanwhile. The shared-memory file is not copied: SQLite rebuilds it from the journal.
            for (var tries = 1; ; tries++)
            {
                var before = Stamp(filePath);
                File.Copy(filePath, copy, overwrite: true);
                File.Delete(copy + "-wal");
                if (File.Exists(filePath + "-wal"))
                {
                    File.Copy(filePath + "-wal", copy + "-wal");
                }
                if (Stamp(filePath) == before || tries == CopyTries)
                {
                    break;
                }
                Thread.Sleep(20);
            }

            return OpenChecked(copy, filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Directory.Delete(folder, recursive: true);
            throw e is SqliteException sqlite ? Unreadable(filePath, sqlite) : new ProfileUnreadableException(filePath, e.Message);
        }
    }

    private static (long, DateTime, long, DateTime) Stamp(string filePath)
    {
        var file = new FileInfo(filePath);
        var journal = new FileInfo(filePath + "-wal");
        return (file.Length, file.LastWriteTimeUtc, journal.Exists ? journal.Length : -1, journal.Exists ? journal.LastWriteTimeUtc : default);
    }

    private static SqliteConnection OpenChecked(string path, string shownAs)
    {
        // Without a journal beside it no game is writing the file: reading it as immutable creates no journal files.
        var source = File.Exists(path + "-wal") ? path : new Uri(path).AbsoluteUri + "?immutable=1";
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
            DefaultTimeout = 2,
        }.ToString());
        try
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check(5)";
            var lines = new List<string>();
            using (var reader = command.ExecuteReader())
            {
                while (reader.Read())
                {
                    lines.Add(reader.GetString(0));
                }
            }
            if (lines is not ["ok"])
            {
                throw new ProfileUnreadableException(shownAs, "the file is damaged (integrity check: " + string.Join("; ", lines) + ")");
            }

            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static ProfileUnreadableException Unreadable(string filePath, SqliteException e) =>
        new(filePath, e.SqliteErrorCode is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT
            ? "the file is damaged: " + e.Message.TrimEnd('.')
            : e.Message.TrimEnd('.'));
}
