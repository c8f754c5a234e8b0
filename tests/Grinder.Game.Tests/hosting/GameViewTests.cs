/*
 * Reads the running game from outside through the static GameView, as a host does. The first test
 * checks the scene-name rule alone, with no kit or level started. The second boots Level1 on
 * seeded save data and reads GameView twice, in the menu and again after Play, so its assertions
 * depend on that order.
 */
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Hosting;
using Grinder.Game.Persistence;

namespace Grinder.Game.Tests.Hosting;

/// <summary>What hosts see of the game through its hosting seam.</summary>
public class GameViewTests
{
    [Theory]
    [InlineData(GlobalConsts.MainSceneName, false)]
    [InlineData(GlobalConsts.LoadSceneName, false)]
    [InlineData("Level1", true)]
    [InlineData("Runner", true)]
    public void IsLevelScene_EverySceneButTheStartAndLoadingScenes(string scene, bool isLevel) =>
        Assert.Equal(isLevel, GameView.IsLevelScene(scene));

    [Fact]
    public void InLevelOne_ShowsTheMenuStateTheSavedValuesAndTheGrinderAsThePlayerDoes()
    {
        using var kit = new GameTestKit();
        var level = LevelPlayer.Boot(kit, seed: () =>
        {
            SaveManager.Instance!.SetInt(GlobalConsts.SandingSpeed, 1, SaveSystemType.Preferences);
            SaveManager.Instance.SetFloat(GlobalConsts.CurrentCurrencyKey, 12.5f, SaveSystemType.Preferences);
        });

        Assert.Equal(GameStates.MENU, GameView.State);
        Assert.Equal("Level1", GameView.SceneName);
        Assert.True(GameView.IsInLevel);
        Assert.True(GameView.MenuShown);
        // Compared without a tolerance although it is seeded as a float: 12.5 has an exact binary
        // form, while a seed such as 0.1f would differ from its double.
        Assert.Equal(12.5, GameView.Balance);
        Assert.Equal(new UpgradeLevels(1, 0, 0, 0), GameView.Upgrades);
        Assert.Equal(level.Attributes.NextCost(UpgradeType.SPEED), GameView.UpgradePrice(UpgradeType.SPEED));
        Assert.Equal(1f, GameView.GrinderDurability);
        Assert.Null(GameView.Nail);

        level.Play();
        Assert.Equal(GameStates.GAME, GameView.State);
        Assert.False(GameView.MenuShown);
        Assert.True(GameActions.TryLocateBelt(out _));
    }
}
