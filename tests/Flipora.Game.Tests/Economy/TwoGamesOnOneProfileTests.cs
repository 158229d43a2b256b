using Flipora.Engine.Storage;
using Flipora.Game.Upgrades;
using Flipora.Services.Store;

namespace Flipora.Game.Tests.Economy;

/// <summary>Two games on one profile, the second past the lock file: neither undoes what the other saved.</summary>
public sealed class TwoGamesOnOneProfileTests : IDisposable
{
    private const string Coins = "soft_currency";
    private const string Bell2 = "Table1ZvonecStav2_ID"; // 120 coins

    private readonly ProfileDatabaseFixture _db = new();

    public void Dispose()
    {
        foreach (var item in _opened)
        {
            item.Dispose();
        }
        _db.Dispose();
    }

    [Fact]
    public void TheGameOpenedFirstStopsSavingOnceASecondOpensTheProfileAndItsPurchasesStay()
    {
        var (first, firstDatabase) = Open();
        first.Give(Coins, 500);
        first.Buy(Bell2);

        // The second game reads the profile as the first left it, and from now on it is the profile's writer.
        var (second, secondDatabase) = Open();
        Assert.Equal(380, second.GetBalance(Coins));
        Assert.Equal(1, second.GetBalance(Bell2));

        first.Give(Coins, 1000);
        first.Take(Bell2, 1);
        var stopped = firstDatabase.StopReason;
        Assert.Equal("another game has opened the profile since this one started", stopped);
        Assert.Equal(380, _db.SavedBalance(Coins));
        Assert.Equal(1, _db.SavedBalance(Bell2));

        second.Give(Coins, 20);
        Assert.Null(secondDatabase.StopReason);
        Assert.Equal(400, _db.SavedBalance(Coins));
        // A stopped game saves nothing more, not even when it closes.
        firstDatabase.Dispose();
        Assert.Equal(400, _db.SavedBalance(Coins));
    }

    [Theory]
    [InlineData("a charge of more than the file holds", 100, 0)]
    [InlineData("a good held once given again", 500, 1)]
    public void APurchaseTheSavedBalancesNoLongerAllowIsRolledBackWholeAndStopsTheSaving(string _, int savedCoins, int savedGood)
    {
        var (store, database) = Open();
        store.Give(Coins, 500);
        // Another program (an older build knows no writer row) changes the file under the game, which holds 500 coins and no bell.
        _db.Execute($"UPDATE balances SET balance = {savedCoins} WHERE item_id = '{Coins}'");
        _db.Execute($"INSERT INTO balances VALUES('{Bell2}', {savedGood})");

        store.Buy(Bell2);

        Assert.Equal("a saved balance was changed by another program while this game ran", database.StopReason);
        Assert.Equal(savedCoins, _db.SavedBalance(Coins));
        Assert.Equal(savedGood, _db.SavedBalance(Bell2));
        // Nothing after it is saved either.
        store.Give(Coins, 7);
        Assert.Equal(savedCoins, _db.SavedBalance(Coins));
    }

    private readonly List<IDisposable> _opened = [];

    /// <summary>A game's store on the fixture's file, with the database under it.</summary>
    private (LocalVirtualGoodsStore Store, ProfileDatabase Database) Open()
    {
        var database = new ProfileDatabase(_db.Path);
        var store = new LocalVirtualGoodsStore(database);
        store.Initialize(new PaymentAssets());
        _opened.Insert(0, database);
        _opened.Insert(0, store);
        return (store, database);
    }
}
