/*
 * Talks to the X server directly through Xlib for what the window tests need: asking a window to
 * close, reading its properties and class, opening a second window and capturing pixels. Each call
 * opens its own connection and closes it before returning, except OpenWindow, whose connection
 * passes to the OtherWindow it returns. Memory that Xlib hands out is copied into managed values
 * first and then released, before the connection closes. The structs mirror the C layouts on
 * 64-bit Linux, where a C long has 8 bytes.
 */
using System.Runtime.InteropServices;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Asks a window to close the way a window manager's close button does (WM_DELETE_WINDOW),
/// which xdotool cannot do without a window manager, reads what a window tells the desktop about itself, and
/// what it shows.
/// </summary>
internal static unsafe class X11
{
    const string Lib = "libX11.so.6";
    const int ClientMessage = 33;

    /// <summary>
    /// Field order and types must follow Xlib's struct. Sequential layout adds the same padding as
    /// C: type is at 0, serial at 8, window at 32, and data starts at 56, which makes 96 bytes in
    /// all.
    /// </summary>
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

    /// <summary>
    /// In C this is a union padded to 24 longs, 24 * 8 = 192 bytes. The size is given in full
    /// because Xlib is passed a pointer to a whole event, although the one member here fills only
    /// 96 bytes.
    /// </summary>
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
    /// <summary>
    /// offset and length are C longs counted in 32-bit units, whatever the format of the property.
    /// </summary>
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
            // The 1 asks for an existing atom only. If the server does not know the name, no
            // window can have the property, so null is the answer.
            var atom = XInternAtom(d, property, 1);
            if (atom == 0) return null;
            // The length, int.MaxValue / 4 = 536,870,911 units, is meant to take the whole
            // property in one read, so the count of bytes left over is ignored. A delete argument
            // of 0 leaves the property on the window. A missing property comes back as a success
            // with no data.
            if (XGetWindowProperty(d, (nint)window, atom, 0, int.MaxValue / 4, 0, AnyPropertyType,
                    out _, out int format, out nuint items, out _, out nint data) != 0 || data == 0) return null;
            try
            {
                if (format != 32) return null;
                // Xlib hands 32-bit items back as C longs.
                var values = new uint[(int)items];
                var longs = (nint*)data;
                // Only the low 32 bits count. A value such as 0xFF000000 may arrive sign-extended
                // to 64 bits, and the cast to uint drops the upper half.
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
            // Copies both strings before the XFree calls below, since the pointers are dead after
            // them. A null pointer gives a null string.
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

        /// <summary>
        /// Takes over the connection as well as the window: the server removes a client's windows
        /// when its connection closes, so it has to stay open as long as the window is wanted.
        /// </summary>
        internal OtherWindow(nint display, long id)
        {
            _display = display;
            Id = id;
        }

        /// <summary>
        /// The window goes first, while the connection can still carry the request; XCloseDisplay
        /// then sends what is buffered. Call it once, as the connection pointer is not valid
        /// afterwards.
        /// </summary>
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
        // Xlib buffers requests, and without the flush the window might not appear while the test
        // waits. This does not wait until the window is on the screen.
        XFlush(d);
        return new OtherWindow(d, window);
    }

    /// <summary>
    /// Fields are read at the offsets Xlib uses, so none may be moved or left out, even those not
    /// read here: destroy_image is found only by its place after all the others.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct XImage
    {
        public int width, height, xoffset, format;
        public nint data;
        public int byte_order, bitmap_unit, bitmap_bit_order, bitmap_pad, depth, bytes_per_line, bits_per_pixel;
        public nuint red_mask, green_mask, blue_mask;
        public nint obdata;
        public nint create_image, destroy_image, get_pixel, put_pixel, sub_image, add_pixel;
    }

    const int ZPixmap = 2;

