using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Hosting;

namespace Grinder.Desktop.Reporting;

/// <summary>
/// Follows the game state to log every level attempt: one begins when the state becomes GAME, and ends
/// passed at LEVELCOMPLETE or lost at GAMEOVER. An attempt's upgrade levels are taken when the next one
/// begins (after the menu visit in between), or at the end of the run for the last one.
/// </summary>
public sealed class LevelAttempts : IDisposable
{
    private readonly List<LevelAttempt> _ended = new();
    private readonly FrameTimings? _timings;
    private readonly Action<GameStates> _onStateChange;
    private LevelAttempt? _running;
    private LevelAttempt? _awaitingUpgrades;
    private double _startTime;
    private double _startBalance;
    private int _startFrames;
    private double _startMs;

    /// <param name="timings">The host's frame timings, for each attempt's mean simulation time; null leaves it 0.</param>
    public LevelAttempts(FrameTimings? timings)
    {
        _timings = timings;
        _onStateChange = OnStateChange;
        GameView.WatchState(_onStateChange);
    }

    public IReadOnlyList<LevelAttempt> Ended => _ended;

    public int Passed { get; private set; }

    public int Lost { get; private set; }

    /// <summary>Attempts that have ended, passed or lost.</summary>
    public int EndedCount => Passed + Lost;

    /// <summary>Fills the last attempt's upgrade levels from the saved values now (call at the end of the run).</summary>
    public void Finish()
    {
        if (_awaitingUpgrades != null) _awaitingUpgrades.Upgrades = GameView.Upgrades;
        _awaitingUpgrades = null;
    }

    public void Dispose() => GameView.UnwatchState(_onStateChange);

    private void OnStateChange(GameStates state)
    {
        switch (state)
        {
            case GameStates.GAME when _running == null:
                Begin();
                break;
            case GameStates.LEVELCOMPLETE when _running != null:
                End(passed: true);
                break;
            case GameStates.GAMEOVER when _running != null:
                End(passed: false);
                break;
        }
    }

    private void Begin()
    {
        if (_awaitingUpgrades != null) _awaitingUpgrades.Upgrades = GameView.Upgrades;
        _awaitingUpgrades = null;
        _running = new LevelAttempt
        {
            Level = GameView.CurrentLevel,
            Scene = GameView.SceneName,
        };
        _startTime = Time.TimeSinceStartDouble;
        _startBalance = GameView.Balance;
        _startFrames = _timings?.Frames ?? 0;
        _startMs = _timings?.TotalMs ?? 0;
    }

    private void End(bool passed)
    {
        var attempt = _running!;
        _running = null;
        var balance = GameView.Balance;
        attempt.Passed = passed;
        attempt.Seconds = Time.TimeSinceStartDouble - _startTime;
        attempt.Balance = balance;
        attempt.Earned = balance - _startBalance;
        attempt.Upgrades = GameView.Upgrades;
        attempt.HeapBytes = GC.GetTotalMemory(false);
        var frames = (_timings?.Frames ?? 0) - _startFrames;
        attempt.SimMsMean = frames > 0 ? ((_timings?.TotalMs ?? 0) - _startMs) / frames : 0;
        _ended.Add(attempt);
        _awaitingUpgrades = attempt;
        if (passed) Passed++;
        else Lost++;
    }
}
