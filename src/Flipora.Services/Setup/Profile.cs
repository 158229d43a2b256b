using Flipora.Engine.Core;
using Flipora.Engine.Storage;
using Flipora.Services.Store;

namespace Flipora.Services.Setup;

/// <summary>The saved profile of a run: the one profile database, opened once, and the preferences and goods stores on it.</summary>
public sealed class Profile : IDisposable
{
    private Profile(ProfileDatabase database, PreferencesStore preferences, LocalVirtualGoodsStore store)
    {
        Database = database;
        Preferences = preferences;
        Store = store;
    }

    public ProfileDatabase Database { get; }

    public PreferencesStore Preferences { get; }

    /// <summary>The goods store; in memory when the profile file could not be used (a warning said so).</summary>
    public LocalVirtualGoodsStore Store { get; }

    public static Profile Open(DataPaths paths)
    {
        paths.EnsureDataDirectory();
        var database = new ProfileDatabase(paths, Log.Warning);
        var preferences = new PreferencesStore(database, warn: Log.Warning);
        var store = new LocalVirtualGoodsStore(database);
        return new Profile(database, preferences, store);
    }

    public void Dispose()
    {
        Store.Dispose();
        Preferences.Dispose();
        Database.Dispose();
    }
}
