/*
 * Binds native X11 entry points and mirrors the C structs they fill, so raw mouse button presses
 * can be read from a display connection. Ask XQueryExtension for the opcode, agree a version
 * through XIQueryVersion, select events on the root window, then drain the queue with XPending and
 * XNextEvent. The hand-written offsets assume 64-bit Linux, where longs and pointers take 8 bytes.
 */
using System.Runtime.InteropServices;

namespace Grinder.Desktop.Window;

/// <summary>The few Xlib and XInput2 calls the window start and the click listener need.</summary>
internal static unsafe partial class X11
{
    private const string Xlib = "libX11.so.6";
    private const string XInput = "libXi.so.6";

    public const int GenericEvent = 35;
    public const int XIAllDevices = 0;
    public const int XIRawButtonPress = 15;

    [StructLayout(LayoutKind.Sequential)]
    public struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        /// <summary>
        /// One bit per event type, held by the caller: type 15 is byte 15 / 8 = 1, bit 15 % 8 = 7,
        /// so MaskLength must be at least 2.
        /// </summary>
        public byte* Mask;
    }

    /// <summary>The generic event cookie at the start of an XEvent of type <see cref="GenericEvent"/>.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    public struct XEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EventType;
        /// <summary>
        /// Filled by XGetEventData and valid only until XFreeEventData.
        /// </summary>
        [FieldOffset(48)] public XIRawEvent* Data;
    }

    [StructLayout(LayoutKind.Explicit)]
    public struct XIRawEvent
    {
        [FieldOffset(48)] public int DeviceId;
        [FieldOffset(52)] public int SourceId;
        [FieldOffset(56)] public int Detail;
    }

    [LibraryImport(Xlib)]
    public static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Xlib)]
    public static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Nonzero means present, and opcode is then the value to match against XEvent.Extension.
    /// </summary>
    [LibraryImport(Xlib, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xlib)]
    public static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Xlib)]
    public static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(Xlib)]
    public static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport(Xlib)]
    public static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport(Xlib)]
    public static partial int XPending(IntPtr display);

    /// <summary>
    /// Blocks while the queue is empty, so check XPending first.
    /// </summary>
    [LibraryImport(Xlib)]
    public static partial int XNextEvent(IntPtr display, XEvent* ev);

    [LibraryImport(Xlib)]
    public static partial int XGetEventData(IntPtr display, XEvent* cookie);

    [LibraryImport(Xlib)]
    public static partial void XFreeEventData(IntPtr display, XEvent* cookie);

    [LibraryImport(Xlib)]
    public static partial int XFlush(IntPtr display);

    [LibraryImport(Xlib)]
    public static partial int XFree(IntPtr data);

    /// <summary>
    /// Takes the version the client wants and overwrites it with the server's; 0 is success, unlike
    /// XQueryExtension.
    /// </summary>
    [LibraryImport(XInput)]
    public static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XInput)]
    public static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
