using Grinder.Engine.Core;

namespace Grinder.Game.Grinder;

/// <summary>Spins the grinder's rotating part while <see cref="CanAvailable"/> is set; the speed eases to the upgraded rate and back to zero.</summary>
public sealed class SandingController : Behaviour
{
    public Transform? rotateMesh;

    private SandingAttributesController? _sandingAttributeController;
    private Sanding? _sanding;
    private float _currentSpeed;

    /// <summary>Whether the grinder runs: set by the conveyor button, cleared at a break; the belt moves only while it is set.</summary>
    public bool CanAvailable { get; set; }

    public float CurrentSpeed => _currentSpeed;

    protected override void Start()
    {
        _sanding = Entity.GetComponent<Sanding>();
        _sandingAttributeController = Entity.GetComponent<SandingAttributesController>();
    }

    protected override void Update()
    {
        var attributes = _sandingAttributeController!;
        var factor = Math.Clamp(attributes.rotationSmoothness * Time.DeltaTime, 0f, 1f);
        if (CanAvailable)
        {
            _sanding!.CanDurabilityIncrease(false);
            _currentSpeed += (attributes.RotationSpeed - _currentSpeed) * factor;
            if (_currentSpeed <= float.Epsilon || rotateMesh == null) return;
            rotateMesh.Rotate(attributes.rotateDirection * (_currentSpeed * Time.DeltaTime));
        }
        else
        {
            _sanding!.CanDurabilityIncrease(true);
            _currentSpeed += (0f - _currentSpeed) * factor;
        }
    }
}
