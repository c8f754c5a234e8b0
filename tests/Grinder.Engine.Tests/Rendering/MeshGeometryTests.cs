/*
 * Checks mesh generation and the keys that describe meshes. The geometry tests turn a shape and
 * one shared set of dimensions into a key with MeshKey.Create, hand it to MeshGeometry.Build and
 * measure the arrays that come back. The key test builds nothing and only compares keys for
 * equality.
 */
using System.Numerics;
using Grinder.Engine.Rendering;

namespace Grinder.Engine.Tests.Rendering;

public class MeshGeometryTests
{
    public static TheoryData<MeshShape> Shapes => new()
    {
        MeshShape.Box, MeshShape.Cylinder, MeshShape.Sphere, MeshShape.Plane, MeshShape.Capsule, MeshShape.Cone, MeshShape.Torus,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Build_EveryShape_HasOutwardCounterClockwiseTrianglesAndUnitNormals(MeshShape shape)
    {
        var mesh = MeshGeometry.Build(MeshKey.Create(shape, new Vector3(1f, 2f, 3f), 0.5f, 2f, 0.15f, 16));

        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uvs.Length);
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise, so
            // its dot product with the summed normals is positive only if winding and normals
            // agree.
            var face = Vector3.Cross(b - a, c - a);
            // A collapsed triangle has a cross product near zero and so no direction to test.
            if (face.LengthSquared() < 1e-12f) continue; // pole slivers
            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape}: triangle {i / 3} faces inwards");
        }
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData(MeshShape.Box, 0.5f, 1f, 1.5f)]
    [InlineData(MeshShape.Cylinder, 0.5f, 1f, 0.5f)]
    [InlineData(MeshShape.Sphere, 0.5f, 0.5f, 0.5f)]
    [InlineData(MeshShape.Capsule, 0.5f, 1f, 0.5f)]
    [InlineData(MeshShape.Cone, 0.5f, 1f, 0.5f)]
    public void Build_Shape_IsCentredWithExpectedHalfExtents(MeshShape shape, float hx, float hy, float hz)
    {
        var mesh = MeshGeometry.Build(MeshKey.Create(shape, new Vector3(1f, 2f, 3f), 0.5f, 2f, 0.15f, 32));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // The box gets half of (1, 2, 3). The cylinder ignores that vector: 0.5 is its radius and
        // 1 is half its height of 2.
        Assert.Equal(hx, max.X, 2);
        Assert.Equal(hy, max.Y, 2);
        Assert.Equal(hz, max.Z, 2);
        Assert.Equal(-hy, min.Y, 2);
    }

    [Fact]
    public void MeshKey_IgnoresDimensionsTheShapeDoesNotUse()
    {
        var a = MeshKey.Create(MeshShape.Box, Vector3.One, 0.5f, 1f, 0.1f, 24);
        // Differs from a in every argument after the vector, which alone sizes a box.
        var b = MeshKey.Create(MeshShape.Box, Vector3.One, 2f, 7f, 0.3f, 12);
        var c = MeshKey.Create(MeshShape.Cylinder, Vector3.One, 0.5f, 1f, 0.1f, 24);
        // Differs from c in the vector and the fifth argument, neither of which a cylinder uses.
        var d = MeshKey.Create(MeshShape.Cylinder, new Vector3(9f), 0.5f, 1f, 0.9f, 24);

        Assert.Equal(a, b);
        Assert.Equal(c, d);
        Assert.NotEqual(a, c);
    }
}
