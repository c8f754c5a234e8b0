using System.Buffers.Binary;
using System.Text;

namespace Grinder.Desktop.Replay;

/// <summary>
/// Writes a replay file as the run goes (<see cref="ReplayFormat"/>): the header at once, then each frame's
/// input as a change against the frame before (an unchanged frame adds to a run, ~1/128 byte), then the
/// trailer. Bytes go to the file through a 64 KiB buffer; no allocation per frame.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    private readonly Stream _file;
    private readonly byte[] _buffer = new byte[64 * 1024];
    private int _used;
    private Fnv64 _checksum;
    private InputFrame _previous;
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
        _previous.FrameTime = header.FixedFrameTime;
        Flush();
    }

    public int Frames { get; private set; }

    /// <summary>Bytes written so far, buffered ones included.</summary>
    public long Length => _file.Position + _used;

    public void Write(in InputFrame frame)
    {
        Frames++;
        if (frame.Equals(_previous))
        {
            if (++_run == ReplayFormat.MaxRun) FlushRun();
            return;
        }
        FlushRun();
        byte tag = 0;
        if (frame.ScreenWidth != _previous.ScreenWidth || frame.ScreenHeight != _previous.ScreenHeight) tag |= ReplayFormat.ScreenFlag;
        if (!frame.Pointer.Equals(_previous.Pointer)) tag |= ReplayFormat.PointerFlag;
        if (frame.Buttons != _previous.Buttons) tag |= ReplayFormat.ButtonsFlag;
        if (!frame.Keys.Equals(_previous.Keys)) tag |= ReplayFormat.KeysFlag;
        if (BitConverter.SingleToInt32Bits(frame.FrameTime) != BitConverter.SingleToInt32Bits(_previous.FrameTime)) tag |= ReplayFormat.FrameTimeFlag;
        Reserve(1 + 4 + 8 + 1 + 1 + KeyBits.Count + 4);
        Byte(tag);
        if ((tag & ReplayFormat.ScreenFlag) != 0)
        {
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
        FlushRun();
        Byte(ReplayFormat.EndTag);
        VarUInt((uint)trailer.Frames);
        String(trailer.GameState);
        Values(trailer.EndValues);
        U64(trailer.StateHash);
        Flush();
        Span<byte> sum = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, _checksum.Value);
        _file.Write(sum);
        _file.Flush();
    }

    public void Dispose()
    {
        if (!_finished) Flush();
        _file.Dispose();
    }

    private void FlushRun()
    {
        if (_run == 0) return;
        Reserve(1);
        Byte((byte)(ReplayFormat.RunFlag | (_run - 1)));
        _run = 0;
    }

    private void KeyChanges(KeyBits keys)
    {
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
        _checksum.Add(_buffer.AsSpan(0, _used));
        _file.Write(_buffer, 0, _used);
        _used = 0;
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

    private void VarUInt(uint v)
    {
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    private void String(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        VarUInt((uint)bytes.Length);
        Bytes(bytes);
    }
}
