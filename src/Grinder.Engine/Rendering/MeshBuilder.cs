/*
 * Grows parallel position, normal and texture coordinate lists, so one index names a vertex in all
 * three. Callers pass the indices returned by Add to Triangle or Quad, and ToMeshData finally
 * copies everything into arrays.
 */
using System.Numerics;

namespace Grinder.Engine.Rendering;

/// <summary>Collects vertices and triangles while a mesh is generated.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        // The last index handed out is 65534, so the ushort casts in Triangle keep every index
        // from Add intact.
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("A generated mesh is limited to 65535 vertices.");
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Two triangles a-b-c and a-c-d (counter-clockwise seen from the front).</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public MeshData ToMeshData() => new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());
}
