using Grinder.Desktop.Input;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Reporting;
using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>Opens the game window (portrait, resizable, multisampled, titled "Grinder") and runs the game in it.</summary>
public static class WindowRunner
{
    public const string Title = "Grinder";

    public static int Run(LaunchOptions options, RunReport report, StopRequest stop)
    {
        // Held until the window is closed: it keeps the display from resetting under the window library, and listens for clicks.
        using var display = DisplayConnection.Open(out var problem);
        if (display == null)
        {
            Console.Error.WriteLine(problem);
            return Program.ExitUsage;
        }
        var (width, height) = WindowSize.FitScreen(options.Width, options.Height, display.ScreenSize, out var note);
        if (note != null) Console.Error.WriteLine(note);
        RaylibLog.Install(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayProbe.NoWindowMessage);
            return Program.ExitUsage;
        }
        try
        {
            using var session = new WindowSession(options, X11ClickListener.TryCreate(display));
            var code = session.Run(stop);
            session.AddReportFields(report);
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
