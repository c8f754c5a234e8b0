namespace Grinder.Engine.Core;

/// <summary>Content loading refuses a value of this field (or of each element of an array field) at or below <see cref="Bound"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AboveAttribute : Attribute
{
    public AboveAttribute(double bound) => Bound = bound;

    public double Bound { get; }
}
