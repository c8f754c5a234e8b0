using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Grinder.Desktop.Window;

namespace Grinder.Bench;

/// <summary>
/// Suite "player" (linux-x64, needs a display; run under xvfb-run): the player's build against <c>dotnet run</c> of
/// the same code. Publishes once with the README's "Build for players" command (into a temporary folder), prints
/// the folder's size and its tar.gz size, then starts the published <c>Grinder</c> and <c>dotnet run --no-build
/// --project src/Grinder.Desktop -c Release</c> alternately, five of each, each for 1,500 uncapped frames (past the
/// loading screen to the level's menu; a run that does not get there counts as not a number). Medians of the report's
/// <c>startup_ms</c> (the first frame, the start scene's), <c>first_level_frame_ms</c> (from the game process's own start) and of the time from launching the command to
/// its end (for <c>dotnet run</c>, its own start-up is in it).
/// </summary>
public sealed class PlayerBuildBench : IBenchSuite
{
    private const int Runs = 5;
    // Enough frames, uncapped, for the loading screen to give way to the level's menu on a loaded machine.
    private static readonly string[] GameArgs = { "--fresh", "--uncapped", "--frames", "1500", "--report", "json" };

    public string Name => "player";

    public void Run()
    {
        if (!OperatingSystem.IsLinux() || !DisplayProbe.IsAvailable())
        {
            Console.Error.WriteLine("player: needs linux-x64 and a display (run under xvfb-run -a -s \"-screen 0 1280x1024x24\")");
            return;
        }
        var root = RepositoryRoot();
        var temp = Path.Combine(Path.GetTempPath(), "grinder-player-bench-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(temp, "linux-x64");
        try
        {
            var command = ReadmeCommand(root);
            command[command.IndexOf("-o") + 1] = folder;
            var clock = Stopwatch.StartNew();
            Execute(root, "dotnet", command.Skip(1));
            Metric.Print("player_publish_s", clock.Elapsed.TotalSeconds, "s");
            Metric.Print("player_folder_mb", Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / 1048576.0, "MB");
            var archive = Path.Combine(temp, "grinder-linux-x64.tar.gz");
            Execute(temp, "tar", new[] { "-czf", archive, "linux-x64" });
            Metric.Print("player_targz_mb", new FileInfo(archive).Length / 1048576.0, "MB");
            Execute(root, "dotnet", new[] { "build", "src/Grinder.Desktop", "-c", "Release" });

            var published = new (double First, double Menu, double Wall)[Runs];
            var dotnetRun = new (double First, double Menu, double Wall)[Runs];
            for (var i = 0; i < Runs; i++)
            {
                var runFirst = (i & 1) == 1;
                if (runFirst) dotnetRun[i] = Start(root, "dotnet", new[] { "run", "--no-build", "--project", "src/Grinder.Desktop", "-c", "Release", "--" }, temp);
                published[i] = Start(temp, Path.Combine(folder, "Grinder"), Array.Empty<string>(), temp);
                if (!runFirst) dotnetRun[i] = Start(root, "dotnet", new[] { "run", "--no-build", "--project", "src/Grinder.Desktop", "-c", "Release", "--" }, temp);
            }
            Metric.Print("runs_reaching_the_menu", published.Concat(dotnetRun).Count(r => r.Menu > 0), "of " + 2 * Runs);
            Metric.Print("player_first_frame_ms", BeltStress.Median(published.Select(r => r.First).ToArray()), "ms");
            Metric.Print("dotnet_run_first_frame_ms", BeltStress.Median(dotnetRun.Select(r => r.First).ToArray()), "ms");
            Metric.Print("player_first_menu_frame_ms", BeltStress.Median(published.Select(r => r.Menu).ToArray()), "ms");
            Metric.Print("dotnet_run_first_menu_frame_ms", BeltStress.Median(dotnetRun.Select(r => r.Menu).ToArray()), "ms");
            Metric.Print("player_launch_to_exit_ms", BeltStress.Median(published.Select(r => r.Wall).ToArray()), "ms");
            Metric.Print("dotnet_run_launch_to_exit_ms", BeltStress.Median(dotnetRun.Select(r => r.Wall).ToArray()), "ms");
        }
        finally
        {
            if (Directory.Exists(temp)) Directory.Delete(temp, recursive: true);
        }
    }

    private static (double First, double Menu, double Wall) Start(string workingDirectory, string file, IEnumerable<string> prefix, string temp)
    {
        var data = Path.Combine(temp, "data-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        var output = Execute(workingDirectory, file, prefix.Concat(GameArgs).Concat(new[] { "--data-dir", data }));
        var wall = clock.Elapsed.TotalMilliseconds;
        var report = JsonDocument.Parse(output).RootElement;
        var menu = report.TryGetProperty("first_level_frame_ms", out var ms) && ms.ValueKind == JsonValueKind.Number && ms.GetDouble() > 0 ? ms.GetDouble() : double.NaN;
        return (report.GetProperty("startup_ms").GetDouble(), menu, wall);
    }

    private static string Execute(string workingDirectory, string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + file);
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', info.ArgumentList)} ended with exit code {process.ExitCode}: {stderr.Result}");
        return stdout.Result;
    }

    private static List<string> ReadmeCommand(string root)
    {
        var readme = File.ReadAllText(Path.Combine(root, "README.md"));
        var match = Regex.Match(readme, @"## Build for players\s+```\s*\n(?<command>[^\n]+)\n```");
        if (!match.Success) throw new InvalidOperationException("README.md has no \"Build for players\" command block");
        return match.Groups["command"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Grinder.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (Grinder.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
