using System.Reflection;
using Flipora.Engine.Audio.Synthesis;
using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Rendering;
using Flipora.Engine.Storage;
using Flipora.Game.Ads;
using Flipora.Game.Attract;
using Flipora.Game.Controls;
using Flipora.Game.Economy;
using Flipora.Game.Effects;
using Flipora.Game.Features;
using Flipora.Game.Services;
using Flipora.Game.Table;
using Flipora.Game.Upgrades;
using Flipora.Game.Utils;
using Flipora.Game.Replay;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Services.Ads;
using Flipora.Services.Settings;

namespace Flipora.Services.Setup;

/// <summary>
/// One player's run of the game, as the executable, the tests and the bench all set it up: the profile (opened once), the
/// settings and the local services, registered into the run's service container, then the first scene. This is the one
/// place services are registered: the scene components that serve are declared here and registered as their scene creates
/// them, the services absent by design are declared here, and so are the stand-ins of a player's run. A test replaces a
/// service by registering its own after <see cref="Wire"/>, and builds only the scene it needs.
/// </summary>
public sealed class GameSession : IDisposable
{
    private GameSession(DataPaths paths, TimeProvider clock, Profile profile, LocalServices services, bool lenient, bool recordGames)
    {
        Paths = paths;
        Clock = clock;
        Profile = profile;
        Services = services;
        _lenient = lenient;
        _recordGames = recordGames;
    }

    private readonly bool _lenient;
    private readonly bool _recordGames;

    /// <summary>The folder of the data folder where the games are kept for replay.</summary>
    public string ReplaysDirectory => Path.Combine(Paths.DataDirectory, "replays");

    public DataPaths Paths { get; }

    /// <summary>The run's one wall clock: saves, kept files and notifications read the date from it; the wiring registers it.</summary>
    public TimeProvider Clock { get; }

    public Profile Profile { get; }

    public LocalServices Services { get; }

