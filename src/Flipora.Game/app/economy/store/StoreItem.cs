namespace Flipora.Game.Economy;

/// <summary>Anything the goods store keeps a balance of: a currency or a good.</summary>
public abstract class StoreItem
{
    protected StoreItem(string itemId, string name, string description)
    {
        ItemId = itemId;
        Name = name;
        Description = description;
    }

    /// <summary>The id every part of the game names the item by.</summary>
    public string ItemId { get; }

    public string Name { get; }

    public string Description { get; }

    public override string ToString() => ItemId;
}
