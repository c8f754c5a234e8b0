/*
 * Covers the small helpers: number remapping, the wiggle motion, entity tree extensions, and the
 * components that destroy an entity or keep it across scene loads. Remapping is checked as a pure
 * function, while the other tests build entities in a test kit. Where behaviour depends on frames,
 * the test steps the kit before reading the result.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Game.Utilities;

namespace Grinder.Game.Tests.Utilities;

public class UtilitiesTests
{
    /// <summary>
    /// The input's fraction of the input range is applied to the output range without clamping: 15
    /// is 1.5 of 0..10 and gives 150. With the output reversed, 2 gives 100 + 0.2 * (0 - 100) = 80.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 150f)]
    [InlineData(2f, 0f, 10f, 100f, 0f, 80f)]
    public void ReMap_MapsLinearly_ExtrapolatesAndReverses(float input, float inMin, float inMax, float outMin, float outMax, float expected)
    {
        Assert.Equal(expected, input.ReMap(inMin, inMax, outMin, outMax), 4);
    }

    [Fact]
    public void Wiggle_QuarterTurnPerSecond_AndBobsWithGameTime()
    {
        using var kit = new GameTestKit(0.05f);
        var e = kit.Create("w");
        e.Transform.LocalPosition = new Vector3(1, 2, 3);
        var w = e.AddComponent<Wiggle>();
        w.rotationSpeed = new Vector3(0, 90, 0);
        w.yMagnitude = 0.5f;
        w.yFrequency = MathF.PI;
        kit.Step(10); // 0.5 s of game time
        // The bob is added to the starting height of 2: 2 + 0.5 * sin(pi * 0.5) = 2.5. After a
        // full second sin(pi) is 0, so the height is back at 2.
        Assert.Equal(2.5f, e.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, e.Transform.LocalPosition.X, 4);
        Assert.Equal(45f, e.Transform.LocalEulerAngles.Y, 1);
        kit.Step(10);
        Assert.Equal(2f, e.Transform.LocalPosition.Y, 3);
        Assert.Equal(90f, e.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void SetLayerRecursively_SetsWholeSubtree_GetAllChildren_DirectOnly()
    {
        using var kit = new GameTestKit();
        var root = kit.Create("root");
        var a = Entity.Create("a", root.Transform);
        var b = Entity.Create("b", root.Transform);
        var grand = Entity.Create("grand", a.Transform);
        root.SetLayerRecursively(8);
        Assert.All(new[] { root, a, b, grand }, e => Assert.Equal(8, e.Layer));
        // The sequence comparison also fixes the order, which is creation order here, and fails if
        // the grandchild is included.
        Assert.Equal(new[] { a.Transform, b.Transform }, root.Transform.GetAllChildren());
        Assert.Empty(grand.Transform.GetAllChildren());
    }

    [Fact]
    public void AutoDestroy_ZeroDelay_DestroysAtEndOfFirstFrame()
    {
        using var kit = new GameTestKit();
        var e = kit.Create("d");
        e.AddComponent<AutoDestroy>().delay = 0f;
        kit.Step();
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void DoNotDestroyThat_KeepsEntityAcrossLoads()
    {
        using var kit = new GameTestKit();
        kit.Runtime.Scenes.Code.Register("Next", _ => { });
        var kept = kit.Create("kept");
        kept.AddComponent<DoNotDestroyThat>();
        // The unmarked entity is the control: its loss proves that the load really cleared the
        // scene.
        var lost = kit.Create("lost");
        kit.Runtime.Scenes.LoadScene("Next");
        kit.Step();
        Assert.False(kept.IsDestroyed);
        Assert.True(lost.IsDestroyed);
    }
}
