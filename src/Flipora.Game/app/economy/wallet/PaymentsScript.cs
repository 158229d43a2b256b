using Flipora.Engine.Core;
using Flipora.Engine.Signals;
using Flipora.Engine.Storage;
using Flipora.Game.Shell;
using Flipora.Game.Upgrades;

namespace Flipora.Game.Economy;

/// <summary>
/// The wallet: the one way the game reads and changes its balances and owned goods. It starts the goods store,
/// hands out the free levels and first-run gifts, mirrors both balances into the game state and turns the store's
/// events into signals. Ownership lives only in the store; progress and prices are read from it at every call.
/// </summary>
public sealed class PaymentsScript : Behaviour
{
    public const int FirstRunCoins = 100;
    public const int FirstRunGems = 5;

    private readonly List<string>[] _upgradeIds = new List<string>[TableUpgradeLists.TableCount];
    private readonly List<string>[] _giveUpgradeIds = new List<string>[TableUpgradeLists.TableCount];
    private readonly Dictionary<string, int> _prices = new(StringComparer.Ordinal);
    private readonly Action _storeInitializedHandler;
    private readonly Action<StoreCurrency, int, int> _currencyHandler;
    private readonly Action<StoreGood, int, int> _goodHandler;
    private IVirtualGoodsStore? _store;

    public PaymentsScript()
    {
        for (var table = 1; table <= TableUpgradeLists.TableCount; table++)
        {
            _upgradeIds[table - 1] = TableUpgradeLists.BuildProgressIds(table);
            _giveUpgradeIds[table - 1] = TableUpgradeLists.BuildFreeIds(table);
        }

        _storeInitializedHandler = HandlerStoreInitialized;
        _currencyHandler = HandlerCurrencyBalanceChanged;
        _goodHandler = HandlerGoodBalanceChanged;
    }

    public static PaymentsScript Instance => Runtime.Services.Get<PaymentsScript>();

    /// <summary>Dispatched after either currency balance changed, gems included.</summary>
    public Signal SignalSoftCurrencyChanged { get; } = new();

    /// <summary>Dispatched after a good's balance changed, with the good's item id.</summary>
    public Signal<string> SignalGoddBallanceChanged { get; } = new();

    /// <summary>Dispatched once the store is ready and the free levels and gifts are handed out.</summary>
    public Signal SignalOnStoreInitialized { get; } = new();

    /// <summary>Upgrade goods that count for table 1's progress; the free levels leave it once the store is ready.</summary>
    public IReadOnlyList<string> Table1UpgradeIds => _upgradeIds[0];

    public IReadOnlyList<string> Table2UpgradeIds => _upgradeIds[1];

    public IReadOnlyList<string> Table3UpgradeIds => _upgradeIds[2];

    public IReadOnlyList<string> Table4UpgradeIds => _upgradeIds[3];

    /// <summary>The levels of table 1 every player owns.</summary>
    public IReadOnlyList<string> Table1GiveUpgradeIds => _giveUpgradeIds[0];

    public IReadOnlyList<string> Table2GiveUpgradeIds => _giveUpgradeIds[1];

    public IReadOnlyList<string> Table3GiveUpgradeIds => _giveUpgradeIds[2];

    public IReadOnlyList<string> Table4GiveUpgradeIds => _giveUpgradeIds[3];

    /// <summary>True once the store is ready and the free levels and gifts are handed out.</summary>
    public bool IsInitialized { get; private set; }

    private IVirtualGoodsStore Store => _store ?? Runtime.Services.Get<IVirtualGoodsStore>();

    protected override void Awake()
    {
        Runtime.OnReset(Detach);
    }

    // The first frame, not the creation: whoever adds the wallet subscribes to its signals right after adding it,
    // and a store that is ready at once would otherwise report before anyone listens.
    protected override void Start()
    {
        _store = Runtime.Services.Get<IVirtualGoodsStore>();
        _store.StoreInitialized += _storeInitializedHandler;
        _store.CurrencyBalanceChanged += _currencyHandler;
        _store.GoodBalanceChanged += _goodHandler;
        if (_store.IsInitialized)
        {
            // A store that a previous wallet of this process started cannot be started twice.
            OnStoreInitialized();
        }
        else
        {
            _store.Initialize(new PaymentAssets());
        }
    }

