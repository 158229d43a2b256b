/*
 * Exercises the wallet on a GameProfile through its first start, gifts, purchases, a cleared
 * profile and restarts. Launch leaves the wallet waiting for its store, and one host step makes it
 * ready; tests that need only a ready wallet call Start. Currency is held twice, as the store's
 * balance and as a mirror in the saved game state, so many tests compare the two. Record attaches
 * listeners to the current wallet and notes its signals in order in _signals, which lets tests
 * check their sequence.
 */
using Flipora.Game.Economy;
using Flipora.Game.Shell;
using Flipora.Game.Tests.State;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Tests.Wallet;

public sealed class PaymentsScriptTests : IDisposable
{
    private const string Coins = PaymentAssets.SoftCurrencyId;
    private const string Gems = PaymentAssets.HardCurrencyId;
    private const string Worm1 = "Table1CervikStav1_ID"; // 60 coins, not free

    private readonly GameProfile _profile = new();
    private readonly List<string> _signals = [];

    public void Dispose() => _profile.Dispose();

    /// <summary>
    /// Read from the profile at each use, so that after a restart a test does not go on asking the
    /// earlier wallet.
    /// </summary>
    private PaymentsScript Wallet => _profile.Wallet;

    private GameStateVO State => _profile.State;

    [Fact]
    public void NewProfile_FirstStart_GivesTheGiftsAndFreeLevels_WithNoProgress()
    {
        _profile.Launch();
        Record();
        Assert.False(Wallet.IsInitialized);
        // Before the store is ready the lists still include the free levels. Table 1 later drops
        // from 79 to 61, by its 18 free ones. Tables 3 and 4 drop by 20 and 11, one less than
        // their free counts of 21 and 12, so do not derive one set of numbers from the other.
        Assert.Equal([79, 77, 98, 81], UpgradeListLengths());
        // The wallet's element order, not the catalogue's, decides the order in which a whole table is given.
        Assert.Equal("Table3DoubleCardsStav5_ID", Wallet.Table3UpgradeIds[^1]);
        Assert.Equal("Table4MedusaStav1_ID", Wallet.Table4UpgradeIds[40]);

        _profile.Host.Step();

        Assert.True(Wallet.IsInitialized);
        Assert.Equal(1, _signals.Count(s => s == "initialized"));
        // The signal must come last, after those for the gifts, so that its listeners find the
        // balances and free levels in place.
        Assert.Equal("initialized", _signals[^1]);
        Assert.Equal(100, _profile.Store.GetBalance(Coins));
        Assert.Equal(5, _profile.Store.GetBalance(Gems));
        Assert.Equal((100, 5), (State.SoftCurrency, State.HardCurrency));
        Assert.Equal([18, 11, 21, 12], FreeLists().Select(l => l.Count));
        Assert.All(FreeLists().SelectMany(l => l), id => Assert.True(Wallet.IsItemOwned(id), id));
        Assert.Equal([61, 66, 78, 70], UpgradeListLengths());
        Assert.Equal([0f, 0f, 0f, 0f], Progress());
        // The gem gift is recorded at once, so a crash right after it cannot give it twice.
        Assert.Contains("\"HardCurrencyAdded\":true", _profile.Preferences.Get(GameModel.GameStateKey));
    }

    /// <summary>
    /// The coin gift of 100 repeats at each start while no game has been played, whereas the gem
    /// gift is held to one by its saved flag.
    /// </summary>
    [Fact]
    public void Restarts_BeforeTheFirstGameEnds_AddCoinsEachTime_ButGemsOnce()
    {
        var seen = new List<(int, int)>();
        for (var start = 0; start < 3; start++)
        {
            _profile.Start();
            seen.Add((State.SoftCurrency, State.HardCurrency));
        }

        State.GamePlayedCout = 1;
        // The next start reads the saved state, so without this save it would still see no game
        // played and add another 100 coins.
        GameModel.Instance.Save();
        _profile.Start();
        seen.Add((State.SoftCurrency, State.HardCurrency));

        Assert.Equal([(100, 5), (200, 5), (300, 5), (300, 5)], seen);
        Assert.Equal(300, _profile.Store.GetBalance(Coins));
    }

    [Fact]
    public void RemainingPrices_WithOnlyTheFreeLevels()
    {
        _profile.Start();

        // Free levels are owned and so left out of these sums. Table 1's 6,620 is also the base
        // that the purchase test below lowers by 60.
        Assert.Equal(
            [6_620, 63_150, 138_400, 125_500],
            [
                Wallet.GetTable1NotOwnedUpgradesPrice(), Wallet.GetTable2NotOwnedUpgradesPrice(),
                Wallet.GetTable3NotOwnedUpgradesPrice(), Wallet.GetTable4NotOwnedUpgradesPrice(),
            ]);
    }

