namespace Flipora.Engine.Timing;

/// <summary>
/// The run's clocks. Game time is scaled (0 freezes physics, waits and frame timers); unscaled time, the real time since the
/// start of the run, runs on.
/// In a headless run real time is the sum of the fixed frame times, so runs repeat exactly. Each thread runs its own run,
/// so runs (tests) on different threads do not share a clock.
/// </summary>
public static class GameTime
{
    /// <summary>1 kHz: a flipper's 25 ms swing takes 25 steps, and a fast ball moves less than its radius per step.</summary>
    public const float DefaultFixedDeltaTime = 1f / 1000f;

    /// <summary>
    /// Enough steps for a frame of 50 ms (20 fps): a slow frame still catches up, while a longer stall drops time instead of
    /// asking the next frame for more steps than it can run (the spiral of death).
    /// </summary>
    public const int DefaultMaxFixedStepsPerFrame = 50;

    /// <summary>Longest frame the clocks accept, so a stall does not become a burst of physics.</summary>
    public const float MaxFrameTime = 0.1f;

    private sealed class Clocks
    {
        public float TimeScale = 1f;
        public float FrameDelta;
        public float FixedAccumulator;
        public bool InFixedStep;
        public float UnscaledDeltaTime;
        // Double, so that a long session's clock keeps advancing by a frame's small step (float stops after days).
        public double Time;
        public double UnscaledTime;
        public float FixedDeltaTime = DefaultFixedDeltaTime;
        public int MaxFixedStepsPerFrame = DefaultMaxFixedStepsPerFrame;
        public long FrameCount;
        public long FixedStepCount;
    }

    [ThreadStatic] private static Clocks? _clocks;

    private static Clocks C => _clocks ??= new Clocks();

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The scaled frame duration; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime : C.FrameDelta;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>Game time in seconds; stands still while the time scale is 0.</summary>
    public static double Time => C.Time;

    /// <summary>Real time since the start of the run, in seconds; the time scale does not touch it.</summary>
    public static double UnscaledTime => C.UnscaledTime;

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    /// <summary>A cap on fixed steps in one frame; the rest of the time is dropped.</summary>
    public static int MaxFixedStepsPerFrame
    {
        get => C.MaxFixedStepsPerFrame;
        set => C.MaxFixedStepsPerFrame = value;
    }

    public static long FrameCount => C.FrameCount;

    /// <summary>Fixed steps run since the run began: a recorded input is placed by it.</summary>
    public static long FixedStepCount => C.FixedStepCount;

    public static bool InFixedStep => C.InFixedStep;

    /// <summary>Starts a frame of the given real duration; returns how many fixed steps it runs.</summary>
    internal static int BeginFrame(float realDelta)
    {
        var c = C;
        if (realDelta < 0 || float.IsNaN(realDelta))
        {
            realDelta = 0;
        }
        realDelta = MathF.Min(realDelta, MaxFrameTime);
        c.FrameCount++;
        c.UnscaledDeltaTime = realDelta;
        c.UnscaledTime += realDelta;
        c.FrameDelta = realDelta * c.TimeScale;
        c.Time += c.FrameDelta;
        c.FixedAccumulator += c.FrameDelta;
        var steps = (int)(c.FixedAccumulator / c.FixedDeltaTime + 1e-4f);
        if (steps > c.MaxFixedStepsPerFrame)
        {
            steps = c.MaxFixedStepsPerFrame;
            c.FixedAccumulator = 0;
        }
        else
        {
            c.FixedAccumulator = MathF.Max(0, c.FixedAccumulator - steps * c.FixedDeltaTime);
        }
        return steps;
    }

    internal static void EnterFixedStep()
    {
        var c = C;
        c.InFixedStep = true;
        c.FixedStepCount++;
    }

    internal static void ExitFixedStep() => C.InFixedStep = false;

    internal static void Reset() => _clocks = new Clocks();

    /// <summary>Puts another run's clocks in place (fresh ones for none) and returns the ones that were.</summary>
    internal static object? Exchange(object? next)
    {
        var old = _clocks;
        _clocks = (Clocks?)next;
        return old;
    }

    /// <summary>Every clock's value between two frames, so a recorded stretch of play can start again from the same clocks.</summary>
    internal static ClockState Capture()
    {
        var c = C;
        return new ClockState(c.TimeScale, c.FixedAccumulator, c.Time, c.UnscaledTime, c.FrameCount, c.FixedStepCount);
    }

    internal static void Restore(in ClockState state)
    {
        var c = C;
        c.TimeScale = state.TimeScale;
        c.FixedAccumulator = state.FixedAccumulator;
        c.Time = state.Time;
        c.UnscaledTime = state.UnscaledTime;
        c.FrameCount = state.FrameCount;
        c.FixedStepCount = state.FixedStepCount;
    }
}
