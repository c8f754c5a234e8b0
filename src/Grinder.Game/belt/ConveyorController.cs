using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Persistence;
using Grinder.Game.Slicing;

namespace Grinder.Game.Belt;

/// <summary>
/// The belt: while the grinder runs it drives every object that has touched it, scrolls its texture and runs
/// the spawn clock; when it stops the surface becomes frictional and the objects fall back under gravity.
/// </summary>
public sealed class ConveyorController : Behaviour
{
    /// <summary>Friction of the belt surface while it stands.</summary>
    public const float StoppedFriction = 0.7f;

    /// <summary>Delay before a finished object is destroyed.</summary>
    public const float RemoveDelay = 0.05f;

    /// <summary>Limits that keep a level playable: a belt that stands, runs backwards or flings objects past the grinder never ends.</summary>
    public const float MaxConveyorSpeed = 500f;

    [Authored, Above(0), Max(MaxConveyorSpeed)] private float conveyorSpeed = 120f;
    [Authored] private Vector3 conveyorDirection = new(0f, 0f, -1f);
    [Authored] private MeshRenderer? conveyorRenderer;
    [Authored] private float conveyorTextureOffsetSpeed = 1f;
    [Authored] private PhysicMaterial? conveyorPhysicMaterial;
    [Authored, Min(0.1), Max(600)] private float spawnTime = 3f;

    private SandingAttributesController? _attributes;
    private Sanding? _sanding;
    private List<Rigidbody>? _onBeltList;
    private float _sandingSpeed = 1f;
    private float _currentTime;
    private Action<DissolveObject?>? _reduceSpeed;
    private Action<Entity>? _remove;

    /// <summary>The belt speed multiplier: 1, or the sanding rate while the grinder works on an object.</summary>
    public float SandingSpeed => _sandingSpeed;

    /// <summary>The bodies the belt drives, in order of first contact.</summary>
    public IReadOnlyList<Rigidbody> OnBelt => (IReadOnlyList<Rigidbody>?)_onBeltList ?? Array.Empty<Rigidbody>();

    protected override void Awake()
    {
        _reduceSpeed = ReduceSpeedOnSanding;
        _remove = RemoveObject;
    }

    protected override void OnEnable()
    {
        Sanding.OnSandingBegin += _reduceSpeed;
        DissolveObjectColliderManager.OnSandingComplete += _remove;
    }

    protected override void OnDisable()
    {
        Sanding.OnSandingBegin -= _reduceSpeed;
        DissolveObjectColliderManager.OnSandingComplete -= _remove;
    }

    protected override void Start()
    {
        _sanding = Entity.FindFirstOfType<Sanding>();
        _onBeltList = new List<Rigidbody>();
    }

    protected override void Update()
    {
        if (_sanding?.sandingController == null || !_sanding.sandingController.CanAvailable) return;
        var dt = Time.DeltaTime;
        var velocity = conveyorDirection * (conveyorSpeed * _sandingSpeed * dt);
        var list = _onBeltList!;
        for (var i = 0; i < list.Count; i++)
        {
            var body = list[i];
            if (body.Entity.IsDestroyed) continue;
            body.Velocity = velocity;
        }
        if (conveyorRenderer != null) conveyorRenderer.material.textureOffset += new Vector2(0f, 1f) * (conveyorTextureOffsetSpeed * _sandingSpeed * dt);
        SpawnObject();
    }

    /// <summary>Stopping: friction 0.7 and gravity back on; starting: no friction and no gravity for the bodies on the belt.</summary>
    public void HandleFriction(bool isConveyorStop)
    {
        var friction = isConveyorStop ? StoppedFriction : 0f;
        if (conveyorPhysicMaterial != null)
        {
            conveyorPhysicMaterial.dynamicFriction = friction;
            conveyorPhysicMaterial.staticFriction = friction;
        }
        if (_onBeltList == null) return;
        for (var i = 0; i < _onBeltList.Count; i++)
        {
            var body = _onBeltList[i];
            if (body.Entity.IsDestroyed) continue;
            body.useGravity = isConveyorStop;
        }
    }

    /// <summary>Takes an object off the belt and destroys it shortly after.</summary>
    public void RemoveObject(Entity obj)
    {
        _sandingSpeed = 1f;
        var body = obj.GetComponent<Rigidbody>();
        if (body != null) _onBeltList?.Remove(body);
        Destroy(obj, RemoveDelay);
    }

    private void ReduceSpeedOnSanding(DissolveObject? dissolveObject)
    {
        if (_attributes == null || _attributes.IsDestroyed) _attributes = Entity.FindFirstOfType<SandingAttributesController>();
        var level = _attributes?.LevelOf(UpgradeType.SPEED) ?? 0;
        _sandingSpeed = level / 40f + 0.5f;
    }

    private void SpawnObject()
    {
        var spawnManager = GameManager.Instance?.levelInfo?.spawnManager;
        if (spawnManager == null || !spawnManager.canSpawn) return;
        _currentTime += _sandingSpeed * Time.DeltaTime;
        if (_currentTime < spawnTime) return;
        spawnManager.SpawnRandomObject();
        _currentTime = 0f;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var entity = collision.Entity;
        if (!entity.CompareTag(Sanding.SandingObjectTag)) return;
        var body = entity.GetComponent<Rigidbody>();
        if (body == null || _onBeltList == null || _onBeltList.Contains(body)) return;
        _onBeltList.Add(body);
    }
}
