namespace Flipora.Game.Economy;

/// <summary>A named group of goods; the game's catalogue defines none.</summary>
public sealed class GoodsCategory
{
    public GoodsCategory(string name, IReadOnlyList<string> goodItemIds)
    {
        Name = name;
        GoodItemIds = goodItemIds;
    }

    public string Name { get; }

    public IReadOnlyList<string> GoodItemIds { get; }
}
