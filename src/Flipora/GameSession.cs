using System.Reflection;
using Flipora.Engine.Audio.Synthesis;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Rendering;
using Flipora.Engine.Storage;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Services.Ads;
using Flipora.Services.Settings;
using Flipora.Services.Setup;

namespace Flipora;

/// <summary>One player's run of the game: the profile, the settings and the local services, and the boot of the first scene.</summary>
public sealed class GameSession : IDisposable
{
    private GameSession(DataPaths paths, Profile profile, LocalServices services)
    {
        Paths = paths;
        Profile = profile;
        Services = services;
    }

    public DataPaths Paths { get; }

    public Profile Profile { get; }

    public LocalServices Services { get; }

    public static string AssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string AppVersion =>
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>
    /// Opens the profile and the services; the folders default to the user's XDG folders. Without a window (headless runs and
    /// tests) outside pages are only logged, never opened in the player's browser.
    /// </summary>
    public static GameSession Open(string? dataDir, string? configDir = null, bool openPages = false)
    {
        var paths = new DataPaths(dataDir, configDir);
        var profile = Profile.Open(paths);
        try
        {
            var settings = SettingsLoader.Load(paths.EnsureConfigDirectory(), Log.Warning).Settings;
            var services = LocalServices.Create(settings, paths.DataDirectory, paths.ConfigDirectory, AppVersion,
                startProcess: openPages ? null : static start =>
                {
                    Log.Info($"would open {start.ArgumentList.LastOrDefault()}");
                    return true;
                });
            return new GameSession(paths, profile, services);
        }
        catch
        {
            profile.Dispose();
            throw;
        }
    }

    /// <summary>Resets the engine and builds the first scene (the loader, then the main scene), silent as a headless run is.</summary>
    public void Boot(HeadlessHost host, int seed = 1) => host.Boot(() => Build(Setup(withSound: false)), seed);

    /// <summary>What the scenes need; with sound, the loader renders the synthesised sounds, and the backend's own steps with them.</summary>
    public static SceneSetup Setup(bool withSound, Func<SpriteSheet, IReadOnlyList<Action>>? backendPreparation = null) => new()
    {
        AssetsDirectory = AssetsDirectory,
        Sounds = withSound ? SoundLibrary.Load(AssetsDirectory) : null,
        BackendPreparation = backendPreparation,
    };

    /// <summary>Builds the first scene in an engine that has just been reset.</summary>
    public void Build(SceneSetup setup)
    {
        Wire();
        GameScenes.BuildStartScene(setup);
    }

    /// <summary>Builds a table on its own in play mode, for development (<c>--table</c>).</summary>
    public void BuildTable(SceneSetup setup, string table)
    {
        Wire();
        GameScenes.BuildTableScene(setup, table);
    }

    private void Wire()
    {
        Services.GameServices.Register();
        LocalServices.RegisterDefaultServerConfig(AssetsDirectory);
        SimpleLocalStorage.Store = Profile.Preferences;
        StoreProvider.Store = Profile.Store;
        Runtime.AddSystem(new LocalAdNetwork(LocalAdNetworkOptions.From(Services.Settings.AdNetwork)));
    }

    /// <summary>The saved state as one line of JSON.</summary>
    public string State() => StateDump.Write(Profile.Preferences, Profile.Store);

    public void Dispose()
    {
        // A coin still flying to its panel is a coin the player saw: credit it before the stores close.
        FloatCashScript.Instance?.CreditInFlight();
        Services.Dispose();
        Profile.Dispose();
    }
}
