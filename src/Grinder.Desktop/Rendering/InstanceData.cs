using System.Numerics;
using System.Runtime.InteropServices;

namespace Grinder.Desktop.Rendering;

/// <summary>
/// What the lit shader reads per drawn object, as laid out in the instance buffer: the mesh-to-world
/// matrix (System.Numerics rows, which the shader reads as its columns), colour, texture offset and scale,
/// emission with the unlit switch, and the clip plane (0, 0, 0, 1 keeps everything).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public const int Vec4Count = 8;
    public const int SizeInBytes = Vec4Count * 16;

    public static readonly Vector4 NoClip = new(0f, 0f, 0f, 1f);

    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 UvOffsetScale;
    public Vector4 EmissionUnlit;
    public Vector4 ClipPlane;
}
