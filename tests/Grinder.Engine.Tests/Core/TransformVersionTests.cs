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
        var afterFirst = leaf.Transform.Version;
        root.Transform.Position = new Vector3(2f, 0f, 0f);
        Assert.NotEqual(afterFirst, leaf.Transform.Version);
        Assert.Equal(2f, leaf.Transform.Position.X);
    }
}
