using System.Diagnostics;
using Grinder.Engine.Storage;

namespace Grinder.Bench;

/// <summary>Times single SetFloat and GetFloat calls on a preference store in a temp folder.</summary>
public sealed class StoreBench : IBenchSuite
{
    private const int Writes = 2000;
    private const int Reads = 20000;
    private const int KeyCount = 64;

    public string Name => "store";

    public void Run()
    {
        var (writeP50, writeP99, readP50, readP99) = Measure();
        Metric.Print("store_write_p50_us", writeP50, "us");
        Metric.Print("store_write_p99_us", writeP99, "us");
        Metric.Print("store_read_p50_us", readP50, "us");
        Metric.Print("store_read_p99_us", readP99, "us");
    }

    /// <summary>Percentiles in microseconds of one SetFloat and one GetFloat, each call timed alone.</summary>
    public static (double WriteP50, double WriteP99, double ReadP50, double ReadP99) Measure()
    {
        var folder = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = KeyValueStore.Open(Path.Combine(folder, "preferences.db"));
            var keys = Enumerable.Range(0, KeyCount).Select(i => "setting." + i).ToArray();
            WarmUp(store, keys);
            var writes = TimeWrites(store, keys, Writes);
            var reads = TimeReads(store, keys, Reads);
            return (Percentile(writes, 0.50), Percentile(writes, 0.99), Percentile(reads, 0.50), Percentile(reads, 0.99));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    // Runs both calls for a while so the timed ones see steady-state (tier-1) code.
    private static void WarmUp(KeyValueStore store, string[] keys)
    {
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        while (Stopwatch.GetTimestamp() < until)
        {
            TimeWrites(store, keys, 20);
            TimeReads(store, keys, 200);
        }
    }

    private static long[] TimeWrites(KeyValueStore store, string[] keys, int count)
    {
        var ticks = new long[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            store.SetFloat(keys[i % keys.Length], i * 0.5f);
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        return ticks;
    }

    private static long[] TimeReads(KeyValueStore store, string[] keys, int count)
    {
        var ticks = new long[count];
        var sum = 0f;
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            sum += store.GetFloat(keys[i % keys.Length], 0f);
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        GC.KeepAlive(sum);
        return ticks;
    }

    private static double Percentile(long[] ticks, double fraction)
    {
        var sorted = ticks.Order().ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)] * 1e6 / Stopwatch.Frequency;
    }
}
