/*
 * Checks that a blend shape squashes a mesh about its pivot in proportion to its weight, and that
 * a bad shape index is refused. Button supplies a renderer with a single shape, and the tests read
 * the result from the renderer's MeshDeformation matrix.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Rendering;

[Collection("Engine statics")]
public class BlendShapeTests
{
    private static SkinnedMeshRenderer Button()
    {
        var r = Entity.Create("button").AddComponent<SkinnedMeshRenderer>();
        r.blendShapes = new[] { new BlendShape { name = "Pressed", pivot = new Vector3(0f, -0.5f, 0f), scale = new Vector3(1f, 0.4f, 1f) } };
        return r;
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(50f, 0.2f)]
    [InlineData(100f, -0.1f)]
    [InlineData(250f, -0.1f)]
    public void SetBlendShapeWeight_Pressed_LowersTheTopAboutThePivot(float weight, float expectedTop)
    {
        using var host = new HeadlessHost();
        var r = Button();

        // Weight 50 gives a y scale halfway between 1 and 0.4, so 0.7, and the top lands at -0.5 +
        // 1 × 0.7 = 0.2. Weight 250 is clamped to 100.
        r.SetBlendShapeWeight(0, weight);
        var top = Vector3.Transform(new Vector3(0f, 0.5f, 0f), r.MeshDeformation);
        var bottom = Vector3.Transform(new Vector3(0f, -0.5f, 0f), r.MeshDeformation);

        Assert.Equal(expectedTop, top.Y, 4);
        Assert.Equal(-0.5f, bottom.Y, 4);
        Assert.Equal(Math.Clamp(weight, 0f, 100f), r.GetBlendShapeWeight(0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void SetBlendShapeWeight_IndexOutOfRange_Throws(int index)
    {
        using var host = new HeadlessHost();
        var r = Button();
        // With one shape, index 0 is the only valid one; -1 and 1 lie just outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => r.SetBlendShapeWeight(index, 10f));
    }
}
