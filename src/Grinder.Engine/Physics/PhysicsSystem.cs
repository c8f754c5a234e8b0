using System.Diagnostics;
using System.Numerics;
using Grinder.Engine.Core;
using Jitter2;
using Jitter2.Collision;

namespace Grinder.Engine.Physics;

/// <summary>
/// The physics world of a running game, on Jitter2. Each fixed step (<see cref="FixedStep"/>, after the
/// behaviours' FixedUpdate) it: pushes added, removed and changed rigid bodies and colliders, transform moves
/// and material edits into the world; steps it; writes dynamic poses back into their transforms; finds the
/// trigger overlaps of the step; then sends collision-enter and trigger enter/stay/exit messages. Components
/// join it when enabled with their entity active and leave when disabled, deactivated or destroyed (no exit
/// messages then). The Jitter2 world is created with the first physics component.
/// The triggers of a rigid body share one broad-phase proxy (<see cref="TriggerCompound"/>), so an object cut
/// into many trigger slices costs Jitter2 one proxy more than its solid shapes.
/// Cost per step beyond Jitter2's own: one pass over bodies and colliders (version and field compares; a
/// collider of a body counts versions from its body's, so the simulation's own moves cost it nothing, and
/// layers are read only after some entity's layer changed), one tree query per body holding triggers and per
/// static trigger, a narrow-phase test per trigger and candidate whose boxes meet, and no allocation once lists
/// have grown. With many colliders the collider check and the trigger queries run in chunks on the thread pool
/// (<see cref="ChunkedPass"/>), with the same results as one pass in order.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private World? _world;
    private int _nextSimId;
    private Vector3 _gravity;
    private int _matrixVersion;
    private int _layerChanges;
    private ChunkedPass? _checkPass;
    private bool[] _needsSync = new bool[64];
    private bool _checkRebuildAll;
    private bool _checkLayersChanged;
    private int _lastSynced;
    private bool _deterministicSolve;
    private long _syncTicks;
    private long _stepTicks;
    private long _writeBackTicks;
    private long _triggerTicks;
    private long _messageTicks;

    /// <summary>
    /// Steps run multithreaded when at least this many bodies are awake. Measured on the target machine,
    /// Jitter2's worker pool pays off from about 60 awake bodies (200 sliding boxes: 0.9 ms single-threaded,
    /// 0.4 ms multithreaded) and costs time below that (8 boxes: 0.14 vs 0.15 ms), where the game spends most
    /// of its steps. 0 always uses the pool; <see cref="int.MaxValue"/> never does.
    /// </summary>
    public int MultiThreadThreshold { get; set; } = 64;

    /// <summary>
    /// Solves contacts and constraints in a repeatable order (Jitter2's deterministic solver), so the same
    /// world and input step the same in every process. Jitter2's default solver orders contacts as its memory
    /// happens to lie, which changes between runs once several contacts meet one body. Slower; off by default.
    /// </summary>
    public bool DeterministicSolve
    {
        get => _deterministicSolve;
        set
        {
            _deterministicSolve = value;
            if (_world != null) _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>Whether the last step used Jitter2's worker threads.</summary>
    public bool LastStepMultithreaded { get; private set; }

    /// <summary>Wall time of the parts of every step so far (five clock reads a step).</summary>
    public PhysicsStepTimes StepTimes => new(Elapsed(_syncTicks), Elapsed(_stepTicks), Elapsed(_writeBackTicks), Elapsed(_triggerTicks), Elapsed(_messageTicks));

    /// <summary>Rigid bodies in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Colliders in the simulation (character controllers included).</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Proxies in Jitter2's broad phase: one per solid shape, one per static trigger, and one per body holding triggers unless they lie inside one of its solid shapes.</summary>
    public int ProxyCount => _world?.DynamicTree.Proxies.Count ?? 0;

    /// <summary>Trigger overlaps found by the last step.</summary>
    public int TriggerPairCount => _pairs.Count;

    internal World World => _world ??= CreateWorld();

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds with its messages.</summary>
    protected internal override void FixedStep(float dt) => Step(dt);

    /// <summary>The physics step; see the class summary for what it does.</summary>
    internal void Step(float dt)
    {
        if (_world == null && _colliders.Count == 0 && _bodies.Count == 0) return;
        var start = Stopwatch.GetTimestamp();
        Sync(dt, beforeStep: true);
        var synced = Stopwatch.GetTimestamp();
        var world = World;
        var multithreaded = world.RawData.ActiveRigidBodies.Length >= MultiThreadThreshold;
        LastStepMultithreaded = multithreaded;
        world.Step(dt, multithreaded);
        var stepped = Stopwatch.GetTimestamp();
        WriteBack();
        var written = Stopwatch.GetTimestamp();
        FindTriggerPairs();
        var paired = Stopwatch.GetTimestamp();
        DispatchCollisions();
        DispatchTriggers();
        var sent = Stopwatch.GetTimestamp();
        _syncTicks += synced - start;
        _stepTicks += stepped - synced;
        _writeBackTicks += written - stepped;
        _triggerTicks += paired - written;
        _messageTicks += sent - paired;
    }

    private static TimeSpan Elapsed(long ticks) => Stopwatch.GetElapsedTime(0, ticks);

    protected internal override void ComponentEnabled(Component component)
    {
        switch (component)
        {
            case Collider collider: Register(collider); break;
            case Rigidbody body: Register(body); break;
        }
    }

    protected internal override void ComponentDisabled(Component component)
    {
        switch (component)
        {
            case Collider collider: Unregister(collider); break;
            case Rigidbody body: Unregister(body); break;
        }
    }

    protected internal override void Shutdown()
    {
        _world?.Dispose();
        _world = null;
    }

    private World CreateWorld()
    {
        var world = new World
        {
            BroadPhaseFilter = new LayerFilter(),
            SolveMode = _deterministicSolve ? SolveMode.Deterministic : SolveMode.Regular,
        };
        _gravity = Physics.Gravity;
        world.Gravity = _gravity.ToJitter();
        _matrixVersion = Physics.MatrixVersion;
        return world;
    }
}
