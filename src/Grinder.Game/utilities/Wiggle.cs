using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Game.Utilities;

/// <summary>Spins an entity in place and bobs it up and down with game time.</summary>
public sealed class Wiggle : Behaviour
{
    private Vector3 _initialPosition;

    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 rotationSpeed;

    public float yMagnitude;

    /// <summary>Radians per second.</summary>
    public float yFrequency;

    private Vector3 _upWithYMagnitude;

    public Vector3 RotateValue { get; private set; }

    public Vector3 PositionValue { get; private set; }

    protected override void Start()
    {
        _upWithYMagnitude = Vector3.UnitY * yMagnitude;
        _initialPosition = Transform.LocalPosition;
    }

    protected override void Update()
    {
        RotateValue = rotationSpeed * Time.DeltaTime;
        var s = MathF.Sin(yFrequency * Time.TimeSinceStart);
        PositionValue = _upWithYMagnitude * s;
        Transform.Rotate(RotateValue, Space.Self);
        Transform.LocalPosition = _initialPosition + PositionValue;
    }
}