    [DllImport(Lib)] static extern XImage* XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    /// <summary>
    /// What the window shows now, as the X server holds it (the same pixels a screen grab gets), in RGB rows from the
    /// top; the window's own contents only, no cursor.
    /// </summary>
    public static (int width, int height, byte[] rgb) Capture(string display, long window, int width, int height)
    {
        var d = XOpenDisplay(display);
        if (d == 0) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            // The window must be on the screen and the rectangle must lie within it; otherwise the
            // server answers with an error instead of a picture. The mask of all ones asks for
            // every bit of each pixel.
            var image = XGetImage(d, (nint)window, 0, 0, (uint)width, (uint)height, nuint.MaxValue, ZPixmap);
            if (image == null) throw new InvalidOperationException($"the X server gave no picture of window {window}");
            try
            {
                // Byte order 0 means the lowest byte comes first, which lets each pixel be read as
                // one uint on a little-endian machine.
                if (image->bits_per_pixel != 32 || image->byte_order != 0)
                    throw new NotSupportedException($"a {image->bits_per_pixel}-bit picture (byte order {image->byte_order}); only 32-bit little-endian pixels are read");
                int rs = Shift(image->red_mask), gs = Shift(image->green_mask), bs = Shift(image->blue_mask);
                var rgb = new byte[image->width * image->height * 3];
                for (int y = 0; y < image->height; y++)
                {
                    // Rows are stepped by bytes_per_line, not width * 4, because a row may end in
                    // padding.
                    var row = (uint*)((byte*)image->data + (long)y * image->bytes_per_line);
                    for (int x = 0; x < image->width; x++)
                    {
                        uint p = row[x];
                        // The output has no padding: in a picture 400 wide, x = 5 and y = 2 give
                        // (2 * 400 + 5) * 3 = 2415.
                        int o = (y * image->width + x) * 3;
                        // The cast keeps the lowest 8 bits. For 0xAABBCC and shifts of 16, 8 and
                        // 0, the three bytes are AA, BB and CC.
                        rgb[o] = (byte)(p >> rs);
                        rgb[o + 1] = (byte)(p >> gs);
                        rgb[o + 2] = (byte)(p >> bs);
                    }
                }
                return (image->width, image->height, rgb);
            }
            finally
            {
                // XDestroyImage is a macro over the image's own destroy routine.
                ((delegate* unmanaged<XImage*, int>)image->destroy_image)(image);
            }
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>
    /// Finds how far to shift a pixel to bring one channel down to the lowest byte. 0xFF0000 gives
    /// 16; a 5-bit mask such as 0xF800 leaves 0x1F after its shift and is refused, as is an empty
    /// mask.
    /// </summary>
    static int Shift(nuint mask)
    {
        int shift = System.Numerics.BitOperations.TrailingZeroCount((ulong)mask);
        if (mask == 0 || ((ulong)mask >> shift) != 0xFF) throw new NotSupportedException($"a colour mask of {(ulong)mask:X}; only 8-bit channels are read");
        return shift;
    }

    /// <summary>
    /// Returns false when the display cannot be opened, where the other methods throw. True means
    /// only that the request was sent; whether the window closes is up to its program, so callers
    /// wait for the exit themselves.
    /// </summary>
    public static bool RequestClose(string display, long window)
    {
        var d = XOpenDisplay(display);
        if (d == 0) return false;
        try
        {
            var ev = new XEvent();
            ev.client.type = ClientMessage;
            ev.client.window = (nint)window;
            // The message type says that this is a window-manager protocol message, and the first
            // data item says which one. The 0 creates an atom that does not exist yet, so neither
            // comes back empty for want of a name.
            ev.client.message_type = XInternAtom(d, "WM_PROTOCOLS", 0);
            ev.client.format = 32;
            ev.client.data[0] = XInternAtom(d, "WM_DELETE_WINDOW", 0);
            ev.client.data[1] = 0; // CurrentTime
            // With an empty event mask the server delivers the event to the client that created
            // the window, whatever events it has selected.
            XSendEvent(d, (nint)window, 0, 0, ref ev);
            XFlush(d);
            return true;
        }
        finally { XCloseDisplay(d); }
    }
}
