/*
 * Checks the advert facade against a scripted network: its first frame, the impressions it reports
 * to analytics, the calls it passes on, and its answers when there is no network. Each test boots
 * the fixture and then adds the facade, either directly, to look at it before its first frame, or
 * with StartAds, which also runs that frame. Calls lists what reached the network and is compared
 * as a whole, so an extra or misplaced call fails too.
 */
using Flipora.Engine.Core;
using Flipora.Game.Ads;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.Ads;

public sealed class AdsHelperStartupTests : IDisposable
{
    private readonly AdsFixture _run = new();
    private readonly ScriptedAdNetwork _network = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FirstFrame_StartsTheNetworkInOrder_ThenTheChannelsLoad(bool accepted)
    {
        _run.Boot(_network);
        GameModel.Instance.gameState.IsPrivacyPolicyAccepted = accepted;

        // Adding the facade makes no network call and leaves Banner null until the next frame; a
        // second AddTo returns the facade already there.
        var facade = AdsHelperIronSource.AddTo(_run.Root);

        Assert.Same(facade, AdsHelperIronSource.Instance);
        Assert.Same(facade, AdsHelperIronSource.AddTo(_run.Root));
        Assert.Empty(_network.Calls);
        Assert.Null(facade.Banner);

        _run.Host.Step();

        // Callback mode, consent and Init come before the loads. A refused consent is passed on as
        // False, and the loads follow all the same.
        Assert.Equal(
            ["SetClientSideCallbacks(True)", $"SetConsent({accepted})", $"Init({AdsFixture.AppKey})", "LoadInterstitial", "LoadBanner(BANNER)"],
            _network.Calls);
        Assert.NotNull(facade.RewardedVideo);
        Assert.NotNull(facade.Interstitial);
        Assert.NotNull(facade.Banner);
        Assert.Same(facade.Banner, _run.Root.GetComponent<BannerIronSource>());
    }

    [Fact]
    public void EachImpression_GoesStraightToAnalytics_WithItsSixParameters()
    {
        _run.Boot(_network);
        _run.StartAds();

        _network.Impression(new AdImpressionData(0.0125, "LocalAdNetwork", "interstitial", "Full-screen advert"));
        // A null impression is dropped: three go in and two lines come out. A null first value, as
        // in the next one, is reported as value=0.
        _network.Impression(null);
        _network.Impression(new AdImpressionData(null, "other", "banner", "Bottom banner"));

        Assert.Equal(
            [
                "ad_impression_is: ad_platform=ironSource, ad_source=LocalAdNetwork, ad_unit_name=interstitial, " +
                "ad_format=Full-screen advert, currency=USD, value=0.0125",
                "ad_impression_is: ad_platform=ironSource, ad_source=other, ad_unit_name=banner, " +
                "ad_format=Bottom banner, currency=USD, value=0",
            ],
            _run.Analytics.Lines());
        Assert.True(_run.Analytics.Events[0].Parameters[^1].IsNumber);
    }

    [Fact]
    public void ForwardsConsentIntegrationCheckAndPause()
    {
        _run.Boot(_network);
        _run.StartAds();
        // Drops the start-up calls, so that the list below holds only the forwarded ones.
        _network.Calls.Clear();

        _run.Ads.SetConsent(false);
        _run.Ads.VerifyIntegration();
        _run.Ads.OnApplicationPause(true);
        _run.Ads.OnApplicationPause(false);

        Assert.Equal(["SetConsent(False)", "ValidateIntegration", "OnApplicationPause(True)", "OnApplicationPause(False)"], _network.Calls);
    }

    [Fact]
    public void WithoutANetwork_NothingLoads_AndAVideoFailsOnTheNextFrame()
    {
        _run.Boot(network: null);
        _run.StartAds();
        var results = new List<bool>();

        _run.Video.Show(results.Add, AdsHelperIronSource.POSITION_REWARDED_VIDEO);
        _run.Interstitial.Show(AdsHelperIronSource.POSITION_INTERESTIAL_DEFAULT, results.Add);
        // Both refusals wait for a later frame, so a caller is not called back from inside its own
        // Show.
        Assert.Empty(results);
        _run.Host.Step(2);

        Assert.Equal([false, false], results);
        Assert.IsType<NoAdNetwork>(Runtime.Services.Get<IAdNetwork>());
        Assert.False(_run.Banner.IsLoaded);
    }
}
