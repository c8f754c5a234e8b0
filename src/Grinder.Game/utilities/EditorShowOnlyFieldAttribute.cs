namespace Grinder.Game.Utilities;

/// <summary>Marks a field that tools show without letting it be edited; no effect at run time, and no field of the game carries it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorShowOnlyFieldAttribute : Attribute
{
}
