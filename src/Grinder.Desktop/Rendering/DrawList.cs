using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// The CPU half of the 3D pass, kept from frame to frame: one <see cref="KeptObject"/> per enabled renderer,
/// each listed in its batch, one per texture and clipping choice and per mesh as well where batches are
/// instanced (merged batches are world-space triangles, so meshes share them; every untextured surface shares
/// one key). A frame refreshes what each object draws: a renderer that came or went, or whose mesh, material
/// or clip changed, moves in or out of its batch's list; the rest keep their place, a matrix is only made
/// again when the transform moved, and every instance carries a stamp that changes only with its data.
/// Objects outside the view stay listed but are not drawn. Opaque batches come first, ordered by their
/// nearest object, their instances near to far (so hidden pixels fail the depth test early); transparent
/// objects follow far to near, neighbours with the same key sharing a batch, so blending order holds. Both
/// orders are kept and brought up to date, not sorted anew. Mesh particles live a moment and are gathered
/// each frame, after the kept objects of their batch. Every array only grows, so objects coming and going
/// cost no allocation once the largest frame was seen. Main thread only; reads the engine's rendering data
/// and changes nothing.
/// </summary>
public sealed class DrawList
{
    private const int TransparentGroup = -2;
    private const int NotListed = -1;
    private static readonly Material DefaultMaterial = new();

    /// <summary>The texture key of every untextured batch (a plain white texel).</summary>
    public static readonly TextureKey Untextured = new Material().texture.Key;

    private readonly bool _batchPerMesh;

    private readonly Dictionary<BatchKey, int> _ids = new();
    private BatchKey[] _keys = new BatchKey[32];
    private BatchMembers[] _groups = Array.Empty<BatchMembers>();
    private readonly BatchMembers _transparent = new();
    private readonly DepthOrder _depthOrder = new();
    private int[] _batchOrder = new int[32];
    private float[] _batchNearest = new float[32];

    private KeptObject[] _objects = new KeptObject[256];
    private KeptObject[] _spare = new KeptObject[256];
    private int _objectCount;
    private int[] _remap = new int[256];
    private int _remapCount;
    private bool _remapPending;
    private bool _membersChanged;
    private readonly Dictionary<MeshRenderer, int> _previous = new(ReferenceEqualityComparer.Instance);
    private int _serial;

    private readonly GatheredParticles _particles = new();

    private InstanceData[] _instances = new InstanceData[256];
    private MeshKey[] _meshes = new MeshKey[256];
    private long[] _stamps = new long[256];
    private Batch[] _batches = new Batch[32];

    /// <param name="batchPerMesh">One batch per mesh (instanced drawing); false lets meshes share batches (merged drawing), whose <see cref="BatchKey.Mesh"/> is then the default.</param>
    public DrawList(bool batchPerMesh = true) => _batchPerMesh = batchPerMesh;

    /// <summary>What one batch draws with: the mesh (instanced drawing only), the texture, and whether the clipping shader is needed.</summary>
    public readonly record struct BatchKey(MeshKey Mesh, TextureKey Texture, bool Clipped)
    {
        public bool Textured => Texture.Kind != TextureKind.None;
    }

    /// <summary>One draw call: <see cref="Count"/> instances from <see cref="Start"/> in <see cref="Instances"/>.</summary>
    public readonly record struct Batch(BatchKey Key, int Start, int Count);

    /// <summary>This frame's instances; batches index into it.</summary>
    public ReadOnlySpan<InstanceData> Instances => _instances.AsSpan(0, InstanceCount);

    /// <summary>The mesh each of <see cref="Instances"/> draws.</summary>
    public ReadOnlySpan<MeshKey> Meshes => _meshes.AsSpan(0, InstanceCount);

    /// <summary>
    /// Where each of <see cref="Instances"/> came from: equal non-zero stamps mean the same object with the same
    /// data and mesh as when the stamp was seen before. Zero (mesh particles) is never the same.
    /// </summary>
    public ReadOnlySpan<long> Stamps => _stamps.AsSpan(0, InstanceCount);

    public int InstanceCount { get; private set; }

    /// <summary>Opaque batches first (<see cref="OpaqueBatchCount"/> of them), then transparent ones in drawing order.</summary>
    public ReadOnlySpan<Batch> Batches => _batches.AsSpan(0, BatchCount);

    public int BatchCount { get; private set; }

