/*
 * Checks which colliders receive pointer hooks when a scripted mouse presses, moves and releases
 * over a small 3D scene. Scene installs the input source and a camera, Target makes box colliders,
 * and Centre turns an entity's position into the screen point to aim at. PointerRecorder
 * components on the targets log the hooks with their frame numbers, counted from 1 at the first
 * step. The pointer must be placed before the press, because the press decides the receiver.
 */
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Input;

[Collection("Engine statics")]
public class PointerSystemTests
{
    /// <summary>
    /// The press frame gives Down without Drag, and the release frame gives Up without Drag. The
    /// fifth frame adds nothing.
    /// </summary>
    [Fact]
    public void PressOverACollider_DownThenDragEachHeldFrameThenUp_ToAllItsBehaviours()
    {
        using var host = new HeadlessHost();
        var (source, camera) = Scene(host);
        var button = Target("button", Vector3.Zero);
        var first = button.AddComponent<PointerRecorder>();
        var second = button.AddComponent<PointerRecorder>();
        // A disabled behaviour is expected to hear the same calls as an enabled one.
        second.Enabled = false;
        source.SetPointer(Centre(camera, button));
        source.Press();
        host.Step(3);
        source.Release();
        host.Step(2);
        var expected = new[] { "Down@1", "Drag@2", "Drag@3", "Up@4" };
        Assert.Equal(expected, first.Calls);
        Assert.Equal(expected, second.Calls);
    }

    /// <summary>
    /// The press captures its collider: in frame 2 the pointer is already over the other box, yet
    /// Drag and later Up go to the nail. The nail is a trigger, so triggers can be pressed too.
    /// </summary>
    [Fact]
    public void ReleaseAwayFromThePressedCollider_UpStillReachesIt()
    {
        using var host = new HeadlessHost();
        var (source, camera) = Scene(host);
        var nail = Target("nail", Vector3.Zero, trigger: true).AddComponent<PointerRecorder>();
        var other = Target("other", new Vector3(3f, 0f, 0f)).AddComponent<PointerRecorder>();
        source.SetPointer(Centre(camera, nail.Entity));
        source.Press();
        host.Step();
        source.SetPointer(Centre(camera, other.Entity));
        host.Step();
        source.Release();
        host.Step();
        Assert.Equal(new[] { "Down@1", "Drag@2", "Up@3" }, nail.Calls);
        Assert.Empty(other.Calls);
    }

    [Fact]
    public void PressOnABlockingUiElement_ReachesNoCollider()
    {
        using var host = new HeadlessHost();
        var (source, camera) = Scene(host);
        var button = Target("button", Vector3.Zero).AddComponent<PointerRecorder>();
        var pointer = host.Runtime.RequireSystem<PointerSystem>();
        var blocker = new Blocker();
        pointer.AddBlocker(blocker);
        source.SetPointer(Centre(camera, button.Entity));
        source.Press();
        host.Step(2);
        source.Release();
        host.Step();
        Assert.Empty(button.Calls);
        // Three frames have passed with a press, a hold and a release, but the blocker was asked
        // once, so only the press consults it.
        Assert.Equal(1, blocker.Asked);

        pointer.RemoveBlocker(blocker);
        // The pointer has not moved, so this press in frame 4 reaches the button now that the
        // blocker is gone.
        source.Press();
        host.Step();
        Assert.Equal(new[] { "Down@4" }, button.Calls);
    }

    [Fact]
    public void ColliderOnTheIgnoreRaycastLayer_IsNotPressed()
    {
        using var host = new HeadlessHost();
        var (source, camera) = Scene(host);
        // At z = 2 this box stands between the camera at z = 10 and the back box at z = 0, so it
        // would take the press if its layer were not passed over.
        var front = Target("front", new Vector3(0f, 0f, 2f));
        front.Layer = Layers.IgnoreRaycast;
        var frontLog = front.AddComponent<PointerRecorder>();
        var back = Target("back", Vector3.Zero).AddComponent<PointerRecorder>();
        source.SetPointer(Centre(camera, back.Entity));
        source.Press();
        host.Step();
        Assert.Empty(frontLog.Calls);
        Assert.Equal(new[] { "Down@1" }, back.Calls);
    }

    private static (ScriptedInputSource, Camera) Scene(HeadlessHost host)
    {
        var source = new ScriptedInputSource();
        host.Runtime.RequireSystem<InputSystem>().Source = source;
        var entity = Entity.Create("camera");
        entity.Tag = "MainCamera";
        entity.Transform.Position = new Vector3(0f, 0f, 10f);
        return (source, entity.AddComponent<Camera>());
    }

    private static Entity Target(string name, Vector3 position, bool trigger = false)
    {
        var entity = Entity.Create(name);
        entity.Transform.Position = position;
        var box = entity.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        return entity;
    }

    /// <summary>
    /// Projects the position at the time of the call and drops the third component, so call it
    /// again after moving the camera or the entity.
    /// </summary>
    private static Vector2 Centre(Camera camera, Entity entity)
    {
        var p = camera.WorldToScreenPoint(entity.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Blocks at every point, so a test controls it by adding and removing it; Asked counts the
    /// queries.
    /// </summary>
    private sealed class Blocker : IPointerBlocker
    {
        public int Asked;

        public bool BlocksPointerAt(Vector2 screenPoint)
        {
            Asked++;
            return true;
        }
    }
}
