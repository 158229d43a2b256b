using Flipora.Engine.Timing;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Tests.InGame;

namespace Flipora.Game.Tests.State;

/// <summary>A disk that fills up during play: nothing the player saw is lost, the game stops and says so, then goes on.</summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly TableRun _run = new(gamesPlayed: 1);

    public FullDiskTests()
    {
        _run.Play();
        _run.Wallet.AddHardCurrency(10 - _run.State.HardCurrency);
        _run.DrainAll();
    }

    public void Dispose() => _run.Dispose();

    private FullDisk Disk => new(_run.Run.Session.Profile.Database);

    [Fact]
    public void APurchaseOnAFullDiskIsKeptThePlayerToldAndPlayWaitsUntilItIsSaved()
    {
        Disk.Fill();

        _run.Run.Press("SecondChancePopup/Panel/BuyButton");
        _run.Run.Host.Step();

        Assert.Equal("disk full", _run.Run.Session.Profile.Database.WriteFailure);
        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);
        Assert.Equal("Your progress could not be saved: disk full", _run.Run.View<InfoPopupView>(ScreenIds.InfoPopup).Message!.Value);
        Assert.Equal(0, GameTime.TimeScale);
        Assert.Equal(9, _run.State.HardCurrency);
        Assert.Equal(10, Saved("hard_currency"));

        // Still full: closing the message tries again and says it again.
        _run.Run.Press("InfoPopup/Panel/CloseButton");
        _run.Run.Host.StepSeconds(0.5f);
        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);

        Disk.MakeRoom();
        _run.Run.Press("InfoPopup/Panel/CloseButton");
        _run.Run.Host.StepSeconds(0.5f);

        Assert.DoesNotContain(ScreenIds.InfoPopup, _run.OpenPopups);
        Assert.Equal(1, GameTime.TimeScale);
        Assert.Equal(9, Saved("hard_currency"));
        Assert.Equal(1, Saved("second_chance_1"));
    }

    [Fact]
    public void CoinsCreditedOnAFullDiskReachTheFileOnceThereIsRoom()
    {
        Disk.Fill();
        var coins = _run.State.SoftCurrency;

        // A new row cannot be written; so the batch the credit joins fails as a whole.
        _run.Run.Session.Profile.Preferences.SetDeferred("note", new string('n', 5000));
        _run.Wallet.CreditPlayCoins(25);
        _run.Run.Session.Profile.Database.Flush();
        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);

        Disk.MakeRoom();
        Assert.True(_run.Run.Session.Profile.Database.Retry());
        Assert.Equal(coins + 25, Saved("soft_currency"));
        Assert.Equal(new string('n', 5000), _run.Run.Session.Profile.Preferences.Get("note"));
    }

    private int Saved(string item) => Disk.Saved(item);
}
