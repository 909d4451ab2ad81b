using System.Runtime.InteropServices;

namespace Thornvale.Tests.Support;

/// <summary>A tiny X client: finds a process's top-level window and sends it what a window manager sends when the
/// close button is clicked (a WM_PROTOCOLS client message carrying WM_DELETE_WINDOW), or a quick tap.</summary>
public sealed partial class X11Client : IDisposable
{
    private const string LIB = "libX11.so.6";
    private const int CLIENT_MESSAGE = 33;
    /// <summary>
    /// With an empty mask the X server delivers the event to the client that created the window,
    /// whichever events that client selected.
    /// </summary>
    private const long NO_EVENT_MASK = 0;

    private readonly IntPtr display;

    public X11Client()
    {
        // A virtual X server busy with other test windows may refuse a connection for a moment.
        for (int attempt = 0; attempt < 50 && (display = XOpenDisplay(null)) == IntPtr.Zero; attempt++)
            Thread.Sleep(100);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"Cannot open the X display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
    }

    /// <summary>The top-level windows whose _NET_WM_PID names <paramref name="pid"/>.</summary>
    public List<ulong> WindowsOf(int pid)
    {
        var found = new List<ulong>();
        ulong pidAtom = XInternAtom(display, "_NET_WM_PID", false);
        ulong cardinal = XInternAtom(display, "CARDINAL", false);
        ulong root = XDefaultRootWindow(display);
        // Lists direct children of the root only, so a window is found where no window manager has
        // put it inside a frame. A status of 0 means the query failed and gives an empty list.
        if (XQueryTree(display, root, out _, out _, out IntPtr children, out uint count) == 0) return found;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // The children come as an array of C unsigned longs, 8 bytes each.
                ulong w = (ulong)Marshal.ReadInt64(children, i * 8);
                // Asks for one 32-bit unit from offset 0, enough for a pid. Here 0 is success,
                // unlike XQueryTree and XSendEvent, where 0 is failure.
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, false, cardinal, out _, out int format, out ulong items, out _, out IntPtr data) != 0) continue;
                // A window without the property still reports success but returns no buffer, so
                // there is nothing to compare or free.
                if (data == IntPtr.Zero) continue;
                // Format-32 properties come back as C longs.
                if (format == 32 && items == 1 && Marshal.ReadInt64(data) == pid) found.Add(w);
                // Xlib allocates a buffer for each property read, so it is released whether or not
                // the pid matched.
                XFree(data);
            }
        }
        finally
        {
            XFree(children);
        }
        return found;
    }

    /// <summary>Sends the close request to <paramref name="window"/>, as a click on its close button does.</summary>
    public void SendDelete(ulong window)
    {
        // Serial and SendEvent stay zero because the X server sets them itself when it forwards
        // the event.
        var e = new ClientMessageEvent
        {
            Type = CLIENT_MESSAGE,
            Window = window,
            MessageType = XInternAtom(display, "WM_PROTOCOLS", false),
            Format = 32,
            Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", false),
            Data1 = 0, // CurrentTime
        };
        if (XSendEvent(display, window, false, NO_EVENT_MASK, ref e) == 0) throw new InvalidOperationException("XSendEvent failed");
        // Xlib queues requests on the client side; without the flush the message could wait there
        // until a later call.
        XFlush(display);
    }

    /// <summary>Moves the pointer to a point of <paramref name="window"/>, waits a moment, then presses and releases the
    /// primary button back to back, as a touchpad tap or a remote desktop does (the X test extension's own input).</summary>
    public void TapWithinOnePoll(ulong window, int x, int y)
    {
        XTranslateCoordinates(display, window, XDefaultRootWindow(display), x, y, out int rootX, out int rootY, out _);
        XTestFakeMotionEvent(display, -1, rootX, rootY, 0);
        XFlush(display);
        Thread.Sleep(300);
        XTestFakeButtonEvent(display, 1, true, 0);
        XTestFakeButtonEvent(display, 1, false, 0);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);

    // An XEvent is 24 longs; the client-message member fills the front of it.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        /// <summary>
        /// Offsets follow the C layout with 8-byte longs: Type fills bytes 0 to 3 and padding puts
        /// Serial at 8. Moving a field would make Xlib read the wrong bytes.
        /// </summary>
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    [LibraryImport(LIB, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(LIB)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LIB)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(LIB, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(LIB)]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport(LIB)]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, ulong reqType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [LibraryImport(LIB)]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, ref ClientMessageEvent e);

    [LibraryImport(LIB)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(LIB)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(LIB)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTranslateCoordinates(IntPtr display, ulong from, ulong to, int x, int y, out int toX, out int toY, out ulong child);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
}
