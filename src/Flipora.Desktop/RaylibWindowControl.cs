using Flipora.Engine.Hosting;
using Raylib_cs;

namespace Flipora.Desktop;

/// <summary>Switches the raylib window between windowed and borderless full screen, and its frame pacing on and off.</summary>
internal sealed class RaylibWindowControl : IWindowControl
{
    // The host's own pacing when it reads input late; none leaves pacing to raylib.
    private readonly FramePacer? _pacer;

    public RaylibWindowControl(FramePacer? pacer) => _pacer = pacer;

    public bool Fullscreen
    {
        get => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            // Raylib only offers a toggle, so setting the value it already has would switch the
            // mode the wrong way.
            if (value != Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
    }

    public bool Vsync
    {
        get => Raylib.IsWindowState(ConfigFlags.VSyncHint);
        set
        {
            if (value)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
                if (_pacer is not null)
                {
                    _pacer.Paced = true;
                    return;
                }
                var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                Raylib.SetTargetFPS(0);
                if (_pacer is not null)
                {
                    _pacer.Paced = false;
                }
            }
        }
    }
}
