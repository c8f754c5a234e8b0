/*
 * Checks the loading screen against a scene that is slower than its progress bar: the bar may fill
 * up, but the switch waits until the background build is done. A gate blocks the build of the
 * scene Slow, so the test decides when it finishes.
 */
using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Tests.Flow;

public class LoadingSceneManagerTests
{
    [Fact]
    public void SlowBackgroundLoad_KeepsTheBarFull_ThenActivatesOnceReady()
    {
        using var kit = new GameTestKit();
        // The build is held on a worker thread until the test lets it go.
        kit.Host.SynchronousSceneBuilds = false;
        var library = GameStartup.OpenContent(GameContent.Root);
        kit.Runtime.Scenes.AddSource(library);
        var gate = new ManualResetEventSlim();
        kit.Runtime.Scenes.Code.Register("Slow", s => { gate.Wait(); s.CreateEntity("slow level"); });
        SceneLoader.CurrentLoadingSceneName = "Slow";
        // Starts at false so that the true seen two frames later must come from the loading scene.
        SceneLoader.CanLoad = false;
        kit.Runtime.Scenes.LoadScene(GlobalConsts.LoadSceneName);
        kit.Step(2);
        Assert.True(SceneLoader.CanLoad);
        var manager = Entity.FindFirstOfType<LoadingSceneManager>()!;

        kit.StepSeconds(7f);
        Assert.Equal(100f, manager.Slider!.Value);
        Assert.Equal(GlobalConsts.LoadSceneName, kit.Runtime.Scenes.ActiveScene.Name);

        gate.Set();
        kit.Host.WaitUntil("the slow scene is loaded", () => kit.Runtime.Scenes.ActiveScene.Name == "Slow", 50_000);
    }
}
