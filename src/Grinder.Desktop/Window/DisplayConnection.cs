namespace Grinder.Desktop.Window;

/// <summary>
/// A connection of our own to the X display, opened before the window and closed after it. While it is open
/// the server cannot reset between our check and the windowing library's own connection (a plain Xvfb resets
/// when its last client leaves, and the library crashes when it loses that race). Elsewhere than on X11 it
/// holds nothing.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    private const int RetriesWhileResetting = 2;

    private DisplayConnection(IntPtr handle) => Handle = handle;

    /// <summary>The Xlib display, or zero where there is no X11.</summary>
    internal IntPtr Handle { get; private set; }

    /// <summary>Opens the display and checks that it can show an OpenGL window; null with the reason when it cannot.</summary>
    public static DisplayConnection? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayConnection(IntPtr.Zero);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            problem = DisplayProbe.NoDisplayMessage;
            return null;
        }
        IntPtr display;
        try
        {
            display = X11.XOpenDisplay(IntPtr.Zero);
            // A server that resets as its last client leaves refuses connections for a moment.
            for (var retry = 0; display == IntPtr.Zero && retry < RetriesWhileResetting; retry++)
            {
                Thread.Sleep(100);
                display = X11.XOpenDisplay(IntPtr.Zero);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = DisplayProbe.NoDisplayMessage;
            return null;
        }
        if (display == IntPtr.Zero)
        {
            problem = DisplayProbe.NoDisplayMessage;
            return null;
        }
        if (X11.XQueryExtension(display, "GLX", out _, out _, out _) == 0)
        {
            X11.XCloseDisplay(display);
            problem = DisplayProbe.NoGlxMessage;
            return null;
        }
        return new DisplayConnection(display);
    }

    /// <summary>The screen's size in pixels, or null where it is not known before the window opens.</summary>
    public (int Width, int Height)? ScreenSize
    {
        get
        {
            if (Handle == IntPtr.Zero) return null;
            var screen = X11.XDefaultScreen(Handle);
            return (X11.XDisplayWidth(Handle, screen), X11.XDisplayHeight(Handle, screen));
        }
    }

    public void Dispose()
    {
        if (Handle == IntPtr.Zero) return;
        X11.XCloseDisplay(Handle);
        Handle = IntPtr.Zero;
    }
}
