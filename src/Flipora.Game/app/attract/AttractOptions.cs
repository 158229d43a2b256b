namespace Flipora.Game.Attract;

/// <summary>The player's choice for the attract mode, from the settings.</summary>
public sealed class AttractOptions
{
    /// <summary>Seconds without input on the start screen or the selector before the tables play by themselves; 0 never.</summary>
    public double IdleSeconds { get; set; } = 30;
}
