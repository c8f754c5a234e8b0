using System.Collections;
using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Runner;

/// <summary>
/// Starts play in a runner scene <see cref="startDelay"/> seconds after its first frame (and not before the
/// next frame, so the runner is spawned by then), unless play has begun already.
/// </summary>
public sealed class RunnerAutoStart : Behaviour
{
    [Min(0)]
    public float startDelay;

    protected override void Start() => StartCoroutine(StartAfterDelay());

    private IEnumerator StartAfterDelay()
    {
        yield return null;
        if (startDelay > 0f) yield return new WaitForSeconds(startDelay);
        var manager = GameManager.Instance!;
        if (manager.GameState != GameStates.GAME) manager.SetState(GameStates.GAME);
    }
}
