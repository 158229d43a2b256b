namespace Flipora.Engine.Hosting;

/// <summary>The phases of one frame, in the order they run; within a phase the work runs by its <see cref="FrameOrder"/> value.</summary>
public enum FramePhase
{
    /// <summary>The run's one tap sees (or, in a playback, replaces) the frame's duration and input before anything reads them.</summary>
    Tap,

    /// <summary>The input of the frame is taken from the backend's raw state.</summary>
    Input,

    /// <summary>After the clocks advance, before the fixed steps: queued frame-start work, touches, new behaviours' Start, input reads.</summary>
    FrameStart,

    /// <summary>Once per fixed step the scaled time allows (none while the time scale is 0).</summary>
    FixedSteps,

    /// <summary>Start for behaviours enabled since, the behaviours' Update, then routines and tweens.</summary>
    Update,

    /// <summary>After every Update, routine and tween of the frame: for what follows where the others moved to.</summary>
    LateUpdate,

    /// <summary>Deferred writes, sound streams, scene loads; destroyed objects go last.</summary>
    FrameEnd,

    /// <summary>The backend draws the scene (nothing without a window).</summary>
    Draw,
}
