namespace Flipora.Engine.Timing;

/// <summary>
/// The run's clocks. Game time is scaled (0 freezes physics, waits and frame timers); unscaled and real time run on.
/// In a headless run real time is the sum of the fixed frame times, so runs repeat exactly.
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

    private static float _timeScale = 1f;
    private static float _frameDelta;
    private static float _fixedAccumulator;
    private static bool _inFixedStep;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>The scaled frame duration; inside a fixed step, the fixed step.</summary>
    public static float DeltaTime => _inFixedStep ? FixedDeltaTime : _frameDelta;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time in seconds; stands still while the time scale is 0.</summary>
    public static float Time { get; private set; }

    public static float UnscaledTime { get; private set; }

    /// <summary>Real time since the start of the run.</summary>
    public static double RealtimeSinceStartup { get; private set; }

    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>A cap on fixed steps in one frame; the rest of the time is dropped.</summary>
    public static int MaxFixedStepsPerFrame { get; set; } = DefaultMaxFixedStepsPerFrame;

    public static long FrameCount { get; private set; }

    public static bool InFixedStep => _inFixedStep;

    /// <summary>Starts a frame of the given real duration; returns how many fixed steps it runs.</summary>
    internal static int BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta))
        {
            realDelta = 0;
        }
        realDelta = MathF.Min(realDelta, MaxFrameTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        RealtimeSinceStartup += realDelta;
        _frameDelta = realDelta * _timeScale;
        Time += _frameDelta;
        _fixedAccumulator += _frameDelta;
        var steps = (int)(_fixedAccumulator / FixedDeltaTime + 1e-4f);
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _fixedAccumulator = 0;
        }
        else
        {
            _fixedAccumulator = MathF.Max(0, _fixedAccumulator - steps * FixedDeltaTime);
        }
        return steps;
    }

    internal static void EnterFixedStep() => _inFixedStep = true;

    internal static void ExitFixedStep() => _inFixedStep = false;

    internal static void Reset()
    {
        _timeScale = 1f;
        _frameDelta = 0;
        _fixedAccumulator = 0;
        _inFixedStep = false;
        UnscaledDeltaTime = 0;
        Time = 0;
        UnscaledTime = 0;
        RealtimeSinceStartup = 0;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaxFixedStepsPerFrame = DefaultMaxFixedStepsPerFrame;
        FrameCount = 0;
    }
}
