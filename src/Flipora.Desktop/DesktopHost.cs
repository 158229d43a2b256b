using Flipora.Engine.Core;
using Flipora.Engine.Hosting;
using Flipora.Engine.Input;
using Flipora.Engine.Rendering;
using Flipora.Engine.Storage;
using Flipora.Engine.UI;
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

    private DesktopHost(DesktopOptions options) => _options = options;

    /// <summary>Frames drawn so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Whether sound reaches a device.</summary>
    public bool AudioReady => _audio?.Ready ?? false;

    /// <summary>The host running now, for code that needs the window (tests, benchmarks).</summary>
    public static DesktopHost? Instance { get; private set; }

    /// <summary>The draw commands of the last frame.</summary>
    public int DrawListLength { get; private set; }

    /// <summary>Opens the window and runs until it is closed; returns the process exit code (1 when no window can be opened).</summary>
    public static int Run(DesktopOptions options)
    {
        var display = X11Display.TryOpen(out var reason);
        if (display is null)
        {
            Console.Error.WriteLine($"Flipora cannot open its window: {reason}.");
            Console.Error.WriteLine("Run it with --headless to play without a window, or start it inside a desktop session (or under xvfb-run).");
            return 1;
        }
        var host = new DesktopHost(options);
        Instance = host;
        try
        {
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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, _options.Title);
        display.Dispose();
        if (!Raylib.IsWindowReady())
        {
            // Closing a window that never opened would free graphics objects that were never made, and crash.
            Console.Error.WriteLine("Flipora cannot open its window: the graphics driver refused it. Run it with --headless to play without a window.");
            return 1;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            _buttons = X11ButtonEvents.TryOpen();
            Raylib.SetWindowMinSize(90, 160);
            if (_options.Position is { } position)
            {
                Raylib.SetWindowPosition(position.X, position.Y);
            }
            if (!_options.NoVsync)
            {
                var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
            }
            if (_options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
            Runtime.Reset(_options.Seed);
            _audio = new RaylibAudioOutput(_options.Audio);
            Runtime.AddSystem(FramePhase.FrameEnd, FrameOrder.Audio, _audio);
            Runtime.Frame.Add(FramePhase.Draw, FrameOrder.Window, "DesktopHost.DrawFrame", DrawFrame);
            FontLocator.RegisterDefault(_options.FontPath);
            InputState.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _options.BuildScene?.Invoke();
            Runtime.Services.Add<IWindowControl>(new RaylibWindowControl());
            _renderer = new SceneRenderer(new AtlasCache(_options.CacheDirectory ?? new DataPaths().CacheDirectory, _options.Clock));
            return RunFrames();
        }
        finally
        {
            if (Raylib.IsWindowReady() && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Raylib.IsWindowState(ConfigFlags.MinimizedWindow))
            {
                var at = Raylib.GetWindowPosition();
                _options.WindowClosing?.Invoke(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)at.X, (int)at.Y);
            }
            _renderer?.Dispose();
            _audio?.Dispose();
            _buttons?.Dispose();
            Raylib.CloseWindow();
        }
    }

    private int RunFrames()
    {
        var target = FrameTarget;
        var minimised = false;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsWindowMinimized() != minimised)
            {
                minimised = !minimised;
                _options.ApplicationPause?.Invoke(minimised);
            }
            InputPoller.Poll(_buttons);
            HandleWindowKeys();
            FrameLoop.RunFrame(Raylib.GetFrameTime());
            var goOn = _options.AfterFrame?.Invoke(FrameCount) ?? true;
            if (!goOn || FrameCount >= target || _options.ShouldQuit?.Invoke() == true)
            {
                break;
            }
        }
        return 0;
    }

    private int FrameTarget => _options.Frames ?? (_options.ScreenshotPath is not null ? 1 : int.MaxValue);

    /// <summary>The frame's draw phase: the scene, and a screenshot taken before the picture is shown.</summary>
    private void DrawFrame()
    {
        var renderer = _renderer!;
        Raylib.BeginDrawing();
        renderer.Draw();
        DrawListLength = renderer.CommandsLastFrame;
        FrameCount++;
        if (FrameCount == FrameTarget && _options.ScreenshotPath is { } path)
        {
            Screenshot.Save(path);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            SaveF12();
        }
        Raylib.EndDrawing();
    }

    private static void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || alt && Raylib.IsKeyPressed(KeyboardKey.Enter))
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
