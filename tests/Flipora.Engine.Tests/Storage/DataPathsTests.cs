/*
 * Checks where DataPaths puts the data, config and cache folders. Two tables feed theories that
 * turn a NAME=value;... string into a dictionary and hand DataPaths a lookup over it, so the
 * variables come from the row and not from the machine. The other tests cover a relative override
 * and the creation of folders, which happens when an Ensure method is called and not when the
 * paths are worked out.
 */
using System.Runtime.InteropServices;
using Flipora.Engine.Storage;

namespace Flipora.Engine.Tests.Storage;

public class DataPathsTests
{
    /// <summary>
    /// Between them, the third and fourth rows try each XDG variable once with a relative value and
    /// once with an empty one.
    /// </summary>
    public static TheoryData<string, string?, string, string, string> Cases => new()
    {
        // environment (NAME=value;...), --data-dir, expected data, config and cache folders
        { "HOME=/home/ana", null, "/home/ana/.local/share/flipora", "/home/ana/.config/flipora", "/home/ana/.cache/flipora" },
        { "HOME=/home/ana;XDG_DATA_HOME=/xdg/data;XDG_CONFIG_HOME=/xdg/config;XDG_CACHE_HOME=/xdg/cache", null,
            "/xdg/data/flipora", "/xdg/config/flipora", "/xdg/cache/flipora" },
        // Relative and empty XDG values are invalid and fall back to the home folder, for each of the three alike.
        { "HOME=/home/ana;XDG_DATA_HOME=rel/data;XDG_CONFIG_HOME=;XDG_CACHE_HOME=rel/cache", null,
            "/home/ana/.local/share/flipora", "/home/ana/.config/flipora", "/home/ana/.cache/flipora" },
        { "HOME=/home/ana;XDG_DATA_HOME=;XDG_CONFIG_HOME=./cfg;XDG_CACHE_HOME=", null,
            "/home/ana/.local/share/flipora", "/home/ana/.config/flipora", "/home/ana/.cache/flipora" },
        // --data-dir is used as it is, with no app folder added; config and cache stay where XDG puts them.
        { "HOME=/home/ana;XDG_DATA_HOME=/xdg/data;XDG_CACHE_HOME=/xdg/cache", "/tmp/run1", "/tmp/run1", "/home/ana/.config/flipora", "/xdg/cache/flipora" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_folders_from_environment_and_override(string environment, string? dataDir, string expectedData, string expectedConfig,
        string expectedCache)
    {
        // Splitting into at most two parts keeps a value that contains = whole, and turns
        // XDG_CONFIG_HOME= into an empty string instead of a missing entry. A name that isn't in
        // the row comes back from the lookup as null, like an unset variable. A name given twice
        // makes ToDictionary throw.
        var env = environment.Split(';').Select(pair => pair.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

        var paths = new DataPaths(dataDir, getEnvironmentVariable: name => env.GetValueOrDefault(name));

        Assert.Equal(expectedData, paths.DataDirectory);
        Assert.Equal(expectedConfig, paths.ConfigDirectory);
        Assert.Equal(expectedCache, paths.CacheDirectory);
        Assert.Equal(dataDir != null, paths.IsDataDirectoryOverridden);
    }

    /// <summary>
    /// Data and config share one folder on both systems. The XDG values are absolute, so they would
    /// show up in the results if they were read.
    /// </summary>
    public static TheoryData<string, string, string, string, string> OtherSystems => new()
    {
        // system, environment, expected data, config and cache folders; the XDG variables mean nothing there.
        { "windows", "APPDATA=/u/ana/roaming;LOCALAPPDATA=/u/ana/local;XDG_DATA_HOME=/xdg/data",
            "/u/ana/roaming/flipora", "/u/ana/roaming/flipora", "/u/ana/local/flipora/cache" },
        { "osx", "HOME=/Users/ana;XDG_DATA_HOME=/xdg/data;XDG_CACHE_HOME=/xdg/cache",
            "/Users/ana/Library/Application Support/flipora", "/Users/ana/Library/Application Support/flipora", "/Users/ana/Library/Caches/flipora" },
    };

    [Theory]
    [MemberData(nameof(OtherSystems))]
    public void Windows_and_macOS_keep_the_game_in_their_own_application_folders(string system, string environment, string expectedData,
        string expectedConfig, string expectedCache)
    {
        var env = environment.Split(';').Select(pair => pair.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

        // Passing the platform in lets one machine try the rules of both systems. Upper case turns
        // the row's word into WINDOWS or OSX, the names behind OSPlatform.Windows and
        // OSPlatform.OSX.
        var paths = new DataPaths(getEnvironmentVariable: name => env.GetValueOrDefault(name), platform: OSPlatform.Create(system.ToUpperInvariant()));

        Assert.Equal(expectedData, paths.DataDirectory);
        Assert.Equal(expectedConfig, paths.ConfigDirectory);
        Assert.Equal(expectedCache, paths.CacheDirectory);
    }

    [Fact]
    public void A_relative_override_is_made_absolute()
    {
        var paths = new DataPaths("profile/one", getEnvironmentVariable: _ => "/home/ana");

        Assert.True(Path.IsPathRooted(paths.DataDirectory));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "profile", "one"), paths.DataDirectory);
    }

    [Fact]
    public void Folders_are_created_only_on_demand_and_private_to_the_user()
    {
        using var temp = new TempDirectory();
        // The lookup knows just XDG_CONFIG_HOME, so HOME is unset and DataPaths has to manage with
        // the override and that one variable. Config gets the flipora subfolder below, while the
        // override is used as given.
        var paths = new DataPaths(temp.File("data/deep"), getEnvironmentVariable: name => name == "XDG_CONFIG_HOME" ? temp.File("cfg") : null);
        Assert.False(Directory.Exists(paths.DataDirectory));
        Assert.False(Directory.Exists(paths.ConfigDirectory));

        Assert.Equal(temp.File("data/deep"), paths.EnsureDataDirectory());
        Assert.Equal(temp.File("cfg/flipora"), paths.EnsureConfigDirectory());
        Assert.True(Directory.Exists(temp.File("data/deep")));
        Assert.True(Directory.Exists(temp.File("cfg/flipora")));
        if (!OperatingSystem.IsWindows())
        {
            // The mode has to equal 0700 exactly, so any right for the group or others fails the
            // test. Windows has no such modes, and GetUnixFileMode throws there.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(paths.DataDirectory));
        }
    }
}
