using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Runner;

/// <summary>On a lost game, hides the player's model and shows the death effect in its place.</summary>
public sealed class DeathEffect : StatedBehaviour
{
    public Entity? mesh;

    public Entity? effect;

    protected override GameStates WorkingState => GameStates.GAMEOVER;

    protected override void OnStateEnabled()
    {
        mesh?.SetActive(false);
        effect?.SetActive(true);
    }
}
