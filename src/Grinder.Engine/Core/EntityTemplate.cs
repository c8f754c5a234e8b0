namespace Grinder.Engine.Core;

/// <summary>
/// A stored entity tree that can be instantiated many times (<see cref="Entity.Instantiate(EntityTemplate, Transform?)"/>).
/// <see cref="Build"/> returns a fresh detached tree each call; it must not touch the running game.
/// </summary>
public abstract class EntityTemplate
{
    protected EntityTemplate(string id) => Id = id;

    /// <summary>The template's id, as content refers to it.</summary>
    public string Id { get; }

    /// <summary>Builds a new detached tree (no scene, asleep).</summary>
    public abstract Entity Build();

    public override string ToString() => Id;
}
