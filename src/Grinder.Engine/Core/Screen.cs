namespace Grinder.Engine.Core;

/// <summary>
/// Size in pixels of the game view the host draws into (the letterboxed area of a window, or the
/// reference size headless). Pointer positions are in the same pixels, origin top-left, y down.
/// </summary>
public static class Screen
{
    /// <summary>The portrait reference size the game is laid out in.</summary>
    public const int ReferenceWidth = 1080;
    public const int ReferenceHeight = 1920;

    public static int Width { get; set; } = ReferenceWidth;

    public static int Height { get; set; } = ReferenceHeight;

    internal static void Reset()
    {
        Width = ReferenceWidth;
        Height = ReferenceHeight;
    }
}
