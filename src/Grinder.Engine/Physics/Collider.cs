using Grinder.Engine.Core;

namespace Grinder.Engine.Physics;

/// <summary>A collision shape of an entity.</summary>
public abstract class Collider : Component
{
}
