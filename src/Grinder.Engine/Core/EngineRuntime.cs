namespace Grinder.Engine.Core;

/// <summary>
/// The running game: scenes, the behaviour lists, the clock and the frame. One runtime is current at a time
/// (<see cref="Current"/>); creating one resets static state for a fresh game (<see cref="RegisterStaticReset"/>,
/// <see cref="RegisterStaticEvents"/>). A host calls <see cref="Tick"/> once per frame; drawing happens outside
/// it and must not change game state.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private readonly FramePass _fixedUpdates = new(FrameHook.FixedUpdate);
    private readonly FramePass _updates = new(FrameHook.Update);
    private readonly FramePass _lateUpdates = new(FrameHook.LateUpdate);
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(object Target, double Time)> _delayedDestroys = new();
    private readonly List<EngineSystem> _systems = new();

    public EngineRuntime()
    {
        Current?.Dispose();
        ResetStatics();
        Current = this;
        Scenes = new SceneManager();
        Coroutines = new CoroutineScheduler();
        SystemFactory?.Invoke(this);
    }

    /// <summary>The runtime of the game being run; null between games.</summary>
    public static EngineRuntime? Current { get; private set; }

    /// <summary>Adds the engine's standard systems to each new runtime; set once by the engine's bootstrap.</summary>
    public static Action<EngineRuntime>? SystemFactory { get; set; } = EngineSystems.AddDefaults;

    public SceneManager Scenes { get; }

    public CoroutineScheduler Coroutines { get; }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Behaviours currently enabled and active.</summary>
    public int ActiveBehaviourCount { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>The current runtime, or an exception saying that no game is running.</summary>
    public static EngineRuntime Require() => Current ?? throw new InvalidOperationException("No game is running: create an EngineRuntime (or a HeadlessHost) first.");

    public void AddSystem(EngineSystem system)
    {
        system.Runtime = this;
        _systems.Add(system);
    }

    /// <summary>Adds a system at a position of the phase order (0 = first).</summary>
    public void InsertSystem(int index, EngineSystem system)
    {
        system.Runtime = this;
        _systems.Insert(Math.Clamp(index, 0, _systems.Count), system);
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            if (_systems[i] is T t) return t;
        }
        return null;
    }

    public T RequireSystem<T>() where T : EngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"The engine has no {typeof(T).Name}.");

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        for (var i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Shutdown(); }
            catch (Exception e) { HookFailure.Report(_systems[i].GetType().Name + ".Shutdown", e); }
        }
        if (Current == this) Current = null;
    }

    internal void OnComponentEnabled(Component component)
    {
        if (component is Behaviour b)
        {
            // A behaviour joins only the frame passes it has a hook of its own for; the others would call it for nothing.
            var hooks = FrameHooks.Of(b.GetType());
            if ((hooks & FrameHook.FixedUpdate) != 0) _fixedUpdates.Add(b);
            if ((hooks & FrameHook.Update) != 0) _updates.Add(b);
            if ((hooks & FrameHook.LateUpdate) != 0) _lateUpdates.Add(b);
            ActiveBehaviourCount++;
            if (!b.Started && !b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStarts.Add(b);
            }
        }
        for (var i = 0; i < _systems.Count; i++) _systems[i].ComponentEnabled(component);
    }

    internal void OnComponentDisabled(Component component, bool entityInactive)
    {
        if (component is Behaviour b)
        {
            _fixedUpdates.Remove(b);
            _updates.Remove(b);
            _lateUpdates.Remove(b);
            ActiveBehaviourCount--;
            if (entityInactive) Coroutines.StopAll(b);
        }
        for (var i = 0; i < _systems.Count; i++) _systems[i].ComponentDisabled(component);
    }

    internal void OnComponentDestroyed(Component component)
    {
        if (component is Behaviour b) Coroutines.StopAll(b);
    }

    internal void RequestDestroy(object target, float delay)
    {
        if (delay > 0f) _delayedDestroys.Add((target, Time.GameTime + delay));
        else QueueDestroy(target);
    }

    private void QueueDestroy(object target)
    {
        if (target is Component c)
        {
            if (c.DestroyQueued) return;
            c.DestroyQueued = true;
        }
        _destroyQueue.Add(target);
    }
}
