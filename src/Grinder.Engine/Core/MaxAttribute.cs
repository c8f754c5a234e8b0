namespace Grinder.Engine.Core;

/// <summary>Content loading refuses a value of this field (or of each element of an array field) above <see cref="Max"/>, as too large.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MaxAttribute : Attribute
{
    public MaxAttribute(double max) => Max = max;

    public double Max { get; }
}
