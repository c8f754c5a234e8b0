using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grinder.Engine.Rendering;
using Raylib_cs;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// The other way to draw a batch in one call: its instances' triangles transformed into world space on the
/// CPU, in one vertex buffer. Software renderers run their whole geometry pipeline once per instance of an
/// instanced draw, so there this is several times cheaper; hardware gets instancing. The buffer is kept
/// from frame to frame: an instance drawn where it was last frame, with the same stamp (the same object, data
/// and mesh, <see cref="DrawList.Stamps"/>), is neither transformed nor uploaded again, so only what moved or changed costs anything. Vertices are
/// 40 bytes (normal packed, colour in half floats, emission in bytes, the clip plane as a distance).
/// Each frame the triangles that face away from the eye are left out of the index buffer that is drawn (a
/// software renderer would shade their vertices and set them up only to cull them); batches drawn with
/// culling off (clipped ones) keep all. Every array only grows. A batch of more than 65,535 vertices is
/// drawn in pieces (16-bit indices).
/// </summary>
public sealed unsafe class MergedBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlHalfFloat = 0x140B;
    private const int GlUnsignedByte = 0x1401;
    private const int GlSignedPacked = 0x8D9F;
    private const int MaxVertices = 65_535;
    private const int MaxUploads = 16;
    private static readonly int Stride = sizeof(Vertex);

    private Vertex[] _vertices = new Vertex[4096];
    private ushort[] _indices = new ushort[8192];
    private ushort[] _drawn = new ushort[8192];
    private int _drawnCount;
    private Piece[] _pieces = new Piece[64];
    private int[] _firstPiece = new int[64];
    private Slot[] _slots = new Slot[256];
    private readonly DirtyRun[] _dirty = new DirtyRun[MaxUploads];
    private int _dirtyCount;
    private int _lastSlotCount;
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
        public uint Normal;
        public Half R, G, B, A;
        public uint EmissionUnlit;
        public float ClipDistance;
    }

    // What an instance slot of the buffer held at the last build: where its triangles are and what made them.
    private struct Slot
    {
        public MeshKey Mesh;
        public long Stamp;
        public InstanceData Data;
        public int FirstVertex;
        public int FirstIndex;
        public int IndexOffset;
    }

    // A piece's triangles at FirstIndex in the kept indices; the ones drawn this frame at DrawnFirst in the drawn ones.
    private record struct Piece(int FirstVertex, int FirstIndex, int IndexCount, int DrawnFirst, int DrawnCount);

    private record struct DirtyRun(int FirstVertex, int VertexEnd);

    /// <summary>Vertices transformed at the last build (the rest were kept from the frame before).</summary>
    public int VerticesWritten { get; private set; }

    /// <summary>Vertices the last build placed in the buffer.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Triangles the last build drew (the rest faced away from the eye).</summary>
    public int TrianglesDrawn => _drawnCount / 3;

    /// <summary>Brings the buffer up to date with every batch of <paramref name="list"/> seen from <paramref name="eye"/>, uploading what changed.</summary>
    public void Build(DrawList list, MeshCache meshes, Vector3 eye)
    {
        _vertexCount = 0;
        _indexCount = 0;
        _pieceCount = 0;
        _dirtyCount = 0;
        VerticesWritten = 0;
        var batches = list.Batches;
        if (_firstPiece.Length < batches.Length + 1) _firstPiece = new int[Math.Max(batches.Length + 1, _firstPiece.Length * 2)];
        var instances = list.Instances;
        var keys = list.Meshes;
        var stamps = list.Stamps;
        if (_slots.Length < instances.Length) Array.Resize(ref _slots, Math.Max(instances.Length, _slots.Length * 2));
        for (var b = 0; b < batches.Length; b++)
        {
            _firstPiece[b] = _pieceCount;
            var pieceVertex = _vertexCount;
            var pieceIndex = _indexCount;
            var end = batches[b].Start + batches[b].Count;
            for (var i = batches[b].Start; i < end; i++)
            {
                var data = meshes.Data(keys[i]);
                if (_vertexCount - pieceVertex + data.VertexCount > MaxVertices)
                {
                    AddPiece(pieceVertex, pieceIndex);
                    pieceVertex = _vertexCount;
                    pieceIndex = _indexCount;
                }
                Place(i, keys[i], data, instances[i], stamps[i], pieceVertex);
            }
            AddPiece(pieceVertex, pieceIndex);
        }
        _firstPiece[batches.Length] = _pieceCount;
        _lastSlotCount = instances.Length;
        CullBackFaces(batches, eye);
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
            if (piece.DrawnCount == 0) continue;
            Point(piece.FirstVertex);
            Rlgl.DrawVertexArrayElements(piece.DrawnFirst, piece.DrawnCount, null);
        }
    }

    // Keeps slot i's triangles when they would come out the same, else writes them and marks them for upload.
    private void Place(int i, in MeshKey key, MeshData data, in InstanceData instance, long stamp, int pieceVertex)
    {
        var v = data.VertexCount;
        var n = data.Indices.Length;
        if (_vertexCount + v > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertexCount + v, _vertices.Length * 2));
        if (_indexCount + n > _indices.Length) Array.Resize(ref _indices, Math.Max(_indexCount + n, _indices.Length * 2));
        var offset = _vertexCount - pieceVertex;
        ref var slot = ref _slots[i];
        var samePlace = i < _lastSlotCount && slot.FirstVertex == _vertexCount && slot.FirstIndex == _indexCount && slot.IndexOffset == offset && slot.Mesh == key;
        if (!samePlace || stamp == 0 || slot.Stamp != stamp)
        {
            // The slot's vertices are always what Write makes of its mesh and data; when only the place moved,
            // only the positions (and distances to the clip plane) come out different.
            if (samePlace && OnlyMoved(slot.Data, instance)) Move(data, instance);
            else Write(data, instance, offset);
            slot.Mesh = key;
            slot.Stamp = stamp;
            slot.Data = instance;
            slot.FirstVertex = _vertexCount;
            slot.FirstIndex = _indexCount;
            slot.IndexOffset = offset;
            MarkDirty(_vertexCount, _vertexCount + v);
            VerticesWritten += v;
        }
        _vertexCount += v;
        _indexCount += n;
    }

    private void Write(MeshData data, in InstanceData instance, int offset)
    {
        ref readonly var m = ref instance.Model;
        var scale = new Vector3(instance.NormalScale.X, instance.NormalScale.Y, instance.NormalScale.Z);
        var uv = instance.UvOffsetScale;
        var clip = instance.ClipPlane;
        var plane = new Vector3(clip.X, clip.Y, clip.Z);
        var c = instance.Color;
        var (r, g, b, a) = ((Half)c.X, (Half)c.Y, (Half)c.Z, (Half)c.W);
        var e = instance.EmissionUnlit;
        var emission = Unorm(e.X) | Unorm(e.Y) << 8 | Unorm(e.Z) << 16 | Unorm(e.W) << 24;
        var positions = data.Positions;
        var normals = data.Normals;
        var uvs = data.Uvs;
        var vertices = _vertices.AsSpan(_vertexCount, data.VertexCount);
        // Neighbouring vertices often share a normal (a box face's four), so the last one packed is kept.
        var lastNormal = new Vector3(float.NaN);
        var packed = 0u;
        for (var k = 0; k < vertices.Length; k++)
        {
            ref var o = ref vertices[k];
            var p = Vector3.Transform(positions[k], m);
            o.Position = p;
            if (normals[k] != lastNormal)
            {
                lastNormal = normals[k];
                packed = Pack(Vector3.TransformNormal(lastNormal * scale, m));
            }
            o.Normal = packed;
            o.Uv = new Vector2(uvs[k].X * uv.Z + uv.X, uvs[k].Y * uv.W + uv.Y);
            o.R = r;
            o.G = g;
            o.B = b;
            o.A = a;
            o.EmissionUnlit = emission;
            o.ClipDistance = Vector3.Dot(plane, p) + clip.W;
        }
        var indices = data.Indices;
        var target = _indices.AsSpan(_indexCount, indices.Length);
        for (var k = 0; k < target.Length; k++) target[k] = (ushort)(indices[k] + offset);
    }

    private void Move(MeshData data, in InstanceData instance)
    {
        ref readonly var m = ref instance.Model;
        var clip = instance.ClipPlane;
        var plane = new Vector3(clip.X, clip.Y, clip.Z);
        var positions = data.Positions;
        var vertices = _vertices.AsSpan(_vertexCount, data.VertexCount);
        for (var k = 0; k < vertices.Length; k++)
        {
            ref var o = ref vertices[k];
            var p = Vector3.Transform(positions[k], m);
            o.Position = p;
            o.ClipDistance = Vector3.Dot(plane, p) + clip.W;
        }
    }

    // Equal but for the translation (M41 to M43, bytes 48 to 59 of the data).
    private static bool OnlyMoved(in InstanceData before, in InstanceData now)
    {
        var a = MemoryMarshal.AsBytes(new ReadOnlySpan<InstanceData>(in before));
        var b = MemoryMarshal.AsBytes(new ReadOnlySpan<InstanceData>(in now));
        return a[..48].SequenceEqual(b[..48]) && a[60..].SequenceEqual(b[60..]);
    }

    private static uint Unorm(float x) => (uint)(Math.Clamp(x, 0f, 1f) * 255f + 0.5f);

    // A unit normal in GL's signed 2-10-10-10 form (x in the low bits); the shader normalises it again.
    private static uint Pack(Vector3 n)
    {
        var length = n.Length();
        if (length > 1e-20f) n /= length;
        return Snorm10(n.X) | Snorm10(n.Y) << 10 | Snorm10(n.Z) << 20;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Snorm10(float x) => (uint)(int)MathF.Round(Math.Clamp(x, -1f, 1f) * 511f) & 0x3FF;

    private void MarkDirty(int firstVertex, int vertexEnd)
    {
        if (_dirtyCount > 0 && _dirty[_dirtyCount - 1].VertexEnd == firstVertex)
        {
            _dirty[_dirtyCount - 1].VertexEnd = vertexEnd;
            return;
        }
        if (_dirtyCount == MaxUploads)
        {
            // Too many scattered changes: one upload from the first to the last.
            _dirty[0] = _dirty[0] with { VertexEnd = vertexEnd };
            _dirtyCount = 1;
            return;
        }
        _dirty[_dirtyCount++] = new DirtyRun(firstVertex, vertexEnd);
    }

    // Copies each piece's triangles into the drawn indices, leaving out those that plainly face away from the
    // eye. The test is the sign GL culls by (the triangle's winding seen from the eye), with a margin, so a
    // triangle seen nearly edge-on is left to GL and no pixel changes.
    private void CullBackFaces(ReadOnlySpan<DrawList.Batch> batches, Vector3 eye)
    {
        _drawnCount = 0;
        if (_drawn.Length < _indexCount) _drawn = new ushort[Math.Max(_indexCount, _drawn.Length * 2)];
        var vertices = _vertices;
        var drawn = _drawn;
        for (var b = 0; b < batches.Length; b++)
        {
            var cullsBackFaces = !batches[b].Key.Clipped;
            for (var p = _firstPiece[b]; p < _firstPiece[b + 1]; p++)
            {
                ref var piece = ref _pieces[p];
                var first = _drawnCount;
                var source = _indices.AsSpan(piece.FirstIndex, piece.IndexCount);
                if (!cullsBackFaces)
                {
                    source.CopyTo(drawn.AsSpan(first));
                    _drawnCount += source.Length;
                }
                else
                {
                    var at = piece.FirstVertex;
                    for (var t = 0; t + 2 < source.Length; t += 3)
                    {
                        var a = vertices[at + source[t]].Position;
                        var bb = vertices[at + source[t + 1]].Position;
                        var c = vertices[at + source[t + 2]].Position;
                        if (FacesAway(a, bb, c, eye)) continue;
                        drawn[_drawnCount] = source[t];
                        drawn[_drawnCount + 1] = source[t + 1];
                        drawn[_drawnCount + 2] = source[t + 2];
                        _drawnCount += 3;
                    }
                }
                piece.DrawnFirst = first;
                piece.DrawnCount = _drawnCount - first;
            }
        }
    }

    // Counter-clockwise seen from the eye is the front (GL's default); away by more than about a tenth of a degree.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FacesAway(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        var normal = Vector3.Cross(b - a, c - a);
        var toTriangle = a - eye;
        var d = Vector3.Dot(normal, toTriangle);
        return d > 0f && d * d > 4e-6f * normal.LengthSquared() * toTriangle.LengthSquared();
    }

    private void AddPiece(int firstVertex, int firstIndex)
    {
        if (_pieceCount == _pieces.Length) Array.Resize(ref _pieces, _pieces.Length * 2);
        _pieces[_pieceCount++] = new Piece(firstVertex, firstIndex, _indexCount - firstIndex, 0, 0);
    }

    private void Upload()
    {
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        var whole = false;
        if (_vertexCount > _vboCapacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vboCapacity = Math.Max(_vertexCount, Math.Max(_vboCapacity * 2, 4096));
            _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * Stride, true);
            whole = true;
        }
        if (_indexCount > _eboCapacity)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _eboCapacity = Math.Max(_indexCount, Math.Max(_eboCapacity * 2, 8192));
            _ebo = Rlgl.LoadVertexBufferElement(null, _eboCapacity * sizeof(ushort), true);
            whole = true;
        }
        if (whole)
        {
            _dirty[0] = new DirtyRun(0, _vertexCount);
            _dirtyCount = 1;
        }
        fixed (Vertex* vertices = _vertices)
        fixed (ushort* drawn = _drawn)
        {
            for (var d = 0; d < _dirtyCount; d++)
            {
                var span = _dirty[d];
                if (span.VertexEnd > span.FirstVertex)
                    Rlgl.UpdateVertexBuffer(_vbo, vertices + span.FirstVertex, (span.VertexEnd - span.FirstVertex) * Stride, span.FirstVertex * Stride);
            }
            if (_drawnCount > 0) Rlgl.UpdateVertexBufferElements(_ebo, drawn, _drawnCount * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexArray();
    }

    // Points the attributes at the piece's first vertex, so its 16-bit indices count from there.
    private void Point(int firstVertex)
    {
        var at = firstVertex * Stride;
        Attribute(0, 3, GlFloat, false, at);
        Attribute(1, 2, GlFloat, false, at + 12);
        Attribute(2, 4, GlSignedPacked, true, at + 20);
        Attribute(3, 4, GlHalfFloat, false, at + 24);
        Attribute(4, 4, GlUnsignedByte, true, at + 32);
        Attribute(5, 1, GlFloat, false, at + 36);
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _ebo = _vao = 0;
        _vboCapacity = _eboCapacity = 0;
        _lastSlotCount = 0;
    }
}
