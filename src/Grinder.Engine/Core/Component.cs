namespace Grinder.Engine.Core;

/// <summary>
/// A part of an entity. The engine calls, on the main thread:
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time the entity is active in a loaded scene (also when the component is disabled);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled with its entity active, right after its own Awake the first time;</item>
/// <item><see cref="OnDisable"/> when it stops being enabled or active, and before destruction;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame of its destruction, only if Awake ran.</item>
/// </list>
/// Behaviours add the per-frame hooks. An exception thrown by a hook is logged and contained.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool AwakeCalled;
    internal bool EnabledState;
    internal bool DestroyedFlag;
    internal bool DestroyQueued;

    private Entity _entity = null!;
    private Transform _transform = null!;

    /// <summary>The entity this component belongs to; set when the component is added.</summary>
    public Entity Entity
    {
        get => _entity;
        internal set
        {
            _entity = value;
            _transform = value.Transform;
        }
    }

    /// <summary>The entity's transform, kept here so reading it is one step, not two.</summary>
    public Transform Transform => _transform;

    /// <summary>True once the component or its entity has been destroyed (at the end of the frame of the request).</summary>
    public bool IsDestroyed => DestroyedFlag || Entity == null || Entity.IsDestroyed;

    /// <summary>Whether the component takes part while its entity is active. Changing it runs the enable/disable hooks at once.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Entity != null) SyncLifecycle();
        }
    }

    /// <summary>Enabled, and the entity is active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => EnabledState;

    public string Name => Entity.Name;

    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>Brings the hooks in line with the entity's state; called by the engine after any change.</summary>
    internal void SyncLifecycle()
    {
        if (DestroyedFlag) return;
        var entity = Entity;
        var live = entity.IsLive && entity.ActiveInHierarchy;
        if (live && !AwakeCalled)
        {
            AwakeCalled = true;
            try { Awake(); }
            catch (Exception e) { HookFailure.Report(this, nameof(Awake), e); }
            if (DestroyedFlag) return;
            live = entity.IsLive && entity.ActiveInHierarchy;
        }

        var shouldBeEnabled = live && _enabled && !DestroyedFlag;
        if (shouldBeEnabled && !EnabledState)
        {
            EnabledState = true;
            EngineRuntime.Current?.OnComponentEnabled(this);
            try { OnEnable(); }
            catch (Exception e) { HookFailure.Report(this, nameof(OnEnable), e); }
        }
        else if (!shouldBeEnabled && EnabledState)
        {
            EnabledState = false;
            EngineRuntime.Current?.OnComponentDisabled(this, entityInactive: !live);
            try { OnDisable(); }
            catch (Exception e) { HookFailure.Report(this, nameof(OnDisable), e); }
        }
    }

    /// <summary>Final teardown: disable hook if enabled, then destroy hook if Awake ran.</summary>
    internal void Teardown()
    {
        if (DestroyedFlag) return;
        if (EnabledState)
        {
            EnabledState = false;
            EngineRuntime.Current?.OnComponentDisabled(this, entityInactive: true);
            try { OnDisable(); }
            catch (Exception e) { HookFailure.Report(this, nameof(OnDisable), e); }
        }
        DestroyedFlag = true;
        if (AwakeCalled)
        {
            try { OnDestroy(); }
            catch (Exception e) { HookFailure.Report(this, nameof(OnDestroy), e); }
        }
        EngineRuntime.Current?.OnComponentDestroyed(this);
    }
}
