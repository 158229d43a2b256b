using System.Numerics;
using Flipora.Engine.Core;
using Flipora.Engine.Input;

namespace Flipora.Engine.Hosting;

/// <summary>
/// Runs the frame loop at a fixed frame time, so a test, bot, benchmark or script repeats exactly: without a window, or through
/// a window's own frame, which then shows each frame as it runs.
/// </summary>
public sealed class HeadlessHost
{
    private readonly Action<float> _runFrame;

    /// <param name="runFrame">Runs one frame of the given duration; none runs the frame loop alone.</param>
    public HeadlessHost(float frameTime = 1f / 60f, Action<float>? runFrame = null)
    {
        FrameTime = frameTime;
        _runFrame = runFrame ?? FrameLoop.RunFrame;
    }

    public float FrameTime { get; }

    /// <summary>Asked before each frame; once it answers true no more frames run, so a process told to close stops at a frame boundary.</summary>
    public Func<bool>? StopWhen { get; set; }

    /// <summary>Whether <see cref="StopWhen"/> has stopped the host.</summary>
    public bool Stopped => StopWhen?.Invoke() == true;

    /// <summary>Forgets the previous run and builds a new scene.</summary>
    public void Boot(Action buildScene, int seed = 1)
    {
        Runtime.Reset(seed);
        buildScene();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Stopped; i++)
        {
            _runFrame(FrameTime);
        }
    }

    public int FramesFor(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>Steps frames until the condition holds or the time is up; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float seconds)
    {
        if (condition())
        {
            return true;
        }
        var frames = FramesFor(seconds);
        for (var i = 0; i < frames && !Stopped; i++)
        {
            Step();
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    public void HoldKey(Key key, float seconds)
    {
        InputState.SetKey(key, true);
        StepSeconds(MathF.Max(seconds, FrameTime));
        InputState.SetKey(key, false);
        Step();
    }

    /// <summary>Holds a touch at a screen point for the time, then lifts it.</summary>
    public void HoldTouch(Vector2 screenPoint, float seconds, int finger = 0)
    {
        InputState.SetTouch(finger, screenPoint);
        StepSeconds(MathF.Max(seconds, FrameTime));
        InputState.SetTouch(finger, null);
        Step();
    }
}
