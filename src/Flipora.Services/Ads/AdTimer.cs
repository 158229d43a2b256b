namespace Flipora.Services.Ads;

/// <summary>One pending result of the ad network: due at a time, and never in the frame that asked for it.</summary>
internal struct AdTimer
{
    private double _due;
    private long _frame;

    public bool Armed { get; private set; }

    public void Arm(AdClock clock, double delaySeconds)
    {
        Armed = true;
        _due = clock.Now + Math.Max(0, delaySeconds);
        _frame = clock.Frame;
    }

    public void Disarm() => Armed = false;

    public readonly void WriteTo(BinaryWriter w)
    {
        w.Write(Armed);
        w.Write(_due);
        w.Write(_frame);
    }

    public static AdTimer ReadFrom(BinaryReader r) => new() { Armed = r.ReadBoolean(), _due = r.ReadDouble(), _frame = r.ReadInt64() };

    /// <summary>True once when due; it is disarmed before the caller acts, so the caller may arm it again.</summary>
    public bool Fire(AdClock clock)
    {
        if (!Armed || clock.Frame <= _frame || clock.Now < _due)
        {
            return false;
        }
        Armed = false;
        return true;
    }
}
