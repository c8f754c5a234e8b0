namespace Grinder.Desktop.Rendering;

/// <summary>
/// Keeps items ordered by a key from frame to frame: an insertion pass over last frame's order, which is
/// nearly linear when little moved, and a full sort when the order turned over (the camera swung round).
/// Stable either way: equal keys keep the order they had, so nothing drawn at one depth swaps and flickers.
/// Every array only grows.
/// </summary>
internal sealed class DepthOrder
{
    private Ranked[] _ranked = new Ranked[64];

    private readonly record struct Ranked(float Key, int Rank, int Item) : IComparable<Ranked>
    {
        public int CompareTo(Ranked other)
        {
            var c = Key.CompareTo(other.Key);
            return c != 0 ? c : Rank.CompareTo(other.Rank);
        }
    }

    /// <summary>Orders <paramref name="items"/>[0..<paramref name="count"/>) by their <paramref name="keys"/> (parallel to the items), smallest first.</summary>
    public void Sort(int[] items, float[] keys, int count)
    {
        // Past a few moves per item the pass is heading for quadratic work; the full sort bounds it.
        var budget = 8L * count + 64;
        for (var i = 1; i < count; i++)
        {
            var k = keys[i];
            var item = items[i];
            var j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
                if (--budget < 0)
                {
                    keys[j + 1] = k;
                    items[j + 1] = item;
                    SortAll(items, keys, count);
                    return;
                }
            }
            keys[j + 1] = k;
            items[j + 1] = item;
        }
    }

    private void SortAll(int[] items, float[] keys, int count)
    {
        if (_ranked.Length < count) _ranked = new Ranked[Math.Max(count, _ranked.Length * 2)];
        for (var i = 0; i < count; i++) _ranked[i] = new Ranked(keys[i], i, items[i]);
        Array.Sort(_ranked, 0, count);
        for (var i = 0; i < count; i++)
        {
            keys[i] = _ranked[i].Key;
            items[i] = _ranked[i].Item;
        }
    }
}
