using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Text;
using Grinder.Engine.Core;

namespace Grinder.Engine.Storage;

/// <summary>
/// A store's writes not yet in its SQLite file: a ring of checksummed records in a file beside it
/// (<c>NAME-pending</c>), mapped into memory. An append stores a few dozen bytes into the mapping and makes no
/// system call; the mapping is the kernel's page cache of the file, so an appended record survives the process
/// being killed the moment the append returns. It does not survive a power loss: the records are never synced,
/// the store's background thread moves them into SQLite and syncs that (<see cref="StoreCheckpointer"/>).
/// <para>
/// One writer (the store, under its lock) appends; one drainer at a time (<see cref="PendingWrites"/>) reads the
/// pending records and frees them once SQLite has committed them. On open, <see cref="Recover"/> reads the records a
/// killed process left pending, up to the first that is not whole; moving them into SQLite again when it already
/// holds them changes nothing, as each record writes a whole value.
/// </para>
/// <para>
/// Layout: a header page (magic, version, ring size, the position freed up to), then the ring. Positions count
/// bytes from the file's creation and never repeat, so a record left from an earlier lap is told by its position.
/// A record: CRC-32C of the rest, size, position, operation, kind, key length, value, the UTF-8 key, zeros to a
/// multiple of 8 bytes. A record that does not fit before the ring's end goes at its start, after a wrap mark.
/// The file is opened by one store at a time (an exclusive lock of its open handle, Linux only); elsewhere, or when
/// another store has it, a store writes straight to SQLite.
/// </para>
/// </summary>
internal sealed unsafe class StoreJournal : IDisposable
{
    /// <summary>Appended to the store file's name; not a name SQLite uses for its own side files.</summary>
    public const string Suffix = "-pending";

    /// <summary>Bytes of the ring: about 25,000 writes of short keys.</summary>
    public const int DefaultRingBytes = 1024 * 1024;

    /// <summary>Longest key a record holds, in UTF-8 bytes; a longer key's write goes straight to SQLite.</summary>
    public const int MaxKeyBytes = 16 * 1024;

    /// <summary>The header page before the ring.</summary>
    public const int HeaderBytes = 4096;

    /// <summary>The fixed part of a record, before its key.</summary>
    public const int RecordHeaderBytes = 24;

    /// <summary>Where the header keeps the position freed up to.</summary>
    public const int TailOffset = 16;

    private const uint Magic = 0x4E45_5047; // "GPEN"
    private const uint Version = 1;
    private const int PageBytes = 4096;
    private const int TouchAheadBytes = 64 * 1024;
    private const int OwnerWaitMilliseconds = 1000;

    // Holds the lock. Not the handle that is mapped: a mapping may keep its handle open a moment after the process
    // has been killed (the kernel frees it later), which would keep the lock from the next process that opens the store.
    private readonly FileStream _owner;
    private readonly FileStream _file;
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private readonly MemoryMappedViewAccessor _headerView;
    private readonly byte* _start;
    private readonly byte* _ring;
    private readonly int _ringBytes;
    private readonly bool _unreadable;
    // The keys of the pending records, in order, as the writer gave them: the drainer reads them from here, not from
    // the mapping, so moving a write allocates no string.
    private readonly string?[] _keys;
    private long _head;
    private long _tail;
    private long _keysHead;
    private long _keysTail;
    private int _keysRead;
    private byte* _staged;
    private int _stagedSize;
    private long _stagedEnd;
    private bool _closed;