    public int OpaqueBatchCount { get; private set; }

    /// <summary>Renderers and particles left out this frame because they lie outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Forgets the batch keys seen so far (after assets were released), and with them every kept object.</summary>
    public void ForgetKeys()
    {
        _ids.Clear();
        Array.Clear(_objects, 0, _objectCount);
        _objectCount = 0;
        _remapPending = false;
        foreach (var group in _groups) group.Count = 0;
        _transparent.Count = 0;
    }

    public void Build(IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<ParticleSystem> particleSystems, in Frustum frustum, Vector3 viewPosition, Vector3 viewForward)
    {
        Culled = 0;
        if (!SameRenderers(renderers)) Resync(renderers);
        for (var i = 0; i < _objectCount; i++) Refresh(ref _objects[i], frustum, viewPosition, viewForward);
        if (_groups.Length < _ids.Count) GrowGroups();
        if (_remapPending || _membersChanged) UpdateMembers();
        SortMembers();

        _particles.Clear();
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var ps = particleSystems[i];
            if (ps.renderMode == ParticleRenderMode.Mesh && ps.ParticleCount > 0) GatherParticles(ps, frustum, viewPosition, viewForward);
        }
        if (_groups.Length < _ids.Count) GrowGroups();
        _particles.Group(_ids.Count);

