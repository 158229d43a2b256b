using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Game.Ads;
using Flipora.Game.Services;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Support;

/// <summary>
/// A run of the game headless, set up by the composition as the executable sets it up: the session opened on a folder of its
/// own, wired, the test's replacements put in after the wiring, then the scene or the parts of it that the test asks for,
/// each built by <see cref="GameScenes"/>. Disposing it forgets the run and deletes the folder.
/// </summary>
public sealed class GameHost : IDisposable
{
    // By type, so that replacing a service again replaces the first replacement; kept for every boot of the host.
    private readonly Dictionary<Type, Action<ServiceContainer>> _replacements = new();
    private readonly bool _recordGames;
    private readonly TimeProvider? _clock;
    private readonly bool _quiet;
    private GameSession? _session;

    /// <param name="settings">The text of the player's settings file, when the test needs one.</param>
    /// <param name="recordGames">The games are kept for replay, as in the player's runs.</param>
    /// <param name="clock">The run's wall clock, when the test checks a date; the system clock otherwise.</param>
    /// <param name="frameTime">The time of one frame.</param>
    /// <param name="quiet">The log is recorded only, not written to standard error as well.</param>
    public GameHost(string? settings = null, bool recordGames = false, TimeProvider? clock = null, float frameTime = 1f / 60f, bool quiet = false)
    {
        _recordGames = recordGames;
        _clock = clock;
        _quiet = quiet;
        Host = new HeadlessHost(frameTime);
        Folder = Directory.CreateTempSubdirectory("flipora-host-").FullName;
        if (settings is not null)
        {
            Directory.CreateDirectory(ConfigFolder);
            File.WriteAllText(Path.Combine(ConfigFolder, "settings.json"), settings);
        }
    }

    public HeadlessHost Host { get; }

    /// <summary>The host's own folder, holding the data and configuration folders.</summary>
    public string Folder { get; }

    /// <summary>The session's data folder: the profile, the replays.</summary>
    public string DataFolder => Path.Combine(Folder, "data");

    public string ConfigFolder => Path.Combine(Folder, "config");

    /// <summary>The session of the run; opened on the first boot.</summary>
    public GameSession Session => _session ?? throw new InvalidOperationException("The host has not booted a run.");

    /// <summary>An ad network of the test's, stepped in place of the local one from the next boot on.</summary>
    public IAdNetwork? AdNetwork { get; set; }

    /// <summary>What the current run logged.</summary>
    public List<(LogLevel Level, string Message)> LogLines { get; } = [];

    public IEnumerable<string> Errors => LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    /// <summary>What a silent run hands to the scenes.</summary>
    public static SceneSetup Setup() => GameSession.Setup(withSound: false);

    /// <summary>Puts the service in place of the run's own after the wiring, in this run (if one is up) and in every later boot.</summary>
    public GameHost Replace<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        return Keep(typeof(T), container => container.Add(service));
    }

    /// <summary>Puts every service that is set in place of the run's own, as <see cref="Replace{T}"/> does; a later set takes this one's place.</summary>
    public GameHost Replace(GameServices services) => Keep(typeof(GameServices), services.Register);

    private GameHost Keep(Type type, Action<ServiceContainer> replace)
    {
        _replacements[type] = replace;
        if (_session is not null)
        {
            replace(Runtime.Services);
        }
        return this;
    }

    /// <summary>Boots the game as a player starts it: the loader, then the main scene; returns once the main scene is up.</summary>
    public void BootGame(int seed = 1)
    {
        BootStart(seed);
        if (!Host.StepUntil(static () => Runtime.Services.TryGet<MainContext>(out _), 10f))
        {
            throw new InvalidOperationException("the main scene did not open");
        }
    }

    /// <summary>Boots the start scene, which opens the loader; no frame runs.</summary>
    public void BootStart(int seed = 1) => Boot(HostParts.None, () => GameScenes.BuildStartScene(Setup()), seed);

    /// <summary>Boots a table on its own in play mode, as the executable's development run builds it.</summary>
    public void BootTable(string table, int seed = 1) => Boot(HostParts.None, () => GameScenes.BuildTableScene(Setup(), table), seed);

    /// <summary>
    /// Forgets the previous run (the session stays open) and boots a new one with the parts of the main scene asked for,
    /// then the test's own objects. No frame runs.
    /// </summary>
    /// <param name="resources">Registers the test's resources in place of the game's, before anything is placed.</param>
    public void Boot(HostParts parts, Action? scene = null, int seed = 1, Action? resources = null)
    {
        _session ??= GameSession.Open(DataFolder, ConfigFolder, recordGames: _recordGames, clock: _clock);
        LogLines.Clear();
        _session.Boot(Host, () =>
        {
            Log.WriteToConsole = !_quiet;
            Log.AddListener((level, message) => LogLines.Add((level, message)));
            foreach (var replace in _replacements.Values)
            {
                replace(Runtime.Services);
            }
            var setup = Setup();
            if (parts.HasFlag(HostParts.Resources))
            {
                GameScenes.RegisterResources(setup);
            }
            resources?.Invoke();
            if (parts.HasFlag(HostParts.Placed))
            {
                GameScenes.AddPlacedServices(setup);
            }
            if (parts.HasFlag(HostParts.Root))
            {
                GameScenes.AddRoot();
            }
            scene?.Invoke();
        }, seed, AdNetwork);
    }

    /// <summary>Closes the application as the executable does: the session first, with the scene still up, then the run.</summary>
    public void Close()
    {
        _session?.Dispose();
        _session = null;
        Runtime.Reset();
    }

    /// <summary>Forgets the run, closes the session and deletes the folder.</summary>
    public void Dispose()
    {
        Runtime.Reset();
        _session?.Dispose();
        _session = null;
        Log.WriteToConsole = true;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
