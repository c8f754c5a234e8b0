using Grinder.Engine.Input;

namespace Grinder.Desktop.Replay;

/// <summary>The held keys of one frame as a 128-bit set indexed by <see cref="Key"/>.</summary>
public struct KeyBits : IEquatable<KeyBits>
{
    /// <summary>How many key codes exist; the set holds up to 128.</summary>
    public static readonly int Count = Enum.GetValues<Key>().Length;

    private ulong _low;
    private ulong _high;

    public readonly bool this[int key] => key < 64 ? (_low & (1UL << key)) != 0 : (_high & (1UL << (key - 64))) != 0;

    public void Set(int key, bool held)
    {
        if (key < 64) _low = held ? _low | (1UL << key) : _low & ~(1UL << key);
        else _high = held ? _high | (1UL << (key - 64)) : _high & ~(1UL << (key - 64));
    }

    public void Toggle(int key) => Set(key, !this[key]);

    public readonly bool Equals(KeyBits other) => _low == other._low && _high == other._high;

    public override readonly bool Equals(object? obj) => obj is KeyBits k && Equals(k);

    public override readonly int GetHashCode() => HashCode.Combine(_low, _high);
}
