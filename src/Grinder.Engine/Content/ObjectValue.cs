using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>A nested plain class or struct, made anew per build with its fields set.</summary>
internal sealed class ObjectValue : ValuePlan
{
    private readonly Type _type;
    private readonly FieldAssignment[] _fields;

    public ObjectValue(Type type, FieldAssignment[] fields)
    {
        _type = type;
        _fields = fields;
        IsEntityFree = fields.All(f => f.Value.IsEntityFree);
    }

    public override bool IsEntityFree { get; }

    /// <summary>True when the value is a struct of constants, which can be shared boxed.</summary>
    public bool IsConstantStruct => _type.IsValueType && _fields.All(f => f.Value is ConstantValue);

    public override object? Create(Entity[]? entities, int offset)
    {
        var instance = EngineReflection.CreateInstance(_type);
        for (var i = 0; i < _fields.Length; i++) _fields[i].Apply(instance, entities, offset);
        return instance;
    }
}
