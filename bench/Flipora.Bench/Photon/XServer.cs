using System.Runtime.InteropServices;

namespace Flipora.Bench.Photon;

/// <summary>
/// A connection of its own to the X server, as a player's keyboard and eyes: keys pressed through XTest, pixels of the screen
/// read back with XGetImage (a server without a compositor shows a window's pixels there as drawn). One thread uses it; the
/// game's window keeps its own connection.
/// </summary>
internal sealed partial class XServer : IDisposable
{
    private const int ZPixmap = 2;
    private static readonly nuint AllPlanes = nuint.MaxValue;

    // Offsets in Xlib's XImage of the fields read here (64-bit layout).
    private const int DataOffset = 16;
    private const int BytesPerLineOffset = 44;
    private const int BitsPerPixelOffset = 48;

    private IntPtr _display;
    private readonly IntPtr _root;

    private XServer(IntPtr display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
    }

    /// <summary>The display named by DISPLAY, or null when there is none (or no XTest on it).</summary>
    public static XServer? TryOpen()
    {
        IntPtr display;
        try
        {
            display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero)
        {
            return null;
        }
        try
        {
            if (!XTestQueryExtension(display, out _, out _, out _, out _))
            {
                XCloseDisplay(display);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(display);
            return null;
        }
        return new XServer(display);
    }

    /// <summary>Puts the pointer at the screen point, whose window then gets the keys (a server without a window manager focuses under the pointer).</summary>
    public void PointAt(int x, int y)
    {
        XWarpPointer(_display, IntPtr.Zero, _root, 0, 0, 0, 0, x, y);
        XSync(_display, false);
    }

    /// <summary>Presses or releases the key of the keysym and sends it at once.</summary>
    public void Key(ulong keysym, bool down)
    {
        var code = XKeysymToKeycode(_display, (nuint)keysym);
        XTestFakeKeyEvent(_display, code, down, 0);
        XFlush(_display);
    }

    /// <summary>Reads the screen's pixels in the rectangle into the buffer (width x height, one 0xRRGGBB value each); false when the server refused.</summary>
    public bool Read(int x, int y, int width, int height, int[] pixels)
    {
        var image = XGetImage(_display, _root, x, y, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == IntPtr.Zero)
        {
            return false;
        }
        try
        {
            var data = Marshal.ReadIntPtr(image, DataOffset);
            var stride = Marshal.ReadInt32(image, BytesPerLineOffset);
            if (Marshal.ReadInt32(image, BitsPerPixelOffset) != 32)
            {
                return false;
            }
            for (var row = 0; row < height; row++)
            {
                Marshal.Copy(data + row * stride, pixels, row * width, width);
            }
            return true;
        }
        finally
        {
            XFree(Marshal.ReadIntPtr(image, DataOffset));
            XFree(image);
        }
    }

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
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XWarpPointer(IntPtr display, IntPtr source, IntPtr destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libXtst.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);
}
