/*
 * Drives GameManager's state machine and watches its static OnGameStateChange event: which
 * requests are accepted, what is broadcast, and how the saved level, the open screen and the
 * loading scene follow. Tests on the full main scene begin with Start, which also runs the first
 * frame; the missing-UIManager test builds its own bare entity. Each test owns one kit and
 * disposes it at the end.
 */
using Grinder.Engine.Core;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.Flow;

public class GameManagerTests
{
    /// <summary>
    /// Subscribes before the first step, so the list also holds whatever the first frame
    /// broadcasts; tests that judge one later request clear it first. The caller owns the returned
    /// kit and must dispose it.
    /// </summary>
    private static (GameTestKit Kit, MainSceneFixture Main, List<GameStates> Heard) Start()
    {
        var kit = new GameTestKit();
        var main = MainSceneFixture.Build(kit);
        var heard = new List<GameStates>();
        GameManager.OnGameStateChange += heard.Add;
        kit.Step();
        return (kit, main, heard);
    }

    /// <summary>
    /// A refused request keeps the old state and broadcasts nothing, such as MENU to GAMEOVER. A
    /// request for the state already held still counts: GAME to GAME is broadcast again.
    /// </summary>
    [Theory]
    [InlineData(GameStates.MENU, GameStates.MENU, GameStates.MENU, true)]
    [InlineData(GameStates.MENU, GameStates.GAME, GameStates.GAME, true)]
    [InlineData(GameStates.MENU, GameStates.LEVELCOMPLETE, GameStates.MENU, false)]
    [InlineData(GameStates.MENU, GameStates.GAMEOVER, GameStates.MENU, false)]
    [InlineData(GameStates.GAME, GameStates.MENU, GameStates.MENU, true)]
    [InlineData(GameStates.GAME, GameStates.GAME, GameStates.GAME, true)]
    [InlineData(GameStates.GAME, GameStates.LEVELCOMPLETE, GameStates.LEVELCOMPLETE, true)]
    [InlineData(GameStates.GAME, GameStates.GAMEOVER, GameStates.GAMEOVER, true)]
    [InlineData(GameStates.LEVELCOMPLETE, GameStates.GAMEOVER, GameStates.LEVELCOMPLETE, false)]
    [InlineData(GameStates.GAMEOVER, GameStates.LEVELCOMPLETE, GameStates.GAMEOVER, false)]
    [InlineData(GameStates.GAMEOVER, GameStates.MENU, GameStates.MENU, true)]
    [InlineData(GameStates.LEVELCOMPLETE, GameStates.GAME, GameStates.GAME, true)]
    public void SetState_FollowsTransitionTable(GameStates from, GameStates requested, GameStates expected, bool broadcast)
    {
        var (kit, main, heard) = Start();
        using var _ = kit;
        if (from != GameStates.MENU)
        {
            // MENU accepts neither end state, so LEVELCOMPLETE and GAMEOVER are reached through
            // GAME; asking directly would leave the test in MENU.
            if (from != GameStates.GAME) main.GameManager.SetState(GameStates.GAME);
            main.GameManager.SetState(from);
        }
        heard.Clear();

        main.GameManager.SetState(requested);

        Assert.Equal(expected, main.GameManager.GameState);
        Assert.Equal(broadcast ? new[] { requested } : Array.Empty<GameStates>(), heard);
    }

    [Fact]
    public void LevelComplete_OpensScreen_AndAdvancesSavedLevelAtOnce()
    {
        var (kit, main, _) = Start();
        using var __ = kit;
        main.GameManager.SetState(GameStates.GAME);
        main.GameManager.SetState(GameStates.LEVELCOMPLETE);
        // The saved level goes from 1 to 2 with no step in between, so it is stored within
        // SetState itself and does not wait for a frame or a click.
        Assert.Equal(2, PlayerLevelStore.GetCurrentLevel());
        Assert.Equal(UIManager.UIState.LevelComplete, main.UIManager.CurrentUIState);
        Assert.True(MainSceneFixture.IsShown(main.UIManager.LEVELCOMPLETE!));
    }

