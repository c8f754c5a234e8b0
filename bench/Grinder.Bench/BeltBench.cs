using Grinder.Engine.Core;
using Grinder.Engine.Storage;

namespace Grinder.Bench;

/// <summary>
/// Suite "belt" (also run by "game"): the belt stress scene with 1,000 and 2,000 crates against the bare Jitter2
/// belt of the same crates in the same loop. Prints the game's mean frame, the ratio of the medians to the bare
/// step, and how the game's median grows from 1,000 to 2,000 crates (with the bare belt's growth beside it).
/// </summary>
public sealed class BeltBench : IBenchSuite
{
    public string Name => "belt";

    public void Run()
    {
        var data = Path.Combine(Path.GetTempPath(), "grinder-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            Print(data);
        }
        finally
        {
            SavedValues.Close();
            Log.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    public static void Print(string data)
    {
        var belt1000 = Measure(data, 1000);
        var belt2000 = Measure(data, 2000);
        Metric.Print("game_belt_1000_frame_ms", belt1000.GameMeanMs, "ms");
        Metric.Print("game_belt_2000_frame_ms", belt2000.GameMeanMs, "ms");
        Metric.Print("game_belt_1000_vs_bare_ratio", belt1000.GameMedianMs / belt1000.BareMedianMs, "x");
        Metric.Print("game_belt_2000_vs_bare_ratio", belt2000.GameMedianMs / belt2000.BareMedianMs, "x");
        Metric.Print("game_belt_2000_over_1000", belt2000.GameMedianMs / belt1000.GameMedianMs, "x");
        // The same growth of the bare belt, measured beside it: how much of the game's is the machine's load drifting between the two runs.
        Metric.Print("bare_belt_2000_over_1000", belt2000.BareMedianMs / belt1000.BareMedianMs, "x");
    }

    private static BeltStress.Figures Measure(string data, int crates)
    {
        var f = BeltStress.Measure(data, crates);
        Console.WriteLine($"# belt stress {crates} crates ({f.OnBeltAtStart} on the belt when measuring began, {f.OnBeltAtEnd} at the end): game mean {f.GameMeanMs:0.000} ms median {f.GameMedianMs:0.000} ms; bare Jitter2 mean {f.BareMeanMs:0.000} ms median {f.BareMedianMs:0.000} ms; broad-phase proxies game {f.GameProxies}, bare {f.BareProxies}");
        SavedValues.Close();
        SavedValues.DeleteStoreFiles();
        return f;
    }
}
