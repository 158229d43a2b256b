namespace Flipora.Game.Economy;

/// <summary>An amount of one currency, named by the currency's item id.</summary>
public readonly record struct GoodPrice(string CurrencyItemId, int Amount);
