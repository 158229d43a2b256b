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
using Flipora.Game.Tests.Support;

namespace Flipora.Game.Tests.Ads;

/// <summary>
/// A run on a <see cref="GameHost"/> with the root object as start-up builds it (game model, wallet) over a fresh profile,
/// an ad network of the test's choosing, and the advert facade added once the store is ready. Frames are 0.1 s of real time.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public const string AppKey = "5f1c9e2a";

    private readonly GameHost _run = new(frameTime: 0.1f, quiet: true);

    public AdsFixture()
    {
        _run.Replace<IAnalyticsService>(Analytics);
        _run.Replace(new AppIdentity { AdMediationAppKey = AppKey });
    }

    public HeadlessHost Host => _run.Host;

    public GameObject Root { get; private set; } = null!;

    public RecordingAnalytics Analytics { get; } = new();

    public LocalVirtualGoodsStore Store => _run.Session.Profile.Store;

    public AdsHelperIronSource Ads => AdsHelperIronSource.Instance!;

    public BannerIronSource Banner => Ads.Banner!;

    public InterstitialIronSource Interstitial => Ads.Interstitial!;

    public RewardedVideoIronSource Video => Ads.RewardedVideo!;

    /// <summary>Boots the run with the network and lets the wallet start the store; the facade is not there yet.</summary>
    public void Boot(IAdNetwork? network, bool ownsNoAds = false)
    {
        _run.Close();
        _run.AdNetwork = network ?? new NoAdNetwork();
        _run.Boot(HostParts.Root);
        Root = GameModel.Instance.GameObject;
        Host.Step();
        if (ownsNoAds)
        {
            Store.Give(PaymentAssets.NoAdsId, 1);
        }
    }

    /// <summary>Adds the facade as the root context does and runs the frame in which it starts its channels.</summary>
    public void StartAds()
    {
        AdsHelperIronSource.AddTo(Root);
        Host.Step();
    }

    public void Dispose() => _run.Dispose();
}
