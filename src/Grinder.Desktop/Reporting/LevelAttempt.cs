using Grinder.Game.Hosting;

namespace Grinder.Desktop.Reporting;

/// <summary>One play of a level, from the press of play to its end; see <see cref="LevelAttempts"/>.</summary>
public sealed class LevelAttempt
{
    public int Level { get; init; }

    public string Scene { get; init; } = "";

    /// <summary>True when passed, false when lost; null while the attempt runs.</summary>
    public bool? Passed { get; set; }

    public double Seconds { get; set; }

    /// <summary>Balance at the end minus balance at the start.</summary>
    public double Earned { get; set; }

    public double Balance { get; set; }

    /// <summary>The upgrade levels after the menu visit that followed the attempt.</summary>
    public UpgradeLevels Upgrades { get; set; }

    /// <summary>Managed heap in use at the end of the attempt.</summary>
    public long HeapBytes { get; set; }

    /// <summary>Mean simulation time of the attempt's frames.</summary>
    public double SimMsMean { get; set; }

    public RunReport ToReport()
    {
        var r = new RunReport();
        r.Set("level", Level);
        r.Set("scene", Scene);
        r.Set("result", Passed == true ? "passed" : "lost");
        r.Set("seconds", Seconds);
        r.SetMoney("earned", Earned);
        r.SetMoney("balance", Balance);
        r.Set("upgrades", UpgradesReport(Upgrades));
        r.Set("heap_bytes", HeapBytes);
        r.Set("sim_ms_mean", SimMsMean);
        return r;
    }

    private static RunReport UpgradesReport(UpgradeLevels levels)
    {
        var r = new RunReport();
        // As the menu's cards show them: durability is POWER there, and a saved level of 0 reads "lvl1".
        r.Set("speed", levels.Speed + 1);
        r.Set("power", levels.Durability + 1);
        r.Set("size", levels.Size + 1);
        r.Set("income", levels.Income + 1);
        return r;
    }
}
