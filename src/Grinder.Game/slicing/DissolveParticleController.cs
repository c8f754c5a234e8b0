using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Game.Belt;

namespace Grinder.Game.Slicing;

/// <summary>
/// The dissolve effect of one object: first played by the slices when the object reaches the conveyor end, then
/// stopped at every belt stop and replayed at the next press, for its own object only.
/// </summary>
public sealed class DissolveParticleController : Behaviour
{
    private bool _canPlay;
    private DissolveObject? _dissolveObject;
    private bool _canParticleActivate;
    private ParticleSystem? _particleSystem;
    private Action<DissolveObject?>? _stopParticle;
    private Action<DissolveObject?>? _playParticle;

    public bool CanParticleActivate => _canParticleActivate;

    public DissolveObject? Owner => _dissolveObject;

    /// <summary>Called by the slices when the object first reaches the conveyor end.</summary>
    public void SetParticleActive() => _canParticleActivate = true;

    protected override void Awake()
    {
        _stopParticle = StopParticle;
        _playParticle = PlayParticle;
    }

    protected override void Start()
    {
        _dissolveObject = Entity.GetComponentInParent<DissolveObject>();
        _particleSystem = Entity.GetComponent<ParticleSystem>();
    }

    protected override void OnEnable()
    {
        ConveyorButtonManager.OnSandingStop += _stopParticle;
        ConveyorButtonManager.OnSandingStart += _playParticle;
    }

    protected override void OnDisable()
    {
        ConveyorButtonManager.OnSandingStop -= _stopParticle;
        ConveyorButtonManager.OnSandingStart -= _playParticle;
    }

    private void StopParticle(DissolveObject? dissolveObject)
    {
        if (dissolveObject == null || !ReferenceEquals(dissolveObject, _dissolveObject)) return;
        _particleSystem?.Stop();
        _canPlay = true;
    }

    private void PlayParticle(DissolveObject? dissolveObject)
    {
        if (dissolveObject == null || !ReferenceEquals(dissolveObject, _dissolveObject)) return;
        if (!_canParticleActivate || !_canPlay) return;
        _particleSystem?.Play();
        _canPlay = false;
    }
}
