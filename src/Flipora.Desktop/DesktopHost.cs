using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.Storage;
using Flipora.Engine.UI;
using System.Runtime;
using Raylib_cs;

namespace Flipora.Desktop;

/// <summary>
/// Runs the game in a native window: reads input into the engine, runs a frame, draws the scene and the interface, keeps the sound fed.
/// F11 and Alt+Enter switch fullscreen, F12 saves a screenshot into the data folder, Escape is left to the game as its back key.
/// </summary>
public sealed class DesktopHost
{
    private readonly DesktopOptions _options;
    private SceneRenderer? _renderer;
    private RaylibAudioOutput? _audio;
    private X11ButtonEvents? _buttons;
    private AtlasPrefetch? _prefetch;
    private FontPrefetch? _fonts;
    // Frames since the load ended: -1 while it runs, int.MaxValue once its garbage is collected.
    private int _sinceLoad = -1;
    private bool _minimised;
    // A frame run ahead of the picture (a playback faster than real time) is not drawn.
    private bool _drawSkipped;

    /// <summary>Frames of the game's scene drawn before the load's garbage is collected, so the start screen is not held up by it.</summary>
    private const int FramesBeforeCollecting = 3;
    private readonly FramePacer _pacer = new();

    private DesktopHost(DesktopOptions options) => _options = options;

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Whether sound reaches a device.</summary>
    public bool AudioReady => _audio?.Ready ?? false;

    /// <summary>The host running now, for code that needs the window (tests, benchmarks).</summary>
    public static DesktopHost? Instance { get; private set; }

    /// <summary>The draw commands of the last frame.</summary>
    public int DrawListLength { get; private set; }

    /// <summary>Draw commands of the last frame that came from the cached still layers instead of being drawn.</summary>
    public int CachedCommandsLastFrame => _renderer?.CachedLastFrame ?? 0;

    /// <summary>How long the last frame took from its input to its presentation (its update and draw phases), in milliseconds.</summary>
    public double LastFrameWorkMilliseconds { get; private set; }

    /// <summary>How long the last frame's draw phase took, the swap included, in milliseconds.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>From the last frame's input poll to the end of its presentation, in milliseconds (late input only).</summary>
    public double LastPollToPresentMilliseconds => _pacer.PollToPresentSeconds * 1000;

    /// <summary>Opens the window and runs until it is closed; returns the process exit code (1 when no window can be opened).</summary>
    public static int Run(DesktopOptions options) => Run(() => options);

    /// <summary>
    /// As <see cref="Run(DesktopOptions)"/>, with the options asked for once the display is known to offer a window, so the
    /// caller's own start (its profile and settings) goes on meanwhile; null options give up with exit code 1 (the caller said why).
    /// </summary>
    public static int Run(Func<DesktopOptions?> options)
    {
        var display = X11Display.TryOpen(out var reason);
        if (display is null)
        {
            Console.Error.WriteLine($"Flipora cannot open its window: {reason}.");
            Console.Error.WriteLine("Run it with --headless to play without a window, or start it inside a desktop session (or under xvfb-run).");
            return 1;
        }
        try
        {
            if (options() is not { } given)
            {
                return 1;
            }
            var host = new DesktopHost(given);
            Instance = host;
            return host.Loop(display);
        }
        finally
        {
            display.Dispose();
            Instance = null;
        }
    }

    /// <summary>The default window: 9:16, as tall as the monitor allows with room for panels and a title bar.</summary>
    public static (int Width, int Height) DefaultSize(int screenWidth, int screenHeight)
    {
        if (screenHeight <= 0)
        {
            return (540, 960);
        }
        var height = (int)(screenHeight * 0.9f);
        var width = height * 9 / 16;
        if (screenWidth > 0 && width > screenWidth)
        {
            width = screenWidth;
            height = width * 16 / 9;
        }
        return (Math.Max(90, width), Math.Max(160, height));
    }

    /// <summary>
    /// A window asked for (by the settings) no larger than the screen: a bigger one would cost its framebuffers' memory for
    /// pixels nobody sees. A screen of unknown size leaves the request as it is.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height, int screenWidth, int screenHeight)
    {
        var fitted = (screenWidth > 0 ? Math.Min(width, screenWidth) : width, screenHeight > 0 ? Math.Min(height, screenHeight) : height);
        if (fitted != (width, height))
        {
            Log.Warning($"a window of {width}x{height} does not fit the screen of {screenWidth}x{screenHeight}; it opens at {fitted.Item1}x{fitted.Item2}");
        }
        return fitted;
    }

