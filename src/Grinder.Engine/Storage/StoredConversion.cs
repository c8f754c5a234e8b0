namespace Grinder.Engine.Storage;

/// <summary>How a read of one type takes a value saved with the other.</summary>
internal static class StoredConversion
{
    /// <summary>
    /// The int a float row stands for: its whole part; for the tiny float whose bits are a small integer (a row
    /// whose kind was changed by hand), that integer; null for a float that is not finite or past the int range.
    /// </summary>
    public static int? FloatAsInt(StoredRow row)
    {
        var value = row.FloatValue;
        if (float.IsSubnormal(value)) return row.Bits;
        if (!float.IsFinite(value)) return null;
        var whole = Math.Truncate((double)value);
        return whole is >= int.MinValue and <= int.MaxValue ? (int)whole : null;
    }
}
