using System.Numerics;

namespace Grinder.Bench;

/// <summary>The test the game's software-GL renderer leaves a triangle out by: it plainly faces away from the eye.</summary>
public static class BareSceneFaces
{
    /// <summary>Counter-clockwise seen from the eye is the front; away by more than about a tenth of a degree.</summary>
    public static bool FacesAway(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        var normal = Vector3.Cross(b - a, c - a);
        var toTriangle = a - eye;
        var d = Vector3.Dot(normal, toTriangle);
        return d > 0f && d * d > 4e-6f * normal.LengthSquared() * toTriangle.LengthSquared();
    }

    /// <summary>Triangles of <paramref name="mesh"/> under <paramref name="world"/> that do not face away from <paramref name="eye"/>.</summary>
    public static int Facing(Grinder.Engine.Rendering.MeshData mesh, in Matrix4x4 world, Vector3 eye)
    {
        var count = 0;
        var p = mesh.Positions;
        var index = mesh.Indices;
        for (var t = 0; t + 2 < index.Length; t += 3)
        {
            if (!FacesAway(Vector3.Transform(p[index[t]], world), Vector3.Transform(p[index[t + 1]], world), Vector3.Transform(p[index[t + 2]], world), eye)) count++;
        }
        return count;
    }
}