    [Fact]
    public void LevelCompleteInMenu_ChangesNothing()
    {
        var (kit, main, heard) = Start();
        using var _ = kit;
        heard.Clear();
        main.GameManager.SetState(GameStates.LEVELCOMPLETE);
        Assert.Empty(heard);
        Assert.Equal(1, PlayerLevelStore.GetCurrentLevel());
        Assert.Equal(UIManager.UIState.Menu, main.UIManager.CurrentUIState);
    }

    [Fact]
    public void Broadcast_ReachesListenersInSubscriptionOrder_AfterStateIsStored()
    {
        var (kit, main, _) = Start();
        using var __ = kit;
        var order = new List<string>();
        // This listener reads the state back from the manager, so getting GAME and not MENU proves
        // that the state is stored before the event is raised.
        GameManager.OnGameStateChange += s => order.Add("a:" + main.GameManager.GameState);
        GameManager.OnGameStateChange += s => order.Add("b:" + s);
        main.GameManager.SetState(GameStates.GAME);
        Assert.Equal(new[] { "a:GAME", "b:GAME" }, order);
    }

    [Fact]
    public void ListenerAddedDuringBroadcast_IsCalledFromTheNextBroadcastOn()
    {
        var (kit, main, _) = Start();
        using var __ = kit;
        var late = new List<GameStates>();
        Action<GameStates>? adder = null;
        // A delegate's invocation list is fixed when the call begins, so adding late inside the
        // GAME broadcast first takes effect at MENU. The listener removes itself, so late is
        // subscribed once.
        adder = s =>
        {
            GameManager.OnGameStateChange -= adder;
            GameManager.OnGameStateChange += late.Add;
        };
        GameManager.OnGameStateChange += adder;
        main.GameManager.SetState(GameStates.GAME);
        Assert.Empty(late);
        main.GameManager.SetState(GameStates.MENU);
        Assert.Equal(new[] { GameStates.MENU }, late);
    }

    [Fact]
    public void FirstFrame_SwitchesLogOff_InitialisesAnalytics_AndGoesToLoadingScene()
    {
        var (kit, _, _) = Start();
        using var __ = kit;
        Assert.False(Log.Enabled);
        Assert.True(Analytics.Service.IsInitialized);
        Assert.Equal("Level1", SceneLoader.CurrentLoadingSceneName);
        Assert.Equal(GlobalConsts.LoadSceneName, kit.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void MissingUIManager_LogsErrorThoughTheLogIsSwitchedOff()
    {
        using var kit = new GameTestKit();
        kit.Runtime.Scenes.Code.Register(GlobalConsts.LoadSceneName, _ => { });
        var e = kit.Create("Managers");
        e.AddComponent<GameManager>();
        e.AddComponent<SceneLoader>().SetAllScenes(new[] { "L1" });
        kit.Step();
        // The log is switched off before the search, as the first step of the first frame; errors still pass.
        Assert.Contains("UIManagers bulunamadı!", kit.LogSink.Errors);
        Assert.Null(GameManager.Instance!.uiManager);
    }

    [Fact]
    public void FreshStart_LevelOne_LevelInfoSetsNoState_MenuIsOpen()
    {
        var (kit, main, heard) = Start();
        using var _ = kit;
        kit.Runtime.Scenes.LoadScene("Level1");
        kit.Step();
        Assert.Same(Entity.FindFirstOfType<LevelInfo>(), main.GameManager.levelInfo);
        // The list was not cleared after Start, so this covers the first frame as well as the load
        // of Level1.
        Assert.Empty(heard);
        Assert.Equal(GameStates.MENU, main.GameManager.GameState);
        Assert.True(MainSceneFixture.IsShown(main.UIManager.MENU!));
    }

    [Fact]
    public void LevelInfo_WhenLevelIsNotOne_SetsMenu()
    {
        var (kit, main, heard) = Start();
        using var _ = kit;
        // Moves the saved level to 2 to reach the other branch. Going to GAME first makes MENU a
        // real change, and clearing the list afterwards ties the broadcast to the level load.
        PlayerLevelStore.SetNextLevel();
        main.GameManager.SetState(GameStates.GAME);
        heard.Clear();
        kit.Runtime.Scenes.LoadScene("Level2");
        kit.Step();
        Assert.Equal(new[] { GameStates.MENU }, heard);
        Assert.Same(Entity.FindFirstOfType<LevelInfo>(), main.GameManager.levelInfo);
    }
}
