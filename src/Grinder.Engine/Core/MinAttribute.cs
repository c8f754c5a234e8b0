namespace Grinder.Engine.Core;

/// <summary>Content loading refuses a value of this field (or of each element of an array field) below <see cref="Min"/>.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinAttribute : Attribute
{
    public MinAttribute(double min) => Min = min;

    public double Min { get; }

    /// <summary>What the minimum itself means, when it is a mark rather than a value (said when a value falls below it).</summary>
    public string? Meaning { get; set; }
}
