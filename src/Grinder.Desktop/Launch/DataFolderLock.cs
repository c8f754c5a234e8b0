using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Grinder.Desktop.Launch;

/// <summary>
/// One game per data folder: an exclusive lock on <c>grinder.lock</c> in the folder, held for the life of the
/// process. The kernel drops the lock when the process ends in any way (a kill too), so no stale lock stays behind;
/// the file itself stays and holds the process id of the last game that took it, for a person to look at.
/// On Linux and macOS the lock is flock(2); on Windows the file is opened without sharing.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "grinder.lock";

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11;
    private const int WouldBlockBsd = 35;
    private const int SharingViolation = 32;

    private readonly SafeFileHandle _handle;

    private DataFolderLock(SafeFileHandle handle) => _handle = handle;

    /// <summary>Takes the folder's lock; a <see cref="LaunchOptionsException"/> of one line when another game holds it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, OperatingSystem.IsWindows() ? FileShare.None : FileShare.ReadWrite | FileShare.Delete);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            // The runtime's own lock on opening met the other game's.
            throw InUse(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LaunchOptionsException($"cannot use data folder '{folder}': {e.Message}");
        }
        if (!OperatingSystem.IsWindows() && Lock(handle, LockExclusive | LockNonBlocking) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (error is WouldBlock or WouldBlockBsd) throw InUse(folder);
            throw new LaunchOptionsException($"cannot lock data folder '{folder}' (error {error.ToString(CultureInfo.InvariantCulture)})");
        }
        WriteOwner(handle);
        return new DataFolderLock(handle);
    }

    public void Dispose() => _handle.Dispose();

    private static LaunchOptionsException InUse(string folder) =>
        new($"another game is running on the data folder '{folder}'; close it first, or use another --data-dir");

    // Windows gives its sharing-violation code; elsewhere the exception carries the errno of the refused flock.
    private static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) == SharingViolation : e.HResult is WouldBlock or WouldBlockBsd;

    private static void WriteOwner(SafeFileHandle handle)
    {
        var bytes = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
        try
        {
            RandomAccess.SetLength(handle, 0);
            RandomAccess.Write(handle, bytes, 0);
        }
        catch (IOException)
        {
            // The id is only for the message; the lock holds without it.
        }
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Lock(SafeFileHandle fd, int operation);
}
