namespace Flipora.Engine.Timing;

/// <summary>A routine wait of seconds of game time (it does not pass while the time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
