using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Flipora.Engine.Storage;

/// <summary>
/// Kills the process just before a chosen step reaches the disk, when <see cref="ProfileDatabase.KillAtCommitVariable"/> names
/// one. The steps are counted from 1 over the run: every commit of a connection the hook is attached to, and every rename of
/// the profile's files (a repair's swap, a backup taking its name). The durability tests crash a real run at each step in turn.
/// </summary>
internal sealed class CommitKillHook
{
    // Held so the native hooks' delegates live as long as their connections.
    private readonly List<delegate_commit> _hooks = new();
    private readonly int _killAt;
    private int _steps;

    private CommitKillHook(int killAt) => _killAt = killAt;

    /// <summary>The hook when the variable asks for it; null otherwise.</summary>
    public static CommitKillHook? FromEnvironment() =>
        int.TryParse(Environment.GetEnvironmentVariable(ProfileDatabase.KillAtCommitVariable), out var killAt) && killAt > 0
            ? new CommitKillHook(killAt)
            : null;

    /// <summary>Counts the connection's commits as steps.</summary>
    public void Attach(SqliteConnection connection)
    {
        delegate_commit hook = _ =>
        {
            Step();
            return 0;
        };
        _hooks.Add(hook);
        raw.sqlite3_commit_hook(connection.Handle, hook, null);
    }

    /// <summary>Counts one step; called just before a rename.</summary>
    public void Step()
    {
        if (++_steps == _killAt)
        {
            System.Diagnostics.Process.GetCurrentProcess().Kill();
        }
    }
}
