using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Grinder.Engine.Storage;

/// <summary>
/// An exclusive lock on a whole file held by one open handle (Linux open file description locks): a second
/// handle on the file, in this process or another, cannot take it, other readers are not stopped, and it ends
/// with the handle, also when the process is killed.
/// </summary>
internal static partial class FileOwnerLock
{
    private const int SetLockOfDescription = 37; // F_OFD_SETLK
    private const short WriteLock = 1; // F_WRLCK
    private const int WouldBlock = 11; // EAGAIN
    private const int AccessDenied = 13; // EACCES

    /// <summary>True when the handle now holds the lock; false when another handle holds it. Throws <see cref="IOException"/> when the system cannot lock.</summary>
    public static bool TryTake(SafeFileHandle handle)
    {
        var request = new FileLockRequest { Type = WriteLock };
        if (Fcntl(handle, SetLockOfDescription, ref request) == 0) return true;
        var error = Marshal.GetLastPInvokeError();
        if (error is WouldBlock or AccessDenied) return false;
        throw new IOException($"the file cannot be locked ({Marshal.GetPInvokeErrorMessage(error)})");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct FileLockRequest
    {
        public short Type;
        public short Whence;
        public long Start;
        public long Length;
        public int Pid;
    }

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(SafeFileHandle handle, int command, ref FileLockRequest request);
}
