using System.Numerics;
using Grinder.Engine.Core;

namespace Grinder.Desktop.Window;

/// <summary>
/// The portrait game view fitted into a window: the largest rectangle of the reference aspect
/// (1080 × 1920), centred. <see cref="Scale"/> maps reference pixels to window pixels.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        var scale = MathF.Min((float)windowWidth / Screen.ReferenceWidth, (float)windowHeight / Screen.ReferenceHeight);
        var w = Math.Clamp((int)MathF.Round(Screen.ReferenceWidth * scale), 1, windowWidth);
        var h = Math.Clamp((int)MathF.Round(Screen.ReferenceHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>A window point in game-view pixels (origin top-left of the view, y down).</summary>
    public Vector2 WindowToView(Vector2 window) => new(window.X - X, window.Y - Y);

    /// <summary>A game-view point in reference pixels (1080 × 1920 space).</summary>
    public Vector2 ViewToReference(Vector2 view) => Scale <= 0f ? view : view / Scale;

    public bool Contains(Vector2 window) => window.X >= X && window.Y >= Y && window.X < X + Width && window.Y < Y + Height;
}
