using Grinder.Engine.Physics;
using System.Collections;

namespace Grinder.Engine.Core;

/// <summary>
/// A component with game code. Besides the hooks of <see cref="Component"/>, each frame runs, in order:
/// pending <see cref="Start"/> (once, before the first update, only while enabled), fixed steps
/// (<see cref="FixedUpdate"/>, physics, trigger and collision hooks), pointer hooks, <see cref="Update"/>,
/// coroutines, tweens, <see cref="LateUpdate"/>, deferred destruction and a pending scene switch.
/// Trigger and collision hooks also reach disabled behaviours of active entities.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;
    internal bool StartQueued;
    private int _fixedSlot = -1;
    private int _updateSlot = -1;
    private int _lateSlot = -1;

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void FixedUpdate() { }

    protected virtual void LateUpdate() { }

    /// <summary>Called by the physics layer when a trigger overlap begins.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called once per physics step while a trigger overlap lasts.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>Called when a trigger overlap ends; not when a collider is destroyed, disabled or deactivated.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Called when a solid contact begins.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The pointer was pressed over this entity's collider.</summary>
    protected internal virtual void OnPointerDown() { }

    /// <summary>Every frame while the pointer stays pressed after a down on this entity.</summary>
    protected internal virtual void OnPointerDrag() { }

    /// <summary>The pointer that pressed this entity was released, wherever it is.</summary>
    protected internal virtual void OnPointerUp() { }

    /// <summary>This behaviour's place in the list of a frame pass, -1 when it is not in it.</summary>
    internal ref int FrameSlot(FrameHook pass)
    {
        if (pass == FrameHook.FixedUpdate) return ref _fixedSlot;
        if (pass == FrameHook.Update) return ref _updateSlot;
        return ref _lateSlot;
    }

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeLateUpdate() => LateUpdate();

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then once per frame after the updates.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => EngineRuntime.Require().Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine != null) EngineRuntime.Current?.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => EngineRuntime.Current?.Coroutines.StopAll(this);

    /// <summary>Destroys an entity or a component at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    protected static void Destroy(Entity entity, float delay = 0f) => Entity.Destroy(entity, delay);

    protected static void Destroy(Component component, float delay = 0f) => Entity.Destroy(component, delay);
}
