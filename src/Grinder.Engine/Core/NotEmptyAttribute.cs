namespace Grinder.Engine.Core;

/// <summary>Content loading refuses an empty array, list or string for this field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotEmptyAttribute : Attribute
{
}
