using Grinder.Desktop.Overlay;
using Grinder.Desktop.Window;
using Raylib_cs;

namespace Grinder.Desktop.Tests.Overlay;

/// <summary>A real 540 × 960 window (half the reference size) with the overlay's fonts and painter, for pixel checks of what the painter draws.</summary>
public sealed class PainterWindow : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    public static readonly Color Background = new(10, 10, 10, 255);

    public PainterWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "painter test");
        Fonts = new FontSet(Path.Combine(AppContext.BaseDirectory, "content"));
        Fonts.EnsureScale(Letterbox.Fit(Width, Height).Scale);
        Painter = new UiPainter(Fonts);
    }

    public UiPainter Painter { get; }

    public FontSet Fonts { get; }

    /// <summary>Draws one frame with <paramref name="draw"/> between the painter's Begin and End and returns its pixels.</summary>
    public Image DrawFrame(Action<UiPainter> draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        Painter.Begin(Letterbox.Fit(Width, Height));
        draw(Painter);
        Painter.End();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        return image;
    }

    /// <summary>The pixel at a point given in reference pixels.</summary>
    public static Color At(Image image, float referenceX, float referenceY) =>
        Raylib.GetImageColor(image, (int)(referenceX * Width / UiPainter.ReferenceWidth), (int)(referenceY * Height / UiPainter.ReferenceHeight));

    public static bool Near(Color actual, Color expected, int tolerance = 12) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;

    public void Dispose()
    {
        Fonts.Dispose();
        Raylib.CloseWindow();
    }
}
