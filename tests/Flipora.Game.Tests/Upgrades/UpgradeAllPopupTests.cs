/*
 * Tests the price and the purchase of the upgrade-all popup on table 1. A fresh UpgradeRun with
 * its upgrade screen open is made for each test and disposed after it. The tests then set coins or
 * owned levels through that run, open the popup, and read the result from the popup, the wallet
 * and the saved state. Coins and owned levels have to be set before the popup opens or its button
 * is pressed, as the prices follow from what is still missing.
 */
using Flipora.Game.Shell;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Upgrades;

/// <summary>The upgrade-all popup over table 1's upgrade screen: the full and the half price, and buying everything at once.</summary>
public sealed class UpgradeAllPopupTests : IDisposable
{
    private readonly UpgradeRun _run = new(gamesPlayed: 3);

    public UpgradeAllPopupTests() => _run.Open();

    public void Dispose() => _run.Dispose();

    private UpgradeAllPopupView Popup => _run.Run.View<UpgradeAllPopupView>(ScreenIds.UpgradeAllPopup);

    /// <summary>
    /// Shows the popup through the screen holder, since a new profile has progress 0 and its
    /// upgrade-all button is hidden. The step runs one frame before the texts are read.
    /// </summary>
    private void OpenPopup()
    {
        _run.Run.Holder.ShowScreen(ScreenIds.UpgradeAllPopup);
        _run.Run.Host.Step();
    }

    [Fact]
    public void ANewProfilePaysHalfOfTheRemainingPricesOfTableOne()
    {
        OpenPopup();
        Assert.Equal("6,620", _run.Text("UpgradeAllPopup/Panel/OldPriceText"));
        Assert.Equal("3,310", _run.Text("UpgradeAllPopup/Panel/BuyButton/BuyButtonText"));
    }

    [Fact]
    public void AnOddRemainderAsksThePriceRoundedDown()
    {
        // This level costs 25, so 6,620 falls to 6,595; half of that is 3,297.5, and the half coin
        // is dropped.
        _run.Own("Table1GulickaHore3Stav1_ID");
        OpenPopup();
        Assert.Equal(6_595, Popup.OldPrice);
        Assert.Equal(3_297, Popup.UpgradesPrice);
    }

    [Fact]
    public void TheButtonOpensThePopupThatSlidesInFromBelow()
    {
        _run.Own("Table1GulickaHore3Stav1_ID");
        // The button shows only above progress 0, so one level is given and the mode recounts
        // before the press.
        _run.Mode.RecountUpgrades();
        _run.Press("UpgradeAllButton");
        Assert.Equal([ScreenIds.UpgradeAllPopup], _run.Run.OpenPopups);
        // The slide has only begun here; 0.55 seconds later the panel must rest at height 0.
        Assert.True(Popup.Panel!.LocalPosition.Y < -400, $"the panel is at {Popup.Panel.LocalPosition}");
        _run.Run.Host.StepSeconds(0.55f);
        Assert.Equal(0, Popup.Panel.LocalPosition.Y, 0.01f);
        _run.Press("UpgradeAllPopup/Panel/CloseButton");
        Assert.Empty(_run.Run.OpenPopups);
    }

    [Fact]
    public void WithExactlyTheHalfPriceEverythingIsBoughtAndTheNextTableOpens()
    {
        // Exactly the price: a balance equal to it must be enough, leaving 0 in both the store and
        // the saved state.
        _run.SetCoins(3_310);
        OpenPopup();
        _run.Press("UpgradeAllPopup/Panel/BuyButton");

        Assert.Empty(_run.Run.OpenPopups);
        Assert.Equal(0, _run.Coins);
        Assert.Equal(0, _run.State.SoftCurrency);
        Assert.Equal(1f, _run.Wallet.GetTable1Progress());
        Assert.All(_run.Wallet.Table1UpgradeIds, id => Assert.True(_run.Wallet.IsItemOwned(id), id));
        Assert.False(_run.IsActive("UpgradeAllButton"));
        Assert.All(_run.Mode._allButtonsList, b => Assert.True(_run.IsActive(b.GameObject.Name + "/FajkaImage"), b.GameObject.Name));
        Assert.True(_run.Run.Driver.Get("CervikStav5").ActiveSelf);

        // Back in the selector, without a restart, table 2 can be played.
        _run.Press("UpgradeScreen/BackButton");
        _run.Press("LevelSelectorScreen/NextButton");
        Assert.False(_run.IsActive("LevelSelectorScreen/LockInfo"));
        Assert.True(_run.IsActive("LevelSelectorScreen/PlayButton"));
    }

    [Fact]
    public void OneCoinShortTheNotEnoughCoinsPopupOpensAndNothingIsGiven()
    {
        _run.SetCoins(3_309);
        OpenPopup();
        _run.Press("UpgradeAllPopup/Panel/BuyButton");

        Assert.Equal([ScreenIds.UpgradeAllPopup, ScreenIds.NoCashPopup], _run.Run.OpenPopups);
        // The state records the whole price of 3,310, not the single coin that is missing. The
        // upgrade-all popup stays open beneath the new one.
        Assert.Equal(3_310, _run.State.CashNeedToBuy);
        Assert.Equal(3_309, _run.Coins);
        Assert.Equal(0f, _run.Wallet.GetTable1Progress());
    }

    [Fact]
    public void TheBackKeyClosesThePopup()
    {
        OpenPopup();
        _run.Run.Back();
        Assert.Empty(_run.Run.OpenPopups);
        Assert.Equal(ScreenIds.UpgradeScreen, _run.Run.TopScreen);
    }
}
