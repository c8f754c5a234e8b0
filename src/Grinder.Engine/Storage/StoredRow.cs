using System.Globalization;

namespace Grinder.Engine.Storage;

/// <summary>
/// A row of a store file as the typed reads take it: an <see cref="ValueKind.Int"/> with a 32-bit value, or a
/// <see cref="ValueKind.Float"/> with the value's 32 bits. <see cref="Interpret"/> turns whatever a row holds
/// (a file edited by hand may hold any kind, a text, a fraction or a 64-bit integer) into that form, or into
/// nothing when no number can be read from it.
/// </summary>
internal readonly record struct StoredRow(ValueKind Kind, int Bits)
{
    public float FloatValue => BitConverter.Int32BitsToSingle(Bits);

    /// <summary>The value as a reader sees it: the integer, or the float in round-trip form.</summary>
    public string Text => Kind == ValueKind.Float
        ? FloatValue.ToString("R", CultureInfo.InvariantCulture)
        : Bits.ToString(CultureInfo.InvariantCulture);

    /// <summary>True when the raw columns already are a row of this form, so nothing needs mending.</summary>
    public static bool IsSound(object? kind, object? value) =>
        kind is long k && (k == (long)ValueKind.Int || k == (long)ValueKind.Float) && value is long v && v is >= int.MinValue and <= int.MaxValue;

    /// <summary>
    /// The sound row for raw columns that are not one: a kind other than int or float takes the number as it
    /// stands; a text is read as the number it spells; a fraction under the int kind is cut to its whole part;
    /// a fraction under another kind becomes a float. Null when no number fits: a text that is no number, an
    /// integer past 32 bits, a number past the float range, or no value at all.
    /// </summary>
    public static StoredRow? Interpret(object? kind, object? value)
    {
        var declared = KindOf(kind);
        return NumberOf(value) switch
        {
            long whole when whole is >= int.MinValue and <= int.MaxValue =>
                new StoredRow(declared == ValueKind.Float ? ValueKind.Float : ValueKind.Int, (int)whole),
            double real when declared == ValueKind.Int => WholePart(real),
            double real when declared != ValueKind.Float && real == Math.Truncate(real) => WholePart(real),
            double real when float.IsFinite((float)real) => new StoredRow(ValueKind.Float, BitConverter.SingleToInt32Bits((float)real)),
            _ => null,
        };
    }

    /// <summary>The raw columns in words, for a warning: "the text 'abc'", "5.7 saved with kind 3".</summary>
    public static string Describe(object? kind, object? value)
    {
        var shown = value switch
        {
            null or DBNull => "no value",
            string text => $"the text '{text}'",
            byte[] bytes => $"{bytes.Length} bytes of binary data",
            long whole when whole is < int.MinValue or > int.MaxValue => $"{whole.ToString(CultureInfo.InvariantCulture)}, past the 32-bit integer range",
            double real when KindOf(kind) == ValueKind.Int && real != Math.Truncate(real) =>
                $"the fraction {real.ToString("R", CultureInfo.InvariantCulture)} where an integer belongs",
            IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        var declared = KindOf(kind);
        return declared is null ? $"{shown} saved with the unknown kind {DescribeKind(kind)}" : shown;
    }

    private static string DescribeKind(object? kind) => kind switch
    {
        null or DBNull => "(none)",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => $"'{kind}'",
    };

    private static StoredRow? WholePart(double real)
    {
        var whole = Math.Truncate(real);
        return whole is >= int.MinValue and <= int.MaxValue ? new StoredRow(ValueKind.Int, (int)whole) : null;
    }

    private static ValueKind? KindOf(object? kind) => NumberOf(kind) switch
    {
        (long)ValueKind.Int => ValueKind.Int,
        (long)ValueKind.Float => ValueKind.Float,
        _ => null,
    };

    private static object? NumberOf(object? raw) => raw switch
    {
        long or double => raw,
        string text when long.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole) => whole,
        string text when double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && double.IsFinite(real) => real,
        _ => null,
    };
}
