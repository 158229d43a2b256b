namespace Flipora.Services.Settings;

public sealed class WindowSettings
{
    /// <summary>Window size in pixels; 0 fits a 9:16 window to the monitor's height.</summary>
    public int Width { get; set; }

    public int Height { get; set; }

    /// <summary>Where the window was last left on the desktop; none centres it.</summary>
    public int? X { get; set; }

    public int? Y { get; set; }

    public bool Fullscreen { get; set; }

    public bool Vsync { get; set; } = true;

    /// <summary>Reads input just before each frame is drawn, which shortens key to picture; off where that costs smoothness.</summary>
    public bool LateInput { get; set; } = true;
}
