using System.Collections;
using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Runner;

/// <summary>
/// Hides the menu at once and starts play in a runner scene <see cref="startDelay"/> seconds after its first
/// frame (and not before the next frame, so the runner is spawned by then), unless play has begun already.
/// The runner itself waits for the player's first input (<see cref="PlayerMovement.waitForFirstInput"/>).
/// </summary>
public sealed class RunnerAutoStart : Behaviour
{
    [Min(0)]
    public float startDelay;

    protected override void Awake() => GameManager.Instance?.uiManager?.MENU?.HideAtOnce();

    protected override void Start() => StartCoroutine(StartAfterDelay());

    private IEnumerator StartAfterDelay()
    {
        yield return null;
        if (startDelay > 0f) yield return new WaitForSeconds(startDelay);
        var manager = GameManager.Instance!;
        if (manager.GameState != GameStates.GAME) manager.SetState(GameStates.GAME);
    }
}
