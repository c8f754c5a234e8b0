/*
 * Creates a list by running its item plans in order, passing each the same entities and offset.
 */
using System.Collections;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>A new <c>List&lt;T&gt;</c> per build.</summary>
internal sealed class ListValue : ValuePlan
{
    private readonly Type _listType;
    private readonly ValuePlan[] _items;

    public ListValue(Type listType, ValuePlan[] items)
    {
        _listType = listType;
        _items = items;
        // One item that needs entities makes the whole list need them; an empty list counts as
        // entity free.
        IsEntityFree = items.All(i => i.IsEntityFree);
    }

    public override bool IsEntityFree { get; }

    public override object? Create(Entity[]? entities, int offset)
    {
        var list = EngineReflection.CreateList(_listType, _items.Length);
        for (var i = 0; i < _items.Length; i++) list.Add(_items[i].Create(entities, offset));
        return list;
    }
}
