namespace Grinder.Desktop.Window;

/// <summary>
/// Tells whether a window can be opened. On Linux the windowing library crashes the process when no X
/// display answers or the display has no OpenGL (GLX), so both are checked here first.
/// </summary>
public static class DisplayProbe
{
    public const string NoDisplayMessage =
        "Grinder: no display found (DISPLAY is not set or cannot be opened); run with --headless, or put xvfb-run -a in front of the command (xvfb-run -a dotnet run --project src/Grinder.Desktop -c Release)";

    public const string NoGlxMessage =
        "Grinder: the display has no OpenGL (the X server lacks the GLX extension); run with --headless, or use a display with OpenGL (xvfb-run -a provides one)";

    public const string NoWindowMessage =
        "Grinder: the window could not be opened (see the lines above); run with --headless, or check the display's OpenGL driver";

    public static bool IsAvailable()
    {
        using var connection = DisplayConnection.Open(out _);
        return connection != null;
    }
}
