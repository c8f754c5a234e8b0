namespace Grinder.Engine.Rendering;

/// <summary>Where particles are born and which way they start moving (local +Y is the emitter's axis).</summary>
public enum ParticleShape
{
    /// <summary>At the emitter's origin, in random directions.</summary>
    Point,

    /// <summary>Inside a sphere of the shape radius, moving outwards.</summary>
    Sphere,

    /// <summary>On a disc of the shape radius, moving up within the cone angle.</summary>
    Cone,
}
