using Grinder.Game.Flow;

namespace Grinder.Game.UI;

/// <summary>Fills while in play as the runner advances along +z; the bar is full at z = <see cref="ProgressBarManager.maxValue"/>.</summary>
public sealed class PlayerProgressBar : ProgressBarManager
{
    protected override void OnEnable() => GameManager.OnGameStateChange += OnGameStateChange;

    protected override void OnDisable() => GameManager.OnGameStateChange -= OnGameStateChange;

    protected override void Update()
    {
        if (!IsActive) return;
        var player = GameManager.Instance!.player;
        if (player == null || player.IsDestroyed) return;
        CurrentValue = player.Transform.Position.Z;
        ShowProgress();
    }

    private void OnGameStateChange(GameStates states) => IsActive = states == GameStates.GAME;
}
