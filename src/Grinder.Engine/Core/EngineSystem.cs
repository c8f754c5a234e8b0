namespace Grinder.Engine.Core;

/// <summary>
/// An engine service driven by the frame (input, physics, pointer, tweens, UI, audio). The runtime calls
/// the phase hooks in the order of <see cref="EngineRuntime.Systems"/>, on the main thread.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>The runtime this system belongs to; set when it is added.</summary>
    public EngineRuntime Runtime { get; internal set; } = null!;

    /// <summary>First thing in a frame: read input.</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Inside each fixed step, after the fixed updates: physics step and contact hooks.</summary>
    protected internal virtual void FixedStep(float dt) { }

    /// <summary>After the fixed steps, before the updates: pointer hooks.</summary>
    protected internal virtual void Pointer() { }

    /// <summary>After the coroutines, before the late updates: tweens.</summary>
    protected internal virtual void AfterUpdate() { }

    /// <summary>After the late updates, before deferred destruction.</summary>
    protected internal virtual void AfterLateUpdate() { }

    /// <summary>At the very end of the frame, after a scene switch.</summary>
    protected internal virtual void EndFrame() { }

    /// <summary>A component was enabled (its entity active in a loaded scene).</summary>
    protected internal virtual void ComponentEnabled(Component component) { }

    /// <summary>A component was disabled, deactivated or is being destroyed.</summary>
    protected internal virtual void ComponentDisabled(Component component) { }

    /// <summary>The runtime is shutting down.</summary>
    protected internal virtual void Shutdown() { }
}
