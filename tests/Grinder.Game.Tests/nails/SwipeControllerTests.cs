using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Nails;
using Grinder.Game.Persistence;
using EngineCamera = Grinder.Engine.Rendering.Camera;

namespace Grinder.Game.Tests.Nails;

/// <summary>A nail in a small code-built scene, dragged through the pointer.</summary>
public class SwipeControllerTests
{
    private sealed class Scene
    {
        public required GameTestKit Kit { get; init; }
        public required PlayerPointer Pointer { get; init; }
        public required EngineCamera Camera { get; init; }
        public required SwipeController Nail { get; init; }
        public required Collider Solid { get; init; }

        /// <summary>The screen point of a world point at the nail's depth.</summary>
        public Vector2 Screen(Vector3 world)
        {
            var p = Camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>Presses at world x <paramref name="fromX"/> and drags in a few frames to <paramref name="toX"/>, all at the nail's height and depth.</summary>
        public void Drag(float fromX, float toX, bool release = true)
        {
            var y = Nail.Transform.Position.Y;
            var z = Nail.Transform.Position.Z;
            Pointer.Source.SetPointer(Screen(new Vector3(fromX, y, z)));
            Pointer.Source.Press();
            Kit.Step();
            for (var i = 1; i <= 4; i++)
            {
                Pointer.Source.SetPointer(Screen(new Vector3(fromX + (toX - fromX) * i / 4f, y, z)));
                Kit.Step();
            }
            if (!release) return;
            Pointer.Source.Release();
            Kit.Step();
        }
    }

    /// <summary>An object (tagged "SandingObject", a trigger box of half-width 0.5 in x) holding one nail at local x <paramref name="localX"/> whose up axis points along world <paramref name="upX"/> × x.</summary>
    private static Scene Build(GameTestKit kit, float localX, float upX)
    {
        kit.Add<SaveManager>("Save");
        var camera = kit.Add<EngineCamera>("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, 10f);

        var obj = kit.Create("Object");
        obj.Tag = Sanding.SandingObjectTag;
        var objBody = obj.AddComponent<Rigidbody>();
        objBody.isKinematic = true;
        var objBox = obj.AddComponent<BoxCollider>();
        objBox.isTrigger = true;
        objBox.size = new Vector3(1f, 1f, 1f);

        var nail = kit.Create("Nail");
        nail.Tag = Sanding.SwipeObjectTag;
        nail.Transform.SetParent(obj.Transform, false);
        nail.Transform.LocalPosition = new Vector3(localX, 0f, 0f);
        nail.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, upX > 0 ? -MathF.PI / 2f : MathF.PI / 2f);
        var body = nail.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var press = nail.AddComponent<BoxCollider>();
        press.isTrigger = true;
        // Thicker in z than the object, so the pointer's ray meets the nail first.
        press.size = new Vector3(0.2f, 1.2f, 1.4f);
        var solidEntity = kit.Create("Solid");
        solidEntity.Transform.SetParent(nail.Transform, false);
        var solid = solidEntity.AddComponent<BoxCollider>();
        solid.size = new Vector3(0.1f, 0.5f, 0.1f);
        solid.Enabled = false;
        var swipe = nail.AddComponent<SwipeController>();
        swipe.collForCollide = solid;
        var pointer = new PlayerPointer(kit);
        kit.Step(2);
        return new Scene { Kit = kit, Pointer = pointer, Camera = camera, Nail = swipe, Solid = solid };
    }

