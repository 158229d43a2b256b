namespace Flipora.Engine.Hosting;

/// <summary>Sees each frame's duration and input before the frame runs: a recorder keeps them, a playback puts its own in their place.</summary>
public interface IFrameTap
{
    /// <summary>Called before the frame reads its input; returns the real duration the frame runs for.</summary>
    float BeforeFrame(float realDelta);
}
