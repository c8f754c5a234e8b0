using System.Numerics;
using Grinder.Engine.Core;
using Grinder.Engine.Input;
using Grinder.Engine.Rendering;
using Grinder.Engine.Tweening;
using Grinder.Game.Flow;
using Grinder.Game.Grinder;
using Grinder.Game.Slicing;

namespace Grinder.Game.Belt;

/// <summary>
/// The hold button: pressed, the grinder runs and the belt moves; released, both stop. Letting go of a worn grinder
/// costs a quarter of its full durability and of its recovery rate. The cap sinks while held, the indicator light
/// changes colour and a light effect plays.
/// </summary>
public sealed class ConveyorButtonManager : Behaviour
{
    /// <summary>Scale of the button while playing.</summary>
    public const float ShownScale = 0.8f;

    /// <summary>Raised by every stop, also when the belt was not running.</summary>
    public static event Action<DissolveObject?>? OnSandingStop;

    /// <summary>Raised by every press, after the belt and grinder have started.</summary>
    public static event Action<DissolveObject?>? OnSandingStart;

    public ConveyorController? conveyorController;

    [Authored] private SkinnedMeshRenderer? buttonRenderer;
    [Authored] private Material? conveyorWorkingIndicatorLightMaterial;
    [Authored] private Color workingColor = new(0.2f, 1f, 0.35f);
    [Authored] private Color stopColor = new(1f, 0.25f, 0.2f);
    [Authored] private ParticleSystem? conveyorLightParticle;
    [Authored] private bool canVibrate;

    public float vibratePower = 0.15f;

    public int vibrateFrequency = 50;

    [Authored] private float buttonPressTime = 0.15f;

    private Sanding? _sanding;
    private SandingController? _sandingController;
    private DissolveObject? _dissolveObject;
    private bool _isSandingStart;
    private Sequence? _mySquence;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "The shake sequence's id keeps its documented name.")]
    private object uid = Guid.NewGuid();
    private float _blendShapeWeight;
    private bool _pressHeld;
    private bool _pressEndedByState;
    private Func<float>? _getWeight;
    private Action<float>? _setWeight;
    private Action<GameStates>? _handleScale;
    private Action<DissolveObject?>? _sandingStart;
    private Action? _sandingEnd;

    /// <summary>The pressed shape's weight: 0 up, 100 down.</summary>
    public float BlendShapeWeight => _blendShapeWeight;

    /// <summary>The object the grinder works on, or null.</summary>
    public DissolveObject? CurrentObject => _dissolveObject;

    public bool IsShaking => _mySquence != null;

    protected override void Awake()
    {
        _getWeight = () => _blendShapeWeight;
        _setWeight = value => _blendShapeWeight = value;
        _handleScale = HandleScale;
        _sandingStart = SandingStart;
        _sandingEnd = SandingEnd;
    }

    protected override void OnEnable()
    {
        GameManager.OnGameStateChange += _handleScale;
        Sanding.OnSandingBegin += _sandingStart;
        Sanding.OnSandingBreak += _sandingEnd;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameStateChange -= _handleScale;
        Sanding.OnSandingBegin -= _sandingStart;
        Sanding.OnSandingBreak -= _sandingEnd;
    }

    protected override void Start()
    {
        _sandingController = Entity.FindFirstOfType<SandingController>();
        _sanding = Entity.FindFirstOfType<Sanding>();
        _dissolveObject = Entity.FindFirstOfType<DissolveObject>();
    }

    protected override void Update()
    {
        if (buttonRenderer != null && buttonRenderer.BlendShapeCount > 0) buttonRenderer.SetBlendShapeWeight(0, _blendShapeWeight);
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Ended) StopConveyor();
    }

    protected override void OnPointerDown()
    {
        _pressHeld = true;
        _pressEndedByState = false;
        if (_isSandingStart) StartVibrating();
        _sandingController!.CanAvailable = true;
        conveyorController?.HandleFriction(false);
        Tweens.To(_getWeight!, _setWeight!, 100f, buttonPressTime);
        if (conveyorWorkingIndicatorLightMaterial != null) conveyorWorkingIndicatorLightMaterial.color = workingColor;
        conveyorLightParticle?.Play();
        OnSandingStart?.Invoke(_dissolveObject);
    }

    protected override void OnPointerUp()
    {
        // A press ended when play stopped was already lifted; its late release runs no second stop.
        if (_pressEndedByState)
        {
            _pressEndedByState = false;
            return;
        }
        StopConveyor();
    }

    /// <summary>Stops the belt and the grinder; a worn grinder loses a quarter of its full durability and recovery rate.</summary>
    public void StopConveyor()
    {
        _pressHeld = false;
        StopVibrating();
        if (_sandingController != null) _sandingController.CanAvailable = false;
        conveyorController?.HandleFriction(true);
        Tweens.To(_getWeight!, _setWeight!, 0f, buttonPressTime);
        if (conveyorWorkingIndicatorLightMaterial != null) conveyorWorkingIndicatorLightMaterial.color = stopColor;
        conveyorLightParticle?.Stop();
        OnSandingStop?.Invoke(_dissolveObject);
        if (_sanding?.sandingAttributeController == null) return;
        var attributes = _sanding.sandingAttributeController;
        var threshold = 0.75f * attributes.Durability;
        if (_sanding.CurrentDurability > threshold) return;
        attributes.Durability = threshold;
        _sanding.DecreaseDurabilityRecoverTime();
    }

    private void StartVibrating()
    {
        if (_mySquence == null)
        {
            if (_dissolveObject == null || _dissolveObject.Entity.IsDestroyed) return;
            var shake = _dissolveObject.Transform
                .TweenShakeRotation(20f, Vector3.UnitY * vibratePower, vibrateFrequency, 90f, fadeOut: true)
                .SetLoops(900, LoopType.Yoyo);
            uid = Guid.NewGuid();
            _mySquence = Tweens.Sequence().Append(shake).SetId(uid);
        }
        _mySquence.Play();
    }

    private void StopVibrating()
    {
        Tweens.Kill(uid);
        _mySquence = null;
    }

    private void SandingStart(DissolveObject? dissolveObject)
    {
        _dissolveObject = dissolveObject;
        if (IsSpawningLevel() || !canVibrate) return;
        _isSandingStart = true;
        StartVibrating();
    }

    private void SandingEnd()
    {
        _dissolveObject = null;
        if (IsSpawningLevel() || !canVibrate) return;
        _isSandingStart = false;
        StopVibrating();
    }

    private static bool IsSpawningLevel() => GameManager.Instance?.levelInfo?.spawnManager?.canSpawn ?? true;

    private void HandleScale(GameStates gameState)
    {
        if (gameState == GameStates.GAME)
        {
            Transform.TweenScale(ShownScale, 0.4f).SetEase(Ease.OutQuad);
            return;
        }
        Transform.TweenScale(0f, 0.4f).SetEase(Ease.InQuad);
        // Leaving play ends a held press as if it were lifted: nothing runs, pays or wears behind a result screen.
        if (!_pressHeld) return;
        StopConveyor();
        _pressEndedByState = true;
    }
}
