namespace Grinder.Game.Flow;

/// <summary>Tells the derived class whether the state just broadcast is its working state or another one.</summary>
public abstract class StatedBehaviour : GameStatedBehaviour
{
    /// <summary>The state in which the behaviour works.</summary>
    protected abstract GameStates WorkingState { get; }

    protected bool IsInWorkingState => GameManager.Instance!.GameState == WorkingState;

    /// <summary>The working state was just broadcast.</summary>
    protected abstract void OnStateEnabled();

    /// <summary>Another state was just broadcast.</summary>
    protected virtual void OnDifferentStateEnabled(GameStates state)
    {
    }

    protected override void OnStateChange(GameStates state)
    {
        var working = WorkingState;
        if (state == working) OnStateEnabled();
        else OnDifferentStateEnabled(state);
    }
}
