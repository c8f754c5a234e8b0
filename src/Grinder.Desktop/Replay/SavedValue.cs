using System.Globalization;
using Grinder.Engine.Storage;

namespace Grinder.Desktop.Replay;

/// <summary>One saved value of one of the game's two stores, bit-exact.</summary>
public readonly record struct SavedValue(byte Store, string Key, bool IsFloat, int Bits)
{
    public const byte Preferences = 0;
    public const byte SaveFile = 1;

    public string Text => IsFloat
        ? BitConverter.Int32BitsToSingle(Bits).ToString("R", CultureInfo.InvariantCulture)
        : Bits.ToString(CultureInfo.InvariantCulture);

    public string StoreName => Store == Preferences ? "preferences" : "save file";

    /// <summary>Every value of both stores, preferences first, each store by key.</summary>
    public static List<SavedValue> ReadAll()
    {
        var values = new List<SavedValue>();
        Add(values, Preferences, SavedValues.Preferences.ReadAll());
        Add(values, SaveFile, SavedValues.SaveFile.ReadAll());
        return values;
    }

    /// <summary>Writes the values into the stores (which should be empty: a fresh data folder).</summary>
    public static void WriteAll(IReadOnlyList<SavedValue> values)
    {
        for (var i = 0; i < values.Count; i++)
        {
            var v = values[i];
            var store = v.Store == Preferences ? SavedValues.Preferences : SavedValues.SaveFile;
            if (v.IsFloat) store.SetFloat(v.Key, BitConverter.Int32BitsToSingle(v.Bits));
            else store.SetInt(v.Key, v.Bits);
        }
    }

    private static void Add(List<SavedValue> values, byte store, IReadOnlyList<StoreEntry> entries)
    {
        var sorted = new List<StoreEntry>(entries);
        sorted.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        foreach (var e in sorted)
            values.Add(new SavedValue(store, e.Key, e.IsFloat, e.IsFloat ? BitConverter.SingleToInt32Bits(e.FloatValue) : e.IntValue));
    }
}
