using System.Runtime.InteropServices;

namespace Gridbots.Desktop.Tests;

/// <summary>
/// What a window shows on the virtual screen, read from the display server itself (not from the game's own
/// buffers): the pixels of the whole window, as the server holds them.
/// </summary>
public static class WindowPicture
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    // Fields of the server's image record, as laid out on 64-bit systems.
    private const int HeightAt = 4, DataAt = 16, BytesPerLineAt = 44;

    [DllImport(X11)]
    private static extern nint XOpenDisplay(nint name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern int XGetGeometry(nint display, nuint drawable, out nuint root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    [DllImport(X11)]
    private static extern nint XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);

    [DllImport(X11)]
    private static extern int XDestroyImage(nint image);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint width, uint height,
        uint border, nuint borderPixel, nuint background);

    [DllImport(X11)]
    private static extern int XMapRaised(nint display, nuint window);

    [DllImport(X11)]
    private static extern int XDestroyWindow(nint display, nuint window);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    /// <summary>
    /// Lays a plain white window over the whole of <paramref name="window"/> for a moment and takes it away again,
    /// as another program's window on a desktop would: what it covered is left for the window to draw again.
    /// </summary>
    public static void Cover(ulong window, TimeSpan time)
    {
        nint display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("the display cannot be opened");
        try
        {
            if (XGetGeometry(display, (nuint)window, out _, out int x, out int y, out uint width, out uint height, out _, out _) == 0)
                throw new InvalidOperationException($"window {window} has no size");
            nuint cover = XCreateSimpleWindow(display, XDefaultRootWindow(display), x, y, width, height, 0, 0, 0xFFFFFF);
            XMapRaised(display, cover);
            XSync(display, 0);
            Thread.Sleep(time);
            XDestroyWindow(display, cover);
            XSync(display, 0);
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>The window's pixels, row after row, as the display named by DISPLAY shows them.</summary>
    public static byte[] Read(ulong window)
    {
        nint display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("the display cannot be opened");
        try
        {
            if (XGetGeometry(display, (nuint)window, out _, out _, out _, out uint width, out uint height, out _, out _) == 0)
                throw new InvalidOperationException($"window {window} has no size");
            nint image = XGetImage(display, (nuint)window, 0, 0, width, height, nuint.MaxValue, ZPixmap);
            if (image == 0) throw new InvalidOperationException($"window {window} could not be read");
            try
            {
                int rows = Marshal.ReadInt32(image, HeightAt), rowBytes = Marshal.ReadInt32(image, BytesPerLineAt);
                var pixels = new byte[rows * rowBytes];
                Marshal.Copy(Marshal.ReadIntPtr(image, DataAt), pixels, 0, pixels.Length);
                return pixels;
            }
            finally { XDestroyImage(image); }
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>How many 4-byte pixels differ between two readings of one window.</summary>
    public static int Differing(byte[] a, byte[] b)
    {
        if (a.Length != b.Length) return Math.Max(a.Length, b.Length) / 4;
        var pa = MemoryMarshal.Cast<byte, uint>(a);
        var pb = MemoryMarshal.Cast<byte, uint>(b);
        int n = 0;
        for (int i = 0; i < pa.Length; i++) if ((pa[i] & 0xFFFFFF) != (pb[i] & 0xFFFFFF)) n++;
        return n;
    }

    /// <summary>How many different colours the pixels hold.</summary>
    public static int Colours(byte[] pixels)
    {
        var seen = new HashSet<uint>();
        foreach (uint p in MemoryMarshal.Cast<byte, uint>(pixels)) seen.Add(p & 0xFFFFFF);
        return seen.Count;
    }
}
