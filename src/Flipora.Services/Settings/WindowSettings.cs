namespace Flipora.Services.Settings;

public sealed class WindowSettings
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public bool Fullscreen { get; set; }

    public bool Vsync { get; set; } = true;
}
