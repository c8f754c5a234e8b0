/*
 * Reads JSON values that need neither entities, assets nor nested plans. TryScalar picks a reader
 * by the exact field type and Compile wraps the result as a constant; a false result is no error
 * but tells Compile to try other kinds of type. Vector serves the pose keys that TreeCompiler
 * applies directly. The readers return a complete value or throw at the given location, and
 * NotFinite and NotWhole run only after a read has failed, to tell a number out of range from a
 * value of the wrong kind.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Content;

internal sealed partial class ValueCompiler
{
    /// <summary>Converts immutable values (numbers, text, enums, vectors, rotations, colours); false for other types.</summary>
    private static bool TryScalar(JsonElement json, Type type, ContentLocation at, out object? value)
    {
        value = null;
        if (type == typeof(bool))
        {
            value = json.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw WrongType(json, Expected(type), at),
            };
        }
        else if (type == typeof(int))
        {
            // The kind is tested first because TryGetInt32 throws InvalidOperationException on
            // anything but a number; the other numeric readers keep the same order.
            if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt32(out var i)) throw NotWhole(json, int.MinValue, int.MaxValue, at);
            value = i;
        }
        else if (type == typeof(long))
        {
            if (json.ValueKind != JsonValueKind.Number || !json.TryGetInt64(out var l)) throw NotWhole(json, long.MinValue, long.MaxValue, at);
            value = l;
        }
        else if (type == typeof(float)) value = Single(json, at);
        else if (type == typeof(double))
        {
            // Overflow such as 1e999 can be parsed as infinity instead of being refused, so a
            // successful read is not enough.
            if (json.ValueKind != JsonValueKind.Number || !json.TryGetDouble(out var d) || !double.IsFinite(d)) throw NotFinite(json, double.MaxValue, at);
            value = d;
        }
        else if (type == typeof(string))
        {
            if (json.ValueKind != JsonValueKind.String) throw WrongType(json, "a string", at);
            value = json.GetString();
        }
        else if (type.IsEnum) value = EnumValue(json, type, at);
        else if (type == typeof(Vector2)) { var v = Numbers(json, 2, 2, Expected(type), at); value = new Vector2(v[0], v[1]); }
        else if (type == typeof(Vector3)) { var v = Numbers(json, 3, 3, Expected(type), at); value = new Vector3(v[0], v[1], v[2]); }
        else if (type == typeof(Vector4)) { var v = Numbers(json, 4, 4, Expected(type), at); value = new Vector4(v[0], v[1], v[2], v[3]); }
        else if (type == typeof(Quaternion)) { var v = Numbers(json, 3, 3, Expected(type), at); value = EulerMath.FromEuler(v[0], v[1], v[2]); }
        else if (type == typeof(Color)) value = ColorValue(json, at);
        else return false;
        return true;
    }

    /// <summary>Reads a transform vector: [x, y, z]; with <paramref name="allowUniform"/> a single number means (n, n, n).</summary>
    public static Vector3 Vector(JsonElement json, ContentLocation at, bool allowUniform = false)
    {
        if (allowUniform && json.ValueKind == JsonValueKind.Number) return new Vector3(Single(json, at));
        var v = Numbers(json, 3, 3, allowUniform ? "[x, y, z] or one number" : "[x, y, z]", at);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Gives a finite float. 1e39 is a valid double but past float's range, so it is refused with
    /// "at most 3.4E+38 in size", while the text "1" is reported as the wrong type.
    /// </summary>
    private static float Single(JsonElement json, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.Number || !json.TryGetSingle(out var f) || !float.IsFinite(f)) throw NotFinite(json, float.MaxValue, at);
        return f;
    }

    // A number too large in size for the field is said so; anything else is the wrong type.
    private static SceneBuildException NotFinite(JsonElement json, double largest, ContentLocation at) =>
        json.ValueKind == JsonValueKind.Number
            ? at.Error($"{json.GetRawText()} is too large: a number here is at most {largest.ToString("G3", CultureInfo.InvariantCulture)} in size")
            : WrongType(json, "a number", at);

    /// <summary>
    /// Words the error for a failed int or long read. For an int field, 3000000000 lies past the
    /// largest value and is "too large"; 1.5 lies inside the range, so the fault is that it is not
    /// whole, and it gets the wrong-type message.
    /// </summary>
    private static SceneBuildException NotWhole(JsonElement json, long smallest, long largest, ContentLocation at)
    {
        // A number past double's range does not parse; one inside it is too large only past the field's range.
        var huge = json.ValueKind == JsonValueKind.Number && (!json.TryGetDouble(out var d) || d > largest || d < smallest);
        if (!huge) return WrongType(json, "a whole number", at);
        var raw = json.GetRawText();
        // The sign in the raw text tells which end of the range was passed, even when no double
        // could be read.
        return raw.StartsWith('-')
            ? at.Error($"{raw} is too small: a whole number here is at least {smallest.ToString(CultureInfo.InvariantCulture)}")
            : at.Error($"{raw} is too large: a whole number here is at most {largest.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// Reads an array of min to max finite floats. The result is as long as the JSON array, which
    /// is how ColorValue tells three components from four.
    /// </summary>
    private static float[] Numbers(JsonElement json, int min, int max, string expected, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.Array) throw WrongType(json, expected, at);
        var count = json.GetArrayLength();
        if (count < min || count > max) throw WrongType(json, expected, at);
        var values = new float[count];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The error describes the whole array and its expected form, not the single bad item.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out values[i]) || !float.IsFinite(values[i])) throw WrongType(json, expected, at);
            i++;
        }
        return values;
    }

    /// <summary>
    /// Accepts member names in their exact case, and comma-separated combinations for flags enums.
    /// </summary>
    private static object EnumValue(JsonElement json, Type type, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.String) throw WrongType(json, Expected(type), at);
        var text = json.GetString()!;
        var flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Enum.TryParse also accepts numbers as text, so a leading digit or '-' is refused before
        // the call; the length test guards text[0]. It also parses "A, B" for any enum, so without
        // [Flags] the result must be a defined member, while a flags combination need not have a
        // name of its own.
        if (text.Length > 0 && !char.IsDigit(text[0]) && text[0] != '-' && Enum.TryParse(type, text, false, out var value) && (flags || Enum.IsDefined(type, value!)))
            return value!;
        // Looks for a name that differs only in case: with a member Left, "left" is refused but
        // the message suggests Left.
        var hint = Enum.GetNames(type).FirstOrDefault(n => string.Equals(n, text, StringComparison.OrdinalIgnoreCase));
        if (hint != null) throw at.Error($"\"{text}\" is not a {type.Name} (did you mean {hint}?)");
        throw at.Error($"\"{text}\" is not a {type.Name}: expected {Expected(type)}");
    }

    /// <summary>
    /// Takes "#" hex text or an array of three or four numbers.
    /// </summary>
    private static Color ColorValue(JsonElement json, ContentLocation at)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // Other strings, colour names included, end in the error below and do not reach the
            // array reading.
            if (text.StartsWith('#') && Color.TryParseHex(text, out var parsed)) return parsed;
            throw WrongType(json, Expected(typeof(Color)), at);
        }
        var v = Numbers(json, 3, 4, Expected(typeof(Color)), at);
        for (var i = 0; i < v.Length; i++)
        {
            // [255, 128, 0] fails on its first number, and the message points to the hex form.
            if (v[i] < 0f || v[i] > 1f) throw at.Error($"colour components go from 0 to 1, found {json.GetRawText()} (write \"#RRGGBB\" for 0..255 values)");
        }
        // Three numbers give an opaque colour, with alpha 1.
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }
}
