using Grinder.Engine.Core;
using Grinder.Engine.Rendering;
using Grinder.Game.Audio;
using Grinder.Game.Slicing;

namespace Grinder.Game.Grinder;

/// <summary>
/// What the player sees and hears of the grinding: dust in the colour of the object and bright sparks while the
/// drum bites into it, and the grinding hum while the grinder runs.
/// </summary>
public sealed class GrindingEffects : Behaviour
{
    /// <summary>Seconds after the last contact during which the dust still flies.</summary>
    public const float ContactGrace = 0.1f;

    [Authored] private ParticleSystem? dust;
    [Authored] private ParticleSystem? sparks;

    private Sanding? _sanding;
    private SandingController? _controller;
    private bool _humming;
    private bool _dusting;
    private Action<DissolveObject?>? _onBegin;

    protected override void Awake() => _onBegin = TakeObjectColour;

    protected override void OnEnable() => Sanding.OnSandingBegin += _onBegin;

    protected override void OnDisable()
    {
        Sanding.OnSandingBegin -= _onBegin;
        if (_humming) AudioManager.Instance?.Stop(GameSoundNames.Grinding);
        _humming = false;
    }

    protected override void Start()
    {
        _sanding = Entity.GetComponent<Sanding>();
        _controller = Entity.GetComponent<SandingController>();
    }

    protected override void LateUpdate()
    {
        var running = _controller != null && _controller.CanAvailable;
        if (running != _humming)
        {
            _humming = running;
            if (running) AudioManager.Instance?.Play(GameSoundNames.Grinding);
            else AudioManager.Instance?.Stop(GameSoundNames.Grinding);
        }
        var grinding = running && _sanding != null && Time.FixedTime - _sanding.LastContactTime < ContactGrace;
        if (grinding == _dusting) return;
        _dusting = grinding;
        if (grinding)
        {
            dust?.Play();
            sparks?.Play();
        }
        else
        {
            dust?.Stop();
            sparks?.Stop();
        }
    }

    private void TakeObjectColour(DissolveObject? dissolveObject)
    {
        if (dust == null || dissolveObject == null) return;
        var renderer = dissolveObject.Entity.GetComponentInChildren<MeshRenderer>();
        var colour = renderer?.DrawnMaterial?.color;
        if (colour is not { } c) return;
        dust.startColor = new Color(c.R, c.G, c.B, 1f);
        dust.endColor = new Color(c.R, c.G, c.B, 0f);
    }
}
