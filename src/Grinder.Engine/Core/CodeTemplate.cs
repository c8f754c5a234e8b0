namespace Grinder.Engine.Core;

/// <summary>A template built by code: the builder returns a new detached tree made with <see cref="Entity.CreateDetached"/>.</summary>
public sealed class CodeTemplate : EntityTemplate
{
    private readonly Func<Entity> _builder;

    public CodeTemplate(string id, Func<Entity> builder) : base(id) => _builder = builder;

    public override Entity Build()
    {
        var root = _builder();
        if (root.Scene != null) throw new InvalidOperationException($"Template '{Id}' built an entity that already belongs to scene '{root.Scene.Name}'.");
        return root;
    }
}
