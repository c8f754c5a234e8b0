using System.Numerics;
using System.Runtime.InteropServices;
using Grinder.Engine.Rendering;
using Raylib_cs;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// The other way to draw a batch in one call: its instances' triangles transformed into world space on the
/// CPU, in one vertex buffer rebuilt each frame. Software renderers run their whole geometry pipeline once
/// per instance of an instanced draw, so there this is several times cheaper; hardware gets instancing.
/// Every array only grows. A batch of more than 65,535 vertices is drawn in pieces (16-bit indices).
/// </summary>
public sealed unsafe class MergedBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int MaxVertices = 65_535;
    private static readonly int Stride = sizeof(Vertex);

    private Vertex[] _vertices = new Vertex[4096];
    private ushort[] _indices = new ushort[8192];
    private Piece[] _pieces = new Piece[64];
    private int[] _firstPiece = new int[64];
    private int _vertexCount;
    private int _indexCount;
    private int _pieceCount;
    private uint _vao;
    private uint _vbo;
    private uint _ebo;
    private int _vboCapacity;
    private int _eboCapacity;

    /// <summary>Layout of a vertex: the lit shader's merged variant reads these at locations 0 to 5.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector3 Normal;
        public Vector4 Color;
        public Vector4 EmissionUnlit;
        public Vector4 ClipPlane;
    }

    private readonly record struct Piece(int FirstVertex, int FirstIndex, int IndexCount);

    /// <summary>Transforms every batch of <paramref name="list"/> and uploads the result.</summary>
    public void Build(DrawList list, MeshCache meshes)
    {
        _vertexCount = 0;
        _indexCount = 0;
        _pieceCount = 0;
        var batches = list.Batches;
        if (_firstPiece.Length < batches.Length + 1) _firstPiece = new int[Math.Max(batches.Length + 1, _firstPiece.Length * 2)];
        var instances = list.Instances;
        for (var b = 0; b < batches.Length; b++)
        {
            _firstPiece[b] = _pieceCount;
            var data = meshes.Data(batches[b].Key.Mesh);
            var pieceVertex = _vertexCount;
            var pieceIndex = _indexCount;
            for (var i = 0; i < batches[b].Count; i++)
            {
                if (_vertexCount - pieceVertex + data.VertexCount > MaxVertices)
                {
                    AddPiece(pieceVertex, pieceIndex);
                    pieceVertex = _vertexCount;
                    pieceIndex = _indexCount;
                }
                Append(data, instances[batches[b].Start + i], pieceVertex);
            }
            AddPiece(pieceVertex, pieceIndex);
        }
        _firstPiece[batches.Length] = _pieceCount;
        Upload();
    }

    /// <summary>Draws batch <paramref name="batch"/> of the last <see cref="Build"/>; the lit shader's merged variant and the texture must be bound.</summary>
    public void Draw(int batch)
    {
        Rlgl.EnableVertexArray(_vao);
        Rlgl.EnableVertexBuffer(_vbo);
        Rlgl.EnableVertexBufferElement(_ebo);
        for (var p = _firstPiece[batch]; p < _firstPiece[batch + 1]; p++)
        {
            var piece = _pieces[p];
            if (piece.IndexCount == 0) continue;
            Point(piece.FirstVertex);
            Rlgl.DrawVertexArrayElements(piece.FirstIndex, piece.IndexCount, null);
        }
    }

    private void Append(MeshData data, in InstanceData instance, int pieceVertex)
    {
        var v = data.VertexCount;
        var n = data.Indices.Length;
        if (_vertexCount + v > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertexCount + v, _vertices.Length * 2));
        if (_indexCount + n > _indices.Length) Array.Resize(ref _indices, Math.Max(_indexCount + n, _indices.Length * 2));
        ref readonly var m = ref instance.Model;
        var scale = new Vector3(instance.NormalScale.X, instance.NormalScale.Y, instance.NormalScale.Z);
        var uv = instance.UvOffsetScale;
        var positions = data.Positions;
        var normals = data.Normals;
        var uvs = data.Uvs;
        for (var k = 0; k < v; k++)
        {
            ref var o = ref _vertices[_vertexCount + k];
            o.Position = Vector3.Transform(positions[k], m);
            o.Normal = Vector3.TransformNormal(normals[k] * scale, m);
            o.Uv = new Vector2(uvs[k].X * uv.Z + uv.X, uvs[k].Y * uv.W + uv.Y);
            o.Color = instance.Color;
            o.EmissionUnlit = instance.EmissionUnlit;
            o.ClipPlane = instance.ClipPlane;
        }
        var offset = _vertexCount - pieceVertex;
        var indices = data.Indices;
        for (var k = 0; k < n; k++) _indices[_indexCount + k] = (ushort)(indices[k] + offset);
        _vertexCount += v;
        _indexCount += n;
    }

    private void AddPiece(int firstVertex, int firstIndex)
    {
        if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[_pieceCount++] = new Piece(firstVertex, firstIndex, _indexCount - firstIndex);
    }

    private void Upload()
    {
        if (_vao == 0)
        {
            _vao = Rlgl.LoadVertexArray();
        }
        Rlgl.EnableVertexArray(_vao);
        if (_vertexCount > _vboCapacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vboCapacity = Math.Max(_vertexCount, Math.Max(_vboCapacity * 2, 4096));
            _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * Stride, true);
        }
        if (_indexCount > _eboCapacity)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _eboCapacity = Math.Max(_indexCount, Math.Max(_eboCapacity * 2, 8192));
            _ebo = Rlgl.LoadVertexBufferElement(null, _eboCapacity * sizeof(ushort), true);
        }
        if (_vertexCount > 0)
        {
            fixed (Vertex* vertices = _vertices) Rlgl.UpdateVertexBuffer(_vbo, vertices, _vertexCount * Stride, 0);
            fixed (ushort* indices = _indices) Rlgl.UpdateVertexBufferElements(_ebo, indices, _indexCount * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexArray();
    }

    // Points the attributes at the piece's first vertex, so its 16-bit indices count from there.
    private void Point(int firstVertex)
    {
        var at = firstVertex * Stride;
        Attribute(0, 3, at);
        Attribute(1, 2, at + 12);
        Attribute(2, 3, at + 20);
        Attribute(3, 4, at + 32);
        Attribute(4, 4, at + 48);
        Attribute(5, 4, at + 64);
    }

    private static void Attribute(uint location, int size, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _ebo = _vao = 0;
        _vboCapacity = _eboCapacity = 0;
    }
}
