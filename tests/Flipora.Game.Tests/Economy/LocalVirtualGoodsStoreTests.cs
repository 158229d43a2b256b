/*
 * Tests the local goods store against a real SQLite file in a temporary folder. The fixture opens
 * stores with the game's catalogue and reads saved rows over separate connections, so a test can
 * compare the store's answer with what is committed. Most tests fund the store, call Record to log
 * later balance events as text, act, and then compare events, balances and rows. Failures are
 * forced with SQL triggers, and waiting with a second connection that holds the write lock.
 */
using Flipora.Game.Economy;
using Flipora.Game.Upgrades;
using Flipora.Services.Store;
using Microsoft.Data.Sqlite;

namespace Flipora.Game.Tests.Economy;

public sealed class LocalVirtualGoodsStoreTests : IDisposable
{
    private const string Coins = "soft_currency";
    private const string Gems = "hard_currency";
    private const string Bell1 = "Table1ZvonecStav1_ID"; // 60 coins
    private const string Bell2 = "Table1ZvonecStav2_ID"; // 120 coins

    private readonly ProfileDatabaseFixture _db = new();
    /// <summary>
    /// Filled by the handlers that Record attaches, in the order the events are raised.
    /// </summary>
    private readonly List<string> _events = [];

    public void Dispose() => _db.Dispose();

    [Fact]
    public void Initialize_OnANewProfile_ServesTheCatalogueWithZeroBalances()
    {
        var store = _db.OpenStore(initialize: false);
        var initialised = 0;
        store.StoreInitialized += () => initialised++;
        Assert.Empty(store.Goods);
        // Until Initialize the store has no catalogue, so it refuses to give even a currency.
        Assert.Throws<InvalidOperationException>(() => store.Give(Coins, 1));

        store.Initialize(new PaymentAssets());

        Assert.Equal(1, initialised);
        Assert.True(store.IsInitialized);
        Assert.Equal(new PaymentAssets().GetGoods(), store.Goods);
        Assert.Equal(0, store.GetBalance(Coins));
        Assert.Equal(0, store.GetBalance(Bell1));
        // Initialising is allowed once; a second call throws even with the same catalogue.
        Assert.Throws<InvalidOperationException>(() => store.Initialize(new PaymentAssets()));
    }

    [Fact]
    public void Buy_TakesThePriceBeforeGivingTheGood()
    {
        var store = _db.OpenStore();
        store.Give(Coins, 100);
        // Recording starts after the funding, so the gift of 100 coins is not in the log.
        Record(store);
        // Starts at -1, a balance the store can't hold, so a listener that never ran would fail
        // the check below.
        var coinsSeenByGoodListener = -1;
        store.GoodBalanceChanged += (_, _, _) => coinsSeenByGoodListener = store.GetBalance(Coins);

        Assert.True(store.CanAfford(Bell1));
        store.Buy(Bell1);

        // Each entry reads kind, item, new balance, change: 100 - 60 leaves 40 coins, then one
        // bell is owned.
        Assert.Equal(["currency soft_currency 40 -60", $"good {Bell1} 1 1"], _events);
        Assert.Equal(40, coinsSeenByGoodListener);
        Assert.Equal(40, store.GetBalance(Coins));
        Assert.Equal(1, store.GetBalance(Bell1));
    }

    [Fact]
    public void Buy_OfASingleUseGemGood_AddsOneUnitEachTime()
    {
        var store = _db.OpenStore();
        store.Give(Gems, 5);
        Record(store);

        store.Buy("second_chance_2");
        store.Buy("second_chance_2");

        Assert.Equal(
            ["currency hard_currency 3 -2", "good second_chance_2 1 1", "currency hard_currency 1 -2", "good second_chance_2 2 1"],
            _events);
        // Two purchases at 2 gems take 5 down to 1, which is less than the price.
        Assert.False(store.CanAfford("second_chance_2"));
    }

