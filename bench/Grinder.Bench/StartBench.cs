using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Grinder.Desktop.Window;
using Raylib_cs;

namespace Grinder.Bench;

/// <summary>
/// Suite "start" (needs a display; run under xvfb-run): process start to the first drawn frame, the game
/// (<c>dotnet Grinder.dll --frames 1</c>, a fresh data folder; its report's <c>startup_ms</c>) against a bare
/// Raylib-cs program started the same way (this executable with <see cref="BareFlag"/>: the same window
/// opened, a lit shader compiled, one frame of labels drawn), alternated, five of each; medians. Both count
/// from the process's start time as the system records it, so the .NET host's own start is in both.
/// </summary>
public sealed class StartBench : IBenchSuite
{
    /// <summary>The command-line flag that makes this executable the bare program.</summary>
    public const string BareFlag = "--bare-first-frame";
    private const int Runs = 5;

    public string Name => "start";

    public void Run()
    {
        if (!DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("start: no display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
            return;
        }
        using var display = DisplayConnection.Open(out _);
        var game = new double[Runs];
        var bare = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            if ((i & 1) == 0)
            {
                game[i] = GameFirstFrameMs();
                bare[i] = BareFirstFrameMs();
            }
            else
            {
                bare[i] = BareFirstFrameMs();
                game[i] = GameFirstFrameMs();
            }
        }
        var gameMs = BeltStress.Median(game);
        var bareMs = BeltStress.Median(bare);
        Metric.Print("start_first_frame_ms", gameMs, "ms");
        Metric.Print("start_bare_first_frame_ms", bareMs, "ms");
        Metric.Print("first_frame_vs_bare_ratio", gameMs / bareMs, "x");
    }

    /// <summary>The bare program: prints the milliseconds from process start to its first presented frame.</summary>
    public static int RunBare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(BareWindow.Width, BareWindow.Height, "bare");
        if (!Raylib.IsWindowReady()) return 2;
        var shader = Raylib.LoadShaderFromMemory(BareWindow.VertexShader, BareWindow.FragmentShader);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(80, 166, 222, 255));
        BareWindow.DrawLabels();
        Raylib.EndDrawing();
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Raylib.UnloadShader(shader);
        Raylib.CloseWindow();
        Console.WriteLine(ms.ToString("0.0", CultureInfo.InvariantCulture));
        return 0;
    }

    private static double GameFirstFrameMs()
    {
        var folder = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = Start(Path.Combine(AppContext.BaseDirectory, "Grinder.dll"), "--frames", "1", "--fresh", "--data-dir", folder, "--report", "json");
            return JsonDocument.Parse(output).RootElement.GetProperty("startup_ms").GetDouble();
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static double BareFirstFrameMs() =>
        double.Parse(Start(Path.Combine(AppContext.BaseDirectory, "Grinder.Bench.dll"), BareFlag).Trim(), CultureInfo.InvariantCulture);

    private static string Start(string dll, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = AppContext.BaseDirectory };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} ended with exit code {process.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }
}
