using System.Numerics;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// The CPU half of the 3D pass, built once a frame: renderers and mesh particles outside the view are
/// dropped; the rest become <see cref="InstanceData"/> in one array (with the mesh each draws) and are grouped
/// into batches, one per texture and clipping choice, and per mesh as well where batches are instanced
/// (merged batches are world-space triangles, so meshes share them; every untextured surface shares one key). Opaque batches come first, ordered by their nearest object (their
/// instances near to far, so hidden pixels fail the depth test early); transparent objects follow far to
/// near, neighbours with the same mesh and texture sharing a batch, so blending order holds. Every array
/// is kept and only grows, so objects coming and going cost no allocation once the largest frame was seen.
/// Main thread only; reads the engine's rendering data and changes nothing.
/// </summary>
public sealed class DrawList
{
    private static readonly Material DefaultMaterial = new();

    /// <summary>The texture key of every untextured batch (a plain white texel).</summary>
    public static readonly TextureKey Untextured = new Material().texture.Key;

    private readonly bool _batchPerMesh;

    private readonly Dictionary<BatchKey, int> _ids = new();
    private BatchKey[] _keys = new BatchKey[32];
    private int[] _slotOf = new int[32];
    private int[] _stamp = new int[32];
    private int _frame;

    private readonly Gathered _opaque = new();
    private readonly Gathered _transparent = new();
    private int[] _fill = new int[32];

    private InstanceData[] _instances = new InstanceData[256];
    private MeshKey[] _meshes = new MeshKey[256];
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

    public int InstanceCount { get; private set; }

    /// <summary>Opaque batches first (<see cref="OpaqueBatchCount"/> of them), then transparent ones in drawing order.</summary>
    public ReadOnlySpan<Batch> Batches => _batches.AsSpan(0, BatchCount);

    public int BatchCount { get; private set; }

    public int OpaqueBatchCount { get; private set; }

    /// <summary>Renderers and particles left out this frame because they lie outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Forgets the batch keys seen so far (after assets were released).</summary>
    public void ForgetKeys() => _ids.Clear();

    public void Build(IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<ParticleSystem> particleSystems, in Frustum frustum, Vector3 viewPosition, Vector3 viewForward)
    {
        _frame++;
        _opaque.Clear();
        _transparent.Clear();
        Culled = 0;
        for (var i = 0; i < renderers.Count; i++) Gather(renderers[i], frustum, viewPosition, viewForward);
        for (var i = 0; i < particleSystems.Count; i++)
        {
            var ps = particleSystems[i];
            if (ps.renderMode == ParticleRenderMode.Mesh && ps.ParticleCount > 0) GatherParticles(ps, frustum, viewPosition, viewForward);
        }

        var total = _opaque.Count + _transparent.Count;
        if (_instances.Length < total)
        {
            _instances = new InstanceData[Math.Max(total, _instances.Length * 2)];
            _meshes = new MeshKey[_instances.Length];
        }
        var maxBatches = _ids.Count + _transparent.Count;
        if (_batches.Length < maxBatches) _batches = new Batch[Math.Max(maxBatches, _batches.Length * 2)];
        BatchCount = 0;
        InstanceCount = 0;
        PlaceOpaque();
        OpaqueBatchCount = BatchCount;
        PlaceTransparent();
    }

