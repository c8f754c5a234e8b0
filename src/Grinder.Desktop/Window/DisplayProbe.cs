using System.Runtime.InteropServices;

namespace Grinder.Desktop.Window;

/// <summary>
/// Tells whether a window can be opened. On Linux the windowing library crashes the process when no X
/// display answers, so the display is opened and closed once here first.
/// </summary>
public static partial class DisplayProbe
{
    public const string NoDisplayMessage =
        "Grinder: no display found (DISPLAY is not set or cannot be opened); run with --headless, or start it under xvfb-run (xvfb-run -a Grinder ...)";

    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
