using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Flipora.Engine.Storage;

/// <summary>
/// Replaces a damaged profile so that a crash at any point leaves either the damaged original in place or the finished copy:
/// the copy is built beside it (<c>profile.db.repair</c>), from the newest good backup and the whole transactions of the
/// original that are newer, or else from every row of the original that still reads; it is committed with a marker naming where
/// the original is kept; the original's journal files are moved there, the original copied there, and only then the copy takes
/// the profile's name in one rename. A start that finds a copy with its marker finishes the swap; one without starts again.
/// </summary>
internal sealed class ProfileRepair
{
    /// <summary>The table of the committed copy that says where the original went and what the player is told.</summary>
    public const string MarkerTable = "profile_repair";

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    private readonly string _profilePath;
    private readonly TimeProvider _clock;
    private readonly CommitKillHook? _kill;

    public ProfileRepair(string profilePath, TimeProvider clock, CommitKillHook? kill)
    {
        _profilePath = profilePath;
        _clock = clock;
        _kill = kill;
    }

    private string CopyPath => _profilePath + ".repair";

    /// <summary>What the repair found: where the original is kept, what the player and the log are told, and whether anything came back.</summary>
    public readonly record struct Outcome(string MovedTo, string Notice, string Warning, bool Restored);

    /// <summary>Finishes a repair a crash cut short after its copy was committed, or throws away a copy that was not.</summary>
    public void ResumeIfUnfinished()
    {
        if (!File.Exists(CopyPath))
        {
            DeleteCopy();
            return;
        }
        if (ReadMarker(CopyPath) is { } marker)
        {
            Swap(marker.MovedTo);
        }
        else
        {
            DeleteCopy();
        }
    }

    /// <summary>Builds the copy of the damaged profile and swaps it in; IO errors leave the original where it is.</summary>
    public Outcome Repair(string problem, ProfileBackups backups)
    {
        var movedTo = AsideName();
        DeleteCopy();
        Outcome outcome;
        using (var copy = OpenCopy())
        {
            outcome = backups.NewestGood() is { } backup
                ? FromBackup(copy, backup, problem, movedTo)
                : FromRows(copy, problem, movedTo);
        }
        Swap(movedTo);
        return outcome;
    }

