namespace Flipora.Services.Ads;

/// <summary>The ad network's real-time clock; it stands still while the application is paused.</summary>
internal sealed class AdClock
{
    public double Now { get; private set; }

    public long Frame { get; private set; }

    public bool Paused { get; set; }

    public void Set(double now, long frame)
    {
        Now = now;
        Frame = frame;
    }

    public void Advance(double seconds)
    {
        Frame++;
        if (!Paused)
        {
            Now += seconds;
        }
    }
}
