namespace Flipora.Engine.Timing;

/// <summary>The run's clocks as they stand between two frames.</summary>
internal readonly record struct ClockState(
    float TimeScale,
    float FixedAccumulator,
    double Time,
    double UnscaledTime,
    long FrameCount,
    long FixedStepCount);
