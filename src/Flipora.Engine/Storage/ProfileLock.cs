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
    /// <param name="warn">Told when the folder cannot hold a lock file, in which case the run goes on without one.</param>
    /// <exception cref="ProfileInUseException">Another run holds it.</exception>
    public static ProfileLock Acquire(string dataDirectory, Action<string> warn)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (UnauthorizedAccessException e)
        {
            // A folder the player may not write to cannot be written by two runs either.
            warn($"Cannot lock the profile in {dataDirectory} ({e.Message}); another run of the game on it would not be noticed.");
            return new ProfileLock(null);
        }
        catch (IOException e) when (File.Exists(path))
        {
            throw new ProfileInUseException(dataDirectory, e);
        }
    }

    public void Dispose() => _stream?.Dispose();
}
