namespace Grinder.Engine.Rendering;

/// <summary>Procedural mesh shapes, all centred on the local origin, axes along local Y.</summary>
public enum MeshShape
{
    /// <summary>Extents <c>size</c>.</summary>
    Box,

    /// <summary><c>radius</c> and <c>height</c>, along Y.</summary>
    Cylinder,

    /// <summary><c>radius</c>.</summary>
    Sphere,

    /// <summary><c>size.X</c> by <c>size.Z</c>, facing +Y.</summary>
    Plane,

    /// <summary><c>radius</c> and total <c>height</c> (caps included), along Y.</summary>
    Capsule,

    /// <summary>Base <c>radius</c> and <c>height</c>, tip up.</summary>
    Cone,

    /// <summary>Ring <c>radius</c> and <c>tubeRadius</c>, lying in the XZ plane.</summary>
    Torus,
}
