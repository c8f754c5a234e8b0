using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Grinder.Desktop.Reporting;

/// <summary>
/// The figures printed on exit, in the order they were first set. Values are numbers, strings or bools;
/// the game adds its own fields beside the host's.
/// </summary>
public sealed class RunReport
{
    private readonly List<KeyValuePair<string, object>> _fields = new();

    public IReadOnlyList<KeyValuePair<string, object>> Fields => _fields;

    public object? this[string name]
    {
        get
        {
            var i = IndexOf(name);
            return i < 0 ? null : _fields[i].Value;
        }
    }

    public void Set(string name, long value) => Put(name, value);

    public void Set(string name, double value) => Put(name, double.IsFinite(value) ? Math.Round(value, 3) : 0.0);

    public void Set(string name, string value) => Put(name, value);

    public void Set(string name, bool value) => Put(name, value);

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (name, value) in _fields)
            {
                switch (value)
                {
                    case long l: w.WriteNumber(name, l); break;
                    case double d: w.WriteNumber(name, d); break;
                    case bool b: w.WriteBoolean(name, b); break;
                    default: w.WriteString(name, value.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>One <c>name: value</c> line per field, numbers with a decimal point.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            var text = value switch
            {
                double d => d.ToString("0.###", CultureInfo.InvariantCulture),
                long l => l.ToString(CultureInfo.InvariantCulture),
                bool b => b ? "true" : "false",
                _ => value.ToString(),
            };
            sb.Append(name).Append(": ").Append(text).Append('\n');
        }
        return sb.ToString();
    }

    private void Put(string name, object value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var i = IndexOf(name);
        if (i < 0) _fields.Add(new KeyValuePair<string, object>(name, value));
        else _fields[i] = new KeyValuePair<string, object>(name, value);
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _fields.Count; i++)
        {
            if (_fields[i].Key == name) return i;
        }
        return -1;
    }
}
