using Flipora.Engine.Timing;
using Flipora.Game.Ads;
using Flipora.Game.Tests.Ads;
using Flipora.Game.Screens;
using Flipora.Game.Shell;

namespace Flipora.Game.Tests.InGame;

public sealed class SecondChanceTests : IDisposable
{
    private TableRun _run = new(gamesPlayed: 1);

    public SecondChanceTests() => _run.Play();

    public void Dispose() => _run.Dispose();

    private SecondChancePopupView Popup => _run.Run.View<SecondChancePopupView>(ScreenIds.SecondChancePopup);

    private int Gems => _run.State.HardCurrency;

    [Fact]
    public void ThreeChancesCostOneTwoAndThreeGemsThenTheGameIsOver()
    {
        _run.Wallet.AddHardCurrency(10 - Gems);
        var gems = 10;
        for (var price = 1; price <= 3; price++)
        {
            _run.DrainAll();
            Assert.Equal([ScreenIds.SecondChancePopup], _run.OpenPopups);
            Assert.Equal(price.ToString(), Popup.BuyButtonPrice!.Value);

            _run.Run.Press("SecondChancePopup/Panel/BuyButton");
            gems -= price;
            Assert.Equal(gems, Gems);
            Assert.Equal(1, _run.State.GamePlayedCout);
            Assert.Empty(_run.OpenPopups);
            Assert.Equal(price, _run.Engine.SecondChanceCount);
            Assert.NotNull(_run.Engine._activeBall);
            Assert.Equal(1, _run.Engine._livesCount);
            Assert.True(_run.Engine._canPlay);
        }

        _run.DrainAll();
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal(4, Gems);
    }

    [Fact]
    public void TheOfferShowsTheBannerAndAsksForAnInterstitialOnceItHasSlidIn()
    {
        var network = new ScriptedAdNetwork { InterstitialReady = true };
        _run.Dispose();
        _run = new TableRun(gamesPlayed: 1, network);
        _run.Play();
        _run.Run.Host.Step();
        var ads = AdsHelperIronSource.Instance!;
        Assert.False(ads.Banner!.CanBeShowed);

        _run.DrainAll();
        Assert.True(ads.Banner.CanBeShowed);
        Assert.Equal(0, network.CountOf("ShowInterstitial"));
        _run.Run.Host.StepSeconds(0.55f);
        Assert.Equal(1, network.CountOf("ShowInterstitial"));

        _run.Run.Press("SecondChancePopup/Panel/BuyButton");
        Assert.False(ads.Banner.CanBeShowed);
    }

    [Fact]
    public void TheBackKeyDoesNothingWhileAFullScreenAdvertIsOnScreen()
    {
        var network = new ScriptedAdNetwork { InterstitialReady = true };
        _run.Dispose();
        _run = new TableRun(gamesPlayed: 1, network);
        _run.Play();
        _run.DrainAll();
        network.IsFullScreenAdvertOnScreen = true;

        _run.Run.Host.HoldKey(Flipora.Engine.Input.Key.Escape, 0.05f);
        Assert.Equal(ScreenIds.SecondChancePopup, _run.TopScreen);

        network.IsFullScreenAdvertOnScreen = false;
        _run.Run.Host.HoldKey(Flipora.Engine.Input.Key.Escape, 0.05f);
        Assert.NotEqual(ScreenIds.SecondChancePopup, _run.TopScreen);
    }

    [Fact]
    public void WithoutEnoughGemsTheGemPopupOpensOverTheOfferWhichCanBeBoughtOnceAGemArrives()
    {
        _run.Engine.SecondChanceCount = 2;
        _run.Wallet.AddHardCurrency(2 - Gems);
        _run.DrainAll();
        Assert.Equal("3", Popup.BuyButtonPrice!.Value);

        _run.Run.Press("SecondChancePopup/Panel/BuyButton");
        Assert.Equal([ScreenIds.SecondChancePopup, ScreenIds.NoHardCurrencyPopup], _run.OpenPopups);
        Assert.Equal(2, Gems);
        Assert.Equal(2, _run.Engine.SecondChanceCount);
        Assert.Null(_run.Engine._activeBall);

        // A rewarded video pays the missing gem; back on the offer, it sells at once.
        _run.Wallet.AddHardCurrency(1);
        _run.Run.Back();
        Assert.Equal([ScreenIds.SecondChancePopup], _run.OpenPopups);
        _run.Run.Press("SecondChancePopup/Panel/BuyButton");
        Assert.Equal(0, Gems);
        Assert.Empty(_run.OpenPopups);
        Assert.Equal(3, _run.Engine.SecondChanceCount);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Theory]
    [InlineData("SecondChancePopup/Panel/CloseButton")]
    [InlineData(null)]
    public void DecliningLeadsToTheGameOverWhichCountsOneGame(string? button)
    {
        _run.DrainAll();
        if (button is null)
        {
            _run.Run.Back();
        }
        else
        {
            _run.Run.Press(button);
        }
        Assert.Equal([ScreenIds.GameOverPopup], _run.OpenPopups);
        Assert.Equal(2, _run.Run.Saved.GamePlayedCout);
        Assert.Equal(0, _run.Engine.SecondChanceCount);
    }
}
