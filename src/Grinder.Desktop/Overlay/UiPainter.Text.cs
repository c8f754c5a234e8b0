using System.Numerics;
using System.Text;
using Raylib_cs;
using EngineColor = Grinder.Engine.Rendering.Color;

namespace Grinder.Desktop.Overlay;

public sealed unsafe partial class UiPainter
{
    private byte[] _utf8 = new byte[256];

    /// <summary>Letter spacing as a fraction of the size.</summary>
    public const float Tracking = 0.01f;

    /// <summary>Size of <paramref name="text"/> in reference pixels at <paramref name="size"/> (glyph height).</summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, FontWeight weight = FontWeight.Regular)
    {
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(_fonts.Get(weight), (sbyte*)p, size, size * Tracking);
    }

    /// <summary>Text with its top-left corner at <paramref name="position"/>.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, EngineColor color, FontWeight weight = FontWeight.Regular)
    {
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(_fonts.Get(weight), (sbyte*)p, position, size, size * Tracking, Tint(color));
    }

    /// <summary>
    /// Text aligned inside <paramref name="rect"/>, with an optional drop shadow offset by <paramref name="shadowOffset"/>
    /// reference pixels. Takes a span so a label can format a changing number into a reused buffer.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, UiRect rect, float size, EngineColor color, TextAlign align = TextAlign.Center, TextVerticalAlign vertical = TextVerticalAlign.Middle,
        FontWeight weight = FontWeight.Regular, EngineColor shadow = default, float shadowOffset = 0f, EngineColor outline = default, float outlineWidth = 0f)
    {
        if (text.Length == 0) return;
        var measured = MeasureText(text, size, weight);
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
        if (shadow.A > 0f && shadowOffset != 0f) DrawText(text, position + new Vector2(0f, shadowOffset), size, shadow, weight);
        if (outline.A > 0f && outlineWidth > 0f)
        {
            // Eight copies around the glyphs make the rim.
            for (var i = 0; i < 8; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.PI / 4f);
                DrawText(text, position + new Vector2(cos, sin) * outlineWidth, size, outline, weight);
            }
        }
        DrawText(text, position, size, color, weight);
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

    // The text as zero-terminated UTF-8 in a reused buffer (valid until the next call).
    private byte[] Utf8(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        var written = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[written] = 0;
        return _utf8;
    }
}