    private StoreJournal(string path, FileStream owner, FileStream file, int ringBytes)
    {
        FilePath = path;
        _owner = owner;
        _file = file;
        var existing = file.Length;
        // A journal made with another ring size is read with its own.
        var readable = ReadRingBytes(file) is { } kept && existing == HeaderBytes + kept;
        if (readable) ringBytes = (int)(existing - HeaderBytes);
        _ringBytes = ringBytes;
        _keys = new string?[ringBytes / RecordHeaderBytes + 1];
        var length = HeaderBytes + (long)ringBytes;
        _unreadable = existing != 0 && !readable;
        if (!readable)
        {
            file.SetLength(0);
            file.SetLength(length);
        }
        _map = MemoryMappedFile.CreateFromFile(file, null, length, MemoryMappedFileAccess.ReadWrite, HandleInheritability.None, leaveOpen: true);
        _view = _map.CreateViewAccessor(0, length);
        _headerView = _map.CreateViewAccessor(0, HeaderBytes);
        byte* pointer = null;
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        _start = pointer + _view.PointerOffset;
        _ring = _start + HeaderBytes;
        if (!readable)
        {
            *(uint*)_start = Magic;
            *(uint*)(_start + 4) = Version;
            *(long*)(_start + 8) = ringBytes;
            *(long*)(_start + TailOffset) = 0;
        }
        _tail = _head = *(long*)(_start + TailOffset);
    }

    /// <summary>The journal file's full path.</summary>
    public string FilePath { get; }

    /// <summary>True when more than half the ring is pending: time to wake the drainer.</summary>
    public bool IsHalfFull => _head - Volatile.Read(ref _tail) > _ringBytes / 2;

    /// <summary>Bytes of records not yet freed.</summary>
    public long PendingBytes => Volatile.Read(ref _head) - Volatile.Read(ref _tail);

