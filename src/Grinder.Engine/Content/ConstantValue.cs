using Grinder.Engine.Core;

namespace Grinder.Engine.Content;

/// <summary>An immutable value shared by every build: numbers, strings, enums, vectors, assets, templates.</summary>
internal sealed class ConstantValue : ValuePlan
{
    public static readonly ConstantValue Null = new(null);

    public ConstantValue(object? value) => Value = value;

    public object? Value { get; }

    public override bool IsEntityFree => true;

    public override object? Create(Entity[]? entities, int offset) => Value;
}
