using System.Runtime.InteropServices;

namespace Flipora.Engine.Storage;

/// <summary>
/// Where the game keeps the player's data, its configuration and its cache: the XDG base directories on Linux, the roaming
/// application data on Windows and the Library's folders on macOS, unless the command line names a data folder. The one place
/// that reads those variables. Folders are created only when someone is about to write there.
/// </summary>
public sealed class DataPaths
{
    public const string AppFolderName = "flipora";

    private readonly Func<string, string?> _env;
    private readonly OSPlatform _platform;
    private string? _cacheDirectory;

    /// <param name="dataDirectory">The folder given with <c>--data-dir</c>, used as it is instead of the XDG data folder.</param>
    /// <param name="configDirectory">A folder to use instead of the XDG config folder.</param>
    /// <param name="getEnvironmentVariable">Reads an environment variable; tests pass their own.</param>
    /// <param name="platform">The system whose folders to use; the running one when null.</param>
    public DataPaths(string? dataDirectory = null, string? configDirectory = null, Func<string, string?>? getEnvironmentVariable = null,
        OSPlatform? platform = null)
    {
        _env = getEnvironmentVariable ?? Environment.GetEnvironmentVariable;
        _platform = platform ?? (OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux);
        IsDataDirectoryOverridden = !string.IsNullOrWhiteSpace(dataDirectory);
        DataDirectory = IsDataDirectoryOverridden ? Path.GetFullPath(dataDirectory!) : SystemFolder("XDG_DATA_HOME", ".local/share");
        ConfigDirectory = !string.IsNullOrWhiteSpace(configDirectory)
            ? Path.GetFullPath(configDirectory)
            : SystemFolder("XDG_CONFIG_HOME", ".config");
    }

    /// <summary>The player's data folder (profile database and the like); it may not exist yet.</summary>
    public string DataDirectory { get; }

    /// <summary>The configuration folder; it may not exist yet.</summary>
    public string ConfigDirectory { get; }

    /// <summary>
    /// Where rebuildable files (rasterised sprites) are kept; it may not exist yet. Resolved when first asked, so a run that
    /// never draws does not need a home folder for it.
    /// </summary>
    public string CacheDirectory => _cacheDirectory ??= SystemFolder("XDG_CACHE_HOME", ".cache", cache: true);

    public bool IsDataDirectoryOverridden { get; }

    /// <summary>Creates the data folder when it is missing and returns its path.</summary>
    public string EnsureDataDirectory() => Ensure(DataDirectory);

    /// <summary>Creates the config folder when it is missing and returns its path.</summary>
    public string EnsureConfigDirectory() => Ensure(ConfigDirectory);

    /// <summary>
    /// The game's folder of one kind. Windows and macOS keep data and settings together in the user's application folder,
    /// and the cache where the system may clear it.
    /// </summary>
    private string SystemFolder(string xdgVariable, string xdgHomeRelative, bool cache = false)
    {
        if (_platform == OSPlatform.Windows)
        {
            var roaming = Variable("APPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            var local = Variable("LOCALAPPDATA") ?? roaming;
            return cache ? Path.Combine(local, AppFolderName, "cache") : Path.Combine(roaming, AppFolderName);
        }
        if (_platform == OSPlatform.OSX)
        {
            return Path.Combine(Home(_env), "Library", cache ? "Caches" : "Application Support", AppFolderName);
        }
        return Path.Combine(BaseDirectory(_env, xdgVariable, xdgHomeRelative), AppFolderName);
    }

    private string? Variable(string name) => _env(name) is { Length: > 0 } value ? value : null;

    private static string BaseDirectory(Func<string, string?> env, string variable, string homeRelative)
    {
        // The XDG rules say a relative value is invalid and must be ignored.
        var fromXdg = env(variable);
        if (!string.IsNullOrEmpty(fromXdg) && Path.IsPathRooted(fromXdg))
        {
            return fromXdg;
        }

        return Path.Combine(Home(env), homeRelative);
    }

    private static string Home(Func<string, string?> env)
    {
        var home = env("HOME");
        if (!string.IsNullOrEmpty(home))
        {
            return home;
        }
        // No HOME (a service account or a stripped environment): ask the OS for the user's home.
        home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            return home;
        }

        throw new InvalidOperationException("Cannot tell where the user's home folder is (HOME is not set); pass --data-dir.");
    }

    private static string Ensure(string directory)
    {
        // Private to the user, as the XDG rules ask for the folders they create.
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(directory);
        }
        else
        {
            Directory.CreateDirectory(directory, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return directory;
    }
}
