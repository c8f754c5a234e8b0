/*
 * Reads the limit attributes of one field by reflection in the constructor and later tests values
 * against them. Check deals with emptiness and lists, and passes single values to CheckOne, which
 * returns the first broken limit as message text or null. A bad value is reported through that
 * text, not by throwing. The limits do not change after construction.
 */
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
    private readonly double? _above;
    private readonly string? _minMeaning;
    private readonly NotOneOfAttribute? _refused;
    private readonly bool _notEmpty;
    private readonly bool _isRange;

    public AuthoredField(FieldInfo info)
    {
        Info = info;
        if (info.GetCustomAttribute<MinAttribute>() is { } min)
        {
            _min = min.Min;
            _minMeaning = min.Meaning;
        }
        if (info.GetCustomAttribute<MaxAttribute>() is { } max) _max = max.Max;
        if (info.GetCustomAttribute<AboveAttribute>() is { } above) _above = above.Bound;
        // Read after Min and Max so that Range replaces both bounds when a field carries them
        // together.
        if (info.GetCustomAttribute<RangeAttribute>() is { } range)
        {
            _min = range.Min;
            _max = range.Max;
            _isRange = true;
        }
        _refused = info.GetCustomAttribute<NotOneOfAttribute>();
        _notEmpty = info.GetCustomAttribute<NotEmptyAttribute>() != null;
    }

    public FieldInfo Info { get; }

    public string Name => Info.Name;

    public Type FieldType => Info.FieldType;

    public bool IsReadOnly => Info.IsInitOnly;

    /// <summary>
    /// Lets callers skip fields without limits; AuthoredFields builds its Checked list from this.
    /// </summary>
    public bool HasChecks => _min.HasValue || _max.HasValue || _above.HasValue || _refused != null || _notEmpty;

    /// <summary>The problem with <paramref name="value"/>, or null; <paramref name="step"/> names the failing element.</summary>
    public string? Check(object? value, out string? step)
    {
        step = null;
        // Emptiness concerns the value as a whole, so step stays null.
        if (_notEmpty && IsEmpty(value)) return "must not be empty";
        // For a list the limits apply to each element, not to the list; the first failure ends the
        // search, so a bad third element gives step "[2]".
        if (value is IList list && value is not string)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var problem = CheckOne(list[i]);
                if (problem == null) continue;
                step = $"[{i}]";
                return problem;
            }
            return null;
        }
        return CheckOne(value);
    }

    private string? CheckOne(object? value)
    {
        if (value is string text && _refused != null && _refused.Refused.Contains(text)) return $"\"{text}\" {_refused.Reason}";
        // Values that are not numbers pass the numeric limits untouched.
        if (!TryNumber(value, out var number)) return null;
        // Both ends are allowed. Testing the range first gives one message naming both bounds,
        // ahead of the separate minimum and maximum checks.
        if (_isRange && (number < _min!.Value || number > _max!.Value))
            return $"{Show(value)} is outside the range {Show(_min!.Value)} to {Show(_max!.Value)}";
        if (_min.HasValue && number < _min.Value)
        {
            var meaning = _minMeaning == null ? "" : $" ({Show(_min.Value)} {_minMeaning})";
            return $"{Show(value)} is below the minimum {Show(_min.Value)}{meaning}";
        }
        // This bound is exclusive, unlike the minimum: with a bound of 0, the value 0 is refused.
        if (_above.HasValue && number <= _above.Value) return $"{Show(value)} is too small: it must be above {Show(_above.Value)}";
        if (_max.HasValue && number > _max.Value) return $"{Show(value)} is too large: at most {Show(_max.Value)}";
        return null;
    }

    private static bool IsEmpty(object? value) => value switch
    {
        null => true,
        string s => s.Length == 0,
        ICollection c => c.Count == 0,
        _ => false,
    };

    /// <summary>
    /// Widens the listed types to double so one set of comparisons serves them; any other type,
    /// null included, returns false.
    /// </summary>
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

    /// <summary>
    /// The invariant culture keeps messages the same on every machine, with 0.5 never shown as 0,5.
    /// Callers pass the original value, so a float 0.1 reads "0.1" and not its longer widened form.
    /// </summary>
    private static string Show(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";
}
