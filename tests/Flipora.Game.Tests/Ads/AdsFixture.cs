using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Storage;
using Flipora.Game.Ads;
using Flipora.Game.Economy;
using Flipora.Game.Services;
using Flipora.Game.Shell;
using Flipora.Game.Upgrades;
using Flipora.Game.Tests.Services;
using Flipora.Services.Store;

namespace Flipora.Game.Tests.Ads;

/// <summary>
/// A run with the root object as start-up builds it (game model, wallet) over a fresh profile, an ad network of the
/// test's choosing, and the advert facade added once the store is ready. Frames are 0.1 s of real time.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const string AppKey = "5f1c9e2a";

    private readonly string _folder = Directory.CreateTempSubdirectory("flipora-ads-").FullName;
    private ProfileDatabase? _database;
    private PreferencesStore? _preferences;
    private LocalVirtualGoodsStore? _store;

    public HeadlessHost Host { get; } = new(0.1f);

    public GameObject Root { get; private set; } = null!;

    public RecordingAnalytics Analytics { get; } = new();

    public LocalVirtualGoodsStore Store => _store!;

    public AdsHelperIronSource Ads => AdsHelperIronSource.Instance!;

    public BannerIronSource Banner => Ads.Banner!;

    public InterstitialIronSource Interstitial => Ads.Interstitial!;

    public RewardedVideoIronSource Video => Ads.RewardedVideo!;

    /// <summary>Boots the run with the network and lets the wallet start the store; the facade is not there yet.</summary>
    public void Boot(IAdNetwork? network, bool ownsNoAds = false)
    {
        CloseFiles();
        _database = new ProfileDatabase(Path.Combine(_folder, ProfileDatabase.FileName));
        _preferences = new PreferencesStore(_database);
        _store = new LocalVirtualGoodsStore(_database);
        Host.Boot(() =>
        {
            Log.WriteToConsole = false;
            new GameServices { Analytics = Analytics, App = new AppIdentity { AdMediationAppKey = AppKey } }.Register(Runtime.Services);
            Runtime.Services.Add(_preferences);
            Runtime.Services.Add<IVirtualGoodsStore>(_store);
            network ??= new NoAdNetwork();
            Runtime.AddSystem(network);
            Runtime.Services.Add(network);
            Root = new GameObject("MainContext");
            Root.AddComponent<GameModel>();
            Root.AddComponent<PaymentsScript>();
        });
        Host.Step();
        if (ownsNoAds)
        {
            _store.Give(PaymentAssets.NoAdsId, 1);
        }
    }

    /// <summary>Adds the facade as the root context does and runs the frame in which it starts its channels.</summary>
    public void StartAds()
    {
        AdsHelperIronSource.AddTo(Root);
        Host.Step();
    }

    public void Dispose()
    {
        Runtime.Reset();
        Log.WriteToConsole = true;
        CloseFiles();
        Directory.Delete(_folder, recursive: true);
    }

    private void CloseFiles()
    {
        _store?.Dispose();
        _preferences?.Dispose();
        _database?.Dispose();
        _store = null;
        _preferences = null;
        _database = null;
    }
}
