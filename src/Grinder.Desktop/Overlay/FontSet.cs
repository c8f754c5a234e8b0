using Grinder.Engine.Core;
using Raylib_cs;

namespace Grinder.Desktop.Overlay;

/// <summary>
/// The overlay's fonts: DejaVu Sans, regular and bold, shipped in <c>content/fonts</c> (with its licence), so
/// text looks the same on every machine. Without those files (a warning says so): a system face, else Raylib's
/// built-in font. Atlases are rasterised at
/// <see cref="AtlasReferenceSize"/> reference pixels times the window scale, so text is drawn near its
/// native size; they are made again when the scale changes noticeably.
/// </summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Glyph height of the atlas in reference pixels.</summary>
    public const float AtlasReferenceSize = 96f;

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private Font _regular;
    private Font _bold;
    private bool _loaded;
    private float _scale;

    /// <summary>The shipped faces, below the content folder.</summary>
    public const string RegularFile = "fonts/DejaVuSans.ttf";
    public const string BoldFile = "fonts/DejaVuSans-Bold.ttf";

    public FontSet()
        : this(Path.Combine(AppContext.BaseDirectory, "content"))
    {
    }

    /// <param name="contentRoot">The content folder that holds <see cref="RegularFile"/> and <see cref="BoldFile"/>.</param>
    public FontSet(string contentRoot)
    {
        var regular = Path.Combine(contentRoot, RegularFile);
        var bold = Path.Combine(contentRoot, BoldFile);
        if (File.Exists(regular))
        {
            (_regularPath, _boldPath) = (regular, File.Exists(bold) ? bold : null);
            return;
        }
        (_regularPath, _boldPath) = FindSystemFonts();
        Log.Warning($"Fonts: '{regular}' is missing; text uses {(_regularPath != null ? "'" + _regularPath + "'" : "the built-in pixel font")}.");
    }

    /// <summary>The file in use, or null for the built-in font.</summary>
    public string? RegularPath => _regularPath;

    public bool IsTrueType => _regularPath != null;

    public Font Get(FontWeight weight) => weight == FontWeight.Bold ? _bold : _regular;

    /// <summary>Makes sure the atlases suit the window scale (reference to window pixels).</summary>
    public void EnsureScale(float scale)
    {
        if (_loaded && MathF.Abs(scale - _scale) <= _scale * 0.15f) return;
        Unload();
        _scale = scale;
        var pixels = Math.Clamp((int)MathF.Round(AtlasReferenceSize * scale), 16, 256);
        _regular = Load(_regularPath, pixels);
        _bold = _boldPath != null ? Load(_boldPath, pixels) : _regular;
        _loaded = true;
    }

    private static Font Load(string? path, int pixels)
    {
        if (path == null) return Raylib.GetFontDefault();
        var font = Raylib.LoadFontEx(path, pixels, Codepoints, Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return Raylib.GetFontDefault();
        // Mipmaps made on the CPU from the atlas, as the texture cache makes them: a software renderer's first
        // glGenerateMipmap costs about 100 ms.
        var atlas = Raylib.LoadImageFromTexture(font.Texture);
        if (atlas.Width > 0)
        {
            Raylib.ImageMipmaps(ref atlas);
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            if (texture.Id != 0)
            {
                Raylib.UnloadTexture(font.Texture);
                font.Texture = texture;
            }
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private static (string?, string?) FindSystemFonts()
    {
        var candidates = new List<(string Regular, string Bold)>();
        if (OperatingSystem.IsWindows())
        {
            var dir = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            candidates.Add((Path.Combine(dir, "segoeui.ttf"), Path.Combine(dir, "segoeuib.ttf")));
            candidates.Add((Path.Combine(dir, "arial.ttf"), Path.Combine(dir, "arialbd.ttf")));
        }
        else if (OperatingSystem.IsMacOS())
        {
            candidates.Add(("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"));
            candidates.Add(("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"));
        }
        else
        {
            candidates.Add(("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"));
            candidates.Add(("/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf"));
            candidates.Add(("/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"));
            candidates.Add(("/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf"));
        }
        foreach (var (regular, bold) in candidates)
        {
            if (File.Exists(regular)) return (regular, File.Exists(bold) ? bold : null);
        }
        return (null, null);
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        foreach (var c in "€£×÷·•…–—‘’“”°±✓✔★☆▶◀▲▼♪ÇçĞğİıÖöŞşÜü") list.Add(c);
        return list.ToArray();
    }

    private void Unload()
    {
        if (!_loaded) return;
        if (_regularPath != null && _regular.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_regular);
        if (_boldPath != null && _bold.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_bold);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
