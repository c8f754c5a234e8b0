/*
 * Measures managed allocation over a stretch of frames in the first level, once in the menu and
 * once with the belt running, and demands exactly zero bytes. A warm-up runs before the first
 * reading so that start-up costs are not counted.
 */
using Grinder.Engine.Core;
using Grinder.Game.Flow;

namespace Grinder.Game.Tests.Flow;

/// <summary>Frames of a shipped level that create nothing new allocate nothing.</summary>
public class SteadyFrameAllocationTests
{
    [Fact]
    public void Level1_MenuFrames_AllocateNothing()
    {
        using var kit = new GameTestKit();
        var player = new LevelPlayer(kit);
        kit.StepSeconds(1f);
        Assert.Equal(GameStates.MENU, player.State);

        // This counter covers the calling thread alone, so work on other threads does not show in
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        kit.Step(300);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Level1_BeltRunningBetweenSpawnsAndSlices_AllocatesNothing()
    {
        using var kit = new GameTestKit();
        var player = new LevelPlayer(kit);
        player.Play();
        player.PressButton();
        kit.StepSeconds(0.3f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        kit.StepSeconds(1.5f);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the belt was still running, as a stopped one could give zero for the wrong
        // reason.
        Assert.True(player.Sanding.sandingController!.CanAvailable);
        Assert.Equal(0, EngineStats.ExceptionsCaught);
    }
}
