using System.Globalization;

namespace Grinder.Desktop.Window;

/// <summary>The window's size: the asked size, clamped to the screen it opens on.</summary>
public static class WindowSize
{
    /// <summary>The size to open; <paramref name="note"/> is the line that tells a clamp, else null.</summary>
    /// <param name="asked">How the size was asked for, for the note ("--size", "the remembered size").</param>
    public static (int Width, int Height) FitScreen(int width, int height, (int Width, int Height)? screen, out string? note, string asked = "--size")
    {
        note = null;
        if (screen is not { } s || s.Width <= 0 || s.Height <= 0 || (width <= s.Width && height <= s.Height)) return (width, height);
        var fitted = (Math.Min(width, s.Width), Math.Min(height, s.Height));
        note = string.Create(CultureInfo.InvariantCulture,
            $"Grinder: {asked} {width}x{height} is larger than the screen ({s.Width}x{s.Height}); the window is {fitted.Item1}x{fitted.Item2}");
        return fitted;
    }
}
