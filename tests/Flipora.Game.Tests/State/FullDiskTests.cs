using Flipora.Engine.Timing;
using Flipora.Game.Screens;
using Flipora.Game.Shell;
using Flipora.Game.Tests.InGame;
using Microsoft.Data.Sqlite;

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

    private SqliteConnection Connection => _run.Run.Session.Profile.Database.Connection;

    [Fact]
    public void APurchaseOnAFullDiskIsKeptThePlayerToldAndPlayWaitsUntilItIsSaved()
    {
        FillTheDisk();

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

        Execute("PRAGMA max_page_count = 1000000");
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
        FillTheDisk();
        var coins = _run.State.SoftCurrency;

        // A new row cannot be written; so the batch the credit joins fails as a whole.
        _run.Run.Session.Profile.Preferences.SetDeferred("note", new string('n', 5000));
        _run.Wallet.CreditPlayCoins(25);
        _run.Run.Session.Profile.Database.Flush();
        Assert.Equal(ScreenIds.InfoPopup, _run.TopScreen);

        Execute("PRAGMA max_page_count = 1000000");
        Assert.True(_run.Run.Session.Profile.Database.Retry());
        Assert.Equal(coins + 25, Saved("soft_currency"));
        Assert.Equal(new string('n', 5000), _run.Run.Session.Profile.Preferences.Get("note"));
    }

    /// <summary>Lets the file grow no more and fills what room is left, next to where the second chance's row goes.</summary>
    private void FillTheDisk()
    {
        _run.Run.Session.Profile.Database.Flush();
        Execute("PRAGMA max_page_count = " + (long)Scalar("PRAGMA page_count")!);
        try
        {
            // Rows the length of the second chance's, so none fits once these do not.
            for (var i = 0; i < 2600; i++)
            {
                Execute($"INSERT INTO balances VALUES('second_chanc{(char)('a' + i / 100)}{i % 100:00}', 0)");
            }
            Assert.Fail("the disk did not fill up");
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 13)
        {
        }
    }

    private int Saved(string item) => (int)(long)Scalar($"SELECT balance FROM balances WHERE item_id = '{item}'")!;

    private object? Scalar(string sql)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var command = Connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
