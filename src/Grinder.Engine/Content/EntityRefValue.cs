using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>A reference to an entity of the same file, to its transform, or to one of its components by position.</summary>
internal sealed class EntityRefValue : ValuePlan
{
    private readonly int _node;
    private readonly EntityRefKind _kind;
    private readonly int _component;

    public EntityRefValue(int node, EntityRefKind kind, int component = -1)
    {
        _node = node;
        _kind = kind;
        _component = component;
    }

    public override bool IsEntityFree => false;

    public override object? Create(Entity[]? entities, int offset)
    {
        var entity = entities![offset + _node];
        return _kind switch
        {
            EntityRefKind.Entity => entity,
            EntityRefKind.Transform => entity.Transform,
            _ => entity.Components[_component],
        };
    }
}
