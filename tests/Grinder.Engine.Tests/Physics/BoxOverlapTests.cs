using System.Numerics;
using Grinder.Engine.Physics;

namespace Grinder.Engine.Tests.Physics;

public class BoxOverlapTests
{
    private static readonly Vector3 Half = new(0.5f);

    [Theory]
    [InlineData(0.99f, 0f, 0f, true)]
    [InlineData(1.01f, 0f, 0f, false)]
    [InlineData(0f, 1f, 0f, true)]
    public void Test_AlignedBoxes_OverlapUpToTouching(float x, float y, float z, bool overlaps) =>
        AssertBothWays(Quaternion.Identity, new Vector3(x, y, z), Quaternion.Identity, overlaps);

    [Theory]
    [InlineData(1.2f, false)]
    [InlineData(0.8f, true)]
    public void Test_BoxTurnedOffTheCorner_NeedsMoreThanBoundingBoxes(float offset, bool overlaps)
    {
        // Turned 45° about Y on A's diagonal: at 1.2 the bounding boxes overlap, the boxes do not.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        AssertBothWays(Quaternion.Identity, new Vector3(offset, 0f, offset), turned, overlaps);
    }

    [Theory]
    [InlineData(1.45f, false)]
    [InlineData(1.38f, true)]
    public void Test_CrossedEdges_OnlyTheEdgeAxisSeparates(float height, bool overlaps)
    {
        // A's top edge runs along Z, B's bottom edge along X; they cross 1.414 apart when the centres are.
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        AssertBothWays(a, new Vector3(0f, height, 0f), b, overlaps);
    }

    private static void AssertBothWays(Quaternion rotationA, Vector3 centreB, Quaternion rotationB, bool overlaps)
    {
        Assert.Equal(overlaps, BoxOverlap.Test(Vector3.Zero, rotationA, Half, centreB, rotationB, Half));
        Assert.Equal(overlaps, BoxOverlap.Test(centreB, rotationB, Half, Vector3.Zero, rotationA, Half));
    }
}
