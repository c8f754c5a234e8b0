/*
 * Holds named figures in order and prints them as JSON or as plain text. The setters normalise a
 * value and pass it to Put, which adds the field or replaces it. Both printers then walk the same
 * list, switch on each value's runtime type and call themselves for nested reports. A new kind of
 * value therefore needs a setter and a case in each of those switches. A report must not contain
 * itself, directly or through a child, as the printers would never return.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Grinder.Desktop.Reporting;

/// <summary>
/// The figures printed on exit, in the order they were first set. Values are numbers, strings, bools,
/// nested reports (objects) and lists of nested reports (arrays); the game adds its own fields beside the host's.
/// </summary>
public sealed class RunReport
{
    /// <summary>
    /// A list rather than a dictionary, because the order of the fields is the order of the output.
    /// Lookups scan it from the start.
    /// </summary>
    private readonly List<KeyValuePair<string, object>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, object>> Fields => _fields;

    /// <summary>
    /// Null means that the field was never set, since Put refuses null values.
    /// </summary>
    public object? this[string name]
    {
        get
        {
            var i = IndexOf(name);
            return i < 0 ? null : _fields[i].Value;
        }
    }

    /// <summary>
    /// An int argument also binds to this overload, so whole numbers are stored as long and code
    /// that reads them back must match on long, not int.
    /// </summary>
    public void Set(string name, long value) => Put(name, value);

    /// <summary>
    /// NaN and infinity become 0, as JSON has no way to write them and Utf8JsonWriter would throw.
    /// Other values keep three decimals, so 2.3456 is stored as 2.346.
    /// </summary>
    public void Set(string name, double value) => Put(name, double.IsFinite(value) ? Math.Round(value, 3) : 0.0);

    /// <summary>An amount of money, to the cent: the float noise of the saved balance (462.201) is rounded away.</summary>
    public void SetMoney(string name, double value) => Put(name, Cents(value));

    /// <summary>
    /// The size check keeps the cast inside decimal's range; anything beyond it, or not finite,
    /// gives 0. Halves round away from zero, so 0.125 gives 0.13. Adding 0.00m changes no amount
    /// but forces two decimal places, so that 5 is held as 5.00 and JSON prints it that way.
    /// </summary>
    public static decimal Cents(double value) =>
        (double.IsFinite(value) && Math.Abs(value) < 1e15 ? Math.Round((decimal)value, 2, MidpointRounding.AwayFromZero) : 0m) + 0.00m;

    public void Set(string name, string value) => Put(name, value);

    public void Set(string name, bool value) => Put(name, value);

    /// <summary>A nested object.</summary>
    public void Set(string name, RunReport value) => Put(name, value);

    /// <summary>An array of nested objects.</summary>
    public void Set(string name, IReadOnlyList<RunReport> value) => Put(name, value);

    public string ToJson()
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the stream is read.
        // Reading earlier would miss buffered output.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            WriteObject(w, this);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// One <c>name: value</c> line per field, numbers with a decimal point. A nested object follows its
    /// name's line indented; each entry of an array is one line of <c>name value</c> pairs.
    /// </summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        WriteLines(sb, this, "");
        return sb.ToString();
    }

    private static void WriteObject(Utf8JsonWriter w, RunReport report)
    {
        w.WriteStartObject();
        foreach (var (name, value) in report._fields)
        {
            w.WritePropertyName(name);
            WriteValue(w, value);
        }
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object value)
    {
        // Strings have no case of their own and are written by the default branch, which also
        // escapes them.
        switch (value)
        {
            case long l: w.WriteNumberValue(l); break;
            case double d: w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case bool b: w.WriteBooleanValue(b); break;
            case RunReport nested: WriteObject(w, nested); break;
            case IReadOnlyList<RunReport> list:
                w.WriteStartArray();
                for (var i = 0; i < list.Count; i++) WriteObject(w, list[i]);
                w.WriteEndArray();
                break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }

    /// <summary>
    /// Each level of nesting adds two spaces to the indent.
    /// </summary>
    private static void WriteLines(StringBuilder sb, RunReport report, string indent)
    {
        foreach (var (name, value) in report._fields)
        {
            switch (value)
            {
                case RunReport nested:
                    sb.Append(indent).Append(name).Append(":\n");
                    WriteLines(sb, nested, indent + "  ");
                    break;
                case IReadOnlyList<RunReport> list:
                    // The name's line carries the number of entries, so an array of two levels
                    // starts with "levels: 2" and has two indented lines below it.
                    sb.Append(indent).Append(name).Append(": ").Append(list.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
                    for (var i = 0; i < list.Count; i++)
                    {
                        sb.Append(indent).Append("  ");
                        WriteInline(sb, list[i]);
                        sb.Append('\n');
                    }
                    break;
                default:
                    sb.Append(indent).Append(name).Append(": ").Append(Scalar(value)).Append('\n');
                    break;
            }
        }
    }

    /// <summary>
    /// Puts a whole report on one line, without a line break at the end. Nested reports go in
    /// parentheses and arrays in brackets, for example: level=3 upgrades=(speed=2 power=1).
    /// </summary>
    private static void WriteInline(StringBuilder sb, RunReport report)
    {
        var first = true;
        foreach (var (name, value) in report._fields)
        {
            if (!first) sb.Append(' ');
            first = false;
            sb.Append(name).Append('=');
            switch (value)
            {
                case RunReport nested:
                    sb.Append('(');
                    WriteInline(sb, nested);
                    sb.Append(')');
                    break;
                case IReadOnlyList<RunReport> list:
                    sb.Append('[');
                    for (var i = 0; i < list.Count; i++)
                    {
                        if (i > 0) sb.Append("; ");
                        WriteInline(sb, list[i]);
                    }
                    sb.Append(']');
                    break;
                default:
                    sb.Append(Scalar(value));
                    break;
            }
        }
    }

    /// <summary>
    /// Formats with the invariant culture, so the text does not change with the machine's regional
    /// settings.
    /// </summary>
    private static string Scalar(object value) => value switch
    {
        double d => d.ToString("0.###", CultureInfo.InvariantCulture),
        decimal m => m.ToString("0.00", CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Every setter ends here. Setting a name again replaces the value but keeps the field's first
    /// position, so a, b, a still prints a before b. An empty name or a null value throws.
    /// </summary>
    private void Put(string name, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        var i = IndexOf(name);
        if (i < 0) _fields.Add(new KeyValuePair<string, object>(name, value));
        else _fields[i] = new KeyValuePair<string, object>(name, value);
    }

    /// <summary>
    /// Names are compared exactly, including case. The result is -1 when there is no such field.
    /// </summary>
    private int IndexOf(string name)
    {
        for (var i = 0; i < _fields.Count; i++)
        {
            if (_fields[i].Key == name) return i;
        }
        return -1;
    }
}
