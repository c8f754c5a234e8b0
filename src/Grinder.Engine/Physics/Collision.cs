namespace Grinder.Engine.Physics;

/// <summary>Details of a solid contact.</summary>
public sealed class Collision
{
}
