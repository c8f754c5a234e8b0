using Grinder.Game.Flow;

namespace Grinder.Game.CameraRigs;

/// <summary>Starts the glide when the game enters <see cref="stateToRun"/>. No shipped scene uses it.</summary>
public sealed class StatedLerpCameraPositionAndRotation : LerpCameraPositionAndRotation
{
    public GameStates stateToRun = GameStates.MENU;

    protected override void OnEnable() => GameManager.OnGameStateChange += OnGameStateChange;

    protected override void OnDisable() => GameManager.OnGameStateChange -= OnGameStateChange;

    private void OnGameStateChange(GameStates state)
    {
        if (state == stateToRun) Run();
    }
}
