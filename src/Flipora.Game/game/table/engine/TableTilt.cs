namespace Flipora.Game.Table;

/// <summary>
/// The machine's tilt, raised by too many nudges: the flippers are dead and the ball is not saved until the ball in play has
/// drained; a new ball starts untilted.
/// </summary>
public sealed class TableTilt
{
    public bool IsTilted { get; private set; }

    public void Tilt() => IsTilted = true;

    /// <summary>Ends the tilt (the ball drained, or a new one came); true when the machine was tilted.</summary>
    public bool Clear()
    {
        var was = IsTilted;
        IsTilted = false;
        return was;
    }
}
