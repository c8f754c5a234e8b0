/*
 * Asks the GL library for the renderer's name by building the smallest setup that can answer: a
 * framebuffer configuration, a pbuffer and a context made current on it. Functions are looked up
 * by name at run time, so a missing library or export gives "" instead of an exception. The nested
 * finally blocks release what was created on success and on the early returns alike.
 */
using System.Runtime.InteropServices;

namespace Grinder.Desktop.Window;

/// <summary>
/// Reads the GL renderer's name before the game window exists, from a throw-away GLX context on a 1 × 1
/// off-screen pbuffer of the display connection we already hold, so multisampling can be chosen before the
/// one window is opened. "" where there is no X11 or GLX 1.3 pbuffers are missing.
/// </summary>
public static unsafe class GlxRendererProbe
{
    /// <summary>
    /// These values are passed to native code as plain integers, so nothing checks them at compile
    /// time.
    /// </summary>
    private const int GlxDrawableType = 0x8010;
    private const int GlxPbufferBit = 0x0004;
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x0001;
    private const int GlxRgbaType = 0x8014;
    private const int GlxPbufferWidth = 0x8041;
    private const int GlxPbufferHeight = 0x8040;
    private const int GlRenderer = 0x1F01;

    /// <summary>
    /// The display must stay open during the call; it is only borrowed and is not closed here.
    /// </summary>
    public static string Renderer(DisplayConnection display)
    {
        var dpy = display.Handle;
        // A zero handle, as on systems without X11, returns before any library is loaded.
        if (dpy == IntPtr.Zero || !NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "";
        if (!TryGet(gl, "glXChooseFBConfig", out var chooseConfig) || !TryGet(gl, "glXCreatePbuffer", out var createPbuffer)
            || !TryGet(gl, "glXCreateNewContext", out var createContext) || !TryGet(gl, "glXMakeContextCurrent", out var makeCurrent)
            || !TryGet(gl, "glXDestroyContext", out var destroyContext) || !TryGet(gl, "glXDestroyPbuffer", out var destroyPbuffer)
            || !TryGet(gl, "glGetString", out var getString))
        {
            return "";
        }
        // Each signature must match the C prototype exactly; X resource ids are pointer-sized
        // here, hence nuint.
        var choose = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)chooseConfig;
        var pbuffer = (delegate* unmanaged<IntPtr, IntPtr, int*, nuint>)createPbuffer;
        var context = (delegate* unmanaged<IntPtr, IntPtr, int, IntPtr, int, IntPtr>)createContext;
        var current = (delegate* unmanaged<IntPtr, nuint, nuint, IntPtr, int>)makeCurrent;

        // Name and value pairs, ended by 0.
        var configAttributes = stackalloc int[] { GlxDrawableType, GlxPbufferBit, GlxRenderType, GlxRgbaBit, 0 };
        var count = 0;
        var configs = choose(dpy, X11.XDefaultScreen(dpy), configAttributes, &count);
        if (configs == null) return "";
        try
        {
            if (count == 0) return "";
            var surfaceAttributes = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
            var surface = pbuffer(dpy, configs[0], surfaceAttributes);
            // Nothing but the configuration list exists yet, so the outer finally is enough.
            if (surface == 0) return "";
            var ctx = context(dpy, configs[0], GlxRgbaType, IntPtr.Zero, 1);
            try
            {
                // A context that was created but could not be made current is still destroyed
                // below.
                if (ctx == IntPtr.Zero || current(dpy, surface, surface, ctx) == 0) return "";
                var text = ((delegate* unmanaged<int, byte*>)getString)(GlRenderer);
                // Copied into a managed string while the context that owns the native text is
                // still alive.
                var name = text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
                // Unbinds first, because GLX puts off destroying a context that is still current.
                current(dpy, 0, 0, IntPtr.Zero);
                return name;
            }
            finally
            {
                if (ctx != IntPtr.Zero) ((delegate* unmanaged<IntPtr, IntPtr, void>)destroyContext)(dpy, ctx);
                ((delegate* unmanaged<IntPtr, nuint, void>)destroyPbuffer)(dpy, surface);
            }
        }
        finally
        {
            // Frees the array only after the last use of configs[0].
            X11.XFree((IntPtr)configs);
        }
    }

    private static bool TryGet(IntPtr library, string name, out IntPtr address) => NativeLibrary.TryGetExport(library, name, out address);
}
