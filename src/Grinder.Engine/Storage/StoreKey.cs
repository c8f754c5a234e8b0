using System.Buffers;
using System.Text;

namespace Grinder.Engine.Storage;

/// <summary>
/// Checks a key at the store's boundary. Keys are stored as UTF-8 text, so a key with an unpaired
/// surrogate would be saved as U+FFFD and collide with other keys; such a key is refused.
/// Costs a vectorised scan of the key.
/// </summary>
internal static class StoreKey
{
    public static void Validate(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key)) throw new ArgumentException("The key holds an unpaired surrogate character.", nameof(key));
    }

    private static bool IsWellFormed(ReadOnlySpan<char> key)
    {
        if (!key.ContainsAnyInRange('\uD800', '\uDFFF')) return true;
        while (!key.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(key, out _, out var used) != OperationStatus.Done) return false;
            key = key[used..];
        }
        return true;
    }
}
