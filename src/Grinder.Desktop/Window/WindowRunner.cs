using Grinder.Desktop.Input;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Replay;
using Grinder.Desktop.Reporting;
using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>
/// Opens the game window (portrait, resizable, titled "Grinder") and runs the game in it. Multisampling is
/// on unless <c>--msaa off</c>; without a choice, a window found to run on a software renderer (which pays
/// for every sample on the CPU) is opened again without it.
/// </summary>
public static class WindowRunner
{
    public const string Title = "Grinder";

    public static int Run(LaunchOptions options, RunReport report, StopRequest stop, ReplayFile? replay = null, WindowHooks? hooks = null)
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
        var msaa = options.Msaa ?? true;
        if (!Open(width, height, options, msaa)) return Program.ExitUsage;
        var renderer = GlDriver.Renderer();
        if (msaa && options.Msaa == null && GlDriver.IsSoftware(renderer))
        {
            // The held display connection keeps the server from resetting between the two windows.
            Raylib.CloseWindow();
            msaa = false;
            if (!Open(width, height, options, msaa)) return Program.ExitUsage;
        }
        try
        {
            using var session = new WindowSession(options, X11ClickListener.TryCreate(display), replay, hooks);
            var code = session.Run(stop);
            report.Set("gl_renderer", renderer);
            report.Set("msaa", msaa);
            session.AddReportFields(report);
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool Open(int width, int height, LaunchOptions options, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (Raylib.IsWindowReady()) return true;
        Console.Error.WriteLine(DisplayProbe.NoWindowMessage);
        return false;
    }
}