    protected override void OnDestroy() => Detach();

    /// <summary>The store's balance of a currency or good.</summary>
    public int GetBalance(string id) => Store.GetBalance(id);

    /// <summary>The store balance of the item is above 0.</summary>
    public bool IsItemOwned(string id) => Store.GetBalance(id) > 0;

    /// <summary>Adds coins; a negative value charges, and callers check the mirrored balance first.</summary>
    public void AddSoftCurrency(int value) => Store.Give(PaymentAssets.SoftCurrencyId, value);

    /// <summary>Adds coins won on the table; saved a fraction of a second later, so that a pick-up costs the frame nothing.</summary>
    public void CreditPlayCoins(int value) => Store.Credit(PaymentAssets.SoftCurrencyId, value);

    /// <summary>Adds gems; a negative value charges, and callers check the mirrored balance first.</summary>
    public void AddHardCurrency(int value) => Store.Give(PaymentAssets.HardCurrencyId, value);

    /// <summary>
    /// Runs wallet changes and game-state saves as one write that is on disk when this returns, so a crash keeps all of
    /// them or none: a charge never without its good, a gift never without the flag that records it.
    /// </summary>
    public void InOneTransaction(Action changes) => Runtime.Services.Get<ProfileDatabase>().Durable(changes);

    /// <summary>Buys one unit; callers ask <see cref="CanAfford"/> first.</summary>
    public void BuyItem(string itemID) => Store.Buy(itemID);

    /// <summary>True when the balance of the good's price currency covers its price.</summary>
    public bool CanAfford(string itemId) => Store.CanAfford(itemId);

    /// <summary>The price, in the good's own currency, of the first catalogue good with the id; −1 when there is none or it has no price.</summary>
    public int GetVirtualGoodPrice(string id)
    {
        if (_prices.Count == 0)
        {
            FillPrices();
        }

        return _prices.TryGetValue(id, out var price) ? price : -1;
    }

    public float GetTable1Progress() => GetTableProgress(1);

    public float GetTable2Progress() => GetTableProgress(2);

    public float GetTable3Progress() => GetTableProgress(3);

    public float GetTable4Progress() => GetTableProgress(4);

    /// <summary>The share of the table's (1 to 4) upgrade list that is owned, 0 to 1.</summary>
    public float GetTableProgress(int table)
    {
        var ids = UpgradeIds(table);
        var owned = 0;
        for (var i = 0; i < ids.Count; i++)
        {
            if (IsItemOwned(ids[i]))
            {
                owned++;
            }
        }

        return ids.Count == 0 ? 1f : (float)owned / ids.Count;
    }

    public int GetTable1NotOwnedUpgradesPrice() => GetTableNotOwnedUpgradesPrice(1);

    public int GetTable2NotOwnedUpgradesPrice() => GetTableNotOwnedUpgradesPrice(2);

    public int GetTable3NotOwnedUpgradesPrice() => GetTableNotOwnedUpgradesPrice(3);

    public int GetTable4NotOwnedUpgradesPrice() => GetTableNotOwnedUpgradesPrice(4);

    /// <summary>The coins still needed for every upgrade of the table (1 to 4).</summary>
    public int GetTableNotOwnedUpgradesPrice(int table)
    {
        var ids = UpgradeIds(table);
        var sum = 0;
        for (var i = 0; i < ids.Count; i++)
        {
            if (!IsItemOwned(ids[i]))
            {
                sum += GetVirtualGoodPrice(ids[i]);
            }
        }

        return sum;
    }

    public void GiveAllTable1Items() => GiveAllTableItems(1);

    public void GiveAllTable2Items() => GiveAllTableItems(2);

    public void GiveAllTable3Items() => GiveAllTableItems(3);

    public void GiveAllTable4Items() => GiveAllTableItems(4);

    /// <summary>Gives every good of the table's (1 to 4) upgrade list, in list order; owned ones change nothing.</summary>
    public void GiveAllTableItems(int table)
    {
        var ids = UpgradeIds(table);
        for (var i = 0; i < ids.Count; i++)
        {
            Store.Give(ids[i], 1);
        }
    }

