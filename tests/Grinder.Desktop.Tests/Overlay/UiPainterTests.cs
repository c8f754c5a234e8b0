using Grinder.Desktop.Overlay;
using Raylib_cs;
using EngineColor = Grinder.Engine.Rendering.Color;

namespace Grinder.Desktop.Tests.Overlay;

// Labels and panels share one texture and one batch; these check that what is drawn later still covers what
// was drawn before, that clips still cut, that outlines keep their colour and that a changed text shows at once.
public class UiPainterTests
{
    private static readonly EngineColor Red = new(1f, 0f, 0f);
    private static readonly EngineColor Green = new(0f, 1f, 0f);
    private static readonly EngineColor Blue = new(0f, 0f, 1f);
    private static readonly EngineColor White = new(1f, 1f, 1f);
    /// <summary>
    /// Spans the full reference width, so text centred in it has its middle at (540, 200), which is
    /// window pixel (270, 100).
    /// </summary>
    private static readonly UiRect Band = new(0f, 0f, 1080f, 400f);

    [WindowFact]
    public void LaterDraws_CoverEarlierOnes_AcrossPanelsAndText()
    {
        using var window = new PainterWindow();
        var image = window.DrawFrame(p =>
        {
            p.FillRect(Band, Red);
            // A tall bold I: its stem stands round the centre of the rectangle it is centred in.
            p.DrawText("I", new UiRect(0f, 0f, 1080f, 400f), 400f, White, weight: FontWeight.Bold);
            // Starts 20 right of the first I's centre at 540, so the probe at 530 still sees that
            // glyph while 580 falls on this panel. Probing at y 200 keeps clear of the 40-pixel
            // rounded corners.
            p.FillRoundedRect(new UiRect(560f, 0f, 520f, 400f), 40f, Green);
            // Centred at 560 + 520 / 2 = 820, the x of the last probe.
            p.DrawText("I", new UiRect(560f, 0f, 520f, 400f), 400f, Blue, weight: FontWeight.Bold);
        });
        try
        {
            Assert.True(PainterWindow.Near(PainterWindow.At(image, 100f, 200f), new Color(255, 0, 0, 255)), "panel under everything");
            Assert.True(PainterWindow.Near(PainterWindow.At(image, 530f, 200f), new Color(255, 255, 255, 255)), "text over the first panel");
            Assert.True(PainterWindow.Near(PainterWindow.At(image, 580f, 200f), new Color(0, 255, 0, 255)), "second panel over the text");
            Assert.True(PainterWindow.Near(PainterWindow.At(image, 820f, 200f), new Color(0, 0, 255, 255)), "text over the second panel");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Clip_CutsPanelsAndText_AndEndsAtItsPop()
    {
        using var window = new PainterWindow();
        var image = window.DrawFrame(p =>
        {
            // The clip's right edge at 540 runs through the middle of the centred I. The probes at
            // 526 and 556 lie 14 left and 16 right of it, so one must be white and the other
            // background.
            p.PushClip(new UiRect(0f, 0f, 540f, 1920f));
            p.FillRect(new UiRect(0f, 0f, 1080f, 300f), Blue);
            p.DrawText("I", new UiRect(0f, 400f, 1080f, 400f), 400f, White, weight: FontWeight.Bold);
            p.PopClip();
            // Lies wholly right of the clip, so it shows only if PopClip really ended the clip.
            p.FillRect(new UiRect(800f, 1000f, 100f, 100f), Green);
        });
        try
        {
            Assert.True(PainterWindow.Near(PainterWindow.At(image, 300f, 150f), new Color(0, 0, 255, 255)), "panel inside the clip");
            Assert.True(PainterWindow.Near(PainterWindow.At(image, 700f, 150f), PainterWindow.Background), "panel outside the clip");
            Assert.True(PainterWindow.Near(PainterWindow.At(image, 526f, 600f), new Color(255, 255, 255, 255)), "text inside the clip");
            Assert.True(PainterWindow.Near(PainterWindow.At(image, 556f, 600f), PainterWindow.Background), "text outside the clip");
            Assert.True(PainterWindow.Near(PainterWindow.At(image, 850f, 1050f), new Color(0, 255, 0, 255)), "drawn after the pop");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void Outline_RimsTheGlyphsInItsOwnColour()
    {
        using var window = new PainterWindow();
        var image = window.DrawFrame(p =>
            p.DrawText("I", Band, 400f, White, weight: FontWeight.Bold, outline: Red, outlineWidth: 24f));
        try
        {
            // On the middle row, left of the white stem: the red rim (up to its width, 12 window pixels), then the background.
            var y = (int)(200f * PainterWindow.Height / UiPainter.ReferenceHeight);
            // The background (green 10) and the red rim (green 0) both stay under 200, so the scan
            // passes over them and stops at the white stem. With no stem x ends at Width, and the
            // next assertion fails.
            var x = 0;
            while (x < PainterWindow.Width && Raylib.GetImageColor(image, x, y).G < 200) x++;
            Assert.True(x < PainterWindow.Width / 2, "the stem was not found left of the centre");
            var rim = 0;
            // An outline of 24 reference pixels is 12 window pixels; looking at 16 leaves room for
            // blended edges, which the strict colour limits do not count.
            for (var i = x - 16; i < x; i++)
            {
                var c = Raylib.GetImageColor(image, i, y);
                if (c.R > 200 && c.G < 40 && c.B < 40) rim++;
            }
            Assert.True(rim >= 3, $"only {rim} red pixels left of the stem at x {x}");
            // 30 pixels left of the stem is 18 beyond the widest the rim may be.
            Assert.True(PainterWindow.Near(Raylib.GetImageColor(image, x - 30, y), PainterWindow.Background), "nothing beyond the rim");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChangedText_IsDrawnInTheSameFrame(bool sameBuffer)
    {
        using var window = new PainterWindow();
        // With sameBuffer the second frame draws from the same array after its content was
        // overwritten, so a layout remembered by array instead of by characters would show the old
        // text.
        var buffer = "I        ".ToCharArray();
        var first = window.DrawFrame(p => p.DrawText(sameBuffer ? buffer.AsSpan(0, 1) : "I", Band, 200f, White, weight: FontWeight.Bold));
        Array.Fill(buffer, 'I');
        var second = window.DrawFrame(p => p.DrawText(sameBuffer ? buffer.AsSpan() : new string('I', 9), Band, 200f, White, weight: FontWeight.Bold));
        try
        {
            // Nine centred stems reach far left of the centre; one does not.
            var y = (int)(200f * PainterWindow.Height / UiPainter.ReferenceHeight);
            // The limits are 216 and 189 pixels with the centre at 270. They do not overlap, so no
            // single picture can satisfy both assertions.
            Assert.True(LeftmostLit(first, y) > PainterWindow.Width * 0.4, "one stem");
            Assert.True(LeftmostLit(second, y) < PainterWindow.Width * 0.35, "nine stems");
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }

    [WindowFact]
    public void AfterThePass_ShapesDrawWithTheirOwnTextureAgain()
    {
        using var window = new PainterWindow();
        // raylib keeps the shapes texture and its rectangle as global state. Both are read before
        // the first frame, so a painter that fails to put them back is noticed.
        var before = Raylib.GetShapesTexture();
        var beforeRect = Raylib.GetShapesTextureRectangle();
        var image = window.DrawFrame(p => p.FillRect(Band, Red));
        Raylib.UnloadImage(image);

        Assert.Equal(before.Id, Raylib.GetShapesTexture().Id);
        Assert.Equal(beforeRect, Raylib.GetShapesTextureRectangle());
    }

    /// <summary>
    /// A red value above 128 separates white text from the background's 10. A row with nothing lit
    /// gives image.Width, one past the last column.
    /// </summary>
    private static int LeftmostLit(Image image, int y)
    {
        for (var x = 0; x < image.Width; x++)
        {
            if (Raylib.GetImageColor(image, x, y).R > 128) return x;
        }
        return image.Width;
    }
}
