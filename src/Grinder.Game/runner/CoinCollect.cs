using Grinder.Engine.Core;
using Grinder.Engine.Physics;

namespace Grinder.Game.Runner;

/// <summary>A coin that pays <see cref="coinValue"/> to the first "Player" or "AI" runner through it and goes.</summary>
public sealed class CoinCollect : Behaviour
{
    public int coinValue = 1;

    protected override void OnTriggerEnter(Collider other)
    {
        var entity = other.Entity;
        if (!entity.CompareTag("Player") && !entity.CompareTag("AI")) return;
        var player = entity.GetComponent<Player>();
        if (player == null) return;
        player.AddScore(coinValue);
        Destroy(Entity);
    }
}
