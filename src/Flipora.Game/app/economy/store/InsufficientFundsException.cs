namespace Flipora.Game.Economy;

/// <summary>A buy whose price exceeds the balance of its currency; the store changed nothing.</summary>
public sealed class InsufficientFundsException : InvalidOperationException
{
    public InsufficientFundsException(string itemId)
        : base($"Not enough funds to buy '{itemId}'.")
    {
        ItemId = itemId;
    }

    public string ItemId { get; }
}
