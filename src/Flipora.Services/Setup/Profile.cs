using Flipora.Engine.Core;
using Flipora.Engine.Storage;
using Flipora.Services.Store;

namespace Flipora.Services.Setup;

/// <summary>
/// The saved profile of a run: the one profile database, opened once, and the preferences and goods stores on it, held
/// under the profile's lock so that no second game plays it at the same time.
/// </summary>
public sealed class Profile : IDisposable
{
    private readonly ProfileLock? _lock;

    private Profile(ProfileLock? profileLock, ProfileDatabase database, PreferencesStore preferences, LocalVirtualGoodsStore store)
    {
        _lock = profileLock;
        Database = database;
        Preferences = preferences;
        Store = store;
    }

    public ProfileDatabase Database { get; }

    public PreferencesStore Preferences { get; }

    /// <summary>The goods store; in memory when the profile file could not be used (a warning said so).</summary>
    public LocalVirtualGoodsStore Store { get; }

    /// <summary>Opens the profile to play on it.</summary>
    /// <param name="clock">The run's wall clock, which dates what the profile keeps; the system clock when null.</param>
    /// <exception cref="ProfileInUseException">Another run of the game plays it.</exception>
    public static Profile Open(DataPaths paths, TimeProvider? clock = null)
    {
        var profileLock = ProfileLock.Acquire(paths.EnsureDataDirectory(), Log.Warning);
        ProfileDatabase? database = null;
        try
        {
            database = new ProfileDatabase(paths, Log.Warning, clock);
            var preferences = new PreferencesStore(database, warn: Log.Warning);
            var store = new LocalVirtualGoodsStore(database, Log.Warning);
            return new Profile(profileLock, database, preferences, store);
        }
        catch
        {
            database?.Dispose();
            profileLock.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Store.Dispose();
        Preferences.Dispose();
        Database.Dispose();
        _lock?.Dispose();
    }
}
