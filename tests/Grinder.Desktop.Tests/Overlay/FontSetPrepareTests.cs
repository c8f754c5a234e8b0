/*
 * Compares two FontSets over the same content, one with its atlas prepared ahead and one that
 * builds it only in EnsureScale. Metrics, glyph places and finally every atlas pixel must agree,
 * so preparing may change when the work is done but not its result. The second test disposes a set
 * that was prepared but never drawn.
 */
using Grinder.Desktop.Overlay;
using Raylib_cs;

namespace Grinder.Desktop.Tests.Overlay;

/// <summary>The text atlas made ahead on a worker: the same fonts as made on the spot, and none of the wrong size.</summary>
public class FontSetPrepareTests
{
    /// <summary>
    /// The first row can use the prepared atlas; in the other two the scale differs, so an atlas
    /// made for the prepared scale would have the wrong size.
    /// </summary>
    [WindowTheory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.5f, 1.0f)]
    [InlineData(1.0f, 0.3f)]
    public void EnsureScale_AfterPrepare_GivesTheFontsMadeOnTheSpotForThatScale(float prepared, float scale)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // Declared first and so disposed last: the window must outlive the font sets, whose
        // textures belong to its graphics context.
        using var window = new RenderWindow();
        using var ahead = new FontSet(content);
        using var onTheSpot = new FontSet(content);
        ahead.Prepare(prepared);

        ahead.EnsureScale(scale);
        onTheSpot.EnsureScale(scale);

        var pixels = (int)MathF.Round(FontSet.AtlasReferenceSize * scale);
        Assert.NotEqual(0u, ahead.Atlas.Id);
        Assert.Equal((onTheSpot.Atlas.Width, onTheSpot.Atlas.Height, onTheSpot.Atlas.Mipmaps), (ahead.Atlas.Width, ahead.Atlas.Height, ahead.Atlas.Mipmaps));
        Assert.Equal(onTheSpot.WhitePatch, ahead.WhitePatch);
        foreach (var weight in new[] { FontWeight.Regular, FontWeight.Bold })
        {
            var (want, got) = (onTheSpot.Get(weight), ahead.Get(weight));
            Assert.Equal(pixels, got.BaseSize);
            // Both weights must point at the one shared atlas texture.
            Assert.Equal(ahead.Atlas.Id, got.Texture.Id);
            Assert.Equal(want.GlyphCount, got.GlyphCount);
            // EnumerateRunes yields whole code points; the sample goes beyond ASCII to accented
            // letters, symbols and the space.
            foreach (var codepoint in "AgÇğİış€✓▶ ".EnumerateRunes())
            {
                Assert.Equal(Raylib.GetGlyphAtlasRec(want, codepoint.Value), Raylib.GetGlyphAtlasRec(got, codepoint.Value));
                var (w, g) = (Raylib.GetGlyphInfo(want, codepoint.Value), Raylib.GetGlyphInfo(got, codepoint.Value));
                Assert.Equal((w.Value, w.AdvanceX, w.OffsetX, w.OffsetY), (g.Value, g.AdvanceX, g.OffsetX, g.OffsetY));
            }
        }
        // The textures are copied back into main memory, and these images must be unloaded by
        // hand.
        var (wantPixels, gotPixels) = (Raylib.LoadImageFromTexture(onTheSpot.Atlas), Raylib.LoadImageFromTexture(ahead.Atlas));
        try
        {
            // Counting the differences, not stopping at the first, lets a failure show how far the
            // atlases diverge.
            var differing = 0;
            for (var y = 0; y < wantPixels.Height; y++)
            {
                for (var x = 0; x < wantPixels.Width; x++)
                {
                    if (!Raylib.GetImageColor(wantPixels, x, y).Equals(Raylib.GetImageColor(gotPixels, x, y))) differing++;
                }
            }
            Assert.Equal(0, differing);
        }
        finally
        {
            Raylib.UnloadImage(wantPixels);
            Raylib.UnloadImage(gotPixels);
        }
    }

    /// <summary>
    /// No window is opened, so Prepare and Dispose must both work without a graphics context, and
    /// an atlas id of 0 shows that no texture was created.
    /// </summary>
    [Fact]
    public void Prepare_ThenDispose_WithoutDrawing_FreesWhatWasMade()
    {
        var fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "content"));
        fonts.Prepare(0.5f);

        fonts.Dispose();

        Assert.Equal(0u, fonts.Atlas.Id);
    }
}
