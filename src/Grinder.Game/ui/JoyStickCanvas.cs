using Grinder.Engine.UI;
using Grinder.Game.Flow;

namespace Grinder.Game.UI;

/// <summary>
/// Holds the on-screen joystick and shows it only while the game is in <see cref="GameStates.GAME"/> and a
/// runner is in play, so levels without a runner keep the whole screen for their own touches.
/// </summary>
public sealed class JoyStickCanvas : StatedBehaviour
{
    private readonly GameStates _workingState = GameStates.GAME;

    public Joystick? joyStick;

    protected override GameStates WorkingState => _workingState;

    protected override void Start() => SetShown(false);

    protected override void OnStateEnabled() => SetShown(HasRunner());

    protected override void OnDifferentStateEnabled(GameStates state) => SetShown(false);

    private static bool HasRunner()
    {
        var player = GameManager.Instance?.player;
        return player != null && !player.IsDestroyed;
    }

    private void SetShown(bool shown)
    {
        if (joyStick != null) joyStick.Entity.SetActive(shown);
    }
}
