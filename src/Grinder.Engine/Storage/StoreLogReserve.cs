using System.Runtime.InteropServices;
using Grinder.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Grinder.Engine.Storage;

/// <summary>
/// Keeps disk space allocated in a store's write-ahead log ahead of its last frame, so a commit writes into
/// space the file already has: a write that grows the file can wait on the file system for a millisecond or more.
/// The space reads as zeros, which SQLite takes for the end of the log (a frame needs its salts and checksum),
/// so a kill at any moment leaves a log it recovers as before. Allocating never changes bytes already written,
/// so it runs beside the writer without a lock. Linux only (fallocate); elsewhere the log grows as it writes.
/// </summary>
internal sealed partial class StoreLogReserve
{
    /// <summary>
    /// Frames (about 260 KiB) kept allocated past the log's last one: more than a level's writes between two
    /// looks, while keeping the log small beside a store of a few values; a longer burst grows it as it writes.
    /// </summary>
    public const int FramesAhead = 64;

    private const int HeaderBytes = 32;
    private const int FrameHeaderBytes = 24;

    private readonly string _logPath;
    private long _frameBytes;
    private bool _failureLogged;

    public StoreLogReserve(string storePath) => _logPath = storePath + "-wal";

    /// <summary>Bytes the log file must have for <paramref name="frames"/> frames and the frames ahead.</summary>
    public long Target(long frames) => HeaderBytes + (frames + FramesAhead) * _frameBytes;

    /// <summary>
    /// Makes the log file hold space for at least <see cref="FramesAhead"/> frames past <paramref name="frames"/>;
    /// when it has less, it is given twice that, so a log growing without pause is extended once per that many frames.
    /// </summary>
    public void Ensure(SqliteConnection connection, long frames)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(_logPath)) return;
        if (_frameBytes == 0) _frameBytes = (long)StoreSchema.Scalar(connection, "PRAGMA page_size")! + FrameHeaderBytes;
        using var handle = File.OpenHandle(_logPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        if (RandomAccess.GetLength(handle) >= Target(frames)) return;
        if (Allocate((int)handle.DangerousGetHandle(), 0, 0, Target(frames + FramesAhead)) == 0 || _failureLogged) return;
        _failureLogged = true;
        Log.Warning($"Saved values: could not reserve space in '{_logPath}' (error {Marshal.GetLastPInvokeError()}); writes that grow it may take longer.");
    }

    [LibraryImport("libc", EntryPoint = "fallocate", SetLastError = true)]
    private static partial int Allocate(int fd, int mode, long offset, long length);
}
