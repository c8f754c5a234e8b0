/*
 * Runs the game as a separate process that plays 100 levels by itself, then judges the run from
 * the JSON report on its standard output. The exit code is checked before the output is parsed, so
 * a crash shows its standard error instead of a parse failure. Heap growth is judged by comparing
 * the smallest reading of an early window of levels with that of the last window.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace Grinder.Desktop.Tests.Robustness;

/// <summary>A hundred autoplayed levels headless: nothing throws and the managed heap stays flat after warm-up.</summary>
public class SoakTests
{
    private const int Levels = 100;
    private const int Window = 10;

    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Autoplay_AHundredLevels_ThrowsNothingAndKeepsTheHeapFlat()
    {
        var data = GrinderProcess.TempFolder();
        try
        {
            var run = GrinderProcess.Run(new[] { "--headless", "--autoplay", "--levels", Levels.ToString(), "--seed", "15", "--data-dir", data, "--report", "json" });
            Assert.True(run.ExitCode == 0, run.Stderr);
            using var report = JsonDocument.Parse(run.Stdout);
            var root = report.RootElement;
            Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
            var levels = root.GetProperty("levels").EnumerateArray().ToArray();
            Assert.Equal(Levels, levels.Length);

            // Levels are numbered from 1 and the array from 0, so level 10 is read from entry 9.
            long Heap(int level) => levels[level - 1].GetProperty("heap_bytes").GetInt64();
            double Sim(int level) => levels[level - 1].GetProperty("sim_ms_mean").GetDouble();
            // heap_bytes is read without a collection, so one entry also holds garbage; the least of a
            // few neighbouring entries is the live heap.
            long Floor(int last) => Enumerable.Range(last - Window + 1, Window).Min(Heap);
            // Floor(19) covers levels 10 to 19, which leaves the first nine out as warm-up;
            // Floor(100) covers 91 to 100.
            var early = Floor(Window + Window - 1);
            var late = Floor(Levels);
            var summary = $"soak: {Levels} levels ({root.GetProperty("levels_passed").GetInt32()} passed), heap at level 10 {Heap(10)} B, at level 100 {Heap(100)} B; "
                + $"least heap of levels 10-19 {early} B, of levels 91-100 {late} B ({100.0 * (late - early) / early:+0.0;-0.0} %); "
                + $"sim ms at level 10 {Sim(10):0.000}, at level 100 {Sim(100):0.000}";
            _output.WriteLine(summary);
            Console.WriteLine(summary);
            // Up to 10 % growth passes: an early floor of 50 MB allows 55 MB at the end.
            Assert.True(late <= early * 1.10, summary);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); }
            catch (IOException) { }
        }
    }
}
