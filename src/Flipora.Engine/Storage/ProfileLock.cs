namespace Flipora.Engine.Storage;

/// <summary>
/// Keeps a second game off a profile that one is playing: an exclusive operating-system lock on <c>profile.lock</c> in the
/// data folder, held while the run lasts. The system drops it when the process ends, however it ends, so a crash leaves
/// nothing that blocks the next start.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "profile.lock";

    private readonly FileStream? _stream;

    private ProfileLock(FileStream? stream) => _stream = stream;

    /// <summary>Takes the lock of the data folder.</summary>
    /// <param name="warn">Told when the folder cannot be written, in which case the run goes on without a lock (and saves nothing).</param>
    /// <exception cref="ProfileInUseException">Another run holds it.</exception>
    /// <exception cref="ProfileLockException">The lock file cannot be created or locked in a folder that can be written.</exception>
    public static ProfileLock Acquire(string dataDirectory, Action<string> warn)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (File.Exists(path) && !Directory.Exists(path) && IsLockedElsewhere(path))
        {
            throw new ProfileInUseException(dataDirectory, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!CanWrite(dataDirectory))
            {
                // A folder nobody may write to cannot be written by two runs either; the profile opens read-only.
                warn($"Cannot lock the profile in {dataDirectory}: the folder cannot be written ({e.Message.TrimEnd('.')}).");
                return new ProfileLock(null);
            }
            throw new ProfileLockException(path, e.Message.TrimEnd('.'), e);
        }
    }

    /// <summary>
    /// Whether another process holds the lock file: it can be opened, only not locked. A file that cannot be opened at all is
    /// no sign of another game.
    /// </summary>
    private static bool IsLockedElsewhere(string path)
    {
        try
        {
            // A shared lock, which only a game's exclusive one refuses; it is let go at once.
            using (new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
            }
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return File.Exists(path);
        }
    }

    private static bool CanWrite(string directory)
    {
        try
        {
            using (new FileStream(Path.Combine(directory, $".{FileName}.{Environment.ProcessId}.probe"), FileMode.CreateNew, FileAccess.Write,
                FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => _stream?.Dispose();
}
