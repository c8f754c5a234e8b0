using System.Runtime.InteropServices;

namespace Grinder.Desktop.Window;

/// <summary>
/// The OpenGL calls raylib does not expose: the renderer's name, the framebuffer's sample count and glFinish, taken from the system's
/// GL library (the one raylib's context runs on). Call with the window's context current.
/// </summary>
public static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;
    private static readonly delegate* unmanaged<uint, byte*> GetString;
    private static readonly delegate* unmanaged<uint, int*, void> GetIntegerv;
    private static readonly delegate* unmanaged<void> FinishCall;

    static GlDriver()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glGetString", out var getString)) GetString = (delegate* unmanaged<uint, byte*>)getString;
            if (NativeLibrary.TryGetExport(library, "glFinish", out var finish)) FinishCall = (delegate* unmanaged<void>)finish;
            if (NativeLibrary.TryGetExport(library, "glGetIntegerv", out var getIntegerv)) GetIntegerv = (delegate* unmanaged<uint, int*, void>)getIntegerv;
            return;
        }
    }

    /// <summary>GL_RENDERER, or "" when the GL library could not be reached.</summary>
    public static string Renderer()
    {
        if (GetString == null) return "";
        var text = GetString(GlRenderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>GL_SAMPLES of the current framebuffer (0 or 1: not multisampled), or -1 when the GL library could not be reached.</summary>
    public static int Samples()
    {
        if (GetIntegerv == null) return -1;
        var samples = 0;
        GetIntegerv(GlSamples, &samples);
        return samples;
    }

    /// <summary>Waits until the GPU has done everything asked of it so far; nothing without a GL library.</summary>
    public static void Finish()
    {
        if (FinishCall != null) FinishCall();
    }

    /// <summary>True for renderers that rasterise on the CPU (Mesa's llvmpipe and softpipe, SwiftShader, Windows' and Apple's fallbacks).</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var marker in new[] { "llvmpipe", "softpipe", "swrast", "software", "swiftshader", "gdi generic", "basic render" })
        {
            if (renderer.Contains(marker, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
