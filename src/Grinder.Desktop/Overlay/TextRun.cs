using System.Text;
using Raylib_cs;

namespace Grinder.Desktop.Overlay;

/// <summary>
/// A text laid out in one face once: its codepoints with their glyph indices, and the sums the window library's
/// MeasureTextEx makes from them. Drawing and measuring at any size then need no glyph search; the results
/// are those of the library's MeasureTextEx and DrawTextEx to the bit (same operations in the same order).
/// </summary>
public sealed unsafe class TextRun
{
    /// <summary>Pixels the library puts between two lines, on top of the size.</summary>
    public const int LineSpacing = 2;

    private const int Newline = '\n';

    private int[] _codepoints = new int[16];
    private int[] _glyphs = new int[16];

    /// <summary>Codepoints laid out (up to the first zero character, as the library reads a C string).</summary>
    public int Count { get; private set; }

    // MeasureTextEx's sums: the widest line in font units, the most codepoints on a line, the line breaks.
    private float _widestUnits;
    private int _mostOnALine;
    private int _breaks;

    public ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, Count);

    public ReadOnlySpan<int> Glyphs => _glyphs.AsSpan(0, Count);

    /// <summary>Lays <paramref name="text"/> out in <paramref name="font"/>, reusing this run's arrays.</summary>
    public void Set(ReadOnlySpan<char> text, Font font, GlyphLookup lookup)
    {
        Count = 0;
        var rest = text;
        while (!rest.IsEmpty)
        {
            if (Rune.DecodeFromUtf16(rest, out var rune, out var used) != System.Buffers.OperationStatus.Done) rune = Rune.ReplacementChar;
            rest = rest[Math.Max(used, 1)..];
            if (rune.Value == 0) break;
            if (Count == _codepoints.Length)
            {
                Array.Resize(ref _codepoints, Count * 2);
                Array.Resize(ref _glyphs, Count * 2);
            }
            _codepoints[Count] = rune.Value;
            _glyphs[Count] = lookup.IndexOf(rune.Value);
            Count++;
        }
        float width = 0f, widest = 0f;
        int onLine = 0, most = 0, breaks = 0;
        for (var i = 0; i < Count; i++)
        {
            onLine++;
            var g = _glyphs[i];
            if (_codepoints[i] != Newline)
            {
                if (font.Glyphs[g].AdvanceX > 0) width += font.Glyphs[g].AdvanceX;
                else width += font.Recs[g].Width + font.Glyphs[g].OffsetX;
            }
            else
            {
                if (widest < width) widest = width;
                onLine = 0;
                width = 0f;
                breaks++;
            }
            if (most < onLine) most = onLine;
        }
        if (widest < width) widest = width;
        (_widestUnits, _mostOnALine, _breaks) = (widest, most, breaks);
    }

    /// <summary>What MeasureTextEx gives for this text at <paramref name="size"/> with <paramref name="spacing"/>.</summary>
    public System.Numerics.Vector2 Measure(Font font, float size, float spacing)
    {
        if (Count == 0) return default;
        var height = size;
        for (var i = 0; i < _breaks; i++) height += size + LineSpacing;
        var scale = size / font.BaseSize;
        return new System.Numerics.Vector2(_widestUnits * scale + (_mostOnALine - 1) * spacing, height);
    }
}
