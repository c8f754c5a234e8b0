/*
 * Checks the transform hierarchy: composing world poses, changing parents, version numbers, Euler
 * conversion, child order and lookup by path. Most tests build a small parent and child tree in a
 * HeadlessHost, change one transform and compare the resulting world pose with values worked out
 * by hand. Near allows for rounding in rotated poses, while the Bits helpers demand exact
 * equality.
 */
using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because sines, cosines and matrix products rarely give exact whole
    /// numbers.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_ComposesParentRotationScaleAndPosition()
    {
        using var host = new HeadlessHost();
        var parent = Entity.Create("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = Entity.Create("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // +X turned 90° about +Y points to -Z (right-handed), doubled by the scale.
        Near(new Vector3(10, 0, -2), child.Transform.Position);
        Near(new Vector3(0, 0, -1), child.Transform.Right);
        // Forward is the local -Z axis, and the same 90° turn carries it to -X.
        Near(new Vector3(-1, 0, 0), parent.Transform.Forward);
    }

    [Fact]
    public void SetParent_KeepsWorldPose_ByDefault_OrLocalPoseWhenAsked()
    {
        using var host = new HeadlessHost();
        var parent = Entity.Create("p");
        parent.Transform.Position = new Vector3(5, 1, 0);
        parent.Transform.EulerAngles = new Vector3(0, 0, 90);
        var child = Entity.Create("c");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.SetParent(parent.Transform);
        // The parent is moved and turned, so keeping the world position means the child's local
        // position had to be recalculated.
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        var other = Entity.Create("o");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        other.Transform.SetParent(parent.Transform, false);
        Near(new Vector3(1, 0, 0), other.Transform.LocalPosition);
        // The local (1, 0, 0) turned 90° about Z becomes (0, 1, 0); adding the parent's (5, 1, 0)
        // gives (5, 2, 0).
        Near(new Vector3(5, 2, 0), other.Transform.Position);
    }

    [Fact]
    public void MovingParent_BumpsChildVersion_AndMovesChild()
    {
        using var host = new HeadlessHost();
        var parent = Entity.Create("p");
        var child = Entity.Create("c", parent.Transform);
        // Reading the position first gives the child a computed pose, so the check after the move
        // would expose a stale one.
        _ = child.Transform.Position;
        var v = child.Transform.Version;
        parent.Transform.Position = new Vector3(0, 3, 0);
        Assert.NotEqual(v, child.Transform.Version);
        Near(new Vector3(0, 3, 0), child.Transform.Position);
    }

    // A root answers from its local pose without the world matrix: the answers must be the matrix's, bit for bit.
    [Theory]
    [InlineData(-0f, 0f, -0f, 0f, 0f, 0f, 1f)]
    [InlineData(1e30f, -1e-30f, 3.25f, 0.1f, 0.7f, -0.2f, 0.6f)]
    [InlineData(-7.5f, 2f, 11f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, float.PositiveInfinity, 0f, 0f, 1f)]
    public void RootPose_IsWhatItsWorldMatrixSays(float x, float y, float z, float qx, float qy, float qz, float qw)
    {
        using var host = new HeadlessHost();
        var root = Entity.Create("r").Transform;
        // An uneven scale must show up in neither the position nor the rotation of a root.
        root.LocalScale = new Vector3(2f, 0.5f, 3f);
        root.SetLocalPositionAndRotation(new Vector3(x, y, z), new Quaternion(qx, qy, qz, qw));
        var position = root.Position;
        var rotation = root.Rotation;
        var matrix = root.LocalToWorldMatrix;
        Assert.Equal(Bits(matrix.Translation), Bits(position));
        // The stored rotation may have any length, yet it reads back normalized. The all-zero and
        // infinite cases have no proper unit quaternion, and even there the result must match
        // Quaternion.Normalize.
        Assert.Equal(Bits(Quaternion.Normalize(new Quaternion(qx, qy, qz, qw))), Bits(rotation));
        Assert.Equal(Bits(root.TransformPoint(Vector3.Zero)), Bits(position));
    }

    /// <summary>
    /// Raw bits tell -0 from 0, which float equality treats as the same, and let a NaN be compared
    /// by its pattern.
    /// </summary>
    private static (int, int, int) Bits(Vector3 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (int, int, int, int) Bits(Quaternion q) =>
        (BitConverter.SingleToInt32Bits(q.X), BitConverter.SingleToInt32Bits(q.Y), BitConverter.SingleToInt32Bits(q.Z), BitConverter.SingleToInt32Bits(q.W));

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 60f)]
    [InlineData(20f, 130f, 250f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var back = EulerMath.FromEuler(EulerMath.ToEuler(q));
        // Different angle triples can describe one rotation, so the quaternions are compared and
        // not the angles. A quaternion and its negative are also the same rotation, hence the
        // absolute value of the dot product, which is 1 for a perfect match.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_Throws()
    {
        using var host = new HeadlessHost();
        var parent = Entity.Create("p");
        var child = Entity.Create("c", parent.Transform);
        // Allowing this would close a loop in the hierarchy, and walking up the parents would
        // never end.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Find_WalksNamedPath_ChildOrderIsKept()
    {
        using var host = new HeadlessHost();
        var root = Entity.Create("root");
        var a = Entity.Create("a", root.Transform);
        var b = Entity.Create("b", root.Transform);
        var deep = Entity.Create("deep", b.Transform);
        // Each part of the path between slashes names a child of the transform found so far; a
        // missing name gives null and does not throw.
        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        Assert.Null(root.Transform.Find("b/missing"));
        // Moving b to the front shifts a from index 0 to index 1.
        b.Transform.SetSiblingIndex(0);
        Assert.Same(b.Transform, root.Transform.GetChild(0));
        Assert.Same(a.Transform, root.Transform.GetChild(1));
    }
}
