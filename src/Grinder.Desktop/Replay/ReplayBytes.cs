using System.Buffers.Binary;
using System.Text;

namespace Grinder.Desktop.Replay;

/// <summary>
/// Reads a replay's fields from its bytes, front to back. Every read is checked against the bytes left
/// (the last eight, the checksum, are never read as fields) before anything is allocated; a field that does
/// not fit throws a <see cref="ReplayDamage"/> naming its offset.
/// </summary>
internal sealed class ReplayBytes
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly byte[] _data;
    private readonly int _end;

    public ReplayBytes(byte[] data, int at)
    {
        _data = data;
        _end = data.Length - 8;
        At = at;
    }

    public int At { get; set; }

    public int Left => _end - At;

    public byte Byte() => Take(1)[0];

    public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float F32() => BitConverter.Int32BitsToSingle(I32());

    /// <summary>A finite float within ±<paramref name="limit"/>.</summary>
    public float Finite(float limit)
    {
        var at = At;
        var v = F32();
        return float.IsFinite(v) && MathF.Abs(v) <= limit ? v : throw new ReplayDamage(at);
    }

    public uint VarUInt()
    {
        var at = At;
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = Byte();
            if (shift == 28 && b > 0x0F) break;
            v |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return v;
        }
        throw new ReplayDamage(at);
    }

    /// <summary>A count of items of at least <paramref name="minItemBytes"/> each, at most <paramref name="max"/>, that fits in the bytes left.</summary>
    public int Count(int max, int minItemBytes)
    {
        var at = At;
        var n = VarUInt();
        if (n > (uint)max || (long)n * minItemBytes > Left) throw new ReplayDamage(at);
        return (int)n;
    }

    public string String()
    {
        var at = At;
        var n = Count(ReplayFormat.MaxStringBytes, 1);
        try
        {
            return StrictUtf8.GetString(Take(n));
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayDamage(at);
        }
    }

    public ReadOnlySpan<byte> Take(int n)
    {
        if (n < 0 || n > Left) throw new ReplayDamage(At, endsEarly: n > Left);
        var span = _data.AsSpan(At, n);
        At += n;
        return span;
    }
}