    /// <summary>
    /// Opens (or creates) the journal of the store file at the path and takes its lock; null, after a warning,
    /// when another store holds it (for a second) or it cannot be opened, and on systems other than Linux (no warning).
    /// </summary>
    public static StoreJournal? TryOpen(string storePath, int ringBytes = DefaultRingBytes)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var path = storePath + Suffix;
        FileStream? owner = null;
        FileStream? file = null;
        try
        {
            owner = Open(path);
            if (!TakeOwnership(owner))
            {
                Log.Warning($"Saved values: '{storePath}' is open in another store; this one writes each value straight to the file.");
                return null;
            }
            file = Open(path);
            var journal = new StoreJournal(path, owner, file, ringBytes);
            owner = file = null;
            return journal;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Saved values: no journal of pending writes at '{path}' ({e.Message}); each write goes straight to the store file.");
            return null;
        }
        finally
        {
            file?.Dispose();
            owner?.Dispose();
        }
    }

    /// <summary>
    /// Call once, right after opening: makes pending the records a process left (from the freed position on, up to
    /// the first that is not whole; a torn or damaged one and all after it are dropped with a warning), and clears
    /// the rest of the ring, which also maps its pages before the first append. Returns the pending records.
    /// </summary>
    public List<JournalRecord> Recover()
    {
        var records = new List<JournalRecord>();
        var pos = _tail;
        string? problem = _unreadable ? "a header that is not a journal's" : null;
        while (problem == null && pos - _tail < _ringBytes)
        {
            var offset = (int)(pos % _ringBytes);
            var room = _ringBytes - offset;
            if (room < RecordHeaderBytes)
            {
                pos += room;
                continue;
            }
            var r = _ring + offset;
            var size = *(int*)(r + 4);
            if (size == 0 && *(uint*)r == 0) break; // never written
            if (size < RecordHeaderBytes || size > room || size % 8 != 0 || Checksum(r, size) != *(uint*)r)
            {
                problem = "a record that is torn or damaged";
                break;
            }
            var at = *(long*)(r + 8);
            if (at < pos) break; // left from an earlier lap: the end
            if (at != pos)
            {
                problem = "a record out of place";
                break;
            }
            if ((JournalOp)r[16] == JournalOp.Wrap)
            {
                pos += room;
                continue;
            }
            if (!TryDecode(r, out var op, out var kind, out var value))
            {
                problem = "a record that holds no write";
                break;
            }
            records.Add(new JournalRecord(op, Encoding.UTF8.GetString(r + RecordHeaderBytes, *(ushort*)(r + 18)), kind, value));
            pos += size;
        }
        if (problem != null)
        {
            Log.Warning($"Saved values: '{FilePath}' holds {problem} after {records.Count} whole writes; the whole ones are kept, that record and all after it are ignored.");
        }
        _head = pos;
        ClearFree();
        foreach (var record in records) _keys[_keysHead++ % _keys.Length] = record.Key;
        return records;
    }

    /// <summary>Appends a record and makes it pending; false when it does not fit (the ring is full, or its key is too long).</summary>
    public bool TryAppend(in JournalRecord record)
    {
        if (!TryStage(record)) return false;
        CommitStaged();
        return true;
    }

    /// <summary>
    /// Writes a record after the pending ones without making it pending (a process killed before
    /// <see cref="CommitStaged"/> leaves it torn); false when it does not fit.
    /// </summary>
    public bool TryStage(in JournalRecord record)
    {
        var keyBytes = Encoding.UTF8.GetByteCount(record.Key);
        if (keyBytes > MaxKeyBytes) return false;
        var size = (RecordHeaderBytes + keyBytes + 7) & ~7;
        var pos = _head;
        var offset = (int)(pos % _ringBytes);
        var room = _ringBytes - offset;
        var skip = room < size ? room : 0;
        if (pos + skip + size - Volatile.Read(ref _tail) > _ringBytes) return false;
        if (skip > 0)
        {
            if (room >= RecordHeaderBytes)
            {
                var wrap = _ring + offset;
                Fill(wrap, RecordHeaderBytes, pos, JournalOp.Wrap, 0, 0, 0);
                *(uint*)wrap = Checksum(wrap, RecordHeaderBytes);
            }
            pos += skip;
            offset = 0;
        }
        var r = _ring + offset;
        Fill(r, size, pos, record.Op, record.Kind, keyBytes, record.Value);
        Encoding.UTF8.GetBytes(record.Key, new Span<byte>(r + RecordHeaderBytes, keyBytes));
        new Span<byte>(r + RecordHeaderBytes + keyBytes, size - RecordHeaderBytes - keyBytes).Clear();
        _keys[_keysHead % _keys.Length] = record.Key;
        _staged = r;
        _stagedSize = size;
        _stagedEnd = pos + size;
        return true;
    }

    /// <summary>Seals the staged record with its checksum and makes it pending.</summary>
    public void CommitStaged()
    {
        Volatile.Write(ref *(uint*)_staged, Checksum(_staged, _stagedSize));
        _keysHead++;
        Volatile.Write(ref _head, _stagedEnd);
    }

    /// <summary>Adds the pending records, oldest first, to the list; returns the position after them (for <see cref="Free"/>).</summary>
    public long ReadPending(List<JournalRecord> records)
    {
        var end = Volatile.Read(ref _head);
        var pos = Volatile.Read(ref _tail);
        var read = 0;
        while (pos < end)
        {
            var offset = (int)(pos % _ringBytes);
            var room = _ringBytes - offset;
            var r = _ring + offset;
            if (room < RecordHeaderBytes || (JournalOp)r[16] == JournalOp.Wrap)
            {
                pos += room;
                continue;
            }
            if (!TryDecode(r, out var op, out var kind, out var value)) throw new InvalidOperationException($"The journal '{FilePath}' was changed in memory at position {pos}.");
            records.Add(new JournalRecord(op, _keys[(_keysTail + read++) % _keys.Length]!, kind, value));
            pos += *(int*)(r + 4);
        }
        _keysRead = read;
        return end;
    }

    /// <summary>Frees the records <see cref="ReadPending"/> read, up to the position it returned (SQLite has committed them).</summary>
    public void Free(long end)
    {
        for (var i = 0; i < _keysRead; i++) _keys[(_keysTail + i) % _keys.Length] = null;
        _keysTail += _keysRead;
        _keysRead = 0;
        Volatile.Write(ref _tail, end);
        Volatile.Write(ref *(long*)(_start + TailOffset), end);
    }

    /// <summary>
    /// Syncs the header, so that after a power loss the journal does not hold records older than what a checkpoint
    /// after this made durable (which could take values back). Background thread only.
    /// </summary>
    public void SyncFreedPosition() => _headerView.Flush();

    /// <summary>
    /// Writes (without changing) a word of each page just ahead of the writer, so the kernel has the pages mapped and
    /// dirty again when the writer gets there (it maps a page read-only each time it has written it back).
    /// Background thread only.
    /// </summary>
    public void TouchAhead()
    {
        var pos = Volatile.Read(ref _head);
        for (var ahead = 0; ahead < Math.Min(TouchAheadBytes, _ringBytes); ahead += PageBytes)
        {
            var page = (int)((pos + ahead) % _ringBytes) & ~(PageBytes - 1);
            Interlocked.Add(ref *(int*)(_ring + page), 0);
        }
    }

    /// <summary>Unmaps and closes the file (the lock ends with it), deleting it first when <paramref name="deleteFile"/>.</summary>
    public void Close(bool deleteFile)
    {
        if (_closed) return;
        _closed = true;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _headerView.Dispose();
        _map.Dispose();
        if (deleteFile)
        {
            try
            {
                File.Delete(FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Saved values: could not delete '{FilePath}' ({e.Message}); it holds nothing pending.");
            }
        }
        _file.Dispose();
        _owner.Dispose();
    }

    /// <summary>Closes the file and keeps it.</summary>
    public void Dispose() => Close(deleteFile: false);

    // A process killed a moment ago may not have let go of the lock yet: it is waited for, briefly.
    private static bool TakeOwnership(FileStream owner)
    {
        var deadline = Environment.TickCount64 + OwnerWaitMilliseconds;
        while (!FileOwnerLock.TryTake(owner.SafeFileHandle))
        {
            if (Environment.TickCount64 >= deadline) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private static FileStream Open(string path) =>
        new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    // The ring size a journal's header names, or null when the file has no journal's header.
    private static long? ReadRingBytes(FileStream file)
    {
        Span<byte> header = stackalloc byte[TailOffset + 8];
        if (RandomAccess.Read(file.SafeFileHandle, header, 0) != header.Length) return null;
        fixed (byte* h = header)
        {
            var ring = *(long*)(h + 8);
            var sound = *(uint*)h == Magic && *(uint*)(h + 4) == Version && ring >= PageBytes && ring <= int.MaxValue - HeaderBytes
                && ring % PageBytes == 0 && *(long*)(h + TailOffset) >= 0;
            return sound ? ring : null;
        }
    }

    private static void Fill(byte* r, int size, long pos, JournalOp op, ValueKind kind, int keyBytes, int value)
    {
        *(uint*)r = 0;
        *(int*)(r + 4) = size;
        *(long*)(r + 8) = pos;
        r[16] = (byte)op;
        r[17] = (byte)kind;
        *(ushort*)(r + 18) = (ushort)keyBytes;
        *(int*)(r + 20) = value;
    }

    private static bool TryDecode(byte* r, out JournalOp op, out ValueKind kind, out int value)
    {
        op = (JournalOp)r[16];
        kind = (ValueKind)r[17];
        value = *(int*)(r + 20);
        if (RecordHeaderBytes + *(ushort*)(r + 18) > *(int*)(r + 4)) return false;
        return op == JournalOp.Set ? kind is ValueKind.Int or ValueKind.Float : op is JournalOp.Delete or JournalOp.DeleteAll;
    }

    // CRC-32C of a record's bytes after the checksum itself (its size is a multiple of 8).
    private static uint Checksum(byte* r, int size)
    {
        var crc = BitOperations.Crc32C(0xFFFF_FFFFu, *(uint*)(r + 4));
        for (var i = 8; i < size; i += 8) crc = BitOperations.Crc32C(crc, *(ulong*)(r + i));
        return ~crc;
    }

    // Zeros the ring outside the pending records.
    private void ClearFree()
    {
        var pos = _head;
        var end = _tail + _ringBytes;
        while (pos < end)
        {
            var offset = (int)(pos % _ringBytes);
            var length = (int)Math.Min(_ringBytes - offset, end - pos);
            new Span<byte>(_ring + offset, length).Clear();
            pos += length;
        }
    }
}