        var total = _objectCount + _particles.Count;
        if (_instances.Length < total)
        {
            var size = Math.Max(total, _instances.Length * 2);
            _instances = new InstanceData[size];
            _meshes = new MeshKey[size];
            _stamps = new long[size];
        }
        var maxBatches = _ids.Count + _transparent.Count;
        if (_batches.Length < maxBatches) _batches = new Batch[Math.Max(maxBatches, _batches.Length * 2)];
        BatchCount = 0;
        InstanceCount = 0;
        PlaceOpaque();
        OpaqueBatchCount = BatchCount;
        PlaceTransparent();
    }

    // The registry's order holds from frame to frame unless a renderer came or went.
    private bool SameRenderers(IReadOnlyList<MeshRenderer> renderers)
    {
        if (renderers.Count != _objectCount) return false;
        for (var i = 0; i < _objectCount; i++)
        {
            if (!ReferenceEquals(renderers[i], _objects[i].Renderer)) return false;
        }
        return true;
    }

    // Lines the kept objects up with the registry again: the ones still there keep what they knew (and where
    // they were, for the batch lists), new ones start empty.
    private void Resync(IReadOnlyList<MeshRenderer> renderers)
    {
        var count = renderers.Count;
        if (_spare.Length < count) _spare = new KeptObject[Math.Max(count, _spare.Length * 2)];
        if (_remap.Length < _objectCount) _remap = new int[Math.Max(_objectCount, _remap.Length * 2)];
        for (var i = 0; i < _objectCount; i++)
        {
            _previous[_objects[i].Renderer] = i;
            _remap[i] = -1;
        }
        for (var i = 0; i < count; i++)
        {
            var r = renderers[i];
            if (_previous.TryGetValue(r, out var at))
            {
                _spare[i] = _objects[at];
                _remap[at] = i;
            }
            else
            {
                _spare[i] = new KeptObject { Renderer = r, Id = -1, TransformVersion = -1, Listed = NotListed, Stamp = (long)++_serial << 32 };
            }
        }
        _previous.Clear();
        Array.Clear(_objects, 0, _objectCount);
        (_objects, _spare) = (_spare, _objects);
        _remapCount = _objectCount;
        _objectCount = count;
        _remapPending = true;
        _membersChanged = true;
    }

    private void Refresh(ref KeptObject o, in Frustum frustum, Vector3 viewPosition, Vector3 viewForward)
    {
        var r = o.Renderer;
        var mesh = r.MeshKey;
        var m = r.DrawnMaterial ?? DefaultMaterial;
        var texture = m.texture.Key;
        var clip = r.ClipPlane;
        var transparent = m.IsTransparent;
        var meshChanged = mesh != o.Mesh;
        if (o.Id < 0 || meshChanged || texture != o.Texture || clip.HasValue != o.Clipped || transparent != o.Transparent)
        {
            if (meshChanged || o.Id < 0) o.MeshRadius = MeshBounds.Radius(mesh);
            o.Id = IdOf(KeyOf(mesh, texture, clip.HasValue));
            o.Mesh = mesh;
            o.Texture = texture;
            o.Clipped = clip.HasValue;
            o.Transparent = transparent;
            if (GroupOf(o) != o.Listed) _membersChanged = true;
        }

        // The data is brought up to date where it is kept, part by part: only what differs is written.
        ref var data = ref o.Data;
        var changed = meshChanged;
        var version = r.Transform.Version;
        // A plain renderer's matrix is its transform's; a subclass may bend it without the transform moving.
        var plain = r.GetType() == typeof(MeshRenderer);
        if (meshChanged || version != o.TransformVersion || !plain)
        {
            // Equal to DrawMatrix for a plain renderer (identity times the transform), without the product.
            var world = plain ? r.Transform.LocalToWorldMatrix : r.DrawMatrix;
            if (meshChanged || !SameBits(world, data.Model))
            {
                data.SetModel(world);
                changed = true;
            }
            o.TransformVersion = version;
            o.Centre = world.Translation;
            o.Radius = o.MeshRadius * MaxScale(world);
        }
        changed |= Update(ref data.Color, ToVector4(m.color));
        changed |= Update(ref data.UvOffsetScale, new Vector4(m.textureOffset, m.textureScale.X, m.textureScale.Y));
        changed |= Update(ref data.EmissionUnlit, new Vector4(m.emission.R, m.emission.G, m.emission.B, m.unlit ? 1f : 0f));
        changed |= Update(ref data.ClipPlane, clip is { } p ? new Vector4(p.Normal, p.D) : InstanceData.NoClip);
        if (changed) o.Stamp = (o.Stamp & ~0xFFFF_FFFFL) | (uint)((int)o.Stamp + 1);

        o.Visible = frustum.Intersects(o.Centre, o.Radius);
        if (!o.Visible) Culled++;
        o.Depth = Vector3.Dot(o.Centre - viewPosition, viewForward);
    }

    private static int GroupOf(in KeptObject o) => o.Transparent ? TransparentGroup : o.Id;

    private BatchMembers Members(int group) => group == TransparentGroup ? _transparent : _groups[group];

    // Drops from each list what left it (gone, or now in another), keeping the order of the rest, and appends what arrived.
    private void UpdateMembers()
    {
        for (var g = TransparentGroup; g < _ids.Count; g++)
        {
            if (g == NotListed) continue;
            var members = Members(g);
            var write = 0;
            for (var k = 0; k < members.Count; k++)
            {
                var item = members.Items[k];
                if (_remapPending) item = item < _remapCount ? _remap[item] : -1;
                if (item < 0 || item >= _objectCount || _objects[item].Listed != g || GroupOf(_objects[item]) != g) continue;
                members.Items[write++] = item;
            }
            members.Count = write;
        }
        for (var i = 0; i < _objectCount; i++)
        {
            ref var o = ref _objects[i];
            var group = GroupOf(o);
            if (o.Listed == group) continue;
            Members(group).Add(i);
            o.Listed = group;
        }
        // An object listed where it still belongs was kept above; one that moved was dropped there and added here.
        _remapPending = false;
        _membersChanged = false;
    }

    private void SortMembers()
    {
        for (var g = 0; g < _ids.Count; g++) SortMembers(_groups[g], 1f);
        SortMembers(_transparent, -1f);
    }

    private void SortMembers(BatchMembers members, float sign)
    {
        for (var k = 0; k < members.Count; k++) members.Keys[k] = sign * _objects[members.Items[k]].Depth;
        _depthOrder.Sort(members.Items, members.Keys, members.Count);
    }

    private void GatherParticles(ParticleSystem ps, in Frustum frustum, Vector3 viewPosition, Vector3 viewForward)
    {
        var material = ps.material ?? DefaultMaterial;
        var meshKey = AssetUsage.ParticleMeshKey(ps.meshShape);
        var radius = MeshBounds.Radius(meshKey);
        var id = IdOf(KeyOf(meshKey, material.texture.Key, false));
        var tint = material.color;
        var uv = new Vector4(material.textureOffset, material.textureScale.X, material.textureScale.Y);
        var emission = new Vector4(material.emission.R, material.emission.G, material.emission.B, material.unlit ? 1f : 0f);
        var particles = ps.Particles;
        for (var k = 0; k < particles.Length; k++)
        {
            ref readonly var p = ref particles[k];
            var size = ParticleSystem.SizeAt(p, ps.endSizeFactor);
            if (!frustum.Intersects(p.Position, radius * size))
            {
                Culled++;
                continue;
            }
            var c = ps.ColorAt(p.NormalizedAge);
            var spin = Quaternion.CreateFromAxisAngle(p.SpinAxis, p.SpinSpeed * p.Age);
            var data = new InstanceData
            {
                Color = new Vector4(c.R * tint.R, c.G * tint.G, c.B * tint.B, 1f),
                UvOffsetScale = uv,
                EmissionUnlit = emission,
                ClipPlane = InstanceData.NoClip,
            };
            data.SetModel(Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(spin) * Matrix4x4.CreateTranslation(p.Position));
            _particles.Add(data, meshKey, id, Vector3.Dot(p.Position - viewPosition, viewForward));
        }
    }

    // Each opaque key's visible objects near to far, then its particles; the keys ordered by their nearest instance.
    private void PlaceOpaque()
    {
        var ids = _ids.Count;
        if (_batchOrder.Length < ids)
        {
            _batchOrder = new int[Math.Max(ids, _batchOrder.Length * 2)];
            _batchNearest = new float[_batchOrder.Length];
        }
        var used = 0;
        for (var id = 0; id < ids; id++)
        {
            var nearest = _particles.NearestOf(id);
            var members = _groups[id];
            for (var k = 0; k < members.Count; k++)
            {
                ref readonly var o = ref _objects[members.Items[k]];
                if (!o.Visible) continue;
                nearest = Math.Min(nearest, o.Depth);
                break;
            }
            if (float.IsPositiveInfinity(nearest)) continue;
            _batchOrder[used] = id;
            _batchNearest[used++] = nearest;
        }
        _depthOrder.Sort(_batchOrder, _batchNearest, used);
        for (var b = 0; b < used; b++)
        {
            var id = _batchOrder[b];
            var start = InstanceCount;
            var members = _groups[id];
            for (var k = 0; k < members.Count; k++)
            {
                ref readonly var o = ref _objects[members.Items[k]];
                if (o.Visible) Put(o.Data, o.Mesh, o.Stamp);
            }
            foreach (var p in _particles.Of(id)) Put(_particles.Data[p], _particles.Meshes[p], 0);
            _batches[BatchCount++] = new Batch(_keys[id], start, InstanceCount - start);
        }
    }

    private void PlaceTransparent()
    {
        var previous = -1;
        for (var k = 0; k < _transparent.Count; k++)
        {
            ref readonly var o = ref _objects[_transparent.Items[k]];
            if (!o.Visible) continue;
            if (o.Id == previous)
            {
                ref var run = ref _batches[BatchCount - 1];
                run = run with { Count = run.Count + 1 };
            }
            else
            {
                _batches[BatchCount++] = new Batch(_keys[o.Id], InstanceCount, 1);
                previous = o.Id;
            }
            Put(o.Data, o.Mesh, o.Stamp);
        }
    }

    private void Put(in InstanceData data, in MeshKey mesh, long stamp)
    {
        _instances[InstanceCount] = data;
        _meshes[InstanceCount] = mesh;
        _stamps[InstanceCount++] = stamp;
    }

    private void GrowGroups()
    {
        var grown = new BatchMembers[Math.Max(_ids.Count, _groups.Length * 2)];
        _groups.CopyTo(grown, 0);
        for (var g = _groups.Length; g < grown.Length; g++) grown[g] = new BatchMembers();
        _groups = grown;
    }

    private BatchKey KeyOf(in MeshKey mesh, in TextureKey texture, bool clipped) =>
        new(_batchPerMesh ? mesh : default, texture.Kind == TextureKind.None ? Untextured : texture, clipped);

    private int IdOf(in BatchKey key)
    {
        if (_ids.TryGetValue(key, out var id)) return id;
        id = _ids.Count;
        if (id >= _keys.Length) Array.Resize(ref _keys, _keys.Length * 2);
        _keys[id] = key;
        _ids.Add(key, id);
        return id;
    }

    // Bit for bit, as the data is compared: -0 and 0 differ, a NaN equals itself.
    private static bool Update(ref Vector4 kept, Vector4 now)
    {
        if (kept.AsVector128().AsInt32() == now.AsVector128().AsInt32()) return false;
        kept = now;
        return true;
    }

    private static bool SameBits(in Matrix4x4 a, in Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static Vector4 ToVector4(Color c) => new(c.R, c.G, c.B, c.A);
}
