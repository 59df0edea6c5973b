using System.Runtime.InteropServices;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Asks a window to close the way a window manager's close button does (WM_DELETE_WINDOW),
/// which xdotool cannot do without a window manager, and reads what a window tells the desktop about itself.
/// </summary>
internal static unsafe class X11
{
    const string Lib = "libX11.so.6";
    const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential)]
    struct XClientMessageEvent
    {
        public int type;
        public nint serial;
        public int send_event;
        public nint display;
        public nint window;
        public nint message_type;
        public int format;
        public fixed long data[5];
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct XEvent
    {
        [FieldOffset(0)] public XClientMessageEvent client;
    }

    [DllImport(Lib)] static extern nint XOpenDisplay(string? name);
    [DllImport(Lib)] static extern int XCloseDisplay(nint display);
    [DllImport(Lib)] static extern nint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(Lib)] static extern int XSendEvent(nint display, nint window, int propagate, nint mask, ref XEvent ev);
    [DllImport(Lib)] static extern int XFlush(nint display);
    [DllImport(Lib)] static extern int XFree(nint data);
    [DllImport(Lib)] static extern int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete,
        nint reqType, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    [DllImport(Lib)] static extern int XGetClassHint(nint display, nint window, out XClassHint hint);

    [StructLayout(LayoutKind.Sequential)]
    struct XClassHint
    {
        public nint res_name;
        public nint res_class;
    }

    const int AnyPropertyType = 0;

    /// <summary>A 32-bit property (such as _NET_WM_ICON) as its list of values; null when the window has none.</summary>
    public static uint[]? ReadCardinals(string display, long window, string property)
    {
        var d = XOpenDisplay(display);
        if (d == 0) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            var atom = XInternAtom(d, property, 1);
            if (atom == 0) return null;
            if (XGetWindowProperty(d, (nint)window, atom, 0, int.MaxValue / 4, 0, AnyPropertyType,
                    out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0) return null;
            try
            {
                if (format != 32) return null;
                // Xlib hands 32-bit items back as C longs.
                var values = new uint[(int)items];
                var longs = (nint*)data;
                for (int i = 0; i < values.Length; i++) values[i] = (uint)(ulong)longs[i];
                return values;
            }
            finally { XFree(data); }
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>The window's WM_CLASS: instance name and class name.</summary>
    public static (string? name, string? @class) ClassHint(string display, long window)
    {
        var d = XOpenDisplay(display);
        if (d == 0) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            if (XGetClassHint(d, (nint)window, out var hint) == 0) return (null, null);
            var result = (Marshal.PtrToStringUTF8(hint.res_name), Marshal.PtrToStringUTF8(hint.res_class));
            if (hint.res_name != 0) XFree(hint.res_name);
            if (hint.res_class != 0) XFree(hint.res_class);
            return result;
        }
        finally { XCloseDisplay(d); }
    }

    [DllImport(Lib)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(Lib)] static extern nint XCreateSimpleWindow(nint display, nint parent, int x, int y, uint width, uint height, uint border, nuint borderColour, nuint background);
    [DllImport(Lib)] static extern int XStoreName(nint display, nint window, string name);
    [DllImport(Lib)] static extern int XMapWindow(nint display, nint window);
    [DllImport(Lib)] static extern int XDestroyWindow(nint display, nint window);

    /// <summary>Another application's window, as a player has beside the game; gone when disposed.</summary>
    public sealed class OtherWindow : IDisposable
    {
        readonly nint _display;
        public long Id { get; }

        internal OtherWindow(nint display, long id)
        {
            _display = display;
            Id = id;
        }

        public void Dispose()
        {
            XDestroyWindow(_display, (nint)Id);
            XCloseDisplay(_display);
        }
    }

    public static OtherWindow OpenWindow(string display, string name, int width = 400, int height = 300)
    {
        var d = XOpenDisplay(display);
        if (d == 0) throw new InvalidOperationException($"cannot open display {display}");
        var window = XCreateSimpleWindow(d, XDefaultRootWindow(d), 100, 100, (uint)width, (uint)height, 1, 0, 0xFFFFFF);
        XStoreName(d, window, name);
        XMapWindow(d, window);
        XFlush(d);
        return new OtherWindow(d, window);
    }

    public static bool RequestClose(string display, long window)
    {
        var d = XOpenDisplay(display);
        if (d == 0) return false;
        try
        {
            var ev = new XEvent();
            ev.client.type = ClientMessage;
            ev.client.window = (nint)window;
            ev.client.message_type = XInternAtom(d, "WM_PROTOCOLS", 0);
            ev.client.format = 32;
            ev.client.data[0] = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            ev.client.data[1] = 0; // CurrentTime
            XSendEvent(d, (nint)window, 0, 0, ref ev);
            XFlush(d);
            return true;
        }
        finally { XCloseDisplay(d); }
    }
}
