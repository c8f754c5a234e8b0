using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Grinder.Desktop.Audio;

/// <summary>
/// Where no sound device exists, libasound prints some 35 lines of its own on standard error while the audio
/// device is probed; its error handler is replaced by one that drops them (the game says it in one line).
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private static bool _quiet;

    /// <summary>Silences libasound's own error lines; nothing happens where it is not installed.</summary>
    public static void Silence()
    {
        if (_quiet || !OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&Drop);
            _quiet = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _quiet = true;
        }
    }

    // The handler is variadic in C; the arguments past the fixed ones are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
