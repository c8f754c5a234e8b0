using System.Numerics;

namespace Grinder.Engine.Rendering;

/// <summary>
/// Identity of a procedural mesh: the shape and only the dimensions it uses, so renderers with equal
/// geometry share one generated mesh.
/// </summary>
public readonly record struct MeshKey(MeshShape Shape, Vector3 Size, float Radius, float Height, float TubeRadius, int Segments)
{
    public static MeshKey Create(MeshShape shape, Vector3 size, float radius, float height, float tubeRadius, int segments)
    {
        segments = Math.Clamp(segments, 3, 128);
        return shape switch
        {
            MeshShape.Box => new MeshKey(shape, size, 0f, 0f, 0f, 0),
            MeshShape.Plane => new MeshKey(shape, new Vector3(size.X, 0f, size.Z), 0f, 0f, 0f, 0),
            MeshShape.Sphere => new MeshKey(shape, Vector3.Zero, radius, 0f, 0f, segments),
            MeshShape.Torus => new MeshKey(shape, Vector3.Zero, radius, 0f, tubeRadius, segments),
            _ => new MeshKey(shape, Vector3.Zero, radius, height, 0f, segments),
        };
    }
}
