namespace Flipora.Engine.Core;

/// <summary>
/// An engine service stepped by the frame loop (physics, pointer dispatch). It runs in the phases it is added to, each at its
/// stated position (<see cref="Runtime.AddSystem"/>); a phase calls its hook, the others stay unused.
/// </summary>
public interface IEngineSystem
{
    /// <summary>In frame start: after input is read, before the fixed steps.</summary>
    void OnFrameStart()
    {
    }

    /// <summary>In each fixed step.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>In frame end: after the late updates, before the destroyed objects are flushed.</summary>
    void OnFrameEnd()
    {
    }
}
