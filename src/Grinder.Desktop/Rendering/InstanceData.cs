using System.Numerics;
using System.Runtime.InteropServices;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// What the lit shader reads per drawn object, as laid out in the instance buffer: the mesh-to-world
/// matrix (System.Numerics rows, which the shader reads as its columns), one over the square of its scale
/// along each mesh axis (so normals come out right under any rotation and scale without a matrix inverse
/// per vertex, which software renderers run on one thread), colour, texture offset and scale, emission
/// with the unlit switch, and the clip plane (0, 0, 0, 1 keeps everything).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public const int Vec4Count = 9;
    public const int SizeInBytes = Vec4Count * 16;

    public static readonly Vector4 NoClip = new(0f, 0f, 0f, 1f);

    public Matrix4x4 Model;
    public Vector4 NormalScale;
    public Vector4 Color;
    public Vector4 UvOffsetScale;
    public Vector4 EmissionUnlit;
    public Vector4 ClipPlane;

    /// <summary>Sets <see cref="Model"/> and <see cref="NormalScale"/> to go with it (a model scaled, then rotated, then moved).</summary>
    public void SetModel(in Matrix4x4 model)
    {
        Model = model;
        NormalScale = new Vector4(InverseSquare(model.M11, model.M12, model.M13), InverseSquare(model.M21, model.M22, model.M23), InverseSquare(model.M31, model.M32, model.M33), 0f);
    }

    private static float InverseSquare(float x, float y, float z)
    {
        var s = x * x + y * y + z * z;
        return s > 1e-12f ? 1f / s : 0f;
    }
}
