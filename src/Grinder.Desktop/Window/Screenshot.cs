using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>Writes the window's framebuffer as drawn so far this frame to a PNG file of the user's choosing.</summary>
public static class Screenshot
{
    /// <summary>True when the file was written, else false with the reason; call before EndDrawing.</summary>
    public static bool Capture(string path, out string why)
    {
        why = "";
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                why = "a folder has that name";
                return false;
            }
            // The library reports a failed write as a warning line of its own; ours says it once.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var written = Raylib.ExportImage(image, full);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!written) why = "the file cannot be written there";
            return written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = e.Message;
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