    [Fact]
    public void Buy_ThatCannotBePaid_ChangesNothing()
    {
        var store = _db.OpenStore();
        // One coin short of the price of 60.
        store.Give(Coins, 59);
        Record(store);

        Assert.False(store.CanAfford(Bell1));
        var error = Assert.Throws<InsufficientFundsException>(() => store.Buy(Bell1));

        Assert.Equal(Bell1, error.ItemId);
        Assert.Empty(_events);
        Assert.Equal((59, 0), (store.GetBalance(Coins), store.GetBalance(Bell1)));
        // The null shows that the refused purchase did not write even a zero row for the good.
        Assert.Equal((59L, (long?)null), (_db.SavedBalance(Coins), _db.SavedBalance(Bell1)));
    }

    [Fact]
    public void LifetimeGoods_AreOwnedAtMostOnce()
    {
        var store = _db.OpenStore();
        store.Give(Coins, 1_000);
        Record(store);

        // Five of these calls change nothing and raise no event: the repeated gift, the purchase
        // of an owned good, the second take and the gift of 0 are silent, while the gift of 5 is
        // cut to 1. That leaves three events and the coins untouched.
        store.Give(Bell1, 1);
        store.Give(Bell1, 1);
        store.Give(Bell2, 5);
        store.Buy(Bell2); // owned already: no charge
        store.Take(Bell1, 1);
        store.Take(Bell1, 1);
        store.Give(Bell1, 0);

        Assert.Equal([$"good {Bell1} 1 1", $"good {Bell2} 1 1", $"good {Bell1} 0 -1"], _events);
        Assert.Equal((1_000, 0, 1), (store.GetBalance(Coins), store.GetBalance(Bell1), store.GetBalance(Bell2)));
    }

    [Theory]
    [InlineData("second_chance_1", 3, 1, 2)] // single-use goods count
    [InlineData("second_chance_1", 3, 7, 0)]
    [InlineData(Coins, 10, 4, 6)]
    [InlineData(Coins, 10, 25, 0)] // taking more than is held empties the balance
    public void Take_LowersTheBalanceButNeverBelowZero(string itemId, int given, int taken, int expected)
    {
        var store = _db.OpenStore();
        store.Give(itemId, given);

        store.Take(itemId, taken);

        Assert.Equal(expected, store.GetBalance(itemId));
        // A balance taken down to zero keeps its row: the saved value must be 0, and a missing row
        // would read as null.
        Assert.Equal(expected, _db.SavedBalance(itemId));
    }

    [Fact]
    public void Give_OfANegativeCurrencyAmount_ChargesAndReportsTheChange()
    {
        var store = _db.OpenStore();
        store.Give(Coins, 10);
        Record(store);

        store.Give(Coins, -4);
        store.Give(Coins, -10); // more than held: stops at 0
        store.Give(Coins, 0);

        // The event reports the change that took place, not the one asked for: -10 against 6 held
        // is reported as -6, and the gift of 0 isn't reported.
        Assert.Equal(["currency soft_currency 6 -4", "currency soft_currency 0 -6"], _events);
    }

    [Fact]
    public void ItemsOutsideTheCatalogue_AreRefusedOrZero()
    {
        var store = _db.OpenStore();
        store.Give(Gems, 100);

        // Reading an unknown item is harmless and gives 0 or false, while changing it throws.
        Assert.Equal(0, store.GetBalance("Table5ZvonecStav1_ID"));
        Assert.False(store.CanAfford("Table5ZvonecStav1_ID"));
        Assert.Throws<ArgumentException>(() => store.Give("Table5ZvonecStav1_ID", 1));
        // A currency is known to the store but is not a good, so it can't be bought.
        Assert.Throws<ArgumentException>(() => store.Buy(Coins));
        // Negative amounts are a way to charge currencies; for goods they are refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => store.Give(Bell1, -1));
        Assert.False(store.CanAfford("no_ads")); // has no price
        Assert.Throws<InvalidOperationException>(() => store.Buy("no_ads"));
    }

