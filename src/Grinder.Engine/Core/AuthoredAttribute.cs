namespace Grinder.Engine.Core;

/// <summary>Marks a private field that content files may set by name, like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}
