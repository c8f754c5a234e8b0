using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// This frame's mesh particles (they live a moment, so they are gathered each frame rather than kept), each
/// with its batch id and view depth, and grouped by id near to far after <see cref="Group"/>. Arrays only grow.
/// </summary>
internal sealed class GatheredParticles
{
    public InstanceData[] Data = new InstanceData[64];
    public MeshKey[] Meshes = new MeshKey[64];
    private int[] _ids = new int[64];
    private float[] _depth = new float[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private int[] _grouped = new int[64];
    private int[] _start = new int[32];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(in InstanceData data, in MeshKey mesh, int id, float depth)
    {
        if (Count == Data.Length)
        {
            var size = Count * 2;
            Array.Resize(ref Data, size);
            Array.Resize(ref Meshes, size);
            Array.Resize(ref _ids, size);
            Array.Resize(ref _depth, size);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _grouped, size);
        }
        Data[Count] = data;
        Meshes[Count] = mesh;
        _ids[Count] = id;
        _depth[Count] = depth;
        Count++;
    }

    /// <summary>Sorts near to far and buckets by batch id (of <paramref name="idCount"/>), keeping that order in each bucket.</summary>
    public void Group(int idCount)
    {
        if (_start.Length < idCount + 1) _start = new int[Math.Max(idCount + 1, _start.Length * 2)];
        Array.Clear(_start, 0, idCount + 1);
        if (Count == 0) return;
        for (var i = 0; i < Count; i++)
        {
            _order[i] = i;
            _keys[i] = _depth[i];
        }
        Array.Sort(_keys, _order, 0, Count);
        for (var i = 0; i < Count; i++) _start[_ids[_order[i]] + 1]++;
        for (var id = 0; id < idCount; id++) _start[id + 1] += _start[id];
        for (var i = 0; i < Count; i++)
        {
            var source = _order[i];
            _grouped[_start[_ids[source]]++] = source;
        }
        // The fill moved each start to its bucket's end; shift back.
        for (var id = idCount; id > 0; id--) _start[id] = _start[id - 1];
        _start[0] = 0;
    }

    /// <summary>The particles of batch <paramref name="id"/>, near to far, as indices into <see cref="Data"/>.</summary>
    public ReadOnlySpan<int> Of(int id) => Count == 0 ? default : _grouped.AsSpan(_start[id], _start[id + 1] - _start[id]);

    /// <summary>The view depth of the nearest particle of batch <paramref name="id"/>; infinity when it has none.</summary>
    public float NearestOf(int id) => Count == 0 || _start[id + 1] == _start[id] ? float.PositiveInfinity : _depth[_grouped[_start[id]]];
}
