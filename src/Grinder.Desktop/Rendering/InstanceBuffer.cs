using Raylib_cs;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// One dynamic vertex buffer that holds a frame's <see cref="InstanceData"/>, uploaded once per frame and
/// pointed at by each batch's mesh as per-instance attributes. It grows (doubling) and never shrinks.
/// </summary>
public sealed unsafe class InstanceBuffer : IDisposable
{
    private const int GlFloat = 0x1406;
    private uint _id;
    private int _capacity;

    public void Upload(ReadOnlySpan<InstanceData> instances)
    {
        if (instances.Length == 0) return;
        if (instances.Length > _capacity)
        {
            if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
            _capacity = Math.Max(instances.Length, Math.Max(_capacity * 2, 256));
            _id = Rlgl.LoadVertexBuffer(null, _capacity * InstanceData.SizeInBytes, true);
        }
        fixed (InstanceData* data = instances)
        {
            Rlgl.UpdateVertexBuffer(_id, data, instances.Length * InstanceData.SizeInBytes, 0);
        }
    }

    /// <summary>Points the mesh's vertex array at the instances from <paramref name="first"/> on; the vertex array stays bound.</summary>
    public void Bind(in Mesh mesh, int first)
    {
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_id);
        var offset = first * InstanceData.SizeInBytes;
        for (var k = 0; k < InstanceData.Vec4Count; k++)
        {
            var location = (uint)(LitShader.FirstInstanceLocation + k);
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceData.SizeInBytes, offset + k * 16);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
    }

    public void Dispose()
    {
        if (_id != 0) Rlgl.UnloadVertexBuffer(_id);
        _id = 0;
        _capacity = 0;
    }
}
