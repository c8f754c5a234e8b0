using System.Diagnostics;
using Grinder.Engine.Storage;

namespace Grinder.Bench;

/// <summary>Times single SetFloat and GetFloat calls on a preference store in a temp folder.</summary>
public sealed class StoreBench : IBenchSuite
{
    private const int Writes = 2000;
    private const int Reads = 20000;
    private const int KeyCount = 64;

    // Writes each after a pause in which the store's thread has moved the journal's writes into SQLite and copied the
    // log back, as play writes: each is the first write after the thread's pass.
    private const int PausedWrites = 8;
    private const int PauseMilliseconds = StoreCheckpointer.IdleMilliseconds + 4 * StoreCheckpointer.QuietMilliseconds;

    public string Name => "store";

    public void Run()
    {
        var m = Measure();
        Metric.Print("store_write_p50_us", m.Write.P50, "us");
        Metric.Print("store_write_p99_us", m.Write.P99, "us");
        Metric.Print("store_read_p50_us", m.ReadP50, "us");
        Metric.Print("store_read_p99_us", m.ReadP99, "us");
    }

    /// <summary>Percentiles in microseconds of calls timed one at a time.</summary>
    public readonly record struct Tail(double P50, double P99, double P999, double Max)
    {
        public static Tail Of(long[] ticks) =>
            new(Percentile(ticks, 0.50), Percentile(ticks, 0.99), Percentile(ticks, 0.999), Percentile(ticks, 1.0));

        /// <summary>Prints the p99, p99.9 and maximum as <c>PREFIX_p99_us</c>, <c>PREFIX_p999_us</c>, <c>PREFIX_max_us</c>.</summary>
        public void Print(string prefix)
        {
            Metric.Print(prefix + "_p99_us", P99, "us");
            Metric.Print(prefix + "_p999_us", P999, "us");
            Metric.Print(prefix + "_max_us", Max, "us");
        }
    }

    /// <summary>
    /// The store's writes and reads, and in the same run the bare anchors (<see cref="BareStoreWrites"/>): frames
    /// appended to a growing file, frames written over a file's first ones, bare SQLite upserts, and as many
    /// computations of a few microseconds without a system call.
    /// </summary>
    public readonly record struct Figures(Tail Write, double ReadP50, double ReadP99, Tail AfterPause, Tail Appends, Tail Overwrites, Tail BareUpserts, Tail Computations);

    /// <summary>
    /// Times <paramref name="writes"/> single writes, 20,000 single reads and 8 writes each after a pause on a fresh
    /// store, then the anchors.
    /// </summary>
    public static Figures Measure(int writes = Writes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var keys = Enumerable.Range(0, KeyCount).Select(i => "setting." + i).ToArray();
            long[] w, r, paused;
            using (var store = KeyValueStore.Open(Path.Combine(folder, "preferences.db")))
            {
                void Write(int i) => store.SetFloat(keys[i % keys.Length], i * 0.5f);
                var sum = 0f;
                void Read(int i) => sum += store.GetFloat(keys[i % keys.Length], 0f);
                WarmUp(Write, Read);
                CaughtUp(store);
                w = Time(writes, Write);
                r = Time(Reads, Read);
                paused = new long[PausedWrites];
                for (var i = 0; i < paused.Length; i++)
                {
                    Thread.Sleep(PauseMilliseconds);
                    paused[i] = Time(1, _ => Write(i))[0];
                }
                GC.KeepAlive(sum);
            }
            var appends = BareStoreWrites.Appends(folder, writes);
            var overwrites = BareStoreWrites.Overwrites(folder, writes);
            var upserts = BareStoreWrites.Upserts(folder, keys, writes, write => WarmUp(write, _ => { }));
            var computations = BareStoreWrites.Computations(writes);
            return new Figures(Tail.Of(w), Percentile(r, 0.50), Percentile(r, 0.99), Tail.Of(paused), Tail.Of(appends), Tail.Of(overwrites), Tail.Of(upserts), Tail.Of(computations));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Calls <paramref name="call"/> with 0 to count - 1, timing each call alone; the ticks of each.</summary>
    public static long[] Time(int count, Action<int> call)
    {
        var ticks = new long[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            call(i);
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        return ticks;
    }

    // Runs both calls for a while so the timed ones see steady-state (tier-1) code. The short sleeps keep the
    // writes to about a thousand, so the log grows no longer than play grows it (they are too short for a checkpoint).
    private static void WarmUp(Action<int> write, Action<int> read)
    {
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        while (Stopwatch.GetTimestamp() < until)
        {
            Time(20, write);
            Time(200, read);
            Thread.Sleep(10);
        }
    }

    // As play pauses between bursts of writes, the timed burst starts from a log copied back and started over.
    private static void CaughtUp(KeyValueStore store)
    {
        var startsOver = store.LogStartsOver;
        var until = Stopwatch.GetTimestamp() + 10 * Stopwatch.Frequency;
        while (store.LogStartsOver == startsOver && Stopwatch.GetTimestamp() < until) Thread.Sleep(10);
        if (store.LogStartsOver == startsOver) Console.WriteLine("# store: the log did not start over after the warm-up; the timed writes follow a long log");
    }

    private static double Percentile(long[] ticks, double fraction)
    {
        var sorted = ticks.Order().ToArray();
        var rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)] * 1e6 / Stopwatch.Frequency;
    }
}
