namespace Flipora.Game.Effects;

/// <summary>One twinkling image's frame counters: its pulse length and position, its rest and the rest left.</summary>
public struct DelayTime2
{
    public int delay;
    public int currentDelay;
    public int time;
    public int currentTime;
}
