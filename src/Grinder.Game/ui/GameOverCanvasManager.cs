using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;

namespace Grinder.Game.UI;

/// <summary>The game over screen: try again reloads the level and returns to the menu. Shows and hides at once.</summary>
public sealed class GameOverCanvasManager : CanvasManager
{
    [Authored]
    private Button? tryAgainButton;

    public Button? TryAgainButton => tryAgainButton;

    protected override void Awake() => tryAgainButton!.onClick.AddListener(() =>
    {
        GameManager.Instance!.LoadNextLevel();
        GameManager.Instance.SetState(GameStates.MENU);
    });
}
