using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>Writes the window's framebuffer as drawn so far this frame to a PNG file of the user's choosing.</summary>
public static class Screenshot
{
    /// <summary>True when the file was written; call before EndDrawing.</summary>
    public static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return Raylib.ExportImage(image, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
