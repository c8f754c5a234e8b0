using Grinder.Engine.Core;

namespace Grinder.Game.Flow;

/// <summary>Hears every broadcast game state while enabled.</summary>
public abstract class GameStatedBehaviour : Behaviour
{
    /// <summary>Called with each broadcast state while the behaviour is enabled.</summary>
    protected abstract void OnStateChange(GameStates state);

    /// <summary>Subscribes; an override must call the base.</summary>
    protected override void OnEnable() => GameManager.OnGameStateChange += OnStateChange;

    /// <summary>Unsubscribes; an override must call the base.</summary>
    protected override void OnDisable() => GameManager.OnGameStateChange -= OnStateChange;
}