    [Fact]
    public void BuyingOneTable1Upgrade_RaisesItsProgressToOneIn61_AndLowersTheRemainingPrice()
    {
        _profile.Start();

        Assert.True(Wallet.CanAfford(Worm1));
        Wallet.BuyItem(Worm1);

        Assert.True(Wallet.IsItemOwned(Worm1));
        // The divisor is the list length without the free levels, so a new profile starts at 0
        // rather than part of the way.
        Assert.Equal(1f / 61, Wallet.GetTable1Progress());
        Assert.Equal(6_620 - 60, Wallet.GetTable1NotOwnedUpgradesPrice());
        Assert.Equal(40, State.SoftCurrency);
        Assert.Equal([0f, 0f, 0f], Progress().Skip(1));
    }

    [Theory]
    [InlineData("second_chance_1", Gems, 4)]
    [InlineData("TABLE2_SKIP", Gems, 0)]
    [InlineData(Worm1, Coins, 40)]
    public void Buying_SignalsTheBalanceOnceThenTheGood_WithTheMirrorAlreadyUpdated(string good, string currency, int left)
    {
        _profile.Start();
        if (good == "TABLE2_SKIP")
        {
            // The skip costs 10 gems and a new profile has 5. The top-up comes before Record, so
            // its own currency signal is not among those checked.
            Wallet.AddHardCurrency(5);
        }

        Record();
        // Starting at -1, which no case expects, makes the test fail if the listener never runs.
        var mirrorSeenByGoodListener = -1;
        Wallet.SignalGoddBallanceChanged.AddListener(_ =>
            mirrorSeenByGoodListener = currency == Coins ? State.SoftCurrency : State.HardCurrency);

        Wallet.BuyItem(good);

        // The currency signal comes first, so whoever hears about the good can already read the
        // lowered balance.
        Assert.Equal(["currency", "good " + good], _signals);
        Assert.Equal(left, mirrorSeenByGoodListener);
    }

    [Fact]
    public void GiveAllTableItems_OwnsTheWholeTable_InListOrder_AndOnAFullTableSignalsNothing()
    {
        _profile.Start();
        // The ids are copied before the gift, so the expected order does not depend on what the
        // wallet's list holds afterwards.
        var table2 = Wallet.Table2UpgradeIds.ToList();
        Record();

        Wallet.GiveAllTable2Items();

        Assert.Equal(table2.Select(id => "good " + id), _signals);
        Assert.Equal(1f, Wallet.GetTable2Progress());
        Assert.Equal(0, Wallet.GetTable2NotOwnedUpgradesPrice());
        // Giving goods charges nothing, unlike buying them.
        Assert.Equal(100, State.SoftCurrency);

        _signals.Clear();
        Wallet.GiveAllTable2Items();
        Assert.Empty(_signals);
    }

    [Fact]
    public void ClearProfile_LeavesTheNewProfileGiftsAndFreeLevels_AndOneUnitLessOfEachSingleUseGood()
    {
        _profile.Start();
        Wallet.AddSoftCurrency(5_000);
        Wallet.AddHardCurrency(40);
        Wallet.BuyItem("TABLE3_SKIP");
        Wallet.BuyItem("second_chance_1");
        Wallet.BuyItem("second_chance_1");
        Wallet.BuyItem("second_chance_2");
        Wallet.GiveAllTable1Items();
        Wallet.BuyItem("Table2CervikStav1_ID");
        // A count above 0 would hold back the coin gift, so the 100 coins expected after clearing
        // also show that the count was reset first.
        State.GamePlayedCout = 6;
        GameModel.Instance.Save();
        var store = _profile.Store;
        var free = FreeLists().SelectMany(l => l).ToHashSet();

        Wallet.ClearProfile();

        Assert.Equal((100, 5), (store.GetBalance(Coins), store.GetBalance(Gems)));
        Assert.Equal((100, 5), (State.SoftCurrency, State.HardCurrency));
        // Clearing takes a single unit of each single-use good: two bought leave 1, one bought
        // leaves 0.
        Assert.Equal(1, store.GetBalance("second_chance_1"));
        Assert.Equal(0, store.GetBalance("second_chance_2"));
        foreach (var good in store.Goods.Where(g => g.Kind == GoodKind.Lifetime))
        {
            // Comparing the two answers checks both directions: free levels must still be owned,
            // and each other lifetime good, such as the table skip, must be gone.
            Assert.True(free.Contains(good.ItemId) == Wallet.IsItemOwned(good.ItemId), good.ItemId);
        }

        Assert.Equal([0f, 0f, 0f, 0f], Progress());
        Assert.Equal(0, State.GamePlayedCout);
        // The gem flag stays set after clearing, so the next start adds another 100 coins but no
        // gems, which gives the (200, 5) below.
        Assert.True(State.HardCurrencyAdded);

        // The reset is saved: the next start is that of a new profile that has not played yet.
        _profile.Start();
        Assert.Equal((200, 5), (State.SoftCurrency, State.HardCurrency));
    }