    private void Gather(MeshRenderer r, in Frustum frustum, Vector3 viewPosition, Vector3 viewForward)
    {
        var key = r.MeshKey;
        var world = r.DrawMatrix;
        var centre = world.Translation;
        if (!frustum.Intersects(centre, MeshBounds.Radius(key) * MaxScale(world)))
        {
            Culled++;
            return;
        }
        var m = r.DrawnMaterial ?? DefaultMaterial;
        var clip = r.ClipPlane;
        var data = new InstanceData
        {
            Color = ToVector4(m.color),
            UvOffsetScale = new Vector4(m.textureOffset, m.textureScale.X, m.textureScale.Y),
            EmissionUnlit = new Vector4(m.emission.R, m.emission.G, m.emission.B, m.unlit ? 1f : 0f),
            ClipPlane = clip is { } p ? new Vector4(p.Normal, p.D) : InstanceData.NoClip,
        };
        data.SetModel(world);
        var id = IdOf(KeyOf(key, m.texture.Key, clip.HasValue));
        var depth = Vector3.Dot(centre - viewPosition, viewForward);
        (m.IsTransparent ? _transparent : _opaque).Add(data, key, id, depth);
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
            _opaque.Add(data, meshKey, id, Vector3.Dot(p.Position - viewPosition, viewForward));
        }
    }

    // Opaque: sorted near to far, then bucketed by batch with a counting pass (stable, so each batch stays near to far).
    private void PlaceOpaque()
    {
        var g = _opaque;
        if (g.Count == 0) return;
        g.SortByDepth(nearFirst: true);
        if (_fill.Length < _ids.Count) _fill = new int[Math.Max(_ids.Count, _fill.Length * 2)];
        var first = BatchCount;
        for (var i = 0; i < g.Count; i++)
        {
            var id = g.Ids[g.Order[i]];
            if (_stamp[id] != _frame)
            {
                _stamp[id] = _frame;
                _slotOf[id] = BatchCount;
                _fill[BatchCount - first] = 0;
                _batches[BatchCount++] = new Batch(_keys[id], 0, 0);
            }
            _fill[_slotOf[id] - first]++;
        }
        var start = InstanceCount;
        for (var b = first; b < BatchCount; b++)
        {
            var count = _fill[b - first];
            _batches[b] = _batches[b] with { Start = start, Count = count };
            _fill[b - first] = start;
            start += count;
        }
        for (var i = 0; i < g.Count; i++)
        {
            var source = g.Order[i];
            var slot = _slotOf[g.Ids[source]] - first;
            var at = _fill[slot]++;
            _instances[at] = g.Data[source];
            _meshes[at] = g.Meshes[source];
        }
        InstanceCount = start;
    }

    private void PlaceTransparent()
    {
        var g = _transparent;
        if (g.Count == 0) return;
        g.SortByDepth(nearFirst: false);
        var previous = -1;
        for (var i = 0; i < g.Count; i++)
        {
            var source = g.Order[i];
            var id = g.Ids[source];
            if (id == previous)
            {
                ref var run = ref _batches[BatchCount - 1];
                run = run with { Count = run.Count + 1 };
            }
            else
            {
                _batches[BatchCount++] = new Batch(_keys[id], InstanceCount, 1);
                previous = id;
            }
            _meshes[InstanceCount] = g.Meshes[source];
            _instances[InstanceCount++] = g.Data[source];
        }
    }

    private BatchKey KeyOf(in MeshKey mesh, in TextureKey texture, bool clipped) =>
        new(_batchPerMesh ? mesh : default, texture.Kind == TextureKind.None ? Untextured : texture, clipped);

    private int IdOf(in BatchKey key)
    {
        if (_ids.TryGetValue(key, out var id)) return id;
        id = _ids.Count;
        if (id >= _keys.Length)
        {
            Array.Resize(ref _keys, _keys.Length * 2);
            Array.Resize(ref _slotOf, _keys.Length);
            Array.Resize(ref _stamp, _keys.Length);
        }
        _keys[id] = key;
        _stamp[id] = 0;
        _ids.Add(key, id);
        return id;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        var x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static Vector4 ToVector4(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The objects of one kind gathered this frame, with their batch ids and view depths.</summary>
    private sealed class Gathered
    {
        public InstanceData[] Data = new InstanceData[256];
        public MeshKey[] Meshes = new MeshKey[256];
        public int[] Ids = new int[256];
        public int[] Order = new int[256];
        private float[] _depth = new float[256];
        private float[] _sortKeys = new float[256];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Add(in InstanceData data, in MeshKey mesh, int id, float depth)
        {
            if (Count == Data.Length)
            {
                var size = Count * 2;
                Array.Resize(ref Data, size);
                Array.Resize(ref Meshes, size);
                Array.Resize(ref Ids, size);
                Array.Resize(ref Order, size);
                Array.Resize(ref _depth, size);
                Array.Resize(ref _sortKeys, size);
            }
            Data[Count] = data;
            Meshes[Count] = mesh;
            Ids[Count] = id;
            _depth[Count] = depth;
            Count++;
        }

        /// <summary>Opaque order only helps the depth test, so a fast sort does; blending needs a stable one (equal depths keep their order, no flicker).</summary>
        public void SortByDepth(bool nearFirst)
        {
            for (var i = 0; i < Count; i++)
            {
                Order[i] = i;
                _sortKeys[i] = nearFirst ? _depth[i] : -_depth[i];
            }
            if (nearFirst)
            {
                Array.Sort(_sortKeys, Order, 0, Count);
                return;
            }
            for (var i = 1; i < Count; i++)
            {
                var k = _sortKeys[i];
                var o = Order[i];
                var j = i - 1;
                while (j >= 0 && _sortKeys[j] > k)
                {
                    _sortKeys[j + 1] = _sortKeys[j];
                    Order[j + 1] = Order[j];
                    j--;
                }
                _sortKeys[j + 1] = k;
                Order[j + 1] = o;
            }
        }
    }
}
