/*
 * Trigger entries and solid collisions both feed one check, so they share a single latch and a
 * player causing both requests the state once.
 */
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Game.Flow;

namespace Grinder.Game.Runner;

/// <summary>Requests <see cref="stateToSet"/> the first time an entity tagged "Player" touches it, and never again.</summary>
public sealed class SetStateWhenPlayerTouch : Behaviour
{
    public GameStates stateToSet = GameStates.GAMEOVER;

    private bool _alreadyTouched;

    public bool AlreadyTouched => _alreadyTouched;

    protected override void OnTriggerEnter(Collider other) => CheckPlayer(other.Entity);

    protected override void OnCollisionEnter(Collision collision) => CheckPlayer(collision.Entity);

    private void CheckPlayer(Entity other)
    {
        if (!other.CompareTag("Player") || _alreadyTouched) return;
        // Latched before the request, so a contact arriving while SetState runs is already
        // ignored; nothing in the class clears it.
        _alreadyTouched = true;
        GameManager.Instance!.SetState(stateToSet);
    }
}
