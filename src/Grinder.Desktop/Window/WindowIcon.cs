using Grinder.Engine.Core;
using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>The window's icon: <c>content/icon.png</c> (the same picture the Linux desktop entry shows).</summary>
public static class WindowIcon
{
    public const string File = "icon.png";

    /// <summary>Sets the icon of the open window; a missing or unreadable file leaves the default, with a warning.</summary>
    public static void Apply(string contentRoot)
    {
        var path = Path.Combine(contentRoot, File);
        if (!System.IO.File.Exists(path))
        {
            Log.Warning($"Window: '{path}' is missing; the window keeps the default icon.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width == 0 || image.Height == 0)
        {
            Log.Warning($"Window: '{path}' is not a readable PNG; the window keeps the default icon.");
            return;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
