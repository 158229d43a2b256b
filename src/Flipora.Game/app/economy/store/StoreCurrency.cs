/*
 * Adds nothing to StoreItem, but lets currency events and catalogue lists exclude goods.
 */
namespace Flipora.Game.Economy;

public sealed class StoreCurrency : StoreItem
{
    public StoreCurrency(string itemId, string name, string description)
        : base(itemId, name, description)
    {
    }
}
