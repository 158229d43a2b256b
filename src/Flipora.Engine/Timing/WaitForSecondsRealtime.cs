namespace Flipora.Engine.Timing;

/// <summary>A routine wait of seconds of real time (it passes during a pause).</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
