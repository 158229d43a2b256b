namespace Flipora.Game.Economy;

public sealed class StoreGood : StoreItem
{
    public StoreGood(string itemId, string name, string description, GoodKind kind, GoodPrice? price)
        : base(itemId, name, description)
    {
        Kind = kind;
        Price = price;
    }

    public GoodKind Kind { get; }

    /// <summary>Null for a good that cannot be bought with a currency.</summary>
    public GoodPrice? Price { get; }
}
