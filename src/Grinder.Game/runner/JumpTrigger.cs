using Grinder.Engine.Core;
using Grinder.Engine.Physics;

namespace Grinder.Game.Runner;

/// <summary>A pad that makes a runner tagged "Player" or "AI" jump with <see cref="jumpPower"/> when it runs over it.</summary>
public sealed class JumpTrigger : Behaviour
{
    [Min(0)]
    public float jumpPower = 1f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Entity.CompareTag("Player") && !other.Entity.CompareTag("AI")) return;
        other.Entity.GetComponent<PlayerMovement>()?.Jump(jumpPower);
    }
}
