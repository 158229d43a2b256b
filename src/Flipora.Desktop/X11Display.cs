using System.Runtime.InteropServices;

namespace Flipora.Desktop;

/// <summary>Asks libX11 whether a display can be opened, before the window library tries and crashes without one.</summary>
internal static partial class X11Display
{
    /// <summary>Opens and closes the display; gives its screen size when it opens.</summary>
    public static bool TryProbe(out int width, out int height, out string reason)
    {
        width = 0;
        height = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            reason = "";
            return true;
        }
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(string.IsNullOrEmpty(name) ? null : name);
            if (display == IntPtr.Zero)
            {
                reason = string.IsNullOrEmpty(name) ? "no X display is set (DISPLAY is empty)" : $"the X display \"{name}\" cannot be opened";
                return false;
            }
            try
            {
                var screen = XDefaultScreen(display);
                width = XDisplayWidth(display, screen);
                height = XDisplayHeight(display, screen);
            }
            finally
            {
                XCloseDisplay(display);
            }
            reason = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"libX11 is not installed ({e.Message})";
            return false;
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
}
