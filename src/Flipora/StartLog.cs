using System.Diagnostics;
using Flipora.Engine.Core;
using Flipora.Game.Shell;

namespace Flipora;

/// <summary>
/// Logs how long after the program started the window showed its first frame and the start screen took touches, so a slow
/// start is seen in the log (and timed by the startup benchmark).
/// </summary>
internal sealed class StartLog(long startedAt)
{
    private bool _done;

    public bool AfterFrame(int frame)
    {
        if (_done)
        {
            return true;
        }
        if (frame == 1)
        {
            Log.Info($"first frame drawn {SinceStart():F0} ms after the program started");
        }
        // The navigator is placed with the main scene, so it is looked for only once that scene is up.
        if (SceneManager.ActiveScene == GameScenes.MainScene && Runtime.Services.TryGet<ScreenHolder>(out var holder) && holder.TopItem.ScreenId is not null)
        {
            Log.Info($"start screen shown {SinceStart():F0} ms after the program started");
            _done = true;
        }
        return true;
    }

    // The process's own start time would cost more than the frame it times (the time zone is read to give it).
    private double SinceStart() => Stopwatch.GetElapsedTime(startedAt).TotalMilliseconds;
}
