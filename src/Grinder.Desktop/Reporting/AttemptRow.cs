/*
 * Turns the loosely typed entries of a run report back into typed rows, which the HTML page's
 * charts and table read. FromReport walks the list, and Long and Double convert each figure,
 * giving 0 for one that is missing or of an unexpected type.
 */
namespace Grinder.Desktop.Reporting;

/// <summary>One level attempt as the HTML report shows it, read from an entry of the report's <c>levels</c>.</summary>
public sealed record AttemptRow(int Level, string Scene, bool Passed, double Seconds, double Earned, double Balance,
    int Speed, int Power, int Size, int Income, long HeapBytes, double SimMsMean)
{
    public static IReadOnlyList<AttemptRow> FromReport(RunReport report)
    {
        if (report["levels"] is not IReadOnlyList<RunReport> levels) return Array.Empty<AttemptRow>();
        var rows = new List<AttemptRow>(levels.Count);
        foreach (var l in levels)
        {
            // This is null when the entry has no upgrades; Long accepts that and gives 0 for all
            // four levels.
            var upgrades = l["upgrades"] as RunReport;
            rows.Add(new AttemptRow(
                (int)Long(l, "level"),
                l["scene"] as string ?? "",
                l["result"] as string == "passed",
                Double(l, "seconds"),
                Double(l, "earned"),
                Double(l, "balance"),
                (int)Long(upgrades, "speed"),
                (int)Long(upgrades, "power"),
                (int)Long(upgrades, "size"),
                (int)Long(upgrades, "income"),
                Long(l, "heap_bytes"),
                Double(l, "sim_ms_mean")));
        }
        return rows;
    }

    /// <summary>
    /// Fractions are cut toward zero, so 3.9 becomes 3.
    /// </summary>
    private static long Long(RunReport? r, string name) => r?[name] switch
    {
        long l => l,
        double d => (long)d,
        _ => 0,
    };

    /// <summary>
    /// The decimal case is needed for earned and balance, which SetMoney stores as decimals.
    /// </summary>
    private static double Double(RunReport? r, string name) => r?[name] switch
    {
        double d => d,
        decimal m => (double)m,
        long l => l,
        _ => 0,
    };
}
