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
        var m = Measure();
        Metric.Print("store_write_p50_us", m.WriteP50, "us");
        Metric.Print("store_write_p99_us", m.WriteP99, "us");
        Metric.Print("store_read_p50_us", m.ReadP50, "us");
        Metric.Print("store_read_p99_us", m.ReadP99, "us");
    }

    /// <summary>Percentiles in microseconds of one SetFloat and one GetFloat, each call timed alone.</summary>
    public readonly record struct Figures(double WriteP50, double WriteP99, double WriteP999, double WriteMax, double ReadP50, double ReadP99);

    /// <summary>Times <paramref name="writes"/> single writes and 20,000 single reads on a fresh store.</summary>
    public static Figures Measure(int writes = Writes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = KeyValueStore.Open(Path.Combine(folder, "preferences.db"));
            var keys = Enumerable.Range(0, KeyCount).Select(i => "setting." + i).ToArray();
            WarmUp(store, keys);
            var w = TimeWrites(store, keys, writes);
            var r = TimeReads(store, keys, Reads);
            return new Figures(Percentile(w, 0.50), Percentile(w, 0.99), Percentile(w, 0.999), Percentile(w, 1.0), Percentile(r, 0.50), Percentile(r, 0.99));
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
