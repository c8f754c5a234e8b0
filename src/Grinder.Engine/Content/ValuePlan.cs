using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>
/// A compiled field value. <see cref="Create"/> makes the value for one built tree: mutable values (arrays,
/// lists, objects) are made fresh each call, references are looked up among the tree's entities.
/// </summary>
internal abstract class ValuePlan
{
    /// <summary>True when the value needs no entities (it can be evaluated at compile time for checks).</summary>
    public abstract bool IsEntityFree { get; }

    /// <summary>
    /// Makes the value. <paramref name="entities"/> are the tree's entities in plan order, and
    /// <paramref name="offset"/> is added to the indices of references (null for data assets).
    /// </summary>
    public abstract object? Create(Entity[]? entities, int offset);
}
