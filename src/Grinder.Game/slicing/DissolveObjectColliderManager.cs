using System.Globalization;
using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Game.Audio;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Persistence;

namespace Grinder.Game.Slicing;

/// <summary>
/// Cuts an object into <see cref="colliderCount"/> trigger slices laid out from the start marker to the end marker.
/// Every slice that passes out of the conveyor end pays its share of the object's money; when all have passed the
/// object is complete.
/// </summary>
public sealed class DissolveObjectColliderManager : Behaviour
{
    public const string ConveyorEndTag = "ConveyorEnd";

    /// <summary>Raised with the object's root each time a slice passes out and all slices have passed.</summary>
    public static event Action<Entity>? OnSandingComplete;

    [Authored] private DissolveObject? dissolveObject;
    [Authored] private Transform? colliderStartPoint;
    [Authored] private Transform? colliderEndPoint;
    [Authored] private BoxCollider? currentCollider;
    [Authored] private ParticleSystem? dissolveEffect;
    [Authored] private Transform? handTransform;

    [Min(1)]
    public int colliderCount = 1;

    private int _count;
    private Sanding? _sanding;
    private List<Collider?>? _collidersList;

    /// <summary>Slices that have passed out of the conveyor end.</summary>
    public int Count => _count;

    public DissolveObject? DissolveObject => dissolveObject;

    /// <summary>The slice colliders: slice 0 first, then the created boxes.</summary>
    public IReadOnlyList<Collider?> Colliders => (IReadOnlyList<Collider?>?)_collidersList ?? Array.Empty<Collider?>();

    protected override void Start()
    {
        var levelInfo = GameManager.Instance?.levelInfo;
        if (levelInfo?.spawnManager != null && !levelInfo.spawnManager.canSpawn && levelInfo.levelProgressBar != null)
        {
            levelInfo.levelProgressBar.countForLevelPass = colliderCount;
            levelInfo.levelProgressBar.LevelEndWithTrigger = true;
        }
        _sanding = Entity.FindFirstOfType<Sanding>();
        _collidersList = new List<Collider?> { Entity.GetComponent<Collider>() };
        CreateCollider();
    }

    protected override void OnDisable() => _count = 0;

    /// <summary>Adds slices 1 to <see cref="colliderCount"/> − 1, each a trigger copy of the slice-0 box, one step further along.</summary>
    public void CreateCollider()
    {
        var n = colliderCount;
        if (n <= 1 || currentCollider == null) return;
        var step = (colliderEndPoint!.Position - colliderStartPoint!.Position) / (n - 1) / Transform.LossyScale.Z;
        for (var i = 1; i < n; i++)
        {
            var box = Entity.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = currentCollider.size;
            box.center = currentCollider.center + i * step;
            _collidersList!.Add(box);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Entity.CompareTag(ConveyorEndTag) || _count != 0 || dissolveEffect == null) return;
        dissolveEffect.Transform.SetParent(null, true);
        var controller = dissolveEffect.Entity.GetComponent<DissolveParticleController>();
        if (controller == null) return;
        controller.SetParticleActive();
        if (!dissolveEffect.IsPlaying) dissolveEffect.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.Entity.CompareTag(ConveyorEndTag)) return;
        AddMoney();
        _count += 1;
        CheckSandingIsComplete();
        var levelInfo = GameManager.Instance?.levelInfo;
        if (levelInfo?.spawnManager == null || levelInfo.spawnManager.canSpawn) return;
        if (_count >= colliderCount || _count > _collidersList!.Count) return;
        // The slice that has just passed goes: the next one may already be inside the conveyor end, and a
        // destroyed collider never reports leaving it.
        var slice = _collidersList[_count - 1];
        if (slice != null) Destroy(slice);
        levelInfo.levelProgressBar?.IncreaseCount(Entity);
    }

    private void AddMoney()
    {
        var amount = dissolveObject!.money / colliderCount * (_sanding?.sandingAttributeController?.Income ?? 1f);
        var pooling = GameManager.Instance?.levelInfo?.moneyObjectPooling;
        if (pooling != null)
        {
            var label = pooling.GetFloatingMoney();
            label.Entity.SetActive(true);
            label.Transform.SetParent(pooling.floatingMoneyPoolParent, true);
            if (label.moneyText != null) label.moneyText.text = FormatMoney(amount);
            label.PlayAnimation();
        }
        SaveManager.Instance!.AddToCurrentCurrency(amount);
        AudioManager.Instance?.Play(GameSoundNames.Coin);
    }

    /// <summary>"$" and the amount in the general number format, with a point as the decimal mark under every culture.</summary>
    public static string FormatMoney(float amount) => "$" + amount.ToString(CultureInfo.InvariantCulture);

    private void CheckSandingIsComplete()
    {
        if (_count < colliderCount) return;
        OnSandingComplete?.Invoke(dissolveObject!.Transform.Root.Entity);
        if (dissolveEffect == null) return;
        handTransform?.SetParent(null, true);
        Destroy(dissolveEffect.Entity);
    }
}
