/*
 * Checks how SceneLoader chooses a scene: by saved level from its list, at random once the level
 * passes the end of the list, or by a test index. The choice is stored in the static
 * CurrentLoadingSceneName and the static CanLoad drops to false, which turns further requests away
 * until it is set again. The loading scene becomes active on the next step.
 */
using Grinder.Engine.Storage;
using Grinder.Game.Flow;
using Grinder.Game.Persistence;

namespace Grinder.Game.Tests.Flow;

public class SceneLoaderTests
{
    private static SceneLoader Loader(GameTestKit kit)
    {
        kit.Runtime.Scenes.Code.Register(GlobalConsts.LoadSceneName, _ => { });
        var loader = kit.Add<SceneLoader>("loader");
        loader.SetAllScenes(new[] { "A", "B", "C" });
        return loader;
    }

    /// <summary>
    /// Levels count from 1 and the list from 0, so level 3 takes entry 2, C.
    /// </summary>
    [Theory]
    [InlineData(1, "A")]
    [InlineData(3, "C")]
    public void LoadScene_PicksListEntryOfSavedLevel(int level, string expected)
    {
        using var kit = new GameTestKit();
        var loader = Loader(kit);
        SavedValues.Preferences.SetInt("CurrentLevelInt", level);
        loader.LoadScene();
        Assert.Equal(expected, SceneLoader.CurrentLoadingSceneName);
        Assert.False(SceneLoader.CanLoad);
        kit.Step();
        Assert.Equal(GlobalConsts.LoadSceneName, kit.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void LoadScene_BeyondList_DrawsAnyListedSceneAnew()
    {
        using var kit = new GameTestKit();
        var loader = Loader(kit);
        SavedValues.Preferences.SetInt("CurrentLevelInt", 4);
        var seen = new HashSet<string>();
        // With even draws, the chance that 60 of them miss one of the three scenes is about 3 *
        // (2/3)^60, below one in a billion.
        for (var i = 0; i < 60; i++)
        {
            // The previous request left this false, and the next would be ignored.
            SceneLoader.CanLoad = true;
            loader.LoadScene();
            seen.Add(SceneLoader.CurrentLoadingSceneName);
        }
        Assert.Equal(new HashSet<string> { "A", "B", "C" }, seen);
        Assert.Contains("Load Random Scene", kit.LogSink.Infos);
    }

    [Fact]
    public void TwoRequestsInOneFrame_OnlyFirstIsTaken()
    {
        using var kit = new GameTestKit();
        var loader = Loader(kit);
        loader.LoadScene();
        // Level 2 would pick B, so A at the end shows that the second request was dropped, not
        // repeated.
        PlayerLevelStoreBump();
        loader.LoadScene();
        Assert.Equal("A", SceneLoader.CurrentLoadingSceneName);
    }

    /// <summary>
    /// For three scenes the valid indices are 0 to 2; null and 3 both end as -1, which means no
    /// test scene.
    /// </summary>
    [Theory]
    [InlineData(null, -1)]
    [InlineData(3, -1)]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void SetTestScene_KeepsOnlyIndicesInsideTheList(int? index, int expected)
    {
        using var kit = new GameTestKit();
        var loader = Loader(kit);
        loader.SetTestScene(index);
        Assert.Equal(expected, loader.CurrentTestSceneIndex());
    }

    [Fact]
    public void TryLoadTestScene_WithoutConfigOrIndex_IsFalse_WithIndex_LoadsIt()
    {
        using var kit = new GameTestKit();
        var loader = Loader(kit);
        loader.SetTestScene();
        Assert.False(loader.TryLoadTestScene());
        loader.SetTestScene(1);
        Assert.True(loader.TryLoadTestScene());
        Assert.Equal("B", SceneLoader.CurrentLoadingSceneName);
    }

    private static void PlayerLevelStoreBump() => PlayerLevelStore.SetNextLevel();
}
