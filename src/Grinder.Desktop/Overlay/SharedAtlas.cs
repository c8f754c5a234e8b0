using System.Runtime.InteropServices;
using Raylib_cs;

namespace Grinder.Desktop.Overlay;

/// <summary>
/// One texture holding the glyph atlases of several faces stacked top to bottom and, below them, a patch of
/// opaque white texels for shapes. Text and shapes drawn from one texture stay in one draw call of the
/// batch; with a texture each, every switch between a label and a panel starts a new one.
/// </summary>
public static unsafe class SharedAtlas
{
    /// <summary>Side of the white patch in texels; large enough to stay white in the mip levels shapes reach.</summary>
    public const int WhiteSize = 16;

    /// <summary>
    /// Transparent rows around every part, so what is filtered across an atlas's edge is empty, as when it wrapped
    /// round a texture of its own, and the patch does not bleed into glyphs in the mipmaps.
    /// </summary>
    public const int Gap = 16;

    // Parts start on rows that halve exactly through the mip levels text is drawn at.
    private const int RowAlign = 16;
    private const int HeightAlign = 64;

    /// <summary>
    /// Stacks <paramref name="atlases"/> (grey-alpha images, taken over and unloaded) into one image with its
    /// mipmaps, for <see cref="Upload"/>: work for the CPU alone, so any thread can make it. <paramref name="offsets"/>
    /// gets each atlas's top row in it; <paramref name="white"/> is a 2 × 2 texel rectangle inside the white patch.
    /// </summary>
    public static Image Compose(ReadOnlySpan<Image> atlases, Span<int> offsets, out Rectangle white)
    {
        var width = WhiteSize;
        var height = 0;
        for (var i = 0; i < atlases.Length; i++)
        {
            if (atlases[i].Format != PixelFormat.UncompressedGrayAlpha) throw new ArgumentException("glyph atlases are grey-alpha images", nameof(atlases));
            width = Math.Max(width, atlases[i].Width);
            offsets[i] = Align(height + Gap, RowAlign);
            height = offsets[i] + atlases[i].Height;
        }
        var whiteTop = Align(height + Gap, RowAlign);
        height = Align(whiteTop + WhiteSize + Gap, HeightAlign);
        var bytes = width * height * 2;
        var image = new Image { Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha, Data = Raylib.MemAlloc((uint)bytes) };
        var pixels = new Span<byte>(image.Data, bytes);
        // Empty texels are white with no coverage, as the font atlases' own are, so filtering keeps glyph edges white.
        MemoryMarshal.Cast<byte, ushort>(pixels).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        for (var i = 0; i < atlases.Length; i++)
        {
            var atlas = atlases[i];
            var source = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
            for (var y = 0; y < atlas.Height; y++)
                source.Slice(y * atlas.Width * 2, atlas.Width * 2).CopyTo(pixels.Slice(((offsets[i] + y) * width) * 2));
            Raylib.UnloadImage(atlas);
        }
        for (var y = whiteTop; y < height; y++)
            pixels.Slice(y * width * 2, WhiteSize * 2).Fill(255);
        // Mipmaps made on the CPU, as the texture cache makes them: a software renderer's first glGenerateMipmap
        // costs about 100 ms.
        Raylib.ImageMipmaps(ref image);
        white = new Rectangle(WhiteSize / 2 - 1, whiteTop + WhiteSize / 2 - 1, 2, 2);
        return image;
    }

    /// <summary>A composed image (taken over and unloaded) as the trilinear texture; on the thread that owns the GL context.</summary>
    public static Texture2D Upload(Image image)
    {
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static int Align(int value, int to) => (value + to - 1) / to * to;
}
