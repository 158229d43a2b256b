/*
 * Listens for raw mouse button events on a private X connection and hands out a count of left
 * presses. TryOpen connects, checks for XInput 2 and subscribes; from then on events queue up on
 * the connection until TakePresses drains them, so it should be called regularly, such as once per
 * frame. Dispose closes the connection, after which TakePresses returns 0. The structs below
 * mirror the native ones and are read straight out of the event buffer.
 */
using System.Runtime.InteropServices;

namespace Flipora.Desktop;

/// <summary>
/// Counts left-button presses as the X server reports them, on a connection of its own. The window library keeps only the
/// button's state at each frame, so a click whose press and release fall between two frames (a touchpad tap, a synthetic click)
/// never shows there; the server's raw button events still carry it. Without libXi or XInput 2 nothing is counted.
/// </summary>
internal sealed unsafe partial class X11ButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    /// <summary>
    /// XNextEvent writes a whole XEvent, which Xlib pads to 24 longs: 24 * 8 = 192 bytes on a
    /// 64-bit system.
    /// </summary>
    private readonly byte[] _event = new byte[192];
    private IntPtr _display;
    /// <summary>
    /// The number the server gave the XInput extension when asked. Generic events of every
    /// extension share one type, so this tells them apart.
    /// </summary>
    private readonly int _opcode;

    private X11ButtonEvents(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener on the current display, or none where the platform or the server cannot give raw button events.</summary>
    public static X11ButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            // Goes in as the version wanted, 2.0, and comes back as the one the server supports; a
            // result other than 0 means there is no usable XInput 2.
            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[4];
            // The mask has one bit per event type: type 15 is bit 15 & 7 = 7 of byte 15 >> 3 = 1,
            // so mask[1] becomes 0x80. Four bytes cover types 0 to 31.
            mask[XiRawButtonPress >> 3] = (byte)(1 << (XiRawButtonPress & 7));
            var selection = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = mask };
            // Raw events are delivered to root windows only, whichever window the pointer is over.
            XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
            // Xlib buffers requests; sending this one now makes presses count from here on, not
            // from the first TakePresses.
            XFlush(display);
            return new X11ButtonEvents(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses reported since the last call.</summary>
    public int TakePresses()
    {
        var presses = 0;
        fixed (byte* ev = _event)
        {
            // XNextEvent blocks on an empty queue, so it is called only when XPending reports
            // something waiting.
            while (_display != IntPtr.Zero && XPending(_display) > 0)
            {
                XNextEvent(_display, ev);
                var cookie = (XGenericEventCookie*)ev;
                // The order matters: XGetEventData allocates the event's data, so it runs last and
                // only for events of this extension. When it fails there is nothing to free, and
                // skipping ahead is right.
                if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie))
                {
                    continue;
                }
                // Detail is the button number in a raw press. Data can be read only until
                // XFreeEventData below.
                if (cookie->EvType == XiRawButtonPress && ((XIRawEvent*)cookie->Data)->Detail == LeftButton)
                {
                    presses++;
                }
                XFreeEventData(_display, cookie);
            }
        }
        return presses;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Field order and widths must match the C struct, because Xlib reads this memory directly.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    /// <summary>
    /// Overlays the start of the event buffer. Serial is a C unsigned long, hence nuint, and a
    /// narrower type would shift each field after it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>
    /// Ends at Detail although the native struct goes on; that works because it is only read
    /// through a pointer, never allocated or copied by size.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    /// <summary>
    /// The library is loaded at the first call, so a missing one shows up as an exception inside
    /// TryOpen, which turns it into null.
    /// </summary>
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    /// <summary>
    /// Xlib's Bool is a four-byte int, which UnmanagedType.Bool matches.
    /// </summary>
    [LibraryImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    /// <summary>
    /// Returns a status where 0 means success, unlike the Bool results of the libX11 calls above.
    /// </summary>
    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