    /// <summary>Reads the marker of a swapped-in copy: what the player is still to be told.</summary>
    public static Outcome? ReadMarker(SqliteConnection connection)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT moved_to, notice, warning, restored FROM {MarkerTable}";
            using var reader = command.ExecuteReader();
            return reader.Read() ? new Outcome(reader.GetString(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3) != 0) : null;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private static Outcome? ReadMarker(string path)
    {
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            connection.Open();
            return ReadMarker(connection);
        }
        catch (SqliteException)
        {
            // A copy whose commit did not finish cannot even be read without rolling back: it is not done.
            return null;
        }
    }

    private Outcome FromBackup(SqliteConnection copy, ProfileBackups.Backup backup, string problem, string movedTo)
    {
        // The backup is taken whole, page for page, then the original's newer transactions go on top in one transaction.
        using (var source = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(backup.Path).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString()))
        {
            source.Open();
            source.BackupDatabase(copy);
        }
        ProfileSql.Execute(copy, "PRAGMA journal_mode=DELETE");

        ProfileChangeLog.Replayed replayed;
        using var transaction = copy.BeginTransaction();
        // The replayed transactions are logged in the copy as they were in the original, for a restore after the next damage.
        ProfileChangeLog.Install(copy);
        using (var damaged = OpenDamaged(_profilePath))
        {
            replayed = damaged is null
                ? new ProfileChangeLog.Replayed(0, null)
                : Replay(damaged, copy, backup.Sequence);
        }
        if (replayed.LastKnown is null)
        {
            replayed = ReplayThroughBackupSchema(backup, copy);
        }
        var taken = backup.Taken.ToLocalTime().ToString("d MMMM yyyy, HH:mm", CultureInfo.InvariantCulture);
        var after = replayed.Transactions switch
        {
            0 => "",
            1 => ", and 1 later save was recovered from the damaged file",
            var n => $", and {n} later saves were recovered from the damaged file",
        };
        var lost = replayed.LastKnown is not { } last
            ? "; anything saved after that could not be read"
            : last > backup.Sequence + replayed.Transactions
                ? $"; {last - backup.Sequence - replayed.Transactions} later saves could not be read and are lost"
                : "";
        var notice = $"Your saved game was damaged. It was restored from the copy kept on {taken}{after}{lost}. The damaged file is kept as {movedTo}";
        var warning = $"Profile database {_profilePath} is damaged ({problem}); restored it from {backup.Path} (transaction {backup.Sequence}) " +
            $"and {replayed.Transactions} newer transactions of it{(replayed.LastKnown is { } known ? $" (it had {known})" : "")}; it is kept as {movedTo}.";
        var outcome = new Outcome(movedTo, notice, warning, Restored: true);
        WriteMarker(copy, outcome);
        transaction.Commit();
        return outcome;
    }

    /// <summary>
    /// Reads the damaged file's log through the backup's first page when its own does not read: the schema fits on that page,
    /// and tables keep their pages, so the backup's schema finds the log where it was. What it reads still has to be a run of
    /// whole transactions after the backup's, so a page that is not what it seems yields nothing.
    /// </summary>
    private ProfileChangeLog.Replayed ReplayThroughBackupSchema(ProfileBackups.Backup backup, SqliteConnection copy)
    {
        var nothing = new ProfileChangeLog.Replayed(0, null);
        var backupHead = new byte[100];
        using (var file = File.OpenRead(backup.Path))
        {
            file.ReadExactly(backupHead);
        }
        var pageSize = backupHead[16] << 8 | backupHead[17];
        pageSize = pageSize == 1 ? 65536 : pageSize;
        var damaged = File.ReadAllBytes(_profilePath);
        if (pageSize < 512 || damaged.Length <= pageSize)
        {
            return nothing;
        }
        using (var file = File.OpenRead(backup.Path))
        {
            file.ReadExactly(damaged, 0, pageSize);
        }
        // The backup's page count is not this file's: a change counter that does not match makes SQLite take the file's size.
        damaged[95] = (byte)(damaged[27] + 1);

        var reading = _profilePath + ".repair-read";
        try
        {
            File.WriteAllBytes(reading, damaged);
            using var connection = OpenDamaged(reading);
            return connection is null ? nothing : Replay(connection, copy, backup.Sequence);
        }
        finally
        {
            foreach (var suffix in new[] { "", "-journal", "-wal", "-shm" })
            {
                File.Delete(reading + suffix);
            }
        }
    }

    private static ProfileChangeLog.Replayed Replay(SqliteConnection damaged, SqliteConnection copy, long after)
    {
        try
        {
            return ProfileChangeLog.Replay(damaged, copy, after);
        }
        catch (SqliteException)
        {
            return new ProfileChangeLog.Replayed(0, null);
        }
    }

    private Outcome FromRows(SqliteConnection copy, string problem, string movedTo)
    {
        Outcome outcome = default;
        void Mark(ProfileSalvage.Result salvage)
        {
            var notice = salvage.RowsRestored == 0
                ? $"Your saved game was damaged and nothing in it could be read, so a new one has been started. The damaged file is kept as {movedTo}"
                : $"Your saved game was damaged. {salvage.RowsRestored} saved entries were restored{(salvage.RowsLost ? "; some could not be read" : "")}. " +
                  $"The damaged file is kept as {movedTo}";
            var warning = $"Profile database {_profilePath} is damaged ({problem}); moved it to {movedTo} and started a fresh one with the " +
                $"{salvage.RowsRestored} rows that could be read{(salvage.RowsLost ? "; the others are lost" : "")}.";
            outcome = new Outcome(movedTo, notice, warning, salvage.RowsRestored > 0);
            WriteMarker(copy, outcome);
        }

        try
        {
            ProfileSalvage.Copy(_profilePath, copy, Mark);
        }
        catch (SqliteException)
        {
            // The copy is one transaction: a failure leaves it empty, and it is marked as such.
            using var transaction = copy.BeginTransaction();
            Mark(new ProfileSalvage.Result(0, RowsLost: true));
            transaction.Commit();
        }
        return outcome;
    }

    private static void WriteMarker(SqliteConnection copy, Outcome outcome)
    {
        using var command = copy.CreateCommand();
        command.CommandText = $"CREATE TABLE {MarkerTable}(moved_to TEXT NOT NULL, notice TEXT NOT NULL, warning TEXT NOT NULL, restored INTEGER NOT NULL);" +
            $"INSERT INTO {MarkerTable} VALUES($moved, $notice, $warning, $restored)";
        command.Parameters.AddWithValue("$moved", outcome.MovedTo);
        command.Parameters.AddWithValue("$notice", outcome.Notice);
        command.Parameters.AddWithValue("$warning", outcome.Warning);
        command.Parameters.AddWithValue("$restored", outcome.Restored ? 1 : 0);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Moves the original's journal files beside where it is kept, keeps a synced copy of it there, then renames the finished
    /// copy over it. Each step may be done twice: a resumed swap repeats what a crash left in doubt.
    /// </summary>
    private void Swap(string movedTo)
    {
        foreach (var suffix in Companions)
        {
            if (File.Exists(_profilePath + suffix))
            {
                _kill?.Step();
                File.Move(_profilePath + suffix, movedTo + suffix, overwrite: true);
            }
        }
        if (File.Exists(_profilePath))
        {
            using var from = new FileStream(_profilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var to = new FileStream(movedTo, FileMode.Create, FileAccess.Write);
            from.CopyTo(to);
            to.Flush(flushToDisk: true);
        }
        _kill?.Step();
        File.Move(CopyPath, _profilePath, overwrite: true);
    }

    private SqliteConnection OpenCopy()
    {
        var copy = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = CopyPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        copy.Open();
        // A rollback journal that is gone after each commit: the copy is one file whenever it is complete.
        ProfileSql.Execute(copy, "PRAGMA journal_mode=DELETE");
        ProfileSql.Execute(copy, "PRAGMA synchronous=FULL");
        _kill?.Attach(copy);
        return copy;
    }

    /// <summary>A damaged file with its journal, read-only; null when it does not open at all.</summary>
    private static SqliteConnection? OpenDamaged(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            ProfileSalvage.ReadPastTruncation(connection);
            return connection;
        }
        catch (SqliteException)
        {
            connection.Dispose();
            return null;
        }
    }

    private void DeleteCopy()
    {
        foreach (var suffix in new[] { "", "-journal", "-wal", "-shm" })
        {
            File.Delete(CopyPath + suffix);
            File.Delete(CopyPath + "-read" + suffix);
        }
    }

    private string AsideName()
    {
        var stamp = _clock.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{_profilePath}.damaged-{stamp}";
        for (var n = 2; AnyExists(target); n++)
        {
            target = $"{_profilePath}.damaged-{stamp}-{n}";
        }
        return target;
    }

    private static bool AnyExists(string path) =>
        File.Exists(path) || File.Exists(path + "-wal") || File.Exists(path + "-shm") || File.Exists(path + "-journal");
}
