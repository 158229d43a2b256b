namespace Flipora.Game.Economy;

public enum GoodKind
{
    /// <summary>Owned at most once: the balance is 0 or 1.</summary>
    Lifetime,

    /// <summary>Held as a count.</summary>
    SingleUse,
}
