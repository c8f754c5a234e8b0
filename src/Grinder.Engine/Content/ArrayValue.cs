/*
 * Builds an array by asking each item plan for its value. When every item is constant, the array
 * is filled once in the constructor and later builds clone it, which skips the per-item work.
 */
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>A new array per build; an array of constants is copied from a prototype.</summary>
internal sealed class ArrayValue : ValuePlan
{
    private readonly Type _elementType;
    private readonly ValuePlan[] _items;
    private readonly Array? _prototype;

    public ArrayValue(Type elementType, ValuePlan[] items)
    {
        _elementType = elementType;
        _items = items;
        IsEntityFree = items.All(i => i.IsEntityFree);
        // Null entities are fine here because constants ignore them. An empty item list also takes
        // this path.
        if (items.All(i => i is ConstantValue)) _prototype = Fill(Array.CreateInstance(elementType, items.Length), null, 0);
    }

    public override bool IsEntityFree { get; }

    /// <summary>
    /// The clone is shallow: each build owns its array but shares the constant elements.
    /// </summary>
    public override object? Create(Entity[]? entities, int offset) =>
        _prototype != null ? _prototype.Clone() : Fill(Array.CreateInstance(_elementType, _items.Length), entities, offset);

    private Array Fill(Array array, Entity[]? entities, int offset)
    {
        for (var i = 0; i < _items.Length; i++) array.SetValue(_items[i].Create(entities, offset), i);
        return array;
    }
}
