/*
 * Checks that a world point survives the trip to screen space and back through a moved and tilted
 * camera.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Rendering;

[Collection("Engine statics")]
public class CameraScreenPointTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1.5f, 0.8f, -3f)]
    public void ScreenToWorldPoint_AtTheScreenPointsDepth_GivesTheWorldPointBack(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var camera = Entity.Create("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0.5f, 4f, 10f);
        // The tilt mixes world y and z, so an error in either axis can't cancel out unnoticed.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f);
        host.Step();
        var world = new Vector3(x, y, z);

        var screen = camera.WorldToScreenPoint(world);
        // The screen point's z carries the depth; x and y alone would only fix a ray.
        var back = camera.ScreenToWorldPoint(screen);

        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
    }
}
