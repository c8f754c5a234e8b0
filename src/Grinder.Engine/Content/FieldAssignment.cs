using System.Reflection;
using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>One field set to one compiled value.</summary>
internal readonly record struct FieldAssignment(FieldInfo Field, ValuePlan Value)
{
    public void Apply(object target, Entity[]? entities, int offset) => Field.SetValue(target, Value.Create(entities, offset));
}
