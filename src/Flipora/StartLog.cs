using System.Diagnostics;
using Flipora.Engine.Core;
using Flipora.Game.Shell;

namespace Flipora;

/// <summary>
/// Logs how long after the process started the window showed its first frame and the start screen took touches, so a slow
/// start is seen in the log (and timed by the startup benchmark).
/// </summary>
internal sealed class StartLog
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
            Log.Info($"first frame drawn {SinceProcessStart():F0} ms after the start");
        }
        if (SceneManager.ActiveScene == GameScenes.MainScene && Runtime.Services.Find<ScreenHolder>()?.TopItem.ScreenId is not null)
        {
            Log.Info($"start screen shown {SinceProcessStart():F0} ms after the start");
            _done = true;
        }
        return true;
    }

    private static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }
}
