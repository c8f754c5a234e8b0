using Grinder.Engine.Core;
using Grinder.Engine.Physics;

namespace Grinder.Game.Runner;

/// <summary>A pad that gives a runner tagged "Player" or "AI" a speed boost when it runs over it.</summary>
public sealed class SpeedUpTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Entity.CompareTag("Player") && !other.Entity.CompareTag("AI")) return;
        other.Entity.GetComponent<PlayerMovement>()?.SpeedUp();
    }
}
