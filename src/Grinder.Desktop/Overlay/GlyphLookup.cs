using Raylib_cs;

namespace Grinder.Desktop.Overlay;

/// <summary>The codepoint to glyph table of one face, as the library's GetGlyphIndex finds them.</summary>
public sealed unsafe class GlyphLookup
{
    private const int Fallback = '?';

    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallback;

    public GlyphLookup(Font font)
    {
        for (var i = font.GlyphCount - 1; i >= 0; i--) _index[font.Glyphs[i].Value] = i;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == Fallback) _fallback = i;
        }
    }

    public int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;
}
