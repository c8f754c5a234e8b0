using Grinder.Engine.Core;
using Raylib_cs;

namespace Grinder.Desktop.Overlay;

/// <summary>
/// The overlay's fonts: DejaVu Sans, regular and bold, shipped in <c>content/fonts</c> (with its licence), so
/// text looks the same on every machine. Without those files (a warning says so): a system face, else Raylib's
/// built-in font. Atlases are rasterised at
/// <see cref="AtlasReferenceSize"/> reference pixels times the window scale, so text is drawn near its
/// native size; they are made again when the scale changes noticeably. Both faces share one texture with a
/// white patch (<see cref="SharedAtlas"/>), so the overlay draws text and shapes in one batch.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    /// <summary>Empty texels around each glyph in the atlas, as the window library pads its own.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Glyph height of the atlas in reference pixels.</summary>
    public const float AtlasReferenceSize = 96f;

    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private Font _regular;
    private Font _bold;
    private GlyphLookup? _regularLookup;
    private GlyphLookup? _boldLookup;
    private Rectangle _white;
    private bool _loaded;
    private bool _shared;
    private Task<ComposedFaces?>? _preparing;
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

    /// <summary>The glyph table of a face, for laying text out without the library's search.</summary>
    public GlyphLookup Lookup(FontWeight weight) => (weight == FontWeight.Bold ? _boldLookup : _regularLookup)!;

    /// <summary>Counts the loads, so what was laid out in earlier atlases is known to be stale.</summary>
    public int Generation { get; private set; }

    /// <summary>The texture both faces' glyphs live in, with a white patch for shapes; id 0 with the built-in font.</summary>
    public Texture2D Atlas => _shared ? _regular.Texture : default;

    /// <summary>Texels of <see cref="Atlas"/> that are opaque white: the shapes' texture rectangle while the overlay draws.</summary>
    public Rectangle WhitePatch => _white;

    /// <summary>
    /// Starts rasterising both faces for <paramref name="scale"/> and composing their atlas on a worker thread, so
    /// the first <see cref="EnsureScale"/> at that scale only uploads it; made for another scale, it is dropped.
    /// </summary>
    public void Prepare(float scale)
    {
        if (_preparing != null || _loaded || _regularPath == null) return;
        var (regular, bold, pixels) = (_regularPath, _boldPath, PixelsFor(scale));
        _preparing = Task.Run(() => Compose(regular, bold, pixels));
    }

    /// <summary>Makes sure the atlases suit the window scale (reference to window pixels).</summary>
    public void EnsureScale(float scale)
    {
        if (_loaded && MathF.Abs(scale - _scale) <= _scale * 0.15f) return;
        Unload();
        _scale = scale;
        var pixels = PixelsFor(scale);
        _loaded = true;
        Generation++;
        if ((TakePrepared(pixels) ?? Compose(_regularPath, _boldPath, pixels)) is not { } faces)
        {
            _regular = _bold = Raylib.GetFontDefault();
            _regularLookup = _boldLookup = new GlyphLookup(_regular);
            return;
        }
        (_regular, _bold, _white) = (faces.Regular, faces.Bold, faces.White);
        _regular.Texture = SharedAtlas.Upload(faces.Atlas);
        _bold.Texture = _regular.Texture;
        _shared = true;
        _regularLookup = new GlyphLookup(_regular);
        _boldLookup = _bold.Glyphs == _regular.Glyphs ? _regularLookup : new GlyphLookup(_bold);
    }

    private static int PixelsFor(float scale) => Math.Clamp((int)MathF.Round(AtlasReferenceSize * scale), 16, 256);

    // The faces and their atlas image, on the CPU alone; null (with a warning) when the regular face cannot be read.
    private static ComposedFaces? Compose(string? regularPath, string? boldPath, int pixels)
    {
        if (regularPath == null || !TryLoadFace(regularPath, pixels, out var regular, out var regularAtlas)) return null;
        Span<int> offsets = stackalloc int[2];
        Image atlas;
        Rectangle white;
        Font bold;
        if (boldPath != null && TryLoadFace(boldPath, pixels, out bold, out var boldAtlas))
        {
            atlas = SharedAtlas.Compose(new[] { regularAtlas, boldAtlas }, offsets, out white);
            Shift(bold, offsets[1]);
        }
        else
        {
            atlas = SharedAtlas.Compose(new[] { regularAtlas }, offsets, out white);
            bold = regular;
        }
        Shift(regular, offsets[0]);
        return new ComposedFaces(pixels, regular, bold, atlas, white);
    }

    // What Prepare made, when it was made for this size; made for another (or 0: none wanted), it is freed.
    private ComposedFaces? TakePrepared(int pixels)
    {
        if (_preparing == null) return null;
        var prepared = _preparing.GetAwaiter().GetResult();
        _preparing = null;
        if (prepared is not { } faces || faces.Pixels == pixels) return prepared;
        Raylib.UnloadImage(faces.Atlas);
        FreeFace(faces.Regular);
        if (faces.Bold.Glyphs != faces.Regular.Glyphs) FreeFace(faces.Bold);
        return null;
    }

    private static void Shift(Font font, int rows)
    {
        for (var i = 0; i < font.GlyphCount; i++) font.Recs[i].Y += rows;
    }

    // The face's glyphs and its atlas image, as LoadFontEx makes them but without uploading the atlas on its own.
    private static bool TryLoadFace(string path, int pixels, out Font font, out Image atlas)
    {
        font = default;
        atlas = default;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            Log.Warning($"Fonts: '{path}' could not be read ({e.Message}); text uses the built-in pixel font.");
            return false;
        }
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* codepoints = Codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, pixels, codepoints, Codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warning($"Fonts: '{path}' is not a font the window library reads; text uses the built-in pixel font.");
            return false;
        }
        Rectangle* recs = null;
        atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, pixels, GlyphPadding, 0);
        font = new Font { BaseSize = pixels, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        return true;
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
        _loaded = false;
        if (!_shared) return;
        _shared = false;
        Raylib.UnloadTexture(_regular.Texture);
        FreeFace(_regular);
        if (_bold.Glyphs != _regular.Glyphs) FreeFace(_bold);
    }

    private static void FreeFace(Font font)
    {
        Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        Raylib.MemFree(font.Recs);
    }

    public void Dispose()
    {
        TakePrepared(0);
        Unload();
    }
}
