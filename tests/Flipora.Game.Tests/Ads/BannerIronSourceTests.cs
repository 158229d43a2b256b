/*
 * Checks the banner channel: how it works out its height, and which calls reach the network as
 * shows, hides and load results arrive in different orders. The start-up run by StartAds already
 * asks for a banner, so the tests begin with one load under way, and the scripted network ends it
 * with BannerLoads or BannerFailsToLoad. The height stays 0 while no banner is on display, which
 * is how the tests tell a loaded banner from a displayed one.
 */
using Flipora.Engine.Input;
using Flipora.Game.Ads;

namespace Flipora.Game.Tests.Ads;

public sealed class BannerIronSourceTests : IDisposable
{
    private readonly AdsFixture _run = new();
    private readonly ScriptedAdNetwork _network = new();

    public void Dispose() => _run.Dispose();

    [Theory]
    [InlineData("SMART", 320, 1280, 110)] // scale 2, 2 x 720 >= 1280: 2 x (50 + 5)
    [InlineData("SMART", 320, 1600, 190)] // a taller screen gets the tall smart banner: 2 x (90 + 5)
    [InlineData("SMART", 160, 960, 95)]
    [InlineData("BANNER", 320, 1280, 110)]
    [InlineData("BANNER", 160, 960, 55)]
    [InlineData("BANNER", 240, 960, 82.5f)]
    public void CalculateBannerHeight(string size, float dpi, float screenHeight, float expected)
    {
        // The height is dpi / 160 times the banner's own height plus 5: 240 dpi gives 1.5 x 55 =
        // 82.5. SMART at 160 dpi on 960 pixels gives 1 x 95, because 1 x 720 is less than 960.
        var bannerSize = size == "SMART" ? AdBannerSize.Smart : AdBannerSize.Standard;

        Assert.Equal(expected, BannerIronSource.CalculateBannerHeight(bannerSize, dpi, screenHeight), 3);
    }

    // Each script runs after the start-up, which asked for a banner and so began a load; the network sees the calls.
    [Theory]
    [InlineData("load", "DisplayBanner", true, 55)]
    [InlineData("hide,load", "HideBanner|HideBanner", true, 0)]
    [InlineData("hide,show,load", "HideBanner|LoadBanner(BANNER)|DisplayBanner", true, 55)]
    [InlineData("load,hide", "DisplayBanner|HideBanner", true, 0)]
    [InlineData("load,hide,show", "DisplayBanner|HideBanner|DisplayBanner", true, 55)]
    [InlineData("fail", "", false, 0)]
    [InlineData("fail,show,load", "LoadBanner(BANNER)|DisplayBanner", true, 55)]
    public void TheLatestShowOrHideWins_AlsoWhenTheLoadCompletesLater(string script, string calls, bool loaded, float height)
    {
        _run.Boot(_network);
        _run.StartAds();
        var banner = _run.Banner;
        // Leaves only the calls the script causes. In "hide,load" the second HideBanner comes when
        // the load completes; in "hide,show,load" the show asks for a load again, as the first has
        // not completed.
        _network.Calls.Clear();

        foreach (var step in script.Split(','))
        {
            switch (step)
            {
                case "load": _network.BannerLoads(); break;
                case "fail": _network.BannerFailsToLoad(); break;
                case "show": banner.ShowBanner(); break;
                case "hide": banner.HideBanner(); break;
            }
        }

        // Removing empty entries turns the empty string of the "fail" case into no calls; a plain
        // Split would give one empty entry.
        Assert.Equal(calls.Split('|', StringSplitOptions.RemoveEmptyEntries), _network.Calls);
        Assert.Equal(loaded, banner.IsLoaded);
        Assert.Equal(height, banner._bannerHeight);
    }

    [Fact]
    public void AFailedLoadIsNotRetried_UntilTheNextShow()
    {
        _run.Boot(_network);
        _run.StartAds();

        _network.BannerFailsToLoad();
        _network.Noise();
        // Fifty frames are 5 s, and the one load counted is still that of the start-up.
        _run.Host.Step(50);
        Assert.Equal(1, _network.CountOf("LoadBanner(BANNER)"));

        _run.Banner.ShowBanner();
        Assert.Equal(2, _network.CountOf("LoadBanner(BANNER)"));
    }

    [Fact]
    public void HeightFollowsTheScreen_AtTheMomentOfLoading()
    {
        _run.Boot(_network);
        _run.StartAds();
        // Density and screen change after the load was asked for but before it completes, so 2 x
        // 55 = 110 can only come from the values at completion.
        _run.Banner.ScreenDpi = 320;
        InputState.ScreenSize = new(720, 1280);

        _network.BannerLoads();

        Assert.Equal(110, _run.Banner._bannerHeight);
    }

    [Fact]
    public void WithNoAdsOwned_NoBannerIsLoadedOrShown()
    {
        _run.Boot(_network, ownsNoAds: true);
        _run.StartAds();

        _run.Banner.ShowBanner();
        _run.Banner.HideBanner();
        _run.Banner.ShowBanner();

        // HideBanner may still reach the network; loading and displaying may not.
        Assert.DoesNotContain(_network.Calls, c => c.StartsWith("LoadBanner") || c == "DisplayBanner");
        Assert.False(_run.Banner.CanBeShowed);
    }
}
