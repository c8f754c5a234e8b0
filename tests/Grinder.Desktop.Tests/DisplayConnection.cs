using System.Runtime.InteropServices;

namespace Grinder.Desktop.Tests;

/// <summary>
/// A connection to the X display that the test process keeps open. An X server started without -noreset
/// (as xvfb-run starts it) resets when its last client leaves, and a display probe or window opened during
/// that reset fails; with this connection open, a probe, a test window or a child process that closes its
/// own connection never empties the server.
/// </summary>
public sealed class DisplayConnection : IDisposable
{
    private static readonly object Gate = new();
    private static DisplayConnection? _kept;
    private IntPtr _display;

    /// <summary>Opens the process-wide connection once (no-op without a display, or when it is open).</summary>
    public static void KeepOpen()
    {
        lock (Gate) _kept ??= Open();
    }

    private DisplayConnection(IntPtr display) => _display = display;

    /// <summary>Connects to $DISPLAY, retrying for up to two seconds while the server resets; null without a display.</summary>
    public static DisplayConnection? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            for (var attempt = 0; attempt < 40; attempt++)
            {
                var display = XOpenDisplay(IntPtr.Zero);
                if (display != IntPtr.Zero) return new DisplayConnection(display);
                Thread.Sleep(50);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        return null;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
