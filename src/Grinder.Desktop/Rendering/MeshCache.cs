/*
 * Turns mesh keys into GPU meshes in two cached stages: Data builds the triangles on the CPU, and
 * Get uploads them on first request and hands back the stored mesh afterwards. Retain and Dispose
 * drop entries from both stages and free the GPU side. Uploading and unloading go through raylib,
 * so they need a live GL context.
 */
using System.Numerics;
using Grinder.Engine.Rendering;
using Raylib_cs;

namespace Grinder.Desktop.Rendering;

/// <summary>Each procedural mesh generated and uploaded once, looked up by its <see cref="MeshKey"/>; its triangles are kept for merging.</summary>
public sealed unsafe class MeshCache : IDisposable
{
    private readonly Dictionary<MeshKey, Mesh> _meshes = new();
    private readonly Dictionary<MeshKey, MeshData> _data = new();

    /// <summary>The generated triangles of the mesh (made once; shared, do not change).</summary>
    public MeshData Data(in MeshKey key)
    {
        if (_data.TryGetValue(key, out var data)) return data;
        data = MeshGeometry.Build(key);
        _data[key] = data;
        return data;
    }

    public int Count => _meshes.Count;

    public Mesh Get(in MeshKey key)
    {
        if (_meshes.TryGetValue(key, out var mesh)) return mesh;
        // Going through Data leaves the triangles in _data too, so a later Data call for this key
        // builds nothing.
        mesh = Upload(Data(key));
        _meshes[key] = mesh;
        return mesh;
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.Uvs.AsSpan().CopyTo(mesh.TexCoordsAs<Vector2>());
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        // The false asks for static buffers; the ref lets raylib write the buffer ids into this
        // struct before it is cached.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Unloads every mesh not in <paramref name="keep"/>.</summary>
    public void Retain(HashSet<MeshKey> keep)
    {
        foreach (var key in _meshes.Keys.ToArray())
        {
            if (keep.Contains(key)) continue;
            Raylib.UnloadMesh(_meshes[key]);
            _meshes.Remove(key);
        }
        // Swept separately because Data can be called without Get, leaving keys here that _meshes
        // lacks.
        foreach (var key in _data.Keys.ToArray())
        {
            if (!keep.Contains(key)) _data.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        _data.Clear();
    }
}
