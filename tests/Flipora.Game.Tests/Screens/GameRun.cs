using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Screens;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Tests.Services;

using Flipora.Game.Tests.Support;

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

    private readonly GameHost _run;

    /// <param name="ads">An ad network of the test's, in place of the local one.</param>
    /// <param name="recordGames">The games are kept for replay, as in the player's runs.</param>
    /// <param name="settings">The text of the player's settings file, when the test needs one.</param>
    /// <param name="clock">The run's wall clock, when the test checks a date; the system clock otherwise.</param>
    public GameRun(IAdNetwork? ads = null, bool recordGames = false, string? settings = null, TimeProvider? clock = null)
    {
        _run = new GameHost(settings, recordGames, clock) { AdNetwork = ads };
        _run.Replace<IUrlOpener>(new RecordingOpener(OpenedPages));
        _run.Replace(new OutsideAddresses
        {
            StoreUrl = StoreUrl,
            MoreGamesUrl = MoreGamesUrl,
            PrivacyPolicyUrl = PrivacyPolicyUrl,
            TermsOfServiceUrl = TermsOfServiceUrl,
        });
        Start();
    }

    public HeadlessHost Host => _run.Host;

    public AutomationDriver Driver { get; private set; } = null!;

    public RecordingAnalytics Analytics { get; private set; } = null!;

    public List<string> OpenedPages { get; } = [];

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
        _run.Close();
        changeProfileFolder(_run.DataFolder);
        Start();
    }

    public GameSession Session => _run.Session;

    private void Start()
    {
        Analytics = new RecordingAnalytics();
        _run.Replace<IAnalyticsService>(Analytics);
        Driver = new AutomationDriver(Host);
        _run.BootGame();
        Host.Step();
    }

    public void Dispose() => _run.Dispose();

    private sealed class RecordingOpener(List<string> opened) : IUrlOpener
    {
        public bool Open(string url)
        {
            opened.Add(url);
            return true;
        }
    }
}
