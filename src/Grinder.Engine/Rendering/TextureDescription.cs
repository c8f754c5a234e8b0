namespace Grinder.Engine.Rendering;

/// <summary>
/// How a material's texture is generated: a pattern of two colours. <see cref="scale"/> is the number of
/// repeats across the texture (stripes, checks, grain rings); <see cref="seed"/> varies noise and screens.
/// Renderers generate each distinct description once and share it.
/// </summary>
public sealed class TextureDescription
{
    public TextureKind kind = TextureKind.None;

    public Color colorA = Color.White;

    public Color colorB = new(0.2f, 0.2f, 0.2f);

    [Core.Min(0.01)]
    public float scale = 4f;

    public int seed;

    /// <summary>Pixels along each side of the generated image.</summary>
    [Core.Range(4, 1024)]
    public int resolution = 128;

    public TextureDescription Clone() => (TextureDescription)MemberwiseClone();

    /// <summary>A value that is equal for descriptions that generate the same pixels.</summary>
    public TextureKey Key => new(kind, colorA, colorB, kind == TextureKind.None ? 0f : scale, seed, resolution);
}
