namespace Grinder.Engine.Core;

/// <summary>Content loading refuses a value of this field (or of each element) outside [<see cref="Min"/>, <see cref="Max"/>].</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RangeAttribute : Attribute
{
    public RangeAttribute(double min, double max)
    {
        Min = min;
        Max = max;
    }

    public double Min { get; }

    public double Max { get; }
}
