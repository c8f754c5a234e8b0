namespace Grinder.Desktop.Window;

/// <summary>Where and how the window was when it closed: its size in screen coordinates, its position (when the platform gives one) and whether it was fullscreen.</summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen);
