/*
 * Builds the showcase scene from code in a headless host, then checks that it runs without caught
 * exceptions and that its later frames allocate no managed memory.
 */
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
        // The engine counts exceptions it catches, so one of them would not fail the test without
        // this check.
        Assert.Equal(0, EngineStats.ExceptionsCaught);
    }

    [Fact]
    public void Showcase_SteadyFrames_AllocateNothing()
    {
        using var host = new HeadlessHost(1f / 60f, seed: 1);
        host.Runtime.Scenes.Code.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        host.Runtime.Scenes.ActivateNow(host.Runtime.Scenes.BuildUnloaded(ShowcaseScene.Name));
        // Ten seconds of frames at 1/60 s run first, which keeps one-time allocations out of the
        // measurement.
        host.Step(600);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The counter covers the calling thread only.
        host.Step(900);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
