using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Services;


namespace Flipora.Game.Tests.Screens;

/// <summary>
/// The real game booted headless on a profile in a temp folder, with recording analytics and page opener; <see cref="Restart"/>
/// starts the application again on the same profile, as a player closing and reopening it.
/// </summary>
internal sealed class GameRun : IDisposable
{
    public const string StoreUrl = "https://store.example/flipora";
    public const string MoreGamesUrl = "https://store.example/vellumark";
    public const string PrivacyPolicyUrl = "https://vellumark.example/privacy";
    public const string TermsOfServiceUrl = "https://vellumark.example/terms";

    private readonly string _folder;
    private GameSession _session;

    private readonly IAdNetwork? _ads;

    /// <param name="ads">An ad network of the test's, in place of the local one.</param>
    /// <param name="recordGames">The games are kept for replay, as in the player's runs.</param>
    /// <param name="settings">The text of the player's settings file, when the test needs one.</param>
    /// <param name="clock">The run's wall clock, when the test checks a date; the system clock otherwise.</param>
    public GameRun(IAdNetwork? ads = null, bool recordGames = false, string? settings = null, TimeProvider? clock = null)
    {
        _ads = ads;
        _folder = Directory.CreateTempSubdirectory("flipora-screens-").FullName;
        if (settings is not null)
        {
            Directory.CreateDirectory(Path.Combine(_folder, "config"));
            File.WriteAllText(Path.Combine(_folder, "config", "settings.json"), settings);
        }
        _session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"), recordGames: recordGames, clock: clock);
        Start();
    }

    public HeadlessHost Host { get; private set; } = null!;

    public AutomationDriver Driver { get; private set; } = null!;

    public RecordingAnalytics Analytics { get; private set; } = null!;

    public List<string> OpenedPages { get; } = [];

    /// <summary>How often the root context started the adverts in this run.</summary>
    /// <summary>Whether the advert facade has been added to the root context.</summary>
    public bool AdsStarted => MainContext.Instance.GetComponent<Flipora.Game.Ads.AdsHelperIronSource>() is not null;

    public ScreenHolder Holder => ScreenHolder.Instance;

    public GameStateVO State => GameModel.Instance.gameState;

    public string? TopScreen => Holder.TopItem.ScreenId;

    public IEnumerable<string?> OpenPopups => Holder._openedPopups.Select(p => p.ScreenId);

    public T View<T>(string id) where T : class => Holder._screens.Single(s => s.ScreenId == id).Screen!.GetComponent<T>()!;

    /// <summary>The record as saved in the profile, not as held in memory.</summary>
    public GameStateVO Saved => SimpleLocalStorage.Get<GameStateVO>(GameModel.GameStateKey)!;

    public void Press(string path) => Driver.Press(path);

    public void Back()
    {
        Host.HoldKey(Key.Escape, Host.FrameTime);
        Host.Step();
    }

    public void Restart()
    {
        Runtime.Reset();
        Start();
    }

    /// <summary>Closes the application as the executable does, lets the test change its profile folder, and starts it again.</summary>
    public void Restart(Action<string> changeProfileFolder)
    {
        _session.Dispose();
        Runtime.Reset();
        changeProfileFolder(Path.Combine(_folder, "data"));
        _session = GameSession.Open(Path.Combine(_folder, "data"), Path.Combine(_folder, "config"));
        Start();
    }

    public GameSession Session => _session;

    private void Start()
    {
        Analytics = new RecordingAnalytics();
        Host = new HeadlessHost();
        Driver = new AutomationDriver(Host);
        _session.Boot(Host, () =>
        {
            Runtime.Services.Add<IAnalyticsService>(Analytics);
            Runtime.Services.Add<IUrlOpener>(new RecordingOpener(OpenedPages));
            Runtime.Services.Add(new OutsideAddresses
            {
                StoreUrl = StoreUrl,
                MoreGamesUrl = MoreGamesUrl,
                PrivacyPolicyUrl = PrivacyPolicyUrl,
                TermsOfServiceUrl = TermsOfServiceUrl,
            });
            GameScenes.BuildStartScene(GameSession.Setup(withSound: false));
        }, adNetwork: _ads);
        if (!Host.StepUntil(() => Runtime.Services.TryGet<MainContext>(out _), 10f))
        {
            throw new InvalidOperationException("the main scene did not open");
        }
        Host.Step();
    }

    public void Dispose()
    {
        Runtime.Reset();
        _session.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }
}
