using Flipora.Game.Economy;

namespace Flipora.Services.Store;

/// <summary>The store's items by id, checked once when the store is initialised: no id twice, every price in a currency.</summary>
internal sealed class StoreCatalogue
{
    private readonly Dictionary<string, StoreItem> _items;

    private StoreCatalogue(Dictionary<string, StoreItem> items, IReadOnlyList<StoreGood> goods)
    {
        _items = items;
        Goods = goods;
    }

    /// <summary>The catalogue before initialisation: it knows no item.</summary>
    public static StoreCatalogue Empty { get; } = new(new Dictionary<string, StoreItem>(StringComparer.Ordinal), []);

    /// <summary>The goods in catalogue order.</summary>
    public IReadOnlyList<StoreGood> Goods { get; }

    /// <summary>Reads the currencies and goods of a catalogue; a catalogue that contradicts itself is refused whole.</summary>
    public static StoreCatalogue From(IGoodsCatalogue catalogue)
    {
        var items = new Dictionary<string, StoreItem>(StringComparer.Ordinal);
        var goods = catalogue.GetGoods();
        foreach (var item in catalogue.GetCurrencies().Concat<StoreItem>(goods))
        {
            if (!items.TryAdd(item.ItemId, item))
            {
                throw new ArgumentException($"The catalogue names '{item.ItemId}' twice.", nameof(catalogue));
            }
        }

        foreach (var good in goods)
        {
            if (good.Price is { } price && items.GetValueOrDefault(price.CurrencyItemId) is not StoreCurrency)
            {
                throw new ArgumentException(
                    $"'{good.ItemId}' is priced in '{price.CurrencyItemId}', which is no currency of the catalogue.",
                    nameof(catalogue));
            }
        }

        return new StoreCatalogue(items, goods);
    }

    public bool Contains(string itemId) => _items.ContainsKey(itemId);

    public bool TryGet(string itemId, out StoreItem item) => _items.TryGetValue(itemId, out item!);

    /// <summary>The item of that id; an id the catalogue does not name is the caller's fault.</summary>
    public StoreItem Get(string itemId) =>
        _items.TryGetValue(itemId, out var item)
            ? item
            : throw new ArgumentException($"No item '{itemId}' in the catalogue.", nameof(itemId));
}
