using Grinder.Desktop.Window;
using Grinder.Engine.Core;

namespace Grinder.Desktop.Input;

/// <summary>
/// Counts left-button presses as the X server reports them (XInput2 raw events on the root window), so a
/// click whose press and release both land between two frames is not lost: the window library only keeps
/// the button's state at the end of each frame. Read on the main thread, once a frame, without blocking.
/// </summary>
public sealed unsafe class X11ClickListener : IPressCounter
{
    private readonly IntPtr _display;

    private X11ClickListener(IntPtr display) => _display = display;

    /// <summary>Listens on <paramref name="connection"/>; null where the display has no XInput2 (clicks then count as the window library sees them).</summary>
    public static X11ClickListener? TryCreate(DisplayConnection connection)
    {
        var display = connection.Handle;
        if (display == IntPtr.Zero) return null;
        try
        {
            if (X11.XQueryExtension(display, "XInputExtension", out _, out _, out _) == 0) return Unavailable("the display has no XInput extension");
            int major = 2, minor = 0;
            if (X11.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2) return Unavailable("the display has no XInput2");
            var mask = stackalloc byte[4];
            mask[X11.XIRawButtonPress >> 3] = (byte)(1 << (X11.XIRawButtonPress & 7));
            var masks = new X11.XIEventMask { DeviceId = X11.XIAllDevices, MaskLength = 4, Mask = mask };
            X11.XISelectEvents(display, X11.XDefaultRootWindow(display), &masks, 1);
            X11.XFlush(display);
            return new X11ClickListener(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Unavailable(e.Message);
        }
    }

    /// <summary>Left-button presses since the last call, anywhere on the display.</summary>
    public int TakePresses()
    {
        var presses = 0;
        X11.XEvent ev;
        while (X11.XPending(_display) > 0)
        {
            X11.XNextEvent(_display, &ev);
            if (ev.Type != X11.GenericEvent || ev.EventType != X11.XIRawButtonPress) continue;
            if (X11.XGetEventData(_display, &ev) == 0) continue;
            var raw = ev.Data;
            // Each press arrives from the physical (slave) device and again from its master; count it once.
            if (raw->DeviceId == raw->SourceId && raw->Detail == 1) presses++;
            X11.XFreeEventData(_display, &ev);
        }
        return presses;
    }

    private static X11ClickListener? Unavailable(string why)
    {
        Log.Info("Input: short clicks count only when held for a frame (" + why + ").");
        return null;
    }
}
