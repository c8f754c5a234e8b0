using System.Runtime.InteropServices;

namespace Grinder.Desktop.Tests;

/// <summary>Reads pixels of a window on the test's X display, to see what it shows while it runs.</summary>
public static class WindowPixels
{
    private const int ZPixmap = 2;

    // Xlib's default handler ends the process on any protocol error; this one lets the read give null.
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;
    private static bool _handlerSet;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr error);

    /// <summary>The colour at (x, y) of window <paramref name="window"/> (window pixels), or null when it cannot be read.</summary>
    public static (int R, int G, int B)? Read(ulong window, int x, int y)
    {
        if (!_handlerSet)
        {
            XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(IgnoreErrors));
            _handlerSet = true;
        }
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
        try
        {
            // Read through the root window, which is always viewable; the game's window may not be mapped yet.
            var root = XDefaultRootWindow(display);
            if (XTranslateCoordinates(display, (nuint)window, root, x, y, out var rootX, out var rootY, out _) == 0) return null;
            var image = XGetImage(display, root, rootX, rootY, 1, 1, nuint.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) return null;
            // XImage: the data pointer follows four ints; a 24-bit visual keeps each pixel as 0x00RRGGBB.
            var data = Marshal.ReadIntPtr(image, 16);
            var pixel = Marshal.ReadInt32(data);
            XFree(data);
            XFree(image);
            return ((pixel >> 16) & 0xFF, (pixel >> 8) & 0xFF, pixel & 0xFF);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XTranslateCoordinates(IntPtr display, nuint source, nuint destination, int x, int y, out int destinationX, out int destinationY, out nuint child);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}
