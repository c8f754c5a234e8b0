using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional generated texture with an offset and a scale (offset
/// scrolls it, e.g. the belt), an emission added to the lit colour, and an unlit switch. Shared by every
/// renderer that refers to it; <see cref="MeshRenderer.material"/> gives a renderer its own copy.
/// </summary>
public sealed class Material : DataAsset
{
    public Color color = Color.White;

    public TextureDescription texture = new();

    /// <summary>Added to the texture coordinates, in texture units.</summary>
    public Vector2 textureOffset;

    /// <summary>Multiplies the texture coordinates (repeats across the surface).</summary>
    public Vector2 textureScale = Vector2.One;

    /// <summary>Light the surface gives off, added after lighting.</summary>
    public Color emission = Color.Black;

    /// <summary>Drawn with its colour only, without light and shade.</summary>
    public bool unlit;

    public Material()
    {
    }

    public Material(Color baseColor) => color = baseColor;

    /// <summary>A copy with its own texture description; the id gets an " (Instance)" suffix.</summary>
    public Material CreateInstance()
    {
        var copy = (Material)MemberwiseClone();
        copy.texture = texture.Clone();
        copy.Id = Id + " (Instance)";
        return copy;
    }

    /// <summary>Drawn in the transparent pass when its colour is not fully opaque.</summary>
    public bool IsTransparent => color.A < 0.999f;
}
