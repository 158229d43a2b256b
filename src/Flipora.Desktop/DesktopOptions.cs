namespace Flipora.Desktop;

/// <summary>How the desktop window runs. Everything has a default; the command line fills what the player gives.</summary>
public sealed class DesktopOptions
{
    public string Title { get; init; } = "Flipora";

    /// <summary>Window size in pixels; none gives a 9:16 window fitting the monitor's height.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Whether a size larger than the screen opens at the screen's size (a size from the player's settings).</summary>
    public bool ClampToScreen { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Where to put the window on the desktop; none leaves it to the window system.</summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>Told the window's size and place (width, height, x, y) when it closes out of full screen, to remember them.</summary>
    public Action<int, int, int, int>? WindowClosing { get; init; }

    /// <summary>Draws as fast as possible, for benchmarks.</summary>
    public bool NoVsync { get; init; }

    /// <summary>Reads input just before the frame is drawn and shown, sleeping the frame's slack before the poll; off leaves pacing to raylib.</summary>
    public bool LateInput { get; init; } = true;

    /// <summary>Saves the window to this PNG after <see cref="Frames"/> frames (or the first frame) and exits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Stops after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>The run's wall clock, which names the screenshots and dates the sprite cache's entries.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where F12 saves screenshots (a "screenshots" folder inside it); none gives the user's data folder.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where rasterised sprites are kept between runs; none gives the user's cache folder.</summary>
    public string? CacheDirectory { get; init; }

    /// <summary>
    /// The folder of the game's sprites, whose atlas is then read or drawn on worker threads while the window opens; the loader's
    /// <see cref="DesktopHost.PreloadSteps"/> wait for it.
    /// </summary>
    public string? SpriteFolder { get; init; }

    /// <summary>A font file to use before looking for one.</summary>
    public string? FontPath { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>
    /// Asked once the window is open and before it is shown, so the window opens while the run still prepares (its profile):
    /// waits for that; false closes the window unseen, with exit code 1 (the caller said why).
    /// </summary>
    public Func<bool>? ShowWhen { get; init; }

    /// <summary>Builds the scene after the runtime is reset and the window's systems are registered.</summary>
    public Action? BuildScene { get; init; }

    /// <summary>Called after every drawn frame with the frame number (from 1); returning false closes the window.</summary>
    public Func<int, bool>? AfterFrame { get; init; }

    /// <summary>Asked every frame; true closes the window (the game's quit).</summary>
    public Func<bool>? ShouldQuit { get; init; }

    /// <summary>Called with true when the window is minimised and with false when it comes back, as a phone app is paused and resumed.</summary>
    public Action<bool>? ApplicationPause { get; init; }

    /// <summary>
    /// A playback's pace: told the viewer's keys pressed since the last picture, says how many frames run before the next one
    /// (0 shows the same frame again). None runs one frame a picture. The viewer's keys never reach the game then.
    /// </summary>
    public Func<ViewerKeys, int>? FramesBeforePicture { get; init; }

    /// <summary>
    /// Runs the frames itself instead of the window's loop (a play script): given a step that reads the window, runs one frame of
    /// the given duration and shows it, and whether the window was asked to close; returns the exit code. The window's keys,
    /// mouse and pads never reach the game then: the caller sets its input.
    /// </summary>
    public Func<Action<float>, Func<bool>, int>? DriveFrames { get; init; }

    /// <summary>Opens the sound device; off gives silent no-op audio as without a device.</summary>
    public bool Audio { get; init; } = true;
}
