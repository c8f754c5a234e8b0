using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Game.Flow;

namespace Grinder.Game.Progress;

/// <summary>The finish of a level that ends by trigger: an entity tagged "Player" entering it completes the level.</summary>
public sealed class FinishLine : Behaviour
{
    public const string PlayerTag = "Player";

    protected override void OnTriggerEnter(Collider other)
    {
        var progress = GameManager.Instance?.levelInfo?.levelProgressBar;
        if (progress == null || !progress.LevelEndWithTrigger) return;
        if (!other.Entity.CompareTag(PlayerTag)) return;
        GameManager.Instance!.SetState(GameStates.LEVELCOMPLETE);
    }
}