    [Fact]
    public void Balances_SurviveReopeningAndLeaveOtherTablesAlone()
    {
        // Made before the store opens the file, so the store has to add its own table beside an
        // existing one.
        _db.Execute("CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT NOT NULL); INSERT INTO prefs VALUES('GameState', '{}');");
        // The using block disposes the store here and the fixture disposes it again at the end, so
        // Dispose must tolerate a second call.
        using (var first = _db.OpenStore())
        {
            first.Give(Coins, 500);
            first.Give(Gems, 12);
            first.Buy(Bell1);
            first.Buy("TABLE2_SKIP");
            first.Give("second_chance_3", 2);
        }

        var reopened = _db.OpenStore(initialize: false);
        Assert.Equal(440, reopened.GetBalance(Coins)); // readable before the catalogue arrives
        reopened.Initialize(new PaymentAssets());

        // 500 - 60 leaves 440 coins, and the skip takes 10 of the 12 gems.
        Assert.Equal(
            (440, 2, 1, 1, 2, 0),
            (reopened.GetBalance(Coins), reopened.GetBalance(Gems), reopened.GetBalance(Bell1),
             reopened.GetBalance("TABLE2_SKIP"), reopened.GetBalance("second_chance_3"), reopened.GetBalance(Bell2)));
        using var prefs = _db.OpenSideConnection().CreateCommand();
        prefs.CommandText = "SELECT value FROM prefs WHERE key = 'GameState'";
        Assert.Equal("{}", prefs.ExecuteScalar());
    }

    [Fact]
    public void SavedRowsOutOfRange_AreReadWithinTheGoodsRules()
    {
        // The table is filled before the store opens, to plant values the store would not write.
        // SQLite keeps the text 'many' in an INTEGER column, so a balance of the wrong type can
        // occur.
        _db.Execute(
            "CREATE TABLE balances(item_id TEXT PRIMARY KEY, balance INTEGER NOT NULL);" +
            $"INSERT INTO balances VALUES('{Bell1}', 7), ('{Coins}', -5), ('{Gems}', 'many'), ('second_chance_1', 9);");

        var store = _db.OpenStore();

        // A lifetime good is capped at 1, a negative or non-numeric balance reads as 0, and a
        // single-use good keeps its 9.
        Assert.Equal((1, 0, 0, 9), (store.GetBalance(Bell1), store.GetBalance(Coins), store.GetBalance(Gems), store.GetBalance("second_chance_1")));
    }

    // A crash right after the call returns must not lose it: another connection sees it while the store is still open.
    [Fact]
    public void EveryChange_IsInTheFileWhenTheCallReturns()
    {
        var store = _db.OpenStore();

        store.Give(Coins, 100);
        // SavedBalance opens a new connection, which can see committed rows alone.
        Assert.Equal(100, _db.SavedBalance(Coins));

        store.Buy(Bell1);
        Assert.Equal((40L, 1L), (_db.SavedBalance(Coins), _db.SavedBalance(Bell1)));
    }

    // A failure between the currency row and the good row must leave both as they were.
    [Fact]
    public void Buy_ThatFailsHalfWay_LeavesBalancesAsBefore()
    {
        var store = _db.OpenStore();
        store.Give(Coins, 100);
        Record(store);
        // The trigger aborts the insert of the bell's row. The coins were given beforehand, so the
        // charge itself can go through before the failure.
        _db.Execute($"CREATE TRIGGER fail_good BEFORE INSERT ON balances WHEN NEW.item_id = '{Bell1}' BEGIN SELECT RAISE(ABORT, 'disk full'); END;");

        Assert.Throws<SqliteException>(() => store.Buy(Bell1));

        // Events must wait for the commit: a listener told of the charge would otherwise have seen
        // a purchase that was rolled back.
        Assert.Empty(_events);
        Assert.Equal((100, 0), (store.GetBalance(Coins), store.GetBalance(Bell1)));
        Assert.Equal((100L, (long?)null), (_db.SavedBalance(Coins), _db.SavedBalance(Bell1)));

        // With the trigger gone the same store must still work, so the failure may leave no open
        // transaction and no half-changed balance in memory.
        _db.Execute("DROP TRIGGER fail_good;");
        store.Buy(Bell1);
        Assert.Equal((40L, 1L), (_db.SavedBalance(Coins), _db.SavedBalance(Bell1)));
    }

