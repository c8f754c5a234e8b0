using Grinder.Engine.Rendering;
using Raylib_cs;

namespace Grinder.Desktop.Rendering;

/// <summary>Each generated texture made once per description: mipmapped (on the CPU), filtered, repeating.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly Dictionary<TextureKey, Texture2D> _textures = new();

    public int Count => _textures.Count;

    public Texture2D Get(in TextureKey key)
    {
        if (_textures.TryGetValue(key, out var texture)) return texture;
        texture = Create(key);
        _textures[key] = texture;
        return texture;
    }

    private static Texture2D Create(in TextureKey key)
    {
        var size = TextureSynth.SizeOf(key);
        var pixels = TextureSynth.Generate(key);
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.White);
        new ReadOnlySpan<byte>(pixels).CopyTo(new Span<byte>(image.Data, pixels.Length));
        // Mipmaps made on the CPU and uploaded with the image: a software renderer's first glGenerateMipmap
        // compiles a pipeline of its own, about 100 ms of the start.
        if (size > 1) Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (size > 1) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    /// <summary>Unloads every texture not in <paramref name="keep"/>.</summary>
    public void Retain(HashSet<TextureKey> keep)
    {
        foreach (var key in _textures.Keys.ToArray())
        {
            if (keep.Contains(key)) continue;
            Raylib.UnloadTexture(_textures[key]);
            _textures.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
