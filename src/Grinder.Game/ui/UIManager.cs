/*
 * Switches between the menu, play, level-complete and game-over screens. The public Open methods
 * all pass through Open, which records the target state and then tells each assigned screen to
 * open or close. Start resets the state to None and opens the menu.
 */
using Grinder.Engine.Core;

namespace Grinder.Game.UI;

/// <summary>Keeps exactly one of the four screens open; driven by the game manager after each accepted state change.</summary>
public sealed class UIManager : Behaviour
{
    /// <summary>Screens open, by state.</summary>
    public enum UIState
    {
        None = 0,
        Menu = 1,
        Game = 2,
        LevelComplete = 3,
        GameOver = 4,
    }

    [Authored]
    private bool isVideoUI;

    public MenuCanvasManager? MENU;

    public GamePlayCanvasManager? GAME;

    public LevelCompleteCanvasManager? LEVELCOMPLETE;

    public GameOverCanvasManager? GAMEOVER;

    private UIState _currentUIState;

    public bool IsVideoUI => isVideoUI;

    public UIState CurrentUIState => _currentUIState;

    public void OpenMenu() => Open(UIState.Menu);

    public void OpenGame() => Open(UIState.Game);

    public void OpenLevelComplete() => Open(UIState.LevelComplete);

    public void OpenGameOver() => Open(UIState.GameOver);

    protected override void Start()
    {
        isVideoUI = false;
        _currentUIState = UIState.None;
        // None differs from Menu, so this passes the guard in Open and also sends CloseUI to the
        // other three screens.
        OpenMenu();
    }

    private void Open(UIState target)
    {
        // A repeated request ends here, so the open screen does not get OpenUI again.
        if (_currentUIState == target) return;
        _currentUIState = target;
        // Calls run in this order, not closing first: going from GameOver to Menu opens MENU
        // before GAMEOVER is closed.
        Switch(MENU, target == UIState.Menu);
        Switch(GAME, target == UIState.Game);
        Switch(LEVELCOMPLETE, target == UIState.LevelComplete);
        Switch(GAMEOVER, target == UIState.GameOver);
    }

    private static void Switch(CanvasManager? screen, bool open)
    {
        if (screen == null) return;
        if (open) screen.OpenUI();
        else screen.CloseUI();
    }
}
