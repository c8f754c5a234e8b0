using System.Runtime.InteropServices;

namespace Grinder.Desktop.Launch;

/// <summary>
/// Tells a regular file from a folder, pipe, device or socket without opening it, following symbolic links:
/// statx on Linux, stat on macOS, the file attributes elsewhere (where pipes and devices do not live in the
/// file system).
/// </summary>
public static partial class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int MacModeOffset = 4;

    public static FileKind Of(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux() && TryStatx(path, out var kind)) return kind;
            if (OperatingSystem.IsMacOS() && TryMacStat(path, out kind)) return kind;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An unusual C library: the attributes below still tell a folder from a file.
        }
        if (Directory.Exists(path)) return FileKind.Folder;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "a folder",
        FileKind.Pipe => "a pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        _ => "not a regular file",
    };

    private static FileKind FromMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0x1000 => FileKind.Pipe,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    private static unsafe bool TryStatx(string path, out FileKind kind)
    {
        // struct statx is 256 bytes on every Linux architecture; stx_mode (u16) sits at byte 28.
        var buffer = stackalloc byte[256];
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            kind = FileKind.Missing;
            return errno is 2 or 20; // ENOENT, ENOTDIR; anything else falls back to the attributes
        }
        kind = FromMode(*(ushort*)(buffer + StatxModeOffset));
        return true;
    }

    private static unsafe bool TryMacStat(string path, out FileKind kind)
    {
        // struct stat on 64-bit macOS: dev_t (i32) then st_mode (u16) at byte 4; 144 bytes in all.
        var buffer = stackalloc byte[256];
        if (MacStat(path, buffer) != 0)
        {
            kind = FileKind.Missing;
            return Marshal.GetLastPInvokeError() is 2 or 20;
        }
        kind = FromMode(*(ushort*)(buffer + MacModeOffset));
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int MacStat(string path, byte* buffer);
}
