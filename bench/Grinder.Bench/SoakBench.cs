/*
 * Plays 100 levels in a child process and reads its JSON report from standard output, to show
 * whether simulation time or managed heap grows over a long session. A non-zero exit code throws
 * before a metric is printed, and removal of the data folder is attempted either way.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Grinder.Bench;

/// <summary>
/// Suite "soak": the executable autoplays 100 levels headless from a fresh folder; prints the per-level
/// simulation time and managed heap at levels 10 and 100 and their growth (means of levels 10-19 and 91-100).
/// </summary>
public sealed class SoakBench : IBenchSuite
{
    private const int Levels = 100;

    public string Name => "soak";

    public void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "grinder-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Grinder.dll"), "--headless", "--autoplay", "--levels", Levels.ToString(), "--seed", "1", "--data-dir", data, "--report", "json" })
                info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            // Drained in the background while standard output is read to its end; reading one
            // after the other could block both processes once a pipe's buffer fills.
            var stderr = process.StandardError.ReadToEndAsync();
            var stdout = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"soak run ended with {process.ExitCode}: {stderr.Result}");
            using var report = JsonDocument.Parse(stdout);
            var levels = report.RootElement.GetProperty("levels").EnumerateArray().ToArray();
            // Levels count from 1 and the range's end is exclusive: 10 and 19 take elements 9 to
            // 18, ten levels. A report with too few levels throws.
            double Mean(string field, int first, int last) => levels[(first - 1)..last].Average(l => l.GetProperty(field).GetDouble());
            Console.WriteLine($"# soak: {levels.Length} levels, exceptions {report.RootElement.GetProperty("exceptions").GetInt32()}");
            Metric.Print("soak_sim_ms_level10", levels[9].GetProperty("sim_ms_mean").GetDouble(), "ms");
            Metric.Print("soak_sim_ms_level100", levels[Levels - 1].GetProperty("sim_ms_mean").GetDouble(), "ms");
            Metric.Print("soak_heap_level10", levels[9].GetProperty("heap_bytes").GetDouble(), "bytes");
            Metric.Print("soak_heap_level100", levels[Levels - 1].GetProperty("heap_bytes").GetDouble(), "bytes");
            // A late mean of 0.22 ms against an early one of 0.20 ms prints 10.
            Metric.Print("soak_sim_ms_growth", 100 * (Mean("sim_ms_mean", 91, 100) / Mean("sim_ms_mean", 10, 19) - 1), "%");
            Metric.Print("soak_heap_growth", 100 * (Mean("heap_bytes", 91, 100) / Mean("heap_bytes", 10, 19) - 1), "%");
        }
        finally
        {
            // If the child never created the folder, Delete throws DirectoryNotFoundException,
            // which is an IOException, so the catch keeps it from hiding the first failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
