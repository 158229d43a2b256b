namespace Flipora.Game.Economy;

/// <summary>What the goods store is initialised with: every item it keeps a balance of.</summary>
public interface IGoodsCatalogue
{
    int GetVersion();

    IReadOnlyList<StoreCurrency> GetCurrencies();

    IReadOnlyList<StoreGood> GetGoods();

    IReadOnlyList<CurrencyPack> GetCurrencyPacks();

    IReadOnlyList<GoodsCategory> GetCategories();
}
