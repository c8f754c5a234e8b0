using Grinder.Desktop.Rendering;
using Grinder.Desktop.Window;
using Raylib_cs;

namespace Grinder.Desktop.Tests;

/// <summary>A small real window with a scene renderer, for pixel checks of what the renderer draws.</summary>
public sealed class RenderWindow : IDisposable
{
    public const int Width = 270;
    public const int Height = 480;

    /// <param name="merged">Draw batches merged (as on software renderers) or instanced (as on hardware); null picks by the renderer.</param>
    public RenderWindow(bool? merged = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "render test");
        Renderer = new SceneRenderer(merged);
    }

    public SceneRenderer Renderer { get; }

    /// <summary>Draws one frame and returns its pixels; <paramref name="savePath"/> also keeps it as a PNG.</summary>
    /// <param name="renderer">Another renderer to draw this frame with (one that starts afresh); null for <see cref="Renderer"/>.</param>
    public Image DrawFrame(string? savePath = null, SceneRenderer? renderer = null)
    {
        Raylib.BeginDrawing();
        (renderer ?? Renderer).Draw(Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (savePath != null) Raylib.ExportImage(image, savePath);
        Raylib.EndDrawing();
        return image;
    }

    /// <summary>The pixel at fractions of the window (0..1, origin top-left).</summary>
    public static Color PixelAt(Image image, float x, float y) =>
        Raylib.GetImageColor(image, (int)(x * (image.Width - 1)), (int)(y * (image.Height - 1)));

    public void Dispose()
    {
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
