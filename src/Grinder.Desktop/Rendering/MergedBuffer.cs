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
/// and mesh, <see cref="DrawList.Stamps"/>), is neither transformed nor uploaded again, so only what moved or changed costs anything. A vertex
/// is kept in two buffers: where it is (position and the distance to the clip plane, 16 bytes) and how it looks
/// (texture coordinates, normal packed, colour in half floats, emission in bytes, 24 bytes), so an instance that
/// only moved sends only the first. The triangles that face away from the eye are left out of the index buffer
/// that is drawn (a software renderer would shade their vertices and set them up only to cull them); batches
/// drawn with culling off (clipped ones) keep all. Which triangles face the eye is worked out as an instance is
/// written (or for all when the eye moved), and the drawn indices are rebuilt and sent only when that or the
/// buffer's layout changed. Every array only grows. A batch of more than 65,535 vertices is drawn in pieces
/// (16-bit indices).
/// </summary>
public sealed unsafe class MergedBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlHalfFloat = 0x140B;
    private const int GlUnsignedByte = 0x1401;
    private const int GlSignedPacked = 0x8D9F;
    private const int MaxVertices = 65_535;
    private static readonly int PlaceStride = sizeof(VertexPlace);
    private static readonly int LookStride = sizeof(VertexLook);

    private VertexPlace[] _places = new VertexPlace[4096];
    private VertexLook[] _looks = new VertexLook[4096];
    private ushort[] _indices = new ushort[8192];
    // Per kept triangle: whether it faces the eye (worked out when its instance was written, or the eye moved).
    private bool[] _facing = new bool[4096];
    private ushort[] _drawn = new ushort[8192];
    private int _drawnCount;
    private Piece[] _pieces = new Piece[64];
    private int[] _firstPiece = new int[64];
    private Slot[] _slots = new Slot[256];
    // Kept as long as the mesh is.
    private readonly ConditionalWeakTable<MeshData, MeshCorners> _corners = new();
    private MeshData? _lastCornersMesh;
    private MeshCorners? _lastCorners;
    private VertexPlace[] _moved = new VertexPlace[64];
    private readonly DirtyRuns _dirtyPlaces = new();
    private readonly DirtyRuns _dirtyLooks = new();
    private int _lastSlotCount;
    private int _vertexCount;
    private int _indexCount;
    private int _pieceCount;
    private Vector3 _lastEye = new(float.NaN);
    // The drawn indices as last built: what decided them besides the facing flags.
    private bool _drawnStale = true;
    private Piece[] _lastPieces = new Piece[64];
    private bool[] _lastCulls = new bool[64];
    private int _lastPieceCount = -1;
    private int _lastBatchCount = -1;
    private uint _vao;
    private uint _placeVbo;
    private uint _lookVbo;
    private uint _ebo;
    private int _vboCapacity;
    private int _eboCapacity;

    /// <summary>Where a vertex is: the lit shader's merged variant reads these at locations 0 and 5.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct VertexPlace
    {
        public Vector3 Position;
        public float ClipDistance;
    }

    /// <summary>How a vertex looks: the lit shader's merged variant reads these at locations 1 to 4.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct VertexLook
    {
        public Vector2 Uv;
        public uint Normal;
        public Half R, G, B, A;
        public uint EmissionUnlit;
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
        _dirtyPlaces.Clear();
        _dirtyLooks.Clear();
        VerticesWritten = 0;
        var eyeMoved = !SameBits(eye, _lastEye);
        _lastEye = eye;
        var batches = list.Batches;
        if (_firstPiece.Length < batches.Length + 1) _firstPiece = new int[Math.Max(batches.Length + 1, _firstPiece.Length * 2)];
        var instances = list.Instances;
        var keys = list.Meshes;
        var stamps = list.Stamps;
        if (_slots.Length < instances.Length) Array.Resize(ref _slots, Math.Max(instances.Length, _slots.Length * 2));
        MeshData? data = null;
        var dataKey = default(MeshKey);
        for (var b = 0; b < batches.Length; b++)
        {
            _firstPiece[b] = _pieceCount;
            var pieceVertex = _vertexCount;
            var pieceIndex = _indexCount;
            var end = batches[b].Start + batches[b].Count;
            for (var i = batches[b].Start; i < end; i++)
            {
                // Neighbours mostly draw the same mesh.
                if (data == null || keys[i] != dataKey)
                {
                    data = meshes.Data(keys[i]);
                    dataKey = keys[i];
                }
                if (_vertexCount - pieceVertex + data.VertexCount > MaxVertices)
                {
                    AddPiece(pieceVertex, pieceIndex);
                    pieceVertex = _vertexCount;
                    pieceIndex = _indexCount;
                }
                Place(i, keys[i], data, instances[i], stamps[i], pieceVertex, eye, eyeMoved);
            }
            AddPiece(pieceVertex, pieceIndex);
        }
        _firstPiece[batches.Length] = _pieceCount;
        if (instances.Length != _lastSlotCount) _drawnStale = true;
        _lastSlotCount = instances.Length;
        var drawnChanged = BuildDrawn(batches);
        Upload(drawnChanged);
    }

    /// <summary>Draws batch <paramref name="batch"/> of the last <see cref="Build"/>; the lit shader's merged variant and the texture must be bound.</summary>
    public void Draw(int batch)
    {
        Rlgl.EnableVertexArray(_vao);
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
    private void Place(int i, in MeshKey key, MeshData data, in InstanceData instance, long stamp, int pieceVertex, Vector3 eye, bool eyeMoved)
    {
        var v = data.VertexCount;
        var n = data.Indices.Length;
        if (_vertexCount + v > _places.Length)
        {
            var size = Math.Max(_vertexCount + v, _places.Length * 2);
            Array.Resize(ref _places, size);
            Array.Resize(ref _looks, size);
        }
        if (_indexCount + n > _indices.Length) Array.Resize(ref _indices, Math.Max(_indexCount + n, _indices.Length * 2));
        if ((_indexCount + n) / 3 > _facing.Length) Array.Resize(ref _facing, Math.Max((_indexCount + n) / 3, _facing.Length * 2));
        var offset = _vertexCount - pieceVertex;
        ref var slot = ref _slots[i];
        var samePlace = i < _lastSlotCount && slot.FirstVertex == _vertexCount && slot.FirstIndex == _indexCount && slot.IndexOffset == offset && slot.Mesh == key;
        var written = !samePlace || stamp == 0 || slot.Stamp != stamp;
        if (written)
        {
            // The slot's vertices are always what Write makes of its mesh and data; when only the place moved,
            // only the positions (and distances to the clip plane) come out different.
            if (samePlace && OnlyMoved(slot.Data, instance))
            {
                Move(data, instance);
            }
            else
            {
                Write(data, instance, offset);
                _dirtyLooks.Mark(_vertexCount, _vertexCount + v);
            }
            slot.Mesh = key;
            slot.Stamp = stamp;
            slot.Data = instance;
            slot.FirstVertex = _vertexCount;
            slot.FirstIndex = _indexCount;
            slot.IndexOffset = offset;
            _dirtyPlaces.Mark(_vertexCount, _vertexCount + v);
            VerticesWritten += v;
        }
        if (!samePlace) _drawnStale = true;
        if (written || eyeMoved) FindFacing(pieceVertex, n, eye);
        _vertexCount += v;
        _indexCount += n;
    }

    // Which of the triangles just placed (from _indexCount on, counted from pieceVertex) face the eye; notes a change.
    // The test is the sign GL culls by (the triangle's winding seen from the eye), with a margin, so a triangle seen
    // nearly edge-on is left to GL and no pixel changes.
    private void FindFacing(int pieceVertex, int indexCount, Vector3 eye)
    {
        // The slot's indices point inside its piece and its flags lie inside _facing (both sized in Place).
        var places = _places.AsSpan(pieceVertex);
        var indices = _indices.AsSpan(_indexCount, indexCount);
        var flags = _facing.AsSpan(_indexCount / 3, indexCount / 3);
        var changed = false;
        for (var t = 0; t < flags.Length; t++)
        {
            var at = t * 3;
            var facing = !FacesAway(places[indices[at]].Position, places[indices[at + 1]].Position, places[indices[at + 2]].Position, eye);
            changed |= flags[t] != facing;
            flags[t] = facing;
        }
        if (changed) _drawnStale = true;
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
        var places = _places.AsSpan(_vertexCount, data.VertexCount);
        var looks = _looks.AsSpan(_vertexCount, data.VertexCount);
        // Neighbouring vertices often share a normal (a box face's four), so the last one packed is kept.
        var lastNormal = new Vector3(float.NaN);
        var packed = 0u;
        for (var k = 0; k < places.Length; k++)
        {
            var p = Vector3.Transform(positions[k], m);
            places[k].Position = p;
            places[k].ClipDistance = Vector3.Dot(plane, p) + clip.W;
            ref var o = ref looks[k];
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
        }
        var indices = data.Indices;
        var target = _indices.AsSpan(_indexCount, indices.Length);
        for (var k = 0; k < target.Length; k++) target[k] = (ushort)(indices[k] + offset);
    }

    // Each distinct position is transformed once and copied to the vertices at it: bit for bit what Write gives.
    private void Move(MeshData data, in InstanceData instance)
    {
        ref readonly var m = ref instance.Model;
        var clip = instance.ClipPlane;
        var plane = new Vector3(clip.X, clip.Y, clip.Z);
        var corners = CornersOf(data);
        var positions = corners.Positions;
        if (_moved.Length < positions.Length) _moved = new VertexPlace[Math.Max(positions.Length, _moved.Length * 2)];
        var moved = _moved.AsSpan(0, positions.Length);
        for (var u = 0; u < moved.Length; u++)
        {
            var p = Vector3.Transform(positions[u], m);
            moved[u].Position = p;
            moved[u].ClipDistance = Vector3.Dot(plane, p) + clip.W;
        }
        var ofVertex = corners.OfVertex;
        var places = _places.AsSpan(_vertexCount, data.VertexCount);
        for (var k = 0; k < places.Length; k++) places[k] = moved[ofVertex[k]];
    }

    private MeshCorners CornersOf(MeshData data)
    {
        if (ReferenceEquals(data, _lastCornersMesh)) return _lastCorners!;
        var corners = _corners.GetValue(data, MeshCorners.Of);
        (_lastCornersMesh, _lastCorners) = (data, corners);
        return corners;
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

    // Copies each piece's triangles into the drawn indices, leaving out those that plainly face away from the
    // eye, unless nothing that decides them changed since the last build.
    private bool BuildDrawn(ReadOnlySpan<DrawList.Batch> batches)
    {
        if (_lastCulls.Length < batches.Length) _lastCulls = new bool[Math.Max(batches.Length, _lastCulls.Length * 2)];
        if (_lastPieces.Length < _pieceCount) _lastPieces = new Piece[Math.Max(_pieceCount, _lastPieces.Length * 2)];
        var same = !_drawnStale && batches.Length == _lastBatchCount && _pieceCount == _lastPieceCount;
        for (var b = 0; b < batches.Length; b++)
        {
            var culls = !batches[b].Key.Clipped;
            if (_lastCulls[b] != culls) same = false;
            _lastCulls[b] = culls;
        }
        for (var p = 0; p < _pieceCount; p++)
        {
            ref readonly var now = ref _pieces[p];
            ref readonly var last = ref _lastPieces[p];
            if (now.FirstVertex != last.FirstVertex || now.FirstIndex != last.FirstIndex || now.IndexCount != last.IndexCount) same = false;
        }
        _lastBatchCount = batches.Length;
        _lastPieceCount = _pieceCount;
        _drawnStale = false;
        if (same)
        {
            // Where each piece's drawn triangles are is last frame's too.
            for (var p = 0; p < _pieceCount; p++) _pieces[p] = _pieces[p] with { DrawnFirst = _lastPieces[p].DrawnFirst, DrawnCount = _lastPieces[p].DrawnCount };
            return false;
        }
        _drawnCount = 0;
        if (_drawn.Length < _indexCount) _drawn = new ushort[Math.Max(_indexCount, _drawn.Length * 2)];
        var drawn = _drawn;
        var facing = _facing;
        for (var b = 0; b < batches.Length; b++)
        {
            var cullsBackFaces = _lastCulls[b];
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
                    var triangle = piece.FirstIndex / 3;
                    for (var t = 0; t + 2 < source.Length; t += 3, triangle++)
                    {
                        if (!facing[triangle]) continue;
                        drawn[_drawnCount] = source[t];
                        drawn[_drawnCount + 1] = source[t + 1];
                        drawn[_drawnCount + 2] = source[t + 2];
                        _drawnCount += 3;
                    }
                }
                piece.DrawnFirst = first;
                piece.DrawnCount = _drawnCount - first;
                _lastPieces[p] = piece;
            }
        }
        return true;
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

    private void Upload(bool drawnChanged)
    {
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        if (_vertexCount > _vboCapacity)
        {
            if (_placeVbo != 0) Rlgl.UnloadVertexBuffer(_placeVbo);
            if (_lookVbo != 0) Rlgl.UnloadVertexBuffer(_lookVbo);
            _vboCapacity = Math.Max(_vertexCount, Math.Max(_vboCapacity * 2, 4096));
            _placeVbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * PlaceStride, true);
            _lookVbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * LookStride, true);
            _dirtyPlaces.MarkAll(_vertexCount);
            _dirtyLooks.MarkAll(_vertexCount);
        }
        if (_indexCount > _eboCapacity)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            _eboCapacity = Math.Max(_indexCount, Math.Max(_eboCapacity * 2, 8192));
            _ebo = Rlgl.LoadVertexBufferElement(null, _eboCapacity * sizeof(ushort), true);
            drawnChanged = true;
        }
        fixed (VertexPlace* places = _places)
        fixed (VertexLook* looks = _looks)
        fixed (ushort* drawn = _drawn)
        {
            foreach (var run in _dirtyPlaces.Runs)
                Rlgl.UpdateVertexBuffer(_placeVbo, places + run.FirstVertex, (run.VertexEnd - run.FirstVertex) * PlaceStride, run.FirstVertex * PlaceStride);
            foreach (var run in _dirtyLooks.Runs)
                Rlgl.UpdateVertexBuffer(_lookVbo, looks + run.FirstVertex, (run.VertexEnd - run.FirstVertex) * LookStride, run.FirstVertex * LookStride);
            if (drawnChanged && _drawnCount > 0) Rlgl.UpdateVertexBufferElements(_ebo, drawn, _drawnCount * sizeof(ushort), 0);
        }
        Rlgl.DisableVertexArray();
    }

    // Points the attributes at the piece's first vertex, so its 16-bit indices count from there.
    private void Point(int firstVertex)
    {
        Rlgl.EnableVertexBuffer(_placeVbo);
        var place = firstVertex * PlaceStride;
        Attribute(0, 3, GlFloat, false, PlaceStride, place);
        Attribute(5, 1, GlFloat, false, PlaceStride, place + 12);
        Rlgl.EnableVertexBuffer(_lookVbo);
        var look = firstVertex * LookStride;
        Attribute(1, 2, GlFloat, false, LookStride, look);
        Attribute(2, 4, GlSignedPacked, true, LookStride, look + 8);
        Attribute(3, 4, GlHalfFloat, false, LookStride, look + 12);
        Attribute(4, 4, GlUnsignedByte, true, LookStride, look + 20);
    }

    private static void Attribute(uint location, int size, int type, bool normalized, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public void Dispose()
    {
        if (_placeVbo != 0) Rlgl.UnloadVertexBuffer(_placeVbo);
        if (_lookVbo != 0) Rlgl.UnloadVertexBuffer(_lookVbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _placeVbo = _lookVbo = _ebo = _vao = 0;
        _vboCapacity = _eboCapacity = 0;
        _lastSlotCount = 0;
        _lastEye = new Vector3(float.NaN);
        _drawnStale = true;
    }
}
