using Grinder.Engine.Core;

namespace Grinder.Game.Utilities;

/// <summary>Destroys its entity <see cref="delay"/> seconds after its first frame. No shipped scene or template uses it.</summary>
public sealed class AutoDestroy : Behaviour
{
    [Min(0)]
    public float delay = 1f;

    protected override void Start() => Entity.Destroy(Entity, delay);
}
