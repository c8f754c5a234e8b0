/*
 * Prepares the level once and then spends its per-frame work on the riders. The constructor sorts
 * objects, bakes them into world-space meshes held in _groups, opaque ones ahead of transparent
 * ones, and lays out rider buffers if riders are to be merged. Draw puts down riders, then opaque
 * groups, then transparent groups with depth writes off. Merged riders are packed into slots in
 * the order of the visible list, and the position, colour and owner arrays are all indexed by
 * slot, not by rider. Baked culling and the uploaded shader values both assume a camera that stays
 * where the scene put it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using MeshData = Grinder.Engine.Rendering.MeshData;
using MeshGeometry = Grinder.Engine.Rendering.MeshGeometry;
using MeshKey = Grinder.Engine.Rendering.MeshKey;
using Raylib_cs;

namespace Grinder.Bench;

/// <summary>
/// The scene drawn the fastest ways raylib offers for a static level: before the first frame, the level's
/// objects are transformed into world space and merged into one mesh per texture (and emission and
/// transparency), without the triangles that face away from the fixed camera, uploaded once and drawn with one
/// DrawMesh each; transparent ones last without depth writes. The riders, which move every frame, are either
/// merged into one mesh whose positions are rewritten and sent with UpdateMeshBuffer each frame, with the indices
/// of the triangles that do not face away (as the game's software-GL renderer does), or drawn with
/// DrawMeshInstanced once per colour (GL culls their back faces).
/// </summary>
public sealed unsafe class BareWindowMerged : BareWindowDrawing
{
    private readonly BareScene _scene;
    private readonly bool _instancedRiders;
    private readonly BareWindowAssets _assets = new();
    private readonly BareWindowLabels _labels;
    private readonly BareWindowShader _worldTextured;
    private readonly BareWindowShader _worldPlain;
    private readonly BareWindowShader _instanced;
    private readonly Material _worldTexturedMaterial;
    private readonly Material _worldPlainMaterial;
    private readonly Material _instancedMaterial;
    /// <summary>
    /// Opaque groups come first and transparent ones follow without mixing; Draw finds the boundary
    /// by the first transparent entry.
    /// </summary>
    private readonly List<Group> _groups = new();
    /// <summary>
    /// Geometry kept on the CPU by key, so objects sharing a mesh build it once.
    /// </summary>
    private readonly Dictionary<MeshKey, MeshData> _data = new();

    // Merged riders: the rider mesh's vertices under its rotation and scale; the riders in view fill the slots from
    // the first on, their positions sent each frame, their colours when a slot changes rider.
    private Vector3[] _riderShape = Array.Empty<Vector3>();
    /// <summary>
    /// Slot s owns the vertices from s times the rider mesh's vertex count onwards, here and in
    /// _riderColors.
    /// </summary>
    private Vector3[] _riderPositions = Array.Empty<Vector3>();
    private Color[] _riderColors = Array.Empty<Color>();
    /// <summary>
    /// The rider whose colour each slot currently holds, or -1 before its first use. It lets
    /// unchanged slots skip recolouring.
    /// </summary>
    private int[] _slotRider = Array.Empty<int>();
    /// <summary>
    /// Scratch space that FacingIndices refills for one rider mesh at a time; its contents must be
    /// uploaded before the next mesh is handled.
    /// </summary>
    private ushort[] _riderIndices = Array.Empty<ushort>();
    private ushort[] _shapeIndices = Array.Empty<ushort>();
    private readonly List<Mesh> _riderMeshes = new();
    private int _ridersPerMesh;

    // Instanced riders: one list of matrices per colour.
    private readonly Dictionary<Color, List<Matrix4x4>> _riderGroups = new();

    // UploadMesh's buffer of vertex colours (after positions, texture coordinates and normals).
    private const int ColorBuffer = 3;

    // UploadMesh's buffer of indices.
    private const int IndexBuffer = 6;

    /// <summary>
    /// Look is the first object merged. It can speak for the rest on texture, emission and
    /// transparency, because objects are grouped by these; colour and texture transform differ and
    /// are baked into the vertices.
    /// </summary>
    private sealed record Group(Mesh Mesh, BareSceneObject Look);

    public BareWindowMerged(BareScene scene, int riders, bool instancedRiders)
    {
        _scene = scene;
        _instancedRiders = instancedRiders;
        _labels = new BareWindowLabels(scene);
        _worldTextured = new BareWindowShader(BareWindowShaderForm.World, textured: true, scene);
        _worldPlain = new BareWindowShader(BareWindowShaderForm.World, textured: false, scene);
        _instanced = new BareWindowShader(BareWindowShaderForm.Instanced, textured: true, scene);
        _worldTexturedMaterial = MaterialOf(_worldTextured);
        _worldPlainMaterial = MaterialOf(_worldPlain);
        _instancedMaterial = MaterialOf(_instanced);
        // Near to far within each mesh and by each mesh's nearest object, as the game orders opaque objects
        // (hidden pixels then fail the depth test early); transparent ones far to near.
        var opaque = scene.Objects.Where(o => !o.Transparent).OrderBy(scene.DepthOf);
        var transparent = scene.Objects.Where(o => o.Transparent).OrderByDescending(scene.DepthOf);
        foreach (var looks in new[] { opaque, transparent })
        {
            // GroupBy keeps the order of first appearance, and the source order within a group, so
            // the depth sort above survives the grouping.
            foreach (var same in looks.GroupBy(o => (o.Texture, o.EmissionUnlit))) Merge(same.ToList());
        }
        if (scene.HasRiders && riders > 0 && !instancedRiders) MergeRiders(riders);
        // The results are dropped on purpose: asking now gets the mesh and texture made before the
        // first frame needs them.
        if (scene.HasRiders && instancedRiders) _assets.Mesh(scene.Rider.Mesh);
        if (scene.HasRiders && scene.Rider.Textured) _assets.Texture(scene.Rider.Texture);
    }

    private static Material MaterialOf(BareWindowShader shader)
    {
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader.Shader;
        return material;
    }

    private MeshData DataOf(in MeshKey key)
    {
        if (!_data.TryGetValue(key, out var data)) _data[key] = data = MeshGeometry.Build(key);
        return data;
    }

    // World-space triangles of objects that look alike, in meshes of at most 65,535 vertices.
    private void Merge(List<BareSceneObject> objects)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var indices = new List<ushort>();
        // Uploads what has gathered and starts an empty mesh. The lists may be cleared only after
        // Make, since the spans passed to it look straight into their storage.
        void Flush()
        {
            if (positions.Count == 0) return;
            var mesh = _assets.Make(CollectionsMarshal.AsSpan(positions), CollectionsMarshal.AsSpan(normals), CollectionsMarshal.AsSpan(uvs),
                CollectionsMarshal.AsSpan(colors), CollectionsMarshal.AsSpan(indices), dynamic: false);
            _groups.Add(new Group(mesh, objects[0]));
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            colors.Clear();
            indices.Clear();
        }
        foreach (var o in objects)
        {
            var data = DataOf(o.Mesh);
            // Indices are 16-bit and an object is not split between meshes. With 65,000 vertices
            // gathered, an object of 600 would reach 65,600, so the batch is closed first.
            if (positions.Count + data.VertexCount > ushort.MaxValue) Flush();
            Matrix4x4.Invert(o.World, out var inverse);
            // Normals need the inverse transpose to stay perpendicular when the scale is uneven.
            // Stretching x by 2 must halve a normal's x, where the world matrix itself would
            // double it.
            var normal = Matrix4x4.Transpose(inverse);
            var color = BareWindow.ToBytes(o.Color);
            // Taken after a possible Flush, so that it restarts at 0 in a new mesh.
            var first = positions.Count;
            for (var k = 0; k < data.VertexCount; k++)
            {
                positions.Add(Vector3.Transform(data.Positions[k], o.World));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(data.Normals[k], normal)));
                // The texture transform is baked in, which is why DrawGroup later passes an offset
                // of 0 and a scale of 1. A coordinate of 0.5 with scale 2 and offset 0.25 is
                // stored as 1.25.
                uvs.Add(new Vector2(data.Uvs[k].X * o.UvOffsetScale.Z + o.UvOffsetScale.X, data.Uvs[k].Y * o.UvOffsetScale.W + o.UvOffsetScale.Y));
                colors.Add(color);
            }
            // The camera does not move, so what faces away is left out once, as the game leaves it out each frame.
            for (var t = 0; t + 2 < data.Indices.Length; t += 3)
            {
                var (a, b, c) = (data.Indices[t], data.Indices[t + 1], data.Indices[t + 2]);
                // Just the indices are dropped; the vertices stay, so the numbering from first
                // remains valid for the triangles kept.
                if (BareSceneFaces.FacesAway(positions[first + a], positions[first + b], positions[first + c], _scene.CameraPosition)) continue;
                indices.Add((ushort)(first + a));
                indices.Add((ushort)(first + b));
                indices.Add((ushort)(first + c));
            }
        }
        Flush();
    }

    /// <summary>
    /// Allocates the slot arrays and creates meshes with everything that does not change per frame.
    /// Normals and texture coordinates repeat for each slot, while positions and colours start as
    /// zeros and are filled by DrawMergedRiders before a slot is drawn.
    /// </summary>
    private void MergeRiders(int riders)
    {
        var rider = _scene.Rider;
        var data = DataOf(rider.Mesh);
        // With the translation removed, rotation and scale are applied once here, and moving a
        // rider is a single vector addition per vertex.
        var shape = rider.World with { Translation = Vector3.Zero };
        Matrix4x4.Invert(shape, out var inverse);
        var normal = Matrix4x4.Transpose(inverse);
        _riderShape = data.Positions.Select(p => Vector3.Transform(p, shape)).ToArray();
        // Whole riders per mesh under the 16-bit limit: at 500 vertices each, 131 fit, so 300
        // riders make meshes of 131, 131 and 38.
        _ridersPerMesh = ushort.MaxValue / data.VertexCount;
        _riderPositions = new Vector3[riders * data.VertexCount];
        _riderColors = new Color[riders * data.VertexCount];
        // No rider has index -1, so the first use of a slot counts as a change and fills its
        // colours.
        _slotRider = Enumerable.Repeat(-1, riders).ToArray();
        _shapeIndices = data.Indices;
        _riderIndices = new ushort[Math.Min(_ridersPerMesh, riders) * data.Indices.Length];
        for (var first = 0; first < riders; first += _ridersPerMesh)
        {
            var count = Math.Min(_ridersPerMesh, riders - first);
            var v = count * data.VertexCount;
            var normals = new Vector3[v];
            var uvs = new Vector2[v];
            var indices = new ushort[count * data.Indices.Length];
            for (var i = 0; i < count; i++)
            {
                for (var k = 0; k < data.VertexCount; k++)
                {
                    var at = i * data.VertexCount + k;
                    normals[at] = Vector3.Normalize(Vector3.TransformNormal(data.Normals[k], normal));
                    uvs[at] = new Vector2(data.Uvs[k].X * rider.UvOffsetScale.Z + rider.UvOffsetScale.X, data.Uvs[k].Y * rider.UvOffsetScale.W + rider.UvOffsetScale.Y);
                }
                // Indices count from the start of this mesh, not from the start of the shared
                // arrays, hence i and not first + i.
                for (var k = 0; k < data.Indices.Length; k++) indices[i * data.Indices.Length + k] = (ushort)(i * data.VertexCount + data.Indices[k]);
            }
            var span = new Range(first * data.VertexCount, first * data.VertexCount + v);
            _riderMeshes.Add(_assets.Make(_riderPositions.AsSpan(span), normals, uvs, _riderColors.AsSpan(span), indices, dynamic: true));
        }
    }

    public override void Draw(Vector3[] riders, ReadOnlySpan<int> visible)
    {
        ResetCounts();
        var transparentFrom = _groups.FindIndex(g => g.Look.Transparent);
        // Without transparent groups the boundary moves to the end, and the opaque loop covers the
        // whole list.
        if (transparentFrom < 0) transparentFrom = _groups.Count;
        // The riders first: they cover the belt, which then fails the depth test under them.
        if (riders.Length > 0 && _scene.HasRiders)
        {
            if (_instancedRiders) DrawInstancedRiders(riders, visible);
            else DrawMergedRiders(riders, visible);
        }
        for (var i = 0; i < transparentFrom; i++) DrawGroup(_groups[i]);
        if (transparentFrom == _groups.Count) return;
        // Anything still waiting in raylib's batch is flushed while depth writes are on; otherwise
        // it would be drawn under the changed state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (var i = transparentFrom; i < _groups.Count; i++) DrawGroup(_groups[i]);
        // Must be restored: OpenGL's depth clear obeys the mask too, so leaving it off would carry
        // old depths into the next frame.
        Rlgl.EnableDepthMask();
    }

    private void DrawGroup(Group group)
    {
        var textured = group.Look.Textured;
        var shader = textured ? _worldTextured : _worldPlain;
        var material = textured ? _worldTexturedMaterial : _worldPlainMaterial;
        if (textured) material.Maps[(int)MaterialMapIndex.Albedo].Texture = _assets.Texture(group.Look.Texture);
        shader.SetObject(new Vector4(0f, 0f, 1f, 1f), group.Look.EmissionUnlit);
        // The vertices are already in world space, so the model matrix is identity. The material's
        // albedo colour is left at raylib's default white, which lets the vertex colours through
        // unchanged.
        Raylib.DrawMesh(group.Mesh, material, Matrix4x4.Identity);
        Count(group.Mesh.TriangleCount, textured);
    }

    /// <summary>
    /// Works in two passes: first it fills slots on the CPU and notes the span of slots that
    /// changed rider, then it uploads and draws mesh by mesh. The visible list may not be longer
    /// than the rider count given to the constructor, which sized the arrays.
    /// </summary>
    private void DrawMergedRiders(Vector3[] riders, ReadOnlySpan<int> visible)
    {
        var shape = _riderShape;
        var positions = _riderPositions;
        var v = shape.Length;
        // These starting values describe an empty span, so a frame without changes uploads no
        // colours.
        var firstRecoloured = int.MaxValue;
        var lastRecoloured = -1;
        for (var slot = 0; slot < visible.Length; slot++)
        {
            var i = visible[slot];
            var p = riders[i];
            var at = slot * v;
            for (var k = 0; k < v; k++) positions[at + k] = shape[k] + p;
            // If visible goes from 2, 5, 7 to 2, 7, slot 0 keeps its colours, slot 1 is recoloured
            // for rider 7, and slot 2 keeps its old content undrawn.
            if (_slotRider[slot] == i) continue;
            _slotRider[slot] = i;
            _riderColors.AsSpan(at, v).Fill(BareWindow.ToBytes(BareWindow.RiderColor4(i)));
            firstRecoloured = Math.Min(firstRecoloured, slot);
            lastRecoloured = slot;
        }
        var rider = _scene.Rider;
        var shader = rider.Textured ? _worldTextured : _worldPlain;
        var material = rider.Textured ? _worldTexturedMaterial : _worldPlainMaterial;
        if (rider.Textured) material.Maps[(int)MaterialMapIndex.Albedo].Texture = _assets.Texture(rider.Texture);
        shader.SetObject(new Vector4(0f, 0f, 1f, 1f), rider.EmissionUnlit);
        for (var m = 0; m < _riderMeshes.Count; m++)
        {
            var first = m * _ridersPerMesh;
            var used = Math.Min(visible.Length - first, _ridersPerMesh);
            // Slots fill from the front, so the first unused mesh ends the loop. With 131 per mesh
            // and 150 visible, the meshes use 131 and 19, and a third would come to -112.
            if (used <= 0) break;
            var mesh = _riderMeshes[m];
            fixed (Vector3* data = positions.AsSpan(first * v, used * v)) Raylib.UpdateMeshBuffer(mesh, 0, data, used * v * sizeof(Vector3), 0);
            // Cuts the changed span to this mesh. For slots 120 to 140 at 131 per mesh, mesh 0
            // sends 120 to 130 and mesh 1 sends 131 to 140. Unchanged slots in between are resent
            // with the same colours.
            var from = Math.Max(firstRecoloured, first);
            var to = Math.Min(lastRecoloured, first + used - 1);
            if (from <= to)
            {
                fixed (Color* data = _riderColors.AsSpan(from * v, (to - from + 1) * v))
                    Raylib.UpdateMeshBuffer(mesh, ColorBuffer, data, (to - from + 1) * v * sizeof(Color), (from - first) * v * sizeof(Color));
            }
            // Only the slots in use are drawn, and of them, as the game does, the triangles that do not face away.
            var drawn = FacingIndices(first, used, v);
            fixed (ushort* data = _riderIndices) Rlgl.UpdateVertexBufferElements(mesh.VboId[IndexBuffer], data, drawn * sizeof(ushort), 0);
            // Mesh is a struct, so shortening this copy limits the draw to the indices just sent
            // and leaves the stored mesh's full count alone.
            var part = mesh;
            part.TriangleCount = drawn / 3;
            Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            Count(part.TriangleCount, rider.Textured);
        }
    }

    /// <summary>
    /// Fills _riderIndices from its start with the kept triangles and returns the number of
    /// indices, three per triangle. The v parameter is the vertex count of one rider.
    /// </summary>
    private int FacingIndices(int firstSlot, int slots, int v)
    {
        var eye = _scene.CameraPosition;
        var positions = _riderPositions;
        var shape = _shapeIndices;
        var count = 0;
        for (var s = 0; s < slots; s++)
        {
            var at = (firstSlot + s) * v;
            // Positions are read by overall slot but indices are written relative to the mesh.
            // With firstSlot 131, v 500 and s 2, reading starts at 66,500, beyond 16 bits, while
            // the written base is 1,000.
            var local = s * v;
            for (var t = 0; t + 2 < shape.Length; t += 3)
            {
                if (BareSceneFaces.FacesAway(positions[at + shape[t]], positions[at + shape[t + 1]], positions[at + shape[t + 2]], eye)) continue;
                _riderIndices[count++] = (ushort)(local + shape[t]);
                _riderIndices[count++] = (ushort)(local + shape[t + 1]);
                _riderIndices[count++] = (ushort)(local + shape[t + 2]);
            }
        }
        return count;
    }

    private void DrawInstancedRiders(Vector3[] riders, ReadOnlySpan<int> visible)
    {
        var rider = _scene.Rider;
        foreach (var list in _riderGroups.Values) list.Clear();
        foreach (var i in visible)
        {
            var color = BareWindow.ToBytes(BareWindow.RiderColor4(i));
            if (!_riderGroups.TryGetValue(color, out var list)) _riderGroups[color] = list = new List<Matrix4x4>();
            // The rider's rotation and scale stay and its translation is replaced; the transpose
            // gives raylib its column layout.
            list.Add(Matrix4x4.Transpose(rider.World with { Translation = riders[i] }));
        }
        var mesh = _assets.Mesh(rider.Mesh);
        // Maps is a pointer, so writing through this reference changes the material that the draw
        // calls below receive.
        ref var albedo = ref _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo];
        if (rider.Textured) albedo.Texture = _assets.Texture(rider.Texture);
        // The shared mesh keeps its raw texture coordinates, so here the shader has to apply the
        // offset and scale that merged riders have baked in.
        _instanced.SetObject(rider.UvOffsetScale, rider.EmissionUnlit);
        foreach (var (color, list) in _riderGroups)
        {
            if (list.Count == 0) continue;
            albedo.Color = color;
            fixed (Matrix4x4* transforms = CollectionsMarshal.AsSpan(list)) Raylib.DrawMeshInstanced(mesh, _instancedMaterial, transforms, list.Count);
            Count(mesh.TriangleCount * list.Count, rider.Textured);
        }
    }

    public override void DrawLabels() => _labels.Draw();

    public override void Dispose()
    {
        _labels.Dispose();
        _assets.Dispose();
        // The materials borrow their shaders and textures from other owners. UnloadMaterial would
        // unload the shader as well, and the shader's own Dispose would then repeat it.
        BareWindow.FreeMaps(_worldTexturedMaterial);
        BareWindow.FreeMaps(_worldPlainMaterial);
        BareWindow.FreeMaps(_instancedMaterial);
        _worldTextured.Dispose();
        _worldPlain.Dispose();
        _instanced.Dispose();
    }
}
