using Grinder.Engine.Core;

namespace Grinder.Engine.Physics;

/// <summary>Steps the physics world each fixed step and reports triggers and contacts.</summary>
public sealed class PhysicsSystem : EngineSystem
{
}
