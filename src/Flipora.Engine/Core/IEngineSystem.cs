namespace Flipora.Engine.Core;

/// <summary>An engine service stepped by the frame loop (physics, pointer dispatch): it hooks the frame where it needs to.</summary>
public interface IEngineSystem
{
    /// <summary>After input is read, before the fixed steps.</summary>
    void OnFrameStart()
    {
    }

    /// <summary>One fixed step, after the behaviours' fixed updates.</summary>
    void FixedStep(float dt)
    {
    }

    /// <summary>After the routines, before the destroyed objects are flushed.</summary>
    void OnFrameEnd()
    {
    }
}
