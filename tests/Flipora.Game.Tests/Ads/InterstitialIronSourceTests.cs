/*
 * Drives the game's interstitial facade against a scripted network, so the test decides when an
 * advert loads, opens, fails or closes. Boot and StartAds come first in these tests; after that
 * the test raises network events, steps frames, and compares the recorded ShowInterstitial and
 * LoadInterstitial calls with the answers collected in _results. The answer to a Show arrives on a
 * later frame, never inside the call, which is why a step stands before the checks of _results.
 * SecondChance bundles a whole request, including the playing and closing of an advert if one came
 * up.
 */
using Flipora.Engine.Timing;
using Flipora.Game.Ads;

namespace Flipora.Game.Tests.Ads;

public sealed class InterstitialIronSourceTests : IDisposable
{
    private const string Position = AdsHelperIronSource.POSITION_INTERESTIAL_DEFAULT;

    private readonly AdsFixture _run = new();
    private readonly ScriptedAdNetwork _network = new();
    private readonly List<bool> _results = [];

    public void Dispose() => _run.Dispose();

    private InterstitialIronSource Interstitial => _run.Interstitial;

    /// <summary>A second-chance popup asks for an interstitial; a shown one plays and is closed by the player.</summary>
    private void SecondChance()
    {
        // Show may refuse, and then no advert exists to open or close. Comparing the count before
        // and after tells whether the network was really asked, so the events below are raised for
        // a real show alone.
        var shows = _network.CountOf("ShowInterstitial");
        Interstitial.Show(Position, _results.Add);
        if (_network.CountOf("ShowInterstitial") > shows)
        {
            _run.Host.Step();
            _network.InterstitialOpens();
            _run.Host.Step(30);
            _network.InterstitialCloses();
            // Another advert is made ready here, so a later refusal in the same test comes from
            // the pacing and not from an empty network.
            _network.InterstitialLoads();
        }
        // Delivers the answer: the callback waits for the frame after the close, or after the
        // refusal.
        _run.Host.Step();
    }

    [Fact]
    public void TwoSecondChancesWithinAMinute_OnlyTheFirstShows_AndAfterAMinuteOfRealTimeAgain()
    {
        _run.Boot(_network);
        _run.StartAds();
        _network.InterstitialLoads();

        SecondChance();
        _run.Host.StepSeconds(20);
        GameTime.TimeScale = 0; // a paused table does not stop the clock of the adverts
        SecondChance();
        var shownAt = Interstitial.LastTimeAdShowedScs;
        // Stops just short of the 60 s pause, so the two further frames carry the unscaled clock
        // across the limit and pin it from both sides.
        _run.Host.StepUntil(() => GameTime.UnscaledTime >= shownAt + 59.85, 70);
        Assert.False(Interstitial.IsTimeReady());
        _run.Host.Step(2);
        Assert.True(Interstitial.IsTimeReady());
        SecondChance();

        Assert.Equal(2, _network.CountOf("ShowInterstitial"));
        Assert.Equal([true, false, true], _results);
    }

    [Fact]
    public void ARewardedVideoPaid30SecondsBefore_PreventsTheInterstitial()
    {
        _run.Boot(_network);
        _run.StartAds();
        _network.InterstitialLoads();
        _run.Video.Show(_ => { }, AdsHelperIronSource.POSITION_REWARDED_VIDEO);
        _network.VideoOpens();
        _network.VideoPays();
        _network.VideoCloses();

        _run.Host.StepSeconds(30);
        SecondChance();

        // An interstitial was loaded, so what held it back is the pause, which a rewarded video
        // starts as well.
        Assert.Equal(0, _network.CountOf("ShowInterstitial"));
        Assert.Equal([false], _results);
    }

    [Fact]
    public void WithNoAdsOwned_NothingLoadsOrShows_AndTheCallerHearsFalse()
    {
        _run.Boot(_network, ownsNoAds: true);
        _run.StartAds();
        // Ready even without a load, so the refusal below must come from the ownership and not
        // from a missing advert.
        _network.InterstitialReady = true;

        Interstitial.Show(Position, _results.Add);
        _network.InterstitialFailsToLoad();
        _run.Host.Step();

        Assert.Equal([false], _results);
        Assert.DoesNotContain(_network.Calls, c => c.Contains("Interstitial"));
    }

    [Fact]
    public void NothingReady_StartsALoad_AndTheCallerHearsFalseOnTheNextFrameOnly()
    {
        _run.Boot(_network);
        _run.StartAds();
        // StartAds has already asked for one load; the failed Show adds the second.
        Assert.Equal(1, _network.CountOf("LoadInterstitial"));

        Interstitial.Show(Position, _results.Add);
        Assert.Equal(2, _network.CountOf("LoadInterstitial"));
        Assert.Empty(_results);
        _run.Host.Step(3);

        Assert.Equal([false], _results);
    }

    [Fact]
    public void EveryFailureLoadsAgainAtOnce_SoOneStaysLoaded()
    {
        _run.Boot(_network);
        _run.StartAds();

        _network.InterstitialFailsToLoad();
        _network.InterstitialFailsToLoad();
        // One load from StartAds and one after each of the two failures: 1 + 2 = 3.
        Assert.Equal(3, _network.CountOf("LoadInterstitial"));

        _network.InterstitialLoads();
        Interstitial.Show(Position, _results.Add);
        _network.InterstitialFailsToShow();
        Assert.Equal(4, _network.CountOf("LoadInterstitial"));
        _run.Host.Step();
        Assert.Equal([false], _results);

        // A failed show started no pause between adverts: the reloaded one shows at once.
        _network.InterstitialLoads();
        SecondChance();
        Assert.Equal([false, true], _results);
        // The advert that played led to the fifth load, so the next is under way without a new
        // request.
        Assert.Equal(5, _network.CountOf("LoadInterstitial"));
    }

    [Fact]
    public void TheCallbackComesOnTheFrameAfterTheClose_OnceOnly_AndMayBeAbsent()
    {
        _run.Boot(_network);
        _run.StartAds();
        _network.InterstitialLoads();
        Interstitial.Show(Position, _results.Add);
        _network.InterstitialOpens();
        _run.Host.Step(5);
        Assert.Empty(_results);

        _network.InterstitialCloses();
        Assert.Empty(_results);
        _run.Host.Step(5);
        Assert.Equal([true], _results);

        // The second-chance popup passes no callback.
        _run.Host.StepSeconds(61);
        _network.InterstitialLoads();
        Interstitial.Show(Position, null);
        _network.InterstitialOpens();
        _network.InterstitialCloses();
        _run.Host.Step();
        // The 61 s waited lie past the one-minute pause, so the second show went through with no
        // callback to call.
        Assert.Equal(2, _network.CountOf("ShowInterstitial"));
    }

    [Fact]
    public void ACallbackThatAsksAgain_KeepsItsNewCallback()
    {
        _run.Boot(_network);
        _run.StartAds();
        // Nothing is loaded, so both requests end in false. The inner Show runs while the outer
        // callback is still being called; were the stored callback cleared after the call instead
        // of before, the second false would be lost.
        Interstitial.Show(Position, ok =>
        {
            _results.Add(ok);
            Interstitial.Show(Position, _results.Add);
        });

        _run.Host.Step(3);

        Assert.Equal([false, false], _results);
    }
}
