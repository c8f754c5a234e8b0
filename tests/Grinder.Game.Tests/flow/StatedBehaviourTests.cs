/*
 * Checks how StatedBehaviour splits GameManager's state broadcasts: the working state goes to
 * OnStateEnabled and another state to OnDifferentStateEnabled. A disabled or destroyed behaviour
 * hears nothing. The tests assign GameState directly, which broadcasts without a call to SetState.
 */
using Grinder.Game.Flow;

namespace Grinder.Game.Tests.Flow;

public class StatedBehaviourTests
{
    public sealed class GameWorker : StatedBehaviour
    {
        public int WorkingCalls;
        public List<GameStates> Others = new();

        protected override GameStates WorkingState => GameStates.GAME;

        protected override void OnStateEnabled() => WorkingCalls++;

        protected override void OnDifferentStateEnabled(GameStates state) => Others.Add(state);
    }

    [Fact]
    public void WorkingStateTwice_CallsOnStateEnabledTwice_OthersGoToDifferentState()
    {
        using var kit = new GameTestKit();
        var gm = kit.Add<GameManager>("gm");
        var worker = kit.Add<GameWorker>("w");
        gm.GameState = GameStates.GAME;
        // Assigning the same value broadcasts again, so a worker must cope with repeated calls.
        gm.GameState = GameStates.GAME;
        gm.GameState = GameStates.GAMEOVER;
        Assert.Equal(2, worker.WorkingCalls);
        Assert.Equal(new[] { GameStates.GAMEOVER }, worker.Others);
    }

    [Fact]
    public void DisabledDuringBroadcast_MissesIt_NothingReplayedOnEnable()
    {
        using var kit = new GameTestKit();
        var gm = kit.Add<GameManager>("gm");
        var worker = kit.Add<GameWorker>("w");
        worker.Enabled = false;
        gm.GameState = GameStates.GAME;
        // Enabling again does not catch up on the missed state: the count stays 0 until GAME is
        // broadcast anew, even though GAME is already the current state.
        worker.Enabled = true;
        Assert.Equal(0, worker.WorkingCalls);
        gm.GameState = GameStates.GAME;
        Assert.Equal(1, worker.WorkingCalls);
    }

    [Fact]
    public void DestroyedBehaviour_IsUnsubscribed()
    {
        using var kit = new GameTestKit();
        var gm = kit.Add<GameManager>("gm");
        var worker = kit.Add<GameWorker>("w");
        Engine.Core.Entity.Destroy(worker.Entity);
        kit.Step();
        gm.GameState = GameStates.GAME;
        Assert.Equal(0, worker.WorkingCalls);
    }
}