    /// <summary>Saves the current frame's picture; call it from code that runs while a frame is drawn.</summary>
    public static void SaveScreenshot(string path) => Screenshot.Save(path);

    /// <summary>Rasterises a sprite sheet into the window's atlas now (a loading screen's step) instead of at its first draw.</summary>
    public void Preload(SpriteSheet sheet) => _renderer?.Preload(sheet);

    /// <summary>
    /// A loading screen's steps for the sheet: not done while its pages are prepared on worker threads (so the loader keeps
    /// drawing), then the upload.
    /// </summary>
    public IReadOnlyList<Action> PreloadSteps(SpriteSheet sheet) =>
        [SceneLoad.Until(() => _prefetch is null || _prefetch.IsReady), () => Preload(sheet)];

    private int Loop(X11Display display)
    {
        var (width, height) = DefaultSize(display.Width, display.Height);
        width = _options.Width ?? width;
        height = _options.Height ?? height;
        if (_options.ClampToScreen)
        {
            (width, height) = FitToScreen(width, height, display.Width, display.Height);
        }
        var flags = ConfigFlags.ResizableWindow;
        if (!_options.NoVsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        if (_options.ShowWhen is not null)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Runtime.Reset(_options.Seed);
        // Looked up while the window opens, as the sprites are drawn.
        FontLocator.RegisterDefault(_options.FontPath);
        var cacheDirectory = _options.CacheDirectory ?? new DataPaths().CacheDirectory;
        var cache = new AtlasCache(cacheDirectory, _options.Clock);
        // The glyphs the last start drew are rasterised while the window opens, as the sprites are.
        _fonts = FontPrefetch.Start(cacheDirectory);
        if (_options.SpriteFolder is { } folder)
        {
            // The sprites are drawn while the window opens; full screen is as tall as the monitor.
            var drawnHeight = _options.Fullscreen && display.Height > 0 ? display.Height : height;
            _prefetch = AtlasPrefetch.Start(folder, SceneRenderer.ScaleFor(drawnHeight), SceneRenderer.DefaultMaxTextureSize, cache);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, _options.Title);
        display.Dispose();
        if (!Raylib.IsWindowReady())
        {
            // Closing a window that never opened would free graphics objects that were never made, and crash.
            Console.Error.WriteLine("Flipora cannot open its window: the graphics driver refused it. Run it with --headless to play without a window.");
            _prefetch?.Dispose();
            _fonts.Dispose();
            return 1;
        }
        var shown = _options.ShowWhen is null;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            _buttons = X11ButtonEvents.TryOpen();
            Raylib.SetWindowMinSize(90, 160);
            if (_options.Position is { } position)
            {
                Raylib.SetWindowPosition(position.X, position.Y);
            }
            var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            _pacer.PeriodSeconds = 1.0 / (refresh > 0 ? refresh : 60);
            if (_options.LateInput)
            {
                // Raylib's own pacing waits after the picture and polls after the wait; ours waits before the poll instead.
                _pacer.Paced = !_options.NoVsync;
            }
            else if (!_options.NoVsync)
            {
                Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
            }
            if (_options.ShowWhen is { } showWhen)
            {
                if (!showWhen())
                {
                    return 1;
                }
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                shown = true;
            }
            if (_options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            _audio = new RaylibAudioOutput(_options.Audio);
            Runtime.AddSystem(FramePhase.FrameEnd, FrameOrder.Audio, _audio);
            Runtime.Frame.Add(FramePhase.Draw, FrameOrder.Window, "DesktopHost.DrawFrame", DrawFrame);
            InputState.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _options.BuildScene?.Invoke();
            Runtime.Services.Add<IWindowControl>(new RaylibWindowControl(_options.LateInput ? _pacer : null));
            _renderer = new SceneRenderer(cache, prefetch: _prefetch, fonts: _fonts);
            return RunFrames();
        }
        finally
        {
            if (shown && Raylib.IsWindowReady() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowState(ConfigFlags.MinimizedWindow))
            {
                var at = Raylib.GetWindowPosition();
                _options.WindowClosing?.Invoke(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
            }
            _renderer?.Dispose();
            _prefetch?.Dispose();
            _fonts.Dispose();
            _audio?.Dispose();
            _buttons?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private int RunFrames()
    {
        if (_options.DriveFrames is { } drive)
        {
            return drive(RunDrivenFrame, static () => Raylib.WindowShouldClose());
        }
        var target = FrameTarget;
        while (!Raylib.WindowShouldClose())
        {
            var frameTime = PollWindow(live: true);
            var workStart = FramePacer.Now;
            var frames = _options.FramesBeforePicture?.Invoke(InputPoller.ViewerKeysPressed) ?? 1;
            if (frames == 0)
            {
                // The same frame again: nothing runs, so the picture holds still.
                DrawFrame();
            }
            for (var i = 0; i < frames; i++)
            {
                _drawSkipped = i < frames - 1;
                FrameLoop.RunFrame(frameTime);
            }
            _drawSkipped = false;
            LastFrameWorkMilliseconds = (FramePacer.Now - workStart) * 1000;
            var goOn = _options.AfterFrame?.Invoke(FrameCount) ?? true;
            if (!goOn || FrameCount >= target || _options.ShouldQuit?.Invoke() == true)
            {
                break;
            }
        }
        return 0;
    }

    /// <summary>One frame of a caller that runs the frames itself: the window's own keys answered, the game's input left to the caller.</summary>
    private void RunDrivenFrame(float frameTime)
    {
        PollWindow(live: false);
        FrameLoop.RunFrame(frameTime);
    }

    /// <summary>Waits for the frame's poll, reads the window and returns the real time since the last frame.</summary>
    private float PollWindow(bool live)
    {
        if (Raylib.IsWindowMinimized() != _minimised)
        {
            _minimised = !_minimised;
            _options.ApplicationPause?.Invoke(_minimised);
        }
        float frameTime;
        if (_options.LateInput)
        {
            _pacer.WaitForPoll();
            Raylib.PollInputEvents();
            frameTime = _pacer.Polled();
        }
        else
        {
            // Raylib polled at the end of the last frame's EndDrawing.
            frameTime = Raylib.GetFrameTime();
        }
        InputPoller.Poll(_buttons, live, viewerKeysApart: _options.FramesBeforePicture is not null);
        HandleWindowKeys();
        return frameTime;
    }

    private int FrameTarget => _options.Frames ?? (_options.ScreenshotPath is not null ? 1 : int.MaxValue);

    /// <summary>The frame's draw phase: the scene, and a screenshot taken before the picture is shown.</summary>
    private void DrawFrame()
    {
        if (_drawSkipped)
        {
            return;
        }
        var renderer = _renderer!;
        var drawStart = FramePacer.Now;
        Raylib.BeginDrawing();
        renderer.Draw();
        DrawListLength = renderer.CommandsLastFrame;
        FrameCount++;
        if (FrameCount == FrameTarget && _options.ScreenshotPath is { } path)
        {
            Screenshot.Save(path);
        }
        if (InputPoller.WasPressed(WindowKey.F12))
        {
            SaveF12();
        }
        if (_options.LateInput)
        {
            // EndDrawing without its wait and its poll: those belong before the next frame's work.
            Rlgl.DrawRenderBatchActive();
            var swapStart = FramePacer.Now;
            Raylib.SwapScreenBuffer();
            var swapEnd = FramePacer.Now;
            _pacer.Presented(swapStart, swapEnd);
            LastDrawMilliseconds = (swapEnd - drawStart) * 1000;
        }
        else
        {
            Raylib.EndDrawing();
            LastDrawMilliseconds = (FramePacer.Now - drawStart) * 1000;
        }
        _sinceLoad = CollectAfterLoad(_sinceLoad);
        if (_sinceLoad == int.MaxValue)
        {
            // The start's screens are drawn: what they drew is the next start's glyph list.
            _fonts!.EndStart();
        }
    }

    /// <summary>
    /// Once nothing is loading any more (the loader has given way to the game's scene) and a few frames of it are drawn, collects
    /// the load's garbage and compacts the large-object heap, once: the synthesised sounds' work buffers would otherwise stay as
    /// free space in it, resident for the whole run. Returns the frames since the load ended (-1 before, int.MaxValue once done).
    /// </summary>
    private static int CollectAfterLoad(int sinceLoad)
    {
        if (sinceLoad == int.MaxValue)
        {
            return sinceLoad;
        }
        if (sinceLoad < 0)
        {
            return SceneManager.IsLoading ? -1 : 0;
        }
        if (sinceLoad < FramesBeforeCollecting)
        {
            return sinceLoad + 1;
        }
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        return int.MaxValue;
    }

    private static void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (InputPoller.WasPressed(WindowKey.F11) || alt && InputPoller.WasPressed(WindowKey.Enter))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private void SaveF12()
    {
        var folder = Path.Combine(_options.DataDirectory ?? new DataPaths().DataDirectory, "screenshots");
        var path = Path.Combine(folder, $"flipora-{_options.Clock.GetLocalNow():yyyyMMdd-HHmmss-fff}.png");
        try
        {
            Screenshot.Save(path);
            Log.Info($"screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"screenshot {path} could not be saved: {e.Message}");
        }
    }
}
