/*
 * Checks that a transform's Version changes when something above it does, so that poses cached
 * against it are recomputed. The tests read positions to fill the caches, change an ancestor or a
 * parent, and then compare versions and poses further down the chain. VersionBelow is checked as
 * the part of a version that ignores changes at or above a given ancestor.
 */
using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Tests.Core;

[Collection("Engine statics")]
public class TransformVersionTests
{
    [Fact]
    public void GrandparentMovedTwice_GrandchildVersionChangesEachTime()
    {
        using var host = new HeadlessHost();
        var root = Entity.Create("root");
        var middle = Entity.Create("middle", root.Transform);
        var leaf = Entity.Create("leaf", middle.Transform);
        _ = leaf.Transform.Position;
        root.Transform.Position = new Vector3(1f, 0f, 0f);
        // Between the two moves the version is read but the pose is not, so the second move must
        // raise the version without waiting for the pose to be computed again.
        var afterFirst = leaf.Transform.Version;
        root.Transform.Position = new Vector3(2f, 0f, 0f);
        Assert.NotEqual(afterFirst, leaf.Transform.Version);
        Assert.Equal(2f, leaf.Transform.Position.X);
    }

    // A version read as a sum along the chain could come back to an earlier value when a transform moves under
    // a parent that changed less often than the old one: the pose cached at that value would then be kept.
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    [InlineData(6, 0)]
    [InlineData(0, 6)]
    public void Reparented_VersionsBelowGoOnRising_AndPosesFollowTheNewParent(int oldParentMoves, int newParentMoves)
    {
        using var host = new HeadlessHost();
        var oldParent = Entity.Create("old");
        var newParent = Entity.Create("new");
        // Each write counts as a change, so the loops give the two parents different histories:
        // with (3, 2) the old parent has changed three times and the new one twice.
        for (var i = 1; i <= oldParentMoves; i++) oldParent.Transform.LocalPosition = new Vector3(i, 0f, 0f);
        for (var i = 1; i <= newParentMoves; i++) newParent.Transform.LocalPosition = new Vector3(0f, 10f * i, 0f);
        var middle = Entity.Create("middle", oldParent.Transform);
        var leaf = Entity.Create("leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var middleBefore = middle.Transform.Version;
        var leafBefore = leaf.Transform.Version;
        // Caches the pose under the old parent; if the version failed to change, this stale value
        // would be returned below.
        _ = leaf.Transform.Position;

        middle.Transform.SetParent(newParent.Transform, false);

        Assert.True(middle.Transform.Version > middleBefore, $"middle {middleBefore} -> {middle.Transform.Version}");
        Assert.True(leaf.Transform.Version > leafBefore, $"leaf {leafBefore} -> {leaf.Transform.Version}");
        // The local poses were kept, so leaf follows the new parent: two moves put that parent at
        // y = 20 and leaf at (0, 20, 1).
        Assert.Equal(new Vector3(0f, 10f * newParentMoves, 1f), leaf.Transform.Position);
        var leafAfter = leaf.Transform.Version;
        newParent.Transform.LocalPosition = new Vector3(0f, -5f, 0f);
        // One change above raises the version by exactly one, however deep the transform lies.
        Assert.Equal(leafAfter + 1, leaf.Transform.Version);
        Assert.Equal(new Vector3(0f, -5f, 1f), leaf.Transform.Position);
    }

    [Fact]
    public void AncestorRotatedAndScaled_CachedPosesBelowAreRecomputed()
    {
        using var host = new HeadlessHost();
        var root = Entity.Create("root");
        var middle = Entity.Create("middle", root.Transform);
        middle.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var leaf = Entity.Create("leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.Equal(2f, leaf.Transform.Position.X, 4);
        // Caches the middle pose too, so both levels hold old values when the root changes.
        _ = middle.Transform.Position;

        root.Transform.LocalScale = new Vector3(3f);
        // Leaf lies 1 + 1 = 2 from the root, and the scale of 3 takes it to 6.
        Assert.Equal(6f, leaf.Transform.Position.X, 4);
        root.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        // Turning 90° about Y takes +X to -Z, so leaf at 6 and middle at 3 land on z = -6 and z =
        // -3.
        Assert.Equal(new Vector3(0f, 0f, -6f), Round(leaf.Transform.Position));
        Assert.Equal(new Vector3(0f, 0f, -3f), Round(middle.Transform.Position));
    }

    [Fact]
    public void VersionBelow_MovesWithChangesUnderTheAncestorOnly()
    {
        using var host = new HeadlessHost();
        var root = Entity.Create("root");
        var body = Entity.Create("body", root.Transform);
        var middle = Entity.Create("middle", body.Transform);
        var leaf = Entity.Create("leaf", middle.Transform);
        var below = leaf.Transform.VersionBelow(body.Transform);

        root.Transform.LocalPosition = Vector3.One;
        body.Transform.LocalPosition = Vector3.One;
        // Moving root or body raises the versions of body and leaf by the same amount, so the
        // difference between them stays put.
        Assert.Equal(below, leaf.Transform.VersionBelow(body.Transform));
        Assert.Equal(0, body.Transform.VersionBelow(body.Transform));

        middle.Transform.LocalPosition = Vector3.One;
        // Middle lies between body and leaf, so its move raises leaf's version and not body's.
        Assert.NotEqual(below, leaf.Transform.VersionBelow(body.Transform));
        // Not an ancestor: the plain difference of the two versions.
        Assert.Equal(leaf.Transform.Version - root.Transform.Version, leaf.Transform.VersionBelow(root.Transform));
        var other = Entity.Create("other");
        Assert.Equal(leaf.Transform.Version - other.Transform.Version, leaf.Transform.VersionBelow(other.Transform));
    }

    /// <summary>
    /// Rounding clears the small errors of the rotation, and adding 0f turns a resulting -0 into
    /// plain 0.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f, MathF.Round(v.Z, 3) + 0f);
}
