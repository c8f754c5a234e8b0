using System.Numerics;
using Grinder.Engine.Rendering;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// What the <see cref="DrawList"/> keeps of one renderer from frame to frame: what decides its batch (mesh,
/// texture, clipping, transparency), its instance data with the transform it was made from, its bounds and
/// view depth, and a stamp that changes whenever the data or the mesh does.
/// </summary>
internal struct KeptObject
{
    public MeshRenderer Renderer;
    public MeshKey Mesh;
    public TextureKey Texture;
    public bool Clipped;
    public bool Transparent;
    public bool Visible;
    /// <summary>The batch id; -1 until the object was first sorted into one.</summary>
    public int Id;
    /// <summary>The batch list it is in: its id, -2 for the transparent list, -1 for none yet.</summary>
    public int Listed;
    /// <summary>The transform version <see cref="InstanceData.Model"/> was made from; -1 forces a new matrix.</summary>
    public int TransformVersion;
    public InstanceData Data;
    public Vector3 Centre;
    public float Radius;
    /// <summary>The radius of <see cref="Mesh"/> before scaling.</summary>
    public float MeshRadius;
    public float Depth;
    /// <summary>Unique per kept object in the high half, its data version in the low half.</summary>
    public long Stamp;
}
