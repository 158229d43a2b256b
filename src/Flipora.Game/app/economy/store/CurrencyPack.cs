namespace Flipora.Game.Economy;

/// <summary>A bundle of currency sold for real money; the game's catalogue offers none.</summary>
public sealed class CurrencyPack : StoreItem
{
    public CurrencyPack(string itemId, string name, string description, string currencyItemId, int currencyAmount)
        : base(itemId, name, description)
    {
        CurrencyItemId = currencyItemId;
        CurrencyAmount = currencyAmount;
    }

    public string CurrencyItemId { get; }

    public int CurrencyAmount { get; }
}
