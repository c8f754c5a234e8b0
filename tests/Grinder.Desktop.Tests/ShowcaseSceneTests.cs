using Grinder.Desktop.Showcase;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Tests;

public class ShowcaseSceneTests
{
    [Fact]
    public void Build_Headless_LoadsAndRunsWithoutErrors()
    {
        using var host = new HeadlessHost();
        host.Runtime.Scenes.Code.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        var scene = host.Runtime.Scenes.BuildUnloaded(ShowcaseScene.Name);
        host.Runtime.Scenes.ActivateNow(scene);
        host.Step(600);

        var director = Entity.FindFirstOfType<ShowcaseDirector>()!;
        Assert.True(director.Money > 1250);
        Assert.NotNull(Camera.Main);
        Assert.NotEmpty(RenderRegistry.MeshRenderers);
        Assert.Equal(0, EngineStats.ExceptionsCaught);
    }
}
