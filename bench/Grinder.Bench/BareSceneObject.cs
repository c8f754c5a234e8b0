using System.Numerics;
using Grinder.Engine.Rendering;

namespace Grinder.Bench;

/// <summary>
/// One object the bare window program draws as the game does: the game's generated mesh <see cref="Mesh"/> under
/// <see cref="World"/> (row-vector order), tinted <see cref="Color"/>, with the material's generated texture, its
/// offset and scale (xy, zw) and its emission with the unlit switch (w).
/// </summary>
public readonly record struct BareSceneObject(MeshKey Mesh, Matrix4x4 World, Vector4 Color, TextureKey Texture, Vector4 UvOffsetScale, Vector4 EmissionUnlit)
{
    public bool Textured => Texture.Kind != TextureKind.None;

    public bool Transparent => Color.W < 0.999f;
}
