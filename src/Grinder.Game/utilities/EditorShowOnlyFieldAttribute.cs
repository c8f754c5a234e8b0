namespace Grinder.Game.Utilities;

/// <summary>Marks a field that tools show without letting it be edited; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorShowOnlyFieldAttribute : Attribute
{
}
