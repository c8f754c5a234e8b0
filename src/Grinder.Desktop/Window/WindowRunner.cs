using Grinder.Desktop.Launch;
using Grinder.Desktop.Reporting;
using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>Opens the game window (portrait, resizable, multisampled, titled "Grinder") and runs the game in it.</summary>
public static class WindowRunner
{
    public const string Title = "Grinder";

    public static int Run(LaunchOptions options, RunReport report)
    {
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return Program.ExitUsage;
        }
        RaylibLog.Install(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(DisplayProbe.NoDisplayMessage);
            return Program.ExitUsage;
        }
        try
        {
            using var session = new WindowSession(options);
            var code = session.Run();
            session.AddReportFields(report);
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
