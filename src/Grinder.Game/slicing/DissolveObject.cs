using Grinder.Engine.Core;
using Grinder.Game.Belt;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Persistence;

namespace Grinder.Game.Slicing;

/// <summary>An object to be sanded: its money, the distance it has travelled, its checkpoint marks, and its reaction to a broken grinder.</summary>
public sealed class DissolveObject : Behaviour
{
    /// <summary>The checkpoint distance panel shows only beyond this distance.</summary>
    public const float CheckPointPanelMinMeter = 5f;

    public Entity? checkPointIndicator;

    public Entity? checkPointCanvas;

    public int size;

    public float money = 10f;

    private float _currentMeter;
    private float _startPos;
    private Action? _destroyIfIsActive;

    /// <summary>Distance travelled along the world z axis since the first frame.</summary>
    public float CurrentMeter => _currentMeter;

    protected override void Awake() => _destroyIfIsActive = DestroyIfIsActive;

    protected override void OnEnable() => Sanding.OnSandingBreak += _destroyIfIsActive;

    protected override void OnDisable() => Sanding.OnSandingBreak -= _destroyIfIsActive;

    protected override void Start()
    {
        _startPos = Transform.Position.Z;
        if (checkPointCanvas == null) return;
        var meter = SaveManager.Instance!.GetFloat(GlobalConsts.CheckPointMeter, 0f, SaveSystemType.Preferences);
        var spawnManager = GameManager.Instance?.levelInfo?.spawnManager;
        if (meter > CheckPointPanelMinMeter && spawnManager != null && !spawnManager.canSpawn) checkPointCanvas.SetActive(true);
    }

    protected override void Update() => _currentMeter = MathF.Abs(_startPos - Transform.Position.Z);

    private void DestroyIfIsActive()
    {
        var slices = Entity.GetComponentInChildren<DissolveObjectColliderManager>(includeInactive: true);
        if (slices == null || slices.Count <= 0) return;
        Entity.FindFirstOfType<ConveyorController>()?.RemoveObject(Transform.Root.Entity);
    }
}
