using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Hosting;

/// <summary>One frame of the runtime, in its fixed order; the backend draws after it.</summary>
public static class FrameLoop
{
    /// <summary>Runs everything that happens between two drawn pictures, for a frame of the given real duration.</summary>
    public static void RunFrame(float realDelta)
    {
        if (Runtime.FrameTap is { } tap)
        {
            realDelta = tap.BeforeFrame(realDelta);
        }
        InputState.BeginFrame();
        var steps = GameTime.BeginFrame(realDelta);
        Runtime.RunFrameStartWork();
        var systems = Runtime.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnFrameStart();
        }
        Runtime.RunPendingStarts();
        Runtime.RunInputReads();
        for (var s = 0; s < steps; s++)
        {
            GameTime.EnterFixedStep();
            Runtime.RunFixedUpdates();
            for (var i = 0; i < systems.Count; i++)
            {
                systems[i].FixedStep(GameTime.FixedDeltaTime);
            }
            GameTime.ExitFixedStep();
        }
        Runtime.RunPendingStarts();
        Runtime.RunUpdates();
        Runtime.Routines.ResumeAll();
        Runtime.Tweens.Advance(GameTime.UnscaledDeltaTime);
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].OnFrameEnd();
        }
        Runtime.FlushDestroyed();
    }
}
