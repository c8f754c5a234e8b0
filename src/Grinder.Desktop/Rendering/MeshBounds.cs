using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Rendering;

/// <summary>The radius of a sphere about the mesh origin that holds the whole generated mesh (all shapes are centred).</summary>
public static class MeshBounds
{
    public static float Radius(in MeshKey key) => key.Shape switch
    {
        MeshShape.Box => key.Size.Length() * 0.5f,
        MeshShape.Plane => MathF.Sqrt(key.Size.X * key.Size.X + key.Size.Z * key.Size.Z) * 0.5f,
        MeshShape.Sphere => key.Radius,
        MeshShape.Torus => key.Radius + key.TubeRadius,
        MeshShape.Capsule => MathF.Max(key.Height * 0.5f, key.Radius),
        _ => MathF.Sqrt(key.Radius * key.Radius + key.Height * key.Height * 0.25f),
    };
}
