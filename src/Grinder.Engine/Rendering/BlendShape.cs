using System.Numerics;

namespace Grinder.Engine.Rendering;

/// <summary>
/// A target shape of a mesh as an affine bend: at weight 100 the mesh is scaled by <see cref="scale"/>
/// about <see cref="pivot"/> and moved by <see cref="offset"/> (mesh-local units). A button cap pressed
/// down is a scale of (1, 0.35, 1) about the bottom of the cap.
/// </summary>
public sealed class BlendShape
{
    public string name = "";

    public Vector3 pivot;

    public Vector3 scale = Vector3.One;

    public Vector3 offset;

    /// <summary>The deformation at <paramref name="weight"/> (0..100).</summary>
    public Matrix4x4 MatrixAt(float weight)
    {
        var t = Math.Clamp(weight, 0f, 100f) / 100f;
        var s = Vector3.Lerp(Vector3.One, scale, t);
        return Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(pivot + offset * t);
    }
}
