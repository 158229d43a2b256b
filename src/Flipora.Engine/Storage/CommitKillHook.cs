using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Flipora.Engine.Storage;

/// <summary>
/// Kills the process just before a chosen commit reaches the disk, when <see cref="ProfileDatabase.KillAtCommitVariable"/> names
/// one: the durability tests crash a real run at each commit in turn this way.
/// </summary>
internal sealed class CommitKillHook
{
    // Held so the native hook's delegate lives as long as the connection.
    private readonly delegate_commit _hook;
    private readonly int _killAt;
    private int _commits;

    private CommitKillHook(SqliteConnection connection, int killAt)
    {
        _killAt = killAt;
        _hook = _ => OnCommit();
        raw.sqlite3_commit_hook(connection.Handle, _hook, null);
    }

    /// <summary>Installs the hook when the variable asks for it; null otherwise.</summary>
    public static CommitKillHook? InstallIfAsked(SqliteConnection connection) =>
        int.TryParse(Environment.GetEnvironmentVariable(ProfileDatabase.KillAtCommitVariable), out var killAt) && killAt > 0
            ? new CommitKillHook(connection, killAt)
            : null;

    private int OnCommit()
    {
        if (++_commits == _killAt)
        {
            System.Diagnostics.Process.GetCurrentProcess().Kill();
        }
        return 0;
    }
}
