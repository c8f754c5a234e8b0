using System.Globalization;

namespace Grinder.Engine.Storage;

/// <summary>
/// Marks that crash tests use to kill the process at chosen writes, off unless an environment variable
/// names a write (read once per process). Sets are counted across every store of the process, from 1.
/// <list type="bullet">
/// <item><c>GRINDER_TEST_WRITE_MARK=N</c>: after the N-th write has returned (kill-safe), prints
/// <c>test: write N committed KEY=VALUE</c> to standard output; the game goes on.</item>
/// <item><c>GRINDER_TEST_WRITE_PAUSE=N</c>: the N-th write writes its journal record without sealing it (a store
/// writing straight to SQLite: begins its transaction and writes its row), prints
/// <c>test: write N in flight KEY=VALUE before=OLD</c> (OLD: the value saved before, or <c>none</c>) and holds there,
/// unfinished, for <see cref="HoldMilliseconds"/> (the test kills the process meanwhile), then finishes as usual.</item>
/// </list>
/// </summary>
internal static class StoreTestHooks
{
    /// <summary>How long a paused write holds before it commits, should no kill come.</summary>
    public const int HoldMilliseconds = 60_000;

    private static readonly long Mark = Parse("GRINDER_TEST_WRITE_MARK");
    private static readonly long Pause = Parse("GRINDER_TEST_WRITE_PAUSE");
    private static long _writes;

    /// <summary>True when a crash test watches the writes.</summary>
    public static bool Enabled { get; } = Mark > 0 || Pause > 0;

    /// <summary>Counts a write about to start; returns its number.</summary>
    public static long Next() => Interlocked.Increment(ref _writes);

    /// <summary>True when the write of this number is to be held in flight.</summary>
    public static bool Holds(long write) => write == Pause;

    /// <summary>Prints the in-flight line and holds the calling thread.</summary>
    public static void Hold(long write, string key, string value, string before)
    {
        Say($"test: write {write} in flight {key}={value} before={before}");
        Thread.Sleep(HoldMilliseconds);
    }

    /// <summary>Prints the committed line when this is the marked write.</summary>
    public static void Committed(long write, string key, string value)
    {
        if (write == Mark) Say($"test: write {write} committed {key}={value}");
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    private static long Parse(string name) =>
        long.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;
}
