namespace Grinder.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over the next step (scaled by the step and divided by the mass).</summary>
    Force,

    /// <summary>m/s², applied over the next step, independent of the mass.</summary>
    Acceleration,

    /// <summary>N·s, changes the velocity at once (divided by the mass).</summary>
    Impulse,

    /// <summary>m/s, changes the velocity at once, independent of the mass.</summary>
    VelocityChange,
}
