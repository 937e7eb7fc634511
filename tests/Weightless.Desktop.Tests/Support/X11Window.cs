using System.Runtime.InteropServices;

namespace Weightless.Desktop.Tests.Support;

/// <summary>
/// What a window manager does when the player presses a window's close button: a WM_DELETE_WINDOW
/// message, which the game handles as a normal close (xdotool can only destroy or kill a window);
/// and another application's window, to give the focus to (xdotool cannot make windows).
/// </summary>
static partial class X11Window
{
    const int ClientMessage = 33;

    /// <summary>Asks the window (an X window id, as xdotool prints it) to close; false when the display cannot be opened.</summary>
    public static bool RequestClose(string display, string windowId)
    {
        nint connection = XOpenDisplay(display);
        if (connection == 0) return false;
        try
        {
            nint window = nint.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
            nint protocols = XInternAtom(connection, "WM_PROTOCOLS", 0);
            nint delete = XInternAtom(connection, "WM_DELETE_WINDOW", 0);
            // XClientMessageEvent inside the 192-byte XEvent union (LP64 layout).
            Span<byte> e = stackalloc byte[192];
            e.Clear();
            MemoryMarshal.Write(e, ClientMessage);
            MemoryMarshal.Write(e[32..], window);
            MemoryMarshal.Write(e[40..], protocols);
            MemoryMarshal.Write(e[48..], 32); // format: longs
            MemoryMarshal.Write(e[56..], delete);
            XSendEvent(connection, window, 0, 0, ref MemoryMarshal.GetReference(e));
            XFlush(connection);
            return true;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    /// <summary>
    /// The window's icon as the window manager reads it (_NET_WM_ICON: the first image's width,
    /// height and rows from the top, each pixel 0xAARRGGBB); null when there is none.
    /// </summary>
    public static unsafe (int Width, int Height, uint[] Argb)? ReadIcon(string display, string windowId)
    {
        nint connection = XOpenDisplay(display);
        if (connection == 0) return null;
        try
        {
            nint window = nint.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
            nint property = XInternAtom(connection, "_NET_WM_ICON", 0);
            const nint AnyPropertyType = 0;
            int status = XGetWindowProperty(connection, window, property, 0, 1 << 20, 0, AnyPropertyType,
                out _, out int format, out nuint count, out _, out nint data);
            if (status != 0 || data == 0) return null;
            try
            {
                // Format-32 properties come back as C longs: 8 bytes each on 64-bit Linux.
                if (format != 32 || count < 2) return null;
                var items = new ReadOnlySpan<long>((void*)data, (int)count);
                int width = (int)items[0], height = (int)items[1];
                if (width <= 0 || height <= 0 || (long)count < 2 + (long)width * height) return null;
                var argb = new uint[width * height];
                for (int i = 0; i < argb.Length; i++) argb[i] = (uint)items[2 + i];
                return (width, height, argb);
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    /// <summary>Another application's window: a plain window mapped on the display until disposed. Its id is as xdotool prints it.</summary>
    public sealed class Other : IDisposable
    {
        readonly nint _connection;

        internal Other(nint connection, nint window)
        {
            _connection = connection;
            Id = window.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        public string Id { get; }

        public void Dispose() => XCloseDisplay(_connection); // takes the window with it
    }

    /// <summary>Opens a small window of its own on <paramref name="display"/>; null when the display cannot be opened.</summary>
    public static Other? OpenOther(string display)
    {
        nint connection = XOpenDisplay(display);
        if (connection == 0) return null;
        nint root = XDefaultRootWindow(connection);
        nint window = XCreateSimpleWindow(connection, root, 600, 100, 200, 200, 0, 0, 0xFFFFFF);
        XStoreName(connection, window, "Another window");
        XMapWindow(connection, window);
        XSync(connection, 0);
        return new Other(connection, window);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XStoreName(nint display, nint window, string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(nint display, nint window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint eventMask, ref byte e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
