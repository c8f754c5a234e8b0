namespace Grinder.Desktop.Overlay;

/// <summary>A rectangle in reference pixels (1080 × 1920 space, origin top-left, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    /// <summary>Shrunk by <paramref name="by"/> on every side.</summary>
    public UiRect Inset(float by) => new(X + by, Y + by, MathF.Max(Width - 2f * by, 0f), MathF.Max(Height - 2f * by, 0f));
}