    [Theory]
    [InlineData(-0.2f, 1f, 0.1f, -0.1f, 0.2f)]    // negative-x side: the sign is reversed, so a drag to the left moves it along +x
    [InlineData(-0.2f, 1f, -0.1f, 0.1f, -0.2f)]   // and a drag to the right moves it back along −x
    [InlineData(0.2f, 1f, 0.1f, 0.2f, 0.1f)]      // positive-x side: the displacement as it is
    [InlineData(-0.2f, -1f, 0.1f, -0.05f, -0.15f)] // up axis −x on the negative side: a drag to the left pulls it out towards −x
    public void Drag_MovesTheNailAlongItsUpAxis_ByThePointersHorizontalWorldDisplacement(float localX, float upX, float fromX, float toX, float expectedDx)
    {
        using var kit = new GameTestKit();
        var scene = Build(kit, localX, upX);
        var start = scene.Nail.Transform.Position;

        scene.Drag(fromX, toX, release: false);

        var moved = scene.Nail.Transform.Position - start;
        Assert.Equal(expectedDx, moved.X, 3);
        Assert.Equal(0f, moved.Y, 3);
        Assert.Equal(0f, moved.Z, 3);
    }

    [Fact]
    public void Drag_IgnoresVerticalPointerMovement()
    {
        using var kit = new GameTestKit();
        var scene = Build(kit, 0.2f, 1f);
        var start = scene.Nail.Transform.Position;
        scene.Pointer.Source.SetPointer(scene.Screen(start));
        scene.Pointer.Source.Press();
        kit.Step();
        scene.Pointer.Source.SetPointer(scene.Screen(start + new Vector3(0f, 0.2f, 0f)));
        kit.Step();
        Assert.Equal(start.X, scene.Nail.Transform.Position.X, 3);
        Assert.Equal(start.Y, scene.Nail.Transform.Position.Y, 3);
    }

    [Fact]
    public void NailDraggedOutOfItsObject_IsPicked_FallsAndIsGoneFourSecondsLater()
    {
        using var kit = new GameTestKit();
        var scene = Build(kit, 0.2f, 1f);
        var nail = scene.Nail.Entity;

        scene.Drag(0.2f, 1.4f);

        Assert.Equal(GameLayers.PickedObject, nail.Layer);
        Assert.False(nail.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(scene.Solid.Enabled);
        Assert.Null(nail.GetComponent<SwipeController>());

        var y = nail.Transform.Position.Y;
        var x0 = nail.Transform.Position.X;
        kit.StepSeconds(0.5f);
        Assert.Equal(x0, nail.Transform.Position.X, 3);
        Assert.True(nail.Transform.Position.Y < y - 0.5f, "a picked nail falls straight down");

        // A further drag does nothing: the swipe behaviour is gone.
        var x = nail.Transform.Position.X;
        scene.Drag(1.4f, 3f);
        Assert.Equal(x, nail.Transform.Position.X, 3);

        kit.StepSeconds(SwipeController.PickedLifetime - 0.5f - 0.2f - 0.1f);
        Assert.False(nail.IsDestroyed);
        kit.StepSeconds(0.3f);
        Assert.True(nail.IsDestroyed);
    }

    [Fact]
    public void PickingWithoutARegisteredTutorial_LeavesTheFlagUnset()
    {
        using var kit = new GameTestKit();
        var scene = Build(kit, 0.2f, 1f);
        scene.Drag(0.2f, 1.4f);
        Assert.Equal(GameLayers.PickedObject, scene.Nail.Entity.Layer);
        Assert.Equal(0, SaveManager.Instance!.GetInt(GlobalConsts.SwipeObjectTutorial, 0, SaveSystemType.Preferences));
        Assert.Empty(kit.LogSink.Errors);
    }

    [Fact]
    public void ModelVariants_ExactlyOneIsShown()
    {
        using var kit = new GameTestKit();
        var nail = kit.Create("Nail");
        var variants = new Entity[3];
        for (var i = 0; i < 3; i++)
        {
            variants[i] = kit.Create("Variant " + i);
            variants[i].Transform.SetParent(nail.Transform, false);
        }
        var swipe = nail.AddComponent<SwipeController>();
        swipe.nailsArray = variants;
        kit.Step();
        Assert.Single(variants, v => v.ActiveSelf);
    }
}