    /// <summary>
    /// Gives every good of the table's (1 to 4) upgrade list and charges the coins, as one store change, so a purchase cut
    /// off half way leaves all of it or none. The good signals come first, then the coin signal. Callers compare the price
    /// with the mirrored balance first.
    /// </summary>
    public void BuyAllTableItems(int table, int price) => Store.GiveAllAndCharge(UpgradeIds(table), PaymentAssets.SoftCurrencyId, price);

    /// <summary>
    /// Starts the profile over: no games played, one unit of every good taken, both balances emptied, then the free
    /// levels and first-run gifts handed out again.
    /// </summary>
    public void ClearProfile() => InOneTransaction(ClearProfileNow);

    private void ClearProfileNow()
    {
        var model = GameModel.Instance;
        model.gameState.GamePlayedCout = 0;
        model.gameState.HardCurrencyAdded = false;
        model.Save();

        var store = Store;
        var goods = store.Goods;
        for (var i = 0; i < goods.Count; i++)
        {
            store.Take(goods[i].ItemId, 1);
        }

        store.Take(PaymentAssets.SoftCurrencyId, store.GetBalance(PaymentAssets.SoftCurrencyId));
        store.Take(PaymentAssets.HardCurrencyId, store.GetBalance(PaymentAssets.HardCurrencyId));

        InitTables();
    }

    /// <summary>Hands out the free levels, and the first-run coins and gems where they are still due, as one write.</summary>
    internal void InitTables() => InOneTransaction(InitTablesNow);

    private void InitTablesNow()
    {
        var store = Store;
        for (var t = 0; t < TableUpgradeLists.TableCount; t++)
        {
            var free = _giveUpgradeIds[t];
            for (var i = 0; i < free.Count; i++)
            {
                store.Give(free[i], 1);
                _upgradeIds[t].Remove(free[i]);
            }
        }

        var model = GameModel.Instance;
        // Nothing records this gift, so every start before the first game has ended gives it again.
        if (model.gameState.GamePlayedCout <= 0)
        {
            AddSoftCurrency(FirstRunCoins);
        }

        if (!model.gameState.HardCurrencyAdded)
        {
            AddHardCurrency(FirstRunGems);
            model.gameState.HardCurrencyAdded = true;
            model.Save();
        }
    }

    private List<string> UpgradeIds(int table)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(table, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(table, TableUpgradeLists.TableCount);
        return _upgradeIds[table - 1];
    }

    private void FillPrices()
    {
        var goods = Store.Goods;
        for (var i = 0; i < goods.Count; i++)
        {
            if (goods[i].Price is { } price)
            {
                _prices.TryAdd(goods[i].ItemId, price.Amount);
            }
            else
            {
                _prices.TryAdd(goods[i].ItemId, -1);
            }
        }
    }

    private void OnStoreInitialized()
    {
        if (IsInitialized)
        {
            return;
        }

        InitTables();
        WriteMirrors();
        IsInitialized = true;
        SignalOnStoreInitialized.Dispatch();
    }

    private void WriteMirrors()
    {
        var state = GameModel.Instance.gameState;
        state.SoftCurrency = Store.GetBalance(PaymentAssets.SoftCurrencyId);
        state.HardCurrency = Store.GetBalance(PaymentAssets.HardCurrencyId);
    }

    private void HandlerStoreInitialized() => OnStoreInitialized();

    private void HandlerCurrencyBalanceChanged(StoreCurrency currency, int balance, int amountAdded)
    {
        WriteMirrors();
        SignalSoftCurrencyChanged.Dispatch();
    }

    private void HandlerGoodBalanceChanged(StoreGood good, int balance, int amountAdded) =>
        SignalGoddBallanceChanged.Dispatch(good.ItemId);

    // Leaves the store and the static reference alone for the next wallet: a store outlives a reset in tests.
    private void Detach()
    {
        if (_store is not null)
        {
            _store.StoreInitialized -= _storeInitializedHandler;
            _store.CurrencyBalanceChanged -= _currencyHandler;
            _store.GoodBalanceChanged -= _goodHandler;
            _store = null;
        }

    }
}
