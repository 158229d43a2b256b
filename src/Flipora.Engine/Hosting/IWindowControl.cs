namespace Flipora.Engine.Hosting;

/// <summary>The window's display modes, for an options screen; only a run with a window has one.</summary>
public interface IWindowControl
{
    bool Fullscreen { get; set; }

    bool Vsync { get; set; }
}
