using Flipora.Engine.Core;
using Flipora.Engine.Input;
using Flipora.Engine.Timing;

namespace Flipora.Engine.Hosting;

/// <summary>
/// One frame of the runtime: the tap, then each phase in order. What runs in a phase is the run's <see cref="FrameSchedule"/>:
/// the engine's own steps below, and the systems added at their <see cref="FrameOrder"/> positions.
/// </summary>
public static class FrameLoop
{
    /// <summary>Runs one frame of the given real duration, drawing included when a backend draws.</summary>
    public static void RunFrame(float realDelta)
    {
        var frame = Runtime.Frame;
        if (frame.Tap is { } tap)
        {
            realDelta = tap.BeforeFrame(realDelta);
        }
        frame.Run(FramePhase.Input);
        var steps = GameTime.BeginFrame(realDelta);
        frame.Run(FramePhase.FrameStart);
        for (var s = 0; s < steps; s++)
        {
            GameTime.EnterFixedStep();
            frame.Run(FramePhase.FixedSteps);
            GameTime.ExitFixedStep();
        }
        frame.Run(FramePhase.Update);
        frame.Run(FramePhase.LateUpdate);
        frame.Run(FramePhase.FrameEnd);
        // A hosted run's frame follows, and its picture is drawn in this run's place.
        if (Runtime.Guest is { } guest)
        {
            guest.RunFrame(realDelta);
        }
        else
        {
            frame.Run(FramePhase.Draw);
        }
    }

    /// <summary>A new run's frame with the engine's own steps in place; systems join it as the run wires them.</summary>
    internal static FrameSchedule NewSchedule()
    {
        var frame = new FrameSchedule();
        frame.Add(FramePhase.Input, FrameOrder.InputState, "InputState.BeginFrame", InputState.BeginFrame);
        frame.Add(FramePhase.FrameStart, FrameOrder.FrameStartWork, "Runtime.AtFrameStart", Runtime.RunFrameStartWork);
        frame.Add(FramePhase.FrameStart, FrameOrder.FirstStarts, "Behaviour.Start", Runtime.RunPendingStarts);
        frame.Add(FramePhase.FrameStart, FrameOrder.InputReads, "Behaviour.ReadInput", Runtime.RunInputReads);
        frame.Add(FramePhase.FixedSteps, FrameOrder.FixedUpdates, "Behaviour.FixedUpdate", Runtime.RunFixedUpdates);
        // Behaviours enabled during the fixed steps start before their first Update.
        frame.Add(FramePhase.Update, FrameOrder.Starts, "Behaviour.Start", Runtime.RunPendingStarts);
        frame.Add(FramePhase.Update, FrameOrder.Updates, "Behaviour.Update", Runtime.RunUpdates);
        frame.Add(FramePhase.Update, FrameOrder.Routines, "Runtime.Routines", static () => Runtime.Routines.ResumeAll());
        frame.Add(FramePhase.Update, FrameOrder.Tweens, "Runtime.Tweens", static () => Runtime.Tweens.Advance(GameTime.UnscaledDeltaTime));
        frame.Add(FramePhase.LateUpdate, FrameOrder.LateUpdates, "Behaviour.LateUpdate", Runtime.RunLateUpdates);
        frame.Add(FramePhase.FrameEnd, FrameOrder.DestroyedObjects, "Runtime.FlushDestroyed", Runtime.FlushDestroyed);
        return frame;
    }
}
