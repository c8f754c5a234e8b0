/*
 * Turns mesh and texture keys into GPU resources on first request and returns the same handle
 * afterwards. Meshes from Make have no key to be found by, so they go in a list kept only for
 * unloading; both mesh routes share Upload. This object owns what it returns, so callers must not
 * unload it. Raylib needs the window's GL context throughout, so requests come after InitWindow
 * and Dispose before CloseWindow.
 */
using System.Numerics;
using Grinder.Engine.Rendering;
using Raylib_cs;

namespace Grinder.Bench;

/// <summary>
/// The bare program's GPU resources, each made once: the game's generated meshes uploaded with UploadMesh, and the
/// game's generated texture images uploaded as the game's renderer does (mipmaps made on the CPU, trilinear, repeating).
/// </summary>
public sealed unsafe class BareWindowAssets : IDisposable
{
    private readonly Dictionary<MeshKey, Mesh> _meshes = new();
    private readonly Dictionary<TextureKey, Texture2D> _textures = new();
    private readonly List<Mesh> _made = new();

    public Mesh Mesh(in MeshKey key)
    {
        if (_meshes.TryGetValue(key, out var mesh)) return mesh;
        var data = MeshGeometry.Build(key);
        // The default span is empty, so keyed meshes get no colour buffer.
        mesh = Upload(data.Positions, data.Normals, data.Uvs, default, data.Indices, dynamic: false);
        _meshes[key] = mesh;
        return mesh;
    }

    public Texture2D Texture(in TextureKey key)
    {
        if (_textures.TryGetValue(key, out var texture)) return texture;
        var size = TextureSynth.SizeOf(key);
        var pixels = TextureSynth.Generate(key);
        // This image only provides memory that raylib allocated and UnloadImage can free; its
        // white pixels are overwritten next.
        var image = Raylib.GenImageColor(size, size, Raylib_cs.Color.White);
        // The target span takes its length from pixels, not from the image, so the array must not
        // exceed size × size × 4 bytes: 16,384 for a size of 64.
        new ReadOnlySpan<byte>(pixels).CopyTo(new Span<byte>(image.Data, pixels.Length));
        // Mipmaps must exist before the upload to reach the GPU with the image, and trilinear
        // filtering blends between them. A 1 × 1 image has no smaller level, so both steps are
        // skipped.
        if (size > 1) Raylib.ImageMipmaps(ref image);
        texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (size > 1) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _textures[key] = texture;
        return texture;
    }

    /// <summary>A mesh of these vertices (colours optional) uploaded now and unloaded with the rest.</summary>
    public Mesh Make(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Raylib_cs.Color> colors, ReadOnlySpan<ushort> indices, bool dynamic)
    {
        var mesh = Upload(positions, normals, uvs, colors, indices, dynamic);
        _made.Add(mesh);
        return mesh;
    }

    private static Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<Raylib_cs.Color> colors, ReadOnlySpan<ushort> indices, bool dynamic)
    {
        // Up to 65,535 vertices pass, giving a highest index of 65,534.
        if (positions.Length > ushort.MaxValue) throw new ArgumentException($"{positions.Length} vertices do not fit 16-bit indices", nameof(positions));
        // The two counts size every buffer allocated below, so indices must come in threes: 36
        // make 12 triangles. CopyTo throws when a source is longer than its buffer, so normals and
        // uvs must not outnumber positions.
        var mesh = new Mesh(positions.Length, indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        positions.CopyTo(mesh.VerticesAs<Vector3>());
        normals.CopyTo(mesh.NormalsAs<Vector3>());
        uvs.CopyTo(mesh.TexCoordsAs<Vector2>());
        indices.CopyTo(mesh.IndicesAs<ushort>());
        if (colors.Length > 0)
        {
            mesh.AllocColors();
            colors.CopyTo(mesh.ColorsAs<Raylib_cs.Color>());
        }
        // Upload writes the GPU ids into the struct, so copies for the cache or the caller must be
        // taken after it.
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes.Values) Raylib.UnloadMesh(mesh);
        foreach (var mesh in _made) Raylib.UnloadMesh(mesh);
        foreach (var texture in _textures.Values) Raylib.UnloadTexture(texture);
        // Emptying the collections keeps a second Dispose from unloading anything twice.
        _meshes.Clear();
        _made.Clear();
        _textures.Clear();
    }
}
