using System.Runtime.InteropServices;

namespace Thornvale.Engine.Desktop;

/// <summary>
/// The primary button's presses as the X server reports them at device level (XInput 2 raw events on the root
/// window), on a connection of our own. Raylib sees only the button's state after each poll, so a press and its
/// release inside one poll leave no trace there; these events still count it. Null where there is no X display or
/// no XInput 2 (Wayland without Xwayland, other systems): the window's own input is all there is then.
/// </summary>
internal sealed partial class X11RawPresses : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XI = "libXi.so.6";
    private const int GENERIC_EVENT = 35;
    private const int XI_RAW_BUTTON_PRESS = 15;
    private const int XI_ALL_MASTER_DEVICES = 1;
    private const int PRIMARY_BUTTON = 1;
    private const int EVENT_BYTES = 192;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int TYPE_AT = 0, EXTENSION_AT = 32, EVTYPE_AT = 36, DATA_AT = 48, DETAIL_AT = 56;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr buffer = Marshal.AllocHGlobal(EVENT_BYTES);

    private X11RawPresses(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public static X11RawPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0 || !Select(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11RawPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static unsafe bool Select(IntPtr display)
    {
        // XIMaskLen(XI_LASTEVENT) bytes, with the bit of XI_RawButtonPress set.
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        bits[XI_RAW_BUTTON_PRESS >> 3] |= (byte)(1 << (XI_RAW_BUTTON_PRESS & 7));
        var mask = new XIEventMask { DeviceId = XI_ALL_MASTER_DEVICES, MaskLength = 4, Mask = (IntPtr)bits };
        bool ok = XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) == 0;
        XFlush(display);
        return ok;
    }

    /// <summary>Presses of the primary button reported since the last call.</summary>
    public int TakePresses()
    {
        int presses = 0;
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            if (Marshal.ReadInt32(buffer, TYPE_AT) != GENERIC_EVENT || Marshal.ReadInt32(buffer, EXTENSION_AT) != opcode) continue;
            if (!XGetEventData(display, buffer)) continue;
            try
            {
                var data = Marshal.ReadIntPtr(buffer, DATA_AT);
                if (Marshal.ReadInt32(buffer, EVTYPE_AT) == XI_RAW_BUTTON_PRESS && data != IntPtr.Zero && Marshal.ReadInt32(data, DETAIL_AT) == PRIMARY_BUTTON) presses++;
            }
            finally
            {
                XFreeEventData(display, buffer);
            }
        }
        return presses;
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(buffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport(XI)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XI)]
    private static partial int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
}
