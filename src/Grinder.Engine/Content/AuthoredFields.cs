using System.Collections.Concurrent;
using System.Reflection;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>
/// The fields of a type that content may set by name: public instance fields and private fields marked
/// <see cref="AuthoredAttribute"/>, inherited ones included. Built once per type and shared across threads.
/// </summary>
internal sealed class AuthoredFields
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, AuthoredFields> Cache = new();

    private readonly Dictionary<string, AuthoredField> _byName = new(StringComparer.Ordinal);
    private readonly List<AuthoredField> _checked = new();
    private readonly Lazy<object?> _prototype;

    private AuthoredFields(Type type)
    {
        Type = type;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in EngineReflection.DeclaredFields(t, Declared))
            {
                if (!field.IsPublic && field.GetCustomAttribute<AuthoredAttribute>() == null) continue;
                if (_byName.ContainsKey(field.Name)) continue;
                var authored = new AuthoredField(field);
                _byName.Add(field.Name, authored);
                if (authored.HasChecks) _checked.Add(authored);
            }
        }
        _prototype = new Lazy<object?>(CreatePrototype, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public Type Type { get; }

    /// <summary>Fields that carry Min, Range or NotEmpty.</summary>
    public IReadOnlyList<AuthoredField> Checked => _checked;

    public static AuthoredFields Of(Type type) => Cache.GetOrAdd(type, t => new AuthoredFields(t));

    public AuthoredField Find(string name, ContentLocation where)
    {
        if (_byName.TryGetValue(name, out var field))
        {
            if (field.IsReadOnly) throw where.Error("the field is read-only and cannot be set from content");
            return field;
        }
        var hint = _byName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        var suffix = hint != null ? $" (did you mean {hint}?)" : "";
        throw where.Error($"{Type.Name} has no authored field \"{name}\"{suffix}");
    }

    /// <summary>The value a new instance holds in <paramref name="field"/>; null when no instance can be made.</summary>
    public bool TryGetDefault(AuthoredField field, out object? value)
    {
        var prototype = _prototype.Value;
        value = prototype == null ? null : field.Info.GetValue(prototype);
        return prototype != null;
    }

    private object? CreatePrototype()
    {
        try { return EngineReflection.CreateInstance(Type); }
        catch (MissingMethodException) { return null; }
        catch (TargetInvocationException) { return null; }
    }
}
