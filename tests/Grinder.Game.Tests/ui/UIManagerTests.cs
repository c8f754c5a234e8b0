/*
 * Checks which screens UIManager shows as the game state changes, using a main scene built by
 * MainSceneFixture and stepped once so that the menu opens. The tests set states through
 * GameManager and compare screens right after the change or after a wait, depending on whether the
 * screen switches at once or closes over time. CanvasGroupHelper is tested alone on a bare
 * PanelGroup.
 */
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.UI;

public class UIManagerTests
{
    [Fact]
    public void FirstFrame_OpensMenu_ClosesTheOthers()
    {
        using var kit = new GameTestKit();
        var main = MainSceneFixture.Build(kit);
        kit.Step();
        var ui = main.UIManager;
        Assert.Equal(UIManager.UIState.Menu, ui.CurrentUIState);
        Assert.False(ui.IsVideoUI);
        Assert.True(MainSceneFixture.IsShown(ui.MENU!));
        Assert.True(MainSceneFixture.IsHidden(ui.GAMEOVER!));
    }

    [Fact]
    public void RequestForOpenScreen_DoesNothing()
    {
        using var kit = new GameTestKit();
        var main = MainSceneFixture.Build(kit);
        kit.Step();
        var menuGroup = main.UIManager.MENU!.canvasGroup!;
        // An alpha of 0.5 marks the group: opening the menu again would overwrite it, so finding
        // it unchanged shows that the repeated request was dropped.
        menuGroup.Alpha = 0.5f;
        main.GameManager.SetState(GameStates.MENU);
        Assert.Equal(0.5f, menuGroup.Alpha);
    }

    [Fact]
    public void GameOver_ShowsAtOnce_AndHidesAtOnce()
    {
        using var kit = new GameTestKit();
        var main = MainSceneFixture.Build(kit);
        kit.Step();
        main.GameManager.SetState(GameStates.GAME);
        main.GameManager.SetState(GameStates.GAMEOVER);
        // Game over is checked without a step after either change, so it may not fade. The game
        // screen closes over time and is checked after 0.55 s.
        Assert.True(MainSceneFixture.IsShown(main.UIManager.GAMEOVER!));
        kit.StepSeconds(0.55f);
        Assert.True(MainSceneFixture.IsHidden(main.UIManager.GAME!));
        main.GameManager.SetState(GameStates.MENU);
        Assert.True(MainSceneFixture.IsHidden(main.UIManager.GAMEOVER!));
    }

    [Fact]
    public void CanvasGroupHelper_ToggleAndSetInactive()
    {
        using var kit = new GameTestKit();
        var group = kit.Add<PanelGroup>();
        CanvasGroupHelper.Toggle(group, false);
        Assert.Equal((0f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        CanvasGroupHelper.Toggle(group, true);
        Assert.Equal((1f, true, true), (group.Alpha, group.Interactable, group.BlocksRaycasts));
        // Follows a Toggle to true, so the alpha is 1 here and must stay 1: SetInactive only stops
        // input, while Toggle to false also hides the group.
        CanvasGroupHelper.SetInactive(group);
        Assert.Equal((1f, false, false), (group.Alpha, group.Interactable, group.BlocksRaycasts));
    }

    [Fact]
    public void ScreenReopenedWhileItsCloseRuns_StaysShown()
    {
        using var kit = new GameTestKit();
        var main = MainSceneFixture.Build(kit);
        kit.Step();
        main.GameManager.SetState(GameStates.GAME);
        // Only 0.1 s passes, so the menu is reopened in the middle of its closing. The wait of 0.6
        // s then goes beyond the time the close would have needed; a close that was not cancelled
        // would have hidden the menu by then. The Play button's scale must also be back to 1.
        kit.StepSeconds(0.1f);
        main.GameManager.SetState(GameStates.MENU);
        kit.StepSeconds(0.6f);
        Assert.True(MainSceneFixture.IsShown(main.UIManager.MENU!));
        Assert.Equal(1f, main.UIManager.MENU!.PlayButton!.Transform.LocalScale.X, 3);

        main.GameManager.SetState(GameStates.GAME);
        kit.StepSeconds(0.2f);
        // Two changes without a frame between them: the game screen starts to close and is
        // reopened at once. The 0.7 s wait outlasts the close.
        main.GameManager.SetState(GameStates.GAMEOVER);
        main.GameManager.SetState(GameStates.GAME);
        kit.StepSeconds(0.7f);
        Assert.True(MainSceneFixture.IsShown(main.UIManager.GAME!));

        // The level complete screen hides on a timer; reopening it must cancel that too.
        main.GameManager.SetState(GameStates.LEVELCOMPLETE);
        kit.StepSeconds(0.8f);
        main.GameManager.SetState(GameStates.GAME);
        kit.StepSeconds(0.1f);
        // Reopened 0.1 s after leaving, while the hide timer is pending; the following 0.8 s give
        // an uncancelled timer the chance to fire and fail the check.
        main.GameManager.SetState(GameStates.LEVELCOMPLETE);
        kit.StepSeconds(0.8f);
        Assert.True(MainSceneFixture.IsShown(main.UIManager.LEVELCOMPLETE!));
    }
}
