using System.Numerics;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// The distinct positions of a mesh and, for each vertex, which of them it stands at (a box's 24 vertices
/// share 8 corners), so a moved instance transforms each position once. Positions are told apart by their bits.
/// </summary>
internal sealed class MeshCorners
{
    private MeshCorners(Vector3[] positions, int[] ofVertex)
    {
        Positions = positions;
        OfVertex = ofVertex;
    }

    public Vector3[] Positions { get; }

    /// <summary>Per vertex of the mesh, its index in <see cref="Positions"/>.</summary>
    public int[] OfVertex { get; }

    public static MeshCorners Of(MeshData mesh)
    {
        var at = new Dictionary<(int, int, int), int>();
        var positions = new List<Vector3>();
        var ofVertex = new int[mesh.VertexCount];
        for (var k = 0; k < ofVertex.Length; k++)
        {
            var p = mesh.Positions[k];
            var bits = (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z));
            if (!at.TryGetValue(bits, out var index))
            {
                index = positions.Count;
                at.Add(bits, index);
                positions.Add(p);
            }
            ofVertex[k] = index;
        }
        return new MeshCorners(positions.ToArray(), ofVertex);
    }
}
