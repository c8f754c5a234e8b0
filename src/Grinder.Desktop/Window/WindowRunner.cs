using Grinder.Desktop.Input;
using Grinder.Desktop.Launch;
using Grinder.Desktop.Replay;
using Grinder.Desktop.Reporting;
using Grinder.Engine.Storage;
using Raylib_cs;

namespace Grinder.Desktop.Window;

/// <summary>
/// Opens the game window (portrait, resizable, titled "Grinder"), once, and runs the game in it.
/// Multisampling follows <c>--msaa on|off</c>; without a choice it is on unless the GL renderer, read from
/// a probe context before the window opens, rasterises on the CPU (which pays for every sample). The report's
/// <c>msaa</c> and <c>gl_samples</c> are read back from the window's framebuffer.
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
        StartTrace.Mark("display");
        RaylibLog.Install(TraceLogLevel.Warning);
        // A replay plays in a data folder of its own: it neither reads nor keeps the player's window. Without a
        // preference file (a first or fresh start) no placement was kept, and the window need not wait for the
        // store to be made.
        var remember = replay == null;
        var placementKept = remember && File.Exists(SavedValues.PreferencesFilePath);
        // The stores, the content and the audio device open on workers while the renderer is probed and the window opens.
        var stores = SavedStores.OpenInBackground();
        var kept = placementKept ? stores.Preferences.ContinueWith(Load, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default) : null;
        var work = WindowStartWork.Begin();
        var msaa = options.Msaa ?? !GlDriver.IsSoftware(GlxRendererProbe.Renderer(display));
        StartTrace.Mark("probe");
        var saved = kept?.GetAwaiter().GetResult();
        var placement = WindowMemory.Choose(options, saved, display.ScreenSize, out var note);
        if (note != null) Console.Error.WriteLine(note);
        var (width, height) = (placement.Width, placement.Height);
        options = options with { Fullscreen = placement.Fullscreen };
        StartTrace.Mark("placement");
        if (!Open(width, height, options, msaa)) return Program.ExitUsage;
        StartTrace.Mark("window");
        if (placement is { X: { } x, Y: { } y }) Raylib.SetWindowPosition(x, y);
        var renderer = GlDriver.Renderer();
        var samples = GlDriver.Samples();
        StartTrace.Mark("gl read");
        try
        {
            stores.Preferences.GetAwaiter().GetResult();
            stores.SaveFile.GetAwaiter().GetResult();
            using var session = new WindowSession(options, X11ClickListener.TryCreate(display), replay, hooks, work);
            var code = session.Run(stop);
            report.Set("gl_renderer", renderer);
            report.Set("msaa", samples > 1);
            report.Set("gl_samples", samples);
            session.AddReportFields(report);
            if (remember) WindowMemory.Save(SavedValues.Preferences, Current(placement));
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // The placement kept in the preference store, read on the worker that opened it.
    private static WindowPlacement? Load(Task opened)
    {
        opened.GetAwaiter().GetResult();
        return WindowMemory.Load(SavedValues.Preferences);
    }

    // Fullscreen or minimised, the window's own size is not the one to reopen at: the last windowed one is kept.
    private static WindowPlacement Current(WindowPlacement opened)
    {
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        if (fullscreen || Raylib.IsWindowMinimized()) return opened with { Fullscreen = fullscreen };
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)position.X, (int)position.Y, false);
    }

    private static bool Open(int width, int height, LaunchOptions options, bool msaa)
    {
        // The window library adds these to the flags of any earlier window of the process (it never clears
        // them), so a second window in one process keeps multisampling once one had it; the report reads it back.
        // Always run: a minimised window would otherwise block in the event wait, deaf to a stop request.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        if (Raylib.IsWindowReady())
        {
            WindowIcon.Apply(Grinder.Game.Flow.GameStartup.DefaultContentRoot);
            return true;
        }
        Console.Error.WriteLine(DisplayProbe.NoWindowMessage);
        return false;
    }
}
