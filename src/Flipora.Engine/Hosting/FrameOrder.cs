namespace Flipora.Engine.Hosting;

/// <summary>
/// Where each piece of the frame runs within its phase, lower first. One table of positions, so the whole order reads in one
/// place and a new system is slotted between two named ones instead of wherever its registration happens to run; the gaps
/// leave room. Two pieces of one phase never share a position.
/// </summary>
public static class FrameOrder
{
    // Input.

    /// <summary>A hosted run takes the window's size from its host before anything reads it, a played-back recording's included.</summary>
    public const int HostScreen = 50;

    public const int InputState = 100;

    /// <summary>The attract mode reads the frame's input before anything else does: input that ends the show acts on nothing below it.</summary>
    public const int Attract = 200;

    // Frame start.
    public const int FrameStartWork = 100;

    /// <summary>The outside services' events (the ad network's) in frame start, before the touches they may have covered; their overlay in frame end.</summary>
    public const int OutsideServices = 300;

    public const int UIEvents = 400;
    public const int PhysicsPointers = 500;
    public const int FirstStarts = 600;
    public const int InputReads = 700;

    // Each fixed step.
    public const int FixedUpdates = 100;
    public const int PhysicsStep = 200;

    // Update.
    public const int Starts = 100;
    public const int Updates = 200;
    public const int Routines = 300;
    public const int Tweens = 400;

    // Late update.
    public const int LateUpdates = 100;

    // Frame end (and OutsideServices above).
    public const int Audio = 100;
    public const int ProfileCommit = 200;
    public const int SceneLoads = 400;
    public const int DestroyedObjects = 1000;

    // Draw.
    public const int Window = 100;
}
