/*
 * Holds the painter's text layout to raylib's own results for the same font, size and spacing. One
 * theory compares measured sizes, the other compares whole frames pixel by pixel, and both take
 * their strings from one table. Each case opens its own window, because the fonts need a live
 * graphics context.
 */
using System.Numerics;
using Grinder.Desktop.Overlay;
using Raylib_cs;
using EngineColor = Grinder.Engine.Rendering.Color;

namespace Grinder.Desktop.Tests.Overlay;

// The painter lays text out itself (kept per string) instead of calling the library's text functions; it must
// give their sizes and their pixels exactly, or labels would move and change when they are drawn.
public class TextLayoutTests
{
    /// <summary>
    /// The rows cover accents, a line break, a tab, double and trailing spaces, and a CJK character
    /// between Latin letters.
    /// </summary>
    public static readonly TheoryData<string, FontWeight> Texts = new()
    {
        { "Level 12", FontWeight.Bold },
        { "hold the belt, grind it all", FontWeight.Regular },
        { "İŞĞ üç €5\nTAMAM", FontWeight.Bold },
        { "a\tb  c ", FontWeight.Regular },
        { "x\u4e2dy", FontWeight.Regular },
    };

    [WindowTheory]
    [MemberData(nameof(Texts))]
    public void Measure_IsTheLibrarys(string text, FontWeight weight)
    {
        using var window = new PainterWindow();
        foreach (var size in new[] { 24f, 42f, 96f, 137.5f })
        {
            var expected = Raylib.MeasureTextEx(window.Fonts.Get(weight), text, size, size * UiPainter.Tracking);
            Assert.Equal(expected, window.Painter.MeasureText(text, size, weight));
            // The span overload must agree with the same expected size as the string overload.
            Assert.Equal(expected, window.Painter.MeasureText(text.AsSpan(), size, weight));
        }
    }

    [WindowTheory]
    [MemberData(nameof(Texts))]
    public void Drawn_AreTheLibrarysPixels(string text, FontWeight weight)
    {
        using var window = new PainterWindow();
        var position = new Vector2(40.3f, 300.6f);
        const float size = 61f;
        var ours = window.DrawFrame(p => p.DrawText(text, position, size, new EngineColor(1f, 0.9f, 0.2f), weight));
        // This runs between the same Begin and End as the painter's text, so both are drawn under
        // the same set-up. The colour is the painter's scaled to bytes: 0.9 × 255 = 229.5 is
        // expected as 230, and 0.2 × 255 as 51.
        var theirs = window.DrawFrame(_ =>
            Raylib.DrawTextEx(window.Fonts.Get(weight), text, position, size, size * UiPainter.Tracking, new Color(255, 230, 51, 255)));
        try
        {
            Assert.Equal(Pixels(theirs), Pixels(ours));
        }
        finally
        {
            Raylib.UnloadImage(ours);
            Raylib.UnloadImage(theirs);
        }
    }

    private static Color[] Pixels(Image image)
    {
        var pixels = new Color[image.Width * image.Height];
        // Row by row: i % Width is the column and i / Width the row.
        for (var i = 0; i < pixels.Length; i++) pixels[i] = Raylib.GetImageColor(image, i % image.Width, i / image.Width);
        return pixels;
    }
}
