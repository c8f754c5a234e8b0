/*
 * Folds bytes, integers and strings into one running hash; the other overloads end in the
 * byte-span one, and the order of calls changes the result.
 */
namespace Grinder.Desktop.Replay;

/// <summary>FNV-1a, 64 bits: the replay file's checksum and the game state hash.</summary>
public struct Fnv64
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private ulong _value;
    private bool _started;

    /// <summary>
    /// Lets a default struct start from Offset without a constructor.
    /// </summary>
    public readonly ulong Value => _started ? _value : Offset;

    public void Add(ReadOnlySpan<byte> bytes)
    {
        var h = Value;
        for (var i = 0; i < bytes.Length; i++)
        {
            h ^= bytes[i];
            h *= Prime;
        }
        _value = h;
        _started = true;
    }

    public void Add(long value)
    {
        Span<byte> b = stackalloc byte[8];
        BitConverter.TryWriteBytes(b, value);
        Add(b);
    }

    public void Add(string text)
    {
        // The length goes first, so "ab" then "c" feeds different bytes than "a" then "bc".
        Add(text.Length);
        for (var i = 0; i < text.Length; i++) Add((long)text[i]);
    }
}
