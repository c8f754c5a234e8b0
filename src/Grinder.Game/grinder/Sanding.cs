using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Physics;
using Grinder.Engine.Rendering;
using Grinder.Engine.Tweening;
using Grinder.Game.Audio;
using Grinder.Game.Flow;
using Grinder.Game.Slicing;

namespace Grinder.Game.Grinder;

/// <summary>
/// The grinder's durability, heat and break. Objects that stay in its trigger while it runs wear it down;
/// while it stands it recovers. Its material reddens and smokes as it heats; used up, it bursts into fragments
/// and the game is over. A nail that touches it empties the durability at once.
/// </summary>
public sealed class Sanding : Behaviour
{
    public const string SandingObjectTag = "SandingObject";
    public const string SwipeObjectTag = "SwipeObject";

    /// <summary>Raised for every collider of a sanded object that enters the grinder.</summary>
    public static event Action<DissolveObject?>? OnSandingBegin;

    /// <summary>Raised when the grinder breaks.</summary>
    public static event Action? OnSandingBreak;

    public float durabilityRecoverMultiplier = 10f;

    public float durabilityDecreaseMultiplier = 10f;

    [Authored] private MeshRenderer? sandingRenderer;
    [Authored] private Rigidbody?[] fragments = Array.Empty<Rigidbody?>();
    [Authored] private float forceMultiplier = 1f;
    [Authored] private ParticleSystem?[] smokeParticleArray = Array.Empty<ParticleSystem?>();
    [Authored] private float smokeScaleTime = 0.5f;
    [Authored] private Vector3 smokeLowHeatScale = Vector3.One;
    [Authored] private Vector3 smokeHighHeatScale = Vector3.One;

    public SandingAttributesController? sandingAttributeController;

    public SandingController? sandingController;

    private float _currentDurability;
    private bool _isSmokeParticleActive;
    private bool _isSmokeParticleScale;
    private bool _canDurabilityIncrease;

    /// <summary>Durability left.</summary>
    public float CurrentDurability => _currentDurability;

    /// <summary>Game time of the latest physics step in which an object was in contact; for effects.</summary>
    public float LastContactTime { get; private set; } = float.NegativeInfinity;

    public void CanDurabilityIncrease(bool value) => _canDurabilityIncrease = value;

    /// <summary>Slows recovery to three quarters.</summary>
    public void DecreaseDurabilityRecoverTime() => durabilityRecoverMultiplier *= 0.75f;

    protected override void Start()
    {
        sandingAttributeController = Entity.GetComponent<SandingAttributesController>();
        sandingController = Entity.GetComponent<SandingController>();
        _canDurabilityIncrease = true;
        _isSmokeParticleActive = false;
        _isSmokeParticleScale = false;
        _currentDurability = sandingAttributeController!.Durability;
    }

    protected override void Update()
    {
        var full = sandingAttributeController!.Durability;
        if (_currentDurability < full && _canDurabilityIncrease) _currentDurability += durabilityRecoverMultiplier * Time.DeltaTime;
        ShowHeat(_currentDurability / full);
    }

    private void ShowHeat(float r)
    {
        if (sandingRenderer != null) sandingRenderer.material.color = new Color(1f, r, r, 1f);
        if (r >= 0.6f)
        {
            for (var i = 0; i < smokeParticleArray.Length; i++) smokeParticleArray[i]?.Stop();
            _isSmokeParticleActive = false;
        }
        if (r > 0.3f && r < 0.6f && !_isSmokeParticleActive)
        {
            for (var i = 0; i < smokeParticleArray.Length; i++)
            {
                var smoke = smokeParticleArray[i];
                if (smoke == null) continue;
                smoke.Play();
                smoke.Transform.TweenScale(smokeLowHeatScale, smokeScaleTime);
            }
            _isSmokeParticleActive = true;
        }
        if (r <= 0.3f && !_isSmokeParticleScale)
        {
            for (var i = 0; i < smokeParticleArray.Length; i++)
            {
                var smoke = smokeParticleArray[i];
                if (smoke != null) smoke.Transform.TweenScale(smokeHighHeatScale, smokeScaleTime);
            }
            _isSmokeParticleScale = true;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var entity = other.Entity;
        // A nail already pulled out (layer PickedObject) may drop near the grinder without breaking it.
        if (entity.CompareTag(SwipeObjectTag) && entity.Layer != GameLayers.PickedObject) _currentDurability = 0f;
        if (entity.CompareTag(SandingObjectTag)) OnSandingBegin?.Invoke(entity.GetComponentInParent<DissolveObject>());
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.Entity.CompareTag(SandingObjectTag)) return;
        LastContactTime = Time.FixedTime;
        if (_currentDurability <= float.Epsilon)
        {
            Break();
            GameManager.Instance!.SetState(GameStates.GAMEOVER);
        }
        if (!_canDurabilityIncrease) _currentDurability -= durabilityDecreaseMultiplier * Time.FixedDeltaTime;
    }

    private void Break()
    {
        sandingController!.rotateMesh?.Entity.SetActive(false);
        for (var i = 0; i < fragments.Length; i++)
        {
            var x = GameRandom.Range(-1f, 1f);
            var y = GameRandom.Range(-1f, 1f);
            var z = GameRandom.Range(-1f, 1f);
            var fragment = fragments[i];
            if (fragment == null) continue;
            fragment.Entity.SetActive(true);
            fragment.AddForce(new Vector3(x, y, z) * forceMultiplier, ForceMode.Impulse);
        }
        sandingController.CanAvailable = false;
        AudioManager.Instance?.Play(GameSoundNames.Burst);
        OnSandingBreak?.Invoke();
    }
}
