/*
 * Encodes a run as a little-endian byte stream. The constructor writes the header, Write takes one
 * frame per call in playing order, Finish adds the trailer and checksum, and Dispose closes the
 * stream. They all go through small encoders that append to one shared buffer, which Flush adds to
 * the checksum and hands to the stream. Each frame is encoded against _previous, so the bytes of a
 * frame can only be read after those before it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Grinder.Desktop.Replay;

/// <summary>
/// Writes a replay file as the run goes (<see cref="ReplayFormat"/>): the header at once, then each frame's
/// input as a change against the frame before (an unchanged frame adds to a run, ~1/128 byte), then the
/// trailer. Bytes go to the file through a 64 KiB buffer; no allocation per frame. A write that fails (a full
/// disk) is kept in <see cref="Failure"/> and ends the writing; the run goes on.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly Stream _file;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private int _used;
    private long _written;
    private Fnv64 _checksum;
    private InputFrame _previous;
    /// <summary>
    /// Frames equal to _previous that are counted but not yet in the buffer. FlushRun must empty it
    /// before any other record is written.
    /// </summary>
    private int _run;
    private bool _finished;

    public ReplayWriter(Stream file, ReplayHeader header)
    {
        _file = file;
        Bytes(ReplayFormat.Magic);
        U16(ReplayFormat.Version);
        String(header.BuildVersion);
        I32(header.Seed);
        Byte(header.WindowPace ? (byte)1 : (byte)0);
        F32(header.FixedFrameTime);
        String(header.Scene ?? "");
        Values(header.StartValues);
        // The first frame is compared with a default frame that has this frame time, so a run at
        // the fixed pace stores no time at all. A reader has to start from the same state.
        _previous.FrameTime = header.FixedFrameTime;
        Flush();
    }

    public int Frames { get; private set; }

    /// <summary>Why the file could not be written, or null while every write has gone through.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once the recording holds as many frames or bytes as a replay may (<see cref="ReplayFormat.MaxFrames"/>, <see cref="ReplayFormat.FullBytes"/>).</summary>
    public bool IsFull => Frames >= ReplayFormat.MaxFrames || Length >= ReplayFormat.FullBytes;

    /// <summary>Bytes written so far, buffered ones included.</summary>
    public long Length => _written + _used;

    public void Write(in InputFrame frame)
    {
        Frames++;
        if (frame.Equals(_previous))
        {
            // The run is closed at MaxRun because its length has to share a single byte with
            // RunFlag.
            if (++_run == ReplayFormat.MaxRun) FlushRun();
            return;
        }
        // The waiting run happened before this frame, so its byte must come before this frame's
        // tag.
        FlushRun();
        byte tag = 0;
        if (frame.ScreenWidth != _previous.ScreenWidth || frame.ScreenHeight != _previous.ScreenHeight) tag |= ReplayFormat.ScreenFlag;
        if (!frame.Pointer.Equals(_previous.Pointer)) tag |= ReplayFormat.PointerFlag;
        if (frame.Buttons != _previous.Buttons) tag |= ReplayFormat.ButtonsFlag;
        if (!frame.Keys.Equals(_previous.Keys)) tag |= ReplayFormat.KeysFlag;
        // Comparing bits instead of values keeps the replay exact: 0 and -0 count as a change, and
        // a NaN equals the same NaN.
        if (BitConverter.SingleToInt32Bits(frame.FrameTime) != BitConverter.SingleToInt32Bits(_previous.FrameTime)) tag |= ReplayFormat.FrameTimeFlag;
        // Room for the largest record: tag 1, screen 4, pointer 8, buttons 1, key count 1, the
        // keys, frame time 4. Reserving it up front means no flush can fall inside the record,
        // which KeyChanges relies on when it goes back to fill in its count.
        Reserve(1 + 4 + 8 + 1 + 1 + KeyBits.Count + 4);
        Byte(tag);
        if ((tag & ReplayFormat.ScreenFlag) != 0)
        {
            // Sizes are stored in 16 bits, so a width of 70000 is written as 65535.
            U16((ushort)Math.Clamp(frame.ScreenWidth, 0, ushort.MaxValue));
            U16((ushort)Math.Clamp(frame.ScreenHeight, 0, ushort.MaxValue));
        }
        if ((tag & ReplayFormat.PointerFlag) != 0)
        {
            F32(frame.Pointer.X);
            F32(frame.Pointer.Y);
        }
        if ((tag & ReplayFormat.ButtonsFlag) != 0) Byte(frame.Buttons);
        if ((tag & ReplayFormat.KeysFlag) != 0) KeyChanges(frame.Keys);
        if ((tag & ReplayFormat.FrameTimeFlag) != 0) F32(frame.FrameTime);
        _previous = frame;
    }

    /// <summary>Writes the trailer and the checksum, and flushes the file.</summary>
    public void Finish(ReplayTrailer trailer)
    {
        if (_finished) throw new InvalidOperationException("The replay is already finished.");
        _finished = true;
        // Unchanged frames at the very end are still only counted in _run, so they go out before
        // the end tag.
        FlushRun();
        Byte(ReplayFormat.EndTag);
        VarUInt((uint)trailer.Frames);
        String(trailer.GameState);
        Values(trailer.EndValues);
        U64(trailer.StateHash);
        VarUInt((uint)trailer.Checks.Count);
        for (var i = 0; i < trailer.Checks.Count; i++) I32((int)trailer.Checks[i]);
        // This brings every byte so far into the checksum and leaves the buffer empty for reuse.
        // The eight checksum bytes then go straight to the stream, so they are not part of the
        // checksum or of Length.
        Flush();
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer, _checksum.Value);
        Guard(() =>
        {
            _file.Write(_buffer, 0, 8);
            _file.Flush();
        });
    }

    public void Dispose()
    {
        if (!_finished) Flush();
        try { _file.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failure ??= e.Message;
        }
    }

    private void FlushRun()
    {
        if (_run == 0) return;
        Reserve(1);
        // The length is stored less one, since a run of zero is never written: a run of 1 has 0 in
        // the low bits, a run of 5 has 4.
        Byte((byte)(ReplayFormat.RunFlag | (_run - 1)));
        _run = 0;
    }

    private void KeyChanges(KeyBits keys)
    {
        // The count is known only after the loop, so a zero holds its place and is overwritten by
        // index. With keys 5 and 9 changed, the bytes are 2, 5, 9; whether a key went down or up
        // follows from its earlier state.
        var countAt = _used;
        Byte(0);
        byte n = 0;
        for (var k = 1; k < KeyBits.Count; k++)
        {
            if (keys[k] == _previous.Keys[k]) continue;
            Byte((byte)k);
            n++;
        }
        _buffer[countAt] = n;
    }

    private void Values(IReadOnlyList<SavedValue> values)
    {
        VarUInt((uint)values.Count);
        for (var i = 0; i < values.Count; i++)
        {
            var v = values[i];
            Byte(v.Store);
            String(v.Key);
            Byte(v.IsFloat ? (byte)1 : (byte)0);
            I32(v.Bits);
        }
    }

    private void Reserve(int bytes)
    {
        if (_used + bytes > _buffer.Length) Flush();
    }

    private void Flush()
    {
        if (_used == 0) return;
        // The checksum and _written advance even when Guard skips the write, so the buffer empties
        // and encoding can carry on after a failure.
        _checksum.Add(_buffer.AsSpan(0, _used));
        var used = _used;
        Guard(() => _file.Write(_buffer, 0, used));
        _written += _used;
        _used = 0;
    }

    /// <summary>
    /// After the first failure nothing more is written, so no later block can land behind a missing
    /// one. Exceptions of other types pass through to the caller.
    /// </summary>
    private void Guard(Action write)
    {
        if (Failure != null) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failure = e.Message;
        }
    }

    private void Byte(byte b)
    {
        Reserve(1);
        _buffer[_used++] = b;
    }

    private void Bytes(ReadOnlySpan<byte> bytes)
    {
        for (var i = 0; i < bytes.Length; i++) Byte(bytes[i]);
    }

    private void U16(ushort v)
    {
        Reserve(2);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_used), v);
        _used += 2;
    }

    private void I32(int v)
    {
        Reserve(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_used), v);
        _used += 4;
    }

    private void U64(ulong v)
    {
        Reserve(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_buffer.AsSpan(_used), v);
        _used += 8;
    }

    private void F32(float v) => I32(BitConverter.SingleToInt32Bits(v));

    /// <summary>
    /// Seven bits per byte, lowest first, with the high bit set while more follow: 300 becomes AC
    /// 02, and values below 128 take one byte.
    /// </summary>
    private void VarUInt(uint v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>
    /// The length prefix counts UTF-8 bytes, not characters, so "é" has length 2.
    /// </summary>
    private void String(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        VarUInt((uint)bytes.Length);
        Bytes(bytes);
    }
}