    [Fact]
    public void GiveAllAndCharge_GivesTheNewGoodsInOrderThenCharges()
    {
        var store = _db.OpenStore();
        store.Give(Coins, 100);
        // Owned already, so the call below skips it and raises no event for it.
        store.Give(Bell1, 1);
        Record(store);

        store.GiveAllAndCharge([Bell1, Bell2, "second_chance_1"], Coins, 100);

        // The order is the reverse of Buy: goods are reported first and the charge last. The
        // charge is the full 100 although one good was skipped.
        Assert.Equal([$"good {Bell2} 1 1", "good second_chance_1 1 1", "currency soft_currency 0 -100"], _events);
        Assert.Equal((0L, 1L, 1L), (_db.SavedBalance(Coins), _db.SavedBalance(Bell2), _db.SavedBalance("second_chance_1")));
    }

    [Fact]
    public void GiveAllAndCharge_ThatCannotBePaid_ChangesNothing()
    {
        var store = _db.OpenStore();
        // One coin below the charge of 100, so neither good may be given.
        store.Give(Coins, 99);
        Record(store);

        Assert.Throws<InsufficientFundsException>(() => store.GiveAllAndCharge([Bell1, Bell2], Coins, 100));

        Assert.Empty(_events);
        Assert.Equal((99, 0, 0), (store.GetBalance(Coins), store.GetBalance(Bell1), store.GetBalance(Bell2)));
    }

    // A failure at any row of the purchase must leave every row as it was: all the goods and the charge, or none.
    [Fact]
    public void GiveAllAndCharge_ThatFailsHalfWay_LeavesBalancesAsBefore()
    {
        var store = _db.OpenStore();
        store.Give(Coins, 500);
        Record(store);
        // The trigger hits the second good of the list, so the first has had its turn when the
        // failure comes and must be undone with it. The 500 coins cover the charge of 90, which
        // rules out a lack of funds as the cause.
        _db.Execute($"CREATE TRIGGER fail_good BEFORE INSERT ON balances WHEN NEW.item_id = '{Bell2}' BEGIN SELECT RAISE(ABORT, 'disk full'); END;");

        Assert.Throws<SqliteException>(() => store.GiveAllAndCharge([Bell1, Bell2], Coins, 90));

        Assert.Empty(_events);
        Assert.Equal((500, 0), (store.GetBalance(Coins), store.GetBalance(Bell1)));
        Assert.Equal((500L, (long?)null, (long?)null), (_db.SavedBalance(Coins), _db.SavedBalance(Bell1), _db.SavedBalance(Bell2)));
    }

    // The preferences store writes to the same file; a write of theirs in progress must make ours wait, not fail.
    [Fact]
    public async Task Give_WaitsForAnotherConnectionsWrite()
    {
        var store = _db.OpenStore();
        var other = _db.OpenSideConnection();
        // A transaction that is not deferred takes the write lock at once. A deferred one would
        // take it at its first write, and Give would have nothing to wait for.
        var transaction = other.BeginTransaction(deferred: false);
        var released = 0;
        var release = Task.Delay(300).ContinueWith(_ =>
        {
            // Set before the commit frees the lock, so a Give that really waited must find 1 on
            // its return.
            Volatile.Write(ref released, 1);
            transaction.Commit();
        });

        store.Give(Coins, 5);

        Assert.Equal(1, Volatile.Read(ref released));
        Assert.Equal(5, _db.SavedBalance(Coins));
        // Brings up any exception of the release task and makes sure it has ended before the
        // fixture closes the connection.
        await release;
    }

    /// <summary>
    /// Call it after the set-up gifts, as changes made earlier are not logged. The texts carry the
    /// id, the new balance and the signed change.
    /// </summary>
    private void Record(IVirtualGoodsStore store)
    {
        store.CurrencyBalanceChanged += (currency, balance, added) => _events.Add($"currency {currency.ItemId} {balance} {added}");
        store.GoodBalanceChanged += (good, balance, added) => _events.Add($"good {good.ItemId} {balance} {added}");
    }
}
