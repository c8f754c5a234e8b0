using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using PhysicsWorld = Grinder.Engine.Physics.Physics;

namespace Grinder.Engine.Input;

/// <summary>
/// Pointer hooks on colliders, once per frame after the fixed steps (<see cref="Pointer"/>). When the left button
/// goes down, a ray from <see cref="Camera.Main"/> through the pointer (triggers included, every layer but
/// "Ignore Raycast", up to the far clip plane) picks the nearest collider, and every behaviour of that
/// collider's entity gets <see cref="Behaviour.OnPointerDown"/>. In each later frame the button stays held they
/// get <see cref="Behaviour.OnPointerDrag"/> (not in the press frame), and in the release frame
/// <see cref="Behaviour.OnPointerUp"/>, wherever the pointer is. A press that a registered
/// <see cref="IPointerBlocker"/> claims reaches no collider. Like trigger messages, the hooks reach disabled
/// behaviours of an active entity. Cost: one ray cast per press.
/// </summary>
public sealed class PointerSystem : EngineSystem
{
    private readonly List<IPointerBlocker> _blockers = new();
    private Entity? _pressed;

    /// <summary>The entity that got the down of the press in progress, if any.</summary>
    public Entity? PressedEntity => _pressed;

    /// <summary>Adds a blocker asked at every press (once; adding it again does nothing).</summary>
    public void AddBlocker(IPointerBlocker blocker)
    {
        ArgumentNullException.ThrowIfNull(blocker);
        if (!_blockers.Contains(blocker)) _blockers.Add(blocker);
    }

    public void RemoveBlocker(IPointerBlocker blocker) => _blockers.Remove(blocker);

    protected internal override void Pointer()
    {
        if (Input.GetMouseButtonDown(0))
        {
            _pressed = null;
            var entity = Pick(Input.MousePosition);
            if (entity == null) return;
            _pressed = entity;
            Send(entity, PointerHook.Down);
        }
        else if (Input.GetMouseButton(0))
        {
            if (_pressed != null) Send(_pressed, PointerHook.Drag);
        }
        else if (_pressed != null)
        {
            var entity = _pressed;
            _pressed = null;
            Send(entity, PointerHook.Up);
        }
    }

    private Entity? Pick(Vector2 screenPoint)
    {
        for (var i = 0; i < _blockers.Count; i++)
        {
            if (_blockers[i].BlocksPointerAt(screenPoint)) return null;
        }
        var camera = Camera.Main;
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(screenPoint);
        return PhysicsWorld.Raycast(ray, out var hit, camera.farClipPlane, PhysicsWorld.DefaultRaycastLayers, includeTriggers: true)
            ? hit.Collider.Entity
            : null;
    }

    private static void Send(Entity entity, PointerHook hook)
    {
        if (entity.IsDestroyed || !entity.IsLive || !entity.ActiveInHierarchy) return;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour || behaviour.IsDestroyed) continue;
            try
            {
                switch (hook)
                {
                    case PointerHook.Down: behaviour.OnPointerDown(); break;
                    case PointerHook.Drag: behaviour.OnPointerDrag(); break;
                    default: behaviour.OnPointerUp(); break;
                }
            }
            catch (Exception e)
            {
                HookFailure.Report(behaviour, "OnPointer" + hook, e);
            }
        }
    }

    private enum PointerHook
    {
        Down,
        Drag,
        Up,
    }
}