    [Fact]
    public void BalancesOwnershipAndGameState_SurviveARestart()
    {
        _profile.Start();
        Wallet.AddHardCurrency(20);
        Wallet.BuyItem("TABLE3_SKIP");
        Wallet.BuyItem(Worm1);
        // With games already played, the restart adds no coins, so the balance stays at 100 - 60 =
        // 40. The gems come to 5 + 20 - 20 = 5.
        State.GamePlayedCout = 2;
        State.CurrentLevel = "Levels/table2";
        GameModel.Instance.Save();

        _profile.Launch();
        // Until the store is ready the mirrors hold what the saved state held.
        Assert.Equal((40, 5), (State.SoftCurrency, State.HardCurrency));
        _profile.Host.Step();

        Assert.Equal((40, 5), (_profile.Store.GetBalance(Coins), _profile.Store.GetBalance(Gems)));
        Assert.Equal((40, 5), (State.SoftCurrency, State.HardCurrency));
        Assert.True(Wallet.IsItemOwned("TABLE3_SKIP"));
        Assert.Equal(1f / 61, Wallet.GetTable1Progress());
        Assert.Equal(2, State.GamePlayedCout);
        Assert.Equal("Levels/table2", State.CurrentLevel);
    }

    /// <summary>
    /// If the store was started before the wallet could hear of it, the wallet must still notice on
    /// its first step, give the gifts and send its own signal.
    /// </summary>
    [Fact]
    public void StoreStartedBeforeTheWallet_IsTakenAsReady()
    {
        _profile.Launch();
        _profile.Store.Initialize(new PaymentAssets());
        Record();

        _profile.Host.Step();

        Assert.True(Wallet.IsInitialized);
        Assert.Equal("initialized", _signals[^1]);
        Assert.Equal((100, 5), (State.SoftCurrency, State.HardCurrency));
    }

    /// <summary>
    /// The answer -1 means no price in coins or gems: it covers a currency's own id and an id that
    /// matches no table's goods. Callers must test for it before adding prices up.
    /// </summary>
    [Theory]
    [InlineData("TABLE5_SKIP", 30)]
    [InlineData("second_chance_3", 3)]
    [InlineData("Table1FiveSipkaStav1_ID", 1)]
    [InlineData("Table3ZvonecStav5_ID", 9_000)]
    [InlineData("no_ads", -1)]
    [InlineData("soft_currency", -1)]
    [InlineData("Table5ZvonecStav1_ID", -1)]
    public void GetVirtualGoodPrice_InTheGoodsOwnCurrency(string id, int price)
    {
        _profile.Start();

        Assert.Equal(price, Wallet.GetVirtualGoodPrice(id));
    }

    [Fact]
    public void CurrencyChange_SignalsForGemsToo_AndAChargeLowersTheMirror()
    {
        _profile.Start();
        Record();

        // The signal named for soft currency also fires for gems and carries no value, so a
        // listener has to read the balances itself.
        Wallet.AddHardCurrency(1);
        // A negative amount is a charge: 100 - 30 leaves 70.
        Wallet.AddSoftCurrency(-30);

        Assert.Equal(["currency", "currency"], _signals);
        Assert.Equal((70, 6), (State.SoftCurrency, State.HardCurrency));
    }

    /// <summary>
    /// Call it after Launch or Start, when the wallet under test exists; signals sent earlier are
    /// not recorded.
    /// </summary>
    private void Record()
    {
        Wallet.SignalOnStoreInitialized.AddListener(() => _signals.Add("initialized"));
        Wallet.SignalSoftCurrencyChanged.AddListener(() => _signals.Add("currency"));
        Wallet.SignalGoddBallanceChanged.AddListener(id => _signals.Add("good " + id));
    }

    private IReadOnlyList<string>[] FreeLists() =>
        [Wallet.Table1GiveUpgradeIds, Wallet.Table2GiveUpgradeIds, Wallet.Table3GiveUpgradeIds, Wallet.Table4GiveUpgradeIds];

    private int[] UpgradeListLengths() =>
        [Wallet.Table1UpgradeIds.Count, Wallet.Table2UpgradeIds.Count, Wallet.Table3UpgradeIds.Count, Wallet.Table4UpgradeIds.Count];

    /// <summary>
    /// Ordered by table from 1 to 4, like the two helpers above, so expected arrays line up by
    /// position.
    /// </summary>
    private float[] Progress() =>
        [Wallet.GetTable1Progress(), Wallet.GetTable2Progress(), Wallet.GetTable3Progress(), Wallet.GetTable4Progress()];
}
