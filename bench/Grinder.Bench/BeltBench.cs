using Grinder.Engine.Core;
using Grinder.Engine.Storage;

namespace Grinder.Bench;

/// <summary>
/// Suite "belt" (also run by "game"): the belt stress scene with 1,000 and 2,000 crates against the bare Jitter2
/// belt of the same crates in the same loop. Prints the game's mean frame, the ratio of the medians to the bare
/// step, and how the game's median grows from 1,000 to 2,000 crates (with the bare belt's growth beside it).
/// The suite also prints the figures of the set-up used before (<see cref="BeltSetup.AsBefore"/>), so the two
/// can be compared in one run, and those of the first, cold run that warms both sides up (see <see cref="Print(string)"/>).
/// </summary>
public sealed class BeltBench : IBenchSuite
{
    public string Name => "belt";

    public void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Print(data, compareWithBefore: true);
            PrintRiders(data);
        }
        finally
        {
            SavedValues.Close();
            Log.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The figures of the belt measured alike (the level kept running, the bare world threading by its own bodies),
    /// after one run of 1,000 crates that warms both sides alike: in the first run of a process .NET is still
    /// compiling and optimising the code of both (more of the game's), so it measures the compiler as much as the
    /// work. That first run's figures are printed too, under names starting "as_cold_".
    /// </summary>
    public static void Print(string data)
    {
        var cold = Measure(data, 1000, BeltSetup.Alike, "first run in this process, warming up");
        Metric.Print("as_cold_game_belt_1000_frame_ms", cold.GameMeanMs, "ms");
        Metric.Print("as_cold_game_belt_1000_vs_bare_ratio", cold.GameMedianMs / cold.BareMedianMs, "x");
        Print(data, BeltSetup.Alike, "");
    }

    /// <summary>With <paramref name="compareWithBefore"/>, also the figures of the set-up used before, under names starting "as_before_".</summary>
    public static void Print(string data, bool compareWithBefore)
    {
        Print(data);
        if (compareWithBefore) Print(data, BeltSetup.AsBefore, "as_before_");
    }

    private static void Print(string data, BeltSetup setup, string prefix)
    {
        var belt1000 = Measure(data, 1000, setup);
        var belt2000 = Measure(data, 2000, setup);
        Metric.Print(prefix + "game_belt_1000_frame_ms", belt1000.GameMeanMs, "ms");
        Metric.Print(prefix + "game_belt_2000_frame_ms", belt2000.GameMeanMs, "ms");
        Metric.Print(prefix + "game_belt_1000_vs_bare_ratio", belt1000.GameMedianMs / belt1000.BareMedianMs, "x");
        Metric.Print(prefix + "game_belt_2000_vs_bare_ratio", belt2000.GameMedianMs / belt2000.BareMedianMs, "x");
        Metric.Print(prefix + "game_belt_2000_over_1000", belt2000.GameMedianMs / belt1000.GameMedianMs, "x");
        // The same growth of the bare belt, measured beside it: how much of the game's is the machine's load drifting between the two runs.
        Metric.Print(prefix + "bare_belt_2000_over_1000", belt2000.BareMedianMs / belt1000.BareMedianMs, "x");
    }

    /// <summary>What 1,600 kinematic boxes moved by their transforms add to the game's frame, against bare Jitter2.</summary>
    private static void PrintRiders(string data)
    {
        var f = BeltRiders.Measure(data);
        SavedValues.Close();
        SavedValues.DeleteStoreFiles();
        Console.WriteLine($"# riders: game frame median {f.WithoutMs:0.000} ms without, {f.WithMs:0.000} ms with {BeltRiders.Count}; bare Jitter2 kinematic boxes {f.BareMs:0.000} ms");
        Metric.Print("game_riders_1600_added_ms", f.WithMs - f.WithoutMs, "ms");
        Metric.Print("bare_riders_1600_ms", f.BareMs, "ms");
        Metric.Print("game_riders_1600_vs_bare_ratio", (f.WithMs - f.WithoutMs) / f.BareMs, "x");
    }

    private static BeltStress.Figures Measure(string data, int crates, BeltSetup setup, string? run = null)
    {
        var f = BeltStress.Measure(data, crates, setup);
        Console.WriteLine($"# belt stress {crates} crates, {setup}{(run == null ? "" : ", " + run)} ({f.JitCompiled} methods compiled while measuring; {f.OnBeltAtStart} on the belt when measuring began, {f.OnBeltAtEnd} at the end): game mean {f.GameMeanMs:0.000} ms median {f.GameMedianMs:0.000} ms; bare Jitter2 mean {f.BareMeanMs:0.000} ms median {f.BareMedianMs:0.000} ms; broad-phase proxies game {f.GameProxies}, bare {f.BareProxies}");
        var p = f.Phases;
        double PerFrame(TimeSpan t) => t.TotalMilliseconds / f.Frames;
        Console.WriteLine($"#   game mean frame {f.GameMeanMs:0.000} ms: sync {PerFrame(p.Sync):0.000}, Jitter2 step {PerFrame(p.Step):0.000}, write-back {PerFrame(p.WriteBack):0.000}, trigger pass {PerFrame(p.Triggers):0.000}, messages {PerFrame(p.Messages):0.000}, the rest (behaviours, other systems) {f.GameMeanMs - PerFrame(p.Total):0.000}");
        SavedValues.Close();
        SavedValues.DeleteStoreFiles();
        return f;
    }
}
