using System.Runtime.InteropServices;

namespace Flipora.Desktop;

/// <summary>
/// Asks libX11 and libGL whether a window can be had, before the window library tries and crashes without one. The connection
/// stays open while the window opens: an X server that resets when its last client leaves would otherwise reset between this
/// check and the window, and refuse the window.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private const int GlxDoubleBuffer = 5;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaType = 0x8014;
    private const int GlxWindowBit = 1;
    private const int GlxRgbaBit = 1;

    private IntPtr _display;

    private X11Display(IntPtr display, int width, int height)
    {
        _display = display;
        Width = width;
        Height = height;
    }

    /// <summary>The screen's size in pixels; 0 where it is not known.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>Opens the display and checks it offers OpenGL with a double-buffered colour visual; gives why not when it fails.</summary>
    public static X11Display? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new X11Display(IntPtr.Zero, 0, 0);
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        IntPtr display;
        try
        {
            display = XOpenDisplay(string.IsNullOrEmpty(name) ? null : name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"libX11 is not installed ({e.Message})";
            return null;
        }
        if (display == IntPtr.Zero)
        {
            reason = string.IsNullOrEmpty(name) ? "no X display is set (DISPLAY is empty)" : $"the X display \"{name}\" cannot be opened";
            return null;
        }
        var screen = XDefaultScreen(display);
        reason = GlProblem(display, screen, name ?? "");
        if (reason.Length > 0)
        {
            XCloseDisplay(display);
            return null;
        }
        return new X11Display(display, XDisplayWidth(display, screen), XDisplayHeight(display, screen));
    }

    /// <summary>
    /// Walks the steps the window library takes to get OpenGL (the extension, its version, a frame buffer, a context), since
    /// the window library crashes instead of failing when any of them is refused.
    /// </summary>
    private static unsafe string GlProblem(IntPtr display, int screen, string name)
    {
        try
        {
            if (GlxQueryExtension(display, out _, out _) == 0)
            {
                return $"the X display \"{name}\" offers no OpenGL (its GLX extension is missing)";
            }
            if (GlxQueryVersion(display, out var major, out var minor) == 0 || major == 1 && minor < 3)
            {
                return $"the X display \"{name}\" offers GLX {major}.{minor}, older than the 1.3 the window needs";
            }
            int[] wanted = [GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, 0];
            var configs = GlxChooseFbConfig(display, screen, wanted, out var count);
            if (configs == IntPtr.Zero || count == 0)
            {
                return $"the X display \"{name}\" has no double-buffered colour frame buffer for OpenGL";
            }
            try
            {
                // A refused context is reported as an X error, whose default handler ends the process.
                var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&IgnoreError);
                var context = GlxCreateNewContext(display, *(IntPtr*)configs, GlxRgbaType, IntPtr.Zero, 1);
                XSync(display, 0);
                XSetErrorHandler(previous);
                if (context == IntPtr.Zero)
                {
                    return $"the X display \"{name}\" refuses an OpenGL context (is the Mesa driver installed?)";
                }
                GlxDestroyContext(display, context);
            }
            finally
            {
                XFree(configs);
            }
            return "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"libGL is not installed ({e.Message})";
        }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static partial int GlxQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryVersion")]
    private static partial int GlxQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport("libGL.so.1", EntryPoint = "glXChooseFBConfig")]
    private static partial IntPtr GlxChooseFbConfig(IntPtr display, int screen, int[] attributes, out int count);

    [LibraryImport("libGL.so.1", EntryPoint = "glXCreateNewContext")]
    private static partial IntPtr GlxCreateNewContext(IntPtr display, IntPtr config, int renderType, IntPtr shareList, int direct);

    [LibraryImport("libGL.so.1", EntryPoint = "glXDestroyContext")]
    private static partial void GlxDestroyContext(IntPtr display, IntPtr context);
}
