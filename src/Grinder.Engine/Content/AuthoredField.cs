using System.Collections;
using System.Globalization;
using System.Reflection;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>A field that content may set, with the limits its attributes put on the value.</summary>
internal sealed class AuthoredField
{
    private readonly double? _min;
    private readonly double? _max;
    private readonly bool _notEmpty;

    public AuthoredField(FieldInfo info)
    {
        Info = info;
        if (info.GetCustomAttribute<MinAttribute>() is { } min) _min = min.Min;
        if (info.GetCustomAttribute<RangeAttribute>() is { } range)
        {
            _min = range.Min;
            _max = range.Max;
        }
        _notEmpty = info.GetCustomAttribute<NotEmptyAttribute>() != null;
    }

    public FieldInfo Info { get; }

    public string Name => Info.Name;

    public Type FieldType => Info.FieldType;

    public bool IsReadOnly => Info.IsInitOnly;

    public bool HasChecks => _min.HasValue || _notEmpty;

    /// <summary>The problem with <paramref name="value"/>, or null; <paramref name="step"/> names the failing element.</summary>
    public string? Check(object? value, out string? step)
    {
        step = null;
        if (_notEmpty && IsEmpty(value)) return "must not be empty";
        if (!_min.HasValue) return null;
        if (value is IList list && value is not string)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var problem = CheckNumber(list[i]);
                if (problem == null) continue;
                step = $"[{i}]";
                return problem;
            }
            return null;
        }
        return CheckNumber(value);
    }

    private string? CheckNumber(object? value)
    {
        if (!TryNumber(value, out var number)) return null;
        if (_max.HasValue && (number < _min!.Value || number > _max.Value))
            return $"{Show(value)} is outside the range {Show(_min.Value)} to {Show(_max.Value)}";
        if (number < _min!.Value) return $"{Show(value)} is below the minimum {Show(_min.Value)}";
        return null;
    }

    private static bool IsEmpty(object? value) => value switch
    {
        null => true,
        string s => s.Length == 0,
        ICollection c => c.Count == 0,
        _ => false,
    };

    private static bool TryNumber(object? value, out double number)
    {
        switch (value)
        {
            case int i: number = i; return true;
            case long l: number = l; return true;
            case float f: number = f; return true;
            case double d: number = d; return true;
            case short s: number = s; return true;
            case byte b: number = b; return true;
            default: number = 0; return false;
        }
    }

    private static string Show(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";
}
