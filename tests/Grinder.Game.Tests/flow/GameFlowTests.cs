/*
 * Checks that the shipped content opens and that a boot from the start scene passes through the
 * loading scene, for at least five seconds, before the first level shows its menu.
 */
using Grinder.Engine.Core;
using Grinder.Engine.UI;
using Grinder.Game.Flow;
using Grinder.Game.UI;

namespace Grinder.Game.Tests.Flow;

/// <summary>The shipped content, played from the start scene.</summary>
public class GameFlowTests
{
    [Fact]
    public void ShippedContent_IsValid()
    {
        var library = GameStartup.OpenContent(GameContent.Root);
        Assert.Contains("Level1", library.SceneNames);
    }

    [Fact]
    public void Start_GoesThroughLoadingSceneIntoLevelOne_AfterAtLeastFiveSeconds()
    {
        using var kit = new GameTestKit();
        GameContent.Boot(kit);
        kit.Step(2);
        Assert.Equal(GlobalConsts.LoadSceneName, kit.Runtime.Scenes.ActiveScene.Name);
        // The slider is fetched while the loading scene is active, so its last value can still be
        // read after the level has replaced that scene.
        var slider = Entity.FindFirstOfType<LoadingSceneManager>()!.Slider!;
        kit.StepSeconds(2.5f);
        // Half of the five seconds should show about 50; the margin absorbs the frames stepped
        // before.
        Assert.InRange(slider.Value, 40f, 60f);
        Assert.Equal(GlobalConsts.LoadSceneName, kit.Runtime.Scenes.ActiveScene.Name);
        var frames = 0;
        kit.Host.WaitUntil("level 1 is loaded", () => { frames++; return kit.Runtime.Scenes.ActiveScene.Name == "Level1"; }, 50_000);
        Assert.True(Time.TimeSinceStart >= 5f);
        Assert.Equal(100f, slider.Value);
        var ui = Entity.FindFirstOfType<UIManager>()!;
        Assert.Equal(UIManager.UIState.Menu, ui.CurrentUIState);
        Assert.Equal(GameStates.MENU, GameManager.Instance!.GameState);
        Assert.NotNull(GameManager.Instance.levelInfo);
    }
}