    /// <summary>The game's data (tables, sprites, sounds), copied beside every program that runs the game.</summary>
    public static string AssetsDirectory => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string AppVersion =>
        typeof(GameSession).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>
    /// Opens the profile and the services; the folders default to the user's XDG folders. Without a window (headless runs and
    /// tests) outside pages are only logged, never opened in the player's browser.
    /// </summary>
    /// <param name="playerRun">
    /// The player's own run: a service that a faulty wiring left out is logged and stood in for, instead of failing the game.
    /// </param>
    /// <param name="recordGames">Every game is kept for replay (the player's runs of the program).</param>
    /// <param name="clock">The wall clock of the run; the system clock when null, a fixed one in a test that checks a date.</param>
    /// <param name="network">
    /// The run may reach the network (the window's run). Others are offline unless the settings ask for the network, since
    /// their simulated time would send requests faster than any clock.
    /// </param>
    /// <param name="settingsRead">
    /// Told the settings as soon as they are read, before the profile opens, so a window can open with them meanwhile.
    /// </param>
    public static GameSession Open(string? dataDir, string? configDir = null, bool openPages = false, bool playerRun = false, bool network = false,
        bool recordGames = false, TimeProvider? clock = null, Action<Settings.Settings>? settingsRead = null)
    {
        var paths = new DataPaths(dataDir, configDir);
        clock ??= TimeProvider.System;
        var settings = SettingsLoader.Load(paths.EnsureConfigDirectory(), Log.Warning).Settings;
        settingsRead?.Invoke(settings);
        var profile = Profile.Open(paths, clock);
        try
        {
            var services = LocalServices.Create(settings, profile.Database, paths.ConfigDirectory, AppVersion, clock,
                startProcess: openPages ? null : static start =>
                {
                    Log.Info($"would open {start.ArgumentList.LastOrDefault()}");
                    return true;
                },
                network: network || settings.Connectivity.NetworkWithoutWindow);
            return new GameSession(paths, clock, profile, services, playerRun, recordGames);
        }
        catch
        {
            profile.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Resets the engine, wires this run and builds the scene: by default the start scene (the loader, then the main scene),
    /// silent as a headless run is. A test may bring its own ad network, which is stepped in place of the local one.
    /// </summary>
    public void Boot(HeadlessHost host, Action? scene = null, int seed = 1, IAdNetwork? adNetwork = null) =>
        host.Boot(() =>
        {
            Wire(adNetwork);
            (scene ?? (() => GameScenes.BuildStartScene(Setup(withSound: false))))();
        }, seed);

    /// <summary>
    /// What the scenes need; with sound, the loader renders the synthesised sounds, and the backend's own steps with them.
    /// A broken sound preset is left out with a warning, to the log unless given elsewhere. <paramref name="readSprites"/> reads
    /// the sprites' sheet now (a caller on another thread than the scene's), its faults kept for the scene's log.
    /// </summary>
    public static SceneSetup Setup(bool withSound, Func<SpriteSheet, IReadOnlyList<Action>>? backendPreparation = null, Action<string>? warn = null,
        bool readSprites = false) => new()
    {
        AssetsDirectory = AssetsDirectory,
        Sounds = withSound ? SoundLibrary.Load(AssetsDirectory, warn ?? Log.Warning) : null,
        SpritesRead = readSprites ? ReadSprites() : null,
        BackendPreparation = backendPreparation,
    };

    /// <summary>The sprites' sheet and its faults; none when the folder cannot be read, which the scene's own read then reports.</summary>
    private static (SpriteSheet, IReadOnlyList<string>)? ReadSprites()
    {
        var faults = new List<string>();
        try
        {
            return (GameResources.ReadSprites(AssetsDirectory, faults.Add), faults);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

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

    /// <summary>Registers the run's services in an engine that has just been reset; the scene is built after.</summary>
    public void Wire(IAdNetwork? adNetwork = null)
    {
        var container = Runtime.Services;
        container.FailOnMissing = !_lenient;
        DeclareStandIns(container);
        DeclareOptional(container);
        DeclarePlaced(container);
        Services.GameServices.Register(container);
        container.Add(Services.Settings);
        container.Add(Profile.Preferences);
        container.Add<IVirtualGoodsStore>(Profile.Store);
        container.Add(new QuitRequest());
        container.Add(new GamePause());
        container.Add(new PlayMode());
        container.Add(new Multiplayer());
        // The deferred writes of play are committed by the frame loop, at the end of a frame.
        container.Add(Profile.Database);
        Runtime.AddSystem(FramePhase.FrameEnd, FrameOrder.ProfileCommit, Profile.Database);
        container.Add(new HighScoreTable(Profile.Database));
        container.Add(new FinishedGame());
        adNetwork ??= new LocalAdNetwork(LocalAdNetworkOptions.From(Services.Settings.AdNetwork), Profile.Database);
        container.Add(adNetwork);
        // Its events come before the frame's touches; its overlay shows what the frame left.
        Runtime.AddSystem(FramePhase.FrameStart, FrameOrder.OutsideServices, adNetwork);
        Runtime.AddSystem(FramePhase.FrameEnd, FrameOrder.OutsideServices, adNetwork);
        container.Add(new SharedMST());
        container.Add(new ColorOverrideShared());
        container.Add(new PictureCache());
        container.Add(new Flipora.Game.Shell.RemoteConfig());
        LocalServices.RegisterDefaultServerConfig(AssetsDirectory);
        container.Add<IReplaySandboxes>(new ReplaySandboxes(ReplaysDirectory));
        if (_recordGames)
        {
            AddTape(new GameRecorder(ReplaysDirectory, AppVersion, Clock, AssetsDirectory));
        }
    }

    /// <summary>
    /// What serves in a player's run for an outside service that a faulty wiring left out: nothing is sent, shown or
    /// fetched. Tests fail on the miss instead, by the service's name.
    /// </summary>
    private static void DeclareStandIns(ServiceContainer container)
    {
        container.AddStandIn<IAnalyticsService>(static () => new NullAnalyticsService());
        container.AddStandIn<IRemoteConfigService>(static () => new DefaultsOnlyRemoteConfig());
        container.AddStandIn<INotificationService>(static () => new NullNotificationService());
        container.AddStandIn<IConsentService>(static () => new NotRequiredConsentService());
        container.AddStandIn<IHttpService>(static () => new OfflineHttpService());
        container.AddStandIn<IUrlOpener>(static () => new NullUrlOpener());
        container.AddStandIn<IAdNetwork>(static () => new NoAdNetwork());
        container.AddStandIn(static () => new OutsideAddresses());
        container.AddStandIn(static () => new ActionMap());
        container.AddStandIn(static () => new AppIdentity());
        container.AddStandIn(static () => new SoundLevels());
        container.AddStandIn(static () => new AttractOptions());
        container.AddStandIn(static () => TimeProvider.System);
    }

    /// <summary>The services whose absence is by design; only these are looked up with <c>Find</c>, at their call.</summary>
    private static void DeclareOptional(ServiceContainer container)
    {
        // A table and its features exist only while one is open.
        container.DeclareOptional<LevelEngine>();
        container.DeclareOptional<ResumeCountdown>();
        container.DeclareOptional<TrojzubecScript>();
        container.DeclareOptional<MedusaScript>();
        container.DeclareOptional<DoubleUpDiera>();
        container.DeclareOptional<BrickHolderScript>();
        container.DeclareOptional<BlinkerScript>();
        container.DeclareOptional<UpgradeImagesHolder>();
        container.DeclareOptional<UpgradeScreenView>();
        // The advert facade is added once the player has accepted the privacy policy.
        container.DeclareOptional<AdsHelperIronSource>();
        // Only the window's run has a window; only a recorded or replayed run has a tape.
        container.DeclareOptional<IWindowControl>();
        container.DeclareOptional<IGameTape>();
    }

    /// <summary>The components of the scenes that serve the run: each is registered as its scene creates it.</summary>
    private static void DeclarePlaced(ServiceContainer container)
    {
        // The main scene's, placed by GameScenes and its root context.
        container.DeclarePlaced<ScreenHolder>();
        container.DeclarePlaced<CanvasScalerCustom>();
        container.DeclarePlaced<SoundModel>();
        container.DeclarePlaced<FloatCashScript>();
        container.DeclarePlaced<ObjectPool>();
        container.DeclarePlaced<InternetChecker>();
        container.DeclarePlaced<MainContext>();
        container.DeclarePlaced<GameModel>();
        container.DeclarePlaced<ServerModel>();
        container.DeclarePlaced<PaymentsScript>();
        container.DeclarePlaced<AnalyticsWrapper>();
        container.DeclarePlaced<UmpManager>();
        container.DeclarePlaced<AdsHelperIronSource>();
        // The in-table screen's and the table documents'.
        container.DeclarePlaced<ResumeCountdown>();
        container.DeclarePlaced<LevelEngine>();
        container.DeclarePlaced<UpgradeScreenView>();
        container.DeclarePlaced<UpgradeImagesHolder>();
        container.DeclarePlaced<MedusaScript>();
        container.DeclarePlaced<DoubleUpDiera>();
        container.DeclarePlaced<BrickHolderScript>();
        container.DeclarePlaced<BlinkerScript>();
        // A table holds one trident per upgrade level, all created at once; the one shown is the trident in play.
        container.DeclarePlaced<TrojzubecScript>(followsEnable: true);
    }

    /// <summary>
    /// The run's one tape, a recording or a playback: the game tells it where its game starts and ends, and it taps every frame
    /// before the frame's input.
    /// </summary>
    public static void AddTape(IGameTape tape)
    {
        Runtime.Services.Add(tape);
        Runtime.Frame.SetTap(tape);
    }

    /// <summary>The saved state as one line of JSON.</summary>
    public string State() => StateDump.Write(Profile.Database.Connection, Log.Warning);

    public void Dispose()
    {
        // A run hosted by this one (the attract mode's game) closes its own sandbox first.
        Runtime.Guest?.Dispose();
        // A coin still flying to its panel is a coin the player saw: credit it before the stores close.
        // The run may end before its main scene was built (or after it was torn down), with no coins in flight.
        if (Runtime.Services.TryGet<FloatCashScript>(out var cash))
        {
            cash.CreditInFlight();
        }
        // A game the program leaves (closed, or failed) is kept as far as it went: it may be the game that shows the fault.
        if (Runtime.Frame.Tap is GameRecorder recorder)
        {
            recorder.KeepUnfinished();
        }
        Services.Dispose();
        Profile.Dispose();
    }
}
