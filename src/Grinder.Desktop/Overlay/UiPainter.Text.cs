using System.Numerics;
using Raylib_cs;
using EngineColor = Grinder.Engine.Rendering.Color;

namespace Grinder.Desktop.Overlay;

public sealed unsafe partial class UiPainter
{
    /// <summary>Letter spacing as a fraction of the size.</summary>
    public const float Tracking = 0.01f;

    // Layouts of the strings drawn lately, per face, found by the string's identity: a label keeps its string
    // until its value changes, and a new string is laid out afresh the frame it is first drawn.
    private const int KeptRuns = 512;
    private const int Quads = 0x0007;
    private readonly Dictionary<string, TextRun>[] _runs = { new(ReferenceEqualityComparer.Instance), new(ReferenceEqualityComparer.Instance) };
    private readonly TextRun _scratch = new();
    private int _runsGeneration = -1;

    /// <summary>Size of <paramref name="text"/> in reference pixels at <paramref name="size"/> (glyph height).</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, FontWeight weight = FontWeight.Regular) =>
        Scratch(text, weight).Measure(_fonts.Get(weight), size, size * Tracking);

    /// <inheritdoc cref="MeasureText(ReadOnlySpan{char}, float, FontWeight)"/>
    public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular) =>
        Kept(text, weight).Measure(_fonts.Get(weight), size, size * Tracking);

    /// <summary>Text with its top-left corner at <paramref name="position"/>.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, EngineColor color, FontWeight weight = FontWeight.Regular) =>
        Emit(Scratch(text, weight), _fonts.Get(weight), position, size, Tint(color));

    /// <inheritdoc cref="DrawText(ReadOnlySpan{char}, Vector2, float, EngineColor, FontWeight)"/>
    public void DrawText(string text, Vector2 position, float size, EngineColor color, FontWeight weight = FontWeight.Regular) =>
        Emit(Kept(text, weight), _fonts.Get(weight), position, size, Tint(color));

    /// <summary>
    /// Text aligned inside <paramref name="rect"/>, with an optional drop shadow offset by <paramref name="shadowOffset"/>
    /// reference pixels and an optional rim. Takes a span so a label can format a changing number into a reused buffer.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, UiRect rect, float size, EngineColor color, TextAlign align = TextAlign.Center, TextVerticalAlign vertical = TextVerticalAlign.Middle,
        FontWeight weight = FontWeight.Regular, EngineColor shadow = default, float shadowOffset = 0f, EngineColor outline = default, float outlineWidth = 0f)
    {
        if (text.Length == 0) return;
        DrawRun(Scratch(text, weight), rect, size, color, align, vertical, weight, shadow, shadowOffset, outline, outlineWidth);
    }

    /// <inheritdoc cref="DrawText(ReadOnlySpan{char}, UiRect, float, EngineColor, TextAlign, TextVerticalAlign, FontWeight, EngineColor, float, EngineColor, float)"/>
    /// <remarks>The string's layout is kept while the same string is drawn.</remarks>
    public void DrawText(string text, UiRect rect, float size, EngineColor color, TextAlign align = TextAlign.Center, TextVerticalAlign vertical = TextVerticalAlign.Middle,
        FontWeight weight = FontWeight.Regular, EngineColor shadow = default, float shadowOffset = 0f, EngineColor outline = default, float outlineWidth = 0f)
    {
        if (text.Length == 0) return;
        DrawRun(Kept(text, weight), rect, size, color, align, vertical, weight, shadow, shadowOffset, outline, outlineWidth);
    }

    private void DrawRun(TextRun run, UiRect rect, float size, EngineColor color, TextAlign align, TextVerticalAlign vertical,
        FontWeight weight, EngineColor shadow, float shadowOffset, EngineColor outline, float outlineWidth)
    {
        var font = _fonts.Get(weight);
        var measured = run.Measure(font, size, size * Tracking);
        var x = align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.Right - measured.X,
            _ => rect.X + (rect.Width - measured.X) * 0.5f,
        };
        var y = vertical switch
        {
            TextVerticalAlign.Top => rect.Y,
            TextVerticalAlign.Bottom => rect.Bottom - measured.Y,
            _ => rect.Y + (rect.Height - measured.Y) * 0.5f,
        };
        // Whole window pixels keep glyph edges sharp.
        var scale = Math.Max(_view.Scale, 1e-3f);
        var position = new Vector2(MathF.Round(x * scale) / scale, MathF.Round(y * scale) / scale);
        if (shadow.A > 0f && shadowOffset != 0f) Emit(run, font, position + new Vector2(0f, shadowOffset), size, Tint(shadow));
        if (outline.A > 0f && outlineWidth > 0f)
        {
            // Eight copies around the glyphs make the rim; the layout is made once for all of them.
            var rim = Tint(outline);
            for (var i = 0; i < 8; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
                Emit(run, font, position + new Vector2(cos, sin) * outlineWidth, size, rim);
            }
        }
        Emit(run, font, position, size, Tint(color));
    }

    /// <summary>The reference-space point of a world position seen by the main camera; false when it is behind the camera.</summary>
    public static bool WorldToReference(Vector3 world, out Vector2 point)
    {
        point = default;
        var camera = Engine.Rendering.Camera.Main;
        if (camera == null) return false;
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f || !float.IsFinite(screen.X) || Engine.Core.Screen.Width <= 0) return false;
        var k = ReferenceWidth / Engine.Core.Screen.Width;
        point = new Vector2(screen.X * k, screen.Y * k);
        return true;
    }

    private TextRun Scratch(ReadOnlySpan<char> text, FontWeight weight)
    {
        _scratch.Set(text, _fonts.Get(weight), _fonts.Lookup(weight));
        return _scratch;
    }

    private TextRun Kept(string text, FontWeight weight)
    {
        if (_runsGeneration != _fonts.Generation)
        {
            foreach (var runs in _runs) runs.Clear();
            _runsGeneration = _fonts.Generation;
        }
        var kept = _runs[weight == FontWeight.Bold ? 1 : 0];
        if (kept.TryGetValue(text, out var run)) return run;
        if (kept.Count >= KeptRuns) kept.Clear();
        run = new TextRun();
        run.Set(text, _fonts.Get(weight), _fonts.Lookup(weight));
        kept[text] = run;
        return run;
    }

    // The quads DrawTextEx would make for the run, with the same arithmetic, added to the current batch.
    private static void Emit(TextRun run, Font font, Vector2 position, float size, Color tint)
    {
        if (run.Count == 0) return;
        var codepoints = run.Codepoints;
        var glyphs = run.Glyphs;
        var spacing = size * Tracking;
        var factor = size / font.BaseSize;
        var pad = (float)font.GlyphPadding;
        float width = font.Texture.Width, height = font.Texture.Height;
        float offsetX = 0f, offsetY = 0f;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var c = codepoints[i];
            if (c == '\n')
            {
                offsetY += size + TextRun.LineSpacing;
                offsetX = 0f;
                continue;
            }
            var g = glyphs[i];
            var rec = font.Recs[g];
            var glyph = font.Glyphs[g];
            if (c != ' ' && c != '\t')
            {
                var px = position.X + offsetX;
                var py = position.Y + offsetY;
                var x = px + glyph.OffsetX * factor - pad * factor;
                var y = py + glyph.OffsetY * factor - pad * factor;
                var w = (rec.Width + 2f * pad) * factor;
                var h = (rec.Height + 2f * pad) * factor;
                var sx = rec.X - pad;
                var sy = rec.Y - pad;
                var sw = rec.Width + 2f * pad;
                var sh = rec.Height + 2f * pad;
                var u0 = sx / width;
                var v0 = sy / height;
                var u1 = (sx + sw) / width;
                var v1 = (sy + sh) / height;
                Rlgl.TexCoord2f(u0, v0);
                Rlgl.Vertex2f(x, y);
                Rlgl.TexCoord2f(u0, v1);
                Rlgl.Vertex2f(x, y + h);
                Rlgl.TexCoord2f(u1, v1);
                Rlgl.Vertex2f(x + w, y + h);
                Rlgl.TexCoord2f(u1, v0);
                Rlgl.Vertex2f(x + w, y);
            }
            offsetX += glyph.AdvanceX == 0 ? rec.Width * factor + spacing : glyph.AdvanceX * factor + spacing;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
